namespace Velmora.Game.Frontend;

/// <summary>Small factories that make scene builders read like a layout: canvas, panel, label, button.
/// Positions and sizes are in the 1280×720 reference units.</summary>
public static class Ui
{
    public static GameObject Canvas(string name, int sortingOrder)
    {
        // Every scene builds its canvases here, so the player's UI scale reaches them all.
        Progress.DrivingAidPrefs.ApplyUiScale();
        var go = new GameObject(name);
        var canvas = go.AddComponent<Platform.Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An empty widget placed by anchors (default: centred) with a size.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A full-parent panel with a background colour.</summary>
    public static GameObject Panel(Transform parent, string name, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var img = go.AddComponent<Image>();
        img.color = color ?? Theme.Panel;
        return go;
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var go = Rect(parent, name, position, size, anchor);
        var img = go.AddComponent<Platform.Image>();
        img.color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var go = Rect(parent, name, position, size ?? new Vector2(1000, fontSize * 1.6f), anchor);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = Theme.Text;
        return t;
    }

    /// <summary>A button with a child "Text" label; handlers go on its click list.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Action onClick = null,
        Vector2? anchor = null, Color? color = null, int fontSize = 30)
    {
        var go = Rect(parent, name, position, size, anchor);
        var img = go.AddComponent<Platform.Image>();
        img.color = color ?? Theme.Button;
        img.cornerRadius = 12f;
        var b = go.AddComponent<Platform.Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (label != null)
        {
            var t = Label(go.transform, "Text", label, fontSize, Vector2.zero, size);
            t.rectTransform.Stretch();
        }
        return b;
    }
}
