/*
 * Starts the menu over a store that already holds "Next" and checks which screens come up. The
 * theory seeds "Next", unlocks level next + 1 where the row says so, boots the menu, and compares
 * the shown screens, LevelCounter and the briefing text. MenuScript.isOpenLevelScreen is static,
 * so two of the tests build the harness with boot: false, set the flag and only then call Boot.
 * The remaining test leaves the flag unset and boots straight away.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>What the menu opens by itself when it starts with "Next" set, as after a level's Next button.</summary>
public class MenuNextTests
{
    private const string Passenger = "ChallangeModeLevelsPanel";
    private const string Race = "RaceModeLevelsPanel";

    // next, the following level already unlocked, screens shown (besides the splash), LevelCounter, briefing
    [Theory]
    [InlineData(-4, false, "MenuPanel", 1, null)]
    [InlineData(0, false, "MenuPanel", 1, null)]
    [InlineData(1, true, "InstructionPanel", 3, "Drive Train from Adeliade Railway Station to Alice Springs Railway Station.")]
    [InlineData(1, false, Passenger + ",playLevelOneTimePanel", 1, null)]
    [InlineData(2, false, Passenger, 1, null)] // level 3's first click after the menu loads only clicks
    [InlineData(2, true, "InstructionPanel", 4, "Drive Train from Carramar Railway Station to Villawood Railway Station.")]
    [InlineData(7, true, "InstructionPanel", 9, "Drive Train from Seven Hills Railway Station to Toongabbie Railway Station.")]
    [InlineData(7, false, Passenger + ",playLevelOneTimePanel", 1, null)]
    [InlineData(14, true, "InstructionPanel", 16, "Drive Train from Pennant Hills Railway Station to Thornleigh and Normanhurst Railway Station.")]
    [InlineData(15, false, Race, 1, null)]
    [InlineData(16, true, "InstructionPanel", 18, "Reach Leightonfield Railway Station before opponent.")]
    [InlineData(16, false, Passenger, 1, null)]
    [InlineData(19, true, "InstructionPanel", 21, "Reach Dundas Railway Station before opponent.")]
    [InlineData(20, false, "MenuPanel", 1, null)]
    [InlineData(21, false, Passenger, 1, null)]
    [InlineData(99, false, Passenger, 1, null)]
    public void Next_opens_the_following_level_or_the_right_screen(int next, bool unlocked, string screens, int levelCounter, string briefing)
    {
        // Static menu state outlives a test, so it is reset before the flag and the store are
        // prepared.
        MenuHarness.ResetStatics();
        MenuScript.isOpenLevelScreen = true;
        using var m = new MenuHarness(s =>
        {
            s.SetInt(Keys.Next, next);
            if (unlocked) s.SetInt(Keys.UnlockedLevel(next + 1), 1);
        }, boot: false);
        // Set again after the harness is built, so that the flag is true when Boot starts the
        // menu, whatever the construction did to it.
        MenuScript.isOpenLevelScreen = true;
        m.Boot();
        // No time has run since Boot, so the splash is still up and is added to the row's screens.
        // Both sides are sorted because the order is not under test.
        Assert.Equal(screens.Split(',').Append("SplashPanel").OrderBy(x => x), m.ShownScreens().OrderBy(x => x));
        // An opened briefing leaves next + 2 here: next 7 with level 8 unlocked gives 9. The rows
        // that open no briefing expect 1.
        Assert.Equal(levelCounter, m.Menu.LevelCounter);
        if (briefing != null) Assert.Equal(briefing, m.Briefing());
        // The menu never clears "Next" itself: a restart before the briefing's back opens it again.
        Assert.Equal(next, m.Store.GetInt(Keys.Next));
    }

    [Fact]
    public void Next_after_a_restart_of_the_game_opens_the_briefing_over_the_main_menu()
    {
        using var m = new MenuHarness(s => { s.SetInt(Keys.Next, 4); s.SetInt(Keys.UnlockedLevel(5), 1); });
        Assert.Equal(new[] { "InstructionPanel", "SplashPanel" }, m.ShownScreens());
        Assert.Equal(6, m.Menu.LevelCounter);
    }

    [Fact]
    public void After_Next_the_splash_covers_the_opened_briefing_for_seven_seconds()
    {
        MenuHarness.ResetStatics();
        using var m = new MenuHarness(s => { s.SetInt(Keys.Next, 1); s.SetInt(Keys.UnlockedLevel(2), 1); }, boot: false);
        MenuScript.isOpenLevelScreen = true;
        m.Boot();
        m.PastSplash();
        Assert.Equal(new[] { "InstructionPanel" }, m.ShownScreens());
        // The click needs PastSplash first, because the harness refuses clicks on the menu while
        // the splash covers it.
        m.Click("InstructionPanel/Card/PlayBtn");
        Assert.True(m.Shown("LoadingPanel"));
    }
}
