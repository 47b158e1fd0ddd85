using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>The shell's pictures, drawn once per run: logo badge, loading backdrop and car, footer, transition, buttons, icons.</summary>
public static partial class ShellArt
{
    public static readonly Color Navy = new(0.06f, 0.08f, 0.16f);
    public static readonly Color Orange = new(1f, 0.50f, 0.12f);
    public static readonly Color Red = new(0.88f, 0.16f, 0.18f);
    public static readonly Color Cream = new(1f, 0.96f, 0.88f);

    /// <summary>Guards pictures built outside <see cref="Cached"/> (sprite sheets).</summary>
    private static readonly object cache = new();

    /// <summary>The picture, made once and kept in the data folder (see <see cref="PictureCache"/>).</summary>
    internal static Texture2D Cached(string name, Func<Texture2D> draw) => PictureCache.Get(name, draw);

    public static Sprite SpriteOf(Texture2D t, float pixelsPerUnit = 100f) => Sprite.Create(t, pixelsPerUnit);

    /// <summary>The round logo badge: a hot ring round a night road bending to a checkered finish.</summary>
    public static Texture2D Badge() => Cached("ShellBadge", () =>
    {
        const int n = 512;
        var c = new ShellCanvas(n, n);
        float m = n / 2f;
        c.Circle(m, m + 6, 246, new Color(0, 0, 0, 0.35f));
        c.Shape((x, y) => ShellCanvas.Circle(x, y, m, m, 244), (x, y) => Color.Lerp(Orange, Red, y / n));
        c.Circle(m, m, 206, Navy);
        // The road: a wide curve from the bottom left sweeping up to the horizon.
        c.Shape((x, y) =>
        {
            var d = ShellCanvas.Circle(x, y, m, m, 204);
            var t = Mathx.Clamp01((y - 150) / 300f);
            var centre = m + 80 * MathF.Sin((1 - t) * 2.2f) - 40;
            var half = 8 + 120 * t;
            var road = MathF.Abs(x - centre) - half;
            return MathF.Max(MathF.Max(d, road), 150 - y);
        }, (x, y) => Color.Lerp(new Color(0.2f, 0.23f, 0.33f), new Color(0.32f, 0.35f, 0.45f), (y - 150) / 300f));
        // Lane dashes.
        for (var k = 0; k < 6; k++)
        {
            var t = (k + 0.5f) / 6f;
            var y = 160 + t * 290;
            var tt = Mathx.Clamp01((y - 150) / 300f);
            var centre = m + 80 * MathF.Sin((1 - tt) * 2.2f) - 40;
            var h = 6 + 18 * tt;
            c.Shape((px, py) => MathF.Max(ShellCanvas.RoundRect(px, py, centre - 2 - 3 * tt, y, 4 + 6 * tt, h, 2), ShellCanvas.Circle(px, py, m, m, 204)), Cream);
        }
        // Checkered band across the horizon.
        c.Shape((x, y) =>
        {
            var d = ShellCanvas.Circle(x, y, m, m, 206);
            var band = MathF.Abs(y - 132) - 18;
            return MathF.Max(d, band);
        }, (x, y) => ((int)(x / 18) + (int)((y - 114) / 18)) % 2 == 0 ? Cream : Navy);
        // Speed streaks.
        for (var k = 0; k < 3; k++)
        {
            var y = 250 + k * 38;
            c.RoundRect(70 + k * 14, y, 110 - k * 20, 10, 5, new Color(1f, 0.62f, 0.2f, 0.9f - k * 0.2f));
        }
        c.Ring(m, m, 206, 8, new Color(1, 1, 1, 0.85f));
        return c.ToTexture("ShellBadge");
    });

    /// <summary>A little red race car seen from the side, nose to the right.</summary>
    public static Texture2D Car() => Cached("ShellCar", () =>
    {
        var c = new ShellCanvas(256, 128);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 30, 104, 200, 14, 7), new Color(0, 0, 0, 0.3f));
        c.Shape((x, y) => MathF.Min(ShellCanvas.RoundRect(x, y, 14, 56, 228, 42, 18),
            ShellCanvas.Polygon(x, y, [new(70, 60), new(100, 26), new(168, 26), new(196, 60)])), (x, y) => Color.Lerp(new Color(1f, 0.3f, 0.25f), Red, y / 100f));
        c.Polygon(new Color(0.62f, 0.85f, 1f), new(84, 58), new(106, 34), new(132, 34), new(132, 58));
        c.Polygon(new Color(0.55f, 0.78f, 0.96f), new(140, 58), new(140, 34), new(162, 34), new(184, 58));
        c.RoundRect(22, 70, 212, 6, 3, new Color(1, 1, 1, 0.75f));
        c.RoundRect(224, 64, 14, 10, 4, new Color(1f, 0.9f, 0.4f));
        foreach (var wx in new[] { 64f, 190f })
        {
            c.Circle(wx, 98, 24, new Color(0.08f, 0.08f, 0.1f));
            c.Circle(wx, 98, 11, new Color(0.7f, 0.72f, 0.78f));
        }
        return c.ToTexture("ShellCar");
    });

    /// <summary>The loading sky: deep blue at the top fading into a sunset glow, with the sun.</summary>
    public static Texture2D Sky() => Cached("ShellSky", () =>
    {
        var c = new ShellCanvas(384, 216);
        c.VerticalGradient(new Color(0.12f, 0.25f, 0.55f), new Color(1f, 0.68f, 0.42f));
        c.Circle(250, 150, 34, new Color(1f, 0.92f, 0.62f, 0.95f));
        c.Circle(250, 150, 52, new Color(1f, 0.85f, 0.5f, 0.25f));
        return c.ToTexture("ShellSky");
    });

    /// <summary>Two rows of rolling hills on a clear top, for the backdrop's middle layer (drawn at twice the sky's size: it is stretched the most).</summary>
    public static Texture2D Hills() => Cached("ShellHills", () =>
    {
        const float k = 2f;
        var c = new ShellCanvas(768, 432);
        c.Shape((x, y) => k * (84 + 16 * MathF.Sin(x / k * 0.03f) + 9 * MathF.Sin(x / k * 0.071f + 1)) - y, new Color(0.42f, 0.32f, 0.55f));
        c.Shape((x, y) => k * (104 + 12 * MathF.Sin(x / k * 0.045f + 2) + 7 * MathF.Sin(x / k * 0.11f)) - y, new Color(0.24f, 0.45f, 0.36f));
        c.Shape((x, y) => k * 124 - y, (x, y) => Color.Lerp(new Color(0.2f, 0.4f, 0.3f), new Color(0.1f, 0.22f, 0.18f), (y / k - 124) / 92f));
        c.Shape((x, y) => MathF.Abs(y - k * 141) - k * 11, new Color(0.25f, 0.26f, 0.32f));
        c.Shape((x, y) => MathF.Abs(y - k * 129.5f) - k * 1.2f, Cream);
        for (var x = 6; x < 384; x += 28) c.RoundRect(k * x, k * 140, k * 14, k * 2.5f, k * 1.2f, Cream);
        return c.ToTexture("ShellHills");
    });

    /// <summary>
    /// A puffy cloud: one outline (the union of its puffs) painted once, so overlapping puffs leave
    /// no seams, shaded from a white top to a soft blue-grey underside.
    /// </summary>
    public static Texture2D Cloud() => Cached("ShellCloud", () =>
    {
        var c = new ShellCanvas(256, 128);
        // Puffs melted into each other (a smooth minimum) so no notch shows where two meet.
        static float Melt(float a, float b)
        {
            const float k = 6f;
            var h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
            return MathF.Min(a, b) - h * h * k * 0.25f;
        }
        static float Puffs(float x, float y) => Melt(Melt(
            ShellCanvas.Circle(x, y, 80, 78, 40), ShellCanvas.Circle(x, y, 132, 60, 52)), Melt(
            ShellCanvas.Circle(x, y, 184, 82, 36), ShellCanvas.RoundRect(x, y, 46, 76, 170, 44, 22)));
        var top = new Color(1f, 1f, 1f, 0.95f);
        var under = new Color(0.84f, 0.87f, 0.95f, 0.95f);
        c.Shape(Puffs, (x, y) => Color.Lerp(top, under, Mathx.Clamp01((y - 56) / 64f)));
        return c.ToTexture("ShellCloud");
    });

    /// <summary>The footer strip under the loading bar: asphalt with a kerb along its top.</summary>
    public static Texture2D Footer() => Cached("ShellFooter", () =>
    {
        var c = new ShellCanvas(540, 120);
        c.VerticalGradient(new Color(0.2f, 0.21f, 0.26f), new Color(0.1f, 0.1f, 0.13f));
        for (var x = 0; x < 540; x += 30) c.RoundRect(x, 0, 30, 10, 0, (x / 30) % 2 == 0 ? Red : Cream);
        return c.ToTexture("ShellFooter");
    });

    /// <summary>The transition picture: the night colour with a checkered band and the badge in the middle.</summary>
    public static Texture2D Transition() => Cached("ShellTransition", () =>
    {
        var c = new ShellCanvas(270, 480);
        c.VerticalGradient(new Color(0.09f, 0.11f, 0.22f), Navy);
        for (var y = 0; y < 480; y++)
            for (var x = 0; x < 270; x++)
                if ((x + y) % 24 < 2) c.Blend(x, y, new Color(1, 1, 1, 0.04f));
        c.Shape((x, y) => MathF.Abs(y - 400) - 12, (x, y) => ((int)(x / 12) + (int)((y - 388) / 12)) % 2 == 0 ? Cream : Navy);
        return c.ToTexture("ShellTransition");
    });

    /// <summary>A white rounded button face with a soft top light (tinted by the image colour).</summary>
    public static Texture2D ButtonFace() => Cached("ShellButton", () =>
    {
        var c = new ShellCanvas(256, 96);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 2, 6, 252, 88, 40), new Color(0, 0, 0, 0.35f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 2, 2, 252, 86, 40), (x, y) => Color.Lerp(Color.White, new Color(0.78f, 0.78f, 0.8f), y / 90f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 14, 8, 228, 30, 15), new Color(1, 1, 1, 0.35f));
        return c.ToTexture("ShellButton");
    });

    /// <summary>A white disc for round icon buttons (tinted by the image colour).</summary>
    public static Texture2D Disc() => Cached("ShellDisc", () =>
    {
        var c = new ShellCanvas(128, 128);
        c.Circle(64, 67, 60, new Color(0, 0, 0, 0.35f));
        c.Shape((x, y) => ShellCanvas.Circle(x, y, 64, 63, 60), (x, y) => Color.Lerp(Color.White, new Color(0.8f, 0.8f, 0.83f), y / 128f));
        return c.ToTexture("ShellDisc");
    });

    /// <summary>A gear.</summary>
    public static Texture2D GearIcon() => Cached("ShellGear", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) =>
        {
            var a = MathF.Atan2(y - 48, x - 48);
            var r = 30 + 8 * MathF.Max(0, MathF.Sign(MathF.Cos(a * 8)));
            var d = ShellCanvas.Circle(x, y, 48, 48, r);
            return MathF.Max(d, -ShellCanvas.Circle(x, y, 48, 48, 13));
        }, Color.White);
        return c.ToTexture("ShellGear");
    });

    /// <summary>A trophy cup.</summary>
    public static Texture2D TrophyIcon() => Cached("ShellTrophy", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Polygon(Color.White, new(22, 14), new(74, 14), new(68, 46), new(56, 58), new(40, 58), new(28, 46));
        c.Ring(22, 30, 12, 6, Color.White);
        c.Ring(74, 30, 12, 6, Color.White);
        c.RoundRect(43, 56, 10, 16, 2, Color.White);
        c.RoundRect(28, 72, 40, 10, 3, Color.White);
        return c.ToTexture("ShellTrophy");
    });

    /// <summary>A head and shoulders.</summary>
    public static Texture2D PersonIcon() => Cached("ShellPerson", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Circle(48, 32, 17, Color.White);
        c.Shape((x, y) => MathF.Max(ShellCanvas.Circle(x, y, 48, 88, 34), y - 82), Color.White);
        return c.ToTexture("ShellPerson");
    });

    /// <summary>A circular arrow (try again).</summary>
    public static Texture2D RetryIcon() => Cached("ShellRetry", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Shape((x, y) =>
        {
            var ring = MathF.Abs(ShellCanvas.Circle(x, y, 48, 48, 26)) - 6;
            var gap = -(MathF.Atan2(y - 48, x - 48) is var a && a > -1.9f && a < -0.9f ? -1f : 1f);
            return MathF.Max(ring, gap);
        }, Color.White);
        c.Polygon(Color.White, new(54, 8), new(74, 24), new(52, 36));
        return c.ToTexture("ShellRetry");
    });

    /// <summary>A vertical alpha ramp (for shading the top and bottom of the menu over the 3D world).</summary>
    public static Texture2D Shade(bool darkAtTop) => Cached(darkAtTop ? "ShellShadeTop" : "ShellShadeBottom", () =>
    {
        var c = new ShellCanvas(4, 64);
        for (var y = 0; y < 64; y++)
        {
            var t = y / 63f;
            var a = darkAtTop ? (1 - t) : t;
            for (var x = 0; x < 4; x++) c.Blend(x, y, new Color(0.03f, 0.04f, 0.1f, 0.75f * a * a));
        }
        return c.ToTexture(darkAtTop ? "ShellShadeTop" : "ShellShadeBottom");
    });
}
