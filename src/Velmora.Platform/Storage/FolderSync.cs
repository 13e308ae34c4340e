using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Platform;

/// <summary>
/// Syncs a folder's entries to disk, so a rename inside it survives a power cut. .NET has no call for
/// this; on Linux and macOS it is open(O_DIRECTORY) + fsync from the C library. Windows has no such
/// step (its journal covers the rename), so there it does nothing.
/// </summary>
public static unsafe class FolderSync
{
    private const int ErrorInvalid = 22; // EINVAL on Linux and macOS: the file system cannot sync folders

    private static readonly bool Available;
    private static readonly int OpenFlags;
    private static readonly delegate* unmanaged<byte*, int, int> Open;
    private static readonly delegate* unmanaged<int, int> Fsync;
    private static readonly delegate* unmanaged<int, int> Close;

    static FolderSync()
    {
        string library;
        if (OperatingSystem.IsLinux())
        {
            library = "libc.so.6";
            // O_RDONLY | O_DIRECTORY | O_CLOEXEC; the folder flag differs between CPU families.
            bool armFamily = RuntimeInformation.OSArchitecture is Architecture.Arm or Architecture.Arm64;
            OpenFlags = (armFamily ? 0x4000 : 0x10000) | 0x80000;
        }
        else if (OperatingSystem.IsMacOS())
        {
            library = "/usr/lib/libSystem.B.dylib";
            OpenFlags = 0x100000 | 0x1000000;
        }
        else return;

        if (!NativeLibrary.TryLoad(library, out var handle) && !NativeLibrary.TryLoad("libc", out handle)) return;
        if (!NativeLibrary.TryGetExport(handle, "open", out var open)
            || !NativeLibrary.TryGetExport(handle, "fsync", out var fsync)
            || !NativeLibrary.TryGetExport(handle, "close", out var close)) return;
        Open = (delegate* unmanaged<byte*, int, int>)open;
        Fsync = (delegate* unmanaged<int, int>)fsync;
        Close = (delegate* unmanaged<int, int>)close;
        Available = true;
    }

    /// <summary>True where a folder sync is a real step (Linux, macOS).</summary>
    public static bool IsSupported => Available;

    /// <summary>Syncs the folder; throws <see cref="IOException"/> when the system reports a failure.</summary>
    public static void Sync(string folder)
    {
        if (!Available) return;
        byte[] path = Encoding.UTF8.GetBytes(folder + "\0");
        int fd;
        fixed (byte* p = path) fd = Open(p, OpenFlags);
        if (fd < 0) throw new IOException($"Cannot open folder {folder} to sync it (error {Marshal.GetLastSystemError()}).");
        try
        {
            if (Fsync(fd) != 0)
            {
                int error = Marshal.GetLastSystemError();
                if (error != ErrorInvalid) throw new IOException($"Cannot sync folder {folder} (error {error}).");
            }
        }
        finally { Close(fd); }
    }
}
