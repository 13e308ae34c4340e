namespace Velmora.Platform;

/// <summary>
/// A flat shape in its object's local XY plane that the pointer can press and drag (draggable sprites,
/// sprite buttons). It takes the same pointer events as a widget: give a component on the object (or
/// a parent) the pointer handler interfaces. It is no physics body; only the pointer sees it.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset;

    /// <summary>Whether a point of the object's local XY plane lies inside the shape.</summary>
    public abstract bool ContainsLocal(Vector2 local);

    /// <summary>Whether a world point, brought onto the object's plane, lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world.x, world.y, transform.position.z));
        return ContainsLocal(new Vector2(local.x, local.y));
    }

    /// <summary>Where a ray meets the shape's plane inside the shape, and how far along the ray.</summary>
    public bool Raycast(Ray ray, out float along, out Vector3 point)
    {
        along = 0f;
        point = default;
        var t = transform;
        Vector3 normal = t.rotation * Vector3.forward;
        float facing = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        along = Vector3.Dot(t.position - ray.origin, normal) / facing;
        if (along < 0f) return false;
        point = ray.origin + ray.direction * along;
        var local = t.InverseTransformPoint(point);
        return ContainsLocal(new Vector2(local.x, local.y));
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.one;

    public override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.x - offset.x) <= size.x * 0.5f && MathF.Abs(local.y - offset.y) <= size.y * 0.5f;
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool ContainsLocal(Vector2 local) => (local - offset).sqrMagnitude <= radius * radius;
}
