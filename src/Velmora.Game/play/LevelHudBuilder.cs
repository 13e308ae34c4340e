/*
 * Makes the widget tree of one level in a single call and hands it back as a LevelHud. Build
 * creates the root canvas and passes the same hud and root through the section builders, each of
 * which fills its own fields. BuildCongratulations reads the banners and the result panels, so it
 * must follow BuildMessages and BuildPanels. Order among siblings is drawing order as well, later
 * over earlier, so moving a call can change what covers what. The arrow textures are painted once
 * per side and kept in static fields between builds.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>
/// Builds a level's head-up display, its panels and the widgets of the camera rig, laid out on the
/// 1280×720 reference and anchored to the window's edges so it reads at any size. Labels are in the
/// language "LanguageSet" names when the level is built. Handlers are bound by
/// <see cref="LevelPlayWiring"/>; this file only makes and places the widgets.
/// </summary>
public static partial class LevelHudBuilder
{

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, and a widget's position is the
    /// offset of its centre from its anchor. Widgets hung from the top therefore have negative y,
    /// and those hung from the right negative x.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);
    static readonly Vector2 Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>Builds every widget of the level's interface; the panels start as the level needs them.</summary>
    public static LevelHud Build(int level)
    {
        var lang = Prefs.Language;
        // The language goes in before any section runs, since T reads it from the hud for each
        // label. Changing the preference later does not alter labels already made.
        var hud = new LevelHud { Level = level, Language = lang };
        hud.Canvas = Ui.Canvas("Canvas", 0);
        var root = hud.Canvas.transform;

        BuildFrame(hud, root);
        BuildDoorsAndCamera(hud, root);
        BuildMessages(hud, root);
        BuildTutorial(hud, root);
        BuildPanels(hud, root);
        BuildCongratulations(hud, root);
        // Last on the root canvas, so the loading panel draws over the sections made before it.
        BuildLoading(hud, root);
        // Takes no root, because it makes a second canvas of its own.
        BuildAdsCanvas(hud);
        return hud;
    }

    static string T(LevelHud hud, string key) => TextCatalogue.Get(key, hud.Language);

    // ------------------------------------------------------------------ read-outs and driving controls

    static void BuildFrame(LevelHud hud, Transform root)
    {
        // The frame the rig shows when the intro ends: read-outs and junction arrows. The driving
        // controls inside it stay hidden until the doors close.
        var frame = Stretched(root, "PanelRaceBtnsPanel");
        hud.Frame = frame;
        var f = frame.transform;

        // Speedometer, top left: the read-out over a gauge that fills with the speed.
        var speedo = Ui.Image(f, "Speedometer", new Vector2(150, -92), new Vector2(260, 156), Theme.Hud.Back, TopLeft);
        speedo.cornerRadius = 18f;
        speedo.raycastTarget = false;
        var s = speedo.transform;
        hud.KPH = Ui.Label(s, "KPH", "000", 64, new Vector2(-28, 22), new Vector2(170, 76));
        hud.KPH.fontStyle = FontStyle.Bold;
        var unit = Ui.Label(s, "Unit", T(hud, "hud.unit.kmh"), 24, new Vector2(82, 10), new Vector2(110, 30));
        unit.color = Theme.Hud.Caption;
        var dial = Ui.Image(s, "Dial", new Vector2(0, -46), new Vector2(224, 20), Theme.Hud.Track);
        dial.cornerRadius = 9f;
        dial.raycastTarget = false;
        hud.FillKPH = Ui.Image(dial.transform, "FillKPH", Vector2.zero, Vector2.zero, Theme.Hud.Go);
        hud.FillKPH.rectTransform.Stretch();
        // A Filled image shows only the part given by fillAmount, so the gauge moves by setting a
        // number from 0 to 1 and not by resizing. It starts empty.
        hud.FillKPH.type = ImageType.Filled;
        hud.FillKPH.fillMethod = FillMethod.Horizontal;
        hud.FillKPH.fillAmount = 0f;
        hud.FillKPH.cornerRadius = 9f;
        hud.FillKPH.raycastTarget = false;

        // Distance to the station, top centre.
        // Below the advert banner's strip at the top of the screen.
        var dist = Ui.Image(f, "Distance", new Vector2(0, -142), new Vector2(460, 104), Theme.Hud.Back, Top);
        dist.cornerRadius = 18f;
        dist.raycastTarget = false;
        var d = dist.transform;
        var caption = Ui.Label(d, "Caption", T(hud, "hud.distance.caption"), 22, new Vector2(-70, 24), new Vector2(300, 30));
        caption.color = Theme.Hud.Caption;
        hud.StationDistance = Ui.Label(d, "StationDistance", "0.0", 44, new Vector2(150, 18), new Vector2(120, 52));
        hud.StationDistance.fontStyle = FontStyle.Bold;
        var bar = Ui.Image(d, "DistanceScrolbar", new Vector2(0, -26), new Vector2(420, 20), Theme.Hud.Track);
        bar.cornerRadius = 8f;
        bar.raycastTarget = false;
        // A slider used only as a read-out: it is not interactable and its pictures ignore the
        // pointer, so a value set by code moves the fill and a drag does not.
        hud.DistanceScrolbar = bar.gameObject.AddComponent<Slider>();
        hud.DistanceScrolbar.interactable = false;
        hud.DistanceScrolbar.targetGraphic = bar;
        var barFill = Ui.Image(bar.transform, "Fill", Vector2.zero, Vector2.zero, Theme.Hud.Amber);
        barFill.cornerRadius = 8f;
        barFill.raycastTarget = false;
        barFill.rectTransform.Stretch();
        hud.DistanceScrolbar.fillRect = barFill.rectTransform;

        // Junction arrows above the junction buttons (the train's rules find them by path).
        var arrows = Ui.Rect(f, "ArrowIndiators", Vector2.zero, Vector2.zero);
        arrows.GetComponent<RectTransform>().Stretch();
        // The red and green sprites of one side share a texture and differ only in tint, so
        // changing an arrow's state is a matter of swapping its sprite.
        hud.LeftArrowRed = ArrowSprite("LeftArrowRed", pointsLeft: true, Color.red);
        hud.LeftArrowGreen = ArrowSprite("LeftArrowGreen", pointsLeft: true, Theme.Hud.Go);
        hud.RightArrowRed = ArrowSprite("RightArrowRed", pointsLeft: false, Color.red);
        hud.RightArrowGreen = ArrowSprite("RightArrowGreen", pointsLeft: false, Theme.Hud.Go);
        // The x offsets match the junction buttons: the track panel's centre is at 250 and its
        // buttons are 186 to each side, giving 64 and 436. The arrow's lower edge is at 196 - 30 =
        // 166, 22 above the panel's top at 144. Move the panel and these numbers must move with
        // it.
        hud.LeftArrow = Ui.Image(arrows.transform, "LeftArrow", new Vector2(64, 196), new Vector2(84, 60), Color.red, BottomLeft);
        hud.LeftArrow.sprite = hud.LeftArrowRed;
        hud.LeftArrow.raycastTarget = false;
        hud.RightArrow = Ui.Image(arrows.transform, "RightArrow", new Vector2(436, 196), new Vector2(84, 60), Color.red, BottomLeft);
        hud.RightArrow.sprite = hud.RightArrowRed;
        hud.RightArrow.raycastTarget = false;

        // Beside the MAP button (under the camera button), below the pause button: the column the
        // pause button leaves free. Best fit, so the Chinese rank fits where "2nd" does.
        var rank = Ui.Label(f, "RankShow", "", 40, new Vector2(-58, -140), new Vector2(104, 60), TopRight);
        rank.fontStyle = FontStyle.Bold;
        rank.resizeTextForBestFit = true;
        hud.RankShow = rank.gameObject;
        // The label is made at every level, so RankShow is never left null by this builder; the
        // level only decides whether it starts active. Its text is empty until something sets it.
        hud.RankShow.SetActive(hud.Level >= LevelCatalogue.FirstRaceLevel);

        BuildDrivingControls(hud, f);
        // Done last and on the parent, so this hides the read-outs, the arrows and the driving
        // controls together. Activating DrivingControls shows nothing while the frame is inactive.
        frame.SetActive(false);
    }

    /// <summary>
    /// Fills the part of the frame that takes input. The holder is a child of the frame but
    /// separate from the read-outs, so the controls can be hidden while speed and distance stay on
    /// screen.
    /// </summary>
    static void BuildDrivingControls(LevelHud hud, Transform frame)
    {
        var controls = Stretched(frame, "DrivingControls");
        hud.DrivingControls = controls;
        var c = controls.transform;

        // Throttle lever, right edge: a vertical scroll bar with the notch fill behind its handle.
        var throttle = Ui.Image(c, "Throttle", new Vector2(-82, 300), new Vector2(124, 420), Theme.Hud.Back, BottomRight);
        throttle.cornerRadius = 18f;
        throttle.raycastTarget = false;
        var th = throttle.transform;
        var label = Ui.Label(th, "Label", T(hud, "hud.throttle"), 20, new Vector2(0, 186), new Vector2(124, 30));
        label.color = Theme.Hud.Caption;
        var leverBack = Ui.Image(th, "Lever", new Vector2(0, -14), new Vector2(64, 340), Theme.Hud.Track);
        leverBack.cornerRadius = 12f;
        hud.Lever = leverBack.gameObject.AddComponent<Scrollbar>();
        // Value 0 is at the bottom and 1 at the top. The handle takes 0.16 of the 340 unit track,
        // about 54 units, and its centre travels over the remaining 0.84.
        hud.Lever.direction = SliderDirection.BottomToTop;
        hud.Lever.size = LeverHandleSize;
        hud.Lever.targetGraphic = leverBack;
        var lt = leverBack.transform;
        hud.LeverFill = Ui.Image(lt, "ImagFill", Vector2.zero, Vector2.zero, Theme.Hud.Go);
        hud.LeverFill.rectTransform.Stretch();
        hud.LeverFill.type = ImageType.Filled;
        hud.LeverFill.fillMethod = FillMethod.Vertical;
        hud.LeverFill.fillAmount = 0f;
        hud.LeverFill.cornerRadius = 12f;
        hud.LeverFill.raycastTarget = false;
        // The ring round the lever first, so the notch labels draw over it.
        hud.PlayHint = Hint(th, "PlayHint", new Vector2(0, -14), new Vector2(120, 120));
        for (int notch = 1; notch <= 5; notch++)
        {
            // A mark at each notch's top, where the handle's centre sits at that lever value.
            float v = notch * 0.2f;
            // The handle's centre runs from half a handle above the bottom to half a handle below
            // the top; subtracting 170 measures it from the lever's middle. Notch 1 gives (0.2 ×
            // 0.84 + 0.08) × 340 - 170 = -85.68, and notch 5 gives 142.8. The 340 is the lever's
            // height and must change with it.
            float y = (v * (1f - LeverHandleSize) + LeverHandleSize * 0.5f) * 340f - 170f;
            // The extra -14 is the lever's own offset in the throttle box, since the marks are
            // children of the box and not of the lever. Value 0 gets no mark.
            var mark = Ui.Label(th, "Notch" + notch, notch.ToString(System.Globalization.CultureInfo.InvariantCulture), 18,
                new Vector2(-48, y - 14), new Vector2(24, 24));
            mark.color = Theme.Hud.Caption;
        }
        var handle = Ui.Image(lt, "Handle", Vector2.zero, Vector2.zero, Theme.Hud.Handle);
        handle.cornerRadius = 10f;
        handle.raycastTarget = false;
        handle.rectTransform.Stretch();
        hud.Lever.handleRect = handle.rectTransform;
        // Refreshed only now, because size, direction and handle must all be set before the handle
        // can be laid out.
        hud.Lever.UpdateVisuals();

        // Brake and horn, left of the lever.
        var brake = Ui.Rect(c, "Brake", new Vector2(-262, 84), new Vector2(200, 96), BottomRight);
        hud.Brake = brake;
        // BrakeOff and BrakeON lie exactly on top of each other, so just one should be active at a
        // time. BrakeOff is the one shown at the start; BrakeON was made later and would cover it.
        hud.BrakeOff = Ui.Button(brake.transform, "BrakeOff", T(hud, "hud.brake"), Vector2.zero, new Vector2(200, Theme.Hud.LargeButtonHeight), color: Theme.Hud.BrakeGrey, fontSize: Theme.Hud.ButtonFont);
        hud.BrakeON = Ui.Button(brake.transform, "BrakeON", T(hud, "hud.brake_on"), Vector2.zero, new Vector2(200, Theme.Hud.LargeButtonHeight), color: Theme.Hud.BrakeRed, fontSize: Theme.Hud.ButtonFont);
        hud.BrakeON.gameObject.SetActive(false);
        hud.Horn = Ui.Button(c, "Horn", T(hud, "hud.horn"), new Vector2(-262, 196), new Vector2(200, Theme.Hud.ButtonHeight), anchor: BottomRight, color: Theme.Hud.BrakeGrey, fontSize: Theme.Hud.SmallButtonFont);
        hud.HornTrigger = hud.Horn.gameObject.AddComponent<EventTrigger>();
        // An empty holder with the position and size of Brake, and the next one does the same for
        // Horn. Both start hidden, and neither gets a button here.
        hud.CargoBrake = Ui.Rect(c, "CargoBrake", new Vector2(-262, 84), new Vector2(200, 96), BottomRight);
        hud.CargoBrake.SetActive(false);
        hud.CargoHorn = Ui.Rect(c, "CargoHorn", new Vector2(-262, 196), new Vector2(200, 84), BottomRight);
        hud.CargoHorn.SetActive(false);

        // Track change, bottom left: the slider between the two junction buttons.
        var track = Ui.Image(c, "TrackChange", new Vector2(250, 84), new Vector2(480, 120), Theme.Hud.Back, BottomLeft);
        track.cornerRadius = 18f;
        track.raycastTarget = false;
        var tt = track.transform;
        // Unlike the panel behind it, this image keeps its raycast target, as the slider and the
        // event trigger on the same object need it to receive the pointer. It ends 120 from the
        // centre and the buttons begin at 138, so their areas do not overlap.
        var sliderBack = Ui.Image(tt, "TrackChangeSlider", new Vector2(0, -4), new Vector2(240, 40), Theme.Hud.Track);
        sliderBack.cornerRadius = 14f;
        hud.TrackChangeSlider = sliderBack.gameObject.AddComponent<Slider>();
        hud.TrackChangeSlider.targetGraphic = sliderBack;
        var knob = Ui.Image(sliderBack.transform, "Handle", Vector2.zero, new Vector2(54, 10), Theme.Hud.Amber);
        knob.cornerRadius = 12f;
        knob.raycastTarget = false;
        // Anchored across the bar's full height at its middle, so the height of 10 is added to the
        // bar's 40 and the knob stands 5 units proud above and below.
        knob.rectTransform.anchorMin = new Vector2(0.5f, 0f);
        knob.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        hud.TrackChangeSlider.handleRect = knob.rectTransform;
        // Half way along the slider's 0 to 1 range, so the knob rests in the middle and leans to
        // neither side.
        hud.TrackChangeSlider.value = 0.5f;
        hud.TrackChangeSlider.UpdateVisuals();
        hud.TrackChangeTrigger = sliderBack.gameObject.AddComponent<EventTrigger>();
        var trackLabel = Ui.Label(tt, "Label", T(hud, "hud.track"), 20, new Vector2(0, 38), new Vector2(250, 28));
        trackLabel.color = Theme.Hud.Caption;
        hud.LeftButton = IconButton(tt, "LeftButton", new Vector2(-186, 0), new Vector2(96, 96), ArrowSprite("LeftIcon", true, Color.white));
        hud.RightButton = IconButton(tt, "RightButton", new Vector2(186, 0), new Vector2(96, 96), ArrowSprite("RightIcon", false, Color.white));
        // The rings fit inside the window's left edge (132 reached 2 units past it).
        hud.LeftHint = Hint(tt, "LeftHint", new Vector2(-186, 0), new Vector2(120, 120));
        hud.RightHint = Hint(tt, "RightHint", new Vector2(186, 0), new Vector2(120, 120));

        hud.PauseButton = Ui.Button(c, "PauseBtn", T(hud, "hud.pause_button"), new Vector2(-58, -58), new Vector2(84, 84), anchor: TopRight, color: Theme.Hud.BrakeGrey, fontSize: 36);
    }

    /// <summary>Part of the lever the handle covers.</summary>
    public const float LeverHandleSize = 0.16f;

    static void BuildDoorsAndCamera(LevelHud hud, Transform root)
    {
        var doors = Stretched(root, "DoorBtnsPanel");
        hud.DoorBtnsPanel = doors;
        // Both door buttons share one place and only the closing one starts active, so the panel
        // offers closing when it is first shown. Visibility has two levels here: the panel and the
        // button must both be active.
        hud.CloseDoorBtn = Ui.Button(doors.transform, "CloseDoorBtn", T(hud, "hud.close_doors"), new Vector2(0, 84), new Vector2(280, Theme.Hud.LargeButtonHeight),
            anchor: Bottom, color: Theme.Hud.DoorGreen, fontSize: Theme.Hud.DoorButtonFont);
        hud.OpenDoorBtn = Ui.Button(doors.transform, "OpenDoorBtn", T(hud, "hud.open_doors"), new Vector2(0, 84), new Vector2(280, Theme.Hud.LargeButtonHeight),
            anchor: Bottom, color: Theme.Hud.DoorBlue, fontSize: Theme.Hud.DoorButtonFont);
        hud.OpenDoorBtn.gameObject.SetActive(false);
        doors.SetActive(false);

        var cameras = Stretched(root, "CameraBtnPanel");
        hud.CameraBtnPanel = cameras;
        // Hung from the root and not from the driving controls, so it can stay up when those are
        // hidden. Its right edge is at -115 and the pause button's left edge at -100, which leaves
        // 15 between them.
        hud.CameraChangeBtn = Ui.Button(cameras.transform, "CameraChangeBtn", T(hud, "hud.camera"), new Vector2(-200, -58), new Vector2(170, Theme.Hud.ButtonHeight),
            anchor: TopRight, color: Theme.Hud.BrakeGrey, fontSize: Theme.Hud.SmallButtonFont);
        cameras.SetActive(false);

        // The rig shows a touch area with each camera; they only mark where a drag would turn it.
        var touch = Stretched(root, "TouchAreas");
        hud.MainTouchArea = Stretched(touch.transform, "MainCameraTouchArea");
        hud.CabinTouchArea = Stretched(touch.transform, "CabinCameraTouchArea");
        hud.CarTouchArea = Stretched(touch.transform, "CarCameraTouchArea");
        hud.MainTouchArea.SetActive(false);
        hud.CabinTouchArea.SetActive(false);
        hud.CarTouchArea.SetActive(false);

        // Also a child of the root, so it can be shown while the frame is still hidden.
        hud.SkipBtn = Ui.Button(root, "SkipBtn", T(hud, "hud.skip"), new Vector2(-150, 76), new Vector2(220, Theme.Hud.ButtonHeight),
            anchor: BottomRight, color: Theme.Hud.SkipBack, fontSize: Theme.Hud.ButtonFont);
        hud.SkipBtn.gameObject.SetActive(false);
    }

    static void BuildMessages(LevelHud hud, Transform root)
    {
        // The train's warnings stand at the canvas root, where the train's rules have them.
        hud.SpeedLimitUI = Banner(root, "SpeedLimitUI", T(hud, "hud.warning.speed_limit"), Theme.Hud.NoticeBack, WarningY);
        // The four warnings share one height, so when two are active together the later one made
        // here covers the earlier.
        hud.StationCrossUI = Banner(root, "StationCrossUI", T(hud, "hud.warning.station_passed"), Theme.Hud.WarningBack, WarningY);
        hud.TrackBusyUI = Banner(root, "TrackBusyUI", T(hud, "hud.warning.track_busy"), Theme.Hud.WarningBack, WarningY);
        hud.WrongLineUI = Banner(root, "WrongLineUI", T(hud, "hud.warning.wrong_line"), Theme.Hud.WarningBack, WarningY);
        hud.ReduceSpeedMsg = Banner(root, "ReduceSpeedMsg", T(hud, "hud.reduce_speed"), Theme.Hud.NoticeBack, MessageY);
        // The notices hide themselves after 3 s; the station-cross warning stays until the failure it announces.
        foreach (var w in new[] { hud.SpeedLimitUI, hud.TrackBusyUI })
            w.AddComponent<SpeedLimitUIfALSE>();

        // The holder itself stays active and each banner in it starts hidden, so activating one
        // banner is enough to show it. SpeedLimitMessage later adds its banners to the same
        // holder.
        var messages = Stretched(root, "Messages");
        hud.MsgReduceSpeed = Banner(messages.transform, "ReduceSpeed", T(hud, "hud.msg.reduce_speed"), Theme.Hud.NoticeBack, MessageY, small: true);
        hud.MsgTrackBusy = Banner(messages.transform, "TrackBusy", T(hud, "hud.msg.track_busy"), Theme.Hud.NoticeBack, MessageY, small: true);
        hud.MsgSpeedLimit = Banner(messages.transform, "SpeedLimit", T(hud, "hud.msg.speed_limit"), Theme.Hud.NoticeBack, MessageY, small: true);

    }

    // The result boxes are 500 tall, centred: their tops stand 250 above the middle of the screen.
    const float BoxTop = 250f;

    /// <summary>Over the result panels, above their boxes: drawn after them, clear of their titles.</summary>
    static void BuildCongratulations(LevelHud hud, Transform root)
    {
        // Its top stays inside the layout a scaled-up interface keeps on screen.
        var congrats = Ui.Label(root, "CongratulationsText", T(hud, "hud.congratulations"), 64, new Vector2(0, BoxTop + 40f), new Vector2(880, 80));
        // The label is 80 tall and centred at 290, so it runs from 250, the boxes' top edge, to
        // 330. That leaves 30 below the edge of the 720 high layout, whose half height is 360.
        congrats.fontStyle = FontStyle.Bold;
        congrats.color = Theme.Hud.Amber;
        congrats.outlineColor = Theme.Hud.Outline;
        hud.Congratulations = congrats.gameObject;
        hud.Congratulations.SetActive(false);
        // The warning bars stand where the boxes' titles are; with a box shown they move up above it.
        foreach (var bar in new[] { hud.StationCrossUI, hud.WrongLineUI, hud.TrackBusyUI, hud.SpeedLimitUI })
        {
            var clear = bar.AddComponent<ClearOfPanels>();
            // The references are copied into the array at this moment. If the panels had not been
            // built yet, the array would hold nulls and keep them, even after the hud's fields
            // were filled.
            clear.panels = new[] { hud.MissionFailed, hud.MissionComplete, hud.PausePanel };
            // The middle of the strip between the window's top and the box: -(360 - 250) / 2 =
            // -55, measured from the top anchor. A bar 76 tall then runs from -17 to -93, 17 clear
            // of both.
            clear.clearY = -(360f - BoxTop) / 2f;
        }
    }

    /// <summary>The message of one speed-limit zone, naming its limit.</summary>
    public static GameObject SpeedLimitMessage(LevelHud hud, int limitKmh)
    {
        // The invariant form goes into both the object's name and the text: a limit of 60 gives
        // "SpeedLimit_60". Each call makes another banner, returned hidden, so the caller keeps it
        // and decides when it shows.
        string kmh = limitKmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Finds the "Messages" holder through a banner already in it, so BuildMessages must have
        // run on this hud.
        var parent = hud.MsgSpeedLimit.transform.parent;
        return Banner(parent, "SpeedLimit_" + kmh, TextCatalogue.Format("hud.msg.speed_limit_kmh", hud.Language, kmh), Theme.Hud.NoticeBack, MessageY, small: true);
    }

    /// <summary>
    /// Rows measured from the top edge to a bar's centre. The distance box ends at -194, a 76 tall
    /// warning covers -202 to -278, a message of the same height -280 to -356, and the tutorial
    /// hints at -396 begin at -358. The rows are 2 to 8 apart, so a taller bar or a shifted row
    /// would overlap its neighbour.
    /// </summary>
    const float WarningY = -240f, MessageY = -318f;

    static void BuildTutorial(LevelHud hud, Transform root)
    {
        var panel = Stretched(root, "TutorialPanel");
        hud.TutorialPanel = panel;
        var p = panel.transform;
        hud.TutorialHints = new GameObject[7];
        for (int k = 0; k < 7; k++)
        {
            // Index 0 becomes "Obj1" with the key "hud.tutorial.1", and index 6 becomes "Obj7".
            // All seven lie in one place and start hidden, so they are meant to be shown one at a
            // time.
            hud.TutorialHints[k] = Banner(p, "Obj" + (k + 1), T(hud, "hud.tutorial." + (k + 1)), Theme.Hud.Back, -396);
        }
        // The junction hint points at the junction buttons with a blinking arrow.
        var hintArrow = Ui.Image(hud.TutorialHints[3].transform, "HintArrow", new Vector2(0, -70), new Vector2(64, 48), Theme.Hud.HintArrow);
        hintArrow.sprite = Sprite.Solid("HintArrow", SpriteShape.Arrow);
        hintArrow.raycastTarget = false;
        // The blinker sits on the banner and the arrow is its child. Were the component on the
        // arrow itself, switching that object off would stop the component as well.
        hud.TutorialHints[3].AddComponent<Frontend.ArrowBlink>().BlinkingArrow = hintArrow.gameObject;
        var dialogue = Ui.Image(p, "BtnDialogue", Vector2.zero, new Vector2(640, 300), Theme.Panel);
        dialogue.cornerRadius = 20f;
        hud.BtnDialogue = dialogue.gameObject;
        Ui.Label(dialogue.transform, "Text", T(hud, "hud.tutorial.welcome"), 30,
            new Vector2(0, 50), new Vector2(580, 120)).resizeTextForBestFit = true;
        hud.TutorialOk = Ui.Button(dialogue.transform, "OkBtn", T(hud, "hud.tutorial.ok"), new Vector2(0, -90), new Vector2(180, 76), fontSize: 34);
        var anim = Hint(p, "TutAnimatuon", new Vector2(0, 0), new Vector2(120, 120));
        hud.TutAnimatuon = anim.gameObject;
        // The dialogue is hidden separately from its panel, so showing the panel does not open it.
        // The hint ring made just above is not switched off, and so appears with the panel.
        hud.BtnDialogue.SetActive(false);
        panel.SetActive(false);
    }

    static void BuildPanels(LevelHud hud, Transform root)
    {
        hud.PausePanel = ModalPanel(root, "PausePanel", T(hud, "hud.pause.title"), out var pause);
        // Button heights are offsets from the centre of the box, which reaches 250 up and down.
        // The box comes from ModalPanel's out parameter; the panel it returns is the one to switch
        // on and off.
        hud.ResumeBtn = PanelButton(pause, "ResumeBtn", T(hud, "hud.resume"), 40, Theme.Hud.DoorGreen);
        hud.PauseRestartBtn = PanelButton(pause, "RestartBtn", T(hud, "hud.restart"), -56, Theme.Button);
        hud.PauseMenuBtn = PanelButton(pause, "MenuBtn", T(hud, "hud.menu"), -152, Theme.Hud.BrakeGrey);

        hud.MissionComplete = ModalPanel(root, "MissionComplete", T(hud, "hud.complete.title"), out var complete);
        var reward = Ui.Label(complete, "Reward", T(hud, "hud.complete.reward"), 36, new Vector2(0, 60), new Vector2(560, 50));
        reward.color = Theme.Hud.Amber;
        hud.NextBtn = PanelButton(complete, "NextBtn", T(hud, "hud.next"), -24, Theme.Hud.DoorGreen);
        // A nonzero x makes PanelButton use the half width, so restart and menu share the row at
        // -112, 130 to each side of the middle.
        hud.CompleteRestartBtn = PanelButton(complete, "RestartBtn", T(hud, "hud.restart"), -112, Theme.Button, -130);
        hud.CompleteMenuBtn = PanelButton(complete, "MenuBtn", T(hud, "hud.menu"), -112, Theme.Hud.BrakeGrey, 130);
        hud.RateUsBtn = PanelButton(complete, "RateUsBtn", T(hud, "hud.rate_us"), -196, Theme.Hud.RateUs);

        hud.MissionFailed = ModalPanel(root, "MissionFailed", T(hud, "hud.failed.title"), out var failed);
        // What failed the level; the controller fills it in as the panel first shows.
        hud.FailedReason = Ui.Label(failed, "Reason", "", 30, new Vector2(0, 92), new Vector2(560, 70));
        hud.FailedReason.color = Theme.Hud.Amber;
        // Best fit, because the reason's length is not known here and it must stay within 560 by
        // 70 under the title.
        hud.FailedReason.resizeTextForBestFit = true;
        hud.FailedRestartBtn = PanelButton(failed, "RestartBtn", T(hud, "hud.restart"), 0, Theme.Button);
        hud.FailedMenuBtn = PanelButton(failed, "MenuBtn", T(hud, "hud.menu"), -100, Theme.Hud.BrakeGrey);

        // A plain bar and not a ModalPanel: it has no dimming backdrop behind it, so the rest of
        // the screen stays visible while it shows.
        var achievement = Ui.Image(root, "AchievementPanel", new Vector2(0, -240), new Vector2(560, 90), Theme.Hud.Achievement, Top);
        achievement.cornerRadius = 18f;
        Ui.Label(achievement.transform, "Text", T(hud, "hud.achievement"), 34, Vector2.zero, new Vector2(540, 80));
        hud.AchievementPanel = achievement.gameObject;
        hud.AchievementPanel.SetActive(false);
    }

    static void BuildLoading(LevelHud hud, Transform root)
    {
        var panel = Ui.Panel(root, "LoadingPanel", Theme.Hud.Loading);
        // No SetActive(false) follows in this method, unlike the modal panels, which are hidden as
        // they are made.
        hud.LoadingPanel = panel;
        var p = panel.transform;
        var title = Ui.Label(p, "Title", TextCatalogue.Format("loading.title", hud.Language, hud.Level), 60, new Vector2(0, 90), new Vector2(900, 80));
        title.fontStyle = FontStyle.Bold;
        var bar = Ui.Image(p, "LoadingBar", new Vector2(0, -10), new Vector2(620, 28), Theme.Hud.Track);
        bar.cornerRadius = 10f;
        bar.raycastTarget = false;
        hud.LoadingBar = bar.gameObject.AddComponent<Scrollbar>();
        hud.LoadingBar.interactable = false;
        // The scroll bar serves as a progress value and is given no handle; the visible progress
        // is the separate fill image below.
        hud.LoadingBar.size = 0f;
        var fill = Ui.Image(bar.transform, "Fill", Vector2.zero, Vector2.zero, Theme.Hud.Go);
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.cornerRadius = 10f;
        fill.raycastTarget = false;
        hud.LoadingFill = fill;
        // Code sets LoadingBar.value and this listener copies it to the picture, so 0.4 fills 40
        // percent of the bar. Setting fillAmount directly would leave the two out of step.
        hud.LoadingBar.onValueChanged.AddListener(v => fill.fillAmount = v);
        hud.LoadingText = Ui.Label(p, "LoadingText", T(hud, levelLoadingMenuStart.OneDot), 32, new Vector2(0, -70), new Vector2(400, 44));
    }

    static void BuildAdsCanvas(LevelHud hud)
    {
        // Frames the house adverts of the pause, level-complete and level-failed screens sit in.
        var ads = Ui.Canvas("AdsCanvas", 4);
        hud.AdsCanvas = ads;
        foreach (var name in new[] { "PauseAdFrame", "CompleteAdFrame", "FailedAdFrame" })
        {
            // The three frames share one place, and the hud keeps only their canvas, so they are
            // reached through it by name. Each covers 2 to 102 above the bottom edge, while the
            // result boxes end at 360 - 250 = 110, so the two stay 8 apart at the reference
            // height.
            var frame = Ui.Rect(ads.transform, name, new Vector2(0, 52), new Vector2(740, 100), Bottom);
            frame.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ small pieces

    static GameObject Stretched(Transform parent, string name)
    {
        // The object has no graphic, so it draws nothing; it exists to show, hide and place its
        // children as a group. Stretched over its parent, it lets children anchor to the window's
        // edges.
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>Anchors a widget at a point of its parent with an offset.</summary>
    static void Pin(Graphic g, Vector2 anchor, Vector2 position)
    {
        var rt = g.rectTransform;
        // Equal minimum and maximum anchors make a single point, so the widget keeps its size when
        // the parent changes. The position is read relative to that point, which is why the
        // anchors come first.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    static GameObject Banner(Transform parent, string name, string text, Color back, float y, bool small = false)
    {
        var size = small ? new Vector2(420, 56) : new Vector2(700, 76);
        var img = Ui.Image(parent, name, new Vector2(0, y), size, back, Top);
        img.cornerRadius = 16f;
        img.raycastTarget = false;
        // The text box is 24 narrower and 8 lower than the bar, so a small bar of 420 by 56 leaves
        // 396 by 48 for its label. Best fit shrinks longer translations to stay inside.
        var label = Ui.Label(img.transform, "Text", text, small ? 28 : 34, Vector2.zero, size - new Vector2(24, 8));
        label.fontStyle = FontStyle.Bold;
        label.resizeTextForBestFit = true;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    static Image Hint(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var ring = Ui.Image(parent, name, position, size, Theme.Hud.HintRing);
        ring.sprite = Sprite.Solid(name, SpriteShape.Ring);
        // The ring lies over the control it marks, so it must let the pointer through or that
        // control could not be pressed.
        ring.raycastTarget = false;
        return ring;
    }

    static Button IconButton(Transform parent, string name, Vector2 position, Vector2 size, Sprite icon)
    {
        var b = Ui.Button(parent, name, null, position, size, color: Theme.Button);
        // The icon takes 0.62 of the button's size, about 60 units on a 96 unit button. It ignores
        // the pointer, so a press on the picture still reaches the button.
        var img = Ui.Image(b.transform, "Icon", Vector2.zero, size * 0.62f, Color.white);
        img.sprite = icon;
        img.raycastTarget = false;
        return b;
    }

    static GameObject ModalPanel(Transform root, string name, string title, out Transform box)
    {
        var panel = Ui.Panel(root, name, Theme.Hud.Dim);
        var b = Ui.Image(panel.transform, "Box", Vector2.zero, new Vector2(620, 500), Theme.Panel);
        b.cornerRadius = 24f;
        var t = Ui.Label(b.transform, "Title", title, 52, new Vector2(0, 170), new Vector2(580, 70));
        t.fontStyle = FontStyle.Bold;
        box = b.transform;
        // Hides the backdrop, and with it the box and whatever the caller adds to the box
        // afterwards.
        panel.SetActive(false);
        return panel;
    }

    static Button PanelButton(Transform box, string name, string label, float y, Color color, float x = 0f)
    {
        // The exact comparison works because x is either left at its default or passed as a
        // literal. Any other value, however small, selects the half width.
        float width = x == 0f ? Theme.Hud.PanelButtonWidth : Theme.Hud.PanelButtonHalfWidth;
        return Ui.Button(box, name, label, new Vector2(x, y), new Vector2(width, Theme.Hud.PanelButtonHeight), color: color, fontSize: Theme.Hud.ButtonFont);
    }

    /// <summary>A filled arrow picture (white, so an image's colour or the sprite's tint gives its colour).</summary>
    static Sprite ArrowSprite(string name, bool pointsLeft, Color tint)
    {
        // The texture is shared but each call makes a new sprite, so setting the tint below
        // colours this one alone.
        var tex = ArrowTexture(pointsLeft);
        var s = Sprite.Create(tex, name);
        s.tint = tint;
        return s;
    }

    /// <summary>The junction arrow pointing right, in its picture's unit square: a shaft on the
    /// left half and a head on the right half.</summary>
    internal static bool ArrowCovers(float u, float v)
    {
        bool shaft = u < 0.55f && v > 0.33f && v < 0.67f;
        // The head is a triangle from u = 0.45 to its tip at u = 1. Its half height is 0.5 at the
        // base, 0.25 at u = 0.725 and 0 at the tip. It overlaps the shaft between 0.45 and 0.55,
        // so no gap shows where they join.
        bool head = u >= 0.45f && MathF.Abs(v - 0.5f) < (1f - u) / 0.55f * 0.5f;
        return shaft || head;
    }

    static Texture2D _leftArrow, _rightArrow;

    static Texture2D ArrowTexture(bool pointsLeft)
    {
        // A reference to the static field itself, not a copy, so the assignment at the end fills
        // the cache for the chosen side.
        ref var cached = ref pointsLeft ? ref _leftArrow : ref _rightArrow;
        if (cached != null) return cached;
        const int w = 64, h = 48;
        var tex = new Texture2D(w, h) { name = pointsLeft ? "ArrowLeft" : "ArrowRight", Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples at pixel centres: x = 0 gives u of about 0.008 and x = 63 about 0.992,
                // so the picture is even at both ends. Mirroring u for the left arrow turns the
                // same shape round, and ArrowCovers needs to know only one direction.
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                if (pointsLeft) u = 1f - u;
                tex.SetPixel(x, y, ArrowCovers(u, v) ? Color.white : Color.clear);
            }
        // SetPixel changes the texture's pixel data and Apply makes the result usable for drawing,
        // so one call after the loops is enough. The texture enters the cache only once it is
        // finished.
        tex.Apply();
        cached = tex;
        return tex;
    }
}
