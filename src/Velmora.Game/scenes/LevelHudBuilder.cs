/*
 * Makes the driving controls of a level and connects them to the two scripts that use them. Build
 * works in a single pass: it creates the canvas and panel, then each control, and stores
 * references in fields of the TrainMove and TrainCollisionScript it was given, while the buttons
 * call back into the TrainMove. Its Result carries what the caller needs directly. Hint and
 * Warning return objects that are switched off, so these show only once something switches them
 * on.
 */
using Velmora.Game.Train;

namespace Velmora.Game.Scenes;

/// <summary>
/// The driving panel the train's rules and drive need: the junction arrows at the paths the rules
/// look up ("Canvas/PanelRaceBtnsPanel/ArrowIndiators/RightArrow" and "LeftArrow"), the rank label
/// ("Canvas/PanelRaceBtnsPanel/RankShow"), the throttle lever and its fill, the brake pair, the
/// horn, the hint images and the warning panels. The level play work adds the rest of the
/// head-up display to the same canvas.
/// </summary>
internal static class LevelHudBuilder
{
    /// <summary>
    /// Also a step in the paths the rules look up, so renaming it here alone would break those
    /// lookups.
    /// </summary>
    public const string PanelName = "PanelRaceBtnsPanel";

    public sealed class Result
    {
        public GameObject Canvas;
        public GameObject RaceBtnPanel;
        public Scrollbar Lever;
        public Text SpeedReadout;
    }

    /// <summary>
    /// Both scripts must exist already, since their fields are set here and the buttons bind to
    /// this very drive. Each call makes a new canvas and points the fields at it.
    /// </summary>
    public static Result Build(TrainMove drive, TrainCollisionScript rules)
    {
        var r = new Result();
        var canvas = Ui.Canvas("Canvas", 0);
        r.Canvas = canvas;
        var panel = new GameObject(PanelName, canvas.transform);
        panel.AddComponent<RectTransform>().Stretch();
        r.RaceBtnPanel = panel;

        // The rules find the arrows by path, so this spelling and the names of both children must
        // stay as they are.
        var arrows = Ui.Rect(panel.transform, "ArrowIndiators", new Vector2(0f, -70f), new Vector2(320f, 90f), new Vector2(0.5f, 1f));
        var left = Ui.Image(arrows.transform, "LeftArrow", new Vector2(-80f, 0f), new Vector2(110f, 70f), Color.red);
        var right = Ui.Image(arrows.transform, "RightArrow", new Vector2(80f, 0f), new Vector2(110f, 70f), Color.red);
        var leftPicture = ArrowPicture(pointsRight: false);
        var rightPicture = ArrowPicture(pointsRight: true);
        rules.RightIndicator_red = Arrow("RightArrowRed", rightPicture, new Color(0.92f, 0.16f, 0.12f));
        rules.LeftIndicator_red = Arrow("LeftArrowRed", leftPicture, new Color(0.92f, 0.16f, 0.12f));
        rules.RightIndicator_green = Arrow("RightArrowGreen", rightPicture, new Color(0.2f, 0.88f, 0.3f));
        rules.LeftIndicator_green = Arrow("LeftArrowGreen", leftPicture, new Color(0.2f, 0.88f, 0.3f));
        left.sprite = rules.LeftIndicator_red;
        right.sprite = rules.RightIndicator_red;

        var rank = Ui.Label(panel.transform, "RankShow", "", 44, new Vector2(-120f, -60f), new Vector2(200f, 70f), new Vector2(1f, 1f));
        rank.alignment = TextAnchor.MiddleCenter;

        // The throttle lever: a vertical scroll bar with the notch fill behind it.
        var leverGo = Ui.Rect(panel.transform, "Throttle", new Vector2(-90f, 250f), new Vector2(70f, 320f), new Vector2(1f, 0f));
        leverGo.AddComponent<Image>().color = new Color(0.08f, 0.1f, 0.14f, 0.8f);
        var lever = leverGo.AddComponent<Scrollbar>();
        lever.direction = SliderDirection.BottomToTop;
        lever.size = 0.1f;
        var fill = Ui.Image(leverGo.transform, "ThrottleFill", Vector2.zero, new Vector2(50f, 300f), new Color(0.3f, 0.85f, 0.35f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillAmount = 0f;
        // The fill covers 50 by 300 of the lever's 70 by 320; taking no presses, it does not come
        // between the pointer and the scroll bar.
        fill.raycastTarget = false;
        var leverLabel = Ui.Label(leverGo.transform, "Label", "THROTTLE", 20, new Vector2(0f, -180f), new Vector2(160f, 30f));
        leverLabel.raycastTarget = false;
        drive.ScrollbarSize = lever;
        drive.ImagFill = fill;
        r.Lever = lever;

        // Shares its place and size with the release button below, so only one of the two should
        // be active; the level starts with this one showing.
        var brakeOff = Ui.Button(panel.transform, "BrakeBtn", "BRAKE", new Vector2(-250f, 90f), new Vector2(170f, 80f), drive.BrakesApply_Click,
            new Vector2(1f, 0f), new Color(0.75f, 0.16f, 0.12f));
        var brakeOn = Ui.Button(panel.transform, "BrakeReleaseBtn", "RELEASE", new Vector2(-250f, 90f), new Vector2(170f, 80f), drive.BrakesApplyOFF_Click,
            new Vector2(1f, 0f), new Color(0.2f, 0.55f, 0.25f));
        brakeOn.gameObject.SetActive(false);
        // These fields are named for the brake's state, not the caption: BrakeOff holds the button
        // that reads BRAKE, BrakeON the one that reads RELEASE.
        drive.BrakeOff = brakeOff.gameObject;
        drive.BrakeON = brakeOn.gameObject;

        // No click handler, because a click comes only once the button is let go; the horn needs
        // the press and the release as separate events.
        var horn = Ui.Button(panel.transform, "HornBtn", "HORN", new Vector2(-250f, 190f), new Vector2(170f, 70f), null, new Vector2(1f, 0f));
        var hornEvents = horn.gameObject.AddComponent<EventTrigger>();
        hornEvents.On(EventTriggerType.PointerDown).AddListener(drive.Horn_Click);
        hornEvents.On(EventTriggerType.PointerUp).AddListener(drive.Horn_UnClick);

        rules.point_image_left = Hint(panel.transform, "point_image_left", "Points: switch left", new Vector2(150f, 300f), new Vector2(0f, 0f));
        rules.point_image_right = Hint(panel.transform, "point_image_right", "Points: switch right", new Vector2(-420f, 300f), new Vector2(1f, 0f));
        rules.point_image_play = Hint(panel.transform, "point_image_play", "Push the lever up to drive", new Vector2(-300f, 420f), new Vector2(1f, 0f));
        // Hint switches off whatever it makes, so the starting hint has to be switched on again
        // here.
        rules.point_image_play.gameObject.SetActive(true);

        r.SpeedReadout = Ui.Label(panel.transform, "SpeedReadout", "000 km/h", 40, new Vector2(150f, 60f), new Vector2(260f, 60f), new Vector2(0f, 0f));
        Ui.Label(canvas.transform, "KeyHelp", "W/S lever   Space brake   H horn   Left/Right points   Return leave the station", 18,
            new Vector2(0f, 18f), new Vector2(1000f, 28f), new Vector2(0.5f, 0f));

        // The warnings hang from the canvas rather than the panel, so switching the panel off does
        // not hide them. All three share one spot and would overlap if active together.
        rules.SpeedLimitUI = Warning(canvas.transform, "SpeedLimitUI", "Speed limit ahead: slow down", new Color(0.85f, 0.45f, 0.08f, 0.92f), hides: true);
        rules.StationCrossUI = Warning(canvas.transform, "StationCrossUI", "You have run past the station", new Color(0.75f, 0.1f, 0.1f, 0.92f), hides: false);
        rules.TrackBusyUI = Warning(canvas.transform, "TrackBusyUI", "Track busy ahead", new Color(0.85f, 0.45f, 0.08f, 0.92f), hides: true);
        return r;
    }

    private static Sprite Arrow(string name, Texture2D picture, Color colour)
    {
        var s = Sprite.Create(picture, name);
        s.tint = colour;
        return s;
    }

    /// <summary>A white arrow on a clear ground (the sprite's tint colours it).</summary>
    private static Texture2D ArrowPicture(bool pointsRight)
    {
        const int w = 88, h = 56;
        var tex = new Texture2D(w, h) { name = pointsRight ? "ArrowRight" : "ArrowLeft" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Counts columns from the tail, so one shape serves both directions: pointing
                // left, x = 0 becomes 87, the tip.
                int ax = pointsRight ? x : w - 1 - x;
                float cy = MathF.Abs(y + 0.5f - h * 0.5f);
                // Columns 0 to 48 of the 18 middle rows. The head starts at column 44, so the two
                // overlap and leave no gap.
                bool shaft = ax < w * 0.55f && cy < h * 0.16f;
                // The head narrows evenly to the tip: at ax = 44 the limit is 28, which takes in
                // all 56 rows; at ax = 87 it is about 0.64, which leaves two.
                bool head = ax >= w * 0.5f && cy < (w - ax) * (h * 0.5f) / (w * 0.5f);
                tex.SetPixel(x, y, shaft || head ? Color.white : Color.clear);
            }
        tex.Apply();
        return tex;
    }

    private static Image Hint(Transform parent, string name, string text, Vector2 position, Vector2 anchor)
    {
        var img = Ui.Image(parent, name, position, new Vector2(300f, 54f), new Color(1f, 0.92f, 0.3f, 0.95f), anchor);
        img.raycastTarget = false;
        img.cornerRadius = 10f;
        var label = Ui.Label(img.transform, "Text", text, 22, Vector2.zero, new Vector2(300f, 54f));
        label.color = new Color(0.1f, 0.1f, 0.1f);
        img.gameObject.SetActive(false);
        return img;
    }

    private static GameObject Warning(Transform parent, string name, string text, Color colour, bool hides)
    {
        var img = Ui.Image(parent, name, new Vector2(0f, -170f), new Vector2(620f, 70f), colour, new Vector2(0.5f, 1f));
        img.raycastTarget = false;
        img.cornerRadius = 12f;
        Ui.Label(img.transform, "Text", text, 32, Vector2.zero, new Vector2(620f, 70f));
        if (hides) img.gameObject.AddComponent<SpeedLimitUIfALSE>();
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}
