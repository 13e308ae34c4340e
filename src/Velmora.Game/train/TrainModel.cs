using Velmora.Game.World;

namespace Velmora.Game.Train;

/// <summary>
/// The one model of the player's train: an engine and four coaches, each a body lofted from its
/// sections in a garage look, bogies, turning axles and sliding door leaves. The level's train and
/// the trains on show in the menu are made from it, so the garage shows what the player drives.
/// The car's origin is on the rail head, its nose along forward.
/// </summary>
internal static class TrainModel
{
    public const float EngineLength = 14f;
    public const float CoachLength = 13f;
    public const int CoachCount = 4;
    /// <summary>Coach centre to coach centre along the path.</summary>
    public const float CoachSpacing = 13.6f;
    /// <summary>What the first coach keeps behind the engine beyond the spacing.</summary>
    public const float FirstCoachGap = 0.5f;

    public const float HalfWidth = 1.5f;
    public const float Floor = 1.0f;
    public const float Roof = 4.0f;
    public const float WheelRadius = 0.46f;

    internal static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    internal static readonly Color Dark = new(0.16f, 0.16f, 0.18f);
    internal static readonly Color Interior = new(0.24f, 0.22f, 0.2f);

    /// <summary>Doorway centres along each car; doors on both sides.</summary>
    public static readonly float[] EngineDoors = { -3.6f };
    public static readonly float[] CoachDoors = { -3.3f, 3.3f };

    /// <summary>Where the first coach stands behind the engine, then each next one.</summary>
    public static float CoachOffset(int coach) => FirstCoachGap + CoachSpacing * (coach + 1);

    /// <summary>The meshes of one build, made once and shared by every car that uses them.</summary>
    internal sealed class Meshes
    {
        public readonly Mesh[] Engine = new Mesh[TrainLooks.Count];
        public readonly Mesh[] Coach = new Mesh[TrainLooks.Count];
        public readonly Mesh GearEngine = GearMesh(EngineLength, frontBellows: false);
        public readonly Mesh GearCoach = GearMesh(CoachLength, frontBellows: true);
        public readonly Mesh Axle = AxleMesh();
        public readonly Mesh Leaf = LeafMesh();
        public readonly Mesh[] HeadLamps = new Mesh[TrainLooks.Count];
        public readonly Mesh[] TailLamps = new Mesh[TrainLooks.Count];
        /// <summary>What the lamps are drawn with: their own colours, unlit and unfogged.</summary>
        public readonly Material Lamps = new(Color.white, "TrainLamps") { lit = false };

        public Mesh EngineOf(int look) => Engine[look] ??= CarMesh(TrainLooks.All[look], engine: true);
        public Mesh CoachOf(int look) => Coach[look] ??= CarMesh(TrainLooks.All[look], engine: false);
        public Mesh HeadLampsOf(int look) => HeadLamps[look] ??= LampsMesh(TrainLooks.All[look], engine: true);
        public Mesh TailLampsOf(int look) => TailLamps[look] ??= LampsMesh(TrainLooks.All[look], engine: false);
    }

    /// <summary>Where the axles of a car sit along it: two bogies of two.</summary>
    public static IEnumerable<float> AxlesAlong(float length)
    {
        float bogie = length * 0.5f - 2.4f;
        foreach (float b in new[] { -bogie, bogie })
            foreach (float a in new[] { -0.9f, 0.9f })
                yield return b + a;
    }

    /// <summary>The door leaves of a car: where each stands shut, and where it slides to open.</summary>
    public static void DoorLeaves(float[] doorways, List<Vector3> closed, List<Vector3> open)
    {
        foreach (float z in doorways)
            foreach (float side in new[] { -1f, 1f })
                foreach (float half in new[] { -1f, 1f })
                {
                    var shut = new Vector3(side * (HalfWidth + 0.035f), 0f, z + half * 0.4f);
                    closed.Add(shut);
                    open?.Add(shut + new Vector3(0f, 0f, half * 0.76f));
                }
    }

    /// <summary>
    /// A train to look at, in one look: the level's cars, coupled as the wagon chain spaces them,
    /// with the doors shut. The cars stand on rails whose top is <paramref name="railTop"/> above
    /// the returned object.
    /// </summary>
    public static GameObject Display(Transform parent, string name, int look, float railTop, Meshes meshes, Material material)
    {
        var train = new GameObject(name, parent);
        var engine = Car(train.transform, "Engine", 0f, railTop, meshes.EngineOf(look), meshes.GearEngine, meshes, EngineLength, EngineDoors, material);
        Part(engine, "HeadLamps", meshes.HeadLampsOf(look), Vector3.zero, meshes.Lamps);
        Transform last = null;
        for (int c = 0; c < CoachCount; c++)
            last = Car(train.transform, "Coach" + (c + 1), -CoachOffset(c), railTop, meshes.CoachOf(look), meshes.GearCoach, meshes, CoachLength, CoachDoors, material);
        Part(last, "TailLamps", meshes.TailLampsOf(look), Vector3.zero, meshes.Lamps);
        return train;
    }

    private static Transform Car(Transform train, string name, float z, float railTop, Mesh body, Mesh gear, Meshes meshes, float length, float[] doorways, Material material)
    {
        var car = new GameObject(name, train).transform;
        car.localPosition = new Vector3(0f, railTop, z);
        Part(car, "Body", body, Vector3.zero, material);
        Part(car, "Bogies", gear, Vector3.zero, material);
        foreach (float along in AxlesAlong(length)) Part(car, "Axle", meshes.Axle, new Vector3(0f, WheelRadius, along), material);
        var closed = new List<Vector3>();
        DoorLeaves(doorways, closed, null);
        foreach (var at in closed) Part(car, "DoorLeaf", meshes.Leaf, at, material);
        return car;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
    }

    internal static Mesh LeafMesh()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, 2.28f, 0f), new Vector3(0.05f, 2.26f, 0.8f), new Color(0.7f, 0.72f, 0.74f), bottom: true);
        mb.Box(new Vector3(0f, 2.75f, 0f), new Vector3(0.07f, 0.7f, 0.5f), Glass);
        // The seams at both edges, on both faces: the same leaf serves either side of the car.
        foreach (float x in new[] { -0.026f, 0.026f })
            foreach (float z in new[] { -0.385f, 0.385f })
                mb.QuadFacing(new Vector3(x, 1.15f, z - 0.015f), new Vector3(x, 1.15f, z + 0.015f), new Vector3(x, 3.41f, z + 0.015f), new Vector3(x, 3.41f, z - 0.015f),
                    new Vector3(x, 0f, 0f), Dark);
        return mb.ToMesh("DoorLeaf");
    }

    /// <summary>One body: the car's section lofted from the back to the front, with the nose of the
    /// look on the engine, then windows, stripe and doorways laid on its sides and gear on the roof.</summary>
    internal static Mesh CarMesh(TrainLook look, bool engine)
    {
        var mb = new MeshBuilder();
        float half = (engine ? EngineLength : CoachLength) * 0.5f;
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
        Color frame = MeshBuilder.Shade(look.Body, 0.55f);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (HalfWidth + 0.012f);
            Vector3 facing = new(side, 0f, 0f);
            if (look.Windows == WindowRow.Small)
                SideBand(mb, x, facing, -half + 0.2f, straightEnd - 0.05f, 2.35f, 3.55f, look.Stripe);
            else
                SideBand(mb, x, facing, -half + 0.2f, straightEnd - 0.05f, 1.55f, 1.85f, look.Stripe);
            float cab = engine ? straightEnd - 2.4f : half - 0.4f;
            float w0 = -half + 0.5f;
            foreach (float d in doors)
            {
                SideWindows(mb, x, facing, w0, d - 1.05f, look.Windows, frame);
                SideBand(mb, x, facing, d - 0.82f, d + 0.82f, 1.1f, 3.42f, Interior);
                DoorOutline(mb, x, facing, d);
                w0 = d + 1.05f;
            }
            SideWindows(mb, x, facing, w0, cab, look.Windows, frame);
            if (engine) SideBand(mb, x, facing, cab + 0.3f, straightEnd - 0.3f, 2.55f, 3.4f, Glass);
            // The side destination display, over the first doorway's right.
            float shown = doors[0] + 1.1f;
            SideBand(mb, x, facing, shown, shown + 1.3f, 3.44f, 3.66f, Dark);
        }

        // Under the floor, and on the roof.
        mb.Box(new Vector3(0f, Floor - 0.15f, 0f), new Vector3(HalfWidth * 2f - 0.3f, 0.3f, half * 2f - 1.2f), Dark);
        if (engine)
        {
            for (int k = 0; k < look.Pantographs; k++) Pantograph(mb, k == 0 ? -half + 3f : straightEnd - 2.6f, k == 0 ? 1f : -1f);
            if (look.Pantographs == 0)
            {
                // The heritage set's roof: a horn pair and a row of vents.
                mb.Box(new Vector3(0f, Roof + 0.2f, straightEnd - 1.2f), new Vector3(0.5f, 0.4f, 0.5f), Dark);
                for (int k = 0; k < 4; k++) mb.Box(new Vector3(0f, Roof + 0.1f, -half + 1.5f + k * 1.8f), new Vector3(0.7f, 0.2f, 0.9f), look.Roof, top: MeshBuilder.Shade(look.Roof, 1.2f));
            }
            else mb.Box(new Vector3(0f, Roof + 0.12f, -half + 6.4f), new Vector3(1.2f, 0.24f, 1.6f), MeshBuilder.Shade(look.Roof, 0.8f));
        }
        else if (look.Windows == WindowRow.Small)
        {
            for (int k = 0; k < 5; k++) mb.Box(new Vector3(0f, Roof + 0.1f, -half + 1.6f + k * 2.45f), new Vector3(0.5f, 0.2f, 0.5f), Dark);
        }
        else
        {
            mb.Box(new Vector3(0f, Roof + 0.15f, -half * 0.5f), new Vector3(1.6f, 0.3f, 2.2f), look.Roof, top: MeshBuilder.Shade(look.Roof, 1.15f));
            mb.Box(new Vector3(0f, Roof + 0.15f, half * 0.5f), new Vector3(1.6f, 0.3f, 2.2f), look.Roof, top: MeshBuilder.Shade(look.Roof, 1.15f));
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
        TrainLook look, bool nose)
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
    private static void Cap(MeshBuilder mb, (float Z, float HalfWidth, float Top, float Corner) s, float facing, Color colour, TrainLook look, bool front)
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
                mb.QuadFacing(new Vector3(x - 0.24f, 1.29f, z), new Vector3(x + 0.24f, 1.29f, z), new Vector3(x + 0.24f, 1.66f, z), new Vector3(x - 0.24f, 1.66f, z),
                    f, Dark);
            if (look.FrontDoor)
            {
                // The cab's middle door splits the windscreen; its outline runs down to the floor.
                float zd = z + facing * 0.006f;
                mb.QuadFacing(new Vector3(-0.42f, Floor + 0.1f, zd), new Vector3(0.42f, Floor + 0.1f, zd), new Vector3(0.42f, top + 0.05f, zd),
                    new Vector3(-0.42f, top + 0.05f, zd), f, Dark);
                mb.QuadFacing(new Vector3(-0.34f, Floor + 0.18f, zd + facing * 0.004f), new Vector3(0.34f, Floor + 0.18f, zd + facing * 0.004f),
                    new Vector3(0.34f, 2.3f, zd + facing * 0.004f), new Vector3(-0.34f, 2.3f, zd + facing * 0.004f), f, look.Front);
            }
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

    /// <summary>The windows of one bay, in the build's row, each in a raised frame so the glass
    /// reads as set into the side.</summary>
    private static void SideWindows(MeshBuilder mb, float x, Vector3 facing, float z0, float z1, WindowRow row, Color frame)
    {
        float span = z1 - z0;
        if (span < 0.8f) return;
        (float pane, float y0, float y1) = row switch
        {
            WindowRow.Ribbon => (span, 2.45f, 3.3f),
            WindowRow.Tall => (1.9f, 1.95f, 3.42f),
            WindowRow.Small => (1.1f, 2.55f, 3.3f),
            _ => (1.6f, 2.5f, 3.38f),
        };
        int count = Math.Max(1, (int)MathF.Round(span / pane));
        float step = span / count;
        for (int k = 0; k < count; k++)
        {
            float a = z0 + k * step + 0.12f, b = z0 + (k + 1) * step - 0.12f;
            SideBand(mb, x, facing, a, b, y0, y1, Glass);
            WindowFrame(mb, x, facing, a, b, y0, y1, frame);
        }
        // One long band is split by thin mullions.
        if (row == WindowRow.Ribbon)
            for (float m = z0 + 2.2f; m < z1 - 1f; m += 2.2f) SideBand(mb, x + facing.x * 0.01f, facing, m - 0.04f, m + 0.04f, y0, y1, frame);
    }

    /// <summary>A frame standing 4 cm proud of the side round a window, with its inner faces.</summary>
    private static void WindowFrame(MeshBuilder mb, float x, Vector3 facing, float z0, float z1, float y0, float y1, Color colour)
    {
        const float w = 0.07f;
        float o = x + facing.x * 0.04f;
        var inner = MeshBuilder.Shade(colour, 0.7f);
        SideBand(mb, o, facing, z0 - w, z1 + w, y1, y1 + w, colour);
        SideBand(mb, o, facing, z0 - w, z1 + w, y0 - w, y0, colour);
        SideBand(mb, o, facing, z0 - w, z0, y0, y1, colour);
        SideBand(mb, o, facing, z1, z1 + w, y0, y1, colour);
        mb.QuadFacing(new Vector3(x, y1, z0), new Vector3(x, y1, z1), new Vector3(o, y1, z1), new Vector3(o, y1, z0), Vector3.down, inner);
        mb.QuadFacing(new Vector3(x, y0, z0), new Vector3(x, y0, z1), new Vector3(o, y0, z1), new Vector3(o, y0, z0), Vector3.up, inner);
        mb.QuadFacing(new Vector3(x, y0, z0), new Vector3(x, y1, z0), new Vector3(o, y1, z0), new Vector3(o, y0, z0), Vector3.forward, inner);
        mb.QuadFacing(new Vector3(x, y0, z1), new Vector3(x, y1, z1), new Vector3(o, y1, z1), new Vector3(o, y0, z1), Vector3.back, inner);
    }

    /// <summary>The dark seam round a doorway, flush with the side so the sliding leaves pass it.</summary>
    private static void DoorOutline(MeshBuilder mb, float x, Vector3 facing, float d)
    {
        SideBand(mb, x, facing, d - 0.9f, d - 0.82f, 1.05f, 3.5f, Dark);
        SideBand(mb, x, facing, d + 0.82f, d + 0.9f, 1.05f, 3.5f, Dark);
        SideBand(mb, x, facing, d - 0.9f, d + 0.9f, 3.42f, 3.5f, Dark);
    }

    /// <summary>A folded pantograph on its base; <paramref name="lean"/> sets which way the arm points.</summary>
    private static void Pantograph(MeshBuilder mb, float z, float lean)
    {
        mb.Box(new Vector3(0f, Roof + 0.12f, z), new Vector3(1.6f, 0.24f, 1.6f), Dark);
        foreach (float s in new[] { -0.45f, 0.45f })
            mb.Box(new Vector3(s, Roof + 0.3f, z), new Vector3(0.12f, 0.14f, 0.12f), new Color(0.85f, 0.85f, 0.8f));
        mb.Box(new Vector3(0f, Roof + 0.75f, z + lean * 0.3f), Quaternion.Euler(-50f * lean, 0f, 0f), new Vector3(0.1f, 1.3f, 0.1f), Dark);
        mb.Box(new Vector3(0f, Roof + 1.0f, z + lean * 0.1f), Quaternion.Euler(40f * lean, 0f, 0f), new Vector3(0.08f, 0.9f, 0.08f), Dark);
        mb.Box(new Vector3(0f, Roof + 1.3f, z + lean * 0.6f), new Vector3(1.7f, 0.06f, 0.14f), Dark);
    }

    /// <summary>
    /// The lamps of a car, drawn unlit so they glow in the evening and in fog: on the engine the two
    /// head lamps and the destination display (amber), on a coach the two red tail lamps of its back.
    /// </summary>
    internal static Mesh LampsMesh(TrainLook look, bool engine)
    {
        var mb = new MeshBuilder();
        if (engine)
        {
            var tip = look.Nose[^1];
            float z = tip.Z + 0.025f;
            var f = Vector3.forward;
            foreach (float x in new[] { -tip.HalfWidth + 0.45f, tip.HalfWidth - 0.45f })
                mb.QuadFacing(new Vector3(x - 0.18f, 1.35f, z), new Vector3(x + 0.18f, 1.35f, z), new Vector3(x + 0.18f, 1.6f, z), new Vector3(x - 0.18f, 1.6f, z),
                    f, new Color(1f, 0.97f, 0.82f));
            // The front display: above the windscreen of a tall cab front, else on the top of the nose.
            var amber = new Color(1f, 0.62f, 0.1f);
            if (tip.Top - 0.35f > 2.8f)
            {
                float y = tip.Top - 0.2f;
                mb.QuadFacing(new Vector3(-0.8f, y - 0.1f, z), new Vector3(0.8f, y - 0.1f, z), new Vector3(0.8f, y + 0.1f, z), new Vector3(-0.8f, y + 0.1f, z), f, amber);
            }
            else
            {
                var s = look.Nose[1];
                float y = s.Top - 0.22f;
                mb.Box(new Vector3(0f, y, s.Z - 0.05f), new Vector3(1.5f, 0.3f, 0.16f), Dark);
                mb.QuadFacing(new Vector3(-0.65f, y - 0.09f, s.Z + 0.035f), new Vector3(0.65f, y - 0.09f, s.Z + 0.035f), new Vector3(0.65f, y + 0.09f, s.Z + 0.035f),
                    new Vector3(-0.65f, y + 0.09f, s.Z + 0.035f), f, amber);
            }
            // The side displays' lit text.
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (HalfWidth + 0.02f);
                float shown = EngineDoors[0] + 1.1f;
                SideBand(mb, x, new Vector3(side, 0f, 0f), shown + 0.1f, shown + 1.2f, 3.49f, 3.61f, amber);
            }
        }
        else
        {
            float z = -CoachLength * 0.5f - 0.02f;
            var b = Vector3.back;
            foreach (float x in new[] { -HalfWidth + 0.4f, HalfWidth - 0.4f })
                mb.QuadFacing(new Vector3(x - 0.15f, 1.35f, z), new Vector3(x + 0.15f, 1.35f, z), new Vector3(x + 0.15f, 1.58f, z), new Vector3(x - 0.15f, 1.58f, z),
                    b, new Color(1f, 0.12f, 0.08f));
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (HalfWidth + 0.02f);
                float shown = CoachDoors[0] + 1.1f;
                SideBand(mb, x, new Vector3(side, 0f, 0f), shown + 0.1f, shown + 1.2f, 3.49f, 3.61f, new Color(1f, 0.62f, 0.1f));
            }
        }
        return mb.ToMesh(look.Name + (engine ? "HeadLamps" : "TailLamps"));
    }

    /// <summary>Bogie frames under a car, and the gangway bellows at its coupled ends (they close
    /// the gap to the next car, so they are not part of the body's length).</summary>
    internal static Mesh GearMesh(float length, bool frontBellows)
    {
        var mb = new MeshBuilder();
        var bellows = new Color(0.12f, 0.12f, 0.13f);
        float end = length * 0.5f + 0.14f;
        mb.Box(new Vector3(0f, 2.35f, -end), new Vector3(1.3f, 2.5f, 0.3f), bellows);
        if (frontBellows) mb.Box(new Vector3(0f, 2.35f, end), new Vector3(1.3f, 2.5f, 0.3f), bellows);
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
    internal static Mesh AxleMesh()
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
}
