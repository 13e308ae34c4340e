namespace Velmora.Platform;

/// <summary>The pointer as the event handlers see it; one instance, reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Where the ray met a 2D shape, when the pointer is over one (world space).</summary>
    public Vector3 worldPosition;
    public GameObject pointerPress;
    public GameObject pointerDrag;
    public GameObject pointerEnter;
    /// <summary>What the pointer is over this frame: a widget or a 2D shape's object.</summary>
    public GameObject pointerCurrentRaycast;
    public bool dragging;
    public bool useDragThreshold = true;
    /// <summary>A release now, over the pressed object, would be a click (no drag took the press away).</summary>
    public bool eligibleForClick;
}
