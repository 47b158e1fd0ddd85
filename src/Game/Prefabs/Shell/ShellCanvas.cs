using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>
/// A small RGBA painter for the shell's pictures: gradients and anti-aliased shapes blended over
/// each other (row 0 at the top), turned into a texture at the end. Shapes are painted tile by
/// tile: a tile whose centre is far enough outside a shape is skipped and one far enough inside is
/// filled without asking the distance of each pixel. The working buffers are given back by
/// <see cref="ToTexture"/> and reused by the next picture while the collector has not taken them
/// (they are held weakly, so a picture's 16 bytes a pixel do not stay resident once painting ends).
/// </summary>
public sealed class ShellCanvas
{
    /// <summary>Side of the tiles shapes are painted in.</summary>
    internal const int Tile = 16;
    /// <summary>
    /// How far (pixels) a tile centre must lie outside (or inside) a shape before the whole tile is
    /// taken as outside (inside): allows distance functions that grow up to twice as fast as true
    /// distance and jump by up to 8 pixels (a gear's teeth), with a pixel to spare.
    /// </summary>
    internal static readonly float TileMargin = 2f * Tile * 0.7072f + 8f + 1f;

    private Vector4[]? px;

    public ShellCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = Spare<Vector4>.Take(width * height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Evaluates every pixel of every shape (no tile shortcuts); tests compare the two.</summary>
    internal bool PaintEveryPixel { get; set; }

    private Vector4[] Buffer => px ?? throw new InvalidOperationException("This canvas was already turned into a texture.");

    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = Mathx.Clamp01(c.A * coverage);
        if (a <= 0) return;
        ref var d = ref Buffer[y * Width + x];
        var outA = a + d.W * (1 - a);
        if (outA <= 0) return;
        var rgb = (new Vector3(c.R, c.G, c.B) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Blends a colour wherever the signed distance (pixels, negative inside) says so, with a one-pixel soft edge.</summary>
    public void Shape(Func<float, float, float> distance, Func<float, float, Color> color, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1) =>
        Paint(distance, color, default, x0, y0, x1, y1);

    public void Shape(Func<float, float, float> distance, Color color) => Paint(distance, null, color, 0, 0, -1, -1);

    private void Paint(Func<float, float, float> distance, Func<float, float, Color>? colorAt, Color color, int x0, int y0, int x1, int y1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        var step = PaintEveryPixel ? Math.Max(Width, Height) : Tile;
        for (var ty = y0; ty < y1; ty += step)
            for (var tx = x0; tx < x1; tx += step)
            {
                int ex = Math.Min(x1, tx + step), ey = Math.Min(y1, ty + step);
                var inside = false;
                if (!PaintEveryPixel)
                {
                    var dc = distance((tx + ex) * 0.5f, (ty + ey) * 0.5f);
                    if (dc > TileMargin) continue;
                    inside = dc < -TileMargin;
                }
                for (var y = ty; y < ey; y++)
                    for (var x = tx; x < ex; x++)
                    {
                        float fx = x + 0.5f, fy = y + 0.5f;
                        var cover = inside ? 1f : Mathx.Clamp01(0.5f - distance(fx, fy));
                        if (cover > 0) Blend(x, y, colorAt != null ? colorAt(fx, fy) : color, cover);
                    }
            }
    }

    /// <summary>A shape that lies inside the box (x0, y0)-(x1, y1): only the box (and a pixel round it) is painted.</summary>
    private void Bounded(Func<float, float, float> distance, Color c, float x0, float y0, float x1, float y1) =>
        Paint(distance, null, c, (int)MathF.Floor(x0) - 2, (int)MathF.Floor(y0) - 2, (int)MathF.Ceiling(x1) + 2, (int)MathF.Ceiling(y1) + 2);

    public void VerticalGradient(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        Bounded((x, y) => Circle(x, y, cx, cy, r), c, cx - r, cy - r, cx + r, cy + r);

    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Bounded((x, y) => MathF.Abs(Circle(x, y, cx, cy, r - thickness / 2)) - thickness / 2, c, cx - r, cy - r, cx + r, cy + r);

    public void RoundRect(float x, float y, float w, float h, float radius, Color c) =>
        Bounded((px, py) => RoundRect(px, py, x, y, w, h, radius), c, x, y, x + w, y + h);

    public static float Circle(float x, float y, float cx, float cy, float r) => Vector2.Distance(new(x, y), new(cx, cy)) - r;

    public static float RoundRect(float px, float py, float x, float y, float w, float h, float r)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var q = Vector2.Abs(new Vector2(px, py) - c) - new Vector2(w / 2 - r, h / 2 - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>Distance to a convex polygon given clockwise or anticlockwise (negative inside).</summary>
    public static float Polygon(float px, float py, ReadOnlySpan<Vector2> pts)
    {
        var p = new Vector2(px, py);
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var e = pts[i] - pts[j];
            var w = p - pts[j];
            var t = Mathx.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, (w - e * t).Length());
            if ((pts[i].Y > py) != (pts[j].Y > py) && px < (pts[j].X - pts[i].X) * (py - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    public void Polygon(Color c, params Vector2[] pts)
    {
        if (pts.Length == 0) return;
        Vector2 min = pts[0], max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Bounded((x, y) => Polygon(x, y, pts), c, min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The picture as a texture; the canvas gives its buffer back and cannot be used afterwards.</summary>
    public Texture2D ToTexture(string name)
    {
        var buffer = Buffer;
        BleedEdges(buffer);
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var v = buffer[i];
            var j = i * 4;
            rgba[j] = ToByte(v.X); rgba[j + 1] = ToByte(v.Y); rgba[j + 2] = ToByte(v.Z); rgba[j + 3] = ToByte(v.W);
        }
        px = null;
        Spare<Vector4>.Give(buffer);
        var t = Texture2D.FromPixels(Width, Height, rgba, name);
        t.WrapMode = TextureWrapMode.Clamp;
        return t;
    }

    /// <summary>How many pixels the colour of a shape is carried out into the clear pixels round it.</summary>
    internal const int BleedPixels = 2;

    /// <summary>
    /// Gives clear pixels the colour of their painted neighbours (alpha stays 0). Filtering blends a
    /// shape's edge with the pixels beside it, and clear black ones would leave a dark fringe.
    /// </summary>
    private void BleedEdges(Vector4[] buffer)
    {
        int w = Width, h = Height;
        var filled = Spare<bool>.Take(w * h);
        for (var i = 0; i < w * h; i++) filled[i] = buffer[i].W > 0;
        var next = Spare<bool>.Take(w * h);
        for (var pass = 0; pass < BleedPixels; pass++)
        {
            Array.Copy(filled, next, w * h);
            var any = false;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (filled[i]) continue;
                    var sum = Vector3.Zero;
                    var weight = 0f;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var j = ny * w + nx;
                            if (!filled[j]) continue;
                            // Painted pixels count by their alpha, colour bled in an earlier pass a little.
                            var k = MathF.Max(buffer[j].W, 0.05f);
                            sum += new Vector3(buffer[j].X, buffer[j].Y, buffer[j].Z) * k;
                            weight += k;
                        }
                    if (weight <= 0) continue;
                    var c = sum / weight;
                    buffer[i] = new Vector4(c, 0f);
                    next[i] = true;
                    any = true;
                }
            (filled, next) = (next, filled);
            if (!any) break;
        }
        Spare<bool>.Give(filled);
        Spare<bool>.Give(next);
    }

    /// <summary>
    /// A few arrays kept for reuse through weak references: painting one picture after another
    /// allocates nothing new, and what is left once painting ends goes with the next full collection
    /// (a pool would keep its large arrays for the whole run).
    /// </summary>
    private static class Spare<T>
    {
        private static readonly WeakReference<T[]?>[] slots = [new(null), new(null), new(null)];

        /// <summary>A cleared array of at least <paramref name="length"/> items.</summary>
        public static T[] Take(int length)
        {
            lock (slots)
            {
                foreach (var slot in slots)
                    if (slot.TryGetTarget(out var a) && a != null && a.Length >= length)
                    {
                        slot.SetTarget(null);
                        Array.Clear(a, 0, length);
                        return a;
                    }
            }
            return new T[length];
        }

        /// <summary>Keeps <paramref name="array"/> for reuse in place of an empty or smaller one.</summary>
        public static void Give(T[] array)
        {
            lock (slots)
            {
                WeakReference<T[]?>? smallest = null;
                var size = int.MaxValue;
                foreach (var slot in slots)
                {
                    var n = slot.TryGetTarget(out var a) && a != null ? a.Length : 0;
                    if (n < size) { size = n; smallest = slot; }
                }
                if (smallest != null && size < array.Length) smallest.SetTarget(array);
            }
        }
    }

    // The same rounding as Color.ToBytes.
    private static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
}
