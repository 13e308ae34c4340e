namespace Velmora.Platform;

/// <summary>What a wheel stands on.</summary>
public struct WheelHit
{
    /// <summary>The collider under the wheel; null on the ground plane.</summary>
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>The suspension's push in newtons.</summary>
    public float force;
}

/// <summary>
/// A wheel of the rigid body above it. The wheel hangs from its object's position on a suspension
/// of <see cref="suspensionDistance"/> and meets the world only through a ray straight down the
/// body (solid colliders and the ground plane); it never raises trigger or contact callbacks and
/// rays do not see it. Motor torque over the radius drives the body forward, brake torque slows it,
/// and the front wheels' steer angle turns it as a bicycle would (see <see cref="VehicleModel"/>).
/// Positive angles steer to the right. <see cref="rpm"/> follows the ground speed while grounded.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float radius = 0.5f;
    public float suspensionDistance = 0.3f;
    /// <summary>The wheel's own mass; it only matters for how fast a wheel in the air spins up.</summary>
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    public float steerAngle;
    public float motorTorque;
    public float brakeTorque;

    [NonCopied] internal float _rpm;
    [NonCopied] internal bool _grounded;
    [NonCopied] internal float _extension = -1f;
    [NonCopied] internal float _spinDegrees;
    [NonCopied] internal float _load;
    [NonCopied] internal float _sprungMass;
    [NonCopied] internal Vector3 _origin, _hitPoint, _hitNormal, _forward, _sideways;
    [NonCopied] internal Collider _hitCollider;

    /// <summary>How far below the hub the suspension ray reaches: the travel and the tyre.</summary>
    internal float RayLength => MathF.Max(suspensionDistance, 0f) + MathF.Max(radius, 0.01f);

    /// <summary>Revolutions per minute; positive when rolling forward.</summary>
    public float rpm => _rpm;
    public bool isGrounded => _grounded;
    /// <summary>The share of the body's mass this wheel carries (after the first step).</summary>
    public float sprungMass => _sprungMass;

    internal override bool TakesPartInPairs => false;

    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = LocalToWorld(center, position, rotation, scale);
        return WorldShape.Round(c, c, radius);
    }

    /// <summary>Where the wheel's centre is and how the wheel is turned (steer and spin), for
    /// placing its visible model.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        PhysicsWorld.GetPose(transform, out var p, out var r, out var s);
        Vector3 origin = LocalToWorld(center, p, r, s);
        var body = attachedRigidbody;
        Quaternion frame = body != null ? body.transform.rotation : r;
        float extension = _extension < 0f ? suspensionDistance : _extension;
        pos = origin - frame * Vector3.up * extension;
        quat = r * Quaternion.AngleAxis(steerAngle, Vector3.up) * Quaternion.AngleAxis(_spinDegrees, Vector3.right);
    }

    /// <summary>The ground under the wheel after the last step; false while it is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        if (!_grounded) return false;
        hit = new WheelHit { collider = _hitCollider, point = _hitPoint, normal = _hitNormal, forwardDir = _forward, sidewaysDir = _sideways, force = _load };
        return true;
    }
}
