using System.Numerics;
using Engine.Desktop;
using Xunit;

namespace Game.WindowTests.Ui;

/// <summary>The rows a canvas layer covers whole, left out of the 3D pass by a smaller viewport.</summary>
public class ViewportBandTests
{
    public static TheoryData<string, string, int, int> Layers => new()
    {
        // Three squares across, four down; the last row is 12 pixels high (60 = 3 x 16 + 12).
        { "nothing covered", "EEEBEEEBEEEE", 0, 0 },
        { "last row opaque", "EEEEEEBBBOOO", 12, 0 },
        { "two rows at the bottom", "EEEEEEOOOOOO", 28, 0 },
        { "one square see-through", "EEEEEEOOOOBO", 0, 0 },
        { "top and bottom", "OOOEEEEEEOOO", 12, 16 },
        { "opaque all over", "OOOOOOOOOOOO", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void The_band_is_the_whole_rows_of_opaque_squares_at_the_edges(string name, string squares, int bottom, int top)
    {
        // Row by row from the top: Empty, Blended, Opaque.
        var tiles = squares.Select(c => c switch { 'O' => CanvasDrawer.TileKind.Opaque, 'B' => CanvasDrawer.TileKind.Blended, _ => CanvasDrawer.TileKind.Empty }).ToArray();
        Assert.True(tiles.Length == 12, name);
        Assert.Equal((bottom, top), CanvasDrawer.Band(tiles, 3, 4, 3 * CanvasDrawer.Tile + 12));
    }

    [Theory]
    [InlineData(960, 76, 0)]
    [InlineData(1170, 90, 0)]
    [InlineData(960, 48, 32)]
    public void Points_above_the_band_land_on_the_pixels_of_the_whole_frame(int height, int bottom, int top)
    {
        const int width = 540;
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, (float)width / height, 0.3f, 500f);
        var band = SceneRenderer.BandProjection(proj, height, bottom, top);
        var rows = height - bottom - top;
        var rng = new Random(7);
        int under = 0, over = 0;
        for (var i = 0; i < 500; i++)
        {
            var p = new Vector4(rng.NextSingle() * 40 - 20, rng.NextSingle() * 60 - 30, -2 - rng.NextSingle() * 100, 1);
            var full = Vector4.Transform(p, proj);
            var part = Vector4.Transform(p, band);
            // Window y (GL, up from the bottom) in the whole viewport and in the band's.
            var yFull = (full.Y / full.W + 1) * height / 2;
            var yPart = bottom + (part.Y / part.W + 1) * rows / 2;
            Assert.Equal(yFull, yPart, 0.01f);
            Assert.Equal(full.X / full.W, part.X / part.W, 1e-5f);
            Assert.Equal(full.Z / full.W, part.Z / part.W, 1e-5f);
            // Below the viewport's rows, clipping drops it.
            if (yFull < bottom - 0.01f) { under++; Assert.True(part.Y < -part.W); }
            if (yFull > height - top + 0.01f) { over++; Assert.True(part.Y > part.W); }
        }
        Assert.True(under > 0);
        Assert.True(top == 0 || over > 0);
        Assert.Equal(proj, SceneRenderer.BandProjection(proj, height, 0, 0));
    }
}
