/*
 * Builds a level's traffic in one pass through Build, which needs an already assembled train and
 * returns the created objects in a Result. Each crossing gets its gate first, then a loop of
 * waypoints (OutAndBack, Lane, TurningCircle, Waypoints) with cars put on it by Car; roads and
 * closed paths follow in the same way. A car knows its loop by the waypoints' parent and an index,
 * so list order and child order must agree. The crash and rule arrays are filled last, because
 * they are snapshots of the finished lists.
 */
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The level's moving world from its data: road cars looping over the crossings and along the
/// level's roads, a crossing car with its warning zone at each busy crossing, the booms, lamps and
/// stop lines of every crossing, deer, the brake hint, water with fish and a helicopter.
/// </summary>
internal static class LevelTrafficBuilder
{
    /// <summary>
    /// A crossing car is in both CrossingCars and Cars, so Cars holds the whole road traffic and
    /// CrossingCars the part the crash rules use.
    /// </summary>
    public sealed class Result
    {
        public readonly List<AICarScript> CrossingCars = new();
        public readonly List<RoadVehicle> Cars = new();
        public readonly List<LevelCrossingGate> Gates = new();
        public readonly List<DeerRun> Deer = new();
        /// <summary>
        /// Stays null when the level data has no brake hint.
        /// </summary>
        public break_with_time_scale BrakeHint;
        /// <summary>
        /// Stays null when the level asks for no helicopter or has no cars at all.
        /// </summary>
        public GameObject Helicopter;
    }

    /// <summary>Lane centre beside a road's middle line (traffic keeps left).</summary>
    public const float LaneOffset = 1.75f;
    /// <summary>Where the crossing car waits, from the track's middle along the road.</summary>
    public const float CrossingCarWaits = 13.5f;
    public const float StopLineAt = 12f;
    /// <summary>
    /// Out from the track's middle the order is boom at 10 m, stop line at 12 m, waiting crossing
    /// car at 13.5 m; keep that order when changing one of them.
    /// </summary>
    public const float BoomAt = 10f;
    /// <summary>From the warning zone's start to the crossing: a train at full speed meets the car there.</summary>
    public const float WarningAhead = 50f;
    /// <summary>
    /// Also shortens a crossing road's straight part in Build, so that the turning circle ends near
    /// the road's end.
    /// </summary>
    public const float TurnRadius = 9f;
    /// <summary>The tightest turn every car can make, well inside the turning circles.</summary>
    public const float MinTurn = 6f;
    public const float CrossingCarTopSpeed = 14f;
    public const float RoadCarTopSpeed = 14f;

    private static readonly Color Steel = new(0.75f, 0.76f, 0.78f);
    private static readonly Color Red = new(0.85f, 0.1f, 0.08f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);

    public static Result Build(LevelBuildContext ctx, TrainAssembly.Result train)
    {
        var r = new Result();
        var traffic = ctx.Data.Traffic;
        var root = ctx.AddObject("Traffic", ctx.Root).transform;
        var g = ctx.Geometry;
        int carNumber = 0;
        for (int ci = 0; ci < ctx.Data.Crossings.Count; ci++)
        {
            var c = ctx.Data.Crossings[ci];
            Vector3 centre = g.Main.PositionAt(c.At), tangent = g.Main.TangentAt(c.At);
            // The crossing angle is measured from the track's direction about the vertical: at 90
            // the road is square to the rails.
            Vector3 dir = Quaternion.AngleAxis(c.Angle, Vector3.up) * tangent;
            // Flattened before normalising, so a track on a slope does not tilt the road and dir
            // keeps length one for the distances below.
            dir.y = 0f;
            dir = dir.normalized;
            var crossing = ctx.AddObject("Crossing" + ci, root);
            crossing.transform.position = centre;
            Ramps(ctx, crossing.transform, centre, dir);
            var gate = crossing.AddComponent<LevelCrossingGate>();
            gate.at = c.At;
            gate.train = train.Engine.transform;
            gate.trackDirection = tangent;
            gate.roadDirection = dir;
            // Must run before gate.stopLines is read for the cars further down, as Furniture is
            // what fills it.
            Furniture(ctx, crossing.transform, gate, centre, dir);
            r.Gates.Add(gate);

            int cars = 0;
            bool busy = traffic.IsBusy(ci);
            // Several traffic entries may name the same crossing; their cars are added up and
            // share one loop.
            foreach (var t in traffic.Crossings) if (t.Crossing == ci) cars += t.Cars;
            // A crossing without traffic still has its gate, ramps and booms by now; only the loop
            // and cars are left out.
            if (cars == 0 && !busy) continue;
            // Length counts from the track's middle to one end. With 60 m the straight reaches 47
            // m, and the turn's farthest waypoint lies 13.5 m beyond that, at 60.5 m.
            float reach = c.Length - TurnRadius - 4f;
            var loop = OutAndBack(ctx, crossing.transform, centre - dir * reach, centre + dir * reach);
            var stopColliders = gate.stopLines;
            for (int k = 0; k < cars; k++)
            {
                // Spread out along the loop, none standing near the track at the start.
                int at = (int)((k + 0.5f) * loop.Count / cars);
                // 25 m is measured from the crossing's middle, which keeps the start clear of the
                // booms and stop lines as well as the rails.
                at = AwayFromTrack(loop, at, centre, 25f);
                var car = Car(ctx, root, "RoadCar" + carNumber, carNumber++, loop, at, crossingCar: false);
                // Without this the stop line's box would be a solid wall to the car; its
                // StopTraffic tag stays in place.
                Ignore(car, stopColliders);
                r.Cars.Add(car);
            }
            if (busy)
            {
                // It waits past its stop line, so the booms never hold it.
                int start = Nearest(loop, centre - dir * CrossingCarWaits - Vector3.Cross(Vector3.up, dir) * LaneOffset);
                var car = (AICarScript)Car(ctx, root, "CrossingCar" + ci, carNumber++, loop, start, crossingCar: true);
                // Car placed it on the nearest waypoint, which may be metres off; this moves it to
                // the exact waiting place, 1.5 m farther from the track than the stop line.
                car.transform.position = centre - dir * CrossingCarWaits + Left(dir) * LaneOffset + Vector3.up * 0.6f;
                car.transform.rotation = Quaternion.LookRotation(dir, Vector3.up);
                car.currentPathobj = (start + 1) % loop.Count;
                // The car starts switched off and held, and nothing in Build sets it going; the
                // gate gets a reference to it below.
                car.enabled = false;
                car.Hold();
                Ignore(car, stopColliders);
                gate.crossingCar = car;
                r.CrossingCars.Add(car);
                r.Cars.Add(car);
                WarningZone(ctx, root, g, c.At, ci);
            }
        }
        foreach (var t in traffic.Roads)
        {
            var road = ctx.Data.Roads[t.Road];
            var pts = new List<Vector3>();
            // Road points are flat pairs: their y becomes the world's z, and the loop lies at
            // height zero.
            foreach (var p in road.Points) pts.Add(new Vector3(p.x, 0f, p.y));
            var loop = OutAndBack(ctx, root, pts);
            // The half step centres each car in its share of the loop: two cars on 42 waypoints
            // start at 10 and 31. With no cars the body never runs, so there is no division by
            // zero.
            for (int k = 0; k < t.Cars; k++)
                r.Cars.Add(Car(ctx, root, "RoadCar" + carNumber, carNumber++, loop, (int)((k + 0.5f) * loop.Count / t.Cars), crossingCar: false));
        }
        foreach (var t in traffic.Paths)
        {
            var group = ctx.AddObject("CarPath" + t.Index, root).transform;
            var loop = new List<Vector3>();
            // Each segment adds its start but not its end, so a path whose last point repeats the
            // first closes without a doubled waypoint. A last point that differs from the first is
            // not itself a waypoint.
            for (int k = 0; k + 1 < t.Points.Count; k++)
            {
                Vector3 a = new(t.Points[k].x, 0f, t.Points[k].y), b = new(t.Points[k + 1].x, 0f, t.Points[k + 1].y);
                // A 20 m segment gives 3 steps of about 6.7 m; one shorter than 6 m still gives
                // its start point.
                int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 6f));
                for (int s = 0; s < steps; s++) loop.Add(Vector3.Lerp(a, b, s / (float)steps));
            }
            DrawStrip(ctx, loop, 7f, closed: true);
            var path = Waypoints(ctx, group, loop);
            for (int k = 0; k < t.Cars; k++)
                r.Cars.Add(Car(ctx, root, "RoadCar" + carNumber, carNumber++, path, (int)((k + 0.5f) * path.Count / t.Cars), crossingCar: false));
        }

        foreach (var d in ctx.Data.Deer) r.Deer.Add(DeerBuilder.Build(ctx, root, d));
        if (ctx.Data.BrakeHint is LevelBrakeHint hint) r.BrakeHint = BrakeHint(ctx, root, g, hint.At);
        foreach (var w in ctx.Data.Ambient.Water) WaterBuilder.Build(ctx, root, w);
        // It is given the first car built, which comes from the crossings if they have any cars,
        // otherwise from the roads and then the paths.
        if (traffic.Helicopter && r.Cars.Count > 0) r.Helicopter = WaterBuilder.Helicopter(ctx, root, r.Cars[0].gameObject);

        // The crash: any crossing car the train hits stops them all and throws itself clear.
        var crashes = r.CrossingCars.ToArray();
        foreach (var car in r.CrossingCars)
        {
            var crash = car.gameObject.AddComponent<TrafficCarCollision>();
            crash.AICarScriptArray = crashes;
            crash.Metal_effectPrefab = train.Spark;
            crash.MetalEffectPos = car.gameObject;
            crash.MetalSound = SoundLibrary.Crash;
            crash.DupPlayerTrain = train.Wreck;
            crash.TrainManager = train.Train;
        }
        train.Rules.AICarScriptArray = crashes;
        train.Rules.DeerRunArray = r.Deer.ToArray();
        train.Rules2.AICarScriptArray = crashes;
        train.Rules2.DeerRunArray = r.Deer.ToArray();
        // Comes after the last builder, because turning circles, path strips and boom posts are
        // all written through ctx.Static.
        ctx.FlushStatic();
        return r;
    }

    /// <summary>
    /// With dir along +z this gives -x. It does not normalise: a flat dir of length one gives a
    /// result of length one.
    /// </summary>
    private static Vector3 Left(Vector3 dir) => new(-dir.z, 0f, dir.x);

    /// <summary>
    /// Compares squared distances, which give the same order without a root. On a tie the lower
    /// index wins.
    /// </summary>
    private static int Nearest(List<Transform> loop, Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k < loop.Count; k++)
        {
            float d = (loop[k].position - p).sqrMagnitude;
            if (d < bestD) { bestD = d; best = k; }
        }
        return best;
    }

    /// <summary>
    /// Walks forward round the loop from the wished index and takes the first waypoint beyond the
    /// clearance. If the whole loop is too near, it returns the wished index unchanged.
    /// </summary>
    private static int AwayFromTrack(List<Transform> loop, int at, Vector3 centre, float clear)
    {
        for (int n = 0; n < loop.Count; n++)
        {
            int k = (at + n) % loop.Count;
            if ((loop[k].position - centre).magnitude > clear) return k;
        }
        return at;
    }

    private static void Ignore(RoadVehicle car, Collider[] colliders)
    {
        // Covers the body, the wheels and a crossing car's tail, inactive ones too, so it must be
        // called after Car has added them.
        foreach (var own in car.GetComponentsInChildren<Collider>(true))
            foreach (var c in colliders) Physics.IgnoreCollision(own, c);
    }

    /// <summary>A straight road's loop: out on one lane, round a turning circle, back on the other.</summary>
    private static List<Transform> OutAndBack(LevelBuildContext ctx, Transform parent, Vector3 from, Vector3 to) =>
        OutAndBack(ctx, parent, new List<Vector3> { from, to });

    /// <summary>
    /// Needs a line of at least two points, as both turning circles take their direction from the
    /// last two samples at an end. The loop order is outward lane, far circle, returning lane, near
    /// circle.
    /// </summary>
    private static List<Transform> OutAndBack(LevelBuildContext ctx, Transform parent, List<Vector3> line)
    {
        var dense = new List<Vector3>();
        for (int k = 0; k + 1 < line.Count; k++)
        {
            int steps = Math.Max(1, (int)(Vector3.Distance(line[k], line[k + 1]) / 6f));
            for (int s = 0; s < steps; s++) dense.Add(Vector3.Lerp(line[k], line[k + 1], s / (float)steps));
        }
        // The segments leave out their ends, so the line's final point is added here.
        dense.Add(line[^1]);
        var loop = new List<Vector3>();
        Lane(dense, loop, reverse: false);
        TurningCircle(ctx, dense[^1], (dense[^1] - dense[^2]).normalized, loop);
        Lane(dense, loop, reverse: true);
        TurningCircle(ctx, dense[0], (dense[0] - dense[1]).normalized, loop);
        var group = ctx.AddObject("CarPath", parent).transform;
        return Waypoints(ctx, group, loop);
    }

    private static void Lane(List<Vector3> dense, List<Vector3> loop, bool reverse)
    {
        int n = dense.Count;
        // Skips both end samples, because the turning circles supply the waypoints there. A line
        // with only two samples gives no lane points, just the two circles.
        for (int i = 1; i < n - 1; i++)
        {
            int k = reverse ? n - 1 - i : i;
            // Direction is taken between the neighbours on either side, which evens out a bend. In
            // reverse it is turned round, so Left puts the returning lane on the road's other
            // side.
            Vector3 along = reverse ? dense[k - 1] - dense[k + 1] : dense[k + 1] - dense[k - 1];
            loop.Add(dense[k] + Left(along.normalized) * LaneOffset);
        }
    }

    /// <summary>A round end the cars turn on, drawn as a disc of road.</summary>
    private static void TurningCircle(LevelBuildContext ctx, Vector3 end, Vector3 outward, List<Vector3> loop)
    {
        // The circle's middle lies 4.5 m beyond the road's end.
        Vector3 centre = end + outward * (TurnRadius * 0.5f);
        Vector3 left = Left(outward);
        // Keeping left, the turn goes out to the left and round to the right.
        for (int k = 0; k <= 6; k++)
        {
            float a = MathF.PI * (1f - k / 6f);
            // Step 0 is 5.4 m to the left, step 3 is 9 m straight outward and step 6 is 5.4 m to
            // the right. The first and last are drawn in to 0.6 of the radius to ease the change
            // from and to lanes only 1.75 m off the middle.
            loop.Add(centre + (left * MathF.Cos(a) * -1f + outward * MathF.Sin(a)) * TurnRadius * (k == 0 || k == 6 ? 0.6f : 1f));
        }
        var mb = ctx.Static(centre);
        mb.Disc(centre + Vector3.up * (ctx.GroundAt(centre.x, centre.z) + 0.075f), Vector3.up, TurnRadius + 3.5f, 20, new Color(0.27f, 0.27f, 0.29f));
    }

    /// <summary>
    /// Creates the children in the order of the points; Car depends on this when it pairs a list
    /// index with the group as its path.
    /// </summary>
    private static List<Transform> Waypoints(LevelBuildContext ctx, Transform group, List<Vector3> points)
    {
        var list = new List<Transform>(points.Count);
        for (int k = 0; k < points.Count; k++)
        {
            var wp = new GameObject("WP" + k, group).transform;
            wp.position = points[k];
            list.Add(wp);
        }
        group.gameObject.AddComponent<PathO>();
        return list;
    }

    private static void DrawStrip(LevelBuildContext ctx, List<Vector3> loop, float width, bool closed)
    {
        int n = loop.Count;
        // A closed strip has one more piece, from the last point back to the first, which the
        // modulo below picks out.
        for (int k = 0; k < (closed ? n : n - 1); k++)
        {
            Vector3 a = loop[k], b = loop[(k + 1) % n];
            Vector3 side = Left((b - a).normalized) * (width * 0.5f);
            Vector3 up = Vector3.up * 0.07f;
            ctx.Static(a).QuadFacing(a - side + up, b - side + up, b + side + up, a + side + up, Vector3.up, new Color(0.27f, 0.27f, 0.29f));
        }
    }

    internal static RoadVehicle Car(BuildParts ctx, Transform parent, string name, int number, List<Transform> loop, int at, bool crossingCar)
    {
        // Crossing cars alternate between two shapes by even and odd number, while the others go
        // through the whole shape table in turn.
        var shape = crossingCar ? (number % 2 == 0 ? CarModel.Shape.Saloon : CarModel.Shape.Hatchback) : CarModel.Shapes[number % CarModel.Shapes.Length];
        var size = CarModel.SizeOf(shape);
        // Steps of three keep cars with successive numbers from taking neighbouring colours: 0, 1
        // and 2 give 1, 4 and 7 before the wrap.
        var colour = LevelSceneryBuilder.CarColours[(number * 3 + 1) % LevelSceneryBuilder.CarColours.Length];
        var go = ctx.AddObject(name, parent);
        go.tag = crossingCar ? SceneTags.TrafficCar : SceneTags.Traffic;
        Vector3 p = loop[at].position, next = loop[(at + 1) % loop.Count].position;
        go.transform.position = p + Vector3.up * (size.WheelRadius + 0.3f);
        go.transform.rotation = Quaternion.LookRotation((next - p).normalized, Vector3.up);
        float clearance = size.WheelRadius + 0.25f;
        // The wheel radius cancels out against the spawn height: every body starts 0.15 m above
        // its waypoint, whatever the wheel size.
        ctx.AddMeshObject("Body", go.transform, CarModel.Body(shape, colour), ctx.VertexColoured).transform.localPosition = new Vector3(0f, -clearance + 0.1f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = size.Mass;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size.Width, size.Height - 0.5f, size.Length);
        // Puts the box's underside 0.1 m above the wheel hubs, leaving the wheels to meet the
        // road. A height of 1.5 m gives a box from 0.1 to 1.1 m.
        box.center = new Vector3(0f, (size.Height - 0.5f) * 0.5f + 0.1f, 0f);
        if (crossingCar)
        {
            // Road cars stop for a "Traffic" car ahead; its tail says so for the crossing car.
            var tail = ctx.AddObject("Tail", go.transform);
            tail.tag = SceneTags.Traffic;
            var tb = tail.AddComponent<BoxCollider>();
            tb.size = new Vector3(size.Width, size.Height - 0.5f, 0.3f);
            // Reaches from 0.05 m inside the rear of the body box to 0.25 m behind it, so a car
            // coming from behind meets the tail first.
            tb.center = new Vector3(0f, box.center.y, -size.Length * 0.5f - 0.1f);
        }
        go.AddComponent<AudioSource>();
        RoadVehicle drive = crossingCar ? go.AddComponent<AICarScript>() : go.AddComponent<FollowScript>();
        if (drive is FollowScript road) road.HornSound = SoundLibrary.Horn;
        drive.PathGroup = loop[0].parent;
        // The car stands on waypoint at, so it aims for the one after it, wrapping at the loop's
        // end.
        drive.currentPathobj = (at + 1) % loop.Count;
        drive.topSpeed = crossingCar ? CrossingCarTopSpeed : RoadCarTopSpeed;
        // Starts the sensor 0.4 m ahead of the body box's front face, outside the car's own
        // collider.
        drive.frontSensorstartpoint = size.Length * 0.5f + 0.4f;
        // Long wheelbases need more lock to get round the turning circles.
        drive.maxSteer = MathF.Max(20f, MathF.Atan(size.Wheelbase / MinTurn) * Mathf.Rad2Deg);
        drive.centerOfmass = new Vector3(0f, 0f, 0f);
        var wheelMesh = CarModel.Wheel(size.WheelRadius);
        var wheels = new WheelCollider[4];
        var models = new Transform[4];
        for (int k = 0; k < 4; k++)
        {
            // Order is front left, front right, rear left, rear right; the names and the drive's
            // wheel fields below rely on it.
            float x = (k % 2 == 0 ? -1f : 1f) * (size.Width * 0.5f - 0.2f), z = (k < 2 ? 0.5f : -0.5f) * size.Wheelbase;
            var w = ctx.AddObject(k switch { 0 => "WheelFL", 1 => "WheelFR", 2 => "WheelRL", _ => "WheelRR" }, go.transform);
            w.transform.localPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = size.WheelRadius;
            wc.suspensionDistance = 0.3f;
            wheels[k] = wc;
            // The model hangs on the car, not on its collider; CarWheels gets both arrays and
            // pairs them by index.
            models[k] = ctx.AddMeshObject("WheelModel", go.transform, wheelMesh, ctx.VertexColoured).transform;
        }
        drive.wheelFL = wheels[0];
        drive.wheelFR = wheels[1];
        drive.wheelRL = wheels[2];
        drive.wheelRR = wheels[3];
        var shown = go.AddComponent<CarWheels>();
        shown.wheels = wheels;
        shown.models = models;
        return drive;
    }

    /// <summary>The hump over the rails as the cars' wheels feel it: a flat top and a ramp each side.</summary>
    private static void Ramps(LevelBuildContext ctx, Transform parent, Vector3 centre, Vector3 dir)
    {
        var look = Quaternion.LookRotation(dir, Vector3.up);
        var top = ctx.AddObject("Deck", parent);
        // The deck's top is 0.57 m above the crossing's middle and spans 4 m each way along the
        // road.
        top.transform.position = centre + Vector3.up * 0.27f;
        top.transform.rotation = look;
        top.AddComponent<BoxCollider>().size = new Vector3(8f, 0.6f, 8f);
        foreach (float s in new[] { -1f, 1f })
        {
            // A rise of 0.5 m over 8 m, about 3.6 degrees. The ramp's top climbs from about 0.02 m
            // at 12 m out to about 0.52 m beside the deck.
            float slope = MathF.Atan2(0.5f, 8f) * Mathf.Rad2Deg;
            var ramp = ctx.AddObject("Ramp", parent);
            ramp.transform.position = centre + dir * (s * 8f) + Vector3.up * 0.02f;
            // The sign of s tips each ramp so that its high end is the one next to the deck.
            ramp.transform.rotation = look * Quaternion.Euler(s * slope, 0f, 0f);
            ramp.AddComponent<BoxCollider>().size = new Vector3(8f, 0.5f, 8.1f);
        }
    }

    /// <summary>A boom and a pair of lamps on each side, and the stop lines the booms hold.</summary>
    private static void Furniture(LevelBuildContext ctx, Transform parent, LevelCrossingGate gate, Vector3 centre, Vector3 dir)
    {
        var booms = new List<Transform>();
        var lamps = new List<MeshRenderer>();
        var stops = new List<Collider>();
        var armMesh = new MeshBuilder();
        for (int k = 0; k < 6; k++)
            armMesh.Box(new Vector3(-0.55f - k * 0.6f, 0f, 0f), new Vector3(0.6f, 0.14f, 0.1f), (k & 1) == 0 ? Red : White);
        var arm = armMesh.ToMesh("BoomArm");
        var lampMesh = new MeshBuilder();
        lampMesh.Disc(Vector3.zero, Vector3.forward, 0.2f, 10, Color.white);
        // A second disc facing the other way makes the lamp visible from both sides.
        lampMesh.Disc(Vector3.zero, Vector3.back, 0.2f, 10, Color.white);
        var lamp = lampMesh.ToMesh("CrossingLamp");
        // The -1 side comes first, so index 0 of booms and stop lines and lamps 0 and 1 belong to
        // traffic driving against roadDirection.
        foreach (float s in new[] { -1f, 1f })
        {
            // Each side's boom stands at the kerb of the lane that comes towards the track.
            Vector3 towards = dir * s;
            Vector3 kerb = centre - towards * BoomAt + Left(towards) * 3.9f;
            var look = Quaternion.LookRotation(-towards, Vector3.up);
            var post = ctx.Static(kerb);
            post.Box(kerb + Vector3.up * 0.55f, look, new Vector3(0.3f, 1.1f, 0.3f), Steel);
            var pivot = ctx.AddObject("Boom", parent);
            pivot.transform.position = kerb + Vector3.up * 1.05f;
            // Arm along its local -x, which points across the lane from the kerb.
            pivot.transform.rotation = Quaternion.LookRotation(Left(towards) * -1f, Vector3.up) * Quaternion.Euler(0f, 90f, 0f);
            // The gate gets this child, whose own rotation starts at zero, while the parent keeps
            // the arm's facing across the lane.
            var boom = ctx.AddObject("BoomAxis", pivot.transform);
            ctx.AddMeshObject("BoomArm", boom.transform, arm, ctx.VertexColoured);
            booms.Add(boom.transform);
            foreach (float l in new[] { -0.35f, 0.35f })
            {
                // The mesh is shared but each lamp has its own material, so one can change colour
                // without the others.
                var lampGo = ctx.AddMeshObject("Lamp", parent, lamp, new Material(LevelCrossingGate.LampOff, "CrossingLamp") { lit = false });
                lampGo.transform.position = kerb + Left(towards) * 0.6f + Vector3.up * 2.4f + Vector3.Cross(Vector3.up, towards) * l;
                lampGo.transform.rotation = look;
                lamps.Add(lampGo.GetComponent<MeshRenderer>());
            }
            var stop = ctx.AddObject("StopLine", parent);
            stop.tag = SceneTags.StopTraffic;
            stop.transform.position = centre - towards * StopLineAt + Left(towards) * LaneOffset + Vector3.up * 1.2f;
            stop.transform.rotation = Quaternion.LookRotation(towards, Vector3.up);
            var sc = stop.AddComponent<BoxCollider>();
            // In its lane the box spans from 0.05 m to 3.45 m left of the middle line, so it
            // leaves the opposite lane open.
            sc.size = new Vector3(3.4f, 1.6f, 0.3f);
            stops.Add(sc);
        }
        gate.booms = booms.ToArray();
        gate.lamps = lamps.ToArray();
        gate.stopLines = stops.ToArray();
    }

    /// <summary>The zone on the line that sets the crossing car going.</summary>
    private static void WarningZone(LevelBuildContext ctx, Transform parent, LevelGeometry g, float crossingAt, int index)
    {
        // Near the line's start the warning is shorter: a crossing at 30 m has its zone from 0 to
        // 6 m, one at 200 m from 150 to 156 m.
        float from = MathF.Max(0f, crossingAt - WarningAhead);
        float mid = from + 3f;
        var go = ctx.AddObject("CrossingWarning" + index, parent);
        // The crossing car's body has the same tag; this box differs in being a trigger.
        go.tag = SceneTags.TrafficCar;
        go.transform.position = g.Main.PositionAt(mid) + Vector3.up * (LevelGeometry.ZoneBase + LevelGeometry.ZoneHeight * 0.5f);
        go.transform.rotation = g.Main.RotationAt(mid);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(LevelGeometry.ZoneWidth, LevelGeometry.ZoneHeight, 6f);
    }

    private static break_with_time_scale BrakeHint(LevelBuildContext ctx, Transform parent, LevelGeometry g, float at)
    {
        var go = ctx.AddObject("BrakeHint", parent);
        go.tag = break_with_time_scale.Tag;
        go.transform.position = g.Main.PositionAt(at) + Vector3.up * (LevelGeometry.ZoneBase + LevelGeometry.ZoneHeight * 0.5f);
        go.transform.rotation = g.Main.RotationAt(at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on the given place, so the hint zone runs from 2 m before it to 2 m after.
        box.size = new Vector3(LevelGeometry.ZoneWidth, LevelGeometry.ZoneHeight, 4f);
        var hint = go.AddComponent<break_with_time_scale>();
        var canvas = Frontend.Ui.Canvas("BrakeHintCanvas", 2);
        // As a child of the zone, the canvas is removed along with it.
        canvas.transform.SetParent(go.transform, false);
        var image = Frontend.Ui.Image(canvas.transform, "BrakeHintImage", new Vector2(-262, 190), new Vector2(220, 70), new Color(1f, 0.85f, 0.2f, 0.95f), new Vector2(1f, 0f));
        image.raycastTarget = false;
        var label = Frontend.LanguageLabel.Bind(Frontend.Ui.Label(image.transform, "BrakeHintText", "", 34, Vector2.zero, new Vector2(220, 70)), "world.brake.hint");
        label.color = new Color(0.15f, 0.1f, 0f);
        // Hidden only after the label is made as its child, so switching the image on later shows
        // both together.
        image.gameObject.SetActive(false);
        hint.point_image_play = image;
        return hint;
    }
}
