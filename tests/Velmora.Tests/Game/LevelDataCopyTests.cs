/*
 * Copies each level that RouteEditorModelTests.Levels20 supplies and holds the copy to three
 * checks: same data, no shared objects, same written text. AssertNothingShared walks both object
 * graphs side by side by reflection. AssertSameData runs before it, so by then the two have the
 * same shape and can be indexed together.
 */
using System.Collections;
using System.Reflection;
using Velmora.Game.Editor;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The editor's undo copy of level data: equal to the original in every field, and sharing
/// none of its lists or objects, so an edit after the copy cannot reach into it.</summary>
public class LevelDataCopyTests
{
    [Theory]
    [MemberData(nameof(RouteEditorModelTests.Levels20), MemberType = typeof(RouteEditorModelTests))]
    public void A_copy_of_a_shipped_level_is_equal_and_shares_nothing(int level)
    {
        var data = LevelFile.Load(level).Data;
        var copy = LevelDataCopy.Of(data);

        RouteEditorModelTests.AssertSameData(data, copy);
        AssertNothingShared(data, copy, "data");
        Assert.Equal(LevelFileWriter.Write(data), LevelFileWriter.Write(copy));
    }

    private static void AssertNothingShared(object original, object copy, string path)
    {
        // Strings cannot change, so sharing one does no harm, and a struct without reference
        // fields is copied whole.
        if (original == null || original is string || original.GetType().IsValueType && !HasReferences(original.GetType())) return;
        if (!original.GetType().IsValueType) Assert.False(ReferenceEquals(original, copy), $"{path} is shared");
        // Lists are compared by element, which keeps the walk out of a list's own fields, such as
        // its backing array.
        if (original is IList list)
        {
            for (int k = 0; k < list.Count; k++) AssertNothingShared(list[k], ((IList)copy)[k], $"{path}[{k}]");
            return;
        }
        foreach (var f in original.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.IsInitOnly) AssertNothingShared(f.GetValue(original), f.GetValue(copy), path + "." + f.Name);
    }

    private static bool HasReferences(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType);
}
