/*
 * Parses the real level files, whole or with one deliberate change, and checks the geometry, the
 * race set-up and the exact fault lines that come back. Most fault tests replace a snippet of a
 * file's text and expect a LevelFileException that lists "file: field: reason". They therefore
 * depend on the spelling and spacing of the files for levels 5 and 16. The catalogue check works
 * on a temporary copy of the level folder instead.
 */
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The side lines, race set-up and AI trains of the level files, and the check that every
/// level of the catalogue has a file.</summary>
public class RaceLevelFileTests
{
    private static string Level16 => File.ReadAllText(LevelFile.PathOf(16));

    [Fact]
    public void The_check_names_each_level_of_the_catalogue_that_has_no_file()
    {
        // The folder is a static setting, so the old value is kept and put back in the finally
        // block. Without that, later tests would look for their levels in a directory that has
        // been deleted.
        string old = LevelFile.Folder;
        string dir = Directory.CreateTempSubdirectory("velmora-levels").FullName;
        try
        {
            foreach (var path in Directory.GetFiles(old, "*.json"))
                if (!path.EndsWith("level16.json", StringComparison.Ordinal) && !path.EndsWith("level19.json", StringComparison.Ordinal))
                    File.Copy(path, Path.Combine(dir, Path.GetFileName(path)));
            LevelFile.Folder = dir;
            var output = new StringWriter();
            // The 1 signals failure and is not a count: two levels are missing here, and CheckAll
            // below returns two entries.
            Assert.Equal(1, LevelChecker.Run(output));
            var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("level16.json: level 16 of the catalogue has no level file", lines);
            Assert.Contains("level19.json: level 19 of the catalogue has no level file", lines);
            Assert.Contains("level17.json: good", lines);
            Assert.Equal(2, LevelChecker.CheckAll().Count);
        }
        finally
        {
            LevelFile.Folder = old;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_race_level_reads_its_side_line_and_race_and_the_line_runs_beside_the_main_line()
    {
        var g = LevelFile.Parse("level16.json", Level16, 16);
        var race = g.Data.Race;
        Assert.Equal("race line", race.Line);
        Assert.Equal(3, race.Checkpoints.Count);
        var line = g.SideLines["race line"];
        // Samples the main line at 100, 400 and so on up to 2200. AlongLine first turns each
        // main-line position into a distance along the side line, and the two points must then lie
        // 5 units apart, the file's offset, give or take 0.1.
        for (float at = 100f; at < 2500f; at += 300f)
        {
            float along = g.AlongLine("race line", at);
            Assert.InRange(Vector3.Distance(line.PositionAt(along), g.Main.PositionAt(at)), 4.9f, 5.1f);
        }
    }

    /// <summary>A change to level 16's text and the fault it must give.</summary>
    [Theory]
    [InlineData("\"finish\": 2430", "\"finish\": 2580", "race.finish: 2580 units must lie at least 60 units before the final stop zone (2606 units)")]
    [InlineData("\"aiStop\": 2550", "\"aiStop\": 2440", "race.aiStop: the race train's stop must lie past the finish (2430 units)")]
    [InlineData("\"checkpoints\": [600, 1200, 1800]", "\"checkpoints\": [600, 1800, 1200]", "race.checkpoints[2]: checkpoints must follow one another along the line")]
    [InlineData("\"checkpoints\": [600, 1200, 1800]", "\"checkpoints\": [600, 1200, 2500]", "race.checkpoints[2]: 2500 units must lie before the finish (2430 units)")]
    [InlineData("{\"line\": \"race line\", \"aiStart\"", "{\"line\": \"up line\", \"aiStart\"", "race.line: \"up line\" is not a side line of the level")]
    [InlineData("\"side\": \"left\", \"offset\": 5", "\"side\": \"right\", \"offset\": 5", "sideLines[0]: runs through the platform of \"Alice Springs\" (55 units to 165 units) on its side")]
    [InlineData("\"offset\": 5", "\"offset\": 3", "sideLines[0].offset: 3 is outside 4.5 to 60")]
    [InlineData("\"slowSpeed\": 8", "\"slowSpeed\": 19", "race.slowSpeed: 19 is outside 1 to 18")]
    public void A_race_set_up_that_cannot_be_raced_is_refused_naming_the_field(string from, string to, string fault)
    {
        // Replace returns the text unchanged when nothing matches, and the file would then parse
        // without a fault. This check makes a reworded level file fail with the real cause.
        Assert.Contains(from, Level16);
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("level16.json", Level16.Replace(from, to), 16));
        // Looks for the fault in the list instead of comparing the whole list, so a change may
        // raise further faults as well. In the first case the stop zone at 2606 and the gap of 60
        // allow a finish up to 2546, so 2580 is refused.
        Assert.Contains("level16.json: " + fault, ex.Faults.Select(f => f.ToString()));
    }

    [Fact]
    public void A_race_level_without_its_race_set_up_is_refused()
    {
        var level = System.Text.Json.Nodes.JsonNode.Parse(Level16)!.AsObject();
        // Remove returns false when the key is absent, so this proves that the file had a race
        // block to lose.
        Assert.True(level.Remove("race"));
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse("level16.json", level.ToJsonString(), 16));
        Assert.Contains("level16.json: race: a race level needs its race set-up (line, aiStart, finish, aiStop)", ex.Faults.Select(f => f.ToString()));
    }

    /// <summary>
    /// A train running towards the player moves to smaller positions, so its stop must be below its
    /// start: with a start of 220, a stop at 80 is good and one at 300 is refused.
    /// </summary>
    [Theory]
    [InlineData(5, "\"line\": \"goods siding\"", "\"line\": \"branch\"", "aiTrains[0].line: \"branch\" is neither a side line nor a wrong line of the level")]
    [InlineData(5, "\"stop\": 80", "\"stop\": 10", "aiTrains[0].stop: at 10 units the train's nose would stand on the main line (keep 4.5 units clear)")]
    [InlineData(5, "\"stop\": 80", "\"stop\": 300", "aiTrains[0].stop: a train running towards must halt before its start (220 units)")]
    public void Race_and_AI_train_faults_in_other_places(int level, string from, string to, string fault)
    {
        string text = File.ReadAllText(LevelFile.PathOf(level));
        Assert.Contains(from, text);
        string name = LevelFile.FileNameOf(level);
        var ex = Assert.Throws<LevelFileException>(() => LevelFile.Parse(name, text.Replace(from, to), level));
        Assert.Contains(name + ": " + fault, ex.Faults.Select(f => f.ToString()));
    }
}
