/*
 * Checks that one press of Escape undoes exactly one thing, wherever the player is in the menu.
 * The table-driven test has OpenScreen bring up a named screen, taps Escape once and compares the
 * panels left showing with the row's list. The remaining tests follow longer sequences: a key
 * binding in progress, advert cards lying over a panel, the quit dialog and the splash. Each test
 * or loop round uses a fresh harness, so no screen is left open from an earlier case.
 */
using Velmora.Game.Frontend;

namespace Velmora.Tests.Game;

/// <summary>Escape (the back key) on every screen, panel and advert card of the menu: one step back, never two.</summary>
public class MenuBackKeyTests
{
    private const string Interstitial = "AdsCanvas/Interstitial";
    private const string Video = "AdsCanvas/RewardedVideo";

    /// <summary>
    /// Each row pairs a name known to OpenScreen with the panels expected after one Escape, in the
    /// order ShownScreens lists them. The bare menu gains the quit dialog, whereas the splash and
    /// loading rows expect Escape to change nothing. A name added here needs a matching case in
    /// OpenScreen.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "bare menu", new[] { "MenuPanel", "QuitPanel" } },
        { "quit dialog", new[] { "MenuPanel" } },
        { "settings", new[] { "MenuPanel" } },
        { "achievements", new[] { "MenuPanel" } },
        { "privacy dialog", new[] { "MenuPanel" } },
        { "link failed", new[] { "MenuPanel" } },
        { "link failed over settings", new[] { "SettingsPanel" } },
        { "garage", new[] { "MenuPanel" } },
        { "level screen", new[] { "ModePanel" } },
        { "race levels", new[] { "ModePanel" } },
        { "mode screen", new[] { "MenuPanel" } },
        { "briefing", new[] { "ChallangeModeLevelsPanel" } },
        { "play-once offer", new[] { "ChallangeModeLevelsPanel" } },
        { "no video", new[] { "ChallangeModeLevelsPanel" } },
        { "splash", new[] { "MenuPanel", "SplashPanel" } },
        { "loading", new[] { "InstructionPanel", "LoadingPanel" } },
        { "my routes", new[] { "MenuPanel" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_goes_one_step_back(string where, string[] after)
    {
        using var m = new MenuHarness();
        // The splash row needs its cover still up, and it is pressed at once, before the cover can
        // be skipped.
        if (where != "splash") m.PastSplash();
        OpenScreen(m, where);
        m.Host.TapKey(KeyCode.Escape);
        // TrainSelectionArea is filtered out, so the rows speak of panels alone.
        Assert.Equal(after, m.ShownScreens().Where(s => s != "TrainSelectionArea").ToArray());
        // Even on the bare menu Escape may only bring up the dialog, not end the game.
        Assert.False(m.Host.Engine.HasQuit);
    }

    /// <summary>
    /// Brings the menu to the named screen, mostly along the player's own route of clicks, so that
    /// Escape meets the state those clicks leave behind.
    /// </summary>
    private static void OpenScreen(MenuHarness m, string where)
    {
        switch (where)
        {
            // Nothing to open: both start from what the harness already shows, and differ in
            // whether the caller passed the splash.
            case "bare menu": case "splash": break;
            case "quit dialog": m.Click("MenuPanel/QuitBtn"); break;
            case "settings": m.Click("MenuPanel/SettingsBtn"); break;
            case "achievements": m.Click("MenuPanel/AchievementsBtn"); break;
            case "privacy dialog": m.Click("MenuPanel/PrivacyButton"); break;
            case "link failed":
                // Must be set before the click, since the failure panel appears only when the
                // device reports that the link did not open.
                m.Device.OpenUrlSucceeds = false;
                m.Click("MenuPanel/RateBtn");
                break;
            case "link failed over settings":
                m.Device.OpenUrlSucceeds = false;
                m.Click("MenuPanel/SettingsBtn");
                m.Click("SettingsPanel/Card/PrivacyLink");
                // Confirms that two panels are stacked before Escape is pressed; the row expects
                // just the upper one to close.
                Assert.True(m.Shown("LinkFailedPanel"));
                break;
            case "garage": m.Click("MenuPanel/PlayBtn"); break;
            case "my routes": m.Click("MenuPanel/CustomRoutesBtn"); break;
            case "level screen":
                m.Click("MenuPanel/PlayBtn");
                m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
                break;
            case "race levels":
                m.Menu.RaceMode_Click();
                break;
            case "mode screen":
                m.Menu.ModeBack_Click();
                break;
            case "briefing":
                m.Click("MenuPanel/PlayBtn");
                m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
                m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
                break;
            case "play-once offer":
            // Both cases share the way to locked level 5, whose click brings up the offer. Saying
            // yes with no ads service then leads to the no-video panel.
            case "no video":
                m.Click("MenuPanel/PlayBtn");
                m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
                m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level5Btn");
                if (where == "no video") m.Click("playLevelOneTimePanel/Card/YesBtn");
                break;
            case "loading":
                m.Menu.LevelClick(1);
                m.Click("InstructionPanel/Card/PlayBtn");
                break;
        }
        Assert.NotEmpty(m.ShownScreens());
    }

    [Fact]
    public void Escape_on_the_controls_screen_cancels_a_wait_then_closes_only_that_screen()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Click("MenuPanel/SettingsBtn");
        m.Click("SettingsPanel/Card/ControlsBtn");
        // Clicking a key starts the wait for a new binding, shown as three dots.
        m.Click("ControlsPanel/Horn/Key");
        Assert.Equal("...", m.Text("ControlsPanel/Horn/Key"));

        m.Host.TapKey(KeyCode.Escape);
        // Escape ends the wait without being taken as the new horn key, so H stays bound.
        Assert.Equal("H", m.Text("ControlsPanel/Horn/Key"));
        Assert.Equal("Nothing changed.", m.Text("ControlsPanel/Message"));
        Assert.True(m.Shown("ControlsPanel"));

        // With no wait pending, each further Escape closes one layer: first the controls, then the
        // settings beneath them.
        m.Host.TapKey(KeyCode.Escape);
        Assert.False(m.Shown("ControlsPanel"));
        Assert.Equal(new[] { "SettingsPanel" }, m.ShownScreens());
        m.Host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
    }

    [Fact]
    public void An_advert_card_closes_first_and_the_panel_under_it_stays()
    {
        using var m = new MenuHarness(ads: true);
        m.PastSplash();
        m.Click("MenuPanel/AchievementsBtn");
        // The card is switched on directly, so the test depends on no advert request and can lay
        // it over any panel.
        m.Host.Find(Interstitial).SetActive(true);
        m.Host.TapKey(KeyCode.Escape);
        Assert.False(m.Host.IsActive(Interstitial));
        Assert.Equal(new[] { "AchivementPanel" }, m.ShownScreens());
        m.Host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
        // Leaving the achievements must not bring the closed card back.
        Assert.False(m.Host.IsActive(Interstitial));
    }

    [Fact]
    public void Escape_on_a_rewarded_video_closes_it_without_the_reward()
    {
        using var m = new MenuHarness(ads: true);
        m.PastSplash();
        // The cash button needs a loaded video, or there would be nothing for Escape to close.
        m.Host.RunUntil(() => Velmora.Game.Services.Ads.IsRewardedVideoAvailable(3), 5f, "a rewarded video to load");
        m.Click("MenuPanel/CashVideoBtn");
        Assert.True(m.Host.IsActive(Video));
        m.Host.TapKey(KeyCode.Escape);
        Assert.False(m.Host.IsActive(Video));
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
        // A video watched to its end would have paid 200.
        Assert.Equal("0", m.Text("MenuPanel/ScoreText"));
    }

    [Fact]
    public void The_quit_dialog_opened_by_escape_closes_with_escape_and_quits_only_by_yes()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        // The first tap opens the dialog and the second closes it; the third, below, opens it
        // again for the click on Yes.
        m.Host.TapKey(KeyCode.Escape);
        m.Host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
        m.Host.TapKey(KeyCode.Escape);
        m.Click("QuitPanel/Card/YesBtn");
        Assert.True(m.Host.Engine.HasQuit);
    }

    [Fact]
    public void The_splash_is_skipped_by_a_click_or_return_only_after_its_first_second()
    {
        // The splash shows at the start of a menu, so each way of skipping it needs a new harness.
        foreach (var skip in new[] { "click", "return" })
        {
            using var m = new MenuHarness();
            void Skip()
            {
                if (skip == "return") m.Host.TapKey(KeyCode.Return);
                else { m.Host.PressPointer(new Vector2(640, 360)); m.Host.ReleasePointer(); }
            }
            // Half a second is inside the first second, so this attempt must be ignored. The next
            // comes at about 1.1 seconds and must work.
            m.Host.RunFor(0.5f);
            Skip();
            Assert.True(m.Shown("SplashPanel"));
            m.Host.RunFor(0.6f);
            Skip();
            Assert.False(m.Shown("SplashPanel"));
            // The cover does not come back when its own time is up.
            m.Host.RunFor(6.5f);
            Assert.False(m.Shown("SplashPanel"));
            Assert.True(m.Shown("MenuPanel"));
        }
    }
}
