namespace Velmora.Platform;

/// <summary>
/// Lets a gamepad drive the buttons of the canvas it sits on. A direction moves the focus to the
/// nearest usable button that way (by screen rectangles); the first press after the frame was hidden
/// only shows it, on the focused button if that is still usable, else on the usable button nearest
/// the screen's top left. Confirm presses the focused button through the event system, as a click
/// would. A frame outlines the focused button; the mouse moving or pressing hides it.
/// </summary>
public sealed class GamepadFocus : Behaviour
{
    public InputAction Up, Down, Left, Right, Confirm;
    /// <summary>While this answers true the focus ignores the pad (a screen waiting for a button to bind).</summary>
    public Func<bool> Paused;
    public Color FrameColor = new(1f, 0.84f, 0.2f, 1f);
    public const float Thickness = 5f, Margin = 6f;

    private GameObject _frame;
    private RectTransform _frameRect;
    private Selectable _focus;
    private readonly List<Selectable> _candidates = new(64);

    public Selectable Focused => _focus;
    /// <summary>The outline, shown only while the pad is in use.</summary>
    public GameObject Frame => _frame;
    public bool FrameShown => _frame != null && _frame.activeSelf;

    public override void Awake() => BuildFrame();

    private void BuildFrame()
    {
        if (_frame != null) return;
        _frame = new GameObject("GamepadFocusFrame", transform);
        _frameRect = _frame.AddComponent<RectTransform>();
        _frameRect.anchorMin = _frameRect.anchorMax = _frameRect.pivot = Vector2.zero;
        Edge("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, Thickness));
        Edge("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Thickness));
        Edge("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(Thickness, 0));
        Edge("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(Thickness, 0));
        _frame.SetActive(false);
    }

    private void Edge(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var go = new GameObject(name, _frame.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        var img = go.AddComponent<Image>();
        img.color = FrameColor;
        // Only drawn: the pointer and the reach test see through it.
        img.raycastTarget = false;
    }

    public override void Update()
    {
        var input = Engine.Current.Input;
        if (input.PointerDown || input.PointerDelta.sqrMagnitude > 0f) Hide();
        if (Paused != null && Paused()) return;
        int dx = 0, dy = 0;
        if (Pressed(Up, input)) dy = 1;
        else if (Pressed(Down, input)) dy = -1;
        else if (Pressed(Left, input)) dx = -1;
        else if (Pressed(Right, input)) dx = 1;
        if (dx != 0 || dy != 0) Step(dx, dy);
        else if (Pressed(Confirm, input)) Press();
    }

    public override void LateUpdate()
    {
        if (!FrameShown) return;
        if (!Usable(_focus)) { Hide(); return; }
        var r = _focus.gameObject.GetComponent<RectTransform>().GetCanvasRect();
        _frameRect.anchoredPosition = new Vector2(r.x - Margin, r.y - Margin);
        _frameRect.sizeDelta = new Vector2(r.width + 2 * Margin, r.height + 2 * Margin);
        // Over whatever screen the canvas raised since.
        var t = _frame.transform;
        if (t.GetSiblingIndex() != t.parent.childCount - 1) t.SetAsLastSibling();
    }

    private static bool Pressed(InputAction a, InputState s) => a != null && a.Pressed(s);

    public void Hide()
    {
        if (_frame != null && _frame.activeSelf) _frame.SetActive(false);
    }

    /// <summary>A pad direction: shows the focus, or moves it one button that way.</summary>
    public void Step(int dx, int dy)
    {
        BuildFrame();
        if (!FrameShown || !Usable(_focus))
        {
            if (!Usable(_focus)) _focus = Nearest(0, 0);
        }
        else
        {
            var next = Nearest(dx, dy);
            if (next != null) _focus = next;
        }
        if (_focus != null)
        {
            _frame.SetActive(true);
            LateUpdate();
        }
    }

    /// <summary>Confirm: presses the focused button; with no focus shown it only shows one.</summary>
    public void Press()
    {
        if (!FrameShown || !Usable(_focus)) { Step(0, 0); return; }
        Engine.Current.UI.Submit(_focus.gameObject);
    }

    private static bool Usable(Selectable s) => s != null && s is IPointerClickHandler && PointerReach.CanUse(s);

    // With no direction: the button whose top-left corner is nearest the screen's. With one: the
    // nearest beyond the focused centre that way, sideways distance counting double; none, no move.
    private Selectable Nearest(int dx, int dy)
    {
        gameObject.GetComponentsInChildren(false, _candidates);
        Vector2 from = default;
        if (dx != 0 || dy != 0) from = _focus.gameObject.GetComponent<RectTransform>().GetScreenRect().center;
        Selectable best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == _focus && (dx != 0 || dy != 0)) continue;
            if (!Usable(c)) continue;
            var r = c.gameObject.GetComponent<RectTransform>().GetScreenRect();
            float score;
            if (dx == 0 && dy == 0)
            {
                float ox = r.x, oy = Screen.height - (r.y + r.height);
                score = ox * ox + oy * oy;
            }
            else
            {
                var d = r.center - from;
                float along = d.x * dx + d.y * dy;
                float side = MathF.Abs(d.x * dy - d.y * dx);
                // Within about 63 degrees of the direction, so Up from the top button does not leap across the screen.
                if (along <= 0.5f || side > 2f * along) continue;
                score = along + 2f * side;
            }
            if (score < bestScore) { bestScore = score; best = c; }
        }
        _candidates.Clear();
        return best;
    }
}
