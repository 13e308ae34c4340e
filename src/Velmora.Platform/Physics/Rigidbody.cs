namespace Velmora.Platform;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Locks on a body's motion, in world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

/// <summary>
/// A body the physics steps move under forces, gravity and contacts. A kinematic body is moved by
/// code: it pushes dynamic bodies and is never pushed. Forces and accelerations act over the next
/// physics step; impulses and velocity changes act at once. Angular velocity is in radians per
/// second about world axes. The centre of mass and inertia follow the body's solid colliders
/// unless set.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    /// <summary>When false the body's colliders neither touch nor trigger anything.</summary>
    public bool detectCollisions = true;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public RigidbodyConstraints constraints;
    public float maxAngularVelocity = 7f;

    /// <summary>Locks all three rotation axes (the orbit camera's body, for one).</summary>
    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The fastest the contact solver separates overlapping bodies, in units per second.</summary>
    public float maxDepenetrationVelocity = 10f;

    private Vector3 _centerOfMass;
    private Vector3 _inertiaTensor = new(1f / 6f, 1f / 6f, 1f / 6f);
    private bool _centerOfMassSet;
    private bool _inertiaTensorSet;

    /// <summary>The centre of mass in the object's local space (scaled like <c>TransformPoint</c>).</summary>
    public Vector3 centerOfMass
    {
        get { EnsureMassProperties(); return _centerOfMass; }
        set { _centerOfMass = value; _centerOfMassSet = true; }
    }

    /// <summary>The diagonal inertia about the centre of mass, in the object's axes.</summary>
    public Vector3 inertiaTensor
    {
        get { EnsureMassProperties(); return _inertiaTensor; }
        set { _inertiaTensor = Vector3.Max(value, new Vector3(1e-6f, 1e-6f, 1e-6f)); _inertiaTensorSet = true; }
    }

    public Quaternion inertiaTensorRotation => Quaternion.identity;

    public void ResetCenterOfMass() { _centerOfMassSet = false; _massValid = false; }
    public void ResetInertiaTensor() { _inertiaTensorSet = false; _massValid = false; }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: velocity += Masked(force * InverseMass); break;
            case ForceMode.VelocityChange: velocity += Masked(force); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);
    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // Acceleration and velocity change are mass-free for the linear part; the turn they cause is not.
        Vector3 arm = position - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force: case ForceMode.Impulse: AddTorque(Vector3.Cross(arm, force), mode); break;
            case ForceMode.Acceleration: AddTorque(Vector3.Cross(arm, force * mass), ForceMode.Force); break;
            case ForceMode.VelocityChange: AddTorque(Vector3.Cross(arm, force * mass), ForceMode.Impulse); break;
        }
    }

    /// <summary>Torque about world axes. Acceleration and velocity change skip the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += MaskedAngular(WorldInverseInertia().Multiply(torque)); break;
            case ForceMode.VelocityChange: angularVelocity += MaskedAngular(torque); break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>A push away from a point, fading linearly to nothing at <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float force, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 c = worldCenterOfMass;
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 d = c - from;
        float dist = d.magnitude;
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        Vector3 dir = dist > 1e-6f ? d / dist : Vector3.up;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion r) => transform.rotation = r;
    public void Sleep() { velocity = Vector3.zero; angularVelocity = Vector3.zero; }
    public void WakeUp() { }
    public bool IsSleeping() => false;

    internal override void OnCopied(Component source)
    {
        _force = _torque = _acceleration = _angularAcceleration = Vector3.zero;
        _massValid = false;
    }

    // ---------------------------------------------------------------- engine side

    [NonCopied] internal Vector3 _force;
    [NonCopied] internal Vector3 _torque;
    [NonCopied] internal Vector3 _acceleration;
    [NonCopied] internal Vector3 _angularAcceleration;
    [NonCopied] internal int _physicsId = -1;
    [NonCopied] internal bool _registered;
    [NonCopied] internal bool _massValid;
    [NonCopied] internal bool _simulated;
    [NonCopied] internal Vector3 _position;
    [NonCopied] internal Quaternion _rotation;
    [NonCopied] internal Vector3 _scale;
    [NonCopied] internal Vector3 _kinematicVelocity;
    [NonCopied] internal bool _hasPose;
    [NonCopied] internal Mat3 _inverseInertiaWorld;
    [NonCopied] internal Vector3 _worldCenter;
    [NonCopied] internal readonly List<WheelCollider> _wheels = new(4);
    // Sums over the body's solid colliders, gathered by the step.
    [NonCopied] internal float _volumeSum;
    [NonCopied] internal Vector3 _weightedCenter;
    [NonCopied] internal Vector3 _localMin, _localMax;

    internal bool IsDynamic => !isKinematic && !_destroyed && gameObject._activeInHierarchy;
    internal float InverseMass => 1f / MathF.Max(mass, 1e-7f);

    internal Vector3 Masked(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        return v;
    }

    internal Vector3 MaskedAngular(Vector3 w)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.x = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.z = 0f;
        return w;
    }

    /// <summary>Inverse inertia in world axes with frozen rotation axes removed.</summary>
    internal Mat3 WorldInverseInertia()
    {
        EnsureMassProperties();
        Quaternion r = transform.rotation;
        var m = Mat3.RotatedDiagonal(r, new Vector3(1f / _inertiaTensor.x, 1f / _inertiaTensor.y, 1f / _inertiaTensor.z));
        return m.MaskAxes((constraints & RigidbodyConstraints.FreezeRotationX) != 0,
            (constraints & RigidbodyConstraints.FreezeRotationY) != 0, (constraints & RigidbodyConstraints.FreezeRotationZ) != 0);
    }

    /// <summary>Mass properties from the colliders as they stand, for a body the step has not seen yet.</summary>
    internal void EnsureMassProperties()
    {
        if (_massValid || gameObject == null) return;
        PhysicsWorld.GetPose(transform, out var position, out var rotation, out var scale);
        BeginMassSums();
        GatherColliders(transform, position, rotation);
        EndMassSums(scale);
    }

    private void GatherColliders(Transform t, Vector3 position, Quaternion rotation)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c._destroyed && c.isActiveAndEnabled && !c.isTrigger && c.TakesPartInPairs)
                AddToMassSums(c.CurrentShape(), position, rotation);
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._destroyed || child.gameObject.GetComponent<Rigidbody>() != null) continue;
            GatherColliders(child, position, rotation);
        }
    }

    internal void BeginMassSums()
    {
        _volumeSum = 0f;
        _weightedCenter = Vector3.zero;
        _localMin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        _localMax = new Vector3(float.MinValue, float.MinValue, float.MinValue);
    }

    /// <summary>Adds one collider's shape (world space) to the sums, in the body's own frame.</summary>
    internal void AddToMassSums(in WorldShape s, Vector3 position, Quaternion rotation)
    {
        Quaternion inv = Quaternion.Inverse(rotation);
        Vector3 localCenter = inv * (s.Center - position);
        Vector3 ext;
        float volume;
        if (s.Kind == ShapeKind.Box)
        {
            Vector3 ax = inv * s.AxisX, ay = inv * s.AxisY, az = inv * s.AxisZ;
            ext = new Vector3(
                MathF.Abs(ax.x) * s.Half.x + MathF.Abs(ay.x) * s.Half.y + MathF.Abs(az.x) * s.Half.z,
                MathF.Abs(ax.y) * s.Half.x + MathF.Abs(ay.y) * s.Half.y + MathF.Abs(az.y) * s.Half.z,
                MathF.Abs(ax.z) * s.Half.x + MathF.Abs(ay.z) * s.Half.y + MathF.Abs(az.z) * s.Half.z);
            volume = 8f * s.Half.x * s.Half.y * s.Half.z;
        }
        else
        {
            Vector3 seg = inv * (s.P1 - s.P0) * 0.5f;
            ext = new Vector3(MathF.Abs(seg.x) + s.Radius, MathF.Abs(seg.y) + s.Radius, MathF.Abs(seg.z) + s.Radius);
            volume = 4f / 3f * MathF.PI * s.Radius * s.Radius * s.Radius + MathF.PI * s.Radius * s.Radius * (s.P1 - s.P0).magnitude;
        }
        volume = MathF.Max(volume, 1e-9f);
        _volumeSum += volume;
        _weightedCenter += localCenter * volume;
        _localMin = Vector3.Min(_localMin, localCenter - ext);
        _localMax = Vector3.Max(_localMax, localCenter + ext);
    }

    internal void EndMassSums(Vector3 scale)
    {
        _massValid = true;
        if (_volumeSum <= 0f)
        {
            if (!_inertiaTensorSet) _inertiaTensor = new Vector3(mass / 6f, mass / 6f, mass / 6f);
            return;
        }
        if (!_centerOfMassSet)
        {
            // The sums are in world units along the body's axes; the centre of mass is kept unscaled-local.
            Vector3 c = _weightedCenter / _volumeSum;
            _centerOfMass = new Vector3(SafeDiv(c.x, scale.x), SafeDiv(c.y, scale.y), SafeDiv(c.z, scale.z));
        }
        if (!_inertiaTensorSet)
        {
            Vector3 size = _localMax - _localMin;
            float m = MathF.Max(mass, 1e-7f) / 12f;
            _inertiaTensor = Vector3.Max(new Vector3(
                m * (size.y * size.y + size.z * size.z),
                m * (size.x * size.x + size.z * size.z),
                m * (size.x * size.x + size.y * size.y)), new Vector3(1e-6f, 1e-6f, 1e-6f));
        }
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;
}

/// <summary>A 3 × 3 matrix by rows, for inverse inertia.</summary>
internal readonly struct Mat3
{
    public readonly Vector3 R0, R1, R2;
    public Mat3(Vector3 r0, Vector3 r1, Vector3 r2) { R0 = r0; R1 = r1; R2 = r2; }

    public static readonly Mat3 Zero = new(Vector3.zero, Vector3.zero, Vector3.zero);

    public Vector3 Multiply(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R · diag(d) · Rᵀ.</summary>
    public static Mat3 RotatedDiagonal(Quaternion r, Vector3 d)
    {
        Vector3 c0 = r * Vector3.right, c1 = r * Vector3.up, c2 = r * Vector3.forward;
        Vector3 Row(int i) => new(
            c0[i] * d.x * c0.x + c1[i] * d.y * c1.x + c2[i] * d.z * c2.x,
            c0[i] * d.x * c0.y + c1[i] * d.y * c1.y + c2[i] * d.z * c2.y,
            c0[i] * d.x * c0.z + c1[i] * d.y * c1.z + c2[i] * d.z * c2.z);
        return new Mat3(Row(0), Row(1), Row(2));
    }

    /// <summary>Removes the rows and columns of locked world axes.</summary>
    public Mat3 MaskAxes(bool x, bool y, bool z)
    {
        if (!x && !y && !z) return this;
        Vector3 Mask(Vector3 row, bool rowLocked) =>
            rowLocked ? Vector3.zero : new Vector3(x ? 0f : row.x, y ? 0f : row.y, z ? 0f : row.z);
        return new Mat3(Mask(R0, x), Mask(R1, y), Mask(R2, z));
    }
}
