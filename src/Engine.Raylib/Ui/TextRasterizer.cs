using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>A label drawn into pixels: straight-alpha RGBA, and the area of the label it covers.</summary>
public sealed class RasterizedText
{
    public int Width, Height;
    /// <summary>Width x Height RGBA pixels from the start; a result given back for reuse may be longer.</summary>
    public byte[] Pixels = Array.Empty<byte>();
    /// <summary>Covered area in label layout space (origin top-left of the box, y down, canvas units).</summary>
    public UI.Rect Extent;
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>A stroke round the glyphs and a shifted copy beneath them, in canvas units (zero: none).</summary>
public readonly record struct TextEffects(float Outline, Color OutlineColor, System.Numerics.Vector2 Shadow, Color ShadowColor)
{
    public bool HasOutline => Outline > 0 && OutlineColor.A > 0;
    public bool HasShadow => Shadow != System.Numerics.Vector2.Zero && ShadowColor.A > 0;
}

/// <summary>
/// Draws a label's layout into pixels: every run shaped by HarfBuzz at the final pixel size, its
/// glyph outlines filled by <see cref="CoverageRasterizer"/>, inline sprites scaled from their textures.
/// </summary>
public static class TextRasterizer
{
    /// <summary>Labels rasterised so far (to prove that static text is not drawn again).</summary>
    public static int RasterCount { get; private set; }

    /// <summary>Text larger than this (pixels) is drawn at its exact position; smaller text snaps like a glyph cache.</summary>
    private const float SnapLimit = 256;

    private readonly record struct MaskKey(FontFile File, uint Glyph, float Size, float Fx, bool Bold, float Grow);

    /// <summary>8-bit coverage placed relative to the glyph's whole-pixel origin.</summary>
    private sealed class GlyphMask
    {
        public int X, Y, Width, Height;
        public byte[] Coverage = Array.Empty<byte>();
    }

    /// <summary>Most mask bytes kept between labels.</summary>
    private const long MaskBudget = 512 * 1024;

    private readonly record struct Placed(FontFile File, uint Glyph, float X, float Y, float Size, bool FakeBold, Color Color);

    private sealed class Work
    {
        public readonly CoverageRasterizer Raster = new();
        public readonly CoverageMask Mask = new();
        public readonly List<ShapedGlyph> Shaped = new();
        public readonly List<Placed> Glyphs = new();
        /// <summary>Glyph masks by shape and sub-pixel place, reused across passes and labels; bounded in bytes.</summary>
        public readonly Dictionary<MaskKey, GlyphMask> Masks = new();
        public long MaskBytes;
    }

    [ThreadStatic] private static Work? work;

    private static readonly Dictionary<Texture2D, (int Version, int Width, int Height, byte[] Rgba)> spritePixels = new();

    /// <summary>
    /// The pixel area a label's glyphs (padded for marks, outline and shadow) need at
    /// <paramref name="scale"/>: sets the result's size and extent, with its top-left in render pixels
    /// from the box origin. False (size zero) when nothing would show.
    /// </summary>
    internal static bool Area(TextLayout layout, float boxWidth, float boxHeight, float scale, TextEffects effects, RasterizedText result, out float px0, out float py0)
    {
        px0 = py0 = 0;
        var runs = layout.Runs;
        float maxSize = 0;
        var visible = false;
        foreach (var r in runs)
        {
            maxSize = MathF.Max(maxSize, r.Size);
            if (r.SpriteIndex >= 0 || !string.IsNullOrWhiteSpace(layout.PlainText.Substring(r.Start, r.Length))) visible = true;
        }
        if (!visible || scale <= 0)
        {
            result.Width = result.Height = 0;
            return false;
        }
        // Glyphs reach past the line boxes (Khmer vowels above, subscripts below): pad the area.
        var b = layout.Bounds;
        var pad = maxSize * 0.4f;
        if (effects.HasOutline) pad += effects.Outline;
        if (effects.HasShadow) pad += MathF.Max(MathF.Abs(effects.Shadow.X), MathF.Abs(effects.Shadow.Y)) + (effects.HasOutline ? effects.Outline : 0);
        var x0 = MathF.Min(0, b.XMin) - pad; var y0 = MathF.Min(0, b.YMin) - pad;
        var x1 = MathF.Max(boxWidth, b.XMax) + pad; var y1 = MathF.Max(boxHeight, b.YMax) + pad;
        // Only the glyph area matters; a big empty box would waste texture memory.
        x0 = MathF.Max(x0, b.XMin - pad); x1 = MathF.Min(x1, b.XMax + pad);
        y0 = MathF.Max(y0, b.YMin - pad); y1 = MathF.Min(y1, b.YMax + pad);
        // Whole pixels from the box origin keep the glyphs where layout put them.
        px0 = MathF.Floor(x0 * scale); py0 = MathF.Floor(y0 * scale);
        var w = Math.Clamp((int)MathF.Ceiling(x1 * scale - px0), 1, 4096);
        var h = Math.Clamp((int)MathF.Ceiling(y1 * scale - py0), 1, 4096);
        result.Extent = new UI.Rect(px0 / scale, py0 / scale, w / scale, h / scale);
        result.Width = w; result.Height = h;
        return true;
    }

    public static RasterizedText Rasterize(Label label, float scale, RasterizedText? reuse = null)
    {
        var layout = label.Layout;
        var box = label.RectTransform.Rect;
        var effects = new TextEffects(label.Outline, label.OutlineColor, label.Shadow, label.ShadowColor);
        return Rasterize(layout, box.Width, box.Height, scale, label.EffectiveSprites, label.Color, reuse, effects);
    }

    public static RasterizedText Rasterize(TextLayout layout, float boxWidth, float boxHeight, float scale, SpriteSheet? sprites, Color baseColor,
        RasterizedText? reuse = null, TextEffects effects = default)
    {
        RasterCount++;
        var result = reuse ?? new RasterizedText();
        if (!Area(layout, boxWidth, boxHeight, scale, effects, result, out var px0, out var py0)) return result;
        var runs = layout.Runs;
        int w = result.Width, h = result.Height;

        var wk = work ??= new Work();
        // The result's pixels are the canvas: premultiplied while drawing, straight alpha after.
        var n = w * h * 4;
        if (reuse == null || result.Pixels.Length < n) result.Pixels = new byte[n];
        var canvas = result.Pixels;
        Array.Clear(canvas, 0, n);
        wk.Glyphs.Clear();
        foreach (var r in runs)
        {
            var x = r.X * scale - px0;
            var y = r.Baseline * scale - py0;
            if (r.SpriteIndex >= 0)
            {
                var sprite = sprites?[r.SpriteIndex] ?? SpriteSheet.Default?[r.SpriteIndex];
                if (sprite == null || SpritePixels(sprite.Texture) is not { } tex) continue;
                DrawSprite(canvas, w, h, tex.Rgba, tex.Width, tex.Height, sprite.Rect,
                    x, r.SpriteTop * scale - py0, r.Width * scale, r.SpriteHeight * scale);
                continue;
            }
            if (r.Length == 0) continue;
            var size = r.Size * scale;
            var file = TextFonts.File(r.Face);
            wk.Shaped.Clear();
            TextFonts.Shape(layout.PlainText, r.Start, r.Length, r.Face, size, wk.Shaped, x, y);
            foreach (var g in wk.Shaped) wk.Glyphs.Add(new Placed(file, g.Id, g.X, g.Y, size, r.Face.FakeBold, r.Color));
        }
        // Each effect is one pass over every run, so no run's stroke covers another's fill.
        var grow = effects.HasOutline ? effects.Outline * scale : 0;
        if (effects.HasShadow) DrawGlyphs(wk, canvas, w, h, effects.Shadow.X * scale, effects.Shadow.Y * scale, grow, effects.ShadowColor);
        if (effects.HasOutline) DrawGlyphs(wk, canvas, w, h, 0, 0, grow, effects.OutlineColor);
        DrawGlyphs(wk, canvas, w, h, 0, 0, 0, null);

        // Straight alpha for the GPU; fully clear pixels take the base colour so filtering leaves no dark fringe.
        var (br, bg, bb, _) = baseColor.ToBytes();
        for (var i = 0; i < n; i += 4)
        {
            int a = canvas[i + 3];
            if (a == 255) continue;
            if (a == 0) { canvas[i] = br; canvas[i + 1] = bg; canvas[i + 2] = bb; continue; }
            canvas[i] = (byte)Math.Min(255, canvas[i] * 255 / a);
            canvas[i + 1] = (byte)Math.Min(255, canvas[i + 1] * 255 / a);
            canvas[i + 2] = (byte)Math.Min(255, canvas[i + 2] * 255 / a);
        }
        return result;
    }

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);

    /// <summary>Skia's fake-bold stroke as a fraction of the size: 1/24 at 9 px down to 1/32 at 36 px.</summary>
    internal static float EmboldenFactor(float size)
        => size <= 9 ? 1f / 24 : size >= 36 ? 1f / 32 : 1f / 24 + (size - 9) / 27 * (1f / 32 - 1f / 24);

    /// <summary>Composites every placed glyph (moved by dx, dy; grown by <paramref name="grow"/> pixels) in one colour or each its own.</summary>
    private static void DrawGlyphs(Work wk, byte[] canvas, int w, int h, float dx, float dy, float grow, Color? color)
    {
        foreach (var g in wk.Glyphs)
        {
            var outline = GlyphOutlines.Get(g.File, g.Glyph);
            if (outline.IsEmpty) continue;
            float gx = g.X + dx, gy = g.Y + dy;
            // Glyphs snap to a quarter pixel across and a whole pixel down, as in a glyph cache.
            var snap = g.Size <= SnapLimit;
            if (snap) { gx = MathF.Floor((gx + 0.125f) * 4) / 4; gy = MathF.Floor(gy + 0.5f); }
            var k = g.Size / TextFonts.Units;
            // Skip glyphs wholly outside the canvas.
            var reach = grow + 1 + (g.FakeBold ? g.Size * EmboldenFactor(g.Size) : 0);
            if (gx + outline.XMax * k + reach < 0 || gx + outline.XMin * k - reach > w || gy - outline.YMin * k + reach < 0 || gy - outline.YMax * k - reach > h) continue;
            int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
            var key = new MaskKey(g.File, g.Glyph, g.Size, gx - ix, g.FakeBold, grow);
            if (!snap || !wk.Masks.TryGetValue(key, out var mask))
            {
                mask = Render(wk, outline, gx - ix, gy - iy, k, g.FakeBold ? g.Size * EmboldenFactor(g.Size) / 2 : 0, grow);
                if (mask == null) continue;
                if (snap)
                {
                    if (wk.MaskBytes + mask.Coverage.Length > MaskBudget) { wk.Masks.Clear(); wk.MaskBytes = 0; }
                    wk.Masks[key] = mask;
                    wk.MaskBytes += mask.Coverage.Length + 64;
                }
            }
            var (r, gg, b, a) = (color ?? g.Color).ToBytes();
            if (a == 0) continue;
            // Every glyph mask gets its colour's gamma correction.
            Composite(canvas, w, h, mask, ix, iy, r / 255f, gg / 255f, b / 255f, a / 255f, MaskGamma.For(r, gg, b));
        }
    }

    /// <summary>A glyph's 8-bit coverage at (fx, fy) from its whole-pixel origin, or null when it covers nothing.</summary>
    private static GlyphMask? Render(Work wk, GlyphOutline outline, float fx, float fy, float k, float embolden, float grow)
    {
        var raster = wk.Raster;
        var m = wk.Mask;
        raster.Clear();
        raster.Add(outline, fx, fy, k);
        if (embolden > 0) raster.Embolden(embolden);
        if (!raster.Rasterize(grow, m)) return null;
        var n = m.Width * m.Height;
        var result = new GlyphMask { X = m.X, Y = m.Y, Width = m.Width, Height = m.Height, Coverage = new byte[n] };
        var cov = m.Coverage;
        for (var i = 0; i < n; i++)
        {
            var c8 = (int)(cov[i] * 256);
            result.Coverage[i] = (byte)(c8 > 255 ? 255 : c8 < 0 ? 0 : c8);
        }
        return result;
    }

    /// <summary>Source-over of a colour through a coverage mask into the premultiplied canvas.</summary>
    private static void Composite(byte[] canvas, int w, int h, GlyphMask m, int ox, int oy, float r, float g, float b, float a, byte[] lut)
    {
        int mx = m.X + ox, my = m.Y + oy;
        int x0 = Math.Max(0, mx), y0 = Math.Max(0, my);
        int x1 = Math.Min(w, mx + m.Width), y1 = Math.Min(h, my + m.Height);
        float pr = r * a * 255, pg = g * a * 255, pb = b * a * 255, pa = a * 255;
        var cov = m.Coverage;
        for (var y = y0; y < y1; y++)
        {
            var mi = (y - my) * m.Width + (x0 - mx);
            var ci = (y * w + x0) * 4;
            for (var x = x0; x < x1; x++, mi++, ci += 4)
            {
                int c8 = cov[mi];
                if (c8 == 0) continue;
                var c = lut[c8] * (1 / 255f);
                Blend(canvas, ci, pr * c, pg * c, pb * c, pa * c);
            }
        }
    }

    /// <summary>
    /// Draws the sprite's part of a straight-alpha RGBA picture into the destination rectangle, bilinear
    /// (premultiplied, clamped to the part), with partly covered edge pixels blended by their cover.
    /// </summary>
    private static void DrawSprite(byte[] canvas, int w, int h, byte[] rgba, int tw, int th, System.Drawing.RectangleF src,
        float dx, float dy, float dw, float dh)
    {
        if (dw <= 0 || dh <= 0 || src.Width <= 0 || src.Height <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(dx)), y0 = Math.Max(0, (int)MathF.Floor(dy));
        int x1 = Math.Min(w, (int)MathF.Ceiling(dx + dw)), y1 = Math.Min(h, (int)MathF.Ceiling(dy + dh));
        float sx = src.Width / dw, sy = src.Height / dh;
        // Sample centres stay half a texel inside the part so nothing bleeds in from beside it.
        float uMin = src.X + 0.5f, uMax = src.X + src.Width - 0.5f, vMin = src.Y + 0.5f, vMax = src.Y + src.Height - 0.5f;
        if (uMax < uMin) uMin = uMax = src.X + src.Width / 2;
        if (vMax < vMin) vMin = vMax = src.Y + src.Height / 2;
        for (var y = y0; y < y1; y++)
        {
            var cy = MathF.Min(y + 1, dy + dh) - MathF.Max(y, dy);
            if (cy <= 0) continue;
            var v = Math.Clamp(src.Y + (y + 0.5f - dy) * sy, vMin, vMax) - 0.5f;
            var ty = (int)MathF.Floor(v); var fy = v - ty;
            int ty0 = Math.Clamp(ty, 0, th - 1), ty1 = Math.Clamp(ty + 1, 0, th - 1);
            for (var x = x0; x < x1; x++)
            {
                var cx = MathF.Min(x + 1, dx + dw) - MathF.Max(x, dx);
                if (cx <= 0) continue;
                var u = Math.Clamp(src.X + (x + 0.5f - dx) * sx, uMin, uMax) - 0.5f;
                var tx = (int)MathF.Floor(u); var fx = u - tx;
                int tx0 = Math.Clamp(tx, 0, tw - 1), tx1 = Math.Clamp(tx + 1, 0, tw - 1);
                float r = 0, g = 0, b = 0, a = 0;
                Tap(rgba, (ty0 * tw + tx0) * 4, (1 - fx) * (1 - fy), ref r, ref g, ref b, ref a);
                Tap(rgba, (ty0 * tw + tx1) * 4, fx * (1 - fy), ref r, ref g, ref b, ref a);
                Tap(rgba, (ty1 * tw + tx0) * 4, (1 - fx) * fy, ref r, ref g, ref b, ref a);
                Tap(rgba, (ty1 * tw + tx1) * 4, fx * fy, ref r, ref g, ref b, ref a);
                var c = MathF.Min(1, cx) * MathF.Min(1, cy) * 255;
                Blend(canvas, (y * w + x) * 4, r * c, g * c, b * c, a * c);
            }
        }
    }

    /// <summary>Source-over of a premultiplied colour (0..255 units) onto one canvas pixel.</summary>
    private static void Blend(byte[] canvas, int i, float r, float g, float b, float a)
    {
        var k = 1 - a * (1 / 255f);
        canvas[i] = ToByte(r + canvas[i] * k);
        canvas[i + 1] = ToByte(g + canvas[i + 1] * k);
        canvas[i + 2] = ToByte(b + canvas[i + 2] * k);
        canvas[i + 3] = ToByte(a + canvas[i + 3] * k);
    }

    private static void Tap(byte[] p, int i, float wt, ref float r, ref float g, ref float b, ref float a)
    {
        if (wt <= 0) return;
        var al = p[i + 3] / 255f * wt;
        r += p[i] / 255f * al; g += p[i + 1] / 255f * al; b += p[i + 2] / 255f * al; a += al;
    }

    /// <summary>A sprite texture's straight-alpha RGBA (its pixels, or its PNG read through raylib), cached per version.</summary>
    private static (int Width, int Height, byte[] Rgba)? SpritePixels(Texture2D texture)
    {
        if (spritePixels.TryGetValue(texture, out var e) && e.Version == texture.Version) return (e.Width, e.Height, e.Rgba);
        (int, int, byte[])? read = null;
        if (texture.FilePath != null)
        {
            if (File.Exists(texture.FilePath)) read = LoadPicture(texture.FilePath);
        }
        else if (texture.Pixels.Length == texture.Width * texture.Height * 4)
        {
            read = (texture.Width, texture.Height, texture.Pixels);
        }
        if (read is not { } p) { Log.Error($"Sprite texture '{texture.Name}' could not be read for inline text."); spritePixels.Remove(texture); return null; }
        spritePixels[texture] = (texture.Version, p.Item1, p.Item2, p.Item3);
        return p;
    }

    private static unsafe (int, int, byte[])? LoadPicture(string path)
    {
        var img = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return (img.Width, img.Height, bytes);
        }
        finally
        {
            if (img.Data != null) Raylib_cs.Raylib.UnloadImage(img);
        }
    }
}
