namespace Velmora.Platform;

/// <summary>A list of handlers bound in the scene or added at run time, called in order. A handler
/// that adds or removes handlers changes the list from the next call on.</summary>
public class UIEvent
{
    private readonly List<Action> _handlers = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public void AddListener(Action handler) { _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler))); _dirty = true; }
    public void RemoveListener(Action handler) { if (_handlers.Remove(handler)) _dirty = true; }
    public void RemoveAllListeners() { _handlers.Clear(); _dirty = true; }
    public int Count => _handlers.Count;
    public int GetPersistentEventCount() => _handlers.Count;

    /// <summary>Takes over another list's handlers (a copied widget); handlers on objects of the copied
    /// tree are bound to their copies.</summary>
    internal void CopyFrom(UIEvent source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        foreach (var h in source._handlers) _handlers.Add(UIEventCopy.Rebind(h, copies));
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var snapshot = _snapshot;
        var e = Engine.Current;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception ex) { e?.Log.Exception(ex, "a UI event handler"); }
        }
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public void AddListener(Action<T> handler) { _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler))); _dirty = true; }
    public void RemoveListener(Action<T> handler) { if (_handlers.Remove(handler)) _dirty = true; }
    public void RemoveAllListeners() { _handlers.Clear(); _dirty = true; }
    public int Count => _handlers.Count;

    internal void CopyFrom(UIEvent<T> source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        foreach (var h in source._handlers) _handlers.Add(UIEventCopy.Rebind(h, copies));
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var snapshot = _snapshot;
        var e = Engine.Current;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception ex) { e?.Log.Exception(ex, "a UI event handler"); }
        }
    }
}

internal static class UIEventCopy
{
    public static TDelegate Rebind<TDelegate>(TDelegate handler, IReadOnlyDictionary<EngineObject, EngineObject> copies) where TDelegate : Delegate
    {
        if (copies != null && handler.Target is EngineObject target && copies.TryGetValue(target, out var copy) && !handler.Method.IsStatic)
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, handler.Method);
        return handler;
    }
}

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Root canvases (and nested ones with <see cref="overrideSorting"/>) are
/// layers: they draw and take input by sorting order, a later canvas above an earlier one of the
/// same order. A nested canvas without the override is simply part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>A nested canvas that draws as its own layer, by its own sorting order.</summary>
    public bool overrideSorting;
    public Camera worldCamera;

    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>A window taller than wide lays out on a reference this wide (and at least this
    /// tall), so that a narrow window keeps its controls large enough to use.</summary>
    public const float PortraitReferenceWidth = 900f;
    public const float PortraitReferenceHeight = 1600f;
    /// <summary>The least room, in layout units, the screens need to lay out without overlap;
    /// the player's scale never goes beyond it.</summary>
    public const float MinLayoutWidth = 1140f, MinLayoutHeight = 660f;
    public const float MinPortraitLayoutWidth = 900f, MinPortraitLayoutHeight = 1000f;
    public const float MinUserScale = 0.75f, MaxUserScale = 1.5f;

    /// <summary>Pixels per layout unit at the running engine's UI scale.</summary>
    public static float ScaleFor(int width, int height) => ScaleFor(width, height, Engine.Current?.UI.UserScale ?? 1f);

    /// <summary>Pixels per layout unit: the reference area (1280×720, or the portrait one in a tall
    /// window) always fits in the window, and the extra room goes to the anchors. The player's
    /// scale multiplies it, held where the layout would no longer fit the window.</summary>
    public static float ScaleFor(int width, int height, float userScale)
    {
        if (width <= 0 || height <= 0) return 1f;
        bool portrait = height > width;
        float window = portrait
            ? MathF.Min(width / PortraitReferenceWidth, height / PortraitReferenceHeight)
            : MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float fits = portrait
            ? MathF.Min(width / MinPortraitLayoutWidth, height / MinPortraitLayoutHeight)
            : MathF.Min(width / MinLayoutWidth, height / MinLayoutHeight);
        float user = float.IsFinite(userScale) ? Math.Clamp(userScale, MinUserScale, MaxUserScale) : 1f;
        return MathF.Min(window * user, MathF.Max(window, fits));
    }

    /// <summary>Whether a window lays out as portrait.</summary>
    public static bool IsPortrait(int width, int height) => height > width;

    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    /// <summary>The canvas above this one in the hierarchy, or null for a root canvas.</summary>
    public Canvas ParentCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>();
    public bool isRootCanvas => ParentCanvas == null;
    public Canvas rootCanvas { get { var c = this; for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p; return c; } }
    /// <summary>Draws and takes input as a layer of its own (see the class summary).</summary>
    public bool IsLayer => overrideSorting || isRootCanvas;
}

/// <summary>Placement of a widget relative to its parent's rectangle, in reference units.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Anchors stretched over the whole parent, with no margin.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.zero; anchorMax = Vector2.one; sizeDelta = Vector2.zero; anchoredPosition = Vector2.zero;
        return this;
    }

    /// <summary>The whole window in layout units (origin bottom left).</summary>
    public static Rect ScreenInLayoutUnits()
    {
        float scale = Canvas.ScaleFor(Screen.width, Screen.height);
        return new Rect(0, 0, Screen.width / scale, Screen.height / scale);
    }

    /// <summary>This rectangle inside a parent rectangle, both in layout units.</summary>
    public Rect ComputeRect(Rect parentRect)
    {
        float minX = parentRect.x + parentRect.width * anchorMin.x, maxX = parentRect.x + parentRect.width * anchorMax.x;
        float minY = parentRect.y + parentRect.height * anchorMin.y, maxY = parentRect.y + parentRect.height * anchorMax.y;
        var s = transform.localScale;
        float w = (maxX - minX + sizeDelta.x) * s.x, h = (maxY - minY + sizeDelta.y) * s.y;
        float px = minX + (maxX - minX) * pivot.x + anchoredPosition.x;
        float py = minY + (maxY - minY) * pivot.y + anchoredPosition.y;
        return new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
    }

    /// <summary>The rectangle in layout units (origin bottom left of the window). A root canvas covers
    /// the window; everything below it is laid out from its parent's rectangle.</summary>
    public Rect GetCanvasRect()
    {
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt == null)
            return gameObject.GetComponent<Canvas>() != null ? ScreenInLayoutUnits() : ComputeRect(ScreenInLayoutUnits());
        return ComputeRect(parentRt.GetCanvasRect());
    }

    /// <summary>The rectangle in screen pixels (origin bottom left).</summary>
    public Rect GetScreenRect()
    {
        float scale = Canvas.ScaleFor(Screen.width, Screen.height);
        var r = GetCanvasRect();
        return new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
    }

    public Rect rect { get { var r = GetCanvasRect(); return new Rect(-r.width * pivot.x, -r.height * pivot.y, r.width, r.height); } }
}

/// <summary>Something drawn in the UI; only raycast targets take pointer input.</summary>
/// <summary>Something drawn in the UI. An enabled raycast target takes pointer input (and covers what
/// lies below); a fully clear one only when its own object handles the pointer, so a clear panel lets
/// input through while a clear touch area with an event trigger catches it.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>();
    public Canvas canvas => gameObject.GetComponentInParent<Canvas>();
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public Color outlineColor = Color.clear;
    public Text() => raycastTarget = false;
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    [NonCopied] private float _fillAmount = 1f;

    /// <summary>The shown part of a filled image, kept within 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
    /// <summary>Horizontal: 0 left, 1 right. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public float cornerRadius;

    internal override void OnCopied(Component source) => _fillAmount = ((Image)source)._fillAmount;
}

/// <summary>Shows a texture in the UI (the video card, the route map).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D texture;
    public Rect uvRect = new(0, 0, 1, 1);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told at the press, before any drag; may clear <see cref="PointerEventData.useDragThreshold"/>
/// so the drag follows the pointer from its first pixel (sliders, scroll bars).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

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

/// <summary>A widget that can be pressed: off while not <see cref="interactable"/>, and then it still
/// covers what lies below it.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>While the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsInteractable() => interactable && isActiveAndEnabled;

    /// <summary>The tint the backend puts on <see cref="targetGraphic"/> now.</summary>
    public Color CurrentTint => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public override void OnDisable() => IsPressed = false;
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies) =>
        onClick.CopyFrom(((Button)source).onClick, copies);
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between two bounds, set by pressing on it and dragging; the value follows the
/// pointer from the press on.</summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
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
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = Mathf.Round(v);
        if (_value == v) return;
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
        float t = Horizontal ? (screen.x - r.x) / MathF.Max(1f, r.width) : (screen.y - r.y) / MathF.Max(1f, r.height);
        if (Reversed) t = 1f - t;
        normalizedValue = Mathf.Clamp01(t);
    }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        _value = ((Slider)source)._value;
        onValueChanged.CopyFrom(((Slider)source).onValueChanged, copies);
    }
}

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
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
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
        if (travel <= 0f) return;
        float centre = (Horizontal ? screen.x - r.x : screen.y - r.y) - _grabOffset;
        float t = (centre - length * Size * 0.5f) / travel;
        value = Reversed ? 1f - t : t;
    }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        _value = ((Scrollbar)source)._value;
        onValueChanged.CopyFrom(((Scrollbar)source).onValueChanged, copies);
    }
}

public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    public readonly UIEvent<bool> onValueChanged = new();
    [NonCopied] private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) isOn = !isOn; }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        _isOn = ((Toggle)source)._isOn;
        onValueChanged.CopyFrom(((Toggle)source).onValueChanged, copies);
    }
}

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, BeginDrag, EndDrag }

/// <summary>Event lists bound to pointer events of its object (the slider's press and release).</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly Dictionary<EventTriggerType, UIEvent> triggers = new();

    public UIEvent On(EventTriggerType type)
    {
        if (!triggers.TryGetValue(type, out var e)) triggers[type] = e = new UIEvent();
        return e;
    }

    private void Fire(EventTriggerType t) { if (triggers.TryGetValue(t, out var e)) e.Invoke(); }
    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp);
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick);
    public void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag);
    public void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag);
    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag);
    public void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter);
    public void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit);

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        foreach (var kv in ((EventTrigger)source).triggers) On(kv.Key).CopyFrom(kv.Value, copies);
    }
}
