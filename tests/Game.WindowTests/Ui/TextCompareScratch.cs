/*
 * Compares two text pipelines, one through SkiaTextMeasurer, SkiaFonts and LegacySkiaRasterizer,
 * the other through ShapedTextMeasurer, TextFonts and TextRasterizer. Metrics checks measurements
 * and shaped glyphs, and fails on a glyph id mismatch or a measurement that is too far off. Raster
 * draws each entry of Cases both ways but asserts only that the sizes agree; the pixel differences
 * go to the test output and to files for inspection. Save builds a comparison picture and WritePng
 * encodes it. The folder /tmp/cmp must exist before either test runs.
 */
using System.Text;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Ui;

public class TextCompareScratch
{
    private readonly ITestOutputHelper output;
    public TextCompareScratch(ITestOutputHelper o) { output = o; }

    /// <summary>
    /// Each string is measured with both the Latin and the Khmer font, so text outside a font's own
    /// script is compared too.
    /// </summary>
    public static readonly string[] Strings = { "Hello, World!", "0123456789", "សួស្តី", "ចាប់ផ្តើម", "ក្រុមហ៊ុន ស្ត្រី", "ភាសាខ្មែរ", "Score ១២៣ ពិន្ទុ", "Ag fi ÉÀ ợ", "កុំព្យូទ័រ" };

    [Fact]
    public void Metrics()
    {
        var oldM = new SkiaTextMeasurer();
        var newM = new ShapedTextMeasurer();
        var sb = new StringBuilder();
        // The largest difference in metrics and widths, which alone decides the final assertion.
        // Differences in glyph coverage and position are only written to the report.
        float maxD = 0;
        foreach (var font in new[] { Font.Latin, Font.Khmer })
            foreach (var bold in new[] { false, true })
                foreach (var size in new[] { 12f, 17f, 24f, 35f, 60f })
                {
                    var face = new FontFace(font, bold);
                    var a = oldM.GetMetrics(face, size); var b = newM.GetMetrics(face, size);
                    maxD = Math.Max(maxD, Math.Max(Math.Abs(a.Ascent - b.Ascent), Math.Max(Math.Abs(a.Descent - b.Descent), Math.Abs(a.LineHeight - b.LineHeight))));
                    // The R format prints floats so that they read back exactly, which keeps tiny
                    // differences visible.
                    sb.AppendLine($"M {font.Name} {bold} {size}: old {a.Ascent:R} {a.Descent:R} {a.LineHeight:R} new {b.Ascent:R} {b.Descent:R} {b.LineHeight:R}");
                    foreach (var s in Strings)
                    {
                        var wa = oldM.MeasureWidth(s, 0, s.Length, face, size); var wb = newM.MeasureWidth(s, 0, s.Length, face, size);
                        maxD = Math.Max(maxD, Math.Abs(wa - wb));
                        // An exact comparison, so the report also lists width differences small
                        // enough to pass the test.
                        if (wa != wb) sb.AppendLine($"W {font.Name} {bold} {size} '{s}': {wa:R} vs {wb:R}");
                    }
                    // A step of 7 samples the range instead of testing every code point; 874 are
                    // tried for each face and size.
                    for (var cp = 0x20; cp < 0x1800; cp += 7)
                        if (oldM.HasGlyph(face, cp) != newM.HasGlyph(face, cp)) sb.AppendLine($"G {font.Name} {cp:X} {oldM.HasGlyph(face, cp)}");
                }
        // Glyph ids and positions in context.
        foreach (var s in Strings)
        {
            var face = new FontFace(Font.Khmer, false);
            using var font = SkiaFonts.Font(face, 30);
            // Shaping starts at index 1, so the first character is only context and yields no
            // glyph of its own. The fractional origin checks that both sides carry an offset
            // through to the positions.
            var r = SkiaFonts.Shape(s, 1, s.Length - 1, face, font, 3.5f, 7.25f);
            var g = new List<ShapedGlyph>();
            TextFonts.Shape(s, 1, s.Length - 1, face, 30, g, 3.5f, 7.25f);
            // Equal counts are needed before the loop may index both results with the same i.
            Assert.Equal(r.Codepoints.Length, g.Count);
            for (var i = 0; i < g.Count; i++)
            {
                Assert.Equal(r.Codepoints[i], g[i].Id);
                if (r.Points[i].X != g[i].X || r.Points[i].Y != g[i].Y) sb.AppendLine($"P '{s}' {i}: {r.Points[i]} vs {g[i]}");
            }
        }
        // Written before the last assertion, so the report exists even when the tolerance is
        // exceeded.
        File.WriteAllText("/tmp/cmp/metrics.txt", sb.ToString());
        output.WriteLine($"max diff {maxD}");
        Assert.True(maxD < 0.01f, sb.ToString());
    }

    /// <summary>
    /// The running index comes first in each case and names its output files, so cases do not
    /// overwrite one another. An outline of 0 means no effects at all. The FB fonts are given only
    /// a regular file and yet asked for bold.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        var i = 0;
        foreach (var (text, font, size, bold, outline) in new (string, Font, float, bool, float)[]
        {
            ("Hello, World! 0123", Font.Latin, 24, false, 0), ("Hello, World! 0123", Font.Latin, 34, false, 0), ("Settings Music", Font.Latin, 40, true, 0),
            ("សួស្តី ចាប់ផ្តើម", Font.Khmer, 28, false, 0), ("ក្រុមហ៊ុន ស្ត្រី កុំព្យូទ័រ", Font.Khmer, 40, false, 0), ("ភាសាខ្មែរ", Font.Khmer, 60, true, 0),
            ("3", Font.Latin, 200, true, 16), ("GO!", Font.Latin, 150, true, 16), ("Ag ợ", Font.Latin, 30, false, 3),
            ("fake", new Font("FB", Font.Latin.RegularPath), 30, true, 0), ("fake bold 18", new Font("FB2", Font.Latin.RegularPath), 18, true, 0),
            ("<color=#FFFFFF>Play white</color>", Font.Latin, 34, false, 0), ("<color=#FFC21A>+150</color>", Font.Latin, 104, true, 0), ("<color=#FFFFFF>ចាប់ផ្តើម</color>", Font.Khmer, 28, false, 0),
            ("I", Font.Latin, 100, false, 8), ("I", Font.Latin, 100.3f, false, 8), ("-", Font.Latin, 100, false, 8),
        })
            yield return new object[] { i++, text, font, size, bold, outline };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raster(int index, string text, Font font, float size, bool bold, float outline)
    {
        // Runs before the layout is built, since Build is handed TextServices.Measurer as it
        // stands at that moment.
        UiBackend.UseShapedText();
        const float scale = 0.5f;
        var layout = new TextLayout();
        var s = new TextSettings { Font = font, Size = size, Bold = bold, Color = Color.FromHex("#203050"), Rich = true, Alignment = TextAnchor.MiddleLeft, HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = 1 };
        // Both rasterisers draw this one layout, so line breaks and run positions cannot cause a
        // difference between the pictures.
        layout.Build(text, s, 1000, size * 2, TextServices.Measurer);
        // The "I" and "-" cases have an outline but no shadow offset; the other outlined cases
        // move the shadow by (10, 18) layout units.
        var fx = outline > 0 ? new TextEffects(outline, Color.FromHex("#102040"), text == "I" || text == "-" ? default : new System.Numerics.Vector2(10, 18), new Color(0, 0, 0, 0.45f)) : default;
        var a = LegacySkiaRasterizer.Rasterize(layout, 1000, size * 2, scale, null, s.Color, null, fx);
        var b = TextRasterizer.Rasterize(layout, 1000, size * 2, scale, null, s.Color, null, fx);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int diff = 0, big = 0, max = 0; long sumA = 0, sumB = 0;
        // Starts at 3 and steps by 4, so only alpha is compared and colour differences are not
        // counted.
        for (var i = 3; i < a.Pixels.Length; i += 4)
        {
            var d = Math.Abs(a.Pixels[i] - b.Pixels[i]);
            sumA += a.Pixels[i]; sumB += b.Pixels[i];
            if (d > 0) diff++; if (d > 32) big++; max = Math.Max(max, d);
        }
        // Dividing the alpha sums by 255 gives ink in fully covered pixels: two pixels of 128 and
        // 127 count as one.
        var line = $"case {index} '{text}' {size} bold={bold} outline={outline}: {a.Width}x{a.Height} alpha differs {diff} >32 {big} max {max} ink old {sumA / 255} new {sumB / 255}";
        // This file is appended to, across cases and runs, while the files for a single case are
        // overwritten.
        File.AppendAllText("/tmp/cmp/raster.txt", line + "\n");
        output.WriteLine(line);
        Save($"/tmp/cmp/case{index}.png", a, b);
        var pairs = new StringBuilder();
        // Pixels clear in both pictures are left out, so empty background does not swamp the list
        // of pairs.
        for (var i = 3; i < a.Pixels.Length; i += 4) if (a.Pixels[i] != 0 || b.Pixels[i] != 0) pairs.Append(a.Pixels[i]).Append(' ').Append(b.Pixels[i]).Append('\n');
        File.WriteAllText($"/tmp/cmp/pairs{index}.txt", pairs.ToString());
        // The raw dumps have no header; the size file written next gives the width and height
        // needed to read them.
        File.WriteAllBytes($"/tmp/cmp/old{index}.rgba", a.Pixels); File.WriteAllBytes($"/tmp/cmp/new{index}.rgba", b.Pixels);
        File.WriteAllText($"/tmp/cmp/size{index}.txt", $"{a.Width} {a.Height}");
    }

    private static void Save(string path, RasterizedText a, RasterizedText b)
    {
        // Three panels with two white rows between them: for a height of 10 the picture has 34
        // rows, with panels starting at 0, 12 and 24. Both inputs must have the same size.
        int w = a.Width, h = a.Height * 3 + 4;
        var rgba = new byte[w * h * 4];
        // Sets alpha to 255 as well, and nothing below writes alpha, so the picture stays opaque.
        Array.Fill(rgba, (byte)255);
        void Blit(RasterizedText t, int top)
        {
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                {
                    var si = (y * t.Width + x) * 4; var di = ((y + top) * w + x) * 4;
                    var al = t.Pixels[si + 3] / 255f;
                    // Blends straight-alpha colour over white: alpha 0 leaves 255, alpha 255 the
                    // colour itself.
                    for (var c = 0; c < 3; c++) rgba[di + c] = (byte)(t.Pixels[si + c] * al + 255 * (1 - al));
                }
        }
        Blit(a, 0); Blit(b, a.Height + 2);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < w; x++)
            {
                var si = (y * w + x) * 4; var di = ((y + 2 * a.Height + 4) * w + x) * 4;
                var d = Math.Abs(a.Pixels[si + 3] - b.Pixels[si + 3]);
                // Equal alpha gives white and a difference shades towards red at four times its
                // size: 16 gives 191 in green and blue, 64 or more gives full red.
                rgba[di] = 255; rgba[di + 1] = rgba[di + 2] = (byte)(255 - Math.Min(255, d * 4));
            }
        WritePng(path, w, h, rgba);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG chunks require it, starting from all ones and inverted at the end.
    /// </summary>
    private static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) { c ^= b; for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return c ^ 0xFFFFFFFF;
    }

    private static void WritePng(string path, int w, int h, byte[] rgba)
    {
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The length counts the data alone, while the checksum covers the type and the data
        // together; both numbers are big-endian.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length); f.Write(len);
            var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray(); f.Write(td);
            var crc = new byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(td)); f.Write(crc);
        }
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w); System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits a channel, colour type 6 for RGBA. The three bytes left at zero select the
        // standard compression and filtering, and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        var ms = new MemoryStream();
        // The compressor must be closed before ms is read, or the end of the compressed data would
        // be missing.
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, true))
            for (var y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        Chunk("IDAT", ms.ToArray());
        Chunk("IEND", Array.Empty<byte>());
    }
}
