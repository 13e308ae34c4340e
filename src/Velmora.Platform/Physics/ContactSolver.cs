namespace Velmora.Platform;

/// <summary>One contact point between a dynamic body and another side, as the solver sees it.
/// A side without a dynamic body has infinite mass and moves at its own (kinematic) velocity.</summary>
internal struct ContactConstraint
{
    public Rigidbody A, B;
    /// <summary>
    /// Used only for a side whose body is null, which is how a kinematic or code-moved collider
    /// pushes without being pushed.
    /// </summary>
    public Vector3 FixedVelocityA, FixedVelocityB;
    public Vector3 ArmA, ArmB;
    public Vector3 Normal, Tangent1, Tangent2;
    /// <summary>
    /// The impulse needed per unit of speed change along each direction; 0 where the contact cannot
    /// move either side.
    /// </summary>
    public float NormalMass, TangentMass1, TangentMass2;
    /// <summary>
    /// Bias is the separating speed the normal solve aims for, from overlap or bounce.
    /// </summary>
    public float Bias, Friction;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2;
    public int Pair;
    /// <summary>Where the impulses are kept for the next step: a contact slot of the pair, or a
    /// corner of the collider on the ground plane.</summary>
    public int Slot;
    /// <summary>
    /// Set only for ground contacts; it decides where the impulses are saved after solving.
    /// </summary>
    public Collider Grounded;
}

public sealed partial class PhysicsWorld
{
    private ContactConstraint[] _constraints = new ContactConstraint[256];
    private int _constraintCount;
    // Accumulated (normal, tangent 1, tangent 2) impulses by contact slot, this step and the last.
    private Vector3[] _impulses = new Vector3[256];
    private Vector3[] _previousImpulses = new Vector3[256];
    // The colliders whose ground corners may be set (see AddGroundContacts).
    private readonly List<Collider> _grounded = new(32);

    /// <summary>Overlap allowed before the solver pushes apart; keeps resting contacts steady.</summary>
    private const float Slop = 0.01f;
    private const float PushFactor = 0.2f;

    /// <summary>
    /// Sequential impulses: every pass corrects each contact's approach speed (never pulling) and its
    /// sliding within the friction cone. Overlap beyond the slop is removed by a separating speed,
    /// capped by the body's <see cref="Rigidbody.maxDepenetrationVelocity"/>. Kinematic bodies and
    /// colliders moved by code push with their own velocity and are never pushed. A contact that was
    /// there last step starts from last step's impulses, so stacks settle instead of trembling.
    /// </summary>
    private void SolveContacts(float dt)
    {
        _constraintCount = 0;
        for (int i = 0; i < _current.Count; i++)
        {
            ref var p = ref _current.Items[i];
            p.ImpulseOnB = Vector3.zero;
            if (p.IsTrigger) continue;
            Rigidbody ba = Dynamic(p.A), bb = Dynamic(p.B);
            if (ba == null && bb == null) continue;
            var ma = p.A.sharedMaterial ?? PhysicMaterial.Default;
            var mb = p.B.sharedMaterial ?? PhysicMaterial.Default;
            float friction = PhysicMaterial.Combine(ma.dynamicFriction, mb.dynamicFriction, ma.frictionCombine, mb.frictionCombine);
            float bounce = PhysicMaterial.Combine(ma.bounciness, mb.bounciness, ma.bounceCombine, mb.bounceCombine);
            bool sameShape = p.PreviousContactCount == p.ContactCount;
            for (int k = 0; k < p.ContactCount; k++)
            {
                ref var c = ref _contacts[p.ContactStart + k];
                ref var cc = ref AddConstraint(ba, bb, p.A._velocity, p.B._velocity, c.Point, c.Normal, c.Depth, friction, bounce, i, dt);
                cc.Slot = p.ContactStart + k;
                if (sameShape) WarmStart(ref cc, _previousImpulses[p.PreviousContactStart + k]);
            }
        }
        if (HasGroundPlane) AddGroundContacts(dt);
        if (_constraintCount == 0) return;

        for (int iteration = 0; iteration < SolverIterations; iteration++)
            for (int i = 0; i < _constraintCount; i++) SolveOne(ref _constraints[i]);

        for (int i = 0; i < _constraintCount; i++)
        {
            ref var c = ref _constraints[i];
            var kept = new Vector3(c.NormalImpulse, c.TangentImpulse1, c.TangentImpulse2);
            if (c.Grounded != null)
            {
                c.Grounded._groundImpulses[c.Slot] = kept;
                c.Grounded._groundCorners |= 1 << c.Slot;
                if (!c.Grounded._inGroundedList)
                {
                    c.Grounded._inGroundedList = true;
                    _grounded.Add(c.Grounded);
                }
                continue;
            }
            _impulses[c.Slot] = kept;
            _current.Items[c.Pair].ImpulseOnB += c.Normal * c.NormalImpulse + c.Tangent1 * c.TangentImpulse1 + c.Tangent2 * c.TangentImpulse2;
        }
    }

    /// <summary>
    /// The impulses are both recorded as totals and applied to the bodies. SolveOne clamps against
    /// those totals, so they must match what the bodies have received. It needs the arms and
    /// tangents that AddConstraint fills in.
    /// </summary>
    private static void WarmStart(ref ContactConstraint c, Vector3 impulses)
    {
        c.NormalImpulse = impulses.x;
        c.TangentImpulse1 = impulses.y;
        c.TangentImpulse2 = impulses.z;
        Apply(ref c, c.Normal * impulses.x + c.Tangent1 * impulses.y + c.Tangent2 * impulses.z);
    }

    private static Rigidbody Dynamic(Collider c) => c._body != null && c._body.IsDynamic ? c._body : null;

    private void AddGroundContacts(float dt)
    {
        Span<Vector3> points = stackalloc Vector3[8];
        var ground = PhysicMaterial.Default;
        // Only colliders on dynamic bodies rest on the ground; the pose pass listed them in creation order.
        for (int i = 0; i < _dynamicColliders.Count; i++)
        {
            var c = _dynamicColliders[i];
            if (!c._inWorld || c.isTrigger) continue;
            var body = Dynamic(c);
            if (body == null || c._shape.Min.y > GroundHeight)
            {
                c._groundCorners = 0;
                continue;
            }
            var m = c.sharedMaterial ?? ground;
            float friction = PhysicMaterial.Combine(m.dynamicFriction, ground.dynamicFriction, m.frictionCombine, ground.frictionCombine);
            float bounce = PhysicMaterial.Combine(m.bounciness, ground.bounciness, m.bounceCombine, ground.bounceCombine);
            int n = Geometry.LowestPoints(c._shape, points);
            int touchedBefore = c._groundCorners;
            c._groundCorners = 0;
            c._groundImpulses ??= new Vector3[8];
            for (int k = 0; k < n; k++)
            {
                float depth = GroundHeight - points[k].y;
                if (depth < 0f) continue;
                Vector3 at = new(points[k].x, GroundHeight - depth * 0.5f, points[k].z);
                ref var cc = ref AddConstraint(body, null, Vector3.zero, Vector3.zero, at, Vector3.down, depth, friction, bounce, -1, dt);
                cc.Grounded = c;
                cc.Slot = k;
                if ((touchedBefore & (1 << k)) != 0) WarmStart(ref cc, c._groundImpulses[k]);
            }
        }
        // A collider that rested on the ground before and is in the world, solid, but not on a
        // dynamic body near the ground now forgets its corners, as if it had been looked at.
        int kept = 0;
        for (int i = 0; i < _grounded.Count; i++)
        {
            var c = _grounded[i];
            if (c._inWorld && !c.isTrigger) c._groundCorners = 0;
            if (c._groundCorners != 0 && c._registered) _grounded[kept++] = c;
            else c._inGroundedList = false;
        }
        _grounded.RemoveRange(kept, _grounded.Count - kept);
    }

    /// <summary>
    /// Expects a unit normal from A to B, so a positive relative speed along it means the sides are
    /// separating.
    /// </summary>
    private ref ContactConstraint AddConstraint(Rigidbody a, Rigidbody b, Vector3 velocityA, Vector3 velocityB, Vector3 point, Vector3 normal, float depth,
        float friction, float bounce, int pair, float dt)
    {
        if (_constraintCount == _constraints.Length) Array.Resize(ref _constraints, _constraintCount * 2);
        ref var c = ref _constraints[_constraintCount++];
        c = default;
        c.A = a;
        c.B = b;
        c.FixedVelocityA = velocityA;
        c.FixedVelocityB = velocityB;
        c.ArmA = a != null ? point - a._worldCenter : Vector3.zero;
        c.ArmB = b != null ? point - b._worldCenter : Vector3.zero;
        c.Normal = normal;
        Tangents(normal, out c.Tangent1, out c.Tangent2);
        c.NormalMass = EffectiveMass(ref c, normal);
        c.TangentMass1 = EffectiveMass(ref c, c.Tangent1);
        c.TangentMass2 = EffectiveMass(ref c, c.Tangent2);
        c.Friction = friction;
        c.Pair = pair;

        // A side without a body sets no cap of its own.
        float maxPush = MathF.Min(a?.maxDepenetrationVelocity ?? float.MaxValue, b?.maxDepenetrationVelocity ?? float.MaxValue);
        // Only a fifth of the overlap beyond the slop is aimed at per step: depth 0.06 at a step
        // of 0.02 gives 0.2 * 0.05 / 0.02 = 0.5.
        float bias = MathF.Min(PushFactor * MathF.Max(0f, depth - Slop) / dt, maxPush);
        float approach = Vector3.Dot(VelocityB(ref c) - VelocityA(ref c), normal);
        // Bounce applies only when closing faster than 1, which keeps resting contacts from
        // jittering. Closing at 4 with bounce 0.5 asks for a separating speed of 2; the larger of
        // bounce and push-out wins, not their sum.
        if (bounce > 0f && approach < -1f) bias = MathF.Max(bias, -bounce * approach);
        c.Bias = bias;
        return ref c;
    }

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // The branch avoids a near-zero vector: when n.x is small, y and z cannot both vanish. The
        // result depends only on the normal, so an unchanged normal gives the same tangents and
        // kept friction impulses still fit. Straight down gives (0, 0, 1) and (-1, 0, 0).
        t1 = MathF.Abs(n.x) > 0.57f ? new Vector3(n.y, -n.x, 0f) : new Vector3(0f, n.z, -n.y);
        t1 = t1.normalized;
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>
    /// Adds up the speed gained along the direction per unit impulse, from shifting and from
    /// turning, and inverts it. Two bodies of inverse mass 1, unmasked and hit through their
    /// centres, give 1 / 2. Masked is used here as in Apply, so that the estimate matches the real
    /// response.
    /// </summary>
    private static float EffectiveMass(ref ContactConstraint c, Vector3 dir)
    {
        float k = 0f;
        if (c.A != null)
        {
            k += Vector3.Dot(c.A.Masked(dir), dir) * c.A.InverseMass;
            Vector3 ra = Vector3.Cross(c.ArmA, dir);
            k += Vector3.Dot(Vector3.Cross(c.A._inverseInertiaWorld.Multiply(ra), c.ArmA), dir);
        }
        if (c.B != null)
        {
            k += Vector3.Dot(c.B.Masked(dir), dir) * c.B.InverseMass;
            Vector3 rb = Vector3.Cross(c.ArmB, dir);
            k += Vector3.Dot(Vector3.Cross(c.B._inverseInertiaWorld.Multiply(rb), c.ArmB), dir);
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static Vector3 VelocityA(ref ContactConstraint c) =>
        c.A != null ? c.A.velocity + Vector3.Cross(c.A.angularVelocity, c.ArmA) : c.FixedVelocityA;

    private static Vector3 VelocityB(ref ContactConstraint c) =>
        c.B != null ? c.B.velocity + Vector3.Cross(c.B.angularVelocity, c.ArmB) : c.FixedVelocityB;

    /// <summary>
    /// Equal and opposite: A loses what B gains, so a positive impulse along the normal drives them
    /// apart.
    /// </summary>
    private static void Apply(ref ContactConstraint c, Vector3 impulse)
    {
        if (c.A != null)
        {
            c.A.velocity -= c.A.Masked(impulse * c.A.InverseMass);
            c.A.angularVelocity -= c.A._inverseInertiaWorld.Multiply(Vector3.Cross(c.ArmA, impulse));
        }
        if (c.B != null)
        {
            c.B.velocity += c.B.Masked(impulse * c.B.InverseMass);
            c.B.angularVelocity += c.B._inverseInertiaWorld.Multiply(Vector3.Cross(c.ArmB, impulse));
        }
    }

    private static void SolveOne(ref ContactConstraint c)
    {
        Vector3 relative = VelocityB(ref c) - VelocityA(ref c);
        float lambda = c.NormalMass * (c.Bias - Vector3.Dot(relative, c.Normal));
        // The running total is clamped, not the single correction, so a later pass can take back
        // an earlier push without ever pulling. With a total of 3 and a correction of -5, the
        // total becomes 0 and only -3 is applied.
        float total = MathF.Max(c.NormalImpulse + lambda, 0f);
        lambda = total - c.NormalImpulse;
        c.NormalImpulse = total;
        Apply(ref c, c.Normal * lambda);

        // Friction follows the normal total just updated: friction 0.6 and a total of 10 allow 6
        // either way on each tangent. The velocity is read again because the normal impulse has
        // changed it.
        float limit = c.Friction * c.NormalImpulse;
        relative = VelocityB(ref c) - VelocityA(ref c);
        float l1 = -c.TangentMass1 * Vector3.Dot(relative, c.Tangent1);
        float t1 = Mathf.Clamp(c.TangentImpulse1 + l1, -limit, limit);
        l1 = t1 - c.TangentImpulse1;
        c.TangentImpulse1 = t1;
        float l2 = -c.TangentMass2 * Vector3.Dot(relative, c.Tangent2);
        float t2 = Mathf.Clamp(c.TangentImpulse2 + l2, -limit, limit);
        l2 = t2 - c.TangentImpulse2;
        c.TangentImpulse2 = t2;
        // Both tangent corrections come from the same velocity reading and are applied together.
        Apply(ref c, c.Tangent1 * l1 + c.Tangent2 * l2);
    }
}
