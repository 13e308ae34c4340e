namespace Velmora.Platform;

/// <summary>
/// Turns the pointer into presses, drags, releases and clicks on the topmost active widget:
/// canvases by sorting order, then later siblings above earlier ones. Runs whatever the time scale.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine _engine;
    private readonly PointerEventData _data = new();
    private GameObject _pressed;
    private GameObject _hovered;
    private bool _dragging;
    private readonly List<Canvas> _sorted = new();
    private readonly List<Component> _handlers = new(8);

    /// <summary>Pointer travel in pixels before a press becomes a drag.</summary>
    public float DragThreshold = 8f;

    public EventSystem(Engine engine) => _engine = engine;

    public GameObject Pressed => _pressed;
    public static EventSystem current => Engine.Current.UI;
    public GameObject currentSelectedGameObject => _pressed;

    internal void OnSceneUnloaded()
    {
        _pressed = null;
        _hovered = null;
        _dragging = false;
    }

    internal void Process(InputState input)
    {
        var pos = input.PointerPosition;
        _data.position = pos;
        _data.delta = input.PointerDelta;

        var hit = HitTest(pos);
        var hoverTarget = hit != null ? FindHandlerObject(hit, typeof(IPointerEnterHandler)) : null;
        if (hoverTarget != _hovered)
        {
            if (_hovered != null) Send<IPointerExitHandler>(_hovered, static (h, d) => h.OnPointerExit(d));
            _hovered = hoverTarget;
            if (_hovered != null) Send<IPointerEnterHandler>(_hovered, static (h, d) => h.OnPointerEnter(d));
        }

        if (input.PointerDown)
        {
            _dragging = false;
            _data.pressPosition = pos;
            _pressed = hit != null ? FindPressTarget(hit) : null;
            _data.pointerPress = _pressed;
            if (_pressed != null)
            {
                SetPressed(_pressed, true);
                Send<IPointerDownHandler>(_pressed, static (h, d) => h.OnPointerDown(d));
            }
        }
        else if (input.PointerHeld && _pressed != null)
        {
            if (!_dragging && (pos - _data.pressPosition).magnitude >= DragThreshold)
            {
                _dragging = true;
                _data.dragging = true;
                Send<IBeginDragHandler>(_pressed, static (h, d) => h.OnBeginDrag(d));
            }
            if (_dragging && input.PointerDelta.sqrMagnitude > 0f)
                Send<IDragHandler>(_pressed, static (h, d) => h.OnDrag(d));
        }

        if (input.PointerUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            SetPressed(pressed, false);
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            if (_dragging) Send<IEndDragHandler>(pressed, static (h, d) => h.OnEndDrag(d));
            // A click needs the release over the object that was pressed.
            var releasedOver = hit != null ? FindPressTarget(hit) : null;
            if (releasedOver == pressed && !pressed._destroyed)
                Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
            _dragging = false;
            _data.dragging = false;
        }
    }

    private static void SetPressed(GameObject go, bool pressed)
    {
        foreach (var c in go._components)
            if (c is Selectable s) s.IsPressed = pressed;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target._destroyed) return;
        _handlers.Clear();
        foreach (var c in target._components)
            if (c is T && c is Behaviour b && Engine.IsLive(b)) _handlers.Add(c);
        foreach (var c in _handlers)
        {
            try { call((T)(object)c, _data); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"{c.GetType().Name} pointer event"); }
        }
    }

    /// <summary>The object a press goes to: the hit widget or the nearest parent that handles presses or clicks.</summary>
    private static GameObject FindPressTarget(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
                if (c is Behaviour b && !b._destroyed && b.enabled &&
                    (c is IPointerDownHandler || c is IPointerClickHandler || c is IPointerUpHandler || c is IDragHandler))
                    return t.gameObject;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static GameObject FindHandlerObject(GameObject hit, Type handler)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
                if (handler.IsInstanceOfType(c)) return t.gameObject;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>The topmost active raycast-target graphic under a screen point, or null.</summary>
    public GameObject HitTest(Vector2 screen)
    {
        _sorted.Clear();
        foreach (var c in _engine.Render.Canvases)
            if (c.isActiveAndEnabled && c.renderMode != RenderMode.WorldSpace) _sorted.Add(c);
        // Highest sorting order first; among equals, the later canvas is on top.
        _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? b.sortingOrder.CompareTo(a.sortingOrder) : b._creationIndex.CompareTo(a._creationIndex));
        foreach (var canvas in _sorted)
        {
            var found = HitInSubtree(canvas.gameObject, screen);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject HitInSubtree(GameObject go, Vector2 screen)
    {
        if (!go.activeInHierarchy) return null;
        var children = go.transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].gameObject;
            if (child.GetComponent<Canvas>() != null) continue;
            var found = HitInSubtree(child, screen);
            if (found != null) return found;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.color.a > 0f || g != null && g.enabled && g.raycastTarget && go.GetComponent<Selectable>() != null)
        {
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && rt.GetScreenRect().Contains(screen)) return go;
        }
        return null;
    }

    /// <summary>Canvases in drawing order (lowest sorting order first), for the backend.</summary>
    public void GetDrawOrder(List<Canvas> result)
    {
        result.Clear();
        foreach (var c in _engine.Render.Canvases)
            if (c.isActiveAndEnabled && c.transform.parent?.gameObject.GetComponentInParent<Canvas>() == null) result.Add(c);
        result.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a._creationIndex.CompareTo(b._creationIndex));
    }
}
