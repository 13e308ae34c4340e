/*
 * Builds an overhead map out of flat coloured shapes lying in the scene's x-z plane, where a
 * Vector2's y stands for scene z. Ground, Grid and Route each own one object under the root and
 * replace only that one, so they can be called independently and in any order. Grid decides for
 * itself whether what it laid still serves, while Ground and Route rebuild on every call. Shapes
 * reduce to quads and discs gathered in a MeshBuilder, whose meshes then become child objects
 * sharing one material. Pixel sizes become scene units by multiplying by units per pixel, so those
 * shapes fit only the zoom they were built for.
 */
using System.Globalization;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game.Editor;

/// <summary>
/// The editor's map, drawn from above: the land, a grid, the main line as the game lays it (the same
/// smooth curve), its wrong and side lines, zones in colour under the track, platforms beside it,
/// junction points, crossings, checkpoints, the route's control points and the check's faults.
/// Widths are given in screen pixels, so the map is rebuilt when the zoom changes as well as after
/// an edit; panning moves only the camera.
/// </summary>
internal sealed class RouteMapView
{
    /// <summary>
    /// Heights serve as drawing layers: seen from above, the higher shape covers the lower. Small
    /// additions such as 0.05 or 0.1 stack two shapes within a layer and must stay below the gap to
    /// the next one.
    /// </summary>
    private const float GroundY = 0f, GridY = 0.5f, ZoneY = 1.5f, TrackY = 2f, PlatformY = 2.5f, MarkY = 3f, PointY = 3.5f, FaultY = 4f;

    public static readonly Color SuburbGround = new(0.42f, 0.58f, 0.36f);
    public static readonly Color OutbackGround = new(0.72f, 0.56f, 0.36f);
    private static readonly Color GridMinor = new(1f, 1f, 1f, 1f);
    private static readonly Color Track = new(0.22f, 0.2f, 0.2f);
    private static readonly Color Rail = new(0.78f, 0.78f, 0.8f);
    private static readonly Color WrongLine = new(0.75f, 0.25f, 0.22f);
    private static readonly Color SideLine = new(0.3f, 0.7f, 0.95f);
    private static readonly Color LimitZone = new(1f, 0.82f, 0.15f);
    private static readonly Color StopZone = new(0.2f, 0.85f, 0.35f);
    private static readonly Color FailingZone = new(0.95f, 0.2f, 0.15f);
    private static readonly Color ApproachZone = new(0.3f, 0.55f, 1f);
    private static readonly Color OtherZone = new(0.7f, 0.7f, 0.7f);
    private static readonly Color FirstPlatform = new(0.2f, 0.75f, 0.95f);
    private static readonly Color MiddlePlatform = new(0.95f, 0.6f, 0.15f);
    private static readonly Color FinalPlatform = new(0.75f, 0.35f, 0.95f);
    private static readonly Color Point = Color.white;
    private static readonly Color Selected = new(1f, 0.9f, 0.1f);
    private static readonly Color Fault = new(0.9f, 0.05f, 0.1f);
    private static readonly Color Road = new(0.35f, 0.35f, 0.38f);
    private static readonly Color Train = new(0.1f, 0.35f, 0.9f);

    private readonly Transform _root;
    /// <summary>
    /// Unlit and white, and shared by every mesh here, so the colours come from what is passed to
    /// the MeshBuilder and not from the material.
    /// </summary>
    private readonly Material _material = new(Color.white, "EditorMap") { lit = false };
    private GameObject _ground, _grid, _route;
    /// <summary>
    /// What the present grid was laid for: its spacing, zoom, centre and half-width. Grid compares
    /// new views with these, so they change only when it lays a new one.
    /// </summary>
    private float _gridSpacing, _gridUnitsPerPixel;
    private Vector2 _gridCentre;
    private float _gridHalf;

    public RouteMapView(Transform root) => _root = root;

    /// <summary>The land under the map, its colour by the scenery theme.</summary>
    public void Ground(SceneryTheme theme)
    {
        if (_ground != null) EngineObject.Destroy(_ground);
        var mb = new MeshBuilder();
        // The land reaches a fifth beyond the largest coordinate on every side, so a route point
        // at the limit still has ground around it.
        float e = LevelFile.MaxCoordinate * 1.2f;
        Flat(mb, new Vector2(-e, -e), new Vector2(e, -e), new Vector2(e, e), new Vector2(-e, e), GroundY, theme == SceneryTheme.Outback ? OutbackGround : SuburbGround);
        _ground = Object("Ground", mb);
    }

    /// <summary>The grid's spacing in scene units for a zoom: a round number of metres, at least 40 pixels apart.</summary>
    public static float GridSpacing(float unitsPerPixel)
    {
        // The least spacing allowed, in metres. The loop finds the first of 1, 2, 5, 10, 20, 50
        // and so on that reaches it: for 30, step 1 fails at 2 and 5 and becomes 10, then 20 is
        // too small and 50 is taken. One metre is the smallest result, even for a zoom of zero.
        float metres = unitsPerPixel * 40f * TrainThrottle.MetresPerUnit;
        float step = 1f;
        while (step < metres)
        {
            if (step * 2f >= metres) { step *= 2f; break; }
            if (step * 5f >= metres) { step *= 5f; break; }
            step *= 10f;
        }
        return step / TrainThrottle.MetresPerUnit;
    }

    /// <summary>Lays the grid around the view when the zoom changed or the view left what was laid.</summary>
    public void Grid(Vector2 centre, float viewHalf, float unitsPerPixel)
    {
        float spacing = GridSpacing(unitsPerPixel);
        // Zoom is compared as well as spacing because line thickness depends on it, and two zooms
        // can share a spacing. The grid reaches three view halves from its centre and is kept
        // while the view has moved less than 1.2 of them on each axis, so a view of the same size
        // ends at most 2.2 out, still inside.
        if (_grid != null && spacing == _gridSpacing && unitsPerPixel == _gridUnitsPerPixel &&
            MathF.Abs(centre.x - _gridCentre.x) < _gridHalf * 0.4f && MathF.Abs(centre.y - _gridCentre.y) < _gridHalf * 0.4f) return;
        if (_grid != null) EngineObject.Destroy(_grid);
        _gridSpacing = spacing;
        _gridUnitsPerPixel = unitsPerPixel;
        _gridCentre = centre;
        _gridHalf = viewHalf * 3f;
        var mb = new MeshBuilder();
        float w = unitsPerPixel * 1f;
        var colour = new Color(GridMinor.r, GridMinor.g, GridMinor.b) * 0.85f;
        // Starting from a multiple of the spacing keeps the lines at fixed places in the scene, so
        // they don't shift when the grid is laid again around another centre.
        float x0 = MathF.Floor((centre.x - _gridHalf) / spacing) * spacing, z0 = MathF.Floor((centre.y - _gridHalf) / spacing) * spacing;
        for (float x = x0; x <= centre.x + _gridHalf; x += spacing)
            Flat(mb, new Vector2(x - w, centre.y - _gridHalf), new Vector2(x + w, centre.y - _gridHalf), new Vector2(x + w, centre.y + _gridHalf), new Vector2(x - w, centre.y + _gridHalf), GridY, MeshBuilder.Shade(colour, 0.75f));
        for (float z = z0; z <= centre.y + _gridHalf; z += spacing)
            Flat(mb, new Vector2(centre.x - _gridHalf, z - w), new Vector2(centre.x + _gridHalf, z - w), new Vector2(centre.x + _gridHalf, z + w), new Vector2(centre.x - _gridHalf, z + w), GridY, MeshBuilder.Shade(colour, 0.75f));
        _grid = Object("Grid", mb);
    }

    /// <summary>Draws the route and its check; <paramref name="selectedPoint"/> is highlighted.</summary>
    public void Route(LevelData d, RouteCheck check, float upp, int selectedPoint, List<TextMesh> labels)
    {
        // The old labels are children of this object and go with it, so the caller's list is
        // emptied too, before new ones are added.
        if (_route != null) EngineObject.Destroy(_route);
        labels.Clear();
        _route = new GameObject("Route", _root);
        var mb = new MeshBuilder();
        // Without lines, everything placed by distance along the track is left out, but the
        // control points and faults below are still drawn.
        var g = check.Lines;
        if (g != null)
        {
            foreach (var z in d.Zones)
            {
                var line = g.LineOf(z);
                // A zone with no line, or with no length, has nothing to draw; one running past
                // its line's end is cut there.
                if (line == null || z.To <= z.From) continue;
                // At 16 pixels against the main line's 7, the zone shows as a border of 4.5 pixels
                // on each side of the track.
                Ribbon(mb, line, z.From, MathF.Min(z.To, line.Length), upp * 16f, 0f, ZoneY, ZoneColour(z.Tag));
            }
            foreach (var line in g.SideLines.Values) Ribbon(mb, line, 0f, line.Length, upp * 4f, 0f, TrackY, SideLine);
            foreach (var line in g.WrongLines.Values) Ribbon(mb, line, 0f, line.Length, upp * 5f, 0f, TrackY, WrongLine);
            Ribbon(mb, g.Main, 0f, g.Main.Length, upp * 7f, 0f, TrackY, Track);
            Ribbon(mb, g.Main, 0f, g.Main.Length, upp * 2f, 0f, TrackY + 0.1f, Rail);
            foreach (var s in d.Stations)
            {
                float side = s.Side == Side.Right ? 1f : -1f;
                // Centred 13 pixels out and 7 wide, the platform covers 9.5 to 16.5 pixels from
                // the track's centre, clear of the zone band, which ends at 8.
                Ribbon(mb, g.Main, MathF.Max(0f, s.Start), MathF.Min(g.Main.Length, s.End), upp * 7f, side * upp * 13f, PlatformY, PlatformColour(s.Role));
                var at = g.Main.PositionAt(Mathf.Clamp(s.At, 0f, g.Main.Length)) + g.Main.SmoothRightAt(s.At) * (side * upp * 30f);
                labels.Add(Label(s.Name, new Vector3(at.x, MarkY, at.z), upp, Color.white, s.Side == Side.Right ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight));
            }
            foreach (var j in d.Junctions)
                if (j.At > 0f && j.At < g.Main.Length) Dot(mb, g.Main.PositionAt(j.At), upp * 7f, MarkY, WrongLine);
            foreach (var c in d.Crossings)
            {
                if (c.At <= 0f || c.At >= g.Main.Length) continue;
                var p = g.Main.PositionAt(c.At);
                var r = g.Main.SmoothRightAt(c.At) * (upp * 40f);
                var t = g.Main.TangentAt(c.At) * (upp * 4f);
                Flat(mb, V(p - r - t), V(p + r - t), V(p + r + t), V(p - r + t), MarkY, Road);
            }
            if (d.Race != null)
            {
                foreach (float cp in d.Race.Checkpoints) Bar(mb, g.Main, cp, upp, Color.white);
                Bar(mb, g.Main, d.Race.Finish, upp, Color.black);
            }
            // The standing train is drawn only for a route with stations and a start strictly
            // inside the main line; its ends are cut to the line.
            if (d.Stations.Count > 0 && d.TrainStart > 0f && d.TrainStart < g.Main.Length)
                Ribbon(mb, g.Main, MathF.Max(0f, d.TrainStart - LevelGeometry.TailBehindEngine), MathF.Min(g.Main.Length, d.TrainStart + LevelGeometry.EngineLength * 0.5f),
                    upp * 5f, 0f, MarkY, Train);
        }
        for (int k = 0; k < d.Route.Count; k++)
        {
            var p = new Vector3(d.Route[k].x, 0f, d.Route[k].y);
            Dot(mb, p, upp * 7f, PointY, Track);
            // The smaller disc on top leaves a dark rim of 2 pixels. An index that matches no
            // point, such as -1, highlights nothing.
            Dot(mb, p, upp * 5f, PointY + 0.05f, k == selectedPoint ? Selected : Point);
        }
        for (int k = 0; k < check.Faults.Count; k++)
        {
            // Faults without a place get no mark but still use up a number, so if only the first
            // and third have places, the map shows 1 and 3, matching their positions in the
            // check's list.
            if (check.Faults[k].Place is not Vector2 place) continue;
            var p = new Vector3(place.x, 0f, place.y);
            Dot(mb, p, upp * 14f, FaultY, Fault);
            Dot(mb, p, upp * 10f, FaultY + 0.05f, Color.white);
            labels.Add(Label((k + 1).ToString(CultureInfo.InvariantCulture), new Vector3(p.x, FaultY + 0.2f, p.z), upp * 0.8f, Fault, TextAnchor.MiddleCenter));
        }
        foreach (var mesh in mb.ToMeshes("RouteMap"))
        {
            var part = new GameObject("RoutePart", _route.transform);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = _material;
        }
    }

    /// <summary>
    /// Needs _route to exist already, since the label is made its child. Character size scales with
    /// units per pixel, which keeps the text the same size on screen.
    /// </summary>
    private TextMesh Label(string text, Vector3 at, float upp, Color colour, TextAnchor anchor)
    {
        var go = new GameObject("Label", _route.transform);
        go.transform.position = at;
        // Turned to be read from above, with the top of the letters towards positive z.
        go.transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.fontSize = 48;
        tm.characterSize = upp * 4f;
        tm.color = colour;
        tm.anchor = anchor;
        return tm;
    }

    /// <summary>
    /// A tag not named here still gets a band, in the neutral colour.
    /// </summary>
    private static Color ZoneColour(string tag) => tag switch
    {
        SceneTags.SpeedLimit => LimitZone,
        SceneTags.StopPoint or SceneTags.StopPointMulti => StopZone,
        SceneTags.MissionFailed => FailingZone,
        SceneTags.TrackChangeLeft or SceneTags.TrackChangeRight => ApproachZone,
        _ => OtherZone,
    };

    private static Color PlatformColour(StationRole role) => role switch
    {
        StationRole.First => FirstPlatform,
        StationRole.Intermediate => MiddlePlatform,
        _ => FinalPlatform,
    };

    private static Vector2 V(Vector3 p) => new(p.x, p.z);

    private static void Bar(MeshBuilder mb, TrackLine line, float at, float upp, Color colour)
    {
        // Marks at or beyond either end of the line are skipped, so callers can pass distances
        // unchecked.
        if (at <= 0f || at >= line.Length) return;
        var p = line.PositionAt(at);
        var r = line.SmoothRightAt(at) * (upp * 14f);
        var t = line.TangentAt(at) * (upp * 2f);
        Flat(mb, V(p - r - t), V(p + r - t), V(p + r + t), V(p - r + t), MarkY, colour);
    }

    /// <summary>A flat band along a line from one distance to another, <paramref name="offset"/> to its right.</summary>
    private static void Ribbon(MeshBuilder mb, TrackLine line, float from, float to, float width, float offset, float y, Color colour)
    {
        // Wider bands take longer steps, so a map zoomed far out needs fewer quads; the minimum of
        // 2 units bounds the count when zoomed in.
        float step = MathF.Max(2f, width * 1.5f);
        for (float d = from; d < to; d += step)
        {
            // Each piece runs 15 percent into the next so that bends show no gaps. With a width of
            // 4 the step is 6, and a band from 0 to 10 becomes 0 to 6.9 and 6 to 10.
            float e = MathF.Min(d + step * 1.15f, to);
            Vector3 ra = line.SmoothRightAt(d), rb = line.SmoothRightAt(e);
            // The offset must be applied before the right vectors are scaled to half the width
            // below, or it would be scaled as well.
            Vector3 a = line.PositionAt(d) + ra * offset, b = line.PositionAt(e) + rb * offset;
            ra *= width * 0.5f;
            rb *= width * 0.5f;
            Flat(mb, V(a - ra), V(b - rb), V(b + rb), V(a + ra), y, colour);
        }
    }

    private static void Dot(MeshBuilder mb, Vector3 at, float radius, float y, Color colour) =>
        mb.Disc(new Vector3(at.x, y, at.z), Vector3.up, radius, 16, colour);

    /// <summary>
    /// Corners go round the outline in order; y is the layer height, and each corner's own y
    /// becomes scene z.
    /// </summary>
    private static void Flat(MeshBuilder mb, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float y, Color colour) =>
        mb.QuadFacing(new Vector3(a.x, y, a.y), new Vector3(b.x, y, b.y), new Vector3(c.x, y, c.y), new Vector3(d.x, y, d.y), Vector3.up, colour);

    /// <summary>
    /// Parented to the root and not to the route, so the ground and grid survive a route rebuild.
    /// One builder may yield several meshes, and each gets its own child, so destroying the
    /// returned object removes them all.
    /// </summary>
    private GameObject Object(string name, MeshBuilder mb)
    {
        var go = new GameObject(name, _root);
        foreach (var mesh in mb.ToMeshes(name))
        {
            var part = new GameObject(name + "Part", go.transform);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = _material;
        }
        return go;
    }
}
