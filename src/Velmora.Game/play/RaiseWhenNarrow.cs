namespace Velmora.Game.Play;

/// <summary>
/// Moves a bottom widget of the head-up display up over the right-hand controls while the landscape
/// layout is narrower than it needs to sit between them (a large UI scale, a small window).
/// A tall window is left to <see cref="Frontend.PortraitPlacement"/>.
/// </summary>
public sealed class RaiseWhenNarrow : Behaviour
{
    /// <summary>The least layout width, in units, at which the widget stays at its normal place.</summary>
    public float minWidth;
    public Vector2 normalPosition, raisedPosition;
    private RectTransform _rect;

    public override void Awake() => _rect = GetComponent<RectTransform>();

    public override void LateUpdate()
    {
        int w = Screen.width, h = Screen.height;
        if (_rect == null || Canvas.IsPortrait(w, h)) return;
        var at = w / Canvas.ScaleFor(w, h) < minWidth ? raisedPosition : normalPosition;
        if (_rect.anchoredPosition != at) _rect.anchoredPosition = at;
    }
}
