/*
 * Tests the level checks from the station names in a briefing up to a whole folder of files.
 * StationsNamedBy takes the names out of a briefing, CheckStationNames holds a parsed level
 * against them, and Check, CheckAll and Run report the faults of files. The tests that need broken
 * files write them to a temporary folder and point the static LevelFile.Folder at it, so they must
 * put the old folder back in a finally block, or later tests would read the wrong levels. The last
 * test also takes one fault through CustomRoutes and a level load.
 */
using Velmora.Game.Progress;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

public class LevelCheckTests
{
    [Fact]
    public void Every_level_file_passes_the_level_check()
    {
        // CheckAll hands back the faults themselves, while Run prints its findings and returns an
        // exit code, 0 when there are no faults.
        Assert.Empty(LevelChecker.CheckAll());
        var output = new StringWriter();
        Assert.Equal(0, LevelChecker.Run(output));
        Assert.Contains("level01.json: good", output.ToString());
        Assert.Contains("level03.json: good", output.ToString());
    }

    /// <summary>
    /// In the first three rows the names stand after 从 (from), 至 (to) and 和 (and), and names of two
    /// words or with a hyphen must come out whole. The last row names no station to start from, so
    /// the first is null while its one target is still found.
    /// </summary>
    [Theory]
    [InlineData("驾驶 培养 从 Camellia 铁路 站 至 Rydalmere 和 Dundas 铁路 站.", "Camellia", new[] { "Rydalmere", "Dundas" })]
    [InlineData("驾驶 培养 从 West Ryde 铁路 站 至 Denistone 和 Eastwood 铁路 站.", "West Ryde", new[] { "Denistone", "Eastwood" })]
    [InlineData("驾驶 培养 从 Asquith 铁路 站 至 Mount Colah 和 Mount Kuring-gai 铁路 站.", "Asquith", new[] { "Mount Colah", "Mount Kuring-gai" })]
    [InlineData("达到 Darwin 铁路 站 之前 对手", null, new[] { "Darwin" })]
    public void The_briefing_names_the_stations_in_order(string briefing, string from, string[] targets)
    {
        var (first, named) = LevelChecker.StationsNamedBy(briefing);
        Assert.Equal(from, first);
        Assert.Equal(targets, named);
    }

    [Fact]
    public void Every_catalogue_briefing_of_a_passenger_level_names_a_first_station_and_its_targets()
    {
        for (int level = 1; level <= LevelCatalogue.LastPassengerLevel; level++)
        {
            var (first, targets) = LevelChecker.StationsNamedBy(LevelCatalogue.Get(level).Chinese);
            Assert.False(string.IsNullOrWhiteSpace(first), $"level {level}");
            Assert.Equal(2, targets.Count);
        }
    }

    /// <summary>
    /// Names are compared by position: with the last two swapped, both are known to the briefing
    /// and yet each gives a fault. The first row passes no faults, so the check must return an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("Camellia", "Rydalmere", "Dundas")]
    [InlineData("Camelia", "Rydalmere", "Dundas", "stations[0].name: \"Camelia\" is not the station the briefing names (\"Camellia\")")]
    [InlineData("Camellia", "Dundas", "Rydalmere",
        "stations[1].name: \"Dundas\" is not the station the briefing names (\"Rydalmere\")",
        "stations[2].name: \"Rydalmere\" is not the station the briefing names (\"Dundas\")")]
    public void The_stations_must_be_those_the_briefing_names(string first, string intermediate, string final, params string[] faults)
    {
        // The names go through A1, B1 and C1 so that a new name is not replaced again. Done
        // directly, the swapped row would turn Rydalmere into Dundas and then both into Rydalmere.
        string text = File.ReadAllText(LevelFile.PathOf(1))
            .Replace("\"Camellia\"", "\"A1\"").Replace("\"Rydalmere\"", "\"B1\"").Replace("\"Dundas\"", "\"C1\"")
            .Replace("\"A1\"", $"\"{first}\"").Replace("\"B1\"", $"\"{intermediate}\"").Replace("\"C1\"", $"\"{final}\"");
        var g = LevelFile.Parse("level01.json", text);
        Assert.Equal(faults.Select(f => "level01.json: " + f), LevelChecker.CheckStationNames(g).Select(f => f.ToString()));
    }

    /// <summary>
    /// Either name will do, but only in full: "Wentworth Fall" begins with the accepted "Wentworth"
    /// and is still refused. The fault quotes the Chinese briefing's name, not the English one.
    /// </summary>
    [Theory]
    [InlineData("Wentworth Falls", null)]
    [InlineData("Wentworth", null)]
    [InlineData("Wentworth Fall", "stations[0].name: \"Wentworth Fall\" is not the station the briefing names (\"Wentworth\")")]
    public void The_first_station_may_carry_the_name_the_english_briefing_gives_it(string first, string fault)
    {
        // Level 13's Chinese text names only "Wentworth"; the English one "Wentworth Falls".
        string text = File.ReadAllText(LevelFile.PathOf(13)).Replace("\"Wentworth Falls\"", $"\"{first}\"");
        var g = LevelFile.Parse("level13.json", text);
        var found = LevelChecker.CheckStationNames(g).Select(f => f.ToString());
        Assert.Equal(fault == null ? Array.Empty<string>() : new[] { "level13.json: " + fault }, found);
    }

    [Fact]
    public void The_check_reports_every_fault_of_every_file_a_line_each_and_fails()
    {
        string old = LevelFile.Folder;
        string dir = Directory.CreateTempSubdirectory("velmora-levels").FullName;
        try
        {
            File.Copy(Path.Combine(old, "level01.json"), Path.Combine(dir, "level01.json"));
            // Three faults in one file, each in a different section, and a file misnamed beside it.
            string broken = File.ReadAllText(Path.Combine(old, "level02.json"))
                .Replace("\"StopPoint\"", "\"StopPoints\"")
                .Replace("\"side\": \"left\"", "\"side\": \"west\"")
                .Replace("\"train\": { \"start\"", "\"train\": { \"begin\"");
            File.WriteAllText(Path.Combine(dir, "level02.json"), broken);
            File.WriteAllText(Path.Combine(dir, "level2.json"), "{}");
            // The file name is a good one, but the level number inside disagrees with it.
            File.WriteAllText(Path.Combine(dir, "level03.json"), File.ReadAllText(Path.Combine(old, "level03.json")).Replace("\"level\": 3", "\"level\": 4"));
            LevelFile.Folder = dir;

            var output = new StringWriter();
            Assert.Equal(1, LevelChecker.Run(output));
            // Dropping empty entries removes the one after the last line break, so lines[^1] is
            // the summary.
            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("level01.json: good", lines);
            Assert.Contains("level2.json: a level file is named levelNN.json, NN from 01 to 20", lines);
            Assert.Contains(lines, l => l.StartsWith("level02.json: zones[4].tag: \"StopPoints\" is not one of", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("level02.json: stations[1].side: \"west\" is not one of: left, right", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("level02.json: train.begin: is not a known field here", StringComparison.Ordinal));
            // Renaming one field gives two faults: begin is unknown and start is missing.
            Assert.Contains("level02.json: train.start: is missing", lines);
            Assert.Contains("level03.json: level: says level 4, but the file is level 3's", lines);
            Assert.StartsWith("level check failed: ", lines[^1]);

            var all = LevelChecker.CheckAll();
            // The total is taken from the output, since Replace changes each match and one edit
            // may give several faults.
            Assert.Equal(lines.Length - 2, all.Count); // all but the good file and the summary
            Assert.All(all, f => Assert.False(string.IsNullOrEmpty(f.Fault)));
        }
        finally
        {
            LevelFile.Folder = old;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Level 2's traffic and deer, each spoilt once, and the fault each must give with its line.</summary>
    [Theory]
    [InlineData("\"busy\": true, \"cars\": 2}", "\"busy\": true, \"cars\": \"two\"}", "level02.json:22: traffic.crossings[0].cars: must be a whole number, not a text")]
    [InlineData("\"busy\": true, \"cars\": 2}", "\"busy\": \"yes\", \"cars\": 2}", "level02.json:22: traffic.crossings[0].busy: must be true or false, not a text")]
    [InlineData("[1151, 0], [1155, 32]]", "[1151, 0]]", "level02.json:23: deer[0].path: needs exactly 3 points [along, offset], not 2")]
    [InlineData("\"side\": \"left\", \"offset\": 90", "\"side\": \"west\", \"offset\": 90", "level02.json:25: ambient.water[0].side: \"west\" is not one of: left, right")]
    [InlineData("\"brakeHint\": {\"at\": 270}", "\"brakeHint\": {\"at\": 270, \"stop\": 1}", "level02.json:24: brakeHint.stop: is not a known field here (known: at)")]
    public void A_bad_value_in_the_moving_world_is_the_same_fault_on_its_line_for_the_checks_the_route_list_and_the_games_load(string from, string to, string fault)
    {
        string old = LevelFile.Folder;
        string dir = Directory.CreateTempSubdirectory("velmora-levels").FullName;
        try
        {
            string text = File.ReadAllText(Path.Combine(old, "level02.json"));
            // Replace does nothing when the text is not found, so this fails at once if the level
            // file no longer holds what the row wants to spoil.
            Assert.Contains(from, text);
            string path = Path.Combine(dir, "level02.json");
            // No row adds or removes a line break, so the line numbers in the expected faults are
            // those of the shipped file.
            File.WriteAllText(path, text.Replace(from, to));
            LevelFile.Folder = dir;

            // --check-level FILE
            var output = new StringWriter();
            Assert.Equal(1, CustomRoutes.Check(path, output));
            Assert.Equal(new[] { fault, "level02.json: refused, 1 fault(s)" }, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            // --check-levels and the MY ROUTES list
            var found = Assert.Single(LevelChecker.Check(2));
            // WithLine puts in the line number; the plain text of a fault, used in the log message
            // below, leaves it out.
            Assert.Equal(fault, found.WithLine());
            // The folder holds this one file, so Scan must return one route with one fault, equal
            // to the one Check found.
            Assert.Equal(found, Assert.Single(Assert.Single(CustomRoutes.Scan(dir)).Faults));
            // The game's load: back to the menu with the same fault.
            using var host = LevelHost.Boot(2);
            Assert.Equal(1, host.Engine.SceneIndex);
            var line = Assert.Single(host.Engine.Log.Captured, e => e.Message.Contains("Level not loaded"));
            Assert.Equal($"Level not loaded: {found}. Back to the menu.", line.Message);
        }
        finally
        {
            LevelFile.Folder = old;
            Directory.Delete(dir, true);
        }
    }
}
