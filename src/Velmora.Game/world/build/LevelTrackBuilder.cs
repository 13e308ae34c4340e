/*
 * Turns the level's track geometry into what the train runs on and what is seen of it. ClaimGround
 * has to run before the terrain is constructed, because the terrain reads the flat features then.
 * Build makes the splines first, joins them through the junction switches, and then dresses the
 * lines; the junction step needs the main pieces on both sides of each cut. Static looks go into
 * the context's shared mesh builders, while the lamp and the blades are objects of their own under
 * their junction. When the context draws nothing, the static looks are skipped but the splines and
 * junctions are still made.
 */
using Velmora.Game.World;

namespace Velmora.Game.World;

/// <summary>
/// The track: the spline pieces the train runs on (the main line cut at each junction, a piece per
/// wrong line), the junction switches, and the track's looks: ballast, sleepers and rails, points
/// with a lamp that shows which way they lie, and buffer stops at the line ends.
/// </summary>
internal static class LevelTrackBuilder
{
    public const float Gauge = 1.435f;
    /// <summary>
    /// Heights here and below are measured from the line's own points. The sleeper's top is the
    /// ballast's 0.3 plus the sleeper's depth of 0.14.
    /// </summary>
    private const float BallastTop = 0.3f;
    private const float SleeperTop = 0.44f;
    private static readonly Color Ballast = new(0.5f, 0.47f, 0.43f);
    private static readonly Color BallastTopColour = new(0.44f, 0.41f, 0.38f);
    private static readonly Color Sleeper = new(0.33f, 0.27f, 0.22f);
    private static readonly Color RailSide = new(0.36f, 0.31f, 0.28f);
    private static readonly Color RailTop = new(0.78f, 0.78f, 0.8f);

    public sealed class Result
    {
        /// <summary>
        /// In running order: the piece at index k ends at junction k, and the piece after the last
        /// junction runs to the line's end.
        /// </summary>
        public readonly List<Spline> MainPieces = new();
        /// <summary>
        /// Keyed by the wrong line's name, matched exactly, case included.
        /// </summary>
        public readonly Dictionary<string, Spline> WrongPieces = new(StringComparer.Ordinal);
        public readonly List<GameObject> Junctions = new();
    }

    /// <summary>
    /// Relies on JunctionSamples running in ascending order and in step with Data.Junctions, since
    /// both are read with the same index.
    /// </summary>
    public static Result Build(LevelBuildContext ctx)
    {
        var g = ctx.Geometry;
        var result = new Result();
        var root = ctx.AddObject("Track", ctx.Root).transform;

        // Main line pieces, cut at the junction points.
        var cuts = new List<int> { 0 };
        cuts.AddRange(g.JunctionSamples);
        // The last sample closes the final piece, so n junctions give n + 2 cuts and n + 1 pieces.
        // With junctions at samples 40 and 90 of 151 the pieces are 0-40, 40-90 and 90-150.
        cuts.Add(g.Main.Points.Length - 1);
        for (int k = 0; k + 1 < cuts.Count; k++)
        {
            var piece = MakePiece(ctx, root, $"Main_{k}", g.Main.Points, cuts[k], cuts[k + 1]);
            if (k > 0)
            {
                // Linked both ways, so the main line can be followed forwards and backwards across
                // a cut.
                piece.previous = result.MainPieces[k - 1];
                result.MainPieces[k - 1].next = piece;
            }
            result.MainPieces.Add(piece);
        }

        for (int k = 0; k < g.Data.Junctions.Count; k++)
        {
            var j = g.Data.Junctions[k];
            var line = g.WrongLines[j.WrongLine.Name];
            var wrong = MakePiece(ctx, root, "Wrong_" + line.Name, line.Points, 0, line.Points.Length - 1);
            // Only the way back is linked here; the way onto the wrong line is the switch's second
            // branch, and the main piece's next stays the following main piece.
            wrong.previous = result.MainPieces[k];
            result.WrongPieces[line.Name] = wrong;

            var go = ctx.AddObject("Junction" + (k + 1), root);
            go.transform.position = g.Main.Points[g.JunctionSamples[k]];
            go.transform.rotation = g.Main.RotationAt(j.At);
            var points = go.AddComponent<JunctionSwitch>();
            // The order matters: branch 0 is the main line and branch 1 the wrong line. The
            // starting index below and the lamp's rightWayBranch both count on it.
            points.branches.Add(result.MainPieces[k + 1]);
            points.branches.Add(wrong);
            points.selectedIndex = j.SetWrong ? 1 : 0;
            result.MainPieces[k].junctionAtEnd = points;
            result.Junctions.Add(go);
            BuildPointsLamp(ctx, go, points, j, line);
        }

        foreach (var line in g.AllLines())
        {
            // A wrong line starts on top of the main line, so its track is raised by 0.02 to keep
            // the two sets of surfaces from lying in the same plane and flickering.
            float lift = line.IsMain ? 0f : 0.02f;
            LayTrack(ctx, line, lift);
            if (ctx.Data.Scenery.Theme == SceneryTheme.Suburb) OverheadLine(ctx, line);
            Buffer(ctx, line, line.Length - 2f, forward: true);
            // The start of a wrong line is its junction, so only the main line gets a stop at its
            // beginning.
            if (line.IsMain) Buffer(ctx, line, 2f, forward: false);
        }
        return result;
    }

    /// <summary>
    /// Both ends are included, so neighbouring pieces share the point at their cut and meet without
    /// a gap. Points and resolution must be set before Rebuild.
    /// </summary>
    internal static Spline MakePiece(LevelBuildContext ctx, Transform root, string name, Vector3[] points, int from, int to)
    {
        var go = ctx.AddObject(name, root);
        var spline = go.AddComponent<Spline>();
        spline.points.Capacity = to - from + 1;
        for (int k = from; k <= to; k++) spline.points.Add(points[k]);
        spline.resolution = LevelGeometry.SampleSpacing;
        spline.Rebuild();
        // Measure it now, so the train does not stall on the frame it first runs onto the piece.
        _ = spline.Length;
        return spline;
    }

    /// <summary>Marks the ground along a line as flat and taken, before the ground is made.</summary>
    public static void ClaimGround(LevelBuildContext ctx)
    {
        foreach (var line in ctx.Geometry.AllLines())
            for (int k = 0; k < line.Points.Length; k += 4)
            {
                // With a radius of 8, the terrain keeps its hills out to 8 + 36 = 44 units from a
                // marked point and lets them reach full height at 208. The taken disc is one unit
                // wider than the flat one.
                ctx.FlatFeatures.Add((line.Points[k], 8f));
                ctx.Taken.MarkDisc(line.Points[k], 9f);
            }
    }

    internal static void LayTrack(LevelBuildContext ctx, TrackLine line, float lift)
    {
        // Only static meshes come of it.
        if (ctx.DrawsNothing) return;
        Vector3 up = Vector3.up;
        // Ballast every 4 units, rails every 3, sleepers every 1.5.
        for (float d = 0f; d < line.Length; d += 4f)
        {
            // The last stretch is cut short at the line's end: a line of 10 gets 0-4, 4-8 and
            // 8-10.
            float e = MathF.Min(d + 4f, line.Length);
            Vector3 p0 = line.PositionAt(d), p1 = line.PositionAt(e);
            Vector3 r0 = line.SmoothRightAt(d), r1 = line.SmoothRightAt(e);
            var mb = ctx.Static(p0);
            // Noise runs from 0 to 1, so the shade stays between 0.94 and 1.06, drifting over
            // about 20 units of ground.
            float shade = 0.94f + 0.12f * LevelTerrain.Noise(p0.x * 0.05f, p0.z * 0.05f);
            Color side = MeshBuilder.Shade(Ballast, shade), top = MeshBuilder.Shade(BallastTopColour, shade);
            // A point x to the right of the line and y above it. The slopes' feet are at -0.06, so
            // even with the lift of 0.02 they end below the line's level and leave no slit above
            // flat ground.
            Vector3 F(Vector3 p, Vector3 r, float x, float y) => p + r * x + up * (y + lift);
            mb.Quad(F(p0, r0, -2.8f, -0.06f), F(p1, r1, -2.8f, -0.06f), F(p1, r1, -1.7f, BallastTop), F(p0, r0, -1.7f, BallastTop), side);
            mb.Quad(F(p0, r0, -1.7f, BallastTop), F(p1, r1, -1.7f, BallastTop), F(p1, r1, 1.7f, BallastTop), F(p0, r0, 1.7f, BallastTop), top);
            mb.Quad(F(p0, r0, 1.7f, BallastTop), F(p1, r1, 1.7f, BallastTop), F(p1, r1, 2.8f, -0.06f), F(p0, r0, 2.8f, -0.06f), side);
        }
        // Sleepers are 1.7 apart and start half a step in: 0.85, 2.55, 4.25.
        for (float d = 0.85f; d < line.Length; d += 1.7f)
        {
            Vector3 p = line.PositionAt(d), t = line.TangentAt(d), r = line.SmoothRightAt(d);
            var mb = ctx.Static(p);
            Vector3 c = p + up * (SleeperTop + lift);
            // Half the length and half the width, but the whole depth, because c is on the top
            // face: 0.44 - 0.14 sets the underside on the ballast at 0.3.
            Vector3 hx = r * 1.25f, hz = t * 0.13f, hy = up * 0.14f;
            // Top, and the two long faces; the ends are too small to see.
            mb.Quad(c - hx - hz, c - hx + hz, c + hx + hz, c + hx - hz, Sleeper);
            mb.Quad(c + hx + hz - hy, c + hx + hz, c - hx + hz, c - hx + hz - hy, MeshBuilder.Shade(Sleeper, 0.85f));
            mb.Quad(c - hx - hz - hy, c - hx - hz, c + hx - hz, c + hx - hz - hy, MeshBuilder.Shade(Sleeper, 0.85f));
        }
        float half = Gauge * 0.5f;
        for (float d = 0f; d < line.Length; d += 3f)
        {
            float e = MathF.Min(d + 3f, line.Length);
            Vector3 p0 = line.PositionAt(d), p1 = line.PositionAt(e);
            Vector3 r0 = line.SmoothRightAt(d), r1 = line.SmoothRightAt(e);
            var mb = ctx.Static(p0);
            for (int s = -1; s <= 1; s += 2)
            {
                // Rail centres are 0.7175 either side of the line. The head is 0.1 wide and the
                // foot 0.14, so the sides flare slightly.
                float x = s * half;
                Vector3 A(Vector3 p, Vector3 r, float dx, float y) => p + r * (x + dx) + up * (y + lift);
                float top = LevelGeometry.RailTop, foot = SleeperTop;
                mb.Quad(A(p0, r0, -0.05f, top), A(p1, r1, -0.05f, top), A(p1, r1, 0.05f, top), A(p0, r0, 0.05f, top), RailTop);
                mb.Quad(A(p0, r0, 0.05f, top), A(p1, r1, 0.05f, top), A(p1, r1, 0.07f, foot), A(p0, r0, 0.07f, foot), RailSide);
                mb.Quad(A(p0, r0, -0.07f, foot), A(p1, r1, -0.07f, foot), A(p1, r1, -0.05f, top), A(p0, r0, -0.05f, top), RailSide);
            }
        }
    }

    /// <summary>Masts with the contact wire over a suburban line, kept clear of platforms, level
    /// crossings and the ground a wrong line parts over.</summary>
    private static void OverheadLine(LevelBuildContext ctx, TrackLine line)
    {
        if (ctx.DrawsNothing) return;
        const float spacing = 55f, wireHeight = 5.9f;
        var d = ctx.Data;
        // Main line masts stand on the right; a wrong line's stand on the side it parts towards,
        // away from the main line.
        float side = line.IsMain ? 1f : (line.Junction.WrongLine.Side == Side.Right ? 1f : -1f);
        float first = line.IsMain ? 20f : line.Junction.WrongLine.Diverge + 10f;
        Vector3 lastWire = default;
        bool haveLast = false;
        var pole = new Color(0.45f, 0.46f, 0.48f);
        var wire = new Color(0.15f, 0.15f, 0.16f);
        for (float at = first; at < line.Length - 10f; at += spacing)
        {
            bool clear = true;
            if (line.IsMain)
            {
                foreach (var st in d.Stations) if (at > st.Start - 4f && at < st.End + 4f) clear = false;
                foreach (var c in d.Crossings) if (MathF.Abs(at - c.At) < 12f) clear = false;
                // Only a wrong line parting to the right crosses the ground where the main line's
                // masts stand.
                foreach (var j in d.Junctions)
                    if (j.WrongLine.Side == Side.Right && at > j.At - 12f && at < j.At + j.WrongLine.Diverge + 12f) clear = false;
            }
            Vector3 p = line.PositionAt(at), r = line.SmoothRightAt(at);
            Vector3 over = p + Vector3.up * (LevelGeometry.RailTop + wireHeight);
            if (!clear)
            {
                // Forgetting the last mast breaks the wire, so the next mast that is clear does
                // not string a span back over the gap.
                haveLast = false;
                continue;
            }
            var mb = ctx.Static(p);
            Vector3 foot = p + r * (side * 3.4f);
            mb.Prism(foot, 0.14f, 0.11f, LevelGeometry.RailTop + wireHeight + 1.45f, 4, pole);
            // The vertical term cancels the midpoint's own height and puts the arm at RailTop +
            // 6.4, which is 0.5 above the contact wire for track at height 0.
            Vector3 armMid = (foot + over) * 0.5f + Vector3.up * (LevelGeometry.RailTop + wireHeight + 0.5f - (foot.y + over.y) * 0.5f);
            mb.Box(armMid, Quaternion.LookRotation(line.TangentAt(at), Vector3.up), new Vector3(3.6f, 0.1f, 0.1f), pole);
            // The upper arm carries the messenger wire.
            mb.Box(armMid + Vector3.up * 0.75f, Quaternion.LookRotation(line.TangentAt(at), Vector3.up), new Vector3(3.6f, 0.08f, 0.08f), pole);
            if (haveLast)
            {
                Vector3 dir = over - lastWire;
                var rot = Quaternion.LookRotation(dir, Vector3.up);
                mb.Box((over + lastWire) * 0.5f, rot, new Vector3(0.05f, 0.05f, dir.magnitude), wire);
                // The catenary: a messenger wire sagging between the masts, the contact wire hung
                // from it by droppers.
                Vector3 sag = Vector3.up * 0.85f, top = Vector3.up * 1.2f;
                // The messenger wire is two straight halves, 1.2 above the contact wire at the
                // masts and 1.2 - 0.85 = 0.35 at mid-span.
                Vector3 a = lastWire + top, m = (over + lastWire) * 0.5f + top - sag, b = over + top;
                foreach (var (from, to) in new[] { (a, m), (m, b) })
                {
                    Vector3 span = to - from;
                    mb.Box((from + to) * 0.5f, Quaternion.LookRotation(span, Vector3.up), new Vector3(0.04f, 0.04f, span.magnitude), wire);
                }
                for (int k = 1; k < 5; k++)
                {
                    // Four droppers at 0.2, 0.4, 0.6 and 0.8 of the span, with lengths 0.86, 0.52,
                    // 0.52 and 0.86. None falls on the middle, where the halves meet.
                    float t = k / 5f;
                    Vector3 low = Vector3.Lerp(lastWire, over, t);
                    Vector3 high = t < 0.5f ? Vector3.Lerp(a, m, t * 2f) : Vector3.Lerp(m, b, t * 2f - 1f);
                    mb.Box((low + high) * 0.5f, new Vector3(0.03f, (high - low).y, 0.03f), wire);
                }
            }
            lastWire = over;
            haveLast = true;
        }
    }

    /// <summary>A buffer stop across the line at a distance, its face towards the train.</summary>
    internal static void Buffer(LevelBuildContext ctx, TrackLine line, float at, bool forward)
    {
        if (ctx.DrawsNothing) return;
        // Positive z points away from the arriving train. The legs reach 2 units past the face, so
        // a stop placed 2 from a straight end finishes right at that end.
        Vector3 p = line.PositionAt(at), t = line.TangentAt(at) * (forward ? 1f : -1f);
        var rot = Quaternion.LookRotation(t, Vector3.up);
        var mb = ctx.Static(p);
        var red = new Color(0.78f, 0.12f, 0.1f);
        var white = new Color(0.92f, 0.92f, 0.9f);
        var dark = new Color(0.25f, 0.25f, 0.27f);
        mb.Box(p + rot * new Vector3(0f, 1.3f, 0.6f), rot, new Vector3(3.2f, 0.5f, 0.5f), red);
        mb.Box(p + rot * new Vector3(0f, 1.3f, 0.34f), rot, new Vector3(1.2f, 0.46f, 0.04f), white);
        for (int s = -1; s <= 1; s += 2)
        {
            mb.Box(p + rot * new Vector3(s * 1.1f, 0.8f, 1.2f), rot, new Vector3(0.3f, 1.3f, 1.6f), dark);
            mb.Box(p + rot * new Vector3(s * 1.1f, 1.3f, 0.2f), rot, new Vector3(0.34f, 0.34f, 0.5f), dark);
        }
    }

    /// <summary>A lamp on a post beside the points: green while they lead the right way, red while
    /// they lead onto the wrong line; and the switch blades laid for the route they are set to.</summary>
    private static void BuildPointsLamp(LevelBuildContext ctx, GameObject junction, JunctionSwitch points, LevelJunction j, TrackLine wrongLine)
    {
        var g = ctx.Geometry;
        float side = j.RightWaySide == Side.Right ? 1f : -1f;
        Vector3 at = g.Main.PositionAt(j.At - 6f);
        Vector3 right = g.Main.SmoothRightAt(j.At - 6f);
        var post = ctx.Static(at);
        Vector3 foot = at + right * (side * 3.6f);
        post.Box(foot + Vector3.up * 1.6f, new Vector3(0.14f, 3.2f, 0.14f), new Color(0.2f, 0.2f, 0.22f));
        post.Box(foot + Vector3.up * 3.3f, Quaternion.LookRotation(-g.Main.TangentAt(j.At), Vector3.up), new Vector3(0.7f, 0.7f, 0.3f), new Color(0.08f, 0.08f, 0.09f));

        var lampMb = new MeshBuilder();
        lampMb.Box(Vector3.zero, new Vector3(0.42f, 0.42f, 0.42f), Color.white, bottom: true);
        // The lamp has its own mesh and material so its colour can change without touching other
        // scenery; the vertices are white so that the material's colour shows.
        var lamp = ctx.AddMeshObject("PointsLamp", junction.transform, lampMb.ToMesh("PointsLamp"), new Material(Color.red, "PointsLamp") { lit = false });
        // A world position, set after parenting because the junction is itself moved and turned.
        // The offset brings the lamp out of its housing towards the approaching train.
        lamp.transform.position = foot + Vector3.up * 3.3f - g.Main.TangentAt(j.At) * 0.2f;

        var bladesRight = BladePair(ctx, junction.transform, "BladesRightWay", g.Main, j.At, j.At + 14f);
        // A wrong line measures distance from its own start at the junction, hence 0 here where
        // the main line's blades start at j.At.
        var bladesWrong = BladePair(ctx, junction.transform, "BladesWrongWay", wrongLine, 0f, 14f);

        var indicator = junction.AddComponent<JunctionLamp>();
        indicator.points = points;
        indicator.rightWayBranch = 0;
        indicator.lamp = lamp.GetComponent<MeshRenderer>();
        indicator.rightWayBlades = bladesRight;
        indicator.wrongWayBlades = bladesWrong;
    }

    /// <summary>Two short rails that lie against the running rails for one route.</summary>
    private static GameObject BladePair(LevelBuildContext ctx, Transform parent, string name, TrackLine line, float from, float to)
    {
        var mb = new MeshBuilder();
        // Blade centres sit at 0.6175. With a half width of 0.045 the outer edge is at 0.6625,
        // just inside the rail head's inner edge at 0.6675.
        float half = Gauge * 0.5f - 0.1f;
        for (float d = from; d < to; d += 2f)
        {
            float e = MathF.Min(d + 2f, to);
            for (int s = -1; s <= 1; s += 2)
            {
                Vector3 a = line.PositionAt(d) + line.SmoothRightAt(d) * (s * half), b = line.PositionAt(e) + line.SmoothRightAt(e) * (s * half);
                Vector3 rt = Vector3.up * (LevelGeometry.RailTop + 0.01f), rf = Vector3.up * 0.46f;
                // Half the blade's width, level and square to the stretch; a stretch of no length
                // has no direction and gets no width.
                Vector3 r = (b - a).sqrMagnitude > 0f ? new Vector3((b - a).z, 0f, -(b - a).x).normalized * 0.045f : Vector3.zero;
                mb.Quad(a - r + rt, b - r + rt, b + r + rt, a + r + rt, new Color(0.9f, 0.9f, 0.92f));
                mb.Quad(a + r + rt, b + r + rt, b + r + rf, a + r + rf, new Color(0.4f, 0.36f, 0.33f));
                mb.Quad(a - r + rf, b - r + rf, b - r + rt, a - r + rt, new Color(0.4f, 0.36f, 0.33f));
            }
        }
        var go = ctx.AddMeshObject(name, parent, mb.ToMesh(name), ctx.VertexColoured);
        // The vertices are already in world space, so the junction's position and rotation must be
        // undone or they would be applied a second time.
        go.transform.position = Vector3.zero;
        go.transform.rotation = Quaternion.identity;
        return go;
    }
}
