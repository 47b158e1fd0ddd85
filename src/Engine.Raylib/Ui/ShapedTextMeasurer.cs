/*
 * Answers layout queries through TextFonts: metrics are per-unit values scaled by size, widths
 * come from shaping the requested range, and glyph lookups are remembered here per font path and
 * code point.
 */
using Engine.UI;

namespace Engine.Desktop;

/// <summary>Measures label text by shaping it with HarfBuzz over the shipped fonts.</summary>
public sealed class ShapedTextMeasurer : ITextMeasurer
{
    private readonly Dictionary<(string, int), bool> glyphs = new();

    public FontMetrics GetMetrics(FontFace face, float size)
    {
        var f = TextFonts.File(face);
        var ascent = f.Ascent * size;
        var descent = f.Descent * size;
        return new FontMetrics(ascent, descent, ascent + descent + f.Leading * size);
    }

    public float MeasureWidth(string text, int start, int length, FontFace face, float size)
        => length <= 0 ? 0 : TextFonts.Shape(text, start, length, face, size);

    public bool HasGlyph(FontFace face, int codepoint)
    {
        var key = (face.Path, codepoint);
        if (glyphs.TryGetValue(key, out var has)) return has;
        // Glyph id 0 is the font's missing-glyph slot, so a lookup that yields it counts as
        // absent.
        has = TextFonts.File(face).Font.TryGetGlyph((uint)codepoint, out var id) && id != 0;
        glyphs[key] = has;
        return has;
    }
}
