namespace Velmora.Platform;

/// <summary>Anything drawn in the world; switched off with <see cref="Behaviour.enabled"/> (or by its object).</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Order among sprite displays: higher draws above.</summary>
    public int sortingOrder;
    /// <summary>Whether the backend draws it now.</summary>
    public bool isVisible => isActiveAndEnabled;
}

/// <summary>Draws a mesh with a material; switch it off with <see cref="Behaviour.enabled"/>.</summary>
public class MeshRenderer : Renderer
{
    public Mesh mesh;
    [NonCopied] private Material _material;
    [NonCopied] private Material _sharedMaterial;
    [NonCopied] private bool _instanced;
    [NonCopied] private Material[] _materialsView;
    [NonCopied] private Material[] _sharedMaterialsView;
    public bool castShadows = true;
    /// <summary>Drawn only while the camera is at least <see cref="drawFrom"/> and less than
    /// <see cref="drawTo"/> (0: no limit) from <see cref="rangeCentre"/>, a world point: a near and
    /// a far version of the same things hand over at one distance.</summary>
    public Vector3 rangeCentre;
    public float drawFrom, drawTo;

    /// <summary>The shared material; changing it changes every object that uses it.</summary>
    public Material sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _material = null; _instanced = false; }
    }

    /// <summary>This object's own material: copied from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (!_instanced)
            {
                _material = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material();
                _instanced = true;
            }
            return _material;
        }
        set { _material = value; _instanced = value != null; }
    }

    /// <summary>One material per renderer here; the array is kept, so reading it every frame costs nothing.</summary>
    public Material[] materials
    {
        get
        {
            var m = material;
            if (_materialsView == null || !ReferenceEquals(_materialsView[0], m)) _materialsView = new[] { m };
            return _materialsView;
        }
        set { if (value != null && value.Length > 0) material = value[0]; }
    }

    public Material[] sharedMaterials
    {
        get
        {
            var m = sharedMaterial;
            if (_sharedMaterialsView == null || !ReferenceEquals(_sharedMaterialsView[0], m)) _sharedMaterialsView = new[] { m };
            return _sharedMaterialsView;
        }
        set { if (value != null && value.Length > 0) sharedMaterial = value[0]; }
    }

    /// <summary>What the backend draws with.</summary>
    public Material DrawMaterial => _instanced ? _material : _sharedMaterial;

    public Bounds bounds
    {
        get
        {
            if (mesh == null) return new Bounds(transform.position, Vector3.zero);
            var lb = mesh.LocalBounds;
            var t = transform;
            var s = t.lossyScale;
            Vector3 half = Vector3.Scale(lb.extents, new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z)));
            Quaternion r = t.rotation;
            Vector3 ax = r * new Vector3(half.x, 0, 0), ay = r * new Vector3(0, half.y, 0), az = r * new Vector3(0, 0, half.z);
            var ext = new Vector3(MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
                MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y), MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
            return new Bounds { center = t.TransformPoint(lb.center), extents = ext };
        }
    }

    internal override void OnCopied(Component source)
    {
        var src = (MeshRenderer)source;
        _sharedMaterial = src._sharedMaterial;
        _instanced = src._instanced;
        _material = src._instanced && src._material != null ? new Material(src._material) : null;
    }
}

public sealed class SkinnedMeshRenderer : MeshRenderer { }

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public Color backgroundColor = new(0.49f, 0.7f, 0.9f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Part of the window the camera draws into, 0..1.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>The enabled camera of the highest depth, the one the backend draws.</summary>
    public static Camera main => Engine.Current.Render.MainCamera;
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            Engine.Current.Render.GetCamerasByDepth(list);
            return list.ToArray();
        }
    }

    public float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float nx = screen.x / MathF.Max(1, Screen.width) * 2f - 1f;
        float ny = screen.y / MathF.Max(1, Screen.height) * 2f - 1f;
        var t = transform;
        if (orthographic)
        {
            Vector3 origin = t.position + t.right * (nx * orthographicSize * aspect) + t.up * (ny * orthographicSize);
            return new Ray(origin, t.forward);
        }
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        Vector3 dir = t.forward + t.right * (nx * tanHalf * aspect) + t.up * (ny * tanHalf);
        return new Ray(t.position, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        float along = orthographic ? screen.z : screen.z / MathF.Max(1e-6f, Vector3.Dot(ray.direction, transform.forward));
        return ray.GetPoint(along);
    }

    /// <summary>Screen pixels (origin bottom left) and the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = transform;
        Vector3 local = t.InverseTransformDirection(world - t.position);
        float w = Screen.width, h = Screen.height;
        if (orthographic)
            return new Vector3((local.x / (orthographicSize * aspect) + 1f) * 0.5f * w, (local.y / orthographicSize + 1f) * 0.5f * h, local.z);
        float tanHalf = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float z = MathF.Max(local.z, 1e-5f);
        return new Vector3((local.x / (z * tanHalf * aspect) + 1f) * 0.5f * w, (local.y / (z * tanHalf) + 1f) * 0.5f * h, local.z);
    }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    /// <summary>A picture the light projects (the clouds' shadow pattern); its offset can move.</summary>
    public Texture2D cookie;
    public float cookieSize = 50f;
    public Vector2 cookieOffset;
}

/// <summary>Projects a material onto what lies below it (blob shadows, the brake-hint marks).</summary>
public sealed class Projector : Behaviour
{
    public Material material;
    public float fieldOfView = 30f;
    public bool orthographic = true;
    public float orthographicSize = 2f;
    public float farClipPlane = 20f;
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>A 2D picture in the world, in its object's local XY plane, drawn in sorting order
/// (<see cref="Renderer.sortingOrder"/>, then creation order).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.white;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>The drawn size in local units for sliced and tiled sprites.</summary>
    public Vector2 size = Vector2.one;
    public bool flipX;
    public bool flipY;

    /// <summary>The size drawn in local units: the sprite's own for simple sprites, else <see cref="size"/>.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (drawMode != SpriteDrawMode.Simple || sprite == null) return size;
            var b = sprite.bounds.size;
            return new Vector2(b.x, b.y);
        }
    }

    /// <summary>World-space box around the drawn picture.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            var s = t.lossyScale;
            var half = new Vector2(DrawSize.x * MathF.Abs(s.x), DrawSize.y * MathF.Abs(s.y)) * 0.5f;
            Quaternion r = t.rotation;
            Vector3 ax = r * new Vector3(half.x, 0, 0), ay = r * new Vector3(0, half.y, 0);
            var ext = new Vector3(MathF.Abs(ax.x) + MathF.Abs(ay.x), MathF.Abs(ax.y) + MathF.Abs(ay.y), MathF.Abs(ax.z) + MathF.Abs(ay.z));
            return new Bounds { center = t.position, extents = ext };
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text standing in the world (station name boards).</summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    public Color color = Color.white;
    public float characterSize = 1f;
    public int fontSize = 32;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide light settings.</summary>
public sealed class RenderSettingsState
{
    public bool fog;
    public Color fogColor = new(0.75f, 0.82f, 0.9f);
    public float fogDensity = 0.002f;
    public float fogStartDistance = 150f;
    public float fogEndDistance = 900f;
    public FogMode fogMode = FogMode.Linear;
    public Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public Color skyColor = new(0.49f, 0.7f, 0.9f);
    /// <summary>Draw a sky (gradient, sun, distant hills) in the sky colour behind the world.</summary>
    public bool skyDome;
}

public static class RenderSettings
{
    private static RenderSettingsState S => Engine.Current.Render.Settings;
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Color skyColor { get => S.skyColor; set => S.skyColor = value; }
    public static bool skyDome { get => S.skyDome; set => S.skyDome = value; }
}

public static class ScreenCapture
{
    /// <summary>Asks the backend to write the next drawn frame to a PNG file (a bare name goes to the
    /// backend's screenshot folder).</summary>
    public static void CaptureScreenshot(string path) => Engine.Current.Render.RequestCapture(path);
    public static void CaptureScreenshot(string path, int superSize) => Engine.Current.Render.RequestCapture(path);
}

/// <summary>
/// What the backend needs to draw: the cameras, renderers, lights, sprite displays, canvases and
/// capture requests. The lists keep creation order; a destroyed component leaves its list at the next
/// read, all at once, so unloading a scene of thousands of objects stays cheap.
/// </summary>
public sealed class RenderWorld
{
    private sealed class Registry<T> where T : Component
    {
        private static readonly Predicate<T> IsGone = static c => c._destroyed;
        private readonly List<T> _items;
        private bool _dirty;
        public Registry(int capacity) => _items = new List<T>(capacity);
        public void Add(T item) => _items.Add(item);
        public void MarkGone() => _dirty = true;
        public List<T> Live
        {
            get
            {
                if (_dirty) { _items.RemoveAll(IsGone); _dirty = false; }
                return _items;
            }
        }
    }

    private readonly Engine _engine;
    private readonly Registry<Camera> _cameras = new(8);
    private readonly Registry<MeshRenderer> _renderers = new(2048);
    private readonly Registry<Light> _lights = new(8);
    private readonly Registry<TextMesh> _texts = new(32);
    private readonly Registry<SpriteRenderer> _sprites = new(64);
    private readonly Registry<Projector> _projectors = new(32);
    private readonly Registry<Canvas> _canvases = new(16);
    private readonly Registry<Collider2D> _shapes = new(16);

    public RenderSettingsState Settings = new();
    public readonly Queue<string> PendingCaptures = new();
    /// <summary>Set by the backend: the files it wrote, for tests and scripts.</summary>
    public readonly List<string> WrittenCaptures = new();

    public RenderWorld(Engine engine) => _engine = engine;

    public List<Camera> Cameras => _cameras.Live;
    public List<MeshRenderer> Renderers => _renderers.Live;
    public List<Light> Lights => _lights.Live;
    public List<TextMesh> Texts => _texts.Live;
    public List<SpriteRenderer> Sprites => _sprites.Live;
    public List<Projector> Projectors => _projectors.Live;
    public List<Canvas> Canvases => _canvases.Live;
    /// <summary>The 2D shapes the pointer can press (see <see cref="Collider2D"/>).</summary>
    public List<Collider2D> Shapes2D => _shapes.Live;

    internal void Register(Component c)
    {
        switch (c)
        {
            case Camera cam: _cameras.Add(cam); break;
            case MeshRenderer r: _renderers.Add(r); break;
            case Light l: _lights.Add(l); break;
            case TextMesh t: _texts.Add(t); break;
            case SpriteRenderer s: _sprites.Add(s); break;
            case Projector p: _projectors.Add(p); break;
            case Canvas cv: _canvases.Add(cv); break;
            case Collider2D shape: _shapes.Add(shape); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case Camera: _cameras.MarkGone(); break;
            case MeshRenderer: _renderers.MarkGone(); break;
            case Light: _lights.MarkGone(); break;
            case TextMesh: _texts.MarkGone(); break;
            case SpriteRenderer: _sprites.MarkGone(); break;
            case Projector: _projectors.MarkGone(); break;
            case Canvas: _canvases.MarkGone(); break;
            case Collider2D: _shapes.MarkGone(); break;
        }
    }

    /// <summary>The enabled camera of the highest depth (the first made among equals).</summary>
    public Camera MainCamera
    {
        get
        {
            Camera best = null;
            foreach (var c in Cameras)
                if (c.isActiveAndEnabled && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    /// <summary>The enabled cameras in drawing order: lowest depth first, then creation order.</summary>
    public void GetCamerasByDepth(List<Camera> result)
    {
        result.Clear();
        foreach (var c in Cameras)
            if (c.isActiveAndEnabled) result.Add(c);
        for (int i = 1; i < result.Count; i++)
        {
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].depth > c.depth) { result[j + 1] = result[j]; j--; }
            result[j + 1] = c;
        }
    }

    /// <summary>The visible sprite displays in drawing order: lowest sorting order first, then creation order.</summary>
    public void GetSpritesInOrder(List<SpriteRenderer> result)
    {
        result.Clear();
        foreach (var s in Sprites)
            if (s.isActiveAndEnabled && s.sprite != null) result.Add(s);
        for (int i = 1; i < result.Count; i++)
        {
            var s = result[i];
            int j = i - 1;
            while (j >= 0 && result[j].sortingOrder > s.sortingOrder) { result[j + 1] = result[j]; j--; }
            result[j + 1] = s;
        }
    }

    public void RequestCapture(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            _engine.Log.Error("A screen capture needs a file name; the request is ignored.");
            return;
        }
        PendingCaptures.Enqueue(path);
    }

    /// <summary>Each scene brings its own fog and ambient light; a new scene starts from the defaults.</summary>
    internal void OnSceneUnloaded() => Settings = new RenderSettingsState();
}
