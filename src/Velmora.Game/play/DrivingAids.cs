using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

/// <summary>
/// The driving aids over the head-up display, one component per aid on the object "DrivingAids":
/// the speed limit (<see cref="SpeedLimitAid"/>), the stop gauge (<see cref="StopGaugeAid"/>), the
/// stop's grade on arrival (<see cref="ArrivalGradeAid"/>), the notice past a stop zone
/// (<see cref="OvershootAid"/>), the word at a junction (<see cref="JunctionHintAid"/>), the countdown
/// to the doors (<see cref="DoorCountdownAid"/>) and the cues told apart by shape
/// (<see cref="ShapeCuesAid"/>). This one reads the level once a frame for all of them: where the
/// train's front is, where the brake would stop it, which stop comes next. The aids only read the
/// level's state and change no rule; with the setting off the object hides itself and leaves the
/// display as it was.
/// </summary>
public class DrivingAids : Behaviour
{
    public GameMaster GameMasterScript;
    public LevelRoute Route;
    /// <summary>The read-outs frame: the limit line and the gauge show with it.</summary>
    public GameObject HudFrame;
    public GameObject DoorBtnsPanel;

    public SpeedLimitAid Limits;
    public StopGaugeAid Gauge;
    public ArrivalGradeAid Grade;
    public OvershootAid Overshoot;
    public JunctionHintAid Junction;
    public DoorCountdownAid Doors;
    public ShapeCuesAid ShapeCues;

    /// <summary>The aids speak the game's language (chosen when the level is built).</summary>
    public Language Language;
    /// <summary>The number texts of that language, made once.</summary>
    internal AidTexts Texts { get; private set; }

    /// <summary>The level is read this frame; without a train, an engine or a route the aids rest.</summary>
    public bool Ready { get; private set; }
    /// <summary>A result or pause panel covers the display.</summary>
    public bool Covered { get; private set; }
    /// <summary>The read-outs show and nothing covers them.</summary>
    public bool Driving { get; private set; }
    public float Speed { get; private set; }
    /// <summary>The train's centre and its front, along the main line.</summary>
    public float Centre { get; private set; }
    public float FrontAlong { get; private set; }
    /// <summary>Half the train's trigger, the length the stop rules measure with.</summary>
    public float Half { get; private set; }
    /// <summary>Where the brake would stop the front from the speed now, along the main line.</summary>
    public float PredictedStop { get; private set; }
    /// <summary>Past the zone (the train's trigger clear of it), standing, short of the failing zone:
    /// the rules neither stop nor fail the train there.</summary>
    public bool Overshot { get; private set; }
    public int StopIndex => _stop;
    public bool HasStop => _stop < Route.StopFrom.Length;
    public bool StandsAtStop => Rules.TrainStopBoolMulti || Rules.TrainStopBool;

    internal TrainCollisionScript Rules { get; private set; }
    internal SplineController Engine { get; private set; }
    internal TrainMove Drive { get; private set; }

    private bool _on;
    private int _stop;
    private bool _atIntermediate;

    public override void Start()
    {
        _on = DrivingAidPrefs.AidsOn;
        if (GameMasterScript != null)
        {
            Rules = GameMasterScript.TrainCollisionScriptScript;
            Engine = GameMasterScript.TrainEngineController;
        }
        if (Route == null) Route = FindObjectOfType<LevelRoute>();
        Drive = Rules != null ? Rules.GetComponentInParent<TrainMove>() : null;
        Texts = AidTexts.Of(Language);
        if (!_on) gameObject.SetActive(false);
    }

    public override void Update()
    {
        Ready = _on && Rules != null && Engine != null && Route != null;
        if (!Ready) return;
        var gm = GameMasterScript;
        Covered = IsShown(gm.PausePanel) || IsShown(gm.MissionFailed) || IsShown(gm.MissionComplete);
        Driving = IsShown(HudFrame) && !Covered;

        Speed = Engine.speed;
        Centre = Route.TrainStart + Engine.Travelled;
        FrontAlong = Centre + LevelGeometry.EngineLength * 0.5f;
        Half = LevelGeometry.TriggerLength * 0.5f;
        PredictedStop = FrontAlong + StopGaugeAid.StoppingDistance(Speed);
        TrackStops();

        bool hasStop = HasStop;
        float to = hasStop ? Route.StopTo[_stop] : 0f, fail = hasStop ? Route.StopFailFrom[_stop] : 0f;
        Overshot = hasStop && Speed <= 0f && !StandsAtStop && !Rules.MissionFailedBool
                   && Centre - Half > to && Centre + Half < fail;
    }

    /// <summary>The intermediate stop is done once its doors have closed again.</summary>
    private void TrackStops()
    {
        if (Rules.TrainStopBoolMulti) _atIntermediate = true;
        else if (_atIntermediate)
        {
            _atIntermediate = false;
            _stop++;
        }
    }

    internal static bool IsShown(GameObject go) => go != null && go.activeInHierarchy;

    internal static void Show(GameObject go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}
