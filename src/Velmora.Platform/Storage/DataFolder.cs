namespace Velmora.Platform;

/// <summary>A data folder that is missing, cannot be created or cannot be locked for another reason than a running copy.</summary>
public class DataFolderException : IOException
{
    public string Folder { get; }
    public DataFolderException(string folder, string message, Exception inner = null) : base(message, inner) => Folder = folder;
}

/// <summary>
/// Where the game keeps its store and log: an explicit folder when given (the --data-dir option),
/// else <c>$XDG_DATA_HOME/velmora</c> or <c>~/.local/share/velmora</c> on Linux,
/// <c>~/Library/Application Support/Velmora</c> on macOS and <c>%APPDATA%\Velmora</c> on Windows.
/// </summary>
public static class DataFolder
{
    internal enum HostSystem { Linux, MacOS, Windows }

    /// <summary>The full path of the folder to use, created if missing.</summary>
    /// <exception cref="DataFolderException">No folder can be named, or it cannot be created.</exception>
    public static string Resolve(string explicitPath = null)
    {
        string folder = string.IsNullOrWhiteSpace(explicitPath) ? DefaultPath() : explicitPath;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(folder, $"Cannot create the data folder {folder}: {e.Message}", e);
        }
        return folder;
    }

    /// <summary>The platform's folder for this user, not created.</summary>
    public static string DefaultPath() => DefaultPath(Current, LookUp);

    internal static string DefaultPath(HostSystem system, Func<string, string> environment)
    {
        switch (system)
        {
            case HostSystem.Windows:
                string appData = environment("APPDATA");
                if (IsAbsolute(appData)) return Path.Combine(appData, "Velmora");
                throw NoFolder("%APPDATA% is not set");
            case HostSystem.MacOS:
                return Path.Combine(Home(environment), "Library", "Application Support", "Velmora");
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                string xdg = environment("XDG_DATA_HOME");
                if (IsAbsolute(xdg)) return Path.Combine(xdg, "velmora");
                return Path.Combine(Home(environment), ".local", "share", "velmora");
        }
    }

    private static string Home(Func<string, string> environment)
    {
        string home = environment("HOME");
        if (IsAbsolute(home)) return home;
        throw NoFolder("the home folder is unknown ($HOME is not set)");
    }

    private static bool IsAbsolute(string path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);

    private static DataFolderException NoFolder(string why) =>
        new(null, $"Cannot choose a data folder: {why}. Name one with --data-dir.");

    private static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    private static string LookUp(string name)
    {
        string value = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(value)) return value;
        return name switch
        {
            "HOME" => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            "APPDATA" => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            _ => null,
        };
    }
}
