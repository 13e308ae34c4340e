/*
 * Builds the slash-separated hierarchy paths of the level's widgets as compile-time constants,
 * each starting at "Canvas". Parent paths are constants too and children are joined onto them, so
 * renaming a panel in one place carries through to the widgets below it. The strings must match
 * the object names in the scene exactly, and the compiler checks none of that. Being const, the
 * values are copied into assemblies that use them, so those need rebuilding after a change.
 */
namespace Velmora.Game.Play;

/// <summary>Paths of the level's widgets, for tests, scripts and the autopilot.</summary>
public static class HudPaths
{
    /// <summary>
    /// GameMaster.RankShowPath spells this same prefix out as its own literal, so a rename here has
    /// to be repeated there.
    /// </summary>
    public const string Frame = "Canvas/PanelRaceBtnsPanel";
    public const string DrivingControls = Frame + "/DrivingControls";
    public const string KPH = Frame + "/Speedometer/KPH";
    public const string StationDistance = Frame + "/Distance/StationDistance";
    public const string DistanceBar = Frame + "/Distance/DistanceScrolbar";
    /// <summary>
    /// Expands to "Canvas/PanelRaceBtnsPanel/DrivingControls/Throttle/Lever".
    /// </summary>
    public const string Lever = DrivingControls + "/Throttle/Lever";
    public const string BrakeOff = DrivingControls + "/Brake/BrakeOff";
    /// <summary>
    /// The widget's name ends in capital "ON", unlike the constant's.
    /// </summary>
    public const string BrakeOn = DrivingControls + "/Brake/BrakeON";
    public const string Horn = DrivingControls + "/Horn";
    public const string TrackChangeSlider = DrivingControls + "/TrackChange/TrackChangeSlider";
    public const string LeftButton = DrivingControls + "/TrackChange/LeftButton";
    public const string RightButton = DrivingControls + "/TrackChange/RightButton";
    public const string PauseButton = DrivingControls + "/PauseBtn";
    /// <summary>
    /// The door buttons hang directly under the canvas, so changing Frame or DrivingControls leaves
    /// their paths alone.
    /// </summary>
    public const string CloseDoors = "Canvas/DoorBtnsPanel/CloseDoorBtn";
    public const string OpenDoors = "Canvas/DoorBtnsPanel/OpenDoorBtn";
    public const string CameraChange = "Canvas/CameraBtnPanel/CameraChangeBtn";
    public const string Skip = "Canvas/SkipBtn";
    public const string PausePanel = "Canvas/PausePanel";
    public const string Resume = PausePanel + "/Box/ResumeBtn";
    public const string PauseRestart = PausePanel + "/Box/RestartBtn";
    public const string PauseMenu = PausePanel + "/Box/MenuBtn";
    public const string Complete = "Canvas/MissionComplete";
    public const string Next = Complete + "/Box/NextBtn";
    public const string CompleteRestart = Complete + "/Box/RestartBtn";
    public const string CompleteMenu = Complete + "/Box/MenuBtn";
    public const string RateUs = Complete + "/Box/RateUsBtn";
    public const string Failed = "Canvas/MissionFailed";
    public const string FailedRestart = Failed + "/Box/RestartBtn";
    public const string FailedMenu = Failed + "/Box/MenuBtn";
    public const string FailedReason = Failed + "/Box/Reason";
    public const string WrongLine = "Canvas/WrongLineUI";
    public const string LoadingPanel = "Canvas/LoadingPanel";
    public const string LoadingText = LoadingPanel + "/LoadingText";
    public const string StationCross = "Canvas/StationCrossUI";
    public const string SpeedLimit = "Canvas/SpeedLimitUI";
    public const string TrackBusy = "Canvas/TrackBusyUI";
    public const string Congratulations = "Canvas/CongratulationsText";
    public const string TutorialOk = "Canvas/TutorialPanel/BtnDialogue/OkBtn";
    // The driving aids.
    public const string Aids = "Canvas/" + DrivingAidsBuilder.RootName;
    /// <summary>
    /// The parent segment comes from DrivingAidsBuilder.RootName, which must remain a const for
    /// these declarations to compile.
    /// </summary>
    public const string LimitBox = Aids + "/LimitBox";
    public const string StopGauge = Aids + "/StopGauge";
    public const string GaugeCue = StopGauge + "/Cue";
    public const string StopScore = Aids + "/StopScore";
    public const string Overshoot = Aids + "/Overshoot";
    /// <summary>
    /// Sits directly under its panel, with no "/Box" level as the pause and result panels have.
    /// </summary>
    public const string OvershootRestart = Overshoot + "/RestartBtn";
    public const string JunctionHelp = Aids + "/JunctionHelp";
    public const string DoorCountdown = Aids + "/DoorCountdown";
}
