/*
 * Turns the stations of the level data into geometry placed by distance along the main line and
 * offset to the platform's side. BuildAll sorts the stations, and Build draws each one slice by
 * slice, then hands over to BuildHouse and LineSide for what stands behind the platform and across
 * the track. Solid shapes go into the mesh builders that ctx.Static gives for a position, not
 * under the station's object, which serves as an anchor and as parent of the platform's name
 * boards. ClaimGround uses the same side and edge figures to reserve the ground, so its reach has
 * to grow if the layout does.
 */
using Velmora.Game.Progress;

namespace Velmora.Game.World;

/// <summary>
/// A station: the platform beside the track with its yellow edge, a canopy on posts with benches
/// under it, lamps and a fence along the back, a station building with its name, hanging name
/// boards readable from the train, and a car park. Objects are named "Station_{name}".
/// </summary>
internal static class LevelStationBuilder
{
    /// <summary>
    /// Sideways distance from the main line's centre to the platform's near edge. With the width of
    /// 6 the platform spans 1.9 to 7.9, and the canopy, boards, house and claimed ground are all
    /// placed from these figures.
    /// </summary>
    public const float PlatformEdge = 1.9f;
    public const float PlatformWidth = 6f;
    public const float PlatformHeight = 1.05f;
    private static readonly Color Concrete = new(0.72f, 0.71f, 0.68f);
    private static readonly Color ConcreteFace = new(0.5f, 0.49f, 0.47f);
    private static readonly Color EdgeYellow = new(0.95f, 0.8f, 0.15f);
    private static readonly Color BoardBlue = new(0.08f, 0.16f, 0.4f);
    private static readonly Color Tactile = new(0.86f, 0.8f, 0.58f);
    private static readonly Color TactileRib = new(0.76f, 0.7f, 0.5f);
    private static readonly Color LampHead = new(0.95f, 0.93f, 0.8f);
    internal static readonly Color LitWindow = new(1f, 0.84f, 0.5f);
    private static readonly Color[] RoofColours = { new(0.2f, 0.42f, 0.32f), new(0.55f, 0.16f, 0.14f), new(0.25f, 0.3f, 0.45f) };
    private static readonly Color CanopyRoof = new(0.62f, 0.64f, 0.66f);
    private static readonly Color[] WallColours = { new(0.66f, 0.36f, 0.26f), new(0.86f, 0.8f, 0.66f), new(0.74f, 0.62f, 0.48f) };

    /// <summary>
    /// Multiplies the line's right-hand vector, so that a positive offset leads from the track onto
    /// the platform on either side. The signal builder uses it to put a starter on the platform's
    /// side.
    /// </summary>
    public static float SideSign(LevelStation s) => s.Side == Side.Right ? 1f : -1f;

    /// <summary>Flattens and claims the ground the station stands on.</summary>
    public static void ClaimGround(LevelBuildContext ctx, LevelStation s)
    {
        var main = ctx.Geometry.Main;
        float sign = SideSign(s);
        // Rows lie 6 apart both ways while each disc has radius 5, more than the 4.24 from a grid
        // square's corner to its middle, so on straight track no gap is left between discs.
        // Sideways they stand at 1.9, 7.9 and so on to 31.9, which takes in the car park's far
        // edge at 32.9.
        for (float d = s.Start - 10f; d <= s.End + 10f; d += 6f)
        {
            Vector3 p = main.PositionAt(d), r = main.SmoothRightAt(d);
            for (float x = PlatformEdge; x <= 34f; x += 6f)
            {
                ctx.Taken.MarkDisc(p + r * (sign * x), 5f);
                ctx.FlatFeatures.Add((p + r * (sign * x), 6f));
            }
        }
    }

    /// <summary>The level's stations under "Stations", in route order.</summary>
    public sealed class Result
    {
        public GameObject Root;
        /// <summary>
        /// Runs parallel to InRouteOrder: the same index means the same station, and Of depends on
        /// it. A station that is not in this list gives index -1 there, and the lookup throws.
        /// </summary>
        public readonly List<LevelStation> Order = new();
        public readonly List<GameObject> InRouteOrder = new();

        /// <summary>The station object built for a station of the file.</summary>
        public Transform Of(LevelStation s) => InRouteOrder[Order.IndexOf(s)].transform;
    }

    public static Result BuildAll(LevelBuildContext ctx)
    {
        var r = new Result { Root = ctx.AddObject("Stations", ctx.Root) };
        // Sorting a copy leaves the order of the level data as it was.
        r.Order.AddRange(ctx.Data.Stations);
        r.Order.Sort((a, b) => a.At.CompareTo(b.At));
        foreach (var s in r.Order)
        {
            var t = Build(ctx, s);
            // Build has already set the world position and rotation, so the move under the new
            // parent keeps them.
            t.SetParent(r.Root.transform, true);
            r.InRouteOrder.Add(t.gameObject);
        }
        return r;
    }

    public static Transform Build(LevelBuildContext ctx, LevelStation s)
    {
        var main = ctx.Geometry.Main;
        var root = ctx.AddObject("Station_" + s.Name, ctx.Root).transform;
        float sign = SideSign(s);
        Vector3 up = Vector3.up;
        // A point at distance d along the line, x away from the track on the platform's side, and
        // y above the line. For a left-hand station x = 1.9 becomes -1.9 along the line's right.
        Vector3 At(float d, float x, float y) => main.PositionAt(d) + main.SmoothRightAt(d) * (sign * x) + up * y;
        Vector3 Out(float d) => main.SmoothRightAt(d) * sign;
        // The anchor sits on the platform's surface, halfway across it: 1.9 + 3 = 4.9 from the
        // track.
        root.position = At(s.At, PlatformEdge + PlatformWidth * 0.5f, PlatformHeight);
        root.rotation = main.RotationAt(s.At);

        float outer = PlatformEdge + PlatformWidth;
        // Short slices let the straight quads follow a curve. The last slice is cut at the end, so
        // a length of 90 gives 22 slices of 4 and one of 2; the 0.01 stops rounding from adding a
        // sliver.
        for (float d = s.Start; d < s.End - 0.01f; d += 4f)
        {
            float e = MathF.Min(d + 4f, s.End);
            var mb = ctx.Static(main.PositionAt(d));
            // The top is laid in strips that meet without overlapping, since surfaces at one
            // height would flicker. From the track outwards they change at 1.9, 2.35, 2.4, 3.0 and
            // 7.9.
            mb.QuadFacing(At(d, PlatformEdge, PlatformHeight), At(e, PlatformEdge, PlatformHeight), At(e, PlatformEdge + 0.45f, PlatformHeight),
                At(d, PlatformEdge + 0.45f, PlatformHeight), up, EdgeYellow);
            mb.QuadFacing(At(d, PlatformEdge + 0.45f, PlatformHeight), At(e, PlatformEdge + 0.45f, PlatformHeight), At(e, PlatformEdge + 0.5f, PlatformHeight),
                At(d, PlatformEdge + 0.5f, PlatformHeight), up, Concrete);
            // The tactile strip behind the edge line: pale paving ribbed across.
            mb.QuadFacing(At(d, PlatformEdge + 0.5f, PlatformHeight), At(e, PlatformEdge + 0.5f, PlatformHeight), At(e, PlatformEdge + 1.1f, PlatformHeight),
                At(d, PlatformEdge + 1.1f, PlatformHeight), up, Tactile);
            // Ribs are 0.14 wide and lie 0.006 above the paving so that they don't flicker against
            // it. A full slice holds ten, the last running from 3.8 to 3.94, inside the slice.
            for (float rib = d + 0.2f; rib < e - 0.05f; rib += 0.4f)
                mb.QuadFacing(At(rib, PlatformEdge + 0.55f, PlatformHeight + 0.006f), At(rib + 0.14f, PlatformEdge + 0.55f, PlatformHeight + 0.006f),
                    At(rib + 0.14f, PlatformEdge + 1.05f, PlatformHeight + 0.006f), At(rib, PlatformEdge + 1.05f, PlatformHeight + 0.006f), up, TactileRib);
            mb.QuadFacing(At(d, PlatformEdge + 1.1f, PlatformHeight), At(e, PlatformEdge + 1.1f, PlatformHeight), At(e, outer, PlatformHeight),
                At(d, outer, PlatformHeight), up, MeshBuilder.Shade(Concrete, 0.96f + 0.06f * LevelTerrain.Noise(d * 0.3f, 1f)));
            // The upright faces start 0.05 below the line's height so that no gap shows at their
            // foot. This one looks at the track, the next one away from it.
            mb.QuadFacing(At(d, PlatformEdge, -0.05f), At(e, PlatformEdge, -0.05f), At(e, PlatformEdge, PlatformHeight), At(d, PlatformEdge, PlatformHeight),
                -Out(d), ConcreteFace);
            mb.QuadFacing(At(d, outer, -0.05f), At(e, outer, -0.05f), At(e, outer, PlatformHeight), At(d, outer, PlatformHeight), Out(d), ConcreteFace);
            // Fence along the back of the platform.
            mb.Panel(At(d, outer - 0.1f, PlatformHeight), At(e, outer - 0.1f, PlatformHeight), At(e, outer - 0.1f, PlatformHeight + 1.1f),
                At(d, outer - 0.1f, PlatformHeight + 1.1f), new Color(0.18f, 0.3f, 0.24f));
        }
        foreach (float end in new[] { s.Start, s.End })
        {
            // The end walls face outwards, so the direction is reversed at the start. The exact
            // comparison works because the loop value is s.Start itself, unchanged.
            var t = main.TangentAt(end) * (end == s.Start ? -1f : 1f);
            ctx.Static(main.PositionAt(end)).QuadFacing(At(end, PlatformEdge, -0.05f), At(end, outer, -0.05f), At(end, outer, PlatformHeight),
                At(end, PlatformEdge, PlatformHeight), t, ConcreteFace);
        }

        // The remainder wraps round the palette; the index must not be negative, or the lookup
        // throws.
        Color roof = RoofColours[s.Index % RoofColours.Length];
        // The canopy covers 60% of the station's length, centred on At. The hanging boards at 22%
        // either side rely on this to have a roof above them.
        float c0 = s.At - s.Length * 0.3f, c1 = s.At + s.Length * 0.3f;
        for (float d = c0; d < c1 - 0.01f; d += 12f)
        {
            float e = MathF.Min(d + 12f, c1);
            var mb = ctx.Static(main.PositionAt(d));
            // Each post is 3.6 high and centred 1.8 up, so it stands on the platform and ends at
            // the underside of the roof, which is 3.7 - 0.1.
            foreach (float post in new[] { d, e })
                mb.Box(At(post, PlatformEdge + 3.8f, PlatformHeight + 1.8f), new Vector3(0.22f, 3.6f, 0.22f), new Color(0.2f, 0.22f, 0.25f));
            float mid = (d + e) * 0.5f;
            // The extra 0.4 in length makes neighbouring bays overlap, which closes the joint
            // where the line bends. The underside is asked for because it is seen from the
            // platform.
            mb.Box(At(mid, PlatformEdge + 3.6f, PlatformHeight + 3.7f), main.RotationAt(mid), new Vector3(4.2f, 0.2f, e - d + 0.4f), roof, bottom: true, top: CanopyRoof);
            // A bench between each pair of posts.
            var benchRot = main.RotationAt(mid);
            mb.Box(At(mid, PlatformEdge + 4.8f, PlatformHeight + 0.45f), benchRot, new Vector3(0.5f, 0.1f, 2.2f), new Color(0.55f, 0.35f, 0.2f));
            // The back rest is further from the track than the seat, so the bench faces the train.
            mb.Box(At(mid, PlatformEdge + 5.05f, PlatformHeight + 0.8f), benchRot, new Vector3(0.08f, 0.6f, 2.2f), new Color(0.55f, 0.35f, 0.2f));
            mb.Box(At(mid, PlatformEdge + 4.8f, PlatformHeight + 0.2f), benchRot, new Vector3(0.4f, 0.4f, 0.12f), new Color(0.25f, 0.25f, 0.27f));
        }
        for (float d = s.Start + 6f; d < s.End; d += 16f)
        {
            var mb = ctx.Static(main.PositionAt(d));
            Vector3 foot = At(d, outer - 0.6f, PlatformHeight);
            // The foot stands 0.6 in from the back edge, clear of the fence. The head reaches 0.4
            // towards the track and goes into the glow builder when lights are on, otherwise into
            // the post's own mesh.
            mb.Prism(foot, 0.09f, 0.07f, 4.4f, 5, new Color(0.22f, 0.23f, 0.25f));
            (ctx.LightsOn ? ctx.Glow(foot) : mb).Box(foot + up * 4.45f - Out(d) * 0.4f, main.RotationAt(d), new Vector3(1f, 0.18f, 0.35f), LampHead);
        }

        // The quarter turn points the house's local +z at the track: left of the line's direction
        // for a right-hand station, right for a left-hand one. Its centre is 13.9 from the track,
        // at the line's height.
        BuildHouse(ctx, s, At(s.At, outer + 6f, 0f), main.RotationAt(s.At) * Quaternion.Euler(0f, sign > 0 ? -90f : 90f, 0f));
        if (s.Role == StationRole.First) StationCrowd.Build(ctx, s);
        LineSide(ctx, s);

        // Name boards hang from the canopy across the line of sight, one each way, and one
        // stands at each end of the platform.
        foreach (float d in new[] { s.At - s.Length * 0.22f, s.At + s.Length * 0.22f })
        {
            Vector3 centre = At(d, PlatformEdge + 2.2f, PlatformHeight + 3f);
            var rot = main.RotationAt(d);
            ctx.Static(centre).Box(centre, rot, new Vector3(3.4f, 0.8f, 0.14f), BoardBlue);
            // The hanger closes the gap between the board's top, 3.4 above the platform, and the
            // roof's underside at 3.6.
            ctx.Static(centre).Box(centre + up * 0.62f, rot, new Vector3(0.06f, 0.45f, 0.06f), new Color(0.2f, 0.2f, 0.22f));
            // On each face, just in front of it.
            var along = main.TangentAt(d);
            // The board is 0.14 thick, so 0.09 from its middle puts the text 0.02 in front of the
            // face. This label is read by someone looking along the line's direction, the next by
            // someone looking back.
            Label(ctx, root, "NameBoard", BoardText(s), centre - along * 0.09f, -along, 0.1f);
            Label(ctx, root, "NameBoard", BoardText(s), centre + along * 0.09f, along, 0.1f);
        }
        foreach (float d in new[] { s.Start + 4f, s.End - 4f })
        {
            Vector3 board = At(d, outer - 0.8f, PlatformHeight + 2.1f);
            var towards = -Out(d);
            var rot = Quaternion.LookRotation(towards, up);
            var mb = ctx.Static(board);
            mb.Box(board, rot, new Vector3(4.2f, 1.1f, 0.14f), BoardBlue);
            // The two legs reach from the platform's surface to just inside the board's lower
            // edge: their centre is 0.8 up and they are 1.6 tall.
            for (int k = -1; k <= 1; k += 2)
                mb.Box(board + rot * new Vector3(k * 1.7f, -1.3f, 0.1f), rot, new Vector3(0.12f, 1.6f, 0.12f), new Color(0.2f, 0.2f, 0.22f));
            Label(ctx, root, "NameBoard", BoardText(s), board + towards * 0.09f, towards, 0.11f);
        }
        return root;
    }

    /// <summary>The station building behind the platform, its name over the door.</summary>
    private static void BuildHouse(LevelBuildContext ctx, LevelStation s, Vector3 centre, Quaternion facingTrack)
    {
        // One builder, chosen by the house's centre, takes the whole house and car park apart from
        // lit windows and text.
        var mb = ctx.Static(centre);
        Color wall = WallColours[s.Index % WallColours.Length];
        // Shifted by one so that the house roof differs from the canopy of the same station.
        Color roof = RoofColours[(s.Index + 1) % RoofColours.Length];
        var size = new Vector3(18f, 5.2f, 9f);
        // facingTrack turns local +z towards the track.
        mb.Box(centre + Vector3.up * (size.y * 0.5f), facingTrack, size, wall);
        LevelSceneryBuilder.GableRoof(mb, centre + Vector3.up * size.y, facingTrack, size.x + 0.8f, size.z + 1f, 2.6f, roof, wall);
        Vector3 front = facingTrack * Vector3.forward, side = facingTrack * Vector3.right;
        // Door and windows are laid 0.03 in front of the wall, as in the same plane they would
        // flicker.
        Vector3 face = centre + front * (size.z * 0.5f + 0.03f);
        mb.QuadFacing(face - side * 1.1f, face + side * 1.1f, face + side * 1.1f + Vector3.up * 2.6f, face - side * 1.1f + Vector3.up * 2.6f, front, new Color(0.25f, 0.16f, 0.1f));
        for (int k = -3; k <= 3; k++)
        {
            // The door takes the middle place, which leaves three windows on each side at 2.4, 4.8
            // and 7.2.
            if (k == 0) continue;
            Vector3 w = face + side * (k * 2.4f) + Vector3.up * 2.2f;
            mb.QuadFacing(w - side * 0.6f - Vector3.up * 0.7f, w + side * 0.6f - Vector3.up * 0.7f, w + side * 0.6f + Vector3.up * 0.7f,
                w - side * 0.6f + Vector3.up * 0.7f, front, new Color(0.16f, 0.22f, 0.3f));
            if (ctx.LightsOn)
            {
                // The lit pane is smaller than the dark one and 0.02 in front of it, so the dark
                // one remains visible as a frame.
                Vector3 lit = w + front * 0.02f;
                ctx.Glow(lit).QuadFacing(lit - side * 0.5f - Vector3.up * 0.6f, lit + side * 0.5f - Vector3.up * 0.6f, lit + side * 0.5f + Vector3.up * 0.6f,
                    lit - side * 0.5f + Vector3.up * 0.6f, front, LitWindow);
            }
        }
        Vector3 board = face + Vector3.up * 3.7f + front * 0.05f;
        mb.Box(board, facingTrack, new Vector3(7f, 1f, 0.1f), BoardBlue);
        // This text hangs under ctx.Root, not under the station's object, so it doesn't follow if
        // that object is moved or hidden.
        Label(ctx, ctx.Root, "BuildingBoard", BoardText(s), board + front * 0.07f, front, 0.12f);
        // The car park behind.
        Vector3 park = centre - front * 13f;
        mb.QuadFacing(park - side * 14f - front * 6f + Vector3.up * 0.06f, park + side * 14f - front * 6f + Vector3.up * 0.06f,
            park + side * 14f + front * 6f + Vector3.up * 0.06f, park - side * 14f + front * 6f + Vector3.up * 0.06f, Vector3.up, new Color(0.3f, 0.3f, 0.32f));
        for (int k = -5; k <= 5; k++)
        {
            Vector3 line = park + side * (k * 2.6f) + Vector3.up * 0.07f;
            mb.QuadFacing(line - side * 0.06f - front * 5f, line + side * 0.06f - front * 5f, line + side * 0.06f - front * 1f, line - side * 0.06f - front * 1f,
                Vector3.up, new Color(0.85f, 0.85f, 0.8f));
        }
        // The added 1.3 puts a car midway between two lines. Stepping by two uses every other bay,
        // so at most five cars stand here and none are side by side.
        for (int k = -4; k <= 4; k += 2)
            if (ctx.Chance(0.7f)) LevelSceneryBuilder.Car(mb, park + side * (k * 2.6f + 1.3f) - front * 3f, facingTrack, ctx.Pick(LevelSceneryBuilder.CarColours));
    }

    /// <summary>Along the far side of the line through the station's town: a post-and-rail fence
    /// near the platform, a hedge with gaps further out. Kept off crossings, junctions, other
    /// platforms and any line beside the main one.</summary>
    private static void LineSide(LevelBuildContext ctx, LevelStation s)
    {
        var d = ctx.Data;
        // A single side line anywhere in the level leaves out this scenery for the station.
        if (d.SideLines.Count > 0) return;
        var main = ctx.Geometry.Main;
        float x = -SideSign(s) * 7.5f;
        var post = new Color(0.45f, 0.38f, 0.3f);
        var rail = new Color(0.58f, 0.5f, 0.4f);
        var hedge = new Color(0.2f, 0.4f, 0.18f);
        for (float at = MathF.Max(20f, s.Start - 220f); at < MathF.Min(main.Length - 20f, s.End + 220f); at += 6f)
        {
            float next = at + 6f;
            // Both ends have to be clear, so a segment is dropped as soon as it reaches into a
            // gap. With a crossing at 100, one from 80 to 86 goes, because 86 is only 14 away.
            if (!LineSideClear(ctx, at) || !LineSideClear(ctx, next)) continue;
            Vector3 a = main.PositionAt(at) + main.SmoothRightAt(at) * x, b = main.PositionAt(next) + main.SmoothRightAt(next) * x;
            // The line's height is replaced by the ground's, so the fence and hedge follow the
            // terrain.
            a.y = ctx.GroundAt(a.x, a.z);
            b.y = ctx.GroundAt(b.x, b.z);
            var mb = ctx.Static(a);
            bool near = at > s.Start - 70f && at < s.End + 70f;
            if (near)
            {
                foreach (float h in new[] { 0.55f, 1.0f })
                    mb.Panel(a + Vector3.up * h, b + Vector3.up * h, b + Vector3.up * (h + 0.1f), a + Vector3.up * (h + 0.1f), rail);
                // The cross product with up is level and square to the run, giving a flat upright
                // post 0.12 wide at the segment's start.
                Vector3 across = Vector3.Cross(Vector3.up, (b - a).normalized) * 0.06f;
                mb.Panel(a - across, a + across, a + across + Vector3.up * 1.2f, a - across + Vector3.up * 1.2f, post);
            }
            else if (LevelTerrain.Noise(at * 0.03f, s.Index * 3.1f) > 0.45f)
            {
                // Two bushes a segment, each its own height, so the hedge reads as grown.
                var rot = Quaternion.LookRotation(b - a, Vector3.up);
                // The bushes are centred a quarter and three quarters along. At 2.9 long each they
                // nearly fill a segment of 6, with a gap of about 0.1 between them.
                for (int k = 0; k < 2; k++)
                {
                    float h = 0.7f + 0.45f * MeshBuilder.Hash01(at * 1.7f + k);
                    Vector3 mid = Vector3.Lerp(a, b, 0.25f + 0.5f * k);
                    mb.Box(mid + Vector3.up * (h * 0.5f - 0.05f), rot, new Vector3(0.9f, h, 2.9f), MeshBuilder.Shade(hedge, 0.85f + 0.3f * MeshBuilder.Hash01(at + k * 5.3f)),
                        top: MeshBuilder.Shade(hedge, 1.1f));
                }
            }
        }
    }

    /// <summary>
    /// The station being built counts here too, so nothing stands opposite its own platform, and
    /// the near fence begins about 6 beyond each end.
    /// </summary>
    private static bool LineSideClear(LevelBuildContext ctx, float at)
    {
        var d = ctx.Data;
        foreach (var c in d.Crossings) if (MathF.Abs(at - c.At) < 16f) return false;
        foreach (var j in d.Junctions) if (at > j.At - 20f && at < j.At + j.WrongLine.Diverge + 40f) return false;
        foreach (var st in d.Stations) if (at > st.Start - 6f && at < st.End + 6f) return false;
        Vector3 p = ctx.Geometry.Main.PositionAt(at);
        // The distance is taken from the main line's centre, not from the fence 7.5 to its side,
        // so 14 leaves the fence at least 6.5 from a tested point. Only every third point is
        // tested, which relies on points lying close together compared with 14.
        foreach (var w in ctx.Geometry.WrongLines.Values)
            for (int k = 0; k < w.Points.Length; k += 3)
                if ((w.Points[k] - p).sqrMagnitude < 14f * 14f) return false;
        return true;
    }

    /// <summary>A station's name as its boards show it, in the chosen language.</summary>
    public static string BoardText(LevelStation s) => TextCatalogue.Format("station.board", s.Name);

    /// <summary>World text readable by someone looking from <paramref name="towardsReader"/>'s side.</summary>
    public static TextMesh Label(LevelBuildContext ctx, Transform parent, string name, string text, Vector3 position, Vector3 towardsReader, float size)
    {
        var go = ctx.AddObject(name, parent);
        go.transform.position = position;
        // The text faces away from its forward, as world text does: the reader looks along it.
        go.transform.rotation = Quaternion.LookRotation(-towardsReader, Vector3.up);
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.color = Color.white;
        // The font size is the same for all labels, so the size passed in alone sets how large the
        // letters appear.
        tm.fontSize = 48;
        tm.characterSize = size;
        // The position is the middle of the text, which lets callers pass a board's centre moved
        // just off its face.
        tm.anchor = TextAnchor.MiddleCenter;
        return tm;
    }
}
