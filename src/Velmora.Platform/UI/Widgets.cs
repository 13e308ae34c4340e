namespace Velmora.Platform;

/// <summary>A list of handlers bound in the scene or added at run time, called in order.</summary>
public class UIEvent
{
    private readonly List<Action> _handlers = new();
    public void AddListener(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;

    public void Invoke()
    {
        var e = Engine.Current;
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception ex) { e?.Log.Exception(ex, "a UI event handler"); }
        }
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();
    public void AddListener(Action<T> handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;

    public void Invoke(T value)
    {
        var e = Engine.Current;
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](value); }
            catch (Exception ex) { e?.Log.Exception(ex, "a UI event handler"); }
        }
    }
}

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>The root of a UI tree; canvases draw and take input in sorting order.</summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Camera worldCamera;

    /// <summary>Layout units per pixel: the 1280×720 reference always fits in the window.</summary>
    public static float ScaleFor(int width, int height) => MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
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

    /// <summary>The rectangle in canvas units (origin bottom left of the canvas).</summary>
    public Rect GetCanvasRect()
    {
        Rect parentRect;
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt != null && gameObject.GetComponent<Canvas>() == null) parentRect = parentRt.GetCanvasRect();
        else
        {
            float scale = Canvas.ScaleFor(Screen.width, Screen.height);
            parentRect = new Rect(0, 0, Screen.width / scale, Screen.height / scale);
            if (gameObject.GetComponent<Canvas>() != null) return parentRect;
        }
        float minX = parentRect.x + parentRect.width * anchorMin.x, maxX = parentRect.x + parentRect.width * anchorMax.x;
        float minY = parentRect.y + parentRect.height * anchorMin.y, maxY = parentRect.y + parentRect.height * anchorMax.y;
        var s = transform.localScale;
        float w = (maxX - minX + sizeDelta.x) * s.x, h = (maxY - minY + sizeDelta.y) * s.y;
        float px = minX + (maxX - minX) * pivot.x + anchoredPosition.x;
        float py = minY + (maxY - minY) * pivot.y + anchoredPosition.y;
        return new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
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
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>();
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
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public float cornerRadius;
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
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public GameObject pointerPress;
    public GameObject pointerEnter;
    public bool dragging;
}

public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public Color normalColor = Color.white;
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>While the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsInteractable() => interactable && isActiveAndEnabled;
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public RectTransform fillRect;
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
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = Mathf.Round(v);
        if (_value == v) return;
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }

    private void FollowPointer(Vector2 screen)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        float t = direction switch
        {
            SliderDirection.LeftToRight => (screen.x - r.x) / MathF.Max(1f, r.width),
            SliderDirection.RightToLeft => 1f - (screen.x - r.x) / MathF.Max(1f, r.width),
            SliderDirection.BottomToTop => (screen.y - r.y) / MathF.Max(1f, r.height),
            _ => 1f - (screen.y - r.y) / MathF.Max(1f, r.height),
        };
        normalizedValue = Mathf.Clamp01(t);
    }

    internal override void OnCopied(Component source) => _value = ((Slider)source)._value;
}

public sealed class Scrollbar : Selectable, IPointerDownHandler, IDragHandler
{
    public float size = 0.2f;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public readonly UIEvent<float> onValueChanged = new();
    [NonCopied] private float _value;

    public float value
    {
        get => _value;
        set
        {
            float v = Mathf.Clamp01(value);
            if (_value == v) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) FollowPointer(e.position); }

    private void FollowPointer(Vector2 screen)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.GetScreenRect();
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? (screen.x - r.x) / MathF.Max(1f, r.width) : (screen.y - r.y) / MathF.Max(1f, r.height);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        value = t;
    }

    internal override void OnCopied(Component source) => _value = ((Scrollbar)source)._value;
}

public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    public readonly UIEvent<bool> onValueChanged = new();
    [NonCopied] private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (graphic != null) graphic.enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) isOn = !isOn; }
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
}
