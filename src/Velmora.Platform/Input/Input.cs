namespace Velmora.Platform;

public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete,
    UpArrow, DownArrow, LeftArrow, RightArrow, PageUp, PageDown, Home, End,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash,
    Mouse0, Mouse1, Mouse2,
    // The first gamepad's buttons, so that one binding table serves keys and pad alike.
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadUp, PadDown, PadLeft, PadRight, PadStart, PadSelect, PadLeftStick, PadRightStick,
    Count,
}

/// <summary>The first gamepad's axes, each -1..1 (triggers 0..1); stick up is positive.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>One change of a key, button or the pointer, in the order the devices gave them.</summary>
public readonly struct InputEvent
{
    public readonly KeyCode Key;
    public readonly bool Down;
    /// <summary>Where the pointer was when it happened (for the mouse buttons).</summary>
    public readonly Vector2 Position;

    public InputEvent(KeyCode key, bool down, Vector2 position)
    {
        Key = key;
        Down = down;
        Position = position;
    }

    public override string ToString() => $"{Key} {(Down ? "down" : "up")}";
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float deltaTime;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>
/// The input of one frame. A host reports each change of a key, button or the pointer as it sees
/// it (<see cref="SetKey"/>, <see cref="PointerHeld"/>); the changes queue up in order, and each
/// frame takes at most one change per key from the queue, so nothing a person does is lost: a press
/// and release between two frames is a press in one frame and a release in the next, and a double
/// tap is two taps. <see cref="BeginFrame"/> is the one place a frame's input is settled; the
/// changes it took are in <see cref="FrameEvents"/>. The pointer acts as finger 0.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Count;
    private const int MaxTouches = 8;
    /// <summary>Changes beyond this many waiting are dropped (a stuck device cannot grow the queue).</summary>
    public const int MaxQueuedEvents = 256;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _frameHeld = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _changedThisFrame = new bool[KeyCount];
    private readonly bool[] _captureChanged = new bool[KeyCount];
    private readonly List<InputEvent> _queue = new(MaxQueuedEvents);
    private readonly List<InputEvent> _frameEvents = new(MaxQueuedEvents);
    private readonly float[] _padAxes = new float[(int)PadAxis.Count];

    /// <summary>Pointer movement in pixels that makes one unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public const float PointerAxisPixelsPerUnit = 10f;
    /// <summary>One wheel notch is this much of "Mouse ScrollWheel".</summary>
    public const float WheelNotch = 0.1f;

    // Set by the host.
    public Vector2 PointerPosition;
    /// <summary>Wheel notches turned since the last frame (positive away from the player).</summary>
    public float WheelNotches;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>Touches passed on as they are, after the pointer and the fingers (phases set by the caller).</summary>
    public readonly List<Touch> ExtraTouches = new();
    /// <summary>When above 0, a wheel notch with no finger down poses as a two-finger pinch whose spread
    /// changes by this many pixels (wheel away: fingers apart), for touch cameras on the desktop.</summary>
    public float WheelPinchPixelsPerNotch;
    /// <summary>The game's actions and their bindings (filled by the game at start).</summary>
    public readonly ActionMap Actions = new();
    /// <summary>A gamepad is plugged in (set by the host).</summary>
    public bool PadConnected;

    /// <summary>What the host says about the primary button or finger; each change is queued like a key's.</summary>
    public bool PointerHeld
    {
        get => _held[(int)KeyCode.Mouse0];
        set => SetKey(KeyCode.Mouse0, value);
    }

    // Derived each frame.
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>The pointer is down in this frame (also for a press shorter than a frame).</summary>
    public bool PointerHeldThisFrame { get; private set; }
    public bool AnyKeyHeld { get; private set; }
    public bool AnyKeyDown { get; private set; }
    public float Wheel { get; private set; }

    private Vector2 _lastPointer;
    private bool _hasLastPointer;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;

    private struct Finger
    {
        public int Id;
        public Vector2 Position, Last;
        public bool InUse, Began, Lifted, Seen;
    }

    private readonly Finger[] _fingers = new Finger[MaxTouches];

    /// <summary>Reports the state of a key or button now; a change from the last report is queued.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        if (_held[(int)key] == held) return;
        _held[(int)key] = held;
        if (_queue.Count < MaxQueuedEvents) _queue.Add(new InputEvent(key, held, PointerPosition));
    }

    /// <summary>What the host holds now (not the frame's snapshot).</summary>
    public bool IsHeld(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _held[(int)key];

    /// <summary>Sets a gamepad axis as the device reads it now.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        if (axis < 0 || axis >= PadAxis.Count) return;
        _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public float GetPadAxis(PadAxis axis) => axis >= 0 && axis < PadAxis.Count ? _padAxes[(int)axis] : 0f;

    /// <summary>The changes this frame took from the queue, in order (for a recorder, or a test).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    /// <summary>Puts down (or moves) an extra finger, for two-finger gestures. Ids above 0; 0 is the pointer.</summary>
    public void SetFinger(int fingerId, Vector2 position)
    {
        if (fingerId <= 0) throw new ArgumentOutOfRangeException(nameof(fingerId), "Finger 0 is the pointer; extra fingers have ids from 1.");
        int free = -1;
        for (int i = 0; i < _fingers.Length; i++)
        {
            if (_fingers[i].InUse && _fingers[i].Id == fingerId)
            {
                _fingers[i].Position = position;
                _fingers[i].Lifted = false;
                return;
            }
            if (!_fingers[i].InUse && free < 0) free = i;
        }
        if (free < 0) return;
        _fingers[free] = new Finger { Id = fingerId, Position = position, Last = position, InUse = true, Began = true };
    }

    public void LiftFinger(int fingerId)
    {
        for (int i = 0; i < _fingers.Length; i++)
            if (_fingers[i].InUse && _fingers[i].Id == fingerId) _fingers[i].Lifted = true;
    }

    /// <summary>What the next frame will read (each key as the queue will leave it, the pointer, the
    /// wheel, the screen), taken after the devices and steps wrote it: a recording of the frame's input.</summary>
    public void CaptureFrame(RecordedInput frame)
    {
        // The same walk as the frame's own: at most one change per key, in order.
        Array.Copy(_wasHeld, frame.Keys, KeyCount);
        Array.Clear(_captureChanged);
        var pointer = PointerPosition;
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            int k = (int)e.Key;
            if (_captureChanged[k]) continue;
            _captureChanged[k] = true;
            if (frame.Keys[k] == e.Down) continue;
            frame.Keys[k] = e.Down;
            if (e.Key == KeyCode.Mouse0) pointer = e.Position;
        }
        frame.Keys[0] = false;
        frame.Pointer = pointer;
        frame.PointerHeld = frame.Keys[(int)KeyCode.Mouse0];
        frame.Wheel = WheelNotches;
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
    }

    /// <summary>Puts a recorded frame's input in place of whatever the devices wrote, so the frame
    /// reads exactly what it read when it was recorded.</summary>
    public void ApplyFrame(RecordedInput frame)
    {
        _queue.Clear();
        PointerPosition = frame.Pointer;
        for (int i = 1; i < KeyCount; i++)
        {
            _held[i] = frame.Keys[i];
            if (frame.Keys[i] != _wasHeld[i]) _queue.Add(new InputEvent((KeyCode)i, frame.Keys[i], frame.Pointer));
        }
        WheelNotches = frame.Wheel;
        ScreenWidth = frame.ScreenWidth;
        ScreenHeight = frame.ScreenHeight;
    }

    internal void BeginFrame()
    {
        float dt = Engine.Current?.UnscaledDeltaTime ?? 0f;

        TakeQueuedEvents();

        // A key is down this frame only through a change just taken, and each change taken flips
        // its key from how it stood last frame: the events say it without a pass over every key.
        bool any = _frameHeld.AsSpan(1).Contains(true), anyDown = false;
        for (int i = 0; i < _frameEvents.Count; i++)
            anyDown |= _frameEvents[i].Down && _frameEvents[i].Key != KeyCode.None;

        PointerDelta = _hasLastPointer ? PointerPosition - _lastPointer : Vector2.zero;
        _lastPointer = PointerPosition;
        _hasLastPointer = true;
        PointerHeldThisFrame = _frameHeld[(int)KeyCode.Mouse0];
        PointerDown = PointerHeldThisFrame && !_wasHeld[(int)KeyCode.Mouse0];
        PointerUp = !PointerHeldThisFrame && _wasHeld[(int)KeyCode.Mouse0];
        AnyKeyHeld = any;
        AnyKeyDown = anyDown;

        Wheel = WheelNotches * WheelNotch;
        float notches = WheelNotches;
        WheelNotches = 0f;

        _touchCount = 0;
        if (PointerHeldThisFrame || PointerUp)
        {
            _touches[_touchCount++] = new Touch
            {
                fingerId = 0,
                position = PointerPosition,
                // Where the pointer wandered before the press is no finger movement.
                deltaPosition = PointerDown ? Vector2.zero : PointerDelta,
                deltaTime = dt,
                phase = PointerDown ? TouchPhase.Began : PointerUp ? TouchPhase.Ended
                    : PointerDelta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary,
                tapCount = 1,
            };
        }
        for (int i = 0; i < _fingers.Length && _touchCount < MaxTouches; i++)
        {
            ref var f = ref _fingers[i];
            if (!f.InUse) continue;
            var delta = f.Began ? Vector2.zero : f.Position - f.Last;
            _touches[_touchCount++] = new Touch
            {
                fingerId = f.Id,
                position = f.Position,
                deltaPosition = delta,
                deltaTime = dt,
                phase = f.Began ? TouchPhase.Began : f.Lifted ? TouchPhase.Ended
                    : delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary,
                tapCount = 1,
            };
            f.Seen = true;
        }
        foreach (var t in ExtraTouches)
            if (_touchCount < MaxTouches) _touches[_touchCount++] = t;

        if (WheelPinchPixelsPerNotch > 0f && notches != 0f && _touchCount == 0) PoseWheelAsPinch(notches, dt);
    }

    /// <summary>Takes, in order, the first waiting change of each key; a key's later changes wait for
    /// the next frames, so every press and release shows for one frame at least.</summary>
    private void TakeQueuedEvents()
    {
        Array.Copy(_wasHeld, _frameHeld, KeyCount);
        Array.Clear(_changedThisFrame);
        _frameEvents.Clear();
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            int k = (int)e.Key;
            if (_changedThisFrame[k])
            {
                _queue[kept++] = e;
                continue;
            }
            _changedThisFrame[k] = true;
            if (_frameHeld[k] == e.Down) continue;
            _frameHeld[k] = e.Down;
            _frameEvents.Add(e);
            // A click acts where it happened, even if the pointer moved on before the frame.
            if (e.Key == KeyCode.Mouse0) PointerPosition = e.Position;
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
    }

    private void PoseWheelAsPinch(float notches, float dt)
    {
        const float HalfSpread = 100f;
        float change = notches * WheelPinchPixelsPerNotch * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var now = PointerPosition + new Vector2(side * (HalfSpread + change), 0f);
            var before = PointerPosition + new Vector2(side * HalfSpread, 0f);
            _touches[_touchCount++] = new Touch
            {
                fingerId = side < 0 ? 1 : 2,
                position = now,
                deltaPosition = now - before,
                deltaTime = dt,
                phase = TouchPhase.Moved,
                tapCount = 1,
            };
        }
    }

    internal void EndFrame()
    {
        Array.Copy(_frameHeld, _wasHeld, KeyCount);
        for (int i = 0; i < _fingers.Length; i++)
        {
            ref var f = ref _fingers[i];
            if (!f.InUse || !f.Seen) continue;
            // A finger put down and lifted between two frames still shows Began, then Ended.
            if (f.Lifted && !f.Began) { f = default; continue; }
            f.Began = false;
            f.Last = f.Position;
        }
    }

    private static bool Valid(KeyCode k) => k > KeyCode.None && k < KeyCode.Count;

    public bool GetKey(KeyCode k) => Valid(k) && _frameHeld[(int)k];
    /// <summary>True in the frame a key went down (also a tap shorter than one frame).</summary>
    public bool GetKeyDown(KeyCode k) => Valid(k) && _frameHeld[(int)k] && !_wasHeld[(int)k];
    /// <summary>True in the frame after the last frame the key was down.</summary>
    public bool GetKeyUp(KeyCode k) => Valid(k) && !_frameHeld[(int)k] && _wasHeld[(int)k];
    public int TouchCount => _touchCount;
    public Touch GetTouch(int i) => i >= 0 && i < _touchCount ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i), $"No touch {i} this frame ({_touchCount} down).");

    private static readonly Dictionary<string, KeyCode> Names = BuildNames();

    private static Dictionary<string, KeyCode> BuildNames()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["backspace"] = KeyCode.Backspace, ["tab"] = KeyCode.Tab, ["return"] = KeyCode.Return, ["enter"] = KeyCode.Return,
            ["escape"] = KeyCode.Escape, ["space"] = KeyCode.Space, ["delete"] = KeyCode.Delete,
            ["up"] = KeyCode.UpArrow, ["down"] = KeyCode.DownArrow, ["left"] = KeyCode.LeftArrow, ["right"] = KeyCode.RightArrow,
            ["page up"] = KeyCode.PageUp, ["page down"] = KeyCode.PageDown, ["home"] = KeyCode.Home, ["end"] = KeyCode.End,
            ["left shift"] = KeyCode.LeftShift, ["right shift"] = KeyCode.RightShift,
            ["left ctrl"] = KeyCode.LeftControl, ["right ctrl"] = KeyCode.RightControl,
            ["left alt"] = KeyCode.LeftAlt, ["right alt"] = KeyCode.RightAlt,
            ["-"] = KeyCode.Minus, ["="] = KeyCode.Equals, [","] = KeyCode.Comma, ["."] = KeyCode.Period, ["/"] = KeyCode.Slash,
            ["mouse 0"] = KeyCode.Mouse0, ["mouse 1"] = KeyCode.Mouse1, ["mouse 2"] = KeyCode.Mouse2,
        };
        for (int i = 0; i < 26; i++) d[((char)('a' + i)).ToString()] = KeyCode.A + i;
        for (int i = 0; i < 10; i++) d[i.ToString()] = KeyCode.Alpha0 + i;
        for (int i = 1; i <= 12; i++) d["f" + i] = KeyCode.F1 + i - 1;
        return d;
    }

    /// <summary>A key by its lower-case name ("f9", "escape", "space", "left shift", "a", "1").</summary>
    public static KeyCode KeyNamed(string name) =>
        name != null && Names.TryGetValue(name, out var k) ? k : throw new ArgumentException($"Input key named '{name}' is unknown.", nameof(name));
}

/// <summary>Input as component code reads it.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    /// <summary>The device back key; Escape on the desktop.</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetKey(string name) => S.GetKey(InputState.KeyNamed(name));
    public static bool GetKeyDown(string name) => S.GetKeyDown(InputState.KeyNamed(name));
    public static bool GetKeyUp(string name) => S.GetKeyUp(InputState.KeyNamed(name));
    public static bool anyKey => S.AnyKeyHeld;
    public static bool anyKeyDown => S.AnyKeyDown;

    private static KeyCode Button(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), "Mouse buttons are 0, 1 and 2."),
    };

    public static bool GetMouseButton(int button) => S.GetKey(Button(button));
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(Button(button));
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(Button(button));
    /// <summary>Pointer in screen pixels, origin bottom left.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition.x, S.PointerPosition.y, 0f);
    public static Vector2 mouseScrollDelta => new(0f, S.Wheel / InputState.WheelNotch);
    public static bool mousePresent => true;

    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>"Mouse X" and "Mouse Y" are this frame's pointer movement in pixels divided by
    /// <see cref="InputState.PointerAxisPixelsPerUnit"/> (10 px make 1); "Mouse ScrollWheel" is the
    /// wheel, 0.1 a notch; "Horizontal"/"Vertical" are the arrow (or WASD) keys, -1, 0 or 1.</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => S.PointerDelta.x / InputState.PointerAxisPixelsPerUnit,
        "Mouse Y" => S.PointerDelta.y / InputState.PointerAxisPixelsPerUnit,
        "Mouse ScrollWheel" => S.Wheel,
        "Horizontal" => (S.GetKey(KeyCode.RightArrow) || S.GetKey(KeyCode.D) ? 1f : 0f) - (S.GetKey(KeyCode.LeftArrow) || S.GetKey(KeyCode.A) ? 1f : 0f),
        "Vertical" => (S.GetKey(KeyCode.UpArrow) || S.GetKey(KeyCode.W) ? 1f : 0f) - (S.GetKey(KeyCode.DownArrow) || S.GetKey(KeyCode.S) ? 1f : 0f),
        _ => throw new ArgumentException($"Input axis '{axis}' is not set up.", nameof(axis)),
    };

    public static float GetAxisRaw(string axis) => GetAxis(axis);

    public static bool padConnected => S.PadConnected;
    public static ActionMap actions => S.Actions;
    /// <summary>The action is held through any of its bindings; false for an action the map lacks.</summary>
    public static bool GetAction(InputAction action) => action != null && action.Held(S);
    public static bool GetActionDown(InputAction action) => action != null && action.Pressed(S);
    public static float GetPadAxis(PadAxis axis) => S.GetPadAxis(axis);
}

/// <summary>The window size, as component code reads it.</summary>
public static class Screen
{
    public static int width => Engine.Current.Input.ScreenWidth;
    public static int height => Engine.Current.Input.ScreenHeight;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; }
}
