using System.Globalization;
using Velmora.Game.Play;

namespace Velmora.Bench;

/// <summary>
/// A headless autopilot run of one level on the fixed clock, as fast as it goes: how many game
/// seconds pass per wall-clock second. One warm-up run first (JIT, sounds, caches), then the
/// measured runs; the best is quoted.
/// </summary>
public static class LevelRunBench
{
    public const int MeasuredRuns = 6;

    public static int Run(int level)
    {
        var warm = AutopilotRun.Run(level);
        Console.WriteLine("warm-up: " + warm.Line);
        AutopilotResult best = null;
        for (int k = 0; k < MeasuredRuns; k++)
        {
            var r = AutopilotRun.Run(level);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "run {0}: {1}; build {2:0.000} s, then {3:0.0} game s in {4:0.000} wall s, {5} frames, {6:0.0} µs per frame",
                k + 1, r.Line, r.BuildSeconds, r.GameSeconds, r.WallSeconds - r.BuildSeconds, r.Frames, (r.WallSeconds - r.BuildSeconds) * 1e6 / Math.Max(1, r.Frames)));
            if (best == null || r.Speedup > best.Speedup) best = r;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "level {0}: {1:0} game seconds per wall second", level, best.Speedup));
        return best.Completed ? 0 : 1;
    }
}
