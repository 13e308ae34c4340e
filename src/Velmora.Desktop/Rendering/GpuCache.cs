using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>A mesh on the GPU: one or more parts (16-bit indices), its triangle count and local bounds.</summary>
public sealed class GpuMesh
{
    public int Version;
    public Rl.Mesh[] Parts;
    public int Triangles;
    public Bounds LocalBounds;
    /// <summary>Its normals are not simply its faces' (a sphere, the terrain): the shader must read them.</summary>
    public bool Smooth;
    public long LastUsedFrame;
}

public sealed class GpuTexture
{
    public int Version;
    public Rl.Texture2D Texture;
    public long LastUsedFrame;
}

/// <summary>
/// Meshes and textures uploaded once per id and version; ones unused for a while are let go, so a
/// scene load frees the last scene's geometry without any notice from the game.
/// </summary>
public sealed unsafe class GpuCache : IDisposable
{
    public const int MaxVerticesPerPart = 65535;
    private const long UnusedFramesBeforeRelease = 600;
    private const long SweepEveryFrames = 300;

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<PrimitiveType, GpuMesh> _primitives = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly List<int> _stale = new(256);
    private long _frame;

    public int UploadsThisFrame { get; private set; }

    /// <summary>Uploads every primitive shape now, so that the first sphere or capsule to appear in
    /// a level costs its frame nothing.</summary>
    public void UploadPrimitives()
    {
        foreach (var p in Enum.GetValues<PrimitiveType>())
            if (!_primitives.ContainsKey(p)) _primitives[p] = Upload(MeshData.Primitive(p), 0);
    }

    public void BeginFrame()
    {
        _frame++;
        UploadsThisFrame = 0;
        if (_frame % SweepEveryFrames == 0) Sweep();
    }

    public GpuMesh Get(Mesh mesh)
    {
        GpuMesh g;
        if (mesh.PrimitiveKind is PrimitiveType p)
        {
            if (!_primitives.TryGetValue(p, out g))
                _primitives[p] = g = Upload(MeshData.Primitive(p), 0);
            g.LastUsedFrame = _frame;
            return g;
        }
        if (_meshes.TryGetValue(mesh.Id, out g) && g.Version == mesh.Version)
        {
            g.LastUsedFrame = _frame;
            return g;
        }
        if (g != null && RewriteInPlace(g, mesh))
        {
            g.Version = mesh.Version;
            g.LastUsedFrame = _frame;
            return g;
        }
        // A mesh that changed once is likely to change again: it keeps a copy of its buffers to rewrite.
        bool rewritable = g != null;
        if (g != null) Unload(g);
        g = Upload(MeshData.From(mesh), mesh.Version, rewritable);
        g.LastUsedFrame = _frame;
        _meshes[mesh.Id] = g;
        return g;
    }

    /// <summary>A mesh whose values changed but not its shape (the sky recoloured) is written into the
    /// buffers it already has, with no new arrays; false when its vertices or triangles differ.</summary>
    private static bool RewriteInPlace(GpuMesh g, Mesh mesh)
    {
        if (g.Parts.Length != 1 || g.Parts[0].Vertices == null) return false;
        var part = g.Parts[0];
        var v = mesh.vertices;
        var t = mesh.triangles;
        bool colours = part.Colors != null;
        if (v.Length == 0 || part.VertexCount != v.Length || mesh.normals.Length != v.Length || mesh.uv.Length != v.Length
            || colours != (mesh.colors.Length == v.Length) || t.Length != part.TriangleCount * 3)
            return false;
        for (int i = 0; i < t.Length; i++)
            if (part.Indices[i] != t[i]) return false;
        var b = new Bounds(v[0], Vector3.zero);
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            var n = mesh.normals[i];
            var uv = mesh.uv[i];
            part.Vertices[i * 3] = p.x; part.Vertices[i * 3 + 1] = p.y; part.Vertices[i * 3 + 2] = p.z;
            part.Normals[i * 3] = n.x; part.Normals[i * 3 + 1] = n.y; part.Normals[i * 3 + 2] = n.z;
            part.TexCoords[i * 2] = uv.x; part.TexCoords[i * 2 + 1] = uv.y;
            if (colours)
            {
                var c = mesh.colors[i];
                part.Colors[i * 4] = ToByte(c.r); part.Colors[i * 4 + 1] = ToByte(c.g);
                part.Colors[i * 4 + 2] = ToByte(c.b); part.Colors[i * 4 + 3] = ToByte(c.a);
            }
            b.Encapsulate(p);
        }
        Rl.Raylib.UpdateMeshBuffer(part, 0, part.Vertices, v.Length * 3 * sizeof(float), 0);
        Rl.Raylib.UpdateMeshBuffer(part, 1, part.TexCoords, v.Length * 2 * sizeof(float), 0);
        Rl.Raylib.UpdateMeshBuffer(part, 2, part.Normals, v.Length * 3 * sizeof(float), 0);
        if (colours) Rl.Raylib.UpdateMeshBuffer(part, 3, part.Colors, v.Length * 4, 0);
        g.LocalBounds = b;
        g.Smooth = !MeshData.FacesAreFlat(v, mesh.normals, t);
        return true;
    }

    private GpuMesh Upload(MeshData data, int version, bool rewritable = false)
    {
        UploadsThisFrame++;
        var parts = data.Split(MaxVerticesPerPart);
        var g = new GpuMesh { Version = version, Parts = new Rl.Mesh[parts.Count], LocalBounds = data.ComputeBounds(), Smooth = !data.FacesAreFlat() };
        for (int i = 0; i < parts.Count; i++)
        {
            g.Parts[i] = UploadPart(parts[i], normals: g.Smooth || rewritable);
            if (!rewritable) FreeCpuCopy(ref g.Parts[i]);
            g.Triangles += parts[i].Indices.Count / 3;
        }
        return g;
    }

    /// <summary>A flat-faced mesh goes up without normals: its program works the face's normal out
    /// from its pixels and no other pass reads them (a third of its buffers, under the software renderer
    /// in process memory). A mesh that may be rewritten keeps them, to stay rewritable in place.</summary>
    private static Rl.Mesh UploadPart(MeshData d, bool normals)
    {
        var m = new Rl.Mesh(d.VertexCount, d.Indices.Count / 3);
        m.AllocVertices();
        if (normals) m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (d.HasColors) m.AllocColors();
        for (int i = 0; i < d.VertexCount; i++)
        {
            var p = d.Positions[i];
            var n = d.Normals[i];
            var uv = d.Uvs[i];
            m.Vertices[i * 3] = p.x; m.Vertices[i * 3 + 1] = p.y; m.Vertices[i * 3 + 2] = p.z;
            if (normals) { m.Normals[i * 3] = n.x; m.Normals[i * 3 + 1] = n.y; m.Normals[i * 3 + 2] = n.z; }
            m.TexCoords[i * 2] = uv.x; m.TexCoords[i * 2 + 1] = uv.y;
            if (d.HasColors)
            {
                var c = d.Colors[i];
                m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g);
                m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        for (int i = 0; i < d.Indices.Count; i++) m.Indices[i] = (ushort)d.Indices[i];
        Rl.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Drops the copy of the vertex buffers raylib keeps in memory after the upload: the GPU
    /// has them, and nothing reads them back. The indices stay: raylib draws a mesh without them as a
    /// plain triangle list, which scrambles every indexed mesh.</summary>
    private static void FreeCpuCopy(ref Rl.Mesh m)
    {
        Rl.Raylib.MemFree(m.Vertices); m.Vertices = null;
        Rl.Raylib.MemFree(m.Normals); m.Normals = null;
        Rl.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Rl.Raylib.MemFree(m.Colors); m.Colors = null;
    }

    public Rl.Texture2D Get(Texture2D texture)
    {
        if (_textures.TryGetValue(texture.Id, out var g) && g.Version == texture.Version)
        {
            g.LastUsedFrame = _frame;
            return g.Texture;
        }
        if (g != null) Rl.Raylib.UnloadTexture(g.Texture);
        g ??= new GpuTexture();
        g.Version = texture.Version;
        g.Texture = UploadTexture(texture);
        g.LastUsedFrame = _frame;
        _textures[texture.Id] = g;
        UploadsThisFrame++;
        return g.Texture;
    }

    /// <summary>Rows go up in the order the engine stores them, so uv (0, 0) is the first pixel, bottom left.</summary>
    // One buffer for every texture's pixels, kept at the size of the largest so far.
    private byte[] _pixels = Array.Empty<byte>();

    private Rl.Texture2D UploadTexture(Texture2D t)
    {
        if (_pixels.Length < t.width * t.height * 4) _pixels = new byte[t.width * t.height * 4];
        var bytes = _pixels;
        for (int i = 0; i < t.pixels.Length; i++)
        {
            var c = t.pixels[i];
            bytes[i * 4] = ToByte(c.r); bytes[i * 4 + 1] = ToByte(c.g); bytes[i * 4 + 2] = ToByte(c.b); bytes[i * 4 + 3] = ToByte(c.a);
        }
        Rl.Texture2D tex;
        fixed (byte* p = bytes)
        {
            var image = new Rl.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.Raylib.LoadTextureFromImage(image);
        }
        if (t.Smooth)
        {
            Rl.Raylib.GenTextureMipmaps(ref tex);
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        }
        else Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Point);
        Rl.Raylib.SetTextureWrap(tex, t.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return tex;
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Lets go of every mesh and texture this frame did not draw (at a scene change).</summary>
    public void ReleaseUnusedThisFrame() => Sweep(0);

    private void Sweep() => Sweep(UnusedFramesBeforeRelease);

    private void Sweep(long unusedFrames)
    {
        _stale.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsedFrame > unusedFrames) _stale.Add(kv.Key);
        foreach (int id in _stale)
        {
            Unload(_meshes[id]);
            _meshes.Remove(id);
        }
        _stale.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsedFrame > unusedFrames) _stale.Add(kv.Key);
        foreach (int id in _stale)
        {
            Rl.Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var part in g.Parts) Rl.Raylib.UnloadMesh(part);
        g.Parts = Array.Empty<Rl.Mesh>();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        foreach (var g in _primitives.Values) Unload(g);
        foreach (var t in _textures.Values) Rl.Raylib.UnloadTexture(t.Texture);
        _meshes.Clear();
        _primitives.Clear();
        _textures.Clear();
    }
}
