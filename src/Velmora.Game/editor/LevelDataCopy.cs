using Velmora.Game.World;
using Velmora.Platform.Binding;

namespace Velmora.Game.Editor;

/// <summary>A deep copy of level data, field by field, so an undo step holds the route exactly as it
/// was; the compiler writes the copy from the level data's own types, so a field added to the level
/// data later is copied without a change here.</summary>
public static partial class LevelDataCopy
{
    [GeneratedDeepCopy]
    public static partial LevelData Of(LevelData data);
}
