/*
 * Builds the copy in three passes. CopyObject first creates the whole tree, filling a map from
 * originals to copies and a list of component pairs; then fields are copied, with the map already
 * complete; last, OnCopied runs on each copied component with all fields in place. One pass would
 * not do: a root component that refers to a child is created before that child's copy exists.
 */
using Velmora.Platform.Binding;

namespace Velmora.Platform;

/// <summary>
/// Copies a subtree the way a scene copy behaves: components get their fields copied, references
/// into the copied subtree point at the copies, lists and arrays are copied, everything else
/// (meshes, materials, clips, references outside the subtree) is shared.
/// </summary>
internal static class ObjectCopier
{
    public static Dictionary<EngineObject, EngineObject> Copy(GameObject source, Transform parent, Vector3? position, Quaternion? rotation)
    {
        // Keyed by identity, since EngineObject equality makes destroyed objects equal to one
        // another.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyObject(source, parent, map, pairs, true);
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;
        if (!position.HasValue && parent == null)
        {
            // A copy without a parent takes the source's world pose as its local one: a source at
            // local x 1 under an unturned, unscaled parent at x 5 lands at x 6, not 1.
            root.transform.localPosition = source.transform.position;
            root.transform.localRotation = source.transform.rotation;
            root.transform.localScale = source.transform.lossyScale;
        }
        var copy = new ComponentCopy(map);
        foreach (var (from, to) in pairs) CopyFields(from, to, copy);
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
        go._activeSelf = src._activeSelf;
        // The constructor assumed an active object; recompute now, because the children created
        // below read this cached value.
        go._activeInHierarchy = go.ComputeActiveInHierarchy();
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src._components)
        {
            // The constructor already made the transform, and its pose is copied by hand above.
            if (c is Transform || c._destroyed) continue;
            var copy = BehaviourType.Of(c.GetType()).Create();
            map[c] = copy;
            pairs.Add((c, copy));
            // Registered with its fields not yet copied; CopyFields fills them once the tree is
            // complete.
            go.AttachComponent(copy);
        }
        foreach (var child in src.transform._children)
            if (!child._destroyed) CopyObject(child.gameObject, go.transform, map, pairs, false);
        return go;
    }

    private static void CopyFields(Component from, Component to, ComponentCopy copy)
    {
        BehaviourType.Of(from.GetType()).CopyFields(from, to, copy);
        if (from is Behaviour fb && to is Behaviour tb) tb._enabled = fb._enabled;
    }
}

/// <summary>Marks engine-internal state that a copy must not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
