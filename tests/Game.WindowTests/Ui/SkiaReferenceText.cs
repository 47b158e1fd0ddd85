/*
 * Draws a laid-out text with Skia into an RGBA byte buffer that can be compared with the game's
 * own rasteriser. Rasterize gets the picture's size and origin from TextRasterizer.Area, paints
 * sprites and shapes glyph runs in one loop, then paints shadow, outline and fill over all the
 * runs, and last turns premultiplied colour into straight alpha. Typefaces, shapers and sprite
 * images stay in static dictionaries between calls. These are plain dictionaries without locks, so
 * calls must not overlap.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Game.WindowTests.Ui;

/// <summary>
/// Skia's drawing of a text layout (HarfBuzz-shaped runs, antialiased fill, round-joined stroke,
/// shadow, inline sprites): the reference the game's own text rasteriser is held to.
/// </summary>
internal static class SkiaReferenceText
{
    /// <summary>
    /// Keyed by file path, so faces that differ only in FakeBold share a typeface; Font applies the
    /// emboldening.
    /// </summary>
    private static readonly Dictionary<string, SKTypeface> typefaces = new();
    private static readonly Dictionary<string, SKShaper> shapers = new();
    /// <summary>
    /// Version is the texture's version when its image was made; SpriteImage rebuilds the image
    /// once the two differ.
    /// </summary>
    private static readonly Dictionary<Texture2D, (int Version, SKImage Image)> spriteImages = new();

    public static SKTypeface Typeface(FontFace face)
        => typefaces.TryGetValue(face.Path, out var t) ? t : typefaces[face.Path] = SKTypeface.FromFile(face.Path);

    /// <summary>
    /// The size is not part of the key because the font passed to Shape carries it. The shaper uses
    /// the cached typeface, so that must stay alive as long as the shaper does.
    /// </summary>
    public static SKShaper Shaper(FontFace face)
        => shapers.TryGetValue(face.Path, out var s) ? s : shapers[face.Path] = new SKShaper(Typeface(face));

    /// <summary>An unhinted, subpixel-positioned font, so widths scale linearly with the size.</summary>
    public static SKFont Font(FontFace face, float size)
        => new(Typeface(face), size) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias, Embolden = face.FakeBold };

    public static RasterizedText Rasterize(TextLayout layout, float boxWidth, float boxHeight, float scale, SpriteSheet? sprites, Color baseColor, TextEffects effects = default)
    {
        // Area is given this object, and Width and Height are read from it only afterwards. When
        // Area returns false, nothing is drawn and the result goes back as Area left it.
        var result = new RasterizedText();
        if (!TextRasterizer.Area(layout, boxWidth, boxHeight, scale, effects, result, out var px0, out var py0)) return result;
        var runs = layout.Runs;
        int w = result.Width, h = result.Height;

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            var blobs = new List<(SKTextBlob Blob, Color Color)>();
            foreach (var r in runs)
            {
                // Layout units become pixels, then move relative to the bitmap's corner: X 100 at
                // scale 0.5 with px0 = -8 gives 58.
                var x = r.X * scale - px0;
                var y = r.Baseline * scale - py0;
                if (r.SpriteIndex >= 0)
                {
                    // The given sheet comes first; the default sheet serves when there is none or
                    // it yields null.
                    var sprite = sprites?[r.SpriteIndex] ?? SpriteSheet.Default?[r.SpriteIndex];
                    var img = sprite == null ? null : SpriteImage(sprite.Texture);
                    // A sprite that is missing or unreadable is left out, and the other runs are
                    // still drawn.
                    if (img == null || sprite == null) continue;
                    var src = SKRect.Create(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
                    var dst = SKRect.Create(x, r.SpriteTop * scale - py0, r.Width * scale, r.SpriteHeight * scale);
                    using var sp = new SKPaint { IsAntialias = true };
                    // Sprites are painted at once, before any glyph pass, so they lie beneath the
                    // text and get no shadow or outline.
                    canvas.DrawImage(img, src, dst, new SKSamplingOptions(SKFilterMode.Linear), sp);
                    continue;
                }
                if (r.Length == 0) continue;
                using var font = Font(r.Face, r.Size * scale);
                using var buffer = new HarfBuzzSharp.Buffer();
                // The whole text is passed with a range, so HarfBuzz can see the characters around
                // the run while shaping it.
                buffer.AddUtf16(layout.PlainText, r.Start, r.Length);
                buffer.GuessSegmentProperties();
                // The origin goes in here, so the points come back in bitmap pixels and the passes
                // below draw at 0, 0 plus any shadow offset.
                var shaped = Shaper(r.Face).Shape(buffer, x, y, font);
                if (shaped.Codepoints.Length == 0) continue;
                var ids = new ushort[shaped.Codepoints.Length];
                // After shaping, Codepoints holds glyph ids, and Skia takes these as 16-bit
                // values.
                for (var i = 0; i < ids.Length; i++) ids[i] = (ushort)shaped.Codepoints[i];
                var blob = SKTextBlob.CreatePositioned(MemoryMarshal.AsBytes<ushort>(ids), SKTextEncoding.GlyphId, font, shaped.Points);
                if (blob != null) blobs.Add((blob, r.Color));
            }
            // Each effect is one pass over every run, so no run's stroke covers another's fill.
            var stroke = effects.HasOutline ? effects.Outline * scale * 2 : 0;
            // A stroke is centred on the glyph's edge, hence the doubling: outline 8 at scale 0.5
            // gives a stroke of 8, of which 4 pixels lie outside. The shadow uses the same width
            // so that it follows the outlined shape.
            if (effects.HasShadow)
            {
                using var shadowPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = stroke, StrokeJoin = SKStrokeJoin.Round, Color = ToSk(effects.ShadowColor) };
                foreach (var (blob, _) in blobs) canvas.DrawText(blob, effects.Shadow.X * scale, effects.Shadow.Y * scale, shadowPaint);
            }
            if (effects.HasOutline)
            {
                using var outlinePaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, StrokeJoin = SKStrokeJoin.Round, Color = ToSk(effects.OutlineColor) };
                foreach (var (blob, _) in blobs) canvas.DrawText(blob, 0, 0, outlinePaint);
            }
            foreach (var (blob, color) in blobs)
            {
                paint.Color = ToSk(color);
                canvas.DrawText(blob, 0, 0, paint);
                // The shadow and outline passes use the same blobs, so they can be released only
                // in this last pass.
                blob.Dispose();
            }
        }

        // Straight alpha for the GPU; fully clear pixels take the base colour so filtering leaves no dark fringe.
        var n = w * h * 4;
        if (result.Pixels.Length != n) result.Pixels = new byte[n];
        var dstPixels = result.Pixels;
        // The span points into the bitmap's own memory, so it is read while the bitmap is still
        // alive and after the canvas is closed.
        var srcPixels = bitmap.GetPixelSpan();
        var (br, bg, bb, _) = baseColor.ToBytes();
        for (var i = 0; i < n; i += 4)
        {
            var a = srcPixels[i + 3];
            if (a == 0) { dstPixels[i] = br; dstPixels[i + 1] = bg; dstPixels[i + 2] = bb; dstPixels[i + 3] = 0; continue; }
            if (a == 255) { dstPixels[i] = srcPixels[i]; dstPixels[i + 1] = srcPixels[i + 1]; dstPixels[i + 2] = srcPixels[i + 2]; dstPixels[i + 3] = 255; continue; }
            // Dividing by alpha undoes the premultiplication: 64 at alpha 128 becomes 127. The cap
            // keeps the cast to byte from wrapping.
            dstPixels[i] = (byte)Math.Min(255, srcPixels[i] * 255 / a);
            dstPixels[i + 1] = (byte)Math.Min(255, srcPixels[i + 1] * 255 / a);
            dstPixels[i + 2] = (byte)Math.Min(255, srcPixels[i + 2] * 255 / a);
            dstPixels[i + 3] = a;
        }
        return result;
    }

    private static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }

    private static SKImage? SpriteImage(Texture2D texture)
    {
        if (spriteImages.TryGetValue(texture, out var e) && e.Version == texture.Version) return e.Image;
        // On a first request the entry is empty and nothing is disposed; on a version change the
        // old image is freed here.
        e.Image?.Dispose();
        SKImage? img = null;
        // A file path takes precedence over pixels in memory, which are used only if their length
        // fits four bytes a pixel.
        if (texture.FilePath != null)
        {
            if (File.Exists(texture.FilePath)) img = SKImage.FromEncodedData(texture.FilePath);
        }
        else if (texture.Pixels.Length == texture.Width * texture.Height * 4)
        {
            var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            img = SKImage.FromPixelCopy(info, texture.Pixels);
        }
        // Removing the entry keeps a disposed image from being handed out later, and lets the next
        // call try again.
        if (img == null) { Log.Error($"Sprite texture '{texture.Name}' could not be read for inline text."); spriteImages.Remove(texture); return null; }
        spriteImages[texture] = (texture.Version, img);
        return img;
    }
}
