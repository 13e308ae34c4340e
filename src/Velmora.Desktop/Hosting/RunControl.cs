using Velmora.Desktop.CommandLine;
using Velmora.Game;
using Velmora.Game.Play;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// What every run of the program shares around the host's loop: the game's options, the first
/// scene, the stop rules (frames, seconds, script end, autopilot end; the host adds quit), the
/// --fps-report figures and the exit code.
/// </summary>
public sealed class RunControl : IRunWatcher
{
    private readonly LaunchOptions _options;
    private readonly StepRunner _script;
    private AutopilotSession _autoplay;
    private RunRecorder _recorder;
    private readonly RunTape _replay;
    private SoundCapture _soundCapture;

    public const float WheelPinchPixels = 40f;

    public RunControl(LaunchOptions options)
    {
        _options = options;
        _script = options.Script?.CreateRunner();
        _replay = options.ReplayTape;
    }

    /// <summary>The store the run plays on: the data folder's, or for a replay a store in memory
    /// holding what the recorded run started from, so a replay never changes the player's progress.</summary>
    public OpenedStore OpenStore(Log log)
    {
        if (_replay == null) return StoreSetup.Open(_options.DataDir, log);
        var store = new MemoryStore();
        foreach (var (key, value) in _replay.Store)
        {
            if (value.IsInt) store.SetInt(key, value.Int);
            else store.SetString(key, value.Str);
        }
        return new OpenedStore(store, null);
    }

    public GameOptions GameOptions => new()
    {
        DataDir = _options.DataDir,
        Level = _replay != null ? LevelOfReplay() : _options.Level,
        Headless = _options.Headless,
        Autoplay = _options.Autoplay,
        NoAds = _options.NoAds,
        Seed = _replay?.Seed ?? _options.Seed,
        LevelFile = _options.CustomRoute,
    };

    private int? LevelOfReplay()
    {
        int level = Velmora.Game.Progress.LevelCatalogue.LevelOfScene(_replay.FirstScene);
        return level > 0 ? level : null;
    }

    /// <summary>Boots the first scene and runs the loop until a stop rule holds.</summary>
    public void Run(Host host)
    {
        if (_options.RecordFile != null) StartRecording(host);
        if (_replay != null)
        {
            var replayer = new RunReplayer(_replay);
            host.Tap = replayer;
            host.Engine.SetService(replayer);
            // Devices and the real clock are left out: the tape says what each frame read.
            host.InputScripted = true;
        }
        Boot(host);
        if (_replay != null) host.InputScripted = true;
        if (_options.FpsReport) host.Stats = new FrameStats();
        StartSoundCapture(host.Engine.Log);
        var limits = _replay != null
            ? new RunLimits { Frames = (int)Math.Min(_replay.Frames, int.MaxValue) }
            : new RunLimits { Frames = _options.Frames, Seconds = _options.Seconds };
        host.Run(limits, this);
    }

    /// <summary>The tape's head: taken before the first scene is built, as the replay starts from it.</summary>
    private void StartRecording(Host host)
    {
        var options = GameOptions;
        int first = GameBoot.FirstScene(options);
        var (name, digest) = RunRecords.LevelOf(first, _options.CustomRoute);
        var tape = new RunTape
        {
            Version = RunRecords.GameVersion, Seed = options.Seed, FirstScene = first, LevelName = name, LevelDigest = digest,
            Store = Snapshot(host.Engine.Store),
        };
        _recorder = new RunRecorder(tape);
        host.Tap = _recorder;
        host.Engine.SetService(_recorder);
    }

    private static SortedDictionary<string, StoreValue> Snapshot(IPersistentStore store) =>
        store is KeyValueStore values ? new SortedDictionary<string, StoreValue>(new Dictionary<string, StoreValue>(values.Snapshot()), StringComparer.Ordinal)
            : new SortedDictionary<string, StoreValue>(StringComparer.Ordinal);

    private void Boot(Host host)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        // While a script runs it owns the pointer and the keys; the real mouse is ignored.
        host.InputScripted = _script != null;
        // The wheel also pinches: touch cameras zoom with it on the desktop.
        engine.Input.WheelPinchPixelsPerNotch = WheelPinchPixels;
        if (_options.TestScene) engine.LoadAdHoc(TestScene.BackendTestScene.Name, TestScene.BackendTestScene.Build);
        else host.Boot(GameBoot.FirstScene(GameOptions));
        // A replay of an autopilot run hands over where the recorded run did: here, before the first frame.
        bool autoplay = _replay != null ? _replay.AutoplayFrom == 0 : _options.Autoplay;
        if (autoplay && !_options.TestScene)
        {
            var pilot = Autopilot.Attach(engine);
            pilot.Dawdle = _options.AutoplayStyle == CommandLine.AutoplayStyles.Dawdle;
            // With a level to play, the run reports how it ended; without one the autopilot takes
            // up whatever level the game reaches.
            int? level = _replay != null ? LevelOfReplay() : _options.Level;
            if (level is int n) _autoplay = new AutopilotSession(engine, pilot, n, AutopilotSession.DefaultTimeLimit);
            else if (_options.CustomRoute != null) _autoplay = AutopilotSession.ForCustomRoute(engine, pilot, _options.CustomRoute, AutopilotSession.DefaultTimeLimit);
        }
    }

    public bool BeforeFrame(Host host)
    {
        if (_script == null) return false;
        bool done = _script.BeforeFrame(host);
        if (done) host.InputScripted = false;
        return done;
    }

    private void StartSoundCapture(Log log)
    {
        if (_options.SoundCaptureFile == null) return;
        string path = Path.GetFullPath(_options.SoundCaptureFile);
        try
        {
            _soundCapture = new SoundCapture(path);
            log.Info($"Sound capture: {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The sound capture could not be written to {path}: {ex.Message}; the game goes on without it.");
        }
    }

    public bool AfterFrame(Host host)
    {
        _soundCapture?.Frame(host.Engine, host.Engine.UnscaledDeltaTime);
        if (_autoplay != null && !_autoplay.Finished && _autoplay.Check())
        {
            Console.Out.WriteLine(_autoplay.Result.Line);
            // In the window the player watches on; a headless run has nothing left to show.
            if (_options.Headless && _replay == null) return true;
        }
        return false;
    }

    private string EndLine() => _autoplay != null && _autoplay.Finished ? _autoplay.Result.Line : "";

    private void SaveRecording(Host host)
    {
        var tape = _recorder.Tape;
        tape.Frames = host.Engine.FrameCount;
        tape.EndState = RunRecords.Describe(host.Engine);
        tape.EndStore = Snapshot(host.Engine.Store);
        tape.EndLine = EndLine();
        try
        {
            tape.Save(_options.RecordFile);
            host.Engine.Log.Info($"Run recorded in {_options.RecordFile}: {tape.Frames} frames, {tape.Changes.Count} input changes.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"velmora: the replay could not be written to '{_options.RecordFile}': {ex.Message}");
        }
    }

    /// <summary>A replay ends where its run did: the same frames, train, result and store, or it says what differs.</summary>
    private int FinishReplay(Host host)
    {
        var engine = host.Engine;
        var differences = new List<string>();
        // Compared before the line below is made: the recorded run's tape was written before it too.
        string state = RunRecords.Describe(engine);
        if (engine.FrameCount != _replay.Frames) differences.Add($"frames: {_replay.Frames} recorded, {engine.FrameCount} replayed");
        if (state != _replay.EndState) differences.Add($"state: \"{_replay.EndState}\" recorded, \"{state}\" replayed");
        if (EndLine() != _replay.EndLine) differences.Add($"result: \"{_replay.EndLine}\" recorded, \"{EndLine()}\" replayed");
        foreach (var d in RunTape.Differences(_replay.EndStore, Snapshot(engine.Store))) differences.Add("store " + d);
        if (_autoplay != null && !_autoplay.Finished && _options.Headless)
        {
            // The recorded run said how its level stood when it was stopped; so does its replay.
            _autoplay.Stop("the run ended first");
            Console.Out.WriteLine(_autoplay.Result.Line);
        }
        if (differences.Count == 0)
        {
            Console.Out.WriteLine($"replay: the same end as recorded ({engine.FrameCount} frames, {state})");
            return ExitCodes.Ok;
        }
        Console.Out.WriteLine("replay: ended differently from the recorded run:");
        foreach (var d in differences) Console.Out.WriteLine("  " + d);
        return ExitCodes.Failed;
    }

    /// <summary>Reports how the run ended; the exit code.</summary>
    public int Finish(Host host)
    {
        _soundCapture?.Dispose();
        _soundCapture = null;
        if (_options.FpsReport) Console.Out.WriteLine((host.Stats ?? new FrameStats()).Report());
        if (_recorder != null) SaveRecording(host);
        if (_replay != null) return FinishReplay(host);
        if (_autoplay != null && _options.Headless)
        {
            if (!_autoplay.Finished)
            {
                _autoplay.Stop("the run ended first");
                Console.Out.WriteLine(_autoplay.Result.Line);
            }
            return _autoplay.Result.Completed ? ExitCodes.Ok : ExitCodes.Failed;
        }
        if (_script == null) return ExitCodes.Ok;
        if (_script.Failure != null)
        {
            Console.Error.WriteLine("velmora: script failed: " + _script.Failure);
            return ExitCodes.Failed;
        }
        if (!_script.Finished)
        {
            Console.Error.WriteLine($"velmora: the run ended before the script was done ({_script.StepsLeft} steps left).");
            return ExitCodes.Failed;
        }
        return ExitCodes.Ok;
    }
}
