namespace Velmora.Desktop.CommandLine;

/// <summary>
/// A quick reading of the common command lines (a level, a data folder, frames or seconds, the
/// window's size, the plain switches), with no parser to build first. It reads only what it is
/// sure of: an option it does not know, one given twice, a value that is missing, looks like an
/// option or does not fit, any other form (<c>--level=3</c>, <c>--headless true</c>, <c>--help</c>)
/// gives null, and the full parser reads the line and says what is wrong.
/// </summary>
public static class PlainArguments
{
    private static readonly string[] Switches =
    {
        "--headless", "--autoplay", "--no-ads", "--fps-report", "--test-scene", "--autoplay-all", "--check-levels",
    };

    private static readonly string[] Valued =
    {
        "--data-dir", "--level", "--frames", "--seconds", "--seed", "--window-size", "--screenshot",
    };

    public static LaunchOptions TryRead(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) return null;
            if (Array.IndexOf(Switches, name) >= 0)
            {
                SetSwitch(o, name);
                continue;
            }
            if (Array.IndexOf(Valued, name) < 0 || i + 1 >= args.Count) return null;
            string value = args[++i];
            if (value.Length == 0 || value[0] == '-' || value[0] == '@' || !SetValue(o, name, value)) return null;
        }
        return o;
    }

    private static void SetSwitch(LaunchOptions o, string name)
    {
        switch (name)
        {
            case "--headless": o.Headless = true; break;
            case "--autoplay": o.Autoplay = true; break;
            case "--no-ads": o.NoAds = true; break;
            case "--fps-report": o.FpsReport = true; break;
            case "--test-scene": o.TestScene = true; break;
            case "--autoplay-all": o.AutoplayAll = true; break;
            case "--check-levels": o.CheckLevels = true; break;
        }
    }

    private static bool SetValue(LaunchOptions o, string name, string value)
    {
        int n;
        switch (name)
        {
            case "--data-dir":
                o.DataDir = value;
                return true;
            case "--level":
                if (!CommandLineParser.TryInt(value, CommandLineParser.LevelRange, out n)) return false;
                o.Level = n;
                return true;
            case "--frames":
                if (!CommandLineParser.TryInt(value, CommandLineParser.FramesRange, out n)) return false;
                o.Frames = n;
                return true;
            case "--seed":
                if (!CommandLineParser.TryInt(value, CommandLineParser.SeedRange, out n)) return false;
                o.Seed = n;
                return true;
            case "--seconds":
                if (!CommandLineParser.TrySeconds(value, out float s)) return false;
                o.Seconds = s;
                return true;
            case "--window-size":
                if (!CommandLineParser.TrySize(value, out int w, out int h)) return false;
                (o.WindowWidth, o.WindowHeight) = (w, h);
                return true;
            case "--screenshot":
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
                o.ScreenshotFile = value;
                return true;
            default:
                return false;
        }
    }
}
