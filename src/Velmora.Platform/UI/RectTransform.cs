namespace Velmora.Platform;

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

    /// <summary>The whole window in layout units (origin bottom left).</summary>
    public static Rect ScreenInLayoutUnits()
    {
        float scale = Canvas.ScaleFor(Screen.width, Screen.height);
        return new Rect(0, 0, Screen.width / scale, Screen.height / scale);
    }

    /// <summary>This rectangle inside a parent rectangle, both in layout units.</summary>
    public Rect ComputeRect(Rect parentRect)
    {
        float minX = parentRect.x + parentRect.width * anchorMin.x, maxX = parentRect.x + parentRect.width * anchorMax.x;
        float minY = parentRect.y + parentRect.height * anchorMin.y, maxY = parentRect.y + parentRect.height * anchorMax.y;
        var s = transform.localScale;
        float w = (maxX - minX + sizeDelta.x) * s.x, h = (maxY - minY + sizeDelta.y) * s.y;
        float px = minX + (maxX - minX) * pivot.x + anchoredPosition.x;
        float py = minY + (maxY - minY) * pivot.y + anchoredPosition.y;
        return new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
    }

    /// <summary>The rectangle in layout units (origin bottom left of the window). A root canvas covers
    /// the window; everything below it is laid out from its parent's rectangle.</summary>
    public Rect GetCanvasRect()
    {
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt == null)
            return gameObject.GetComponent<Canvas>() != null ? ScreenInLayoutUnits() : ComputeRect(ScreenInLayoutUnits());
        return ComputeRect(parentRt.GetCanvasRect());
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
