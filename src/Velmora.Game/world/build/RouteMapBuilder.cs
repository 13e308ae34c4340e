using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The level's route map: a camera high above the route looking straight down, the route drawn
/// over the track, markers for the train and the destination, the route view's extras (the other
/// lines and the station names), the map's own canvas with its buttons, and the map button on the
/// driving controls. Everything but the button waits hidden until the map is opened.
/// </summary>
internal static class RouteMapBuilder
{
    public const string MapButtonName = "MapBtn";
    public const string CanvasName = "MapCanvas";
    private const float CameraHeight = 900f;
    private const float DrawnAbove = 6f;
    // Names stand above any hill beside the line (the camera is orthographic, so height does not move them).
    private const float LabelHeight = 300f;
    /// <summary>Screen pixels (of 720) the route line is wide.</summary>
    private const float LinePixels = 7f;

    public sealed class Result
    {
        public FullScreenMapShow Map;
        public Button MapButton, CloseButton, RouteButton, PlainButton;
        public Camera Camera;
    }

    public static Result Build(LevelBuildContext ctx, LevelHud hud, Transform engine, Transform destination)
    {
        var g = ctx.Geometry;
        var result = new Result();
        var root = ctx.AddObject("RouteMap", ctx.Root).transform;

        // Frame the route with a margin, for the 16:9 reference screen.
        var min = new Vector3(float.MaxValue, 0f, float.MaxValue);
        var max = new Vector3(float.MinValue, 0f, float.MinValue);
        foreach (var p in g.Main.Points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        float half = MathF.Max((max.z - min.z) * 0.5f, (max.x - min.x) * 0.5f * 9f / 16f) * 1.12f + 60f;
        float unitsPerPixel = half * 2f / 720f;

        var camGo = ctx.AddObject("MapCamera", root);
        camGo.transform.position = new Vector3(centre.x, CameraHeight, centre.z);
        camGo.transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = half;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = CameraHeight + 200f;
        cam.depth = 50f;
        cam.backgroundColor = ctx.Data.Scenery.Sky;
        camGo.SetActive(false);
        result.Camera = cam;

        // Everything drawn over the world hangs below the path, so it is seen only while the map is open.
        var path = ctx.AddObject("Path", root);
        LineObject(ctx, path.transform, "MainLine", g.Main, unitsPerPixel * LinePixels, new Color(1f, 0.82f, 0.12f));
        path.SetActive(false);

        var routeView = ctx.AddObject("RouteMapView", path.transform);
        foreach (var line in g.SideLines.Values) LineObject(ctx, routeView.transform, "SideLine", line, unitsPerPixel * LinePixels * 0.7f, new Color(0.35f, 0.85f, 1f));
        foreach (var line in g.WrongLines.Values) LineObject(ctx, routeView.transform, "WrongLine", line, unitsPerPixel * LinePixels * 0.6f, new Color(0.85f, 0.3f, 0.25f));
        foreach (var s in ctx.Data.Stations)
        {
            var at = g.Main.PositionAt(s.At);
            Dot(ctx, routeView.transform, "Station_" + s.Name, at, unitsPerPixel * 12f, Color.white);
            MapLabel(ctx, routeView.transform, s.Name, new Vector3(at.x + unitsPerPixel * 30f, LabelHeight, at.z), unitsPerPixel * 5f);
        }
        var plainView = ctx.AddObject("OrignalMapView", path.transform);
        plainView.SetActive(false);

        var dest = Dot(ctx, root, "DestinationPoint", destination.position, unitsPerPixel * 18f, new Color(0.95f, 0.15f, 0.12f));
        dest.SetActive(false);

        var arrow = Arrow(ctx, engine, "PlayerArrow", unitsPerPixel * 30f, new Color(0.15f, 0.95f, 0.35f));
        var cargoArrow = Arrow(ctx, engine, "Cargo_PlayerArrow", unitsPerPixel * 30f, new Color(0.3f, 0.6f, 1f));

        // The map's own screen above the driving display.
        var canvas = Ui.Canvas(CanvasName, 20);
        var title = LanguageLabel.Bind(Ui.Label(canvas.transform, "Title", "", 40, new Vector2(0, -48), new Vector2(500, 60), new Vector2(0.5f, 1f)), "map.title");
        title.fontStyle = FontStyle.Bold;
        var map = canvas.AddComponent<FullScreenMapShow>();
        result.CloseButton = LanguageLabel.Bind(Ui.Button(canvas.transform, "CloseBtn", "", new Vector2(-110, -56), new Vector2(180, 76), map.MapHideBtn,
            anchor: new Vector2(1f, 1f), color: new Color(0.7f, 0.16f, 0.12f)), "map.close");
        result.PlainButton = LanguageLabel.Bind(Ui.Button(canvas.transform, "OrignalMapBtn", "", new Vector2(110, -56), new Vector2(180, 76), map.OrignalMapBtn_Click,
            anchor: new Vector2(0f, 1f)), "map.plain");
        result.RouteButton = LanguageLabel.Bind(Ui.Button(canvas.transform, "RouteMapBtn", "", new Vector2(110, -56), new Vector2(180, 76), map.RouteMapBtn_Click,
            anchor: new Vector2(0f, 1f)), "map.route");
        result.RouteButton.gameObject.SetActive(false);
        canvas.SetActive(false);

        map.PlayerArrow = arrow;
        map.Cargo_PlayerArrow = cargoArrow;
        map.UIPanelsCanvas = hud.Canvas;
        map.UIMapCanvas = canvas;
        map.MapCamera = camGo;
        map.DestinationPoint = dest;
        map.Path = path;
        map.RouteMap = routeView;
        map.OrignalMap = plainView;
        map.OrignalMapButton = result.PlainButton.gameObject;
        map.RouteMapButton = result.RouteButton.gameObject;
        result.Map = map;

        // The map button sits under the camera button, with the driving controls (the space under the
        // speedometer holds the driving aids' limit line).
        var controls = hud.Canvas.transform.Find("PanelRaceBtnsPanel/DrivingControls");
        if (controls != null)
            result.MapButton = LanguageLabel.Bind(Ui.Button(controls, MapButtonName, "", new Vector2(-200, -140), new Vector2(170, 60), map.MapShowBtn,
                anchor: new Vector2(1f, 1f), color: new Color(0.36f, 0.4f, 0.46f), fontSize: 28), "map.show");
        return result;
    }

    /// <summary>A flat ribbon along a line, drawn over the track, unlit.</summary>
    private static GameObject LineObject(LevelBuildContext ctx, Transform parent, string name, TrackLine line, float width, Color colour)
    {
        var meshes = new MeshBuilder();
        float step = MathF.Max(4f, width);
        Vector3 up = Vector3.up * DrawnAbove;
        for (float d = 0f; d < line.Length; d += step)
        {
            float e = MathF.Min(d + step * 1.2f, line.Length);
            Vector3 a = line.PositionAt(d) + up, b = line.PositionAt(e) + up;
            Vector3 ra = line.SmoothRightAt(d) * (width * 0.5f), rb = line.SmoothRightAt(e) * (width * 0.5f);
            meshes.QuadFacing(a - ra, b - rb, b + rb, a + ra, Vector3.up, colour);
        }
        var go = new GameObject(name, parent);
        foreach (var mesh in meshes.ToMeshes(name))
        {
            var part = ctx.AddMeshObject(name + "Part", go.transform, mesh, new Material(Color.white, "MapLine") { lit = false });
            part.transform.position = Vector3.zero;
        }
        return go;
    }

    private static GameObject Dot(LevelBuildContext ctx, Transform parent, string name, Vector3 at, float radius, Color colour)
    {
        var mb = new MeshBuilder();
        mb.Disc(Vector3.zero, Vector3.up, radius, 20, colour);
        var go = ctx.AddMeshObject(name, parent, mb.ToMesh(name), new Material(Color.white, "MapDot") { lit = false });
        go.transform.position = new Vector3(at.x, at.y + DrawnAbove + 1f, at.z);
        return go;
    }

    /// <summary>An arrow above the engine, pointing the way it runs; it rides with the engine.</summary>
    private static GameObject Arrow(LevelBuildContext ctx, Transform engine, string name, float size, Color colour)
    {
        var mb = new MeshBuilder();
        mb.Tri(new Vector3(-size * 0.5f, 0f, -size * 0.45f), new Vector3(0f, 0f, size * 0.55f), new Vector3(size * 0.5f, 0f, -size * 0.45f), colour);
        mb.Tri(new Vector3(size * 0.5f, 0f, -size * 0.45f), new Vector3(0f, 0f, size * 0.55f), new Vector3(-size * 0.5f, 0f, -size * 0.45f), colour);
        var go = ctx.AddMeshObject(name, engine, mb.ToMesh(name), new Material(Color.white, name) { lit = false });
        go.transform.localPosition = new Vector3(0f, DrawnAbove + 4f, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A name on the map, read from above with north up.</summary>
    private static void MapLabel(LevelBuildContext ctx, Transform parent, string text, Vector3 at, float size)
    {
        var go = ctx.AddObject("Label_" + text, parent);
        go.transform.position = at;
        go.transform.rotation = Quaternion.LookRotation(Vector3.down, Vector3.forward);
        var tm = go.AddComponent<TextMesh>();
        tm.text = text;
        tm.fontSize = 48;
        tm.characterSize = size;
        tm.color = Color.white;
        tm.anchor = TextAnchor.MiddleLeft;
    }
}
