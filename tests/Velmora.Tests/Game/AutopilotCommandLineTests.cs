/*
 * Launches the game with autoplay from its command line and judges it by exit code and standard
 * output. Each test goes through Run and keeps its data under a temporary directory; xUnit makes a
 * new instance per test, so the runs share no saved state, and Dispose removes the directory.
 */
using Velmora.Tests.Desktop;

namespace Velmora.Tests.Game;

/// <summary>The autopilot through the program's own command line, as whoever checks the game runs it.</summary>
public class AutopilotCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmora-autoplay-").FullName;

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private ProgramRunner.Outcome Run(params string[] args) => ProgramRunner.Run(args, _dir, timeoutSeconds: 120);

    [Fact]
    public void A_headless_autoplay_run_prints_one_line_and_exits_0_on_a_completed_level()
    {
        var r = Run("--level", "1", "--headless", "--autoplay", "--data-dir", Path.Combine(_dir, "data"));
        // The program's output serves as the failure message, since the exit code alone would not
        // tell what went wrong.
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Matches(@"^level 1: complete in [0-9]+\.[0-9] s\r?\n$", r.Stdout);
    }

    [Fact]
    public void A_failed_level_reports_the_failure_and_exits_1()
    {
        // Dawdling, the autopilot lets the race train win.
        var r = Run("--level", "16", "--headless", "--autoplay", "--autoplay-style", "dawdle", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, r.ExitCode);
        Assert.Matches(@"^level 16: failed \(lost the race\) after [0-9]+\.[0-9] s\r?\n$", r.Stdout);
    }

    [Fact]
    public void The_autoplay_step_hands_a_running_level_to_the_autopilot()
    {
        string script = Path.Combine(_dir, "play.txt");
        // The checks on the level are the expect-active lines; the test itself reads only the exit
        // code.
        File.WriteAllLines(script, new[]
        {
            "wait 2",
            "expect-active Canvas/SkipBtn",
            "autoplay",
            "wait 300",
            "expect-active Canvas/MissionComplete",
        });
        var r = Run("--level", "2", "--headless", "--script", script, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
    }
}
