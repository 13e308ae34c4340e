using System.Runtime.InteropServices;

namespace Velmora.Desktop.Devices;

/// <summary>
/// Every press and release of the mouse buttons, read from the X server's input extension on a
/// connection and a thread of its own, so none is lost while the game's thread draws or stalls.
/// The extension's raw events carry no place and reach every client whatever window the pointer is
/// in, so each one is matched with the pointer as this thread sees it, relative to the game's
/// window, and marked whether the game's window is the one under the pointer. libX11 and libXi
/// are loaded at run time; where they, the extension or the display are missing,
/// <see cref="TryStart"/> says why and the window's own polled state stays the only source.
/// </summary>
public sealed unsafe class X11RawButtons : IDisposable
{
    /// <summary>One press or release: the button (0 left, 1 right, 2 middle), and where the pointer
    /// was in the game's window (pixels, origin top left).</summary>
    public readonly struct Change
    {
        public readonly int Button;
        public readonly bool Down;
        public readonly int X, Y;
        /// <summary>The pointer was inside the game's window and no other window covered it.</summary>
        public readonly bool OverWindow;

        public Change(int button, bool down, int x, int y, bool overWindow)
        {
            Button = button;
            Down = down;
            X = x;
            Y = y;
            OverWindow = overWindow;
        }
    }

    private const int QueueSize = 256;
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15, XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const short PollIn = 1;
    // How often the thread looks whether it should stop while no event comes.
    private const int StopCheckMilliseconds = 100;

    private readonly IntPtr _display;
    private readonly ulong _root, _window;
    private readonly int _opcode;
    private readonly Thread _thread;
    private readonly Change[] _queue = new Change[QueueSize];
    private readonly object _gate = new();
    private int _head, _count;
    private volatile bool _stop;
    private volatile string _failure;
    // A pipe whose write end Dispose pokes, so the thread's wait ends at once instead of at the
    // next stop check (which held up every exit); -1 when it could not be made.
    private readonly int _wakeRead = -1, _wakeWrite = -1;

    /// <summary>Set when the thread ended on its own (the connection broke): what went wrong.</summary>
    public string Failure => _failure;

    private X11RawButtons(IntPtr display, ulong window, int opcode)
    {
        _display = display;
        _window = window;
        _opcode = opcode;
        _root = X.DefaultRootWindow(display);
        int* ends = stackalloc int[2];
        if (Pipe(ends) == 0)
        {
            _wakeRead = ends[0];
            _wakeWrite = ends[1];
        }
        _thread = new Thread(Listen) { IsBackground = true, Name = "X11 raw buttons" };
    }

    /// <summary>Opens a second connection to the display and starts listening for the game's
    /// window, the one of this process of the given size; null with <paramref name="whyNot"/> when
    /// it cannot.</summary>
    public static X11RawButtons TryStart(int width, int height, out string whyNot)
    {
        if (!X.Load(out whyNot)) return null;
        var display = X.XOpenDisplay(null);
        if (display == IntPtr.Zero) { whyNot = "no X display could be opened (DISPLAY unset, or not X11)"; return null; }
        X.InstallErrorHandler(display);
        ulong window = FindOwnWindow(display, width, height);
        if (window == 0)
        {
            X.XCloseDisplay(display);
            whyNot = "the game's window was not found on the X display";
            return null;
        }
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (X.XQueryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                X.XCloseDisplay(display);
                whyNot = "the X server has no input extension";
                return null;
            }
        }
        int major = 2, minor = 2;
        if (X.XIQueryVersion(display, &major, &minor) != 0 || major < 2)
        {
            X.XCloseDisplay(display);
            whyNot = $"the X server's input extension is {major}.{minor}, older than 2.0";
            return null;
        }
        byte* mask = stackalloc byte[4];
        mask[0] = mask[1] = mask[2] = mask[3] = 0;
        mask[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        mask[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var eventMask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
        X.XISelectEvents(display, X.DefaultRootWindow(display), &eventMask, 1);
        X.XFlush(display);
        var source = new X11RawButtons(display, window, opcode);
        source._thread.Start();
        return source;
    }

    /// <summary>Raylib gives no X window id, so the window is looked for as the window manager
    /// would: a top-level window (or the child of a frame) whose _NET_WM_PID is this process, of
    /// the window's size if there is one (a window manager may already have resized it).</summary>
    private static ulong FindOwnWindow(IntPtr display, int width, int height)
    {
        ulong pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = X.XInternAtom(display, name, 1);
        if (pidAtom == 0) return 0;
        ulong root = X.DefaultRootWindow(display), pid = (ulong)Environment.ProcessId;
        ulong window = FindOwnWindow(display, root, pidAtom, pid, width, height, depth: 0);
        return window != 0 ? window : FindOwnWindow(display, root, pidAtom, pid, -1, -1, depth: 0);
    }

    private static ulong FindOwnWindow(IntPtr display, ulong parent, ulong pidAtom, ulong pid, int width, int height, int depth)
    {
        ulong root, parentOfParent;
        ulong* children;
        uint count;
        X.ErrorSeen = false;
        if (X.XQueryTree(display, parent, &root, &parentOfParent, &children, &count) == 0 || X.ErrorSeen) return 0;
        ulong found = 0;
        for (uint i = 0; i < count && found == 0; i++)
        {
            if (OwnedBy(display, children[i], pidAtom, pid) && HasSize(display, children[i], width, height)) found = children[i];
            else if (depth < 2) found = FindOwnWindow(display, children[i], pidAtom, pid, width, height, depth + 1);
        }
        if (children != null) X.XFree(children);
        return found;
    }

    private static bool OwnedBy(IntPtr display, ulong window, ulong pidAtom, ulong pid)
    {
        const ulong Cardinal = 6;
        ulong actualType, items, bytesAfter;
        int actualFormat;
        byte* value = null;
        X.ErrorSeen = false;
        int status = X.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, &actualType, &actualFormat, &items, &bytesAfter, &value);
        // Format 32 comes back as C longs.
        bool owned = status == 0 && !X.ErrorSeen && value != null && actualFormat == 32 && items == 1 && *(ulong*)value == pid;
        if (value != null) X.XFree(value);
        return owned;
    }

    private static bool HasSize(IntPtr display, ulong window, int width, int height)
    {
        ulong root;
        int x, y;
        uint w, h, border, depth;
        X.ErrorSeen = false;
        if (width < 0) return true;
        return X.XGetGeometry(display, window, &root, &x, &y, &w, &h, &border, &depth) != 0 && !X.ErrorSeen && w == width && h == height;
    }

    /// <summary>Takes the oldest change not taken yet.</summary>
    public bool TryTake(out Change change)
    {
        lock (_gate)
        {
            if (_count == 0)
            {
                change = default;
                return false;
            }
            change = _queue[_head];
            _head = (_head + 1) % QueueSize;
            _count--;
            return true;
        }
    }

    private void Put(in Change change)
    {
        lock (_gate)
        {
            // A game thread that takes nothing for a long time loses the oldest, not the newest.
            if (_count == QueueSize)
            {
                _head = (_head + 1) % QueueSize;
                _count--;
            }
            _queue[(_head + _count) % QueueSize] = change;
            _count++;
        }
    }

    private void Listen()
    {
        try
        {
            var fds = stackalloc PollFd[2];
            fds[0] = new PollFd { Fd = X.XConnectionNumber(_display), Events = PollIn };
            fds[1] = new PollFd { Fd = _wakeRead, Events = PollIn };
            nuint watched = _wakeRead >= 0 ? 2u : 1u;
            var ev = stackalloc byte[XEventSize];
            while (!_stop)
            {
                while (!_stop && X.XPending(_display) > 0)
                {
                    X.XNextEvent(_display, ev);
                    var cookie = (XGenericEventCookie*)ev;
                    if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                    if (X.XGetEventData(_display, cookie) == 0) continue;
                    if (cookie->EvType is XiRawButtonPress or XiRawButtonRelease)
                        OnButton(((XIRawEvent*)cookie->Data)->Detail, cookie->EvType == XiRawButtonPress);
                    X.XFreeEventData(_display, cookie);
                }
                if (_stop) break;
                int ready = Poll(fds, watched, StopCheckMilliseconds);
                if (ready < 0 && Marshal.GetLastPInvokeError() != 4 /* EINTR */)
                {
                    _failure = "waiting on the X connection failed";
                    return;
                }
                if ((fds[0].Revents & ~PollIn) != 0)
                {
                    _failure = "the X connection closed";
                    return;
                }
            }
        }
        catch (Exception ex)
        {
            _failure = ex.GetType().Name + ": " + ex.Message;
        }
    }

    private void OnButton(int xButton, bool down)
    {
        // X numbers left 1, middle 2, right 3; 4 to 7 are the wheel, read from the window as before.
        int button = xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return;
        ulong rootReturn, child;
        int rootX, rootY, x, y;
        uint buttons;
        X.ErrorSeen = false;
        bool sameScreen = X.XQueryPointer(_display, _window, &rootReturn, &child, &rootX, &rootY, &x, &y, &buttons) != 0;
        bool over = sameScreen && !X.ErrorSeen && Inside(x, y) && TopLevelUnderPointer() == TopLevelOfWindow();
        Put(new Change(button, down, x, y, over && !X.ErrorSeen));
    }

    private bool Inside(int x, int y)
    {
        ulong root;
        int wx, wy;
        uint width, height, border, depth;
        if (X.XGetGeometry(_display, _window, &root, &wx, &wy, &width, &height, &border, &depth) == 0) return false;
        return x >= 0 && y >= 0 && x < width && y < height;
    }

    /// <summary>The child of the root the pointer is in: a window manager's frame, or a bare window.</summary>
    private ulong TopLevelUnderPointer()
    {
        ulong root, child;
        int rx, ry, wx, wy;
        uint buttons;
        X.XQueryPointer(_display, _root, &root, &child, &rx, &ry, &wx, &wy, &buttons);
        return child;
    }

    /// <summary>The game window's ancestor that is a child of the root (a window manager may
    /// reparent the window at any time, so it is looked up each time).</summary>
    private ulong TopLevelOfWindow()
    {
        ulong window = _window;
        for (int depth = 0; depth < 16; depth++)
        {
            ulong root, parent;
            ulong* children;
            uint count;
            if (X.XQueryTree(_display, window, &root, &parent, &children, &count) == 0) return 0;
            if (children != null) X.XFree(children);
            if (parent == root || parent == 0) return window;
            window = parent;
        }
        return 0;
    }

    public void Dispose()
    {
        if (_stop) return;
        _stop = true;
        // The thread checks at least every StopCheckMilliseconds; the connection closes only after it ended.
        if (_wakeWrite >= 0)
        {
            byte poke = 1;
            Write(_wakeWrite, &poke, 1);
        }
        if (_thread.Join(1000))
        {
            X.XCloseDisplay(_display);
            if (_wakeRead >= 0) Close(_wakeRead);
        }
        if (_wakeWrite >= 0) Close(_wakeWrite);
    }

    // ---- the few Xlib and XInput2 entry points used, resolved at run time ----

    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static extern int Poll(PollFd* fds, nuint count, int timeoutMilliseconds);

    [DllImport("libc", EntryPoint = "pipe")]
    private static extern int Pipe(int* ends);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int fd, byte* data, nuint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    private static class X
    {
        private static bool _loaded;
        private static string _loadFailure;
        private static IntPtr _ownDisplay;
        private static delegate* unmanaged<IntPtr, void*, int> _previousHandler;
        /// <summary>An X error came back on our connection since this was last cleared.</summary>
        public static volatile bool ErrorSeen;

        public static delegate* unmanaged<byte*, IntPtr> XOpenDisplayPtr;
        public static delegate* unmanaged<IntPtr, int> XCloseDisplayPtr;
        public static delegate* unmanaged<IntPtr, ulong> XDefaultRootWindowPtr;
        public static delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> XQueryExtensionPtr;
        public static delegate* unmanaged<IntPtr, int> XConnectionNumberPtr;
        public static delegate* unmanaged<IntPtr, int> XPendingPtr;
        public static delegate* unmanaged<IntPtr, byte*, int> XNextEventPtr;
        public static delegate* unmanaged<IntPtr, XGenericEventCookie*, int> XGetEventDataPtr;
        public static delegate* unmanaged<IntPtr, XGenericEventCookie*, void> XFreeEventDataPtr;
        public static delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int> XQueryPointerPtr;
        public static delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, ulong**, uint*, int> XQueryTreePtr;
        public static delegate* unmanaged<IntPtr, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int> XGetGeometryPtr;
        public static delegate* unmanaged<void*, int> XFreePtr;
        public static delegate* unmanaged<IntPtr, int> XFlushPtr;
        public static delegate* unmanaged<delegate* unmanaged<IntPtr, void*, int>, delegate* unmanaged<IntPtr, void*, int>> XSetErrorHandlerPtr;
        public static delegate* unmanaged<IntPtr, byte*, int, ulong> XInternAtomPtr;
        public static delegate* unmanaged<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int> XGetWindowPropertyPtr;
        public static delegate* unmanaged<IntPtr, int*, int*, int> XIQueryVersionPtr;
        public static delegate* unmanaged<IntPtr, ulong, XIEventMask*, int, int> XISelectEventsPtr;

        public static bool Load(out string whyNot)
        {
            whyNot = _loadFailure;
            if (_loaded) return true;
            if (_loadFailure != null) return false;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) { whyNot = _loadFailure = "libX11.so.6 is not installed"; return false; }
            if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { whyNot = _loadFailure = "libXi.so.6 is not installed"; return false; }
            try
            {
                XOpenDisplayPtr = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
                XCloseDisplayPtr = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
                XDefaultRootWindowPtr = (delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
                XQueryExtensionPtr = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
                XConnectionNumberPtr = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XConnectionNumber");
                XPendingPtr = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
                XNextEventPtr = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
                XGetEventDataPtr = (delegate* unmanaged<IntPtr, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
                XFreeEventDataPtr = (delegate* unmanaged<IntPtr, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
                XQueryPointerPtr = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
                XQueryTreePtr = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, ulong**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
                XGetGeometryPtr = (delegate* unmanaged<IntPtr, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int>)NativeLibrary.GetExport(x11, "XGetGeometry");
                XFreePtr = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
                XFlushPtr = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
                XSetErrorHandlerPtr = (delegate* unmanaged<delegate* unmanaged<IntPtr, void*, int>, delegate* unmanaged<IntPtr, void*, int>>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
                XInternAtomPtr = (delegate* unmanaged<IntPtr, byte*, int, ulong>)NativeLibrary.GetExport(x11, "XInternAtom");
                XGetWindowPropertyPtr = (delegate* unmanaged<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
                XIQueryVersionPtr = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
                XISelectEventsPtr = (delegate* unmanaged<IntPtr, ulong, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            }
            catch (EntryPointNotFoundException ex)
            {
                whyNot = _loadFailure = "an X library lacks an entry point: " + ex.Message;
                return false;
            }
            _loaded = true;
            return true;
        }

        /// <summary>Xlib's default error handler ends the process; an error on our own connection
        /// (a window gone while we asked about it) is only noted. Errors on any other connection
        /// (the window's own) go to the handler that was there before, as they did.</summary>
        public static void InstallErrorHandler(IntPtr display)
        {
            _ownDisplay = display;
            if (_previousHandler != null) return;
            _previousHandler = XSetErrorHandlerPtr(&OnError);
        }

        [UnmanagedCallersOnly]
        private static int OnError(IntPtr display, void* error)
        {
            if (display == _ownDisplay)
            {
                ErrorSeen = true;
                return 0;
            }
            return _previousHandler != null ? _previousHandler(display, error) : 0;
        }

        public static IntPtr XOpenDisplay(byte* name) => XOpenDisplayPtr(name);
        public static int XCloseDisplay(IntPtr d) => XCloseDisplayPtr(d);
        public static ulong DefaultRootWindow(IntPtr d) => XDefaultRootWindowPtr(d);
        public static int XQueryExtension(IntPtr d, byte* name, int* opcode, int* ev, int* err) => XQueryExtensionPtr(d, name, opcode, ev, err);
        public static int XConnectionNumber(IntPtr d) => XConnectionNumberPtr(d);
        public static int XPending(IntPtr d) => XPendingPtr(d);
        public static int XNextEvent(IntPtr d, byte* ev) => XNextEventPtr(d, ev);
        public static int XGetEventData(IntPtr d, XGenericEventCookie* c) => XGetEventDataPtr(d, c);
        public static void XFreeEventData(IntPtr d, XGenericEventCookie* c) => XFreeEventDataPtr(d, c);
        public static int XQueryPointer(IntPtr d, ulong w, ulong* root, ulong* child, int* rx, int* ry, int* wx, int* wy, uint* mask) =>
            XQueryPointerPtr(d, w, root, child, rx, ry, wx, wy, mask);
        public static int XQueryTree(IntPtr d, ulong w, ulong* root, ulong* parent, ulong** children, uint* n) =>
            XQueryTreePtr(d, w, root, parent, children, n);
        public static int XGetGeometry(IntPtr d, ulong w, ulong* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth) =>
            XGetGeometryPtr(d, w, root, x, y, width, height, border, depth);
        public static int XFree(void* p) => XFreePtr(p);
        public static int XFlush(IntPtr d) => XFlushPtr(d);
        public static ulong XInternAtom(IntPtr d, byte* name, int onlyIfExists) => XInternAtomPtr(d, name, onlyIfExists);
        public static int XGetWindowProperty(IntPtr d, ulong w, ulong property, long offset, long length, int delete, ulong type,
            ulong* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, byte** value) =>
            XGetWindowPropertyPtr(d, w, property, offset, length, delete, type, actualType, actualFormat, items, bytesAfter, value);
        public static int XIQueryVersion(IntPtr d, int* major, int* minor) => XIQueryVersionPtr(d, major, minor);
        public static int XISelectEvents(IntPtr d, ulong w, XIEventMask* masks, int n) => XISelectEventsPtr(d, w, masks, n);
    }
}
