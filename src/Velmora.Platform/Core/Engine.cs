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
    public float FixedDeltaTime { get; set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    private double _fixedAccumulator;
    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>Frames longer than this are cut short, so a stall cannot jump the game forward.</summary>
    public const float MaxFrameTime = 0.1f;

    // Scene state.
    public int SceneIndex { get; private set; } = -1;
    public string SceneName { get; private set; } = "";
    private int _requestedScene = -1;
    private AsyncOperation _pendingLoad;
    private bool _quitRequested;
    public bool IsQuitting { get; private set; }
    public bool HasQuit { get; private set; }
    public bool IsFocused { get; private set; } = true;
    internal BusyIndicatorStyle BusyStyle;

    // Objects.
    internal readonly List<GameObject> Objects = new(1024);
    internal readonly List<Behaviour> Behaviours = new(1024);
    private readonly List<Behaviour> _pendingStarts = new(256);
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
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

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Tick(float realDeltaTime)
    {
        Current = this;
        if (HasQuit) return;

        // 1. Input and time.
        float dt = Math.Clamp(realDeltaTime, 0f, MaxFrameTime);
        FrameCount++;
        RealTime += realDeltaTime;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        DeltaTime = dt * _timeScale;
        GameTime += DeltaTime;
        Input.BeginFrame();

        // 2. Start.
        RunPendingStarts();

        // 3. Physics steps on the scaled clock.
        _fixedAccumulator += DeltaTime;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-9)
        {
            _fixedAccumulator -= FixedDeltaTime;
            FixedTime += FixedDeltaTime;
            InFixedStep = true;
            RunFixedUpdate();
            Physics.Step(FixedDeltaTime);
            InFixedStep = false;
            if (_timeScale == 0f)
            {
                // A step that stops time is the last of its frame.
                _fixedAccumulator = 0;
                break;
            }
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
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            EnsureStarted(b);
        }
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

    private void RunFixedUpdate()
    {
        int n = Behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = Behaviours[i];
            if ((b._mask & CallbackMask.FixedUpdate) == 0 || !IsLive(b)) continue;
            EnsureStarted(b);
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
            if ((b._mask & CallbackMask.Update) == 0 || !IsLive(b)) continue;
            EnsureStarted(b);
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
            if ((b._mask & CallbackMask.LateUpdate) == 0 || !IsLive(b)) continue;
            EnsureStarted(b);
            try { b.LateUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.LateUpdate"); }
        }
    }

    internal static bool IsLive(Behaviour b) => !b._destroyed && b._enabled && b.gameObject._activeInHierarchy;

    /// <summary>Calls a physics callback with the same rules as the updates; exceptions are logged.</summary>
    internal void Dispatch<TArg>(Behaviour b, Action<Behaviour, TArg> callback, TArg arg, string what)
    {
        if (!IsLive(b)) return;
        EnsureStarted(b);
        try { callback(b, arg); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{what}"); }
    }

    // ---------------------------------------------------------------- objects

    internal void Register(GameObject go)
    {
        go._creationIndex = _nextCreation++;
        Objects.Add(go);
        go.transform._creationIndex = go._creationIndex;
        if (_deferDepth > 0) _deferred.Add(go);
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
        if (_deferDepth == 0 && c.gameObject._activeInHierarchy) Awaken(b);
    }

    private void Awaken(Behaviour b)
    {
        if (b._destroyed) return;
        if (!b._awoken)
        {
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
        if (!b.gameObject._activeInHierarchy || _deferDepth > 0 && !b._awoken) return;
        if (b._enabled) Awaken(b);
        else CallOnDisable(b);
    }

    internal void OnReparented(GameObject go, bool toRoot)
    {
        // Nothing to index; find-by-path walks the live hierarchy.
    }

    /// <summary>Applies a change of activeInHierarchy to the subtree under <paramref name="go"/>.</summary>
    internal void ChangeActivation(GameObject go, bool nowActive)
    {
        var affected = ListPool<GameObject>.Get();
        CollectActivation(go, nowActive, affected);
        foreach (var o in affected)
        {
            if (o._destroyed) continue;
            if (!nowActive) Routines.StopAllOn(o);
            if (_deferDepth > 0 && _deferred.Contains(o)) continue;
            foreach (var c in o._components)
            {
                if (c is not Behaviour b || b._destroyed) continue;
                if (o._activeInHierarchy != nowActive) break;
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
        if (--_deferDepth > 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var go = _deferred[i];
            if (go._destroyed || !go._activeInHierarchy) continue;
            for (int j = 0; j < go._components.Count; j++)
            {
                if (go._components[j] is Behaviour b && !b._destroyed)
                {
                    if (!go._activeInHierarchy) break;
                    Awaken(b);
                }
            }
        }
        _deferred.Clear();
    }

    public void Destroy(EngineObject obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, GameTime + delay));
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
        if (_delayedDestroys.Count == 0) return;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, due) = _delayedDestroys[i];
            if (due <= GameTime)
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
        go.transform._parent?._children.Remove(go.transform);
        go.transform._parent = null;
        TearDown(subtree);
        ListPool<GameObject>.Release(subtree);
    }

    /// <summary>OnDisable on every object, then OnDestroy on every object, then they are gone.</summary>
    private void TearDown(List<GameObject> objects)
    {
        foreach (var o in objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is Behaviour b && !b._destroyed && o._activeInHierarchy) CallOnDisable(b);
        }
        foreach (var o in objects)
        {
            if (o._destroyed) continue;
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (c is Behaviour b && !b._destroyed && b._awoken)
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
            foreach (var c in o._components) MarkComponentGone(c);
        }
        _needsCompaction = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (c.gameObject._activeInHierarchy) CallOnDisable(b);
            if (b._awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy"); }
            }
        }
        MarkComponentGone(c);
        c.gameObject._components.Remove(c);
        _needsCompaction = true;
    }

    private void MarkComponentGone(Component c)
    {
        if (c._destroyed) return;
        c._destroyed = true;
        if (c is Behaviour b)
        {
            Invokes.DropAllFor(b);
            Routines.StopAll(b);
        }
        if (c is Collider col) Physics.Remove(col);
        if (c is Rigidbody rb) Physics.Remove(rb);
        Render.Unregister(c);
    }

    private static void CollectSubtree(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var child in go.transform._children) CollectSubtree(child.gameObject, list);
    }

    private void Compact()
    {
        _needsCompaction = false;
        Objects.RemoveAll(static o => o._destroyed);
        Behaviours.RemoveAll(static b => b._destroyed);
        _pendingStarts.RemoveAll(static b => b._destroyed);
        Routines.DropDead();
    }

    public void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        var root = go.transform.root.gameObject;
        var subtree = ListPool<GameObject>.Get();
        CollectSubtree(root, subtree);
        foreach (var o in subtree) o._kept = true;
        ListPool<GameObject>.Release(subtree);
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

    public GameObject Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        string path = nameOrPath[0] == '/' ? nameOrPath.Substring(1) : nameOrPath;
        int slash = path.IndexOf('/');
        if (slash < 0)
        {
            foreach (var o in Objects)
                if (!o._destroyed && o._activeInHierarchy && o.name == path) return o;
            return null;
        }
        var rootName = path.AsSpan(0, slash);
        string rest = path.Substring(slash + 1);
        foreach (var o in Objects)
        {
            if (o._destroyed || o.transform._parent != null || !rootName.SequenceEqual(o.name)) continue;
            var t = o.transform.Find(rest);
            if (t != null && t.gameObject._activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    /// <summary>Like Find, but also sees inactive objects (for tests, scripts and builders).</summary>
    public GameObject FindIncludingInactive(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (path[0] == '/') path = path.Substring(1);
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path.Substring(0, slash);
        foreach (var o in Objects)
        {
            if (o._destroyed || o.transform._parent != null || o.name != rootName) continue;
            if (slash < 0) return o;
            var t = o.transform.Find(path.Substring(slash + 1));
            if (t != null) return t.gameObject;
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

    /// <summary>Live objects of the running scenes, in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects;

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
        Store.Save();
        SceneIndex = index;
        SceneName = Scenes.NameOf(index);
        Build(Scenes.BuilderOf(index));
        if (op != null) op.isDone = true;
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
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            if (_delayedDestroys[i].Target._destroyed) _delayedDestroys.RemoveAt(i);
        Compact();
        Physics.OnSceneUnloaded();
        UI.OnSceneUnloaded();
    }

    public void RequestQuit() => _quitRequested = true;

    private void DoQuit()
    {
        IsQuitting = true;
        foreach (var b in Behaviours)
            if (IsLive(b))
            {
                try { b.OnApplicationQuit(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnApplicationQuit"); }
            }
        var all = ListPool<GameObject>.Get();
        foreach (var o in Objects) if (!o._destroyed) all.Add(o);
        TearDown(all);
        ListPool<GameObject>.Release(all);
        Compact();
        Store.Save();
        Log.Flush();
        HasQuit = true;
    }

    /// <summary>Focus changes reach OnApplicationPause (paused when focus is lost).</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        foreach (var b in Behaviours)
            if (IsLive(b))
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
