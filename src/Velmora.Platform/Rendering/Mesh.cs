namespace Velmora.Platform;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Geometry: either one of the primitive shapes (the backend makes it) or generated vertices
/// with normals, uvs, colours and triangles. Bump <see cref="Version"/> after changing the arrays.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public string name = "";
    public PrimitiveType? PrimitiveKind;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[] colors = Array.Empty<Color>();
    public int[] triangles = Array.Empty<int>();
    public int Version { get; private set; }

    public Mesh() => Census.Note(CensusKind.Mesh, this);

    public void MarkChanged() => Version++;

    public int TriangleCount => PrimitiveKind switch
    {
        PrimitiveType.Cube => 12,
        PrimitiveType.Plane or PrimitiveType.Quad => 2,
        PrimitiveType.Sphere => 16 * 16 * 2,
        PrimitiveType.Cylinder or PrimitiveType.Capsule => 16 * 4,
        _ => triangles.Length / 3,
    };

    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();

    /// <summary>The shared mesh of a primitive shape, unit sized and centred (plane: 10 × 10).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var m))
                Primitives[type] = m = new Mesh { PrimitiveKind = type, name = type.ToString() };
            return m;
        }
    }

    public Bounds LocalBounds
    {
        get
        {
            if (PrimitiveKind is PrimitiveType p)
                return p == PrimitiveType.Plane ? new Bounds(Vector3.zero, new Vector3(10, 0, 10))
                    : p == PrimitiveType.Cylinder || p == PrimitiveType.Capsule ? new Bounds(Vector3.zero, new Vector3(1, 2, 1))
                    : new Bounds(Vector3.zero, Vector3.one);
            if (vertices.Length == 0) return new Bounds(Vector3.zero, Vector3.zero);
            var b = new Bounds(vertices[0], Vector3.zero);
            foreach (var v in vertices) b.Encapsulate(v);
            return b;
        }
    }
}

/// <summary>Pixels made in code, or a named picture; the backend uploads them once per version.</summary>
public sealed class Texture2D
{
    private static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public string name = "";
    public readonly int width, height;
    public readonly Color[] pixels;
    public bool Repeat = true;
    public bool Smooth = true;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        Census.Note(CensusKind.Texture, this);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void Apply() => Version++;
}

/// <summary>A picture for UI images and sprite displays; a texture or just a colour.</summary>
public sealed class Sprite
{
    public string name = "";
    public Texture2D texture;
    public Color tint = Color.white;
    /// <summary>Pixels per world unit, for sprite displays.</summary>
    public float pixelsPerUnit = 100f;
    /// <summary>Size in pixels of a picture without a texture (icons drawn in code).</summary>
    public Vector2 pixelSize = new(100f, 100f);

    /// <summary>The picture's size in pixels.</summary>
    public Rect rect => texture != null ? new Rect(0, 0, texture.width, texture.height) : new Rect(0, 0, pixelSize.x, pixelSize.y);

    /// <summary>The picture's box in world units around its centre, as a sprite display shows it at scale 1.</summary>
    public Bounds bounds
    {
        get
        {
            float ppu = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
            var r = rect;
            return new Bounds(Vector3.zero, new Vector3(r.width / ppu, r.height / ppu, 0f));
        }
    }
    /// <summary>A drawn shape when there is no texture (icons made in code).</summary>
    public SpriteShape shape = SpriteShape.Rectangle;
    public static Sprite Create(Texture2D texture, string name = "") => new() { texture = texture, name = name };
    public static Sprite Solid(string name, SpriteShape shape = SpriteShape.Rectangle) => new() { name = name, shape = shape };
}

public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Triangle, Ring, Arrow, Lock, Star }

public sealed class Material
{
    private static int _nextId;
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public string name = "";
    public Color color = Color.white;
    public Texture2D mainTexture;
    public Vector2 mainTextureScale = Vector2.one;
    public Vector2 mainTextureOffset = Vector2.zero;
    /// <summary>Lit by the scene light and fog; unlit materials (sky, screens) draw their colour as is.</summary>
    public bool lit = true;
    public bool transparent;
    private readonly Dictionary<string, Vector2> _offsets = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Vector2> _scales = new();

    public Material() { }
    public Material(Color color, string name = "") { this.color = color; this.name = name; }
    public Material(Material source)
    {
        name = source.name; color = source.color; mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale; mainTextureOffset = source.mainTextureOffset;
        lit = source.lit; transparent = source.transparent;
        foreach (var kv in source._offsets) _offsets[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._scales) _scales[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>Named texture offsets; "_MainTex" is the main texture's.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") mainTextureOffset = offset;
        else _offsets[property] = offset;
    }

    public Vector2 GetTextureOffset(string property) =>
        property == "_MainTex" ? mainTextureOffset : _offsets.TryGetValue(property, out var v) ? v : Vector2.zero;

    public void SetColor(string property, Color c)
    {
        if (property == "_Color") color = c;
        else _colors[property] = c;
    }

    public Color GetColor(string property) => property == "_Color" ? color : _colors.TryGetValue(property, out var c) ? c : Color.white;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == "_MainTex") mainTextureScale = scale;
        else _scales[property] = scale;
    }

    public Vector2 GetTextureScale(string property) =>
        property == "_MainTex" ? mainTextureScale : _scales.TryGetValue(property, out var v) ? v : Vector2.one;

    private readonly Dictionary<string, Texture2D> _textures = new();

    /// <summary>Named textures; "_MainTex" is the main texture, "_ShadowTex" what a projector casts.</summary>
    public void SetTexture(string property, Texture2D texture)
    {
        if (property == "_MainTex") mainTexture = texture;
        else _textures[property] = texture;
    }

    public Texture2D GetTexture(string property) =>
        property == "_MainTex" ? mainTexture : _textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>The named texture offsets set besides the main one (for the backend).</summary>
    public IReadOnlyDictionary<string, Vector2> TextureOffsets => _offsets;
}
