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
    private SoundCapture _soundCapture;

    public const float WheelPinchPixels = 40f;

    public RunControl(LaunchOptions options)
    {
        _options = options;
        _script = options.Script?.CreateRunner();
    }

    public GameOptions GameOptions => new()
    {
        DataDir = _options.DataDir,
        Level = _options.Level,
        Headless = _options.Headless,
        Autoplay = _options.Autoplay,
        NoAds = _options.NoAds,
        Seed = _options.Seed,
    };

    /// <summary>Boots the first scene and runs the loop until a stop rule holds.</summary>
    public void Run(Host host)
    {
        Boot(host);
        if (_options.FpsReport) host.Stats = new FrameStats();
        StartSoundCapture(host.Engine.Log);
        host.Run(new RunLimits { Frames = _options.Frames, Seconds = _options.Seconds }, this);
    }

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
        if (_options.Autoplay && !_options.TestScene)
        {
            var pilot = Autopilot.Attach(engine);
            // With a level to play, the run reports how it ended; without one the autopilot takes
            // up whatever level the game reaches.
            if (_options.Level is int level) _autoplay = new AutopilotSession(engine, pilot, level, AutopilotSession.DefaultTimeLimit);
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
            if (_options.Headless) return true;
        }
        return false;
    }

    /// <summary>Reports how the run ended; the exit code.</summary>
    public int Finish(Host host)
    {
        _soundCapture?.Dispose();
        _soundCapture = null;
        if (_options.FpsReport) Console.Out.WriteLine((host.Stats ?? new FrameStats()).Report());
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
