using Velmora.Game;
using Xunit.Sdk;

namespace Velmora.Tests.Support;

using Engine = Velmora.Platform.Engine;

/// <summary>
/// One headless game for one test, driven as steps: build a scene, press, hold, run until
/// something holds, read what the screen shows. Each game has its own in-memory store, its own
/// temporary data folder (the log file lands there) and a captured log; disposing it fails the
/// test on any error line it was not told to expect.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>The fixed seed of every test run, so a failure repeats exactly.</summary>
    public const int DefaultSeed = 1234;

    private readonly List<string> _expectedErrors = new();
    private bool _disposed;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryStore Store { get; }
    public RecordingDeviceServices Device { get; }
    public string DataDir { get; }
    public Log Log => Engine.Log;
    public string LogFile => Path.Combine(DataDir, "velmora.log");

    /// <summary>A bare engine (fixture scenes built in the test), optionally with a scene list.</summary>
    public TestGame(SceneList scenes = null, int seed = DefaultSeed, float frameTime = 0.02f)
        : this((dataDir, store, device) => new HeadlessHost(new EngineOptions
        {
            Scenes = scenes ?? new SceneList(),
            Store = store,
            Device = device,
            DataDir = dataDir,
            Seed = seed,
        }, frameTime))
    {
    }

    private TestGame(Func<string, MemoryStore, RecordingDeviceServices, HeadlessHost> createHost)
    {
        // A fixture engine starts from the game's fresh statics too, as the real game's engine does.
        GameStatics.Reset();
        DataDir = Directory.CreateTempSubdirectory("velmora-test-").FullName;
        Store = new MemoryStore();
        Device = new RecordingDeviceServices();
        Host = createHost(DataDir, Store, Device);
    }

    /// <summary>The real game: its scene list and services, started on nothing until <see cref="Boot"/>.</summary>
    public static TestGame OfGame(Action<GameOptions> configure = null, float frameTime = 0.02f) =>
        new((dataDir, store, device) =>
        {
            var options = new GameOptions { DataDir = dataDir, Seed = DefaultSeed, Headless = true };
            configure?.Invoke(options);
            return GameBoot.CreateHeadless(options, store, device, frameTime);
        });

    // ------------------------------------------------------------ building

    public TestGame Boot(int sceneIndex)
    {
        Host.Boot(sceneIndex);
        return this;
    }

    /// <summary>Builds a fixture scene; its objects wake together at the end, in build order.</summary>
    public TestGame Build(Action build)
    {
        Host.Load(build);
        return this;
    }

    /// <summary>Builds a fixture scene and hands back what the builder made.</summary>
    public T Build<T>(Func<T> build)
    {
        T made = default;
        Host.Load(() => made = build());
        return made;
    }

    // ------------------------------------------------------------ steps

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs for real seconds (goes on while the game stands at time scale 0).</summary>
    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Runs until the condition holds; fails the test, saying what was awaited, after <paramref name="timeoutSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string what) => Host.RunUntil(condition, timeoutSeconds, what);

    public void Click(string path) => Host.Click(path);
    public void HoldPointer(string path, float seconds) => Host.HoldPointer(path, seconds);
    public void DragSlider(string path, float normalizedValue) => Host.DragSlider(path, normalizedValue);
    public void HoldKey(KeyCode key, float seconds) => Host.HoldKey(key, seconds);
    public void TapKey(KeyCode key) => Host.TapKey(key);

    // ------------------------------------------------------------ reading

    /// <summary>An object by path or name, active or not; null when there is none.</summary>
    public GameObject Find(string path) => Host.Find(path);
    public bool IsActive(string path) => Host.IsActive(path);
    public string TextOf(string path) => Host.TextOf(path);

    /// <summary>The object's component; fails the test with the path when either is missing.</summary>
    public T Get<T>(string path) where T : class
    {
        var go = Find(path) ?? throw new XunitException($"No object at '{path}'.");
        return go.GetComponent<T>() ?? throw new XunitException($"'{path}' has no {typeof(T).Name}.");
    }

    // ------------------------------------------------------------ the log

    public IEnumerable<string> Errors => Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Log.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Declares that an error containing this text is part of the test: it must be logged, and
    /// it does not fail the test.</summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    /// <summary>Fails on an error line that no <see cref="ExpectError"/> covers, or an expected one that never came.</summary>
    public void AssertLogAsExpected()
    {
        var errors = Errors.ToList();
        var unexpected = errors.Where(e => !_expectedErrors.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();
        var missing = _expectedErrors.Where(f => !errors.Any(e => e.Contains(f, StringComparison.Ordinal))).ToList();
        if (unexpected.Count == 0 && missing.Count == 0) return;
        var message = new System.Text.StringBuilder();
        foreach (var e in unexpected) message.Append("Unexpected error in the log: ").AppendLine(e);
        foreach (var f in missing) message.Append("Expected an error containing \"").Append(f).AppendLine("\", none was logged.");
        throw new XunitException(message.ToString().TrimEnd());
    }

    /// <summary>Quits the game (OnDisable/OnDestroy run), checks the log, removes the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Host.Dispose();
            AssertLogAsExpected();
        }
        finally
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Base of a test class that drives one game per test: <c>Game</c> is fresh for every test
/// and is checked for unexpected errors when the test ends.</summary>
public abstract class GameTest : IDisposable
{
    protected TestGame Game { get; }

    protected GameTest()
    {
        Journal.Clear();
        Game = CreateGame();
    }

    /// <summary>Override to start from the real game (<see cref="TestGame.OfGame"/>) or another clock.</summary>
    protected virtual TestGame CreateGame() => new();

    public virtual void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
