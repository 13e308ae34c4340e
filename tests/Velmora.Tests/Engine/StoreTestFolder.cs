using System.Diagnostics;

namespace Velmora.Tests.Engine;

/// <summary>A fresh data folder per test, removed afterwards, with helpers to look at what the store left on disk.</summary>
public sealed class StoreTestFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-store-" + Guid.NewGuid().ToString("N"));

    public StoreTestFolder() => Directory.CreateDirectory(Path);

    public string StoreFile => System.IO.Path.Combine(Path, FileStore.FileName);
    public string BackupFile => System.IO.Path.Combine(Path, FileStore.BackupName);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray();

    public string[] SetAside(string prefix) => Names().Where(n => n.StartsWith(prefix + ".corrupt-", StringComparison.Ordinal)).ToArray();

    /// <summary>Every entry with its bytes and modification time, to show that nothing was written.</summary>
    public string Fingerprint() => string.Join("\n", Names().Select(n =>
    {
        var info = new FileInfo(File(n));
        // A held lock file cannot be opened for reading; its size and time show a write just as well.
        string content = n == DataFolderLock.FileName ? info.Length.ToString() : Convert.ToBase64String(System.IO.File.ReadAllBytes(info.FullName));
        return $"{n} {info.LastWriteTimeUtc.Ticks} {content}";
    }));

    /// <summary>Sets every file's time far back, so any rewrite shows as a new time.</summary>
    public void AgeFiles()
    {
        foreach (var n in Names()) System.IO.File.SetLastWriteTimeUtc(File(n), new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    public static Log CapturingLog() => new(capture: true);

    public static string[] Warnings(Log log) => log.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    /// <summary>Starts the store child process (tests/Velmora.StoreChild) on this folder.</summary>
    public Process StartChild(string mode)
    {
        string dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Velmora.StoreChild.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(Path);
        return Process.Start(info);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
