/*
 * Breaks a text into lines that fit a box and keeps the result for the next call. Update compares
 * its arguments with the last ones and, if they differ, has Build fill Lines from left to right;
 * with best fit it builds again at smaller sizes until the text fits or the smallest size is
 * reached. Lines are ranges into Text, so the two must be read together. Size may end up below the
 * size asked for.
 */
namespace Velmora.Desktop.Fonts;

/// <summary>
/// The lines of one text at one size and width, kept until the text, size or box changes, so a
/// label that shows the same words every frame is measured once.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Start and Length count UTF-16 units, not code points. After a wrap at a space, Length
    /// includes that space but Width does not.
    /// </summary>
    public struct Line
    {
        public int Start;
        public int Length;
        public float Width;
    }

    public const float LineSpacing = 1.2f;
    private const float SmallestBestFit = 8f;

    public readonly List<Line> Lines = new(4);
    public float Size { get; private set; }
    public float Height => Lines.Count * Size * LineSpacing;
    public float Width { get; private set; }

    private string _text;
    private float _requestedSize, _maxWidth, _maxHeight;
    private bool _bestFit;

    /// <summary>Lays the text out unless nothing changed since the last call; true when it did work.</summary>
    public bool Update(GameFont font, string text, float size, float maxWidth, float maxHeight, bool bestFit)
    {
        text ??= "";
        // _text starts as null and text can no longer be null here, so the first call always
        // builds.
        if (ReferenceEquals(text, _text) || text == _text)
            if (size == _requestedSize && maxWidth == _maxWidth && maxHeight == _maxHeight && bestFit == _bestFit)
                return false;
        _text = text;
        _requestedSize = size;
        _maxWidth = maxWidth;
        _maxHeight = maxHeight;
        _bestFit = bestFit;

        float s = size;
        Build(font, text, s, maxWidth);
        if (bestFit)
        {
            // Rounding down makes each step shrink by at least one pixel until the floor: 20 gives
            // 18, then 16, and 9 gives 8. A requested size of 8 or less is kept as it is.
            while (s > SmallestBestFit && (Height > maxHeight || Width > maxWidth))
            {
                s = MathF.Max(SmallestBestFit, MathF.Floor(s * 0.92f));
                Build(font, text, s, maxWidth);
            }
        }
        return true;
    }

    private void Build(GameFont font, string text, float size, float maxWidth)
    {
        Size = size;
        Lines.Clear();
        Width = 0;
        // breakAt is where the next line would start, or -1 while the line has no break;
        // widthAtBreak is the width to record if it is used.
        int lineStart = 0, breakAt = -1, i = 0;
        float width = 0, widthAtBreak = 0;
        while (i < text.Length)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart, width);
                i += len;
                lineStart = i;
                width = 0;
                breakAt = -1;
                continue;
            }
            float adv = font.Advance(font.GlyphOf(cp), size);
            bool wide = IsWide(cp);
            // A line may break before a wide (Chinese) character or after a space.
            if (wide && i > lineStart) { breakAt = i; widthAtBreak = width; }
            // Needing i > lineStart puts at least one character on each wrapped line, so a box
            // narrower than a glyph cannot stall the loop. A maxWidth of 0 or less turns wrapping
            // off.
            if (width + adv > maxWidth && i > lineStart && maxWidth > 0)
            {
                if (breakAt > lineStart)
                {
                    // Going back to the break measures the moved characters again. With 10-pixel
                    // glyphs and a 45-pixel box, "ab cde" overflows at 'd'; the line becomes "ab "
                    // with width 20, and 'c' starts the next.
                    AddLine(lineStart, breakAt - lineStart, widthAtBreak);
                    i = breakAt;
                }
                else AddLine(lineStart, i - lineStart, width);
                while (i < text.Length && text[i] == ' ') i++;
                lineStart = i;
                width = 0;
                breakAt = -1;
                continue;
            }
            width += adv;
            i += len;
            if (cp == ' ') { breakAt = i; widthAtBreak = width - adv; }
        }
        // This runs for an empty text or a final newline too, so a built layout has at least one
        // line.
        AddLine(lineStart, text.Length - lineStart, width);
    }

    private void AddLine(int start, int length, float width)
    {
        Lines.Add(new Line { Start = start, Length = length, Width = width });
        if (width > Width) Width = width;
    }

    public string Text => _text;

    public static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        // A surrogate without its partner is returned as it stands with length 1, so the caller
        // still moves on.
        length = 1;
        return s[i];
    }

    public static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFF60 || cp >= 0x20000;
}
