using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>
/// The menu and the head-up display where the player's UI scale or a tall window leaves the least room:
/// the advert strip along the top covers nothing a player reads or presses, and no control covers another.
/// </summary>
public class MenuLayoutTests
{
    private const string Banner = "AdsCanvas/Banners/Banner1";

    public static TheoryData<int, int, int> Windows => new()
    {
        { 1280, 720, 100 },
        { 1280, 720, 125 },
        { 1280, 720, 150 },
        { 1920, 1080, 150 },
        { 450, 900, 100 },
    };

    private static MenuHarness Menu(int width, int height, int scale)
    {
        var m = new MenuHarness(s => s.SetInt("VelmoraUiScale", scale), ads: true, boot: false);
        m.Host.SetScreen(width, height);
        m.Boot();
        m.PastSplash();
        return m;
    }

    private static Rect RectOf(HeadlessHost host, string path)
    {
        var go = host.Find(path);
        Assert.True(go != null, $"{path} is missing");
        return go.GetComponent<RectTransform>().GetScreenRect();
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static void Clear(HeadlessHost host, string a, string b, List<string> faults)
    {
        var ra = RectOf(host, a);
        var rb = RectOf(host, b);
        if (Overlap(ra, rb)) faults.Add($"{a} {ra} overlaps {b} {rb}");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_keeps_clear_of_the_advert_strip_and_of_itself(int width, int height, int scale)
    {
        using var m = Menu(width, height, scale);
        var host = m.Host;
        Assert.True(host.IsActive(Banner));
        var faults = new List<string>();
        foreach (var path in new[] { "MenuPanel/CashBox", "MenuPanel/CoinRim", "MenuPanel/Title", "MenuPanel/CashVideoBtn", "SettingsPanel/CardEdge",
                     "TrainSelectionPanel/BackBtn", "ModePanel/BackBtn", "LevelScreens/ChallangeModeLevelsPanel/BackBtn", "CustomRoutesPanel/BackBtn",
                     "TrainSelectionArea/GarageCanvas/CashBox" })
            Clear(host, Banner, MenuHarness.Path(path), faults);
        Clear(host, MenuHarness.Path("MenuPanel/PrivacyButton"), MenuHarness.Path("MenuPanel/QuitBtn"), faults);

        // Every control of the settings card inside it, none over another.
        m.Click("MenuPanel/SettingsBtn");
        var card = RectOf(host, MenuHarness.Path("SettingsPanel/Card"));
        var screen = new Rect(0, 0, width, height);
        if (card.xMin < 0 || card.yMin < 0 || card.xMax > screen.xMax || card.yMax > screen.yMax) faults.Add($"the settings card {card} leaves the window");
        var controls = host.Find(MenuHarness.Path("SettingsPanel/Card")).GetComponentsInChildren<Selectable>(false)
            .Select(c => (c.gameObject.name, Rect: c.GetComponent<RectTransform>().GetScreenRect())).ToList();
        Assert.True(controls.Count >= 9, "the card's controls were not found");
        for (int i = 0; i < controls.Count; i++)
        {
            var (name, r) = controls[i];
            if (r.xMin < card.xMin || r.xMax > card.xMax || r.yMin < card.yMin || r.yMax > card.yMax) faults.Add($"{name} {r} sticks out of the card {card}");
            for (int j = i + 1; j < controls.Count; j++)
                if (Overlap(r, controls[j].Rect)) faults.Add($"{name} {r} overlaps {controls[j].name} {controls[j].Rect}");
        }
        m.Click("SettingsPanel/Card/BackBtn");

        // The race screen's hint above its level buttons, not under them.
        for (int n = LevelCatalogue.FirstRaceLevel; n <= LevelCatalogue.LastLevel; n++)
            Clear(host, MenuHarness.Path("LevelScreens/RaceModeLevelsPanel/Hint"), MenuHarness.Path($"LevelScreens/RaceModeLevelsPanel/Levels/Level{n}Btn"), faults);

        // A locked level's badge beside its best stops.
        for (int n = 2; n <= LevelCatalogue.LastPassengerLevel; n++)
        {
            string tile = $"LevelScreens/ChallangeModeLevelsPanel/Levels/Level{n}Btn";
            if (host.Find(MenuHarness.Path(tile + "/Lock")) != null) Clear(host, MenuHarness.Path(tile + "/Lock/LockBadge"), MenuHarness.Path(tile + "/BestStop"), faults);
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_advert_strip_keeps_clear_of_the_driving_display(int width, int height, int scale)
    {
        MenuHarness.ResetStatics();
        var options = new GameOptions { Level = 1 };
        var store = new MemoryStore();
        store.SetInt("VelmoraUiScale", scale);
        using var host = GameBoot.CreateHeadless(options, store);
        Velmora.Game.Services.Ads.Initialise(true);
        host.SetScreen(width, height);
        host.Boot(GameBoot.FirstScene(options));
        host.RunFor(1f);
        Assert.True(host.IsActive(Banner));
        var faults = new List<string>();
        foreach (var path in new[] { "Canvas/PanelRaceBtnsPanel/Speedometer", "Canvas/PanelRaceBtnsPanel/DrivingControls/PauseBtn",
                     "Canvas/CameraBtnPanel/CameraChangeBtn", "Canvas/PanelRaceBtnsPanel/DrivingControls/MapBtn" })
            Clear(host, Banner, path, faults);
        Assert.Empty(faults);
    }

    [Fact]
    public void Any_number_of_settings_rows_stands_between_the_title_and_the_buttons_without_touching()
    {
        for (int rows = 1; rows <= 12; rows++)
        {
            var layout = new SettingsCardLayout(rows);
            float h = layout.RowHeight;
            float titleBottom = SettingsCardLayout.TitleY - SettingsCardLayout.TitleHeight / 2;
            float linksTop = SettingsCardLayout.ButtonsY + SettingsCardLayout.ButtonHeight / 2;
            Assert.True(layout.RowY(0) + h / 2 <= titleBottom, $"{rows} rows: the first row reaches the title");
            Assert.True(layout.RowY(rows - 1) - h / 2 > linksTop, $"{rows} rows: the last row reaches the buttons under the rows");
            Assert.True(layout.Spacing - h >= SettingsCardLayout.RowGap - 1e-3f, $"{rows} rows: rows touch");
            // Up to eight rows a control keeps its full height (a tall window shows it at half size);
            // up to twelve it stays big enough to hit.
            Assert.True(h >= (rows <= 8 ? Theme.Menu.SettingsRowHeight : 30f), $"{rows} rows: controls only {h} tall");
        }
        // The card's own size does not grow with its rows: it fits under the advert strip in the
        // shortest area any window and UI scale leave.
        float top = SettingsCardLayout.CentreY + SettingsCardLayout.Height / 2, bottom = SettingsCardLayout.CentreY - SettingsCardLayout.Height / 2;
        Assert.True(top <= Canvas.MinLayoutHeight / 2 - 40f, "the card reaches the advert strip");
        Assert.True(bottom >= -Canvas.MinLayoutHeight / 2, "the card leaves the window");
    }
}
