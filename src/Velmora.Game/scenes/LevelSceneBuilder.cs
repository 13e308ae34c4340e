using Velmora.Game.Frontend;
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

    /// <summary>Builds the level's world, its train and its play, and returns the parts the
    /// play was wired from.</summary>
    internal static LevelSceneRefs BuildFrom(LevelGeometry g)
    {
        var data = g.Data;
        var root = new GameObject("Level");
        var ctx = new LevelBuildContext(g, root.transform);
        var parts = root.AddComponent<LevelSceneRefs>();
        parts.levelNum = data.Level;
        parts.fileName = data.File;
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

        var track = parts.Track = LevelTrackBuilder.Build(ctx);
        var stations = parts.Stations = LevelStationBuilder.BuildAll(ctx);
        LevelSceneryBuilder.BuildRoads(ctx, roads);
        int houses = ctx.HousePlots.Count;
        LevelSceneryBuilder.BuildHouses(ctx);
        LevelSceneryBuilder.PlaceNature(ctx);
        var zones = parts.Zones = LevelZoneBuilder.Build(ctx);
        WrongLineZone.Mark(zones, data);
        var sideLines = LevelRaceBuilder.BuildLines(ctx);
        ctx.FlushStatic();

        var train = parts.Train = TrainAssembly.Build(ctx, track, null);
        train.Rules.TrackChangeObject = track.Junctions.ToArray();
        LevelLookBuilder.Build(ctx, track, train.Engine.transform, DetailSetting.IsHigh);
        var passengers = parts.Passengers = PassengerGroups.Build(ctx, stations, train.Chain.wagons);
        train.Rules.JeepPushScript = passengers.Jeep;
        LevelTrafficBuilder.Build(ctx, train);
        parts.Race = LevelRaceBuilder.Build(ctx, sideLines, train);

        var engine = train.Engine.transform;
        var finalTarget = StopTarget(ctx, zones.StopMarker, stations.Of(data.StationOf(StationRole.Final)));
        var intermediate = data.StationOf(StationRole.Intermediate);
        if (intermediate != null)
        {
            parts.TargetObj = StopTarget(ctx, zones.StopMarkerMulti, stations.Of(intermediate));
            parts.TargetObjMulti = finalTarget;
        }
        else parts.TargetObj = finalTarget;
        parts.Places = LevelRouteBuilder.Places(g, engine, train.CameraTarget);
        parts.Built = new BuildCounts(ctx.Objects, ctx.Triangles, houses, ctx.Trees);

        var play = LevelPlayWiring.Wire(parts);
        LevelSoundBuilder.Build(root.transform, train, stations.InRouteOrder, play.GameMaster.bgAudioSource);
        GhostTrain.ForLevel(root.transform, data, engine, play.GameMaster.MissionComplete);
        var map = RouteMapBuilder.Build(ctx, play.Hud, engine, finalTarget);
        Cameras.MapCameraControls.Attach(map.Camera);
        LevelRouteBuilder.Route(root.AddComponent<LevelRoute>(), g);
        MeshBuilder.LetGoOfScratch();
        return parts;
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
