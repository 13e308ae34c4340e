using Velmora.Game.Passengers;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Scenes;

/// <summary>
/// Scenes 2 to 21: a level built from its data file. A file that is refused (missing, unreadable,
/// malformed or unwinnable) is reported in the log with the file, the field and the fault, and the
/// game goes back to the menu.
/// </summary>
public static class LevelSceneBuilder
{
    public static void Build(int level)
    {
        LevelGeometry geometry;
        try
        {
            geometry = LevelFile.Load(level);
        }
        catch (LevelFileException ex)
        {
            Refuse(ex.Message, ex.Missing);
            return;
        }
        BuildFrom(geometry);
    }

    /// <summary>The route of the player's own chosen to play; without one, back to the menu.</summary>
    public static void BuildCustom()
    {
        var route = CustomRoutes.Playing;
        if (route == null || !route.IsPlayable)
        {
            Refuse(route == null ? "no route of your own was chosen" : $"{route.FileName}: {route.Refusal}");
            return;
        }
        BuildFrom(route.Geometry);
    }

    /// <summary>An empty scene that says what was wrong and goes back to the menu next frame. A
    /// level whose file was never made is a warning; a broken file is an error.</summary>
    public static void Refuse(string message, bool missing = false)
    {
        string line = $"Level not loaded: {message}. Back to the menu.";
        if (missing) Debug.LogWarning(line);
        else Debug.LogError(line);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        SceneManager.LoadScene(GameScenes.MenuScene);
    }

    /// <summary>Builds the level's world, its train and its play, and returns the references the
    /// play was wired from.</summary>
    public static LevelSceneRefs BuildFrom(LevelGeometry g)
    {
        var data = g.Data;
        var root = new GameObject("Level");
        var ctx = new LevelBuildContext(g, root.transform);
        var refs = root.AddComponent<LevelSceneRefs>();
        refs.levelNum = data.Level;
        refs.fileName = data.File;
        Environment(data);

        // Claim the ground first, so the ground is flat where things stand and scenery keeps off.
        LevelTrackBuilder.ClaimGround(ctx);
        LevelRaceBuilder.ClaimGround(ctx);
        foreach (var s in data.Stations) LevelStationBuilder.ClaimGround(ctx, s);
        var roads = LevelSceneryBuilder.PlanRoads(ctx);
        LevelSceneryBuilder.PlaceHouses(ctx, roads);
        WaterBuilder.ClaimGround(ctx);
        ctx.Terrain = new LevelTerrain(ctx);
        ctx.Terrain.Build(ctx, root.transform);

        var track = LevelTrackBuilder.Build(ctx);
        var stations = LevelStationBuilder.BuildAll(ctx);
        LevelSceneryBuilder.BuildRoads(ctx, roads);
        refs.builtHouses = ctx.HousePlots.Count;
        LevelSceneryBuilder.BuildHouses(ctx);
        LevelSceneryBuilder.PlaceNature(ctx);
        var zones = LevelZoneBuilder.Build(ctx);
        var sideLines = LevelRaceBuilder.BuildLines(ctx);
        ctx.FlushStatic();

        var train = TrainAssembly.Build(ctx, track, null);
        train.Rules.TrackChangeObject = track.Junctions.ToArray();
        var passengers = PassengerGroups.Build(ctx, stations, train.Chain.wagons);
        train.Rules.JeepPushScript = passengers.Jeep;
        refs.Passengers = passengers;
        LevelTrafficBuilder.Build(ctx, train);
        var race = LevelRaceBuilder.Build(ctx, sideLines, train);
        refs.RaceTrainColScript = race.RaceTrainCol;
        refs.AiTrains = race.AiTrains.ToArray();

        refs.PassangerTrain = train.Train;
        refs.TrainMoveScript = train.Drive;
        refs.TrainCollisionScriptScript = train.Rules;
        refs.TrainEngineController = train.EngineController;
        refs.TrainObj = train.Engine.transform;
        var finalTarget = StopTarget(ctx, zones.StopMarker, stations.Of(data.StationOf(StationRole.Final)));
        var intermediate = data.StationOf(StationRole.Intermediate);
        if (intermediate != null)
        {
            refs.TargetObj = StopTarget(ctx, zones.StopMarkerMulti, stations.Of(intermediate));
            refs.TargetObjMulti = finalTarget;
        }
        else refs.TargetObj = finalTarget;
        refs.StationDistinationPoint = zones.StopMarker;
        refs.StationDistinationPointMulti = zones.StopMarkerMulti;
        refs.MissionFailedColliderMulti = zones.MissionFailedColliderMulti;
        refs.MessageZones.AddRange(zones.MessageZones);
        refs.TrackChangeObject = track.Junctions.ToArray();
        refs.TrainEngineAnim = train.DoorAnimators[0];
        refs.TrainBuggy1Anim = train.DoorAnimators[1];
        refs.TrainBuggy2Anim = train.DoorAnimators[2];
        refs.TrainBuggy3Anim = train.DoorAnimators[3];
        refs.TrainBuggy4Anim = train.DoorAnimators[4];
        refs.PassangerTrain_Stations = stations.Root;
        refs.Stations = stations.InRouteOrder.ToArray();
        refs.Places = LevelRouteBuilder.Places(g, refs.TrainObj, train.CameraTarget);
        refs.builtObjects = ctx.Objects;
        refs.builtTriangles = ctx.Triangles;
        refs.builtTrees = ctx.Trees;

        var play = LevelPlayWiring.Wire(refs);
        GhostTrain.ForLevel(root.transform, data, refs.TrainObj, play.GameMaster.MissionComplete);
        RouteMapBuilder.Build(ctx, play.Hud, refs.TrainObj, finalTarget);
        LevelRouteBuilder.Route(root.AddComponent<LevelRoute>(), g);
        return refs;
    }

    /// <summary>An empty object in the middle of a stop zone, what the distance display measures to.</summary>
    private static Transform StopTarget(LevelBuildContext ctx, GameObject marker, Transform station)
    {
        var go = ctx.AddObject("StopTarget", station);
        go.transform.position = marker != null ? marker.transform.position : station.position;
        return go.transform;
    }

    /// <summary>The level's ambient light and fog; the camera rig brings the cameras and lights.</summary>
    private static void Environment(LevelData data)
    {
        RenderSettings.ambientLight = data.Scenery.Theme == SceneryTheme.Outback ? new Color(0.52f, 0.48f, 0.46f) : new Color(0.48f, 0.5f, 0.55f);
        RenderSettings.fogColor = data.Fog.Color;
        RenderSettings.fogStartDistance = data.Fog.Start;
        RenderSettings.fogEndDistance = data.Fog.End;
        RenderSettings.fog = true;
        RenderSettings.skyColor = data.Scenery.Sky;
        RenderSettings.skyDome = true;
    }
}
