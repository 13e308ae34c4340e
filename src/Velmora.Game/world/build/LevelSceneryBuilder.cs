/*
 * Plans roads and house plots first, then turns them into meshes and scatters plants over what is
 * left. PlanRoads and PlaceHouses claim ground in the context's Taken and FlatFeatures, so they
 * have to run before the terrain that GroundAt reads is shaped; BuildRoads, BuildHouses and
 * PlaceNature then stand things on that ground. PlaceHouses needs the planned roads, and
 * BuildHouses works from the HousePlots it leaves behind. Random choices come from the shared
 * context, so adding, removing or reordering a draw changes the scenery that follows.
 */
namespace Velmora.Game.World;

/// <summary>
/// Roads (level crossings with their barriers, the level's own roads, a street behind each
/// station), houses along them, and trees, bushes and rocks across the land. All of it goes into
/// the static scenery meshes.
/// </summary>
internal static class LevelSceneryBuilder
{
    public static readonly Color[] CarColours =
    {
        new(0.8f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.6f), new(0.9f, 0.9f, 0.88f), new(0.15f, 0.15f, 0.17f), new(0.55f, 0.57f, 0.6f),
        new(0.9f, 0.75f, 0.2f), new(0.2f, 0.45f, 0.3f),
    };

    private static readonly Color Asphalt = new(0.27f, 0.27f, 0.29f);
    private static readonly Color RoadLine = new(0.92f, 0.92f, 0.86f);
    /// <summary>
    /// Houses in every theme pick from these walls, while Roofs serves only houses outside the
    /// outback, which get one fixed pale roof.
    /// </summary>
    private static readonly Color[] Walls =
    {
        new(0.92f, 0.89f, 0.8f), new(0.74f, 0.42f, 0.3f), new(0.85f, 0.78f, 0.6f), new(0.7f, 0.78f, 0.82f), new(0.95f, 0.95f, 0.93f),
        new(0.62f, 0.36f, 0.27f),
    };
    private static readonly Color[] Roofs =
    {
        new(0.66f, 0.28f, 0.18f), new(0.35f, 0.36f, 0.4f), new(0.5f, 0.2f, 0.16f), new(0.25f, 0.3f, 0.28f), new(0.62f, 0.6f, 0.56f),
    };

    /// <summary>A road as a centre line sampled a few units apart, with its width and, for level
    /// crossings, where it rises over the rails.</summary>
    public sealed class Road
    {
        /// <summary>
        /// In order along the road, at ground-plan level: BuildRoads adds the terrain height and
        /// the crossing's ramp later.
        /// </summary>
        public readonly List<Vector3> Points = new();
        /// <summary>
        /// Level crossings keep this default, since PlanRoads gives them no width of their own.
        /// </summary>
        public float Width = 7f;
        /// <summary>Index of the point where the road crosses the track; -1 if it does not.</summary>
        public int CrossingAt = -1;
        public bool Houses = true;
    }

    /// <summary>
    /// Gathers the roads from crossings, level data, stations and suburb streets, and only then
    /// claims their ground, so a street rejected on the way leaves no mark.
    /// </summary>
    public static List<Road> PlanRoads(LevelBuildContext ctx)
    {
        var g = ctx.Geometry;
        var roads = new List<Road>();
        foreach (var c in ctx.Data.Crossings)
        {
            Vector3 p = g.Main.PositionAt(c.At), t = g.Main.TangentAt(c.At);
            Vector3 dir = Quaternion.AngleAxis(c.Angle, Vector3.up) * t;
            var road = new Road();
            // The crossing road reaches its full length to both sides of the track, in steps of at
            // most 5. A length of 42 gives n = 9, a step of about 4.67 and 19 points, the track
            // being crossed at index 9.
            int n = (int)MathF.Ceiling(c.Length / 5f);
            for (int k = -n; k <= n; k++) road.Points.Add(p + dir * (k * c.Length / n));
            road.CrossingAt = n;
            roads.Add(road);
        }
        foreach (var r in ctx.Data.Roads)
        {
            var road = new Road { Width = r.Width };
            // Each stretch leaves out its own end, because the next one starts there; the last
            // point is added after the loop. A stretch 12 long takes 3 steps and adds points at 0,
            // 4 and 8. The minimum of one step keeps the division valid when two points coincide.
            for (int k = 0; k + 1 < r.Points.Count; k++)
            {
                Vector3 a = new(r.Points[k].x, 0f, r.Points[k].y), b = new(r.Points[k + 1].x, 0f, r.Points[k + 1].y);
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 5f));
                for (int s = 0; s < steps; s++) road.Points.Add(Vector3.Lerp(a, b, s / (float)steps));
            }
            road.Points.Add(new Vector3(r.Points[^1].x, 0f, r.Points[^1].y));
            roads.Add(road);
        }
        // A street behind each station, unless a wrong line runs there.
        foreach (var s in ctx.Data.Stations)
        {
            float sign = LevelStationBuilder.SideSign(s);
            var road = new Road { Width = 8f };
            bool clear = true;
            // The street runs 44 to the side of the main line, from 90 before the station to 90
            // past it. A single point within 16 of a wrong line drops the whole street rather than
            // cutting a piece out.
            for (float d = s.Start - 90f; d <= s.End + 90f; d += 5f)
            {
                float at = Mathf.Clamp(d, 0f, g.Main.Length);
                Vector3 p = g.Main.PositionAt(at) + g.Main.SmoothRightAt(at) * (sign * 44f);
                foreach (var w in g.WrongLines.Values)
                    if (NearLine(w, p, 16f)) clear = false;
                road.Points.Add(p);
            }
            if (clear) roads.Add(road);
        }
        if (ctx.Data.Scenery.Theme == SceneryTheme.Suburb) roads.AddRange(SuburbStreets(ctx));
        foreach (var road in roads)
            for (int k = 0; k < road.Points.Count; k++)
            {
                // The flattened strip is wider than the taken one, so the ground is level a little
                // beyond the kerb. A road 7 wide flattens 6.5 to each side of its centre and takes
                // 5.
                ctx.FlatFeatures.Add((road.Points[k], road.Width * 0.5f + 3f));
                ctx.Taken.MarkDisc(road.Points[k], road.Width * 0.5f + 1.5f);
            }
        return roads;
    }

    /// <summary>In the suburbs, streets run beside the line here and there, houses along them.</summary>
    private static IEnumerable<Road> SuburbStreets(LevelBuildContext ctx)
    {
        // Runs lazily, so its random draws happen while PlanRoads adds the streets to its list.
        // Starts lie 300 to 420 apart and a street runs for 240, which leaves a gap between
        // neighbours even when both fall on the same side.
        var g = ctx.Geometry;
        var main = g.Main;
        for (float d = 260f; d < main.Length - 260f; d += ctx.Range(300f, 420f))
        {
            bool nearStation = false;
            foreach (var st in ctx.Data.Stations)
                if (d > st.Start - 160f && d < st.End + 160f) nearStation = true;
            if (nearStation) continue;
            float sign = ctx.Chance(0.5f) ? 1f : -1f;
            float offset = ctx.Range(62f, 90f);
            var road = new Road { Width = 7f };
            bool clear = true;
            for (float a = d; a <= d + 240f && a < main.Length; a += 5f)
            {
                Vector3 p = main.PositionAt(a) + main.SmoothRightAt(a) * (sign * offset);
                foreach (var w in g.WrongLines.Values)
                    if (NearLine(w, p, 24f)) clear = false;
                // On a bend the main line can curve back towards a street that was offset from
                // another part of it. With an offset of 70, any sampled main-line point closer
                // than 64 rejects the street.
                if (NearLine(main, p, offset - 6f)) clear = false;
                road.Points.Add(p);
            }
            if (clear && road.Points.Count > 10) yield return road;
        }
    }

    /// <summary>
    /// Measures on the ground plan only, ignoring height, and compares squares to avoid a root. It
    /// looks at every third point of the line, so the distance is approximate and suits clearances
    /// much wider than the gap between samples.
    /// </summary>
    private static bool NearLine(TrackLine line, Vector3 p, float distance)
    {
        for (int k = 0; k < line.Points.Length; k += 3)
        {
            float dx = line.Points[k].x - p.x, dz = line.Points[k].z - p.z;
            if (dx * dx + dz * dz < distance * distance) return true;
        }
        return false;
    }

    /// <summary>How high a road lies at a point: on the ground, rising over the rails at a crossing.</summary>
    private static float RoadHeight(Road road, int k, float along)
    {
        // Roads that do not cross the track lie just 0.07 above the ground, enough to keep the
        // surface from flickering against it.
        if (road.CrossingAt < 0) return 0.07f;
        float fromTrack = MathF.Abs(along);
        // The ramp is at its full 0.57 within 4 of the track, 0.32 at a distance of 8, and back to
        // 0.07 from 12 outwards. The deck and the road markings rely on this same profile.
        return 0.07f + 0.5f * Mathf.Clamp01((12f - fromTrack) / 8f);
    }

    /// <summary>
    /// Lays one asphalt quad per pair of points. Both ends take their height from GroundAt and
    /// RoadHeight, so neighbouring quads meet without a step. Needs the finished terrain.
    /// </summary>
    public static void BuildRoads(LevelBuildContext ctx, List<Road> roads)
    {
        foreach (var road in roads)
        {
            var pts = road.Points;
            float half = road.Width * 0.5f;
            for (int k = 0; k + 1 < pts.Count; k++)
            {
                Vector3 a = pts[k], b = pts[k + 1];
                // The horizontal right of the direction of travel: heading along +z gives +x.
                Vector3 dir = (b - a).normalized, side = new Vector3(dir.z, 0f, -dir.x);
                float alongA = road.CrossingAt >= 0 ? Vector3.Dot(a - pts[road.CrossingAt], dir) : 0f;
                float alongB = road.CrossingAt >= 0 ? Vector3.Dot(b - pts[road.CrossingAt], dir) : 0f;
                Vector3 ya = Vector3.up * (ctx.GroundAt(a.x, a.z) + RoadHeight(road, k, alongA));
                Vector3 yb = Vector3.up * (ctx.GroundAt(b.x, b.z) + RoadHeight(road, k + 1, alongB));
                var mb = ctx.Static(a);
                mb.QuadFacing(a - side * half + ya, b - side * half + yb, b + side * half + yb, a + side * half + ya, Vector3.up, Asphalt);
                // Even segments alone get a centre line, which makes the dashes. Near a crossing
                // they stop where the segment starts within 6 of the track, so no dash is painted
                // under the deck. The extra 0.01 lifts paint off the asphalt.
                if ((k & 1) == 0 && (road.CrossingAt < 0 || MathF.Abs(alongA) > 6f))
                    mb.QuadFacing(a - side * 0.1f + ya + Vector3.up * 0.01f, b - side * 0.1f + yb + Vector3.up * 0.01f,
                        b + side * 0.1f + yb + Vector3.up * 0.01f, a + side * 0.1f + ya + Vector3.up * 0.01f, Vector3.up, RoadLine);
                // Solid edge lines, unbroken through the crossing; on a road 7 wide they cover
                // 3.25 to 3.4 from the centre.
                foreach (float s in new[] { -1f, 1f })
                    mb.QuadFacing(a + side * (s * (half - 0.25f)) + ya + Vector3.up * 0.01f, b + side * (s * (half - 0.25f)) + yb + Vector3.up * 0.01f,
                        b + side * (s * (half - 0.1f)) + yb + Vector3.up * 0.01f, a + side * (s * (half - 0.1f)) + ya + Vector3.up * 0.01f,
                        Vector3.up, RoadLine);
            }
            if (road.CrossingAt >= 0) CrossingFurniture(ctx, road);
        }
    }

    /// <summary>The deck over the rails, boom gates, crossing signs and lamps at a level crossing.</summary>
    private static void CrossingFurniture(LevelBuildContext ctx, Road road)
    {
        // The direction comes from the points on either side of the crossing, so the crossing must
        // not be the first or last point; PlanRoads puts it in the middle.
        Vector3 c = road.Points[road.CrossingAt];
        Vector3 dir = (road.Points[road.CrossingAt + 1] - road.Points[road.CrossingAt - 1]).normalized;
        Vector3 side = new(dir.z, 0f, -dir.x);
        var mb = ctx.Static(c);
        var rot = Quaternion.LookRotation(dir, Vector3.up);
        // The deck's top comes to 0.59, just over the ramp's 0.57, and its 5.4 depth stays within
        // the level 4 on each side of the track.
        mb.Box(c + Vector3.up * 0.52f, rot, new Vector3(road.Width, 0.14f, 5.4f), new Color(0.2f, 0.2f, 0.21f));
        var red = new Color(0.85f, 0.1f, 0.08f);
        var white = new Color(0.95f, 0.95f, 0.93f);
        foreach (float s in new[] { -1f, 1f })
        {
            // On each side, on the right-hand kerb of the traffic coming towards the track.
            Vector3 post = c - dir * (s * 7.5f) + side * (s * (road.Width * 0.5f + 1f));
            mb.Box(post + Vector3.up * 1.5f, new Vector3(0.35f, 3f, 0.35f), new Color(0.85f, 0.85f, 0.82f));
            // The boom stands upright, as for an open road: six pieces 0.9 apart, alternately red
            // and white, from about 2.8 up to 8.1.
            for (int k = 0; k < 6; k++)
            {
                Vector3 seg = post + Vector3.up * (3.2f + k * 0.9f) + side * (s * 0.35f);
                mb.Box(seg, new Vector3(0.18f, 0.88f, 0.18f), (k & 1) == 0 ? red : white);
            }
            // Faces along the traffic that this post serves. Boards and lamps are shifted against
            // that direction, so they stand on the driver's side of the post.
            var facing = Quaternion.LookRotation(dir * s, Vector3.up);
            Vector3 cross = post + Vector3.up * 3.4f - dir * (s * 0.25f);
            mb.Box(cross, facing * Quaternion.Euler(0f, 0f, 40f), new Vector3(2.2f, 0.32f, 0.06f), white);
            mb.Box(cross, facing * Quaternion.Euler(0f, 0f, -40f), new Vector3(2.2f, 0.32f, 0.06f), white);
            // The panel's front lies 0.31 from the post's centre, so lamps centred at 0.32 stick
            // out of it instead of being buried.
            mb.Box(post + Vector3.up * 2.4f - dir * (s * 0.25f), facing, new Vector3(1.3f, 0.45f, 0.12f), new Color(0.1f, 0.1f, 0.1f));
            // Marks the half used by traffic from the opposite side to this post. As the loop
            // takes both signs, both approaches still get their markings.
            RoadMarkings(ctx, mb, road, c, dir * -s, side * -s);
            foreach (float l in new[] { -0.4f, 0.4f })
                mb.Box(post + Vector3.up * 2.4f - dir * (s * 0.32f) + (facing * Vector3.right) * l, facing, new Vector3(0.28f, 0.28f, 0.05f), red);
        }
    }

    /// <summary>On the half of the road that comes towards the track along <paramref name="towards"/>
    /// (its traffic keeping to <paramref name="kerb"/>'s side): the stop line and a painted cross
    /// ahead of it.</summary>
    private static void RoadMarkings(LevelBuildContext ctx, MeshBuilder mb, Road road, Vector3 crossing, Vector3 towards, Vector3 kerb)
    {
        float half = road.Width * 0.5f;
        // On the road's ramp up to the deck, a little above it.
        Vector3 Flat(Vector3 p) => new(p.x, ctx.GroundAt(p.x, p.z) + RoadHeight(road, 0, Vector3.Dot(p - crossing, towards)) + 0.04f, p.z);
        // Each corner is lifted separately by Flat, so a strip painted across the slope follows
        // the ramp instead of cutting into it.
        void Strip(Vector3 a, Vector3 b, float width)
        {
            Vector3 d = (b - a).normalized, n = new Vector3(d.z, 0f, -d.x) * (width * 0.5f);
            mb.QuadFacing(Flat(a - n), Flat(b - n), Flat(b + n), Flat(a + n), Vector3.up, RoadLine);
        }
        // The stop line lies 2 short of the gate post. On a road 7 wide it runs from 0.2 to 3.2
        // off the centre, clear of both the centre dashes and the edge line.
        Vector3 stop = crossing - towards * 9.5f;
        Strip(stop + kerb * 0.2f, stop + kerb * (half - 0.3f), 0.45f);
        Vector3 mid = crossing - towards * 17f + kerb * (half * 0.5f);
        // Half the cross's width, capped so that it does not sprawl on wide roads. With a width of
        // 7 the arm is 1.4 and the cross covers 0.35 to 3.15 of its half; its middle, 17 from the
        // track, lies beyond the ramp.
        float arm = MathF.Min(half * 0.4f, 1.6f);
        Strip(mid - towards * 2.4f - kerb * arm, mid + towards * 2.4f + kerb * arm, 0.3f);
        Strip(mid - towards * 2.4f + kerb * arm, mid + towards * 2.4f - kerb * arm, 0.3f);
    }

    /// <summary>Houses along the roads, facing them.</summary>
    public static void PlaceHouses(LevelBuildContext ctx, List<Road> roads)
    {
        // Walks each road and claims a plot wherever there is room, without building yet: a new
        // plot also flattens ground, so the house's height can only be read once the terrain is
        // made.
        float density = ctx.Data.Scenery.Houses;
        bool outback = ctx.Data.Scenery.Theme == SceneryTheme.Outback;
        if (density <= 0f) return;
        foreach (var road in roads)
        {
            if (!road.Houses) continue;
            float gap = outback ? 60f : 22f;
            // The first house falls anywhere within one gap, so roads do not all start alike.
            // Later ones follow after 0.8 to 1.3 gaps, that is 17.6 to 28.6 outside the outback,
            // rounded up to the next road point.
            float travelled = 0f, next = ctx.Range(0f, gap);
            for (int k = 1; k < road.Points.Count; k++)
            {
                travelled += Vector3.Distance(road.Points[k - 1], road.Points[k]);
                if (travelled < next) continue;
                next = travelled + gap * ctx.Range(0.8f, 1.3f);
                Vector3 dir = (road.Points[k] - road.Points[k - 1]).normalized, side = new(dir.z, 0f, -dir.x);
                foreach (float s in new[] { -1f, 1f })
                {
                    // Each side of the road is decided separately, with half the chance in the
                    // outback: a density of 0.6 becomes 0.3 there.
                    if (!ctx.Chance(density * (outback ? 0.5f : 1f))) continue;
                    float depth = ctx.Range(8f, 11f);
                    // Leaves 4.5 to 7.5 between the kerb and the house front whatever the depth.
                    // On a road 7 wide, a depth of 8 puts the centre at least 12 from the road's
                    // middle; the test disc then starts at 9.5, outside the 5 the road has taken.
                    Vector3 at = road.Points[k] + side * (s * (road.Width * 0.5f + 4.5f + depth * 0.5f + ctx.Range(0f, 3f)));
                    // The road itself is taken; only the back half of the plot needs to be free.
                    if (!ctx.Taken.IsFree(at + side * (s * 2f), 4.5f)) continue;
                    ctx.Taken.MarkDisc(at, 8f);
                    ctx.FlatFeatures.Add((at, 10f));
                    // The house looks back at the road. Depth is stored because the setback was
                    // worked out from it; the width is drawn only when building.
                    ctx.HousePlots.Add((at, Quaternion.LookRotation(-side * s, Vector3.up), depth));
                }
            }
        }
    }

    public static void BuildHouses(LevelBuildContext ctx)
    {
        // Builds a house on each stored plot, reading the ground under its centre. Wall, roof and
        // size come from random draws, the shape and lit windows from a hash of the position.
        bool outback = ctx.Data.Scenery.Theme == SceneryTheme.Outback;
        foreach (var (at, facing, depth) in ctx.HousePlots)
        {
            var mb = ctx.Static(at);
            // A quarter of the houses are 6 high and get a second row of windows below; the others
            // have one floor.
            float width = ctx.Range(8f, 12f), height = ctx.Chance(0.25f) ? 6f : 3.2f;
            var p = at + Vector3.up * ctx.GroundAt(at.x, at.z);
            Color wall = ctx.Pick(Walls), roof = outback ? new Color(0.7f, 0.7f, 0.68f) : ctx.Pick(Roofs);
            mb.Box(p + Vector3.up * (height * 0.5f), facing, new Vector3(width, height, depth), wall);
            Vector3 front = facing * Vector3.forward, side = facing * Vector3.right;
            // The shape is chosen by place, so the scenery's own random draws stay as they are.
            float shape = MeshBuilder.Hash01(at.x * 0.131f + at.z * 0.293f);
            // Outside the outback, values under 0.18 give a shop, up to 0.4 a gabled house with a
            // wing, and over 0.85 one with a chimney; those between stay plain. Outback houses
            // take the plain gable with a lower rise.
            if (!outback && shape < 0.18f)
            {
                // A flat-roofed shop: a parapet round the roof and an awning over the front.
                mb.Box(p + Vector3.up * (height + 0.3f), facing, new Vector3(width + 0.3f, 0.6f, depth + 0.3f), MeshBuilder.Shade(wall, 0.85f), top: MeshBuilder.Shade(roof, 0.7f));
                mb.Box(p + front * (depth * 0.5f + 0.9f) + Vector3.up * 2.6f, facing, new Vector3(width * 0.8f, 0.12f, 1.8f), roof);
            }
            else
            {
                // The extra 0.8 makes eaves of 0.4 all round, which GableRoof's inset for the end
                // walls matches.
                GableRoof(mb, p + Vector3.up * height, facing, width + 0.8f, depth + 0.8f, outback ? 1.2f : 2.4f, roof, wall);
                if (!outback && shape < 0.4f)
                {
                    // A lower wing on one side, its roof turned across the main one.
                    float wing = width * 0.45f, wingHeight = MathF.Min(height, 3.2f) * 0.85f;
                    // Splits the wing's share of the hash range in two, so the same value that
                    // called for a wing also picks its side.
                    float s2 = shape < 0.29f ? 1f : -1f;
                    // The wing sinks 0.2 into the main wall to leave no gap, and sits slightly
                    // back from the front.
                    Vector3 wp = p + side * (s2 * (width * 0.5f + wing * 0.5f - 0.2f)) - front * (depth * 0.15f);
                    mb.Box(wp + Vector3.up * (wingHeight * 0.5f), facing, new Vector3(wing, wingHeight, depth * 0.7f), wall);
                    // After the quarter turn the roof's local x runs along the house's depth, so
                    // the wing's depth goes in as the width and the other way round.
                    GableRoof(mb, wp + Vector3.up * wingHeight, facing * Quaternion.Euler(0f, 90f, 0f), depth * 0.7f + 0.6f, wing + 0.6f, 1.6f, roof, wall);
                }
                else if (!outback && shape > 0.85f)
                    mb.Box(p + side * (width * 0.25f) + Vector3.up * (height + 1.6f), facing, new Vector3(0.8f, 1.8f, 0.8f), new Color(0.55f, 0.3f, 0.24f));
            }
            // Door and windows float 0.03 in front of the wall, so they do not flicker against it.
            Vector3 face = p + front * (depth * 0.5f + 0.03f);
            var glass = new Color(0.2f, 0.26f, 0.33f);
            mb.QuadFacing(face - side * 0.55f, face + side * 0.55f, face + side * 0.55f + Vector3.up * 2.1f, face - side * 0.55f + Vector3.up * 2.1f,
                front, new Color(0.35f, 0.22f, 0.14f));
            for (int floor = 0; floor < (height > 4f ? 2 : 1); floor++)
                foreach (float x in new[] { -width * 0.3f, width * 0.3f })
                {
                    // Windows are centred 1.6 above the ground and 4.4 on the upper floor. In the
                    // narrowest house, 8 wide, they begin 1.7 from the middle, clear of the door's
                    // 0.55.
                    Vector3 w = face + side * x + Vector3.up * (1.6f + floor * 2.8f);
                    mb.QuadFacing(w - side * 0.7f - Vector3.up * 0.55f, w + side * 0.7f - Vector3.up * 0.55f, w + side * 0.7f + Vector3.up * 0.55f,
                        w - side * 0.7f + Vector3.up * 0.55f, front, glass);
                    // In the evening and in fog some rooms have their lights on; chosen by place, so
                    // the scenery's own random draws stay as they are.
                    if (ctx.LightsOn && MeshBuilder.Hash01(w.x * 0.37f + w.z * 0.61f + floor) < 0.55f)
                    {
                        // The lit pane sits 0.02 before the glass and is a little smaller, so a
                        // dark rim remains as a frame. It goes into the glow mesh, separate from
                        // the house.
                        Vector3 lit = w + front * 0.02f;
                        ctx.Glow(lit).QuadFacing(lit - side * 0.6f - Vector3.up * 0.47f, lit + side * 0.6f - Vector3.up * 0.47f, lit + side * 0.6f + Vector3.up * 0.47f,
                            lit - side * 0.6f + Vector3.up * 0.47f, front, LevelStationBuilder.LitWindow);
                    }
                }
            // One draw decides the extra in either theme: an eight-sided tank beside an outback
            // house, or a small tree elsewhere. This tree neither checks nor marks Taken.
            if (outback && ctx.Chance(0.6f))
                mb.Prism(p + side * (width * 0.5f + 1.6f), 1.1f, 1.1f, 2.4f, 8, new Color(0.72f, 0.74f, 0.74f), cap: true);
            else if (!outback && ctx.Chance(0.5f))
                Tree(ctx, p + side * (width * 0.5f + 3f) - front * ctx.Range(0f, 4f), small: true);
        }
    }

    /// <summary>A pitched roof over a box whose top centre is <paramref name="top"/>, ridge along local x.</summary>
    public static void GableRoof(MeshBuilder mb, Vector3 top, Quaternion facing, float width, float depth, float rise, Color roof, Color gable)
    {
        // Half extents along the roof's own axes, so the corners below are simple sums and the
        // roof turns with the house.
        Vector3 x = facing * Vector3.right * (width * 0.5f), z = facing * Vector3.forward * (depth * 0.5f), y = Vector3.up * rise;
        Vector3 ridgeL = top - x + y, ridgeR = top + x + y;
        mb.QuadFacing(top - x + z, top + x + z, ridgeR, ridgeL, z + y * 0.5f, roof);
        // The back slope is darker, so the two sides stay distinct even without strong light.
        mb.QuadFacing(top + x - z, top - x - z, ridgeL, ridgeR, -z + y * 0.5f, MeshBuilder.Shade(roof, 0.85f));
        // Pulls the end triangles in under the eaves; for a roof 0.8 wider than its house they
        // land exactly in the plane of the end walls.
        Vector3 inset = facing * Vector3.right * 0.4f;
        foreach (float s in new[] { -1f, 1f })
        {
            Vector3 e = top + x * s - inset * s;
            Vector3 a = e + z * 0.92f, b = e - z * 0.92f, c = e + y * 0.95f;
            // Mirroring the triangle to the other end reverses its winding. The cross product is
            // compared with the outward direction and two corners are swapped if it points inward,
            // so both gables face out.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), x * s) < 0f) mb.Tri(b, a, c, gable);
            else mb.Tri(a, b, c, gable);
        }
    }

    /// <summary>A parked car, nose along <paramref name="facing"/>'s forward.</summary>
    public static void Car(MeshBuilder mb, Vector3 at, Quaternion facing, Color colour)
    {
        // The given point is on the ground between the wheels, which reach from 0 to 0.66. The
        // cabin starts slightly inside the body to leave no gap, and sits 0.3 towards the rear.
        mb.Box(at + Vector3.up * 0.65f, facing, new Vector3(1.8f, 0.8f, 4.2f), colour);
        mb.Box(at + Vector3.up * 1.3f + facing * Vector3.back * 0.3f, facing, new Vector3(1.6f, 0.55f, 2.2f), new Color(0.2f, 0.24f, 0.3f));
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -1.3f, 1.3f })
                mb.Box(at + facing * new Vector3(x, 0.33f, z), facing, new Vector3(0.28f, 0.66f, 0.66f), new Color(0.08f, 0.08f, 0.08f));
    }

    /// <summary>Trees, bushes and (in the outback) rocks over the land, in loose groves.</summary>
    public static void PlaceNature(LevelBuildContext ctx)
    {
        // Throws random points over the map and a wide border, keeping those that pass the
        // distance, grove and free-ground tests. It must follow the claims of roads and houses, or
        // plants would stand on them.
        var b = ctx.MapBounds;
        bool outback = ctx.Data.Scenery.Theme == SceneryTheme.Outback;
        float reach = 700f;
        float x0 = b.min.x - reach, z0 = b.min.z - reach, w = b.size.x + 2f * reach, d = b.size.z + 2f * reach;
        int wanted = (int)(ctx.Data.Scenery.Trees * (outback ? 1300f : 1050f));
        int placed = 0;
        // The limit of 12 tries per plant ends the loop when the land is too full or bare to reach
        // the wanted number; fewer plants are then accepted.
        for (int attempt = 0; attempt < wanted * 12 && placed < wanted; attempt++)
        {
            var p = new Vector3(x0 + ctx.Range(0f, w), 0f, z0 + ctx.Range(0f, d));
            float away = ctx.Terrain.FlatDistanceAt(p.x, p.z);
            if (away > 650f) continue;
            // Noise that varies slowly, over about 120 units, so neighbouring points get similar
            // values and plants gather in groves.
            float grove = LevelTerrain.Noise(p.x / 120f + 40f, p.z / 120f - 13f);
            // Outside the outback nothing grows at noise of 0.35 or less; 0.6 gives a chance of
            // 0.55, and from about 0.81 it is certain. The outback starts from 0.35 even at zero
            // noise, so its plants are spread more evenly.
            if (!ctx.Chance(outback ? 0.35f + 0.3f * grove : Mathf.Clamp01((grove - 0.35f) * 2.2f))) continue;
            if (!ctx.Taken.IsFree(p, 3f)) continue;
            ctx.Taken.MarkDisc(p, 2.5f);
            p.y = ctx.GroundAt(p.x, p.z);
            if (outback && ctx.Chance(0.3f)) Rock(ctx, p);
            else Tree(ctx, p, small: ctx.Chance(0.25f));
            placed++;
            // Counts rocks as well as trees, but not the garden trees placed by BuildHouses.
            ctx.Trees++;
        }
    }

    /// <summary>
    /// Writes the same plant twice, in detail to the near mesh and simplified to the far one.
    /// Position, scale and colour are shared, so any change to a near shape needs its far partner
    /// changed too.
    /// </summary>
    public static void Tree(LevelBuildContext ctx, Vector3 p, bool small)
    {
        var (mb, far) = ctx.Plants(p);
        bool outback = ctx.Data.Scenery.Theme == SceneryTheme.Outback;
        float scale = (small ? 0.55f : 1f) * ctx.Range(0.8f, 1.3f);
        var trunk = new Color(0.38f, 0.28f, 0.2f);
        // Outback plants are gum trees at 45 percent and otherwise bushes; elsewhere the first
        // three kinds are equally likely and the bush does not occur.
        int kind = outback ? (ctx.Chance(0.45f) ? 2 : 3) : ctx.Random.Next(3);
        // Drawn before the kind is acted on, so the conifer uses up the draw too although its
        // cones need no seed.
        float seed = ctx.Range(1f, 100f);
        switch (kind)
        {
            case 0: // a round broadleaf tree
            {
                var leaf = MeshBuilder.Shade(new Color(0.27f, 0.5f, 0.2f), ctx.Range(0.85f, 1.1f));
                // The trunk starts 0.3 below the ground, which hides its foot on a slope.
                mb.Prism(p - Vector3.up * 0.3f, 0.35f * scale, 0.25f * scale, 4f * scale, 5, trunk);
                mb.Blob(p + Vector3.up * 5.6f * scale, new Vector3(3f, 2.8f, 3f) * scale, leaf, seed);
                far.Prism(p - Vector3.up * 0.3f, 0.35f * scale, 0.25f * scale, 4f * scale, 3, trunk);
                far.Lump(p + Vector3.up * 5.6f * scale, new Vector3(3f, 2.8f, 3f) * scale, leaf);
                break;
            }
            case 1: // a conifer
            {
                var leaf = MeshBuilder.Shade(new Color(0.17f, 0.38f, 0.22f), ctx.Range(0.85f, 1.1f));
                mb.Prism(p - Vector3.up * 0.3f, 0.3f * scale, 0.2f * scale, 2.5f * scale, 5, trunk);
                mb.Cone(p + Vector3.up * 1.8f * scale, 2.6f * scale, 5f * scale, 7, leaf, MeshBuilder.Shade(leaf, 0.82f));
                mb.Cone(p + Vector3.up * 4.2f * scale, 1.9f * scale, 4.2f * scale, 7, leaf, MeshBuilder.Shade(leaf, 0.82f));
                // One cone stands in for both and for the trunk; it ends at 8.4 times the scale,
                // the same height as the upper near cone.
                far.Cone(p + Vector3.up * 1.2f * scale, 2.5f * scale, 7.2f * scale, 4, leaf, MeshBuilder.Shade(leaf, 0.82f));
                break;
            }
            case 2: // a gum tree: tall pale trunk, loose crowns
            {
                var leaf = MeshBuilder.Shade(outback ? new Color(0.45f, 0.5f, 0.3f) : new Color(0.36f, 0.48f, 0.3f), ctx.Range(0.85f, 1.1f));
                mb.Prism(p - Vector3.up * 0.3f, 0.3f * scale, 0.18f * scale, 7f * scale, 5, new Color(0.78f, 0.74f, 0.66f));
                mb.Blob(p + new Vector3(0.8f, 7.2f, 0.3f) * scale, new Vector3(2.4f, 1.6f, 2.2f) * scale, leaf, seed);
                mb.Blob(p + new Vector3(-1f, 6f, -0.5f) * scale, new Vector3(1.9f, 1.3f, 1.8f) * scale, MeshBuilder.Shade(leaf, 0.92f), seed + 3f);
                far.Prism(p - Vector3.up * 0.3f, 0.3f * scale, 0.18f * scale, 7f * scale, 3, new Color(0.78f, 0.74f, 0.66f));
                // The two crowns merge into one lump between them, wide enough to keep much the
                // same outline.
                far.Lump(p + new Vector3(0f, 6.8f, 0f) * scale, new Vector3(2.9f, 1.8f, 2.6f) * scale, leaf);
                break;
            }
            default: // a low bush
            {
                var leaf = MeshBuilder.Shade(new Color(0.5f, 0.5f, 0.28f), ctx.Range(0.85f, 1.1f));
                mb.Blob(p + Vector3.up * 0.6f * scale, new Vector3(1.6f, 0.9f, 1.4f) * scale, leaf, seed);
                far.Lump(p + Vector3.up * 0.6f * scale, new Vector3(1.6f, 0.9f, 1.4f) * scale, leaf);
                break;
            }
        }
    }

    private static void Rock(LevelBuildContext ctx, Vector3 p)
    {
        // One size drives both shapes, so the far lump fills the same space as the near rock.
        float s = ctx.Range(0.8f, 2.6f);
        var (near, far) = ctx.Plants(p);
        near.Blob(p + Vector3.up * 0.3f * s, new Vector3(1.4f, 0.8f, 1.1f) * s, new Color(0.62f, 0.33f, 0.22f), ctx.Range(1f, 50f));
        far.Lump(p + Vector3.up * 0.3f * s, new Vector3(1.4f, 0.8f, 1.1f) * s, new Color(0.62f, 0.33f, 0.22f));
    }
}
