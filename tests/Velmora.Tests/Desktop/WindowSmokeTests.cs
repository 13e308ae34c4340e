using System.Text.RegularExpressions;

namespace Velmora.Tests.Desktop;

/// <summary>Tests that need a display: Xvfb through xvfb-run, or a real one; skipped where neither is had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = WindowSmokeTests.NoDisplayReason;
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = WindowSmokeTests.NoDisplayReason;
}

/// <summary>The real window under Xvfb: it opens, draws a picture that is not one flat colour, and ends cleanly.</summary>
public class WindowSmokeTests
{
    private readonly string _dir = ProgramRunner.TempDir();

    public static string XvfbRun { get; } = FindOnPath("xvfb-run");

    public static string NoDisplayReason =>
        XvfbRun == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No display: install xvfb (xvfb-run) or run under X." : null;

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private ProgramRunner.Outcome RunWindowed(params string[] args) => XvfbRun != null
        ? ProgramRunner.Run(args, _dir, 90, XvfbRun, new[] { "-a", "-s", "-screen 0 1280x720x24" })
        : ProgramRunner.Run(args, _dir, 90);

    [DisplayTheory]
    [InlineData("--test-scene")]
    [InlineData("--level 1")]
    [InlineData("")]
    public void The_window_draws_a_picture_and_exits_cleanly(string start)
    {
        string shot = Path.Combine(_dir, "exit.png");
        var args = new List<string>(start.Split(' ', StringSplitOptions.RemoveEmptyEntries)) { "--data-dir", Path.Combine(_dir, "data"), "--seconds", "2", "--screenshot", shot };
        var r = RunWindowed(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 1, "the picture is one flat colour");
        string log = File.ReadAllText(Path.Combine(_dir, "data", "velmora.log"));
        Assert.DoesNotContain("[error]", log);
        // With no sound card the game says so once; with one, not at all.
        Assert.True(Regex.Matches(log, "No audio device").Count <= 1);
    }

    // Without a display (the variables cleared), so that these need no X server.
    private ProgramRunner.Outcome RunWithoutDisplay(params string[] args) =>
        ProgramRunner.Run(args, _dir, 60, "env", new[] { "-u", "DISPLAY", "-u", "WAYLAND_DISPLAY" });

    [Fact]
    public void A_window_run_without_a_display_says_so_and_fails_instead_of_crashing()
    {
        var r = RunWithoutDisplay("--data-dir", Path.Combine(_dir, "data"), "--frames", "1");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("no window could be opened", r.Stderr);
    }

    [Fact]
    public void A_data_folder_another_game_holds_stops_the_window_run_with_the_clear_message()
    {
        // The store opens on a worker while the window opens: its failure must still come out as
        // the one clear line and a failed exit, not as a stack trace, and before the display's.
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        using var held = DataFolderLock.Acquire(data);
        var r = RunWithoutDisplay("--data-dir", data, "--frames", "1");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("close it first", r.Stderr);
        Assert.DoesNotContain("unexpected error", r.Stderr);
    }

    [DisplayFact]
    public void A_script_drives_the_window_and_the_test_scene_shows_the_backends_features()
    {
        string shot = Path.Combine(_dir, "scripted.png");
        string ortho = Path.Combine(_dir, "orthographic.png");
        string script = Path.Combine(_dir, "steps.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 1",
            "expect-text \"Canvas/Top Bar/Chinese\" 中文显示：列车进站，请注意安全。",
            "key F9",
            // Escape is the back key: it must not close the window.
            "key Escape",
            "click Canvas/Play",
            "screenshot " + shot,
            "key O",
            // The gravel bed holds more vertices than one 16-bit mesh: it is drawn in parts.
            "key G",
            "screenshot " + ortho,
            "wait 0.2",
        });
        var r = RunWindowed("--test-scene", "--data-dir", Path.Combine(_dir, "data"), "--script", script, "--fps-report");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        // Lit, fogged, textured geometry and anti-aliased text give a great many shades.
        Assert.True(png.DistinctColours() > 500, $"only {png.DistinctColours()} colours in the test scene");
        // The grass plane fills the lower half: an indexed mesh drawn without its indices leaves sky there.
        foreach (var (x, y) in new[] { (640, 600), (300, 500), (1000, 550) })
        {
            var (red, green, blue) = png.At(x * png.Width / 1280, y * png.Height / 720);
            Assert.True(green > red && green > blue, $"no grass at ({x}, {y}): ({red}, {green}, {blue})");
        }
        Assert.True(PngImage.Read(ortho).DistinctColours() > 100, "the orthographic view is nearly flat");
        // F9 went through the screenshot key into the data folder.
        Assert.True(File.Exists(Path.Combine(_dir, "data", "screenshot1.png")), r.Stderr);
        var m = Regex.Match(r.Stdout, @"frames: (\d+), median [\d.]+ ms, p99 [\d.]+ ms, draws (\d+)/frame, triangles (\d+)/frame, allocated (\d+) B/frame, gc (\d+)");
        Assert.True(m.Success, r.Stdout);
        Assert.True(int.Parse(m.Groups[2].Value) > 10 && int.Parse(m.Groups[3].Value) > 1000, m.Value);
        Assert.True(PngImage.Read(ortho).DistinctColours() > PngImage.Read(shot).DistinctColours() / 4, "the gravel view lost most of the picture");
        string log = File.ReadAllText(Path.Combine(_dir, "data", "velmora.log"));
        Assert.DoesNotContain("fell back", log);
    }

    /// <summary>Pixels (every second one each way) whose channels differ by more than a few levels between two pictures.</summary>
    private static int Changed(PngImage a, PngImage b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) n++;
            }
        return n;
    }

    [DisplayFact]
    public void Fog_turned_off_and_on_again_shows_and_hides_with_the_same_programs()
    {
        // A frame without fog draws with the fog's programs and the fog switched off: the picture
        // must lose its fog, and get it back when the fog returns. (The scene moves a little between
        // the pictures: about 2,000 of the sampled pixels, against some 30,000 that the fog changes.)
        string[] shots = { "fog-on.png", "fog-off.png", "fog-again.png" };
        string script = Path.Combine(_dir, "fog.txt");
        File.WriteAllLines(script, new[]
        {
            "wait 0.5",
            "screenshot " + Path.Combine(_dir, shots[0]),
            "key F",
            "wait 0.1",
            "screenshot " + Path.Combine(_dir, shots[1]),
            "key F",
            "wait 0.1",
            "screenshot " + Path.Combine(_dir, shots[2]),
            "wait 0.1",
        });
        var r = RunWindowed("--test-scene", "--data-dir", Path.Combine(_dir, "data"), "--script", script);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var on = PngImage.Read(Path.Combine(_dir, shots[0]));
        var off = PngImage.Read(Path.Combine(_dir, shots[1]));
        var again = PngImage.Read(Path.Combine(_dir, shots[2]));
        int lost = Changed(on, off), back = Changed(on, again);
        Assert.True(lost > 10000, $"turning the fog off changed only {lost} pixels");
        Assert.True(back * 4 < lost, $"the fog did not come back: {back} pixels still differ against {lost}");
    }

    [DisplayFact]
    public void The_bare_bench_draws_the_renderers_own_meshes_with_a_plain_loop_and_compares()
    {
        var r = RunWindowed("--test-scene", "--data-dir", Path.Combine(_dir, "data"), "--bare-bench", "--seconds", "1", "--frames", "20");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var loop = @": frames (\d+), median [\d.]+ ms, p99 [\d.]+ ms, draws (\d+)/frame, triangles (\d+)/frame";
        var bare = Regex.Match(r.Stdout, "bare raylib loop *" + loop);
        var renderer = Regex.Match(r.Stdout, "renderer, shadows off" + loop);
        Assert.True(bare.Success && renderer.Success, r.Stdout);
        // 20 frames each way, in turns of ten, over the very triangles the renderer drew.
        Assert.Equal("20", bare.Groups[1].Value);
        Assert.True(int.Parse(bare.Groups[2].Value) > 0, bare.Value);
        Assert.Equal(renderer.Groups[3].Value, bare.Groups[3].Value);
        Assert.Matches(@"renderer / bare loop \(median\): shadows on [\d.]+×, shadows off [\d.]+×", r.Stdout);
        // The sphere, the cylinder, the capsule and the hill read their normals; the boxes and the
        // ground are flat-faced and take their faces' planes.
        var smooth = Regex.Match(r.Stdout, @"meshes with smooth normals: (\d+) of (\d+) draws");
        Assert.True(smooth.Success, r.Stdout);
        int smoothDraws = int.Parse(smooth.Groups[1].Value), draws = int.Parse(smooth.Groups[2].Value);
        Assert.True(smoothDraws >= 4 && smoothDraws <= draws - 4, smooth.Value);
    }
}
