namespace Velmora.Platform;

/// <summary>Draws a mesh with a material; switch it off with <see cref="Behaviour.enabled"/>.</summary>
public class MeshRenderer : Behaviour
{
    public Mesh mesh;
    [NonCopied] private Material _material;
    [NonCopied] private Material _sharedMaterial;
    [NonCopied] private bool _instanced;
    public bool castShadows = true;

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

    public Material[] materials
    {
        get => new[] { material };
        set { if (value != null && value.Length > 0) material = value[0]; }
    }

    public Material[] sharedMaterials
    {
        get => new[] { sharedMaterial };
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
    public static Camera[] allCameras => Engine.Current.Render.Cameras.Where(c => c.isActiveAndEnabled).ToArray();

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

/// <summary>A 2D picture in the world, drawn facing its own forward, ordered by sorting order.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public Vector2 size = Vector2.one;
    public bool flipX;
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
}

public static class ScreenCapture
{
    /// <summary>Asks the backend to write the next drawn frame to a PNG file.</summary>
    public static void CaptureScreenshot(string path) => Engine.Current.Render.RequestCapture(path);
}

/// <summary>What the backend needs to draw: the cameras, renderers, lights and capture requests.</summary>
public sealed class RenderWorld
{
    private readonly Engine _engine;
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new(2048);
    public readonly List<Light> Lights = new();
    public readonly List<TextMesh> Texts = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<Projector> Projectors = new();
    public readonly List<Canvas> Canvases = new();
    public RenderSettingsState Settings = new();
    public readonly Queue<string> PendingCaptures = new();
    /// <summary>Set by the backend: the files it wrote, for tests and scripts.</summary>
    public readonly List<string> WrittenCaptures = new();

    public RenderWorld(Engine engine) => _engine = engine;

    internal void Register(Component c)
    {
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            case MeshRenderer r: Renderers.Add(r); break;
            case Light l: Lights.Add(l); break;
            case TextMesh t: Texts.Add(t); break;
            case SpriteRenderer s: Sprites.Add(s); break;
            case Projector p: Projectors.Add(p); break;
            case Canvas cv: Canvases.Add(cv); break;
        }
    }

    internal void Unregister(Component c)
    {
        switch (c)
        {
            case Camera cam: Cameras.Remove(cam); break;
            case MeshRenderer r: Renderers.Remove(r); break;
            case Light l: Lights.Remove(l); break;
            case TextMesh t: Texts.Remove(t); break;
            case SpriteRenderer s: Sprites.Remove(s); break;
            case Projector p: Projectors.Remove(p); break;
            case Canvas cv: Canvases.Remove(cv); break;
        }
    }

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

    public void RequestCapture(string path) => PendingCaptures.Enqueue(path);
}
