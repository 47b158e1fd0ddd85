/*
 * Tests the software canvas that draws the shell pictures. The tile shortcuts are checked by
 * painting one scene twice, with and without them, and comparing the bytes. Other tests cover the
 * end of a canvas's life, since ToTexture closes it and its buffers are used again by later
 * canvases, and the colour given to clear pixels beside a shape, which keeps dark fringes out of
 * filtered edges.
 */
using System.Numerics;
using Engine;
using Game.Prefabs.Shell;
using Xunit;

namespace Game.Tests.Pictures;

public class ShellCanvasTests
{
    /// <summary>The kinds of shapes the shell pictures use, big and small, smooth and with jumps.</summary>
    private static void PaintAll(ShellCanvas c)
    {
        // Some positions follow the width and others are fixed, so on a small canvas shapes run
        // over the edge or shrink to nothing: at width 37, m - 20 is -1.5.
        float m = c.Width / 2f;
        c.VerticalGradient(new Color(0.1f, 0.2f, 0.5f), new Color(1f, 0.6f, 0.4f));
        c.Circle(m, m + 6, m - 10, new Color(0, 0, 0, 0.35f));
        c.Shape((x, y) => ShellCanvas.Circle(x, y, m, m, m - 12), (x, y) => Color.Lerp(Color.Red, Color.Yellow, y / c.Height));
        // A shape function is negative inside, so Max keeps the overlap of its parts. Here t runs
        // from 0 at y = 50 to 1 at y = 200, and the half width grows from 4 to 64; 50 - y cuts off
        // everything above.
        c.Shape((x, y) =>
        {
            var t = Mathx.Clamp01((y - 50) / 150f);
            var centre = m + 40 * MathF.Sin((1 - t) * 2.2f) - 20;
            return MathF.Max(MathF.Max(ShellCanvas.Circle(x, y, m, m, m - 20), MathF.Abs(x - centre) - (4 + 60 * t)), 50 - y);
        }, new Color(0.3f, 0.3f, 0.4f));
        // The radius jumps between 30 and 38 eight times round the circle. With such jumps, a
        // value at one point says little about its neighbours, which is hard on a tile shortcut.
        // The negated circle cuts a hole of radius 13.
        c.Shape((x, y) =>
        {
            var a = MathF.Atan2(y - m, x - m);
            var r = 30 + 8 * MathF.Max(0, MathF.Sign(MathF.Cos(a * 8)));
            return MathF.Max(ShellCanvas.Circle(x, y, m, m, r), -ShellCanvas.Circle(x, y, m, m, 13));
        }, Color.White);
        c.Shape((x, y) => 84 + 16 * MathF.Sin(x * 0.03f) + 9 * MathF.Sin(x * 0.071f + 1) - y, new Color(0.4f, 0.3f, 0.5f, 0.8f));
        c.Ring(m, m, m - 30, 8, new Color(1, 1, 1, 0.85f));
        c.RoundRect(20, 30, 90, 12, 6, new Color(1f, 0.6f, 0.2f, 0.9f));
        c.Polygon(new Color(1f, 0.96f, 0.88f), new Vector2(40, 160), new Vector2(70, 120), new Vector2(100, 160));
    }

    [Theory]
    [InlineData(256, 256)]
    [InlineData(200, 120)]
    [InlineData(37, 53)]
    public void TileShortcuts_GiveTheSamePixelsAsPaintingEveryPixel(int w, int h)
    {
        // 37 and 53 are primes, so ordinary tile sizes leave cut-off tiles at the edges.
        var fast = new ShellCanvas(w, h);
        PaintAll(fast);
        var slow = new ShellCanvas(w, h) { PaintEveryPixel = true };
        PaintAll(slow);
        Assert.Equal(slow.ToTexture("slow").Pixels, fast.ToTexture("fast").Pixels);
    }

    [Fact]
    public void AFinishedCanvas_CannotBePaintedOn_AndTheNextOneStartsClear()
    {
        var c = new ShellCanvas(32, 32);
        c.Circle(16, 16, 10, Color.Red);
        var t = c.ToTexture("a");
        Assert.Throws<InvalidOperationException>(() => c.Circle(1, 1, 1, Color.Red));
        Assert.Equal(255, t.GetPixel(16, 16).ToBytes().A);
        // The pooled buffer comes back cleared.
        var next = new ShellCanvas(32, 32).ToTexture("b");
        Assert.All(next.Pixels, b => Assert.Equal(0, b));
    }

    [Fact]
    public void APicturePaintedAfterALargerOne_IsTheSameAsBefore()
    {
        // The larger picture leaves its working buffers (colours and bleed marks) for reuse.
        static byte[] Small()
        {
            var c = new ShellCanvas(37, 53);
            c.Circle(18, 26, 9, Color.Red);
            return c.ToTexture("small").Pixels;
        }
        var before = Small();
        var big = new ShellCanvas(200, 120);
        PaintAll(big);
        // The texture is not needed; the call is what hands the large buffers back for reuse.
        big.ToTexture("big");
        Assert.Equal(before, Small());
    }

    [Fact]
    public void ClearPixelsBesideAShape_TakeItsColour_WithoutBecomingVisible()
    {
        var c = new ShellCanvas(48, 48);
        var orange = new Color(1f, 0.5f, 0.1f);
        c.Circle(24.5f, 24.5f, 10, orange);
        var t = c.ToTexture("bleed");
        // Two pixels outside the edge: the shape's colour, still fully clear; far away: untouched.
        foreach (var (x, y) in new[] { (24, 12), (36, 24), (24, 36), (12, 24) })
        {
            var p = t.GetPixel(x, y).ToBytes();
            Assert.Equal(0, p.A);
            Assert.Equal((255, 128, 26), ((int)p.R, (int)p.G, (int)p.B));
        }
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), t.GetPixel(2, 2).ToBytes());
        Assert.Equal(255, t.GetPixel(24, 24).ToBytes().A);
    }

    [Fact]
    public void TheLoadingCloud_HasOneEvenOpacityInside_AndNoDarkFringe()
    {
        var t = Game.Prefabs.Shell.ShellArt.Cloud();
        var alphas = new HashSet<byte>();
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var p = t.GetPixel(x, y).ToBytes();
                if (Inside(t, x, y)) alphas.Add(p.A);
                // Whatever filtering can blend into the edge is cloud-coloured, never dark.
                if (p.A > 0 || TouchesCloud(t, x, y))
                    Assert.True(p.R > 200 && p.G > 200 && p.B > 220, $"dark pixel ({p.R},{p.G},{p.B},{p.A}) at {x},{y}");
            }
        // Overlapping puffs painted one over another would be more opaque where they overlap.
        Assert.Single(alphas);
    }

    /// <summary>The pixel and all eight round it nearly opaque: inside the cloud, off its soft edge.</summary>
    private static bool Inside(Engine.Rendering.Texture2D t, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                if (t.GetPixel(x + dx, y + dy).ToBytes().A < 220) return false;
        return true;
    }

    private static bool TouchesCloud(Engine.Rendering.Texture2D t, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                // Neighbours off the picture are skipped. The pixel itself is included, which
                // changes nothing, as the caller asks only when its alpha is 0.
                if (nx >= 0 && ny >= 0 && nx < t.Width && ny < t.Height && t.GetPixel(nx, ny).ToBytes().A > 0) return true;
            }
        return false;
    }
}
