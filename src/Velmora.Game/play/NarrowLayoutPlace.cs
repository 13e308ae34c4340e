namespace Velmora.Game.Play;

/// <summary>
/// Gives a widget of the head-up display another place, and optionally a narrower width (its
/// children narrowed by as much), while the landscape layout is narrower than the widgets around it
/// need (a large UI scale, a small window). A tall window is left to <see cref="Frontend.PortraitPlacement"/>.
/// </summary>
public sealed class NarrowLayoutPlace : Behaviour
{
    /// <summary>The least layout width, in units, at which the widget keeps its normal place and size.</summary>
    public float minWidth;
    public Vector2 normalPosition, narrowPosition;
    /// <summary>How much narrower it gets in a narrow layout; 0 keeps its width.</summary>
    public float narrowBy;
    private RectTransform _rect;
    private RectTransform[] _children = Array.Empty<RectTransform>();
    private float[] _childWidths = Array.Empty<float>();
    private float _width;
    private int _narrow = -1;

    public override void Awake() => _rect = GetComponent<RectTransform>();

    /// <summary>Takes the normal widths of the widget and its children, once they are built: a widget
    /// that narrows calls it at build time, so that nothing is allocated when it first shows.</summary>
    public void KeepWidths()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        _width = rect.sizeDelta.x;
        int n = transform.childCount;
        _children = new RectTransform[n];
        _childWidths = new float[n];
        for (int i = 0; i < n; i++)
        {
            _children[i] = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
            _childWidths[i] = _children[i] != null ? _children[i].sizeDelta.x : 0f;
        }
    }

    // Placed as it shows, not a frame later.
    public override void OnEnable() => LateUpdate();

    public override void LateUpdate()
    {
        int w = Screen.width, h = Screen.height;
        if (_rect == null || Canvas.IsPortrait(w, h)) { _narrow = -1; return; }
        int narrow = w / Canvas.ScaleFor(w, h) < minWidth ? 1 : 0;
        var at = narrow == 1 ? narrowPosition : normalPosition;
        if (_rect.anchoredPosition != at) _rect.anchoredPosition = at;
        if (narrowBy <= 0f || _children.Length == 0 || narrow == _narrow) return;
        _narrow = narrow;
        float less = narrow == 1 ? narrowBy : 0f;
        // Only a change of width touches the sizes, which lays the texts out again.
        if (_rect.sizeDelta.x == _width - less) return;
        _rect.sizeDelta = new Vector2(_width - less, _rect.sizeDelta.y);
        for (int i = 0; i < _children.Length; i++)
            if (_children[i] != null) _children[i].sizeDelta = new Vector2(_childWidths[i] - less, _children[i].sizeDelta.y);
    }
}
