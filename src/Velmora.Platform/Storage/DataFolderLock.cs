namespace Velmora.Platform;

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderLockedException : DataFolderException
{
    public DataFolderLockedException(string folder, Exception inner)
        : base(folder, $"Velmora is already running with data folder {folder}", inner) { }
}

/// <summary>
/// Holds the data folder for one running copy of the game: a lock file kept open with an exclusive
/// lock (FileShare.None, which .NET takes with flock on Linux and macOS). The system drops the lock
/// when the process ends, however it ends, so a crash never leaves the folder locked.
/// The file itself is never deleted: deleting it would let a third copy lock a new file beside a
/// copy that still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "velmora.lock";

    public string Folder { get; }
    public string LockPath { get; }
    private FileStream _stream;

    private DataFolderLock(string folder, string lockPath, FileStream stream)
    {
        Folder = folder;
        LockPath = lockPath;
        _stream = stream;
    }

    public bool IsHeld => _stream != null;

    /// <summary>Takes the lock on <paramref name="folder"/> (created if missing).</summary>
    /// <exception cref="DataFolderLockedException">Another copy holds it.</exception>
    /// <exception cref="DataFolderException">The lock file cannot be opened for another reason.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = DataFolder.Resolve(folder);
        string lockPath = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderLockedException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"Cannot lock the data folder {folder}: {e.Message}", e);
        }
        try
        {
            // For a person looking at the folder: which process holds it.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(folder, lockPath, stream);
    }

    // Windows reports a sharing or lock violation; Linux and macOS the flock's EWOULDBLOCK.
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        if (OperatingSystem.IsMacOS()) return code == 35;
        return code == 11;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
