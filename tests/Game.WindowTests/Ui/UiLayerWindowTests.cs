using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Game.WindowTests.Ui;

/// <summary>The canvases go through a layer of their own that is drawn again only when they change.</summary>
public class UiLayerWindowTests : IClassFixture<UiWindow>
{
    private readonly UiWindow window;
    public UiLayerWindowTests(UiWindow window) { this.window = window; }

    /// <summary>Overlapping see-through graphics over a two-colour backdrop: what the layer must blend as a straight draw does.</summary>
    private (Label Label, Image Ring) BuildScene()
    {
        var canvas = window.NewCanvas(new Color(0.15f, 0.35f, 0.7f));
        var stripe = UIFactory.CreateImage(canvas.Transform, new Vector2(1080, 500), new Color(0.9f, 0.8f, 0.2f), null, "Stripe");
        stripe.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var dots = new Texture2D(8, 8, "dots");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) dots.SetPixel(x, y, new Color(1, (x + y) % 2, 0.5f, (x * 8 + y) / 64f));
        dots.Apply();
        var picture = UIFactory.CreateImage(canvas.Transform, new Vector2(600, 600), new Color(1, 1, 1, 0.8f), null, "Picture");
        picture.Texture = dots;
        picture.RectTransform.AnchoredPosition = new Vector2(-120, 150);
        var veil = UIFactory.CreateImage(canvas.Transform, new Vector2(700, 900), new Color(0.1f, 0.9f, 0.3f, 0.35f), null, "Veil");
        veil.RectTransform.AnchoredPosition = new Vector2(150, 0);
        var ring = UIFactory.CreateImage(canvas.Transform, new Vector2(400, 400), new Color(0.8f, 0.1f, 0.6f, 0.6f), null, "Ring");
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.6f;
        ring.RectTransform.AnchoredPosition = new Vector2(100, -500);
        var label = UIFactory.CreateLabel(canvas.Transform, "Layer 42", 90, new Color(1, 1, 1, 0.9f));
        label.RectTransform.SizeDelta = new Vector2(800, 160);
        label.RectTransform.AnchoredPosition = new Vector2(0, -150);
        return (label, ring);
    }

    private Pixels Straight()
    {
        window.Drawer.UseLayer = false;
        try { window.Frames(1); return window.Read(); }
        finally { window.Drawer.UseLayer = true; }
    }

    [Fact]
    public void The_layer_shows_what_a_straight_draw_shows_and_is_drawn_again_only_on_a_change()
    {
        var (label, ring) = BuildScene();
        window.Frames(2);
        var straight = Straight();
        var before = window.Drawer.LayerDraws;
        window.Frames(CanvasDrawer.SteadyFrames + 2);
        Assert.Equal(before + 1, window.Drawer.LayerDraws);
        var layered = window.Read();
        window.Save("layer");
        Assert.InRange(Pixels.MaxDifference(straight, layered), 0, 3);

        // Unchanged frames reuse it.
        window.Frames(10);
        Assert.Equal(before + 1, window.Drawer.LayerDraws);

        // A changed text, or fill, shows in the next frame (drawn straight) and in a new layer once it holds still.
        foreach (var change in new Action[] { () => label.Text = "Layer 43", () => ring.FillAmount = 0.25f })
        {
            var shown = window.Read();
            change();
            window.Frames(1);
            var next = window.Read();
            Assert.True(Pixels.MaxDifference(shown, next) > 100, "the change shows at once");
            var draws = window.Drawer.LayerDraws;
            window.Frames(CanvasDrawer.SteadyFrames + 2);
            Assert.Equal(draws + 1, window.Drawer.LayerDraws);
            Assert.InRange(Pixels.MaxDifference(Straight(), window.Read()), 0, 3);
        }
    }

    [Fact]
    public void Only_the_squares_that_hold_something_are_laid_over_and_the_frame_shows_through_the_rest()
    {
        window.Host.ResetWorld(1);
        new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.6f, 0.3f);
        var canvas = UIFactory.CreateCanvas();
        // A full-screen graphic that draws nothing, an opaque bar and a see-through veil.
        UIFactory.CreateImage(canvas.Transform, new Vector2(1080, 1920), new Color(1, 1, 1, 0), null, "Blocker");
        var bar = UIFactory.CreateImage(canvas.Transform, new Vector2(1080, 160), new Color(0.1f, 0.2f, 0.8f), null, "Bar");
        bar.RectTransform.AnchoredPosition = new Vector2(0, -880);
        var veil = UIFactory.CreateImage(canvas.Transform, new Vector2(320, 320), new Color(0.9f, 0.1f, 0.1f, 0.5f), null, "Veil");
        veil.RectTransform.AnchoredPosition = new Vector2(-200, 300);
        window.Frames(2);
        var straight = Straight();
        var before = window.Drawer.LayerDraws;
        window.Frames(CanvasDrawer.SteadyFrames + 2);
        Assert.Equal(before + 1, window.Drawer.LayerDraws);
        window.Save("layer-tiles");
        Assert.InRange(Pixels.MaxDifference(straight, window.Read()), 0, 3);

        // The bar's 540 x 80 pixels fill four to five rows of squares (a row may be cut by its edges);
        // the veil's 160 x 160 touch at most 11 x 11 squares; the empty graphic adds none.
        var (opaque, blended) = window.Drawer.LaidTiles;
        var across = (540 + CanvasDrawer.Tile - 1) / CanvasDrawer.Tile;
        Assert.InRange(opaque, 4 * across, 5 * across);
        Assert.InRange(blended, 1, 11 * 11 + 2 * across);
    }

    [Theory]
    [InlineData(0x00000000u, (byte)CanvasDrawer.TileKind.Empty)]
    [InlineData(0xFF102030u, (byte)CanvasDrawer.TileKind.Opaque)]
    [InlineData(0x80102030u, (byte)CanvasDrawer.TileKind.Blended)]
    [InlineData(0x00000001u, (byte)CanvasDrawer.TileKind.Blended)]
    public void A_square_is_left_out_copied_or_blended_by_its_pixels(uint fill, byte expected)
    {
        // Two squares across and two down, the right and lower ones cut short by the picture's edge.
        const int tile = CanvasDrawer.Tile;
        int w = tile + 5, h = tile + 3;
        var pixels = new uint[w * h];
        // GL reads rows bottom first: the top-left square is the last rows of the picture.
        for (var y = 0; y < tile; y++)
            for (var x = 0; x < tile; x++) pixels[(h - 1 - y) * w + x] = fill;
        // The other squares: the top right opaque, the bottom left half see-through, the bottom right untouched.
        for (var y = 0; y < tile; y++)
            for (var x = tile; x < w; x++) pixels[(h - 1 - y) * w + x] = 0xFFFFFFFFu;
        for (var y = tile; y < h; y++)
            for (var x = 0; x < tile; x++) pixels[(h - 1 - y) * w + x] = x % 2 == 0 ? 0xFFFFFFFFu : 0x40404040u;
        for (var y = tile; y < h; y++)
            for (var x = tile; x < w; x++) pixels[(h - 1 - y) * w + x] = 0xFFFFFFFFu;
        var tiles = new[] { CanvasDrawer.TileKind.Blended, CanvasDrawer.TileKind.Blended, CanvasDrawer.TileKind.Blended, CanvasDrawer.TileKind.Empty };
        CanvasDrawer.Classify(pixels, w, h, tiles, 2, 2);
        Assert.Equal(new[] { (CanvasDrawer.TileKind)expected, CanvasDrawer.TileKind.Opaque, CanvasDrawer.TileKind.Blended, CanvasDrawer.TileKind.Empty }, tiles);
    }

    [Fact]
    public void Graphics_that_keep_changing_are_drawn_straight()
    {
        var (label, _) = BuildScene();
        window.Frames(1);
        var before = window.Drawer.LayerDraws;
        for (var i = 0; i < 3 * CanvasDrawer.SteadyFrames; i++)
        {
            // Moved every other frame: never long enough unchanged to be worth a layer.
            if (i % 2 == 0) label.RectTransform.AnchoredPosition = new Vector2(i * 10, -150);
            window.Frames(1);
        }
        Assert.Equal(before, window.Drawer.LayerDraws);
    }
}
