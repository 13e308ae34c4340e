namespace Velmora.Game.World;

/// <summary>
/// The ground: a height grid, flat (height 0) under and beside the track, the roads and the
/// station yards, rising into rolling hills away from them and into a ring of higher hills at the
/// edge of the map, so the horizon is land and not the map's rim.
/// </summary>
internal sealed class LevelTerrain
{
    public const float Margin = 1000f;
    /// <summary>Ground within this distance of a flat feature lies at height 0.</summary>
    public const float FlatNear = 36f;
    public const float FlatFar = 200f;
    private const int MaxCells = 12000;
    private const int PatchCells = 60;

    public readonly float X0, Z0, Cell;
    public readonly int Cols, Rows;
    private readonly float[] _h;
    private readonly float[] _flat;
    private readonly SceneryTheme _theme;
    private readonly float _seed;

    public LevelTerrain(LevelBuildContext ctx)
    {
        var b = ctx.MapBounds;
        float width = b.size.x + 2f * Margin, depth = b.size.z + 2f * Margin;
        Cell = MathF.Max(28f, MathF.Sqrt(width * depth / MaxCells));
        Cols = (int)MathF.Ceiling(width / Cell) + 1;
        Rows = (int)MathF.Ceiling(depth / Cell) + 1;
        X0 = b.center.x - (Cols - 1) * Cell * 0.5f;
        Z0 = b.center.z - (Rows - 1) * Cell * 0.5f;
        _theme = ctx.Data.Scenery.Theme;
        _seed = ctx.Data.Scenery.Seed * 0.731f;
        if (_last != null && _last.Matches(b, _theme, _seed, ctx.FlatFeatures))
        {
            _made = _last;
            _h = _made.Heights;
            _flat = _made.Flat;
            return;
        }
        _h = new float[Cols * Rows];
        _flat = new float[Cols * Rows];
        Array.Fill(_flat, float.MaxValue);
        foreach (var (p, radius) in ctx.FlatFeatures) Stamp(p, radius);
        float amplitude = _theme == SceneryTheme.Outback ? 26f : 42f;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                int k = r * Cols + c;
                float x = X0 + c * Cell, z = Z0 + r * Cell;
                float away = Smooth(FlatNear, FlatFar, _flat[k]);
                float edge = MathF.Min(MathF.Min(c, Cols - 1 - c), MathF.Min(r, Rows - 1 - r)) * Cell;
                float rim = Smooth(Margin * 0.55f, 0f, edge) * (_theme == SceneryTheme.Outback ? 70f : 110f);
                _h[k] = away * amplitude * Hills(x, z) + rim * (0.6f + 0.4f * Noise(x / 260f + 17f, z / 260f - 5f));
            }
        _last = _made = new Made(b, _theme, _seed, ctx.FlatFeatures, _h, _flat);
    }

    // The ground is worked out from the level's layout alone. A level built again on the same
    // layout (the next play of it, or the soak's next train) takes the heights and patches made the
    // last time instead of working them out again; they are only ever read once made. Only the
    // last layout is kept, and only an exactly equal one matches.
    [ThreadStatic] private static Made _last;
    private readonly Made _made;

    private sealed class Made
    {
        private readonly Bounds _bounds;
        private readonly SceneryTheme _theme;
        private readonly float _seed;
        private readonly (Vector3 Point, float Radius)[] _features;
        public readonly float[] Heights, Flat;
        /// <summary>Each ground patch's vertices, normals and colours, in the order they are built.</summary>
        public List<(Vector3[] Vertices, Vector3[] Normals, Color[] Colours)> Patches;

        public Made(Bounds bounds, SceneryTheme theme, float seed, List<(Vector3 Point, float Radius)> features, float[] heights, float[] flat)
        {
            _bounds = bounds;
            _theme = theme;
            _seed = seed;
            _features = features.ToArray();
            Heights = heights;
            Flat = flat;
        }

        public bool Matches(Bounds bounds, SceneryTheme theme, float seed, List<(Vector3 Point, float Radius)> features)
        {
            if (!bounds.center.Equals(_bounds.center) || !bounds.size.Equals(_bounds.size) || theme != _theme
                || !seed.Equals(_seed) || features.Count != _features.Length) return false;
            for (int k = 0; k < _features.Length; k++)
                if (!features[k].Point.Equals(_features[k].Point) || !features[k].Radius.Equals(_features[k].Radius)) return false;
            return true;
        }
    }

    /// <summary>Marks ground within <paramref name="radius"/> of a point as taken by something
    /// flat; the ground blends into the hills beyond.</summary>
    private void Stamp(Vector3 p, float radius)
    {
        float reach = radius + FlatFar;
        int c0 = Math.Max(0, (int)MathF.Floor((p.x - reach - X0) / Cell)), c1 = Math.Min(Cols - 1, (int)MathF.Ceiling((p.x + reach - X0) / Cell));
        int r0 = Math.Max(0, (int)MathF.Floor((p.z - reach - Z0) / Cell)), r1 = Math.Min(Rows - 1, (int)MathF.Ceiling((p.z + reach - Z0) / Cell));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                float dx = X0 + c * Cell - p.x, dz = Z0 + r * Cell - p.z;
                float d = MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - radius);
                int k = r * Cols + c;
                if (d < _flat[k]) _flat[k] = d;
            }
    }

    private static float Smooth(float from, float to, float v)
    {
        float t = Mathf.Clamp01((v - from) / (to - from));
        return t * t * (3f - 2f * t);
    }

    private float Hills(float x, float z)
    {
        float n = 0.55f * Noise(x / 520f + _seed, z / 520f) + 0.3f * Noise(x / 210f, z / 210f + _seed) + 0.15f * Noise(x / 80f - _seed, z / 80f);
        return Mathf.Clamp01((n - 0.3f) * 1.6f);
    }

    /// <summary>Smooth value noise, 0 to 1.</summary>
    public static float Noise(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Lattice(ix, iz), b = Lattice(ix + 1, iz), c = Lattice(ix, iz + 1), d = Lattice(ix + 1, iz + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private static float Lattice(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0xffffff;
    }

    /// <summary>The height of the drawn ground at a point (on the triangle the point lies in).</summary>
    public float HeightAt(float x, float z)
    {
        float gx = (x - X0) / Cell, gz = (z - Z0) / Cell;
        int c = Math.Clamp((int)MathF.Floor(gx), 0, Cols - 2), r = Math.Clamp((int)MathF.Floor(gz), 0, Rows - 2);
        float fx = Mathf.Clamp01(gx - c), fz = Mathf.Clamp01(gz - r);
        float a = _h[r * Cols + c], b = _h[r * Cols + c + 1], d = _h[(r + 1) * Cols + c], e = _h[(r + 1) * Cols + c + 1];
        // The cell is split along a-e: triangle a-d-e above the diagonal, a-e-b below it.
        return fz >= fx ? a + (e - d) * fx + (d - a) * fz : a + (b - a) * fx + (e - b) * fz;
    }

    /// <summary>How far a point lies from the nearest flat feature (grid resolution).</summary>
    public float FlatDistanceAt(float x, float z)
    {
        int c = Math.Clamp((int)MathF.Round((x - X0) / Cell), 0, Cols - 1), r = Math.Clamp((int)MathF.Round((z - Z0) / Cell), 0, Rows - 1);
        return _flat[r * Cols + c];
    }

    private Color ColourAt(float x, float z, float h, float slope)
    {
        float n = Noise(x / 70f + 3.1f, z / 70f - 8.3f), m = Noise(x / 300f - 11f, z / 300f + 2f);
        Color low, high, dry;
        if (_theme == SceneryTheme.Outback)
        {
            low = new Color(0.69f, 0.44f, 0.28f);
            dry = new Color(0.64f, 0.58f, 0.38f);
            high = new Color(0.56f, 0.31f, 0.2f);
        }
        else
        {
            low = new Color(0.36f, 0.56f, 0.25f);
            dry = new Color(0.58f, 0.60f, 0.33f);
            high = new Color(0.27f, 0.43f, 0.22f);
        }
        float patches = _theme == SceneryTheme.Outback ? 0.42f : 0.55f;
        var col = Color.Lerp(low, dry, Mathf.Clamp01((m - patches) * 2.5f));
        // Fields and meadows: smaller patches of lusher and of paler grass.
        float field = Noise(x / 38f - 5.7f, z / 38f + 9.1f);
        var lush = _theme == SceneryTheme.Outback ? new Color(0.6f, 0.5f, 0.3f) : new Color(0.3f, 0.52f, 0.2f);
        col = Color.Lerp(col, lush, Mathf.Clamp01((field - 0.62f) * 3f));
        col = Color.Lerp(col, dry, Mathf.Clamp01((0.3f - field) * 2.5f) * 0.6f);
        if (_theme == SceneryTheme.Suburb && slope < 0.2f)
        {
            // Farmland in parcels: now and then a parcel is a ripe crop or freshly ploughed.
            float parcel = MeshBuilder.Hash01(MathF.Floor(x / 120f) * 12.9898f + MathF.Floor(z / 95f) * 78.233f + _seed);
            if (parcel < 0.08f) col = Color.Lerp(col, new Color(0.7f, 0.66f, 0.38f), 0.6f);
            else if (parcel < 0.15f) col = Color.Lerp(col, new Color(0.48f, 0.4f, 0.28f), 0.55f);
        }
        col = Color.Lerp(col, high, Mathf.Clamp01(h / 70f));
        if (slope > 0.45f) col = Color.Lerp(col, new Color(0.5f, 0.46f, 0.40f), Mathf.Clamp01((slope - 0.45f) * 2f));
        float shade = (0.86f + 0.24f * n) / TextureMean;
        return new Color(col.r * shade, col.g * shade, col.b * shade);
    }

    /// <summary>How many metres of ground one repeat of the ground's texture covers.</summary>
    public const float TextureMetres = 7f;
    /// <summary>The texture's mean brightness; the ground's colours are lifted by as much, so the
    /// texture adds grain and tufts without darkening the land.</summary>
    private const float TextureMean = 0.88f;

    /// <summary>Grain for the ground, grey so the ground's colour shows through: blades and tufts of
    /// grass (or grit in the outback) at a few scales, and a few bright and dark specks. It tiles,
    /// since the lattice wraps at the texture's edge. Made with its level, like the water's ripples.</summary>
    public static Texture2D GroundTexture(SceneryTheme theme)
    {
        const int Size = 128;
        var t = new Texture2D(Size, Size) { name = "Ground" };
        bool outback = theme == SceneryTheme.Outback;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float coarse = TiledNoise(x, y, 32), mid = TiledNoise(x + 57, y + 11, 8), fine = TiledNoise(x + 5, y + 91, 2);
                // Grass blades lean one way: fine noise stretched along y.
                float blades = outback ? fine : Blades(x, y);
                float v = 0.62f + 0.16f * coarse + 0.12f * mid + 0.1f * blades;
                float speck = Lattice(x * 7 + 1, y * 13 + 5);
                if (speck > 0.985f) v = 1f;
                else if (speck < 0.02f) v *= 0.7f;
                v = Mathf.Clamp01(v + (TextureMean - 0.8f));
                // A touch of warmth in the bright parts, a touch of blue-green in the dark, so the grain is not flat grey.
                t.SetPixel(x, y, new Color(Mathf.Clamp01(v * (1f + 0.04f * (v - 0.85f))), v, Mathf.Clamp01(v * 0.97f), 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Noise that changes every pixel across and slowly down, wrapping at 128.</summary>
    private static float Blades(int x, int y)
    {
        int y0 = y / 4, y1 = (y0 + 1) % 32;
        float f = (y % 4) / 4f;
        return Lattice(x + 700, y0) + (Lattice(x + 700, y1) - Lattice(x + 700, y0)) * f;
    }

    /// <summary>Value noise on a lattice of <paramref name="period"/> pixels that wraps at 128.</summary>
    private static float TiledNoise(int x, int y, int period)
    {
        int cells = 128 / period;
        int ix = x / period, iy = y / period;
        float fx = (x % period) / (float)period, fy = (y % period) / (float)period;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int x0 = ix % cells, x1 = (ix + 1) % cells, y0 = iy % cells, y1 = (iy + 1) % cells;
        float a = Lattice(x0 + period * 131, y0), b = Lattice(x1 + period * 131, y0), c = Lattice(x0 + period * 131, y1), d = Lattice(x1 + period * 131, y1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Makes the ground objects, in patches of at most <see cref="PatchCells"/> cells a side.</summary>
    public void Build(LevelBuildContext ctx, Transform parent)
    {
        var root = ctx.AddObject("Terrain", parent).transform;
        // The heights are all that plays; the patches and their texture are only drawn.
        if (ctx.DrawsNothing) return;
        var ground = new Material(Color.white, "Ground") { mainTexture = GroundTexture(_theme) };
        var made = _made.Patches;
        var making = made == null ? new List<(Vector3[], Vector3[], Color[])>() : null;
        int patch = 0;
        for (int r0 = 0; r0 < Rows - 1; r0 += PatchCells)
            for (int c0 = 0; c0 < Cols - 1; c0 += PatchCells)
            {
                int cols = Math.Min(PatchCells, Cols - 1 - c0) + 1, rows = Math.Min(PatchCells, Rows - 1 - r0) + 1;
                var (v, n, col) = made != null ? made[patch++] : Patch(c0, r0, cols, rows);
                making?.Add((v, n, col));
                var mb = new MeshBuilder();
                mb.Grid(v, n, col, cols, rows);
                // The ground takes shadows but throws none: its hills are too broad to be worth the pass.
                foreach (var mesh in mb.ToMeshes($"Ground_{r0}_{c0}"))
                {
                    // The texture repeats every few metres in world space, so patches meet without a seam.
                    for (int i = 0; i < mesh.vertices.Length; i++) mesh.uv[i] = new Vector2(mesh.vertices[i].x / TextureMetres, mesh.vertices[i].z / TextureMetres);
                    mesh.MarkChanged();
                    ctx.AddMeshObject(mesh.name, root, mesh, ground).GetComponent<MeshRenderer>().castShadows = false;
                }
            }
        if (making != null) _made.Patches = making;
    }

    /// <summary>The vertices, normals and colours of the patch whose first cell is (<paramref name="c0"/>, <paramref name="r0"/>).</summary>
    private (Vector3[] Vertices, Vector3[] Normals, Color[] Colours) Patch(int c0, int r0, int cols, int rows)
    {
        var v = new Vector3[cols * rows];
        var n = new Vector3[cols * rows];
        var col = new Color[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int gc = c0 + c, gr = r0 + r, k = r * cols + c;
                float h = _h[gr * Cols + gc];
                float x = X0 + gc * Cell, z = Z0 + gr * Cell;
                float hl = _h[gr * Cols + Math.Max(0, gc - 1)], hr = _h[gr * Cols + Math.Min(Cols - 1, gc + 1)];
                float hd = _h[Math.Max(0, gr - 1) * Cols + gc], hu = _h[Math.Min(Rows - 1, gr + 1) * Cols + gc];
                var normal = new Vector3(hl - hr, 2f * Cell, hd - hu).normalized;
                v[k] = new Vector3(x, h, z);
                n[k] = normal;
                col[k] = ColourAt(x, z, h, 1f - normal.y);
            }
        return (v, n, col);
    }
}
