/*
 * Furnishes the platforms with vehicles while a level is being built, and leaves their later
 * movement to the components it attaches. Build walks each station's vehicle list, makes the
 * shared meshes and materials on first need, and passes them to Buggy, WaypointBuggy.Build or
 * Jeep. These place their objects through At, which turns platform coordinates into world
 * positions, so the same offsets serve a platform on either side of the track. The finished
 * passenger buggies and the jeep go back to the caller through the passenger result, whose Root
 * must exist beforehand.
 */
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Passengers;

/// <summary>
/// The buggies and the jeep the level file puts on its platforms. A buggy shuttles round a thin loop
/// along the back of the platform on its navigation agent; the jeep is pushed from one place to
/// the other once the train comes near (a marker across the track, tagged "PBuggy2", is what the
/// train's rules answer to).
/// </summary>
internal static class PlatformVehicles
{
    private static readonly Color CarBlue = new(0.2f, 0.45f, 0.8f);
    private static readonly Color CarCream = new(0.92f, 0.86f, 0.7f);

    /// <summary>
    /// Shared parts are created with ??=, so a level without vehicles gets no "Vehicles" object and
    /// no meshes, while several vehicles reuse the same instances. Changing a shared mesh or
    /// material here therefore affects each vehicle that was given it.
    /// </summary>
    public static void Build(LevelBuildContext ctx, LevelStationBuilder.Result stations, PassengerGroups.Result r)
    {
        Mesh wheel = null, buggyBody = null, buggyFrame = null, jeepBody = null, lightMesh = null;
        Material passCar1 = null, passCar2 = null;
        GameObject root = null;
        var looks = new PassengerLooks();
        foreach (var s in ctx.Data.Stations)
        {
            foreach (var v in s.Vehicles)
            {
                root ??= ctx.AddObject("Vehicles", r.Root.transform);
                wheel ??= WheelMesh();
                if (v.Kind == VehicleKind.Buggy)
                {
                    buggyBody ??= BuggyBody();
                    buggyFrame ??= BuggyFrame();
                    passCar1 ??= new Material(CarBlue, "PassCar1");
                    passCar2 ??= new Material(CarCream, "PassCar2");
                    r.Buggies.Add(Buggy(ctx, root.transform, s, v, wheel, buggyBody, buggyFrame, passCar1, passCar2));
                    // One buggy entry yields two vehicles. With From 5 and To 30, the passenger
                    // buggy loops between 5 and 30 m along the platform and the luggage buggy
                    // between -5 and -30 m. The lambda binds this station, so the other builder
                    // needs no knowledge of it.
                    WaypointBuggy.Build(ctx, root.transform, (along, lateral) => At(ctx, s, along, lateral), v, wheel, buggyBody, buggyFrame, passCar2);
                }
                else if (r.Jeep == null)
                {
                    // Reached only while r.Jeep is unset, so the first entry that is not a buggy
                    // becomes the jeep and later ones are passed over.
                    jeepBody ??= JeepBody();
                    lightMesh ??= LightMesh();
                    r.Jeep = Jeep(ctx, looks, root.transform, s, v, wheel, jeepBody, lightMesh);
                }
            }
        }
    }

    /// <summary>A place on the platform: along it from its centre, out from the track's centre line.</summary>
    private static Vector3 At(LevelBuildContext ctx, LevelStation s, float along, float lateral)
    {
        var main = ctx.Geometry.Main;
        // With the station at 500 and along at -20, the place lies at track distance 480. The side
        // sign then turns a positive lateral towards the platform, and the right vector is taken
        // at that same distance so the offset follows a curve.
        float d = s.At + along;
        return main.PositionAt(d) + main.SmoothRightAt(d) * (LevelStationBuilder.SideSign(s) * lateral) + Vector3.up * LevelStationBuilder.PlatformHeight;
    }

    private static PassangerBuggy1Move Buggy(LevelBuildContext ctx, Transform parent, LevelStation s, LevelVehicle v, Mesh wheel, Mesh body, Mesh frame, Material car1, Material car2)
    {
        var go = ctx.AddObject("PassangerBuggy1", parent);
        go.tag = "PBuggy1";
        go.transform.position = At(ctx, s, v.From, 4.6f);
        // Faces the far end of the near side, which is also the first path point, so the buggy can
        // set off without turning round.
        go.transform.rotation = Quaternion.LookRotation(At(ctx, s, v.To, 4.6f) - go.transform.position);
        var agent = go.AddComponent<NavMeshAgent>();
        // Zero keeps the agent from driving during the first second, before the delayed calls at
        // the end of this method.
        agent.speed = 0f;
        agent.acceleration = 2.5f;
        agent.angularSpeed = 160f;
        agent.stoppingDistance = 0.3f;
        var move = go.AddComponent<PassangerBuggy1Move>();
        // The path hangs under the shared parent, not under the buggy, or its points would travel
        // along with the vehicle chasing them.
        var path = ctx.AddObject("Path", parent);
        move.PathGroup = path.transform;
        // Order matters: out along lateral 4.6, across to 6.3, back, and across again to the
        // starting place. That makes a loop 1.7 m wide.
        foreach (var (along, lateral) in new[] { (v.To, 4.6f), (v.To, 6.3f), (v.From, 6.3f), (v.From, 4.6f) })
            ctx.AddObject("Point", path.transform).transform.position = At(ctx, s, along, lateral);

        var car = ctx.AddMeshObject("Car", go.transform, body, car1);
        car.AddComponent<CarBuggyTexChange>();
        var skin = car.GetComponent<CarBuggyTexChange>();
        skin.PassCar1 = car1;
        skin.PassCar2 = car2;
        ctx.AddMeshObject("Frame", go.transform, frame, ctx.VertexColoured);
        GameObject Wheel(string name, float x, float z)
        {
            var w = ctx.AddMeshObject(name, go.transform, wheel, ctx.VertexColoured);
            // A height of 0.25 is half the 0.5 tyre box, which brings its flat side level with the
            // platform.
            w.transform.localPosition = new Vector3(x, 0.25f, z);
            return w;
        }
        move.Wheel_RR = Wheel("Wheel_RR", 0.72f, -0.85f);
        move.Wheel_RL = Wheel("Wheel_RL", -0.72f, -0.85f);
        move.Wheel_FR = Wheel("Wheel_FR", 0.72f, 0.85f);
        move.Wheel_FL = Wheel("Wheel_FL", -0.72f, 0.85f);
        // The station decides when the buggy sets off: its path and its speed a moment after the start.
        move.Invoke(nameof(PassangerBuggy1Move.GetPath), 1f);
        move.Invoke(nameof(PassangerBuggy1Move.CarSpeed), 1f);
        return move;
    }

    private static JeepPush Jeep(LevelBuildContext ctx, PassengerLooks looks, Transform parent, LevelStation s, LevelVehicle v, Mesh wheel, Mesh body, Mesh light)
    {
        var go = ctx.AddObject("Jeep", parent);
        go.transform.position = At(ctx, s, v.From, 5.2f);
        // A sibling of the jeep for the same reason as the buggy's path: a child target would keep
        // its distance for ever.
        var goal = ctx.AddObject("JeepTarget", parent);
        goal.transform.position = At(ctx, s, v.To, 5.2f);
        go.transform.rotation = Quaternion.LookRotation(goal.transform.position - go.transform.position);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.7f, 1.6f, 3.4f);
        box.center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Animator>();
        var jeep = go.AddComponent<JeepPush>();
        jeep.Target1 = goal.transform;
        jeep.speed = 1.1f;
        // Still until the train's rules set it going.
        jeep.enabled = false;
        ctx.AddMeshObject("Body", go.transform, body, ctx.VertexColoured);
        foreach (var (x, z) in new[] { (0.8f, -1.05f), (-0.8f, -1.05f), (0.8f, 1.05f), (-0.8f, 1.05f) })
            ctx.AddMeshObject("Wheel", go.transform, wheel, ctx.VertexColoured).transform.localPosition = new Vector3(x, 0.3f, z);
        var red = ctx.AddMeshObject("RedLight", go.transform, light, new Material(new Color(1f, 0.12f, 0.08f), "JeepRed") { lit = false });
        // Both lamps sit on the post built in JeepBody, red at 2.05 above green at 1.8. The 0.2
        // cubes leave a gap of 0.05 between them, so move post and lamps together.
        red.transform.localPosition = new Vector3(0.55f, 2.05f, 0.6f);
        var green = ctx.AddMeshObject("GreenLight", go.transform, light, new Material(new Color(0.15f, 1f, 0.3f), "JeepGreen") { lit = false });
        green.transform.localPosition = new Vector3(0.55f, 1.8f, 0.6f);
        // Red shows at first; both objects are handed to JeepPush below.
        green.SetActive(false);
        jeep.RedLight = red;
        jeep.GreenLight = green;

        // The figure is a child of the jeep, so it is carried along with it. The code below relies
        // on it having a BoxCollider.
        var pusher = PassengerFigures.Make(ctx, looks, go.transform, 3, s.Index, "JeepPusher", hideWhenSeated: false);
        // The pusher's own trigger is not wanted: it would stop the jeep's walkers' volumes nothing, but costs pairs.
        pusher.GetComponent<BoxCollider>().enabled = false;
        // The jeep's bodywork ends at -1.75, which leaves the pusher about 0.35 m behind it.
        pusher.transform.localPosition = new Vector3(0f, 0f, -2.1f);
        var push = pusher.AddComponent<JeepPushCharacter>();
        push.JeepPushScript = jeep;

        // The train sets the jeep going as it comes to the station.
        var main = ctx.Geometry.Main;
        // At the first station the marker is measured from where the train starts; elsewhere it
        // stands 25 m short of the platform, so a Start of 800 gives 775.
        float at = s.Role == StationRole.First ? ctx.Data.TrainStart + LevelGeometry.EngineLength * 0.5f + 12f : s.Start - 25f;
        var marker = ctx.AddObject("JeepStart", parent);
        marker.tag = SceneTags.PBuggy2;
        // Raising the centre by half the zone's height puts the bottom of the box at ZoneBase.
        marker.transform.position = main.PositionAt(at) + Vector3.up * (LevelGeometry.ZoneBase + LevelGeometry.ZoneHeight * 0.5f);
        marker.transform.rotation = main.RotationAt(at);
        var zone = marker.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // The box is wide across the track and only 2 m deep along it, which is why the marker
        // takes the track's rotation.
        zone.size = new Vector3(LevelGeometry.ZoneWidth, LevelGeometry.ZoneHeight, 2f);
        return jeep;
    }

    private static Mesh WheelMesh()
    {
        var mb = new MeshBuilder();
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        mb.Box(Vector3.zero, new Vector3(0.18f, 0.5f, 0.5f), tyre, bottom: true);
        // The second square, turned 45 degrees about the axle, gives a rounder outline. It is 0.02
        // narrower so that the side faces do not coincide and flicker. Centring all boxes on the
        // origin lets the wheel spin about its axle.
        mb.Box(Vector3.zero, Quaternion.Euler(45f, 0f, 0f), new Vector3(0.16f, 0.5f, 0.5f), tyre, bottom: true);
        mb.Box(new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.22f, 0.22f), new Color(0.7f, 0.7f, 0.72f), bottom: true);
        return mb.ToMesh("VehicleWheel");
    }

    /// <summary>The buggy's painted shell: the tint of its material gives the colour.</summary>
    private static Mesh BuggyBody()
    {
        var mb = new MeshBuilder();
        var paint = new Color(0.95f, 0.95f, 0.95f);
        mb.Box(new Vector3(0f, 0.55f, 0f), new Vector3(1.3f, 0.4f, 2.6f), paint, bottom: true);
        mb.Box(new Vector3(0f, 0.95f, 1.1f), new Vector3(1.3f, 0.45f, 0.4f), paint);
        mb.Box(new Vector3(0f, 1.95f, -0.1f), new Vector3(1.4f, 0.08f, 2.4f), paint, bottom: true);
        return mb.ToMesh("BuggyBody");
    }

    private static Mesh BuggyFrame()
    {
        var mb = new MeshBuilder();
        var dark = new Color(0.18f, 0.18f, 0.2f);
        var seat = new Color(0.35f, 0.2f, 0.12f);
        // The posts run from 0.75, the top of the shell, to 1.95, inside the roof slab of
        // BuggyBody, so the two meshes must change together.
        foreach (var (x, z) in new[] { (0.6f, 1.0f), (-0.6f, 1.0f), (0.6f, -1.15f), (-0.6f, -1.15f) })
            mb.Box(new Vector3(x, 1.35f, z), new Vector3(0.06f, 1.2f, 0.06f), dark);
        mb.Box(new Vector3(0f, 0.85f, 0.1f), new Vector3(1.2f, 0.15f, 0.6f), seat);
        mb.Box(new Vector3(0f, 1.15f, -0.2f), new Vector3(1.2f, 0.5f, 0.1f), seat);
        mb.Box(new Vector3(0f, 0.85f, -0.8f), new Vector3(1.2f, 0.15f, 0.6f), seat);
        mb.Box(new Vector3(0f, 1.15f, -1.1f), new Vector3(1.2f, 0.5f, 0.1f), seat);
        mb.Box(new Vector3(0.3f, 1.3f, 0.85f), Quaternion.Euler(-30f, 0f, 0f), new Vector3(0.05f, 0.05f, 0.4f), dark);
        return mb.ToMesh("BuggyFrame");
    }

    private static Mesh JeepBody()
    {
        var mb = new MeshBuilder();
        var olive = new Color(0.33f, 0.4f, 0.22f);
        mb.Box(new Vector3(0f, 0.75f, 0f), new Vector3(1.6f, 0.6f, 3.2f), olive, bottom: true);
        mb.Box(new Vector3(0f, 1.15f, 0.9f), new Vector3(1.55f, 0.25f, 1.3f), MeshBuilder.Shade(olive, 1.1f));
        mb.Box(new Vector3(0f, 1.45f, 0.2f), Quaternion.Euler(-15f, 0f, 0f), new Vector3(1.5f, 0.55f, 0.06f), new Color(0.15f, 0.2f, 0.26f));
        mb.Box(new Vector3(0f, 1.25f, -1.65f), new Vector3(0.5f, 0.5f, 0.2f), new Color(0.12f, 0.12f, 0.13f));
        // The lamp post spans 1.1 to 2.0 in height, starting inside the bonnet and ending within
        // the red lamp.
        mb.Box(new Vector3(0.55f, 1.55f, 0.6f), new Vector3(0.06f, 0.9f, 0.06f), new Color(0.15f, 0.15f, 0.16f));
        return mb.ToMesh("JeepBody");
    }

    private static Mesh LightMesh()
    {
        var mb = new MeshBuilder();
        // White leaves the colour to the material, so one cube serves both lamps.
        mb.Box(Vector3.zero, new Vector3(0.2f, 0.2f, 0.2f), Color.white, bottom: true);
        return mb.ToMesh("JeepLight");
    }
}
