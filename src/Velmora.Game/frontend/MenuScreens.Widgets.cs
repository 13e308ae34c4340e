using Velmora.Game.Frontend;

namespace Velmora.Game.Frontend;

// The menu's widget kit: every label comes in English and Chinese, every button is big enough
// to hit on a small window. Sizes are in the 1280×720 reference units.
public static partial class MenuScreens
{
    /// <summary>
    /// Anchors are fractions of the parent, with x from the left and y from the bottom. Positions
    /// are offsets from the anchor, so a child at TopRight needs a negative x and y to stay inside.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A full-screen screen: its own image darkens what lies behind (alpha 0 lets clicks through).</summary>
    private static GameObject Screen(Transform parent, string name, Color background, bool active = false)
    {
        var go = Ui.Panel(parent, name, background);
        // Screens start hidden unless the caller asks otherwise, so their contents can be built
        // before they are first shown.
        go.SetActive(active);
        return go;
    }

    private static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, Vector2? anchor = null, float corner = 18f)
    {
        var img = Ui.Image(parent, name, position, size, color, anchor);
        img.cornerRadius = corner;
        return img;
    }

    /// <summary>A centred dialog card with a thin edge.</summary>
    private static Transform Card(Transform parent, Vector2 size, Vector2? position = null)
    {
        Box(parent, "CardEdge", position ?? Vector2.zero, size + new Vector2(6, 6), Theme.Menu.CardEdge, corner: 24f).raycastTarget = false;
        return Box(parent, "Card", position ?? Vector2.zero, size, Theme.Menu.Card, corner: 22f).transform;
    }

    /// <summary>
    /// Shapes are decoration: they take no pointer hits, so one laid over a button does not block
    /// its clicks.
    /// </summary>
    private static Image Shape(Transform parent, string name, SpriteShape shape, Vector2 position, Vector2 size, Color color, Vector2? anchor = null)
    {
        var img = Ui.Image(parent, name, position, size, color, anchor);
        img.sprite = Sprite.Solid(name, shape);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label that shows the text of its catalogue key in the stored language.</summary>
    private static Text Label(Transform parent, string name, string key, int fontSize, Vector2 position,
        Vector2? size = null, Vector2? anchor = null, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Value(parent, name, "", fontSize, position, size ?? new Vector2(1000, fontSize * 1.6f), anchor, color, alignment, bold);
        LanguageLabel.Bind(t, key);
        return t;
    }

    /// <summary>A plain text the menu fills in itself (cash, prices, the briefing).</summary>
    private static Text Value(Transform parent, string name, string text, int fontSize, Vector2 position, Vector2 size,
        Vector2? anchor = null, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Ui.Label(parent, name, text, fontSize, position, size, anchor);
        t.color = color ?? Theme.Menu.Text;
        t.alignment = alignment;
        t.resizeTextForBestFit = true;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A rounded button labelled with a catalogue text (none when the key is null); the handlers run in the order given.</summary>
    private static Button Btn(Transform parent, string name, string key, Vector2 position, Vector2 size,
        Color color, Vector2? anchor = null, int fontSize = 32, params Action[] onClick)
    {
        var b = Ui.Button(parent, name, null, position, size, null, anchor, color, fontSize);
        ((Image)b.targetGraphic).cornerRadius = MathF.Min(size.y * 0.5f, 20f);
        foreach (var handler in onClick) b.onClick.AddListener(handler);
        if (key != null) ButtonText(Label(b.transform, "Text", key, fontSize, Vector2.zero, size, bold: true));
        return b;
    }

    /// <summary>A button whose label reads the same in every language: a sign ("&lt;", "G+") or a language's own name.</summary>
    private static Button SymbolBtn(Transform parent, string name, string text, Vector2 position, Vector2 size,
        Color color, Vector2? anchor = null, int fontSize = 32, params Action[] onClick)
    {
        var b = Btn(parent, name, null, position, size, color, anchor, fontSize, onClick);
        ButtonText(Value(b.transform, "Text", text, fontSize, Vector2.zero, size, bold: true));
        return b;
    }

    private static void ButtonText(Text t)
    {
        t.rectTransform.Stretch();
        t.rectTransform.sizeDelta = new Vector2(-16, -6);
    }

    /// <summary>
    /// The object is captured when the button is built, not looked up on the click, so a panel must
    /// exist by then, and assigning another one to the menu later does not redirect the handler.
    /// </summary>
    private static Action Hides(GameObject go) => () => go.SetActive(false);
    private static Action Shows(GameObject go) => () => go.SetActive(true);

    /// <summary>A round coin mark for every cash display.</summary>
    private static void Coin(Transform parent, Vector2 position, float size, Vector2? anchor = null)
    {
        Shape(parent, "CoinRim", SpriteShape.Circle, position, new Vector2(size, size), Theme.Menu.CoinRim, anchor);
        Shape(parent, "Coin", SpriteShape.Circle, position, new Vector2(size * 0.78f, size * 0.78f), Theme.Menu.Gold, anchor);
    }
}
