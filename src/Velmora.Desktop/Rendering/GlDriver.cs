using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>The GL driver's own entry points, for the few calls raylib has none for.</summary>
internal static class GlDriver
{
    /// <summary>The address of <paramref name="name"/> in the system's GL library, or zero where it cannot be found.</summary>
    public static IntPtr Export(string name)
    {
        foreach (string library in Libraries())
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var f)) return f;
        return IntPtr.Zero;
    }

    private static string[] Libraries() =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libOpenGL.so.0" };
}
