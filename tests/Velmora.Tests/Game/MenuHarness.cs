using Velmora.Game;
using Velmora.Game.Frontend;

namespace Velmora.Tests.Game;

/// <summary>
/// The real menu scene on the headless host, with a fresh in-memory store and a recording device.
/// The menu's statics are reset first: they outlive scene loads by design, so each test starts
/// as a fresh application would.
/// </summary>
public sealed class MenuHarness : IDisposable
{
    public const string Canvas = "MenuCanvas";
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public RecordingDeviceServices Device { get; }

    /// <param name="ads">With the house-ads service (initialised as scene 0 would), or without it as with --no-ads.</param>
    public MenuHarness(Action<MemoryStore> seed = null, SystemLanguage language = SystemLanguage.English,
        RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool boot = true, bool ads = false)
    {
        ResetStatics();
        Store = new MemoryStore();
        Device = new RecordingDeviceServices { SystemLanguage = language, Platform = platform };
        Host = GameBoot.CreateHeadless(new GameOptions { NoAds = !ads }, Store, Device);
        if (ads) Velmora.Game.Services.Ads.Initialise(true);
        seed?.Invoke(Store);
        if (boot) Boot();
    }

    public static void ResetStatics() => GameStatics.Reset();

    /// <summary>Opens scene 1 and runs its first frame (creation, start, the first update).</summary>
    public void Boot()
    {
        Host.Boot(GameScenes.MenuScene);
        // A click that lasts a minute, so every click a test makes can still be counted at its end.
        Menu.btn_click = CountedClick;
        Host.Step();
    }

    private static readonly AudioClip CountedClick = new("counted click", new float[22050 * 60]);

    public MenuScript Menu => MenuScript._instance;
    public TractorContainer Garage => Host.Find("TrainSelectionArea").GetComponent<TractorContainer>();

    /// <summary>Runs past the 7 s splash cover and the buttons' one-second slide, so the menu takes clicks.</summary>
    public MenuHarness PastSplash()
    {
        Host.RunFor(8.1f);
        return this;
    }

    /// <summary>The briefing once it has typed itself out.</summary>
    public string Briefing()
    {
        var typer = Menu.InstructionTyper;
        Host.RunUntil(() => typer.msg01 == typer.output, 10f, "the briefing to be typed out");
        return Text("InstructionPanel/Card/InstructionText");
    }

    public bool Shown(string path) => Host.IsActive(Path(path));
    public void Click(string path) => Host.Click(Path(path));
    public string Text(string path) => Host.TextOf(Path(path));

    /// <summary>Paths are under the menu canvas unless they name another root.</summary>
    public static string Path(string path) =>
        path.StartsWith("TrainSelectionArea", StringComparison.Ordinal) || path.StartsWith(Canvas, StringComparison.Ordinal)
        || path.StartsWith("AdsCanvas", StringComparison.Ordinal) ? path : Canvas + "/" + path;

    /// <summary>The screens that are up, by name, for table assertions.</summary>
    public string[] ShownScreens()
    {
        var names = new List<string>();
        foreach (var s in Screens)
            if (Shown(s)) names.Add(s.Substring(s.LastIndexOf('/') + 1));
        return names.ToArray();
    }

    public static readonly string[] Screens =
    {
        "MenuPanel", "ModePanel", "TrainSelectionPanel", "LevelScreens/ChallangeModeLevelsPanel", "LevelScreens/RaceModeLevelsPanel",
        "InstructionPanel", "SettingsPanel", "AchivementPanel", "playLevelOneTimePanel", "noAdsAvailablePanel", "QuitPanel",
        "LoadingPanel", "SplashPanel", "TrainSelectionArea", "LinkFailedPanel", "MenuPanel/TermsPanel", "CustomRoutesPanel",
    };

    /// <summary>Click sounds the menu has played since it started.</summary>
    public int ClickSounds => Host.Find("MenuScript").GetComponent<AudioSource>().OneShots.Count(s => s.Clip == CountedClick);

    public IEnumerable<LogEntry> Warnings => Host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Warning);
    public IEnumerable<LogEntry> Errors => Host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Error);
    public bool Logged(string line) => Host.Engine.Log.Captured.Any(e => e.Message == line);
    public int LoggedCount(string line) => Host.Engine.Log.Captured.Where(e => e.Message == line).Sum(e => e.Count);

    public void Dispose()
    {
        try
        {
            // A test fails on an error it did not expect; the first lines say where it came from.
            Assert.Empty(Errors.Select(e => string.Join(" | ", e.Message.Split('\n').Take(3))));
        }
        finally
        {
            Host.Dispose();
            ResetStatics();
        }
    }
}
