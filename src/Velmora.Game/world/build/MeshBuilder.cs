using System.Runtime.CompilerServices;

namespace Velmora.Game.World;

/// <summary>
/// Collects flat-shaded, vertex-coloured geometry and hands it over as meshes small enough for
/// 16-bit indices. Triangles are wound so that the face normal is Cross(b − a, c − a), the way the
/// engine's primitives face.
/// </summary>
internal sealed class MeshBuilder
{
    public const int MaxVertices = 60000;

    // A level's build fills hundreds of builders, some to tens of thousands of vertices. Growing
    // plain lists made each of them twice over in fresh (mostly large-object) memory before the
    // mesh's own copy; the working arrays are pooled instead and go back once the mesh has its
    // exact-sized copy. Only the first Count entries of one are ever read.
    private Scratch<Vector3> _v = new(1024);
    private Scratch<Vector3> _n = new(1024);
    private Scratch<Color> _c = new(1024);
    private Scratch<int> _t = new(2048);
    private readonly List<Mesh> _done = new();
    // Takes the calls and keeps nothing: what a build that no window will show draws its static
    // scenery into.
    private readonly bool _discards;

    public MeshBuilder() { }

    private MeshBuilder(bool discards) => _discards = discards;

    /// <summary>A builder that keeps nothing and hands over no mesh.</summary>
    public static MeshBuilder Discarding() => new(discards: true);

    public int VertexCount => _v.Count;
    public int TriangleCount { get; private set; }
    public bool IsEmpty => _v.Count == 0 && _done.Count == 0;

    private void Room(int vertices)
    {
        if (_v.Count + vertices > MaxVertices) Flush();
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        if (_discards) return;
        Room(3);
        Vector3 n = Vector3.Cross(b - a, c - a).normalized;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        TriangleCount++;
    }

    /// <summary>A quad a-b-c-d going round its front face.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        if (_discards) return;
        Room(4);
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.sqrMagnitude < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = n.normalized;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        TriangleCount += 2;
    }

    /// <summary>A quad turned, if need be, so that it faces <paramref name="facing"/>.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        if (_discards) return;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f) Quad(d, c, b, a, color);
        else Quad(a, b, c, d, color);
    }

    /// <summary>A flat panel seen from both sides (signs, fences, canopies).</summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Quad(a, b, c, d, color);
        Quad(d, c, b, a, color);
    }

    /// <summary>A smooth-shaded grid patch (terrain): vertices row by row, normals given.</summary>
    public void Grid(Vector3[] vertices, Vector3[] normals, Color[] colors, int columns, int rows)
    {
        if (_discards) return;
        Room(vertices.Length);
        int i0 = _v.Count;
        _v.AddRange(vertices);
        _n.AddRange(normals);
        _c.AddRange(colors);
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < columns - 1; c++)
            {
                int a = i0 + r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                // Rows run along +z, columns along +x: a (x, z), b (x+1, z), d (x, z+1), e (x+1, z+1).
                _t.Add(a); _t.Add(d); _t.Add(e);
                _t.Add(a); _t.Add(e); _t.Add(b);
                TriangleCount += 2;
            }
        }
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre. The bottom face is left
    /// out unless asked for (it stands on something).</summary>
    public void Box(Vector3 center, Quaternion rotation, Vector3 size, Color color, bool bottom = false, Color? top = null)
    {
        if (_discards) return;
        Vector3 hx = rotation * new Vector3(size.x * 0.5f, 0, 0);
        Vector3 hy = rotation * new Vector3(0, size.y * 0.5f, 0);
        Vector3 hz = rotation * new Vector3(0, 0, size.z * 0.5f);
        Vector3 P(int sx, int sy, int sz) => center + hx * sx + hy * sy + hz * sz;
        // Each face listed so that its normal, Cross(b - a, c - a), points out of the box.
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);        // front (+z)
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);    // back (-z)
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);        // right (+x)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);    // left (-x)
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), top ?? color); // top (+y)
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
    }

    public void Box(Vector3 center, Vector3 size, Color color, bool bottom = false, Color? top = null) =>
        Box(center, Quaternion.identity, size, color, bottom, top);

    /// <summary>An upright prism (trunks, posts, tanks) of <paramref name="sides"/> sides, from
    /// <paramref name="baseCenter"/> up by <paramref name="height"/>, tapering to <paramref name="topRadius"/>.</summary>
    public void Prism(Vector3 baseCenter, float radius, float topRadius, float height, int sides, Color color, bool cap = false)
    {
        if (_discards) return;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = baseCenter + d0 * radius, b1 = baseCenter + d1 * radius;
            Vector3 t0 = baseCenter + d0 * topRadius + Vector3.up * height, t1 = baseCenter + d1 * topRadius + Vector3.up * height;
            Quad(b1, t1, t0, b0, color);
            if (cap && topRadius > 0f) Tri(baseCenter + Vector3.up * height, t0, t1, color);
        }
    }

    /// <summary>A flat disc facing along <paramref name="facing"/> (sign plates), seen from that side.</summary>
    public void Disc(Vector3 center, Vector3 facing, float radius, int sides, Color color)
    {
        if (_discards) return;
        var rot = Quaternion.LookRotation(facing, Vector3.up);
        Vector3 right = rot * Vector3.right, up = rot * Vector3.up;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            Vector3 p0 = center + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius;
            Vector3 p1 = center + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius;
            if (Vector3.Dot(Vector3.Cross(p0 - center, p1 - center), facing) < 0f) Tri(center, p1, p0, color);
            else Tri(center, p0, p1, color);
        }
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, Color? shade = null)
    {
        if (_discards) return;
        Vector3 apex = baseCenter + Vector3.up * height;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            Vector3 b0 = baseCenter + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            Vector3 b1 = baseCenter + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            Tri(b1, apex, b0, (k & 1) == 0 || shade == null ? color : shade.Value);
        }
    }

    private static readonly Vector3[] IcoVertices = MakeIcoVertices();
    private static readonly int[] IcoFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static Vector3[] MakeIcoVertices()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (int k = 0; k < v.Length; k++) v[k] = v[k].normalized;
        return v;
    }

    /// <summary>A faceted blob (tree crowns, bushes, rocks): an icosahedron scaled per axis. Faces
    /// lower down are shaded darker, as if the sky lit it from above.</summary>
    public void Blob(Vector3 center, Vector3 radii, Color color, float jitterSeed = 0f)
    {
        if (_discards) return;
        for (int f = 0; f < IcoFaces.Length; f += 3)
        {
            Vector3 a = Scale(IcoVertices[IcoFaces[f]], radii, jitterSeed, IcoFaces[f]);
            Vector3 b = Scale(IcoVertices[IcoFaces[f + 1]], radii, jitterSeed, IcoFaces[f + 1]);
            Vector3 c = Scale(IcoVertices[IcoFaces[f + 2]], radii, jitterSeed, IcoFaces[f + 2]);
            float up = (a.y + b.y + c.y) / (3f * MathF.Max(0.01f, radii.y));
            float shade = 0.82f + 0.18f * Mathf.Clamp01(up * 0.5f + 0.5f);
            Tri(center + a, center + b, center + c, Shade(color, shade));
        }
    }

    /// <summary>A blob's far shape: an octahedron scaled per axis, eight faces instead of twenty,
    /// shaded darker below like <see cref="Blob"/>.</summary>
    public void Lump(Vector3 center, Vector3 radii, Color color)
    {
        if (_discards) return;
        Vector3 top = center + Vector3.up * radii.y, bottom = center - Vector3.up * radii.y;
        Vector3 e = center + Vector3.right * radii.x, w = center - Vector3.right * radii.x;
        Vector3 n = center + Vector3.forward * radii.z, s = center - Vector3.forward * radii.z;
        Color upper = Shade(color, 0.96f), lower = Shade(color, 0.84f);
        Tri(top, n, e, upper); Tri(top, e, s, upper); Tri(top, s, w, upper); Tri(top, w, n, upper);
        Tri(bottom, e, n, lower); Tri(bottom, s, e, lower); Tri(bottom, w, s, lower); Tri(bottom, n, w, lower);
    }

    private static Vector3 Scale(Vector3 v, Vector3 r, float seed, int index)
    {
        float j = seed == 0f ? 1f : 0.85f + 0.3f * Hash01(seed * 13.1f + index * 7.7f);
        return new Vector3(v.x * r.x * j, v.y * r.y * j, v.z * r.z * j);
    }

    /// <summary>A colour made lighter or darker, keeping its alpha.</summary>
    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    public static float Hash01(float x)
    {
        float s = MathF.Sin(x * 12.9898f) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    /// <summary>Closes the current mesh; further geometry goes into a new one.</summary>
    public void Flush()
    {
        if (_v.Count == 0) return;
        var m = new Mesh
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
            uv = new Vector2[_v.Count],
        };
        m.MarkChanged();
        _done.Add(m);
        _v.Release(); _n.Release(); _c.Release(); _t.Release();
    }

    /// <summary>Lets go of the pooled working arrays once a level's build is done, so a level being
    /// played holds none of them.</summary>
    public static void LetGoOfScratch()
    {
        ScratchPool<Vector3>.Clear();
        ScratchPool<Color>.Clear();
        ScratchPool<int>.Clear();
    }

    /// <summary>Working arrays by size (powers of two), for this thread's builders.</summary>
    private static class ScratchPool<T>
    {
        [ThreadStatic] private static List<T[]>[] _free;

        public static T[] Rent(int size)
        {
            // Rounded up, so an array handed out is never shorter than asked for.
            int bucket = System.Numerics.BitOperations.Log2(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)size));
            size = 1 << bucket;
            var free = _free?[bucket];
            if (free != null && free.Count > 0)
            {
                var items = free[^1];
                free.RemoveAt(free.Count - 1);
                return items;
            }
            return new T[size];
        }

        public static void Return(T[] items)
        {
            _free ??= new List<T[]>[32];
            int bucket = System.Numerics.BitOperations.Log2((uint)items.Length);
            (_free[bucket] ??= new List<T[]>()).Add(items);
        }

        public static void Clear() => _free = null;
    }

    /// <summary>A growable array on loan from the pool.</summary>
    private struct Scratch<T>
    {
        private readonly int _initial;
        private T[] _items;
        public int Count;

        public Scratch(int initial) { _initial = initial; _items = null; Count = 0; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(T item)
        {
            if (_items == null || Count == _items.Length) Grow(Count + 1);
            _items[Count++] = item;
        }

        public void AddRange(T[] items)
        {
            if (_items == null || Count + items.Length > _items.Length) Grow(Count + items.Length);
            items.CopyTo(_items, Count);
            Count += items.Length;
        }

        private void Grow(int needed)
        {
            int size = _items == null ? _initial : _items.Length * 2;
            while (size < needed) size *= 2;
            var grown = ScratchPool<T>.Rent(size);
            if (_items != null)
            {
                Array.Copy(_items, grown, Count);
                ScratchPool<T>.Return(_items);
            }
            _items = grown;
        }

        public readonly T[] ToArray() => Count == 0 ? Array.Empty<T>() : _items.AsSpan(0, Count).ToArray();

        /// <summary>Empties it and gives the array back to the pool.</summary>
        public void Release()
        {
            if (_items != null) ScratchPool<T>.Return(_items);
            _items = null;
            Count = 0;
        }
    }

    public List<Mesh> ToMeshes(string name)
    {
        Flush();
        for (int k = 0; k < _done.Count; k++) _done[k].name = _done.Count == 1 ? name : name + "_" + k;
        return _done;
    }

    /// <summary>One mesh, for pieces known to be small (train bodies, signs).</summary>
    public Mesh ToMesh(string name)
    {
        var meshes = ToMeshes(name);
        if (meshes.Count != 1) throw new InvalidOperationException($"Mesh '{name}' needs {meshes.Count} parts; build it in pieces.");
        return meshes[0];
    }
}
