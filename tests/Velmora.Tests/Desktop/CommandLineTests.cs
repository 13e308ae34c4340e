/*
 * Starts the real program through ProgramRunner with a chosen command line and judges it by exit
 * code, standard output and standard error. The tests expect 2 for bad arguments or a script that
 * cannot be read, 1 for a run that starts and then fails or is refused its data folder, and 0 for
 * success. Script tests first write steps.txt with Script and then pass its path to Run. Files a
 * run leaves behind, such as a dump, are read back or checked for absence afterwards.
 */
using System.Text.RegularExpressions;

namespace Velmora.Tests.Desktop;

/// <summary>The program's command line and scripts, run as the real program, headless.</summary>
public class CommandLineTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so TempDir is called once per theory
    /// row. Two runs inside one test share the folder, which the data folder lock test relies on.
    /// </summary>
    private readonly string _dir = ProgramRunner.TempDir();

    private ProgramRunner.Outcome Run(params string[] args) => ProgramRunner.Run(args, _dir);

    /// <summary>
    /// Each argument becomes one line of the file, so an argument's position is the line number the
    /// program reports: the third argument fails as "steps.txt:3: ". The tests match on that fixed
    /// file name, and a second call within one test would overwrite the first script.
    /// </summary>
    private string Script(params string[] lines)
    {
        string path = Path.Combine(_dir, "steps.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Each row pairs a command line with a fragment that must appear on standard error. The level
    /// rows sit just outside the range, at 0 and 21, and the longer rows combine options that are
    /// refused only together or for lack of a partner. The last row needs a path where no folder
    /// can be made, which /proc provides on Linux.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { new[] { "--bogus" }, "--bogus" },
        { new[] { "--level", "0" }, "between 1 and 20" },
        { new[] { "--level", "21" }, "between 1 and 20" },
        { new[] { "--level", "two" }, "--level" },
        { new[] { "--frames", "-3" }, "at least 1" },
        { new[] { "--frames", "0" }, "at least 1" },
        { new[] { "--seconds", "-1" }, "above 0" },
        { new[] { "--seconds", "soon" }, "above 0" },
        { new[] { "--screenshot", "shot.jpg" }, ".png" },
        { new[] { "--window-size", "10x10" }, "--window-size" },
        { new[] { "--autoplay", "--autoplay-style", "fast" }, "must be \"race\" or \"dawdle\"" },
        { new[] { "--autoplay-style", "dawdle", "--frames", "5" }, "--autoplay-style needs --autoplay" },
        { new[] { "--headless" }, "needs an end" },
        { new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "needs the window" },
        { new[] { "--script", "/no/such/script.txt" }, "does not exist" },
        { new[] { "--autoplay-all" }, "give --headless with it" },
        { new[] { "--bare-bench", "--headless", "--frames", "5" }, "--bare-bench draws in the window" },
        { new[] { "--headless", "--autoplay-all", "--level", "2" }, "plays every level to its end by itself" },
        { new[] { "--data-dir", "/proc/velmora-cannot-be-here", "--headless", "--frames", "1" }, "cannot be created" },
    };

    [Fact]
    public void Check_levels_validates_every_shipped_level_file_and_exits_0()
    {
        // The two streams are joined because the test does not care which of them carries the file
        // names. Passing them as the assertion message puts the program's own report into a failed
        // test's output.
        var run = Run("--check-levels");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("level01.json", run.Stdout + run.Stderr);
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_give_a_message_and_the_usage_and_exit_2(string[] args, string message)
    {
        // A .NET stack trace line begins with three spaces and "at", so the absence of that text
        // shows that the user got a message and not an exception dump.
        var r = Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Contains("Usage:", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    /// <summary>
    /// Each row is one script line and a fragment of the complaint it must cause. The rows cover an
    /// unknown step, a wrong number of arguments, values that do not parse or are out of range, and
    /// an unclosed quote.
    /// </summary>
    public static TheoryData<string, string> BadScriptLines => new()
    {
        { "jump 3", "'jump' is not a step" },
        { "wait", "expected 1 arguments" },
        { "wait -2", "negative" },
        { "wait later", "not a number" },
        { "hold Space", "expected 2 arguments" },
        { "key Hyper", "not a key name" },
        { "expect-scene one", "not a scene index" },
        { "slider Canvas/Track", "an object path and a value" },
        { "expect-text Canvas/Title", "the text it should show" },
        { "screenshot out.bmp", "must end in .png" },
        { "click \"Canvas/Unclosed", "quote is not closed" },
    };

    [Theory]
    [MemberData(nameof(BadScriptLines))]
    public void A_bad_script_line_is_named_with_its_line_number(string line, string message)
    {
        // The bad line comes third, after a comment and a valid step, so the expected 3 proves
        // that comment lines are counted too. Exit code 2 sets a script that cannot be read apart
        // from one whose step fails while running, which gives 1.
        var r = Run("--headless", "--script", Script("# steps", "wait 0.1", line));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("steps.txt:3: ", r.Stderr);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void A_second_copy_on_a_held_data_folder_stops_with_a_clear_message()
    {
        string data = Path.Combine(_dir, "data");
        // The test process itself holds the lock while the program runs, so the program meets a
        // folder owned by another process. The lock must stay held until Run returns, hence the
        // block form of using.
        using (DataFolderLock.Acquire(data))
        {
            var r = Run("--headless", "--data-dir", data, "--frames", "3");
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("already running", r.Stderr);
            Assert.DoesNotContain("   at ", r.Stderr);
        }
        // The same command succeeds once the lock is released, which proves that the lock, and not
        // the arguments, stopped the first run.
        Assert.Equal(0, Run("--headless", "--data-dir", data, "--frames", "3").ExitCode);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var r = Run("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--data-dir", "--level", "--headless", "--autoplay", "--autoplay-all", "--check-levels", "--seconds", "--frames",
                     "--screenshot", "--no-ads", "--fps-report", "--seed", "--script" })
            Assert.Contains(option, r.Stdout);
    }

    [Fact]
    public void A_script_runs_headless_and_dump_lists_the_active_objects_with_kinds_and_texts()
    {
        string dump = Path.Combine(_dir, "objects.txt");
        // The script serves as the end that a headless run needs, so no frame or time limit is
        // given. Steps run in order: dump comes last so that it records what autoplay added. A
        // path with spaces is quoted, while the text expected by expect-text is simply the rest of
        // the line.
        var r = Run("--headless", "--data-dir", Path.Combine(_dir, "data"), "--test-scene", "--script", Script(
            "wait 0.5",
            "expect-active \"Canvas/Top Bar/Title\"",
            "expect-text \"Canvas/Top Bar/Title\" Velmora backend test",
            "key F9",
            "hold Space 0.2",
            "click Canvas/Play",
            "screenshot skipped.png",
            "autoplay",
            "dump " + dump));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("screenshot skipped", r.Stderr);
        // Each dumped line holds an object's path, its kind and, where it has one, its text,
        // separated by tabs.
        var lines = File.ReadAllLines(dump);
        // The autoplay step hands the game to the autopilot, which stays for every level after.
        Assert.Contains(lines, l => l.StartsWith("Autopilot\t"));
        Assert.Contains("Canvas/Top Bar/Title\ttext\tVelmora backend test", lines);
        Assert.Contains("Canvas/Play\tbutton\tPlay 开始", lines);
        // The label's line break is dumped as a backslash followed by n, which keeps the object on
        // one line of the file.
        Assert.Contains("Station Board\tworld-text\tVelmora Central\\n中央车站", lines);
        // Switched-off renderers are still active objects; inactive ones are left out.
        Assert.Contains(lines, l => l.StartsWith("Switched Off\tobject"));
    }

    [Theory]
    [InlineData("expect-scene 4", "expected scene 4, but scene -1 ('BackendTest')")]
    [InlineData("expect-text \"Canvas/Top Bar/Title\" Main menu", "shows \"Velmora backend test\", not \"Main menu\"")]
    [InlineData("expect-active Canvas/Nothing", "there is no object at 'Canvas/Nothing'")]
    [InlineData("click \"Canvas/Top Bar/Title\"", "covered by 'Canvas/Top Bar'")]
    public void A_failed_expectation_ends_the_run_at_once_naming_the_line(string line, string message)
    {
        // The dump step stands after the failing line, so this file can exist only if the run went
        // on past the failure.
        string marker = Path.Combine(_dir, "after.txt");
        var r = Run("--headless", "--data-dir", Path.Combine(_dir, "data"), "--test-scene", "--script", Script("wait 0.1", line, "dump " + marker));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("steps.txt:2: " + line, r.Stderr);
        Assert.Contains(message, r.Stderr);
        Assert.False(File.Exists(marker), "the steps after a failure must not run");
    }

    [Fact]
    public void Waits_count_unscaled_time_and_a_run_that_ends_early_is_not_a_success()
    {
        // Ten frames on the fixed clock of 50 per second make 0.2 seconds, far short of the 5 the
        // first step waits for. That unfinished wait still counts as left, which gives 2 steps and
        // not 1.
        var r = Run("--headless", "--data-dir", Path.Combine(_dir, "data"), "--frames", "10", "--script", Script("wait 5", "expect-scene 0"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("before the script was done (2 steps left)", r.Stderr);
    }

    [Fact]
    public void Fps_report_prints_one_line_in_the_agreed_format()
    {
        var r = Run("--headless", "--data-dir", Path.Combine(_dir, "data"), "--test-scene", "--frames", "120", "--fps-report");
        Assert.Equal(0, r.ExitCode);
        // Multiline lets the report be matched among other output while still requiring the whole
        // line to fit. Draws and triangles are fixed at 0 because nothing is drawn headless. The
        // groups capture the counted frames, the bytes allocated per frame and the garbage
        // collections; of 120 frames, 70 remain after the warm-up.
        var m = Regex.Match(r.Stdout, @"^frames: (\d+), median \d+\.\d\d ms, p99 \d+\.\d\d ms, draws 0/frame, triangles 0/frame, allocated (\d+) B/frame, gc (\d+), frames that allocated \d+$", RegexOptions.Multiline);
        Assert.True(m.Success, r.Stdout);
        // The first second (50 frames on the fixed clock) is warm-up.
        Assert.Equal("70", m.Groups[1].Value);
        // Once warmed up, the test scene must run without allocating, so a change that allocates
        // on every frame fails here.
        Assert.Equal("0", m.Groups[2].Value);
        Assert.Equal("0", m.Groups[3].Value);
    }
}
