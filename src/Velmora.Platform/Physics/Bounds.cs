/*
 * Stores a box as its centre and half-size, deriving the corners on each read. Growing it to take
 * in a point or box goes through SetMinMax, which converts corners back to the stored form. Ray
 * tests build an unrotated box shape and hand it to the shared raycast.
 */
namespace Velmora.Platform;

/// <summary>A world-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Touching faces count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        min.x <= o.max.x && max.x >= o.min.x && min.y <= o.max.y && max.y >= o.min.y && min.z <= o.max.z && max.z >= o.min.z;

    public readonly bool Contains(Vector3 p) =>
        p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y && p.z >= min.z && p.z <= max.z;

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; seed it with
    /// a first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));
    /// <summary>
    /// The amount is added to the full size: 2 moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount, amount, amount) * 0.5f;

    /// <summary>
    /// Clamps per axis, so a point inside returns itself and SqrDistance gives 0.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Min(Vector3.Max(p, min), max);
    public readonly float SqrDistance(Vector3 p) => (ClosestPoint(p) - p).sqrMagnitude;

    /// <summary>Whether the ray meets the box; a ray starting inside meets it at distance 0.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var box = WorldShape.Box(center, Quaternion.identity, extents);
        if (Contains(ray.origin)) { distance = 0f; return true; }
        return Geometry.Raycast(box, ray.origin, ray.direction, float.PositiveInfinity, out distance, out _);
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
