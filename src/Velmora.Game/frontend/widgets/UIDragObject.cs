/*
 * Moves an object with the pointer in world space, then pulls its local position back inside its
 * limits. OnDrag does the moving and leaves the object alone without an enabled Collider2D or a
 * main camera. Update does the limiting on each frame while isClamped is set, so a dragged
 * position can lie outside the limits until the next Update.
 */
namespace Velmora.Game.Frontend;

/// <summary>An object the player drags by its 2D shape, kept inside local limits per axis.</summary>
public class UIDragObject : Behaviour, IDragHandler
{
    public enum ClampType { X = 0, Y = 1, XY = 2 }

    public bool UseOffset;
    public Vector2 offset;
    public bool isClamped;
    public ClampType clampType;
    public float Min_X, Max_X, Min_Y, Max_Y;

    private Collider2D _shape;

    public void OnDrag(PointerEventData e)
    {
        _shape ??= gameObject.GetComponent<Collider2D>();
        if (_shape == null || !_shape.enabled) return;
        var camera = Camera.main;
        if (camera == null) return;
        float z = transform.position.z;
        // ScreenToWorldPoint reads z as the distance in front of the camera: a camera at z -10 and
        // an object at z 0 give 10.
        var world = camera.ScreenToWorldPoint(new Vector3(e.position.x, e.position.y, MathF.Abs(z - camera.transform.position.z)));
        var p = new Vector3(world.x, world.y, z);
        // The offset carries the object's z as well, as the scene's drags always have.
        if (UseOffset) p += new Vector3(offset.x, offset.y, z);
        transform.position = p;
    }

    public override void Update()
    {
        if (!isClamped) return;
        var p = transform.localPosition;
        switch (clampType)
        {
            case ClampType.X: p.x = Mathf.Clamp(p.x, Min_X, Max_X); break;
            case ClampType.Y: p.y = Mathf.Clamp(p.y, Min_Y, Max_Y); break;
            case ClampType.XY:
                p.x = Mathf.Clamp(p.x, Min_X, Max_X);
                p.y = Mathf.Clamp(p.y, Min_Y, Max_Y);
                break;
            default: return;
        }
        // Local z becomes 0 here whichever axis is limited.
        transform.localPosition = new Vector3(p.x, p.y, 0f);
    }
}
