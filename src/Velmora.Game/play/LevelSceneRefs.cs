using Velmora.Game.Cameras;
using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>
/// What a level scene hands its play: the train, its stops, its junctions and where the cameras
/// look. The fields carry the names the level controller gives them, since the play wiring copies
/// them onto it. It sits on the root object "Level"; the level's scene script fills it from the
/// parts the subsystems built.
/// </summary>
public class LevelSceneRefs : Behaviour
{
    public int levelNum = 1;
    public string fileName = "";
    /// <summary>The player's train (the object a crash switches off).</summary>
    public GameObject PassangerTrain;
    public TrainMove TrainMoveScript;
    public TrainCollisionScript TrainCollisionScriptScript;
    public SplineController TrainEngineController;
    /// <summary>The engine, for the distance to the station.</summary>
    public Transform TrainObj;
    /// <summary>Where the train stops next: the intermediate station when there is one, else the final one.</summary>
    public Transform TargetObj;
    /// <summary>The final station's stop, once the intermediate stop is done (null without one).</summary>
    public Transform TargetObjMulti;
    /// <summary>The stop zone of the final station (removed when the train has stopped there).</summary>
    public GameObject StationDistinationPoint;
    public GameObject StationDistinationPointMulti;
    public GameObject MissionFailedColliderMulti;
    /// <summary>The level's passenger groups, filled from its file (empty groups when not set).</summary>
    public Passengers.PassengerGroups.Result Passengers;
    /// <summary>The junctions in the order the train meets them, each with its switch.</summary>
    public GameObject[] TrackChangeObject = Array.Empty<GameObject>();
    public Animator TrainEngineAnim;
    public Animator TrainBuggy1Anim;
    public Animator TrainBuggy2Anim;
    public Animator TrainBuggy3Anim;
    public Animator TrainBuggy4Anim;
    public GameObject PassangerTrain_Stations;
    /// <summary>The stations in route order, "Station_{name}".</summary>
    public GameObject[] Stations = Array.Empty<GameObject>();
    /// <summary>Where the level's cameras look.</summary>
    public RigPlaces Places;
    /// <summary>Zones whose own tag shows a driving message ("ReduceSpeed", "TrackBusy", "SpeedLimit");
    /// a speed-limit zone names its limit in km/h.</summary>
    public readonly List<(GameObject Zone, int Limit)> MessageZones = new();
    /// <summary>The AI race train's marker counter (race levels only) and the AI trains of the route.</summary>
    public RaceTrainCol RaceTrainColScript;
    public TrainAiControllerzz[] AiTrains = Array.Empty<TrainAiControllerzz>();
    /// <summary>Objects and triangles the builders made (for the bench).</summary>
    public int builtObjects;
    public int builtTriangles;
    public int builtHouses;
    public int builtTrees;
}
