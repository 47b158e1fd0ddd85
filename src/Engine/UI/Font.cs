namespace Engine.UI;

/// <summary>
/// A UI font: a regular and an optional bold face file. Fonts are looked up by name for the
/// rich-text tag &lt;font=NAME&gt;. Characters a font lacks are drawn with the first fallback
/// font that has them (Khmer runs in a Latin label fall back to the Khmer font).
/// </summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font> byName = new(StringComparer.OrdinalIgnoreCase);
    private static Font? latin, khmer;

    public Font(string name, string regularPath, string? boldPath = null)
    {
        Name = name; RegularPath = regularPath; BoldPath = boldPath;
    }

    public string Name { get; }
    public string RegularPath { get; }
    public string? BoldPath { get; }

    /// <summary>The Latin/Vietnamese UI font (DejaVu Sans).</summary>
    public static Font Latin => latin ??= Register(new Font("EN", FontPath("DejaVuSans.ttf"), FontPath("DejaVuSans-Bold.ttf")));
    /// <summary>The Khmer UI font (Noto Sans Khmer), also registered as "KM".</summary>
    public static Font Khmer => khmer ??= Register(new Font("KM", FontPath("NotoSansKhmer-Regular.ttf"), FontPath("NotoSansKhmer-Bold.ttf")));
    /// <summary>The font of new labels.</summary>
    public static Font Default { get; set; } = Latin;

    /// <summary>Fonts tried, in order, for characters a label's font lacks.</summary>
    public static IReadOnlyList<Font> Fallbacks => fallbacks ??= new[] { Latin, Khmer };
    private static Font[]? fallbacks;

    public static Font Register(Font font) { byName[font.Name] = font; return font; }

    /// <summary>A registered font by name (the built-in "EN" and "KM" always exist).</summary>
    public static Font? Find(string name)
    {
        _ = Latin; _ = Khmer;
        return byName.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>Folder that holds the shipped font files (assets/fonts next to the app or above it).</summary>
    public static string FontFolder
    {
        get
        {
            if (fontFolder != null) return fontFolder;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "fonts");
                if (File.Exists(Path.Combine(candidate, "DejaVuSans.ttf"))) return fontFolder = candidate;
            }
            return fontFolder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        }
        set => fontFolder = value;
    }
    private static string? fontFolder;

    public static string FontPath(string file) => Path.Combine(FontFolder, file);

    public override string ToString() => Name;
}

/// <summary>A font with its weight: what the measurer and the rasteriser shape with.</summary>
public readonly record struct FontFace(Font Font, bool Bold)
{
    public string Path => Bold && Font.BoldPath != null ? Font.BoldPath : Font.RegularPath;
    /// <summary>Bold asked for but the font has no bold file: the rasteriser emboldens.</summary>
    public bool FakeBold => Bold && Font.BoldPath == null;
}

/// <summary>Vertical metrics of a face at a size, in the same units as the size.</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// Measures shaped text. The window backend installs one that shapes with HarfBuzz; headless
/// code gets an approximation so layout still works without fonts.
/// </summary>
public interface ITextMeasurer
{
    FontMetrics GetMetrics(FontFace face, float size);
    /// <summary>Advance width of text[start..start+length] shaped as one run.</summary>
    float MeasureWidth(string text, int start, int length, FontFace face, float size);
    bool HasGlyph(FontFace face, int codepoint);
}

/// <summary>Fixed-advance approximation used when no real measurer is installed.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public FontMetrics GetMetrics(FontFace face, float size) => new(size * 0.8f, size * 0.25f, size * 1.2f);

    public float MeasureWidth(string text, int start, int length, FontFace face, float size)
    {
        float w = 0;
        for (var i = start; i < start + length; i++)
        {
            var c = text[i];
            if (char.IsLowSurrogate(c)) continue;
            var cat = char.GetUnicodeCategory(c);
            if (cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.Format) continue;
            if (c == '\u17D2') { i++; continue; } // a Khmer subscript adds no width
            w += (c == ' ' ? 0.3f : 0.55f) * size * (face.Bold ? 1.05f : 1f);
        }
        return w;
    }

    public bool HasGlyph(FontFace face, int codepoint)
    {
        var isKhmer = codepoint is >= 0x1780 and <= 0x17FF or >= 0x19E0 and <= 0x19FF;
        return face.Font.Name == "KM" ? isKhmer || codepoint < 0x80 : !isKhmer;
    }
}

public static class TextServices
{
    private static ITextMeasurer measurer = new ApproximateTextMeasurer();

    /// <summary>The measurer used by every label; set by the drawing backend at start-up.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set { measurer = value ?? new ApproximateTextMeasurer(); Generation++; }
    }

    /// <summary>Grows when the measurer changes so labels lay out again.</summary>
    public static int Generation { get; private set; }
}
