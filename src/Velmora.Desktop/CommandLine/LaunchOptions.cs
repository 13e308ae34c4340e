namespace Velmora.Desktop.CommandLine;

/// <summary>What one run of the program was asked to do, checked and ready to use.</summary>
public sealed class LaunchOptions
{
    public string DataDir;
    public int? Level;
    public bool Headless;
    public bool Autoplay;
    /// <summary>How the autopilot drives (<see cref="AutoplayStyles"/>).</summary>
    public string AutoplayStyle = AutoplayStyles.Race;
    public bool CheckLevels;
    public bool AutoplayAll;
    public float? Seconds;
    public int? Frames;
    public string ScreenshotFile;
    public bool NoAds;
    public bool FpsReport;
    public int Seed = EngineOptions.DefaultSeed;
    public string ScriptFile;
    public Scripting.Script Script;
    public bool TestScene;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public string SoundCaptureFile;
    /// <summary>--level-file: the route file to play, read and checked.</summary>
    public string LevelFile;
    public Velmora.Game.World.CustomRoute CustomRoute;
    /// <summary>--edit-level: the route file the editor opens (refused files open too, with their faults).</summary>
    public string EditLevelFile;
    /// <summary>--check-level: one file to check, then exit.</summary>
    public string CheckLevelFile;
    /// <summary>--record: where the run's replay is written.</summary>
    public string RecordFile;
    /// <summary>--replay: the replay to play back.</summary>
    public string ReplayFile;
    public RunTape ReplayTape;
    /// <summary>--bare-bench: the frames each loop of the bench draws (the run's own --frames).</summary>
    public int? BareBenchFrames;
}

/// <summary>The values of --autoplay-style.</summary>
public static class AutoplayStyles
{
    public const string Race = "race";
    public const string Dawdle = "dawdle";
}
