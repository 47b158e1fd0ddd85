using Engine.UI;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.Desktop;

/// <summary>A shaped glyph: its id and its origin in pixels (y down).</summary>
public readonly record struct ShapedGlyph(uint Id, float X, float Y);

/// <summary>
/// One font file opened with HarfBuzz: the face, a font with the OpenType functions and its
/// vertical metrics. Positions come in 1/<see cref="TextFonts.Units"/> of the size.
/// </summary>
internal sealed class FontFile
{
    public readonly string Path;
    public readonly Face Face;
    public readonly HbFont Font;
    public readonly int UnitsPerEm;
    /// <summary>Ascender (up, positive), descender (down, positive) and line gap in em units.</summary>
    public readonly float Ascent, Descent, Leading;

    public FontFile(string path, Blob blob)
    {
        Path = path;
        Face = new Face(blob, 0);
        UnitsPerEm = Math.Max(1, Face.UnitsPerEm);
        Face.UnitsPerEm = UnitsPerEm;
        Font = new HbFont(Face);
        Font.SetScale(TextFonts.Units, TextFonts.Units);
        Font.SetFunctionsOpenType();
        (Ascent, Descent, Leading) = ReadMetrics(Face, UnitsPerEm);
    }

    /// <summary>hhea's ascender, descender and gap, or OS/2's typographic ones when the font asks for them.</summary>
    private static (float, float, float) ReadMetrics(Face face, int upem)
    {
        int asc = 0, desc = 0, gap = 0;
        using (var hhea = face.ReferenceTable(new Tag('h', 'h', 'e', 'a')))
        {
            var t = hhea.AsSpan();
            if (t.Length >= 10) { asc = I16(t, 4); desc = I16(t, 6); gap = I16(t, 8); }
        }
        using (var os2 = face.ReferenceTable(new Tag('O', 'S', '/', '2')))
        {
            var t = os2.AsSpan();
            if (t.Length >= 74)
            {
                var useTypo = (U16(t, 62) & (1 << 7)) != 0;
                if (useTypo || (asc == 0 && desc == 0)) { asc = I16(t, 68); desc = I16(t, 70); gap = I16(t, 72); }
            }
        }
        return (asc / (float)upem, -desc / (float)upem, gap / (float)upem);
    }

    private static int I16(ReadOnlySpan<byte> t, int at) => (short)(t[at] << 8 | t[at + 1]);
    private static int U16(ReadOnlySpan<byte> t, int at) => t[at] << 8 | t[at + 1];
}

/// <summary>The UI font files opened once each, and HarfBuzz shaping of label runs.</summary>
internal static class TextFonts
{
    /// <summary>HarfBuzz font scale: shaped positions are integers in 1/Units of the text size.</summary>
    public const int Units = 512;

    private static readonly Dictionary<string, FontFile> files = new();
    private static readonly object gate = new();
    private static FontFile? empty;

    public static FontFile File(FontFace face)
    {
        var path = face.Path;
        lock (gate)
        {
            if (files.TryGetValue(path, out var f)) return f;
            f = Open(path);
            if (f == null)
            {
                var fallback = FallbackPath(path);
                Log.Error(fallback != null
                    ? $"Font file '{path}' is missing or unreadable; using '{System.IO.Path.GetFileName(fallback)}'."
                    : $"Font file '{path}' is missing or unreadable; its text is not drawn.");
                f = (fallback != null ? Open(fallback) : null) ?? (empty ??= new FontFile("", Blob.Empty));
            }
            files[path] = f;
            return f;
        }
    }

    private static FontFile? Open(string path)
    {
        try
        {
            if (!System.IO.File.Exists(path)) return null;
            var blob = FontBlob.Open(path);
            if (blob.Length == 0 || blob.FaceCount < 1) { blob.Dispose(); return null; }
            var f = new FontFile(path, blob);
            return f.Face.GlyphCount > 0 ? f : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The first shipped font that is readable, for a file that is not.</summary>
    private static string? FallbackPath(string missing)
    {
        foreach (var font in UI.Font.Fallbacks)
        {
            foreach (var p in new[] { font.RegularPath, font.BoldPath })
                if (p != null && p != missing && System.IO.File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Shapes text[start..start+length] (the surrounding text is the context) at <paramref name="size"/>
    /// pixels from (x, y); returns the advance. Glyphs are added to <paramref name="glyphs"/> when given.
    /// </summary>
    public static float Shape(string text, int start, int length, FontFace face, float size, List<ShapedGlyph>? glyphs = null, float x = 0, float y = 0)
    {
        var file = File(face);
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        file.Font.Shape(buffer);
        var info = buffer.GetGlyphInfoSpan();
        var pos = buffer.GetGlyphPositionSpan();
        var k = size / Units;
        var x0 = x;
        for (var i = 0; i < info.Length; i++)
        {
            glyphs?.Add(new ShapedGlyph(info[i].Codepoint, x + pos[i].XOffset * k, y - pos[i].YOffset * k));
            x += pos[i].XAdvance * k;
            y += pos[i].YAdvance * k;
        }
        return x - x0;
    }
}
