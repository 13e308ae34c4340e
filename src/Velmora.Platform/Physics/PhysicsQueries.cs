namespace Velmora.Platform;

/// <summary>
/// Queries: rays, line tests and overlap tests against the colliders in the world. They see the
/// world as the last physics step left it, with bodies, colliders moved by code and colliders added
/// since brought up to where they stand at the first query after a step or frame. A disabled
/// collider or one on an inactive object is never seen; a ray that starts inside a collider does not
/// hit that collider. Triggers are seen when the query asks for them or, by default, when
/// <see cref="QueriesHitTriggers"/> is set. The ground plane is not a collider and is never hit.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int DefaultRaycastLayers = ~(1 << 2);
    private long _syncStep = -1;
    private long _syncFrame = -1;
    private Rigidbody _ignoredBody;

    /// <summary>Brings every collider, not only the moving ones, to where it stands now.</summary>
    public void SyncTransforms()
    {
        Compact();
        if (_retune)
        {
            _syncStep = -1;
            SyncForQuery();
            return;
        }
        for (int i = 0; i < _colliders.Count; i++) Refresh(_colliders[i], all: true);
        _syncStep = StepCount;
        _syncFrame = _engine.FrameCount;
    }

    private void SyncForQuery()
    {
        if (_syncStep == StepCount && _syncFrame == _engine.FrameCount) return;
        _syncStep = StepCount;
        _syncFrame = _engine.FrameCount;
        if (_retune)
        {
            // Nothing is filed before the first step: file everything now, sized to the scene.
            Compact();
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c._registered && !(c is WheelCollider) && IsLive(c) && FileableBody(c, out var body))
                {
                    GetPose(c.transform, out var p, out var r, out var s);
                    SetShape(c, c.ComputeShape(p, r, s));
                    c._body = body;
                    SetInWorld(c, true);
                }
            }
            Retune();
            return;
        }
        // Between steps only the movers can have moved, unless something came, went or woke.
        if (_moversStructure == _engine.StructureVersion)
            for (int i = 0; i < _movers.Count; i++) Refresh(_movers[i], all: false);
        else
            for (int i = 0; i < _colliders.Count; i++) Refresh(_colliders[i], all: false);
    }

    private static bool FileableBody(Collider c, out Rigidbody body)
    {
        body = c.BodyNow();
        return body == null || body.detectCollisions;
    }

    private void Refresh(Collider c, bool all)
    {
        if (!c._registered || c is WheelCollider) return;
        if (!IsLive(c)) return;
        if (c._inWorld && !c._isMover && !all) return;
        // A mover that has not moved since its shape was worked out is filed where it stands.
        if (c._inWorld && !all && c._poseSeen == c.transform._poseVersion && c._structureSeen == _engine.StructureVersion) return;
        if (!FileableBody(c, out var body)) return;
        GetPose(c.transform, out var p, out var r, out var s);
        SetShape(c, c.ComputeShape(p, r, s));
        c._poseSeen = c.transform._poseVersion;
        if (_retune) return;
        if (!c._inWorld)
        {
            // Seen by queries from now on; the next step takes its first pose as where it stands.
            SetInWorld(c, true);
            c._body = body;
            _grid.Insert(c);
        }
        else _grid.Move(c);
    }

    private static bool SeesTriggers(QueryTriggerInteraction q, bool global) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && global);

    private bool Visible(Collider c, int layerMask, bool hitTriggers)
    {
        if (!c._inWorld || !IsLive(c)) return false;
        if (c.isTrigger && !hitTriggers) return false;
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (_ignoredBody != null && ReferenceEquals(c._body, _ignoredBody)) return false;
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool hitTriggers) =>
        Raycast(ray, out hit, maxDistance, DefaultRaycastLayers, hitTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        Vector3 dir = ray.direction.normalized;
        if (dir.sqrMagnitude < 0.5f || !(maxDistance >= 0f)) return false;
        SyncForQuery();
        bool hitTriggers = SeesTriggers(triggers, QueriesHitTriggers);
        Collider best = null;
        float bestDistance = maxDistance;
        Vector3 bestNormal = Vector3.zero;
        Vector3 inv = new(1f / dir.x, 1f / dir.y, 1f / dir.z);
        int mark = ++_queryMark;

        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c._queryMark = mark;
            TestRay(c, ray.origin, dir, inv, layerMask, hitTriggers, ref best, ref bestDistance, ref bestNormal);
        }

        float t0 = 0f, t1 = maxDistance;
        if (_grid.BucketCount > 0 && _grid.ClipRay(ray.origin, dir, ref t0, ref t1))
        {
            float cell = _grid.CellSize;
            Vector3 start = ray.origin + dir * t0;
            int x = _grid.CellOf(start.x), y = _grid.CellOf(start.y), z = _grid.CellOf(start.z);
            int sx = dir.x > 0f ? 1 : dir.x < 0f ? -1 : 0, sy = dir.y > 0f ? 1 : dir.y < 0f ? -1 : 0, sz = dir.z > 0f ? 1 : dir.z < 0f ? -1 : 0;
            float nx = sx == 0 ? float.PositiveInfinity : t0 + (_grid.CellStart(x + (sx > 0 ? 1 : 0)) - start.x) / dir.x;
            float ny = sy == 0 ? float.PositiveInfinity : t0 + (_grid.CellStart(y + (sy > 0 ? 1 : 0)) - start.y) / dir.y;
            float nz = sz == 0 ? float.PositiveInfinity : t0 + (_grid.CellStart(z + (sz > 0 ? 1 : 0)) - start.z) / dir.z;
            float dx = sx == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.x);
            float dy = sy == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.y);
            float dz = sz == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.z);
            for (int guard = 0; guard < 1_000_000; guard++)
            {
                for (int e = _grid.FirstIn(x, y, z); e >= 0; e = _grid.NextOf(e))
                {
                    var c = _grid.At(e);
                    if (c._queryMark == mark) continue;
                    c._queryMark = mark;
                    TestRay(c, ray.origin, dir, inv, layerMask, hitTriggers, ref best, ref bestDistance, ref bestNormal);
                }
                float next = MathF.Min(nx, MathF.Min(ny, nz));
                // Whatever a later cell holds lies beyond the cell border, so a nearer hit ends the walk.
                if ((best != null && bestDistance <= next) || next > t1) break;
                if (nx <= ny && nx <= nz) { x += sx; nx += dx; }
                else if (ny <= nz) { y += sy; ny += dy; }
                else { z += sz; nz += dz; }
            }
        }

        if (best == null) return false;
        hit = new RaycastHit { collider = best, distance = bestDistance, point = ray.origin + dir * bestDistance, normal = bestNormal };
        return true;
    }

    private void TestRay(Collider c, Vector3 origin, Vector3 dir, Vector3 inv, int layerMask, bool hitTriggers,
        ref Collider best, ref float bestDistance, ref Vector3 bestNormal)
    {
        if (!Visible(c, layerMask, hitTriggers)) return;
        TestVisibleRay(c, origin, dir, inv, ref best, ref bestDistance, ref bestNormal);
    }

    private static void TestVisibleRay(Collider c, Vector3 origin, Vector3 dir, Vector3 inv, ref Collider best, ref float bestDistance, ref Vector3 bestNormal)
    {
        if (!Geometry.RayAabb(c._shape.Min, c._shape.Max, origin, inv, bestDistance)) return;
        if (!Geometry.Raycast(c._shape, origin, dir, bestDistance, out float t, out Vector3 n)) return;
        if (best != null && t == bestDistance && best._physicsId < c._physicsId) return;
        best = c;
        bestDistance = t;
        bestNormal = n;
    }

    private readonly List<RaycastHit> _hits = new(32);

    /// <summary>Every collider the ray meets, nearest first, written into <paramref name="results"/>
    /// (as many as fit); returns how many were written.</summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results == null) return 0;
        CollectHits(ray, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, n);
        _hits.Clear();
        return n;
    }

    /// <summary>Every collider the ray meets, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        CollectHits(ray, maxDistance, layerMask, triggers);
        var all = _hits.ToArray();
        _hits.Clear();
        return all;
    }

    private void CollectHits(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _hits.Clear();
        Vector3 dir = ray.direction.normalized;
        if (dir.sqrMagnitude < 0.5f || !(maxDistance >= 0f)) return;
        SyncForQuery();
        bool hitTriggers = SeesTriggers(triggers, QueriesHitTriggers);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Visible(c, layerMask, hitTriggers)) continue;
            if (!Geometry.Raycast(c._shape, ray.origin, dir, maxDistance, out float t, out Vector3 normal)) continue;
            var hit = new RaycastHit { collider = c, distance = t, point = ray.origin + dir * t, normal = normal };
            // Nearest first; equal distances keep creation order.
            int at = _hits.Count;
            while (at > 0 && _hits[at - 1].distance > t) at--;
            _hits.Insert(at, hit);
        }
    }

    /// <summary>Colliders overlapping a sphere, in creation order, written into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers) =>
        Overlap(WorldShape.Round(center, center, radius), results, layerMask, triggers);

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask, QueryTriggerInteraction triggers) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), results, layerMask, triggers);

    private int Overlap(in WorldShape probe, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        SyncForQuery();
        bool hitTriggers = SeesTriggers(triggers, QueriesHitTriggers);
        int mark = ++_queryMark;
        _candidates.Clear();
        _grid.Query(_grid.RangeOf(probe), mark, _candidates);
        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
            if (large[i]._queryMark != mark) _candidates.Add(large[i]);
        _candidates.SortById();
        int n = 0;
        for (int i = 0; i < _candidates.Count && (results == null || n < results.Length); i++)
        {
            var c = _candidates[i];
            if (!Visible(c, layerMask, hitTriggers) || !Geometry.Overlaps(probe, c._shape)) continue;
            if (results != null) results[n] = c;
            n++;
        }
        _candidates.Clear();
        return n;
    }

    // Cast from a little above the hub, so a wheel sunk into a road's top still finds the road.
    private const float WheelLead = 0.5f;
    // A car's wheel rays are short and close together: the colliders they can meet are gathered
    // from the grid once for all of them, and each ray then tests only those.
    private readonly ColliderBuffer _wheelCandidates = new(32);
    private Rigidbody _gatheredFor;
    private const long MaxGatherCells = 64;
    // The rays' direction as a single ray works it out (made unit by the ray, then again by the
    // cast), and its inverse: the same for every wheel of the body, so worked out once.
    private Vector3 _wheelDown, _wheelDir, _wheelInverse;

    /// <summary>Gathers, once for the body's wheels, every collider their suspension rays could meet.
    /// Which collider a ray hits does not depend on the order they are tested in (the nearest, and
    /// the first created of equally near ones), so the rays see exactly what a walk through the grid
    /// would show them.</summary>
    internal void GatherWheelRays(Rigidbody own, List<WheelCollider> wheels, Vector3 down)
    {
        _wheelCandidates.Clear();
        _gatheredFor = null;
        Vector3 dir = down.normalized;
        if (dir.sqrMagnitude < 0.5f || _grid.BucketCount == 0 || wheels.Count == 0) return;
        Vector3 min = default, max = default;
        for (int i = 0; i < wheels.Count; i++)
        {
            float length = wheels[i].RayLength;
            Vector3 start = wheels[i]._origin - down * WheelLead;
            Vector3 end = start + dir * (length + WheelLead);
            Vector3 lo = Vector3.Min(start, end), hi = Vector3.Max(start, end);
            if (!(length >= 0f) || !float.IsFinite(lo.x + lo.y + lo.z + hi.x + hi.y + hi.z)) return;
            if (i == 0) { min = lo; max = hi; }
            else { min = Vector3.Min(min, lo); max = Vector3.Max(max, hi); }
        }
        // A margin against rounding: a wider gather only adds colliders the rays then miss.
        var pad = new Vector3(0.01f, 0.01f, 0.01f);
        var box = new WorldShape { Min = min - pad, Max = max + pad };
        var range = _grid.RangeOf(box);
        if (range.CellCount > MaxGatherCells) return;
        SyncForQuery();
        int mark = ++_queryMark;
        var large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
        {
            large[i]._queryMark = mark;
            _wheelCandidates.Add(large[i]);
        }
        _grid.QueryTouching(range, mark, _wheelCandidates, box, int.MinValue);
        // Every ray of the car sees the same colliders (solid, in the world, not the car's own), and
        // nothing changes between them: the test is made once here instead of once a ray.
        _wheelCandidates.RemoveUnless(SeenByWheels, own);
        _gatheredFor = own;
        _wheelDown = down;
        _wheelDir = new Ray(Vector3.zero, down).direction.normalized;
        _wheelInverse = new Vector3(1f / _wheelDir.x, 1f / _wheelDir.y, 1f / _wheelDir.z);
    }

    private static readonly Func<Collider, Rigidbody, bool> SeenByWheels = static (c, own) =>
        c._inWorld && IsLive(c) && !c.isTrigger && !ReferenceEquals(c._body, own);

    internal void EndWheelRays()
    {
        _wheelCandidates.Clear();
        _gatheredFor = null;
    }

    /// <summary>The suspension ray of a wheel: solid colliders other than its own body's, and the ground plane.</summary>
    internal bool WheelRay(in Vector3 origin, in Vector3 down, float length, Rigidbody own, out float distance, out Vector3 normal, out Collider collider)
    {
        _ignoredBody = own;
        bool hit;
        RaycastHit h;
        if (ReferenceEquals(_gatheredFor, own) && SameBits(down, _wheelDown)) hit = RaycastGathered(origin - down * WheelLead, out h, length + WheelLead);
        else hit = Raycast(new Ray(origin - down * WheelLead, down), out h, length + WheelLead, ~0, QueryTriggerInteraction.Ignore);
        _ignoredBody = null;
        distance = hit ? MathF.Max(0f, h.distance - WheelLead) : float.PositiveInfinity;
        normal = hit ? h.normal : Vector3.up;
        collider = hit ? h.collider : null;
        if (HasGroundPlane && down.y < -1e-4f)
        {
            float t = origin.y <= GroundHeight ? 0f : (origin.y - GroundHeight) / -down.y;
            if (t <= length && t < distance)
            {
                distance = t;
                normal = Vector3.up;
                collider = null;
                hit = true;
            }
        }
        return hit;
    }

    /// <summary>A wheel's ray from <paramref name="origin"/> along the gathered direction, against the gathered colliders.</summary>
    private bool RaycastGathered(Vector3 origin, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        Vector3 dir = _wheelDir, inv = _wheelInverse;
        if (dir.sqrMagnitude < 0.5f || !(maxDistance >= 0f)) return false;
        Collider best = null;
        float bestDistance = maxDistance;
        Vector3 bestNormal = Vector3.zero;
        for (int i = 0; i < _wheelCandidates.Count; i++)
            TestVisibleRay(_wheelCandidates[i], origin, dir, inv, ref best, ref bestDistance, ref bestNormal);
        if (best == null) return false;
        hit = new RaycastHit { collider = best, distance = bestDistance, point = origin + dir * bestDistance, normal = bestNormal };
        return true;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.x) == BitConverter.SingleToInt32Bits(b.x)
        && BitConverter.SingleToInt32Bits(a.y) == BitConverter.SingleToInt32Bits(b.y)
        && BitConverter.SingleToInt32Bits(a.z) == BitConverter.SingleToInt32Bits(b.z);
}
