using System.Text;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>
/// Opening a route file for editing and saving one into the data folder's levels folder. A save
/// writes a temporary file beside the target and renames it over, syncing the file and then the
/// folder as the store does, so a crash leaves the old file or the new one, never half of one; it
/// never writes outside the levels folder, whatever the route's title says, and a new route never
/// replaces another file.
/// </summary>
public static class RouteFiles
{
    public const int MaxNameLength = 40;

    /// <summary>Opens a file; what cannot be read is listed in <see cref="RouteDocument.OpenFaults"/>. Never throws for the file's content.</summary>
    public static RouteDocument Open(string path, string levelsFolder)
    {
        string name = Path.GetFileName(path);
        var faults = new List<LevelFault>();
        LevelData data;
        try
        {
            if (!File.Exists(path)) throw new LevelFileException(name, null, "there is no such file");
            data = LevelFile.ReadForEditing(name, LevelFile.ReadText(path, name), out faults);
        }
        catch (LevelFileException refused)
        {
            faults.AddRange(refused.Faults);
            data = new LevelData { File = name, IsCustom = true, Level = 1 };
        }
        data.IsCustom = true;
        var doc = new RouteDocument(data) { OpenFaults = faults };
        // A file of the levels folder is saved back over itself; any other is saved into the folder as a new one.
        if (levelsFolder != null && IsInside(path, levelsFolder) && SafeName(Path.GetFileNameWithoutExtension(path)) + ".json" == name)
            doc.FileName = name;
        return doc;
    }

    /// <summary>A file name from a route's title: lower-case letters, digits and dashes only.</summary>
    public static string SafeName(string title)
    {
        var sb = new StringBuilder();
        foreach (char c in (title ?? "").ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= MaxNameLength) break;
        }
        string name = sb.ToString().Trim('-');
        if (name.Length == 0) return "route";
        // Names Windows keeps for devices.
        if (name is "con" or "prn" or "aux" or "nul" || name.Length == 4 && (name.StartsWith("com", StringComparison.Ordinal) || name.StartsWith("lpt", StringComparison.Ordinal)) && char.IsDigit(name[3]))
            return "route-" + name;
        return name;
    }

    /// <summary>Saves the route into the levels folder; returns the file's full path.</summary>
    public static string Save(RouteDocument doc, string levelsFolder)
    {
        if (levelsFolder == null) throw new IOException("there is no data folder to save into");
        Directory.CreateDirectory(levelsFolder);
        string name = doc.FileName;
        if (string.IsNullOrEmpty(name) || SafeName(Path.GetFileNameWithoutExtension(name)) + ".json" != name)
        {
            string stem = SafeName(doc.Data.Title.Length > 0 ? doc.Data.Title : Path.GetFileNameWithoutExtension(doc.Data.File));
            name = stem + ".json";
            for (int n = 2; File.Exists(Path.Combine(levelsFolder, name)); n++) name = $"{stem}-{n}.json";
        }
        string target = Path.GetFullPath(Path.Combine(levelsFolder, name));
        if (!IsInside(target, levelsFolder)) throw new IOException($"\"{name}\" is not a file of the levels folder");
        doc.Data.File = name;
        string text = LevelFileWriter.Write(doc.Data);
        string temp = target + ".saving";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            throw;
        }
        // The rename is only sure to outlive a power cut once the folder itself is on disk.
        try { FolderSync.Sync(levelsFolder); }
        catch (IOException ex) { Debug.LogWarning("The levels folder could not be synced after saving " + name + ": " + ex.Message); }
        doc.MarkSaved(name);
        return target;
    }

    private static bool IsInside(string path, string folder)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        return string.Equals(dir.TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
    }
}
