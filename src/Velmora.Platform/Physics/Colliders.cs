/*
 * Supplies boxes, rays, contact data, colliders and a rigid body for physics code. Each collider
 * computes its world-aligned box from the transform when asked, and the nearest-point query works
 * only from that box. The body takes pushes in two ways: continuous ones gather in its force and
 * torque sums, while instant ones change its velocities at once. Contacts and ray hits are plain
 * data that reach objects and transforms through the collider they name.
 */
namespace Velmora.Platform;

/// <summary>
/// Stores only the centre and half-size; min, max and size are worked out from them, so the corners
/// cannot disagree with the centre.
/// </summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    /// <summary>
    /// Touching counts as overlap because the comparisons include equality: spans 0 to 1 and 1 to 2
    /// intersect.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y && min.z <= o.max.z && max.z >= o.min.z;
    public readonly bool Contains(Vector3 p) =>
        p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && p.z >= min.z && p.z <= max.z;
    /// <summary>
    /// Takes both corners before writing the centre, since they derive from it. A box from -1 to 1
    /// on X that takes in x = 3 spans -1 to 3, so its centre becomes 1 and its extent 2.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(min, p); var mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f; extents = (mx - mn) * 0.5f;
    }
}

/// <summary>A volume in the physics world; a trigger raises enter/stay/exit, a solid one contacts.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Vector3 center = Vector3.zero;
    [NonCopied] internal int _physicsId = -1;

    /// <summary>
    /// Searches again on each read, so code that needs the body several times should keep the
    /// result.
    /// </summary>
    public Rigidbody attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-aligned box around the collider.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// Clamps each coordinate to the world-aligned box. A point inside the box comes back
    /// unchanged, and the answer follows the box, not a rounded or turned surface.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var b = bounds;
        return Vector3.Min(Vector3.Max(p, b.min), b.max);
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.one;

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            Vector3 half = Vector3.Scale(t.lossyScale, size) * 0.5f;
            Quaternion r = t.rotation;
            Vector3 ax = r * new Vector3(half.x, 0, 0), ay = r * new Vector3(0, half.y, 0), az = r * new Vector3(0, 0, half.z);
            // The reach along a world axis is the sum of what the three turned half-edges
            // contribute to it, signs dropped. A unit cube turned 45 degrees about Y reaches 0.354
            // + 0.354, about 0.707, along X.
            var ext = new Vector3(
                MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
                MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y),
                MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
            return new Bounds { center = t.TransformPoint(center), extents = new Vector3(MathF.Abs(ext.x), MathF.Abs(ext.y), MathF.Abs(ext.z)) };
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            // The largest axis scale sets the radius, so the volume stays round: radius 0.5 at
            // scale (1, 3, 2) gives 1.5.
            float r = radius * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
            return new Bounds { center = transform.TransformPoint(center), extents = new Vector3(r, r, r) };
        }
    }
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public override Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            float r = radius * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z));
            // The total height is never less than two radii: at scale 1, height 1 with radius 1
            // gives a half-height of 1.
            float h = MathF.Max(height * MathF.Abs(s.y), 2f * r) * 0.5f;
            return new Bounds { center = transform.TransformPoint(center), extents = direction == 1 ? new Vector3(r, h, r) : new Vector3(h, r, r) };
        }
    }
}

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>A solid contact as the receiving side sees it.</summary>
public sealed class Collision
{
    public Collider collider;
    public Rigidbody rigidbody;
    public Vector3 relativeVelocity;
    /// <summary>
    /// Starts as an empty array so that contactCount can be read before any contacts are set.
    /// </summary>
    public ContactPoint[] contacts = Array.Empty<ContactPoint>();
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int i) => contacts[i];
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    /// <summary>
    /// Each axis has its own bit, and the combined values are sums: 2 + 4 + 8 = 14 for position, 16
    /// + 32 + 64 = 112 for rotation, and 126 for both.
    /// </summary>
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

/// <summary>A body the physics steps move under forces and gravity.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public RigidbodyConstraints constraints;
    public Vector3 centerOfMass;
    [NonCopied] internal Vector3 _force;
    [NonCopied] internal Vector3 _torque;
    [NonCopied] internal int _physicsId = -1;

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Force and Acceleration add to the pending sum, Acceleration scaled by mass so that the
        // sum stays a force. The other two change velocity at once: an impulse of 10 on mass 2
        // adds 5. The floor under the mass avoids dividing by zero.
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * mass; break;
            case ForceMode.Impulse: velocity += force / MathF.Max(mass, 1e-6f); break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The turning part is the arm from the centre of mass crossed with the force: arm (1, 0,
        // 0) and force (0, 1, 0) give torque (0, 0, 1). A push straight through the centre gives
        // none.
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * mass; break;
            case ForceMode.Impulse: angularVelocity += torque / MathF.Max(mass, 1e-6f); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion r) => transform.rotation = r;
    public void Sleep() { velocity = Vector3.zero; angularVelocity = Vector3.zero; }
    public void WakeUp() { }

    /// <summary>
    /// A copied body must not inherit pushes still pending on its source.
    /// </summary>
    internal override void OnCopied(Component source) { _force = Vector3.zero; _torque = Vector3.zero; }
}

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    /// <summary>
    /// The constructor makes the direction unit length, which GetPoint needs for its distance to be
    /// in world units; assigning the field directly skips this.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}
