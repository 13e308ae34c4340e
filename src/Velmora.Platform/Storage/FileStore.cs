namespace Velmora.Platform;

/// <summary>
/// The store on disk: one JSON file in the data folder (<see cref="FileName"/>). A flush writes a
/// temporary file, syncs it, renames it over the old one and syncs the folder, so a crash at any
/// moment leaves the old or the new contents. The contents it replaces are kept as a backup
/// (<see cref="BackupName"/>); only contents that read cleanly ever become the backup.
/// A file that cannot be read is moved aside, never deleted, and the backup or the defaults are used.
/// </summary>
public sealed class FileStore : KeyValueStore
{
    public const string FileName = "store.json";
    public const string BackupName = "store.json.bak";

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    private string TempPath => FilePath + ".tmp";
    private string BackupTempPath => BackupPath + ".tmp";

    // What the store file holds on disk, as last read cleanly or written; null when unknown or absent.
    private byte[] _fileBytes;
    // What the backup holds, when known; saves rewriting it with the same bytes.
    private byte[] _backupBytes;
    // Set when an unreadable file could not be moved aside: writing would replace it unread.
    private string _writeBlockedBy;

    /// <summary>Opens the store in <paramref name="folder"/>, creating the folder if needed, and reads it.</summary>
    public FileStore(string folder, Log log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = Path.Combine(Folder, BackupName);
        Log = log;
        Load();
    }

    /// <summary>Files written by flushes since the store was opened (the store file and its backup).</summary>
    public int FilesWritten { get; private set; }

    private enum ReadResult { Missing, Good, Bad }

    private void Load()
    {
        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        var report = new List<string>();

        var main = Read(FilePath, values, skipped, out var mainBytes, out var mainProblem);
        if (main == ReadResult.Good)
        {
            _fileBytes = mainBytes;
            Take(values);
            if (skipped.Count > 0)
                WarnOwnLog($"The store file {FilePath} has entries that are not an integer or a string; they read as absent: {string.Join(", ", skipped)}.");
            return;
        }

        if (main == ReadResult.Bad)
            report.Add($"The store file {FilePath} could not be read ({mainProblem}); {SetAside(FilePath)}.");

        var backup = Read(BackupPath, values, skipped, out var backupBytes, out var backupProblem);
        switch (backup)
        {
            case ReadResult.Good:
                _backupBytes = backupBytes;
                Take(values);
                // The store file is gone or set aside: the next flush puts it back.
                IsDirty = true;
                report.Add(main == ReadResult.Missing
                    ? $"The store file {FilePath} is missing; its backup {BackupPath} was used."
                    : $"Its backup {BackupPath} was used.");
                if (skipped.Count > 0)
                    report.Add($"Entries that are not an integer or a string read as absent: {string.Join(", ", skipped)}.");
                break;
            case ReadResult.Bad:
                report.Add($"The backup {BackupPath} could not be read either ({backupProblem}); {SetAside(BackupPath)}. Starting from the defaults.");
                break;
            default:
                if (main == ReadResult.Missing) return; // a fresh installation
                report.Add("There is no backup. Starting from the defaults.");
                break;
        }
        if (_writeBlockedBy != null)
            report.Add($"Nothing will be saved while {_writeBlockedBy} stays in place, so that it is not replaced unread.");
        WarnOwnLog(string.Join(" ", report));
    }

    private void Take(Dictionary<string, StoreValue> values)
    {
        foreach (var (key, value) in values) Values[key] = value;
    }

    private static ReadResult Read(string path, Dictionary<string, StoreValue> values, List<string> skipped,
        out byte[] bytes, out string problem)
    {
        bytes = null;
        problem = null;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Bad;
        }
        return StoreFileFormat.TryRead(bytes, values, skipped, out problem) ? ReadResult.Good : ReadResult.Bad;
    }

    /// <summary>Moves an unreadable file out of the way under a dated name; says what happened.</summary>
    private string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return $"it was moved to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlockedBy ??= path;
            return $"it could not be moved aside ({e.Message})";
        }
    }

    protected override void Persist()
    {
        if (_writeBlockedBy != null)
        {
            IsDirty = true;
            return;
        }
        byte[] bytes = StoreFileFormat.Write(Values);
        // Values changed and changed back: the file already says this.
        if (_fileBytes != null && bytes.AsSpan().SequenceEqual(_fileBytes)) return;
        try
        {
            if (_fileBytes != null && !(_backupBytes != null && _backupBytes.AsSpan().SequenceEqual(_fileBytes)))
            {
                // The contents about to be replaced read cleanly (or were written by us): keep them.
                WriteSynced(BackupTempPath, _fileBytes);
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                _backupBytes = _fileBytes;
            }
            WriteSynced(TempPath, bytes);
            File.Move(TempPath, FilePath, overwrite: true);
            FolderSync.Sync(Folder);
            _fileBytes = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            Error($"Could not save the store to {FilePath}: {e.Message} Progress stays in memory and is saved at the next flush.");
        }
    }

    private void WriteSynced(string path, byte[] bytes)
    {
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        FilesWritten++;
    }
}
