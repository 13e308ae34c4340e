using Rl = Raylib_cs;

namespace Velmora.Desktop.Devices;

/// <summary>
/// Feeds the engine's input from the window: the mouse as one finger (origin bottom left) with its
/// right and middle buttons, the wheel as notches (also the pinch of the touch cameras), the keys,
/// and the first gamepad's buttons and axes. Raylib keeps only the latest state of a mouse or pad
/// button and reads events once a frame, so the frame's wait is spent reading them every
/// millisecond (<see cref="WaitReading"/>) and every change is passed on as it is seen; keys come
/// from raylib's key queue, which keeps taps. A press and release that reach raylib in one read
/// (sent in the same instant, or both during the frame's drawing or a stall) would leave no trace
/// there, so on X11 the mouse buttons come from the X server's raw events instead
/// (<see cref="X11RawButtons"/>), each with the place it happened; raylib's button state is then
/// not read at all, so no click counts twice. Where the raw events cannot be had, raylib's state
/// is read as before. Focus changes reach the game; full screen follows <see cref="Screen.fullScreen"/>.
/// </summary>
public sealed class InputReader : IInputSource, IDisposable
{
    /// <summary>Test-only: every frame sleeps this many milliseconds before it reads its input, as
    /// a frame stalled by a scene load would.</summary>
    public const string StallVariable = "VELMORA_TEST_FRAME_STALL_MS";
    /// <summary>Set to 0, the mouse buttons are read from the window only, as where raw events cannot be had.</summary>
    public const string RawEventsVariable = "VELMORA_RAW_INPUT";

    private static readonly (KeyCode Key, Rl.KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private static readonly KeyCode[] KeyOfRaylib = BuildReverseMap();
    private static readonly (KeyCode Key, Rl.GamepadButton Raylib)[] PadButtons =
    {
        (KeyCode.PadA, Rl.GamepadButton.RightFaceDown), (KeyCode.PadB, Rl.GamepadButton.RightFaceRight),
        (KeyCode.PadX, Rl.GamepadButton.RightFaceLeft), (KeyCode.PadY, Rl.GamepadButton.RightFaceUp),
        (KeyCode.PadLeftShoulder, Rl.GamepadButton.LeftTrigger1), (KeyCode.PadRightShoulder, Rl.GamepadButton.RightTrigger1),
        (KeyCode.PadLeftTrigger, Rl.GamepadButton.LeftTrigger2), (KeyCode.PadRightTrigger, Rl.GamepadButton.RightTrigger2),
        (KeyCode.PadUp, Rl.GamepadButton.LeftFaceUp), (KeyCode.PadDown, Rl.GamepadButton.LeftFaceDown),
        (KeyCode.PadLeft, Rl.GamepadButton.LeftFaceLeft), (KeyCode.PadRight, Rl.GamepadButton.LeftFaceRight),
        (KeyCode.PadStart, Rl.GamepadButton.MiddleRight), (KeyCode.PadSelect, Rl.GamepadButton.MiddleLeft),
        (KeyCode.PadLeftStick, Rl.GamepadButton.LeftThumb), (KeyCode.PadRightStick, Rl.GamepadButton.RightThumb),
    };

    private Engine _engine;
    private bool _scripted;
    private bool _focused = true;
    private bool _fullScreen;
    private bool _padWasConnected;
    // The wheel of a raylib read may be taken once only: set when the wait has taken the one the
    // frame's drawing read.
    private bool _wheelTaken;
    private X11RawButtons _raw;
    private Task<RawStart> _rawStarting;

    /// <summary>What starting the raw buttons came to (a class: a task of a tuple is compiled at run time).</summary>
    private sealed record RawStart(X11RawButtons Raw, string WhyNot);
    private int _stallMilliseconds;

    // Filled into an array (no list of pairs): a list of a value type is compiled at run time, on the
    // way to the first frame.
    private static (KeyCode, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var named = new (KeyCode, Rl.KeyboardKey)[]
        {
            (KeyCode.Backspace, Rl.KeyboardKey.Backspace), (KeyCode.Tab, Rl.KeyboardKey.Tab), (KeyCode.Return, Rl.KeyboardKey.Enter),
            (KeyCode.Escape, Rl.KeyboardKey.Escape), (KeyCode.Space, Rl.KeyboardKey.Space), (KeyCode.Delete, Rl.KeyboardKey.Delete),
            (KeyCode.UpArrow, Rl.KeyboardKey.Up), (KeyCode.DownArrow, Rl.KeyboardKey.Down), (KeyCode.LeftArrow, Rl.KeyboardKey.Left),
            (KeyCode.RightArrow, Rl.KeyboardKey.Right), (KeyCode.PageUp, Rl.KeyboardKey.PageUp), (KeyCode.PageDown, Rl.KeyboardKey.PageDown),
            (KeyCode.Home, Rl.KeyboardKey.Home), (KeyCode.End, Rl.KeyboardKey.End),
            (KeyCode.LeftShift, Rl.KeyboardKey.LeftShift), (KeyCode.RightShift, Rl.KeyboardKey.RightShift),
            (KeyCode.LeftControl, Rl.KeyboardKey.LeftControl), (KeyCode.RightControl, Rl.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, Rl.KeyboardKey.LeftAlt), (KeyCode.RightAlt, Rl.KeyboardKey.RightAlt),
            (KeyCode.Minus, Rl.KeyboardKey.Minus), (KeyCode.Equals, Rl.KeyboardKey.Equal), (KeyCode.Comma, Rl.KeyboardKey.Comma),
            (KeyCode.Period, Rl.KeyboardKey.Period), (KeyCode.Slash, Rl.KeyboardKey.Slash),
        };
        var map = new (KeyCode, Rl.KeyboardKey)[named.Length + 10 + 26 + 12];
        named.CopyTo(map, 0);
        int n = named.Length;
        for (int i = 0; i <= 9; i++) map[n++] = (KeyCode.Alpha0 + i, Rl.KeyboardKey.Zero + i);
        for (int i = 0; i < 26; i++) map[n++] = (KeyCode.A + i, Rl.KeyboardKey.A + i);
        for (int i = 0; i < 12; i++) map[n++] = (KeyCode.F1 + i, Rl.KeyboardKey.F1 + i);
        return map;
    }

    private static KeyCode[] BuildReverseMap()
    {
        var map = new KeyCode[512];
        foreach (var (key, rl) in Keys) map[(int)rl] = key;
        return map;
    }

    /// <summary>Starts reading the window. <paramref name="beforeRawButtons"/> runs first on the worker
    /// that opens the raw buttons' connection (or here, when there is none): what must be set up with
    /// the X server before it.</summary>
    public void Start(Engine engine, Action beforeRawButtons = null)
    {
        _engine = engine;
        // Escape belongs to the game (the back key); only the window's close button ends the program.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        _focused = Rl.Raylib.IsWindowFocused();
        StartRawButtons(engine.Log, beforeRawButtons);
        if (int.TryParse(Environment.GetEnvironmentVariable(StallVariable), out int stall) && stall > 0)
        {
            _stallMilliseconds = stall;
            engine.Log.Info($"Input: every frame stalls {stall} ms ({StallVariable})");
        }
    }

    private void StartRawButtons(Log log, Action before)
    {
        string whyNot = Environment.GetEnvironmentVariable(RawEventsVariable) == "0" ? RawEventsVariable + "=0"
            : !OperatingSystem.IsLinux() ? "not on X11" : null;
        if (whyNot != null)
        {
            before?.Invoke();
            LogRawButtons(log, null, whyNot);
            return;
        }
        // A second connection to the X server takes a few round trips: made on a worker while the
        // first frame is prepared, and taken up by the first read.
        int width = Rl.Raylib.GetScreenWidth(), height = Rl.Raylib.GetScreenHeight();
        _rawStarting = Task.Run(() =>
        {
            before?.Invoke();
            return new RawStart(X11RawButtons.TryStart(width, height, out string why), why);
        });
    }

    private static void LogRawButtons(Log log, X11RawButtons raw, string whyNot)
    {
        if (raw != null) log.Info("Input: mouse buttons read from the X server's raw events");
        else log.Info($"Input: mouse buttons read from the window once a frame ({whyNot}); a click shorter than the frame's drawing can be missed");
    }

    /// <summary>Takes up the raw buttons once their connection is made (waiting for it the first time).</summary>
    private void FinishRawStart()
    {
        if (_rawStarting == null) return;
        var started = _rawStarting.GetAwaiter().GetResult();
        _rawStarting = null;
        _raw = started.Raw;
        LogRawButtons(_engine.Log, started.Raw, started.WhyNot);
    }

    public void Dispose()
    {
        if (_rawStarting != null) _raw = _rawStarting.GetAwaiter().GetResult().Raw;
        _rawStarting = null;
        _raw?.Dispose();
        _raw = null;
    }

    /// <summary>The window's close button: the only way the window itself ends the program.</summary>
    public bool CloseRequested => Rl.Raylib.WindowShouldClose();

    /// <summary>Reads one frame of input; with <paramref name="scripted"/> the script drives pointer and keys.</summary>
    public void Read(Engine engine, bool scripted)
    {
        _engine = engine;
        _scripted = scripted;
        FinishRawStart();
        if (_stallMilliseconds > 0) Thread.Sleep(_stallMilliseconds);
        var input = engine.Input;
        input.ScreenWidth = Math.Max(1, Rl.Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Rl.Raylib.GetScreenHeight());

        if (Screen.fullScreen != _fullScreen) ToggleFullScreen();

        bool focused = Rl.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            engine.SetFocus(focused);
        }

        Sample(readWheel: !_wheelTaken);
        _wheelTaken = false;
    }

    /// <summary>The frame's wait: reads the devices every millisecond, so that a change shorter than
    /// a frame is seen. Stands in for the plain wait of the real clock.</summary>
    public void WaitReading(double seconds)
    {
        const double Slice = 0.001;
        if (_engine == null)
        {
            Rl.Raylib.WaitTime(seconds);
            return;
        }
        FinishRawStart();
        // What the drawing's own read brought in, before the next read drops it.
        Sample(readWheel: true);
        _wheelTaken = true;
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
        while (true)
        {
            double left = (end - System.Diagnostics.Stopwatch.GetTimestamp()) / (double)System.Diagnostics.Stopwatch.Frequency;
            if (left <= 0) return;
            Rl.Raylib.WaitTime(Math.Min(Slice, left));
            Rl.Raylib.PollInputEvents();
            Sample(readWheel: true);
        }
    }

    /// <summary>Passes on every change since the last raylib read. The one place the window's devices are read.</summary>
    private void Sample(bool readWheel)
    {
        var input = _engine.Input;
        if (_scripted)
        {
            while (Rl.Raylib.GetKeyPressed() != 0) { }
            while (_raw != null && _raw.TryTake(out _)) { }
            return;
        }
        if (_raw != null && _raw.Failure != null)
        {
            _engine.Log.Warning($"Input: the X server's raw events stopped ({_raw.Failure}); mouse buttons read from the window from now on");
            _raw.Dispose();
            _raw = null;
        }
        if (_raw != null) TakeRawButtons(input);
        var mouse = Rl.Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, input.ScreenHeight - mouse.Y);
        if (_raw == null)
        {
            input.SetKey(KeyCode.Mouse0, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left));
            input.SetKey(KeyCode.Mouse1, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right));
            input.SetKey(KeyCode.Mouse2, Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Middle));
        }
        if (readWheel) input.WheelNotches += Rl.Raylib.GetMouseWheelMove();

        // The queue keeps every press since the read, taps included.
        for (int code = Rl.Raylib.GetKeyPressed(); code != 0; code = Rl.Raylib.GetKeyPressed())
        {
            if (code < 0 || code >= KeyOfRaylib.Length) continue;
            var key = KeyOfRaylib[code];
            if (key == KeyCode.None) continue;
            // Pressed again while we still think it held: it was let go in between.
            if (input.IsHeld(key)) input.SetKey(key, false);
            input.SetKey(key, true);
        }
        foreach (var (key, rl) in Keys) input.SetKey(key, Rl.Raylib.IsKeyDown(rl));

        bool pad = Rl.Raylib.IsGamepadAvailable(0);
        input.PadConnected = pad;
        if (pad || _padWasConnected)
        {
            foreach (var (key, rl) in PadButtons) input.SetKey(key, pad && Rl.Raylib.IsGamepadButtonDown(0, rl));
            input.SetPadAxis(PadAxis.LeftX, pad ? Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX) : 0f);
            // Raylib's sticks point down when pushed up; ours point up.
            input.SetPadAxis(PadAxis.LeftY, pad ? -Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY) : 0f);
            input.SetPadAxis(PadAxis.RightX, pad ? Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.RightX) : 0f);
            input.SetPadAxis(PadAxis.RightY, pad ? -Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.RightY) : 0f);
            // Triggers rest at -1 in raylib; ours run 0..1.
            input.SetPadAxis(PadAxis.LeftTrigger, pad ? (Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
            input.SetPadAxis(PadAxis.RightTrigger, pad ? (Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
        }
        _padWasConnected = pad;
    }

    /// <summary>Queues each raw press and release where it happened. A press on another window (or
    /// outside ours) is not the game's; its release is, if the game holds the button, and is
    /// otherwise no change.</summary>
    private void TakeRawButtons(InputState input)
    {
        while (_raw.TryTake(out var change))
        {
            if (change.Down && !change.OverWindow) continue;
            input.PointerPosition = new Vector2(change.X, input.ScreenHeight - change.Y);
            input.SetKey(MouseKeys[change.Button], change.Down);
        }
    }

    private static readonly KeyCode[] MouseKeys = { KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };

    private void ToggleFullScreen()
    {
        Rl.Raylib.ToggleBorderlessWindowed();
        _fullScreen = Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        Screen.fullScreen = _fullScreen;
    }
}
