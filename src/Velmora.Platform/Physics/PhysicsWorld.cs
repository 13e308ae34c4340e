namespace Velmora.Platform;

/// <summary>
/// The physics world: bodies move under forces, then trigger volumes and solid contacts are found
/// and their callbacks called. Colliders moved by code (the train on its spline) raise triggers
/// against everything. Triggers: enter once, stay every step while inside, exit once.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly HashSet<long> _touching = new();
    private readonly HashSet<long> _touchingNow = new();
    private readonly List<long> _scratch = new();
    private readonly List<Collider> _active = new(1024);
    private readonly Dictionary<int, Collider> _byId = new();
    private int _nextId;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>Raycasts and line tests see trigger volumes only when this is set.</summary>
    public bool QueriesHitTriggers = false;
    /// <summary>Bodies rest on a ground plane at this height.</summary>
    public float GroundHeight = 0f;

    public PhysicsWorld(Engine engine) => _engine = engine;

    internal void Add(Collider c)
    {
        c._physicsId = _nextId++;
        _colliders.Add(c);
        _byId[c._physicsId] = c;
    }

    internal void Remove(Collider c)
    {
        _colliders.Remove(c);
        _byId.Remove(c._physicsId);
    }

    internal void Add(Rigidbody rb) => _bodies.Add(rb);
    internal void Remove(Rigidbody rb) => _bodies.Remove(rb);

    internal void OnSceneUnloaded()
    {
        _touching.RemoveWhere(k => !_byId.ContainsKey((int)(k >> 32)) || !_byId.ContainsKey((int)(k & 0xffffffff)));
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Step(float dt)
    {
        Integrate(dt);
        DetectAndDispatch();
    }

    private void Integrate(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb._destroyed || rb.isKinematic || !rb.gameObject.activeInHierarchy) continue;
            Vector3 accel = rb._force / MathF.Max(rb.mass, 1e-6f);
            if (rb.useGravity) accel += Gravity;
            rb.velocity += accel * dt;
            if (rb.drag > 0f) rb.velocity *= MathF.Max(0f, 1f - rb.drag * dt);
            var c = rb.constraints;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) rb.velocity.x = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) rb.velocity.y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) rb.velocity.z = 0;
            var t = rb.transform;
            Vector3 p = t.position + rb.velocity * dt;
            if (p.y < GroundHeight && rb.useGravity)
            {
                p.y = GroundHeight;
                if (rb.velocity.y < 0f) rb.velocity.y = 0f;
            }
            t.position = p;
            rb._force = Vector3.zero;
            rb._torque = Vector3.zero;
        }
    }

    private void DetectAndDispatch()
    {
        _active.Clear();
        foreach (var c in _colliders)
            if (c.isActiveAndEnabled) _active.Add(c);

        _touchingNow.Clear();
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            var ba = a.bounds;
            for (int j = i + 1; j < _active.Count; j++)
            {
                var b = _active[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (ReferenceEquals(a.gameObject, b.gameObject)) continue;
                if (!ba.Intersects(b.bounds)) continue;
                _touchingNow.Add(Key(a, b));
            }
        }

        // Enter and stay, in the order the pairs were found; then exits.
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            for (int j = i + 1; j < _active.Count; j++)
            {
                var b = _active[j];
                long k = Key(a, b);
                if (!_touchingNow.Contains(k)) continue;
                bool entered = _touching.Add(k);
                SendTrigger(a, b, entered);
                SendTrigger(b, a, entered);
            }
        }
        _scratch.Clear();
        foreach (var k in _touching) if (!_touchingNow.Contains(k)) _scratch.Add(k);
        foreach (var k in _scratch)
        {
            _touching.Remove(k);
            if (_byId.TryGetValue((int)(k >> 32), out var a) && _byId.TryGetValue((int)(k & 0xffffffff), out var b)
                && a.isActiveAndEnabled && b.isActiveAndEnabled)
            {
                SendExit(a, b);
                SendExit(b, a);
            }
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a._physicsId, b._physicsId), hi = Math.Max(a._physicsId, b._physicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    private static readonly Action<Behaviour, Collider> Enter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> Stay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> Exit = static (b, c) => b.OnTriggerExit(c);

    /// <summary>The callbacks go to every behaviour on the receiving collider's object.</summary>
    private void SendTrigger(Collider receiver, Collider other, bool entered)
    {
        if (receiver._destroyed || other._destroyed) return;
        var comps = receiver.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b._mask & CallbackMask.Triggers) == 0) continue;
            if (other._destroyed || receiver._destroyed) return;
            if (entered) _engine.Dispatch(b, Enter, other, "OnTriggerEnter");
            _engine.Dispatch(b, Stay, other, "OnTriggerStay");
        }
    }

    private void SendExit(Collider receiver, Collider other)
    {
        var comps = receiver.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b._mask & CallbackMask.Triggers) == 0) continue;
            if (other._destroyed || receiver._destroyed) return;
            _engine.Dispatch(b, Exit, other, "OnTriggerExit");
        }
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool hitTriggers)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled || (c.isTrigger && !hitTriggers)) continue;
            var b = c.bounds;
            if (RayBox(ray, b, out float t, out Vector3 n) && t <= best)
            {
                best = t;
                found = true;
                hit = new RaycastHit { collider = c, distance = t, point = ray.GetPoint(t), normal = n };
            }
        }
        return found;
    }

    private static bool RayBox(Ray ray, Bounds b, out float tHit, out Vector3 normal)
    {
        float tmin = 0f, tmax = float.MaxValue;
        normal = Vector3.zero;
        Vector3 mn = b.min, mx = b.max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.origin[axis], d = ray.direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < mn[axis] || o > mx[axis]) { tHit = 0; return false; }
                continue;
            }
            float t1 = (mn[axis] - o) / d, t2 = (mx[axis] - o) / d;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                normal = Vector3.zero;
                normal[axis] = sign;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { tHit = 0; return false; }
        }
        tHit = tmin;
        return true;
    }
}

/// <summary>Physics queries as component code calls them.</summary>
public static class Physics
{
    private static PhysicsWorld W => Engine.Current.Physics;
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        W.Raycast(new Ray(origin, direction), out hit, maxDistance, W.QueriesHitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        W.Raycast(new Ray(origin, direction), out _, maxDistance, W.QueriesHitTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        W.Raycast(ray, out hit, maxDistance, W.QueriesHitTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit)
    {
        Vector3 d = end - start;
        return W.Raycast(new Ray(start, d), out hit, d.magnitude, W.QueriesHitTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end) => Linecast(start, end, out _);
}
