using System.Runtime.InteropServices;

namespace Velmora.Desktop.Hosting;

/// <summary>
/// The window going away under the game on X11: destroyed by another client (<c>xdotool windowclose</c>)
/// or the display itself closing. Xlib's own handlers end the process at once on either (a BadDrawable
/// from the next buffer swap, or the lost connection), before anything is saved. These handlers save
/// and exit cleanly instead. They do not go on to a normal quit: the error arrives inside the driver's
/// own calls (a buffer swap, a draw), and the software rasteriser crashes on the next use of the dead
/// drawable, so nothing more may be drawn once the error is seen.
/// </summary>
public static class WindowLoss
{
    private const int BadWindow = 3, BadDrawable = 9;

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, ref XErrorEvent error);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(IOErrorHandler handler);

    // Held here so the collector never frees what Xlib calls.
    private static ErrorHandler _onError, _previous;
    private static IOErrorHandler _onIOError;
    private static Action _save;
    private static Log _log;
    private static volatile bool _lost;

    /// <summary>Whether the window went away under the game.</summary>
    public static bool Lost => _lost;

    /// <summary>
    /// Installs the handlers once the window is open. <paramref name="save"/> runs once, on the first
    /// error that says the window is gone or when the display closes, and the process then exits with 0.
    /// Does nothing where there is no X11.
    /// </summary>
    public static void Watch(Log log, Action save)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return;
        _log = log;
        _save = save;
        _lost = false;
        _onError = OnError;
        _onIOError = OnIOError;
        try
        {
            var previous = XSetErrorHandler(_onError);
            _previous = previous != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<ErrorHandler>(previous) : null;
            XSetIOErrorHandler(_onIOError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not X11 (Wayland without XWayland): the window's own close button still works.
        }
    }

    private static int OnError(IntPtr display, ref XErrorEvent error)
    {
        // Once the window is gone, every drawing call and the window's own clean-up fail (BadDrawable,
        // GLXBadWindow, ...): each is an echo of the loss.
        if (_lost) return 0;
        if (error.error_code is BadWindow or BadDrawable)
        {
            SaveAndExit("The window was closed from outside the game; the game saves and ends.");
            return 0;
        }
        // Any other X error goes where it went before.
        return _previous != null ? _previous(display, ref error) : 0;
    }

    private static int OnIOError(IntPtr display)
    {
        // Xlib ends the process when this returns; save first, then end it cleanly ourselves.
        SaveAndExit("The display closed under the game; the game saves and ends.");
        return 0;
    }

    private static void SaveAndExit(string why)
    {
        _lost = true;
        _log?.Warning(why);
        try { _save?.Invoke(); }
        finally { _log?.Flush(); }
        Environment.Exit(ExitCodes.Ok);
    }
}
