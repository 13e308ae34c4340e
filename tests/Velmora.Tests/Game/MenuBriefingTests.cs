/*
 * Covers the step between choosing a level and its scene loading: the briefing's back and play
 * buttons, and the play-once start that skips the lock. The tests prepare a level through the
 * store, LevelClick or the static selectedLevelNum, then run the menu's own handlers. They check
 * the panels, the level counter and the static play-once mark, which the next level reads or a
 * normal opening clears. Several work under the splash, as direct calls to the menu do not need it
 * gone.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>The briefing's back and play buttons, the loading of the level, and the play-once start.</summary>
public class MenuBriefingTests
{
    /// <summary>
    /// Levels 15 and 16 sit on either side of the border between the two level screens.
    /// </summary>
    [Theory]
    [InlineData(1, "ChallangeModeLevelsPanel")]
    [InlineData(9, "ChallangeModeLevelsPanel")]
    [InlineData(15, "ChallangeModeLevelsPanel")]
    [InlineData(16, "RaceModeLevelsPanel")]
    [InlineData(20, "RaceModeLevelsPanel")]
    public void Back_from_a_briefing_returns_to_the_level_screen_of_its_level(int level, string screen)
    {
        // Unlocking makes LevelClick open the briefing rather than the offer. Next is seeded with
        // the level minus one, so for level 9 the reset to 0 is seen as a change from 8.
        using var m = new MenuHarness(s => { s.SetInt(Keys.UnlockedLevel(level), 1); s.SetInt(Keys.Next, level - 1); });
        m.PastSplash();
        m.Menu.LevelClick(level);
        m.Click("InstructionPanel/Card/BackBtn");
        Assert.Equal(new[] { screen }, m.ShownScreens());
        // Going back undoes the choice: the counter returns to 1 and the stored Next to 0.
        Assert.Equal(1, m.Menu.LevelCounter);
        Assert.Equal(0, m.Store.GetInt(Keys.Next));
    }

    [Fact]
    public void Back_with_no_level_chosen_shows_neither_level_screen()
    {
        using var m = new MenuHarness();
        // With nothing chosen there is no level screen to return to, so the splash remains the
        // only thing shown.
        m.Menu.PlayLoadLevelBack_Click();
        Assert.Equal(new[] { "SplashPanel" }, m.ShownScreens());
    }

    [Fact]
    public void Play_shows_the_loading_screen_and_loads_the_level_no_sooner_than_three_seconds_later()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Menu.LevelClick(1);
        m.Click("InstructionPanel/Card/PlayBtn");
        Assert.True(m.Shown("LoadingPanel"));
        Assert.True(m.Device.BusyIndicatorShown);
        Assert.Equal(BusyIndicatorStyle.Small, m.Device.BusyIndicatorStyle);
        // Brackets the three-second wait: still the menu's scene at 2.9 seconds, level 1's scene
        // by 3.1.
        m.Host.RunFor(2.9f);
        Assert.Equal(1, m.Host.Engine.SceneIndex);
        m.Host.RunUntil(() => m.Host.Engine.SceneIndex == 2, 0.2f, "level 1's scene");
    }

    // The play-once start, as the offer's video runs it: usually twice (after 1 s and on completion).
    [Theory]
    [InlineData(5, "Drive Train from West Ryde Railway Station to Denistone and Eastwood Railway Station.")]
    [InlineData(3, "Drive Train from Carramar Railway Station to Villawood and Leightonfield Railway Station.")]
    [InlineData(12, "Drive Train from Doonside Railway Station to Rooty Hill and Mount Druitt Railway Station.")]
    public void A_play_once_start_opens_the_level_with_its_play_once_text_and_a_second_run_changes_nothing(int level, string briefing)
    {
        using var m = new MenuHarness();
        m.Menu.LevelClick(level);
        // A second click on the locked level must leave the offer open, not toggle it.
        m.Menu.LevelClick(level);
        Assert.True(m.Shown("playLevelOneTimePanel"));
        // The second round repeats the checks to show that nothing adds up: for level 5 the
        // counter is 6 both times, not 7.
        for (int run = 0; run < 2; run++)
        {
            m.Menu.playLevelFunc();
            Assert.True(MenuScript.playLevelOneTimeCheck);
            Assert.False(m.Shown("playLevelOneTimePanel"));
            Assert.True(m.Shown("InstructionPanel"));
            Assert.Equal(briefing, m.Briefing());
            Assert.Equal(level + 1, m.Menu.LevelCounter);
        }
        Assert.Equal(2, m.LoggedCount("Run Time1122"));
    }

    /// <summary>
    /// Level 1, race level 16 and no selection at all have no play-once briefing, so the mark is
    /// set but no panel opens.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(0)]
    public void A_play_once_start_for_a_level_without_an_offer_only_marks_the_run(int selected)
    {
        using var m = new MenuHarness();
        MenuScript.selectedLevelNum = selected;
        m.Menu.playLevelFunc();
        Assert.True(MenuScript.playLevelOneTimeCheck);
        Assert.False(m.Shown("InstructionPanel"));
    }

    [Fact]
    public void A_play_once_run_is_still_marked_when_its_level_loads()
    {
        using var m = new MenuHarness();
        MenuScript.selectedLevelNum = 3;
        m.Menu.playLevelFunc();
        m.Menu.PlayLoadLevel_Click();
        // Level 3 is scene 4. The mark is static, so it outlives the menu's scene and is still
        // there for the level.
        m.Host.RunUntil(() => m.Host.Engine.SceneIndex == 4, 3.2f, "level 3's scene");
        Assert.True(MenuScript.playLevelOneTimeCheck);
    }

    [Fact]
    public void The_play_once_mark_is_cleared_by_the_briefings_back_and_by_a_normal_opening()
    {
        // Level 8 is unlocked so that clicking it counts as a normal opening.
        using var m = new MenuHarness(s => s.SetInt(Keys.UnlockedLevel(8), 1));
        MenuScript.selectedLevelNum = 6;
        m.Menu.playLevelFunc();
        m.Menu.PlayLoadLevelBack_Click();
        Assert.False(MenuScript.playLevelOneTimeCheck);

        // Sets the mark again after the back button cleared it, so that the next check tests
        // LevelClick alone.
        m.Menu.playLevelFunc();
        m.Menu.LevelClick(8);
        Assert.False(MenuScript.playLevelOneTimeCheck);
        Assert.Equal(9, m.Menu.LevelCounter);
    }

    [Fact]
    public void Declining_the_offer_closes_it_and_nothing_opens()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Menu.LevelClick(4);
        m.Click("playLevelOneTimePanel/Card/NoBtn");
        // LevelClick was called from the main menu, so that is what lies under the declined offer.
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
        Assert.Equal(1, m.Menu.LevelCounter);
    }
}
