using System.Diagnostics;

namespace Velmora.Platform;

/// <summary>
/// Runs the engine's loop through three seams: a clock (real, or fixed), an input source (the
/// window's devices, or none when steps write the input) and a presenter (the renderer, or none).
/// The window and the headless runs are this host with different seams, so a test and a player go
/// through the same frame. <see cref="Run"/> is the one outer loop and holds every stop rule.
/// </summary>
public class Host : IDisposable
{
    public Engine Engine { get; }
    public IHostClock Clock { get; }
    /// <summary>Null when nothing but steps writes the input.</summary>
    public IInputSource InputSource { get; }
    /// <summary>Null when nothing is drawn or heard.</summary>
    public IPresenter Presenter { get; }
    /// <summary>Counted by <see cref="Run"/> while set.</summary>
    public FrameStats Stats { get; set; }
    /// <summary>While set, steps own the pointer and the keys and the devices leave them alone.</summary>
    public bool InputScripted { get; set; }
    /// <summary>Records or replays each frame's input, once the devices and steps wrote it.</summary>
    public IFrameTap Tap { get; set; }
    /// <summary>Where steps write their notes (a skipped screenshot).</summary>
    public TextWriter Notes { get; set; } = Console.Error;

    public InputState Input => Engine.Input;
    public bool Draws => Presenter != null;

    public Host(Engine engine, IHostClock clock, IInputSource input = null, IPresenter presenter = null)
    {
        Engine = engine;
        Clock = clock;
        InputSource = input;
        Presenter = presenter;
    }

    /// <summary>An engine for any host. Without a log given, its log is captured, so a test can
    /// check it; the file lands in the data folder.</summary>
    public static Engine CreateEngine(EngineOptions options)
    {
        options.Log ??= new Log(options.DataDir != null ? Path.Combine(options.DataDir, "velmora.log") : null, capture: true);
        return new Engine(options);
    }

    /// <summary>Starts the game on a scene of the scene list.</summary>
    public void Boot(int sceneIndex)
    {
        Engine.MakeCurrent();
        Engine.Boot(sceneIndex);
    }

    /// <summary>Runs frames until a stop rule holds: the limits, a watcher, a quit, or the window closing.</summary>
    public RunEnd Run(in RunLimits limits, IRunWatcher watcher = null)
    {
        double start = Engine.UnscaledTime;
        int frames = 0;
        while (true)
        {
            if (Engine.HasQuit) return RunEnd.Quit;
            if (InputSource != null && InputSource.CloseRequested) return RunEnd.Closed;
            if (limits.Frames is int n && frames >= n) return RunEnd.FramesDone;
            // A hair of slack so a 0.02 s clock ends a 1 s run after 50 frames, not 51.
            if (limits.Seconds is double s && Engine.UnscaledTime - start >= s - 1e-6) return RunEnd.SecondsDone;

            float dt = Clock.BeginFrame();
            long workStart = Stopwatch.GetTimestamp();
            long allocatedBefore = Stats != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            // Gen 0 counts every collection: a gen 1 or 2 collection also collects gen 0.
            int collectionsBefore = Stats != null ? GC.CollectionCount(0) : 0;
            Engine.MakeCurrent();
            InputSource?.Read(Engine, InputScripted);
            if (watcher != null && watcher.BeforeFrame(this)) return RunEnd.Watcher;
            if (Tap != null) dt = Tap.BeforeTick(this, dt);
            Engine.Tick(dt);
            frames++;
            if (Engine.HasQuit) return RunEnd.Quit;
            Presenter?.Present(Engine);
            if (Stats != null)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                Stats.Record(Engine.UnscaledTime, Stopwatch.GetTimestamp() - workStart,
                    Presenter?.Draws ?? 0, Presenter?.Triangles ?? 0, allocated, GC.CollectionCount(0) - collectionsBefore);
            }
            if (watcher != null && watcher.AfterFrame(this)) return RunEnd.Watcher;
            // Nothing comes after the last frame of a counted run: its slot is not waited out.
            if (!(limits.Frames is int last && frames >= last)) Clock.EndFrame();
        }
    }

    public void Step(int frames = 1) => Run(RunLimits.OfFrames(frames));

    /// <summary>Steps until the condition holds; false when <paramref name="timeoutSeconds"/> of unscaled time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        var runner = new StepRunner(new UntilStep(condition, timeoutSeconds, "the condition"));
        Run(RunLimits.None, runner);
        // A quit ends the run before the step looks again.
        return runner.Finished || condition();
    }

    /// <summary>Plays one step to its end, frame by frame. A step that cannot be done throws
    /// <see cref="InvalidOperationException"/> with the step's message.</summary>
    public void Play(HostStep step)
    {
        var runner = new StepRunner(step);
        Run(RunLimits.None, runner);
        if (runner.Failure != null) throw new InvalidOperationException(runner.Failure, runner.FailureException);
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        Engine.Log.Dispose();
    }
}
