/*
 * Turns a FontFace into Skia and HarfBuzz objects, with typefaces and shapers cached by file path
 * under one shared lock. Shape gets its shaper from Shaper, which in turn builds on Typeface. Font
 * creates a new SKFont per call, applying size and FakeBold there, so neither belongs in the cache
 * key.
 */
using Engine.UI;
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Engine.Desktop;

/// <summary>Typefaces and HarfBuzz shapers for the UI fonts, loaded once per file.</summary>
internal static class SkiaFonts
{
    private static readonly Dictionary<string, SKTypeface> typefaces = new();
    private static readonly Dictionary<string, SKShaper> shapers = new();
    private static readonly object gate = new();

    public static SKTypeface Typeface(FontFace face)
    {
        var path = face.Path;
        lock (gate)
        {
            if (typefaces.TryGetValue(path, out var tf)) return tf;
            tf = File.Exists(path) ? SKTypeface.FromFile(path) : null!;
            if (tf == null)
            {
                Log.Error($"Font file '{path}' is missing or unreadable; using the system default.");
                tf = SKTypeface.Default;
            }
            // The fallback is cached too, so a bad path is logged once and a file that appears
            // later is not picked up.
            typefaces[path] = tf;
            return tf;
        }
    }

    public static SKShaper Shaper(FontFace face)
    {
        var path = face.Path;
        lock (gate)
        {
            if (shapers.TryGetValue(path, out var s)) return s;
            // Typeface takes the same gate again, which works because a C# lock is reentrant on
            // its own thread.
            s = new SKShaper(Typeface(face));
            shapers[path] = s;
            return s;
        }
    }

    /// <summary>An unhinted, subpixel-positioned font, so widths scale linearly with the size.</summary>
    public static SKFont Font(FontFace face, float size)
        => new(Typeface(face), size)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
            Embolden = face.FakeBold,
        };

    /// <summary>Shapes text[start..start+length] with HarfBuzz (the surrounding text is the context).</summary>
    public static SKShaper.Result Shape(string text, int start, int length, FontFace face, SKFont font, float x = 0, float y = 0)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, start, length);
        // Derives direction, script and language from the buffer's content, so it must come after
        // AddUtf16 and before shaping.
        buffer.GuessSegmentProperties();
        return Shaper(face).Shape(buffer, x, y, font);
    }
}
