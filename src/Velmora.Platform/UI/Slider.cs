/*
 * Turns presses and drags into a value between two bounds and shows it by moving anchors.
 * OnPointerDown and OnDrag pass the pointer to FollowPointer, which converts it to a 0..1 fraction
 * and assigns normalizedValue. Pointer input and code both end in Set, which limits the value,
 * stores it, calls UpdateVisuals and then raises onValueChanged unless told not to.
 */
namespace Velmora.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between two bounds, set by pressing on it and dragging; the value follows the
/// pointer from the press on.</summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    /// <summary>
    /// The bounds, wholeNumbers and direction are plain fields: changing one neither limits the
    /// stored value again nor moves the visuals. Call UpdateVisuals afterwards.
    /// </summary>
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched over the filled part (its anchors are set from the value).</summary>
    public RectTransform fillRect;
    /// <summary>Anchored at the value.</summary>
    public RectTransform handleRect;
    public readonly UIEvent<float> onValueChanged = new();
    [NonCopied] private float _value;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds leave no range to divide by, so the fraction is 0.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        // The bounds are ordered first, so a minValue above maxValue still gives a valid range.
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = Mathf.Round(v);
        // An unchanged result stops here, so dragging within one whole number raises no event.
        if (_value == v) return;
        // Stored before the event, so a handler that reads value sees the new one.
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the anchors of the fill and the handle from the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        // With a fraction of 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed; the handle
        // sits at 0.25 or 0.75.
        float from = Reversed ? 1f - n : 0f, to = Reversed ? 1f : n;
        float at = Reversed ? 1f - n : n;
        if (fillRect != null)
        {
            fillRect.anchorMin = Horizontal ? new Vector2(from, 0f) : new Vector2(0f, from);
            fillRect.anchorMax = Horizontal ? new Vector2(to, 1f) : new Vector2(1f, to);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = Horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            handleRect.anchorMax = Horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }

    public override void OnEnable() => UpdateVisuals();

    /// <summary>The screen point (pixels) where a normalised value lies on the slider.</summary>
    public Vector2 ScreenPointFor(float normalized)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return Vector2.zero;
        var r = rt.GetScreenRect();
        float t = Reversed ? 1f - Mathf.Clamp01(normalized) : Mathf.Clamp01(normalized);
        return Horizontal ? new Vector2(r.x + r.width * t, r.center.y) : new Vector2(r.center.x, r.y + r.height * t);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
    public void OnDrag(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }

    private void FollowPointer(Vector2 screen)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        // A rectangle starting at 100 and 200 pixels wide gives 0.25 for a pointer at 150. The
        // floor of one pixel avoids dividing by zero on a collapsed slider.
        float t = Horizontal ? (screen.x - r.x) / MathF.Max(1f, r.width) : (screen.y - r.y) / MathF.Max(1f, r.height);
        if (Reversed) t = 1f - t;
        normalizedValue = Mathf.Clamp01(t);
    }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        // Written straight to the field, so copying raises no event.
        _value = ((Slider)source)._value;
        onValueChanged.CopyFrom(((Slider)source).onValueChanged, copies);
    }
}
