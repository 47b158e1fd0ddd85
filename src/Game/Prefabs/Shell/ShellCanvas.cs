using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>
/// A small RGBA painter for the shell's pictures: gradients and anti-aliased shapes blended over
/// each other (row 0 at the top), turned into a texture at the end.
/// </summary>
public sealed class ShellCanvas
{
    private readonly Vector4[] px;

    public ShellCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var a = Mathx.Clamp01(c.A * coverage);
        if (a <= 0) return;
        ref var d = ref px[y * Width + x];
        var outA = a + d.W * (1 - a);
        if (outA <= 0) return;
        var rgb = (new Vector3(c.R, c.G, c.B) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Blends a colour wherever the signed distance (pixels, negative inside) says so, with a one-pixel soft edge.</summary>
    public void Shape(Func<float, float, float> distance, Func<float, float, Color> color, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var d = distance(x + 0.5f, y + 0.5f);
                var cover = Mathx.Clamp01(0.5f - d);
                if (cover > 0) Blend(x, y, color(x + 0.5f, y + 0.5f), cover);
            }
    }

    public void Shape(Func<float, float, float> distance, Color color) => Shape(distance, (_, _) => color);

    public void VerticalGradient(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (var x = 0; x < Width; x++) Blend(x, y, c);
        }
    }

    public void Circle(float cx, float cy, float r, Color c) => Shape((x, y) => Circle(x, y, cx, cy, r), c);

    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Shape((x, y) => MathF.Abs(Circle(x, y, cx, cy, r - thickness / 2)) - thickness / 2, c);

    public void RoundRect(float x, float y, float w, float h, float radius, Color c) =>
        Shape((px, py) => RoundRect(px, py, x, y, w, h, radius), c);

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

    public void Polygon(Color c, params Vector2[] pts) => Shape((x, y) => Polygon(x, y, pts), c);

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name) { WrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var v = px[y * Width + x];
                t.SetPixel(x, y, new Color(v.X, v.Y, v.Z, v.W));
            }
        t.Apply();
        return t;
    }
}
