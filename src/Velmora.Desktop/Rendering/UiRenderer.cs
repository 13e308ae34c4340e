/*
 * Walks the canvases once a frame and draws their images, raw images and texts through raylib in
 * screen pixels. Draw sets the screen height and scale that the helpers read, so they only work
 * within a call to it. Each object goes through DrawTree to the method for its graphic, which
 * turns the rectangle to a top-left origin, tints the colour and draws. Back-face culling is off
 * meanwhile, as fans may wind either way. Text layouts are kept between frames and swept when too
 * many have piled up.
 */
using Velmora.Desktop.Fonts;
using Rl = Raylib_cs;
using RlVec2 = System.Numerics.Vector2;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Draws the screen-space canvases in sorting order, each tree depth first with later siblings on
/// top, laid out from the 1280×720 reference by the rect transforms. Images may be filled
/// horizontally, vertically or radially; text uses the shipped font.
/// </summary>
public sealed class UiRenderer
{
    private readonly GpuCache _cache;
    private readonly GameFont _font;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// One layout per text component, kept across frames; ForgetGone drops those whose text is no
    /// longer shown.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> _layouts = new();
    private readonly List<Text> _gone = new();
    /// <summary>
    /// The centre plus eleven rim points, refilled for every star to spare an allocation.
    /// </summary>
    private readonly RlVec2[] _star = new RlVec2[12];
    private int _screenHeight;
    private float _scale;
    /// <summary>
    /// Enabled texts met in this frame's walk, including empty and transparent ones; the yardstick
    /// for sweeping the layouts.
    /// </summary>
    private int _liveTexts;

    /// <summary>
    /// Counts drawing steps since the last Draw began, not calls to the graphics card: a bold,
    /// outlined text adds six.
    /// </summary>
    public int Draws { get; private set; }

    public UiRenderer(GpuCache cache, GameFont font)
    {
        _cache = cache;
        _font = font;
    }

    /// <summary>The device's busy spinner is drawn as a layer of its own, above the game's screens and
    /// under the layers from this sorting order on (the full-screen advert cards).</summary>
    public const int SpinnerBelowOrder = 1000;

    public void Draw(Engine engine, int width, int height, bool busy = false)
    {
        Draws = 0;
        _liveTexts = 0;
        _screenHeight = height;
        _scale = Canvas.ScaleFor(width, height, engine.UI.UserScale);
        engine.UI.GetDrawOrder(_canvases);
        // Whatever is still batched must go out under the old culling state before that changes;
        // the flush at the end does the same for the interface.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        // Starting as done when not busy turns off both places that could draw the spinner.
        bool spinnerDrawn = !busy;
        foreach (var canvas in _canvases)
        {
            if (canvas.renderMode == RenderMode.WorldSpace) continue;
            // Relies on the list being in sorting order: the first active canvas at 1000 or above
            // gets the spinner just beneath it. Inactive canvases don't trigger it.
            if (!spinnerDrawn && canvas.sortingOrder >= SpinnerBelowOrder && canvas.gameObject.activeInHierarchy)
            {
                DrawSpinner(width, height, engine.UnscaledTime);
                spinnerDrawn = true;
            }
            DrawTree(canvas.gameObject);
        }
        // No active layer reached the limit, so the spinner goes on top of everything.
        if (!spinnerDrawn) DrawSpinner(width, height, engine.UnscaledTime);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableBackfaceCulling();
        // The slack of 32 avoids a sweep for a few hidden texts: with 10 live texts it takes 43
        // layouts to start one.
        if (_layouts.Count > _liveTexts + 32) ForgetGone();
    }

    /// <summary>
    /// An inactive object hides its whole subtree. One without a rect transform draws nothing
    /// itself, but its children are still visited. On a single object the image lies under the raw
    /// image and the text on top.
    /// </summary>
    private void DrawTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            var image = go.GetComponent<Image>();
            if (image != null && image.enabled) DrawImage(image, rt);
            var raw = go.GetComponent<RawImage>();
            if (raw != null && raw.enabled) DrawRaw(raw, rt);
            var text = go.GetComponent<Text>();
            if (text != null && text.enabled) DrawText(text, rt);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // A nested canvas with its own sorting is a layer of its own, drawn in its turn.
            var nested = child.GetComponent<Canvas>();
            // Such a canvas has its own place in the draw order; going into it here would draw it
            // twice and at the wrong depth.
            if (nested != null && nested.IsLayer) continue;
            DrawTree(child);
        }
    }

    private void DrawSpinner(int w, int h, double time)
    {
        // One turn a second. The modulo is taken in double before the cast, so the angle stays
        // smooth after a long run.
        float angle = (float)(time * 360.0 % 360.0);
        var centre = new RlVec2(w / 2f, h / 2f);
        Rl.Raylib.DrawRing(centre, 22f, 30f, angle, angle + 270f, 36, new Rl.Color(255, 255, 255, 220));
        Draws++;
    }

    /// <summary>Screen rectangle with raylib's origin (top left).</summary>
    private Rl.Rectangle ScreenRect(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        // The engine's rectangle starts at its bottom edge and raylib's at its top: y 100 with
        // height 50 on a 720 screen becomes 720 - 150 = 570.
        return new Rl.Rectangle(r.x, _screenHeight - (r.y + r.height), r.width, r.height);
    }

    /// <summary>
    /// A selectable tints only the graphic it names as its target, and only when both sit on the
    /// same object; other graphics keep their plain colour.
    /// </summary>
    private static Color Tint(Graphic g)
    {
        var c = g.color;
        var sel = g.gameObject.GetComponent<Selectable>();
        if (sel == null || sel.targetGraphic != g) return c;
        return c * sel.CurrentTint;
    }

    private void DrawImage(Image img, RectTransform rt)
    {
        var rect = ScreenRect(rt);
        // Beyond saving work, this keeps the divisions by width and height in the helpers below
        // from meeting zero.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = img.sprite;
        var color = Tint(img);
        if (sprite != null) color *= sprite.tint;
        if (color.a <= 0f) return;
        var c = SceneRenderer.ToRl(color);
        if (sprite?.texture != null && img.preserveAspect) rect = FitAspect(rect, sprite.texture.width / (float)sprite.texture.height);

        // From 0.9999 up the image counts as full and takes the plain path, with no clipping or
        // fan.
        bool filled = img.type == ImageType.Filled && img.fillAmount < 0.9999f;
        if (filled && img.fillAmount <= 0f) return;
        if (filled && img.fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            // The shape is drawn at its full size and cut by the scissor, so a partly filled bar
            // keeps its rounded end and its picture isn't squeezed.
            var clip = FillClip(rect, img);
            Rl.Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            DrawShape(img, sprite, rect, c);
            Rl.Raylib.EndScissorMode();
            Draws++;
            return;
        }
        if (filled)
        {
            DrawRadial(img, sprite, rect, c);
            return;
        }
        DrawShape(img, sprite, rect, c);
    }

    /// <summary>
    /// The largest rectangle of the given width-to-height ratio that fits, centred on the axis with
    /// room to spare. A 200×100 box with aspect 1 gives 100×100, moved right by 50.
    /// </summary>
    private static Rl.Rectangle FitAspect(Rl.Rectangle r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rl.Rectangle(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rl.Rectangle(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    /// <summary>
    /// The part of the rectangle that stays visible. Origin 1 means the right or top edge and
    /// anything else the left or bottom: a vertical fill of 0.25 in a box at y 200, 100 high, gives
    /// y 275 and height 25.
    /// </summary>
    private static Rl.Rectangle FillClip(Rl.Rectangle r, Image img)
    {
        float f = Math.Clamp(img.fillAmount, 0f, 1f);
        if (img.fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return img.fillOrigin == 1 ? new Rl.Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rl.Rectangle(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * f;
        // Vertical origin 0 is the bottom; raylib's y runs down.
        return img.fillOrigin == 1 ? new Rl.Rectangle(r.X, r.Y, r.Width, h) : new Rl.Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
    }

    /// <summary>
    /// A texture wins over the sprite's shape, and an image with no sprite is a plain rectangle.
    /// The shapes are cut from fractions of the rectangle, so they scale with it.
    /// </summary>
    private void DrawShape(Image img, Sprite sprite, Rl.Rectangle r, Rl.Color c)
    {
        Draws++;
        if (sprite?.texture != null)
        {
            var tex = _cache.Get(sprite.texture);
            // Engine rows go up from the bottom; a negative source height turns them the right way round.
            var src = new Rl.Rectangle(0, 0, tex.Width, -tex.Height);
            Rl.Raylib.DrawTexturePro(tex, src, r, RlVec2.Zero, 0f, c);
            return;
        }
        float radius = img.cornerRadius * _scale;
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        // A rounded sprite without a radius of its own gets a quarter of its shorter side.
        if (shape == SpriteShape.RoundedRectangle && radius <= 0f) radius = MathF.Min(r.Width, r.Height) * 0.25f;
        var centre = new RlVec2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float rad = MathF.Min(r.Width, r.Height) / 2f;
        switch (shape)
        {
            case SpriteShape.Circle:
                Rl.Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2f, r.Height / 2f, c);
                break;
            case SpriteShape.Ring:
                Rl.Raylib.DrawRing(centre, rad * 0.72f, rad, 0f, 360f, 48, c);
                break;
            case SpriteShape.Triangle:
                Rl.Raylib.DrawTriangle(new RlVec2(centre.X, r.Y), new RlVec2(r.X, r.Y + r.Height), new RlVec2(r.X + r.Width, r.Y + r.Height), c);
                break;
            case SpriteShape.Arrow:
                Rl.Raylib.DrawRectangleRec(new Rl.Rectangle(r.X, r.Y + r.Height * 0.35f, r.Width * 0.55f, r.Height * 0.3f), c);
                // The head starts at half the width and the shaft runs to 0.55, so the overlap
                // leaves no seam.
                Rl.Raylib.DrawTriangle(new RlVec2(r.X + r.Width * 0.5f, r.Y), new RlVec2(r.X + r.Width * 0.5f, r.Y + r.Height), new RlVec2(r.X + r.Width, centre.Y), c);
                break;
            case SpriteShape.Lock:
                // Raylib's angles run with y down, so 180 to 360 is the upper half ring. The body
                // starts at the ring's centre height and meets its ends.
                Rl.Raylib.DrawRing(new RlVec2(centre.X, r.Y + r.Height * 0.42f), r.Width * 0.2f, r.Width * 0.3f, 180f, 360f, 24, c);
                Rl.Raylib.DrawRectangleRounded(new Rl.Rectangle(r.X + r.Width * 0.1f, r.Y + r.Height * 0.42f, r.Width * 0.8f, r.Height * 0.55f), 0.2f, 6, c);
                break;
            case SpriteShape.Star:
                DrawStar(centre, rad, c);
                break;
            default:
                // Plain rectangles with a corner radius are rounded here too; half a pixel or less
                // is drawn square.
                if (radius > 0.5f)
                {
                    // Raylib takes the radius as a share of half the shorter side: 10 pixels on a
                    // 100×40 box is 0.5.
                    float roundness = Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);
                    Rl.Raylib.DrawRectangleRounded(r, roundness, 8, c);
                }
                else Rl.Raylib.DrawRectangleRec(r, c);
                break;
        }
    }

    private void DrawStar(RlVec2 centre, float radius, Rl.Color c)
    {
        // A fan around the centre: point, notch, point, ... closing on the first point.
        _star[0] = centre;
        // Eleven steps for ten corners, as the last repeats the first to close the fan. The angle
        // starts at the top and falls by 36° a step, which is anticlockwise on screen, the winding
        // raylib expects.
        for (int i = 0; i <= 10; i++)
        {
            float a = -MathF.PI / 2f - i * MathF.PI / 5f;
            float len = i % 2 == 0 ? radius : radius * 0.45f;
            _star[i + 1] = new RlVec2(centre.X + MathF.Cos(a) * len, centre.Y + MathF.Sin(a) * len);
        }
        Rl.Raylib.DrawTriangleFan(_star, 12, c);
    }

    /// <summary>A radial fill as a fan from its centre to the rectangle's edge (the ellipse's, for circles).</summary>
    private void DrawRadial(Image img, Sprite sprite, Rl.Rectangle r, Rl.Color c)
    {
        // Angles in degrees with y up: 0 right, 90 top. Clockwise runs towards smaller angles.
        float x0 = r.X, x1 = r.X + r.Width, yBottom = r.Y + r.Height, yTop = r.Y;
        float cx, cy, start, total;
        // Keeps the origin within 0 to 3, the cases handled below.
        int o = img.fillOrigin & 3;
        switch (img.fillMethod)
        {
            case FillMethod.Radial90:
                // Origins go round the corners from bottom left: 0 bottom left, 1 top left, 2 top
                // right, 3 bottom right. The start angle is the diagonal into the rectangle.
                cx = o is 0 or 1 ? x0 : x1;
                cy = o is 0 or 3 ? yBottom : yTop;
                total = 90f;
                start = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
                break;
            case FillMethod.Radial180:
                // The centre is the middle of one side: 0 bottom, 1 left, 2 top, 3 right.
                cx = o switch { 1 => x0, 3 => x1, _ => (x0 + x1) / 2f };
                cy = o switch { 0 => yBottom, 2 => yTop, _ => (yTop + yBottom) / 2f };
                total = 180f;
                start = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                break;
            default:
                cx = (x0 + x1) / 2f;
                cy = (yTop + yBottom) / 2f;
                total = 360f;
                // Here the angle is where the sweep itself begins: 0 bottom, 1 right, 2 top, 3
                // left.
                start = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        // 'start' is the direction into the image; the sweep begins half the range before it.
        float sweep = total * Math.Clamp(img.fillAmount, 0f, 1f);
        float dir = img.fillClockwise ? -1f : 1f;
        // A clockwise quarter from the bottom left has start 45 and dir -1, so it begins at 90 and
        // runs to 0; at half fill it stops at 45.
        float a0 = img.fillMethod == FillMethod.Radial360 ? start : start - dir * total / 2f;
        bool ellipse = sprite?.texture == null && sprite?.shape == SpriteShape.Circle;
        // Raylib's default texture is white, so without a picture the vertex colour comes through
        // unchanged.
        uint texId = sprite?.texture != null ? _cache.Get(sprite.texture).Id : Rl.Rlgl.GetTextureIdDefault();

        // About one triangle for every 4° and never fewer than two: 23 for a quarter turn, 90 for
        // a full one.
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 4f));
        Rl.Rlgl.SetTexture(texId);
        Rl.Rlgl.Begin((int)Rl.DrawMode.Triangles);
        Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Each triangle's far edge point becomes the next one's near point, so neighbours share an
        // edge exactly and no gap shows.
        EdgePoint(r, cx, cy, a0, ellipse, out float px, out float py);
        for (int i = 1; i <= steps; i++)
        {
            EdgePoint(r, cx, cy, a0 + dir * sweep * i / steps, ellipse, out float qx, out float qy);
            UiVertex(r, cx, cy);
            UiVertex(r, px, py);
            UiVertex(r, qx, qy);
            px = qx;
            py = qy;
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Draws++;
    }

    /// <summary>
    /// The texture coordinate follows from the place in the whole rectangle, so a partial fill
    /// uncovers the picture without distorting it. It must be set before the vertex, which takes
    /// the current one.
    /// </summary>
    private static void UiVertex(Rl.Rectangle r, float x, float y)
    {
        // Texture v = 0 is the picture's bottom row.
        Rl.Rlgl.TexCoord2f((x - r.X) / r.Width, (r.Y + r.Height - y) / r.Height);
        Rl.Rlgl.Vertex2f(x, y);
    }

    private static void EdgePoint(Rl.Rectangle r, float cx, float cy, float degrees, bool ellipse, out float x, out float y)
    {
        float a = degrees * MathF.PI / 180f;
        // Angles count with y up while the screen's y runs down, hence the minus.
        float dx = MathF.Cos(a), dy = -MathF.Sin(a);
        if (ellipse)
        {
            x = r.X + r.Width / 2f + dx * r.Width / 2f;
            y = r.Y + r.Height / 2f + dy * r.Height / 2f;
            return;
        }
        // Finds the nearest side the ray is heading for. From the centre of a 100×50 box at 45°
        // the right side is 70.7 away and the top 35.4, so the point lies on the top edge, 25 to
        // the right of the centre.
        float t = float.MaxValue;
        // The small threshold matters when the fan's centre lies on an edge: the cosine of 90°
        // comes out as a tiny negative number, and without it the left side would give a distance
        // of 0 and collapse the point onto the centre.
        if (dx > 1e-6f) t = MathF.Min(t, (r.X + r.Width - cx) / dx);
        if (dx < -1e-6f) t = MathF.Min(t, (r.X - cx) / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (r.Y + r.Height - cy) / dy);
        if (dy < -1e-6f) t = MathF.Min(t, (r.Y - cy) / dy);
        if (t == float.MaxValue || t < 0f) t = 0f;
        x = cx + dx * t;
        y = cy + dy * t;
    }

    private void DrawRaw(RawImage raw, RectTransform rt)
    {
        if (raw.texture == null) return;
        var rect = ScreenRect(rt);
        var color = Tint(raw);
        if (color.a <= 0f) return;
        var tex = _cache.Get(raw.texture);
        var uv = raw.uvRect;
        // The uv rectangle is in fractions of the texture, measured from the bottom row, so it is
        // scaled to texels; the negative height flips it as in DrawShape.
        var src = new Rl.Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, -uv.height * tex.Height);
        Rl.Raylib.DrawTexturePro(tex, src, rect, RlVec2.Zero, 0f, SceneRenderer.ToRl(color));
        Draws++;
    }

    private void DrawText(Text text, RectTransform rt)
    {
        // Counted before the early returns, so a text that is empty for now still holds its place
        // in the sweep's limit.
        _liveTexts++;
        if (string.IsNullOrEmpty(text.text)) return;
        var color = Tint(text);
        if (color.a <= 0f) return;
        var r = ScreenRect(rt);
        if (!_layouts.TryGetValue(text, out var layout)) _layouts[text] = layout = new TextLayout();
        // Runs every frame with the current values, so a new string, scale or rectangle reaches
        // the layout. The size never goes below one pixel.
        layout.Update(_font, text.text, MathF.Max(1f, text.fontSize * _scale), r.Width, r.Height, text.resizeTextForBestFit);
        if (text.outlineColor.a > 0f)
        {
            var oc = SceneRenderer.ToRl(text.outlineColor);
            // The outline is four copies shifted left, right, up and down beneath the text, by 2
            // pixels at size 36 and at least 1.
            float d = MathF.Max(1f, layout.Size / 18f);
            DrawLayout(layout, r, text.alignment, -d, 0, oc);
            DrawLayout(layout, r, text.alignment, d, 0, oc);
            DrawLayout(layout, r, text.alignment, 0, -d, oc);
            DrawLayout(layout, r, text.alignment, 0, d, oc);
        }
        var c = SceneRenderer.ToRl(color);
        // Bold is a second copy shifted right, by 2 pixels at size 56 and at least 1; the font has
        // no separate weight here.
        if (text.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic)
            DrawLayout(layout, r, text.alignment, MathF.Max(1f, layout.Size / 28f), 0, c);
        DrawLayout(layout, r, text.alignment, 0, 0, c);
    }

    private void DrawLayout(TextLayout layout, Rl.Rectangle r, TextAnchor anchor, float dx, float dy, Rl.Color c)
    {
        // The nine anchors are read as a 3×3 grid, row by row from the top left: 5 gives column 2
        // and row 1, right-aligned at middle height.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float lineHeight = layout.Size * TextLayout.LineSpacing;
        float top = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - layout.Height) / 2f : r.Y + r.Height - layout.Height;
        var s = layout.Text;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - line.Width) / 2f : r.X + r.Width - line.Width;
            // The start of each line is snapped to a whole pixel after the shift; the glyphs that
            // follow advance unrounded.
            x = MathF.Round(x + dx);
            float y = MathF.Round(top + li * lineHeight + (lineHeight - layout.Size) / 2f + dy);
            int end = line.Start + line.Length;
            // The step is the length of the code point, two chars for a surrogate pair, so it must
            // be at least 1 for the loop to end. Spaces only move x on.
            for (int i = line.Start; i < end;)
            {
                int cp = TextLayout.CodepointAt(s, i, out int len);
                i += len;
                int glyph = _font.GlyphOf(cp);
                if (cp != ' ') _font.DrawGlyph(glyph, x, y, layout.Size, c);
                x += _font.Advance(glyph, layout.Size);
            }
        }
        Draws++;
    }

    /// <summary>
    /// Collects first and removes afterwards, so the dictionary isn't changed while its keys are
    /// walked. A text that was merely hidden gets a new layout when it is next drawn.
    /// </summary>
    private void ForgetGone()
    {
        _gone.Clear();
        foreach (var t in _layouts.Keys)
            if (t == null || !t.gameObject.activeInHierarchy) _gone.Add(t);
        foreach (var t in _gone) _layouts.Remove(t);
    }
}
