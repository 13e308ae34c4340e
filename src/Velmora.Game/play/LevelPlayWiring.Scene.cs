using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Play;

public static partial class LevelPlayWiring
{
    /// <summary>
    /// The level builder's call at the end of a level build: the scene's train, stops and junctions
    /// become the parts of the level's play, and the stand-ins the scene ran with before (chase
    /// camera, light, keys) give way to the rig, its lights and the keys of the head-up display.
    /// </summary>
    public static LevelPlay Wire(LevelSceneRefs refs, LevelGeometry g)
    {
        var data = g.Data;
        if (refs.MainCamera != null) EngineObject.Destroy(refs.MainCamera.gameObject);
        if (refs.DirectionalLight != null) EngineObject.Destroy(refs.DirectionalLight);
        // The stand-in keys stay for what still calls them, but no longer listen to the keyboard.
        if (refs.DriveKeys != null) refs.DriveKeys.enabled = false;

        var main = g.Main;
        var parts = new LevelPlayParts
        {
            Level = data.Level,
            Train = refs.PassangerTrain,
            Drive = refs.TrainMoveScript,
            Rules = refs.TrainCollisionScriptScript,
            EngineController = refs.TrainEngineController,
            Engine = refs.TrainObj,
            TargetObj = refs.TargetObj,
            TargetObjMulti = refs.TargetObjMulti,
            StopMarker = refs.StationDistinationPoint,
            StopMarkerMulti = refs.StationDistinationPointMulti,
            FailZoneMulti = refs.MissionFailedColliderMulti,
            Stations = refs.PassangerTrain_Stations,
            Junctions = refs.TrackChangeObject,
            DoorAnimators = new[] { refs.TrainEngineAnim, refs.TrainBuggy1Anim, refs.TrainBuggy2Anim, refs.TrainBuggy3Anim, refs.TrainBuggy4Anim },
            Places = new RigPlaces
            {
                Engine = refs.TrainObj,
                CameraTargetMain = refs.CameraTarget,
                First = PoseAt(g, data.TrainStart, data.StationOf(StationRole.First)),
                Intermediate = StopPose(g, SceneTags.StopPointMulti, StationRole.Intermediate),
                Final = StopPose(g, SceneTags.StopPoint, StationRole.Final) ?? PoseAt(g, main.Length - 20f, data.StationOf(StationRole.Final)),
            },
        };

        // The zone objects are made in the file's order, one per zone.
        var zoneRoot = refs.transform.Find("Zones");
        for (int k = 0; zoneRoot != null && k < data.Zones.Count && k < zoneRoot.childCount; k++)
        {
            var z = data.Zones[k];
            if (z.Tag is SceneTags.ReduceSpeed or SceneTags.TrackBusy or SceneTags.SpeedLimit)
                parts.MessageZones.Add((zoneRoot.GetChild(k).gameObject, z.Tag == SceneTags.SpeedLimit ? z.Limit : 0));
        }

        var play = Wire(parts);
        refs.RaceBtnPanel = play.Hud.Frame;
        if (refs.DriveKeys != null) refs.DriveKeys.lever = play.Hud.Lever;
        Route(refs.gameObject.AddComponent<LevelRoute>(), g);
        return play;
    }

    static TrackPose PoseAt(LevelGeometry g, float along, LevelStation station)
    {
        var main = g.Main;
        float side = station != null && station.Side == Side.Left ? -1f : 1f;
        var p = main.PositionAt(along) + Vector3.up * LevelGeometry.RailTop;
        return new TrackPose(p, main.TangentAt(along), main.SmoothRightAt(along) * side);
    }

    static TrackPose? StopPose(LevelGeometry g, string tag, StationRole role)
    {
        foreach (var z in g.Data.Zones)
            if (z.Tag == tag && z.OnMain) return PoseAt(g, (z.From + z.To) * 0.5f, g.Data.StationOf(role));
        return null;
    }

    /// <summary>The route as the autopilot drives it, from the level file.</summary>
    static void Route(LevelRoute route, LevelGeometry g)
    {
        var data = g.Data;
        route.Level = data.Level;
        route.TrainStart = data.TrainStart;
        route.TrainTail = LevelGeometry.TailBehindEngine;
        var stops = new List<float>();
        foreach (var tag in new[] { SceneTags.StopPointMulti, SceneTags.StopPoint })
            foreach (var z in data.Zones)
                if (z.Tag == tag && z.OnMain) { stops.Add((z.From + z.To) * 0.5f); break; }
        route.StopCentres = stops.ToArray();
        var from = new List<float>();
        var to = new List<float>();
        var kmh = new List<int>();
        foreach (var z in data.Zones)
        {
            if (z.Tag != SceneTags.SpeedLimit || !z.OnMain || z.Limit <= 0) continue;
            from.Add(z.From);
            to.Add(z.To);
            kmh.Add(z.Limit);
        }
        route.LimitFrom = from.ToArray();
        route.LimitTo = to.ToArray();
        route.LimitKmh = kmh.ToArray();
        // Each junction's first branch carries on along the main line: the right way.
        route.RightWayBranch = new int[data.Junctions.Count];
    }
}
