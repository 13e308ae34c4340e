using System.Collections;
using System.Reflection;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>A deep copy of level data, field by field, so an undo step holds the route exactly as it
/// was; a field added to the level data later is copied without a change here.</summary>
public static class LevelDataCopy
{
    public static LevelData Of(LevelData data) => (LevelData)Copy(data);

    private static object Copy(object value)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType && !HasReferences(type)) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int k = 0; k < array.Length; k++) copy.SetValue(Copy(array.GetValue(k)), k);
            return copy;
        }
        if (value is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(Copy(item));
            return copy;
        }
        var result = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!field.IsInitOnly) field.SetValue(result, Copy(field.GetValue(value)));
        return result;
    }

    private static bool HasReferences(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!field.FieldType.IsValueType) return true;
        return false;
    }
}
