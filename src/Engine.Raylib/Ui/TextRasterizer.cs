using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>A label drawn into pixels: straight-alpha RGBA, and the area of the label it covers.</summary>
public sealed class RasterizedText
{
    public int Width, Height;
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

    private readonly record struct Placed(FontFile File, uint Glyph, float X, float Y, float Size, bool FakeBold, Color Color);

    private sealed class Work
    {
        public readonly CoverageRasterizer Raster = new();
        public readonly CoverageMask Mask = new();
        public readonly List<ShapedGlyph> Shaped = new();
        public readonly List<Placed> Glyphs = new();
        public float[] Canvas = Array.Empty<float>();
    }

    [ThreadStatic] private static Work? work;

    private static readonly Dictionary<Texture2D, (int Version, int Width, int Height, byte[] Rgba)> spritePixels = new();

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
            return result;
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
        var px0 = MathF.Floor(x0 * scale); var py0 = MathF.Floor(y0 * scale);
        var w = Math.Clamp((int)MathF.Ceiling(x1 * scale - px0), 1, 4096);
        var h = Math.Clamp((int)MathF.Ceiling(y1 * scale - py0), 1, 4096);
        result.Extent = new UI.Rect(px0 / scale, py0 / scale, w / scale, h / scale);
        result.Width = w; result.Height = h;

        var wk = work ??= new Work();
        var n = w * h * 4;
        if (wk.Canvas.Length < n) wk.Canvas = new float[n];
        var canvas = wk.Canvas;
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
        if (result.Pixels.Length != n) result.Pixels = new byte[n];
        var dst = result.Pixels;
        var (br, bg, bb, _) = baseColor.ToBytes();
        for (var i = 0; i < n; i += 4)
        {
            var a = ToByte(canvas[i + 3]);
            if (a == 0) { dst[i] = br; dst[i + 1] = bg; dst[i + 2] = bb; dst[i + 3] = 0; continue; }
            int pr = ToByte(canvas[i]), pg = ToByte(canvas[i + 1]), pb = ToByte(canvas[i + 2]);
            if (a == 255) { dst[i] = (byte)pr; dst[i + 1] = (byte)pg; dst[i + 2] = (byte)pb; dst[i + 3] = 255; continue; }
            dst[i] = (byte)Math.Min(255, pr * 255 / a);
            dst[i + 1] = (byte)Math.Min(255, pg * 255 / a);
            dst[i + 2] = (byte)Math.Min(255, pb * 255 / a);
            dst[i + 3] = (byte)a;
        }
        return result;
    }

    private static int ToByte(float v) => v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255 + 0.5f);

    /// <summary>Skia's fake-bold stroke as a fraction of the size: 1/24 at 9 px down to 1/32 at 36 px.</summary>
    internal static float EmboldenFactor(float size)
        => size <= 9 ? 1f / 24 : size >= 36 ? 1f / 32 : 1f / 24 + (size - 9) / 27 * (1f / 32 - 1f / 24);

    /// <summary>Composites every placed glyph (moved by dx, dy; grown by <paramref name="grow"/> pixels) in one colour or each its own.</summary>
    private static void DrawGlyphs(Work wk, float[] canvas, int w, int h, float dx, float dy, float grow, Color? color)
    {
        var raster = wk.Raster;
        var mask = wk.Mask;
        foreach (var g in wk.Glyphs)
        {
            var outline = GlyphOutlines.Get(g.File, g.Glyph);
            if (outline.IsEmpty) continue;
            float gx = g.X + dx, gy = g.Y + dy;
            // A glyph cache places glyphs at a quarter pixel across and a whole pixel down.
            if (g.Size <= SnapLimit) { gx = MathF.Floor((gx + 0.125f) * 4) / 4; gy = MathF.Floor(gy + 0.5f); }
            var k = g.Size / TextFonts.Units;
            // Skip glyphs wholly outside the canvas.
            var reach = grow + 1 + (g.FakeBold ? g.Size * EmboldenFactor(g.Size) : 0);
            if (gx + outline.XMax * k + reach < 0 || gx + outline.XMin * k - reach > w || gy - outline.YMin * k + reach < 0 || gy - outline.YMax * k - reach > h) continue;
            raster.Clear();
            raster.Add(outline, gx, gy, k);
            if (g.FakeBold) raster.Embolden(g.Size * EmboldenFactor(g.Size) / 2);
            if (!raster.Rasterize(grow, mask)) continue;
            var (r, gg, b, a) = (color ?? g.Color).ToBytes();
            if (a == 0) continue;
            // Every glyph mask gets its colour's gamma correction.
            var lut = MaskGamma.For(r, gg, b);
            Composite(canvas, w, h, mask, r / 255f, gg / 255f, b / 255f, a / 255f, lut);
        }
    }

    /// <summary>Source-over of a colour through a coverage mask into the premultiplied canvas.</summary>
    internal static bool GammaOnBold = true;

    private static void Composite(float[] canvas, int w, int h, CoverageMask m, float r, float g, float b, float a, byte[]? lut)
    {
        int x0 = Math.Max(0, m.X), y0 = Math.Max(0, m.Y);
        int x1 = Math.Min(w, m.X + m.Width), y1 = Math.Min(h, m.Y + m.Height);
        float pr = r * a, pg = g * a, pb = b * a;
        var cov = m.Coverage;
        for (var y = y0; y < y1; y++)
        {
            var mi = (y - m.Y) * m.Width + (x0 - m.X);
            var ci = (y * w + x0) * 4;
            for (var x = x0; x < x1; x++, mi++, ci += 4)
            {
                var c8 = (int)(cov[mi] * 256);
                if (c8 <= 0) continue;
                if (c8 > 255) c8 = 255;
                var c = (lut != null ? lut[c8] : c8) * (1 / 255f);
                var k = 1 - a * c;
                canvas[ci] = pr * c + canvas[ci] * k;
                canvas[ci + 1] = pg * c + canvas[ci + 1] * k;
                canvas[ci + 2] = pb * c + canvas[ci + 2] * k;
                canvas[ci + 3] = a * c + canvas[ci + 3] * k;
            }
        }
    }

    /// <summary>
    /// Draws the sprite's part of a straight-alpha RGBA picture into the destination rectangle, bilinear
    /// (premultiplied, clamped to the part), with partly covered edge pixels blended by their cover.
    /// </summary>
    private static void DrawSprite(float[] canvas, int w, int h, byte[] rgba, int tw, int th, System.Drawing.RectangleF src,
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
                var c = MathF.Min(1, cx) * MathF.Min(1, cy);
                var ci = (y * w + x) * 4;
                var k = 1 - a * c;
                canvas[ci] = r * c + canvas[ci] * k;
                canvas[ci + 1] = g * c + canvas[ci + 1] * k;
                canvas[ci + 2] = b * c + canvas[ci + 2] * k;
                canvas[ci + 3] = a * c + canvas[ci + 3] * k;
            }
        }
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
