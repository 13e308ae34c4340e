namespace Velmora.Platform;

/// <summary>
/// A volume in the physics world. A trigger raises enter/stay/exit on the behaviours of its object
/// (and of its body's object); a solid one raises contacts and, with a body, is pushed and pushes.
/// A disabled collider or one on an inactive object is out of the world: it is not seen and sends
/// no exit for the volumes it was in.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center = Vector3.zero;

    // The shape settings are properties so that a change reaches the physics world at once: only
    // colliders that moved or changed are looked at in a step.
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; MarkMoved(); }
    }

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkMoved(); }
    }
    /// <summary>Friction and bounce; null means the default material.</summary>
    public PhysicMaterial sharedMaterial;

    /// <summary>The same material as <see cref="sharedMaterial"/> (not a per-object copy).</summary>
    public PhysicMaterial material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>The rigid body on this object or the nearest parent, or null.</summary>
    public Rigidbody attachedRigidbody => gameObject == null ? null : BodyNow();

    /// <summary>The body on this object or a parent; the last answer holds while nothing came,
    /// went, moved between parents or woke.</summary>
    internal Rigidbody BodyNow() => BodyNow(gameObject._engine.StructureVersion);

    /// <summary>As <see cref="BodyNow()"/>, for a caller that has the structure version at hand.</summary>
    internal Rigidbody BodyNow(int structure)
    {
        if (_bodyStructure != structure)
        {
            _bodyFound = PhysicsWorld.FindBody(transform);
            _bodyStructure = structure;
        }
        return _bodyFound;
    }

    /// <summary>The world-aligned box around the collider, as it stands now.</summary>
    public Bounds bounds => CurrentShape().Aabb;

    /// <summary>The point of the collider nearest <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Geometry.ClosestPoint(CurrentShape(), position);

    /// <summary>A ray against this collider alone; triggers are seen too.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var shape = CurrentShape();
        Vector3 dir = ray.direction.normalized;
        if (dir.sqrMagnitude < 0.5f || !Geometry.Raycast(shape, ray.origin, dir, maxDistance, out float t, out Vector3 n)) return false;
        hitInfo = new RaycastHit { collider = this, distance = t, point = ray.origin + dir * t, normal = n };
        return true;
    }

    /// <summary>The shape in world space for a pose of the object (position, rotation, lossy scale).</summary>
    internal abstract WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Wheels touch the world only through their suspension ray.</summary>
    internal virtual bool TakesPartInPairs => true;

    /// <summary>Whether the shape's own settings (centre, size, radius...) changed since last asked.</summary>
    internal bool ShapeChanged()
    {
        bool changed = !center.Equals(_centerSeen) | OwnShapeChanged();
        _centerSeen = center;
        return changed;
    }

    private protected virtual bool OwnShapeChanged() => false;

    /// <summary>Tells the world that this collider's pose or shape may have changed.</summary>
    internal void MarkMoved()
    {
        if (_liveIndex >= 0) _world.MarkMoved(_liveIndex);
    }

    internal WorldShape CurrentShape()
    {
        PhysicsWorld.GetPose(transform, out var p, out var r, out var s);
        return ComputeShape(p, r, s);
    }

    internal static Vector3 LocalToWorld(Vector3 local, Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + rotation * Vector3.Scale(scale, local);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    // State the world keeps for the collider between steps; never copied with the object.
    [NonCopied] internal int _physicsId = -1;
    [NonCopied] internal PhysicsWorld _world;
    // Where the collider stands in the world's list of live colliders (-1 when it is not live).
    [NonCopied] internal int _liveIndex = -1;
    // The object's transform, kept when the collider enters the world: the pose pass reads it for
    // every collider on every step.
    [NonCopied] internal Transform _transform;
    // Changes whenever _shape is worked out again: a trigger pair of two unchanged shapes still overlaps.
    [NonCopied] internal long _shapeVersion;
    [NonCopied] internal bool _registered;
    [NonCopied] internal bool _inWorld;
    [NonCopied] internal bool _isMover;
    [NonCopied] internal bool _movedByCode;
    [NonCopied] internal bool _hasPose;
    [NonCopied] internal WorldShape _shape;
    [NonCopied] internal Vector3 _position;
    [NonCopied] internal Quaternion _rotation;
    [NonCopied] internal Vector3 _scale;
    [NonCopied] internal Rigidbody _body;
    [NonCopied] internal Vector3 _velocity;
    [NonCopied] internal int _queryMark;
    [NonCopied] internal GridRange _cells;
    [NonCopied] internal bool _inLargeList;
    [NonCopied] private Vector3 _centerSeen;
    // What the last full pose saw: the transform's pose version, the engine's structure version and
    // the trigger flag. While all three hold, a collider without a body stands as it stood.
    [NonCopied] internal int _poseSeen = -1, _structureSeen = -1;
    [NonCopied] internal bool _triggerSeen;
    [NonCopied] private Rigidbody _bodyFound;
    [NonCopied] private int _bodyStructure = -1;
    // Last step's impulses at the corners resting on the ground plane, and which corners those were.
    [NonCopied] internal Vector3[] _groundImpulses;
    [NonCopied] internal int _groundCorners;
    [NonCopied] internal bool _inGroundedList;
    // Who hears this collider's trigger and contact callbacks, as last worked out.
    [NonCopied] internal ReceiverList _triggerReceivers, _collisionReceivers;
}

/// <summary>Where the behaviours a collider's callbacks go to are kept, valid for one structure version and body.</summary>
internal struct ReceiverList
{
    public int Start, Count;
    public int Structure;
    public bool Filled;
    public Rigidbody Body;
}

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Friction and bounciness of a collider's surface; two surfaces combine by their modes.</summary>
public sealed class PhysicMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) => this.name = name;

    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
