namespace Velmora.Platform;

/// <summary>
/// The physics world. One step: read where every collider and body stands; integrate forces and
/// gravity; drive the wheeled bodies; find the touching pairs through the grid; resolve solid
/// contacts (bodies against each other, against solid colliders and against the ground plane);
/// move the bodies; then call the callbacks.
///
/// Who meets whom: a pair needs at least one side that takes part actively: a collider with a rigid
/// body (dynamic or kinematic), one that code has moved since it entered the world (the train on
/// its spline), or a solid one whose object has trigger rules of its own (a train still waiting at
/// its first station). Other colliders never meet each other, so zones laid over scenery stay
/// quiet. Colliders of the same object or the same body never meet. Wheels meet nothing; they
/// touch the ground only through their suspension ray.
///
/// Callbacks: a trigger pair sends enter once, stay on every step while they overlap (the entering
/// step included) and exit once; a solid pair sends the same three with a <see cref="Collision"/>.
/// Each goes to every enabled behaviour on the collider's object and, when the collider belongs to
/// a body on another object, to the behaviours on the body's object too. Exits of a step come
/// before its enters and stays; pairs follow the creation order of the moving collider, then of the
/// other. Before every single call both colliders are checked again: a collider destroyed,
/// disabled or deactivated by a callback takes part in no further call, and sends no exit.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly BroadphaseGrid _grid = new();
    private int _nextId = 1;
    private bool _collidersDirty, _bodiesDirty;
    private bool _retune = true;
    private int _tunedCount;
    private float[] _sizes = new float[256];

    private PairSet _previous = new(), _current = new();
    private ContactData[] _contacts = new ContactData[256];
    private int _contactCount;
    private readonly Stack<Collision> _collisionPool = new(64);
    private readonly ColliderBuffer _candidates = new(64);
    // Filled by each step's pose pass: the colliders that move (for the queries between steps) and
    // those on dynamic bodies (moved again by the step itself).
    private readonly List<Collider> _movers = new(64), _dynamicColliders = new(32);
    private int _moversStructure = -1;
    // The colliders live at the last full pose pass, and the structure version and registry size it saw.
    private readonly List<Collider> _live = new(256);
    private int _liveStructure = -1, _liveOf = -1;
    // Bits over _live: the colliders told they moved or changed since the last pass, and those the
    // last pass had to work out again (they either move every step, or stood still just now and
    // must have their speed put back to zero). Only these two sets are looked at between full passes.
    private ulong[] _movedBits = new ulong[16], _reposedBits = new ulong[16], _reposedNext = new ulong[16];
    // How many colliders of _live are in the world, kept up to date by SetInWorld.
    private int _liveInWorld;
    private readonly List<Behaviour> _receivers = new(16);
    private Behaviour[] _receiverPool = new Behaviour[256];
    private int _receiverPoolUsed, _receiverPoolStructure = -1;
    private readonly HashSet<long> _ignoredPairs = new();
    private int _queryMark;
    private long _shapeCounter;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>Raycasts and line tests see trigger volumes only when this is set (off by default).</summary>
    public bool QueriesHitTriggers = false;
    /// <summary>An endless solid floor at <see cref="GroundHeight"/> that bodies rest on and wheels
    /// roll on. It has no collider: it raises no callbacks and raycasts do not see it. Both settings
    /// belong to the scene: a scene load puts them back to on, at height 0.</summary>
    public bool HasGroundPlane = true;
    public float GroundHeight = 0f;
    /// <summary>Passes of the contact solver per step.</summary>
    public int SolverIterations = 8;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // Contacts come and go while things move; a stock of records keeps that from allocating.
        for (int i = 0; i < 32; i++) _collisionPool.Push(new Collision());
    }

    /// <summary>Every collider registered with the world, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders
    {
        get { Compact(); return _colliders; }
    }
    public long StepCount { get; private set; }
    /// <summary>Pairs touching after the last step (triggers and solid contacts).</summary>
    public int PairCount => _previous.Count;
    public float CellSize => _grid.CellSize;

    // ---------------------------------------------------------------- registry

    internal void Add(Collider c)
    {
        if (c._registered) return;
        c._registered = true;
        c._physicsId = _nextId++;
        c._transform = c.transform;
        c._world = this;
        (c._transform._colliders ??= new List<Collider>(1)).Add(c);
        _colliders.Add(c);
        _syncStep = -1;
    }

    /// <summary>A destroyed collider leaves the grid at once, so no query or later pair sees it.</summary>
    internal void Remove(Collider c)
    {
        if (!c._registered) return;
        LeaveWorld(c);
        c._registered = false;
        c._liveIndex = -1;
        c._transform?._colliders?.Remove(c);
        _collidersDirty = true;
    }

    internal void Add(Rigidbody rb)
    {
        if (rb._registered) return;
        rb._registered = true;
        rb._physicsId = _nextId++;
        _bodies.Add(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        if (!rb._registered) return;
        rb._registered = false;
        _bodiesDirty = true;
    }

    internal void OnSceneUnloaded()
    {
        Compact();
        _movers.Clear();
        _dynamicColliders.Clear();
        _moversStructure = -1;
        ForgetLive();
        _liveStructure = -1;
        _retune = true;
        HasGroundPlane = true;
        GroundHeight = 0f;
    }

    /// <summary>Colliders that code should never let meet (or meet again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) throw new ArgumentNullException(a is null ? nameof(a) : nameof(b));
        long key = PhysicsPair.KeyOf(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PhysicsPair.KeyOf(a, b));

    private void LeaveWorld(Collider c)
    {
        if (c._inWorld) _grid.Remove(c);
        SetInWorld(c, false);
        c._hasPose = false;
        c._isMover = false;
    }

    private void Compact()
    {
        if (_collidersDirty) _colliders.RemoveAll(static c => !c._registered);
        if (_bodiesDirty) _bodies.RemoveAll(static b => !b._registered);
        _collidersDirty = _bodiesDirty = false;
    }

    // ---------------------------------------------------------------- poses

    /// <summary>World position, rotation and lossy scale of a transform, walking up once.</summary>
    internal static void GetPose(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale) =>
        t.GetWorldPose(out position, out rotation, out scale);

    /// <summary>The rigid body on the object or its nearest parent.</summary>
    internal static Rigidbody FindBody(Transform t)
    {
        for (; t != null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb._destroyed) return rb;
        }
        return null;
    }

    /// <summary>A solid object with trigger rules of its own (the train's) is an actor: it takes
    /// part from its first step, so a train waiting inside a zone hears it before it moves.</summary>
    private static bool ListensForTriggers(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b._mask & CallbackMask.Triggers) != 0) return true;
        return false;
    }

    private void SetShape(Collider c, in WorldShape shape)
    {
        c._shape = shape;
        c._shapeVersion = ++_shapeCounter;
    }

    private static bool IsLive(Collider c) => !c._destroyed && c._enabled && c.gameObject._activeInHierarchy;

    private void PoseBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._registered || rb._destroyed || !rb.gameObject._activeInHierarchy)
            {
                rb._simulated = false;
                rb._hasPose = false;
                continue;
            }
            GetPose(rb.transform, out var p, out var r, out var s);
            rb._kinematicVelocity = rb._hasPose ? (p - rb._position) / dt : Vector3.zero;
            rb._position = p;
            rb._rotation = r;
            rb._scale = s;
            rb._hasPose = true;
            rb._simulated = true;
            rb._wheels.Clear();
            if (rb.IsDynamic) rb.BeginMassSums();
        }
    }

    /// <summary>Where every collider stands now: its shape, its body, whether it moves, its cells.</summary>
    /// <returns>How many colliders are in the world.</returns>
    private int PoseColliders(float dt, bool fileInGrid)
    {
        int structure = _engine.StructureVersion;
        _dynamicColliders.Clear();
        _moversStructure = structure;
        // Nothing comes, goes, wakes or sleeps without a new structure version: while it holds, the
        // colliders that were out of the world (most of a level's, on objects not yet shown) stay
        // out, and of those live at the last full pass only the ones told they moved or changed,
        // and the ones the last pass worked out again, are looked at. Every other one would stand
        // exactly as it stood.
        bool sameLive = fileInGrid && _liveStructure == structure && _liveOf == _colliders.Count;
        if (sameLive) PoseMoved(dt, structure);
        else PoseAll(dt, fileInGrid, structure);
        _liveStructure = fileInGrid ? structure : -1;
        _liveOf = _colliders.Count;
        return _liveInWorld;
    }

    private void PoseAll(float dt, bool fileInGrid, int structure)
    {
        ForgetLive();
        _movers.Clear();
        int words = (_colliders.Count + 63) >> 6;
        if (_movedBits.Length < words)
        {
            _movedBits = new ulong[words * 2];
            _reposedBits = new ulong[words * 2];
            _reposedNext = new ulong[words * 2];
        }
        Array.Clear(_movedBits);
        Array.Clear(_reposedNext);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c._liveIndex = -1;
            if (!c._registered) continue;
            if (!IsLive(c))
            {
                if (c._inWorld || c._hasPose) LeaveWorld(c);
                continue;
            }
            c._liveIndex = _live.Count;
            _live.Add(c);
            if (c._inWorld) _liveInWorld++;
            PoseOne(c, dt, fileInGrid, structure, collectMovers: true);
        }
        (_reposedBits, _reposedNext) = (_reposedNext, _reposedBits);
    }

    /// <summary>The pass between full passes: the told and the last worked-out colliders, in creation order.</summary>
    private void PoseMoved(float dt, int structure)
    {
        bool moversChanged = false;
        int words = (_live.Count + 63) >> 6;
        Array.Clear(_reposedNext, 0, words);
        for (int w = 0; w < words; w++)
        {
            ulong bits = _movedBits[w] | _reposedBits[w];
            _movedBits[w] = 0;
            while (bits != 0)
            {
                int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                var c = _live[i];
                bool wasMover = c._isMover;
                PoseOne(c, dt, fileInGrid: true, structure, collectMovers: false);
                moversChanged |= wasMover != c._isMover;
            }
        }
        (_reposedBits, _reposedNext) = (_reposedNext, _reposedBits);
        if (!moversChanged) return;
        _movers.Clear();
        for (int i = 0; i < _live.Count; i++)
            if (_live[i]._isMover) _movers.Add(_live[i]);
    }

    private void ForgetLive()
    {
        for (int i = 0; i < _live.Count; i++) _live[i]._liveIndex = -1;
        _live.Clear();
        _liveInWorld = 0;
    }

    internal void MarkMoved(int liveIndex) => _movedBits[liveIndex >> 6] |= 1UL << liveIndex;

    private void SetInWorld(Collider c, bool inWorld)
    {
        if (c._inWorld == inWorld) return;
        c._inWorld = inWorld;
        if (c._liveIndex >= 0) _liveInWorld += inWorld ? 1 : -1;
    }

    private void PoseOne(Collider c, float dt, bool fileInGrid, int structure, bool collectMovers)
    {
        bool shapeChanged = c.ShapeChanged();
        if (fileInGrid && !shapeChanged && c._inWorld && c._body == null && c._structureSeen == structure
            && c._poseSeen == c._transform._poseVersion && c._triggerSeen == c.isTrigger)
        {
            // Nothing about it changed: it stands still where it was filed.
            c._velocity = Vector3.zero;
            if (collectMovers && c._isMover) _movers.Add(c);
            return;
        }
        _reposedNext[c._liveIndex >> 6] |= 1UL << c._liveIndex;
        var t = c._transform;
        GetPose(t, out var p, out var r, out var s);
        c._poseSeen = t._poseVersion;
        c._structureSeen = structure;
        c._triggerSeen = c.isTrigger;
        var body = c.BodyNow(structure);
        if (body != null && !body._simulated) body = null;
        c._body = body;

        if (c is WheelCollider wheel)
        {
            c._position = p; c._rotation = r; c._scale = s; c._hasPose = true;
            if (body != null) body._wheels.Add(wheel);
            return;
        }
        if (body != null && !body.detectCollisions)
        {
            if (c._inWorld) LeaveWorld(c);
            return;
        }

        bool moved = !c._hasPose || !p.Equals(c._position) || !r.Equals(c._rotation) || !s.Equals(c._scale);
        if (body == null)
        {
            if (moved && c._hasPose) c._movedByCode = true;
            c._velocity = c._hasPose ? (p - c._position) / dt : Vector3.zero;
        }
        else c._velocity = body.IsDynamic ? body.velocity : body._kinematicVelocity;
        c._position = p; c._rotation = r; c._scale = s; c._hasPose = true;
        c._isMover = body != null || c._movedByCode || (!c.isTrigger && ListensForTriggers(c.gameObject));
        // Most of a scene stands still: its shape and cells stay as they were.
        bool reshaped = shapeChanged | moved;
        if (reshaped || !c._inWorld) SetShape(c, c.ComputeShape(p, r, s));
        if (body != null && body.IsDynamic && !c.isTrigger) body.AddToMassSums(c._shape, body._position, body._rotation);
        if (collectMovers && c._isMover) _movers.Add(c);
        if (body != null && body.IsDynamic) _dynamicColliders.Add(c);

        if (!fileInGrid) { SetInWorld(c, true); return; }
        if (!c._inWorld) { SetInWorld(c, true); _grid.Insert(c); }
        else if (reshaped) _grid.Move(c);
    }

    /// <summary>Cells no smaller than this: a crowd of small colliders (people, markers) must not make
    /// every train and car span hundreds of cells.</summary>
    private const float MinCellSize = 4f;

    /// <summary>Sizes the grid to the scene: cells about one and a half times the usual collider.</summary>
    private void Retune()
    {
        int n = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c._inWorld) continue;
            if (n == _sizes.Length) Array.Resize(ref _sizes, n * 2);
            Vector3 size = c._shape.Max - c._shape.Min;
            float largest = MathF.Max(size.x, MathF.Max(size.y, size.z));
            _sizes[n++] = float.IsFinite(largest) ? largest : 1f;
        }
        float cell = 4f;
        if (n > 0)
        {
            Array.Sort(_sizes, 0, n);
            cell = Mathf.Clamp(_sizes[n / 2] * 1.5f, MinCellSize, 200f);
        }
        int buckets = 1024;
        while (buckets < n * 4) buckets *= 2;
        _grid.Reset(cell, buckets);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._inWorld && c.TakesPartInPairs) _grid.Insert(c);
        }
        _tunedCount = Math.Max(n, 1);
        _retune = false;
    }

    private void FinishBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._simulated || !rb.IsDynamic) continue;
            rb.EndMassSums(rb._scale);
            rb._inverseInertiaWorld = Mat3.RotatedDiagonal(rb._rotation, Inverse(rb.inertiaTensor))
                .MaskAxes((rb.constraints & RigidbodyConstraints.FreezeRotationX) != 0,
                    (rb.constraints & RigidbodyConstraints.FreezeRotationY) != 0,
                    (rb.constraints & RigidbodyConstraints.FreezeRotationZ) != 0);
            rb._worldCenter = rb._position + rb._rotation * Vector3.Scale(rb._scale, rb.centerOfMass);
        }
    }

    private static Vector3 Inverse(Vector3 v) => new(1f / v.x, 1f / v.y, 1f / v.z);

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        StepCount++;
        Compact();

        PoseBodies(dt);
        int inWorld = PoseColliders(dt, fileInGrid: !_retune);
        if (!_retune)
        {
            if (_tunedCount > 0 && (inWorld > _tunedCount * 2 + 32 || inWorld * 4 + 32 < _tunedCount)) _retune = true;
        }
        if (_retune) Retune();
        // Queries inside the step (the wheels' rays) see the world as just posed.
        _syncStep = StepCount;
        _syncFrame = _engine.FrameCount;

        FinishBodies();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._simulated && rb._wheels.Count > 0) VehicleModel.Suspend(this, rb, dt);
        }
        IntegrateVelocities(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._simulated && rb._wheels.Count > 0) VehicleModel.Drive(this, rb, dt);
        }
        FindPairs();
        SolveContacts(dt);
        IntegratePositions(dt);
        Dispatch();
        (_previous, _current) = (_current, _previous);
        (_previousImpulses, _impulses) = (_impulses, _previousImpulses);
        _current.Clear();
        _contactCount = 0;
        // Code running after the step moves things again; the next query brings the movers up to date.
        _syncStep = -1;
    }

    private void IntegrateVelocities(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._simulated || !rb.IsDynamic)
            {
                rb._force = rb._torque = rb._acceleration = rb._angularAcceleration = Vector3.zero;
                continue;
            }
            Vector3 a = rb._force * rb.InverseMass + rb._acceleration;
            if (rb.useGravity) a += Gravity;
            Vector3 v = rb.velocity + a * dt;
            if (rb.drag > 0f) v *= Mathf.Clamp01(1f - rb.drag * dt);
            rb.velocity = rb.Masked(v);

            Vector3 w = rb.angularVelocity + (rb._inverseInertiaWorld.Multiply(rb._torque) + rb._angularAcceleration) * dt;
            if (rb.angularDrag > 0f) w *= Mathf.Clamp01(1f - rb.angularDrag * dt);
            rb.angularVelocity = rb.MaskedAngular(w);
            rb._force = rb._torque = rb._acceleration = rb._angularAcceleration = Vector3.zero;
        }
    }

    /// <summary>Moves the dynamic bodies by their velocities (turning about the centre of mass) and
    /// files their colliders where they now stand, so queries after the step see them there.</summary>
    private void IntegratePositions(float dt)
    {
        bool anyMoved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._simulated || !rb.IsDynamic || rb._destroyed) continue;
            Vector3 v = rb.Masked(rb.velocity);
            Vector3 w = rb.MaskedAngular(rb.angularVelocity);
            float wm = w.magnitude;
            if (wm > rb.maxAngularVelocity && rb.maxAngularVelocity >= 0f)
            {
                w *= rb.maxAngularVelocity / wm;
                wm = rb.maxAngularVelocity;
            }
            rb.velocity = v;
            rb.angularVelocity = w;
            if (v.sqrMagnitude == 0f && wm == 0f) continue;

            Vector3 center = rb._worldCenter;
            Vector3 offset = rb._position - center;
            Quaternion rotation = rb._rotation;
            if (wm > 0f)
            {
                Quaternion turn = Quaternion.AngleAxis(wm * dt * Mathf.Rad2Deg, w / wm);
                rotation = (turn * rotation).normalized;
                offset = turn * offset;
            }
            Vector3 position = center + v * dt + offset;
            rb.transform.SetWorldPose(position, rotation);
            rb._position = position;
            rb._rotation = rotation;
            anyMoved = true;
        }
        if (!anyMoved) return;
        for (int i = 0; i < _dynamicColliders.Count; i++)
        {
            var c = _dynamicColliders[i];
            if (!c._inWorld || c._body == null || !c._body.IsDynamic || c._destroyed) continue;
            GetPose(c.transform, out var p, out var r, out var s);
            c._position = p; c._rotation = r; c._scale = s;
            SetShape(c, c.ComputeShape(p, r, s));
            c._poseSeen = c.transform._poseVersion;
            _grid.Move(c);
        }
    }

    // ---------------------------------------------------------------- pairs

    private bool CanMeet(Collider a, Collider b)
    {
        if (ReferenceEquals(a.gameObject, b.gameObject)) return false;
        if (a._body != null && ReferenceEquals(a._body, b._body)) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PhysicsPair.KeyOf(a, b))) return false;
        return true;
    }

    private void FindPairs()
    {
        // The movers are the live colliders that take part actively, in creation order, all in the world.
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            _candidates.Clear();
            int mark = ++_queryMark;
            m._queryMark = mark;
            if (m._inLargeList)
            {
                for (int j = 0; j < _colliders.Count; j++)
                {
                    var o = _colliders[j];
                    if (o._inWorld && !ReferenceEquals(o, m) && BroadphaseGrid.TakesAsPair(o, m._shape, m._physicsId)) _candidates.Add(o);
                }
            }
            else
            {
                // Boxes are tested while gathering: the sort by creation order then sees only what touches.
                _grid.QueryTouching(_grid.RangeOf(m._shape), mark, _candidates, m._shape, m._physicsId);
                var large = _grid.Large;
                for (int j = 0; j < large.Count; j++)
                    if (large[j]._queryMark != mark && BroadphaseGrid.TakesAsPair(large[j], m._shape, m._physicsId)) _candidates.Add(large[j]);
            }
            _candidates.SortById();

            for (int j = 0; j < _candidates.Count; j++)
            {
                var o = _candidates[j];
                if (!CanMeet(m, o)) continue;
                Collider a = m._physicsId < o._physicsId ? m : o, b = ReferenceEquals(a, m) ? o : m;
                if (a.isTrigger || b.isTrigger)
                {
                    long key = PhysicsPair.KeyOf(a, b);
                    int old = _previous.IndexOf(key);
                    if (StillOverlapping(old, a, b) || Geometry.Overlaps(a._shape, b._shape)) AddPair(a, b, key, old, trigger: true, 0);
                    continue;
                }
                if (_contactCount + Geometry.MaxContacts > _contacts.Length)
                {
                    Array.Resize(ref _contacts, _contacts.Length * 2);
                    Array.Resize(ref _impulses, _contacts.Length);
                    Array.Resize(ref _previousImpulses, _contacts.Length);
                }
                int n = Geometry.Contacts(a._shape, b._shape, _contacts.AsSpan(_contactCount, Geometry.MaxContacts));
                if (n > 0)
                {
                    long key = PhysicsPair.KeyOf(a, b);
                    AddPair(a, b, key, _previous.IndexOf(key), trigger: false, n);
                }
            }
        }
    }

    /// <summary>A trigger pair that overlapped last step (at <paramref name="old"/> among last
    /// step's pairs) overlaps still while neither shape changed.</summary>
    private bool StillOverlapping(int old, Collider a, Collider b)
    {
        if (old < 0) return false;
        ref var prev = ref _previous.Items[old];
        return prev.IsTrigger && prev.ShapeOfA == a._shapeVersion && prev.ShapeOfB == b._shapeVersion;
    }

    /// <summary>Files a touching pair; <paramref name="old"/> is where last step has it, or -1.</summary>
    private void AddPair(Collider a, Collider b, long key, int old, bool trigger, int contactCount)
    {
        ref var pair = ref _current.Add(key);
        pair.A = a;
        pair.B = b;
        pair.IsTrigger = trigger;
        pair.IsNew = true;
        pair.VelocityA = a._velocity;
        pair.VelocityB = b._velocity;
        pair.ShapeOfA = a._shapeVersion;
        pair.ShapeOfB = b._shapeVersion;
        if (old >= 0 && _previous.Items[old].IsTrigger == trigger)
        {
            ref var prev = ref _previous.Items[old];
            prev.Matched = true;
            pair.IsNew = false;
            pair.CollisionA = prev.CollisionA;
            pair.CollisionB = prev.CollisionB;
            pair.PreviousContactStart = prev.ContactStart;
            pair.PreviousContactCount = prev.ContactCount;
        }
        if (!trigger)
        {
            pair.CollisionA ??= RentCollision();
            pair.CollisionB ??= RentCollision();
            pair.ContactStart = _contactCount;
            pair.ContactCount = contactCount;
            Array.Clear(_impulses, _contactCount, contactCount);
            _contactCount += contactCount;
        }
    }

    private Collision RentCollision() => _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();

    private void ReturnCollisions(ref PhysicsPair p)
    {
        if (p.CollisionA != null) { p.CollisionA.Clear(); _collisionPool.Push(p.CollisionA); }
        if (p.CollisionB != null) { p.CollisionB.Clear(); _collisionPool.Push(p.CollisionB); }
        p.CollisionA = p.CollisionB = null;
    }

    // ---------------------------------------------------------------- callbacks

    private static readonly Action<Behaviour, Collider> TriggerEnter = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> TriggerStay = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> TriggerExit = static (b, c) => b.OnTriggerExit(c);
    private static readonly Action<Behaviour, Collision> CollisionEnter = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Collision> CollisionStay = static (b, c) => b.OnCollisionStay(c);
    private static readonly Action<Behaviour, Collision> CollisionExit = static (b, c) => b.OnCollisionExit(c);

    private void Dispatch()
    {
        // Exits first: what a collider left in this step, then what it touches.
        for (int i = 0; i < _previous.Count; i++)
        {
            ref var p = ref _previous.Items[i];
            if (p.Matched) continue;
            if (IsLive(p.A) && IsLive(p.B))
            {
                if (p.IsTrigger) SendTrigger(p.A, p.B, TriggerExit, "OnTriggerExit");
                else
                {
                    p.CollisionA.Fill(p.A, p.B, p.B._body, p.B._velocity - p.A._velocity, ReadOnlySpan<ContactData>.Empty, true);
                    p.CollisionB.Fill(p.B, p.A, p.A._body, p.A._velocity - p.B._velocity, ReadOnlySpan<ContactData>.Empty, false);
                    SendCollision(p.A, p.B, p.CollisionA, p.CollisionB, CollisionExit, "OnCollisionExit");
                }
            }
            ReturnCollisions(ref p);
        }

        for (int i = 0; i < _current.Count; i++)
        {
            ref var p = ref _current.Items[i];
            if (p.IsTrigger)
            {
                if (p.IsNew) SendTrigger(p.A, p.B, TriggerEnter, "OnTriggerEnter");
                SendTrigger(p.A, p.B, TriggerStay, "OnTriggerStay");
                continue;
            }
            var points = new ReadOnlySpan<ContactData>(_contacts, p.ContactStart, p.ContactCount);
            p.CollisionA.Fill(p.A, p.B, p.B._body, p.VelocityB - p.VelocityA, points, true);
            p.CollisionB.Fill(p.B, p.A, p.A._body, p.VelocityA - p.VelocityB, points, false);
            p.CollisionA.impulse = -p.ImpulseOnB;
            p.CollisionB.impulse = p.ImpulseOnB;
            if (p.IsNew) SendCollision(p.A, p.B, p.CollisionA, p.CollisionB, CollisionEnter, "OnCollisionEnter");
            SendCollision(p.A, p.B, p.CollisionA, p.CollisionB, CollisionStay, "OnCollisionStay");
        }
    }

    private void SendTrigger(Collider a, Collider b, Action<Behaviour, Collider> callback, string what)
    {
        SendTo(a, b, b, callback, CallbackMask.Triggers, what);
        SendTo(b, a, a, callback, CallbackMask.Triggers, what);
    }

    private void SendCollision(Collider a, Collider b, Collision forA, Collision forB, Action<Behaviour, Collision> callback, string what)
    {
        SendTo(a, b, forA, callback, CallbackMask.Collisions, what);
        SendTo(b, a, forB, callback, CallbackMask.Collisions, what);
    }

    /// <summary>Calls every enabled behaviour on the receiver's object and its body's object,
    /// checking before each call that both colliders are still in the world.</summary>
    private void SendTo<TArg>(Collider receiver, Collider other, TArg arg, Action<Behaviour, TArg> callback, CallbackMask mask, string what)
    {
        if (!IsLive(receiver) || !IsLive(other)) return;
        // A callback never sends another, so the shared array keeps this list while it is called.
        var receivers = ReceiversOf(receiver, mask, out int start, out int count);
        for (int i = start; i < start + count; i++)
        {
            if (!IsLive(receiver) || !IsLive(other)) break;
            _engine.Dispatch(receivers[i], callback, arg, what);
        }
    }

    /// <summary>The behaviours that take <paramref name="mask"/>'s callbacks for a collider, in the
    /// order they are called, at <paramref name="start"/> in the returned array. Components and
    /// bodies change only with the structure version, so a list is kept until the version moves on
    /// (or the collider's body changes). All lists of one version share one array, emptied when
    /// the version moves on, so keeping them allocates nothing once it has grown.</summary>
    private Behaviour[] ReceiversOf(Collider receiver, CallbackMask mask, out int start, out int count)
    {
        int structure = _engine.StructureVersion;
        ref var cache = ref mask == CallbackMask.Triggers ? ref receiver._triggerReceivers : ref receiver._collisionReceivers;
        var body = receiver._body;
        if (_receiverPoolStructure != structure)
        {
            Array.Clear(_receiverPool, 0, _receiverPoolUsed);
            _receiverPoolUsed = 0;
            _receiverPoolStructure = structure;
        }
        else if (cache.Structure == structure && cache.Filled && ReferenceEquals(cache.Body, body))
        {
            start = cache.Start;
            count = cache.Count;
            return _receiverPool;
        }
        _receivers.Clear();
        CollectReceivers(receiver.gameObject, mask);
        if (body != null && !body._destroyed && !ReferenceEquals(body.gameObject, receiver.gameObject)) CollectReceivers(body.gameObject, mask);
        if (_receiverPoolUsed + _receivers.Count > _receiverPool.Length)
            Array.Resize(ref _receiverPool, Math.Max(_receiverPool.Length * 2, _receiverPoolUsed + _receivers.Count));
        _receivers.CopyTo(_receiverPool, _receiverPoolUsed);
        cache.Start = _receiverPoolUsed;
        cache.Count = _receivers.Count;
        cache.Structure = structure;
        cache.Body = body;
        cache.Filled = true;
        _receiverPoolUsed += _receivers.Count;
        _receivers.Clear();
        start = cache.Start;
        count = cache.Count;
        return _receiverPool;
    }

    private void CollectReceivers(GameObject go, CallbackMask mask)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b._mask & mask) != 0) _receivers.Add(b);
    }
}
