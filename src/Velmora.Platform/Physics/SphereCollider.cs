/*
 * Turns a local centre and radius into a round world shape, and reports each radius change once by
 * remembering the last value checked.
 */
namespace Velmora.Platform;

/// <summary>A sphere; under a non-uniform scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkMoved(); }
    }
    /// <summary>
    /// NaN differs from every numeric radius, so the first check reports a change.
    /// </summary>
    [NonCopied] private float _radiusSeen = float.NaN;

    private protected override bool OwnShapeChanged()
    {
        if (radius.Equals(_radiusSeen)) return false;
        _radiusSeen = radius;
        return true;
    }

    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = LocalToWorld(center, position, rotation, scale);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        return WorldShape.Round(c, c, radius * MaxAbs(scale.x, MaxAbs(scale.y, scale.z)));
    }
}
