/*
 * Shapes Khmer text with HarfBuzz and turns its glyph outlines into pixel masks, or fills them
 * straight into a canvas. Paths is the common step: it places each shaped glyph and sorts the
 * outlines into the part to trace and the carrier. Draw centres both parts and rasterises them,
 * and when the font has merged vowel and carrier into one glyph it separates them by pixels
 * through Aligned and Grow. Fill takes the same paths, centres them alike and paints them under
 * the caller's transform.
 */
using System.Numerics;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace LetterTool;

/// <summary>
/// Draws a letter with the Khmer font into a mask: the part to trace and, for a vowel, its carrier
/// apart. The letter's space: 1 = the em, y up, origin at the centre of the whole cluster's ink.
/// </summary>
internal sealed class Glyphs : IDisposable
{
    /// <summary>
    /// The side of the square masks in pixels. One em is 420 of them, so a cluster wider or taller
    /// than about 1.5 em is cut at the edges.
    /// </summary>
    public const int Size = 640;
    public const float FontSize = 420f;

    private readonly SKTypeface typeface;
    private readonly SKShaper shaper;
    private readonly SKFont font;

    public Glyphs(string fontPath)
    {
        typeface = SKTypeface.FromFile(fontPath) ?? throw new FileNotFoundException("Khmer font not found", fontPath);
        shaper = new SKShaper(typeface);
        font = new SKFont(typeface, FontSize) { Subpixel = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
    }

    /// <summary>
    /// Masks are indexed [x, y] with y down, while the letter's space has y up, hence the sign flip
    /// in both conversions. With Centre (320, 320), pixel (530, 110) becomes (0.5, 0.5), and
    /// ToPixel takes it back.
    /// </summary>
    public sealed record Drawn(bool[,] Traced, bool[,] Carrier, Vector2 Centre)
    {
        /// <summary>Pixel to the letter's space.</summary>
        public Vector2 ToLetter(Vector2 px) => new((px.X - Centre.X) / FontSize, -(px.Y - Centre.Y) / FontSize);
        public Vector2 ToPixel(Vector2 p) => new(p.X * FontSize + Centre.X, -p.Y * FontSize + Centre.Y);
    }

    /// <summary>The glyph paths of the shaped text: the carrier's glyphs apart when <paramref name="carrier"/> is given.</summary>
    public (SKPath Traced, SKPath Carrier) Paths(string text, string? carrier)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        // Sets script and direction from the text; shaping needs them to reorder and join Khmer
        // signs.
        buffer.GuessSegmentProperties();
        var shaped = shaper.Shape(buffer, 0, 0, font);
        // Glyph ids fit in 16 bits, so uint.MaxValue matches none and everything goes to the
        // traced path.
        var carrierGlyph = carrier == null ? uint.MaxValue : CarrierGlyph(carrier);
        var traced = new SKPath();
        var carried = new SKPath();
        for (var i = 0; i < shaped.Codepoints.Length; i++)
        {
            using var glyph = font.GetGlyphPath((ushort)shaped.Codepoints[i]);
            if (glyph == null) continue;
            var p = shaped.Points[i];
            glyph.Transform(SKMatrix.CreateTranslation(p.X, p.Y));
            (shaped.Codepoints[i] == carrierGlyph ? carried : traced).AddPath(glyph);
        }
        // The caller owns both paths and must dispose them; either may be empty.
        return (traced, carried);
    }

    /// <summary>
    /// The glyph id the carrier gets when shaped alone. If the font merges it with a vowel, that id
    /// is missing from the cluster and Paths returns an empty carrier path, which Draw checks for.
    /// The text must shape to at least one glyph.
    /// </summary>
    private uint CarrierGlyph(string carrier)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(carrier);
        buffer.GuessSegmentProperties();
        return shaper.Shape(buffer, 0, 0, font).Codepoints[0];
    }

    public Drawn Draw(string text, string? carrier)
    {
        var (traced, carried) = Paths(text, carrier);
        using var all = new SKPath();
        all.AddPath(traced);
        all.AddPath(carried);
        var b = all.TightBounds;
        // One shift for both parts, so they keep their places relative to each other. Ink from x =
        // 0 to 300 has its middle at 150 and moves by 320 - 150 = 170.
        var dx = Size / 2f - b.MidX;
        var dy = Size / 2f - b.MidY;
        var move = SKMatrix.CreateTranslation(dx, dy);
        traced.Transform(move);
        carried.Transform(move);
        var tracedMask = Mask(traced);
        bool[,] carrierMask;
        if (carrier != null && carried.IsEmpty)
        {
            // The vowel and its carrier are one ligature glyph: take the carrier drawn alone at the
            // cluster's origin out of it.
            var (alone, _) = Paths(carrier, null);
            // The cluster's own shift puts the lone carrier at the right height, so Aligned needs
            // to search along x only.
            alone.Transform(move);
            carrierMask = Aligned(Mask(alone), tracedMask);
            alone.Dispose();
            // Three pixels wider than the carrier, so thin leftovers along its edge do not remain
            // as something to trace. The carrier mask that is returned is not widened.
            var grown = Grow(carrierMask, 3);
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                    if (grown[x, y]) tracedMask[x, y] = false;
        }
        else carrierMask = Mask(carried);
        var result = new Drawn(tracedMask, carrierMask, new Vector2(Size / 2f, Size / 2f));
        traced.Dispose();
        carried.Dispose();
        return result;
    }

    /// <summary>The carrier moved along x to where it covers most of the cluster (pre-base vowels push it right).</summary>
    private static bool[,] Aligned(bool[,] carrier, bool[,] cluster)
    {
        var best = 0; var bestCover = -1;
        // Tries every second offset on every second row and column, a quarter of the pixels, so
        // the match is good to about two pixels. On a tie the leftmost offset wins.
        for (var dx = -Size / 2; dx <= Size / 2; dx += 2)
        {
            var cover = 0;
            for (var y = 0; y < Size; y += 2)
                for (var x = 0; x < Size; x += 2)
                {
                    var sx = x - dx;
                    if (sx < 0 || sx >= Size || !carrier[sx, y]) continue;
                    // Carrier over ink adds one and over blank takes one away, so an offset that
                    // hangs outside the cluster loses to one that lies within it.
                    cover += cluster[x, y] ? 1 : -1;
                }
            if (cover > bestCover) { bestCover = cover; best = dx; }
        }
        var result = new bool[Size, Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var sx = x - best;
                result[x, y] = sx >= 0 && sx < Size && carrier[sx, y];
            }
        return result;
    }

    /// <summary>
    /// Spreads each set pixel to a square, 7 x 7 for a radius of 3. It writes to a new array,
    /// because growing in place would spread the new pixels again.
    /// </summary>
    private static bool[,] Grow(bool[,] mask, int radius)
    {
        var result = new bool[Size, Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                if (!mask[x, y]) continue;
                for (var dy = -radius; dy <= radius; dy++)
                    for (var dx = -radius; dx <= radius; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx >= 0 && ny >= 0 && nx < Size && ny < Size) result[nx, ny] = true;
                    }
            }
        return result;
    }

    private static bool[,] Mask(SKPath path)
    {
        using var bitmap = new SKBitmap(Size, Size, SKColorType.Gray8, SKAlphaType.Opaque);
        // The canvas is disposed before the pixels are read, so the drawing is complete by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(path, paint);
        }
        var mask = new bool[Size, Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                mask[x, y] = bitmap.GetPixel(x, y).Red > 127;
        return mask;
    }

    /// <summary>Fills the letter's outline into a canvas at a transform (the check sheets).</summary>
    public void Fill(SKCanvas canvas, string text, string? carrier, SKMatrix transform, SKColor traced, SKColor carried)
    {
        var (t, c) = Paths(text, carrier);
        using var all = new SKPath();
        all.AddPath(t);
        all.AddPath(c);
        var b = all.TightBounds;
        // Centring comes first and the caller's transform second, so the transform works from the
        // same Size x Size space as the masks.
        var move = SKMatrix.CreateTranslation(Size / 2f - b.MidX, Size / 2f - b.MidY).PostConcat(transform);
        t.Transform(move);
        c.Transform(move);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // The carrier goes first, so the traced part stays on top where they overlap.
        paint.Color = carried; canvas.DrawPath(c, paint);
        paint.Color = traced; canvas.DrawPath(t, paint);
        t.Dispose();
        c.Dispose();
    }

    public void Dispose()
    {
        // The typeface goes last, since the font and the shaper were made from it.
        font.Dispose();
        shaper.Dispose();
        typeface.Dispose();
    }
}
