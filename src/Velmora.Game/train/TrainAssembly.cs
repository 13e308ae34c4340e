/*
 * Builds the player's train as a tree of objects and wires its components to one another. Build
 * supplies a callback that places the engine on the level's route, and Assemble runs it as soon as
 * the engine has its SplineController. Assemble then adds coaches, chain, look sets, drive, wreck
 * and sparks in that order, because each later step takes references to objects made earlier. The
 * two rule components are created early on the engine but get their references at the end, when
 * wreck and spark exist. Looks are addressed by one index throughout, so every per-look array must
 * keep the order of TrainLooks.All.
 */
using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>
/// The player's train: an engine and four coaches in the four garage looks (one body per look on
/// every car, the drive shows the selected one), sliding doors driven by "DoorOpen"/"DoorClosed",
/// wheels that turn, an inactive wreck duplicate below it, and the components that drive it and
/// give it its rules.
/// </summary>
internal static class TrainAssembly
{
    public static int LookCount => TrainLooks.Count;

    /// <summary>
    /// Handles to the finished train, filled in step by step while Assemble runs, so a field is
    /// null until its step has passed.
    /// </summary>
    public sealed class Result
    {
        public GameObject Train;
        public GameObject Engine;
        public TrainMove Drive;
        public TrainCollisionScript Rules;
        public TrainCollisionScript2 Rules2;
        public SplineController EngineController;
        public WagonChain Chain;
        /// <summary>
        /// Slot 0 is the engine's animator and slot c + 1 belongs to coach c, hence the one extra
        /// element.
        /// </summary>
        public readonly Animator[] DoorAnimators = new Animator[1 + LevelGeometry.CoachCount];
        public GameObject Wreck;
        public GameObject CameraTarget;
        public GameObject CabPoint;
        public GameObject Spark;
    }

    /// <summary>The level's train, standing on the route where the level file starts it.</summary>
    public static Result Build(LevelBuildContext ctx, LevelTrackBuilder.Result track, Transform parent)
    {
        // Only the placement depends on the level's route, so it goes in as a callback and
        // Assemble itself needs no track.
        return Assemble(ctx, parent, controller => PlaceOnRoute(ctx.Geometry, track, controller, ctx.Data.TrainStart));
    }

    /// <summary>The train and its components, wired to one another; <paramref name="placeEngine"/>
    /// puts the engine on its route before the rest of the train is added behind it.</summary>
    public static Result Assemble(BuildParts ctx, Transform parent, Action<SplineController> placeEngine)
    {
        var r = new Result();
        var train = ctx.AddObject("PlayerTrain", parent);
        train.tag = SceneTags.Player;
        r.Train = train;

        var meshes = new TrainModel.Meshes();
        // Asks for every look's engine and coach mesh up front, before meshes.Engine[k] and
        // meshes.Coach[k] are read below and again in BuildWreck.
        for (int k = 0; k < LookCount; k++)
        {
            meshes.EngineOf(k);
            meshes.CoachOf(k);
        }
        // One list shared by all cars: each Gear call appends its axles, and the whole list
        // becomes drive.Wheels.
        var wheels = new List<GameObject>();
        var bodies = new GameObject[LookCount];
        // Indexed by look first: coachBodies[k] collects the body of look k from each coach in
        // turn.
        var coachBodies = new List<GameObject>[LookCount];
        for (int k = 0; k < LookCount; k++) coachBodies[k] = new List<GameObject>();

        // The engine.
        var engine = ctx.AddObject("Engine", train.transform);
        engine.tag = SceneTags.Player;
        r.Engine = engine;
        for (int k = 0; k < LookCount; k++)
        {
            bodies[k] = ctx.AddMeshObject("Body_" + TrainLooks.All[k].Name, engine.transform, meshes.Engine[k], ctx.VertexColoured);
            // The lamps belong to the body, so they show with the look that is driven.
            ctx.AddMeshObject("HeadLamps", bodies[k].transform, meshes.HeadLampsOf(k), meshes.Lamps);
            // Every look starts hidden; the drive receives the array as trainBody and picks from
            // it by index.
            bodies[k].SetActive(false);
        }
        Gear(ctx, engine.transform, meshes.GearEngine, meshes.Axle, TrainModel.EngineLength, wheels);
        r.DoorAnimators[0] = Doors(ctx, engine, meshes.Leaf, TrainModel.EngineDoors);

        var controller = engine.AddComponent<SplineController>();
        placeEngine(controller);
        // Set after the callback, so a height offset chosen by placeEngine would be overwritten
        // here.
        controller.heightOffset = LevelGeometry.RailTop;
        r.EngineController = controller;
        // The collider shares the engine object with both rule components, so zones and contacts
        // are noticed where the engine is, not along the coaches.
        var box = engine.AddComponent<BoxCollider>();
        box.center = LevelGeometry.TriggerCenter;
        box.size = LevelGeometry.TriggerSize;
        // Added before the rules because TrainCollisionScript.Awake looks up the AudioSource on
        // its own object once and keeps the result.
        engine.AddComponent<AudioSource>();
        r.Rules = engine.AddComponent<TrainCollisionScript>();
        r.Rules2 = engine.AddComponent<TrainCollisionScript2>();
        // The second rule set waits disabled until the first one meets a zone tagged CollScript2
        // and enables it.
        r.Rules2.enabled = false;

        r.CameraTarget = ctx.AddObject("CameraTarget_Main", engine.transform);
        r.CameraTarget.transform.localPosition = new Vector3(0f, 3f, 0f);
        r.CabPoint = ctx.AddObject("CabCameraPoint", engine.transform);
        r.CabPoint.transform.localPosition = new Vector3(0f, 3.1f, 5.4f);
        var sparkAt = ctx.AddObject("MetalEffectPos", engine.transform);
        // Half the engine length plus 0.3 puts the crash sparks just beyond the engine's end, and
        // they move with it as a child.
        sparkAt.transform.localPosition = new Vector3(0f, 2f, LevelGeometry.EngineLength * 0.5f + 0.3f);

        // The coaches; the wagon chain keeps them behind the engine.
        var coaches = new Transform[LevelGeometry.CoachCount];
        for (int c = 0; c < LevelGeometry.CoachCount; c++)
        {
            // Coaches are siblings of the engine, not its children, so the chain can place each on
            // the track without the engine's rotation carrying it along.
            var coach = ctx.AddObject("Coach" + (c + 1), train.transform);
            coach.tag = SceneTags.Player;
            coaches[c] = coach.transform;
            for (int k = 0; k < LookCount; k++)
            {
                var body = ctx.AddMeshObject("Body_" + TrainLooks.All[k].Name, coach.transform, meshes.Coach[k], ctx.VertexColoured);
                // Only the last coach gets tail lamps, and they hang under the body so that they
                // appear with its look.
                if (c == LevelGeometry.CoachCount - 1) ctx.AddMeshObject("TailLamps", body.transform, meshes.TailLampsOf(k), meshes.Lamps);
                body.SetActive(false);
                coachBodies[k].Add(body);
            }
            Gear(ctx, coach.transform, meshes.GearCoach, meshes.Axle, TrainModel.CoachLength, wheels);
            r.DoorAnimators[c + 1] = Doors(ctx, coach, meshes.Leaf, TrainModel.CoachDoors);
        }
        var chain = train.AddComponent<WagonChain>();
        chain.engine = controller;
        // The chain gets the coaches in running order, Coach1 first behind the engine.
        chain.wagons.AddRange(coaches);
        chain.spacing = LevelGeometry.CoachSpacing;
        chain.firstGap = LevelGeometry.FirstCoachGap;
        r.Chain = chain;
        // Uses the last coach, so CoachCount must be at least 1 or this index throws.
        var dust = Effects.Dust(coaches[^1]);
        dust.transform.localPosition = new Vector3(0f, 0.3f, -TrainModel.CoachLength * 0.5f);
        dust.SetActive(true);
        var wheelDust = train.AddComponent<WheelDust>();
        wheelDust.controller = controller;
        wheelDust.emitter = dust.GetComponent<ParticleEmitter>();

        // Gives the drive one switch per look for bodies that are spread over separate coaches.
        // Activating sets[k] runs TrainBodySet.OnEnable, which shows every body in coachBodies[k];
        // with four coaches that is four bodies. OnEnable only switches bodies on, so deactivating
        // a set does not hide them.
        var sets = new GameObject[LookCount];
        for (int k = 0; k < LookCount; k++)
        {
            sets[k] = ctx.AddObject("CoachBodies_" + TrainLooks.All[k].Name, train.transform);
            // Switched off before the component is added, so OnEnable waits for the drive's choice
            // instead of showing this look during the build.
            sets[k].SetActive(false);
            sets[k].AddComponent<TrainBodySet>().parts = coachBodies[k].ToArray();
        }

        // The drive and its sounds.
        var drive = train.AddComponent<TrainMove>();
        r.Drive = drive;
        var running = train.AddComponent<AudioSource>();
        running.loop = true;
        running.playOnAwake = true;
        // Disabled although it is set to play on awake, so the running sound stays silent until
        // the source is enabled.
        running.enabled = false;
        running.clip = SoundLibrary.Engine;
        drive.TrainSound = running;
        drive.TrainIdleSound = SoundObject(ctx, train.transform, "TrainIdleSound", SoundLibrary.Idle);
        drive.TrainBrakeSound = SoundObject(ctx, train.transform, "TrainBrakeSound", SoundLibrary.Brake);
        drive.TrainHornSound = SoundObject(ctx, train.transform, "TrainHornSound", SoundLibrary.Horn);
        // Only the engine's controller is driven directly; the coaches follow through the chain.
        drive.splineController = new[] { controller };
        drive.TrainManagerScript = chain;
        drive.Wheels = wheels.ToArray();
        drive.trainBody = bodies;
        drive.trainBody2 = sets;
        drive.TrainCollisionScriptScript = r.Rules;

        // Needs the finished coaches and the drive, so it cannot move further up.
        r.Wreck = BuildWreck(ctx, train.transform, engine.transform, coaches, drive, meshes);
        // Parented beside the train rather than under it, so hiding the train leaves the template
        // alone.
        r.Spark = SparkTemplate(ctx, parent);

        // Both rule sets share the same controller, wreck, spark and crash sound, so a change to
        // one block usually belongs in the other. Panels, AI trains and junctions are not assigned
        // here.
        var rules = r.Rules;
        rules.TrainsplineController = controller;
        rules.TrainManager = train;
        rules.DupPlayerTrainPos = r.Wreck;
        rules.Metal_effectPrefab = r.Spark;
        rules.MetalSound = SoundLibrary.Crash;
        rules.MetalEffectPos = sparkAt;
        rules.CollisionScript2 = r.Rules2;
        var rules2 = r.Rules2;
        rules2.TrainsplineController = controller;
        rules2.TrainManager = train;
        rules2.DupPlayerTrainPos = r.Wreck;
        rules2.Metal_effectPrefab = r.Spark;
        rules2.MetalSound = SoundLibrary.Crash;
        rules2.MetalEffectPos = sparkAt;
        return r;
    }

    /// <summary>Puts a controller on the main-line piece that holds a main-line distance.</summary>
    private static void PlaceOnRoute(LevelGeometry g, LevelTrackBuilder.Result track, SplineController controller, float distance)
    {
        // The loop does not stop at the first match, so the last junction at or before the
        // distance wins, which relies on JunctionSamples running in ascending order. With
        // junctions at 100 and 300, a distance of 320 gives piece 2 and 20 along it, 50 gives
        // piece 0 and stays 50, and exactly 100 gives piece 1 at 0.
        int piece = 0;
        for (int k = 0; k < g.JunctionSamples.Length; k++)
            if (distance >= g.Main.Distances[g.JunctionSamples[k]]) piece = k + 1;
        float pieceStart = piece == 0 ? 0f : g.Main.Distances[g.JunctionSamples[piece - 1]];
        controller.spline = track.MainPieces[piece];
        controller.distance = distance - pieceStart;
    }

    /// <summary>
    /// A looping sound on its own inactive object, so activating or deactivating the object starts
    /// or stops it.
    /// </summary>
    private static GameObject SoundObject(BuildParts ctx, Transform parent, string name, AudioClip clip)
    {
        var go = ctx.AddObject(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>Bogies and the turning axles of one car.</summary>
    private static void Gear(BuildParts ctx, Transform car, Mesh gear, Mesh axle, float length, List<GameObject> wheels)
    {
        ctx.AddMeshObject("Bogies", car, gear, ctx.VertexColoured);
        foreach (float along in TrainModel.AxlesAlong(length))
        {
            var go = ctx.AddMeshObject("Axle", car, axle, ctx.VertexColoured);
            // Raised by one wheel radius so that the wheels rest at the car's zero height.
            go.transform.localPosition = new Vector3(0f, TrainModel.WheelRadius, along);
            wheels.Add(go);
        }
    }

    /// <summary>Sliding door leaves on both sides of a car, and the animator that opens them.</summary>
    private static Animator Doors(BuildParts ctx, GameObject car, Mesh leaf, float[] doorways)
    {
        var animator = car.AddComponent<Animator>();
        var doors = car.AddComponent<TrainDoors>();
        doors.animator = animator;
        // Parallel lists: entry k of both describes the same leaf, and leaves[k] must keep that
        // index.
        var closed = new List<Vector3>();
        var open = new List<Vector3>();
        TrainModel.DoorLeaves(doorways, closed, open);
        var leaves = new Transform[closed.Count];
        for (int k = 0; k < closed.Count; k++)
        {
            var go = ctx.AddMeshObject("DoorLeaf", car.transform, leaf, ctx.VertexColoured);
            go.transform.localPosition = closed[k];
            leaves[k] = go.transform;
        }
        doors.leaves = leaves;
        doors.closedPositions = closed.ToArray();
        doors.openPositions = open.ToArray();
        return animator;
    }

    /// <summary>The wreck duplicate: every car in every look, a darker shade, waiting inactive.</summary>
    private static GameObject BuildWreck(BuildParts ctx, Transform train, Transform engine, Transform[] coaches, TrainMove drive, TrainModel.Meshes meshes)
    {
        var wreck = ctx.AddObject("DupPlayerTrainPos", train);
        var burnt = new Material(new Color(0.7f, 0.68f, 0.66f), "Wreck");
        // Parallel arrays linking each wreck part to the car it stands for: index 0 is the engine
        // and index c is coaches[c - 1].
        var parts = new Transform[1 + coaches.Length];
        var sources = new Transform[1 + coaches.Length];
        for (int c = 0; c < parts.Length; c++)
        {
            var part = ctx.AddObject(c == 0 ? "WreckEngine" : "WreckCoach" + c, wreck.transform).transform;
            // Bodies are added first and in look order, so child k of a part is look k, with the
            // bogies after them. TrainWreck is given the number of looks below.
            for (int k = 0; k < LookCount; k++)
                ctx.AddMeshObject("Body_" + TrainLooks.All[k].Name, part, c == 0 ? meshes.Engine[k] : meshes.Coach[k], burnt).SetActive(false);
            ctx.AddMeshObject("Bogies", part, c == 0 ? meshes.GearEngine : meshes.GearCoach, burnt);
            parts[c] = part;
            sources[c] = c == 0 ? engine : coaches[c - 1];
        }
        var body = wreck.AddComponent<Rigidbody>();
        // Without gravity the wreck does not drop, and the drag of 3 slows it after the single
        // push from TrainAfterCollision.
        body.useGravity = false;
        body.drag = 3f;
        wreck.AddComponent<TrainAfterCollision>();
        var w = wreck.AddComponent<TrainWreck>();
        w.sources = sources;
        w.parts = parts;
        w.drive = drive;
        w.looks = LookCount;
        wreck.SetActive(false);
        return wreck;
    }

    /// <summary>The spark effect copied at a crash: bright shards, waiting inactive.</summary>
    private static GameObject SparkTemplate(BuildParts ctx, Transform parent)
    {
        var mb = new MeshBuilder();
        // The fixed seed gives the same spark shape on every build; adding or reordering
        // NextDouble calls changes it.
        var rnd = new System.Random(5);
        for (int k = 0; k < 14; k++)
        {
            // Sideways parts range from -0.5 to 0.5 and the upward part from 0 to 1, so shards fly
            // up and outwards, never below the centre. Each is then set 0.4 to 1.6 from the centre
            // and turned to point along its direction.
            var dir = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble(), (float)rnd.NextDouble() - 0.5f).normalized;
            mb.Box(dir * (0.4f + (float)rnd.NextDouble() * 1.2f), Quaternion.LookRotation(dir, Vector3.up), new Vector3(0.08f, 0.08f, 0.6f),
                k % 3 == 0 ? new Color(1f, 0.95f, 0.6f) : new Color(1f, 0.6f, 0.15f), bottom: true);
        }
        var go = ctx.AddMeshObject("MetalSpark", parent, mb.ToMesh("MetalSpark"), new Material(Color.white, "Spark") { lit = false });
        go.SetActive(false);
        return go;
    }
}
