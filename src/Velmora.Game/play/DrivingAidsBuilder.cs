/*
 * Creates one root object under the HUD canvas, puts the shared DrivingAids reader and its aids on
 * it, then builds each aid's box and hands the aid references to the parts it will change. Box
 * leaves its widget inactive, so nothing built with it shows until it is switched on. Fixed
 * captions are looked up during the build, while texts made empty wait to be filled. Existing HUD
 * objects are only referenced or given a portrait place. The pair of arrow outline textures is
 * kept between builds.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Game.Play;

/// <summary>
/// Builds the driving aids' widgets on the level's canvas (all hidden until the aids show them) and
/// the portrait places of the head-up display, in the language the level is built in.
/// </summary>
public static class DrivingAidsBuilder
{
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), Centre = new(0.5f, 0.5f);

    public const string RootName = "DrivingAids";
    /// <summary>
    /// The gauge's box is 420 wide, so a centred bar of 380 leaves 20 free on each side; change the
    /// two together.
    /// </summary>
    public const float GaugeBarWidth = 380f;

    public static DrivingAids Build(LevelHud hud, GameMaster gm)
    {
        var language = hud.Language;
        // The language is fixed here for the whole build: captions do not follow a later change of
        // language until the widgets are built again.
        string T(string key) => TextCatalogue.Get(key, language);
        var root = new GameObject(RootName, hud.Canvas.transform);
        root.AddComponent<RectTransform>().Stretch();
        var r = root.transform;
        // The shared reading of the level first: every aid reads it in its own update after it.
        var aids = root.AddComponent<DrivingAids>();
        aids.Language = language;
        aids.GameMasterScript = gm;
        aids.HudFrame = hud.Frame;
        aids.DoorBtnsPanel = hud.DoorBtnsPanel;
        var limits = aids.Limits = Aid<SpeedLimitAid>(aids);
        var gauge = aids.Gauge = Aid<StopGaugeAid>(aids);
        var grade = aids.Grade = Aid<ArrivalGradeAid>(aids);
        var overshootAid = aids.Overshoot = Aid<OvershootAid>(aids);
        var junctionAid = aids.Junction = Aid<JunctionHintAid>(aids);
        var doorsAid = aids.Doors = Aid<DoorCountdownAid>(aids);
        var cues = aids.ShapeCues = Aid<ShapeCuesAid>(aids);

        // The limit in force, or the next one and how far off it is: under the speedometer.
        var limit = Box(r, "LimitBox", new Vector2(150, -222), new Vector2(260, 92), TopLeft);
        limits.LimitBox = limit.gameObject;
        limits.LimitBack = limit;
        limits.LimitCaption = Text(limit.transform, "Caption", T("aids.limit.next"), 18, new Vector2(0, 28), new Vector2(240, 24), Theme.Hud.Caption);
        limits.LimitValue = Text(limit.transform, "Value", "", 30, new Vector2(0, -2), new Vector2(240, 36), Color.white, bold: true);
        limits.LimitDistance = Text(limit.transform, "Distance", "", 20, new Vector2(0, -30), new Vector2(240, 26), Theme.Hud.Caption);
        PortraitPlacement.Add(limit.gameObject, TopLeft, new Vector2(150, -360));
        // Narrower in a narrow layout, clear of the warning banners' left end.
        var narrow = limit.gameObject.AddComponent<NarrowLayoutPlace>();
        (narrow.minWidth, narrow.normalPosition, narrow.narrowPosition, narrow.narrowBy) =
            (Canvas.ReferenceWidth, new Vector2(150, -222), new Vector2(116, -222), 68f);
        // The narrow place lies 34 further left, half of the 68 in narrowBy, so a box placed by
        // its centre keeps its left edge: 150 - 130 = 20 and 116 - 96 = 20.
        narrow.KeepWidths();

        BuildGauge(gauge, r, T);

        var score = Box(r, "StopScore", new Vector2(0, -60), new Vector2(760, 74), Centre);
        grade.ScoreBanner = score.gameObject;
        grade.ScoreText = Text(score.transform, "Text", "", 34, Vector2.zero, new Vector2(740, 64), Color.white, bold: true);

        var overshoot = Box(r, "Overshoot", new Vector2(0, 40), new Vector2(760, 190), Centre);
        overshoot.color = Theme.Hud.AidWarning;
        // Box turns pointer hits off so that they pass through to what lies below; this panel
        // carries a button and catches them itself.
        overshoot.raycastTarget = true;
        overshootAid.OvershootPanel = overshoot.gameObject;
        Text(overshoot.transform, "Title", T("aids.overshoot.title"), 34, new Vector2(0, 58), new Vector2(720, 44), Color.white, bold: true);
        Text(overshoot.transform, "Text", T("aids.overshoot.text"), 22,
            new Vector2(0, 14), new Vector2(720, 32), Color.white);
        overshootAid.OvershootRestart = Ui.Button(overshoot.transform, "RestartBtn", T("aids.overshoot.restart"), new Vector2(0, -50), new Vector2(260, 70), fontSize: 30);

        var junction = Box(r, "JunctionHelp", new Vector2(250, 264), new Vector2(480, 56), BottomLeft);
        junctionAid.JunctionHelp = junction.gameObject;
        junctionAid.JunctionText = Text(junction.transform, "Text", "", 20, Vector2.zero, new Vector2(464, 50), Color.white, bold: true);
        // The hint's length varies with its wording and language, so the font size adapts to the
        // fixed 464 by 50 box.
        junctionAid.JunctionText.resizeTextForBestFit = true;

        var doors = Box(r, "DoorCountdown", new Vector2(0, 162), new Vector2(460, 52), Bottom);
        doorsAid.DoorCountdown = doors.gameObject;
        doorsAid.DoorCountdownText = Text(doors.transform, "Text", "", 26, Vector2.zero, new Vector2(440, 46), Color.white, bold: true);

        // These warnings and arrows belong to the HUD already; the shape cues get references to
        // them, not copies.
        cues.SpeedLimitWarning = hud.SpeedLimitUI;
        cues.TrackBusyWarning = hud.TrackBusyUI;
        cues.LeftArrow = hud.LeftArrow;
        cues.RightArrow = hud.RightArrow;
        cues.LeftArrowOutline = Sprite.Create(OutlineArrow(pointsLeft: true), "LeftArrowOutline");
        cues.RightArrowOutline = Sprite.Create(OutlineArrow(pointsLeft: false), "RightArrowOutline");
        cues.Lever = hud.Lever;
        var throttle = hud.Lever != null ? hud.Lever.transform.parent : null;
        // Notch n goes into slot n - 1, so "Notch3" lands in slot 2. A mark that is not found
        // leaves its slot null, and without a lever all five stay null, so a reader must check
        // each slot.
        cues.NotchMarks = new Text[5];
        for (int n = 1; n <= 5 && throttle != null; n++)
        {
            var mark = throttle.Find("Notch" + n);
            cues.NotchMarks[n - 1] = mark != null ? mark.GetComponent<Text>() : null;
        }

        PortraitHud(hud);
        return aids;
    }

    /// <summary>
    /// The Aids reference is set only once AddComponent has returned, so code that runs while the
    /// component is being added still finds it null.
    /// </summary>
    static T Aid<T>(DrivingAids aids) where T : DrivingAid, new()
    {
        var aid = aids.gameObject.AddComponent<T>();
        aid.Aids = aids;
        return aid;
    }

    /// <summary>
    /// The marks are children of the bar, so their positions are relative to it and they move along
    /// when the whole gauge changes place for a narrow or portrait layout.
    /// </summary>
    static void BuildGauge(StopGaugeAid gauge, Transform r, Func<string, string> T)
    {
        var box = Box(r, "StopGauge", new Vector2(64, 232), new Vector2(420, 144), Bottom);
        gauge.StopGauge = box.gameObject;
        var g = box.transform;
        gauge.GaugeStation = Text(g, "Station", "", 20, new Vector2(-110, 50), new Vector2(180, 28), Theme.Hud.Caption, align: TextAnchor.MiddleLeft);
        gauge.GaugeCue = Text(g, "Cue", "", 24, new Vector2(80, 50), new Vector2(240, 30), Color.white, bold: true);
        gauge.GaugeCue.resizeTextForBestFit = true;

        var bar = Ui.Image(g, "Bar", new Vector2(0, 12), new Vector2(GaugeBarWidth, 22), Theme.Hud.Track);
        bar.raycastTarget = false;
        gauge.GaugeBar = bar.rectTransform;
        // Zone and fail marks share the bar's height of 22, while the front mark is 40 high and
        // stands out 9 above and below. All four start at the bar's centre.
        var zone = Ui.Image(bar.transform, "Zone", Vector2.zero, new Vector2(60, 22), Theme.Hud.Zone);
        zone.raycastTarget = false;
        gauge.GaugeZone = zone.rectTransform;
        var fail = Ui.Image(bar.transform, "Fail", Vector2.zero, new Vector2(10, 22), Theme.Hud.Fail);
        fail.raycastTarget = false;
        gauge.GaugeFail = fail.rectTransform;
        // The front is a tall white bar, the stopping point a ring: told apart by shape.
        var front = Ui.Image(bar.transform, "Front", Vector2.zero, new Vector2(6, 40), Color.white);
        front.raycastTarget = false;
        gauge.GaugeFront = front.rectTransform;
        var stop = Ui.Image(bar.transform, "Stop", Vector2.zero, new Vector2(24, 24), Color.white);
        stop.sprite = Sprite.Solid("StopMark", SpriteShape.Ring);
        stop.raycastTarget = false;
        gauge.GaugeStop = stop.rectTransform;
        gauge.GaugeStopImage = stop;

        // Three columns, 130 wide and 130 apart, reach from -195 to 195 and so fit inside the
        // box's half width of 210.
        gauge.GaugeToStart = Pair(g, "ToStart", T("aids.gauge.to_start"), -130);
        gauge.GaugeToEnd = Pair(g, "ToEnd", T("aids.gauge.to_end"), 0);
        gauge.GaugeBraking = Pair(g, "Braking", T("aids.gauge.braking"), 130);
        PortraitPlacement.Add(box.gameObject, BottomLeft, new Vector2(250, 380));
        // Beside the horn only while the layout is as wide as the reference; narrower, right above the horn,
        // under the warning banners and clear of the junction help.
        var narrow = box.gameObject.AddComponent<NarrowLayoutPlace>();
        (narrow.minWidth, narrow.normalPosition, narrow.narrowPosition) = (Canvas.ReferenceWidth, new Vector2(64, 232), new Vector2(134, 310));
    }

    /// <summary>
    /// Gives back only the value text, since the caption above it is final once built.
    /// </summary>
    static Text Pair(Transform g, string name, string caption, float x)
    {
        Text(g, name + "Caption", caption, 15, new Vector2(x, -28), new Vector2(130, 20), Theme.Hud.Caption);
        return Text(g, name, "", 22, new Vector2(x, -50), new Vector2(130, 28), Color.white, bold: true);
    }

    /// <summary>In a tall window the top row has no room for the distance panel and the banners beside
    /// the speedometer: they move down a row.</summary>
    static void PortraitHud(LevelHud hud)
    {
        // The parent is moved rather than the text, so the panel and everything in it shift as
        // one.
        var distance = hud.StationDistance != null ? hud.StationDistance.transform.parent.gameObject : null;
        if (distance != null) PortraitPlacement.Add(distance, Top, new Vector2(0, -250));
        foreach (var banner in new[] { hud.SpeedLimitUI, hud.StationCrossUI, hud.WrongLineUI, hud.TrackBusyUI, hud.ReduceSpeedMsg })
            if (banner != null)
            {
                // The portrait place is derived from the normal one, so the banners keep their
                // places relative to each other: one at (0, -60) goes to (0, -300). The position
                // is reused with the top anchor, so it counts on banners that are anchored there.
                var rt = banner.GetComponent<RectTransform>();
                PortraitPlacement.Add(banner, Top, rt.anchoredPosition + new Vector2(0, -240));
            }
        var messages = hud.MsgReduceSpeed != null ? hud.MsgReduceSpeed.transform.parent.gameObject : null;
        if (messages != null) PortraitPlacement.Add(messages, Top, new Vector2(0, -240));
    }

    /// <summary>
    /// The common back for the aids' boxes: rounded, transparent to pointer hits and inactive.
    /// Children may be added while it is inactive; activating the box later reveals them with it.
    /// </summary>
    static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var img = Ui.Image(parent, name, position, size, Theme.Hud.AidBack, anchor);
        img.cornerRadius = 14f;
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// Colour and alignment are set after the label is made and so replace whatever Ui.Label chose;
    /// the font style is touched only for bold.
    /// </summary>
    static Text Text(Transform parent, string name, string text, int size, Vector2 position, Vector2 box, Color color,
        bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Ui.Label(parent, name, text, size, position, box);
        t.color = color;
        t.alignment = align;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>
    /// One texture per direction, static so that a later build reuses it instead of painting 64 by
    /// 48 pixels again. The sprites around them are made anew in each build.
    /// </summary>
    static Texture2D _leftOutline, _rightOutline;

    /// <summary>The junction arrow's outline only (the armed arrow is the filled one).</summary>
    static Texture2D OutlineArrow(bool pointsLeft)
    {
        // A ref to the chosen field, not a copy of its value: the assignment at the end of the
        // method therefore fills the cache for that direction.
        ref var cached = ref pointsLeft ? ref _leftOutline : ref _rightOutline;
        if (cached != null) return cached;
        const int w = 64, h = 48, edge = 4;
        var tex = new Texture2D(w, h) { name = pointsLeft ? "ArrowLeftOutline" : "ArrowRightOutline", Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool inside = Inside(x, y, w, h, pointsLeft);
                // A pixel belongs to the outline when it is in the shape but a point 4 pixels
                // left, right, below or above is not, which gives a line about 4 pixels thick. At
                // x = 2 the left probe is x = -2, outside by definition, so the outline also
                // closes where the shape touches the texture's edge.
                bool border = inside && (!Inside(x - edge, y, w, h, pointsLeft) || !Inside(x + edge, y, w, h, pointsLeft)
                                         || !Inside(x, y - edge, w, h, pointsLeft) || !Inside(x, y + edge, w, h, pointsLeft));
                tex.SetPixel(x, y, border ? Color.white : Color.clear);
            }
        // SetPixel changes only the pixels in memory; Apply sends them to the texture that is
        // drawn.
        tex.Apply();
        cached = tex;
        return tex;
    }

    /// <summary>The arrow's shape as the HUD draws it.</summary>
    static bool Inside(int x, int y, int w, int h, bool pointsLeft)
    {
        if (x < 0 || y < 0 || x >= w || y >= h) return false;
        // Samples the pixel's centre, scaled to 0..1. This keeps the mirroring exact: for x = 0, 1
        // - u is 63.5 / 64, the same as u for x = 63, so the two arrows match pixel for pixel.
        float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
        // The shared test describes the arrow pointing right; the left one is asked for with u
        // mirrored.
        return LevelHudBuilder.ArrowCovers(pointsLeft ? 1f - u : u, v);
    }
}
