using System.Diagnostics;
using System.Globalization;
using Rl = Raylib_cs;

namespace Velmora.Bench;

/// <summary>
/// bare-window: the cheapest Raylib-cs program that shows something, a window opened, one cleared
/// frame drawn and the window closed, as the yardstick for the game's own start.
/// first-frame [RUNS] [GAME]: fresh processes of that bare window and of the game's
/// <c>--frames 1</c>, in turns (so a busy spell of a shared machine falls on both alike), each timed
/// from launch to exit; prints the medians with their spread and the game's ratio to the bare window.
/// GAME is the game's Velmora.dll or published executable; by default this checkout's Release build.
/// </summary>
public static class FirstFrameBench
{
    private const int DefaultRuns = 5;

    public static int BareWindow(string[] args)
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(1280, 720, "bare");
        if (!Rl.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no window could be opened (is there a display?).");
            return 1;
        }
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(Rl.Color.SkyBlue);
        Rl.Raylib.EndDrawing();
        Rl.Raylib.CloseWindow();
        return 0;
    }

    public static int Run(string[] args)
    {
        int runs = DefaultRuns;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1))
        {
            Console.Error.WriteLine("first-frame: RUNS must be a whole number of at least 1.");
            return 2;
        }
        string game = args.Length > 1 ? Path.GetFullPath(args[1]) : DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"first-frame: no game at '{game}'; build it first (dotnet build -c Release) or give its path.");
            return 2;
        }
        string dataDir = Path.Combine(Path.GetTempPath(), "velmora-first-frame-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            var bare = Launch(typeof(FirstFrameBench).Assembly.Location, "bare-window");
            var gameRun = Launch(game, "--frames", "1", "--data-dir", dataDir);
            // One of each unmeasured: the disk cache and whatever the game keeps in its data folder.
            if (Time(bare) < 0 || Time(gameRun) < 0) return 1;
            var bareTimes = new List<double>();
            var gameTimes = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double b = Time(bare), g = Time(gameRun);
                if (b < 0 || g < 0) return 1;
                bareTimes.Add(b);
                gameTimes.Add(g);
            }
            Console.WriteLine(Line("bare window       ", bareTimes));
            Console.WriteLine(Line("game --frames 1   ", gameTimes));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game / bare window (median of {0}): {1:0.00}×", runs, Median(gameTimes) / Median(bareTimes)));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string DefaultGame()
    {
        // bench/Velmora.Bench/bin/Release/net10.0 -> src/Velmora.Desktop/bin/Release/net10.0
        string here = AppContext.BaseDirectory;
        string root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(root, "src", "Velmora.Desktop", "bin", "Release", "net10.0", "Velmora.dll");
    }

    private static ProcessStartInfo Launch(string program, params string[] args)
    {
        bool managed = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(managed ? "dotnet" : program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (managed) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Milliseconds from launch to exit, or -1 (with the reason printed) when it failed.</summary>
    private static double Time(ProcessStartInfo info)
    {
        long start = Stopwatch.GetTimestamp();
        using var p = Process.Start(info);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (p.ExitCode == 0) return ms;
        Console.Error.WriteLine($"first-frame: '{info.FileName} {string.Join(' ', info.ArgumentList)}' exited with {p.ExitCode}:");
        Console.Error.Write(errors.Result);
        Console.Error.Write(output.Result);
        return -1;
    }

    private static double Median(List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static string Line(string name, List<double> times) => string.Format(CultureInfo.InvariantCulture,
        "{0}: median {1:0} ms ({2:0}–{3:0}, n = {4})", name, Median(times), times.Min(), times.Max(), times.Count);
}
