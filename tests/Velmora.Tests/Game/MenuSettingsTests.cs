/*
 * Drives the settings card, the achievements, the quit dialog, the back key and the cash reward
 * through a booted menu, and reads the results from the store, the scene objects and the engine.
 * Most tests get past the splash first, since it holds back clicks on the menu. Store.IsDirty
 * being false is the check that a change was flushed and not merely set. Sound and language reach
 * the scene on the next frame, so those tests call Host.Step between the click and the check,
 * while the vibration button changes its face at once.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>Settings (sound, vibration, language), achievements, the quit dialog, the back key and the video cash.</summary>
public class MenuSettingsTests
{
    private const string Card = "SettingsPanel/Card/";

    /// <summary>
    /// Brings a new menu to the open settings screen by the real button and checks that nothing
    /// else is up. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static MenuHarness InSettings(Action<MemoryStore> seed = null)
    {
        var m = new MenuHarness(seed);
        m.PastSplash();
        m.Click("MenuPanel/SettingsBtn");
        Assert.Equal(new[] { "SettingsPanel" }, m.ShownScreens());
        return m;
    }

    [Fact]
    public void Settings_opens_with_two_clicks_and_back_returns_to_the_main_menu()
    {
        // Sound has to be on for the click counter to move, as the count of two depends on it.
        using var m = new MenuHarness(s => s.SetString(Keys.SoundStatus, "True"));
        int before = m.ClickSounds;
        m.Menu.Settings_Click();
        Assert.Equal(before + 2, m.ClickSounds);
        Assert.True(m.Menu.active_any_panel);
        m.Menu.SettingsBack_Click();
        Assert.False(m.Menu.active_any_panel);
        Assert.Contains("MenuPanel", m.ShownScreens());
    }

    [Fact]
    public void Sound_off_silences_the_music_on_the_next_frame_and_its_own_click()
    {
        using var m = InSettings();
        int clicks = m.ClickSounds;
        m.Click(Card + "SoundBtn");
        Assert.Equal("False", m.Store.GetString(Keys.SoundStatus));
        Assert.False(m.Store.IsDirty);
        // The count stays the same because the setting is already "False" when the button's own
        // click would sound.
        Assert.Equal(clicks, m.ClickSounds);
        // The music object follows the stored value during a frame, not inside the click, so one
        // step is needed before looking at it.
        m.Host.Step();
        Assert.False(m.Host.IsActive("MenuScript/BackgroundMusic"));
        Assert.True(m.Shown(Card + "SoundBtn/Off"));
        Assert.False(m.Shown(Card + "SoundBtn/On"));

        m.Click(Card + "SoundBtn");
        Assert.Equal("True", m.Store.GetString(Keys.SoundStatus));
        m.Host.Step();
        Assert.True(m.Host.IsActive("MenuScript/BackgroundMusic"));
        Assert.True(m.Host.Find("MenuScript/BackgroundMusic").GetComponent<AudioSource>().isPlaying);
        Assert.True(m.ClickSounds > 0);
    }

    [Fact]
    public void A_sound_change_made_elsewhere_shows_within_one_frame()
    {
        using var m = new MenuHarness();
        // Written straight to the store, past SoundBtn_Click, so that only the menu's own reading
        // of the store can carry the change to the music.
        m.Store.SetString(Keys.SoundStatus, "False");
        m.Host.Step();
        Assert.False(m.Host.IsActive("MenuScript/BackgroundMusic"));
        Assert.False(m.Store.IsDirty);
    }

    [Theory]
    [InlineData("True", "False", false)]
    [InlineData("False", "True", true)]
    public void Vibration_toggles_and_shows_its_face_at_once(string before, string after, bool onAfter)
    {
        using var m = InSettings(s => s.SetString(Keys.Vibration, before));
        m.Click(Card + "VibrationBtn");
        Assert.Equal(after, m.Store.GetString(Keys.Vibration));
        Assert.False(m.Store.IsDirty);
        // Read without a step in between, unlike the sound faces above: the handler has to update
        // both faces itself.
        Assert.Equal(onAfter, m.Shown(Card + "VibrationBtn/On"));
        Assert.Equal(!onAfter, m.Shown(Card + "VibrationBtn/Off"));
    }

    [Fact]
    public void The_toggles_leave_an_odd_value_alone()
    {
        using var m = new MenuHarness(s => s.SetString(Keys.SoundStatus, "Maybe"));
        // Written after the menu has started, because the start replaces an odd vibration value
        // with "True". An odd sound value survives the start and can be seeded.
        m.Store.SetString(Keys.Vibration, "Maybe");
        m.Menu.SoundBtn_Click();
        m.Menu.VibrationBtn_Click();
        Assert.Equal("Maybe", m.Store.GetString(Keys.SoundStatus));
        Assert.Equal("Maybe", m.Store.GetString(Keys.Vibration));
    }

    [Fact]
    public void The_language_switch_writes_and_flushes_and_every_label_follows_in_the_next_frame()
    {
        using var m = InSettings();
        Assert.Equal("SETTINGS", m.Text(Card + "Title"));
        Assert.True(m.Shown(Card + "LanguageMarks/EnglishMark"));
        m.Click(Card + "ChineseBtn");
        // LanguageSet holds 1 for Chinese and 0 for English.
        Assert.Equal(1, m.Store.GetInt(Keys.LanguageSet));
        Assert.False(m.Store.IsDirty);
        m.Host.Step();
        Assert.Equal("设置", m.Text(Card + "Title"));
        Assert.Equal("返回", m.Text(Card + "BackBtn"));
        Assert.True(m.Shown(Card + "LanguageMarks/ChineseMark"));
        Assert.False(m.Shown(Card + "LanguageMarks/EnglishMark"));

        m.Click(Card + "BackBtn");
        m.Host.Step();
        Assert.Equal("开始游戏", m.Text("MenuPanel/PlayBtn"));
        Assert.True(m.Shown("MenuPanel/Subtitle/Chinese"));
        Assert.False(m.Shown("MenuPanel/Subtitle/English"));
        // The briefing is read with no step after the click, so LevelClick has to fill it in the
        // language chosen by then.
        m.Menu.LevelClick(1);
        Assert.Equal("驾驶 培养 从 Camellia 铁路 站 至 Rydalmere 和 Dundas 铁路 站.", m.Briefing());

        // The handler is called directly because the settings screen was closed by its back button
        // above.
        m.Menu.EnglishBtn_Click();
        m.Host.Step();
        Assert.Equal(0, m.Store.GetInt(Keys.LanguageSet));
        Assert.Equal("PLAY", m.Text("InstructionPanel/Card/PlayBtn"));
    }

    [Fact]
    public void A_label_shown_by_a_click_is_already_in_the_chosen_language()
    {
        // DefaultLanguage 1 marks the language as already chosen, so the start keeps the stored 1
        // and does not ask the device.
        using var m = new MenuHarness(s => { s.SetInt(Keys.DefaultLanguage, 1); s.SetInt(Keys.LanguageSet, 1); });
        m.PastSplash();
        m.Click("MenuPanel/QuitBtn");
        // No frame runs between the click and this check: a label that waited for the next frame
        // would still show its old text.
        Assert.Equal("确定要退出游戏吗？", m.Text("QuitPanel/Card/Title"));
    }

    /// <summary>
    /// The three flags are both the seed and the expected badges. The last row shows that they are
    /// independent: level 30's key alone lights the expert badge while the professional one stays
    /// dark.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void Achievements_show_the_badges_whose_keys_hold_1(bool fifteen, bool thirty, bool thirtyFive)
    {
        using var m = new MenuHarness(s =>
        {
            if (fifteen) s.SetInt(Keys.UnlockedLevel(15), 1);
            if (thirty) s.SetInt(Keys.UnlockedLevel30, 1);
            if (thirtyFive) s.SetInt(Keys.UnlockedLevel35, 1);
        });
        m.PastSplash();
        m.Click("MenuPanel/AchievementsBtn");
        Assert.Equal(new[] { "AchivementPanel" }, m.ShownScreens());
        Assert.Equal(fifteen, m.Menu.ProffesionalAchive.activeSelf);
        Assert.Equal(thirty, m.Menu.ExpertAchive.activeSelf);
        Assert.Equal(thirtyFive, m.Menu.LegendaryAchive.activeSelf);
        m.Click("AchivementPanel/Card/BackBtn");
        Assert.Equal(new[] { "MenuPanel" }, m.ShownScreens());
    }

    [Fact]
    public void The_back_key_opens_the_quit_dialog_once_while_held_and_no_closes_it()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        int opened = 0;
        bool was = false;
        m.Host.Input.SetKey(KeyCode.Escape, true);
        for (int i = 0; i < 50; i++)
        {
            m.Host.Step();
            // Counts changes from hidden to shown, not frames on which the dialog is up, so a
            // dialog that stays open for the 50 frames counts once and one that closed and
            // reopened would count twice.
            if (m.Shown("QuitPanel") && !was) opened++;
            was = m.Shown("QuitPanel");
        }
        // The key is released for a frame so that the tap below is a new press.
        m.Host.Input.SetKey(KeyCode.Escape, false);
        m.Host.Step();
        Assert.Equal(1, opened);
        m.Click("QuitPanel/Card/NoBtn");
        Assert.False(m.Shown("QuitPanel"));
        m.Host.TapKey(KeyCode.Escape);
        Assert.True(m.Shown("QuitPanel"));
    }

    [Theory]
    [InlineData("MenuPanel/SettingsBtn")]
    [InlineData("MenuPanel/PlayBtn")]
    public void The_back_key_does_nothing_while_a_sub_screen_is_open(string opener)
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Click(opener);
        // Half a second covers many frames, so a dialog that opened late in the hold would be
        // caught as well.
        m.Host.HoldKey(KeyCode.Escape, 0.5f);
        Assert.False(m.Shown("QuitPanel"));
    }

    [Fact]
    public void Yes_quits_the_game_and_the_store_is_flushed()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Click("MenuPanel/QuitBtn");
        // Leaves a write that the test does not flush, so a clean store after Yes shows that
        // quitting saved it.
        m.Store.SetInt(Keys.HighScoreDB, 10);
        m.Click("QuitPanel/Card/YesBtn");
        Assert.True(m.Host.Engine.HasQuit);
        Assert.False(m.Store.IsDirty);
    }

    [Fact]
    public void Each_watched_video_adds_200_cash_flushed_and_shown()
    {
        using var m = new MenuHarness(s => s.SetInt(Keys.HighScoreDB, 50));
        // Called twice, from 50 to 250 to 450. The first result is read from the store and the
        // second from the label, so both have to follow.
        m.Menu.OnCashCalculate();
        Assert.Equal(250, m.Store.GetInt(Keys.HighScoreDB));
        Assert.False(m.Store.IsDirty);
        m.Menu.OnCashCalculate();
        Assert.Equal("450", m.Text("MenuPanel/ScoreText"));
    }

    [Fact]
    public void Without_the_advertising_service_the_video_button_only_clicks()
    {
        // With sound on, the click is counted, which proves that the button reacted even though
        // the cash stays at 0.
        using var m = new MenuHarness(s => s.SetString(Keys.SoundStatus, "True"));
        m.PastSplash();
        int clicks = m.ClickSounds;
        m.Click("MenuPanel/CashVideoBtn");
        Assert.Equal(clicks + 1, m.ClickSounds);
        Assert.Equal(0, m.Store.GetInt(Keys.HighScoreDB));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 0f, 1f)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1f, 1f)]
    public void Losing_focus_stops_time_on_Android_only(RuntimePlatform platform, float paused, float resumed)
    {
        // On Android the time scale goes to 0 when focus is lost and back to 1 when it returns. On
        // Linux it stays 1 throughout.
        using var m = new MenuHarness(platform: platform);
        m.Host.Engine.SetFocus(false);
        Assert.Equal(paused, m.Host.Engine.TimeScale);
        m.Host.Engine.SetFocus(true);
        Assert.Equal(resumed, m.Host.Engine.TimeScale);
    }
}
