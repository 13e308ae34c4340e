namespace Velmora.Game.Play;

/// <summary>
/// Lifts a bottom widget of the head-up display above the controls beside it while the landscape
/// layout is narrower than it needs to sit between them (a large UI scale, a small window).
/// A tall window is left to <see cref="Frontend.PortraitPlacement"/>.
/// </summary>
public sealed class RaiseWhenNarrow : Behaviour
{
    /// <summary>The least layout width, in units, at which the widget stays at its normal height.</summary>
    public float minWidth;
    public float normalY, raisedY;
    private RectTransform _rect;

    public override void Awake() => _rect = GetComponent<RectTransform>();

    public override void LateUpdate()
    {
        int w = Screen.width, h = Screen.height;
        if (_rect == null || Canvas.IsPortrait(w, h)) return;
        float y = w / Canvas.ScaleFor(w, h) < minWidth ? raisedY : normalY;
        if (_rect.anchoredPosition.y != y) _rect.anchoredPosition = new Vector2(_rect.anchoredPosition.x, y);
    }
}
