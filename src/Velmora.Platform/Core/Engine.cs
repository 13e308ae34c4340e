namespace Velmora.Platform;

public sealed class EngineOptions
{
    public SceneList Scenes = new();
    public IPersistentStore Store;
    public IDeviceServices Device;
    public Log Log;
    public int Seed = 12345;
    public string DataDir;
    public float FixedDeltaTime = 0.02f;
}

/// <summary>
/// The one main loop. A host (the window or the headless host) feeds it real time and input;
/// <see cref="Tick"/> runs one frame in this order:
/// input and time; Start; physics steps (FixedUpdate, move, triggers and contacts);
/// Start for late arrivals, Update; UI events; delayed calls, then routines; LateUpdate;
/// a requested scene load or quit. The host draws after that.
/// </summary>
public sealed class Engine
{
    /// <summary>The running engine; components reach it through the static facades.</summary>
    public static Engine Current { get; private set; }

    public SceneList Scenes { get; }
    public IPersistentStore Store { get; set; }
    public IDeviceServices Device { get; set; }
    public Log Log { get; }
    public RandomSource Random { get; }
    public string DataDir { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public EventSystem UI { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Render { get; }
    /// <summary>Services and settings the game hangs on the engine (ads, analytics, options).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    internal readonly InvokeScheduler Invokes;
    internal readonly CoroutineRunner Routines;

    // Time.
    public double GameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealTime { get; private set; }
    public double SceneStartTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    private double _fixedAccumulator;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>A larger time scale would run thousands of physics steps in one frame.</summary>
    public const float MaxTimeScale = 100f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f && value <= MaxTimeScale))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The time scale must be between 0 and {MaxTimeScale}.");
            _timeScale = value;
        }
    }

    /// <summary>The physics step length in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Frames longer than this are cut short, so a stall cannot jump the game forward.</summary>
    public const float MaxFrameTime = 0.1f;

    // Scene state.
    public int SceneIndex { get; private set; } = -1;
    public string SceneName { get; private set; } = "";
    private int _requestedScene = -1;
    private AsyncOperation _pendingLoad;
    private readonly List<AsyncOperation> _supersededLoads = new();
    private bool _quitRequested;
    public bool IsQuitting { get; private set; }
    public bool HasQuit { get; private set; }
    public bool IsFocused { get; private set; } = true;
    internal BusyIndicatorStyle BusyStyle;

    // Objects.
    internal readonly List<GameObject> Objects = new(1024);
    internal readonly List<Behaviour> Behaviours = new(1024);
    private readonly List<Behaviour> _pendingStarts = new(256);
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new(64);
    private int _deferDepth;
    private readonly List<GameObject> _deferred = new(256);
    private bool _needsCompaction;
    private int _nextCreation;

    public Engine(EngineOptions options)
    {
        Scenes = options.Scenes ?? new SceneList();
        Log = options.Log ?? new Log();
        Store = options.Store ?? new MemoryStore();
        if (Store is KeyValueStore kv) kv.Log ??= Log;
        Device = options.Device ?? new RecordingDeviceServices();
        Random = new RandomSource(options.Seed);
        DataDir = options.DataDir;
        FixedDeltaTime = options.FixedDeltaTime;
        Invokes = new InvokeScheduler(this);
        Routines = new CoroutineRunner(this);
        Physics = new PhysicsWorld(this);
        UI = new EventSystem(this);
        Audio = new AudioSystem(this);
        Render = new RenderWorld(this);
        Current = this;
    }

    /// <summary>Makes this engine the one the static facades reach (tests run several in turn).</summary>
    public void MakeCurrent() => Current = this;

    public T GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class
    {
        if (service == null) Services.Remove(typeof(T));
        else Services[typeof(T)] = service;
    }

    /// <summary>Delayed calls still to come, over all components.</summary>
    public int PendingInvokeCount => Invokes.PendingCount;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Tick(float realDeltaTime)
    {
        Current = this;
        if (HasQuit) return;
        if (!(realDeltaTime > 0f)) realDeltaTime = 0f;

        // 1. Input and time.
        float dt = MathF.Min(realDeltaTime, MaxFrameTime);
        double unscaled = Seconds.Of(dt);
        double scaled = unscaled * Seconds.Of(_timeScale);
        FrameCount++;
        RealTime += Seconds.Of(realDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledTime += unscaled;
        DeltaTime = (float)scaled;
        GameTime += scaled;
        Input.BeginFrame();

        // 2. Start.
        RunPendingStarts();

        // 3. Physics steps on the scaled clock.
        _fixedAccumulator += scaled;
        double step = Seconds.Of(_fixedDeltaTime);
        while (_fixedAccumulator + Seconds.Epsilon >= step)
        {
            _fixedAccumulator -= step;
            FixedTime += step;
            InFixedStep = true;
            try
            {
                RunFixedUpdate();
                Physics.Step(_fixedDeltaTime);
            }
            finally { InFixedStep = false; }
            if (_timeScale == 0f)
            {
                // A step that stops time is the last of its frame.
                _fixedAccumulator = 0;
                break;
            }
            step = Seconds.Of(_fixedDeltaTime);
        }

        // 4. Start for late arrivals, then Update.
        RunPendingStarts();
        RunUpdate();

        // 5. UI events, whatever the time scale.
        UI.Process(Input);

        // 6. Delayed calls, delayed destroys, then routines.
        Invokes.RunDue(GameTime);
        RunDelayedDestroys();
        Routines.RunDue();

        // 7. LateUpdate.
        RunLateUpdate();

        Audio.Advance(dt);
        Input.EndFrame();

        // 8. Scene load or quit.
        if (_quitRequested) DoQuit();
        else if (_requestedScene >= 0) DoLoad();

        if (_needsCompaction) Compact();
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStarts.Count; i++) EnsureStarted(_pendingStarts[i]);
        _pendingStarts.RemoveAll(static b => b._started || b._destroyed || !b._pendingStart);
    }

    /// <summary>Start runs once, before the component's first step or frame, only while active and enabled.</summary>
    internal void EnsureStarted(Behaviour b)
    {
        if (b._started || b._destroyed || !b._enabled || !b.gameObject._activeInHierarchy) return;
        b._started = true;
        b._pendingStart = false;
        try { b.Start(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.Start"); }
    }

    /// <summary>Starts a live component that has not started; false when its Start left it inactive or disabled.</summary>
    private bool StartedAndLive(Behaviour b)
    {
        if (b._started) return true;
        EnsureStarted(b);
        return IsLive(b);
    }

    private void RunFixedUpdate()
    {
        int n = Behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = Behaviours[i];
            if ((b._mask & CallbackMask.FixedUpdate) == 0 || !IsLive(b) || !StartedAndLive(b)) continue;
            try { b.FixedUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.FixedUpdate"); }
        }
    }

    private void RunUpdate()
    {
        int n = Behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = Behaviours[i];
            if ((b._mask & CallbackMask.Update) == 0 || !IsLive(b) || !StartedAndLive(b)) continue;
            try { b.Update(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.Update"); }
        }
    }

    private void RunLateUpdate()
    {
        int n = Behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = Behaviours[i];
            if ((b._mask & CallbackMask.LateUpdate) == 0 || !IsLive(b) || !StartedAndLive(b)) continue;
            try { b.LateUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.LateUpdate"); }
        }
    }

    internal static bool IsLive(Behaviour b) => !b._destroyed && b._enabled && b.gameObject._activeInHierarchy;

    /// <summary>Calls a physics callback with the same rules as the updates; exceptions are logged.</summary>
    internal void Dispatch<TArg>(Behaviour b, Action<Behaviour, TArg> callback, TArg arg, string what)
    {
        if (!IsLive(b) || !StartedAndLive(b)) return;
        try { callback(b, arg); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{what}"); }
    }

    // ---------------------------------------------------------------- objects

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
        if (c is Collider col) Physics.Add(col);
        if (c is Rigidbody rb) Physics.Add(rb);
        Render.Register(c);
        if (c is not Behaviour b) return;
        b._mask = CallbackMasks.For(b.GetType());
        Behaviours.Add(b);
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

    public void Destroy(EngineObject obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, GameTime + Seconds.Of(delay)));
            return;
        }
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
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
            if (target._destroyed) _delayedDestroys.RemoveAt(i--);
            else if (Seconds.Reached(GameTime, due))
            {
                _delayedDestroys.RemoveAt(i--);
                Destroy(target, 0f);
            }
        }
    }

    private void DestroyObject(GameObject go)
    {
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
        if (c._destroyed) return;
        c._destroyed = true;
        if (c is Collider col) Physics.Remove(col);
        if (c is Rigidbody rb) Physics.Remove(rb);
        Render.Unregister(c);
    }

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
        int kept = 0;
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (o._destroyed) continue;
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
        _pendingStarts.RemoveAll(static b => b._destroyed);
        Routines.DropDead();
    }

    /// <summary>Keeps the object's whole tree (from its root) across scene loads.</summary>
    public void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go._destroyed) return;
        go.transform.root.gameObject.SetKeptInSubtree(true);
    }

    // ---------------------------------------------------------------- copies

    public T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null || original._destroyed) throw new ArgumentException("The object to copy is missing or destroyed.", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}."),
        };
        BeginDeferredAwake();
        GameObject copy;
        Dictionary<EngineObject, EngineObject> map;
        try
        {
            map = ObjectCopier.Copy(source, parent, position, rotation);
            copy = (GameObject)map[source];
        }
        finally
        {
            EndDeferredAwake();
        }
        if (original is GameObject) return (T)(EngineObject)copy;
        return (T)map[original];
    }

    // ---------------------------------------------------------------- finding

    /// <summary>An active object by name (the first in creation order), or by a path of names from
    /// a root ("Canvas/Panel/Button"; a leading slash asks for a root). Null when there is none.</summary>
    public GameObject Find(string nameOrPath) => Find(nameOrPath, includeInactive: false);

    /// <summary>Like Find, but also sees inactive objects (for tests, scripts and builders).</summary>
    public GameObject FindIncludingInactive(string nameOrPath) => Find(nameOrPath, includeInactive: true);

    private GameObject Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var path = nameOrPath.AsSpan();
        bool rootOnly = path[0] == '/';
        if (rootOnly) path = path[1..];
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var o in Objects)
        {
            if (o._destroyed || (rootOnly || slash >= 0) && o.transform._parent is not null || !first.SequenceEqual(o.name)) continue;
            var found = slash < 0 ? o : o.transform.Find(path[(slash + 1)..])?.gameObject;
            if (found is not null && (includeInactive || found._activeInHierarchy)) return found;
        }
        return null;
    }

    public GameObject FindWithTag(string tag)
    {
        foreach (var o in Objects)
            if (!o._destroyed && o._activeInHierarchy && o.tag == tag) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in Objects)
            if (!o._destroyed && o._activeInHierarchy && o.tag == tag) list.Add(o);
        return list.ToArray();
    }

    public T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in Objects)
        {
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var c in o._components)
            {
                if (c._destroyed || c is not T t) continue;
                if (!includeInactive && c is Behaviour b && !b._enabled) continue;
                return t;
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects)
        {
            if (o._destroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            foreach (var c in o._components)
            {
                if (c._destroyed || c is not T t) continue;
                if (!includeInactive && c is Behaviour b && !b._enabled) continue;
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>Live objects of the running scenes, in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects;

    /// <summary>How many components of the type there are, active or not.</summary>
    public int CountOf<T>() where T : class
    {
        int n = 0;
        foreach (var o in Objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components) if (!c._destroyed && c is T) n++;
        }
        return n;
    }

    // ---------------------------------------------------------------- scenes

    internal AsyncOperation RequestLoad(int index)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            Log.Error($"Scene index {index} is not in the scene list (0 to {Scenes.Count - 1}); the load is ignored.");
            return new AsyncOperation { isDone = true, sceneIndex = -1 };
        }
        // A later request in the same frame wins; the earlier one still finishes with it, so
        // nothing waits on it for ever.
        if (_pendingLoad != null) _supersededLoads.Add(_pendingLoad);
        _requestedScene = index;
        _pendingLoad = new AsyncOperation { sceneIndex = index };
        return _pendingLoad;
    }

    /// <summary>Builds the first scene; hosts call this once before the first frame.</summary>
    public void Boot(int sceneIndex)
    {
        Current = this;
        if (sceneIndex < 0 || sceneIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(sceneIndex), $"Scene index {sceneIndex} is not in the scene list (0 to {Scenes.Count - 1}).");
        _requestedScene = sceneIndex;
        DoLoad();
    }

    /// <summary>Replaces the running scene with one built by <paramref name="build"/> (test fixtures).</summary>
    public void LoadAdHoc(string name, Action build)
    {
        Current = this;
        UnloadScene();
        SceneIndex = -1;
        SceneName = name;
        Build(build);
    }

    private void DoLoad()
    {
        int index = _requestedScene;
        var op = _pendingLoad;
        _requestedScene = -1;
        _pendingLoad = null;
        UnloadScene();
        FlushStore();
        SceneIndex = index;
        SceneName = Scenes.NameOf(index);
        Build(Scenes.BuilderOf(index));
        if (op != null) op.isDone = true;
        foreach (var earlier in _supersededLoads) earlier.isDone = true;
        _supersededLoads.Clear();
    }

    private void FlushStore()
    {
        try { Store.Save(); }
        catch (Exception ex) { Log.Exception(ex, "saving the store"); }
    }

    private void Build(Action build)
    {
        SceneStartTime = GameTime;
        BeginDeferredAwake();
        try { build(); }
        catch (Exception ex) { Log.Exception(ex, $"building scene '{SceneName}'"); }
        finally { EndDeferredAwake(); }
    }

    /// <summary>OnDisable on all old objects, then OnDestroy on all of them; kept objects stay.</summary>
    private void UnloadScene()
    {
        var old = ListPool<GameObject>.Get();
        foreach (var o in Objects)
            if (!o._destroyed && !o._kept) old.Add(o);
        TearDown(old);
        ListPool<GameObject>.Release(old);
        _delayedDestroys.RemoveAll(static d => d.Target._destroyed);
        Compact();
        Physics.OnSceneUnloaded();
        UI.OnSceneUnloaded();
    }

    public void RequestQuit() => _quitRequested = true;

    private void DoQuit()
    {
        IsQuitting = true;
        for (int i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is var b && IsLive(b))
            {
                try { b.OnApplicationQuit(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnApplicationQuit"); }
            }
        var all = ListPool<GameObject>.Get();
        foreach (var o in Objects) if (!o._destroyed) all.Add(o);
        TearDown(all);
        ListPool<GameObject>.Release(all);
        Compact();
        FlushStore();
        Log.Flush();
        HasQuit = true;
    }

    /// <summary>Focus changes reach OnApplicationPause (paused when focus is lost).</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        for (int i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is var b && IsLive(b))
            {
                try { b.OnApplicationFocus(focused); b.OnApplicationPause(!focused); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnApplicationPause"); }
            }
    }

    /// <summary>The shutdown a host runs when the window closes: a quit, done at once.</summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        Current = this;
        DoQuit();
    }
}

internal static class ListPool<T>
{
    private static readonly Stack<List<T>> Pool = new();
    public static List<T> Get() => Pool.Count > 0 ? Pool.Pop() : new List<T>(64);
    public static void Release(List<T> list)
    {
        list.Clear();
        Pool.Push(list);
    }
}
