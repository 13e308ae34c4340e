using Velmora.Game.Frontend;

namespace Velmora.Game.Editor;

/// <summary>
/// The route editor's scene: a camera high above the land looking straight down at the map, and the
/// editor's canvas: the top bar (title and length, BACK, UNDO, REDO, SAVE, DRIVE, PROVE), the tools
/// down the left, the route's settings along the bottom, the check and the proof on the right, and
/// the hint and the shortcuts at the foot. Every label comes from the text catalogue.
/// </summary>
public static class RouteEditorBuilder
{
    public const string CanvasName = "EditorCanvas";
    public const float CameraHeight = 1000f;

    private static readonly Color Bar = new(0.1f, 0.12f, 0.16f, 0.92f);
    private static readonly Color ToolColour = new(0.24f, 0.3f, 0.4f);
    private static readonly Color ActionColour = new(0.16f, 0.45f, 0.75f);
    private static readonly Color GoColour = new(0.16f, 0.58f, 0.3f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    public static readonly string[] ToolKeys =
    {
        "editor.tool.line", "editor.tool.first", "editor.tool.intermediate", "editor.tool.final",
        "editor.tool.limit", "editor.tool.junction", "editor.tool.crossing", "editor.tool.checkpoint",
    };

    public static RouteEditorScreen Build()
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = Color.white;

        var camGo = new GameObject("EditorCamera");
        camGo.transform.position = new Vector3(0f, CameraHeight, 0f);
        camGo.transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 700f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = CameraHeight + 100f;
        cam.backgroundColor = new Color(0.3f, 0.4f, 0.3f);
        var map = new GameObject("Map");

        var canvasGo = Ui.Canvas(CanvasName, 10);
        var t = canvasGo.transform;
        var screen = canvasGo.AddComponent<RouteEditorScreen>();
        screen.MapCamera = cam;
        screen.MapRoot = map.transform;
        screen.Canvas = canvasGo.GetComponent<Canvas>();

        // The top bar.
        Ui.Image(t, "TopBar", new Vector2(0, -32), new Vector2(4000, 64), Bar, new Vector2(0.5f, 1f));
        screen.TitleText = Text(t, "Title", "", 26, new Vector2(20 + 330, -32), new Vector2(660, 50), TopLeft, TextAnchor.MiddleLeft);
        screen.TitleText.fontStyle = FontStyle.Bold;
        // A tall window has no room for it beside the buttons: it stands over the map, above the settings.
        PortraitPlacement.Add(screen.TitleText.gameObject, BottomLeft, new Vector2(20 + 330, 196));
        string[] actions = { "editor.back", "editor.undo", "editor.redo", "editor.save", "editor.drive", "editor.prove" };
        Action[] handlers = { screen.Back, screen.Undo, screen.Redo, screen.Save, screen.Drive, screen.Prove };
        for (int k = 0; k < actions.Length; k++)
        {
            var colour = k >= 4 ? GoColour : ActionColour;
            Button(t, actions[k].Substring(7).ToUpperInvariant() + "Btn", actions[k], new Vector2(-70 - (actions.Length - 1 - k) * 126, -32), new Vector2(118, 48), colour, TopRight, handlers[k]);
        }

        // The tools.
        Ui.Image(t, "ToolBar", new Vector2(100, -392), new Vector2(200, 656), Bar, TopLeft);
        screen.ToolMarks = new Image[ToolKeys.Length];
        for (int k = 0; k < ToolKeys.Length; k++)
        {
            var tool = (EditorTool)k;
            // Close enough that the column ends above the settings bar in the least height the layout keeps.
            var y = -92 - k * 46;
            var mark = Ui.Image(t, "ToolMark" + k, new Vector2(100, y), new Vector2(190, 46), new Color(1f, 0.85f, 0.2f), TopLeft);
            mark.raycastTarget = false;
            screen.ToolMarks[k] = mark;
            var b = Button(t, "Tool" + (k + 1), ToolKeys[k], new Vector2(100, y), new Vector2(180, 42), ToolColour, TopLeft, () => screen.SetTool(tool), 20);
            Text(b.transform, "Key", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, new Vector2(-78, 0), new Vector2(20, 30), null, TextAnchor.MiddleCenter).raycastTarget = false;
        }
        screen.SideText = Button(t, "SideBtn", null, new Vector2(100, -462), new Vector2(180, 42), ActionColour, TopLeft, screen.ToggleSide, 20).GetComponentInChildren<Text>();
        var minus = Button(t, "LimitDownBtn", null, new Vector2(32, -510), new Vector2(44, 42), ActionColour, TopLeft, () => screen.ChangeLimit(-10), 26);
        minus.GetComponentInChildren<Text>().text = "-";
        var plus = Button(t, "LimitUpBtn", null, new Vector2(168, -510), new Vector2(44, 42), ActionColour, TopLeft, () => screen.ChangeLimit(10), 26);
        plus.GetComponentInChildren<Text>().text = "+";
        screen.LimitText = Text(t, "Limit", "", 20, new Vector2(100, -510), new Vector2(90, 40), TopLeft, TextAnchor.MiddleCenter);

        // The route's settings.
        Ui.Image(t, "SettingsBar", new Vector2(0, 88), new Vector2(4000, 56), Bar, new Vector2(0.5f, 0f));
        screen.LandText = Setting(t, "LandBtn", 0, screen.ToggleLand);
        screen.TreesText = Setting(t, "TreesBtn", 1, screen.CycleTrees);
        screen.SkyText = Setting(t, "SkyBtn", 2, screen.CycleSky);
        screen.FogText = Setting(t, "FogBtn", 3, screen.CycleFog);
        screen.TrafficText = Setting(t, "TrafficBtn", 4, screen.ToggleTraffic);
        screen.RaceText = Setting(t, "RaceBtn", 5, screen.ToggleRace);

        // The check and the proof.
        Ui.Image(t, "CheckPanel", new Vector2(-180, -300), new Vector2(360, 460), Bar, TopRight);
        screen.StatusText = Text(t, "Status", "", 20, new Vector2(-180, -96), new Vector2(340, 56), TopRight, TextAnchor.MiddleLeft);
        screen.StatusText.fontStyle = FontStyle.Bold;
        screen.FaultTexts = new Text[RouteEditorScreen.FaultRows];
        for (int k = 0; k < screen.FaultTexts.Length; k++)
            screen.FaultTexts[k] = Text(t, "Fault" + k, "", 15, new Vector2(-180, -146 - k * 44), new Vector2(340, 42), TopRight, TextAnchor.UpperLeft);
        screen.ProofText = Text(t, "Proof", "", 19, new Vector2(-180, -508), new Vector2(340, 48), TopRight, TextAnchor.MiddleLeft);

        // The foot: hint, shortcuts and the scale bar.
        Ui.Image(t, "FootBar", new Vector2(0, 30), new Vector2(4000, 60), Bar, new Vector2(0.5f, 0f));
        screen.HintText = Text(t, "Hint", "", 17, new Vector2(640, 44), new Vector2(1240, 26), BottomLeft, TextAnchor.MiddleLeft);
        LanguageLabel.Bind(Text(t, "Keys", "", 15, new Vector2(640, 16), new Vector2(1240, 24), BottomLeft, TextAnchor.MiddleLeft), "editor.keys").color = new Color(0.75f, 0.8f, 0.88f);
        screen.ScaleBar = Ui.Image(t, "ScaleBar", new Vector2(220, 140), new Vector2(100, 6), Color.white, BottomLeft);
        screen.ScaleBar.rectTransform.pivot = new Vector2(0f, 0.5f);
        screen.ScaleBar.raycastTarget = false;
        screen.ScaleText = Text(t, "Scale", "", 16, new Vector2(270, 158), new Vector2(100, 24), BottomLeft, TextAnchor.MiddleLeft);
        screen.ScaleText.raycastTarget = false;
        return screen;
    }

    private static Text Setting(Transform t, string name, int k, Action onClick)
    {
        var b = Button(t, name, null, new Vector2(300 + k * 150, 88), new Vector2(140, 44), ToolColour, BottomLeft, onClick, 18);
        // A tall window is narrower than the row: it starts at the left edge and sits closer.
        PortraitPlacement.Add(b.gameObject, BottomLeft, new Vector2(82 + k * 147, 88));
        return b.GetComponentInChildren<Text>();
    }

    private static Button Button(Transform parent, string name, string key, Vector2 position, Vector2 size, Color colour, Vector2 anchor, Action onClick, int fontSize = 22)
    {
        var b = Ui.Button(parent, name, "", position, size, onClick, anchor, colour, fontSize);
        var label = b.GetComponentInChildren<Text>();
        label.color = Color.white;
        label.fontStyle = FontStyle.Bold;
        label.resizeTextForBestFit = true;
        if (key != null) LanguageLabel.Bind(label, key);
        return b;
    }

    private static Text Text(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size, Vector2? anchor, TextAnchor alignment)
    {
        var label = Ui.Label(parent, name, text, fontSize, position, size, anchor);
        label.alignment = alignment;
        label.color = Color.white;
        label.resizeTextForBestFit = true;
        return label;
    }
}
