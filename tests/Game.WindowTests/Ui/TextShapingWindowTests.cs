/*
 * Draws Khmer labels in a real window, reads the pixels back and checks their shaping and when
 * they are rasterised. The shaping test compares a label with Skia pictures made with and without
 * HarfBuzz, and then with raylib's own drawing; the label must be close to the first and far from
 * the others. The other tests watch TextRasterizer.RasterCount and look for traces that one label
 * leaves in another. The tests share one UiWindow, and each runs a few frames after a change
 * before it reads a result.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Xunit;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Game.WindowTests.Ui;

public class TextShapingWindowTests : IClassFixture<UiWindow>
{
    private const float Scale = 0.5f; // 540 x 960 window, 1080 x 1920 reference
    private readonly UiWindow window;

    public TextShapingWindowTests(UiWindow window) { this.window = window; }

    /// <summary>A Khmer label whose box starts at whole window pixels (left, top).</summary>
    private Label KhmerLabel(Canvas canvas, string text, int left, int top)
    {
        var label = UIFactory.CreateLabel(canvas.Transform, text, 120, Color.Black, TextAnchor.UpperLeft, new Vector2(900, 240));
        label.Font = Font.Khmer;
        // Dividing by Scale turns window pixels into canvas units, and y is negated because it
        // grows upwards from the top-left anchor: (20, 40) becomes (40, -80).
        label.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(left / Scale, -top / Scale), new Vector2(900, 240));
        return label;
    }

    /// <summary>
    /// The size is in window pixels, not canvas units, and the caller disposes the font.
    /// </summary>
    private static SKFont ReferenceFont(float pixelSize)
        => new(SKTypeface.FromFile(Font.Khmer.RegularPath), pixelSize) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };

    /// <summary>Draws into a white picture of the window's size and returns it as window-like pixels.</summary>
    private static Pixels Reference(Pixels like, Action<SKCanvas, SKPaint> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(like.Width, like.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black })
        {
            c.Clear(SKColors.White);
            draw(c, paint);
        }
        // Three bytes a pixel: alpha can be dropped because the picture was cleared to opaque
        // white, so every pixel stays opaque.
        var rgb = new byte[like.Width * like.Height * 3];
        var px = bmp.GetPixelSpan();
        for (int i = 0, j = 0; i < px.Length; i += 4, j += 3) { rgb[j] = px[i]; rgb[j + 1] = px[i + 1]; rgb[j + 2] = px[i + 2]; }
        return new Pixels(like.Width, like.Height, rgb);
    }

    /// <summary>Pixels of the area whose grey level differs by more than a quarter of the range.</summary>
    private static int Differences(Pixels a, Pixels b, int x0, int y0, int x1, int y1)
    {
        // The right and bottom bounds are exclusive. The threshold of 64 lets small antialiasing
        // differences pass.
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Math.Abs(a.Gray(x, y) - b.Gray(x, y)) > 64) n++;
        return n;
    }

    /// <summary>
    /// Dark means red below 128, which is enough for the black text drawn here.
    /// </summary>
    private static int Ink(Pixels p, int x0, int y0, int x1, int y1) => p.Count(x0, y0, x1, y1, c => c.R < 128);

    /// <summary>
    /// Puts raylib's text into the window's own drawing, so it is read back the same way as the
    /// label. Position is the top left of the text, not its baseline.
    /// </summary>
    private sealed class RaylibTextLayer : IDrawLayer
    {
        public R.Font Font; public string Text = ""; public Vector2 Position; public float Size;
        public int Order => 200;
        public void Draw() => Rl.DrawTextEx(Font, Text, Position, Size, 0, new R.Color(0, 0, 0, 255));
    }

    [Theory]
    [InlineData("សួស្តី")]
    [InlineData("ចាប់ផ្តើម")]
    public void Khmer_label_matches_text_shaped_by_harfbuzz_and_not_unshaped_text(string text)
    {
        var canvas = window.NewCanvas();
        const int left = 20, top = 40;
        var label = KhmerLabel(canvas, text, left, top);
        window.Frames(3);
        var shot = window.Read();
        window.Save(text == "សួស្តី" ? "khmer-hello" : "khmer-start");

        // Position and baseline come from the label's own layout, so the references start where
        // the label does and the comparison is about the glyphs.
        var line = label.Layout.Lines[0];
        var x = left + line.X * Scale;
        var baseline = top + line.Baseline * Scale;
        var shaped = Reference(shot, (c, p) =>
        {
            using var font = ReferenceFont(120 * Scale);
            using var shaper = new SKShaper(font.Typeface);
            c.DrawShapedText(shaper, text, x, baseline, SKTextAlign.Left, font, p);
        });
        var unshaped = Reference(shot, (c, p) =>
        {
            using var font = ReferenceFont(120 * Scale);
            c.DrawText(text, x, baseline, SKTextAlign.Left, font, p); // glyphs by code point only, no shaping
        });
        // The label's box ends at row 40 + 240 * 0.5 = 160, so 200 rows hold all of it.
        int x0 = 0, y0 = 0, x1 = 540, y1 = 200;
        var ink = Ink(shot, x0, y0, x1, y1);
        // Comes first because the limits below are fractions of the ink and would mean little for
        // an empty picture.
        Assert.True(ink > 300, $"the label drew {ink} dark pixels");
        var vsShaped = Differences(shot, shaped, x0, y0, x1, y1);
        var vsUnshaped = Differences(shot, unshaped, x0, y0, x1, y1);
        // The limits grow with the ink: for 1000 dark pixels at most 20 may differ from the shaped
        // picture, and more than 100 must differ from the unshaped one.
        Assert.True(vsShaped <= ink / 50, $"{vsShaped} pixels differ from the shaped reference ({ink} ink)");
        Assert.True(vsUnshaped > ink / 10, $"only {vsUnshaped} pixels differ from the unshaped drawing ({ink} ink)");

        // raylib's own text drawing of the same string with the same font does not shape either.
        label.GameObject.SetActive(false);
        // raylib loads just the glyphs it is given. Khmer letters each fit in one char, so chars
        // can serve as code points.
        var codepoints = text.Select(ch => (int)ch).Distinct().ToArray();
        var rfont = Rl.LoadFontEx(Font.Khmer.RegularPath, 60, codepoints, codepoints.Length);
        // raylib places text by its top edge, so the baseline is moved up by three quarters of the
        // size, 45 pixels.
        var layer = new RaylibTextLayer { Font = rfont, Text = text, Size = 60, Position = new Vector2(x, baseline - 60 * 0.75f) };
        window.Host.AddLayer(layer);
        try
        {
            // Lets the hidden label disappear and the new layer be drawn before the window is
            // read.
            window.Frames(2);
            var raylib = window.Read();
            window.Save(text == "សួស្តី" ? "khmer-hello-raylib" : "khmer-start-raylib");
            var vsRaylib = Differences(raylib, shaped, x0, y0, x1, y1);
            Assert.True(Ink(raylib, x0, y0, x1, y1) > 100, "raylib drew the string");
            Assert.True(vsRaylib > ink / 10, $"raylib's drawing differs in only {vsRaylib} pixels");
        }
        finally
        {
            // Runs even when an assertion fails, since later tests use the same window. The layer
            // goes before the font is unloaded, so no frame can draw with a font that is gone.
            window.Host.RemoveLayer(layer);
            Rl.UnloadFont(rfont);
        }
    }

    [Fact]
    public void Static_labels_are_rasterised_once_and_again_only_when_they_change()
    {
        var canvas = window.NewCanvas();
        var label = KhmerLabel(canvas, "សួស្តី", 20, 40);
        window.Frames(2);
        // The counter is static and includes earlier work, so the test compares against this
        // value, taken once the label has settled.
        var count = TextRasterizer.RasterCount;
        window.Frames(10);
        Assert.Equal(count, TextRasterizer.RasterCount);
        label.Text = "ចាប់ផ្តើម";
        window.Frames(2);
        Assert.Equal(count + 1, TextRasterizer.RasterCount);
        // A change of alpha must show without a new raster, so the expected count stays at one
        // more than the start.
        label.Alpha = 0.5f;
        window.Frames(2);
        Assert.Equal(count + 1, TextRasterizer.RasterCount);
    }

    [Fact]
    public void A_label_rasterised_after_a_bigger_one_draws_as_it_does_alone()
    {
        // Labels are rasterised one after another into one buffer: a smaller one must not show
        // what a bigger one left in it.
        var canvas = window.NewCanvas();
        var small = KhmerLabel(canvas, "សួស្តី", 20, 40);
        window.Frames(3);
        var alone = window.Read();
        // The big label's box starts at row 400, below the 200 rows compared at the end, so it
        // cannot itself cause a difference there.
        var big = KhmerLabel(canvas, "ចាប់ផ្តើម", 20, 400);
        big.FontSize = 160;
        big.RectTransform.SizeDelta = new Vector2(1000, 300);
        window.Frames(3);
        // Changing the text and then changing it back makes the small label rasterise again after
        // the big one.
        small.Text = "ចាប់";
        window.Frames(2);
        small.Text = "សួស្តី";
        window.Frames(3);
        var after = window.Read();
        // Both labels must really have drawn; otherwise the comparison below could pass or fail
        // for the wrong reason.
        Assert.True(Ink(after, 0, 380, 540, 700) > 1000, "the big label drew");
        Assert.True(Ink(after, 0, 0, 540, 200) > 300, "the small label drew");
        // No tolerance here: the same text in the same place must give exactly the same grey
        // levels.
        var changed = 0;
        for (var y = 0; y < 200; y++)
            for (var x = 0; x < 540; x++)
                if (alone.Gray(x, y) != after.Gray(x, y)) changed++;
        Assert.Equal(0, changed);
    }
}
