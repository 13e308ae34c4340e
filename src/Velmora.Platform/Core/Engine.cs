namespace Velmora.Platform;

public sealed class EngineOptions
{
    public SceneList Scenes = new();
    public IPersistentStore Store;
    public IDeviceServices Device;
    public Log Log;
    /// <summary>The seed of the engine's random source when none is given: runs (and the game's
    /// command line) that name no seed repeat one another.</summary>
    public const int DefaultSeed = 12345;

    public int Seed = DefaultSeed;
    public string DataDir;
    public float FixedDeltaTime = 0.02f;
    /// <summary>No window will ever show this run (the headless command line, the autopilot's runs):
    /// components may skip work that only the picture shows. It never changes what the game does.</summary>
    public bool BatchMode;
}

/// <summary>
/// The one main loop. A host (the window or the headless host) feeds it real time and input;
/// <see cref="Tick"/> runs one frame in this order:
/// input and time; Start; physics steps (FixedUpdate, move, triggers and contacts);
/// Start for late arrivals, Update; UI events; delayed calls, then routines; LateUpdate;
/// a requested scene load or quit. The host draws after that.
/// The class is split by concern: Engine.Frame, Engine.Lifecycle (creation and activation),
/// Engine.Destruction, Engine.Find, Engine.Copy, Engine.Scenes, Engine.Quit, Engine.Services.
/// </summary>
public sealed partial class Engine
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

    internal readonly InvokeScheduler Invokes;
    internal readonly CoroutineRunner Routines;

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
        IsBatchMode = options.BatchMode;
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

    /// <summary>See <see cref="EngineOptions.BatchMode"/>.</summary>
    public bool IsBatchMode { get; }

    /// <summary>Delayed calls still to come, over all components.</summary>
    public int PendingInvokeCount => Invokes.PendingCount;
}
