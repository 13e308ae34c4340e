using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>Marks a failing zone that lies on a wrong line (past a junction not switched), so the
/// train's warning and the failed panel can say so instead of "passed the station".</summary>
public class WrongLineZone : Behaviour
{
    /// <summary>Marks the failing zones of the level's wrong lines; <paramref name="zones"/> holds one
    /// object per zone of <paramref name="data"/>, in the file's order.</summary>
    internal static void Mark(LevelZoneBuilder.Result zones, LevelData data)
    {
        for (int k = 0; k < data.Zones.Count && k < zones.Zones.Count; k++)
        {
            var z = data.Zones[k];
            if (z.Tag == SceneTags.MissionFailed && !z.OnMain) zones.Zones[k].AddComponent<WrongLineZone>();
        }
    }
}
