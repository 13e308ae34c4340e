/*
 * Turns a box's size into an oriented world shape; the setter calls MarkMoved, and OwnShapeChanged
 * reports a size differing from the last one seen.
 */
namespace Velmora.Platform;

/// <summary>A box; rotated with its object it is tested as an oriented box.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.one;

    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkMoved(); }
    }
    [NonCopied] private Vector3 _sizeSeen;

    private protected override bool OwnShapeChanged()
    {
        // Exact Equals notices changes too small for ==.
        if (_size.Equals(_sizeSeen)) return false;
        _sizeSeen = _size;
        return true;
    }

    /// <summary>
    /// WorldShape.Box receives half extents: size 2 at scale 3 gives 3.
    /// </summary>
    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(LocalToWorld(center, position, rotation, scale), rotation, Vector3.Scale(scale, size) * 0.5f);
}
