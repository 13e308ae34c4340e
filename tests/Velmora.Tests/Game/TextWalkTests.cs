/*
 * Plays through the menus, level 1 and the first race in one language, and checks the text drawn
 * at each stop against that language's catalogue. Walk drives a TestGame by clicks and waits, and
 * its Look draws a frame and passes the texts to Allowed, which knows the catalogue texts, the
 * filled formats and the permitted data. Faults are collected instead of thrown, so one run lists
 * them together at the end. WalkMenu, WalkLevel and WalkRace must run in that order, as each
 * begins on the screen the one before it left.
 */
using System.Text;
using System.Text.RegularExpressions;
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Services;
using Velmora.Game.Train;
using Velmora.Game.World;
using Velmora.Tests.Support;
using Xunit.Abstractions;

namespace Velmora.Tests.Game;

/// <summary>
/// What the player reads, screen by screen, in each language: every text drawn (the active labels
/// of the canvases and the world's texts, such as station boards) is a text of the selected
/// language's catalogue, a format text of it with its placeholders filled, or data: numbers and
/// signs, a station's name from the level files, the player's own route file, an address.
/// On each screen the texts behind a card count too: they are drawn.
/// </summary>
public class TextWalkTests
{
    private const string Menu = "MenuCanvas/";
    private readonly ITestOutputHelper _output;

    public TextWalkTests(ITestOutputHelper output) => _output = output;

    /// <summary>The texts a language may show, and the check of one drawn text against them.</summary>
    private sealed class Allowed
    {
        /// <summary>
        /// Letters are what make a text fail here: "12:40" passes and "7 s" does not. The empty
        /// string passes too, so a placeholder filled with nothing counts as data.
        /// </summary>
        private static readonly Regex NumbersAndSigns = new(@"^[\p{N}\p{P}\p{S}\s]*$", RegexOptions.Compiled);
        /// <summary>
        /// Takes an alignment or a number format along with the index, as in "{0,5}" or "{0:0.0}".
        /// </summary>
        private static readonly Regex Placeholder = new(@"\{\d+(?:[,:][^}]*)?\}", RegexOptions.Compiled);
        private readonly HashSet<string> _exact = new(StringComparer.Ordinal);
        private readonly HashSet<string> _data = new(StringComparer.Ordinal);
        /// <summary>
        /// HasWords tells whether any letter is left once the placeholders are removed; Accepts is
        /// stricter with formats that have none.
        /// </summary>
        private readonly List<(Regex Pattern, bool HasWords)> _formats = new();

        /// <summary>
        /// Sorts the catalogue into fixed texts, matched whole, and format texts, turned into
        /// patterns.
        /// </summary>
        public Allowed(LanguageCatalogue language, IEnumerable<string> data)
        {
            foreach (var text in language.Texts.Values)
            {
                if (!Placeholder.IsMatch(text)) { _exact.Add(text); continue; }
                // The text between placeholders is escaped and each placeholder becomes a group,
                // so "Reward in {0} s" matches "Reward in 7 s" and captures "7".
                var pattern = new StringBuilder("^");
                int at = 0;
                foreach (Match m in Placeholder.Matches(text))
                {
                    pattern.Append(Regex.Escape(text[at..m.Index])).Append("(.*)");
                    at = m.Index + m.Length;
                }
                // The tail after the last placeholder is added here; without it and the closing
                // anchor, a text with a foreign ending would pass.
                pattern.Append(Regex.Escape(text[at..])).Append('$');
                bool words = Placeholder.Replace(text, "").Any(char.IsLetter);
                // Singleline lets a filled-in value contain line breaks.
                _formats.Add((new Regex(pattern.ToString(), RegexOptions.Singleline | RegexOptions.CultureInvariant), words));
            }
            _data.UnionWith(data);
            // The language buttons name every language in its own words.
            foreach (var other in TextCatalogue.Languages) _exact.Add(other.Name);
            // A key reads as printed on it ("W", "F9", "Space").
            foreach (var key in Enum.GetValues<KeyCode>()) _data.Add(GameActions.KeyLegend(key));
        }

        // An address is shown as it must be typed.
        private static readonly Regex Address = new(@"^https?://\S+$", RegexOptions.Compiled);

        /// <summary>
        /// Only the look-up in the data set ignores spaces around the text; catalogue texts must
        /// match exactly.
        /// </summary>
        public bool IsData(string text) => NumbersAndSigns.IsMatch(text) || Address.IsMatch(text) || _data.Contains(text.Trim());

        /// <summary>
        /// Tries whole texts and data first, then the formats one by one. A format that fits but
        /// has unknown values in its places does not end the search, since a later one may still
        /// accept the text.
        /// </summary>
        public bool Accepts(string text)
        {
            if (_exact.Contains(text) || IsData(text)) return true;
            foreach (var (pattern, words) in _formats)
            {
                var m = pattern.Match(text);
                if (!m.Success) continue;
                // A format of words takes anything in its places; one of signs alone ("{0}: {1}") only data and texts.
                if (words) return true;
                bool all = true;
                // Group 0 is the whole match, so the values start at 1. For "{0}: {1}" and a text
                // "Dundas: 3", both "Dundas" and "3" must be known, or any foreign text with a
                // colon would pass.
                for (int g = 1; g < m.Groups.Count && all; g++)
                    all = _exact.Contains(m.Groups[g].Value) || IsData(m.Groups[g].Value);
                if (all) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Holds the game and what has been seen so far. Allow must be called before the first Look,
    /// because Check has no texts to compare with until then.
    /// </summary>
    private sealed class Walk
    {
        public readonly TestGame Game;
        public readonly List<(string Screen, int Texts)> Screens = new();
        public readonly List<string> Faults = new();
        private Allowed _allowed;

        public Walk(TestGame game) => Game = game;

        /// <summary>
        /// Call it after the catalogue folder and the data are settled: the permitted texts are
        /// gathered once, here, and not read again.
        /// </summary>
        public void Allow(Language language, IEnumerable<string> data) => _allowed = new Allowed(TextCatalogue.Of(language), data);

        /// <summary>Draws a frame, then checks every text on screen.</summary>
        public void Look(string screen)
        {
            Game.Step();
            int count = 0;
            // A label can sit on an active object and still be switched off itself, so enabled is
            // checked as well.
            foreach (var text in Game.Engine.FindObjectsOfType<Text>(false))
                if (text.enabled && Check(screen, text.transform, text.text)) count++;
            foreach (var text in Game.Engine.FindObjectsOfType<TextMesh>(false))
                if (Check(screen, text.transform, text.text)) count++;
            Screens.Add((screen, count));
        }

        /// <summary>
        /// Returns whether the text counts as checked, not whether it is right: a foreign text is
        /// recorded as a fault and still counted, and only a blank one gives false.
        /// </summary>
        private bool Check(string screen, Transform where, string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return false;
            if (!_allowed.Accepts(text)) Faults.Add($"{screen}: {where.GetPath()} shows \"{text}\"");
            return true;
        }

        /// <summary>Clicks; a click that cannot land says which screens were up.</summary>
        public void Click(string path)
        {
            try { Game.Click(path); }
            catch (InvalidOperationException e)
            {
                // The candidates are the menu's screens, the two advert cards and the level's
                // panels, cut down to the ones active at the moment of the failed click.
                var up = MenuHarness.Screens.Select(MenuHarness.Path).Concat(new[] { "AdsCanvas/Interstitial", "AdsCanvas/RewardedVideo", HudPaths.PausePanel, HudPaths.Complete, HudPaths.Failed })
                    .Where(Game.IsActive);
                throw new Xunit.Sdk.XunitException($"{e.Message} Up: {string.Join(", ", up)}; scene {Game.Engine.SceneIndex}.");
            }
        }

        /// <summary>
        /// Runs a frame first so that an advert that is due can appear, then closes it if it is
        /// there. With no advert it only costs the frame, so it can follow any step that might
        /// bring one.
        /// </summary>
        public void CloseCards()
        {
            Game.Step();
            if (Game.IsActive("AdsCanvas/Interstitial")) Game.Click("AdsCanvas/Interstitial/CloseBtn");
        }

        public void Until(Func<bool> condition, float seconds, string what) => Game.RunUntil(condition, seconds, what);
    }

    /// <summary>Station names of every level file: what the boards, the map and the briefings name.</summary>
    private static IEnumerable<string> StationNames() =>
        Enumerable.Range(LevelCatalogue.FirstLevel, LevelCatalogue.Count).SelectMany(n => LevelFile.Load(n).Data.Stations.Select(s => s.Name));

    /// <summary>
    /// The numbers are saved language settings: 0 is English and 1 is Chinese.
    /// </summary>
    public static TheoryData<int> Languages => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_screen_is_from_the_catalogue_of_the_chosen_language(int languageSet)
    {
        var language = (Language)languageSet;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A slow video load makes the no-video panel reachable: once the cash video is watched,
        // the next is still loading when the play-once offer is taken. It stays under the 30
        // seconds that WalkMenu waits for the first one.
        var walk = new Walk(TestGame.OfGame(o => o.Ads.RewardedVideoLoadSeconds = 20f));
        var menuRoute = CustomRouteTests.GoodRoute();
        try
        {
            var game = walk.Game;
            game.Store.SetInt(Keys.LanguageSet, languageSet);
            game.Store.SetInt(Keys.DefaultLanguage, languageSet);
            string routes = CustomRoutes.FolderIn(game.DataDir);
            Directory.CreateDirectory(routes);
            // Written before the start-up scene is booted, so the routes screen has a route to
            // list.
            File.WriteAllText(Path.Combine(routes, "my-route.json"), menuRoute.ToJsonString());
            // The file name, title and briefing of the player's route are the player's own words,
            // so they are allowed as data in either language.
            walk.Allow(language, StationNames().Concat(new[] { "my-route.json", "Camellia Loop", "Drive from Camellia to Dundas." }));

            WalkMenu(walk);
            WalkLevel(walk);
            WalkRace(walk);
            // Printed before the assertion, so the list of screens is there for a run with faults
            // too.
            Report(language, languageSet, walk, clock);
        }
        finally
        {
            // Done even when a walk throws, because static state left behind would reach the next
            // language's run.
            walk.Game.Dispose();
            MenuHarness.ResetStatics();
        }

        // The same label can be reported again on a screen of the same name, so repeats are
        // dropped.
        Assert.True(walk.Faults.Count == 0, "Texts drawn that are not from the catalogue:\n" + string.Join("\n", walk.Faults.Distinct()));
    }

    private void Report(Language language, int languageSet, Walk walk, System.Diagnostics.Stopwatch clock)
    {
        _output.WriteLine($"{TextCatalogue.Of(language).Name} (LanguageSet {languageSet}): {walk.Screens.Count} screens, " +
            $"{walk.Screens.Sum(s => s.Texts)} texts checked, {walk.Faults.Distinct().Count()} outside the catalogue, in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (screen, texts) in walk.Screens) _output.WriteLine($"  {screen}: {texts} texts");
        foreach (var fault in walk.Faults.Distinct()) _output.WriteLine("  outside the catalogue: " + fault);
    }

    /// <summary>
    /// Goes from the consent dialog to the loading screen of level 1. Screens are looked at before
    /// they are closed, and each is left by its own button, so the next click finds the menu it
    /// expects.
    /// </summary>
    private static void WalkMenu(Walk w)
    {
        var game = w.Game;
        game.Boot(GameScenes.StartupScene);
        w.Look("consent dialog");
        w.Click("Canvas/TermsPanel/YesBtn");
        w.Look("start-up loading");
        w.Until(() => game.Engine.SceneIndex == GameScenes.MenuScene, 5f, "the menu after the consent answer");
        w.Look("menu splash");
        game.RunFor(8.1f); // the splash cover and the buttons' slide
        w.Look("main menu with its banner");

        w.Click(Menu + "MenuPanel/PrivacyButton"); w.Look("privacy dialog"); w.Click(Menu + "MenuPanel/TermsPanel/NoBtn");
        w.Click(Menu + "MenuPanel/SettingsBtn"); w.Look("settings, driving aids on");
        w.Click(Menu + "SettingsPanel/Card/DrivingAidsBtn"); w.Look("settings, driving aids off");
        // Puts the driving aids back on, since the level walk looks at the driving screen with
        // them.
        w.Click(Menu + "SettingsPanel/Card/DrivingAidsBtn");
        w.Click(Menu + "SettingsPanel/Card/ControlsBtn"); w.Look("controls"); w.Click(Menu + "ControlsPanel/BackBtn");
        w.Click(Menu + "SettingsPanel/Card/BackBtn");
        w.Click(Menu + "MenuPanel/AchievementsBtn"); w.Look("achievements"); w.Click(Menu + "AchivementPanel/Card/BackBtn");
        // Makes the rate button's link fail, which is what brings up the panel to be read.
        game.Device.OpenUrlSucceeds = false;
        w.Click(Menu + "MenuPanel/RateBtn"); w.Look("link failed"); w.Click(Menu + "LinkFailedPanel/Card/OkBtn");
        // The advert lies over the quit dialog, so it is closed before the dialog's own button is
        // clicked.
        w.Click(Menu + "MenuPanel/QuitBtn"); w.Look("quit dialog and its advert"); w.CloseCards(); w.Click(Menu + "QuitPanel/Card/NoBtn");
        w.Click(Menu + "MenuPanel/CustomRoutesBtn"); w.Look("MY ROUTES"); w.Click(Menu + "CustomRoutesPanel/BackBtn");

        w.Until(() => Ads.IsRewardedVideoAvailable(RewardedVideoManger.Placement), 30f, "the cash video to load");
        w.Click(Menu + "MenuPanel/CashVideoBtn"); w.Look("house advert: rewarded video");
        w.Click("AdsCanvas/RewardedVideo/CloseBtn");

        // The advert comes between the menu and the garage; it is read first, then closed so that
        // the garage can be looked at and clicked.
        w.Click(Menu + "MenuPanel/PlayBtn"); w.Look("house advert: interstitial"); w.CloseCards(); w.Look("garage");
        w.Click("TrainSelectionArea/GarageCanvas/SelectBtn"); w.Look("passenger levels");
        // The video was used up by the cash video and loads again for a while: the offer finds none.
        w.Click(Menu + "LevelScreens/ChallangeModeLevelsPanel/Levels/Level4Btn"); w.Look("briefing: play-once offer");
        w.Click(Menu + "playLevelOneTimePanel/Card/YesBtn"); w.Look("no-video panel"); w.Click(Menu + "noAdsAvailablePanel/Card/OkBtn");
        w.Click(Menu + "LevelScreens/ChallangeModeLevelsPanel/BackBtn"); w.Look("train-type screen");
        w.Click(Menu + "ModePanel/RaceModeBtn"); w.Look("race levels"); w.Click(Menu + "LevelScreens/RaceModeLevelsPanel/BackBtn");
        w.Click(Menu + "ModePanel/PassengerModeBtn");
        w.Click(Menu + "LevelScreens/ChallangeModeLevelsPanel/Levels/Level1Btn");
        var typer = MenuScriptTyper();
        // A half-typed briefing is no catalogue text and would be reported as a fault, so the look
        // waits until the shown text equals the whole one.
        w.Until(() => typer.msg01 == typer.output, 10f, "the briefing to type itself out");
        w.Look("briefing");
        w.Click(Menu + "InstructionPanel/Card/PlayBtn"); w.CloseCards(); w.Look("loading");
    }

    /// <summary>
    /// Reads the current menu's instance at each call. The menu is loaded anew after a level, so a
    /// typer kept from before would belong to the old scene.
    /// </summary>
    private static Velmora.Game.Frontend.TypeWritter MenuScriptTyper() => Velmora.Game.Frontend.MenuScript._instance.InstructionTyper;

    /// <summary>
    /// Plays level 1 twice: once to the end for the stop and the complete panel, and once past a
    /// stop for the failed panel, where WalkRace picks up.
    /// </summary>
    private static void WalkLevel(Walk w)
    {
        var game = w.Game;
        w.Until(() => game.Engine.SceneIndex == LevelCatalogue.SceneOf(1), 10f, "level 1 to load");
        w.Look("level loading");
        game.RunFor(1.2f); w.CloseCards(); w.Look("level intro");
        w.Click(HudPaths.Skip); w.Look("first station");
        w.Click(HudPaths.CloseDoors); w.Look("driving, with the driving aids");
        w.Click(HudPaths.PauseButton); w.Look("pause panel"); w.CloseCards(); w.Click(HudPaths.Resume);
        w.Click(HudPaths.DrivingControls + "/" + RouteMapBuilder.MapButtonName); w.Look("route map");
        w.Click(RouteMapBuilder.CanvasName + "/OrignalMapBtn"); w.Look("route map, plain view");
        // Switches back from the plain view before closing, so the map is left as it was opened.
        w.Click(RouteMapBuilder.CanvasName + "/RouteMapBtn");
        w.Click(RouteMapBuilder.CanvasName + "/CloseBtn");

        // Looked up only now, because the object belongs to the level scene and must be the one of
        // the level being played.
        var rules = EngineObject.FindObjectOfType<TrainCollisionScript>();
        var pilot = Autopilot.Attach(game.Engine);
        w.Until(() => rules.TrainStopBoolMulti, AutopilotSession.DefaultTimeLimit, "the intermediate stop: " + pilot.Doing);
        w.Look("station stop");
        // The wait ends on any outcome. Had the level been lost, the click on the complete panel's
        // restart button further down would fail and name the panels that were up.
        w.Until(() => pilot.Outcome != AutopilotOutcome.Running, AutopilotSession.DefaultTimeLimit, "the end of level 1: " + pilot.Doing);
        w.Look("complete panel");
        w.CloseCards();

        // Again, past the first stop without stopping: the level is lost there.
        var first = GameMaster._instance;
        w.Click(HudPaths.CompleteRestart);
        w.Until(() => GameMaster._instance != null && GameMaster._instance != first, 10f, "level 1 again");
        game.RunFor(1.2f); w.CloseCards(); // the advert shown while the level loaded
        var again = Autopilot.Attach(game.Engine);
        // A new pilot is attached to the restarted level and told to run through the stops, which
        // loses the level.
        again.IgnoreStops = true;
        w.Until(() => game.IsActive(HudPaths.Failed), AutopilotSession.DefaultTimeLimit, "the failed panel of level 1");
        w.Look("failed panel");
        w.CloseCards();
    }

    private static void WalkRace(Walk w)
    {
        var game = w.Game;
        w.Click(HudPaths.FailedMenu);
        w.Until(() => game.Engine.SceneIndex == GameScenes.MenuScene, 10f, "the menu after the failed level");
        game.RunFor(8.1f);
        w.Look("menu after a level");
        w.CloseCards();
        // The menu may come back on the passenger level list or on its main panel. Only from the
        // main panel does the way lead through the garage again; both paths end on that list.
        if (!game.IsActive(Menu + "LevelScreens/ChallangeModeLevelsPanel"))
        {
            w.Click(Menu + "MenuPanel/PlayBtn"); w.CloseCards();
            w.Click("TrainSelectionArea/GarageCanvas/SelectBtn");
        }
        w.Click(Menu + "LevelScreens/ChallangeModeLevelsPanel/BackBtn");
        w.Click(Menu + "ModePanel/RaceModeBtn");
        // The button's number has to be that of LevelCatalogue.FirstRaceLevel, whose scene the
        // wait below expects.
        w.Click(Menu + "LevelScreens/RaceModeLevelsPanel/Levels/Level16Btn");
        var typer = MenuScriptTyper();
        w.Until(() => typer.msg01 == typer.output, 10f, "the race briefing to type itself out");
        w.Look("race briefing");
        w.Click(Menu + "InstructionPanel/Card/PlayBtn"); w.CloseCards();
        w.Until(() => game.Engine.SceneIndex == LevelCatalogue.SceneOf(LevelCatalogue.FirstRaceLevel), 10f, "the first race level");
        w.CloseCards();
        var pilot = Autopilot.Attach(game.Engine);
        // The rank label stays empty until the first checkpoint, so text in it is the sign that
        // there is a rank to read.
        w.Until(() => !string.IsNullOrEmpty(game.TextOf(GameMaster.RankShowPath)), AutopilotSession.DefaultTimeLimit, "the first checkpoint: " + pilot.Doing);
        w.Look("race, with its rank");
        // Back to the menu, the way a player ends a session.
        w.Click(HudPaths.PauseButton); w.CloseCards(); w.Click(HudPaths.PauseMenu);
        // Waiting for the menu proves that the way out of a race works and lets the scene change
        // finish before the game is disposed.
        w.Until(() => game.Engine.SceneIndex == GameScenes.MenuScene, 10f, "the menu after the race");
    }
}
