using Velmora.Game.Progress;
namespace Velmora.Game;

/// <summary>
/// The game's actions and their default keys and gamepad buttons, in the order the Controls screen
/// lists them. Driving actions act through the HUD's buttons, menu actions through the menu's focus;
/// the menu group shares the D-pad and A with the driving group but has no keys, so the arrows stay the HUD's. Escape stays the back key whatever is rebound.
/// </summary>
public sealed class GameActions
{
    public const string Driving = "Driving";
    public const string MenuGroup = "Menu";
    /// <summary>The bindings' keys in the store (names of our own, beside the game's keys).</summary>
    public const string StorePrefix = "Velmora.Binding.";

    public readonly ActionMap Map;
    public readonly InputAction ThrottleUp, ThrottleDown, Brake, Horn, CloseDoors, OpenDoors,
        JunctionLeft, JunctionRight, CameraChange, Skip, Restart, ToMenu, NextLevel,
        CameraMain, CameraCabin, CameraCar, OrbitLeft, OrbitRight, ZoomIn, ZoomOut,
        Back, Screenshot, FullScreen, FocusUp, FocusDown, FocusLeft, FocusRight, Confirm;

    /// <summary>Beyond this much of the left stick or a trigger it counts as pushed.</summary>
    public const float StickThreshold = 0.5f;

    private GameActions(ActionMap map)
    {
        Map = map;
        map.StorePrefix = StorePrefix;
        // Group-less: never shared with anything.
        Back = map.Add("Back", null, KeyCode.Escape, KeyCode.PadB, keyFixed: true);
        Screenshot = map.Add("Screenshot", null, KeyCode.F9, KeyCode.None);
        FullScreen = map.Add("FullScreen", null, KeyCode.F11, KeyCode.None);

        ThrottleUp = map.Add("ThrottleUp", Driving, KeyCode.W, KeyCode.PadUp, false, KeyCode.UpArrow);
        ThrottleDown = map.Add("ThrottleDown", Driving, KeyCode.S, KeyCode.PadDown, false, KeyCode.DownArrow);
        Brake = map.Add("Brake", Driving, KeyCode.Space, KeyCode.PadLeftTrigger);
        Horn = map.Add("Horn", Driving, KeyCode.H, KeyCode.PadY);
        CloseDoors = map.Add("CloseDoors", Driving, KeyCode.C, KeyCode.PadA);
        OpenDoors = map.Add("OpenDoors", Driving, KeyCode.O, KeyCode.PadX);
        JunctionLeft = map.Add("JunctionLeft", Driving, KeyCode.A, KeyCode.PadLeftShoulder, false, KeyCode.LeftArrow);
        JunctionRight = map.Add("JunctionRight", Driving, KeyCode.D, KeyCode.PadRightShoulder, false, KeyCode.RightArrow);
        CameraChange = map.Add("CameraChange", Driving, KeyCode.V, KeyCode.PadSelect);
        Skip = map.Add("Skip", Driving, KeyCode.Return, KeyCode.PadStart);
        Restart = map.Add("Restart", Driving, KeyCode.R, KeyCode.None);
        ToMenu = map.Add("ToMenu", Driving, KeyCode.M, KeyCode.None);
        NextLevel = map.Add("NextLevel", Driving, KeyCode.N, KeyCode.None);
        CameraMain = map.Add("CameraMain", Driving, KeyCode.J, KeyCode.None);
        CameraCabin = map.Add("CameraCabin", Driving, KeyCode.K, KeyCode.None);
        CameraCar = map.Add("CameraCar", Driving, KeyCode.L, KeyCode.None);
        OrbitLeft = map.Add("OrbitLeft", Driving, KeyCode.Q, KeyCode.None);
        OrbitRight = map.Add("OrbitRight", Driving, KeyCode.E, KeyCode.None);
        ZoomIn = map.Add("ZoomIn", Driving, KeyCode.PageUp, KeyCode.PadRightStick, false, KeyCode.Equals);
        ZoomOut = map.Add("ZoomOut", Driving, KeyCode.PageDown, KeyCode.PadLeftStick, false, KeyCode.Minus);

        FocusUp = map.Add("FocusUp", MenuGroup, KeyCode.None, KeyCode.PadUp);
        FocusDown = map.Add("FocusDown", MenuGroup, KeyCode.None, KeyCode.PadDown);
        FocusLeft = map.Add("FocusLeft", MenuGroup, KeyCode.None, KeyCode.PadLeft);
        FocusRight = map.Add("FocusRight", MenuGroup, KeyCode.None, KeyCode.PadRight);
        Confirm = map.Add("Confirm", MenuGroup, KeyCode.None, KeyCode.PadA);
    }

    /// <summary>The running game's actions.</summary>
    public static GameActions Current => Engine.Current?.GetService<GameActions>();

    /// <summary>Fills the engine's action map with the game's actions and reads the stored bindings.</summary>
    public static GameActions Install(Engine engine)
    {
        var actions = engine.GetService<GameActions>();
        if (actions == null)
        {
            actions = new GameActions(engine.Input.Actions);
            engine.SetService(actions);
        }
        actions.Map.Load(engine.Store, engine.Log);
        return actions;
    }

    /// <summary>The text a player reads for a binding: "W", "Page Up", "Pad A", "(none)". Keycap legends
    /// (letters, F-keys, Space, Return) read as printed on the key; the words come from the catalogue.</summary>
    public static string NameOf(KeyCode code) => code switch
    {
        KeyCode.None => TextCatalogue.Get("keys.none"),
        KeyCode.UpArrow => TextCatalogue.Get("keys.up"),
        KeyCode.DownArrow => TextCatalogue.Get("keys.down"),
        KeyCode.LeftArrow => TextCatalogue.Get("keys.left"),
        KeyCode.RightArrow => TextCatalogue.Get("keys.right"),
        KeyCode.PageUp => TextCatalogue.Get("keys.pageUp"),
        KeyCode.PageDown => TextCatalogue.Get("keys.pageDown"),
        KeyCode.Equals => "=",
        KeyCode.Minus => "-",
        KeyCode.PadLeftShoulder => Pad("LB"),
        KeyCode.PadRightShoulder => Pad("RB"),
        KeyCode.PadLeftTrigger => Pad("LT"),
        KeyCode.PadRightTrigger => Pad("RT"),
        KeyCode.PadLeftStick => Pad("L3"),
        KeyCode.PadRightStick => Pad("R3"),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(code - KeyCode.Alpha0)).ToString(),
        >= KeyCode.PadA and <= KeyCode.PadSelect => Pad(code.ToString()[3..]),
        _ => KeyLegend(code),
    };

    private static string Pad(string button) => TextCatalogue.Format("keys.pad", button);

    /// <summary>A key's legend as printed on it: its own name.</summary>
    public static string KeyLegend(KeyCode code) => code.ToString();
}
