/*
 * These tests run the real program headless through ProgramRunner, each on its own data folder,
 * and check what comes out by three routes: standard output, standard error, and the log and store
 * files left behind. The exit code is asserted first, with both streams as the failure message.
 */
namespace Velmora.Tests.Desktop;

/// <summary>What a run started from the command line prints, logs and stores, as the real program.</summary>
public class TerminalAndLogTests
{
    private readonly string _dir = ProgramRunner.TempDir();

    [Fact]
    public void A_race_prints_its_result_and_keeps_its_per_frame_lines_in_the_log_at_debug_level()
    {
        string data = Path.Combine(_dir, "data");
        var run = ProgramRunner.Run(new[] { "--data-dir", data, "--headless", "--level", "16", "--autoplay" }, _dir, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        // The pattern has no multiline option, so ^ and $ hold for the whole of stdout: the result
        // line must be all that is printed, apart from trailing white space.
        Assert.Matches(@"^level 16: complete in [\d.]+ s, 1st\s*$", run.Stdout);
        string log = File.ReadAllText(Path.Combine(data, "velmora.log"));
        foreach (var line in new[] { "Player Wins", "Max Speed Player" })
        {
            // The newline right after the text means the log line must end there.
            Assert.Contains("[debug] " + line + "\n", log);
            Assert.DoesNotContain(line, run.Stderr);
        }
        Assert.DoesNotContain("[debug]", run.Stderr);
    }

    [Fact]
    public void A_level_started_on_a_fresh_data_folder_stores_sound_on_as_the_menu_would()
    {
        string data = Path.Combine(_dir, "data");
        var run = ProgramRunner.Run(new[] { "--data-dir", data, "--headless", "--level", "1", "--frames", "5" }, _dir);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var store = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))).RootElement;
        // The setting is stored as the text "True"; GetString would throw on a JSON boolean, and
        // GetProperty on a missing key.
        Assert.Equal("True", store.GetProperty("Sound Status").GetString());
        Assert.Equal("True", store.GetProperty("Vibration").GetString());
    }
}
