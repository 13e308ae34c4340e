/*
 * Holds the references to one level's widgets and has no behaviour of its own.
 * LevelHudBuilder.Build creates it with Level and Language already set, because the build steps
 * read both, and then fills the other fields section by section. A widget field is null until its
 * section has run.
 */
using Velmora.Game.Progress;

namespace Velmora.Game.Play;

/// <summary>The widgets of a level's interface, as <see cref="LevelHudBuilder"/> made them.</summary>
public sealed class LevelHud
{
    public int Level;
    public Language Language;
    public GameObject Canvas;
    /// <summary>Read-outs and junction arrows; the rig shows it when the intro ends.</summary>
    public GameObject Frame;
    /// <summary>Throttle, brake, horn, junctions and pause: shown while driving.</summary>
    public GameObject DrivingControls;
    public Text KPH;
    public Image FillKPH;
    public Slider DistanceScrolbar;
    public Text StationDistance;
    public Scrollbar Lever;
    public Image LeverFill;
    public Image PlayHint;
    public GameObject Brake;
    public Button BrakeOff;
    public Button BrakeON;
    public Button Horn;
    public EventTrigger HornTrigger;
    /// <summary>
    /// CargoBrake and CargoHorn are empty, hidden holders at the same places as Brake and Horn.
    /// </summary>
    public GameObject CargoBrake;
    public GameObject CargoHorn;
    public Slider TrackChangeSlider;
    public EventTrigger TrackChangeTrigger;
    public Button LeftButton;
    public Button RightButton;
    public Image LeftArrow;
    public Image RightArrow;
    public Sprite LeftArrowGreen, LeftArrowRed, RightArrowGreen, RightArrowRed;
    public Image LeftHint;
    public Image RightHint;
    /// <summary>
    /// Lies inside DrivingControls, so hiding those hides the pause button too.
    /// </summary>
    public Button PauseButton;
    public GameObject RankShow;
    public GameObject DoorBtnsPanel;
    public Button CloseDoorBtn;
    public Button OpenDoorBtn;
    public GameObject CameraBtnPanel;
    public Button CameraChangeBtn;
    public Button SkipBtn;
    public GameObject MainTouchArea, CabinTouchArea, CarTouchArea;
    /// <summary>
    /// These warnings are children of the canvas itself, while the Msg banners below share a
    /// "Messages" parent.
    /// </summary>
    public GameObject SpeedLimitUI, StationCrossUI, TrackBusyUI, ReduceSpeedMsg;
    /// <summary>Shown instead of the station-passed warning when the train runs onto a wrong line.</summary>
    public GameObject WrongLineUI;
    public GameObject MsgReduceSpeed, MsgTrackBusy, MsgSpeedLimit;
    public GameObject Congratulations;
    public GameObject TutorialPanel, BtnDialogue, TutAnimatuon;
    public Button TutorialOk;
    /// <summary>
    /// Seven banners in one place, numbered from 0 here but from 1 in their object names and text
    /// keys.
    /// </summary>
    public GameObject[] TutorialHints;
    public GameObject PausePanel;
    public Button ResumeBtn, PauseRestartBtn, PauseMenuBtn;
    public GameObject MissionComplete;
    public Button NextBtn, CompleteRestartBtn, CompleteMenuBtn, RateUsBtn;
    public GameObject MissionFailed;
    public Button FailedRestartBtn, FailedMenuBtn;
    public Text FailedReason;
    public GameObject AchievementPanel;
    public GameObject LoadingPanel;
    public Scrollbar LoadingBar;
    public Image LoadingFill;
    public Text LoadingText;
    public GameObject AdsCanvas;
}
