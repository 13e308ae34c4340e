using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The level's second lines and the trains on them: each side line's track, the AI race train with
/// its start signal, the checkpoints and the finish across both lines and the race train's stop
/// marker, and the AI trains of the route with their start zones, wired to the player's rules.
/// </summary>
internal static class LevelRaceBuilder
{
    /// <summary>Path the wagons of an AI train stand on behind its engine at the start.</summary>
    private const float PathBehind = 70f;
    private const float MarkerLength = 4f;

    public sealed class Result
    {
        public AiRaceTrain RaceTrain;
        public RaceTrainCol RaceTrainCol;
        public GameObject RaceTrainObject;
        public readonly List<TrainAiControllerzz> AiTrains = new();
        public readonly List<GameObject> AiTrainObjects = new();
        public readonly List<GameObject> AiWrecks = new();
        public GameObject SignalRed, SignalGreen;
        public Transform Root;
    }

    /// <summary>Marks the ground along the side lines as flat and taken, before the ground is made.</summary>
    public static void ClaimGround(LevelBuildContext ctx)
    {
        foreach (var line in ctx.Geometry.SideLines.Values)
            for (int k = 0; k < line.Points.Length; k += 4)
            {
                ctx.FlatFeatures.Add((line.Points[k], 8f));
                ctx.Taken.MarkDisc(line.Points[k], 9f);
            }
    }

    /// <summary>The side lines' track, the race markers and the start signal: everything that
    /// stands still, built before the level's static meshes are gathered.</summary>
    public static Result BuildLines(LevelBuildContext ctx)
    {
        var g = ctx.Geometry;
        var result = new Result();
        result.Root = ctx.AddObject("SideLines", ctx.Root).transform;
        foreach (var line in g.SideLines.Values)
        {
            LevelTrackBuilder.LayTrack(ctx, line, 0f);
            LevelTrackBuilder.Buffer(ctx, line, line.Length - 2f, forward: true);
            LevelTrackBuilder.Buffer(ctx, line, 2f, forward: false);
        }
        if (g.Data.Race != null) BuildRaceMarkers(ctx, result.Root, g.Data.Race, result);
        return result;
    }

    /// <summary>The AI race train and the AI trains of the route, wired to the player's rules.</summary>
    public static Result Build(LevelBuildContext ctx, Result result, TrainAssembly.Result player)
    {
        var g = ctx.Geometry;
        var root = result.Root;
        var meshes = new TrainModel.Meshes();
        if (g.Data.Race != null) BuildRace(ctx, root, g.Data.Race, meshes, player, result);

        var rules = player.Rules;
        var multi = new List<TrainAiControllerzz>();
        var multiObjects = new List<GameObject>();
        var multiWrecks = new List<GameObject>();
        foreach (var t in g.Data.AiTrains)
        {
            bool first = t.Index == 0;
            var ai = BuildAiTrain(ctx, root, t, meshes, first ? SceneTags.AiTrainCol : SceneTags.AiTrainColMulti, out var wreck);
            result.AiTrains.Add(ai);
            result.AiTrainObjects.Add(ai.gameObject);
            result.AiWrecks.Add(wreck);
            StartZone(ctx, root, t, first ? SceneTags.AiTrain : SceneTags.AiTrainMulti);
            if (first)
            {
                rules.TrainAiControllerzzScript = ai;
                rules.AiTrainManager = ai.gameObject;
                rules.DupAITrainPos = wreck;
                player.Rules2.TrainAiControllerzzScript = ai;
                player.Rules2.AiTrainManager = ai.gameObject;
                player.Rules2.DupAITrainPos = wreck;
            }
            else
            {
                multi.Add(ai);
                multiObjects.Add(ai.gameObject);
                multiWrecks.Add(wreck);
            }
        }
        if (multi.Count > 0)
        {
            rules.TrainAiControllerScriptMulti = multi.ToArray();
            rules.AiTrainManagerMulti = multiObjects.ToArray();
            rules.DupAITrainPosMulti = multiWrecks.ToArray();
        }
        return result;
    }

    private static void BuildRaceMarkers(LevelBuildContext ctx, Transform root, LevelRace race, Result result)
    {
        var g = ctx.Geometry;
        var line = g.SideLines[race.Line];
        var side = g.SideLineData[race.Line];
        // The start signal beside the race train's nose; the busy-track zone just past it lets it go.
        float signalAt = g.AlongLine(race.Line, race.AiStart) + LevelGeometry.EngineLength * 0.5f + 6f;
        Signal(ctx, root, line, signalAt, side.Side, out result.SignalRed, out result.SignalGreen);
        LineMarker(ctx, root, "SignalZone", SceneTags.TrackBusy, line, signalAt - 1f, 0f, LevelGeometry.ZoneWidth);

        // Checkpoints and the finish across both lines; the race train's stop on its own line.
        float sign = side.Side == Side.Right ? 1f : -1f;
        float across = side.Offset + LevelGeometry.ZoneWidth;
        for (int k = 0; k < race.Checkpoints.Count; k++)
        {
            float at = race.Checkpoints[k];
            LineMarker(ctx, root, "Checkpoint_" + (k + 1), SceneTags.Points, g.Main, at, sign * side.Offset * 0.5f, across);
            Gantry(ctx, g.Main, at, sign * side.Offset * 0.5f, across, new Color(0.95f, 0.75f, 0.1f), checkered: false);
        }
        LineMarker(ctx, root, "RaceFinish", SceneTags.Racewin, g.Main, race.Finish, sign * side.Offset * 0.5f, across);
        Gantry(ctx, g.Main, race.Finish, sign * side.Offset * 0.5f, across, Color.white, checkered: true);
        LineMarker(ctx, root, "RaceTrainStop", SceneTags.RaceTrainStop, line, g.AlongLine(race.Line, race.AiStop), 0f, LevelGeometry.ZoneWidth);
    }

    private static void BuildRace(LevelBuildContext ctx, Transform root, LevelRace race, TrainModel.Meshes meshes, TrainAssembly.Result player, Result result)
    {
        var g = ctx.Geometry;
        var line = g.SideLines[race.Line];
        float aiStart = g.AlongLine(race.Line, race.AiStart);
        var spline = RunSpline(ctx, root, "RaceLine", line, aiStart, towards: false, stop: 0f, out float startDistance);
        var train = TrainCars(ctx, root, "AiRaceTrain", race.Look, meshes, spline, startDistance, carTag: null, out var controller, out _, out _);
        var engine = controller.gameObject;
        var ai = engine.AddComponent<AiRaceTrain>();
        ai.splineController = new[] { controller };
        ai.TrainSlowSpeed = race.SlowSpeed;
        result.RaceTrain = ai;
        result.RaceTrainCol = engine.AddComponent<RaceTrainCol>();
        result.RaceTrainObject = train;
        player.Drive.AiRaceTrainScript = ai;
        var signal = engine.AddComponent<AiTrainCollision>();
        signal.RedLight = result.SignalRed;
        signal.GreenLight = result.SignalGreen;
    }

    private static TrainAiControllerzz BuildAiTrain(LevelBuildContext ctx, Transform root, LevelAiTrain t, TrainModel.Meshes meshes, string carTag, out GameObject wreck)
    {
        var g = ctx.Geometry;
        var line = g.OtherLine(t.Line);
        bool towards = t.Direction == AiDirection.Towards;
        float start = g.AlongLine(t.Line, t.Start);
        float stop = towards ? g.AlongLine(t.Line, t.Stop) : 0f;
        var spline = RunSpline(ctx, root, "AiLine_" + (t.Index + 1), line, start, towards, stop, out float startDistance);
        var train = TrainCars(ctx, root, "AiTrain" + (t.Index + 1), t.Look, meshes, spline, startDistance, carTag, out var controller, out var cars, out wreck);
        var ai = train.AddComponent<TrainAiControllerzz>();
        train.AddComponent<AudioSource>();
        ai.splineController = new[] { controller };
        ai.TrainHorn = SoundLibrary.Horn;
        return ai;
    }

    /// <summary>A spline for one AI train along its line (or against it), starting far enough
    /// behind the engine for its coaches; the engine's distance on it is returned.</summary>
    private static Spline RunSpline(LevelBuildContext ctx, Transform root, string name, TrackLine line, float start, bool towards, float stop, out float startDistance)
    {
        int a, b;
        if (!towards)
        {
            a = line.IndexAt(Math.Max(0f, start - PathBehind));
            b = line.Points.Length - 1;
        }
        else
        {
            a = line.NearestIndex(stop);
            b = line.IndexAt(Math.Min(line.Length, start + PathBehind)) + 1;
            b = Math.Min(b, line.Points.Length - 1);
        }
        var points = new Vector3[b - a + 1];
        for (int k = a; k <= b; k++) points[k - a] = line.Points[towards ? b - (k - a) : k];
        var spline = LevelTrackBuilder.MakePiece(ctx, root, name, points, 0, points.Length - 1);
        startDistance = towards ? line.Distances[b] - start : start - line.Distances[a];
        return spline;
    }

    /// <summary>An engine and its coaches in one look on a spline, the coaches kept behind by a
    /// wagon chain; each car carries a collider (a trigger tagged <paramref name="carTag"/> when
    /// given, else the engine's solid box that meets the race markers). An inactive wreck waits
    /// below the train.</summary>
    private static GameObject TrainCars(LevelBuildContext ctx, Transform root, string name, int look, TrainModel.Meshes meshes, Spline spline, float distance,
        string carTag, out SplineController controller, out List<Transform> cars, out GameObject wreck)
    {
        var train = ctx.AddObject(name, root);
        var engine = ctx.AddObject("Engine", train.transform);
        ctx.AddMeshObject("Body", engine.transform, meshes.EngineOf(look), ctx.VertexColoured);
        ctx.AddMeshObject("Bogies", engine.transform, meshes.GearEngine, ctx.VertexColoured);
        controller = engine.AddComponent<SplineController>();
        controller.spline = spline;
        controller.distance = distance;
        controller.heightOffset = LevelGeometry.RailTop;
        cars = new List<Transform> { engine.transform };
        var coaches = new List<Transform>();
        for (int c = 0; c < LevelGeometry.CoachCount; c++)
        {
            var coach = ctx.AddObject("Coach" + (c + 1), train.transform);
            ctx.AddMeshObject("Body", coach.transform, meshes.CoachOf(look), ctx.VertexColoured);
            ctx.AddMeshObject("Bogies", coach.transform, meshes.GearCoach, ctx.VertexColoured);
            coaches.Add(coach.transform);
            cars.Add(coach.transform);
        }
        var chain = train.AddComponent<WagonChain>();
        chain.engine = controller;
        chain.wagons.AddRange(coaches);
        chain.spacing = LevelGeometry.CoachSpacing;
        chain.firstGap = LevelGeometry.FirstCoachGap;
        foreach (var car in cars)
        {
            bool isEngine = car == engine.transform;
            if (carTag == null && !isEngine) continue;
            var box = car.gameObject.AddComponent<BoxCollider>();
            box.center = LevelGeometry.TriggerCenter;
            box.size = new Vector3(LevelGeometry.TriggerSize.x, LevelGeometry.TriggerSize.y, isEngine ? LevelGeometry.EngineLength : LevelGeometry.CoachLength);
            if (carTag != null)
            {
                box.isTrigger = true;
                car.gameObject.tag = carTag;
            }
        }
        wreck = Wreck(ctx, train.transform, cars, meshes, look);
        return train;
    }

    private static GameObject Wreck(LevelBuildContext ctx, Transform train, List<Transform> cars, TrainModel.Meshes meshes, int look)
    {
        var wreck = ctx.AddObject("DupAITrainPos", train);
        var burnt = new Material(new Color(0.7f, 0.68f, 0.66f), "Wreck");
        var parts = new Transform[cars.Count];
        for (int c = 0; c < cars.Count; c++)
        {
            var part = ctx.AddObject(c == 0 ? "WreckEngine" : "WreckCoach" + c, wreck.transform).transform;
            ctx.AddMeshObject("Body", part, c == 0 ? meshes.EngineOf(look) : meshes.CoachOf(look), burnt);
            ctx.AddMeshObject("Bogies", part, c == 0 ? meshes.GearEngine : meshes.GearCoach, burnt);
            parts[c] = part;
        }
        var w = wreck.AddComponent<TrainWreck>();
        w.sources = cars.ToArray();
        w.parts = parts;
        w.looks = 1;
        wreck.SetActive(false);
        return wreck;
    }

    /// <summary>The zone on the main line whose entry by the player's train starts an AI train.</summary>
    private static void StartZone(LevelBuildContext ctx, Transform root, LevelAiTrain t, string tag) =>
        LineMarker(ctx, root, "AiTrainStart_" + (t.Index + 1), tag, ctx.Geometry.Main, t.StartAt, 0f, LevelGeometry.ZoneWidth);

    /// <summary>A trigger box across a line at a distance, shifted sideways by <paramref name="lateral"/>.</summary>
    private static GameObject LineMarker(LevelBuildContext ctx, Transform root, string name, string tag, TrackLine line, float at, float lateral, float width)
    {
        var go = ctx.AddObject(name, root);
        go.tag = tag;
        go.transform.position = line.PositionAt(at) + line.SmoothRightAt(at) * lateral + Vector3.up * (LevelGeometry.ZoneBase + LevelGeometry.ZoneHeight * 0.5f);
        go.transform.rotation = line.RotationAt(at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width, LevelGeometry.ZoneHeight, MarkerLength);
        return go;
    }

    /// <summary>A gantry over both lines: a checkered board for the finish, a plain one for a checkpoint.</summary>
    private static void Gantry(LevelBuildContext ctx, TrackLine main, float at, float lateral, float width, Color colour, bool checkered)
    {
        Vector3 centre = main.PositionAt(at) + main.SmoothRightAt(at) * lateral;
        Vector3 right = main.SmoothRightAt(at);
        var rot = main.RotationAt(at);
        var mb = ctx.Static(centre);
        var grey = new Color(0.35f, 0.36f, 0.38f);
        float half = width * 0.5f + 1.5f;
        for (int s = -1; s <= 1; s += 2) mb.Box(centre + right * (s * half) + Vector3.up * 3.6f, rot, new Vector3(0.3f, 7.2f, 0.3f), grey);
        mb.Box(centre + Vector3.up * 7.3f, rot, new Vector3(half * 2f + 0.3f, 0.3f, 0.3f), grey);
        if (!checkered)
        {
            mb.Box(centre + Vector3.up * 6.6f, rot, new Vector3(half * 1.2f, 0.9f, 0.1f), colour);
            return;
        }
        int squares = 12;
        float size = half * 1.6f / squares;
        for (int r = 0; r < 2; r++)
            for (int k = 0; k < squares; k++)
            {
                var c = (k + r) % 2 == 0 ? Color.white : new Color(0.08f, 0.08f, 0.08f);
                Vector3 p = centre + right * ((k - (squares - 1) * 0.5f) * size) + Vector3.up * (6.9f - r * size);
                mb.Box(p, rot, new Vector3(size, size, 0.1f), c);
            }
    }

    /// <summary>A two-lamp signal beside a line, red lit until the race train is let go.</summary>
    private static void Signal(LevelBuildContext ctx, Transform root, TrackLine line, float at, Side side, out GameObject red, out GameObject green)
    {
        float sign = side == Side.Right ? 1f : -1f;
        Vector3 foot = line.PositionAt(at) + line.SmoothRightAt(at) * (sign * 3.2f);
        var towards = Quaternion.LookRotation(-line.TangentAt(at), Vector3.up);
        var mb = ctx.Static(foot);
        mb.Box(foot + Vector3.up * 2f, new Vector3(0.16f, 4f, 0.16f), new Color(0.2f, 0.2f, 0.22f));
        mb.Box(foot + Vector3.up * 4.4f, towards, new Vector3(0.6f, 1.3f, 0.3f), new Color(0.06f, 0.06f, 0.07f));
        red = Lamp(ctx, root, "SignalRed", foot + Vector3.up * 4.75f - line.TangentAt(at) * 0.18f, Color.red);
        green = Lamp(ctx, root, "SignalGreen", foot + Vector3.up * 4.1f - line.TangentAt(at) * 0.18f, new Color(0.2f, 1f, 0.3f));
        green.SetActive(false);
    }

    private static GameObject Lamp(LevelBuildContext ctx, Transform root, string name, Vector3 at, Color colour)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.zero, new Vector3(0.36f, 0.36f, 0.1f), Color.white, bottom: true);
        var go = ctx.AddMeshObject(name, root, mb.ToMesh(name), new Material(colour, name) { lit = false });
        go.transform.position = at;
        return go;
    }
}
