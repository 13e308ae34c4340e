using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The tagged trigger zones along the lines and their signs. A stop zone is its station's stop
/// marker: the trigger sits on the marker object, which shows a green strip on the track and
/// hides it when the train reaches it. The failing zone past the intermediate station is named
/// "MissionFailedColliderMulti", so the stop there can take it away.
/// </summary>
internal static class LevelZoneBuilder
{
    public const string FinalMarker = "StationDistinationPoint";
    public const string IntermediateMarker = "StationDistinationPointMulti";
    public const string IntermediateFailZone = "MissionFailedColliderMulti";

    public sealed class Result
    {
        public GameObject StopMarker;
        public GameObject StopMarkerMulti;
        public GameObject MissionFailedColliderMulti;
        public readonly List<GameObject> Zones = new();
        public readonly List<GameObject> SpeedLimitSigns = new();
        /// <summary>Zones whose own tag shows a driving message; a speed-limit zone names its limit in km/h.</summary>
        public readonly List<(GameObject Zone, int Limit)> MessageZones = new();
    }

    public static Result Build(LevelBuildContext ctx)
    {
        var g = ctx.Geometry;
        var result = new Result();
        var root = ctx.AddObject("Zones", ctx.Root).transform;
        var intermediateFail = LevelLayoutRules.IntermediateFailingZone(g);
        var markerMaterial = new Material(new Color(0.15f, 1f, 0.35f, 0.45f), "StopMarker") { transparent = true, lit = false };
        foreach (var z in g.Data.Zones)
        {
            string name = z.Tag switch
            {
                SceneTags.StopPoint => FinalMarker,
                SceneTags.StopPointMulti => IntermediateMarker,
                _ when z == intermediateFail => IntermediateFailZone,
                _ => $"{z.Tag}_{z.Index}",
            };
            g.ZonePose(z, out var position, out var rotation, out var size);
            var go = ctx.AddObject(name, root);
            go.tag = z.Tag;
            go.transform.position = position;
            go.transform.rotation = rotation;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = size;
            result.Zones.Add(go);
            if (z.Tag is SceneTags.ReduceSpeed or SceneTags.TrackBusy or SceneTags.SpeedLimit)
                result.MessageZones.Add((go, z.Tag == SceneTags.SpeedLimit ? z.Limit : 0));

            switch (z.Tag)
            {
                case SceneTags.StopPoint:
                case SceneTags.StopPointMulti:
                    MakeMarker(go, size, markerMaterial, position.y);
                    ctx.Triangles += 12;
                    StopBoard(ctx, z);
                    if (z.Tag == SceneTags.StopPoint) result.StopMarker = go;
                    else result.StopMarkerMulti = go;
                    break;
                case SceneTags.SpeedLimit:
                    result.SpeedLimitSigns.Add(SpeedLimitSign(ctx, z));
                    break;
                case SceneTags.TrackChangeLeft:
                case SceneTags.TrackChangeRight:
                    JunctionSign(ctx, z);
                    break;
            }
            if (z == intermediateFail) result.MissionFailedColliderMulti = go;
        }
        return result;
    }

    /// <summary>The green strip over the rails the length of the stop zone.</summary>
    private static void MakeMarker(GameObject go, Vector3 zoneSize, Material material, float zoneCentreHeight)
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0f, LevelGeometry.RailTop + 0.05f - zoneCentreHeight, 0f), new Vector3(2.6f, 0.08f, zoneSize.z), Color.white, bottom: true);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mb.ToMesh("StopMarker");
        r.sharedMaterial = material;
        go.AddComponent<TrainStopPoint>();
    }

    private static LevelStation StationOf(LevelBuildContext ctx, LevelZone z)
    {
        foreach (var s in ctx.Data.Stations)
            if (z.From >= s.Start - 1f && z.To <= s.End + 1f) return s;
        return null;
    }

    /// <summary>A "STOP" board at the platform edge where the stop zone ends, facing the train.</summary>
    private static void StopBoard(LevelBuildContext ctx, LevelZone z)
    {
        var s = StationOf(ctx, z);
        var main = ctx.Geometry.Main;
        float sign = s != null ? LevelStationBuilder.SideSign(s) : 1f;
        float y = s != null ? LevelStationBuilder.PlatformHeight : 0f;
        Vector3 foot = main.PositionAt(z.To) + main.SmoothRightAt(z.To) * (sign * (LevelStationBuilder.PlatformEdge + 0.7f)) + Vector3.up * y;
        Vector3 towards = -main.TangentAt(z.To);
        var mb = ctx.Static(foot);
        mb.Box(foot + Vector3.up * 1.1f, new Vector3(0.1f, 2.2f, 0.1f), new Color(0.25f, 0.25f, 0.27f));
        Vector3 board = foot + Vector3.up * 2.5f;
        mb.Box(board, Quaternion.LookRotation(towards, Vector3.up), new Vector3(1.5f, 0.8f, 0.08f), new Color(0.8f, 0.1f, 0.08f));
        LevelStationBuilder.Label(ctx, ctx.Root, "StopBoard", Progress.TextCatalogue.Get("world.stop.board"), board + towards * 0.06f, towards, 0.05f);
    }

    /// <summary>A round speed-limit sign where the limit begins, showing the limit in km/h.</summary>
    private static GameObject SpeedLimitSign(LevelBuildContext ctx, LevelZone z)
    {
        var line = ctx.Geometry.LineOf(z);
        float at = Math.Max(0f, z.From - 4f);
        Vector3 foot = line.PositionAt(at) + line.SmoothRightAt(at) * 4.2f;
        Vector3 towards = -line.TangentAt(at);
        var mb = ctx.Static(foot);
        mb.Prism(foot, 0.08f, 0.08f, 3.4f, 5, new Color(0.6f, 0.6f, 0.62f));
        Vector3 plate = foot + Vector3.up * 3.9f;
        mb.Disc(plate, towards, 0.85f, 16, new Color(0.85f, 0.08f, 0.06f));
        mb.Disc(plate + towards * 0.02f, towards, 0.66f, 16, Color.white);
        mb.Disc(plate - towards * 0.02f, -towards, 0.85f, 16, new Color(0.55f, 0.55f, 0.57f));
        var label = LevelStationBuilder.Label(ctx, ctx.Root, "SpeedLimitSign_" + z.Index, z.Limit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            plate + towards * 0.05f, towards, 0.085f);
        label.color = Color.black;
        return label.gameObject;
    }

    /// <summary>A yellow board at a junction approach with an arrow to the side of the right way.</summary>
    private static void JunctionSign(LevelBuildContext ctx, LevelZone z)
    {
        var main = ctx.Geometry.Main;
        float at = Math.Max(0f, z.From - 4f);
        bool left = z.Tag == SceneTags.TrackChangeLeft;
        Vector3 foot = main.PositionAt(at) + main.SmoothRightAt(at) * (left ? -4.2f : 4.2f);
        Vector3 towards = -main.TangentAt(at);
        var rot = Quaternion.LookRotation(towards, Vector3.up);
        var mb = ctx.Static(foot);
        mb.Prism(foot, 0.08f, 0.08f, 3.2f, 5, new Color(0.6f, 0.6f, 0.62f));
        Vector3 board = foot + Vector3.up * 3.8f;
        mb.Box(board, rot * Quaternion.Euler(0f, 0f, 45f), new Vector3(1.2f, 1.2f, 0.06f), new Color(0.98f, 0.78f, 0.1f));
        // The arrow, drawn on the face the driver sees: its point towards the right way.
        Vector3 face = board + towards * 0.05f;
        Vector3 side = Vector3.Cross(Vector3.up, towards).normalized * (left ? 1f : -1f);
        mb.QuadFacing(face - side * 0.45f - Vector3.up * 0.08f, face + side * 0.05f - Vector3.up * 0.08f, face + side * 0.05f + Vector3.up * 0.08f,
            face - side * 0.45f + Vector3.up * 0.08f, towards, new Color(0.1f, 0.1f, 0.1f));
        Vector3 tip = face + side * 0.45f;
        Vector3 a = face + side * 0.02f + Vector3.up * 0.3f, b = face + side * 0.02f - Vector3.up * 0.3f;
        if (Vector3.Dot(Vector3.Cross(b - a, tip - a), towards) < 0f) mb.Tri(b, a, tip, new Color(0.1f, 0.1f, 0.1f));
        else mb.Tri(a, b, tip, new Color(0.1f, 0.1f, 0.1f));
    }
}
