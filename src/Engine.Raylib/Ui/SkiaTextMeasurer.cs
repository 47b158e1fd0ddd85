/*
 * Answers layout questions about line height, run width and glyph presence by taking a font from
 * SkiaFonts for each call and disposing it afterwards; only glyph presence is kept between calls.
 */
using Engine.UI;

namespace Engine.Desktop;

/// <summary>Measures label text by shaping it with HarfBuzz over the shipped fonts.</summary>
public sealed class SkiaTextMeasurer : ITextMeasurer
{
    private readonly Dictionary<(string, int), bool> glyphs = new();

    public FontMetrics GetMetrics(FontFace face, float size)
    {
        using var font = SkiaFonts.Font(face, size);
        var m = font.Metrics;
        // Skia's ascent is negative above the baseline, so ascent -9, descent 3 and leading 1 give
        // a line height of 13.
        var ascent = -m.Ascent;
        var descent = m.Descent;
        return new FontMetrics(ascent, descent, ascent + descent + m.Leading);
    }

    public float MeasureWidth(string text, int start, int length, FontFace face, float size)
    {
        if (length <= 0) return 0;
        using var font = SkiaFonts.Font(face, size);
        return SkiaFonts.Shape(text, start, length, face, font).Width;
    }

    public bool HasGlyph(FontFace face, int codepoint)
    {
        var key = (face.Path, codepoint);
        if (glyphs.TryGetValue(key, out var has)) return has;
        // The key leaves out the size, so one probe at 12 answers for every size.
        using var font = SkiaFonts.Font(face, 12);
        has = font.ContainsGlyph(codepoint);
        glyphs[key] = has;
        return has;
    }
}
