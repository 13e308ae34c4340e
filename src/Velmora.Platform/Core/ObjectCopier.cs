/*
 * Clones a subtree in passes that share a map from source objects to their copies. CopyObject
 * first builds the whole hierarchy with newly constructed components, filling the map and a list
 * of component pairs. CopyFields then fills those components, with Remap swapping references
 * through the map, and OnCopied runs last. Fields wait for the finished map because a component
 * may refer to an object that comes later in the tree.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Platform;

/// <summary>
/// Copies a subtree the way a scene copy behaves: components get their fields copied, references
/// into the copied subtree point at the copies, lists and arrays are copied, everything else
/// (meshes, materials, clips, references outside the subtree) is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static Dictionary<EngineObject, EngineObject> Copy(GameObject source, Transform parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObject(source, parent, map, pairs, true);
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;
        if (!position.HasValue && parent == null)
        {
            // With no parent, the source's local values would lose its ancestors' share, so the
            // world pose is used: local x 2 under an unrotated, unscaled parent at x 10 becomes
            // 12.
            root.transform.localPosition = source.transform.position;
            root.transform.localRotation = source.transform.rotation;
            root.transform.localScale = source.transform.lossyScale;
        }
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        // A separate loop, so that OnCopied finds the fields of all the copies already filled, not
        // just its own.
        foreach (var (from, to) in pairs) to.OnCopied(from, map);
        return map;
    }

    private static GameObject CopyObject(GameObject src, Transform parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var go = new GameObject(isRoot ? src.name + "(Clone)" : src.name, parent)
        {
            tag = src.tag,
            layer = src.layer,
        };
        // Settled before components attach and children are built, since a child's active state is
        // computed beneath this object.
        go._activeSelf = src._activeSelf;
        go._activeInHierarchy = go.ComputeActiveInHierarchy();
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src._components)
        {
            // The new object's own transform is already mapped above. A destroyed component gets
            // no map entry, so references to it stay on the source.
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
            go.AttachComponent(copy);
        }
        foreach (var child in src.transform._children)
            if (!child._destroyed) CopyObject(child.gameObject, go.transform, map, pairs, false);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            object value = f.GetValue(from);
            f.SetValue(to, Remap(value, f.FieldType, map));
        }
        // FieldsOf stops short of Behaviour's own fields, so the enabled flag is carried over
        // here.
        if (from is Behaviour fb && to is Behaviour tb) tb._enabled = fb._enabled;
    }

    /// <summary>
    /// Only engine objects are looked up in the map, so two fields holding the same list end up
    /// with a list each.
    /// </summary>
    private static object Remap(object value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // Elements that are references go through Remap one by one, which also copies nested
            // arrays and lists.
            case Array arr when arr.GetType().GetElementType() is { } et && !et.IsValueType:
            {
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map), i);
                return copy;
            }
            case Array arr: return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count);
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(Remap(item, et, map));
                return copy;
            }
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection on a derived type omits private fields of its bases, so each level is
            // read separately. Readonly and NonCopied fields are left out and keep what the
            // constructor gave them.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NonCopiedAttribute))) list.Add(f);
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}

/// <summary>Marks engine-internal state that a copy must not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
