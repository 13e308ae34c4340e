namespace Velmora.Game.Play;

/// <summary>
/// Keeps a warning bar clear of the result panels: while one of them is shown the bar stands above
/// the panel's box instead of across its title, and goes back to its place when they close.
/// </summary>
public sealed class ClearOfPanels : Behaviour
{
    public GameObject[] panels = Array.Empty<GameObject>();
    /// <summary>Its height while a panel is shown, from the top of the screen.</summary>
    public float clearY;
    private float _normalY;
    private RectTransform _rect;

    public override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _normalY = _rect.anchoredPosition.y;
    }

    public override void LateUpdate()
    {
        if (_rect == null) return;
        bool covered = false;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] != null && panels[i].activeInHierarchy) covered = true;
        float y = covered ? clearY : _normalY;
        if (_rect.anchoredPosition.y != y) _rect.anchoredPosition = new Vector2(_rect.anchoredPosition.x, y);
    }
}
