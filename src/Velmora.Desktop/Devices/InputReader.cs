using Rl = Raylib_cs;

namespace Velmora.Desktop.Devices;

/// <summary>
/// Feeds the engine's input from the window: the mouse as one finger (origin bottom left), the
/// wheel as notches (also the pinch of the touch cameras), the keys by name. Escape is only the
/// back key; F11 switches full screen; focus changes reach the game.
/// </summary>
public sealed class InputReader : IInputSource
{
    private static readonly (KeyCode Key, Rl.KeyboardKey Raylib)[] Keys = BuildKeyMap();
    private bool _focused = true;
    private bool _fullScreen;

    private static (KeyCode, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, Rl.KeyboardKey)>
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
        for (int i = 0; i <= 9; i++) list.Add((KeyCode.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Rl.KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Start()
    {
        // Escape belongs to the game (the back key); only the window's close button ends the program.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        _focused = Rl.Raylib.IsWindowFocused();
    }

    /// <summary>The window's close button: the only way the window itself ends the program.</summary>
    public bool CloseRequested => Rl.Raylib.WindowShouldClose();

    /// <summary>Reads one frame of input; with <paramref name="scripted"/> the script drives pointer and keys.</summary>
    public void Read(Engine engine, bool scripted)
    {
        var input = engine.Input;
        input.ScreenWidth = Math.Max(1, Rl.Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Rl.Raylib.GetScreenHeight());

        if (Rl.Raylib.IsKeyPressed(Rl.KeyboardKey.F11)) ToggleFullScreen();
        else if (Screen.fullScreen != _fullScreen) ToggleFullScreen();

        bool focused = Rl.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            engine.SetFocus(focused);
        }

        if (scripted) return;
        var mouse = Rl.Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, input.ScreenHeight - mouse.Y);
        input.PointerHeld = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        input.WheelNotches += Rl.Raylib.GetMouseWheelMove();
        foreach (var (key, rl) in Keys)
        {
            // A tap shorter than a frame still counts as a press.
            if (Rl.Raylib.IsKeyPressed(rl)) input.SetKey(key, true);
            input.SetKey(key, Rl.Raylib.IsKeyDown(rl));
        }
    }

    private void ToggleFullScreen()
    {
        Rl.Raylib.ToggleBorderlessWindowed();
        _fullScreen = Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        Screen.fullScreen = _fullScreen;
    }
}
