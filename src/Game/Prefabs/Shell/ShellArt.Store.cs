using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using RectangleF = System.Drawing.RectangleF;

namespace Game.Prefabs.Shell;

/// <summary>The store's pictures: its menu icon, the gem glyphs of prices, car pictures and the showroom's studio.</summary>
public static partial class ShellArt
{
    public static readonly Color GemBlue = new(0.35f, 0.85f, 1f);

    /// <summary>A shopping bag with a gem on its front.</summary>
    public static Texture2D StoreIcon() => Cached("ShellStoreIcon", () =>
    {
        var c = new ShellCanvas(96, 96);
        // Handle, then the bag over it.
        c.Shape((x, y) => MathF.Max(MathF.Abs(ShellCanvas.Circle(x, y, 48, 34, 16)) - 4.5f, y - 34), Color.White);
        c.Polygon(Color.White, new(18, 32), new(78, 32), new(84, 86), new(12, 86));
        Gem(c, 48, 60, 17, new Color(0.2f, 0.62f, 0.95f), new Color(0.55f, 0.88f, 1f));
        return c.ToTexture("ShellStoreIcon");
    });

    /// <summary>An arrow pointing left (back).</summary>
    public static Texture2D BackIcon() => Cached("ShellBack", () =>
    {
        var c = new ShellCanvas(96, 96);
        c.Polygon(Color.White, new(14, 48), new(48, 16), new(48, 36), new(82, 36), new(82, 60), new(48, 60), new(48, 80));
        return c.ToTexture("ShellBack");
    });

    [NotRunState("pictures drawn once, the same in every run")]
    private static SpriteSheet? storeIcons;

    /// <summary>Rich-text glyphs of the store: 0 a coin, 1 a diamond (rewards), 2 a gem (prices).</summary>
    public static SpriteSheet StoreIcons()
    {
        lock (cache)
        {
            if (storeIcons != null) return storeIcons;
            var c = new ShellCanvas(192, 64);
            c.Circle(32, 32, 27, new Color(0.72f, 0.53f, 0.05f));
            c.Circle(32, 32, 22, new Color(1f, 0.84f, 0.29f));
            c.RoundRect(28, 18, 8, 28, 4, new Color(1f, 0.95f, 0.7f));
            Gem(c, 96, 33, 27, new Color(0.7f, 0.25f, 0.95f), new Color(0.9f, 0.65f, 1f));
            Gem(c, 160, 33, 27, new Color(0.12f, 0.55f, 0.95f), new Color(0.55f, 0.92f, 1f));
            var tex = c.ToTexture("StoreIcons");
            var sheet = new SpriteSheet();
            for (var i = 0; i < 3; i++)
                sheet.Sprites.Add(new Sprite(tex, new RectangleF(i * 64, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, default, "store-icon-" + i));
            return storeIcons = sheet;
        }
    }

    /// <summary>The gem alone, for the balance plate.</summary>
    public static Texture2D GemIcon() => Cached("ShellGem", () =>
    {
        var c = new ShellCanvas(64, 64);
        Gem(c, 32, 33, 27, new Color(0.12f, 0.55f, 0.95f), new Color(0.55f, 0.92f, 1f));
        return c.ToTexture("ShellGem");
    });

    /// <summary>A cut gem: a flat crown over a pointed pavilion, lit from the top left.</summary>
    private static void Gem(ShellCanvas c, float cx, float cy, float r, Color dark, Color light)
    {
        var top = cy - r * 0.62f; var girdle = cy - r * 0.12f; var tip = cy + r * 0.9f;
        c.Polygon(dark, new(cx - r * 0.55f, top), new(cx + r * 0.55f, top), new(cx + r, girdle), new(cx, tip), new(cx - r, girdle));
        c.Polygon(light, new(cx - r * 0.55f, top), new(cx + r * 0.05f, top), new(cx - r * 0.2f, girdle), new(cx - r, girdle));
        c.Polygon(Color.Lerp(light, dark, 0.45f), new(cx - r, girdle), new(cx - r * 0.2f, girdle), new(cx, tip));
        c.Polygon(new Color(1, 1, 1, 0.75f), new(cx - r * 0.42f, top + 2), new(cx - r * 0.12f, top + 2), new(cx - r * 0.3f, girdle - 2));
    }

    /// <summary>A white side view of a car of <paramref name="tier"/> (1 hatch, 2 coupe, 3 supercar), nose right, tinted by the image.</summary>
    public static Texture2D CarSide(int tier) => Cached("ShellCarSide" + tier, () =>
    {
        var c = new ShellCanvas(256, 112);
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 26, 96, 204, 10, 5), new Color(0, 0, 0, 0.35f));
        var (roofL, roofR, roofY, bodyTop) = tier switch
        {
            1 => (66f, 176f, 22f, 50f),
            2 => (84f, 170f, 30f, 54f),
            _ => (96f, 160f, 38f, 60f),
        };
        Func<float, float, Color> paint = (x, y) => Color.Lerp(Color.White, new Color(0.62f, 0.62f, 0.66f), Mathx.Clamp01((y - 20) / 80f));
        c.Shape((x, y) => MathF.Min(ShellCanvas.RoundRect(x, y, 12, bodyTop, 232, 88 - bodyTop, 16),
            ShellCanvas.Polygon(x, y, [new(roofL - 26, bodyTop + 4), new(roofL, roofY), new(roofR, roofY), new(roofR + 34, bodyTop + 4)])), paint);
        var glass = new Color(0.16f, 0.2f, 0.3f);
        c.Polygon(glass, new(roofL - 14, bodyTop + 2), new(roofL + 4, roofY + 6), new((roofL + roofR) / 2 - 4, roofY + 6), new((roofL + roofR) / 2 - 4, bodyTop + 2));
        c.Polygon(glass, new((roofL + roofR) / 2 + 4, bodyTop + 2), new((roofL + roofR) / 2 + 4, roofY + 6), new(roofR - 2, roofY + 6), new(roofR + 20, bodyTop + 2));
        if (tier >= 2) c.RoundRect(10, bodyTop - 12 - (tier - 2) * 8, 34, 6, 3, Color.White);
        c.RoundRect(20, bodyTop + 16, 214, 5, 2.5f, new Color(1, 1, 1, 0.8f));
        c.RoundRect(230, bodyTop + 10, 12, 9, 4, new Color(1f, 0.92f, 0.5f));
        foreach (var wx in new[] { 62f, 194f })
        {
            c.Circle(wx, 88, 21, new Color(0.07f, 0.07f, 0.09f));
            c.Circle(wx, 88, 10, new Color(0.72f, 0.74f, 0.8f));
        }
        return c.ToTexture("ShellCarSide" + tier);
    });

    private static Color Add(Color c, float r, float g, float b) => new(c.R + r, c.G + g, c.B + b, c.A);

    /// <summary>The showroom's wall: dark at the floor line, a soft glowing band, night above.</summary>
    public static Texture2D StudioWall() => Cached("ShellStudioWall", () =>
    {
        var c = new ShellCanvas(8, 128);
        for (var y = 0; y < 128; y++)
        {
            // Row 0 is the top of the wall.
            var t = y / 127f;
            var band = MathF.Exp(-MathF.Pow((t - 0.78f) / 0.12f, 2));
            var col = Add(Color.Lerp(new Color(0.05f, 0.06f, 0.12f), new Color(0.16f, 0.2f, 0.34f), t), 0.2f * band, 0.22f * band, 0.3f * band);
            for (var x = 0; x < 8; x++) c.Blend(x, y, col.WithAlpha(1));
        }
        return c.ToTexture("ShellStudioWall");
    });

    /// <summary>The showroom's floor: a pool of light in the middle fading to the dark edge, with faint rings.</summary>
    public static Texture2D StudioFloor() => Cached("ShellStudioFloor", () =>
    {
        const int n = 256;
        var c = new ShellCanvas(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                var pool = MathF.Exp(-d * d * 5f);
                var ring = MathF.Max(0, 1 - MathF.Abs(d * 9 % 1 - 0.5f) * 20) * 0.04f * (1 - d);
                var col = Add(Color.Lerp(new Color(0.05f, 0.06f, 0.1f), new Color(0.42f, 0.45f, 0.55f), pool), ring, ring, ring * 1.4f);
                c.Blend(x, y, col.WithAlpha(1));
            }
        return c.ToTexture("ShellStudioFloor");
    });
}
