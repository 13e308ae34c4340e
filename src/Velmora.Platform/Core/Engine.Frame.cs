namespace Velmora.Platform;

public sealed partial class Engine
{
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

    private readonly List<Behaviour> _pendingStarts = new(256);
    // The structure version and list length at the last pass over the pending starts.
    private int _pendingPassStructure = -1, _pendingPassCount = -1;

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
        // What waits here is mostly on objects built and then hidden. None of it can start before
        // something is enabled, woken, added or re-parented, and each of those bumps the structure
        // version; until then a pass would start nothing and remove nothing that matters.
        if (_pendingStarts.Count == 0) return;
        if (_pendingPassStructure == StructureVersion && _pendingPassCount == _pendingStarts.Count) return;
        // Taken before the pass: a Start that wakes something listed earlier must bring one more pass.
        int structure = StructureVersion;
        for (int i = 0; i < _pendingStarts.Count; i++) EnsureStarted(_pendingStarts[i]);
        // Drop the settled entries in place, keeping the order; a loop, not a predicate delegate,
        // since this runs twice a frame over every component still waiting to start.
        var list = _pendingStarts;
        int n = list.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b._started || b._destroyed || !b._pendingStart) continue;
            if (kept != i) list[kept] = b;
            kept++;
        }
        if (kept < n) list.RemoveRange(kept, n - kept);
        _pendingPassStructure = structure;
        _pendingPassCount = _pendingStarts.Count;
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
        var list = _fixedUpdaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!IsLive(b) || !StartedAndLive(b)) continue;
            try { b.FixedUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.FixedUpdate"); }
        }
    }

    private void RunUpdate()
    {
        var list = _updaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!IsLive(b) || !StartedAndLive(b)) continue;
            try { b.Update(); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.Update"); }
        }
    }

    private void RunLateUpdate()
    {
        var list = _lateUpdaters;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!IsLive(b) || !StartedAndLive(b)) continue;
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
}
