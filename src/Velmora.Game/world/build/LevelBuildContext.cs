namespace Velmora.Game.World;

/// <summary>
/// What the pieces of a level build share: the geometry, a seeded random source (the same level
/// always looks the same), the ground, which spots are taken, and the static scenery meshes,
/// gathered per square of the map so that far squares can be left undrawn.
/// </summary>
internal sealed class LevelBuildContext : BuildParts
{
    public const float ChunkSize = 400f;

    public readonly LevelGeometry Geometry;
    public readonly LevelData Data;
    public readonly System.Random Random;
    public readonly Occupancy Taken;
    public LevelTerrain Terrain;
    public readonly Transform Root;
    public readonly Transform SceneryRoot;
    /// <summary>Sample points of everything the ground is flattened under (track, roads, yards).</summary>
    public readonly List<(Vector3 Point, float Radius)> FlatFeatures = new(4096);
    /// <summary>Where houses will stand, facing their road, and how deep they are.</summary>
    public readonly List<(Vector3 At, Quaternion Facing, float Depth)> HousePlots = new();
    private readonly Dictionary<(int, int), MeshBuilder> _chunks = new();
    private readonly Dictionary<(int, int), MeshBuilder> _glowChunks = new();
    private readonly Dictionary<(int, int), MeshBuilder> _plantChunks = new();
    private readonly Dictionary<(int, int), MeshBuilder> _farPlantChunks = new();
    /// <summary>How far from its square's centre the camera sees the square's trees in their full
    /// shapes; beyond, the plain far shapes. At this distance the nearest far tree is some 300 m
    /// off, a few pixels tall, so the hand-over does not show.</summary>
    public const float PlantsFarFrom = 600f;
    /// <summary>What glowing scenery (lit windows, lamp heads) is drawn with: unlit, so it shows
    /// in the evening and through fog.</summary>
    public readonly Material Glowing = new(Color.white, "Glowing") { lit = false };

    public int Trees;

    /// <summary>No window will show this build (a batch run): the static scenery, which only the
    /// picture shows, gets no meshes. Everything else is built as ever, in the same order, so the
    /// seeded placement and what plays are the same both ways.</summary>
    public readonly bool DrawsNothing = Application.isBatchMode;
    private readonly MeshBuilder _nowhere = MeshBuilder.Discarding();

    public LevelBuildContext(LevelGeometry geometry, Transform root)
    {
        Geometry = geometry;
        Data = geometry.Data;
        Random = new System.Random(Data.Scenery.Seed * 7919 + Data.Level);
        Root = root;
        SceneryRoot = new GameObject("Scenery", root).transform;
        Bounds b = default;
        bool first = true;
        foreach (var line in geometry.AllLines())
            foreach (var p in line.Points)
            {
                if (first) { b = new Bounds(p, Vector3.zero); first = false; }
                else b.Encapsulate(p);
            }
        foreach (var road in Data.Roads)
            foreach (var p in road.Points) b.Encapsulate(new Vector3(p.x, 0f, p.y));
        MapBounds = b;
        Taken = new Occupancy(b.min.x - 1200f, b.min.z - 1200f, b.size.x + 2400f, b.size.z + 2400f, 4f);
    }

    /// <summary>The area the lines and roads cover.</summary>
    public readonly Bounds MapBounds;

    public float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);
    public bool Chance(float p) => Random.NextDouble() < p;
    public T Pick<T>(T[] options) => options[Random.Next(options.Length)];

    /// <summary>The static mesh of the square a point lies in.</summary>
    public MeshBuilder Static(Vector3 at)
    {
        if (DrawsNothing) return _nowhere;
        var key = ((int)MathF.Floor(at.x / ChunkSize), (int)MathF.Floor(at.z / ChunkSize));
        if (!_chunks.TryGetValue(key, out var mb)) _chunks[key] = mb = new MeshBuilder();
        return mb;
    }

    /// <summary>The trees, bushes and rocks of the square a point lies in, near and far: whatever
    /// goes into one goes, in a plainer shape, into the other.</summary>
    public (MeshBuilder Near, MeshBuilder Far) Plants(Vector3 at)
    {
        if (DrawsNothing) return (_nowhere, _nowhere);
        var key = ((int)MathF.Floor(at.x / ChunkSize), (int)MathF.Floor(at.z / ChunkSize));
        if (!_plantChunks.TryGetValue(key, out var near)) _plantChunks[key] = near = new MeshBuilder();
        if (!_farPlantChunks.TryGetValue(key, out var far)) _farPlantChunks[key] = far = new MeshBuilder();
        return (near, far);
    }

    private static Vector3 ChunkCentre((int X, int Z) key) => new((key.X + 0.5f) * ChunkSize, 0f, (key.Z + 0.5f) * ChunkSize);

    /// <summary>The unlit static mesh of the square a point lies in.</summary>
    public MeshBuilder Glow(Vector3 at)
    {
        if (DrawsNothing) return _nowhere;
        var key = ((int)MathF.Floor(at.x / ChunkSize), (int)MathF.Floor(at.z / ChunkSize));
        if (!_glowChunks.TryGetValue(key, out var mb)) _glowChunks[key] = mb = new MeshBuilder();
        return mb;
    }

    /// <summary>The level's time of day: an evening or a fog level has its lights on.</summary>
    public bool LightsOn => TimeOfDay.LightsOnIn(Data);

    public float GroundAt(float x, float z) => Terrain?.HeightAt(x, z) ?? 0f;

    /// <summary>Turns the gathered static scenery into objects, a few meshes per square.</summary>
    public void FlushStatic()
    {
        foreach (var (key, mb) in _chunks)
        {
            foreach (var mesh in mb.ToMeshes($"Scenery_{key.Item1}_{key.Item2}"))
                AddMeshObject(mesh.name, SceneryRoot, mesh, VertexColoured);
        }
        _chunks.Clear();
        foreach (var (key, mb) in _glowChunks)
        {
            foreach (var mesh in mb.ToMeshes($"Glow_{key.Item1}_{key.Item2}"))
                AddMeshObject(mesh.name, SceneryRoot, mesh, Glowing).GetComponent<MeshRenderer>().castShadows = false;
        }
        _glowChunks.Clear();
        foreach (var (key, mb) in _plantChunks)
            foreach (var mesh in mb.ToMeshes($"Plants_{key.Item1}_{key.Item2}"))
            {
                var r = AddMeshObject(mesh.name, SceneryRoot, mesh, VertexColoured).GetComponent<MeshRenderer>();
                r.rangeCentre = ChunkCentre(key);
                r.drawTo = PlantsFarFrom;
            }
        _plantChunks.Clear();
        foreach (var (key, mb) in _farPlantChunks)
            foreach (var mesh in mb.ToMeshes($"FarPlants_{key.Item1}_{key.Item2}"))
            {
                var r = AddMeshObject(mesh.name, SceneryRoot, mesh, VertexColoured).GetComponent<MeshRenderer>();
                r.rangeCentre = ChunkCentre(key);
                r.drawFrom = PlantsFarFrom;
                // Too far for the shadow map to reach.
                r.castShadows = false;
            }
        _farPlantChunks.Clear();
    }
}

/// <summary>A coarse map of spots already used, so scenery does not stand on track, roads or houses.</summary>
internal sealed class Occupancy
{
    private readonly float _x0, _z0, _cell;
    private readonly int _cols, _rows;
    private readonly bool[] _taken;

    public Occupancy(float x0, float z0, float width, float depth, float cell)
    {
        _x0 = x0;
        _z0 = z0;
        _cell = cell;
        _cols = Math.Max(1, (int)MathF.Ceiling(width / cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(depth / cell));
        _taken = new bool[_cols * _rows];
    }

    private bool Cell(float x, float z, out int c, out int r)
    {
        c = (int)MathF.Floor((x - _x0) / _cell);
        r = (int)MathF.Floor((z - _z0) / _cell);
        return c >= 0 && r >= 0 && c < _cols && r < _rows;
    }

    public void MarkDisc(Vector3 p, float radius)
    {
        int reach = (int)MathF.Ceiling(radius / _cell);
        if (!Cell(p.x, p.z, out int c0, out int r0)) return;
        for (int r = Math.Max(0, r0 - reach); r <= Math.Min(_rows - 1, r0 + reach); r++)
            for (int c = Math.Max(0, c0 - reach); c <= Math.Min(_cols - 1, c0 + reach); c++)
            {
                float cx = _x0 + (c + 0.5f) * _cell - p.x, cz = _z0 + (r + 0.5f) * _cell - p.z;
                if (cx * cx + cz * cz <= (radius + _cell * 0.7f) * (radius + _cell * 0.7f)) _taken[r * _cols + c] = true;
            }
    }

    public bool IsFree(Vector3 p, float radius)
    {
        int reach = (int)MathF.Ceiling(radius / _cell);
        if (!Cell(p.x, p.z, out int c0, out int r0)) return false;
        float within = (radius + _cell * 0.5f) * (radius + _cell * 0.5f);
        for (int r = Math.Max(0, r0 - reach); r <= Math.Min(_rows - 1, r0 + reach); r++)
            for (int c = Math.Max(0, c0 - reach); c <= Math.Min(_cols - 1, c0 + reach); c++)
            {
                float cx = _x0 + (c + 0.5f) * _cell - p.x, cz = _z0 + (r + 0.5f) * _cell - p.z;
                if (cx * cx + cz * cz <= within && _taken[r * _cols + c]) return false;
            }
        return true;
    }
}
