/*
 * Feeds LevelFile.Parse small levels spoilt in one or more places and checks the faults it
 * reports. Level() builds a good level as a JSON tree, a test changes that tree, and the local
 * Parse turns it into text and has it read. Faults come in two stages: format faults are gathered
 * first, and the layout is judged only when there are none. Other tests cover loading by number
 * from a folder, the values read into the data, and a changed text being judged afresh.
 */
using System.Text.Json.Nodes;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

public class LevelFileTests
{
    /// <summary>A small good level: two stations, or three with a junction when asked.</summary>
    private static JsonObject Level(bool junction = false)
    {
        // The figures leave room for single edits: the platform of Eastwood runs 55 units past its
        // "at", to 1555, and the failing zone begins 22 units after the stop zone ends (1564 less
        // 1542).
        var level = JsonNode.Parse("""
        {
          "level": 5,
          "route": { "points": [[0, 0], [0, 1200], [100, 2400]] },
          "train": { "start": 150 },
          "stations": [
            { "name": "West Ryde", "role": "first", "at": 110, "side": "left" },
            { "name": "Eastwood", "role": "final", "at": 1500, "side": "right" }
          ],
          "zones": [
            { "tag": "StopPoint", "from": 1506, "to": 1542 },
            { "tag": "MissionFailed", "from": 1564, "to": 1578 }
          ]
        }
        """)!.AsObject();
        if (junction)
        {
            level["junctions"] = JsonNode.Parse("""[ { "at": 700, "wrongLine": { "name": "yard", "side": "right", "length": 300 } } ]""");
            // The approach begins 140 units before the points at 700; the rule asks for at least
            // 80.
            level["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "TrackChangeLeft", "from": 560, "to": 570 }"""));
            // This zone is measured along the yard line, not the main one. From 32 the line has
            // 268 of its 300 units left, more than the 130 that must follow.
            level["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "MissionFailed", "line": "yard", "from": 32, "to": 44 }"""));
        }
        return level;
    }

    /// <summary>
    /// No level number is passed, so the "level": 5 in the text is not held against the file name.
    /// </summary>
    private static LevelGeometry Parse(JsonNode level) => LevelFile.Parse("test.json", level.ToJsonString());

    /// <summary>
    /// Hands back the node in the tree itself, so a change to it changes the level.
    /// </summary>
    private static JsonObject Zone(JsonObject level, int index) => level["zones"]![index]!.AsObject();

    [Fact]
    public void The_sample_levels_are_good()
    {
        var plain = Parse(Level());
        Assert.Equal(2, plain.Data.Stations.Count);
        var withJunction = Parse(Level(junction: true));
        Assert.Single(withJunction.WrongLines);
    }

    /// <summary>
    /// Each row holds part of the expected message, an edit and a label for a failed assertion. The
    /// edit must change the plain level in place, so most junction rows empty it and refill it from
    /// Level(junction: true), with clones because a JsonNode can have only one parent. There
    /// zones[2] is the approach and zones[3] the yard's failing zone. An approach from 640 is only
    /// 60 units before the points at 700, and a yard of 150 leaves only 118 after 32.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Refusals => new()
    {
        { "train: is missing", l => l.Remove("train"), "missing field" },
        { "stations[1].role: is missing", l => l["stations"]![1]!.AsObject().Remove("role"), "missing field in a list" },
        { "zones[0].tag: \"StopHere\" is not one of: SpeedLimit", l => Zone(l, 0)["tag"] = "StopHere", "unknown tag" },
        { "stations[1].at: the platform runs to 5055 units, beyond the end of the main line", l => l["stations"]![1]!["at"] = 5000, "station past the end" },
        { "zones[1].from: the failing zone begins 5 units after the stop zone zones[0] ends", l => { Zone(l, 1)["from"] = 1547; Zone(l, 1)["to"] = 1560; }, "failing zone touching the stop zone" },
        { "zones[1]: the failing zone overlaps a stop zone", l => { Zone(l, 1)["from"] = 1530; Zone(l, 1)["to"] = 1560; }, "failing zone over the stop zone" },
        { "zones: has 0 junction approach zone(s) for 1 junction(s)", l => { var j = Level(junction: true); l["junctions"] = j["junctions"]!.DeepClone(); l["zones"]!.AsArray().Add(j["zones"]![3]!.DeepClone()); }, "junction without its approach" },
        { "zones[2].from: the approach to junctions[0] begins 60 units before its points; it needs at least 80 units", l => { var j = Level(junction: true); l.Clear(); foreach (var p in j) l[p.Key] = p.Value!.DeepClone(); Zone(l, 2)["from"] = 640; Zone(l, 2)["to"] = 650; }, "approach too close" },
        { "zones[2].tag: the right way at junctions[0] lies to the left", l => { var j = Level(junction: true); l.Clear(); foreach (var p in j) l[p.Key] = p.Value!.DeepClone(); Zone(l, 2)["tag"] = "TrackChangeRight"; }, "approach on the wrong side" },
        { "zones[3].from: the failing zone must begin where the wrong line \"yard\" parts from the main line", l => { var j = Level(junction: true); l.Clear(); foreach (var p in j) l[p.Key] = p.Value!.DeepClone(); Zone(l, 3)["from"] = 150; Zone(l, 3)["to"] = 160; }, "wrong line failing too late" },
        { "junctions[0].wrongLine.length: the wrong line needs at least 130 units of track after its failing zone begins", l => { var j = Level(junction: true); l.Clear(); foreach (var p in j) l[p.Key] = p.Value!.DeepClone(); l["junctions"]![0]!["wrongLine"]!["length"] = 150; }, "wrong line too short" },
        { "zones[3]: a train on the right way touches this failing zone", l => { var j = Level(junction: true); l.Clear(); foreach (var p in j) l[p.Key] = p.Value!.DeepClone(); Zone(l, 3)["from"] = 5; Zone(l, 3)["to"] = 15; }, "wrong line failing zone on the right way" },
        { "train.start: the train starts inside zones[2]", l => l["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "SpeedLimit", "from": 140, "to": 200, "limit": 60 }""")), "start in a zone" },
        { "train.start: the train (", l => l["train"]!["start"] = 400, "start off the first platform" },
        { "zones[0]: a train at rest in this stop zone", l => { Zone(l, 0)["from"] = 1450; Zone(l, 0)["to"] = 1470; }, "stop zone off its platform" },
        { "zones[2]: a failing zone on the main line before the final stop would fail every run", l => l["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "MissionFailed", "from": 800, "to": 810 }""")), "failing zone in the way" },
        { "stations[0].platform: is not a known field here", l => l["stations"]![0]!["platform"] = 3, "misspelt field" },
        { "train.start: must be a number, not a text", l => l["train"]!["start"] = "fifty", "wrong kind of value" },
        { "zones[0].limit: only a speed-limit zone carries a limit", l => Zone(l, 0)["limit"] = 40, "limit on another zone" },
        { "zones[2].line: \"depot\" is not a line of this level", l => l["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "TrackBusy", "line": "depot", "from": 10, "to": 20 }""")), "zone on no line" },
        { "stations: needs exactly one first station (has 2)", l => l["stations"]![1]!["role"] = "first", "roles" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_level_is_refused_naming_the_file_the_field_and_the_fault(string message, Action<JsonObject> spoil, string what)
    {
        // Each row spoils a new level, so no edit reaches another row.
        var level = Level();
        spoil(level);
        var ex = Assert.Throws<LevelFileException>(() => Parse(level));
        Assert.True(ex.Message.StartsWith("test.json: ", StringComparison.Ordinal), ex.Message);
        // A part is looked for, not the whole message: one edit can break several rules, and some
        // messages go on with figures the row leaves out.
        Assert.True(ex.Message.Contains(message, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Fact]
    public void Every_format_fault_is_reported_at_once_and_a_bad_section_only_once()
    {
        var level = Level();
        // A section of the wrong kind gives one fault and none for the fields it lacks, so there
        // is no "train.start: is missing" below. The five edits give six faults, since fog has
        // two.
        level["train"] = 5;
        level["stations"]![0]!["side"] = "up";
        level["stations"]![1]!.AsObject().Remove("at");
        Zone(level, 1)["from"] = "far";
        level["fog"] = JsonNode.Parse("""{ "color": "grey", "end": -4 }""");
        var ex = Assert.Throws<LevelFileException>(() => Parse(level));
        Assert.Equal(new[]
        {
            "test.json: train: must be an object, not a number",
            "test.json: stations[0].side: \"up\" is not one of: left, right",
            "test.json: stations[1].at: is missing",
            "test.json: zones[1].from: must be a number, not a text",
            "test.json: fog.color: \"grey\" is not a colour like \"#88AACC\"",
            "test.json: fog.end: -4 is outside 261 to 20000",
        }, ex.Faults.Select(f => f.ToString()));
        // Field and Fault on the exception are those of the first fault; Faults has them all and
        // Message joins them.
        Assert.Equal(("test.json", "train", "must be an object, not a number"), (ex.File, ex.Field, ex.Fault));
        Assert.Equal(string.Join("; ", ex.Faults), ex.Message);
    }

    [Fact]
    public void Every_layout_fault_is_reported_at_once()
    {
        var level = Level(junction: true);
        level["train"]!["start"] = 400;
        level["zones"]!.AsArray().Add(JsonNode.Parse("""{ "tag": "MissionFailed", "from": 1000, "to": 1010 }"""));
        Zone(level, 2)["tag"] = "TrackChangeRight";
        // The platform of Eastwood reaches to 1555, so a crossing at 1520 falls inside it.
        level["crossings"] = JsonNode.Parse("""[ { "at": 5 }, { "at": 1520 } ]""");
        // Assert.Collection wants exactly these faults in this order, which is not the order of
        // the zones: the added failing zone, zones[4], comes before the approach, zones[2].
        var faults = Assert.Throws<LevelFileException>(() => Parse(level)).Faults.Select(f => f.Field + ": " + f.Fault).ToList();
        Assert.Collection(faults,
            f => Assert.StartsWith("train.start: the train (", f),
            f => Assert.StartsWith("zones[4]: a failing zone on the main line before the final stop", f),
            f => Assert.StartsWith("zones[2].tag: the right way at junctions[0] lies to the left", f),
            f => Assert.StartsWith("crossings[0].at: 5 units is not on the main line", f),
            f => Assert.StartsWith("crossings[1].at: the crossing would cut through the platform of Eastwood", f));
    }

    [Fact]
    public void The_layout_is_not_judged_while_the_format_is_broken()
    {
        // The start is off its platform too, but with the stations unreadable that says nothing.
        var level = Level();
        level["train"]!["start"] = 400;
        level["stations"]![0]!["role"] = "origin";
        var ex = Assert.Throws<LevelFileException>(() => Parse(level));
        // A start of 400 is refused on its own in Refusals; Assert.Single shows that it goes
        // unmentioned here.
        Assert.Equal("test.json: stations[0].role: \"origin\" is not one of: first, intermediate, final", Assert.Single(ex.Faults).ToString());
    }

    [Fact]
    public void Text_that_is_not_json_is_refused_with_its_line()
    {
        // The list opened on the third line is closed with a brace, and that is where the reading
        // fails.
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("test.json", "{\n  \"level\": 5,\n  \"route\": [ }\n"));
        Assert.StartsWith("test.json: line 3, column", ex.Message);
        Assert.Contains("not valid JSON", ex.Message);
    }

    [Fact]
    public void A_file_is_read_from_the_level_folder_and_must_be_the_level_it_is_named_for()
    {
        string old = LevelFile.Folder;
        string dir = Directory.CreateTempSubdirectory("velmora-levels").FullName;
        try
        {
            LevelFile.Folder = dir;
            File.WriteAllText(Path.Combine(dir, "level05.json"), Level().ToJsonString());
            Assert.Equal(5, LevelFile.Load(5).Data.Level);
            // The same text under another number: the 5 it holds is compared with the 6 asked for.
            File.WriteAllText(Path.Combine(dir, "level06.json"), Level().ToJsonString());
            var wrong = Assert.Throws<LevelFileException>(() => LevelFile.Load(6));
            Assert.Equal("level06.json: level: says level 5, but the file is level 6's", wrong.Message);
            var missing = Assert.Throws<LevelFileException>(() => LevelFile.Load(7));
            // Missing tells a file that is not there from one that was read and refused.
            Assert.True(missing.Missing);
            Assert.StartsWith("level07.json: there is no level file", missing.Message);
        }
        finally
        {
            // Folder is static, so it is put back even when an assertion fails; other tests read
            // levels through it.
            LevelFile.Folder = old;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_section_is_read_into_its_typed_home()
    {
        var level = Level();
        level["traffic"] = JsonNode.Parse("""{ "paths": [ { "points": [[300, 60], [400, 60], [400, 120], [300, 60]], "cars": 3 } ] }""");
        level["brakeHint"] = JsonNode.Parse("""{ "at": 400 }""");
        level["ambient"] = JsonNode.Parse("""{ "water": [ { "at": 900, "side": "left", "fish": 2 } ] }""");
        var d = Parse(level).Data;
        Assert.Equal(3, d.Traffic.Paths.Single().Cars);
        // The path ends on the point it began with, and that repeated point is kept as a fourth.
        Assert.Equal(4, d.Traffic.Paths[0].Points.Count);
        Assert.Equal(400f, d.BrakeHint.At);
        var water = d.Ambient.Water.Single();
        // Only "at", "side" and "fish" were written; the offset of 80 and the length of 300 are
        // what the reader fills in.
        Assert.Equal((Side.Left, 2, 80f, 300f), (water.Side, water.Fish, water.Offset, water.Length));
        // A section left out stays null rather than becoming an empty object.
        Assert.Null(Parse(Level()).Data.BrakeHint);
    }

    /// <summary>A section of the wrong kind was once kept unread (a race as a list, AI trains as an
    /// object passed unseen).</summary>
    [Theory]
    [InlineData("deer", "3", "deer: must be a list, not a number")]
    [InlineData("race", "[]", "race: must be an object, not a list")]
    [InlineData("aiTrains", "{}", "aiTrains: must be a list, not an object")]
    [InlineData("traffic", "[]", "traffic: must be an object, not a list")]
    [InlineData("ambient", """{ "water": {} }""", "ambient.water: must be a list, not an object")]
    public void A_section_of_the_wrong_kind_is_refused_with_its_name(string section, string json, string fault)
    {
        var level = Level();
        level[section] = JsonNode.Parse(json);
        var ex = Assert.Throws<LevelFileException>(() => Parse(level));
        // Assert.Single rules out further faults from within the section.
        Assert.StartsWith("test.json: " + fault, Assert.Single(ex.Faults).ToString());
    }

    /// <summary>Files written when the format reserved a "passengers" section still load; it means nothing.</summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""[{ "count": 4 }]""")]
    public void An_old_passengers_section_is_skipped_and_the_file_still_loads(string json)
    {
        var level = Level();
        level["passengers"] = JsonNode.Parse(json);
        // The section is skipped whatever its kind: an object in one row, a list in the other.
        Assert.Equal(Parse(Level()).Data.Stations.Count, Parse(level).Data.Stations.Count);
    }

    [Fact]
    public void A_text_that_passed_the_layout_rules_does_not_vouch_for_another()
    {
        string good = File.ReadAllText(LevelFile.PathOf(1));
        // The middle station moved off its stop zone: the format is fine, the layout is not.
        string broken = good.Replace("\"at\": 1350", "\"at\": 1390", StringComparison.Ordinal);
        // Makes sure the text to replace was found; otherwise the good level would be parsed in
        // place of the broken one.
        Assert.NotEqual(good, broken);

        // LevelFile keeps the text that last passed, to spare it a second check. Passing the good
        // text first fills that memory just before the broken one, which must still be judged.
        LevelFile.Parse("level01.json", good, 1);
        var refused = Assert.Throws<LevelFileException>(() => LevelFile.Parse("level01.json", broken, 1));
        Assert.Contains("would not stand along the platform of Rydalmere", refused.Message);
        LevelFile.Parse("level01.json", good, 1);
        // Refused a second time: neither the earlier refusal nor the good text in between lets it
        // through.
        Assert.Throws<LevelFileException>(() => LevelFile.Parse("level01.json", broken, 1));
    }
}
