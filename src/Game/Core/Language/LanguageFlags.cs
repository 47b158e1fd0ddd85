using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Core.Language;

/// <summary>
/// The small flag pictures "Flags/EN", "Flags/KM" and "Flags/VI", drawn once in code (3:2,
/// anti-aliased) and kept for the run. Any other path has no picture.
/// </summary>
public static class LanguageFlags
{
    public const int Width = 96;
    public const int Height = 64;
    private const int Samples = 4;

    private static readonly Dictionary<string, Sprite> cache = new();

    public static Sprite? Load(string? path)
    {
        if (path == null) return null;
        if (cache.TryGetValue(path, out var s)) return s;
        Func<float, float, Color>? paint = path switch
        {
            "Flags/EN" => English,
            "Flags/KM" => Khmer,
            "Flags/VI" => Vietnamese,
            _ => null,
        };
        if (paint == null) return null;
        var texture = Game.Prefabs.PictureCache.Get(path, () => Draw(paint, path));
        s = Sprite.Create(texture);
        // A stand-in made while a build defers its pictures is not kept.
        if (!Game.Prefabs.PictureCache.IsDeferring) cache[path] = s;
        return s;
    }

    /// <summary>
    /// Paints (or reads) the flags' pictures into the picture cache, so the screens that show them
    /// find them made. Safe on a worker: it only asks the picture cache.
    /// </summary>
    public static void PaintAhead()
    {
        foreach (var (path, paint) in new (string, Func<float, float, Color>)[] { ("Flags/EN", English), ("Flags/KM", Khmer), ("Flags/VI", Vietnamese) })
            Game.Prefabs.PictureCache.Get(path, () => Draw(paint, path));
    }

    private static Texture2D Draw(Func<float, float, Color> paint, string name)
    {
        var t = new Texture2D(Width, Height, name);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = paint(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        r += c.R; g += c.G; b += c.B;
                    }
                const float n = Samples * Samples;
                t.SetPixel(x, y, new Color(r / n, g / n, b / n));
            }
        t.Apply();
        return t;
    }

    // Coordinates: pixels from the top-left corner, y down.

    private static readonly Color UkBlue = Color.FromHex("#012169");
    private static readonly Color UkRed = Color.FromHex("#C8102E");

    private static Color English(float x, float y)
    {
        var u = Height / 30f;
        float cx = Width / 2f, cy = Height / 2f;
        if (MathF.Abs(x - cx) < 3 * u || MathF.Abs(y - cy) < 3 * u) return UkRed;
        if (MathF.Abs(x - cx) < 5 * u || MathF.Abs(y - cy) < 5 * u) return Color.White;
        // The diagonals, white with a thin red stripe, on the blue field.
        var d1 = DistanceToLine(x, y, 0, 0, Width, Height);
        var d2 = DistanceToLine(x, y, 0, Height, Width, 0);
        var d = MathF.Min(d1, d2);
        if (d < 1.2f * u) return UkRed;
        if (d < 3 * u) return Color.White;
        return UkBlue;
    }

    private static readonly Color KhBlue = Color.FromHex("#032EA1");
    private static readonly Color KhRed = Color.FromHex("#E00025");

    private static Color Khmer(float x, float y)
    {
        float fx = x / Width, fy = y / Height;
        if (fy < 0.25f || fy >= 0.75f) return KhBlue;
        return InTemple(fx, fy) ? Color.White : KhRed;
    }

    /// <summary>A temple of five towers on a stepped base, in flag fractions.</summary>
    private static bool InTemple(float fx, float fy)
    {
        if (fy >= 0.66f && fy < 0.70f && fx >= 0.28f && fx <= 0.72f) return true; // base
        if (fy >= 0.56f && fy < 0.66f && fx >= 0.32f && fx <= 0.68f) return true; // galleries
        return Tower(fx, fy, 0.50f, 0.045f, 0.31f, 0.56f)
            || Tower(fx, fy, 0.41f, 0.035f, 0.38f, 0.56f) || Tower(fx, fy, 0.59f, 0.035f, 0.38f, 0.56f)
            || Tower(fx, fy, 0.34f, 0.025f, 0.45f, 0.56f) || Tower(fx, fy, 0.66f, 0.025f, 0.45f, 0.56f);
    }

    /// <summary>A tower: a straight body under a pointed top that takes its upper third.</summary>
    private static bool Tower(float fx, float fy, float centre, float halfWidth, float top, float bottom)
    {
        if (fy < top || fy >= bottom) return false;
        var spire = top + (bottom - top) / 3f;
        var w = fy >= spire ? halfWidth : halfWidth * (fy - top) / (spire - top);
        return MathF.Abs(fx - centre) <= w;
    }

    private static readonly Color VnRed = Color.FromHex("#DA251D");
    private static readonly Color VnYellow = Color.FromHex("#FFFF00");
    [NotRunState("a shape computed once, the same in every run")]
    private static Vector2[]? star;

    private static Color Vietnamese(float x, float y)
    {
        star ??= Star(new Vector2(Width / 2f, Height / 2f), Height * 0.31f, Height * 0.31f * 0.382f);
        return InPolygon(star, x, y) ? VnYellow : VnRed;
    }

    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static bool InPolygon(Vector2[] p, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static float DistanceToLine(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        return MathF.Abs(dy * x - dx * y + x1 * y0 - y1 * x0) / MathF.Sqrt(dx * dx + dy * dy);
    }
}
