using Velmora.Desktop.CommandLine;
using Velmora.Game;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// What every run of the program shares around the host's loop: the game's options, the store, the
/// first scene, the stop rules (frames, seconds, or a replay's recorded frames; the parts and the
/// host add the rest) and the parts the command line asked for, each at its moments: the sound
/// capture, the frame report, the recording or the playback of a replay, the autoplay report and
/// the script. The first part with a verdict gives the exit code (<see cref="ExitCodes.AfterRun"/>).
/// </summary>
public sealed class RunControl : IRunWatcher
{
    public const float WheelPinchPixels = 40f;

    private readonly LaunchOptions _options;
    private readonly TapePlayback _playback;
    // In the order every moment calls them: the end of a run saves the recording before a
    // playback compares, and that before the autoplay or the script decide the exit code. The
    // ending stops at the first part that gives a code, so the parts that must always end (the
    // sound capture, the frame report, the recording) stand before the deciding ones.
    private readonly List<RunPart> _parts = new();

    public RunControl(LaunchOptions options)
    {
        _options = options;
        if (options.ReplayTape != null) _playback = new TapePlayback(options.ReplayTape);
        // A replay of an autopilot run hands over where the recorded run did: before the first frame here.
        bool autoplay = _playback != null ? _playback.AutoplayFromStart : options.Autoplay;
        AutoplayReport report = null;
        if (autoplay && !options.TestScene)
        {
            int? level = _playback != null ? _playback.Level : options.Level;
            report = new AutoplayReport(level, options.CustomRoute, options.AutoplayStyle == AutoplayStyles.Dawdle, options.Headless, _playback != null);
        }
        if (options.SoundCaptureFile != null) _parts.Add(new SoundCaptureFile(options.SoundCaptureFile));
        if (options.FpsReport) _parts.Add(new FrameReport());
        if (options.RecordFile != null) _parts.Add(new TapeRecording(options.RecordFile, GameOptions, options.CustomRoute, report));
        if (_playback != null)
        {
            _playback.Autoplay = report;
            _parts.Add(_playback);
        }
        if (report != null) _parts.Add(report);
        if (options.Script != null) _parts.Add(new ScriptRun(options.Script.CreateRunner()));
    }

    /// <summary>The store the run plays on: the data folder's, or a replay's copy in memory.</summary>
    public OpenedStore OpenStore(Log log) => _playback?.OpenStore() ?? StoreSetup.Open(_options.DataDir, log);

    public GameOptions GameOptions => new()
    {
        DataDir = _options.DataDir,
        Level = _playback != null ? _playback.Level : _options.Level,
        Headless = _options.Headless,
        // A headless run that captures its sound is still heard: the sounds and the camera that hears them play on.
        BatchMode = _options.Headless && _options.SoundCaptureFile == null,
        Autoplay = _options.Autoplay,
        NoAds = _options.NoAds,
        Seed = _playback?.Seed ?? _options.Seed,
        LevelFile = _options.CustomRoute,
        EditLevelFile = _options.EditLevelFile,
        RouteProver = new ProcessRouteProver(),
    };

    /// <summary>Boots the first scene and runs the loop until a stop rule holds.</summary>
    public void Run(Host host)
    {
        foreach (var part in _parts) part.BeforeBoot(host);
        Boot(host);
        foreach (var part in _parts) part.AfterBoot(host);
        var limits = _playback?.Limits ?? new RunLimits { Frames = _options.Frames, Seconds = _options.Seconds };
        host.Run(limits, this);
    }

    private void Boot(Host host)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        // The wheel also pinches: touch cameras zoom with it on the desktop.
        engine.Input.WheelPinchPixelsPerNotch = WheelPinchPixels;
        if (_options.TestScene) engine.LoadAdHoc(TestScene.BackendTestScene.Name, TestScene.BackendTestScene.Build);
        else host.Boot(GameBoot.FirstScene(GameOptions));
    }

    public bool BeforeFrame(Host host)
    {
        bool end = false;
        foreach (var part in _parts) end |= part.BeforeFrame(host);
        return end;
    }

    public bool AfterFrame(Host host)
    {
        bool end = false;
        foreach (var part in _parts) end |= part.AfterFrame(host);
        return end;
    }

    /// <summary>Ends the parts, which say how the run went; the exit code.</summary>
    public int Finish(Host host) => ExitCodes.AfterRun(_parts, host);
}
