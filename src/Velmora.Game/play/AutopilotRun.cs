using System.Diagnostics;
using System.Globalization;
using Velmora.Game.Scenes;

namespace Velmora.Game.Play;

public sealed class AutopilotOptions
{
    /// <summary>Game seconds after which a level that has neither completed nor failed counts as failed.</summary>
    public float TimeLimit = 900f;
    /// <summary>Seconds per frame of the fixed clock.</summary>
    public float FrameTime = 0.02f;
    public string DataDir;
    public int Seed = 12345;
    public bool NoAds = true;
    /// <summary>The store the run plays on (an in-memory one when empty).</summary>
    public IPersistentStore Store;
}

public sealed class AutopilotResult
{
    public int Level;
    public bool Completed;
    /// <summary>Game seconds from the level's start to the complete panel, or to the failure.</summary>
    public float Seconds;
    public string Reason = "";
    /// <summary>Game seconds played in all, and the wall-clock time they took.</summary>
    public float GameSeconds;
    public double WallSeconds;
    /// <summary>Of <see cref="WallSeconds"/>, the time spent building the level before its first frame.</summary>
    public double BuildSeconds;
    public long Frames;

    /// <summary>Game seconds per wall second of play (the build not counted).</summary>
    public double Speedup => WallSeconds - BuildSeconds > 0 ? GameSeconds / (WallSeconds - BuildSeconds) : double.PositiveInfinity;

    /// <summary>"level 1: complete in 203.4 s" or "level 1: failed (ran past a station) after 96.0 s".</summary>
    public string Line => Completed
        ? string.Format(CultureInfo.InvariantCulture, "level {0}: complete in {1:0.0} s", Level, Seconds)
        : string.Format(CultureInfo.InvariantCulture, "level {0}: failed ({1}) after {2:0.0} s", Level, Reason, Seconds);
}

/// <summary>Plays one level headless on the fixed clock as fast as it can, with the autopilot at the controls.</summary>
public static class AutopilotRun
{
    public static AutopilotResult Run(int level, AutopilotOptions options = null)
    {
        options ??= new AutopilotOptions();
        var result = new AutopilotResult { Level = level };
        if (level < 1 || level > GameScenes.LevelCount)
        {
            result.Reason = $"there is no level {level} (1 to {GameScenes.LevelCount})";
            return result;
        }
        var game = new GameOptions { Level = level, Headless = true, Autoplay = true, NoAds = options.NoAds, Seed = options.Seed, DataDir = options.DataDir };
        using var host = GameBoot.CreateHeadless(game, options.Store, frameTime: options.FrameTime);
        var clock = Stopwatch.StartNew();
        host.Boot(GameBoot.FirstScene(game));
        result.BuildSeconds = clock.Elapsed.TotalSeconds;
        var pilot = Autopilot.Attach(host.Engine);
        Play(host, pilot, level, options.TimeLimit, result);
        clock.Stop();
        result.WallSeconds = clock.Elapsed.TotalSeconds;
        result.Frames = host.Engine.FrameCount;
        result.GameSeconds = (float)host.Engine.GameTime;
        return result;
    }

    /// <summary>Steps a running game until the autopilot reports the level's end, or the time limit.</summary>
    public static void Play(HeadlessHost host, Autopilot pilot, int level, float timeLimit, AutopilotResult result)
    {
        var engine = host.Engine;
        int scene = GameScenes.SceneOfLevel(level);
        double start = engine.UnscaledTime;
        while (pilot.Outcome == AutopilotOutcome.Running && !engine.HasQuit)
        {
            host.Step();
            if (engine.SceneIndex != scene)
            {
                result.Reason = engine.SceneIndex == GameScenes.MenuScene ? "the level went back to the menu" : "the level was left";
                result.Seconds = (float)(engine.UnscaledTime - start);
                return;
            }
            if (engine.UnscaledTime - start > timeLimit)
            {
                result.Reason = "not finished within " + timeLimit.ToString("0", CultureInfo.InvariantCulture) + " s, " + pilot.Doing;
                result.Seconds = (float)(engine.UnscaledTime - start);
                return;
            }
        }
        result.Completed = pilot.Outcome == AutopilotOutcome.Complete;
        result.Seconds = pilot.OutcomeSeconds;
        result.Reason = pilot.FailureReason;
    }
}
