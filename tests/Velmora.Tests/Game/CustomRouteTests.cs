/*
 * Tests routes the player supplies, from reading the file to listing, playing, scoring and
 * checking it on the command line. Most tests start from GoodRoute, a valid route made from level
 * 1, and With changes one thing in it so that a refusal can be traced to that change. Files are
 * written to a temporary folder per test, and Dispose clears both the folder and the static
 * CustomRoutes.Playing. The second class holds the format page and its schema against the loader's
 * own field lists and limits, so a change to the loader must be carried into both documents.
 */
using System.Text.Json.Nodes;
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.World;
using Velmora.Tests.Desktop;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>Routes of the player's own: hostile files refused, good ones listed and played, their
/// results kept apart from the game's own keys.</summary>
public class CustomRouteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and may reuse file
    /// names.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-custom-").FullName;

    public void Dispose()
    {
        // Playing is static, so a route started by one test would otherwise still be set in the
        // next.
        CustomRoutes.Playing = null;
        // A file still in use may block the deletion; that leaves a folder behind but does not
        // fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Level 1's file as a route of one's own: no level number, a title and a briefing.</summary>
    public static JsonObject GoodRoute()
    {
        // Parsed afresh on each call, so a caller may change its copy without touching another's.
        var route = JsonNode.Parse(File.ReadAllText(LevelFile.PathOf(1)))!.AsObject();
        route.Remove("level");
        route["title"] = "Camellia Loop";
        route["briefing"] = "Drive from Camellia to Dundas.";
        return route;
    }

    /// <summary>
    /// Overwrites a file of the same name and makes the folder if needed, since the game's own
    /// levels folder may not exist yet.
    /// </summary>
    private string Write(string name, string text, string folder = null)
    {
        folder ??= _dir;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string With(Action<JsonObject> change)
    {
        var route = GoodRoute();
        change(route);
        return route.ToJsonString();
    }

    /// <summary>
    /// The brackets sit inside an object, which adds a level: Nested(2) gives {"race": [[]]}, three
    /// deep, and Nested(40) is 41 deep.
    /// </summary>
    private static string Nested(int depth) => "{\"race\": " + new string('[', depth) + new string(']', depth) + "}";

    // A station with only the fields every station needs, so thousands of them stay under the size limit.
    private static JsonNode Bare(JsonNode station)
    {
        // A JsonNode can have only one parent, so each of the 2000 stations must be its own clone.
        // Removing fields from the clone also leaves the station it came from whole.
        var copy = station.DeepClone().AsObject();
        foreach (string optional in new[] { "waiting", "alighting", "idle", "vehicles", "length" }) copy.Remove(optional);
        return copy;
    }

    /// <summary>
    /// Each row holds a label, the file's text and a part of the expected message. NaN and 1e400
    /// are put in by replacing text after serialising, since the JSON writer cannot produce them
    /// from numbers; the search for "start":1 relies on ToJsonString adding no spaces. The title in
    /// the "too large" row alone fills the size limit, so the characters around it push the file
    /// over. The zone row has a valid tag and an end after its start, leaving only its position at
    /// fault.
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles => new()
    {
        { "not JSON", "train: yes please", "not valid JSON" },
        { "too large", "{\"title\": \"" + new string('x', LevelFile.MaxFileBytes) + "\"}", "256 KB at most" },
        { "deeply nested", Nested(40), $"nest deeper than {LevelFile.MaxDepth} levels" },
        { "NaN", With(r => r["train"]!["start"] = 1).Replace("\"start\":1", "\"start\":NaN"), "not valid JSON" },
        { "NaN as text", With(r => r["train"]!["start"] = "NaN"), "train.start: must be a number, not a text" },
        { "infinity", With(r => r["train"]!["start"] = 1).Replace("\"start\":1", "\"start\":1e400"), "train.start: 1e400 is not a finite number" },
        { "huge length", With(r => r["stations"]![2]!["at"] = 1e12), "stations[2].at: 1000000000000 is outside 0 to 100000" },
        { "negative length", With(r => r["stations"]![0]!["length"] = -110), "stations[0].length: -110 is outside" },
        { "a route of one point", With(r => r["route"]!["points"] = JsonNode.Parse("[[0, 0]]")), "route.points: needs at least 2 points" },
        { "thousands of stations", With(r => { var a = new JsonArray(); for (int i = 0; i < 2000; i++) a.Add(Bare(r["stations"]![0]!)); r["stations"] = a; }), "stations: has 2000 items; at most 3" },
        { "a zone past the route's end", With(r => r["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "ReduceSpeed", "from": 90000, "to": 90100 }"""))), "beyond the end of line \"main\"" },
        { "unknown tag", With(r => r["zones"]![0]!["tag"] = "Teleport"), "\"Teleport\" is not one of" },
        { "unknown field", With(r => r["include"] = "other.json"), "include: is not a known field here" },
        { "path-like station name", With(r => r["stations"]![0]!["name"] = "../../etc/passwd"), "stations[0].name: \"../../etc/passwd\" looks like a file path" },
        { "path-like title", With(r => r["title"] = "C:\\levels\\save.json"), "title: \"C:\\levels\\save.json\" looks like a file path" },
        { "control character", With(r => r["briefing"] = "line\u0007bell"), "briefing: holds a control character" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_refused_with_its_reason(string kind, string text, string message)
    {
        var route = CustomRoutes.Read(Write("hostile.json", text));
        Assert.False(route.IsPlayable, kind);
        // One matching fault is enough, as a file may earn several. The label is not matched; it
        // only names the row when the file is wrongly accepted.
        Assert.Contains(route.Faults, f => f.ToString().Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Faults_carry_the_line_of_their_field()
    {
        // The route stands on the third line of this text, which is where the expected 3 comes
        // from. Adding or joining lines here changes it.
        string text = "{\n  \"title\": \"x\",\n  \"route\": { \"points\": [[0, 0]] },\n  \"train\": { \"start\": 150 }\n}\n";
        var faults = CustomRoutes.Read(Write("lines.json", text)).Faults;
        var onePoint = Assert.Single(faults, f => f.Field == "route.points");
        Assert.Equal(3, onePoint.Line);
        Assert.Equal("lines.json:3: route.points: needs at least 2 points", onePoint.WithLine());
        // A missing field points at the object it belongs in: here the file itself.
        Assert.Contains(faults, f => f.Field == "stations" && f.Fault == "is missing");
    }

    [Fact]
    public void A_route_of_ones_own_is_played_by_the_autopilot_and_kept_apart_from_the_games_keys()
    {
        var route = CustomRoutes.Read(Write("loop.json", GoodRoute().ToJsonString()));
        Assert.True(route.IsPlayable, route.Refusal);
        using var game = TestGame.OfGame(o => { o.LevelFile = route; o.NoAds = true; });
        // An amount other than zero, so that cash added, reset or overwritten by the run would
        // show in the check at the end.
        game.Store.SetInt(Keys.HighScoreDB, 40);
        game.Boot(GameBoot.FirstScene(new GameOptions { LevelFile = route }));
        Assert.Equal(GameScenes.CustomRouteScene, game.Engine.SceneIndex);
        var pilot = Autopilot.Attach(game.Engine);
        var session = AutopilotSession.ForCustomRoute(game.Engine, pilot, route, 600f);
        // The host has no limit of its own here, so it is the session that must end the run.
        game.Host.Run(RunLimits.None, session);

        Assert.True(session.Result.Completed, session.Result.Line);
        Assert.StartsWith("level loop.json: complete in ", session.Result.Line);
        // Results are kept under the file's name without its extension: "loop.json" becomes
        // "loop".
        Assert.True(CustomResults.BestSeconds("loop") > 60f);
        Assert.True(CustomResults.BestScore("loop") > 0);
        // No cash, no unlock, no completion, no highlighted level button.
        Assert.Equal(40, game.Store.GetInt(Keys.HighScoreDB));
        var keys = game.Store.Snapshot().Keys;
        Assert.DoesNotContain(keys, k => k.StartsWith("UnlockedLevel", StringComparison.Ordinal) || k.StartsWith("CompletedLevel", StringComparison.Ordinal));
        Assert.DoesNotContain(Keys.CurrentUnlockLevel, keys);
        // Catches a result written outside the prefix, where it could mix with the game's own
        // keys.
        Assert.All(keys.Where(k => k.Contains("loop", StringComparison.Ordinal)), k => Assert.StartsWith(CustomResults.Prefix, k));
    }

    /// <summary>
    /// Columns are the best time before, the new time, whether it is kept and the best afterwards.
    /// Zero before means no record, so 300 seconds is kept. An equal time does not replace the
    /// best, and neither does NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, true, 300f)]
    [InlineData(300f, 200f, true, 200f)]
    [InlineData(200f, 250f, false, 200f)]
    [InlineData(200f, 200f, false, 200f)]
    [InlineData(200f, float.NaN, false, 200f)]
    public void Only_a_faster_run_replaces_the_best(float bestBefore, float seconds, bool kept, float bestAfter)
    {
        using var game = new TestGame();
        // Times are stored as whole tenths of a second, so 300 seconds is written as 3000. The
        // result is therefore compared to one decimal.
        if (bestBefore > 0f) game.Store.SetInt(CustomResults.BestTimeKey("r"), (int)(bestBefore * 10f));
        Assert.Equal(kept, CustomResults.Record("r", 2.4f, seconds));
        Assert.Equal(bestAfter, CustomResults.BestSeconds("r"), 1);
    }

    [Fact]
    public void The_screen_lists_good_and_refused_files_and_plays_a_good_one_without_touching_the_store_before()
    {
        using var game = TestGame.OfGame(o => o.NoAds = true);
        string levels = CustomRoutes.FolderIn(game.DataDir);
        // The names fix the rows: a-broken is Route0, b-loop Route1 and c-named Route2. The text
        // file must get no row, which is why Route3 is expected to be inactive.
        Write("a-broken.json", "{ \"route\": ", levels);
        Write("b-loop.json", GoodRoute().ToJsonString(), levels);
        Write("c-named.json", With(r => r["stations"]![1]!["name"] = "..\\up"), levels);
        Write("notes.txt", "not a level", levels);
        // 2034 tenths are 203.4 seconds, shown below as 3:23.4. The score is stored as it is
        // shown.
        game.Store.SetInt(CustomResults.BestTimeKey("b-loop"), 2034);
        game.Store.SetInt(CustomResults.BestScoreKey("b-loop"), 412);

        game.Boot(GameScenes.MenuScene);
        game.RunFor(8f);
        // Taken after the start-up has settled and just before the list opens, so a difference
        // later can only come from opening or showing the list.
        var before = game.Store.Snapshot();
        game.Click("MenuCanvas/MenuPanel/CustomRoutesBtn");
        const string list = "MenuCanvas/" + MenuScreens.CustomRoutesPanelName;
        Assert.Equal("a-broken.json", game.TextOf(list + "/Route0/Title"));
        Assert.StartsWith("REFUSED: line 1", game.TextOf(list + "/Route0/Details"));
        Assert.False(game.IsActive(list + "/Route0/PlayBtn"));
        Assert.Equal("Camellia Loop: Drive from Camellia to Dundas.", game.TextOf(list + "/Route1/Title"));
        Assert.Equal("b-loop.json   6.0 km   3 stations   best 3:23.4   score 412", game.TextOf(list + "/Route1/Details"));
        Assert.Contains("looks like a file path", game.TextOf(list + "/Route2/Details"));
        Assert.False(game.IsActive(list + "/Route3"));
        // Has to stand before the click on play, because only listing the routes is promised to
        // leave the store alone.
        Assert.Equal(before, game.Store.Snapshot());

        game.Click(list + "/Route1/PlayBtn");
        game.Step(2);
        Assert.Equal(GameScenes.CustomRouteScene, game.Engine.SceneIndex);
        Assert.Equal("b-loop.json", CustomRoutes.Playing.FileName);
    }

    [Fact]
    public void The_command_line_checks_one_file_and_refuses_a_bad_level_file_without_a_store()
    {
        string bad = Write("bad.json", "{\n  \"title\": \"x\",\n  \"route\": { \"points\": [[0, 0]] }\n}\n");
        // Runs the program itself, so exit codes and output streams are covered too. A check ends
        // with 1 for a refused file and 0 for a good one, and reports on standard output; starting
        // play with a refused file ends with 2 and reports on standard error.
        var check = ProgramRunner.Run(new[] { "--check-level", bad }, _dir);
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("bad.json:3: route.points: needs at least 2 points", check.Stdout);
        Assert.Contains("bad.json: refused, ", check.Stdout);

        // A data folder of its own, so that a store.json found there could only have come from
        // this run.
        string data = Path.Combine(_dir, "data");
        var play = ProgramRunner.Run(new[] { "--level-file", bad, "--headless", "--autoplay", "--data-dir", data }, _dir);
        Assert.Equal(2, play.ExitCode);
        Assert.Contains("--level-file: '" + bad + "' is refused:", play.Stderr);
        Assert.False(File.Exists(Path.Combine(data, "store.json")));

        string good = Write("good.json", GoodRoute().ToJsonString());
        var ok = ProgramRunner.Run(new[] { "--check-level", good }, _dir);
        Assert.Equal(0, ok.ExitCode);
        // The whole output is compared, so a good file must give this one line and nothing more.
        Assert.Equal("good.json: good (6.0 km, 3 stations)", ok.Stdout.Trim());
    }
}

/// <summary>The page for route makers and its schema say what the loader reads.</summary>
public class LevelFormatDocumentTests
{
    private static string Doc => File.ReadAllText(Path.Combine(ProgramRunner.RepoRoot, "docs", "level-format.md"));

    private static System.Text.Json.JsonElement Schema =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ProgramRunner.RepoRoot, "docs", "level-format.schema.json"))).RootElement;

    [Fact]
    public void The_worked_example_passes_the_check()
    {
        // The lazy match ends at the first closing fence, so only the first json block on the page
        // is checked. Singleline lets the dot run across line breaks.
        var match = System.Text.RegularExpressions.Regex.Match(Doc, "```json\n(.*?)```", System.Text.RegularExpressions.RegexOptions.Singleline);
        Assert.True(match.Success, "the page has no ```json example");
        string dir = Directory.CreateTempSubdirectory("velmora-doc-").FullName;
        string file = Path.Combine(dir, "example.json");
        File.WriteAllText(file, match.Groups[1].Value);
        var output = new StringWriter();
        // Check writes its findings to the writer, and they become the failure message, so a
        // broken example explains itself.
        Assert.True(CustomRoutes.Check(file, output) == 0, output.ToString());
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_field_the_loader_knows_is_in_the_page_and_the_schema_and_no_other()
    {
        // The property reads and parses the file on each use, so the result is kept for the loop.
        var schema = Schema;
        foreach (var (section, fields) in LevelFile.KnownFields)
        {
            // The section with the empty name is the file's top level, described at the schema's
            // root; the others are found by name under $defs.
            var described = section.Length == 0 ? schema : schema.GetProperty("$defs").GetProperty(section);
            var properties = described.GetProperty("properties").EnumerateObject().Select(p => p.Name).ToHashSet();
            // Fails in both directions, for a field missing from the schema and for one the loader
            // does not know. Order does not matter.
            Assert.True(properties.SetEquals(fields), $"schema of \"{section}\": {string.Join(", ", properties)} against the loader's {string.Join(", ", fields)}");
            // The schema must refuse unknown fields as the loader does, or an editor using it
            // would accept a file the game turns away.
            Assert.False(described.GetProperty("additionalProperties").GetBoolean());
            foreach (var field in fields) Assert.Contains("`" + field + "`", Doc);
        }
        var tags = schema.GetProperty("$defs").GetProperty("zones").GetProperty("properties").GetProperty("tag").GetProperty("enum")
            .EnumerateArray().Select(t => t.GetString()).ToArray();
        // Unlike the fields, the tags are compared in order, so the schema's list must follow the
        // loader's.
        Assert.Equal(LevelFile.ZoneTags, tags);
        foreach (var tag in LevelFile.ZoneTags) Assert.Contains("`" + tag + "`", Doc);
    }

    [Fact]
    public void The_limits_the_page_states_are_the_loaders()
    {
        // The expected rows are built from the loader's constants, so changing a limit fails here
        // until the page follows. Spacing and wording must match exactly; only the stations row is
        // left open after "at most", so the page may add to it.
        Assert.Contains($"| File size | {LevelFile.MaxFileBytes / 1024} KB at most |", Doc);
        Assert.Contains($"| Nesting of objects and lists | {LevelFile.MaxDepth} levels at most |", Doc);
        Assert.Contains($"| Stations | {LevelFile.MaxStations} at most", Doc);
        Assert.Contains($"| Zones | {LevelFile.MaxZones} at most |", Doc);
    }
}
