namespace Velmora.Platform;

public sealed partial class Engine
{
    internal readonly List<GameObject> Objects = new(1024);
    internal readonly List<Behaviour> Behaviours = new(1024);
    // The few behaviours with a step of each kind, in creation order: a scene holds far more
    // renderers, colliders and interface parts than things that update. Only a behaviour whose
    // type has the step is ever listed, so the loops need not ask again.
    private readonly List<Behaviour> _fixedUpdaters = new(64), _updaters = new(256), _lateUpdaters = new(64);
    internal readonly List<AudioSource> AudioSources = new(64);
    private int _deferDepth;
    private readonly List<GameObject> _deferred = new(256);
    private int _nextCreation;
    /// <summary>Changes whenever a component comes or goes, an object is re-parented, activated or
    /// deactivated, or a behaviour is enabled or disabled: what the physics world caches about who
    /// belongs to which body holds while it stays the same.</summary>
    internal int StructureVersion;

    internal void Register(GameObject go)
    {
        go._creationIndex = _nextCreation++;
        Objects.Add(go);
        go.transform._creationIndex = go._creationIndex;
        if (_deferDepth > 0) DeferAwake(go);
    }

    internal void RegisterComponent(Component c)
    {
        c._creationIndex = _nextCreation++;
        StructureVersion++;
        if (c is Collider col) Physics.Add(col);
        if (c is Rigidbody rb) Physics.Add(rb);
        Render.Register(c);
        if (c is not Behaviour b) return;
        // The first component of a type prepares the type: its callbacks and its delayed calls.
        b._type = BehaviourType.Of(b.GetType());
        b._mask = b._type.Mask;
        Behaviours.Add(b);
        if (!(IsBatchMode && b is IWindowOnly))
        {
            if ((b._mask & CallbackMask.FixedUpdate) != 0) _fixedUpdaters.Add(b);
            if ((b._mask & CallbackMask.Update) != 0) _updaters.Add(b);
            if ((b._mask & CallbackMask.LateUpdate) != 0) _lateUpdaters.Add(b);
        }
        if (b is AudioSource source) AudioSources.Add(source);
        // Inside a deferred scope even a component added to an existing object waits for its end.
        if (_deferDepth > 0) DeferAwake(c.gameObject);
        else if (c.gameObject._activeInHierarchy) Awaken(b);
    }

    private void DeferAwake(GameObject go)
    {
        if (go._awaitingAwake) return;
        go._awaitingAwake = true;
        _deferred.Add(go);
    }

    /// <summary>Awake on first activation, then OnEnable if enabled. Inside a deferred scope a
    /// component that has not woken yet waits for the scope's end.</summary>
    private void Awaken(Behaviour b)
    {
        if (b._destroyed) return;
        if (!b._awoken)
        {
            if (_deferDepth > 0) return;
            b._awoken = true;
            try { b.Awake(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.Awake"); }
        }
        if (b._enabled && !b._destroyed && b.gameObject._activeInHierarchy) CallOnEnable(b);
    }

    private void CallOnEnable(Behaviour b)
    {
        if (b._enabledCalled) return;
        b._enabledCalled = true;
        if (!b._started && !b._pendingStart)
        {
            b._pendingStart = true;
            _pendingStarts.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnEnable"); }
    }

    private void CallOnDisable(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDisable"); }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        StructureVersion++;
        if (!b.gameObject._activeInHierarchy) return;
        if (b._enabled) Awaken(b);
        else CallOnDisable(b);
    }

    /// <summary>Applies a change of activeInHierarchy to the subtree under <paramref name="go"/>.</summary>
    internal void ChangeActivation(GameObject go, bool nowActive)
    {
        var affected = ListPool<GameObject>.Get();
        CollectActivation(go, nowActive, affected);
        for (int i = 0; i < affected.Count; i++)
        {
            var o = affected[i];
            if (o._destroyed) continue;
            if (!nowActive) Routines.StopAllOn(o);
            // By index: an Awake or OnEnable may add components to its own object.
            var components = o._components;
            for (int j = 0; j < components.Count; j++)
            {
                if (o._activeInHierarchy != nowActive) break;
                if (components[j] is not Behaviour b || b._destroyed) continue;
                if (nowActive) Awaken(b);
                else CallOnDisable(b);
            }
        }
        ListPool<GameObject>.Release(affected);
    }

    private static void CollectActivation(GameObject go, bool nowActive, List<GameObject> affected)
    {
        if (go._activeInHierarchy == nowActive) return;
        go._activeInHierarchy = nowActive;
        affected.Add(go);
        foreach (var child in go.transform._children)
        {
            var cgo = child.gameObject;
            if (cgo._destroyed) continue;
            if (nowActive ? cgo._activeSelf : cgo._activeInHierarchy) CollectActivation(cgo, nowActive, affected);
        }
    }

    /// <summary>Objects created inside this scope get Awake and OnEnable together at its end, in
    /// creation order, so that a builder can wire references first.</summary>
    public void BeginDeferredAwake() => _deferDepth++;

    public void EndDeferredAwake()
    {
        if (_deferDepth == 0) throw new InvalidOperationException("EndDeferredAwake without BeginDeferredAwake.");
        if (--_deferDepth > 0 || _deferred.Count == 0) return;
        // Take the batch out first: an Awake that copies objects opens a scope of its own.
        var batch = ListPool<GameObject>.Get();
        batch.AddRange(_deferred);
        _deferred.Clear();
        foreach (var go in batch) go._awaitingAwake = false;
        foreach (var go in batch)
        {
            if (go._destroyed || !go._activeInHierarchy) continue;
            for (int j = 0; j < go._components.Count; j++)
            {
                if (!go._activeInHierarchy) break;
                if (go._components[j] is Behaviour b && !b._destroyed) Awaken(b);
            }
        }
        ListPool<GameObject>.Release(batch);
    }
}
