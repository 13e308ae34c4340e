using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Game.Services;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>What a level scene offers the level's play: the train, its stops, its junctions and
/// where the cameras should look. The level builder fills it from the level file.</summary>
public sealed class LevelPlayParts
{
    public int Level = 1;
    /// <summary>The player's train (drive on it or on a parent of the engine).</summary>
    public GameObject Train;
    public TrainMove Drive;
    public TrainCollisionScript Rules;
    public SplineController EngineController;
    public Transform Engine;
    /// <summary>The first stop to drive to; after an intermediate stop, <see cref="TargetObjMulti"/>.</summary>
    public Transform TargetObj;
    public Transform TargetObjMulti;
    /// <summary>The stop zone of the final station (removed when the train has stopped there).</summary>
    public GameObject StopMarker;
    public GameObject StopMarkerMulti;
    public GameObject FailZoneMulti;
    public GameObject Stations;
    public GameObject[] Junctions = Array.Empty<GameObject>();
    /// <summary>Engine first, then the four coaches.</summary>
    public Animator[] DoorAnimators = Array.Empty<Animator>();
    public RigPlaces Places;
    /// <summary>Zones whose own tag shows a driving message ("ReduceSpeed", "TrackBusy", "SpeedLimit");
    /// a speed-limit zone names its limit in km/h.</summary>
    public readonly List<(GameObject Zone, int Limit)> MessageZones = new();
}

/// <summary>What <see cref="LevelPlayWiring.Wire(LevelPlayParts)"/> made.</summary>
public sealed class LevelPlay
{
    public GameMaster GameMaster;
    public LevelHud Hud;
    public LevelCameraRig Rig;
    public HudKeys Keys;
    public TutorialScript Tutorial;
    public LevelEnvIns StartUp;
    public GameObject Passengers;
}

/// <summary>
/// Puts the level's play into a level scene: the head-up display and its panels, the camera rig,
/// the level controller with every reference it polls, the start-up screen, the tutorial, the
/// message triggers and the keyboard. Called once at the end of the level build.
/// </summary>
public static partial class LevelPlayWiring
{
    public static LevelPlay Wire(LevelPlayParts parts)
    {
        var play = new LevelPlay();
        var hud = play.Hud = LevelHudBuilder.Build(parts.Level);
        var rig = play.Rig = CameraRigBuilder.Build(parts.Places, hud);
        WireTrain(parts, hud);
        HideEngineInCabin(parts);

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
        gm.levelNum = parts.Level;
        gm.PassangerTrain = parts.Train;
        gm.PassangerTrain_BrakeBtn = hud.Brake;
        gm.PassangerTrain_HornBtn = hud.Horn.gameObject;
        gm.CargoTrain_BrakeBtn = hud.CargoBrake;
        gm.CargoTrain_HornBtn = hud.CargoHorn;
        gm.TrainEngineController = parts.EngineController;
        gm.TrainCollisionScriptScript = parts.Rules;
        gm.TrainObj = parts.Engine;
        gm.TargetObj = parts.TargetObj;
        gm.TargetObjMulti = parts.TargetObjMulti;
        gm.PassangerTrain_Stations = parts.Stations;
        gm.StationDistinationPoint = parts.StopMarker;
        gm.StationDistinationPointMulti = parts.StopMarkerMulti;
        gm.MissionFailedColliderMulti = parts.FailZoneMulti;
        gm.TrackChangeObject = parts.Junctions;
        gm.TrainEngineAnim = Door(parts, 0);
        gm.TrainBuggy1Anim = Door(parts, 1);
        gm.TrainBuggy2Anim = Door(parts, 2);
        gm.TrainBuggy3Anim = Door(parts, 3);
        gm.TrainBuggy4Anim = Door(parts, 4);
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
        gm.ExitCamera0 = rig.ExitCamera0;
        gm.MainStaticCamera = rig.MainStaticCamera;
        gm.directionLight2 = rig.SecondLight;
        play.Passengers = PassengerGroups(gm);

        BindButtons(gm, hud, rig.Controller, parts.Drive);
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
        MessageTriggers(parts, hud);
        play.Keys = Keys(hud);
        PrepareDelayedCalls(play, parts);
        return play;
    }

    static void PrepareDelayedCalls(LevelPlay play, LevelPlayParts parts)
    {
        DelayedCalls.Prepare(play.GameMaster, nameof(GameMaster.GamePlay_Scene_Open), nameof(GameMaster.ReduceSpeedMsg_Disable),
            nameof(GameMaster.DoorsOpenAll), nameof(GameMaster.TrainMoveAgain), nameof(GameMaster.MissionCompleteMsg));
        var cams = play.Rig.Controller;
        DelayedCalls.Prepare(cams, nameof(CameraControllerScript.SkiptBtanActive), nameof(CameraControllerScript.AnimationCam_False));
        var intro = play.Rig.IntroCamera.GetComponent<CameraAnimation>();
        DelayedCalls.Prepare(intro, nameof(CameraAnimation.Target2Cam), nameof(CameraAnimation.Target3Cam));
        DelayedCalls.Prepare(play.Rig.CameraExit.GetComponent<CameraExitAnim>(), nameof(CameraExitAnim.CamPos2));
        DelayedCalls.Prepare(play.Hud.LoadingPanel.GetComponent<levelLoadingMenuStart>(), nameof(levelLoadingMenuStart.a), nameof(levelLoadingMenuStart.LoadAgain));
        DelayedCalls.Prepare(play.Hud.AchievementPanel.GetComponent<AchivementMsg>(), nameof(AchivementMsg.DelayMsgHide));
        DelayedCalls.Prepare(play.StartUp, nameof(LevelEnvIns.DelayCall));
        foreach (var w in new[] { play.Hud.SpeedLimitUI, play.Hud.TrackBusyUI })
            DelayedCalls.Prepare(w.GetComponent<SpeedLimitUIfALSE>(), nameof(SpeedLimitUIfALSE.UIDisable));
        foreach (var (zone, _) in parts.MessageZones)
            if (zone != null) DelayedCalls.Prepare(zone.GetComponent<MsgPanels>(), nameof(MsgPanels.ReduceSpeedMsg_Disable));
        DelayedCalls.Prepare(parts.Rules, nameof(TrainCollisionScript.LevelFailDelay), nameof(TrainCollisionScript.RightBoolFalse_Delay),
            nameof(TrainCollisionScript.LeftBoolFalse_Delay), nameof(TrainCollisionScript.timeScale_0), nameof(TrainCollisionScript.DelayTrainActive),
            nameof(TrainCollisionScript.DelayTrainActiveMulti), nameof(TrainCollisionScript.DelayTrafficAccident));
    }

    static Animator Door(LevelPlayParts parts, int k) => k < parts.DoorAnimators.Length ? parts.DoorAnimators[k] : null;

    /// <summary>The drive reads the lever and shows the brake pair; the rules show the warnings,
    /// the hints and the arrows of this display.</summary>
    static void WireTrain(LevelPlayParts parts, LevelHud hud)
    {
        var drive = parts.Drive;
        if (drive != null)
        {
            drive.ScrollbarSize = hud.Lever;
            drive.ImagFill = hud.LeverFill;
            drive.BrakeOff = hud.BrakeOff.gameObject;
            drive.BrakeON = hud.BrakeON.gameObject;
        }
        var rules = parts.Rules;
        if (rules == null) return;
        rules.SpeedLimitUI = hud.SpeedLimitUI;
        rules.StationCrossUI = hud.StationCrossUI;
        rules.TrackBusyUI = hud.TrackBusyUI;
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
    static void HideEngineInCabin(LevelPlayParts parts)
    {
        var drive = parts.Drive;
        if (drive == null || parts.Engine == null) return;
        GameObject shell = null;
        foreach (var body in drive.trainBody)
        {
            if (body == null || body.transform.parent != parts.Engine) continue;
            if (shell == null)
            {
                shell = new GameObject("EngineShell", parts.Engine);
                shell.AddComponent<TrainEngFalseOncabinCam>();
            }
            var holder = new GameObject(body.name + "_Holder", shell.transform);
            body.transform.SetParent(holder.transform, false);
        }
    }

    static GameObject PassengerGroups(GameMaster gm)
    {
        // Plain groups for now: the passengers who walk in them come with their own work. The
        // first station's boarding and idle groups are there at the start.
        var root = new GameObject("Passengers");
        GameObject Group(string name, bool active)
        {
            var go = new GameObject(name, root.transform);
            go.SetActive(active);
            return go;
        }
        gm.PassangerEnter0 = Group("PassangerEnter0", true);
        gm.StaticPassanger0 = Group("StaticPassanger0", true);
        gm.PassangerExit0 = Group("PassangerExit0", false);
        gm.PassangerEnterAgian0 = Group("PassangerEnterAgian0", false);
        gm.PassangerEnter = Group("PassangerEnter", false);
        gm.PassangerExit = Group("PassangerExit", false);
        return root;
    }

    static void BindButtons(GameMaster gm, LevelHud hud, CameraControllerScript cams, TrainMove drive)
    {
        if (drive != null)
        {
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

    static void MessageTriggers(LevelPlayParts parts, LevelHud hud)
    {
        foreach (var (zone, limit) in parts.MessageZones)
        {
            if (zone == null) continue;
            var msg = zone.AddComponent<MsgPanels>();
            msg.ReduceSpeed = hud.MsgReduceSpeed;
            msg.trackBusy = hud.MsgTrackBusy;
            msg.speedLimit = limit > 0 ? LevelHudBuilder.SpeedLimitMessage(hud, limit) : hud.MsgSpeedLimit;
        }
    }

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
