/*
 * Draws the card, glow, gift and booster pictures in code. Each public method hands Cached a key
 * and a lambda; the lambda paints a ShellCanvas in back-to-front order and ends in ToTexture.
 * Outlines passed to Shape are signed distances in pixels, below zero inside, so MathF.Min of two
 * outlines joins them. A change to a picture's parameters must also reach its key, as
 * BoosterPicture does by appending the number.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

/// <summary>The gacha's pictures: card faces, the glow of a reveal, the gift box and the five boosters.</summary>
public static partial class ShellArt
{
    /// <summary>
    /// Both card faces use this size and the same outer rounded rectangle, so they cover the same
    /// area. Insets, dot spacing and ray length are plain pixel counts and do not follow a change
    /// here.
    /// </summary>
    public const int CardWidth = 180;
    public const int CardHeight = 250;

    /// <summary>The back of a card: night blue, an orange frame and a big gem in the middle.</summary>
    public static Texture2D CardBack() => Cached("ShellCardBack", () =>
    {
        var c = new ShellCanvas(CardWidth, CardHeight);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 2, 2, CardWidth - 4, CardHeight - 4, 18), (x, y) => Color.Lerp(Orange, Red, y / CardHeight));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 10, 10, CardWidth - 20, CardHeight - 20, 12), (x, y) => Color.Lerp(new Color(0.12f, 0.15f, 0.32f), Navy, y / CardHeight));
        // Dots sit on a 14-pixel grid with every other row shifted by 7: the row at y = 14 starts
        // at x = 21, the row at y = 28 at x = 14.
        for (var y = 14; y < CardHeight - 14; y += 14)
            for (var x = 14 + (y / 14 % 2) * 7; x < CardWidth - 14; x += 14)
                c.Circle(x, y, 1.6f, new Color(1, 1, 1, 0.08f));
        c.Circle(CardWidth / 2f, CardHeight / 2f, 52, new Color(1f, 0.6f, 0.2f, 0.25f));
        Gem(c, CardWidth / 2f, CardHeight / 2f + 2, 40, new Color(0.12f, 0.55f, 0.95f), new Color(0.55f, 0.92f, 1f));
        return c.ToTexture("ShellCardBack");
    });

    /// <summary>The face of a card: a light plate with a soft burst behind the prize.</summary>
    public static Texture2D CardFront() => Cached("ShellCardFront", () =>
    {
        var c = new ShellCanvas(CardWidth, CardHeight);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 2, 2, CardWidth - 4, CardHeight - 4, 18), new Color(1f, 0.82f, 0.35f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 8, 8, CardWidth - 16, CardHeight - 16, 13),
            (x, y) => Color.Lerp(new Color(1f, 0.98f, 0.92f), new Color(0.95f, 0.88f, 0.76f), y / CardHeight));
        var centre = new Vector2(CardWidth / 2f, CardHeight / 2f - 8);
        for (var k = 0; k < 12; k++)
        {
            // Twelve rays start 30 degrees apart and are 12 degrees wide, leaving gaps of 18. At
            // 150 pixels they run past the sides: the first ends at x = 240 on a 180-wide canvas.
            var a0 = k * MathF.Tau / 12; var a1 = a0 + MathF.Tau / 30;
            c.Polygon(new Color(1f, 0.75f, 0.3f, 0.22f), centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 150, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 150);
        }
        return c.ToTexture("ShellCardFront");
    });

    /// <summary>A soft round glow (white, tinted by the image).</summary>
    public static Texture2D Glow() => Cached("ShellGlow", () =>
    {
        const int n = 128;
        var c = new ShellCanvas(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                // The corners lie beyond d = 1, where 1 - d is negative and a fractional power
                // gives NaN, so they are skipped. Halfway out, 0.5 to the power 2.2 gives an alpha
                // of about 0.22.
                if (d < 1) c.Blend(x, y, new Color(1, 1, 1, MathF.Pow(1 - d, 2.2f)));
            }
        return c.ToTexture("ShellGlow");
    });

    /// <summary>A gift box with a ribbon and a bow.</summary>
    public static Texture2D GiftBox() => Cached("ShellGiftBox", () =>
    {
        var c = new ShellCanvas(128, 128);
        var box = new Color(0.85f, 0.25f, 0.45f);
        c.RoundRect(18, 52, 92, 66, 6, box);
        c.RoundRect(12, 38, 104, 22, 6, Color.Lerp(box, Color.White, 0.15f));
        // The ribbon comes after body and lid so that it crosses both; its centre, x = 64, is also
        // the midpoint between the two bow rings.
        c.RoundRect(56, 38, 16, 80, 2, new Color(1f, 0.84f, 0.3f));
        c.Ring(48, 28, 14, 6, new Color(1f, 0.84f, 0.3f));
        c.Ring(80, 28, 14, 6, new Color(1f, 0.84f, 0.3f));
        return c.ToTexture("ShellGiftBox");
    });

    /// <summary>The picture of a booster, in the order turbo boost, mud splash, freeze time, energy shield, rocket.</summary>
    public static Texture2D BoosterPicture(int booster) => Cached("ShellBooster" + booster, () =>
    {
        var c = new ShellCanvas(128, 128);
        Color[] tints = [new(1f, 0.54f, 0.12f), new(0.55f, 0.36f, 0.18f), new(0.29f, 0.83f, 0.91f), new(0.18f, 0.66f, 1f), new(0.9f, 0.22f, 0.23f)];
        // The clamp only protects the array index. The switch sees the raw number, so 7 takes the
        // last tint and the default picture, under its own key.
        var tint = tints[Math.Clamp(booster, 0, 4)];
        // The shadow reaches down to y = 126 and the disc over it to y = 121, so a dark rim shows
        // only towards the bottom.
        c.Circle(64, 66, 60, new Color(0, 0, 0, 0.25f));
        c.Shape((x, y) => ShellCanvas.Circle(x, y, 64, 63, 58), (x, y) => Color.Lerp(Color.Lerp(tint, Color.White, 0.25f), tint, y / 128f));
        var w = Color.White;
        switch (booster)
        {
            case 0:
                c.Polygon(w, new(72, 18), new(38, 70), new(60, 70), new(52, 110), new(90, 54), new(67, 54));
                break;
            case 1:
                c.Circle(64, 70, 24, w);
                foreach (var (dx, dy, r) in new[] { (-30f, -18f, 9f), (28f, -22f, 8f), (34f, 18f, 10f), (-32f, 22f, 7f), (0f, -38f, 7f) })
                    c.Circle(64 + dx, 70 + dy, r, w);
                break;
            case 2:
                for (var k = 0; k < 3; k++)
                {
                    // Each stroke runs 40 pixels both ways from the centre, so three strokes 60
                    // degrees apart make six arms.
                    var a = k * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 40;
                    c.Shape((x, y) => SegmentDistance(new Vector2(x, y), new Vector2(64, 64) - d, new Vector2(64, 64) + d) - 5, w);
                }
                c.Circle(64, 64, 9, w);
                break;
            case 3:
                // The triangle's top edge at y = 56 lies above the rectangle's bottom at y = 68;
                // that overlap joins them into one shield without a seam.
                c.Shape((x, y) => MathF.Min(ShellCanvas.RoundRect(x, y, 32, 24, 64, 44, 10),
                    ShellCanvas.Polygon(x, y, [new(32, 56), new(96, 56), new(64, 108)])), w);
                c.Shape((x, y) => MathF.Min(ShellCanvas.RoundRect(x, y, 44, 36, 40, 28, 6),
                    ShellCanvas.Polygon(x, y, [new(44, 58), new(84, 58), new(64, 90)])), Color.Lerp(tint, Color.White, 0.2f));
                break;
            default:
                c.Polygon(w, new(64, 16), new(80, 42), new(80, 88), new(48, 88), new(48, 42));
                c.Polygon(w, new(48, 70), new(32, 96), new(48, 92));
                c.Polygon(w, new(80, 70), new(96, 96), new(80, 92));
                c.Polygon(new Color(1f, 0.85f, 0.3f), new(52, 92), new(76, 92), new(64, 114));
                c.Circle(64, 52, 7, tint);
                break;
        }
        return c.ToTexture("ShellBooster" + booster);
    });

    /// <summary>
    /// Plain distance from p to the segment, with no stroke width taken off, so the caller
    /// subtracts its own 5. For a = (24, 64), b = (104, 64) and p = (64, 74), t is 0.5 and the
    /// result 10. The ends must differ, or the division is 0 / 0.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
        return Vector2.Distance(p, a + ab * t);
    }
}
