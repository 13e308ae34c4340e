/*
 * Turns radius, height and direction into a world-space segment with a thickness. Each setter
 * calls MarkMoved, which reaches the world only while the collider is live. OwnShapeChanged then
 * compares the values with those last seen, and ComputeShape works from the pose it is given.
 */
namespace Velmora.Platform;

/// <summary>A capsule along its object's X (0), Y (1) or Z (2) axis; height includes the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkMoved(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; MarkMoved(); }
    }

    public int direction
    {
        get => _direction;
        set { _direction = value; MarkMoved(); }
    }
    /// <summary>
    /// NaN equals no ordinary radius, so the first check reports a change.
    /// </summary>
    [NonCopied] private Vector3 _seen = new(float.NaN, 0f, 0f);

    private protected override bool OwnShapeChanged()
    {
        var now = new Vector3(radius, height, direction);
        if (now.Equals(_seen)) return false;
        // Asking consumes the change: a second call returns false.
        _seen = now;
        return true;
    }

    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = LocalToWorld(center, position, rotation, scale);
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0: axis = Vector3.right; along = MathF.Abs(scale.x); across = MaxAbs(scale.y, scale.z); break;
            case 2: axis = Vector3.forward; along = MathF.Abs(scale.z); across = MaxAbs(scale.x, scale.y); break;
            // Any direction but 0 or 2 means Y.
            default: axis = Vector3.up; along = MathF.Abs(scale.y); across = MaxAbs(scale.x, scale.z); break;
        }
        float r = MathF.Abs(radius) * across;
        // Radius 0.5, height 2, unit scale give 1 - 0.5 = 0.5; scale.x = 3 gives r = 1.5, clamped
        // to 0, a sphere.
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        Vector3 offset = rotation * axis * halfSegment;
        return WorldShape.Round(c - offset, c + offset, r);
    }
}
