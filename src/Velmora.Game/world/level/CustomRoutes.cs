using System.Globalization;
using System.Text;

namespace Velmora.Game.World;

/// <summary>One route file of a player's own: read and checked, or refused with its reasons.</summary>
public sealed class CustomRoute
{
    /// <summary>The file's name in its folder, for messages and the screen.</summary>
    public string FileName = "";
    public string FullPath = "";
    /// <summary>The file name without ".json"; the results are kept under it.</summary>
    public string Id = "";
    /// <summary>Null when the file was refused.</summary>
    public LevelGeometry Geometry;
    public IReadOnlyList<LevelFault> Faults = Array.Empty<LevelFault>();
    /// <summary>A digest of the file's text: a replay is only good for the very file it was made on.</summary>
    public string Digest = "";

    public bool IsPlayable => Geometry != null;
    /// <summary>Why the file was refused, in one line: the first fault (and how many more there are).</summary>
    public string Refusal => Faults.Count == 0 ? "" : Faults.Count == 1 ? Describe(Faults[0]) : $"{Describe(Faults[0])} (and {Faults.Count - 1} more)";
    public string Title => Geometry != null && Geometry.Data.Title.Length > 0 ? Geometry.Data.Title : Id;
    /// <summary>Main-line kilometres from the first station to the final one.</summary>
    public float LengthKm
    {
        get
        {
            if (Geometry == null) return 0f;
            var d = Geometry.Data;
            var first = d.StationOf(StationRole.First);
            var final = d.StationOf(StationRole.Final);
            return first != null && final != null ? (final.At - first.At) * Train.TrainThrottle.MetresPerUnit / 1000f : 0f;
        }
    }
    public int StationCount => Geometry?.Data.Stations.Count ?? 0;

    private static string Describe(LevelFault f) => string.IsNullOrEmpty(f.Field) ? f.Fault : f.Field + ": " + f.Fault;
}

/// <summary>
/// Routes of the player's own: JSON level files in the "levels" folder of the data folder, or one
/// file named on the command line. A file is outside input: it is read only up to the format's size
/// limit, checked as strictly as the game's own, and a refused file changes nothing. The route
/// chosen to play is held here while its scene is built.
/// </summary>
public static class CustomRoutes
{
    public const string FolderName = "levels";
    /// <summary>The most files the screen lists; a folder with more is cut short with a note.</summary>
    public const int MaxListed = 100;

    /// <summary>The route the custom route scene plays; set before loading it.</summary>
    public static CustomRoute Playing;

    public static string FolderIn(string dataDir) => dataDir == null ? null : Path.Combine(dataDir, FolderName);

    /// <summary>Every ".json" file of the folder, good and refused alike, in name order; empty when
    /// there is no folder.</summary>
    public static List<CustomRoute> Scan(string folder)
    {
        var list = new List<CustomRoute>();
        if (folder == null || !Directory.Exists(folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return list; }
        Array.Sort(files, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < files.Length && i < MaxListed; i++) list.Add(Read(files[i]));
        return list;
    }

    /// <summary>Reads and checks one file; never throws for what is in it.</summary>
    public static CustomRoute Read(string path)
    {
        string name = Path.GetFileName(path);
        var route = new CustomRoute
        {
            FileName = name, FullPath = Path.GetFullPath(path), Id = Path.GetFileNameWithoutExtension(path),
        };
        try
        {
            if (!File.Exists(path)) throw new LevelFileException(name, null, "there is no such file");
            string text = LevelFile.ReadText(path, name);
            route.Digest = DigestOf(text);
            route.Geometry = LevelFile.ParseCustom(name, text);
        }
        catch (LevelFileException ex)
        {
            route.Faults = ex.Faults;
        }
        return route;
    }

    public static string DigestOf(string text) =>
        Convert.ToHexString(Sha256.Hash(Encoding.UTF8.GetBytes(text))).Substring(0, 16).ToLowerInvariant();

    /// <summary>--check-level: every fault of one file on a line of its own, as file:line: field: fault;
    /// "good" when there is none. The exit code: 0 good, 1 refused.</summary>
    public static int Check(string path, TextWriter output)
    {
        var route = Read(path);
        if (route.IsPlayable)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: good ({1:0.0} km, {2} stations)", route.FileName, route.LengthKm, route.StationCount));
            return 0;
        }
        foreach (var fault in route.Faults) output.WriteLine(fault.WithLine());
        output.WriteLine($"{route.FileName}: refused, {route.Faults.Count} fault(s)");
        return 1;
    }
}
