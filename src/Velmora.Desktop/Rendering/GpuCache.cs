using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>A mesh on the GPU: one or more parts (16-bit indices), its triangle count and local bounds.</summary>
public sealed class GpuMesh
{
    /// <summary>
    /// The engine mesh's version at the last upload or rewrite; a different number there makes Get
    /// refresh this copy.
    /// </summary>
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
    /// <summary>
    /// With 65535 vertices the highest index is 65534, which fits the 16-bit index buffer.
    /// </summary>
    public const int MaxVerticesPerPart = 65535;
    private const long UnusedFramesBeforeRelease = 600;
    /// <summary>
    /// Sweeps fall on multiples of 300 and need more than 600 idle frames, so an entry goes 601 to
    /// 900 frames after its last use: one last used in frame 299 goes at 900, one from frame 300 at
    /// 1200.
    /// </summary>
    private const long SweepEveryFrames = 300;

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<PrimitiveType, GpuMesh> _primitives = new();
    private readonly Dictionary<int, GpuTexture> _textures = new();
    /// <summary>
    /// Keys are gathered here first, so a dictionary is not changed while it is being walked. The
    /// list is reused to spare an allocation per sweep.
    /// </summary>
    private readonly List<int> _stale = new(256);
    private long _frame;

    /// <summary>
    /// Counts whole meshes, however many parts they have, and textures. Rewrites in place are not
    /// counted.
    /// </summary>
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
        g = UploadWhole(mesh, rewritable) ?? Upload(MeshData.From(mesh), mesh.Version, rewritable);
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
            var d = parts[i];
            g.Parts[i] = UploadPart(CollectionsMarshal.AsSpan(d.Positions), CollectionsMarshal.AsSpan(d.Normals), CollectionsMarshal.AsSpan(d.Uvs),
                d.HasColors ? CollectionsMarshal.AsSpan(d.Colors) : default, CollectionsMarshal.AsSpan(d.Indices), withNormals: g.Smooth || rewritable);
            if (!rewritable) FreeCpuCopy(ref g.Parts[i]);
            g.Triangles += d.Indices.Count / 3;
        }
        return g;
    }

    /// <summary>A game mesh that fits one part and has its normals goes up straight from its own
    /// arrays, as the copy through <see cref="MeshData"/> would upload it: a level's first frame
    /// would otherwise make a copy of all its geometry (megabytes, in growing lists) only to throw it
    /// away. Null for any other mesh, which takes the general path.</summary>
    private GpuMesh UploadWhole(Mesh mesh, bool rewritable)
    {
        if (!Whole(mesh, out var indices, out var bounds, out bool smooth)) return null;
        UploadsThisFrame++;
        var v = mesh.vertices;
        var g = new GpuMesh { Version = mesh.Version, Parts = new Rl.Mesh[1], LocalBounds = bounds, Smooth = smooth };
        bool colours = mesh.colors.Length == v.Length && v.Length > 0;
        g.Parts[0] = UploadPart(v, mesh.normals, mesh.uv.Length == v.Length ? mesh.uv : default, colours ? mesh.colors : default, indices, withNormals: smooth || rewritable);
        if (!rewritable) FreeCpuCopy(ref g.Parts[0]);
        g.Triangles = indices.Length / 3;
        return g;
    }

    /// <summary>Whether <paramref name="mesh"/> can go up straight from its arrays (one part, its own
    /// normals, every index in range), with the indices, bounds and normals' kind the copy through
    /// <see cref="MeshData"/> would give it.</summary>
    private static bool Whole(Mesh mesh, out int[] indices, out Bounds bounds, out bool smooth)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        indices = null;
        bounds = default;
        smooth = false;
        if (v.Length > MaxVerticesPerPart || mesh.normals.Length != v.Length) return false;
        for (int i = 0; i + 2 < t.Length; i += 3)
            if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) return false;
        // Whole triangles only, as the copy keeps.
        indices = t.Length % 3 == 0 ? t : t[..(t.Length - t.Length % 3)];
        bounds = MeshData.BoundsOf(v);
        smooth = !MeshData.FacesAreFlat(v, mesh.normals, indices);
        return true;
    }

    /// <summary>A flat-faced mesh goes up without normals: its program works the face's normal out
    /// from its pixels and no other pass reads them (a third of its buffers, under the software renderer
    /// in process memory). A mesh that may be rewritten keeps them, to stay rewritable in place.
    /// No <paramref name="uvs"/> go up as zeros; no <paramref name="colors"/>, without colours.</summary>
    private static Rl.Mesh UploadPart(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices, bool withNormals)
    {
        int count = positions.Length;
        bool hasColors = !colors.IsEmpty;
        var m = new Rl.Mesh(count, indices.Length / 3);
        m.AllocVertices();
        if (withNormals) m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (hasColors) m.AllocColors();
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            m.Vertices[i * 3] = p.x; m.Vertices[i * 3 + 1] = p.y; m.Vertices[i * 3 + 2] = p.z;
            if (withNormals) { var n = normals[i]; m.Normals[i * 3] = n.x; m.Normals[i * 3 + 1] = n.y; m.Normals[i * 3 + 2] = n.z; }
            var uv = uvs.IsEmpty ? Vector2.zero : uvs[i];
            m.TexCoords[i * 2] = uv.x; m.TexCoords[i * 2 + 1] = uv.y;
            if (hasColors)
            {
                var c = colors[i];
                m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g);
                m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
            }
        }
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        Rl.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Drops the copy of the buffers raylib keeps in memory after the upload: the GPU has
    /// them, and nothing reads them back. raylib only asks whether a mesh has indices (without, it
    /// draws a plain triangle list, which scrambles every indexed mesh) and then draws from the
    /// GPU's copy, so an indexed mesh keeps a shared stand-in instead of its own.</summary>
    private static void FreeCpuCopy(ref Rl.Mesh m)
    {
        Rl.Raylib.MemFree(m.Vertices); m.Vertices = null;
        Rl.Raylib.MemFree(m.Normals); m.Normals = null;
        Rl.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Rl.Raylib.MemFree(m.Colors); m.Colors = null;
        if (m.Indices != null)
        {
            Rl.Raylib.MemFree(m.Indices);
            m.Indices = IndicesOnGpu;
        }
    }

    /// <summary>What a mesh whose indices live only on the GPU points at; never freed.</summary>
    private static readonly ushort* IndicesOnGpu = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort) * 3);

    /// <summary>
    /// The returned handle is good only until the texture's version changes or a sweep unloads it,
    /// so ask again each frame rather than keep it.
    /// </summary>
    public Rl.Texture2D Get(Texture2D texture)
    {
        if (_textures.TryGetValue(texture.Id, out var g) && g.Version == texture.Version)
        {
            g.LastUsedFrame = _frame;
            return g.Texture;
        }
        // Found but outdated: the old GPU texture is freed before its handle is overwritten, or it
        // would leak. The GpuTexture entry itself is reused.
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
        // Four bytes a pixel, so 64 by 64 needs 16384. After a larger texture the tail holds old
        // bytes, which raylib does not read because it goes by width and height.
        if (_pixels.Length < t.width * t.height * 4) _pixels = new byte[t.width * t.height * 4];
        var bytes = _pixels;
        for (int i = 0; i < t.pixels.Length; i++)
        {
            var c = t.pixels[i];
            bytes[i * 4] = ToByte(c.r); bytes[i * 4 + 1] = ToByte(c.g); bytes[i * 4 + 2] = ToByte(c.b); bytes[i * 4 + 3] = ToByte(c.a);
        }
        Rl.Texture2D tex;
        // Pinned only for the call, which copies the pixels to the GPU. The image must not be
        // passed to UnloadImage, as its data is managed memory that raylib did not allocate.
        fixed (byte* p = bytes)
        {
            var image = new Rl.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.Raylib.LoadTextureFromImage(image);
        }
        // Trilinear filtering blends between mipmap levels, so they are generated first.
        if (t.Smooth)
        {
            Rl.Raylib.GenTextureMipmaps(ref tex);
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        }
        else Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Point);
        Rl.Raylib.SetTextureWrap(tex, t.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Adding a half rounds to the nearest step: 0.5 gives 128. Values outside 0 to 1 are clamped,
    /// so 1.2 becomes 306 and then 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>Lets go of every mesh and texture this frame did not draw (at a scene change).</summary>
    public void ReleaseUnusedThisFrame() => Sweep(0);

    private void Sweep() => Sweep(UnusedFramesBeforeRelease);

    /// <summary>
    /// An entry goes when its idle time exceeds the limit. With 0, whatever was not fetched in the
    /// current frame goes, so a scene change must sweep after drawing, not before.
    /// </summary>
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
        // Without this, mesh ids left from the first pass would be looked up among the textures.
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
        foreach (var part in g.Parts)
        {
            var m = part;
            if (m.Indices == IndicesOnGpu) m.Indices = null;
            Rl.Raylib.UnloadMesh(m);
        }
        g.Parts = Array.Empty<Rl.Mesh>();
    }

    /// <summary>
    /// Unloading needs the live graphics context, so this must run before the window closes, as
    /// WindowRun does in its finally block.
    /// </summary>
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
