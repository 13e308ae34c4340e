/*
 * Picks a benchmark by the first command-line argument and runs it with the rest. One table of
 * modes drives both the dispatch in Main and the usage text, so a mode added there is reachable
 * and listed at once. Whatever the chosen mode returns becomes the process's exit code; 2 means
 * the command line itself was wrong.
 */
namespace Velmora.Bench;

/// <summary>
/// Release-mode measurements: <c>dotnet run -c Release --project bench/Velmora.Bench -- MODE [ARGS]</c>.
/// Each mode prints what it measured; its last line is the figure to quote.
/// </summary>
public static class Program
{
    /// <summary>
    /// Run gets the arguments after the mode's name and must check them itself; Arguments and About
    /// only feed the usage text.
    /// </summary>
    private sealed record Mode(string Name, string Arguments, string About, Func<string[], int> Run);

    // New modes (a level build, a headless level run) go into this table.
    private static readonly Mode[] Modes =
    {
        new("engine", "", "the engine frame: 2,000 updating components, 300 colliders through 1,000 trigger volumes, 500 pending delayed calls",
            EngineFrameBench.Run),
        new("build-level", "N", "read, check and build level N's scene", BuildLevelBench.Run),
        new("bare-window", "", "a bare Raylib-cs window: opened, one cleared frame drawn, closed (the yardstick for first-frame)", FirstFrameBench.BareWindow),
        new("first-frame", "[RUNS] [GAME]", "fresh processes of the bare window and the game's --frames 1 in turns: medians and the ratio", FirstFrameBench.Run),
        new("level", "N", "a headless autopilot run of level N: game seconds per wall second", args => WithLevel("level", args, LevelRunBench.Run)),
    };

    /// <summary>
    /// Adapts a benchmark that takes a level number to the table's string[] signature. Digits only
    /// are accepted, so "+3" and " 3" are refused with 2, as is a number outside the catalogue.
    /// </summary>
    private static int WithLevel(string mode, string[] args, Func<int, int> run)
    {
        if (args.Length != 1 || !int.TryParse(args[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            || !Velmora.Game.Progress.LevelCatalogue.IsLevel(level))
        {
            Console.Error.WriteLine($"{mode} needs a level number, {Velmora.Game.Progress.LevelCatalogue.FirstLevel} to {Velmora.Game.Progress.LevelCatalogue.LastLevel}.");
            return 2;
        }
        return run(level);
    }

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            PrintUsage(Console.Error);
            return 2;
        }
        // Names match exactly, case included: "Engine" is an unknown mode.
        foreach (var mode in Modes)
            if (string.Equals(mode.Name, args[0], StringComparison.Ordinal))
                return mode.Run(args[1..]);
        Console.Error.WriteLine($"Unknown mode '{args[0]}'.");
        PrintUsage(Console.Error);
        return 2;
    }

    private static void PrintUsage(TextWriter to)
    {
        to.WriteLine("usage: dotnet run -c Release --project bench/Velmora.Bench -- MODE [ARGS]");
        to.WriteLine("modes:");
        // Trim drops the space left by a mode without arguments. Names are padded to 16 columns; a
        // longer one, such as first-frame with its two arguments (25), pushes its description to
        // the right.
        foreach (var mode in Modes)
            to.WriteLine($"  {(mode.Name + " " + mode.Arguments).Trim(),-16} {mode.About}");
    }
}
