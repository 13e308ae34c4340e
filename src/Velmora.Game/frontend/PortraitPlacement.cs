namespace Velmora.Game.Frontend;

/// <summary>
/// Moves a widget to its portrait place while the window is taller than wide, and back, so the
/// head-up display keeps clear of itself in a narrow window.
/// </summary>
public class PortraitPlacement : Behaviour
{
    public Vector2 LandscapeAnchor, LandscapePosition;
    public Vector2 PortraitAnchor, PortraitPosition;

    private int _shown = -1;

    public static PortraitPlacement Add(GameObject go, Vector2 portraitAnchor, Vector2 portraitPosition)
    {
        var rt = go.GetComponent<RectTransform>();
        var p = go.AddComponent<PortraitPlacement>();
        p.LandscapeAnchor = rt.anchorMin;
        p.LandscapePosition = rt.anchoredPosition;
        p.PortraitAnchor = portraitAnchor;
        p.PortraitPosition = portraitPosition;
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
    }
}
