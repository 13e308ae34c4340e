/*
 * Value types for physics queries, pairing a ray with a hit record that reaches the struck object
 * through its collider.
 */
namespace Velmora.Platform;

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    /// <summary>
    /// Normalizing makes GetPoint's distance a length: direction (0,0,2) is stored as (0,0,1).
    /// Writing the field directly skips this.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {direction}";
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>
    /// Null when collider is null, as in a default hit.
    /// </summary>
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}

/// <summary>Whether a query sees trigger volumes: as <see cref="Physics.queriesHitTriggers"/> says, always or never.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }
