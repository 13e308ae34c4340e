using System.Runtime.CompilerServices;

namespace Velmora.Platform;

/// <summary>The cells a collider's box covers, inclusive.</summary>
internal struct GridRange
{
    public int X0, Y0, Z0, X1, Y1, Z1;

    public readonly long CellCount => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);

    public readonly bool SameAs(in GridRange o) =>
        X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
}

/// <summary>
/// A uniform grid of cubic cells, hashed into a fixed table of buckets, that holds every collider in
/// the world by the cells its box covers. Static colliders are filed once; moving ones are re-filed
/// only when they cross a cell border. Colliders that would cover too many cells (a ground slab) or
/// whose box is not finite sit in a short list that every query also tests. Bucket entries live in
/// one pool with a free list, so a collider moving into cells never visited before reuses the
/// entries it left behind: a running scene allocates nothing once the pool fits its colliders.
/// </summary>
internal sealed class BroadphaseGrid
{
    public const int MaxCellsPerCollider = 512;
    private const int Limit = 1 << 29;

    private int[] _heads = Array.Empty<int>();
    private int _mask;
    private Collider[] _entries = new Collider[1024];
    private int[] _next = new int[1024];
    private int _used;
    private int _free = -1;
    private float _inverse = 1f;
    private readonly List<Collider> _large = new(16);
    private Vector3 _min, _max;
    private bool _hasBounds;

    public float CellSize { get; private set; } = 1f;
    public List<Collider> Large => _large;
    public int BucketCount => _heads.Length;

    /// <summary>Empties the grid and sets its cell size and table size (a power of two).</summary>
    public void Reset(float cellSize, int bucketCount)
    {
        CellSize = cellSize;
        _inverse = 1f / cellSize;
        if (_heads.Length != bucketCount)
        {
            _heads = new int[bucketCount];
            _mask = bucketCount - 1;
        }
        Array.Fill(_heads, -1);
        Array.Clear(_entries, 0, _used);
        _used = 0;
        _free = -1;
        _large.Clear();
        _hasBounds = false;
    }

    /// <summary>Cell borders sit off the round numbers that hand-placed scenes use (0, 10, the
    /// ground at height 0), so fewer colliders straddle two cells.</summary>
    private const float Offset = 0.37f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Cell(float v)
    {
        float c = MathF.Floor(v * _inverse + Offset);
        return c < -Limit ? -Limit : c > Limit ? Limit : (int)c;
    }

    public GridRange RangeOf(in WorldShape s) => new()
    {
        X0 = Cell(s.Min.x), Y0 = Cell(s.Min.y), Z0 = Cell(s.Min.z),
        X1 = Cell(s.Max.x), Y1 = Cell(s.Max.y), Z1 = Cell(s.Max.z),
    };

    private static bool IsFinite(in WorldShape s) =>
        float.IsFinite(s.Min.x) && float.IsFinite(s.Min.y) && float.IsFinite(s.Min.z) &&
        float.IsFinite(s.Max.x) && float.IsFinite(s.Max.y) && float.IsFinite(s.Max.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Hash(int x, int y, int z) => unchecked((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & _mask;

    public void Insert(Collider c)
    {
        bool finite = IsFinite(c._shape);
        var range = finite ? RangeOf(c._shape) : default;
        Insert(c, !finite || range.CellCount > MaxCellsPerCollider, range);
    }

    /// <summary>Files a collider whose cells (when it is not large) are already worked out.</summary>
    private void Insert(Collider c, bool large, in GridRange range)
    {
        if (large)
        {
            c._inLargeList = true;
            _large.Add(c);
            return;
        }
        c._inLargeList = false;
        c._cells = range;
        ref readonly var r = ref c._cells;
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    int e = NewEntry(c);
                    int bucket = Hash(x, y, z);
                    _next[e] = _heads[bucket];
                    _heads[bucket] = e;
                }
        if (!_hasBounds) { _min = c._shape.Min; _max = c._shape.Max; _hasBounds = true; }
        else { _min = Vector3.Min(_min, c._shape.Min); _max = Vector3.Max(_max, c._shape.Max); }
    }

    private int NewEntry(Collider c)
    {
        int e;
        if (_free >= 0)
        {
            e = _free;
            _free = _next[e];
        }
        else
        {
            if (_used == _entries.Length)
            {
                Array.Resize(ref _entries, _used * 2);
                Array.Resize(ref _next, _used * 2);
            }
            e = _used++;
        }
        _entries[e] = c;
        return e;
    }

    public void Remove(Collider c)
    {
        if (c._inLargeList)
        {
            _large.Remove(c);
            c._inLargeList = false;
            return;
        }
        ref readonly var r = ref c._cells;
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    int bucket = Hash(x, y, z);
                    int previous = -1;
                    for (int e = _heads[bucket]; e >= 0; previous = e, e = _next[e])
                    {
                        if (!ReferenceEquals(_entries[e], c)) continue;
                        if (previous < 0) _heads[bucket] = _next[e];
                        else _next[previous] = _next[e];
                        _entries[e] = null;
                        _next[e] = _free;
                        _free = e;
                        break;
                    }
                }
    }

    /// <summary>Re-files a collider whose shape changed; nothing to do while it stays in the same cells.</summary>
    public void Move(Collider c)
    {
        // The cells are worked out once, for the test and for the filing.
        bool finite = IsFinite(c._shape);
        var range = finite ? RangeOf(c._shape) : default;
        bool large = !finite || range.CellCount > MaxCellsPerCollider;
        if (large && c._inLargeList) return;
        if (!large && !c._inLargeList && range.SameAs(c._cells))
        {
            _min = Vector3.Min(_min, c._shape.Min);
            _max = Vector3.Max(_max, c._shape.Max);
            return;
        }
        Remove(c);
        Insert(c, large, range);
    }

    /// <summary>Adds every filed collider in the cells of <paramref name="range"/> once (by the query mark).</summary>
    public void Query(in GridRange range, int mark, ColliderBuffer output)
    {
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                    for (int e = _heads[Hash(x, y, z)]; e >= 0; e = _next[e])
                    {
                        var o = _entries[e];
                        if (o._queryMark == mark) continue;
                        o._queryMark = mark;
                        output.Add(o);
                    }
    }

    /// <summary>As <see cref="Query"/>, keeping only the colliders whose box touches
    /// <paramref name="box"/> and that a mover of id <paramref name="moverId"/> takes as its pair (a
    /// pair of two movers belongs to the one registered first), so the sort that follows sees only
    /// what can meet.</summary>
    public void QueryTouching(in GridRange range, int mark, ColliderBuffer output, in WorldShape box, int moverId)
    {
        for (int x = range.X0; x <= range.X1; x++)
            for (int y = range.Y0; y <= range.Y1; y++)
                for (int z = range.Z0; z <= range.Z1; z++)
                    for (int e = _heads[Hash(x, y, z)]; e >= 0; e = _next[e])
                    {
                        var o = _entries[e];
                        if (o._queryMark == mark) continue;
                        o._queryMark = mark;
                        if (TakesAsPair(o, box, moverId)) output.Add(o);
                    }
    }

    public static bool TakesAsPair(Collider o, in WorldShape box, int moverId) =>
        !(o._isMover && o._physicsId < moverId) && box.AabbOverlaps(o._shape);

    /// <summary>The first entry filed under a cell's bucket (which it may share with other cells), or -1.</summary>
    public int FirstIn(int x, int y, int z) => _heads[Hash(x, y, z)];
    public int NextOf(int entry) => _next[entry];
    public Collider At(int entry) => _entries[entry];

    /// <summary>Clips a ray to the box around everything filed; false when it misses that box.</summary>
    public bool ClipRay(Vector3 origin, Vector3 dir, ref float tStart, ref float tEnd)
    {
        if (!_hasBounds) return false;
        float margin = CellSize * 0.01f;
        // One slab per axis, written out: this runs for every ray of every step.
        return ClipSlab(origin.x, dir.x, _min.x - margin, _max.x + margin, ref tStart, ref tEnd)
            && ClipSlab(origin.y, dir.y, _min.y - margin, _max.y + margin, ref tStart, ref tEnd)
            && ClipSlab(origin.z, dir.z, _min.z - margin, _max.z + margin, ref tStart, ref tEnd);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool ClipSlab(float o, float d, float lo, float hi, ref float tStart, ref float tEnd)
    {
        if (MathF.Abs(d) < 1e-12f) return !(o < lo || o > hi);
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tStart = MathF.Max(tStart, t1);
        tEnd = MathF.Min(tEnd, t2);
        return !(tStart > tEnd);
    }

    public int CellOf(float v) => Cell(v);

    /// <summary>Where cell <paramref name="cell"/> begins along an axis.</summary>
    public float CellStart(int cell) => (cell - Offset) * CellSize;
}
