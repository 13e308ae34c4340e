/*
 * Tests the text catalogues in two ways. The first tests read the shipped files and compare keys
 * and placeholders between languages, then scan the game's source for keys and look each one up.
 * The later tests fill a temporary folder with good, broken or extra files, point the static
 * TextCatalogue.Folder at it and boot the start-up scene to see what is shown and logged. Because
 * that folder is shared state, Dispose puts the shipped one back after each test.
 */
using System.Text.RegularExpressions;
using Velmora.Game;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Tests.Desktop;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>
/// The text catalogues as shipped (every language has every key, every key the code names exists,
/// placeholders agree) and as a player's copy may be (a broken or missing file, a third language).
/// </summary>
public class TextCatalogueTests : IDisposable
{
    /// <summary>
    /// Read once when the class is initialised, before a test here can change Folder, so it keeps
    /// the real location for Dispose and CopyShipped.
    /// </summary>
    private static readonly string Shipped = TextCatalogue.Folder;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _fixture = Directory.CreateTempSubdirectory("velmora-text-").FullName;

    public void Dispose()
    {
        // Restored before the fixture is deleted, so that Folder is not left naming a directory
        // that is gone.
        TextCatalogue.Folder = Shipped;
        Directory.Delete(_fixture, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Each key one language has and another lacks, named with the file that lacks it.</summary>
    public static List<string> KeyFaults(IReadOnlyList<LanguageCatalogue> languages)
    {
        // Single throws if English is absent or there twice, so callers must pass a list with
        // exactly one English catalogue.
        var english = languages.Single(l => l.Code == TextCatalogue.EnglishCode);
        var faults = new List<string>();
        // Other languages are compared with English in both directions, not with one another. If
        // en has a and b and zh has b and c, the faults are that zh.json lacks a and en.json lacks
        // c.
        foreach (var other in languages.Where(l => l != english))
        {
            foreach (var key in english.Keys.Where(k => !other.Contains(k)).Order(StringComparer.Ordinal))
                faults.Add($"{Path.GetFileName(other.File)} lacks \"{key}\"");
            foreach (var key in other.Keys.Where(k => !english.Contains(k)).Order(StringComparer.Ordinal))
                faults.Add($"{Path.GetFileName(english.File)} lacks \"{key}\" ({Path.GetFileName(other.File)} has it)");
        }
        return faults;
    }

    [Fact]
    public void Both_shipped_languages_have_exactly_the_same_keys()
    {
        var languages = TextCatalogue.Languages;
        Assert.Equal(new[] { "en", "zh" }, languages.Select(l => l.Code));
        // The index is the number a player's saved language setting holds, so changing one would
        // switch saved games to another language.
        Assert.Equal(new[] { 0, 1 }, languages.Select(l => l.Index));
        var faults = KeyFaults(languages);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Only the number is captured, so "{0}" and "{0:0.0}" count as the same placeholder.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d+)[^}]*\}", RegexOptions.Compiled);

    /// <summary>
    /// Repeats are dropped and the numbers sorted, because a translation may reorder or repeat
    /// them: "{1} of {0}, {1}" gives "0,1".
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", Placeholder.Matches(text).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal));

    [Fact]
    public void Every_text_has_the_same_placeholders_in_every_language()
    {
        var english = TextCatalogue.Of(Language.English);
        var faults = new List<string>();
        // Keys missing from the other language are passed over here; the key test reports those.
        foreach (var other in TextCatalogue.Languages.Where(l => l != english))
            foreach (var (key, text) in english.Texts)
                if (other.Texts.TryGetValue(key, out var translated) && Placeholders(text) != Placeholders(translated))
                    faults.Add($"{Path.GetFileName(other.File)} \"{key}\": \"{translated}\" against \"{text}\"");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The areas the catalogues are split into; a literal shaped like a key of one of them is a key.
    private static readonly string[] Areas =
        { "menu", "settings", "controls", "garage", "routes", "hud", "aids", "map", "ads", "consent", "train", "level", "startup", "cabin", "world", "stop" };

    /// <summary>
    /// At least one dot is needed and capitals are refused: "consent.line.1" fits, while "consent"
    /// and "Consent.line" do not.
    /// </summary>
    private static readonly Regex KeyShape = new(@"^[a-z][a-z0-9]*(\.[a-z0-9]+)+$", RegexOptions.Compiled);
    // The first argument of a look-up is a key whatever its shape.
    private static readonly Regex LookUp = new(@"\b(?:TextCatalogue\.(?:Get|Format|Has)|SetKey)\(\s*""([^""]*)""", RegexOptions.Compiled);

    /// <summary>Every key named by a literal in the game's code, with the file that names it.</summary>
    public static IEnumerable<(string File, string Key)> KeysInCode()
    {
        var english = TextCatalogue.Of(Language.English);
        // The fixed list still catches a key whose whole area has vanished from the catalogue, and
        // the English keys add areas the list does not name.
        var areas = new HashSet<string>(Areas.Concat(english.Keys.Select(k => k.Split('.')[0])), StringComparer.Ordinal);
        string root = ProgramRunner.RepoRoot;
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, path);
            // Sources under the build folders are not the game's own, so keys in them are not
            // counted.
            if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
            string source = File.ReadAllText(path);
            // The level files' readers name fields the same way ("train.start"): data, not texts.
            bool levelData = rel.Contains("/world/level/", StringComparison.Ordinal);
            // Level data is exempt only from the matching by shape; the look-ups in those sources
            // are still read below.
            foreach (var literal in CSharpLiterals.Read(source))
                if (!levelData && KeyShape.IsMatch(literal) && areas.Contains(literal.Split('.')[0])) yield return (rel, literal);
            foreach (Match m in LookUp.Matches(source)) yield return (rel, m.Groups[1].Value);
        }
    }

    [Fact]
    public void Every_key_the_code_names_is_in_the_catalogues()
    {
        // A literal passed to a look-up is found by both passes, hence Distinct. The known keys
        // asserted next keep a scan that finds nothing from passing.
        var found = KeysInCode().Distinct().ToList();
        // The scan sees the keys of the look-ups, of bound labels and of key tables alike.
        Assert.Contains(("src/Velmora.Game/services/ConsentPanel.cs", "consent.accept"), found);
        Assert.Contains(("src/Velmora.Game/services/ConsentPanel.cs", "consent.line.1"), found);
        Assert.Contains(("src/Velmora.Game/train/RaceRankShow.cs", "hud.rank.first"), found);

        // Keys held by the train and level tables are read from the objects themselves. A level
        // with no play-once briefing falls back to its ordinary key, which is then merely checked
        // twice.
        var named = found.Concat(TrainLooks.All.SelectMany(t => new[] { ("TrainLooks", t.NameKey), ("TrainLooks", t.AboutKey) }))
            .Concat(LevelCatalogue.All.SelectMany(l => new[] { ("LevelCatalogue", l.BriefingKey), ("LevelCatalogue", l.PlayOnceBriefingKey ?? l.BriefingKey) }));
        var missing = named.Where(k => !TextCatalogue.Has(k.Item2)).Select(k => $"{k.Item1}: \"{k.Item2}\" is in no catalogue").ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    // ------------------------------------------------------------ a player's copy of the files

    private void CopyShipped(params string[] codes)
    {
        // The source is Shipped and not Folder, so the copy works whichever folder is in use.
        // File.Copy refuses to overwrite, so a code may be copied only once per test.
        foreach (var code in codes) File.Copy(Path.Combine(Shipped, code + ".json"), Path.Combine(_fixture, code + ".json"));
    }

    /// <summary>
    /// The missing file is the one case that is logged without being an error; the rest cover
    /// cut-off JSON, a wrong root, missing header entries, a text that is not a string and an index
    /// that is not a number.
    /// </summary>
    public static TheoryData<string, string, string, bool> BadFiles => new()
    {
        // file, its contents (null: no file), what the log says, whether it is an error
        { "zh.json", null, "No text catalogue in", false },
        { "zh.json", "{ \"@language\": \"中文\", \"@index\": \"1\", ", "zh.json: text catalogue refused", true },
        { "zh.json", "[ \"not\", \"an object\" ]", "zh.json: text catalogue refused: the file is not a JSON object", true },
        { "zh.json", "{ \"@language\": \"中文\" }", "zh.json: text catalogue refused: \"@language\" and \"@index\" are needed", true },
        { "zh.json", "{ \"@language\": \"中文\", \"@index\": \"1\", \"startup.tagline\": 5 }", "\"startup.tagline\": a text must be a string", true },
        { "zh.json", "{ \"@language\": \"中文\", \"@index\": \"one\" }", "\"@index\": not a whole number", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_or_missing_catalogue_is_reported_and_the_game_starts_in_English(string file, string contents, string logged, bool error)
    {
        CopyShipped("en");
        if (contents != null) File.WriteAllText(Path.Combine(_fixture, file), contents);
        using var game = TestGame.OfGame();
        if (error) game.ExpectError(logged);
        // The saved choice is the language whose catalogue is bad, so the English texts asserted
        // below can only come from the fallback.
        game.Store.SetInt(Keys.LanguageSet, 1);
        TextCatalogue.Folder = _fixture;

        game.Boot(GameScenes.StartupScene);
        game.Step(3);

        Assert.Equal("Twenty routes. One timetable.", game.TextOf("Canvas/Background/Tagline"));
        Assert.Equal("Your privacy", game.TextOf("Canvas/TermsPanel/Card/Heading"));
        // Several labels are filled over several frames, yet the problem must be logged exactly
        // once.
        Assert.Equal(1, game.Log.Captured.Count(e => e.Message.Contains(logged, StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_an_English_catalogue_the_game_still_starts_and_says_so()
    {
        CopyShipped("zh");
        File.WriteAllText(Path.Combine(_fixture, "en.json"), "{ oops");
        using var game = TestGame.OfGame();
        // Two errors are expected: one for the refused file and one for English being absent as a
        // result.
        game.ExpectError("en.json: text catalogue refused");
        game.ExpectError("the English text catalogue is missing");
        TextCatalogue.Folder = _fixture;

        game.Boot(GameScenes.StartupScene);
        game.Step(3);

        // English texts are gone, so English shows the keys; Chinese is whole.
        Assert.Equal("startup.tagline", game.TextOf("Canvas/Background/Tagline"));
        Assert.Equal("二十条线路，一张时刻表。", TextCatalogue.Get("startup.tagline", Language.Chinese));
    }

    [Fact]
    public void A_third_language_is_a_third_file_chosen_by_its_index()
    {
        CopyShipped("en", "zh");
        // Must be read while Folder still names the shipped files, because the helper reads
        // whichever catalogues are current.
        var english = LanguageCatalogue_Texts("en");
        // A French file that forgot one text: it is still picked up, and the key check names what it lacks.
        var french = new Dictionary<string, string> { ["@language"] = "Français", ["@index"] = "2" };
        // The prefix tells a French text from an English fallback, and the one key left out
        // exercises that fallback.
        foreach (var (key, text) in english.Where(p => p.Key != "consent.decline")) french[key] = "FR " + text;
        File.WriteAllText(Path.Combine(_fixture, "fr.json"), System.Text.Json.JsonSerializer.Serialize(french));
        using var game = TestGame.OfGame();
        TextCatalogue.Folder = _fixture;

        Assert.Equal(new[] { ("en", 0), ("zh", 1), ("fr", 2) }, TextCatalogue.Languages.Select(l => (l.Code, l.Index)));
        Assert.Equal("Français", TextCatalogue.Languages[2].Name);
        Assert.Equal(new[] { "fr.json lacks \"consent.decline\"" }, KeyFaults(TextCatalogue.Languages));

        game.Store.SetInt(Keys.LanguageSet, 2);
        game.Boot(GameScenes.StartupScene);
        game.Step();
        Assert.Equal((Language)2, Prefs.Language);
        Assert.Equal("FR Twenty routes. One timetable.", game.TextOf("Canvas/Background/Tagline"));
        Assert.Equal("FR Accept", game.TextOf("Canvas/TermsPanel/YesBtn/Text"));
        // The missing text shows in English, and the log says which file lacks which key.
        Assert.Equal("Decline", game.TextOf("Canvas/TermsPanel/NoBtn/Text"));
        Assert.Contains(game.Warnings, w => w == "fr.json: no text for \"consent.decline\"");
    }

    [Fact]
    public void A_format_text_whose_placeholders_do_not_fit_is_reported_and_the_English_one_is_used()
    {
        CopyShipped("en");
        var chinese = LanguageCatalogue_Texts("zh");
        // The brace is opened and never closed, so the text cannot be used as a format string.
        chinese["ads.video.countdown"] = "{0 秒后获得奖励";
        // A file without both header entries is refused outright, so they are written along with
        // the texts.
        chinese["@language"] = "中文";
        chinese["@index"] = "1";
        File.WriteAllText(Path.Combine(_fixture, "zh.json"), System.Text.Json.JsonSerializer.Serialize(chinese));
        using var game = TestGame.OfGame();
        TextCatalogue.Folder = _fixture;

        Assert.Equal("Reward in 7 s", TextCatalogue.Format("ads.video.countdown", Language.Chinese, 7));
        // A second call with another number shows that the fallback lasts, while the warning below
        // must still appear only once.
        Assert.Equal("Reward in 8 s", TextCatalogue.Format("ads.video.countdown", Language.Chinese, 8));
        Assert.Single(game.Warnings, w => w.StartsWith("zh.json: \"ads.video.countdown\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives a fresh dictionary that a test can alter without touching the loaded catalogue; throws
    /// if the language is not loaded.
    /// </summary>
    private static Dictionary<string, string> LanguageCatalogue_Texts(string code) =>
        TextCatalogue.Languages.Single(l => l.Code == code).Texts.ToDictionary(p => p.Key, p => p.Value);
}
