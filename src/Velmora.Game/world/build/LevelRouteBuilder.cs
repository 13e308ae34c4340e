/*
 * Turns the level data into camera poses along the main line and into the distances and limits the
 * autopilot drives by. Places builds each pose through PoseAt, with StopPose first finding the
 * middle of a stop zone. Route fills the LevelRoute it is handed, leaving the stop extents to
 * StopZones. Both take the first main-line zone of each stop tag, intermediate before final, so
 * StopCentres and the arrays from StopZones match index by index; change the order or the filter
 * in one and the other must follow.
 */
using Velmora.Game.Cameras;
using Velmora.Game.Play;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>What a level file says about the route beyond its objects: the places the cameras
/// frame, and the route as the autopilot drives it.</summary>
internal static class LevelRouteBuilder
{
    public static RigPlaces Places(LevelGeometry g, Transform engine, GameObject cameraTarget)
    {
        var data = g.Data;
        return new RigPlaces
        {
            Engine = engine,
            CameraTargetMain = cameraTarget,
            First = PoseAt(g, data.TrainStart, data.StationOf(StationRole.First)),
            Intermediate = StopPose(g, SceneTags.StopPointMulti, StationRole.Intermediate),
            Final = StopPose(g, SceneTags.StopPoint, StationRole.Final) ?? PoseAt(g, g.Main.Length - 20f, data.StationOf(StationRole.Final)),
        };
    }

    /// <summary>
    /// Without a station the side counts as right; a left-hand station flips the sideways vector,
    /// so it points to the station's side of the track.
    /// </summary>
    static TrackPose PoseAt(LevelGeometry g, float along, LevelStation station)
    {
        var main = g.Main;
        float side = station != null && station.Side == Side.Left ? -1f : 1f;
        var p = main.PositionAt(along) + Vector3.up * LevelGeometry.RailTop;
        return new TrackPose(p, main.TangentAt(along), main.SmoothRightAt(along) * side);
    }

    /// <summary>
    /// The first matching main-line zone wins and its midpoint is used. Null means no such zone:
    /// Places then falls back to 20 before the line's end for the final stop, but leaves the
    /// intermediate one null.
    /// </summary>
    static TrackPose? StopPose(LevelGeometry g, string tag, StationRole role)
    {
        foreach (var z in g.Data.Zones)
            if (z.Tag == tag && z.OnMain) return PoseAt(g, (z.From + z.To) * 0.5f, g.Data.StationOf(role));
        return null;
    }

    /// <summary>The route as the autopilot drives it, from the level file.</summary>
    public static void Route(LevelRoute route, LevelGeometry g)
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
        StopZones(route, data);
        var from = new List<float>();
        var to = new List<float>();
        var kmh = new List<int>();
        foreach (var z in data.Zones)
        {
            // A limit of zero or less is dropped here, before any list grows, which keeps the
            // three limit arrays equal in length.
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

    /// <summary>The stop zones' extents, the failing zone past each and its station, for the driving aids.</summary>
    static void StopZones(LevelRoute route, LevelData data)
    {
        var from = new List<float>();
        var to = new List<float>();
        var fail = new List<float>();
        var names = new List<string>();
        foreach (var (tag, role) in new[] { (SceneTags.StopPointMulti, StationRole.Intermediate), (SceneTags.StopPoint, StationRole.Final) })
            foreach (var z in data.Zones)
            {
                if (z.Tag != tag || !z.OnMain) continue;
                from.Add(z.From);
                to.Add(z.To);
                // Stays infinite when no failing zone starts at or after the stop's end. For a
                // stop ending at 500 and failing zones from 480, 520 and 700, the result is 520.
                float failFrom = float.PositiveInfinity;
                foreach (var f in data.Zones)
                    if (f.Tag == SceneTags.MissionFailed && f.OnMain && f.From >= z.To) failFrom = MathF.Min(failFrom, f.From);
                fail.Add(failFrom);
                names.Add(data.StationOf(role)?.Name ?? "");
                break;
            }
        route.StopFrom = from.ToArray();
        route.StopTo = to.ToArray();
        route.StopFailFrom = fail.ToArray();
        route.StopStation = names.ToArray();
    }
}
