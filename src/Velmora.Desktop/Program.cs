/*
 * Turns the command line into one run and the run's outcome into the process's exit code. Parsing
 * comes first, then the first mode that applies does the work: level file check, check of the
 * levels, autoplay, headless, window. Complaints go to stderr, leaving stdout for the help and the
 * checks' reports.
 */
using Velmora.Desktop.CommandLine;
using Velmora.Desktop.Hosting;

namespace Velmora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ParseOutcome outcome;
        // Parsed in a try of its own, as the handlers below need options.DataDir.
        try
        {
            outcome = CommandLineParser.Parse(args);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("velmora: the command line could not be read: " + ex.Message);
            return ExitCodes.BadArguments;
        }
        // Tested before Succeeded, so a help request ends with Ok even if the outcome also holds
        // errors.
        if (outcome.HelpRequested)
        {
            Console.Out.Write(outcome.Usage);
            return ExitCodes.Ok;
        }
        if (!outcome.Succeeded)
        {
            foreach (var e in outcome.Errors) Console.Error.WriteLine("velmora: " + e);
            Console.Error.WriteLine();
            Console.Error.Write(outcome.Usage);
            return ExitCodes.BadArguments;
        }

        var options = outcome.Options;
        try
        {
            // Only a result of 0 counts as a pass: 2 would give Failed.
            if (options.CheckLevelFile != null) return Velmora.Game.World.CustomRoutes.Check(options.CheckLevelFile, Console.Out) == 0 ? ExitCodes.Ok : ExitCodes.Failed;
            if (options.CheckLevels) return Velmora.Game.World.LevelChecker.Run(Console.Out) == 0 ? ExitCodes.Ok : ExitCodes.Failed;
            if (options.AutoplayAll)
                return Velmora.Game.Play.AutopilotSoak.Run(Console.Out, options: new Velmora.Game.Play.AutopilotOptions { Seed = options.Seed }).Succeeded
                    ? ExitCodes.Ok : ExitCodes.Failed;
            return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
        }
        catch (DataFolderLockedException ex)
        {
            Console.Error.WriteLine($"velmora: {ex.Message}; close it first, or give another --data-dir.");
            return ExitCodes.Failed;
        }
        catch (Exception ex)
        {
            // The log file has the stack trace; the player gets one clear line.
            Console.Error.WriteLine($"velmora: stopped by an unexpected error: {ex.GetType().Name}: {ex.Message}");
            try
            {
                // Appended, so what the run already logged stays; if this write fails on I/O or
                // access, the exit code is still returned.
                File.AppendAllText(Path.Combine(options.DataDir, "velmora.log"), $"[error] Unexpected stop: {ex}\n");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return ExitCodes.Failed;
        }
    }
}
