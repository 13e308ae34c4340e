using Rl = Raylib_cs;

namespace Velmora.Desktop.Fonts;

/// <summary>
/// The shipped font in one atlas: every character its cmap maps, loaded once at <see cref="AtlasSize"/>
/// pixels and drawn smaller or larger with filtering. Glyph look-up is a dictionary (raylib's is a
/// linear search), so drawing text allocates nothing and costs little.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    public const int AtlasSize = 64;
    public const string FileName = "NotoSansCJKsc-Subset.otf";

    private readonly Dictionary<int, int> _glyphs = new();
    private readonly bool _owned;
    private int _fallbackGlyph;

    public Rl.Font Font { get; }
    public bool IsFallback { get; }
    public int GlyphCount => _glyphs.Count;

    private GameFont(Rl.Font font, bool owned, bool fallback)
    {
        Font = font;
        _owned = owned;
        IsFallback = fallback;
        for (int i = 0; i < font.GlyphCount; i++) _glyphs[font.Glyphs[i].Value] = i;
        _fallbackGlyph = _glyphs.TryGetValue('?', out int q) ? q : 0;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", FileName);

    /// <summary>Loads the font; on any failure logs why and uses raylib's built-in ASCII font.</summary>
    public static GameFont Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font file '{path}' is missing; text falls back to the built-in ASCII font and Chinese shows as '?'.");
            return Fallback();
        }
        int[] codepoints;
        try
        {
            codepoints = OpenTypeCmap.ReadCodepoints(path).ToArray();
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentOutOfRangeException)
        {
            log.Error($"Font file '{path}' cannot be read ({ex.Message}); text falls back to the built-in ASCII font.");
            return Fallback();
        }
        var font = Rl.Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // raylib swaps in its default font without a word when loading fails; only the texture gives it away.
        if (font.Texture.Id == 0 || font.Texture.Id == Rl.Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            log.Error($"raylib could not load '{path}' and fell back to its built-in font; Chinese text shows as '?'.");
            return Fallback();
        }
        Rl.Raylib.GenTextureMipmaps(&font.Texture);
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
        log.Info($"Font: {FileName}, {font.GlyphCount} glyphs in a {font.Texture.Width}×{font.Texture.Height} atlas.");
        return new GameFont(font, owned: true, fallback: false);
    }

    private static GameFont Fallback() => new(Rl.Raylib.GetFontDefault(), owned: false, fallback: true);

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    public int GlyphOf(int codepoint) => _glyphs.TryGetValue(codepoint, out int i) ? i : _fallbackGlyph;

    /// <summary>How far the pen moves after a glyph drawn at <paramref name="size"/> pixels.</summary>
    public float Advance(int glyph, float size)
    {
        var g = Font.Glyphs[glyph];
        float scale = size / Font.BaseSize;
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
        return adv * scale + Spacing(size);
    }

    /// <summary>The built-in font is tight; a pixel of air per 10 px keeps it legible.</summary>
    public float Spacing(float size) => IsFallback ? size / 10f : 0f;

    /// <summary>Draws one glyph with its pen at (x, y), y down, top of the line box at y.</summary>
    public void DrawGlyph(int glyph, float x, float y, float size, Rl.Color tint)
    {
        var g = Font.Glyphs[glyph];
        var rec = Font.Recs[glyph];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        float scale = size / Font.BaseSize;
        float pad = Font.GlyphPadding;
        var src = new Rl.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rl.Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        Rl.Raylib.DrawTexturePro(Font.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, tint);
    }

    /// <summary>The atlas rectangle and placement of a glyph, for drawing it in the world.</summary>
    public void GlyphQuad(int glyph, float size, out Rl.Rectangle source, out float offsetX, out float offsetY, out float width, out float height)
    {
        var g = Font.Glyphs[glyph];
        source = Font.Recs[glyph];
        float scale = size / Font.BaseSize;
        offsetX = g.OffsetX * scale;
        offsetY = g.OffsetY * scale;
        width = source.Width * scale;
        height = source.Height * scale;
    }

    public void Dispose()
    {
        if (_owned) Rl.Raylib.UnloadFont(Font);
    }
}
