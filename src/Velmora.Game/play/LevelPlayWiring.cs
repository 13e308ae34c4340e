using Velmora.Game.Cameras;
using Velmora.Game.Passengers;
using Velmora.Game.Services;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>What <see cref="LevelPlayWiring.Wire(LevelSceneRefs)"/> made.</summary>
public sealed class LevelPlay
{
    public GameMaster GameMaster;
    public LevelHud Hud;
    public LevelCameraRig Rig;
    /// <summary>
    /// Filled in two steps: the Keys method hands over the buttons and result panels, then Wire
    /// adds the loading panel, the pause panel and the pause call.
    /// </summary>
    public HudKeys Keys;
    public TutorialScript Tutorial;
    public LevelEnvIns StartUp;
    public GameObject Passengers;
    public DrivingAids Aids;
}

/// <summary>
/// Puts the level's play into a level scene: the head-up display and its panels, the camera rig,
/// the level controller with every reference it polls, the start-up screen, the tutorial, the
/// message triggers and the keyboard. Called once at the end of the level build with the parts
/// the builders made; the level controller is wired from them here, once.
/// </summary>
public static class LevelPlayWiring
{
    internal static LevelPlay Wire(LevelSceneRefs refs)
    {
        var play = new LevelPlay();
        var hud = play.Hud = LevelHudBuilder.Build(refs.levelNum);
        var rig = play.Rig = CameraRigBuilder.Build(refs.Places, hud);
        var train = refs.Train;
        WireTrain(train, hud);
        HideEngineInCabin(train);

        var gmObject = new GameObject("GameMaster");
        var gm = play.GameMaster = gmObject.AddComponent<GameMaster>();
        var clicks = gmObject.AddComponent<AudioSource>();
        // Clicks sound on the pause panel, where every other sound is paused.
        clicks.ignoreListenerPause = true;
        var music = new GameObject("Music", gmObject.transform).AddComponent<AudioSource>();
        music.loop = true;
        gm.bgAudioSource = music;
        gm.Bg_game_play_sound = SoundLibrary.LevelMusic;
        gm.win_Sound = SoundLibrary.LevelCompleteJingle;
        gm.fail_sound = SoundLibrary.LevelFailedJingle;
        gm.btn_click = SoundLibrary.Click;
        gm.station_chime = SoundLibrary.Chime;
        // One of the two level tunes, picked as the level wakes.
        var tunes = music.gameObject.AddComponent<BackgroundMusic>();
        tunes.A1 = music.gameObject;
        tunes.otherClip1 = SoundLibrary.LevelMusic;
        tunes.otherClip2 = SoundLibrary.LevelMusic2;
        music.volume = 0.5f;
        gm.levelNum = refs.levelNum;
        gm.PassangerTrain = train.Train;
        gm.PassangerTrain_BrakeBtn = hud.Brake;
        gm.PassangerTrain_HornBtn = hud.Horn.gameObject;
        gm.CargoTrain_BrakeBtn = hud.CargoBrake;
        gm.CargoTrain_HornBtn = hud.CargoHorn;
        gm.TrainEngineController = train.EngineController;
        gm.TrainCollisionScriptScript = train.Rules;
        gm.TrainObj = train.Engine.transform;
        gm.TargetObj = refs.TargetObj;
        gm.TargetObjMulti = refs.TargetObjMulti;
        gm.PassangerTrain_Stations = refs.Stations.Root;
        var zones = refs.Zones;
        gm.StationDistinationPoint = zones.StopMarker;
        gm.StationDistinationPointMulti = zones.StopMarkerMulti;
        gm.MissionFailedColliderMulti = zones.MissionFailedColliderMulti;
        gm.TrackChangeObject = refs.Track.Junctions.ToArray();
        WireRace(gm, refs.Race?.RaceTrainCol, train, hud);
        gm.TrainEngineAnim = train.DoorAnimators[0];
        gm.TrainBuggy1Anim = train.DoorAnimators[1];
        gm.TrainBuggy2Anim = train.DoorAnimators[2];
        gm.TrainBuggy3Anim = train.DoorAnimators[3];
        gm.TrainBuggy4Anim = train.DoorAnimators[4];
        gm.KPH = hud.KPH;
        gm.FillKPH = hud.FillKPH;
        gm.DistanceScrolbar = hud.DistanceScrolbar;
        gm.StationDistance = hud.StationDistance;
        gm.TrackChangeSlider = hud.TrackChangeSlider;
        gm.RaceBtnPanel = hud.DrivingControls;
        gm.CloseDoorBtn = hud.CloseDoorBtn.gameObject;
        gm.OpenDoorBtn = hud.OpenDoorBtn.gameObject;
        gm.congratulations_text = hud.Congratulations;
        gm.ReduceSpeedMsg = hud.ReduceSpeedMsg;
        gm.MissionFailed = hud.MissionFailed;
        gm.MissionComplete = hud.MissionComplete;
        gm.PausePanel = hud.PausePanel;
        gm.FailedReason = hud.FailedReason;
        gm.FailCauses = train.Rules != null ? train.Rules.GetComponent<FailCauseWatch>() : null;
        gm.ExitCamera0 = rig.ExitCamera0;
        gm.MainStaticCamera = rig.MainStaticCamera;
        gm.directionLight2 = rig.SecondLight;
        var passengers = refs.Passengers ?? PassengerGroups.Build();
        play.Passengers = passengers.Root;
        gm.PassangerEnter0 = passengers.PassangerEnter0;
        gm.StaticPassanger0 = passengers.StaticPassanger0;
        gm.PassangerExit0 = passengers.PassangerExit0;
        gm.PassangerEnterAgian0 = passengers.PassangerEnterAgian0;
        gm.PassangerEnter = passengers.PassangerEnter;
        gm.PassangerExit = passengers.PassangerExit;

        BindButtons(gm, hud, rig.Controller, train.Drive);
        BindAnalytics(hud);

        var cams = rig.Controller;
        cams.GameMasterScript = gm;
        cams.TutorialPanel = hud.TutorialPanel;
        cams.DoorBtnsPanel = hud.DoorBtnsPanel;
        // The rig shows the read-outs when the intro ends; the driving controls inside them stay
        // hidden (the controller hid them at start) until the doors are closed.
        cams.RaceBtnPanel = hud.Frame;
        cams.CameraBtnPanel = hud.CameraBtnPanel;

        play.Tutorial = Tutorial(hud);
        play.StartUp = StartUp(hud);
        MessageTriggers(zones, hud);
        play.Keys = Keys(hud);
        // Escape pauses from the intro on, before the pause button first shows.
        play.Keys.LoadingPanel = hud.LoadingPanel;
        play.Keys.PausePanel = hud.PausePanel;
        play.Keys.PauseAnyTime = play.GameMaster.Pause_Click;
        play.Aids = DrivingAidsBuilder.Build(hud, gm);
        var arrows = hud.LeftArrow.transform.parent.gameObject.AddComponent<JunctionArrowsCover>();
        arrows.LeftArrow = hud.LeftArrow;
        arrows.RightArrow = hud.RightArrow;
        arrows.Panels = new[] { hud.PausePanel, hud.MissionFailed, hud.MissionComplete };
        arrows.Views = new[] { rig.CabinCamera, rig.ExitCamera0, rig.CameraExit };
        return play;
    }

    /// <summary>The race result's counter and the rank label, in race levels.</summary>
    static void WireRace(GameMaster gm, RaceTrainCol raceCounter, TrainAssembly.Result train, LevelHud hud)
    {
        gm.RaceTrainColScript = raceCounter;
        if (raceCounter == null) return;
        var rank = gm.gameObject.AddComponent<RaceRankShow>();
        rank.RaceTrainColScript = raceCounter;
        rank.TrainCollisionScriptScript = train.Rules;
        rank.Rankshowtext = hud.RankShow != null ? hud.RankShow.GetComponent<Text>() : null;
    }

    /// <summary>The drive reads the lever and shows the brake pair; the rules show the warnings,
    /// the hints and the arrows of this display.</summary>
    static void WireTrain(TrainAssembly.Result train, LevelHud hud)
    {
        var drive = train.Drive;
        if (drive != null)
        {
            drive.ScrollbarSize = hud.Lever;
            drive.ImagFill = hud.LeverFill;
            drive.BrakeOff = hud.BrakeOff.gameObject;
            drive.BrakeON = hud.BrakeON.gameObject;
        }
        var rules = train.Rules;
        if (rules == null) return;
        rules.SpeedLimitUI = hud.SpeedLimitUI;
        rules.StationCrossUI = hud.StationCrossUI;
        rules.TrackBusyUI = hud.TrackBusyUI;
        // Added after the rules, so it hears each zone after them (see FailCauseWatch).
        var watch = rules.gameObject.AddComponent<FailCauseWatch>();
        watch.StationCrossUI = hud.StationCrossUI;
        watch.WrongLineUI = hud.WrongLineUI;
        rules.point_image_left = hud.LeftHint;
        rules.point_image_right = hud.RightHint;
        rules.point_image_play = hud.PlayHint;
        rules.LeftIndicator_green = hud.LeftArrowGreen;
        rules.LeftIndicator_red = hud.LeftArrowRed;
        rules.RightIndicator_green = hud.RightArrowGreen;
        rules.RightIndicator_red = hud.RightArrowRed;
        rules.LeftIndicator = hud.LeftArrow;
        rules.RightIndicator = hud.RightArrow;
        hud.LeftHint.gameObject.SetActive(false);
        hud.RightHint.gameObject.SetActive(false);
    }

    /// <summary>
    /// The cabin rule switches every direct child of its object, so it cannot sit on the engine
    /// (that would show all four garage looks and hide the cab with them). The engine's bodies go
    /// into a shell, each inside a holder of its own: the rule switches the holders, the drive still
    /// shows the selected body inside its holder.
    /// </summary>
    static void HideEngineInCabin(TrainAssembly.Result train)
    {
        var drive = train.Drive;
        var engine = train.Engine != null ? train.Engine.transform : null;
        if (drive == null || engine == null) return;
        GameObject shell = null;
        foreach (var body in drive.trainBody)
        {
            if (body == null || body.transform.parent != engine) continue;
            if (shell == null)
            {
                shell = new GameObject("EngineShell", engine);
                shell.AddComponent<TrainEngFalseOncabinCam>();
            }
            var holder = new GameObject(body.name + "_Holder", shell.transform);
            body.transform.SetParent(holder.transform, false);
        }
    }

    /// <summary>
    /// Actions are added as listeners, so binding the same display twice would run them twice per
    /// click. The drive may be null, which leaves brake and horn unbound; gm and cams must exist.
    /// </summary>
    static void BindButtons(GameMaster gm, LevelHud hud, CameraControllerScript cams, TrainMove drive)
    {
        if (drive != null)
        {
            // Each brake button is named for a state and its click asks for the other: BrakeOff
            // applies the brakes, BrakeON releases them.
            hud.BrakeOff.onClick.AddListener(drive.BrakesApply_Click);
            hud.BrakeON.onClick.AddListener(drive.BrakesApplyOFF_Click);
            hud.HornTrigger.On(EventTriggerType.PointerDown).AddListener(drive.Horn_Click);
            hud.HornTrigger.On(EventTriggerType.PointerUp).AddListener(drive.Horn_UnClick);
        }
        hud.TrackChangeTrigger.On(EventTriggerType.PointerDown).AddListener(gm.TrackSlider_PointerDownClick);
        hud.TrackChangeTrigger.On(EventTriggerType.PointerUp).AddListener(gm.TrackSlider_PointerUpClick);
        hud.LeftButton.onClick.AddListener(gm.train_Left_Move);
        hud.RightButton.onClick.AddListener(gm.train_Right_Move);
        hud.CloseDoorBtn.onClick.AddListener(gm.DoorsClosedAll);
        hud.OpenDoorBtn.onClick.AddListener(gm.DoorsOpenAll);
        hud.PauseButton.onClick.AddListener(gm.Pause_Click);
        hud.ResumeBtn.onClick.AddListener(gm.Resume_Click);
        // The pause, complete and failed panels each have their own restart and menu button. Keys
        // lists the same six, so a button for a further panel has to be added in both places.
        foreach (var b in new[] { hud.PauseRestartBtn, hud.CompleteRestartBtn, hud.FailedRestartBtn }) b.onClick.AddListener(gm.Restart_Click);
        foreach (var b in new[] { hud.PauseMenuBtn, hud.CompleteMenuBtn, hud.FailedMenuBtn }) b.onClick.AddListener(gm.Menu_Click);
        hud.NextBtn.onClick.AddListener(gm.Next);
        hud.RateUsBtn.onClick.AddListener(gm.RateUs);
        hud.CameraChangeBtn.onClick.AddListener(cams.CameraChangeBtn_Click);
        hud.SkipBtn.onClick.AddListener(cams.AnimationCam_False);
    }

    /// <summary>The panel events of the analytics: sent through the listener there is when they happen.</summary>
    static void BindAnalytics(LevelHud hud)
    {
        // Searched at each event instead of once, so a listener that appears after the wiring is
        // still found; when the search returns null the event is dropped.
        static FireBaseListener Listener() => EngineObject.FindObjectOfType<FireBaseListener>();
        var pause = hud.PausePanel.AddComponent<PanelEvents>();
        pause.onOpened.AddListener(() => Listener()?.Pause_Panel_Opened());
        pause.onClosed.AddListener(() => Listener()?.Pause_Panel_Closed());
        var complete = hud.MissionComplete.AddComponent<PanelEvents>();
        complete.onOpened.AddListener(() => Listener()?.LevelComplete_Panel_Opened());
        complete.onClosed.AddListener(() => Listener()?.LevelComplete_Panel_Closed());
        var failed = hud.MissionFailed.AddComponent<PanelEvents>();
        failed.onOpened.AddListener(() => Listener()?.LevelFailed_Panel_Opened());
        failed.onClosed.AddListener(() => Listener()?.LevelFailed_Panel_Closed());
    }

    static TutorialScript Tutorial(LevelHud hud)
    {
        // On an object of its own: it decides at the level's start, while its panel is still hidden.
        var t = new GameObject("Tutorial").AddComponent<TutorialScript>();
        var hints = hud.TutorialHints;
        // Hints count from 0 and the tutorial's fields from 1, so hints[0] becomes Obj1 and
        // hints[6] becomes Obj7. The display has to supply at least seven, in this order; fewer
        // would throw here.
        t.Obj1 = hints[0];
        t.Obj2 = hints[1];
        t.Obj3 = hints[2];
        t.Obj4 = hints[3];
        t.Obj5 = hints[4];
        t.Obj6 = hints[5];
        t.Obj7 = hints[6];
        t.door_btn = hud.CloseDoorBtn.gameObject;
        t.BtnDialogue = hud.BtnDialogue;
        t.TutAnimatuon = hud.TutAnimatuon;
        t.RaceBtnPanel = hud.DrivingControls;
        // Bound here and not in BindButtons, because the tutorial does not exist yet when that
        // runs.
        hud.TutorialOk.onClick.AddListener(t.OkBtn_Click);
        return t;
    }

    static LevelEnvIns StartUp(LevelHud hud)
    {
        var env = new GameObject("LevelEnvIns").AddComponent<LevelEnvIns>();
        env.LoadingPanel = hud.LoadingPanel;
        env.AchievemntPanelMsG = hud.AchievementPanel;
        var bar = hud.LoadingPanel.AddComponent<levelLoadingMenuStart>();
        bar.slider = hud.LoadingBar;
        bar.loadingTxt = hud.LoadingText;
        hud.AchievementPanel.AddComponent<AchivementMsg>().AchivementInformer = hud.AchievementPanel;
        return env;
    }

    static void MessageTriggers(LevelZoneBuilder.Result zones, LevelHud hud)
    {
        foreach (var (zone, limit) in zones.MessageZones)
        {
            if (zone == null) continue;
            var msg = zone.AddComponent<MsgPanels>();
            msg.ReduceSpeed = hud.MsgReduceSpeed;
            msg.trackBusy = hud.MsgTrackBusy;
            msg.speedLimit = limit > 0 ? LevelHudBuilder.SpeedLimitMessage(hud, limit) : hud.MsgSpeedLimit;
        }
    }

    /// <summary>
    /// The keys are given the buttons and not the actions behind them; those are attached in
    /// BindButtons, so a changed action is changed there.
    /// </summary>
    static HudKeys Keys(LevelHud hud)
    {
        var keys = new GameObject("HudKeys").AddComponent<HudKeys>();
        keys.Lever = hud.Lever;
        keys.BrakeOff = hud.BrakeOff;
        keys.BrakeON = hud.BrakeON;
        keys.Horn = hud.Horn;
        keys.CloseDoor = hud.CloseDoorBtn;
        keys.OpenDoor = hud.OpenDoorBtn;
        keys.Left = hud.LeftButton;
        keys.Right = hud.RightButton;
        keys.CameraChange = hud.CameraChangeBtn;
        keys.Skip = hud.SkipBtn;
        keys.Pause = hud.PauseButton;
        keys.Resume = hud.ResumeBtn;
        keys.Restart = new[] { hud.PauseRestartBtn, hud.CompleteRestartBtn, hud.FailedRestartBtn };
        keys.Menu = new[] { hud.PauseMenuBtn, hud.CompleteMenuBtn, hud.FailedMenuBtn };
        keys.NextLevel = hud.NextBtn;
        keys.CompletePanel = hud.MissionComplete;
        keys.FailedPanel = hud.MissionFailed;
        return keys;
    }
}
