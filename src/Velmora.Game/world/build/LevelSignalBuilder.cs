namespace Velmora.Game.World;

/// <summary>
/// The signals of a level: one ahead of each junction, showing how its points lie, and a starter
/// past the end of each platform that follows the train. A signal keeps off platforms, level
/// crossings and the line's ends; the posts of all of them share one mesh.
/// </summary>
internal static class LevelSignalBuilder
{
    private const float Offset = 2.9f;
    private static readonly Color Post = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Head = new(0.06f, 0.06f, 0.07f);

    public static List<LineSignal> Build(LevelBuildContext ctx, LevelTrackBuilder.Result track, Transform engine)
    {
        var g = ctx.Geometry;
        var d = ctx.Data;
        var signals = new List<LineSignal>();
        var root = ctx.AddObject("Signals", ctx.Root).transform;
        var posts = new MeshBuilder();
        for (int k = 0; k < d.Junctions.Count; k++)
        {
            var j = d.Junctions[k];
            float at = j.At - 45f;
            // Away from a line that runs beside the main one; else away from the wrong line.
            float side = j.WrongLine.Side == Side.Right ? -1f : 1f;
            foreach (var line in d.SideLines) side = line.Side == Side.Right ? -1f : 1f;
            if (!Clear(d, g.Main.Length, at)) continue;
            var s = Signal(ctx, root, posts, g.Main, at, side, "JunctionSignal" + (k + 1), route: true);
            s.points = track.Junctions[k].GetComponent<JunctionSwitch>();
            s.rightWayBranch = 0;
            signals.Add(s);
        }
        foreach (var st in d.Stations)
        {
            float at = st.End + 8f;
            if (!Clear(d, g.Main.Length, at)) continue;
            var s = Signal(ctx, root, posts, g.Main, at, LevelStationBuilder.SideSign(st), "StationSignal_" + st.Name, route: false);
            s.train = engine;
            signals.Add(s);
        }
        if (!posts.IsEmpty)
            foreach (var mesh in posts.ToMeshes("SignalPosts")) ctx.AddMeshObject(mesh.name, root, mesh, ctx.VertexColoured);
        return signals;
    }

    /// <summary>Whether a signal at this distance keeps off platforms, crossings and the line ends.</summary>
    internal static bool Clear(LevelData d, float length, float at)
    {
        if (at < 15f || at > length - 15f) return false;
        foreach (var st in d.Stations) if (at > st.Start - 4f && at < st.End + 4f) return false;
        foreach (var c in d.Crossings) if (MathF.Abs(at - c.At) < 14f) return false;
        foreach (var j in d.Junctions) if (at > j.At - 4f && at < j.At + j.WrongLine.Diverge) return false;
        return true;
    }

    private static LineSignal Signal(LevelBuildContext ctx, Transform root, MeshBuilder posts, TrackLine line, float at, float side, string name, bool route)
    {
        Vector3 along = line.TangentAt(at);
        Vector3 foot = line.PositionAt(at) + line.SmoothRightAt(at) * (side * Offset);
        var facing = Quaternion.LookRotation(-along, Vector3.up);
        posts.Prism(foot, 0.1f, 0.08f, 4.2f, 6, Post);
        posts.Box(foot + Vector3.up * 4.5f, facing, new Vector3(0.55f, 0.9f, 0.3f), Head);
        // The hood over the lamp, and a white plate behind it so it reads against the sky.
        posts.Box(foot + Vector3.up * 4.78f - along * 0.22f, facing, new Vector3(0.4f, 0.06f, 0.2f), Head);
        posts.Box(foot + Vector3.up * 4.5f + along * 0.17f, facing, new Vector3(0.75f, 1.1f, 0.04f), new Color(0.9f, 0.9f, 0.88f));

        var go = ctx.AddObject(name, root);
        go.transform.position = foot;
        go.transform.rotation = Quaternion.LookRotation(along, Vector3.up);
        var lampMesh = new MeshBuilder();
        lampMesh.Box(Vector3.zero, new Vector3(0.3f, 0.3f, 0.06f), Color.white, bottom: true);
        var lamp = ctx.AddMeshObject("Lamp", go.transform, lampMesh.ToMesh(name + "Lamp"), new Material(Color.white, name) { lit = false });
        lamp.transform.position = foot + Vector3.up * 4.55f - along * 0.17f;
        var signal = go.AddComponent<LineSignal>();
        signal.lamp = lamp.GetComponent<MeshRenderer>();
        if (route)
        {
            // Three white route lamps leaning towards the wrong line's side, over the head.
            var feather = new MeshBuilder();
            float lean = -side;
            for (int k = 1; k <= 3; k++)
                feather.Box(new Vector3(lean * k * 0.2f, 0.45f + k * 0.17f, 0f), new Vector3(0.13f, 0.13f, 0.05f), Color.white, bottom: true);
            var lamps = ctx.AddMeshObject("RouteLamps", go.transform, feather.ToMesh(name + "Route"), new Material(new Color(1f, 0.97f, 0.88f), name + "Route") { lit = false });
            lamps.transform.localPosition = lamp.transform.localPosition;
            signal.routeLamps = lamps;
        }
        return signal;
    }
}
