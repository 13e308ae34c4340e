using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Scripting;
using Velmora.Game;
using Velmora.Game.Play;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// What both hosts share around the loop: the game's options, the script, the end of the run
/// (frames, seconds, script done, quit) and the figures for --fps-report.
/// </summary>
public sealed class RunControl
{
    private readonly LaunchOptions _options;
    private readonly ScriptRunner _script;
    private ScriptContext _context;
    private int _frames;
    private AutopilotSession _autoplay;

    /// <summary>Unscaled seconds a --headless --autoplay run of a level may take before it counts as failed.</summary>
    public const float AutoplayTimeLimit = 900f;
    public readonly FrameStats Stats = new();

    public const float WheelPinchPixels = 40f;

    public RunControl(LaunchOptions options)
    {
        _options = options;
        if (options.Script != null) _script = new ScriptRunner(options.Script);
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

    /// <summary>While a script runs it owns the pointer and the keys; the real mouse is ignored.</summary>
    public bool ScriptOwnsInput => _script != null && !_script.Stopped;

    /// <summary>Builds the first scene.</summary>
    public void Boot(Engine engine, bool draws)
    {
        engine.MakeCurrent();
        _context = new ScriptContext { Engine = engine, Draws = draws };
        // The wheel also pinches: touch cameras zoom with it on the desktop.
        engine.Input.WheelPinchPixelsPerNotch = WheelPinchPixels;
        if (_options.TestScene) engine.LoadAdHoc(TestScene.BackendTestScene.Name, TestScene.BackendTestScene.Build);
        else engine.Boot(GameBoot.FirstScene(GameOptions));
        if (_options.Autoplay && !_options.TestScene)
        {
            var pilot = Autopilot.Attach(engine);
            // With a level to play, the run reports how it ended; without one the autopilot takes
            // up whatever level the game reaches.
            if (_options.Level is int level) _autoplay = new AutopilotSession(engine, pilot, level, AutoplayTimeLimit);
        }
    }

    /// <summary>Runs the script's part of the coming frame; true when the run should end instead.</summary>
    public bool BeforeFrame(Engine engine)
    {
        _script?.BeforeFrame(_context);
        return engine.HasQuit || (_script != null && _script.Stopped);
    }

    /// <summary>Counts the frame just run; true when a limit has been reached.</summary>
    public bool AfterFrame(Engine engine, double workMilliseconds, int draws, int triangles, long allocated)
    {
        _frames++;
        Stats.Record(engine.UnscaledTime, workMilliseconds, draws, triangles, allocated);
        if (engine.HasQuit) return true;
        if (_autoplay != null && !_autoplay.Finished && _autoplay.Check())
        {
            Console.Out.WriteLine(_autoplay.Result.Line);
            if (_options.Headless) return true;
        }
        if (_options.Frames is int n && _frames >= n) return true;
        if (_options.Seconds is float s && engine.UnscaledTime >= s - 1e-6) return true;
        return false;
    }

    /// <summary>Reports how the run ended; the exit code.</summary>
    public int Finish()
    {
        if (_options.FpsReport) Console.Out.WriteLine(Stats.Report());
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
