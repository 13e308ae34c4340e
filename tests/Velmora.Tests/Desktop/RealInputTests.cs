using System.Globalization;
using System.Diagnostics;
using Velmora.Game;

namespace Velmora.Tests.Desktop;

/// <summary>
/// The window driven through real X events (xdotool), not the game's own script steps, which
/// bypass the window's input path: clicks held 1 ms, also while every frame stalls, key taps with
/// no pause, a drag. Skipped where no display or no xdotool can be had.
/// </summary>
public partial class RealInputTests
{
    private readonly string _dir = ProgramRunner.TempDir();

    private static readonly string Xdotool = FindOnPath("xdotool");

    public static string SkipReason =>
        WindowSmokeTests.NoDisplayReason ?? (Xdotool == null ? "No xdotool: install it (apt-get install xdotool) to send real input." : null);

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts the game in a window, waits for it, plays the xdotool lines, and lets the run end.</summary>
    private (int Exit, string Output, string Log) Play(string gameArgs, params string[] xdotoolLines) =>
        PlayWithEnvironment("", gameArgs, xdotoolLines);

    /// <param name="environment">Variables set for the game alone, as `NAME=value ...`.</param>
    private (int Exit, string Output, string Log) PlayWithEnvironment(string environment, string gameArgs, params string[] xdotoolLines)
    {
        var run = PlayOnce(environment, gameArgs, xdotoolLines);
        // xvfb-run -a can lose the race for a display number to another window test starting at
        // the same moment; that is no fault of the game, so it gets one more try.
        if (run.Exit != 0 && (run.Output.Contains("Xvfb failed") || run.Output.Contains("no window")))
        {
            if (Directory.Exists(Path.Combine(_dir, "data"))) Directory.Delete(Path.Combine(_dir, "data"), recursive: true);
            run = PlayOnce(environment, gameArgs, xdotoolLines);
        }
        return run;
    }

    private (int Exit, string Output, string Log) PlayOnce(string environment, string gameArgs, string[] xdotoolLines)
    {
        string data = Path.Combine(_dir, "data");
        string script = Path.Combine(_dir, "drive.sh");
        File.WriteAllText(script, string.Join("\n", new[]
        {
            "set -u",
            $"env {environment} dotnet '{ProgramRunner.ProgramDll}' --data-dir '{data}' {gameArgs} &",
            "game=$!",
            "wid=$(timeout 40 xdotool search --sync --onlyvisible --name '^Velmora$' | head -1)",
            "[ -n \"$wid\" ] || { echo 'no window'; kill $game; exit 3; }",
            "xdotool windowfocus --sync \"$wid\" 2>/dev/null || true",
            "sleep 2",
        }.Concat(xdotoolLines).Concat(new[] { "wait $game" })));
        var psi = XvfbRunArgs(script);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(150_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The windowed run did not end in time.");
        }
        p.WaitForExit();
        string logFile = Path.Combine(data, "velmora.log");
        return (p.ExitCode, stdout.Result + stderr.Result, File.Exists(logFile) ? File.ReadAllText(logFile) : "");
    }

    private static ProcessStartInfo XvfbRunArgs(string script)
    {
        ProcessStartInfo psi;
        if (WindowSmokeTests.XvfbRun != null)
        {
            psi = new ProcessStartInfo(WindowSmokeTests.XvfbRun);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi = new ProcessStartInfo("bash");
            psi.ArgumentList.Add(script);
        }
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return psi;
    }

    /// <summary>Where a widget of the start-up scene is, in X's pixels (origin top left).</summary>
    private static (int X, int Y) ScreenPointOf(string path)
    {
        using var host = GameBoot.CreateHeadless(new GameOptions { NoAds = true });
        host.SetScreen(1280, 720);
        host.Boot(0);
        host.Step(3);
        var p = host.ClickPoint(path);
        return ((int)p.x, 720 - (int)p.y);
    }

    private static double ShareDifferent(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height, a.Channels), (b.Width, b.Height, b.Channels));
        int differ = 0, n = a.Width * a.Height;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            for (int c = 0; c < Math.Min(3, a.Channels); c++) d += Math.Abs(a.Pixels[i * a.Channels + c] - b.Pixels[i * a.Channels + c]);
            if (d > 30) differ++;
        }
        return differ / (double)n;
    }

    [Fact]
    public void Real_x_events_click_quickly_tap_keys_and_drag_the_orbit_camera()
    {
        if (SkipReason != null)
        {
            // As the smoke test does where no display can be had: say why, and pass nothing off as tested.
            Console.Error.WriteLine("Skipped: " + SkipReason);
            return;
        }

        // 1 ms between press and release, as a touchpad tap or a remote desktop sends them.
        var (x, y) = ScreenPointOf("Canvas/TermsPanel/YesBtn");
        var first = Play("--seconds 9 --no-ads",
            $"xdotool mousemove {x} {y}",
            "xdotool mousedown 1 sleep 0.001 mouseup 1",
            "sleep 0.3",
            "xdotool mousedown 1 sleep 0.001 mouseup 1");
        Assert.True(first.Exit == 0, $"exit {first.Exit}: {first.Output}");
        string store = File.ReadAllText(Path.Combine(_dir, "data", "store.json"));
        // The answer is stored as the menu loads (a scene load flushes the store).
        Assert.Contains("TermsShown", store);

        // Level 1: skip the intro, close the doors, three quick taps of W, one of S; then the
        // main camera, a picture, a drag, a picture.
        var level = Play("--level 1 --seconds 22 --no-ads",
            "sleep 2",
            "xdotool key Return",
            "sleep 1.5",
            "xdotool key c",
            "sleep 3",
            // Each tap's press and release go in the same instant; 25 ms between taps, because GLFW
            // takes a release and press within 20 ms for the X server's key repeat.
            "xdotool key --delay 25 w w w",
            "sleep 0.5",
            "xdotool key s",
            "sleep 0.5",
            "xdotool key v",
            "sleep 1",
            "xdotool key F9",
            "sleep 0.5",
            "xdotool mousemove 640 360 mousedown 1",
            "for i in $(seq 1 30); do xdotool mousemove_relative -- 20 0; sleep 0.02; done",
            "xdotool mouseup 1",
            "sleep 0.5",
            "xdotool key F9");
        Assert.True(level.Exit == 0, $"exit {level.Exit}: {level.Output}");
        Assert.Contains("Lever at notch 1", level.Log);
        Assert.Contains("Lever at notch 2", level.Log);
        Assert.Contains("Lever at notch 3", level.Log);
        Assert.True(level.Log.IndexOf("Lever at notch 3") < level.Log.LastIndexOf("Lever at notch 2"), "S stepped the lever back");
        var before = PngImage.Read(Path.Combine(_dir, "data", "screenshot1.png"));
        var after = PngImage.Read(Path.Combine(_dir, "data", "screenshot2.png"));
        double changed = ShareDifferent(before, after);
        Assert.True(changed > 0.15, $"the drag left the view nearly as it was ({changed:P0} of the pixels changed)");
    }

    /// <summary>Each press the game took, from its tape: where the pointer was in X's pixels.</summary>
    private static List<(int X, int Y)> PressesOnTape(string tapeFile)
    {
        var presses = new List<(int, int)>();
        bool wasHeld = false;
        foreach (var line in File.ReadLines(tapeFile))
        {
            if (!line.StartsWith("f ")) continue;
            var pointer = line.Split(' ').First(part => part.StartsWith("p=")).Substring(2).Split(',');
            bool held = pointer[2] == "1";
            if (held && !wasHeld) presses.Add(((int)float.Parse(pointer[0], CultureInfo.InvariantCulture), 720 - (int)float.Parse(pointer[1], CultureInfo.InvariantCulture)));
            wasHeld = held;
        }
        return presses;
    }

    [Fact]
    public void Clicks_held_1_ms_while_every_frame_stalls_each_press_once_where_they_happened()
    {
        if (SkipReason != null)
        {
            Console.Error.WriteLine("Skipped: " + SkipReason);
            return;
        }

        // Every frame sleeps 200 ms before it reads its input, so each click falls inside a stall and
        // raylib's own read sees its press and release together. Three clicks on the card's text
        // (they do nothing else), a double click whose two clicks are 30 ms apart, a long press,
        // then Accept.
        var (yesX, yesY) = ScreenPointOf("Canvas/TermsPanel/YesBtn");
        string tape = Path.Combine(_dir, "tape.txt");
        var run = PlayWithEnvironment("VELMORA_TEST_FRAME_STALL_MS=200", $"--seconds 9 --no-ads --record '{tape}'",
            // The game's clock runs at half speed now: the card is up a little later.
            "sleep 2",
            "xdotool mousemove 400 330 mousedown 1 sleep 0.001 mouseup 1",
            "sleep 0.5",
            "xdotool mousemove 640 330 mousedown 1 sleep 0.001 mouseup 1",
            "sleep 0.5",
            "xdotool mousemove 880 330 mousedown 1 sleep 0.001 mouseup 1",
            "sleep 0.5",
            "xdotool mousemove 500 360 mousedown 1 sleep 0.001 mouseup 1 sleep 0.03 mousedown 1 sleep 0.001 mouseup 1",
            "sleep 0.5",
            // Held over several frames: one press, however many reads saw it down.
            "xdotool mousemove 760 360 mousedown 1 sleep 0.7 mouseup 1",
            "sleep 0.5",
            $"xdotool mousemove {yesX} {yesY} mousedown 1 sleep 0.001 mouseup 1");
        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Output}");
        Assert.Contains("every frame stalls 200 ms", run.Log);
        Assert.Contains("Input: mouse buttons read from the X server's raw events", run.Log);
        Assert.Equal(new[] { (400, 330), (640, 330), (880, 330), (500, 360), (500, 360), (760, 360), (yesX, yesY) }, PressesOnTape(tape));
        Assert.Contains("TermsShown", File.ReadAllText(Path.Combine(_dir, "data", "store.json")));
    }
}
