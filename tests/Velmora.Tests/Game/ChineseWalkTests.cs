/*
 * Walks one menu session with Chinese chosen, from the splash into level 1, and collects the
 * active texts that still hold a Latin word outside an allowed set. State carries over from screen
 * to screen, so the order of clicks matters: a panel is opened, read by Look and closed before the
 * next one is reached. Faults are gathered and asserted once at the end, so a single run lists
 * them together.
 */
using System.Text.RegularExpressions;
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>With Chinese chosen, every screen, dialog and advert card of the menu and the level shows
/// Chinese: a Latin word on screen is a text without its Chinese form, unless it is a station's name
/// or the game's own.</summary>
public class ChineseWalkTests
{
    // Station names stay in Latin letters in the Chinese briefings; the words there are exactly those names.
    private static readonly HashSet<string> Allowed = BuildAllowed();

    private static HashSet<string> BuildAllowed()
    {
        // The comparison is case-sensitive, which is why both spellings of the game's name are
        // listed.
        var words = new HashSet<string>(StringComparer.Ordinal) { "VELMORA", "Velmora", "English", "X", "II" };
        // Each run of Latin letters in a briefing becomes its own entry, so "North-East 2" would
        // add "North" and "East". A level with no Chinese briefing adds nothing.
        foreach (var level in LevelCatalogue.All)
            foreach (Match w in Regex.Matches(level.Chinese ?? "", "[A-Za-z]+")) words.Add(w.Value);
        return words;
    }

    /// <summary>
    /// This is a lazy iterator, so the screen is read while the caller enumerates it. Look does so
    /// at once through AddRange, before the next click changes the screen.
    /// </summary>
    private static IEnumerable<string> Untranslated(HeadlessHost host, string where)
    {
        foreach (var text in host.Engine.FindObjectsOfType<Text>(false))
        {
            // An address is shown as it must be typed, not translated.
            if (text.GetComponent<RectTransform>() == null || (text.text ?? "").StartsWith("http", StringComparison.Ordinal)) continue;
            // Digits, punctuation and Chinese characters never match. The break reports a text
            // once, at its first word outside the set, however many more follow.
            foreach (Match w in Regex.Matches(text.text ?? "", "[A-Za-z]+"))
                if (!Allowed.Contains(w.Value)) { yield return $"{where}: {text.transform.GetPath()} shows \"{text.text}\""; break; }
        }
    }

    [Fact]
    public void Every_menu_screen_dialog_and_advert_shows_its_Chinese_form()
    {
        using var m = new MenuHarness(seed: s => { s.SetInt(Keys.LanguageSet, 1); s.SetInt(Keys.DefaultLanguage, 1); }, ads: true);
        var faults = new List<string>();
        // The step comes first so that the frame after a click has run before the texts are read.
        void Look(string where) { m.Host.Step(); faults.AddRange(Untranslated(m.Host, where)); }
        void CloseCards()
        {
            // Doing nothing when no card is up lets this be called wherever an interstitial may or
            // may not have appeared.
            if (m.Host.IsActive("AdsCanvas/Interstitial")) m.Click("AdsCanvas/Interstitial/CloseBtn");
        }

        Look("splash");
        m.PastSplash();
        Look("main menu");
        m.Click("MenuPanel/SettingsBtn"); Look("settings"); m.Click("SettingsPanel/Card/BackBtn");
        m.Click("MenuPanel/AchievementsBtn"); Look("achievements"); m.Click("AchivementPanel/Card/BackBtn");
        m.Click("MenuPanel/PrivacyButton"); Look("privacy dialog"); m.Click("MenuPanel/TermsPanel/NoBtn");
        // With links made to fail, the rate button brings up the link-failed panel, which the walk
        // could not otherwise read.
        m.Device.OpenUrlSucceeds = false;
        m.Click("MenuPanel/RateBtn"); Look("link failed"); m.Click("LinkFailedPanel/Card/OkBtn");
        m.Click("MenuPanel/QuitBtn"); Look("quit dialog and its advert"); CloseCards(); m.Click("QuitPanel/Card/NoBtn");

        m.Host.RunUntil(() => Velmora.Game.Services.Ads.IsRewardedVideoAvailable(3), 5f, "a rewarded video to load");
        m.Click("MenuPanel/CashVideoBtn"); Look("rewarded video"); m.Click("AdsCanvas/RewardedVideo/CloseBtn");

        // The advert is read first, then closed, so that the garage gets a look of its own.
        m.Click("MenuPanel/PlayBtn"); Look("interstitial"); CloseCards(); Look("garage");
        m.Click("TrainSelectionArea/GarageCanvas/SelectBtn"); Look("passenger levels");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/BackBtn"); Look("mode screen");
        m.Click("ModePanel/RaceModeBtn"); Look("race levels"); m.Click("LevelScreens/RaceModeLevelsPanel/BackBtn");
        m.Click("ModePanel/PassengerModeBtn");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level4Btn"); Look("play-once offer");
        m.Click("playLevelOneTimePanel/Card/NoBtn");
        m.Click("LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        m.Briefing(); Look("briefing");
        m.Click("InstructionPanel/Card/PlayBtn"); CloseCards(); Look("loading");

        // Without this wait the next look could still be reading the menu's loading screen instead
        // of the level's.
        m.Host.RunUntil(() => m.Host.Engine.SceneIndex == LevelCatalogue.SceneOf(1), 4f, "level 1's scene");
        Look("level loading");
        m.Host.RunFor(1.2f); CloseCards(); Look("level intro");
        m.Host.Click(HudPaths.Skip); Look("first station");
        m.Host.Click(HudPaths.CloseDoors); Look("driving");
        m.Host.Click(HudPaths.PauseButton); Look("pause"); CloseCards();
        // Each fault carries its screen's name, so Distinct merges repeats within one screen but
        // keeps the same text seen on two screens.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
