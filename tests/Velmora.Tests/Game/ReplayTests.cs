/*
 * Records autopilot runs to a tape file, plays the tapes back and judges each run by its exit code
 * and printed text. Both tests drive the whole program through Run, which hands a command line to
 * ProgramRunner. The recording player and the watcher get separate data folders inside one
 * temporary folder, so nothing the recording stored can pass for a result of the replay. The tests
 * expect exit code 0 when the end matches, 1 when it differs and 2 when the replay is refused.
 */
using Velmora.Tests.Desktop;

namespace Velmora.Tests.Game;

/// <summary>Recorded runs played back through the program, as a player shares them.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has a folder of its own and the
    /// fixed file names in it can't collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-replay-").FullName;

    public void Dispose()
    {
        // A file that is still held open raises IOException; the folder is then left behind
        // instead of failing a test that has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private ProgramRunner.Outcome Run(params string[] args) => ProgramRunner.Run(args, _dir, timeoutSeconds: 180);

    private string Data(string name) => Path.Combine(_dir, name);

    /// <summary>Level 3 has a junction to switch, an intermediate stop with its doors, and the final stop.</summary>
    private (string Tape, string Line) RecordLevel3()
    {
        string tape = Data("level3.vrec");
        var r = Run("--level", "3", "--headless", "--autoplay", "--record", tape, "--data-dir", Data("player"));
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // Trimmed so that the line fits the anchored pattern and can be compared whole with the
        // first line of the replay.
        return (tape, r.Stdout.Trim());
    }

    [Fact]
    public void A_recorded_autopilot_run_replays_to_the_same_end_and_an_edited_one_does_not()
    {
        var (tape, line) = RecordLevel3();
        Assert.Matches(@"^level 3: complete in [0-9.]+ s$", line);
        var lines = File.ReadAllLines(tape);
        Assert.True(new FileInfo(tape).Length < 16 * 1024, $"{new FileInfo(tape).Length} bytes");
        // Action lines start with "a " and end with the action, so these two checks prove that the
        // tape holds a junction switch and a door opening.
        Assert.Contains(lines, l => l.StartsWith("a ") && (l.EndsWith(" left") || l.EndsWith(" right")));
        Assert.Contains(lines, l => l.StartsWith("a ") && l.EndsWith(" open"));

        var replay = Run("--replay", tape, "--headless", "--data-dir", Data("watcher"));
        Assert.True(replay.ExitCode == 0, replay.Stdout + replay.Stderr);
        var said = replay.Stdout.Trim().Split('\n');
        Assert.Equal(line, said[0].Trim());
        Assert.StartsWith("replay: the same end as recorded (", said[1]);
        Assert.Contains("complete)", said[1]);
        // Watching a run pays nothing into the watcher's own store.
        Assert.False(File.Exists(Path.Combine(Data("watcher"), "store.json")));

        // One frame changed: the first throttle notch the autopilot chose, a lower one instead.
        int first = Array.FindIndex(lines, l => l.StartsWith("a ") && l.Contains("lever5"));
        // FindIndex gives -1 when no line matches, and the tape's first line is its heading, so a
        // usable index is above 0.
        Assert.True(first > 0, "the run never opened the throttle fully");
        lines[first] = lines[first].Replace("lever5", "lever2");
        string edited = Data("edited.vrec");
        File.WriteAllLines(edited, lines);
        var differs = Run("--replay", edited, "--headless", "--data-dir", Data("watcher"));
        Assert.Equal(1, differs.ExitCode);
        Assert.Contains("replay: ended differently from the recorded run:", differs.Stdout);
        // The recorded run left a high score of 300, while the edited one left no entry, which is
        // printed as (none).
        Assert.Contains("store HighScoreDB: 300 → (none)", differs.Stdout);
    }

    [Fact]
    public void A_replay_that_does_not_fit_is_refused_with_its_reason()
    {
        string route = Data("loop.json");
        File.WriteAllText(route, CustomRouteTests.GoodRoute().ToJsonString());
        string tape = Data("loop.vrec");
        var recorded = Run("--level-file", route, "--headless", "--autoplay", "--record", tape, "--data-dir", Data("player"));
        Assert.True(recorded.ExitCode == 0, recorded.Stdout + recorded.Stderr);
        Assert.StartsWith("level loop.json: complete in ", recorded.Stdout.Trim());
        // The untouched tape with its own route is accepted first, so the refusals below come from
        // what each case changes.
        var same = Run("--replay", tape, "--level-file", route, "--headless", "--data-dir", Data("watcher"));
        Assert.True(same.ExitCode == 0, same.Stdout + same.Stderr);

        string otherVersion = Data("other-version.vrec");
        // Only the version line is swapped and the rest stays valid. The expected message is
        // checked no further than the version number.
        File.WriteAllLines(otherVersion, File.ReadAllLines(tape).Select(l => l.StartsWith("version ") ? "version 0.9.0.0+000000000000+000000000000" : l));
        string garbage = Data("garbage.vrec");
        File.WriteAllText(garbage, "velmora-replay 1\nversion x\nseed many\n");
        var cases = new (string[] Args, string Message)[]
        {
            (new[] { "--replay", tape }, "the replay plays the route file \"loop.json\"; give it with --level-file"),
            (new[] { "--replay", otherVersion, "--level-file", route }, "the replay was made by another version of the game (0.9.0.0"),
            (new[] { "--replay", garbage }, "garbage.vrec:3: the seed is not a whole number"),
            (new[] { "--replay", Data("none.vrec") }, "none.vrec: there is no such file"),
        };
        foreach (var (args, message) in cases)
        {
            var r = Run(args.Concat(new[] { "--headless", "--data-dir", Data("watcher") }).ToArray());
            // The arguments go into the failure text because the loop would otherwise not show
            // which case failed.
            Assert.True(r.ExitCode == 2, string.Join(' ', args) + ": " + r.Stdout + r.Stderr);
            Assert.Contains(message, r.Stderr);
        }

        // The route file edited after the run: the replay would not play what was recorded.
        File.WriteAllText(route, CustomRouteTests.GoodRoute().ToJsonString().Replace("\"Camellia Loop\"", "\"Camellia Loop 2\""));
        // The path and file name are the same as before, so the refusal can only come from the
        // changed contents.
        var changed = Run("--replay", tape, "--level-file", route, "--headless", "--data-dir", Data("watcher"));
        Assert.Equal(2, changed.ExitCode);
        Assert.Contains("the level file has changed since the replay was made", changed.Stderr);
    }
}
