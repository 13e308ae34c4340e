/*
 * Plays through the menu and into a level on a headless game, then checks the event names that the
 * analytics service wrote to disk. Each test creates its own data directory, boots the menu scene,
 * waits out the splash and drives the game by clicks, keys or direct calls. FileEvents then reads
 * the names back in file order. The menu's static state is reset before and after each test, since
 * it would otherwise carry over into the next one.
 */
using System.Text.Json;
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Services;

namespace Velmora.Tests.Game;

/// <summary>A player's walk through every screen of the menu and a short level, read back from the analytics file.</summary>
public class MenuAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each test its own event file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velmora-analytics-" + Guid.NewGuid().ToString("N"));

    public MenuAnalyticsTests() => MenuHarness.ResetStatics();

    public void Dispose()
    {
        MenuHarness.ResetStatics();
        // A directory that is missing or still in use raises an IOException, and failing to tidy
        // up must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each line of the file is one JSON object. The warm-up entries are dropped because they would
    /// upset the exact comparison of the list. The host is still running when this is called, so
    /// events must already be on disk by then.
    /// </summary>
    private string[] FileEvents() =>
        File.ReadAllLines(Path.Combine(_dir, LocalAnalyticsService.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .Where(n => n != "warm-up").ToArray();

    [Fact]
    public void Every_screen_and_button_of_the_menu_and_the_level_raises_its_event_once_in_order()
    {
        Directory.CreateDirectory(_dir);
        // With adverts off, no advert card gets between the clicks. The data directory must be the
        // one FileEvents reads.
        using var host = GameBoot.CreateHeadless(new GameOptions { NoAds = true, DataDir = _dir }, new MemoryStore());
        host.Boot(GameScenes.MenuScene);
        // Long enough for the splash to lift by itself, without a key or click.
        host.RunFor(8.1f);
        const string M = "MenuCanvas/";

        host.Click(M + "MenuPanel/SettingsBtn");
        host.Click(M + "SettingsPanel/Card/BackBtn");
        host.Click(M + "MenuPanel/AchievementsBtn");
        host.Click(M + "AchivementPanel/Card/BackBtn");
        host.Click(M + "MenuPanel/RateBtn");
        host.Click(M + "MenuPanel/MoreGamesBtn");
        host.Click(M + "MenuPanel/PrivacyBtn");
        // The two privacy buttons differ: PrivacyBtn raises just the privacy event, while this one
        // also opens the consent panel, adding its opened event.
        host.Click(M + "MenuPanel/PrivacyButton");
        host.Click(M + "MenuPanel/TermsPanel/NoBtn");
        host.Click(M + "MenuPanel/QuitBtn");
        host.Click(M + "QuitPanel/Card/NoBtn");
        host.Click(M + "MenuPanel/PlayBtn");
        host.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        host.Click(M + "LevelScreens/ChallangeModeLevelsPanel/BackBtn");
        host.Click(M + "ModePanel/PassengerModeBtn");
        host.Click(M + "LevelScreens/ChallangeModeLevelsPanel/Levels/Level2Btn");   // locked: the offer only
        // Neither the offer nor declining it raises an event, so the expected list goes straight
        // from the level screen opening to its closing.
        host.Click(M + "playLevelOneTimePanel/Card/NoBtn");
        host.Click(M + "LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        host.Click(M + "InstructionPanel/Card/PlayBtn");
        host.RunUntil(() => host.Engine.SceneIndex == LevelCatalogue.SceneOf(1), 4f, "level 1's scene");

        host.RunFor(2.5f);   // the loading screen, and the start event 2 s in
        // Pause, resume, pause again. Leaving through the pause menu then raises the second
        // Paused_Closed before the level's own closed event.
        host.TapKey(KeyCode.Escape);
        host.TapKey(KeyCode.Escape);
        host.TapKey(KeyCode.Escape);
        host.Click(HudPaths.PauseMenu);
        host.RunUntil(() => host.Engine.SceneIndex == GameScenes.MenuScene, 3f, "the menu");
        // Gives the newly loaded menu a frame in which to raise the last event of the list.
        host.Step();

        // Comparing the whole list makes a missing, repeated or misplaced event fail the test.
        Assert.Equal(new[]
        {
            "MainMenu_Screen_Opened",
            "MainMenu_Screen_Closed", "MainMenu_Screen_Opened",          // settings and back
            "MainMenu_Screen_Closed", "MainMenu_Screen_Opened",          // achievements and back
            "MainMenu_RateUs_BtnClick", "MainMenu_MoreApps_BtnClick", "MainMenu_PrivacyPlcy_BtnClick",
            "MainMenu_PrivacyPlcy_BtnClick", "UserConsent_Panel_Opened", "UserConsent_Panel_No_BtnClick", "UserConsent_Panel_Closed",
            "MainMenu_Exit_Panel_Opened", "MainMenu_Exit_Pnl_No_BtnClk", "MainMenu_Exit_Panel_Closed",
            "MainMenu_Screen_Closed", "TrainSelection_Screen_Opened", "TruckSelection_Screen_Opened",   // Play: the garage
            "TrainSelection_Screen_Closed", "TruckSelection_Screen_Closed", "LevelSelection_Screen_Opened",
            "LevelSelection_Screen_Closed",                                                            // back to the mode screen
            "LevelSelection_Screen_Opened",
            "LevelSelection_Screen_Closed",                                                            // level 1's briefing
            "Level_1_Started", "Level_1_Paused", "Level_1_Paused_Closed", "Level_1_Paused",
            "Level_1_Paused_Closed", "Level_:1_closed",                                              // left through the pause menu
            "MainMenu_Screen_Opened",
        }, FileEvents());
    }

    [Fact]
    public void Confirming_a_level_on_its_briefing_names_that_level_in_the_level_events()
    {
        Directory.CreateDirectory(_dir);
        var store = new MemoryStore();
        // Unlocked before the game is created; otherwise LevelClick(7) would lead to the play-once
        // offer instead of the briefing.
        store.SetInt(Keys.UnlockedLevel(7), 1);
        using var host = GameBoot.CreateHeadless(new GameOptions { NoAds = true, DataDir = _dir }, store);
        host.Boot(GameScenes.MenuScene);
        host.RunFor(8.1f);
        // Opened from the level button itself, without the select button.
        MenuScript._instance.LevelClick(7);
        host.Click("MenuCanvas/InstructionPanel/Card/PlayBtn");
        host.RunUntil(() => host.Engine.SceneIndex == LevelCatalogue.SceneOf(7), 4f, "level 7's scene");
        // The start event comes 2 seconds into the level, so 2.5 seconds take in both the loading
        // screen and the event.
        host.RunFor(2.5f);
        Assert.Equal(7, MenuScript.lvl_Index);
        Assert.Contains("Level_7_Started", FileEvents());
    }
}
