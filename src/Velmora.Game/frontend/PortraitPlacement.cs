namespace Velmora.Game.Frontend;

/// <summary>
/// Moves a widget to its portrait place while the window is taller than wide, and back, so the
/// head-up display keeps clear of itself in a narrow window.
/// </summary>
public class PortraitPlacement : Behaviour
{
    public Vector2 LandscapeAnchor, LandscapePosition;
    public Vector2 PortraitAnchor, PortraitPosition;
    /// <summary>Whether the widget also takes another size in a tall window.</summary>
    public bool Resizes;
    public Vector2 LandscapeSize, PortraitSize;

    private int _shown = -1;

    public static PortraitPlacement Add(GameObject go, Vector2 portraitAnchor, Vector2 portraitPosition, Vector2? portraitSize = null)
    {
        var rt = go.GetComponent<RectTransform>();
        // Read before the component exists: on an active object it places the widget as it is added.
        var (anchor, position, size) = (rt.anchorMin, rt.anchoredPosition, rt.sizeDelta);
        var p = go.AddComponent<PortraitPlacement>();
        p.LandscapeAnchor = anchor;
        p.LandscapePosition = position;
        p.PortraitAnchor = portraitAnchor;
        p.PortraitPosition = portraitPosition;
        p.Resizes = portraitSize.HasValue;
        p.LandscapeSize = size;
        p.PortraitSize = portraitSize ?? size;
        p._shown = -1;
        p.Apply();
        return p;
    }

    public override void OnEnable() => Apply();
    public override void Update() => Apply();

    public void Apply()
    {
        int portrait = Canvas.IsPortrait(Screen.width, Screen.height) ? 1 : 0;
        if (portrait == _shown) return;
        _shown = portrait;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        // A stretched widget keeps its anchors and only moves.
        bool stretched = rt.anchorMin != rt.anchorMax;
        if (!stretched) rt.anchorMin = rt.anchorMax = portrait == 1 ? PortraitAnchor : LandscapeAnchor;
        rt.anchoredPosition = portrait == 1 ? PortraitPosition : LandscapePosition;
        if (Resizes) rt.sizeDelta = portrait == 1 ? PortraitSize : LandscapeSize;
    }
}
