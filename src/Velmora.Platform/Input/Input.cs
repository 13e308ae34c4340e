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
    Count,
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
/// The input of one frame. A host sets what is held (keys, pointer, touches, wheel); the engine
/// derives presses and releases from the previous frame. The pointer acts as one finger.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _wasHeld = new bool[(int)KeyCode.Count];
    private readonly bool[] _latchedDown = new bool[(int)KeyCode.Count];

    /// <summary>Pointer movement in pixels that makes one unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public const float PointerAxisPixelsPerUnit = 10f;
    /// <summary>One wheel notch is this much of "Mouse ScrollWheel".</summary>
    public const float WheelNotch = 0.1f;

    // Set by the host.
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float WheelNotches;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>Extra fingers beyond the pointer (tests pose two-finger gestures with these).</summary>
    public readonly List<Touch> ExtraTouches = new();

    // Derived each frame.
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    private bool _pointerWasHeld;
    private Vector2 _lastPointer;
    private bool _hasLastPointer;
    private readonly Touch[] _touches = new Touch[8];
    private int _touchCount;
    private float _wheelThisFrame;
    public bool AnyKeyHeld { get; private set; }

    public void SetKey(KeyCode key, bool held)
    {
        _held[(int)key] = held;
        if (held) _latchedDown[(int)key] = true;
    }

    public bool IsHeld(KeyCode key) => _held[(int)key];

    internal void BeginFrame()
    {
        PointerDelta = _hasLastPointer ? PointerPosition - _lastPointer : Vector2.zero;
        _lastPointer = PointerPosition;
        _hasLastPointer = true;
        PointerDown = PointerHeld && !_pointerWasHeld;
        PointerUp = !PointerHeld && _pointerWasHeld;
        _held[(int)KeyCode.Mouse0] = PointerHeld;
        if (PointerHeld) _latchedDown[(int)KeyCode.Mouse0] = true;
        _wheelThisFrame = WheelNotches * WheelNotch;
        WheelNotches = 0f;

        _touchCount = 0;
        if (PointerHeld || PointerUp)
        {
            _touches[_touchCount++] = new Touch
            {
                fingerId = 0,
                position = PointerPosition,
                deltaPosition = PointerDelta,
                phase = PointerDown ? TouchPhase.Began : PointerUp ? TouchPhase.Ended
                    : PointerDelta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary,
                tapCount = 1,
            };
        }
        foreach (var t in ExtraTouches)
            if (_touchCount < _touches.Length) _touches[_touchCount++] = t;

        bool any = false;
        for (int i = 1; i < _held.Length; i++) any |= _held[i];
        AnyKeyHeld = any;
    }

    internal void EndFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Clear(_latchedDown);
        _pointerWasHeld = PointerHeld;
    }

    public bool GetKey(KeyCode k) => _held[(int)k];
    /// <summary>True in the frame a key went down (also a tap shorter than one frame).</summary>
    public bool GetKeyDown(KeyCode k) => (_held[(int)k] || _latchedDown[(int)k]) && !_wasHeld[(int)k];
    public bool GetKeyUp(KeyCode k) => !_held[(int)k] && _wasHeld[(int)k];
    public int TouchCount => _touchCount;
    public Touch GetTouch(int i) => i >= 0 && i < _touchCount ? _touches[i] : throw new ArgumentOutOfRangeException(nameof(i), "No touch with that index this frame.");
    public float Wheel => _wheelThisFrame;
}

/// <summary>Input as component code reads it.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKeyHeld;

    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    /// <summary>Pointer in screen pixels, origin bottom left.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition.x, S.PointerPosition.y, 0f);

    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool touchSupported => false;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>"Mouse X" and "Mouse Y" are pointer movement over <see cref="InputState.PointerAxisPixelsPerUnit"/>
    /// pixels; "Mouse ScrollWheel" is the wheel, 0.1 a notch; "Horizontal"/"Vertical" are the arrow keys.</summary>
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
}

/// <summary>The window size, as component code reads it.</summary>
public static class Screen
{
    public static int width => Engine.Current.Input.ScreenWidth;
    public static int height => Engine.Current.Input.ScreenHeight;
    public static bool fullScreen { get; set; }
    public static int sleepTimeout { get; set; }
}
