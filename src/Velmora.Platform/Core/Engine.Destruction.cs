/*
 * Destroys objects and components in two stages. Destroy runs the OnDisable and OnDestroy
 * callbacks and sets _destroyed at once, but the engine's lists keep the dead entries until
 * Compact, which Tick calls last in the frame if _needsCompaction is set. Until then, loops over
 * those lists must skip entries marked _destroyed. Destroys with a positive delay wait in
 * _delayedDestroys for RunDelayedDestroys.
 */
namespace Velmora.Platform;

public sealed partial class Engine
{
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new(64);
    private bool _needsCompaction;

    public void Destroy(EngineObject obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f)
        {
            // Due is in game time, so the wait stands still while the time scale is 0.
            _delayedDestroys.Add((obj, GameTime + Seconds.Of(delay)));
            return;
        }
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // A Transform takes its whole object and subtree with it. This case must precede
            // Component, which would match it too.
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
            default: obj._destroyed = true; break;
        }
    }

    private void RunDelayedDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, due) = _delayedDestroys[i];
            // After a removal the next entry slides into place i, so i steps back to visit it.
            if (target._destroyed) _delayedDestroys.RemoveAt(i--);
            else if (Seconds.Reached(GameTime, due))
            {
                // Removed before Destroy, whose callbacks may add entries to this list.
                _delayedDestroys.RemoveAt(i--);
                Destroy(target, 0f);
            }
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Each call takes its own list, since a callback in TearDown may destroy another object
        // and come back here.
        var subtree = ListPool<GameObject>.Get();
        CollectSubtree(go, subtree);
        // The object leaves its parent's list at the end of the frame, so a loop over the
        // children that destroys them one by one still sees every child.
        if (go.transform._parent is { } parent) parent._hasDeadChildren = true;
        TearDown(subtree);
        ListPool<GameObject>.Release(subtree);
    }

    /// <summary>OnDisable on every object, then OnDestroy on every object, then they are gone.</summary>
    private void TearDown(List<GameObject> objects)
    {
        // By index throughout: the callbacks may add components or destroy other objects.
        foreach (var o in objects)
        {
            if (o._destroyed || !o._activeInHierarchy) continue;
            for (int i = 0; i < o._components.Count; i++)
                if (o._components[i] is Behaviour b && !b._destroyed) CallOnDisable(b);
        }
        foreach (var o in objects)
        {
            // Tested anew in each pass, because a callback on one object may have destroyed
            // another in the list.
            if (o._destroyed) continue;
            for (int i = 0; i < o._components.Count; i++)
            {
                if (o._components[i] is Behaviour b && !b._destroyed && b._awoken)
                {
                    try { b.OnDestroy(); }
                    catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy"); }
                }
            }
        }
        // Marking waits for all callbacks, so an OnDestroy can still reach the rest of the
        // subtree.
        foreach (var o in objects)
        {
            if (o._destroyed) continue;
            o._destroyed = true;
            o._activeInHierarchy = false;
            for (int i = 0; i < o._components.Count; i++) MarkComponentGone(o._components[i]);
        }
        Invokes.DropDestroyed();
        _needsCompaction = true;
    }

    private void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            if (go._activeInHierarchy) CallOnDisable(b);
            if (b._awoken && !b._destroyed)
            {
                try { b.OnDestroy(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy"); }
            }
            // If a callback destroyed this component or its object, that nested call has already
            // done the rest.
            if (b._destroyed) return;
            MarkComponentGone(b);
            Invokes.DropAllFor(b);
            Routines.StopAll(b);
        }
        else MarkComponentGone(c);
        go._hasDeadComponents = true;
        _needsCompaction = true;
    }

    /// <summary>Marks a component gone and takes it out of the physics and render worlds at once;
    /// its delayed calls and routines never run again.</summary>
    private void MarkComponentGone(Component c)
    {
        // Keeps the version count and the removals to once per component.
        if (c._destroyed) return;
        c._destroyed = true;
        StructureVersion++;
        if (c is Collider col) Physics.Remove(col);
        if (c is Rigidbody rb) Physics.Remove(rb);
        Render.Unregister(c);
    }

    /// <summary>
    /// Lists a parent before its children, depth first, which sets the callback order: A with
    /// children B and C, and D under B, gives A, B, D, C.
    /// </summary>
    private static void CollectSubtree(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var child in go.transform._children)
            if (!child._destroyed) CollectSubtree(child.gameObject, list);
    }

    /// <summary>Takes destroyed objects and components out of the lists, at the end of the frame.</summary>
    private void Compact()
    {
        _needsCompaction = false;
        // Survivors slide down in place and keep their creation order. With 1 and 3 of five
        // objects dead, 0, 2 and 4 move to places 0, 1 and 2, and RemoveRange(3, 2) cuts the tail.
        int kept = 0;
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (o._destroyed) continue;
            // The flags limit the scan to lists that lost something.
            if (o._hasDeadComponents)
            {
                o._components.RemoveAll(static c => c._destroyed);
                o._hasDeadComponents = false;
            }
            var t = o.transform;
            if (t._hasDeadChildren)
            {
                t._children.RemoveAll(static c => c._destroyed);
                t._hasDeadChildren = false;
            }
            Objects[kept++] = o;
        }
        Objects.RemoveRange(kept, Objects.Count - kept);
        Behaviours.RemoveAll(static b => b._destroyed);
        _fixedUpdaters.RemoveAll(static b => b._destroyed);
        _updaters.RemoveAll(static b => b._destroyed);
        _lateUpdaters.RemoveAll(static b => b._destroyed);
        AudioSources.RemoveAll(static s => s._destroyed);
        _pendingStarts.RemoveAll(static b => b._destroyed);
        Routines.DropDead();
    }
}
