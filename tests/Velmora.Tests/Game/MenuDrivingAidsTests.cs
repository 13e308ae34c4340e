/*
 * Checks that the driving-aid settings and best-stop records pass correctly between the store and
 * the menu. Some tests click the settings card and read the store back; others seed the store
 * before the menu scene boots and read the labels, scale or layout that result. The UI scale is
 * held as a whole percentage under DrivingAidPrefs.UiScaleKey and reaches the canvases as a
 * factor, so 125 becomes 1.25. Tests that measure buttons set the window size first, because the
 * canvas scale depends on it.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>The driving aids' settings, the UI scale, the briefing's stops and the best stops on the level screen.</summary>
public class MenuDrivingAidsTests
{
    private const string Card = "SettingsPanel/Card/";

    /// <summary>
    /// Opens the settings by the same click a player makes. The seed runs before the menu scene
    /// boots, so the menu starts with those values. The caller owns the harness and must dispose
    /// it.
    /// </summary>
    private static MenuHarness InSettings(Action<MemoryStore> seed = null)
    {
        var m = new MenuHarness(seed);
        m.PastSplash();
        m.Click("MenuPanel/SettingsBtn");
        return m;
    }

    [Fact]
    public void Driving_aids_start_on_and_the_toggle_stores_them_off_and_on()
    {
        // Nothing is seeded, so On here is the default for a store without the key.
        using var m = InSettings();
        Assert.True(m.Shown(Card + "DrivingAidsBtn/On"));
        m.Click(Card + "DrivingAidsBtn");
        Assert.Equal(0, m.Store.GetInt(DrivingAidPrefs.AidsKey));
        Assert.True(m.Shown(Card + "DrivingAidsBtn/Off"));
        m.Click(Card + "DrivingAidsBtn");
        Assert.Equal(1, m.Store.GetInt(DrivingAidPrefs.AidsKey));
    }

    [Fact]
    public void The_UI_scale_steps_round_is_stored_and_scales_every_canvas_at_once()
    {
        using var m = InSettings();
        m.Host.SetScreen(1920, 1200);
        var back = m.Host.Find(MenuHarness.Path(Card + "BackBtn")).GetComponent<RectTransform>();
        // The width at 100 % is the yardstick for each later step, so it must be read before the
        // first click.
        float width100 = back.GetScreenRect().width;
        // Starting from 100, the button goes up to 150, wraps to 75 and ends back at 100, so four
        // clicks cover the full round.
        foreach (int expected in new[] { 125, 150, 75, 100 })
        {
            m.Click(Card + "UiScaleBtn");
            Assert.Equal(expected, m.Store.GetInt(DrivingAidPrefs.UiScaleKey));
            Assert.Equal(expected + " %", m.Text(Card + "UiScaleBtn/Text"));
            Assert.Equal(expected / 100f, m.Host.Engine.UI.UserScale);
            // The expected width comes from Canvas.ScaleFor and not from the percentage alone,
            // because a large scale may be cut to what fits the window. The widths must agree to
            // two decimals, without a scene reload.
            float want = Canvas.ScaleFor(1920, 1200, expected / 100f) / Canvas.ScaleFor(1920, 1200, 1f);
            Assert.Equal(want * width100, back.GetScreenRect().width, 2);
        }
        // 75 % takes three quarters of the room at this size; 150 % as much as still fits.
        Assert.Equal(0.75f, Canvas.ScaleFor(1920, 1200, 0.75f) / Canvas.ScaleFor(1920, 1200, 1f), 3);
        // The lower bound proves that 150 % still enlarges the menu at this size; the upper bound
        // allows for the cut.
        Assert.InRange(Canvas.ScaleFor(1920, 1200, 1.5f) / Canvas.ScaleFor(1920, 1200, 1f), 1.05f, 1.5f);
    }

    /// <summary>
    /// 0 and 999 are not accepted as scales: the menu runs at 1, logs a warning that names the key,
    /// and leaves the stored number as it was.
    /// </summary>
    [Theory]
    [InlineData(125, 1.25f, false)]
    [InlineData(0, 1f, true)]
    [InlineData(999, 1f, true)]
    public void A_stored_UI_scale_reaches_the_next_scene_and_a_bad_one_is_told_and_left(int stored, float scale, bool warned)
    {
        using var m = new MenuHarness(s => s.SetInt(DrivingAidPrefs.UiScaleKey, stored));
        m.PastSplash();
        Assert.Equal(scale, m.Host.Engine.UI.UserScale);
        Assert.Equal(warned, m.Warnings.Any(w => w.Message.Contains(DrivingAidPrefs.UiScaleKey)));
        Assert.Equal(stored, m.Store.GetInt(DrivingAidPrefs.UiScaleKey));
    }

    [Fact]
    public void The_briefing_lists_the_stops_of_the_level_file_under_the_catalogue_text()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Click("MenuPanel/PlayBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        // The text is compared with the catalogue's own entry, so rewording a briefing does not
        // break this test. The stops are a separate label.
        Assert.Equal(LevelCatalogue.Briefing(1, Language.English, BriefingPath.Button), m.Text("InstructionPanel/Card/InstructionText"));
        Assert.Equal("Stops: Rydalmere, Dundas", m.Text("InstructionPanel/Card/InstructionStops"));
    }

    [Fact]
    public void The_level_screen_shows_the_best_stops_kept_in_the_store()
    {
        // The number before the semicolon is the distance in centimetres: 320 shows as 3.2 m and
        // 1250 as 12.5 m. The number after it does not appear in the label.
        using var m = new MenuHarness(s =>
        {
            s.SetString(DrivingAidPrefs.BestStopKey(1, "Rydalmere"), "320;0");
            s.SetString(DrivingAidPrefs.BestStopKey(1, "Dundas"), "1250;4");
            s.SetString(DrivingAidPrefs.BestStopKey(2, "Darwin"), "80;0");
        });
        m.PastSplash();
        m.Click("MenuPanel/PlayBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        const string levels = "LevelScreens/ChallangeModeLevelsPanel/Levels/";
        Assert.Equal("BEST 3.2 m | 12.5 m", m.Text(levels + "Level1Btn/BestStop"));
        // Only the second stop of level 2 has a record, so the first shows a dash and keeps its
        // place. Level 3 has no record at all and its label stays empty.
        Assert.Equal("BEST - | 0.8 m", m.Text(levels + "Level2Btn/BestStop"));
        Assert.Equal("", m.Text(levels + "Level3Btn/BestStop"));
    }

    /// <summary>
    /// Covers a tall, narrow window at normal scale, and wide ones at the smallest and largest
    /// scales.
    /// </summary>
    [Theory]
    [InlineData(450, 900, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1280, 720, 75)]
    [InlineData(1920, 1080, 150)]
    public void Every_menu_button_fits_the_window_and_stays_large_enough(int w, int h, int percent)
    {
        using var m = new MenuHarness(s => s.SetInt(DrivingAidPrefs.UiScaleKey, percent));
        m.Host.SetScreen(w, h);
        m.PastSplash();
        // Hidden screens take their places when they are shown.
        foreach (var place in m.Host.Engine.FindObjectsOfType<PortraitPlacement>(true)) place.Apply();
        // Passing true includes inactive buttons, so screens that are not open are measured too.
        foreach (var button in m.Host.Engine.FindObjectsOfType<Button>(true))
        {
            var r = button.GetComponent<RectTransform>().GetScreenRect();
            // Half a pixel of slack on each side absorbs rounding in the layout.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f,
                $"{button.transform.GetPath()} at {r} leaves the {w}x{h} window at {percent} %");
            // These minimums are real pixels, not reference units, so they also hold the 75 %
            // scale to a size that can be hit.
            Assert.True(r.width >= 30f && r.height >= 24f, $"{button.transform.GetPath()} is {r.width}x{r.height} px");
        }
    }
}
