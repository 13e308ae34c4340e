using Velmora.Game.Train;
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
    public const int LookCount = 4;
    private const float HalfWidth = 1.5f;
    private const float Floor = 1.0f;
    private const float Roof = 4.0f;
    private const float WheelRadius = 0.46f;

    public sealed class Result
    {
        public GameObject Train;
        public GameObject Engine;
        public TrainMove Drive;
        public TrainCollisionScript Rules;
        public TrainCollisionScript2 Rules2;
        public SplineController EngineController;
        public WagonChain Chain;
        public readonly Animator[] DoorAnimators = new Animator[1 + LevelGeometry.CoachCount];
        public GameObject Wreck;
        public GameObject CameraTarget;
        public GameObject CabPoint;
        public GameObject Spark;
    }

    /// <summary>The looks of the garage trains, in garage order.</summary>
    private sealed class Look
    {
        public string Name;
        public Color Body, Stripe, Front, Roof, Door;
        /// <summary>Nose sections from the back of the nose to its tip: z, half width, top, corner.</summary>
        public (float Z, float HalfWidth, float Top, float Corner)[] Nose;
        public bool Pantograph;
    }

    private static readonly Look[] Looks =
    {
        new()
        {
            Name = "Suburban", Body = new(0.8f, 0.81f, 0.83f), Stripe = new(0.95f, 0.5f, 0.1f), Front = new(0.98f, 0.8f, 0.12f),
            Roof = new(0.52f, 0.53f, 0.56f), Door = new(0.95f, 0.8f, 0.12f), Pantograph = true,
            Nose = new[] { (5.6f, 1.5f, 4f, 0.3f), (6.4f, 1.5f, 3.55f, 0.3f), (7f, 1.45f, 2.6f, 0.28f) },
        },
        new()
        {
            Name = "Intercity", Body = new(0.94f, 0.94f, 0.92f), Stripe = new(0.8f, 0.09f, 0.11f), Front = new(0.82f, 0.1f, 0.12f),
            Roof = new(0.45f, 0.46f, 0.5f), Door = new(0.8f, 0.09f, 0.11f), Pantograph = true,
            Nose = new[] { (4f, 1.5f, 4f, 0.3f), (5.4f, 1.45f, 3.3f, 0.42f), (6.4f, 1.3f, 2.3f, 0.5f), (7.1f, 1f, 1.7f, 0.4f) },
        },
        new()
        {
            Name = "Metro", Body = new(0.14f, 0.3f, 0.62f), Stripe = new(0.98f, 0.82f, 0.15f), Front = new(0.98f, 0.82f, 0.15f),
            Roof = new(0.3f, 0.32f, 0.36f), Door = new(0.98f, 0.82f, 0.15f), Pantograph = true,
            Nose = new[] { (6.8f, 1.5f, 4f, 0.3f), (7f, 1.5f, 3.95f, 0.32f) },
        },
        new()
        {
            Name = "Heritage", Body = new(0.46f, 0.1f, 0.12f), Stripe = new(0.9f, 0.84f, 0.64f), Front = new(0.46f, 0.1f, 0.12f),
            Roof = new(0.2f, 0.2f, 0.21f), Door = new(0.9f, 0.84f, 0.64f), Pantograph = false,
            Nose = new[] { (6f, 1.5f, 4f, 0.3f), (6.6f, 1.36f, 3.9f, 0.46f), (7f, 1.02f, 3.6f, 0.5f) },
        },
    };

    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Dark = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Interior = new(0.24f, 0.22f, 0.2f);

    /// <summary>Doorway centres along each car; doors on both sides.</summary>
    private static readonly float[] EngineDoors = { -3.6f };
    private static readonly float[] CoachDoors = { -3.3f, 3.3f };

    public static Result Build(LevelBuildContext ctx, LevelTrackBuilder.Result track, Transform parent)
    {
        var g = ctx.Geometry;
        var r = new Result();
        var train = ctx.AddObject("PlayerTrain", parent);
        train.tag = SceneTags.Player;
        r.Train = train;

        var engineMeshes = new Mesh[LookCount];
        var coachMeshes = new Mesh[LookCount];
        for (int k = 0; k < LookCount; k++)
        {
            engineMeshes[k] = CarMesh(Looks[k], engine: true);
            coachMeshes[k] = CarMesh(Looks[k], engine: false);
        }
        var gearEngine = GearMesh(LevelGeometry.EngineLength);
        var gearCoach = GearMesh(LevelGeometry.CoachLength);
        var wheelMesh = AxleMesh();
        var leafMesh = LeafMesh();
        var wheels = new List<GameObject>();
        var bodies = new GameObject[LookCount];
        var coachBodies = new List<GameObject>[LookCount];
        for (int k = 0; k < LookCount; k++) coachBodies[k] = new List<GameObject>();

        // The engine.
        var engine = ctx.AddObject("Engine", train.transform);
        engine.tag = SceneTags.Player;
        r.Engine = engine;
        for (int k = 0; k < LookCount; k++)
        {
            bodies[k] = ctx.AddMeshObject("Body_" + Looks[k].Name, engine.transform, engineMeshes[k], ctx.VertexColoured);
            bodies[k].SetActive(false);
        }
        Gear(ctx, engine.transform, gearEngine, wheelMesh, LevelGeometry.EngineLength, wheels);
        r.DoorAnimators[0] = Doors(ctx, engine, leafMesh, EngineDoors);

        var controller = engine.AddComponent<SplineController>();
        PlaceOnRoute(g, track, controller, g.Data.TrainStart);
        controller.heightOffset = LevelGeometry.RailTop;
        r.EngineController = controller;
        var box = engine.AddComponent<BoxCollider>();
        box.center = LevelGeometry.TriggerCenter;
        box.size = LevelGeometry.TriggerSize;
        engine.AddComponent<AudioSource>();
        r.Rules = engine.AddComponent<TrainCollisionScript>();
        r.Rules2 = engine.AddComponent<TrainCollisionScript2>();
        r.Rules2.enabled = false;

        r.CameraTarget = ctx.AddObject("CameraTarget_Main", engine.transform);
        r.CameraTarget.transform.localPosition = new Vector3(0f, 3f, 0f);
        r.CabPoint = ctx.AddObject("CabCameraPoint", engine.transform);
        r.CabPoint.transform.localPosition = new Vector3(0f, 3.1f, 5.4f);
        var sparkAt = ctx.AddObject("MetalEffectPos", engine.transform);
        sparkAt.transform.localPosition = new Vector3(0f, 2f, LevelGeometry.EngineLength * 0.5f + 0.3f);

        // The coaches; the wagon chain keeps them behind the engine.
        var coaches = new Transform[LevelGeometry.CoachCount];
        for (int c = 0; c < LevelGeometry.CoachCount; c++)
        {
            var coach = ctx.AddObject("Coach" + (c + 1), train.transform);
            coach.tag = SceneTags.Player;
            coaches[c] = coach.transform;
            for (int k = 0; k < LookCount; k++)
            {
                var body = ctx.AddMeshObject("Body_" + Looks[k].Name, coach.transform, coachMeshes[k], ctx.VertexColoured);
                body.SetActive(false);
                coachBodies[k].Add(body);
            }
            Gear(ctx, coach.transform, gearCoach, wheelMesh, LevelGeometry.CoachLength, wheels);
            r.DoorAnimators[c + 1] = Doors(ctx, coach, leafMesh, CoachDoors);
        }
        var chain = train.AddComponent<WagonChain>();
        chain.engine = controller;
        chain.wagons.AddRange(coaches);
        chain.spacing = LevelGeometry.CoachSpacing;
        chain.firstGap = LevelGeometry.FirstCoachGap;
        r.Chain = chain;

        var sets = new GameObject[LookCount];
        for (int k = 0; k < LookCount; k++)
        {
            sets[k] = ctx.AddObject("CoachBodies_" + Looks[k].Name, train.transform);
            sets[k].SetActive(false);
            sets[k].AddComponent<TrainBodySet>().parts = coachBodies[k].ToArray();
        }

        // The drive and its sounds.
        var drive = train.AddComponent<TrainMove>();
        r.Drive = drive;
        var running = train.AddComponent<AudioSource>();
        running.loop = true;
        running.playOnAwake = true;
        running.enabled = false;
        running.clip = SoundLibrary.Engine;
        drive.TrainSound = running;
        drive.TrainIdleSound = SoundObject(ctx, train.transform, "TrainIdleSound", SoundLibrary.Idle);
        drive.TrainBrakeSound = SoundObject(ctx, train.transform, "TrainBrakeSound", SoundLibrary.Brake);
        drive.TrainHornSound = SoundObject(ctx, train.transform, "TrainHornSound", SoundLibrary.Horn);
        drive.splineController = new[] { controller };
        drive.TrainManagerScript = chain;
        drive.Wheels = wheels.ToArray();
        drive.trainBody = bodies;
        drive.trainBody2 = sets;
        drive.TrainCollisionScriptScript = r.Rules;

        r.Wreck = BuildWreck(ctx, train.transform, engine.transform, coaches, drive, engineMeshes, coachMeshes, gearEngine, gearCoach, wheelMesh);
        r.Spark = SparkTemplate(ctx, parent);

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
        int piece = 0;
        for (int k = 0; k < g.JunctionSamples.Length; k++)
            if (distance >= g.Main.Distances[g.JunctionSamples[k]]) piece = k + 1;
        float pieceStart = piece == 0 ? 0f : g.Main.Distances[g.JunctionSamples[piece - 1]];
        controller.spline = track.MainPieces[piece];
        controller.distance = distance - pieceStart;
    }

    private static GameObject SoundObject(LevelBuildContext ctx, Transform parent, string name, AudioClip clip)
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
    private static void Gear(LevelBuildContext ctx, Transform car, Mesh gear, Mesh axle, float length, List<GameObject> wheels)
    {
        ctx.AddMeshObject("Bogies", car, gear, ctx.VertexColoured);
        float bogie = length * 0.5f - 2.4f;
        foreach (float b in new[] { -bogie, bogie })
            foreach (float a in new[] { -0.9f, 0.9f })
            {
                var go = ctx.AddMeshObject("Axle", car, axle, ctx.VertexColoured);
                go.transform.localPosition = new Vector3(0f, WheelRadius, b + a);
                wheels.Add(go);
            }
    }

    /// <summary>Sliding door leaves on both sides of a car, and the animator that opens them.</summary>
    private static Animator Doors(LevelBuildContext ctx, GameObject car, Mesh leaf, float[] doorways)
    {
        var animator = car.AddComponent<Animator>();
        var doors = car.AddComponent<TrainDoors>();
        doors.animator = animator;
        var leaves = new List<Transform>();
        var closed = new List<Vector3>();
        var open = new List<Vector3>();
        foreach (float z in doorways)
            foreach (float side in new[] { -1f, 1f })
                foreach (float half in new[] { -1f, 1f })
                {
                    var go = ctx.AddMeshObject("DoorLeaf", car.transform, leaf, ctx.VertexColoured);
                    var shut = new Vector3(side * (HalfWidth + 0.035f), 0f, z + half * 0.4f);
                    go.transform.localPosition = shut;
                    leaves.Add(go.transform);
                    closed.Add(shut);
                    open.Add(shut + new Vector3(0f, 0f, half * 0.76f));
                }
        doors.leaves = leaves.ToArray();
        doors.closedPositions = closed.ToArray();
        doors.openPositions = open.ToArray();
        return animator;
    }

    private static Mesh LeafMesh()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, 2.28f, 0f), new Vector3(0.05f, 2.26f, 0.8f), new Color(0.7f, 0.72f, 0.74f), bottom: true);
        mb.Box(new Vector3(0f, 2.75f, 0f), new Vector3(0.07f, 0.7f, 0.5f), Glass);
        return mb.ToMesh("DoorLeaf");
    }

    /// <summary>One body: the car's section lofted from the back to the front, with the nose of the
    /// look on the engine, then windows, stripe and doorways laid on its sides and gear on the roof.</summary>
    private static Mesh CarMesh(Look look, bool engine)
    {
        var mb = new MeshBuilder();
        float half = (engine ? LevelGeometry.EngineLength : LevelGeometry.CoachLength) * 0.5f;
        var sections = new List<(float Z, float HalfWidth, float Top, float Corner)> { (-half, HalfWidth, Roof, 0.3f) };
        float straightEnd = half;
        if (engine)
        {
            sections.AddRange(look.Nose);
            straightEnd = look.Nose[0].Z;
        }
        else sections.Add((half, HalfWidth, Roof, 0.3f));

        for (int k = 0; k + 1 < sections.Count; k++) Loft(mb, sections[k], sections[k + 1], look, engine && k > 0);
        Cap(mb, sections[0], -1f, look.Body, look, front: false);
        Cap(mb, sections[^1], 1f, engine ? look.Front : look.Body, look, front: engine);

        // Sides: stripe, windows and doorways on the straight part.
        float[] doors = engine ? EngineDoors : CoachDoors;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (HalfWidth + 0.012f);
            Vector3 facing = new(side, 0f, 0f);
            SideBand(mb, x, facing, -half + 0.2f, straightEnd - 0.05f, 1.55f, 1.85f, look.Stripe);
            float cab = engine ? straightEnd - 2.4f : half - 0.4f;
            float w0 = -half + 0.5f;
            foreach (float d in doors)
            {
                SideWindows(mb, x, facing, w0, d - 1.05f);
                SideBand(mb, x, facing, d - 0.82f, d + 0.82f, 1.1f, 3.42f, Interior);
                w0 = d + 1.05f;
            }
            SideWindows(mb, x, facing, w0, cab);
            if (engine) SideBand(mb, x, facing, cab + 0.3f, straightEnd - 0.3f, 2.55f, 3.4f, Glass);
        }

        // Under the floor, and on the roof.
        mb.Box(new Vector3(0f, Floor - 0.15f, 0f), new Vector3(HalfWidth * 2f - 0.3f, 0.3f, half * 2f - 1.2f), Dark);
        if (engine && look.Pantograph)
        {
            float z = -half + 3f;
            mb.Box(new Vector3(0f, Roof + 0.12f, z), new Vector3(1.6f, 0.24f, 1.6f), Dark);
            mb.Box(new Vector3(0f, Roof + 0.75f, z + 0.3f), Quaternion.Euler(-50f, 0f, 0f), new Vector3(0.1f, 1.3f, 0.1f), Dark);
            mb.Box(new Vector3(0f, Roof + 1.3f, z + 0.6f), new Vector3(1.7f, 0.06f, 0.14f), Dark);
        }
        else if (!engine)
        {
            mb.Box(new Vector3(0f, Roof + 0.15f, -half * 0.5f), new Vector3(1.6f, 0.3f, 2.2f), look.Roof, top: MeshBuilder.Shade(look.Roof, 1.15f));
            mb.Box(new Vector3(0f, Roof + 0.15f, half * 0.5f), new Vector3(1.6f, 0.3f, 2.2f), look.Roof, top: MeshBuilder.Shade(look.Roof, 1.15f));
        }
        else
        {
            for (int k = 0; k < 3; k++) mb.Box(new Vector3(0f, Roof + 0.12f, -half + 2f + k * 2.2f), new Vector3(0.8f, 0.24f, 0.8f), Dark);
        }
        return mb.ToMesh(look.Name + (engine ? "Engine" : "Coach"));
    }

    private static Vector3[] Section((float Z, float HalfWidth, float Top, float Corner) s)
    {
        float w = s.HalfWidth, t = s.Top, c = s.Corner;
        return new[]
        {
            new Vector3(-w, Floor, s.Z), new Vector3(-w, t - c, s.Z), new Vector3(-w + c, t, s.Z),
            new Vector3(w - c, t, s.Z), new Vector3(w, t - c, s.Z), new Vector3(w, Floor, s.Z),
        };
    }

    private static void Loft(MeshBuilder mb, (float Z, float HalfWidth, float Top, float Corner) a, (float Z, float HalfWidth, float Top, float Corner) b,
        Look look, bool nose)
    {
        var pa = Section(a);
        var pb = Section(b);
        for (int k = 0; k + 1 < pa.Length; k++)
        {
            Vector3 mid = (pa[k] + pa[k + 1] + pb[k] + pb[k + 1]) * 0.25f;
            Vector3 outward = new(mid.x, mid.y - 2.4f, 0f);
            Color colour = k == 2 ? look.Roof : k is 1 or 3 ? MeshBuilder.Shade(look.Roof, 1.2f) : look.Body;
            if (nose)
            {
                // The upper facets of the nose that lean forwards are the windscreen.
                Vector3 n = Vector3.Cross(pb[k] - pa[k], pa[k + 1] - pa[k]).normalized;
                bool leaning = MathF.Abs(n.z) > 0.25f;
                colour = k is >= 1 and <= 3 && leaning && mid.y > 2.3f ? Glass : look.Front;
            }
            mb.QuadFacing(pa[k], pb[k], pb[k + 1], pa[k + 1], outward, colour);
        }
    }

    /// <summary>The end wall of a car; the front one carries a windscreen and lamps.</summary>
    private static void Cap(MeshBuilder mb, (float Z, float HalfWidth, float Top, float Corner) s, float facing, Color colour, Look look, bool front)
    {
        var p = Section(s);
        var f = new Vector3(0f, 0f, facing);
        Vector3 centre = new(0f, (Floor + s.Top) * 0.5f, s.Z);
        for (int k = 0; k + 1 < p.Length; k++)
        {
            if (Vector3.Dot(Vector3.Cross(p[k] - centre, p[k + 1] - centre), f) < 0f) mb.Tri(centre, p[k + 1], p[k], colour);
            else mb.Tri(centre, p[k], p[k + 1], colour);
        }
        Vector3 a = p[^1], b = p[0];
        if (Vector3.Dot(Vector3.Cross(b - centre, a - centre), f) < 0f) mb.Tri(centre, a, b, colour);
        else mb.Tri(centre, b, a, colour);

        float z = s.Z + facing * 0.012f;
        if (front)
        {
            float top = s.Top - 0.35f;
            if (top > 2.8f)
                mb.QuadFacing(new Vector3(-s.HalfWidth + 0.3f, 2.5f, z), new Vector3(s.HalfWidth - 0.3f, 2.5f, z), new Vector3(s.HalfWidth - 0.3f, top, z),
                    new Vector3(-s.HalfWidth + 0.3f, top, z), f, Glass);
            foreach (float x in new[] { -s.HalfWidth + 0.45f, s.HalfWidth - 0.45f })
                mb.QuadFacing(new Vector3(x - 0.18f, 1.35f, z), new Vector3(x + 0.18f, 1.35f, z), new Vector3(x + 0.18f, 1.6f, z), new Vector3(x - 0.18f, 1.6f, z),
                    f, new Color(1f, 0.97f, 0.82f));
        }
        else
        {
            // The gangway to the next car.
            mb.QuadFacing(new Vector3(-0.5f, 1.1f, z), new Vector3(0.5f, 1.1f, z), new Vector3(0.5f, 3.3f, z), new Vector3(-0.5f, 3.3f, z), f, Dark);
        }
    }

    private static void SideBand(MeshBuilder mb, float x, Vector3 facing, float z0, float z1, float y0, float y1, Color colour)
    {
        if (z1 - z0 < 0.05f) return;
        mb.QuadFacing(new Vector3(x, y0, z0), new Vector3(x, y0, z1), new Vector3(x, y1, z1), new Vector3(x, y1, z0), facing, colour);
    }

    private static void SideWindows(MeshBuilder mb, float x, Vector3 facing, float z0, float z1)
    {
        float span = z1 - z0;
        if (span < 0.8f) return;
        int count = Math.Max(1, (int)MathF.Round(span / 1.6f));
        float step = span / count;
        for (int k = 0; k < count; k++)
            SideBand(mb, x, facing, z0 + k * step + 0.12f, z0 + (k + 1) * step - 0.12f, 2.5f, 3.38f, Glass);
    }

    /// <summary>Bogie frames under a car.</summary>
    private static Mesh GearMesh(float length)
    {
        var mb = new MeshBuilder();
        float bogie = length * 0.5f - 2.4f;
        foreach (float b in new[] { -bogie, bogie })
        {
            foreach (float side in new[] { -1f, 1f })
                mb.Box(new Vector3(side * 0.98f, 0.55f, b), new Vector3(0.16f, 0.42f, 2.9f), Dark);
            mb.Box(new Vector3(0f, 0.78f, b), new Vector3(1.9f, 0.2f, 0.6f), Dark);
        }
        return mb.ToMesh("Bogies" + length);
    }

    /// <summary>An axle with its two wheels; the outer faces are painted in quarters, so the turning shows.</summary>
    private static Mesh AxleMesh()
    {
        var mb = new MeshBuilder();
        const int sides = 12;
        var rim = new Color(0.22f, 0.2f, 0.2f);
        var light = new Color(0.62f, 0.6f, 0.58f);
        var dark = new Color(0.3f, 0.28f, 0.27f);
        float half = LevelTrackBuilder.Gauge * 0.5f;
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = side * (half - 0.06f), outer = side * (half + 0.08f);
            for (int k = 0; k < sides; k++)
            {
                float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
                Vector3 d0 = new(0f, MathF.Sin(a0) * WheelRadius, MathF.Cos(a0) * WheelRadius);
                Vector3 d1 = new(0f, MathF.Sin(a1) * WheelRadius, MathF.Cos(a1) * WheelRadius);
                Vector3 o = new(outer, 0f, 0f), i = new(inner, 0f, 0f);
                mb.QuadFacing(i + d0, i + d1, o + d1, o + d0, (d0 + d1), rim);
                Color face = (k / 3 & 1) == 0 ? light : dark;
                if (Vector3.Dot(Vector3.Cross(d0, d1), new Vector3(side, 0, 0)) < 0f) mb.Tri(o, o + d1, o + d0, face);
                else mb.Tri(o, o + d0, o + d1, face);
            }
        }
        mb.Box(Vector3.zero, new Vector3(half * 2f, 0.14f, 0.14f), dark);
        return mb.ToMesh("Axle");
    }

    /// <summary>The wreck duplicate: every car in every look, a darker shade, waiting inactive.</summary>
    private static GameObject BuildWreck(LevelBuildContext ctx, Transform train, Transform engine, Transform[] coaches, TrainMove drive,
        Mesh[] engineMeshes, Mesh[] coachMeshes, Mesh gearEngine, Mesh gearCoach, Mesh axle)
    {
        var wreck = ctx.AddObject("DupPlayerTrainPos", train);
        var burnt = new Material(new Color(0.7f, 0.68f, 0.66f), "Wreck");
        var parts = new Transform[1 + coaches.Length];
        var sources = new Transform[1 + coaches.Length];
        for (int c = 0; c < parts.Length; c++)
        {
            var part = ctx.AddObject(c == 0 ? "WreckEngine" : "WreckCoach" + c, wreck.transform).transform;
            for (int k = 0; k < LookCount; k++)
                ctx.AddMeshObject("Body_" + Looks[k].Name, part, c == 0 ? engineMeshes[k] : coachMeshes[k], burnt).SetActive(false);
            ctx.AddMeshObject("Bogies", part, c == 0 ? gearEngine : gearCoach, burnt);
            parts[c] = part;
            sources[c] = c == 0 ? engine : coaches[c - 1];
        }
        var body = wreck.AddComponent<Rigidbody>();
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
    private static GameObject SparkTemplate(LevelBuildContext ctx, Transform parent)
    {
        var mb = new MeshBuilder();
        var rnd = new System.Random(5);
        for (int k = 0; k < 14; k++)
        {
            var dir = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble(), (float)rnd.NextDouble() - 0.5f).normalized;
            mb.Box(dir * (0.4f + (float)rnd.NextDouble() * 1.2f), Quaternion.LookRotation(dir, Vector3.up), new Vector3(0.08f, 0.08f, 0.6f),
                k % 3 == 0 ? new Color(1f, 0.95f, 0.6f) : new Color(1f, 0.6f, 0.15f), bottom: true);
        }
        var go = ctx.AddMeshObject("MetalSpark", parent, mb.ToMesh("MetalSpark"), new Material(Color.white, "Spark") { lit = false });
        go.SetActive(false);
        return go;
    }
}
