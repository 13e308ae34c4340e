/*
 * Turns the command line into a LaunchOptions that is ready to run, or into a help request or a
 * list of errors. Parse first tries a cheap reader for the plain cases and falls back to the full
 * System.CommandLine parse, which also words the messages. Both ways end in Complete, which checks
 * the options against each other, then reads the script, level file and replay they name, and last
 * settles the data folder. Each of those steps runs only while the error list is empty, because
 * later ones build on what earlier ones stored in the options.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Scripting;
using Velmora.Game.Progress;

namespace Velmora.Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or errors.</summary>
public sealed class ParseOutcome
{
    /// <summary>
    /// Null unless Succeeded is true: it is set only once every check has passed.
    /// </summary>
    public LaunchOptions Options;
    public bool HelpRequested;
    public readonly List<string> Errors = new();
    // The help text takes a whole help run of the parser to write; only help and errors need it.
    private string _usage;
    /// <summary>
    /// Set by the full parse whether or not it succeeds, so the help text can be written later if
    /// someone asks for it. It stays null when the plain reader succeeded, and Usage is then empty.
    /// </summary>
    internal RootCommand UsageOf;
    public string Usage
    {
        // The text is written on the first read and kept; a value assigned through the setter
        // takes its place.
        get => _usage ??= UsageOf == null ? "" : CommandLineParser.UsageText(UsageOf);
        set => _usage = value;
    }
    /// <summary>
    /// A help request is not a success, though it carries no errors: there are no options to run
    /// with.
    /// </summary>
    public bool Succeeded => Errors.Count == 0 && !HelpRequested;
}

/// <summary>The program's options, read with System.CommandLine and checked as a whole.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// These two feed both the wording of the messages and LevelRange, so the limits told to the
    /// player and those enforced stay the same.
    /// </summary>
    private const int FirstLevel = LevelCatalogue.FirstLevel;
    private const int LastLevel = LevelCatalogue.LastLevel;

    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        // The usual command lines are read without building the parser, which costs a window's start
        // about 10 ms; anything else, and any fault, gets the full parse and its messages.
        if (PlainArguments.TryRead(args) is { } plain)
        {
            // Faults found here are thrown away together with the plain options. The full parse
            // below starts afresh from the same arguments, so the files named may be read a second
            // time, and its own errors are the ones reported.
            var errors = new List<string>();
            Complete(plain, errors);
            if (errors.Count == 0) return new ParseOutcome { Options = plain };
        }
        return ParseFully(args);
    }

    /// <summary>The whole command line read by System.CommandLine, with its messages and usage.</summary>
    internal static ParseOutcome ParseFully(IReadOnlyList<string> args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the store, the log, analytics and screenshots.", HelpName = "DIR" };
        // Nullable on purpose, as are the seconds, frames and seed options: null means "not
        // given", which the combination checks and the defaults further down depend on.
        var level = new Option<int?>("--level")
        {
            Description = $"Start straight in level N ({FirstLevel} to {LastLevel}).", HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", LevelRange.Min, LevelRange.Max, $"must be between {FirstLevel} and {LastLevel}"),
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on the fixed clock (needs --seconds, --frames or --script)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot drive the level." };
        var autoplayStyle = new Option<string>("--autoplay-style")
        {
            Description = "How the autopilot drives: \"race\" (as fast as the rules allow, the default) or \"dawdle\" (slowly, so an AI race train wins).",
            HelpName = "STYLE",
        };
        // An absent option gives null and passes; the default is filled in when the options are
        // copied. The comparison is case-sensitive, so "Race" is refused.
        autoplayStyle.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && v != AutoplayStyles.Race && v != AutoplayStyles.Dawdle)
                r.AddError($"--autoplay-style must be \"{AutoplayStyles.Race}\" or \"{AutoplayStyles.Dawdle}\", not '{v}'.");
        });
        var checkLevels = new Option<bool>("--check-levels") { Description = "Check every level file and exit." };
        var autoplayAll = new Option<bool>("--autoplay-all") { Description = "With --headless: the autopilot plays every level with each garage train, a line per run, then exits." };
        var seconds = new Option<float?>("--seconds") { Description = "Exit after S seconds.", HelpName = "S", CustomParser = ParseSeconds };
        var frames = new Option<int?>("--frames")
        {
            Description = "Exit after N frames.", HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", FramesRange.Min, FramesRange.Max, "must be a whole number of at least 1"),
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame to FILE (PNG) at exit.", HelpName = "FILE" };
        var noAds = new Option<bool>("--no-ads") { Description = "Leave the advertising service out." };
        var fpsReport = new Option<bool>("--fps-report") { Description = "Print frame-time, draw and allocation figures at exit." };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random source.", HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", SeedRange.Min, SeedRange.Max, "must be a whole number"),
        };
        var script = new Option<string>("--script") { Description = "Run the steps of a script file against the game, then exit.", HelpName = "FILE" };
        var testScene = new Option<bool>("--test-scene") { Description = "Open the backend's test scene instead of the game." };
        var levelFile = new Option<string>("--level-file") { Description = "Play a route file of your own (a level file).", HelpName = "FILE" };
        var editLevel = new Option<string>("--edit-level") { Description = "Open a route file in the route editor (saving writes into the data folder's levels folder).", HelpName = "FILE" };
        var checkLevel = new Option<string>("--check-level") { Description = "Check one level file, print every fault as file:line: field: fault, and exit.", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Write the run's seed and input, frame by frame, to FILE.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play back a run written with --record.", HelpName = "FILE" };
        var windowSize = new Option<(int, int)?>("--window-size") { Description = "Open the window at W×H pixels (default 1280x720).", HelpName = "WxH", CustomParser = ParseSize };
        var soundCapture = new Option<string>("--sound-capture") { Description = "Write what the game plays to FILE (a WAV), with or without a sound card.", HelpName = "FILE" };
        // Only the ending of the name is checked, in any case, so "run.WAV" passes; nothing is
        // opened or written here.
        soundCapture.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && !v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--sound-capture writes a WAV file; give a name ending in .wav, not '{v}'.");
        });
        var bareBench = new Option<bool>("--bare-bench")
        {
            Description = "Play --seconds S (default 8) of the level, then draw that frame --frames N times (default 1800) each way, in turns, with a bare Raylib loop and with the renderer, shadows on and off, and print the figures.",
        };

        screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot writes a PNG file; give a name ending in .png, not '{v}'.");
        });

        // An option must be listed here to be recognised; declaring it above is not enough.
        var root = new RootCommand("Velmora, a train-driving game.")
        {
            dataDir, level, headless, autoplay, autoplayStyle, autoplayAll, checkLevels, seconds, frames, screenshot, noAds, fpsReport, seed, script, testScene, windowSize,
            levelFile, editLevel, checkLevel, record, replay, soundCapture, bareBench,
        };

        var outcome = new ParseOutcome { UsageOf = root };
        // Response files (@file) would let an argument pull in other arguments; the game has no use for them.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Tested before the errors, so when the parser settles on help, faults elsewhere on the
        // line are not reported.
        if (result.Action is HelpAction)
        {
            outcome.HelpRequested = true;
            return outcome;
        }
        // A custom parser that calls AddError ends up in this list. Returning here keeps the
        // GetValue calls below from asking for a value that failed to parse.
        foreach (var e in result.Errors) outcome.Errors.Add(e.Message);
        if (outcome.Errors.Count > 0) return outcome;

        var o = new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Level = result.GetValue(level),
            Headless = result.GetValue(headless),
            Autoplay = result.GetValue(autoplay),
            AutoplayStyle = result.GetValue(autoplayStyle) ?? AutoplayStyles.Race,
            CheckLevels = result.GetValue(checkLevels),
            AutoplayAll = result.GetValue(autoplayAll),
            Seconds = result.GetValue(seconds),
            Frames = result.GetValue(frames),
            ScreenshotFile = result.GetValue(screenshot),
            NoAds = result.GetValue(noAds),
            FpsReport = result.GetValue(fpsReport),
            Seed = result.GetValue(seed) ?? EngineOptions.DefaultSeed,
            ScriptFile = result.GetValue(script),
            TestScene = result.GetValue(testScene),
            LevelFile = result.GetValue(levelFile),
            CheckLevelFile = result.GetValue(checkLevel),
            EditLevelFile = result.GetValue(editLevel),
            RecordFile = result.GetValue(record),
            ReplayFile = result.GetValue(replay),
            SoundCaptureFile = result.GetValue(soundCapture),
        };
        // Must run before Complete, whose combination checks look at BareBenchFrames to know that
        // the bench was asked for.
        if (result.GetValue(bareBench))
        {
            // The run's own stop is the warm-up; the frames are the bench's loops.
            o.BareBenchFrames = o.Frames ?? BareRaylibBench.DefaultFrames;
            // With the bench, --frames counts the bench's draws and no longer ends the run. For
            // example, "--bare-bench --frames 600" gives BareBenchFrames 600, Frames null and the
            // default Seconds, so the warm-up stops by time.
            o.Frames = null;
            o.Seconds ??= BareRaylibBench.DefaultSeconds;
        }
        // Matches only when a size was given; otherwise the width and height keep the values
        // LaunchOptions starts with.
        if (result.GetValue(windowSize) is (int w, int h)) (o.WindowWidth, o.WindowHeight) = (w, h);
        // Adds to the outcome's own list, so the line below can tell from its count whether the
        // options may be handed out.
        Complete(o, outcome.Errors);
        if (outcome.Errors.Count == 0) outcome.Options = o;
        return outcome;
    }

    /// <summary>The checks of the options as a whole and the files they name, and the data folder made.</summary>
    private static void Complete(LaunchOptions o, List<string> errors)
    {
        // The order matters. Contradictions are found before any file is touched, the level file
        // is read before the replay, which is verified against its route, and the data folder
        // comes last, so a command line refused earlier never gets that far.
        CheckCombinations(o, errors);
        if (errors.Count == 0) ReadScript(o, errors);
        if (errors.Count == 0) ReadLevelFile(o, errors);
        if (errors.Count == 0) ReadReplay(o, errors);
        if (errors.Count == 0) PrepareDataDir(o, errors);
    }

    /// <summary>
    /// Both ends of these ranges are allowed values.
    /// </summary>
    internal static readonly (int Min, int Max) LevelRange = (FirstLevel, LastLevel);
    internal static readonly (int Min, int Max) FramesRange = (1, int.MaxValue);
    /// <summary>
    /// Covers every int, so only text that is not a whole number, or one too large for an int, is
    /// refused.
    /// </summary>
    internal static readonly (int Min, int Max) SeedRange = (int.MinValue, int.MaxValue);

    /// <summary>
    /// A leading + or - is allowed, but spaces, separators and decimals are not. When the number
    /// parses but lies outside the range, n still holds it, so callers must go by the result: for
    /// frames, "0" returns false with n = 0.
    /// </summary>
    internal static bool TryInt(string token, (int Min, int Max) range, out int n) =>
        int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= range.Min && n <= range.Max;

    /// <summary>
    /// The decimal sign is a point whatever the system's culture: "2.5" passes and "2,5" does not.
    /// Exponents are read, so "1e1" is 10 seconds. "NaN" and "Infinity" parse as floats, which is
    /// why IsFinite is needed, and zero or less is refused.
    /// </summary>
    internal static bool TrySeconds(string token, out float s) =>
        float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out s) && float.IsFinite(s) && s > 0f;

    internal static bool TrySize(string token, out int w, out int h)
    {
        // Both must be set up front, because the chain below can stop before either TryParse has
        // run. After a failure they may hold a half-read size, so use them only when the result is
        // true.
        w = h = 0;
        var parts = token.Split('x', 'X');
        // "1280x720" and "1280X720" split into two parts and pass; "1280x720x2" has three and
        // fails. Signs and spaces are refused. The width must be 160 to 16384 and the height 120
        // to 16384, so "160x119" fails.
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w >= 160 && h >= 120 && w <= 16384 && h <= 16384;
    }

    /// <summary>
    /// Shared by the whole-number options, each of which brings its own range and the rule to
    /// quote. A failure is reported through AddError; the null returned with it is only a filler,
    /// since the full parse stops at the error.
    /// </summary>
    private static int? ParseInt(ArgumentResult r, string option, int min, int max, string rule)
    {
        // Without a token the empty string is tried, which fails to parse and so leads to the same
        // message.
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TryInt(token, (min, max), out int n)) return n;
        r.AddError($"{option} {rule}; '{token}' is not.");
        return null;
    }

    private static float? ParseSeconds(ArgumentResult r)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TrySeconds(token, out float s)) return s;
        r.AddError($"--seconds must be a number of seconds above 0 (for example 2.5); '{token}' is not.");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (TrySize(token, out int w, out int h)) return (w, h);
        r.AddError($"--window-size takes a width and a height like 1280x720 (at least 160x120); '{token}' is not one.");
        return null;
    }

    /// <summary>
    /// Tests every rule and does not stop at the first broken one, so a player sees all the
    /// conflicts together: "--headless --screenshot a.png" is told both that a headless run draws
    /// nothing and that it needs an end. It changes no option.
    /// </summary>
    private static void CheckCombinations(LaunchOptions o, List<string> errors)
    {
        if (o.Headless && o.ScreenshotFile != null)
            errors.Add("--screenshot needs the window: a --headless run draws nothing.");
        // A level played by the autopilot ends by itself: complete, failed or out of time.
        if (o.AutoplayStyle != AutoplayStyles.Race && !o.Autoplay) errors.Add("--autoplay-style needs --autoplay.");
        // A level must be named as well: the autopilot alone does not count as an end for the
        // headless rule below.
        bool autoplayEnds = o.Autoplay && (o.Level != null || o.LevelFile != null);
        if (o.AutoplayAll && !o.Headless)
            errors.Add("--autoplay-all runs headless: give --headless with it.");
        if (o.AutoplayAll && (o.Level != null || o.LevelFile != null || o.ScriptFile != null || o.TestScene || o.Seconds != null || o.Frames != null || o.ReplayFile != null || o.RecordFile != null))
            errors.Add("--autoplay-all plays every level to its end by itself; leave out --level, --level-file, --script, --test-scene, --seconds, --frames, --record and --replay.");
        // A headless run has no window to close, so something must stop it. Checking the levels,
        // playing them all and a replay count as ends too, besides those the message names; a new
        // mode that stops by itself needs a place in this condition.
        if (o.Headless && o.Seconds == null && o.Frames == null && o.ScriptFile == null && !o.CheckLevels && !autoplayEnds && !o.AutoplayAll && o.ReplayFile == null)
            errors.Add("--headless needs an end: give --seconds, --frames or --script (or --level N --autoplay).");
        if (o.LevelFile != null && o.Level != null)
            errors.Add("--level-file and --level both choose the level; give one of them.");
        if (o.EditLevelFile != null && (o.Level != null || o.LevelFile != null || o.TestScene || o.ReplayFile != null || o.AutoplayAll))
            errors.Add("--edit-level opens the route editor; leave out --level, --level-file, --test-scene, --replay and --autoplay-all.");
        // --level-file is absent from this list on purpose: a replay may be given with the route
        // it was driven on, and ReadReplay verifies the two together.
        if (o.ReplayFile != null && (o.Level != null || o.ScriptFile != null || o.Autoplay || o.RecordFile != null || o.TestScene))
            errors.Add("--replay plays what it recorded; give it without --level, --script, --autoplay, --record or --test-scene.");
        if (o.BareBenchFrames != null && (o.Headless || o.ScriptFile != null || o.ReplayFile != null || o.RecordFile != null || o.AutoplayAll))
            errors.Add("--bare-bench draws in the window after a plain run; leave out --headless, --script, --replay, --record and --autoplay-all.");
        if (o.TestScene && o.Level != null)
            errors.Add("--test-scene and --level both choose the first scene; give one of them.");
    }

    private static void ReadScript(LaunchOptions o, List<string> errors)
    {
        // Without --script there is nothing to read, and o.Script is left alone.
        if (o.ScriptFile == null) return;
        if (!File.Exists(o.ScriptFile))
        {
            errors.Add($"--script: the file '{o.ScriptFile}' does not exist.");
            return;
        }
        string[] lines;
        try { lines = File.ReadAllLines(o.ScriptFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.Add($"--script: cannot read '{o.ScriptFile}': {ex.Message}");
            return;
        }
        // The parser gets the lines and the bare file name, without its folders. The script is
        // stored only when it has no errors at all; a partly good one is not run.
        var parsed = ScriptParser.Parse(Path.GetFileName(o.ScriptFile), lines);
        if (parsed.Errors.Count > 0) errors.AddRange(parsed.Errors);
        else o.Script = parsed.Script;
    }

    /// <summary>A refused route file is a bad argument: its faults are the message.</summary>
    private static void ReadLevelFile(LaunchOptions o, List<string> errors)
    {
        if (o.LevelFile == null) return;
        var route = Velmora.Game.World.CustomRoutes.Read(o.LevelFile);
        if (route.IsPlayable)
        {
            o.CustomRoute = route;
            return;
        }
        // This heading and each fault are separate entries, the faults indented by two spaces, so
        // a file with three faults adds four errors.
        errors.Add($"--level-file: '{o.LevelFile}' is refused:");
        foreach (var fault in route.Faults) errors.Add("  " + fault.WithLine());
    }

    /// <summary>A replay is outside input too: read strictly, and refused when it does not fit this
    /// build of the game or its level file.</summary>
    private static void ReadReplay(LaunchOptions o, List<string> errors)
    {
        if (o.ReplayFile == null) return;
        try
        {
            var tape = RunTape.Load(o.ReplayFile);
            // CustomRoute is the one ReadLevelFile stored, or null without --level-file. Verify
            // signals a misfit by throwing, so the tape is stored only after it returns.
            Velmora.Game.Play.RunRecords.Verify(tape, o.CustomRoute);
            o.ReplayTape = tape;
        }
        catch (ReplayException ex)
        {
            errors.Add($"--replay: '{o.ReplayFile}' is refused: {ex.Message}.");
        }
    }

    private static void PrepareDataDir(LaunchOptions o, List<string> errors)
    {
        // Unlike the readers above, this has no early return: Resolve is also called when no
        // --data-dir was given, and its answer replaces DataDir, so later code finds the folder
        // settled.
        try { o.DataDir = DataFolder.Resolve(o.DataDir); }
        catch (DataFolderException ex)
        {
            // The inner exception's message is preferred, as it holds the underlying cause; the
            // outer one serves when there is none.
            errors.Add($"--data-dir: the folder '{ex.Folder}' cannot be created: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    internal static string UsageText(RootCommand root)
    {
        var writer = new StringWriter();
        // Runs the parser's own help action with its output caught in a string, so nothing reaches
        // the console.
        root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer });
        // Swaps the program name in the usage line for the command that starts the game from a
        // checkout. The match is literal: if the parser words that line differently, the text is
        // returned unchanged.
        return writer.ToString().Replace("Velmora [options]", "dotnet run --project src/Velmora.Desktop -- [options]");
    }
}
