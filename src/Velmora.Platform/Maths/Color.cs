/*
 * Holds colours as four floats, and axis-aligned rectangles as a corner plus a size. Colours come
 * from float components, 0–255 integers or hex text, and the integer and hex routes divide by 255
 * to reach the 0–1 scale. Blending and multiplying return new values, and nothing here clamps a
 * component, so results may leave 0–1. Equality on colours is exact, with the operators going
 * through Equals.
 */
using System.Globalization;

namespace Velmora.Platform;

public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below gray; placed above, it
    /// would copy an all-zero colour.
    /// </summary>
    public static readonly Color grey = gray;
    public static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>From 0–255 components, for readable palettes.</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" (opaque) or "#RRGGBBAA"; false, and white, for anything else.</summary>
    public static bool TryParseHtml(string html, out Color parsed)
    {
        // Assigned before the checks so that both failing returns leave white behind.
        parsed = white;
        if (string.IsNullOrEmpty(html) || html[0] != '#' || (html.Length != 7 && html.Length != 9)) return false;
        // Hex digits only: the number styles' default would also let blanks through.
        if (!uint.TryParse(html.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Shifts the six-digit form up and fills in an opaque alpha, so one unpacking serves both
        // lengths: "#FF8000" becomes 0xFF8000FF, giving r 1, g 128/255, b 0, a 1.
        if (html.Length == 7) v = (v << 8) | 0xFF;
        parsed = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled too: white * 0.5 is half transparent as well as half as bright.
    /// </summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    /// <summary>
    /// Half-open: the low edges are inside and the high edges outside, so of two rectangles sharing
    /// an edge only one claims a point on it. A zero or negative width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x < x + width && p.y >= y && p.y < y + height;
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{x:F1}, y:{y:F1}, w:{width:F1}, h:{height:F1})");
}
