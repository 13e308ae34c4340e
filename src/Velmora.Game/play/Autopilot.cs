using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

public enum AutopilotOutcome { Running, Complete, Failed }

/// <summary>
/// Plays the running level through the controls a player uses, and only while they are shown:
/// skips the intro, closes the doors, picks throttle notches under the speed limits ahead, brakes
/// so the train comes to rest inside the stop zones, switches each junction that leads the wrong
/// way, opens and later closes the doors at an intermediate station. It lives across scene loads
/// and takes up every level scene it finds; it also reports how the level ended.
/// </summary>
public class Autopilot : Behaviour
{
    /// <summary>Seconds of play after the complete panel in which a failure still counts.</summary>
    public float SettleSeconds = 8f;
    /// <summary>Braking the plan counts on: below the brake's rate so the limits hold.</summary>
    public float PlannedDeceleration = 1.2f;
    /// <summary>The junction (0 for the first) the autopilot sends down its wrong line on purpose; -1 for none.</summary>
    public int WrongJunction = -1;
    /// <summary>Drives through the stations without braking for them, to run past them on purpose.</summary>
    public bool IgnoreStops;
    /// <summary>Drives flat out at busy crossings, warning or not, to meet the crossing car on purpose.</summary>
    public bool IgnoreCrossingWarning;
    /// <summary>How far before a busy crossing the train waits while its car is about to cross.</summary>
    public float CrossingStandOff = 25f;
    /// <summary>Drives no faster than <see cref="DawdleNotch"/>, so an AI race train wins.</summary>
    public bool Dawdle;
    public const int DawdleNotch = 3;

    public AutopilotOutcome Outcome { get; private set; }
    /// <summary>Why the level failed, in a few words.</summary>
    public string FailureReason { get; private set; } = "";
    /// <summary>Game seconds from the level's start to the complete panel (or to the failure).</summary>
    public float OutcomeSeconds { get; private set; }
    public int Level => _route != null ? _route.Level : _gm != null ? _gm.Level : 0;
    /// <summary>What the autopilot is doing, for a watcher.</summary>
    public string Doing { get; private set; } = "";
    /// <summary>The race position the level ended with ("1st", "2nd"); empty outside the races.</summary>
    public string Rank { get; private set; } = "";

    private GameMaster _gm;
    private LevelRoute _route;
    private Button _skip, _close, _open, _brakeOff, _brakeOn, _left, _right;
    private Scrollbar _lever;
    private GameObject _complete, _failed, _pausePanel, _stationCross;
    private Text _rank;
    private int _stopIndex;
    private int _answeredJunction;
    private bool _atIntermediate;
    private bool _sawStationCross;
    private float _levelStart;
    private float _completeAt = -1f;
    private LevelCrossingGate[] _gates = Array.Empty<LevelCrossingGate>();

    /// <summary>Adds an autopilot to a game: it survives scene loads and plays every level it meets.</summary>
    public static Autopilot Attach(Engine engine)
    {
        engine.MakeCurrent();
        var existing = engine.FindObjectOfType<Autopilot>(true);
        if (existing != null) return existing;
        // A recorded run notes where the autopilot took over, so its replay hands over there too.
        engine.GetService<RunRecorder>()?.NoteAutoplay(engine);
        var go = new GameObject("Autopilot");
        EngineObject.DontDestroyOnLoad(go);
        var pilot = go.AddComponent<Autopilot>();
        pilot.Tape = engine.GetService<RunReplayer>();
        return pilot;
    }

    public override void Update()
    {
        if (!Resolve()) return;
        Watch();
        if (Tape != null)
        {
            PlayTape();
            return;
        }
        if (Outcome != AutopilotOutcome.Running || Shown(_complete) || Shown(_failed) || Shown(_pausePanel)) return;

        if (Click(_skip)) { Doing = "skipping the intro"; return; }
        if (Click(_open)) { Doing = "opening the doors"; return; }
        if (UiReach.IsReachable(_close))
        {
            // Leaving a station: brake off first, then doors shut (the drive then answers the lever).
            if (Click(_brakeOn)) return;
            Click(_close);
            Doing = "closing the doors";
            return;
        }
        var rules = _gm.TrainCollisionScriptScript;
        if (rules == null) return;
        if (rules.TrainStopBoolMulti) _atIntermediate = true;
        else if (_atIntermediate)
        {
            _atIntermediate = false;
            _stopIndex++;
        }
        Junctions(rules);
        if (Time.timeScale == 0f || rules.TrainStopBool || rules.TrainStopBoolMulti) return;
        Drive();
    }

    // ------------------------------------------------------------------ recorded runs

    /// <summary>While set, the autopilot decides nothing: it does what the tape says it did on each
    /// frame of the recorded run, so a replay (or an edited one) is the autopilot's own actions.</summary>
    public RunReplayer Tape;
    private const string LeverAction = "lever";
    private static readonly string[] LeverActions = { "lever0", "lever1", "lever2", "lever3", "lever4", "lever5" };
    private Button[] _actions = Array.Empty<Button>();
    private static readonly string[] ActionNames = { "skip", "close", "open", "brakeOff", "brakeOn", "left", "right" };

    private bool Click(Button b)
    {
        if (!UiReach.Click(b)) return false;
        int k = Array.IndexOf(_actions, b);
        if (k >= 0) Note(ActionNames[k]);
        return true;
    }

    /// <summary>Puts an action on the recorder's tape (when a run is recorded), under this frame.</summary>
    private static void Note(string action) => Engine.Current.GetService<RunRecorder>()?.NoteAction(Engine.Current.FrameCount, action);

    private void PlayTape()
    {
        long frame = Engine.Current.FrameCount;
        while (Tape.NextAction(frame, out var action))
        {
            if (action.StartsWith(LeverAction, StringComparison.Ordinal)
                && int.TryParse(action.AsSpan(LeverAction.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int notch)
                && notch >= 0 && notch < TrainThrottle.LeverStops.Length)
            {
                if (_lever != null && UiReach.IsReachable(_lever)) _lever.value = TrainThrottle.LeverStops[notch];
                continue;
            }
            int k = Array.IndexOf(ActionNames, action);
            if (k >= 0) UiReach.Click(_actions[k]);
        }
    }

    /// <summary>Finds the level's controller and controls again whenever a new level has started.</summary>
    private bool Resolve()
    {
        var gm = GameMaster._instance;
        if (gm == null || !gm.isActiveAndEnabled) return false;
        if (gm == _gm) return true;
        _gm = gm;
        _route = FindObjectOfType<LevelRoute>();
        _skip = Control<Button>(HudPaths.Skip);
        _close = Control<Button>(HudPaths.CloseDoors);
        _open = Control<Button>(HudPaths.OpenDoors);
        _brakeOff = Control<Button>(HudPaths.BrakeOff);
        _brakeOn = Control<Button>(HudPaths.BrakeOn);
        _left = Control<Button>(HudPaths.LeftButton);
        _right = Control<Button>(HudPaths.RightButton);
        _lever = Control<Scrollbar>(HudPaths.Lever);
        _actions = new[] { _skip, _close, _open, _brakeOff, _brakeOn, _left, _right };
        _complete = gm.MissionComplete;
        _failed = gm.MissionFailed;
        _pausePanel = gm.PausePanel;
        _stationCross = Engine.Current.FindIncludingInactive(HudPaths.StationCross);
        _gates = FindObjectsOfType<LevelCrossingGate>();
        _rank = gm.RaceTrainColScript != null ? Control<Text>(GameMaster.RankShowPath) : null;
        Rank = "";
        _stopIndex = 0;
        _answeredJunction = 0;
        _atIntermediate = false;
        _sawStationCross = false;
        _completeAt = -1f;
        _levelStart = Time.time - Time.timeSinceLevelLoad;
        Outcome = AutopilotOutcome.Running;
        FailureReason = "";
        OutcomeSeconds = 0f;
        Doing = "waiting for the doors";
        return true;
    }

    private static T Control<T>(string path) where T : class
    {
        var go = Engine.Current.FindIncludingInactive(path);
        return go != null ? go.GetComponent<T>() : null;
    }

    private static bool Shown(GameObject go) => go != null && go.activeInHierarchy;

    /// <summary>Complete means the complete panel is up and nothing fails in the seconds after it.</summary>
    private void Watch()
    {
        if (Shown(_stationCross)) _sawStationCross = true;
        if (Outcome != AutopilotOutcome.Running) return;
        float now = Time.time - _levelStart;
        if (Shown(_failed))
        {
            Outcome = AutopilotOutcome.Failed;
            OutcomeSeconds = now;
            FailureReason = RanIntoAiTrain() ? "ran into an AI train"
                : _gm.PlayerWinCounter == 2 ? "lost the race"
                : _sawStationCross ? "ran past a station"
                : TrafficCarCollision.MissionFailedBool ? "hit a road car"
                : "the failed panel was shown";
            return;
        }
        if (Shown(_complete))
        {
            if (_completeAt < 0f) _completeAt = now;
            if (now - _completeAt >= SettleSeconds)
            {
                Outcome = AutopilotOutcome.Complete;
                OutcomeSeconds = _completeAt;
                Rank = _rank != null ? _rank.text : "";
            }
        }
    }

    /// <summary>Answers a junction approach: switches the points if they lead the wrong way. When the
    /// game waits at a junction (the early levels do) and nothing needs switching, the other side's
    /// button lets it go on; any other wait (the brake hint) is answered with the brake.</summary>
    private void Junctions(TrainCollisionScript rules)
    {
        bool left = rules.TrackChangeLefttBool, right = rules.TrackChangeRightBool;
        if ((left || right) && LeadsWrongWay(rules.i - 1))
        {
            if (Click(left ? _left : _right)) Doing = "switching a junction";
            return;
        }
        if (Time.timeScale != 0f) return;
        if (rules.i > _answeredJunction || left || right)
        {
            if (Click(left ? _right : _left)) _answeredJunction = rules.i;
        }
        else Click(_brakeOff);
    }

    private bool LeadsWrongWay(int index)
    {
        var junctions = _gm.TrackChangeObject;
        if (index < 0 || index >= junctions.Length || junctions[index] == null) return false;
        var points = junctions[index].GetComponent<JunctionSwitch>();
        if (points == null) return false;
        int right = _route != null && index < _route.RightWayBranch.Length ? _route.RightWayBranch[index] : 0;
        int wanted = index == WrongJunction ? (right == 0 ? 1 : 0) : right;
        return points.selectedIndex != wanted;
    }

    private void Drive()
    {
        var engine = _gm.TrainEngineController;
        if (engine == null || _route == null) return;
        float v = engine.speed;
        float pos = _route.TrainStart + engine.Travelled;
        float dt = Time.deltaTime;

        float allowed = Dawdle ? TrainThrottle.TargetSpeed(DawdleNotch) : TrainThrottle.TopSpeed;
        for (int k = 0; k < _route.LimitKmh.Length; k++)
        {
            float limit = TrainThrottle.FromKmh(_route.LimitKmh[k]);
            float from = _route.LimitFrom[k], to = _route.LimitTo[k];
            if (pos + 2f >= from && pos - _route.TrainTail <= to) allowed = MathF.Min(allowed, limit);
            else if (from > pos)
                allowed = MathF.Min(allowed, MathF.Sqrt(limit * limit + 2f * PlannedDeceleration * MathF.Max(0f, from - pos - 4f)));
        }

        allowed = BusyCrossings(pos, allowed);

        if (!IgnoreStops && _stopIndex < _route.StopCentres.Length)
        {
            float toStop = _route.StopCentres[_stopIndex] - pos;
            // One frame of reaction on top of the brake's own distance.
            float braking = TrainThrottle.BrakingDistance(v) + v * dt + 0.3f;
            if (toStop <= braking && toStop > -20f)
            {
                SetLever(0);
                SetBrake(true);
                Doing = "braking for the station";
                return;
            }
        }

        int notch = TrainThrottle.NotchWithin(allowed);
        SetLever(notch);
        SetBrake(v > allowed + 0.3f);
        Doing = DrivingIn[notch];
    }

    /// <summary>A careful driver comes up to a busy crossing ready to stop short of it, and waits
    /// there while its car is about to cross; once the car is over, it goes on.</summary>
    private float BusyCrossings(float pos, float allowed)
    {
        for (int k = 0; k < _gates.Length; k++)
        {
            var gate = _gates[k];
            if (gate == null || gate.crossingCar == null || gate.at < pos - 5f || gate.at - pos > 400f) continue;
            if (IgnoreCrossingWarning) return TrainThrottle.TopSpeed;
            if (!gate.CarAboutToCross) continue;
            float room = MathF.Max(0f, gate.at - CrossingStandOff - pos);
            allowed = MathF.Min(allowed, MathF.Sqrt(2f * PlannedDeceleration * room));
            if (room < 1f) Doing = "waiting for the crossing car";
        }
        return allowed;
    }

    /// <summary>A crash with an AI train shows the wreck of the AI train it hit.</summary>
    private bool RanIntoAiTrain()
    {
        var rules = _gm.TrainCollisionScriptScript;
        if (rules == null || !Shown(rules.DupPlayerTrainPos)) return false;
        if (Shown(rules.DupAITrainPos)) return true;
        foreach (var wreck in rules.DupAITrainPosMulti) if (Shown(wreck)) return true;
        return false;
    }

    private static readonly string[] DrivingIn =
        { "coasting", "driving in notch 1", "driving in notch 2", "driving in notch 3", "driving in notch 4", "driving in notch 5" };

    private void SetLever(int notch)
    {
        float value = TrainThrottle.LeverStops[notch];
        if (_lever == null || _lever.value == value || !UiReach.IsReachable(_lever)) return;
        _lever.value = value;
        Note(LeverActions[notch]);
    }

    private void SetBrake(bool on)
    {
        if (on) Click(_brakeOff);
        else Click(_brakeOn);
    }
}
