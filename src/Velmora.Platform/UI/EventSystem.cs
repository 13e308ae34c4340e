namespace Velmora.Platform;

/// <summary>
/// Turns the pointer into presses, drags, releases and clicks on what lies topmost under it: widgets
/// of the screen canvases first (by sorting order, later siblings above earlier ones and children
/// above their parent), then the 2D shapes seen through the main camera. Only that one object and its
/// parents are asked for handlers, so a covered widget gets nothing. A click needs the release over
/// the pressed object, with no drag having taken the press away. Runs whatever the time scale.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine _engine;
    private readonly PointerEventData _data = new();
    private GameObject _press;
    private GameObject _drag;
    private GameObject _hovered;
    private bool _dragging;
    private readonly List<Canvas> _layers = new();
    private readonly List<Component> _handlers = new(8);

    /// <summary>Pointer travel in pixels before a press becomes a drag (unless the dragged widget asks for none).</summary>
    public float DragThreshold = 8f;

    public EventSystem(Engine engine) => _engine = engine;

    private float _userScale = 1f;

    /// <summary>The player's UI scale on top of the window's (0.75 to 1.5; anything else is held to
    /// that range, a value that is not a number reads as 1).</summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, Canvas.MinUserScale, Canvas.MaxUserScale) : 1f;
    }

    public static EventSystem current => Engine.Current.UI;
    /// <summary>The object the pointer holds pressed, or null.</summary>
    public GameObject Pressed => _press;
    public GameObject Dragged => _dragging ? _drag : null;
    public GameObject currentSelectedGameObject => _press;
    public PointerEventData Pointer => _data;

    internal void OnSceneUnloaded()
    {
        _engine.Render.OnSceneUnloaded();
        _press = null;
        _drag = null;
        _hovered = null;
        _dragging = false;
        _data.dragging = false;
        _data.pointerPress = _data.pointerDrag = _data.pointerEnter = _data.pointerCurrentRaycast = null;
    }

    private bool _hadFrame;

    internal void Process(InputState input)
    {
        var pos = input.PointerPosition;
        // A pointer that neither moved nor pressed has nothing new to say; skipping the hit test
        // then keeps idle frames cheap (hover catches up on the next movement).
        bool idle = !input.PointerDown && !input.PointerUp && !input.PointerHeldThisFrame
            && input.PointerDelta.sqrMagnitude == 0f && _hadFrame && pos == _data.position;
        _hadFrame = true;
        if (idle) return;
        _data.position = pos;
        _data.delta = input.PointerDelta;

        var hit = Raycast(pos, out var world);
        _data.pointerCurrentRaycast = hit;
        _data.worldPosition = world;

        var hoverTarget = GetEventHandler<IPointerEnterHandler>(hit);
        if (hoverTarget != _hovered)
        {
            if (_hovered != null) Send<IPointerExitHandler>(_hovered, static (h, d) => h.OnPointerExit(d));
            _hovered = hoverTarget;
            _data.pointerEnter = hoverTarget;
            if (_hovered != null) Send<IPointerEnterHandler>(_hovered, static (h, d) => h.OnPointerEnter(d));
        }

        if (input.PointerDown) Press(hit, pos);

        if (input.PointerHeldThisFrame && _drag != null) Drag(pos);

        if (input.PointerUp) Release(hit);
    }

    private void Press(GameObject hit, Vector2 pos)
    {
        _dragging = false;
        _data.dragging = false;
        _data.pressPosition = pos;
        _data.useDragThreshold = true;
        _data.eligibleForClick = true;
        _press = GetEventHandler<IPointerDownHandler>(hit) ?? GetEventHandler<IPointerClickHandler>(hit);
        _drag = GetEventHandler<IDragHandler>(hit);
        _data.pointerPress = _press;
        _data.pointerDrag = _drag;
        if (_press != null) Send<IPointerDownHandler>(_press, static (h, d) => h.OnPointerDown(d));
        if (_drag != null) Send<IInitializePotentialDragHandler>(_drag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(Vector2 pos)
    {
        bool moved = _data.delta.sqrMagnitude > 0f;
        if (!_dragging)
        {
            float travel = (pos - _data.pressPosition).magnitude;
            bool start = _data.useDragThreshold ? travel >= DragThreshold : travel > 0f;
            if (!start) return;
            _dragging = true;
            _data.dragging = true;
            Send<IBeginDragHandler>(_drag, static (h, d) => h.OnBeginDrag(d));
            if (_press != null && !ReferenceEquals(_press, _drag))
            {
                // Something else is dragged (a scroll view under a button): the press is over.
                Send<IPointerUpHandler>(_press, static (h, d) => h.OnPointerUp(d));
                _press = null;
                _data.pointerPress = null;
                _data.eligibleForClick = false;
            }
        }
        if (moved) Send<IDragHandler>(_drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject hit)
    {
        var pressed = _press;
        var dragged = _drag;
        bool wasDragging = _dragging;
        _press = null;
        _drag = null;
        _dragging = false;
        if (pressed != null)
        {
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            if (_data.eligibleForClick && ReferenceEquals(GetEventHandler<IPointerClickHandler>(hit), pressed))
                Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        }
        if (wasDragging && dragged != null) Send<IEndDragHandler>(dragged, static (h, d) => h.OnEndDrag(d));
        _data.dragging = false;
        _data.eligibleForClick = false;
        _data.pointerPress = null;
        _data.pointerDrag = null;
    }

    /// <summary>Presses and releases <paramref name="target"/> as a pointer click on it would (down, up,
    /// click to the same handlers), for a gamepad's confirm. False when nothing there handles a press.</summary>
    public bool Submit(GameObject target)
    {
        var pressed = GetEventHandler<IPointerDownHandler>(target) ?? GetEventHandler<IPointerClickHandler>(target);
        if (pressed == null) return false;
        Send<IPointerDownHandler>(pressed, static (h, d) => h.OnPointerDown(d));
        Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
        if (ReferenceEquals(GetEventHandler<IPointerClickHandler>(target), pressed))
            Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        return true;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target._destroyed) return;
        _handlers.Clear();
        foreach (var c in target._components)
            if (c is T && c is Behaviour b && Engine.IsLive(b)) _handlers.Add(c);
        // Copied out: a handler may add components or send the pointer elsewhere.
        int n = _handlers.Count;
        for (int i = 0; i < n && i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (c is Behaviour b && !Engine.IsLive(b)) continue;
            try { call((T)(object)c, _data); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"{c.GetType().Name} pointer event"); }
        }
    }

    /// <summary>The nearest object, from <paramref name="hit"/> up through its parents, with a live handler of the kind.</summary>
    public static GameObject GetEventHandler<T>(GameObject hit) where T : class
    {
        if (hit is null) return null;
        for (var t = hit.transform; t != null; t = t._parent)
        {
            var go = t.gameObject;
            foreach (var c in go._components)
                if (c is T && c is Behaviour b && Engine.IsLive(b)) return go;
        }
        return null;
    }

    /// <summary>Whether the pointer is over a widget that takes input (so a touch camera can ignore it).</summary>
    public bool IsPointerOverGameObject() => HitTest(_engine.Input.PointerPosition) != null;

    /// <summary>What the pointer meets at a screen point: a widget, else a 2D shape's object, else null.</summary>
    public GameObject Raycast(Vector2 screen, out Vector3 worldPoint)
    {
        worldPoint = default;
        return HitTest(screen) ?? HitTestShapes(screen, out worldPoint);
    }

    /// <summary>The topmost active raycast-target widget under a screen point, or null.</summary>
    public GameObject HitTest(Vector2 screen)
    {
        CollectLayers(_layers);
        float scale = Canvas.ScaleFor(Screen.width, Screen.height);
        var point = new Vector2(screen.x / scale, screen.y / scale);
        var window = RectTransform.ScreenInLayoutUnits();
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var canvas = _layers[i];
            if (canvas.renderMode == RenderMode.WorldSpace) continue;
            var rt = canvas.gameObject.GetComponent<RectTransform>();
            var rect = canvas.isRootCanvas || rt == null ? window : rt.GetCanvasRect();
            var found = HitInSubtree(canvas.gameObject, rect, point, true);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject HitInSubtree(GameObject go, Rect rect, Vector2 point, bool isLayerRoot)
    {
        if (!go._activeInHierarchy || go._destroyed) return null;
        var children = go.transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].gameObject;
            var childCanvas = child.GetComponent<Canvas>();
            // A nested canvas switched off hides its tree; one with its own sorting is a layer of its own.
            if (childCanvas != null && (!childCanvas.enabled || childCanvas.overrideSorting)) continue;
            var crt = child.GetComponent<RectTransform>();
            var found = HitInSubtree(child, crt != null ? crt.ComputeRect(rect) : rect, point, false);
            if (found != null) return found;
        }
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && (isLayerRoot || go.GetComponent<RectTransform>() != null) && rect.Contains(point)
            && (g.color.a > 0f || HandlesPointer(go)))
            return go;
        return null;
    }

    // A clear graphic is a window onto what lies below, unless its own object handles the pointer (a touch area).
    private static bool HandlesPointer(GameObject go)
    {
        foreach (var c in go._components)
            if (c is Behaviour b && Engine.IsLive(b) && (c is IPointerDownHandler || c is IPointerClickHandler || c is IPointerUpHandler
                || c is IDragHandler || c is IBeginDragHandler || c is IPointerEnterHandler))
                return true;
        return false;
    }

    /// <summary>The 2D shape's object under a screen point, seen through the main camera: the highest
    /// sprite sorting order first, then the nearest.</summary>
    public GameObject HitTestShapes(Vector2 screen, out Vector3 worldPoint)
    {
        worldPoint = default;
        var shapes = _engine.Render.Shapes2D;
        if (shapes.Count == 0) return null;
        var cam = _engine.Render.MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        GameObject best = null;
        int bestOrder = int.MinValue;
        float bestAlong = float.MaxValue;
        foreach (var shape in shapes)
        {
            if (!Engine.IsLive(shape) || !shape.Raycast(ray, out float along, out var p)) continue;
            var sprite = shape.gameObject.GetComponent<SpriteRenderer>();
            int order = sprite != null ? sprite.sortingOrder : 0;
            if (order > bestOrder || order == bestOrder && along < bestAlong)
            {
                best = shape.gameObject;
                bestOrder = order;
                bestAlong = along;
                worldPoint = p;
            }
        }
        return best;
    }

    /// <summary>The canvas layers in drawing order (lowest sorting order first; among equals the one
    /// made first), for the backend. Nested canvases without their own sorting are drawn with their parent.</summary>
    public void GetDrawOrder(List<Canvas> result) => CollectLayers(result);

    private void CollectLayers(List<Canvas> result)
    {
        result.Clear();
        foreach (var c in _engine.Render.Canvases)
            if (c.isActiveAndEnabled && c.IsLayer) result.Add(c);
        // Insertion sort: a handful of canvases, mostly in order already, and no allocation.
        for (int i = 1; i < result.Count; i++)
        {
            var c = result[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(result[j], c)) { result[j + 1] = result[j]; j--; }
            result[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a._creationIndex > b._creationIndex;
}
