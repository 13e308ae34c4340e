/*
 * Tests the route editor's model without its screen. Edits go through RouteDocument.Do, mostly as
 * calls to RouteLayout, and RouteCheck then judges the resulting data, while LevelFileWriter and
 * RouteFiles carry it to text and disk and back. Two routes count as the same when their written
 * text matches or when AssertSameData finds no differing field. The tests work in a temporary
 * folder of their own, removed in Dispose, so they can assert exactly which files exist.
 */
using System.Collections;
using System.Reflection;
using Velmora.Game.Editor;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>The route editor's document, its layout rules, the level-file writer and saving.</summary>
public class RouteEditorModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees files written by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-editor-").FullName;
    /// <summary>
    /// Provides the settings store, through which the language is switched for the fault texts.
    /// </summary>
    private readonly TestGame _game = new();

    /// <summary>
    /// The constructor does not create this folder. Tests that put files there first create it
    /// themselves; the others rely on RouteFiles.Save to make it.
    /// </summary>
    private string Levels => Path.Combine(_dir, CustomRoutes.FolderName);

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still held open, must not
        // turn a passed test into a failed one.
        _game.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Every public and private field of two level data trees, compared exactly (floats bit for bit).</summary>
    internal static void AssertSameData(object expected, object actual, string path = "data")
    {
        // Two nulls match and a single null fails with its path. This comes first because GetType
        // below needs both objects.
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.True(type == actual.GetType(), $"{path}: {type} vs {actual.GetType()}");
        // Leaf values are compared with Equals and no tolerance, so a float that loses a digit in
        // the text is caught.
        if (type.IsPrimitive || type.IsEnum || expected is string)
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} vs {actual}");
            return;
        }
        // Lists and arrays are compared item by item. Left to the reflection below, a List would
        // be compared by its private fields, such as its spare capacity, which can differ between
        // equal lists.
        if (expected is IList a)
        {
            var b = (IList)actual;
            Assert.True(a.Count == b.Count, $"{path}: {a.Count} items vs {b.Count}");
            for (int k = 0; k < a.Count; k++) AssertSameData(a[k], b[k], $"{path}[{k}]");
            return;
        }
        // Reflection takes in a field added to the data later without a change here, so one that
        // the writer forgets fails the round trip. The data must be a tree: a reference back to a
        // parent would recurse without end.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            AssertSameData(f.GetValue(expected), f.GetValue(actual), path + "." + f.Name);
    }

    /// <summary>
    /// The bounds come from the catalogue, so the theory follows the shipped range rather than a
    /// fixed number.
    /// </summary>
    public static TheoryData<int> Levels20()
    {
        var data = new TheoryData<int>();
        for (int n = LevelCatalogue.FirstLevel; n <= LevelCatalogue.LastLevel; n++) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels20))]
    public void A_shipped_level_written_and_read_back_is_the_same_level(int level)
    {
        // Goes from file to data, to text and to data again. Comparing fields finds what the
        // writer drops; comparing the second text with the first finds output that shifts from
        // save to save.
        var read = LevelFile.Load(level).Data;
        string text = LevelFileWriter.Write(read);
        var again = LevelFile.Parse(LevelFile.FileNameOf(level), text, level).Data;
        AssertSameData(read, again);
        // Stable: the same data writes the same text.
        Assert.Equal(text, LevelFileWriter.Write(again));
    }

    [Fact]
    public void The_writer_keeps_the_readers_field_order_and_puts_one_item_a_line()
    {
        string text = LevelFileWriter.Write(LevelFile.Load(3).Data);
        // Starting at -1 lets a field stand at index 0, and also fails a missing one, since
        // IndexOf gives -1 and that is not greater.
        int last = -1;
        foreach (string field in new[] { "\"level\"", "\"route\"", "\"train\"", "\"stations\"", "\"junctions\"", "\"zones\"" })
        {
            int at = text.IndexOf(field, StringComparison.Ordinal);
            Assert.True(at > last, field + " out of order");
            last = at;
        }
        var lines = text.Split('\n');
        Assert.Contains(lines, l => l.TrimStart().StartsWith("{ \"tag\": \"StopPoint\"", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length <= 120, l));
    }

    /// <summary>
    /// The edits work on a copy in the temporary folder, so the shipped level file stays as it is.
    /// A copy that opens with faults stops the test here, before they can confuse its result.
    /// </summary>
    private RouteDocument OpenCopyOf(int level)
    {
        Directory.CreateDirectory(Levels);
        string path = Path.Combine(Levels, "copy.json");
        File.Copy(LevelFile.PathOf(level), path);
        var doc = RouteFiles.Open(path, Levels);
        Assert.Empty(doc.OpenFaults);
        return doc;
    }

    [Fact]
    public void Undo_back_to_the_start_gives_the_opened_file_and_redo_replays_every_edit()
    {
        var doc = OpenCopyOf(3);
        // A separate copy, because the edits below change the document's own data and would change
        // a mere reference along with it.
        var opened = LevelDataCopy.Of(doc.Data);
        string openedText = LevelFileWriter.Write(doc.Data);
        var last = doc.Data.Route[^1];

        doc.Do("add point", d => RouteLayout.AddPoint(d, last + new Vector2(40f, 600f)));
        // The five moves between begin and end form one step for undo, as a single drag with the
        // mouse should.
        doc.BeginGesture("drag point");
        for (int k = 1; k <= 5; k++) doc.Do("drag point", d => RouteLayout.MovePoint(d, d.Route.Count - 1, last + new Vector2(40f + k * 10f, 600f)));
        doc.EndGesture();
        doc.Do("speed limit", d => RouteLayout.PlaceSpeedLimit(d, 500f, 300f, 70));
        doc.Do("crossing", d => RouteLayout.PlaceCrossing(d, 900f));
        doc.Do("move station", d => RouteLayout.MoveStation(d, d.StationOf(StationRole.Final), d.StationOf(StationRole.Final).At + 30f));
        doc.Do("theme", d => d.Scenery.Theme = SceneryTheme.Outback);
        doc.Do("delete point", d => RouteLayout.DeletePoint(d, 1));
        string edited = LevelFileWriter.Write(doc.Data);
        Assert.NotEqual(openedText, edited);

        int undone = 0;
        while (doc.Undo()) undone++;
        // Seven edits: the added point, the whole drag, the speed limit, the crossing, the moved
        // station, the theme and the deleted point.
        Assert.Equal(7, undone);
        Assert.Equal(openedText, LevelFileWriter.Write(doc.Data));
        AssertSameData(opened, doc.Data);

        // Redo returns false when nothing is left to replay, which ends the loop.
        while (doc.Redo()) { }
        Assert.Equal(edited, LevelFileWriter.Write(doc.Data));
        // A new edit after an undo drops what could have been redone.
        doc.Undo();
        doc.Do("limit", d => RouteLayout.PlaceSpeedLimit(d, 100f, 200f, 50));
        Assert.False(doc.CanRedo);
    }

    [Theory]
    [MemberData(nameof(CustomRouteTests.HostileFiles), MemberType = typeof(CustomRouteTests))]
    public void A_hostile_file_opens_with_its_faults_shown_and_nothing_written(string kind, string text, string message)
    {
        Directory.CreateDirectory(Levels);
        string path = Path.Combine(Levels, "hostile.json");
        File.WriteAllText(path, text);
        // Taken before opening, so that even a rewrite with the same meaning but other bytes would
        // be noticed.
        var before = File.ReadAllBytes(path);

        var doc = RouteFiles.Open(path, Levels);
        var check = RouteCheck.Run(doc.Data);

        // Some faults are found while reading the file and others only by the route check, so the
        // expected message may be in either list.
        var shown = doc.OpenFaults.Select(f => f.ToString()).Concat(check.Faults.Select(f => f.Fault.ToString()));
        Assert.True(shown.Any(f => f.Contains(message, StringComparison.Ordinal)), kind + ": " + string.Join(" | ", shown));
        Assert.All(check.Faults, f => Assert.False(string.IsNullOrWhiteSpace(f.Thing + f.Words)));
        // Checks the whole folder, so a backup or temporary file would fail the test too.
        Assert.Equal(new[] { path }, Directory.GetFiles(Levels));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>A two-station route laid by the editor's own edits, as a player makes it.</summary>
    public static RouteDocument TwoStationRoute(bool withJunction = true, bool curved = false)
    {
        // The straight form runs about 2000 units, which leaves room for the final station at 1750
        // and the junction at 1000, clear of the speed limit from 400 to 700. The screen tests
        // start from this route as well, so a change to these figures reaches them too.
        var doc = RouteDocument.New();
        doc.Do("title", d => d.Title = "Kestrel Line");
        foreach (var p in curved
                     ? new[] { new Vector2(0, 0), new Vector2(0, 600), new Vector2(300, 1300), new Vector2(300, 2000) }
                     : new[] { new Vector2(0, 0), new Vector2(0, 1000), new Vector2(50, 2000) })
            doc.Do("point", d => RouteLayout.AddPoint(d, p));
        doc.Do("first", d => RouteLayout.PlaceStation(d, StationRole.First, 110f, Side.Left, "Kestrel"));
        doc.Do("final", d => RouteLayout.PlaceStation(d, StationRole.Final, 1750f, Side.Right, "Ormond"));
        doc.Do("limit", d => RouteLayout.PlaceSpeedLimit(d, 400f, 700f, 60));
        if (withJunction) doc.Do("junction", d => RouteLayout.PlaceJunction(d, 1000f, Side.Right));
        return doc;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    public void A_route_laid_by_the_layout_rules_passes_the_games_check(bool junction, bool curved, bool intermediate)
    {
        var doc = TwoStationRoute(junction, curved);
        if (intermediate) doc.Do("middle", d => RouteLayout.PlaceStation(d, StationRole.Intermediate, 1350f, Side.Left, "Wren"));
        // With a middle station at 1350 the junction moves from 1200 to 1500, past the platform.
        doc.Do("left junction", d => RouteLayout.PlaceJunction(d, 1200f + (intermediate ? 300f : 0f), Side.Left));
        // A crossing with cars over it and the land's settings change nothing the check minds.
        doc.Do("crossing", d => RouteLayout.PlaceCrossing(d, 250f));
        // Crossing 0 is the one placed just above, so that edit has to come first.
        doc.Do("traffic", d => d.Traffic.Crossings.Add(new LevelCrossingTraffic { Crossing = 0, Cars = 2 }));
        doc.Do("land", d => { d.Scenery.Theme = SceneryTheme.Outback; d.Scenery.Trees = 1f; d.Fog.Start = 150f; d.Fog.End = 700f; });
        var check = RouteCheck.Run(doc.Data);
        Assert.True(check.IsGood, string.Join("\n", check.Faults.Select(f => f.Fault.WithLine())));
        // Sorted by distance to pair with the junctions by index. This works because the junctions
        // were placed in order along the line, the one at 1000 before this one.
        var approaches = doc.Data.Zones.Where(z => z.Tag is SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight).OrderBy(z => z.From).ToList();
        Assert.Equal(doc.Data.Junctions.Count, approaches.Count);
        for (int k = 0; k < approaches.Count; k++)
        {
            // 80 units are 200 m, the shortest lead the check accepts, at 2.5 m to the unit.
            Assert.True(doc.Data.Junctions[k].At - approaches[k].From >= 80f);
            // The approach is tagged by the side of the right way, which is opposite the wrong
            // line.
            Assert.Equal(doc.Data.Junctions[k].RightWaySide == Side.Left ? SceneTags.TrackChangeLeft : SceneTags.TrackChangeRight, approaches[k].Tag);
        }
    }

    [Theory]
    [InlineData(Side.Left)]
    [InlineData(Side.Right)]
    public void A_race_set_up_by_the_editor_passes_the_check_and_goes_away_whole(Side side)
    {
        // A race needs room to overtake: a 7 km line, both platforms on the left.
        var doc = RouteDocument.New();
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(0, 1500), new Vector2(60, 3000) }) doc.Do("point", d => RouteLayout.AddPoint(d, p));
        doc.Do("first", d => RouteLayout.PlaceStation(d, StationRole.First, 110f, Side.Left, "Kestrel"));
        doc.Do("final", d => RouteLayout.PlaceStation(d, StationRole.Final, 2800f, Side.Left, "Ormond"));
        doc.Do("race", d => RouteLayout.MakeRace(d, side));
        // The race train's line takes the side without platforms, whichever was asked for.
        Assert.Equal(Side.Right, Assert.Single(doc.Data.SideLines).Side);
        // The farther checkpoint is added first on purpose: the layout must keep the list in order
        // along the line, as asserted below.
        doc.Do("checkpoint", d => RouteLayout.AddCheckpoint(d, 1600f));
        doc.Do("checkpoint", d => RouteLayout.AddCheckpoint(d, 700f));
        var check = RouteCheck.Run(doc.Data);
        Assert.True(check.IsGood, string.Join("\n", check.Faults.Select(f => f.Fault.WithLine())));
        Assert.Equal(new[] { 700f, 1600f }, doc.Data.Race.Checkpoints);

        // The autopilot races it to the end.
        var proof = new InProcessRouteProver().Start("race.json", check.Text);
        // The result is read straight after Start, so this prover must have driven the route to
        // its end before it returns.
        Assert.True(proof.Done && proof.Completed, proof.Reason);

        // Removing the race must also take away the side line it brought, and leave a route that
        // still passes.
        doc.Do("no race", RouteLayout.RemoveRace);
        Assert.Null(doc.Data.Race);
        Assert.Empty(doc.Data.SideLines);
        Assert.True(RouteCheck.Run(doc.Data).IsGood);
    }

    [Fact]
    public void Moving_and_removing_a_station_or_junction_keeps_its_zones_with_it()
    {
        var doc = TwoStationRoute();
        doc.Do("move final", d => RouteLayout.MoveStation(d, d.StationOf(StationRole.Final), 1600f));
        // The junction changes place, side and length in one edit, so its approach has to move and
        // change its tag together with it.
        doc.Do("move junction", d => RouteLayout.ChangeJunction(d, d.Junctions[0], 800f, Side.Left, 300f));
        doc.Do("move first", d => RouteLayout.MoveStation(d, d.StationOf(StationRole.First), 200f));
        var check = RouteCheck.Run(doc.Data);
        Assert.True(check.IsGood, string.Join("\n", check.Faults.Select(f => f.Fault.WithLine())));

        doc.Do("remove junction", d => RouteLayout.RemoveJunction(d, d.Junctions[0]));
        doc.Do("remove final", d => RouteLayout.RemoveStation(d, d.StationOf(StationRole.Final)));
        // Only the speed limit is left, although the first station still stands: the zones of the
        // final station and the junction went with them.
        Assert.Equal(new[] { SceneTags.SpeedLimit }, doc.Data.Zones.Select(z => z.Tag));
    }

    [Fact]
    public void A_fault_is_placed_on_the_map_and_said_in_metres_and_names()
    {
        var doc = TwoStationRoute();
        // The approach squeezed up to the points: too little lead.
        doc.Do("squeeze", d =>
        {
            // Changes the zone itself and so goes round the layout rules, which would keep a
            // proper lead. From 960 to the points at 1000 are 40 units, or 100 m at 2.5 m to the
            // unit.
            var a = RouteLayout.ApproachOf(d, d.Junctions[0]);
            a.From = 960f;
            a.To = 980f;
        });
        var check = RouteCheck.Run(doc.Data);
        var fault = Assert.Single(check.Faults);
        Assert.Equal("Junction approach", fault.Thing);
        Assert.Contains("100 m before its points", fault.Words);
        Assert.Contains("Junction 1", fault.Words);
        Assert.DoesNotContain("units", fault.Words);
        // 970 is the middle of the zone from 960 to 980, where the marker belongs. The map is
        // flat, so world x and z become its two coordinates.
        var at = check.Lines.Main.PositionAt(970f);
        Assert.True(Vector2.Distance(fault.Place!.Value, new Vector2(at.x, at.z)) < 1f);

        // In Chinese the same fault reads in Chinese, with the same figures.
        _game.Store.SetInt(Keys.LanguageSet, 1);
        // The check is run again because its words are made in the language set at that time.
        var chinese = Assert.Single(RouteCheck.Run(doc.Data).Faults);
        Assert.Equal("道岔前导区", chinese.Thing);
        Assert.Equal("道岔 1 的前导区在道岔前 100 m 处开始，至少需要 200 m", chinese.Words);
    }

    [Theory]
    [InlineData("Kestrel Line", "kestrel-line.json")]
    [InlineData("../../etc/passwd", "etc-passwd.json")]
    [InlineData("C:\\Windows\\system32", "c-windows-system32.json")]
    [InlineData("", "new-route.json")]
    [InlineData("北京 南站", "route.json")]
    [InlineData("CON", "route-con.json")]
    [InlineData("a very long title that goes on and on well past what a file name should hold", "a-very-long-title-that-goes-on-and-on-we.json")]
    public void A_save_lands_in_the_levels_folder_under_a_name_made_safe_from_the_title(string title, string expected)
    {
        // The cases show the naming rules: letters go to lower case, and runs of other characters
        // become one hyphen. A title with nothing usable gives "route", an empty one "new-route",
        // and the long one is cut at 40 characters, inside "well". CON gets a prefix because
        // Windows reserves it as a device name.
        var doc = TwoStationRoute();
        doc.Do("title", d => d.Title = title);
        string path = RouteFiles.Save(doc, Levels);
        Assert.Equal(Path.Combine(Path.GetFullPath(Levels), expected), path);
        // A single file in the folder shows that a title with path parts did not lead elsewhere
        // and that nothing else was written.
        Assert.Equal(new[] { path }, Directory.GetFiles(Levels));
        Assert.False(doc.IsChanged);
        // The reader refuses a title that reads like a path; every other one saves a good route.
        var read = CustomRoutes.Read(path);
        Assert.True(read.IsPlayable || read.Refusal.StartsWith("title: ", StringComparison.Ordinal), read.Refusal);
    }

    [Fact]
    public void A_new_route_never_replaces_another_file_and_an_opened_one_saves_over_itself()
    {
        Directory.CreateDirectory(Levels);
        string other = Path.Combine(Levels, "kestrel-line.json");
        // Takes the name that the title would give, so the first save has to move on to the suffix
        // -2.
        File.WriteAllText(other, "not mine");
        var doc = TwoStationRoute();
        string first = RouteFiles.Save(doc, Levels);
        Assert.EndsWith("kestrel-line-2.json", first);
        Assert.Equal("not mine", File.ReadAllText(other));

        doc.Do("limit", d => RouteLayout.PlaceSpeedLimit(d, 1200f, 1300f, 40));
        Assert.True(doc.IsChanged);
        // After its first save the document keeps its file: the second save overwrites it instead
        // of going on to -3.
        Assert.Equal(first, RouteFiles.Save(doc, Levels));
        var reopened = RouteFiles.Open(first, Levels);
        Assert.Equal(LevelFileWriter.Write(doc.Data), LevelFileWriter.Write(reopened.Data));
        Assert.Equal("kestrel-line-2.json", reopened.FileName);
        // No temporary file is left behind.
        Assert.Equal(2, Directory.GetFiles(Levels).Length);
    }
}
