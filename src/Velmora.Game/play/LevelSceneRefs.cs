using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>
/// What a level scene holds, for the level controller to wire itself from: the fields are named
/// as the controller names them. It sits on the root object "Level".
/// </summary>
public class LevelSceneRefs : Behaviour
{
    public int level;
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
    public GameObject StationDistinationPoint;
    public GameObject StationDistinationPointMulti;
    public GameObject MissionFailedColliderMulti;
    /// <summary>The junctions in the order the train meets them, each with its switch.</summary>
    public GameObject[] TrackChangeObject = Array.Empty<GameObject>();
    public Animator TrainEngineAnim;
    public Animator TrainBuggy1Anim;
    public Animator TrainBuggy2Anim;
    public Animator TrainBuggy3Anim;
    public Animator TrainBuggy4Anim;
    /// <summary>The driving controls ("Canvas/PanelRaceBtnsPanel").</summary>
    public GameObject RaceBtnPanel;
    public GameObject PassangerTrain_Stations;
    /// <summary>The stations in route order, "Station_{name}".</summary>
    public GameObject[] Stations = Array.Empty<GameObject>();
    public Camera MainCamera;
    public GameObject CameraTarget;
    /// <summary>Where a cabin camera would sit, in the engine.</summary>
    public GameObject CabCameraPoint;
    public GameObject DirectionalLight;
    /// <summary>The stand-in keys; the level controller removes it when it takes over.</summary>
    public TrainDriveKeys DriveKeys;
    /// <summary>Objects and triangles the builder made (for the bench).</summary>
    public int builtObjects;
    public int builtTriangles;
    public int builtHouses;
    public int builtTrees;
}
