/*
 * Checks the text pipeline from font file to pixels: shaping and measuring, layout, glyph
 * outlines, coverage and the finished label image. Expected values come from three places:
 * recorded figures, Skia run side by side through SkiaReferenceText, and areas worked out by plain
 * geometry. The label and sprite tests call UiBackend.UseShapedText before they build a layout
 * with TextServices.Measurer, then draw it with TextRasterizer. The geometry tests make polygons
 * with Outline, add them to a CoverageRasterizer, and read the result from a CoverageMask, often
 * through Sum. A rasteriser that is used again has to be cleared first.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using SkiaSharp;
using Xunit;

namespace Game.WindowTests.Ui;

/// <summary>
/// Text measured and drawn with HarfBuzz alone: the metrics and widths are the figures Skia's
/// measurer gave, the glyphs those of Skia's HarfBuzz shaper, and the pixels close to Skia's drawing.
/// </summary>
public class ShapedTextTests
{
    /// <summary>
    /// The order is tied to the Widths arrays in Recorded: entry i here is measured against
    /// widths[i]. A text added or moved here needs the same change in each recorded row, or the
    /// loop compares the wrong figures or runs past the array.
    /// </summary>
    private static readonly string[] Texts = { "Hello, World!", "0123456789", "សួស្តី", "ចាប់ផ្តើម", "ក្រុមហ៊ុន ស្ត្រី", "កុំព្យូទ័រ", "ញ៉ាំ ព្រឹក", "Score ១២៣ ពិន្ទុ", "Ag fi ÉÀ ợ" };

    /// <summary>Recorded from the Skia measurer (SKFont metrics, SKShaper advances) for <see cref="Texts"/>.</summary>
    private static readonly (string Font, bool Bold, float Size, float Ascent, float Descent, float LineHeight, float[] Widths)[] Recorded =
    {
        ("EN", false, 17f, 15.7798f, 4.0093f, 19.7891f, new[] { 109.4043f, 108.2422f, 61.1602f, 91.7402f, 158.3125f, 101.9336f, 97.1523f, 150.2109f, 82.1445f }),
        ("EN", true, 35f, 32.4878f, 8.2544f, 40.7422f, new[] { 258.5352f, 243.3594f, 125.9180f, 188.8770f, 326.9629f, 209.8633f, 201.0449f, 324.2969f, 189.6973f }),
        ("KM", false, 24f, 25.6560f, 7.0320f, 32.6880f, new[] { 171.0469f, 152.3438f, 44.5313f, 74.7656f, 110.2969f, 58.9688f, 73.4063f, 187.4531f, 125.3438f }),
        ("KM", true, 60f, 64.1400f, 17.5800f, 81.7200f, new[] { 451.2891f, 400.7812f, 116.7188f, 201.3281f, 287.1094f, 159.1406f, 190.6641f, 495.4688f, 327.3047f }),
        ("KM", false, 13.5f, 14.4315f, 3.9555f, 18.3870f, new[] { 96.2139f, 85.6934f, 25.0488f, 42.0557f, 62.0420f, 33.1699f, 41.2910f, 105.4424f, 70.5059f }),
    };

    /// <summary>
    /// Passes row numbers instead of the rows themselves, so a row added to Recorded becomes a test
    /// case without further work.
    /// </summary>
    public static TheoryData<int> RecordedRows() { var d = new TheoryData<int>(); for (var i = 0; i < Recorded.Length; i++) d.Add(i); return d; }

    [Theory]
    [MemberData(nameof(RecordedRows))]
    public void Metrics_and_widths_are_the_figures_recorded_from_skia(int row)
    {
        var (fontName, bold, size, ascent, descent, lineHeight, widths) = Recorded[row];
        var face = new FontFace(Font.Find(fontName)!, bold);
        var m = new ShapedTextMeasurer();
        // In each recorded row the line height is the ascent plus the descent, with no extra gap:
        // for KM at 24, 25.6560 + 7.0320 = 32.6880. The metrics also grow in step with the size,
        // the KM ascent being 1.069 times the size at 13.5, 24 and 60.
        var metrics = m.GetMetrics(face, size);
        Assert.Equal(ascent, metrics.Ascent, 0.01f);
        Assert.Equal(descent, metrics.Descent, 0.01f);
        Assert.Equal(lineHeight, metrics.LineHeight, 0.01f);
        for (var i = 0; i < Texts.Length; i++)
            Assert.True(MathF.Abs(widths[i] - m.MeasureWidth(Texts[i], 0, Texts[i].Length, face, size)) < 0.01f,
                $"'{Texts[i]}': {m.MeasureWidth(Texts[i], 0, Texts[i].Length, face, size)} instead of {widths[i]}");
    }

    [Fact]
    public void A_run_is_measured_in_the_context_of_the_text_around_it()
    {
        // Start and length point into the whole string, so the measurer can see the neighbouring
        // characters. Cutting the piece out and measuring it alone could shape it differently,
        // because a Khmer subscript depends on the consonant before it.
        var m = new ShapedTextMeasurer();
        var face = new FontFace(Font.Khmer, false);
        // Recorded from the Skia measurer: the coeng and its subscript inside "ស្ត្រី", and the first two code points.
        Assert.Equal(19.0430f, m.MeasureWidth("ស្ត្រី", 1, 3, face, 30), 0.01f);
        // This range ends between the coeng and the letter it turns into a subscript, so a cluster
        // is split on purpose.
        Assert.Equal(27.8320f, m.MeasureWidth("ស្ត្រី", 0, 2, face, 30), 0.01f);
    }

    /// <summary>
    /// The ranges that start at 3 and 2 begin on a vowel sign whose consonant lies before the
    /// range, which checks that shaping copes with a start inside a cluster.
    /// </summary>
    [Theory]
    [InlineData("សួស្តី", 0, 6)]
    [InlineData("ក្រុមហ៊ុន ស្ត្រី", 0, 16)]
    [InlineData("ក្រុមហ៊ុន ស្ត្រី", 3, 9)]
    [InlineData("ញ៉ាំ ព្រឹក ១២៣", 2, 9)]
    [InlineData("Score: ពិន្ទុ 42", 0, 15)]
    public void Khmer_shapes_to_the_glyphs_and_positions_of_skias_shaper(string text, int start, int length)
    {
        foreach (var bold in new[] { false, true })
        {
            var face = new FontFace(Font.Khmer, bold);
            var glyphs = new List<ShapedGlyph>();
            // The origin 3.25, 11.5 is given to both shapers, so the positions compared below
            // include the same offset.
            var width = TextFonts.Shape(text, start, length, face, 37.5f, glyphs, 3.25f, 11.5f);
            using var font = SkiaReferenceText.Font(face, 37.5f);
            using var buffer = new HarfBuzzSharp.Buffer();
            // The buffer receives the full string with a range, which gives HarfBuzz the
            // surrounding text as context. Script and direction are then guessed from the
            // contents.
            buffer.AddUtf16(text, start, length);
            buffer.GuessSegmentProperties();
            var expected = SkiaReferenceText.Shaper(face).Shape(buffer, 3.25f, 11.5f, font);
            // After shaping, the reference's Codepoints hold glyph ids. Comparing the whole arrays
            // first also proves the counts equal, so the loop can index both lists.
            Assert.Equal(expected.Codepoints, glyphs.Select(g => g.Id).ToArray());
            for (var i = 0; i < glyphs.Count; i++)
            {
                Assert.Equal(expected.Points[i].X, glyphs[i].X, 0.001f);
                Assert.Equal(expected.Points[i].Y, glyphs[i].Y, 0.001f);
            }
            Assert.Equal(expected.Width, width, 0.01f);
        }
    }

    [Fact]
    public void Glyph_coverage_agrees_with_skia_over_latin_and_khmer()
    {
        var m = new ShapedTextMeasurer();
        foreach (var font in new[] { Font.Latin, Font.Khmer })
        {
            using var sk = SkiaReferenceText.Font(new FontFace(font, false), 12);
            var missing = 0;
            // The range holds the Latin letters and the Khmer block, which starts at U+1780, along
            // with many characters a font may lack.
            for (var cp = 0x20; cp < 0x2000; cp++)
            {
                var has = m.HasGlyph(new FontFace(font, false), cp);
                Assert.True(sk.ContainsGlyph(cp) == has, $"{font.Name} U+{cp:X4}");
                if (!has) missing++;
            }
            // The loop tries 0x1FE0 code points. Between 1 and 0x1FDF missing means at least one
            // was found and at least one was not, so two sides that agree by giving one constant
            // answer still fail.
            Assert.InRange(missing, 1, 0x1FDF);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_unreadable_font_file_logs_an_error_and_measures_with_a_shipped_font(bool exists)
    {
        var errors = new List<string>();
        // The list is locked here and where it is read, so a message logged from another thread
        // cannot disturb it.
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        Log.AddSink(Sink);
        try
        {
            // A new name for each case keeps the two cases apart and lets the logged error be
            // recognised by its path.
            var path = Path.Combine(Path.GetTempPath(), $"no-such-font-{Guid.NewGuid():N}.ttf");
            if (exists) File.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes("not a font, just some bytes"));
            var face = new FontFace(new Font("Missing", path), false);
            var m = new ShapedTextMeasurer();
            // Equal widths show that the replacement is the regular Latin font.
            Assert.Equal(m.MeasureWidth("Hello", 0, 5, new FontFace(Font.Latin, false), 20), m.MeasureWidth("Hello", 0, 5, face, 20), 0.001f);
            Assert.True(m.GetMetrics(face, 20).Ascent > 0);
            lock (errors) Assert.Contains(errors, e => e.Contains(path));
            if (exists) File.Delete(path);
        }
        finally { Log.RemoveSink(Sink); }
    }

    /// <summary>Labels drawn by the rasteriser and by Skia: colours, sizes, weights, outlines and shadows.</summary>
    public static TheoryData<string, string, float, bool, float, int> Looks() => new()
    {
        // text, font, size (reference units, drawn at half), bold, outline, pixels allowed to differ by more than an eighth
        { "Hello, World! 0123", "EN", 24, false, 0, 0 },
        { "Settings <b>Music</b> 45%", "EN", 40, false, 0, 0 },
        { "សួស្តី ចាប់ផ្តើម", "KM", 28, false, 0, 0 },
        { "ក្រុមហ៊ុន ស្ត្រី កុំព្យូទ័រ", "KM", 40, false, 0, 0 },
        { "<b>ភាសាខ្មែរ</b>", "KM", 60, false, 0, 0 },
        { "<color=#FFFFFF>Play</color> <color=#FFC21A>+150</color>", "EN", 72, true, 0, 2 },
        { "3", "EN", 200, true, 16, 80 },
        { "GO!", "EN", 150, true, 16, 100 },
        { "Ag ợ", "EN", 30, false, 3, 20 },
        { "fake bold 18", "FAKE", 18, true, 0, 30 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Labels_look_like_skias_drawing(string text, string fontName, float size, bool bold, float outline, int allowed)
    {
        // Has to come before the layout is built, which takes its measurer from TextServices.
        UiBackend.UseShapedText();
        // The FAKE font has a regular file and no bold one, so its bold weight must be made from
        // the regular outlines.
        var font = fontName == "FAKE" ? new Font("FakeBold", Font.Latin.RegularPath) : Font.Find(fontName)!;
        var s = new TextSettings { Font = font, Size = size, Bold = bold, Color = Color.FromHex("#203050"), Rich = true, Alignment = TextAnchor.MiddleLeft, HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = 1 };
        var layout = new TextLayout();
        layout.Build(text, s, 1000, size * 2, TextServices.Measurer);
        // The outline and the offset shadow are tested together; a row with outline 0 gets no
        // effects.
        var fx = outline > 0 ? new TextEffects(outline, Color.FromHex("#102040"), new Vector2(10, 18), new Color(0, 0, 0, 0.45f)) : default;
        // Both rasterisers receive the same layout, so a difference comes from the drawing and not
        // from measuring or line breaking.
        var expected = SkiaReferenceText.Rasterize(layout, 1000, size * 2, 0.5f, null, s.Color, fx);
        var actual = TextRasterizer.Rasterize(layout, 1000, size * 2, 0.5f, null, s.Color, null, fx);
        Compare(expected, actual, allowed);
    }

    [Fact]
    public void Inline_sprites_are_scaled_from_their_texture_like_skia()
    {
        UiBackend.UseShapedText();
        // A 4 x 3 gradient with a translucent corner, and a flat 2 x 2 green.
        var grad = new byte[4 * 3 * 4];
        // Red follows the column and green the row: pixel 5 is column 1, row 1, and gets red 80,
        // green 120, blue 200. Pixel 0 alone has alpha 64, which brings blending into the scaled
        // result.
        for (var i = 0; i < 12; i++) { grad[i * 4] = (byte)(i % 4 * 80); grad[i * 4 + 1] = (byte)(i / 4 * 120); grad[i * 4 + 2] = 200; grad[i * 4 + 3] = (byte)(i == 0 ? 64 : 255); }
        var green = new byte[2 * 2 * 4];
        for (var i = 0; i < 4; i++) { green[i * 4 + 1] = 180; green[i * 4 + 3] = 255; }
        var sheet = new SpriteSheet();
        // The position in the list is the number used by the sprite tag, so the gradient is sprite
        // 0 and the green square sprite 1.
        sheet.Sprites.Add(new Sprite(Texture2D.FromPixels(4, 3, grad, "Gradient"), new System.Drawing.RectangleF(0, 0, 4, 3), new Vector2(0.5f, 0.5f)));
        sheet.Sprites.Add(new Sprite(Texture2D.FromPixels(2, 2, green, "Green"), new System.Drawing.RectangleF(0, 0, 2, 2), new Vector2(0.5f, 0.5f)));
        var layout = SpriteLayout("A<sprite=0>b<sprite=1>", sheet);
        Compare(SkiaReferenceText.Rasterize(layout, 1000, 120, 0.5f, sheet, Color.Black), TextRasterizer.Rasterize(layout, 1000, 120, 0.5f, sheet, Color.Black), 0);
    }

    [Fact]
    public void A_sprite_from_part_of_a_texture_takes_nothing_from_beside_it()
    {
        UiBackend.UseShapedText();
        // 4 x 2 texels: red on the left half, blue on the right; one sprite per half.
        var px = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++) { var left = i % 4 < 2; px[i * 4] = (byte)(left ? 255 : 0); px[i * 4 + 2] = (byte)(left ? 0 : 255); px[i * 4 + 3] = 255; }
        var tex = Texture2D.FromPixels(4, 2, px, "Halves");
        var sheet = new SpriteSheet();
        sheet.Sprites.Add(new Sprite(tex, new System.Drawing.RectangleF(0, 0, 2, 2), new Vector2(0.5f, 0.5f)));
        sheet.Sprites.Add(new Sprite(tex, new System.Drawing.RectangleF(2, 0, 2, 2), new Vector2(0.5f, 0.5f)));
        // The text is two sprites and a space, so no letter adds pixels of its own colour.
        var actual = TextRasterizer.Rasterize(SpriteLayout("<sprite=0> <sprite=1>", sheet), 1000, 120, 0.5f, sheet, Color.Black);
        int red = 0, blue = 0, mixed = 0;
        for (var i = 0; i < actual.Pixels.Length; i += 4)
        {
            // Sprite edges that cover a pixel only in part are skipped. What remains must be pure
            // red or pure blue; a sampler that read across the shared edge at column 2 would give
            // mixed pixels.
            if (actual.Pixels[i + 3] < 250) continue;
            if (actual.Pixels[i] == 255 && actual.Pixels[i + 2] == 0) red++;
            else if (actual.Pixels[i + 2] == 255 && actual.Pixels[i] == 0) blue++;
            else mixed++;
        }
        Assert.True(red > 300 && blue > 300 && mixed == 0, $"{red} red, {blue} blue and {mixed} mixed pixels");
    }

    private static TextLayout SpriteLayout(string text, SpriteSheet sheet)
    {
        var s = new TextSettings { Font = Font.Latin, Size = 60, Color = Color.Black, Rich = true, Alignment = TextAnchor.MiddleLeft, HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = 1, Sprites = sheet };
        var layout = new TextLayout();
        // The 1000 by 120 box is the one the callers pass to the rasteriser, and the two have to
        // stay the same.
        layout.Build(text, s, 1000, 120, TextServices.Measurer);
        return layout;
    }

    private static void Compare(RasterizedText expected, RasterizedText actual, int allowed)
    {
        // Equal sizes come first, because the loop walks both pixel arrays with one index.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Extent, actual.Extent);
        int over = 0; long inkE = 0, inkA = 0;
        for (var i = 0; i < expected.Pixels.Length; i += 4)
        {
            inkE += expected.Pixels[i + 3]; inkA += actual.Pixels[i + 3];
            var d = 0;
            for (var c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(expected.Pixels[i + c] - actual.Pixels[i + c]) * (c == 3 ? 1 : Math.Min(expected.Pixels[i + 3], actual.Pixels[i + 3]) / 255));
            // The value d is the largest difference among the four channels, so a pixel counts
            // once however many channels are off. Alpha 200 against 168 differs by 32 and is
            // accepted, while 167 differs by 33 and counts.
            if (d > 32) over++;
        }
        Assert.True(over <= allowed, $"{over} pixels differ by more than an eighth (allowed {allowed})");
        // The alpha totals may differ by 2 percent, so ink of 10,000 allows 200. This catches a
        // drawing that is slightly too thin or heavy throughout, where no single pixel passes the
        // limit above.
        Assert.True(Math.Abs(inkE - inkA) <= inkE / 50, $"ink {inkA} against {inkE}");
    }

    [Fact]
    public void Coverage_is_the_exact_area_of_the_shape_in_each_pixel()
    {
        var r = new CoverageRasterizer();
        var mask = new CoverageMask();
        // A rectangle from (1.25, 1.5) to (4.75, 3.25), as an outline of straight edges.
        r.Add(Outline((1.25f, 1.5f), (4.75f, 1.5f), (4.75f, 3.25f), (1.25f, 3.25f)), 0, 0, 1);
        Assert.True(r.Rasterize(0, mask));
        // The mask covers its own small box at X, Y, so window coordinates are shifted into it,
        // and a pixel outside the box reads as 0.
        float At(int x, int y) => x < mask.X || y < mask.Y || x >= mask.X + mask.Width || y >= mask.Y + mask.Height ? 0 : mask.Coverage[(y - mask.Y) * mask.Width + x - mask.X];
        // The rectangle fills pixel column 1 from 1.25 to 2 and row 1 from 1.5 to 2, giving 0.75
        // times 0.5. At the opposite corner it covers 0.75 of column 4 and 0.25 of row 3.
        Assert.Equal(0.75f * 0.5f, At(1, 1), 0.001f);
        Assert.Equal(0.5f, At(2, 1), 0.001f);
        Assert.Equal(1f, At(2, 2), 0.001f);
        Assert.Equal(0.75f, At(4, 2), 0.001f);
        Assert.Equal(0.75f * 0.25f, At(4, 3), 0.001f);
        Assert.Equal(0f, At(5, 2), 0.001f);

        // A triangle with a slanted edge, and both windings of the same square: the sums are the areas.
        foreach (var (outline, area) in new[]
        {
            (Outline((0.3f, 0.2f), (7.9f, 1.1f), (2.6f, 6.7f)), 0.5f * MathF.Abs((7.9f - 0.3f) * (6.7f - 0.2f) - (2.6f - 0.3f) * (1.1f - 0.2f))),
            (Outline((1, 1), (5, 1), (5, 5), (1, 5)), 16f),
            (Outline((1, 1), (1, 5), (5, 5), (5, 1)), 16f),
        })
        {
            // Without this the previous shape would still be there and the sum would be too large.
            r.Clear();
            r.Add(outline, 0, 0, 1);
            Assert.True(r.Rasterize(0, mask));
            // The triangle's area is half the cross product of two sides, 0.5 * (7.6 * 6.5 - 2.3 *
            // 0.9) = 23.665. The squares run in opposite directions and must both give a positive
            // 16.
            Assert.Equal(area, Sum(mask), 0.01f);
        }
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(2f)]
    [InlineData(6.5f)]
    public void A_grown_shape_covers_its_minkowski_sum_with_the_disc(float radius)
    {
        var r = new CoverageRasterizer();
        var mask = new CoverageMask();
        // A 10 x 6 rectangle with a 4 x 2 hole: the hole closes once the radius reaches 1.
        var o = Outline((3, 3), (13, 3), (13, 9), (3, 9));
        // The hole's points run the opposite way to the outer rectangle's, which is what makes it
        // a hole and not more ink.
        var hole = Outline((6, 5), (6, 7), (10, 7), (10, 5));
        // Joining the verbs and the points gives a single outline with two closed contours.
        o.Verbs = o.Verbs.Concat(hole.Verbs).ToArray();
        o.Points = o.Points.Concat(hole.Points).ToArray();
        r.Add(o, 0, 0, 1);
        Assert.True(r.Rasterize(radius, mask));
        // The hole loses the radius on each side. The guard is needed because at 6.5 both factors
        // are negative, and (4 - 13) * (2 - 13) would give a false hole of 99.
        var holeLeft = radius >= 1 ? 0 : (4 - 2 * radius) * (2 - 2 * radius);
        // Growing a rectangle adds its perimeter times the radius, plus one full disc from the
        // four rounded corners. For 0.75 that is 60 + 24 + 1.767, less a hole of 2.5 * 0.5 = 1.25,
        // about 84.52.
        var expected = 10 * 6 + 2 * (10 + 6) * radius + MathF.PI * radius * radius - holeLeft;
        Assert.Equal(expected, Sum(mask), expected * 0.005f);
    }

    [Fact]
    public void Emboldening_pushes_every_edge_out_and_shrinks_counters()
    {
        var r = new CoverageRasterizer();
        var mask = new CoverageMask();
        var o = Outline((3, 3), (13, 3), (13, 9), (3, 9));
        var hole = Outline((6, 5), (6, 7), (10, 7), (10, 5));
        o.Verbs = o.Verbs.Concat(hole.Verbs).ToArray();
        o.Points = o.Points.Concat(hole.Points).ToArray();
        r.Add(o, 0, 0, 1);
        // Acts on shapes already added, so it goes between Add and Rasterize. Each edge moves by
        // 0.5, and the square corners tell it apart from growing by a radius: the outside is 77
        // here, where rounded corners would give about 76.79.
        r.Embolden(0.5f);
        Assert.True(r.Rasterize(0, mask));
        // Mitred corners: 11 x 7 outside, 3 x 1 hole.
        Assert.Equal(11 * 7 - 3 * 1, Sum(mask), 0.01f);
    }

    [Theory]
    [InlineData("EN", 0f)]
    [InlineData("KM", 0f)]
    [InlineData("KM", 2.5f)]
    public void Every_glyph_of_the_shipped_fonts_ends_clear_of_ink_on_the_right(string fontName, float grow)
    {
        // Coverage summed along a row comes back to zero past the glyph unless an edge was lost.
        var file = TextFonts.File(new FontFace(Font.Find(fontName)!, false));
        var r = new CoverageRasterizer();
        var mask = new CoverageMask();
        var glyphs = 0;
        for (uint g = 0; g < (uint)file.Face.GlyphCount; g++)
        {
            var o = GlyphOutlines.Get(file, g);
            // Glyphs with nothing to draw, such as a space, have no outline to check.
            if (o.IsEmpty) continue;
            glyphs++;
            // The sizes are paired with shifts of a fraction of a pixel, so edges fall at
            // different places within the pixels.
            foreach (var (size, dx) in new[] { (11f, 0f), (17f, 0.25f), (23.5f, 0.75f) })
            {
                r.Clear();
                // Dividing by TextFonts.Units turns font units into pixels at this size.
                r.Add(o, 10 + dx, 40, size / TextFonts.Units);
                Assert.True(r.Rasterize(grow, mask));
                for (var y = 0; y < mask.Height; y++)
                    Assert.True(mask.Coverage[y * mask.Width + mask.Width - 1] < 0.02f, $"glyph {g} at {size} px + {dx}: row {y} ends covered");
            }
        }
        // Guards against a pass in which almost no glyph was drawn.
        Assert.True(glyphs > 100, $"{glyphs} glyphs");
    }

    /// <summary>
    /// Adds up the covered area in pixels. It stops at Width times Height and not at the array's
    /// length, so entries beyond the current mask are left out.
    /// </summary>
    private static float Sum(CoverageMask m) { float s = 0; for (var i = 0; i < m.Width * m.Height; i++) s += m.Coverage[i]; return s; }

    /// <summary>A closed polygon in outline units, y up (the rasteriser flips it: pass points already y-down by negating).</summary>
    private static GlyphOutline Outline(params (float X, float Y)[] pts)
    {
        // Move and Line each own two floats and Close owns none, so a square gives five verbs and
        // eight floats. Each y is negated here and flipped back by the rasteriser: a point at 1.5
        // is stored as -1.5 and drawn at 1.5. At least one point is required, since the first is
        // read without a check.
        var verbs = new List<byte> { GlyphOutline.Move };
        var points = new List<float> { pts[0].X, -pts[0].Y };
        foreach (var p in pts.Skip(1)) { verbs.Add(GlyphOutline.Line); points.Add(p.X); points.Add(-p.Y); }
        verbs.Add(GlyphOutline.Close);
        return new GlyphOutline { Verbs = verbs.ToArray(), Points = points.ToArray() };
    }
    [Fact]
    public void Font_files_are_handed_to_harfbuzz_mapped_with_their_exact_bytes_and_an_empty_file_gives_no_face()
    {
        foreach (var path in new[] { Font.Latin.RegularPath, Font.Latin.BoldPath!, Font.Khmer.RegularPath, Font.Khmer.BoldPath! })
        {
            // The blob stays open to the end of the loop body, because its mapping has to exist
            // when the process's map list is read below. That list comes from /proc, so the test
            // needs Linux; the second field of a line holds the permissions.
            using var blob = FontBlob.Open(path);
            Assert.True(blob.AsSpan().SequenceEqual(File.ReadAllBytes(path)), path);
            Assert.Equal(1, blob.FaceCount);
            // Read-only and private: the process maps the file's pages rather than holding a copy.
            Assert.Contains(File.ReadAllLines("/proc/self/maps"), l => l.EndsWith(" " + Path.GetFullPath(path), StringComparison.Ordinal) && l.Split(' ')[1] == "r--p");
        }
        // An empty file is a case of its own, as a mapping of zero bytes is refused by the system.
        // Opening it must give a blob of length 0 and no exception.
        var empty = Path.Combine(Path.GetTempPath(), "font-blob-empty-" + Environment.ProcessId + ".ttf");
        File.WriteAllBytes(empty, []);
        try
        {
            using var blob = FontBlob.Open(empty);
            Assert.Equal(0, blob.Length);
        }
        finally
        {
            File.Delete(empty);
        }
    }
}
