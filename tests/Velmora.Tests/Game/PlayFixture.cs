/*
 * Builds the small level that the play tests run on and gives them handles to its parts. Build
 * makes a PlayScene and runs Make inside the test game: Make lays the line, assembles the train,
 * places zones, markers and junctions, then hands them to LevelPlayWiring.Wire in one
 * LevelSceneRefs. The GM, Hud and Rig shortcuts read through the Play object that Wire returns, so
 * they work only after Build. Tests then call SkipIntro or StartDriving to reach a known state,
 * and PlayTest supplies the game they run in.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

/// <summary>
/// A small level: a straight line north with a first station, an intermediate stop zone and its
/// overshoot zone, a final stop zone and its overshoot zone, a train on it (engine and four door
/// animators), and the level's play wired in exactly as the level builder does it.
/// </summary>
public sealed class PlayScene
{
    /// <summary>
    /// Positions are distances along the line and also world z, because the line starts at the
    /// origin and runs straight along z. Each stop or fail value is the zone's near edge: the
    /// intermediate stop covers 700 to 736 and its fail zone begins at 760, leaving a gap of 24.
    /// </summary>
    public const float TrainStart = 150f;
    public const float IntermediateStop = 700f;
    public const float IntermediateFail = 760f;
    public const float FinalStop = 1300f;
    public const float FinalFail = 1360f;
    public const float StopLength = 36f;

    public LevelPlay Play;
    public GameMaster GM => Play.GameMaster;
    public LevelHud Hud => Play.Hud;
    public LevelCameraRig Rig => Play.Rig;
    public GameObject Train;
    public SplineController Engine;
    public TrainCollisionScript Rules;
    public TrainMove Drive;
    /// <summary>
    /// Target is where the train heads first and TargetMulti where it heads after the intermediate
    /// stop. So TargetMulti marks the final station, while StopZoneMulti is the intermediate zone.
    /// </summary>
    public Transform Target, TargetMulti;
    /// <summary>
    /// StopZoneMulti and FailZoneMulti stay null when the scene is built without an intermediate
    /// stop.
    /// </summary>
    public GameObject StopZone, StopZoneMulti, FailZoneMulti, FailZone;
    public GameObject[] Junctions;
    public Animator[] Doors;

    /// <summary>Builds the scene; <paramref name="junctions"/> junctions stand past the first station.</summary>
    public static PlayScene Build(TestGame game, int level = 1, bool intermediate = true, int junctions = 0)
    {
        var s = new PlayScene();
        game.Build(() => s.Make(level, intermediate, junctions));
        return s;
    }

    private void Make(int level, bool intermediate, int junctionCount)
    {
        var line = new GameObject("Line").AddComponent<Spline>();
        line.points.Add(Vector3.zero);
        line.points.Add(new Vector3(0f, 0f, 3000f));
        // Comes after the last point is added and before the engine is placed on the line.
        line.Rebuild();

        Train = new GameObject("PlayerTrain");
        Train.tag = "Player";
        var engine = new GameObject("Engine", Train.transform);
        engine.tag = "Player";
        Engine = engine.AddComponent<SplineController>();
        Engine.spline = line;
        // Set before Place, which puts the engine at this distance on the spline.
        Engine.distance = TrainStart;
        Engine.Place();
        var box = engine.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 2.3f, 0f);
        box.size = new Vector3(3f, 3.4f, 14.2f);
        Rules = engine.AddComponent<TrainCollisionScript>();
        Rules.TrainsplineController = Engine;
        Drive = Train.AddComponent<TrainMove>();
        var body = new GameObject("Body_Look0", engine.transform);
        body.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Cube);
        body.SetActive(false);
        Drive.trainBody = new[] { body };
        // Entry 0 is the engine's own animator and 1 to 4 are the coaches'.
        Doors = new Animator[5];
        Doors[0] = engine.AddComponent<Animator>();
        for (int k = 1; k < 5; k++) Doors[k] = new GameObject("Coach" + k, Train.transform).AddComponent<Animator>();

        var zones = new GameObject("Zones").transform;
        StopZone = Zone(zones, "StationDistinationPoint", "StopPoint", FinalStop);
        // Both fail zones carry the tag MissionFailed, so only their names tell them apart; the
        // two stop zones have different tags.
        FailZone = Zone(zones, "MissionFailed_Final", "MissionFailed", FinalFail, 14f);
        if (intermediate)
        {
            StopZoneMulti = Zone(zones, "StationDistinationPointMulti", "StopPointMulti", IntermediateStop);
            FailZoneMulti = Zone(zones, "MissionFailedColliderMulti", "MissionFailed", IntermediateFail, 14f);
        }
        // With an intermediate stop, the first target is at 718 and the second at 1318. Without
        // one, the first is at 1318 and there is no second.
        Target = Marker(intermediate ? IntermediateStop : FinalStop);
        TargetMulti = intermediate ? Marker(FinalStop) : null;

        Junctions = new GameObject[junctionCount];
        for (int k = 0; k < junctionCount; k++)
        {
            Junctions[k] = new GameObject("Junction" + (k + 1));
            var points = Junctions[k].AddComponent<JunctionSwitch>();
            // Both branches are the same line, so the train stays on the one route whichever way
            // the points are set.
            points.branches.Add(line);
            points.branches.Add(line);
        }

        var refs = new GameObject("Level").AddComponent<LevelSceneRefs>();
        refs.levelNum = level;
        refs.Train = new TrainAssembly.Result { Train = Train, Engine = engine, Drive = Drive, Rules = Rules, EngineController = Engine };
        // Copies into the array that Result already holds, which must have room for all five
        // animators or CopyTo throws.
        Doors.CopyTo(refs.Train.DoorAnimators, 0);
        refs.Track = new LevelTrackBuilder.Result();
        refs.Track.Junctions.AddRange(Junctions);
        refs.Stations = new LevelStationBuilder.Result { Root = new GameObject("Stations") };
        refs.Zones = new LevelZoneBuilder.Result { StopMarker = StopZone, StopMarkerMulti = StopZoneMulti, MissionFailedColliderMulti = FailZoneMulti };
        refs.TargetObj = Target;
        refs.TargetObjMulti = TargetMulti;
        refs.Places = new RigPlaces
        {
            Engine = engine.transform,
            First = Pose(TrainStart),
            Intermediate = intermediate ? Pose(IntermediateStop + StopLength / 2f) : null,
            Final = Pose(FinalStop + StopLength / 2f),
        };
        // Must stay last: the refs have to be complete when the play is wired from them.
        Play = LevelPlayWiring.Wire(refs);
    }

    private static TrackPose Pose(float along) => new(new Vector3(0f, 0.6f, along), Vector3.forward, Vector3.right);

    /// <summary>
    /// Takes the near edge and centres the box half a length further on: from 1300 with length 36
    /// the centre is 1318 and the zone ends at 1336.
    /// </summary>
    private static GameObject Zone(Transform parent, string name, string tag, float from, float length = StopLength)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.position = new Vector3(0f, 2.5f, from + length / 2f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 7f, length);
        return go;
    }

    /// <summary>
    /// Sits at the middle of the stop zone that starts at the same value, but at height 0.6 instead
    /// of 2.5.
    /// </summary>
    private static Transform Marker(float from)
    {
        var go = new GameObject("StopTarget");
        go.transform.position = new Vector3(0f, 0.6f, from + StopLength / 2f);
        return go.transform;
    }

    /// <summary>Steps until the loading panel has gone and the intro is skipped, as a player would.</summary>
    public void SkipIntro(TestGame game)
    {
        // A fixed time, not a wait on the panel: if loading took longer than 1.1 s, this number
        // would have to grow.
        game.RunFor(1.1f);
        game.Click(HudPaths.Skip);
    }

    /// <summary>Skips the intro and closes the doors: the driving controls are then shown.</summary>
    public void StartDriving(TestGame game)
    {
        SkipIntro(game);
        game.Click(HudPaths.CloseDoors);
    }
}

/// <summary>A play test on the real game's services (adverts, analytics, kept objects) and a fixture level.</summary>
public abstract class PlayTest : GameTest
{
    protected override TestGame CreateGame() => TestGame.OfGame();

    /// <summary>
    /// True only if the object and all its parents are active. Null counts as inactive, so a False
    /// check also passes for an object that does not exist.
    /// </summary>
    protected static bool Active(GameObject go) => go != null && go.activeInHierarchy;
}
