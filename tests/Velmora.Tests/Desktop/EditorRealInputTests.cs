using System.Diagnostics;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The route editor driven through real X events (xdotool on the window): a new route made from
/// MY ROUTES with two stations, a speed limit and a junction, saved, then checked and driven by the
/// program as a player would. Skipped where no display or no xdotool can be had.
/// </summary>
public class EditorRealInputTests
{
    private readonly string _dir = ProgramRunner.TempDir();

    [Fact]
    public void A_route_made_with_the_mouse_and_keys_is_saved_checks_good_and_is_completed_by_the_autopilot()
    {
        if (RealInputTests.SkipReason != null)
        {
            Console.Error.WriteLine("Skipped: " + RealInputTests.SkipReason);
            return;
        }
        string data = Path.Combine(_dir, "data");
        string script = Path.Combine(_dir, "edit.sh");
        // Map places in X's pixels (origin top left) on the new route's first framing: the line runs
        // up the map from (560, 570) through (560, 320) to (590, 80), about 3.8 km.
        File.WriteAllText(script, string.Join("\n",
            "set -u",
            $"dotnet '{ProgramRunner.ProgramDll}' --data-dir '{data}' --no-ads --seconds 45 &",
            "game=$!",
            "wid=$(timeout 40 xdotool search --sync --onlyvisible --name '^Velmora$' | head -1)",
            "[ -n \"$wid\" ] || { echo 'no window'; kill $game; exit 3; }",
            "xdotool windowfocus --sync \"$wid\" 2>/dev/null || true",
            "c() { xdotool mousemove $1 $2 mousedown 1; sleep 0.05; xdotool mouseup 1; sleep 0.4; }",
            "k() { xdotool key $1; sleep 0.3; }",
            "sleep 3",
            "c 489 540",          // the privacy question: decline
            "sleep 16",
            "c 1100 570",         // MY ROUTES
            "sleep 1",
            "c 112 150",          // NEW ROUTE
            "sleep 2",
            "c 560 570; c 560 320; c 590 80",
            "k 2; c 560 534",     // the first station, 110 units along
            "k 4; k s; c 580 164", // the final station, on the right
            "k 5; k minus",       // a 50 km/h limit dragged along the line
            "xdotool mousemove 560 473 mousedown 1; sleep 0.1",
            "for y in 460 440 420 401; do xdotool mousemove 560 $y; sleep 0.08; done",
            "xdotool mouseup 1; sleep 0.4",
            "k 6; c 561 310",     // a junction
            "sleep 0.5",
            "xdotool keydown ctrl; sleep 0.05; xdotool key s; sleep 0.05; xdotool keyup ctrl",
            "sleep 1",
            "wait $game"));
        RunInWindow(script);

        string saved = Path.Combine(data, "levels", "kestrel-ormond.json");
        string log = File.Exists(Path.Combine(data, "velmora.log")) ? File.ReadAllText(Path.Combine(data, "velmora.log")) : "";
        Assert.True(File.Exists(saved), "nothing saved; the log:\n" + log);
        string text = File.ReadAllText(saved);
        Assert.Contains("\"SpeedLimit\"", text);
        Assert.Contains("\"junctions\"", text);

        var check = ProgramRunner.Run(new[] { "--check-level", saved }, _dir);
        Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
        Assert.Contains("kestrel-ormond.json: good (", check.Stdout);
        Assert.Contains(", 2 stations)", check.Stdout);

        var drive = ProgramRunner.Run(new[] { "--level-file", saved, "--headless", "--autoplay", "--no-ads", "--data-dir", Path.Combine(_dir, "drive") }, _dir, timeoutSeconds: 120);
        Assert.True(drive.ExitCode == 0, drive.Stdout + drive.Stderr);
        Assert.Contains("level kestrel-ormond.json: complete in ", drive.Stdout);
    }

    /// <summary>Runs the script under its own X display; the game's exit code must be 0.</summary>
    private static void RunInWindow(string script)
    {
        var psi = new ProcessStartInfo(WindowSmokeTests.XvfbRun ?? "bash");
        if (WindowSmokeTests.XvfbRun != null) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(script);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The windowed run did not end in time.");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output.Result}{errors.Result}");
    }
}
