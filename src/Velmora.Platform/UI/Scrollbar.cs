/*
 * Keeps a scroll position between 0 and 1 and places a handle by its anchors. Code and pointer
 * both change the position through Set, which clamps, snaps, moves the handle and then notifies. A
 * press stores a grab offset that later drags reuse, so OnPointerDown must come before OnDrag.
 */
namespace Velmora.Platform;

/// <summary>A handle of <see cref="size"/> (part of the bar) sliding along a bar; value 0..1. A press on
/// the handle grabs it where it was pressed; a press beside it brings its centre to the pointer.</summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    public float size = 0.2f;
    /// <summary>Above 1, the value snaps to that many evenly spaced positions.</summary>
    public int numberOfSteps;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform handleRect;
    public readonly UIEvent<float> onValueChanged = new();
    [NonCopied] private float _value;
    [NonCopied] private float _grabOffset;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Mathf.Clamp01(v);
        // With 5 steps, 0.3 becomes 1.2, rounds to 1 and gives 0.25.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        // An unchanged value neither moves the handle nor notifies, so after changing size or
        // direction call UpdateVisuals directly.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private float Size => Mathf.Clamp01(size);

    public void UpdateVisuals()
    {
        if (handleRect == null) return;
        // The handle's near edge travels only the part it leaves free: size 0.2 at value 0.5 spans
        // 0.4 to 0.6.
        float start = (Reversed ? 1f - _value : _value) * (1f - Size);
        handleRect.anchorMin = Horizontal ? new Vector2(start, 0f) : new Vector2(0f, start);
        handleRect.anchorMax = Horizontal ? new Vector2(start + Size, 1f) : new Vector2(1f, start + Size);
    }

    public override void OnEnable() => UpdateVisuals();

    /// <summary>The screen point (pixels) of the handle's centre at a value.</summary>
    public Vector2 ScreenPointFor(float v)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return Vector2.zero;
        var r = rt.GetScreenRect();
        float t = (Reversed ? 1f - Mathf.Clamp01(v) : Mathf.Clamp01(v)) * (1f - Size) + Size * 0.5f;
        return Horizontal ? new Vector2(r.x + r.width * t, r.center.y) : new Vector2(r.center.x, r.y + r.height * t);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        float length = Horizontal ? r.width : r.height;
        float along = Horizontal ? e.position.x - ScreenPointFor(_value).x : e.position.y - ScreenPointFor(_value).y;
        // Within half a handle length of its centre the offset is kept, so the handle does not
        // jump; elsewhere zero centres it on the pointer.
        _grabOffset = MathF.Abs(along) <= Size * length * 0.5f ? along : 0f;
        FollowPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }

    private void FollowPointer(Vector2 screen)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        float length = Horizontal ? r.width : r.height;
        float travel = length * (1f - Size);
        // A handle filling the bar has no travel, and the division below would fail.
        if (travel <= 0f) return;
        float centre = (Horizontal ? screen.x - r.x : screen.y - r.y) - _grabOffset;
        // On a 200 pixel bar with size 0.2, travel is 160, so a centre at 100 gives 0.5. Results
        // beyond the ends are clamped by Set.
        float t = (centre - length * Size * 0.5f) / travel;
        value = Reversed ? 1f - t : t;
    }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        // Written straight to the field, so copying raises no event.
        _value = ((Scrollbar)source)._value;
        onValueChanged.CopyFrom(((Scrollbar)source).onValueChanged, copies);
    }
}
