using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>Pictures of the song list, the downloader and the music scene.</summary>
public static partial class ShellArt
{
    /// <summary>Two beamed eighth notes: the menu's songs entry.</summary>
    public static Texture2D SongsIcon() => Cached("ShellSongs", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) => Ellipse(x, y, 28, 70, 12, 9, -0.45f), Color.White);
        c.Shape((x, y) => Ellipse(x, y, 66, 62, 12, 9, -0.45f), Color.White);
        c.RoundRect(34, 24, 7, 46, 3, Color.White);
        c.RoundRect(72, 16, 7, 46, 3, Color.White);
        c.Polygon(Color.White, new(34, 24), new(79, 14), new(79, 26), new(34, 36));
        return c.ToTexture("ShellSongs");
    });

    /// <summary>A film frame with a play triangle: watch an advert.</summary>
    public static Texture2D AdvertIcon() => Cached("ShellAdvert", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) => MathF.Max(ShellCanvas.RoundRect(x, y, 12, 22, 72, 52, 10), -ShellCanvas.Polygon(x, y, [new(40, 34), new(62, 48), new(40, 62)])), Color.White);
        return c.ToTexture("ShellAdvert");
    });

    /// <summary>A magnifying glass: search.</summary>
    public static Texture2D SearchIcon() => Cached("ShellSearch", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) => MathF.Min(MathF.Abs(ShellCanvas.Circle(x, y, 42, 42, 22)) - 6, Segment(x, y, new(58, 58), new(80, 80), 7)), Color.White);
        return c.ToTexture("ShellSearch");
    });

    /// <summary>A grey record: the cover shown while a song's own cover loads.</summary>
    public static Texture2D RecordPlaceholder() => Cached("ShellRecord", () =>
    {
        var c = new ShellCanvas(192, 192);
        c.Shape((x, y) => ShellCanvas.Circle(x, y, 96, 96, 92), (x, y) =>
        {
            var r = Vector2.Distance(new(x, y), new(96, 96));
            var groove = 0.14f + 0.03f * MathF.Sin(r * 1.6f);
            return new Color(groove, groove, groove + 0.02f);
        });
        c.Circle(96, 96, 34, new Color(0.55f, 0.58f, 0.66f));
        c.Circle(96, 96, 5, new Color(0.08f, 0.08f, 0.1f));
        return c.ToTexture("ShellRecord");
    });

    /// <summary>A soft vertical glow strip, bright in the middle: the music scene's hit line.</summary>
    public static Texture2D GlowLine() => Cached("ShellGlowLine", () =>
    {
        var c = new ShellCanvas(16, 48);
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 16; x++)
            {
                var d = MathF.Abs(y + 0.5f - 24f) / 24f;
                c.Blend(x, y, Color.White, MathF.Pow(1 - d, 2.2f));
            }
        return c.ToTexture("ShellGlowLine");
    });

    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry, float angle)
    {
        float dx = x - cx, dy = y - cy;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float u = (dx * cos - dy * sin) / rx, v = (dx * sin + dy * cos) / ry;
        return (MathF.Sqrt(u * u + v * v) - 1) * MathF.Min(rx, ry);
    }
}
