/*
 * Boots the menu over differently seeded stores and checks what the start leaves behind: the
 * stored settings, the lit level highlight, the cash label, the splash and the show train. A seed
 * runs before the boot, so it stands for what an earlier session saved. Where static or engine
 * state must be spoiled beforehand, the harness is built with boot: false and started by hand. The
 * tests of the splash and the train then let game time run, with limits set just before and just
 * after the seven seconds.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>What the menu writes and shows when it starts: first-run defaults, repairs, cash, splash, highlight.</summary>
public class MenuStartupTests
{
    [Theory]
    [InlineData(SystemLanguage.English, 0)]
    [InlineData(SystemLanguage.Chinese, 1)]
    [InlineData(SystemLanguage.ChineseSimplified, 1)]
    [InlineData(SystemLanguage.ChineseTraditional, 1)]
    [InlineData(SystemLanguage.Japanese, 0)]
    [InlineData(SystemLanguage.Unknown, 0)]
    public void A_fresh_store_gets_the_first_run_defaults(SystemLanguage system, int language)
    {
        // No seed is given, so the device language decides: the three Chinese values give 1, the
        // others tested give 0.
        using var m = new MenuHarness(language: system);
        Assert.Equal(language, m.Store.GetInt(Keys.LanguageSet));
        Assert.Equal(1, m.Store.GetInt(Keys.DefaultLanguage));
        Assert.Equal("True", m.Store.GetString(Keys.SoundStatus));
        Assert.Equal("True", m.Store.GetString(Keys.Vibration));
        Assert.False(m.Store.IsDirty);
        // The settings screen is down at this point, so the faces are looked up in the scene and
        // judged by their own activeSelf, which does not depend on the parent.
        Assert.True(m.Host.Find("MenuCanvas/SettingsPanel/Card/SoundBtn/On").activeSelf);
        Assert.False(m.Host.Find("MenuCanvas/SettingsPanel/Card/SoundBtn/Off").activeSelf);
        Assert.True(m.Host.Find("MenuCanvas/SettingsPanel/Card/VibrationBtn/On").activeSelf);
        Assert.True(m.Host.IsActive("MenuScript/BackgroundMusic"));
        Assert.Equal("0", m.Text("MenuPanel/ScoreText"));
        Assert.Equal(new[] { "MenuPanel", "SplashPanel" }, m.ShownScreens());
    }

    [Fact]
    public void The_language_is_chosen_from_the_device_once_per_installation()
    {
        // The device is Chinese but DefaultLanguage is already 1, so the stored 0 has to survive.
        using var m = new MenuHarness(s => { s.SetInt(Keys.DefaultLanguage, 1); s.SetInt(Keys.LanguageSet, 0); },
            language: SystemLanguage.ChineseTraditional);
        Assert.Equal(0, m.Store.GetInt(Keys.LanguageSet));
    }

    /// <summary>
    /// Sound is replaced only when absent or empty, and other text such as "true" is kept. For
    /// vibration, whatever is not exactly "True" or "False" becomes "True". A language of 5 falls
    /// back to 0.
    /// </summary>
    public static TheoryData<string, string, int, string, string, int> StoredSettings => new()
    {
        // sound, vibration, language as stored (null: absent) -> as the menu leaves them
        { null, null, -1, "True", "True", 0 },
        { "", "", 1, "True", "True", 1 },
        { "False", "False", 1, "False", "False", 1 },
        { "True", "no", 0, "True", "True", 0 },
        { "Maybe", "Maybe", 5, "Maybe", "True", 0 },
        { "true", "false", -1, "true", "True", 0 },
    };

    [Theory]
    [MemberData(nameof(StoredSettings))]
    public void Odd_stored_settings_are_repaired_as_far_as_the_menu_repairs_them(string sound, string vibration, int language,
        string soundAfter, string vibrationAfter, int languageAfter)
    {
        using var m = new MenuHarness(s =>
        {
            s.SetInt(Keys.DefaultLanguage, 1);
            // null, or a language below 0, leaves the key out altogether, which is a different
            // case from storing an empty string.
            if (sound != null) s.SetString(Keys.SoundStatus, sound);
            if (vibration != null) s.SetString(Keys.Vibration, vibration);
            if (language >= 0) s.SetInt(Keys.LanguageSet, language);
        });
        Assert.Equal(soundAfter, m.Store.GetString(Keys.SoundStatus));
        Assert.Equal(vibrationAfter, m.Store.GetString(Keys.Vibration));
        Assert.Equal(languageAfter, m.Store.GetInt(Keys.LanguageSet));
        // Only the exact text "True" counts as on, so "Maybe" and "true" leave the music off and
        // show the Off face.
        bool on = soundAfter == "True";
        Assert.Equal(on, m.Host.IsActive("MenuScript/BackgroundMusic"));
        Assert.Equal(on, m.Host.Find("MenuCanvas/SettingsPanel/Card/SoundBtn/On").activeSelf);
        Assert.Equal(!on, m.Host.Find("MenuCanvas/SettingsPanel/Card/SoundBtn/Off").activeSelf);
        Assert.Equal(vibrationAfter == "True", m.Host.Find("MenuCanvas/SettingsPanel/Card/VibrationBtn/On").activeSelf);
        // Judged by the value after the start: an empty sound has become "True" by then and gives
        // no warning, while "Maybe" and "true" remain and do.
        Assert.Equal(soundAfter is not ("True" or "False"), m.Warnings.Any(w => w.Message.StartsWith("The sound setting holds")));
    }

    [Fact]
    public void Start_shows_the_cash_clears_the_play_once_mark_and_restores_time_and_audio()
    {
        MenuHarness.ResetStatics();
        using var m = new MenuHarness(s => s.SetInt(Keys.HighScoreDB, 1500), boot: false);
        // Spoils the state between building and booting, so that the values checked below can only
        // come from the menu's start.
        MenuScript.playLevelOneTimeCheck = true;
        m.Host.Engine.TimeScale = 0f;
        m.Host.Engine.Audio.Paused = true;
        m.Device.StartBusyIndicator(BusyIndicatorStyle.Small);
        m.Boot();
        Assert.Equal("1500", m.Text("MenuPanel/ScoreText"));
        Assert.False(MenuScript.playLevelOneTimeCheck);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        Assert.False(m.Host.Engine.Audio.Paused);
        Assert.False(m.Device.BusyIndicatorShown);
    }

    [Fact]
    public void The_splash_cover_stays_for_seven_seconds_and_holds_the_clicks()
    {
        using var m = new MenuHarness();
        // 6.9 s and then 0.2 s more put the two checks at 6.9 s and 7.1 s, either side of the
        // seven seconds.
        m.Host.RunFor(6.9f);
        Assert.True(m.Shown("SplashPanel"));
        Assert.Throws<InvalidOperationException>(() => m.Click("MenuPanel/PlayBtn"));
        m.Host.RunFor(0.2f);
        Assert.False(m.Shown("SplashPanel"));
        m.Click("MenuPanel/PlayBtn");
        Assert.True(m.Shown("TrainSelectionPanel"));
    }

    /// <summary>
    /// The highlight index counts from 0 and the chosen level from 1, so stored 4 lights index 4
    /// and chooses level 5. Stored 15 is held at index 14, level 15. The tested values above that,
    /// and the negative one, fall back to index 0, level 1, and only those below 0 or above 20 are
    /// warned about.
    /// </summary>
    [Theory]
    // stored, highlight lit, level chosen, warned
    [InlineData(0, 0, 1, false)]
    [InlineData(4, 4, 5, false)]
    [InlineData(9, 9, 10, false)]
    [InlineData(11, 11, 12, false)]
    [InlineData(14, 14, 15, false)]
    // the last passenger level has no next one on its screen: it stays chosen
    [InlineData(15, 14, 15, false)]
    // written after races by earlier versions: nothing about the passenger levels
    [InlineData(16, 0, 1, false)]
    [InlineData(20, 0, 1, false)]
    [InlineData(-3, 0, 1, true)]
    [InlineData(21, 0, 1, true)]
    [InlineData(1000, 0, 1, true)]
    public void The_stored_current_level_chooses_a_passenger_level_and_lights_its_button(int stored, int lit, int selected, bool warned)
    {
        using var m = new MenuHarness(s => s.SetInt(Keys.CurrentUnlockLevel, stored));
        var glows = m.Menu.levelGlow;
        Assert.Equal(15, glows.Length);
        // Checks the whole array, so a second button left lit fails as well.
        for (int i = 0; i < glows.Length; i++) Assert.Equal(i == lit, glows[i].activeSelf);
        Assert.Equal(selected, MenuScript.selectedLevelNum);
        Assert.DoesNotContain(m.Warnings, w => w.Message.StartsWith("No level highlight"));
        Assert.Equal(warned ? 1 : 0, m.Warnings.Count(w => w.Message.StartsWith("Stored \"CurrentUnlockLevel\"")));
        // Lets a second of frames pass to show that the warning is given once at the start and not
        // repeated.
        m.Host.RunFor(1f);
        Assert.Equal(warned ? 1 : 0, m.Warnings.Count(w => w.Message.StartsWith("Stored \"CurrentUnlockLevel\"")));
    }

    [Fact]
    public void The_show_train_pulls_in_to_the_platform_once_the_splash_has_lifted()
    {
        using var m = new MenuHarness(s => s.SetInt(Keys.TruckSelected, 2));
        var train = m.Host.Find("Backdrop/ShowTrain");
        var stop = m.Host.Find("Backdrop/ShowTrainStop").transform.position;
        m.Host.RunFor(6.9f);
        Assert.False(train.activeSelf);
        m.Host.RunFor(0.2f);
        Assert.True(train.activeSelf);
        // Measured just after the splash has gone, when the train must still be well short of its
        // stop.
        float start = Vector3.Distance(train.transform.position, stop);
        Assert.True(start > 50f);
        m.Host.RunUntil(() => train.transform.position == stop, 7.5f, "the menu train to stop");
        // Three further seconds show that the train rests exactly on the stop and does not drift
        // or start again.
        m.Host.RunFor(3f);
        Assert.True(train.transform.position == stop);
        Assert.Equal(90f, train.transform.eulerAngles.y, 0.5f);
    }
}
