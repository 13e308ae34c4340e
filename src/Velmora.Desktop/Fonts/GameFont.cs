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

    // raylib's padding around each glyph in its atlas (its LoadFontEx uses the same).
    private const int GlyphPadding = 4;

    /// <summary>The glyphs drawn into an atlas image in memory: the part of loading that needs no
    /// window, so it can run while the window opens.</summary>
    private sealed class Atlas
    {
        public Rl.GlyphInfo* Glyphs;
        public Rl.Rectangle* Recs;
        public Rl.Image Image;
        public int Count;
        /// <summary>Why there is no atlas: the message to log, and the fallback's.</summary>
        public string Failure;
    }

    private static Task<Atlas> _prepared;
    private static string _preparedPath;

    /// <summary>Starts drawing the font's glyphs on a worker thread; <see cref="Load"/> then only
    /// uploads the atlas. Called before the window opens, so the two overlap.</summary>
    public static void Prepare(string path)
    {
        _preparedPath = path;
        _prepared = Task.Run(() => Rasterise(path));
    }

    private static Atlas Rasterise(string path)
    {
        if (!File.Exists(path))
            return new Atlas { Failure = $"Font file '{path}' is missing; text falls back to the built-in ASCII font and Chinese shows as '?'." };
        int[] codepoints;
        byte[] data;
        try
        {
            codepoints = OpenTypeCmap.ReadCodepoints(path).ToArray();
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
        {
            return new Atlas { Failure = $"Font file '{path}' cannot be read ({ex.Message}); text falls back to the built-in ASCII font." };
        }
        var atlas = new Atlas { Count = codepoints.Length };
        Rl.GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Rl.Raylib.LoadFontData(bytes, data.Length, AtlasSize, points, codepoints.Length, Rl.FontType.Default);
        if (glyphs == null || codepoints.Length == 0)
            return new Atlas { Failure = $"raylib could not load '{path}'; text falls back to the built-in ASCII font and Chinese shows as '?'." };
        Rl.Rectangle* recs = null;
        atlas.Image = Rl.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        if (CoverageTexture.Available) KeepAlphaOnly(ref atlas.Image, UsedHeight(new ReadOnlySpan<Rl.Rectangle>(recs, codepoints.Length), atlas.Image.Height));
        // The smaller sizes for trilinear filtering, made here too: asked of the driver after the
        // upload they hold up the first frame (a software renderer takes longer than the atlas itself).
        fixed (Rl.Image* image = &atlas.Image) Rl.Raylib.ImageMipmaps(image);
        // The glyphs' own pictures are only needed to draw the atlas; keeping them would hold a
        // second copy of every glyph in memory for as long as the game runs.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Rl.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        atlas.Glyphs = glyphs;
        atlas.Recs = recs;
        return atlas;
    }

    /// <summary>The atlas as its alpha alone, one byte a texel (<see cref="CoverageTexture"/>), and
    /// only its first <paramref name="height"/> rows.</summary>
    private static void KeepAlphaOnly(ref Rl.Image image, int height)
    {
        int texels = image.Width * height;
        var alpha = Rl.Raylib.MemAlloc((uint)texels);
        CoverageTexture.CopyAlpha((byte*)image.Data, texels, (byte*)alpha);
        Rl.Raylib.UnloadImage(image);
        image.Data = alpha;
        image.Height = height;
        image.Format = Rl.PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Rows of the atlas the glyphs leave empty below them are cut off (raylib makes it a
    /// power of two high, a third of it empty for the shipped font). The height stays a multiple of
    /// <see cref="HeightStep"/>, so every smaller size that text is drawn from halves it exactly and
    /// each glyph keeps its texels at every size.</summary>
    private static int UsedHeight(ReadOnlySpan<Rl.Rectangle> recs, int atlasHeight)
    {
        float bottom = 0;
        for (int i = 0; i < recs.Length; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height + GlyphPadding);
        int height = ((int)MathF.Ceiling(bottom) + HeightStep - 1) / HeightStep * HeightStep;
        return Math.Clamp(height, Math.Min(HeightStep, atlasHeight), atlasHeight);
    }

    private const int HeightStep = 256;

    /// <summary>Loads the font (finishing what <see cref="Prepare"/> started for the same file); on
    /// any failure logs why and uses raylib's built-in ASCII font.</summary>
    public static GameFont Load(string path, Log log)
    {
        var atlas = _prepared != null && _preparedPath == path ? _prepared.Result : Rasterise(path);
        _prepared = null;
        if (atlas.Failure != null)
        {
            log.Error(atlas.Failure);
            return Fallback();
        }
        var font = new Rl.Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Texture = Rl.Raylib.LoadTextureFromImage(atlas.Image),
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        Rl.Raylib.UnloadImage(atlas.Image);
        if (font.Texture.Id == 0)
        {
            log.Error($"raylib could not load '{path}' and fell back to its built-in font; Chinese text shows as '?'.");
            Rl.Raylib.UnloadFont(font);
            return Fallback();
        }
        if (font.Texture.Format == Rl.PixelFormat.UncompressedGrayscale) CoverageTexture.ReadAsAlpha(font.Texture.Id);
        if (font.Texture.Mipmaps <= 1) Rl.Raylib.GenTextureMipmaps(&font.Texture);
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
