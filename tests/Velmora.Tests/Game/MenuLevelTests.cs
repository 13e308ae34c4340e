using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>The level buttons' three kinds of handler, the lock icons, the star marks and the select button.</summary>
public class MenuLevelTests
{
    private static MenuHarness OnPassengerScreen(Action<MemoryStore> seed = null)
    {
        var m = new MenuHarness(seed);
        m.PastSplash();
        m.Click("MenuPanel/PlayBtn");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        Assert.True(m.Shown("LevelScreens/ChallangeModeLevelsPanel"));
        return m;
    }

    public enum Outcome { Briefing, Offer, Nothing }

    // On a fresh store: levels 1 and 16 open, 2 to 15 offer a play-once, 17 to 20 only click.
    [Theory]
    [InlineData(1, Outcome.Briefing, "Drive Train from Camellia Railway Station to Rydalmere Railway Station.")]
    [InlineData(2, Outcome.Offer, null)]
    [InlineData(3, Outcome.Nothing, null)]
    [InlineData(7, Outcome.Offer, null)]
    [InlineData(15, Outcome.Offer, null)]
    [InlineData(16, Outcome.Briefing, "Reach Darwin Railway Station before opponent.")]
    [InlineData(17, Outcome.Nothing, null)]
    [InlineData(20, Outcome.Nothing, null)]
    public void On_a_fresh_store_each_kind_of_level_button_reacts_as_its_kind(int level, Outcome outcome, string briefing)
    {
        using var m = new MenuHarness();
        MenuScript.selectedLevelNum = 99;
        int clicks = m.ClickSounds;
        m.Menu.LevelClick(level);
        Assert.Equal(clicks + 1, m.ClickSounds);
        Assert.Equal(outcome == Outcome.Briefing, m.Shown("InstructionPanel"));
        Assert.Equal(outcome == Outcome.Offer, m.Shown("playLevelOneTimePanel"));
        Assert.Equal(outcome == Outcome.Offer, m.Logged("watch video"));
        Assert.Equal(outcome == Outcome.Briefing ? level + 1 : 1, m.Menu.LevelCounter);
        if (briefing != null) Assert.Equal(briefing, m.Briefing());
        // Only the passenger handlers 2 to 15 remember the level.
        Assert.Equal(level is >= 2 and <= 15 ? level : 99, MenuScript.selectedLevelNum);
    }

    [Theory]
    [InlineData(2, "Drive Train from Adeliade Railway Station to Alice Springs Railway Station.")]
    [InlineData(7, "Drive Train from Werrington Railway Station to St MarysRailway Station.")]
    [InlineData(13, "Drive Train from Wentworth Falls Railway Station to Leura and Katoomba Railway Station.")]
    [InlineData(17, "Reach Leightonfield Railway Station before opponent.")]
    [InlineData(20, "Reach Dundas Railway Station before opponent.")]
    public void An_unlocked_level_opens_its_briefing_with_the_button_text(int level, string briefing)
    {
        using var m = new MenuHarness(s => s.SetInt(Keys.UnlockedLevel(level), 1));
        m.Menu.LevelClick(level);
        Assert.Equal(new[] { "InstructionPanel", "SplashPanel" }, m.ShownScreens());
        Assert.Equal(briefing, m.Briefing());
        Assert.Equal(level + 1, m.Menu.LevelCounter);
    }

    [Theory]
    [InlineData(1, "驾驶 培养 从 Camellia 铁路 站 至 Rydalmere 和 Dundas 铁路 站.")]
    [InlineData(16, "达到 Darwin 铁路 站 之前 对手")]
    public void With_Chinese_chosen_the_briefing_is_the_Chinese_text(int level, string briefing)
    {
        using var m = new MenuHarness(s => { s.SetInt(Keys.DefaultLanguage, 1); s.SetInt(Keys.LanguageSet, 1); });
        m.Menu.LevelClick(level);
        Assert.Equal(briefing, m.Briefing());
    }

    [Fact]
    public void Level_3_only_clicks_the_first_time_it_is_pressed_locked_then_offers()
    {
        using var m = OnPassengerScreen();
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level3Btn");
        Assert.False(m.Shown("playLevelOneTimePanel"));
        Assert.False(m.Logged("watch video"));
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level3Btn");
        Assert.True(m.Shown("playLevelOneTimePanel"));
        Assert.True(m.Logged("watch video"));
        Assert.Equal(3, MenuScript.selectedLevelNum);
    }

    [Fact]
    public void A_stored_train_type_other_than_the_passenger_set_keeps_passenger_levels_locked_but_not_races()
    {
        using var m = new MenuHarness(s =>
        {
            s.SetInt(Keys.TrainDB, 1);
            s.SetInt(Keys.UnlockedLevel(5), 1);
            s.SetInt(Keys.UnlockedLevel(18), 1);
        });
        m.Menu.LevelClick(5);
        Assert.True(m.Shown("playLevelOneTimePanel"));
        m.Menu.LevelClick(18);
        Assert.True(m.Shown("InstructionPanel"));
    }

    [Fact]
    public void A_level_button_lights_its_highlight_as_it_opens()
    {
        using var m = OnPassengerScreen(s => s.SetInt(Keys.UnlockedLevel(6), 1));
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level6Btn");
        Assert.Equal(6, MenuScript.selectedLevelNum);
        Assert.Equal(new[] { 5 }, Enumerable.Range(0, 15).Where(i => m.Menu.levelGlow[i].activeSelf));
        Assert.True(m.Shown("InstructionPanel"));
    }

    [Fact]
    public void Lock_icons_follow_the_unlock_keys_and_level_16_is_opened_by_the_screen()
    {
        using var m = new MenuHarness(s =>
        {
            s.SetInt(Keys.UnlockedLevel(16), 0);
            s.SetInt(Keys.UnlockedLevel(4), 1);
            s.SetInt(Keys.UnlockedLevel(17), 1);
        });
        Assert.Equal(1, m.Store.GetInt(Keys.UnlockedLevel(16)));
        string Lock(int n) => (n <= 15 ? "MenuCanvas/LevelScreens/ChallangeModeLevelsPanel/Levels/Level" : "MenuCanvas/LevelScreens/RaceModeLevelsPanel/Levels/Level") + n + "Btn/Lock";
        var shown = Enumerable.Range(2, 19).Where(n => m.Host.Find(Lock(n)).activeSelf).ToArray();
        Assert.Equal(Enumerable.Range(2, 19).Except(new[] { 4, 16, 17 }), shown);
        Assert.Null(m.Host.Find("MenuCanvas/LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn/Lock"));

        // A level won meanwhile shows unlocked in the next frame; a non-passenger train type locks them all again.
        m.Store.SetInt(Keys.UnlockedLevel(5), 1);
        m.Host.Step();
        Assert.False(m.Host.Find(Lock(5)).activeSelf);
        m.Store.SetInt(Keys.TrainDB, 1);
        m.Host.Step();
        Assert.True(m.Host.Find(Lock(4)).activeSelf && m.Host.Find(Lock(5)).activeSelf);
        Assert.False(m.Host.Find(Lock(17)).activeSelf);
    }

    [Fact]
    public void Star_marks_turn_gold_for_completed_levels_when_the_screen_first_opens()
    {
        using var m = OnPassengerScreen(s => { s.SetInt(Keys.CompletedLevel(1), 1); s.SetInt(Keys.CompletedLevel(3), 1); });
        m.Host.Step();
        string Grey(int n) => "MenuCanvas/LevelScreens/ChallangeModeLevelsPanel/Levels/Level" + n + "Btn/Stars";
        Assert.Equal(new[] { 1, 3 }, Enumerable.Range(1, 10).Where(n => !m.Host.Find(Grey(n)).activeSelf));
        Assert.Null(m.Host.Find(Grey(11)));
        // It looks once: a completion while the screen stays open shows on the next visit.
        m.Store.SetInt(Keys.CompletedLevel(2), 1);
        m.Host.RunFor(0.5f);
        Assert.True(m.Host.Find(Grey(2)).activeSelf);
    }

    // The select button of the passenger level screen, by the chosen level and what is unlocked.
    [Theory]
    [InlineData(1, false, true, 0)]
    [InlineData(5, false, false, 1)]
    [InlineData(5, true, true, 1)]
    [InlineData(16, false, true, 1)]
    [InlineData(0, false, false, 1)]
    public void The_select_button_opens_the_chosen_level_when_open(int chosen, bool unlocked, bool opens, int clicks)
    {
        using var m = new MenuHarness(s => { if (unlocked) s.SetInt(Keys.UnlockedLevel(chosen), 1); });
        MenuScript.selectedLevelNum = chosen;
        int before = m.ClickSounds;
        m.Menu.SelectButtonPressed();
        Assert.Equal(opens, m.Shown("InstructionPanel"));
        Assert.Equal(opens ? chosen + 1 : 1, m.Menu.LevelCounter);
        Assert.Equal(!opens, m.Logged("watch video"));
        Assert.False(m.Shown("playLevelOneTimePanel"));
        Assert.Equal(before + clicks, m.ClickSounds);
        Assert.Equal(chosen, MenuScript.lvl_Index);
    }

    [Fact]
    public void The_continue_button_opens_the_level_after_the_last_one_played()
    {
        using var m = OnPassengerScreen(s => { s.SetInt(Keys.CurrentUnlockLevel, 3); s.SetInt(Keys.UnlockedLevel(4), 1); });
        m.Click("LevelScreens/ChallangeModeLevelsPanel/SelectBtn");
        Assert.Equal("Drive Train from Hotsworhty Railway Station to East Hills Railway Station.", m.Briefing());
        Assert.Equal(4, MenuScript.lvl_Index);
    }
}
