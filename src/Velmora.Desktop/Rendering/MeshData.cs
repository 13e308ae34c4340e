namespace Velmora.Desktop.Rendering;

/// <summary>
/// Geometry in the engine's space, ready to upload: the primitive shapes made here, generated meshes
/// copied from the game. Front faces wind clockwise seen from the front, as the engine's meshes do.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();
    public bool HasColors;

    public int VertexCount => Positions.Count;

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle facing <paramref name="front"/>; the order is fixed up to the engine's winding.</summary>
    public void Triangle(int a, int b, int c, Vector3 front)
    {
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(cross, front) < 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>The shapes the engine names, unit sized and centred like its colliders (plane 10 × 10, cylinder 2 tall).</summary>
    public static MeshData Primitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(),
        PrimitiveType.Plane => Grid(10f, 10),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Sphere => Sphere(0.5f, 16, 16),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 16),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 16),
        _ => Box(),
    };

    private static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };
        foreach (var n in normals)
        {
            // Two axes across the face, chosen so the texture reads upright on the sides.
            Vector3 u = MathF.Abs(n.y) > 0.5f ? Vector3.right : Vector3.Cross(Vector3.up, n);
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.Triangle(a, b, d, n);
            m.Triangle(a, d, e, n);
        }
        return m;
    }

    /// <summary>A flat grid in the XZ plane facing up; uv 0..1 over the whole plane.</summary>
    private static MeshData Grid(float size, int cells)
    {
        var m = new MeshData();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                m.Add(new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size), Vector3.up,
                    new Vector2(x / (float)cells, z / (float)cells));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * row + x;
                m.Triangle(i, i + 1, i + row + 1, Vector3.up);
                m.Triangle(i, i + row + 1, i + row, Vector3.up);
            }
        return m;
    }

    /// <summary>A unit square in the XY plane, seen from -Z (where a camera looking along +Z stands).</summary>
    private static MeshData Quad()
    {
        var m = new MeshData();
        int a = m.Add(new Vector3(-0.5f, -0.5f, 0), Vector3.back, new Vector2(0, 0));
        int b = m.Add(new Vector3(0.5f, -0.5f, 0), Vector3.back, new Vector2(1, 0));
        int c = m.Add(new Vector3(0.5f, 0.5f, 0), Vector3.back, new Vector2(1, 1));
        int d = m.Add(new Vector3(-0.5f, 0.5f, 0), Vector3.back, new Vector2(0, 1));
        m.Triangle(a, b, c, Vector3.back);
        m.Triangle(a, c, d, Vector3.back);
        return m;
    }

    private static MeshData Sphere(float radius, int rings, int segments)
    {
        var m = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                m.Add(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        AddLatticeFaces(m, rings, segments, outward: true);
        return m;
    }

    private static MeshData Cylinder(float radius, float height, int segments)
    {
        var m = new MeshData();
        float h = height / 2f;
        for (int y = 0; y <= 1; y++)
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                m.Add(new Vector3(n.x * radius, y == 0 ? h : -h, n.z * radius), n, new Vector2(s / (float)segments, 1 - y));
            }
        AddLatticeFaces(m, 1, segments, outward: true);
        Cap(m, radius, h, segments, Vector3.up);
        Cap(m, radius, -h, segments, Vector3.down);
        return m;
    }

    private static MeshData Capsule(float radius, float height, int segments)
    {
        var m = new MeshData();
        int half = segments / 2;
        float straight = MathF.Max(0f, height / 2f - radius);
        // Rings from the top pole to the bottom pole; the two hemispheres are pulled apart by the straight part.
        int rings = half * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            bool top = r <= half;
            float theta = MathF.PI * (top ? r : r - 1) / (half * 2);
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * radius + new Vector3(0, top ? straight : -straight, 0);
                m.Add(p, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        AddLatticeFaces(m, rings, segments, outward: true);
        return m;
    }

    /// <summary>Faces between rows of a (rows+1) × (segments+1) lattice that wraps around the Y axis.</summary>
    private static void AddLatticeFaces(MeshData m, int rows, int segments, bool outward)
    {
        int row = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                Vector3 mid = (m.Positions[a] + m.Positions[b] + m.Positions[c] + m.Positions[d]) * 0.25f;
                Vector3 front = new Vector3(mid.x, 0, mid.z);
                if (front.sqrMagnitude < 1e-8f) front = m.Normals[a] + m.Normals[d];
                if (!outward) front = -front;
                if ((m.Positions[a] - m.Positions[b]).sqrMagnitude > 1e-10f) m.Triangle(a, b, d, front);
                if ((m.Positions[c] - m.Positions[d]).sqrMagnitude > 1e-10f) m.Triangle(a, d, c, front);
            }
    }

    private static void Cap(MeshData m, float radius, float y, int segments, Vector3 n)
    {
        int centre = m.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            m.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n,
                new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
        }
        for (int s = 0; s < segments; s++) m.Triangle(centre, first + s, first + s + 1, n);
    }

    /// <summary>A generated mesh as the game made it; missing normals are computed from the faces.</summary>
    public static MeshData From(Mesh mesh)
    {
        var m = new MeshData();
        var v = mesh.vertices;
        bool hasNormals = mesh.normals.Length == v.Length;
        bool hasUv = mesh.uv.Length == v.Length;
        m.HasColors = mesh.colors.Length == v.Length && v.Length > 0;
        for (int i = 0; i < v.Length; i++)
        {
            m.Positions.Add(v[i]);
            m.Normals.Add(hasNormals ? mesh.normals[i] : Vector3.zero);
            m.Uvs.Add(hasUv ? mesh.uv[i] : Vector2.zero);
            if (m.HasColors) m.Colors.Add(mesh.colors[i]);
        }
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) continue;
            m.Indices.Add(t[i]); m.Indices.Add(t[i + 1]); m.Indices.Add(t[i + 2]);
        }
        if (!hasNormals)
        {
            for (int i = 0; i < m.Indices.Count; i += 3)
            {
                int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
                // Clockwise front faces: this cross product points out of the front.
                var n = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                m.Normals[a] += n; m.Normals[b] += n; m.Normals[c] += n;
            }
            for (int i = 0; i < m.Normals.Count; i++) m.Normals[i] = m.Normals[i].normalized;
        }
        return m;
    }

    /// <summary>Cuts the mesh into parts of at most <paramref name="maxVertices"/> vertices (16-bit indices).</summary>
    public List<MeshData> Split(int maxVertices)
    {
        var parts = new List<MeshData>();
        if (VertexCount <= maxVertices)
        {
            parts.Add(this);
            return parts;
        }
        var remap = new int[VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        MeshData part = null;
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            if (part == null || part.VertexCount + 3 > maxVertices)
            {
                foreach (int u in used) remap[u] = -1;
                used.Clear();
                part = new MeshData { HasColors = HasColors };
                parts.Add(part);
            }
            for (int k = 0; k < 3; k++)
            {
                int old = Indices[i + k];
                if (remap[old] < 0)
                {
                    remap[old] = part.Add(Positions[old], Normals[old], Uvs[old]);
                    if (HasColors) part.Colors.Add(Colors[old]);
                    used.Add(old);
                }
                part.Indices.Add(remap[old]);
            }
        }
        return parts;
    }

    /// <summary>Whether every vertex's normal is the normal of the front of each face it is a corner
    /// of: such a mesh is drawn without its normals, its pixels taking the faces' planes. Faces with
    /// no area say nothing.</summary>
    public static bool FacesAreFlat(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<int> indices)
    {
        if (normals.Count != positions.Count) return false;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= positions.Count || (uint)b >= positions.Count || (uint)c >= positions.Count) continue;
            // Clockwise front faces: this cross product points out of the front.
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            float length = cross.magnitude;
            if (length < 1e-9f) continue;
            var face = cross / length;
            if (!Along(normals[a], face) || !Along(normals[b], face) || !Along(normals[c], face)) return false;
        }
        return true;
    }

    private static bool Along(Vector3 normal, Vector3 face)
    {
        float length = normal.magnitude;
        return length > 1e-6f && Vector3.Dot(normal, face) > 0.999f * length;
    }

    public bool FacesAreFlat() => FacesAreFlat(Positions, Normals, Indices);

    public Bounds ComputeBounds() => BoundsOf(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Positions));

    /// <summary>The box round <paramref name="positions"/>; a point at the origin when there are none.</summary>
    public static Bounds BoundsOf(ReadOnlySpan<Vector3> positions)
    {
        if (positions.IsEmpty) return new Bounds(Vector3.zero, Vector3.zero);
        var b = new Bounds(positions[0], Vector3.zero);
        foreach (var p in positions) b.Encapsulate(p);
        return b;
    }
}
