namespace Velmora.Desktop.CommandLine;

/// <summary>What one run of the program was asked to do, checked and ready to use.</summary>
public sealed class LaunchOptions
{
    public string DataDir;
    public int? Level;
    public bool Headless;
    public bool Autoplay;
    public bool CheckLevels;
    public float? Seconds;
    public int? Frames;
    public string ScreenshotFile;
    public bool NoAds;
    public bool FpsReport;
    public int Seed = Velmora.Game.GameOptions.DefaultSeed;
    public string ScriptFile;
    public Scripting.Script Script;
    public bool TestScene;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public string SoundCaptureFile;
}
