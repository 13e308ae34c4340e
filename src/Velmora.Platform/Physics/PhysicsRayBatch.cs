namespace Velmora.Platform;

public sealed partial class PhysicsWorld
{
    // A car's forward sensors are a few short rays side by side: the colliders they can meet are
    // gathered from the grid once for all of them, and each ray then tests only those.
    private readonly ColliderBuffer _batchCandidates = new(32);
    // Each ray's unit direction, as the gather worked it out, for the casts that follow it.
    private Vector3[] _batchDirections = new Vector3[16];

    /// <summary>
    /// Casts every ray of <paramref name="rays"/> up to <paramref name="maxDistance"/> and writes the
    /// nearest hit of each into <paramref name="hits"/> (a hit with no collider where a ray meets
    /// nothing). Each ray sees exactly what <see cref="Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/>
    /// would show it: the nearest collider, and the first created of equally near ones, whatever
    /// order they are tested in. Rays spread too far apart are cast one by one.
    /// </summary>
    public void RaycastBatch(ReadOnlySpan<Ray> rays, Span<RaycastHit> hits, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (hits.Length < rays.Length) throw new ArgumentException("There must be a hit for every ray.", nameof(hits));
        if (rays.IsEmpty) return;
        if (!GatherBatch(rays, maxDistance))
        {
            for (int i = 0; i < rays.Length; i++) Raycast(rays[i], out hits[i], maxDistance, layerMask, triggers);
            return;
        }
        bool hitTriggers = SeesTriggers(triggers, QueriesHitTriggers);
        for (int i = 0; i < rays.Length; i++)
        {
            hits[i] = default;
            Vector3 dir = _batchDirections[i];
            Vector3 origin = rays[i].origin;
            Collider best = null;
            float bestDistance = maxDistance;
            Vector3 bestNormal = Vector3.zero;
            Vector3 inv = new(1f / dir.x, 1f / dir.y, 1f / dir.z);
            for (int j = 0; j < _batchCandidates.Count; j++)
                TestRay(_batchCandidates[j], origin, dir, inv, layerMask, hitTriggers, ref best, ref bestDistance, ref bestNormal);
            if (best != null)
                hits[i] = new RaycastHit { collider = best, distance = bestDistance, point = origin + dir * bestDistance, normal = bestNormal };
        }
        _batchCandidates.Clear();
    }

    /// <summary>Gathers every collider the rays' segments could meet; false when the rays are better
    /// cast one by one (no grid yet, a ray without length or direction, or a box over many cells).</summary>
    private bool GatherBatch(ReadOnlySpan<Ray> rays, float maxDistance)
    {
        _batchCandidates.Clear();
        if (!(maxDistance >= 0f) || float.IsInfinity(maxDistance)) return false;
        Vector3 min = default, max = default;
        if (_batchDirections.Length < rays.Length) _batchDirections = new Vector3[rays.Length];
        for (int i = 0; i < rays.Length; i++)
        {
            Vector3 dir = _batchDirections[i] = rays[i].direction.normalized;
            if (dir.sqrMagnitude < 0.5f) return false;
            Vector3 start = rays[i].origin, end = start + dir * maxDistance;
            Vector3 lo = Vector3.Min(start, end), hi = Vector3.Max(start, end);
            if (!float.IsFinite(lo.x + lo.y + lo.z + hi.x + hi.y + hi.z)) return false;
            if (i == 0) { min = lo; max = hi; }
            else { min = Vector3.Min(min, lo); max = Vector3.Max(max, hi); }
        }
        // A margin against rounding: a wider gather only adds colliders the rays then miss.
        var pad = new Vector3(0.01f, 0.01f, 0.01f);
        // As a single ray would, and only once the rays are known to be cast at all.
        SyncForQuery();
        if (_grid.BucketCount == 0) return false;
        var box = new WorldShape { Min = min - pad, Max = max + pad };
        var range = _grid.RangeOf(box);
        if (range.CellCount > MaxGatherCells) return false;
        int mark = ++_queryMark;
        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
        {
            large[i]._queryMark = mark;
            _batchCandidates.Add(large[i]);
        }
        _grid.QueryTouching(range, mark, _batchCandidates, box, int.MinValue);
        return true;
    }
}
