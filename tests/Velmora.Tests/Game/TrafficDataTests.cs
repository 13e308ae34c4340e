/*
 * Feeds small level files to LevelFile.Parse and checks which traffic, deer and brake hint
 * sections it refuses or accepts. Level supplies a fresh base document, a test adds one or more
 * sections to it, and the result is turned back into text so that it passes through the whole
 * parser.
 */
using System.Text.Json.Nodes;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The checker's rules for the moving world of a level file.</summary>
public class TrafficDataTests
{
    /// <summary>
    /// The sections under test lean on these numbers: the only crossing has index 0, no traffic
    /// roads are given, and the train starts at 150.
    /// </summary>
    private static JsonObject Level() => JsonNode.Parse("""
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
          ],
          "crossings": [ { "at": 800 } ]
        }
        """)!.AsObject();

    /// <summary>
    /// Each row holds the section name, its JSON and the expected message. The refused car path
    /// ends 50 units from its first point (30 across, 40 along), so it does not count as closed.
    /// The refused deer path keeps its second coordinate below zero, from -40 to -6, and so stays
    /// on one side of the line.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "traffic", """{ "crossings": [ { "crossing": 1, "busy": true } ] }""", "traffic.crossings[0].crossing: a crossing car needs a crossing" },
        { "traffic", """{ "paths": [ { "points": [[300, 60], [400, 60], [400, 120], [330, 100]], "cars": 2 } ] }""", "traffic.paths[0].points: the car path is not closed" },
        { "traffic", """{ "roads": [ { "road": 0, "cars": 2 } ] }""", "traffic.roads[0].road: there is no road 0" },
        { "traffic", """{ "crossings": [ { "crossing": 0, "cars": 9 } ] }""", "traffic.crossings[0].cars: 9 is outside 0 to 6" },
        { "traffic", """{ "helicopter": true }""", "traffic.helicopter: the helicopter needs a road car" },
        { "traffic", """{ "carz": [] }""", "traffic.carz: is not a known field" },
        { "deer", """[ { "trigger": 900, "path": [[1000, -40], [1005, -20], [1010, -6]] } ]""", "deer[0].path: the deer path never meets the line" },
        { "deer", """[ { "trigger": 900, "path": [[1000, -40], [1005, 0]] } ]""", "deer[0].path: needs exactly 3 points" },
        { "brakeHint", """{ "at": 160 }""", "brakeHint.at: 160 units lies under the train at its start" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_broken_traffic_section_is_refused_with_its_field(string section, string json, string fault)
    {
        var level = Level();
        level[section] = JsonNode.Parse(json);
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("test.json", level.ToJsonString()));
        // The message must name the file first and then the exact field, index included.
        Assert.Contains("test.json: " + fault, ex.Message);
    }

    [Fact]
    public void A_sound_traffic_section_is_read_with_its_defaults()
    {
        var level = Level();
        // This path ends at (302, 62), under 3 units from its start, which is near enough to count
        // as closed.
        level["traffic"] = JsonNode.Parse("""{ "crossings": [ { "crossing": 0, "busy": true, "cars": 2 } ], "paths": [ { "points": [[300, 60], [400, 60], [400, 120], [302, 62]], "cars": 1 } ], "helicopter": true }""");
        level["deer"] = JsonNode.Parse("""[ { "trigger": 900, "path": [[1000, -40], [1005, 0], [1010, 30]] } ]""");
        var d = LevelFile.Parse("test.json", level.ToJsonString()).Data;
        Assert.True(d.Traffic.IsBusy(0));
        Assert.Equal(2, d.Traffic.Crossings[0].Cars);
        Assert.Single(d.Traffic.Paths);
        // The deer entry gives no speed, so 5 is the default.
        Assert.Equal(5f, d.Deer[0].Speed);
    }
}
