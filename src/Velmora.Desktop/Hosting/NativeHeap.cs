using System.Runtime.InteropServices;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// glibc's allocator, told before the window opens to map every block of 128 KB or more on its own
/// and to keep one arena. The software renderer allocates and frees many large blocks while the
/// first frames are drawn (textures, vertex buffers, its bins); by default glibc raises its mapping
/// threshold after each such free, so later large blocks land in the heap, whose freed space stays
/// resident, and every thread that allocates gets an arena of its own that keeps its high-water
/// mark. Elsewhere (another C library, another system) nothing is changed.
/// </summary>
public static unsafe class NativeHeap
{
    private const int MmapThreshold = -3, ArenaMax = -8;
    public const int MappedBlockBytes = 128 * 1024;

    /// <summary>True when glibc took both settings.</summary>
    public static bool MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var f)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)f;
        // mallopt answers 1 when it took the setting.
        return mallopt(MmapThreshold, MappedBlockBytes) == 1 & mallopt(ArenaMax, 1) == 1;
    }
}
