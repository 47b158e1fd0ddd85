/*
 * Holds a picture as a byte array and offers simple drawing operations on it. The shapes, noise
 * and checker all end in Set, which drops pixels outside the picture, so they may overlap its
 * edges. Fill, FillRect, GradientRect, Checker and Noise overwrite what is there, while BlendRect
 * and FillCircle go through Blend and mix with it. Calls therefore layer in the order they are
 * made.
 */
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>An RGBA8 picture drawn in code; the race world's textures start here.</summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major, top row first, 4 bytes per pixel.</summary>
    public byte[] Pixels { get; }

    public void Set(int x, int y, Color c)
    {
        // The cast to uint turns a negative coordinate into a huge value, so one comparison per
        // axis catches both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color Get(int x, int y)
    {
        // Reading outside returns the nearest edge pixel, unlike Set, which ignores such
        // coordinates.
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Alpha-blends <paramref name="c"/> over the pixel.</summary>
    public void Blend(int x, int y, Color c)
    {
        // This check is needed before Get, which would otherwise supply an edge pixel for a point
        // outside.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var d = Get(x, y);
        var a = c.A;
        // Colours are weighted by alpha and divided by the result: white at 0.5 over opaque black
        // gives mid grey at alpha 1, and over a clear pixel it stays white at alpha 0.5. When both
        // are clear, the early return avoids dividing by zero.
        var outA = a + d.A * (1 - a);
        if (outA <= 0) { Set(x, y, Color.Clear); return; }
        Set(x, y, new Color(
            (c.R * a + d.R * d.A * (1 - a)) / outA,
            (c.G * a + d.G * d.A * (1 - a)) / outA,
            (c.B * a + d.B * d.A * (1 - a)) / outA,
            outA));
    }

    public void Fill(Color c) => FillRect(0, 0, Width, Height, c);

    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                Set(x, y, c);
    }

    public void BlendRect(int x0, int y0, int w, int h, Color c)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                Blend(x, y, c);
    }

    /// <summary>Vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> inside a rectangle.</summary>
    public void GradientRect(int x0, int y0, int w, int h, Color top, Color bottom)
    {
        for (var y = 0; y < h; y++)
        {
            // With 5 rows the steps are 0, 0.25, 0.5, 0.75 and 1; a single row takes the top
            // colour instead of dividing by zero.
            var c = Color.Lerp(top, bottom, h <= 1 ? 0 : y / (float)(h - 1));
            FillRect(x0, y0 + y, w, 1, c);
        }
    }

    public void FillCircle(float cx, float cy, float radius, Color c)
    {
        var r2 = radius * radius;
        for (var y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
            for (var x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                // Distance is measured from the pixel's centre, hence the 0.5. With radius 5, a
                // pixel 4.7 away gets 0.3 of the colour's alpha and one within 4 gets all of it.
                var dx = x + 0.5f - cx; var dy = y + 0.5f - cy;
                var d2 = dx * dx + dy * dy;
                if (d2 > r2) continue;
                // One pixel of soft edge keeps round shapes from looking jagged.
                var edge = Mathx.Clamp01(radius - MathF.Sqrt(d2));
                Blend(x, y, c.WithAlpha(c.A * edge));
            }
    }

    /// <summary>Multiplies every pixel by a small random brightness change (seeded, so textures are stable).</summary>
    public void Noise(float amount, int seed, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        // A negative size stands for the whole canvas; the loop limits then clip it when x0 or y0
        // is above zero.
        if (w < 0) w = Width;
        if (h < 0) h = Height;
        var rnd = new Random(seed);
        for (var y = y0; y < Math.Min(Height, y0 + h); y++)
            for (var x = x0; x < Math.Min(Width, x0 + w); x++)
            {
                var c = Get(x, y);
                // An amount of 0.1 gives a factor from 0.9 to 1.1. All three channels share it, so
                // brightness varies rather than hue, and alpha is kept.
                var k = 1f + ((float)rnd.NextDouble() * 2f - 1f) * amount;
                Set(x, y, new Color(Mathx.Clamp01(c.R * k), Mathx.Clamp01(c.G * k), Mathx.Clamp01(c.B * k), c.A));
            }
    }

    public void Checker(int x0, int y0, int w, int h, int cell, Color a, Color b)
    {
        // Cells are counted from the rectangle's corner, so the first is always a; with cell 8, x
        // = 8 on the top row starts b. cell must not be zero, as it is an integer divisor.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Set(x0 + x, y0 + y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
    }
}
