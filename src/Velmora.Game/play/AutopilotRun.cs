using System.Diagnostics;
using System.Globalization;
using Velmora.Game.Progress;

namespace Velmora.Game.Play;

public sealed class AutopilotOptions
{
    /// <summary>Unscaled seconds after which a level that has neither completed nor failed counts as failed.</summary>
    public float TimeLimit = AutopilotSession.DefaultTimeLimit;
    /// <summary>Seconds per frame of the fixed clock.</summary>
    public float FrameTime = 0.02f;
    public string DataDir;
    public int Seed = EngineOptions.DefaultSeed;
    public bool NoAds = true;
    /// <summary>The store the run plays on (an in-memory one when empty).</summary>
    public IPersistentStore Store;
    /// <summary>Drive slowly (see <see cref="Autopilot.Dawdle"/>).</summary>
    public bool Dawdle;
}

public sealed class AutopilotResult
{
    public int Level;
    /// <summary>A route of the player's own: its file name stands where the level number would.</summary>
    public string Name;
    public bool Completed;
    /// <summary>Game seconds from the level's start to the complete panel, or to the failure.</summary>
    public float Seconds;
    public string Reason = "";
    /// <summary>A race's final position ("1st"), shown after a completed race.</summary>
    public string Rank = "";
    /// <summary>Game seconds played in all, and the wall-clock time they took.</summary>
    public float GameSeconds;
    public double WallSeconds;
    /// <summary>Of <see cref="WallSeconds"/>, the time spent building the level before its first frame.</summary>
    public double BuildSeconds;
    public long Frames;

    /// <summary>Game seconds per wall second of play (the build not counted).</summary>
    public double Speedup => WallSeconds - BuildSeconds > 0 ? GameSeconds / (WallSeconds - BuildSeconds) : double.PositiveInfinity;

    /// <summary>"level 1: complete in 203.4 s" (a race adds its position: ", 1st") or "level 1: failed (ran past a station) after 96.0 s".</summary>
    public string Line => Completed
        ? string.Format(CultureInfo.InvariantCulture, "level {0}: complete in {1:0.0} s", (object)Name ?? Level, Seconds) + (Rank.Length > 0 ? ", " + Rank : "")
        : string.Format(CultureInfo.InvariantCulture, "level {0}: failed ({1}) after {2:0.0} s", (object)Name ?? Level, Reason, Seconds);
}

/// <summary>Plays one level headless on the fixed clock as fast as it can, with the autopilot at the controls.</summary>
public static class AutopilotRun
{
    public static AutopilotResult Run(int level, AutopilotOptions options = null)
    {
        options ??= new AutopilotOptions();
        var result = new AutopilotResult { Level = level };
        if (!LevelCatalogue.IsLevel(level))
        {
            result.Reason = $"there is no level {level} ({LevelCatalogue.FirstLevel} to {LevelCatalogue.LastLevel})";
            return result;
        }
        var game = new GameOptions { Level = level, Headless = true, Autoplay = true, NoAds = options.NoAds, Seed = options.Seed, DataDir = options.DataDir, BatchMode = true };
        using var host = GameBoot.CreateHeadless(game, options.Store, frameTime: options.FrameTime);
        var clock = Stopwatch.StartNew();
        host.Boot(GameBoot.FirstScene(game));
        result.BuildSeconds = clock.Elapsed.TotalSeconds;
        var pilot = Autopilot.Attach(host.Engine);
        pilot.Dawdle = options.Dawdle;
        Play(host, pilot, level, options.TimeLimit, result);
        clock.Stop();
        result.WallSeconds = clock.Elapsed.TotalSeconds;
        result.Frames = host.Engine.FrameCount;
        result.GameSeconds = (float)host.Engine.GameTime;
        return result;
    }

    /// <summary>Runs a game until the autopilot reports the level's end, or the time limit.</summary>
    public static void Play(Host host, Autopilot pilot, int level, float timeLimit, AutopilotResult result)
    {
        host.Run(RunLimits.None, new AutopilotSession(host.Engine, pilot, level, timeLimit, result));
    }
}

/// <summary>
/// Watches the autopilot play one level of a running game, for whichever host runs it: done when
/// the autopilot has seen the level end, when the level's scene was left, or when the time limit
/// (unscaled seconds, so it runs on while the game stands at time scale 0) has passed.
/// </summary>
public sealed class AutopilotSession : IRunWatcher
{
    /// <summary>Unscaled seconds an autopilot run of a level may take before it counts as failed.</summary>
    public const float DefaultTimeLimit = 900f;

    private readonly Engine _engine;
    private readonly int _scene;
    private readonly double _start;
    private readonly float _timeLimit;

    public Autopilot Pilot { get; }
    public AutopilotResult Result { get; }
    public bool Finished { get; private set; }

    public AutopilotSession(Engine engine, Autopilot pilot, int level, float timeLimit, AutopilotResult result = null)
        : this(engine, pilot, level, LevelCatalogue.SceneOf(level), timeLimit, result)
    {
    }

    /// <summary>Watches a route of the player's own, in its scene.</summary>
    public static AutopilotSession ForCustomRoute(Engine engine, Autopilot pilot, World.CustomRoute route, float timeLimit, AutopilotResult result = null)
    {
        var session = new AutopilotSession(engine, pilot, route.Geometry.Data.Level, GameScenes.CustomRouteScene, timeLimit, result);
        session.Result.Name = route.FileName;
        return session;
    }

    private AutopilotSession(Engine engine, Autopilot pilot, int level, int scene, float timeLimit, AutopilotResult result)
    {
        _engine = engine;
        Pilot = pilot;
        _scene = scene;
        _start = engine.UnscaledTime;
        _timeLimit = timeLimit;
        Result = result ?? new AutopilotResult();
        Result.Level = level;
    }

    /// <summary>Ends the watch before the level did (the run was stopped): a failure with that reason.</summary>
    public void Stop(string reason)
    {
        if (Finished) return;
        Finished = true;
        Result.Reason = reason;
        Result.Seconds = (float)(_engine.UnscaledTime - _start);
    }

    public bool BeforeFrame(Host host) => false;
    public bool AfterFrame(Host host) => Check();

    /// <summary>Call after every frame; true once the level's outcome is known.</summary>
    public bool Check()
    {
        if (Finished) return true;
        float elapsed = (float)(_engine.UnscaledTime - _start);
        if (Pilot.Outcome != AutopilotOutcome.Running)
        {
            Result.Completed = Pilot.Outcome == AutopilotOutcome.Complete;
            Result.Seconds = Pilot.OutcomeSeconds;
            Result.Reason = Pilot.FailureReason;
            Result.Rank = Pilot.Rank;
        }
        else if (_engine.SceneIndex != _scene)
        {
            Result.Reason = _engine.SceneIndex == GameScenes.MenuScene ? "the level went back to the menu" : "the level was left";
            Result.Seconds = elapsed;
        }
        else if (elapsed > _timeLimit)
        {
            Result.Reason = "not finished within " + _timeLimit.ToString("0", CultureInfo.InvariantCulture) + " s, " + Pilot.Doing;
            Result.Seconds = elapsed;
        }
        else return false;
        Finished = true;
        return true;
    }
}
