using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Every texture of the race world, painted in code on first use and shared afterwards
/// (textures hold no world state, so one copy serves every race of the process).
/// </summary>
public static class RaceTextures
{
    /// <summary>Lane colours, one atlas column each; the lane material shows a quarter of the width.</summary>
    public static readonly Color[] LaneColors =
    {
        Color.FromHex("#F4F4F0"), Color.FromHex("#FF9A1F"), Color.FromHex("#5BE3FF"), Color.FromHex("#FFE23D"),
    };

    /// <summary>Car paint cells of the colour atlas (4 x 2 cells); the first seven follow the catalogue palette.</summary>
    public static readonly Color[] CarPaints =
    {
        Color.FromHex("#D7263D"), Color.FromHex("#1B6FD8"), Color.FromHex("#F4C20D"), Color.FromHex("#2BA84A"),
        Color.FromHex("#F2F2F2"), Color.FromHex("#2B2D33"), Color.FromHex("#F26B1D"), Color.FromHex("#8E44D8"),
    };

    public const int CarAtlasColumns = 4;
    public const int CarAtlasRows = 2;

    private static Texture2D Get(string name, int w, int h, Action<PixelCanvas> paint, FilterMode filter = FilterMode.Bilinear) =>
        Game.Prefabs.PictureCache.Get(name, () =>
        {
            var canvas = new PixelCanvas(w, h);
            paint(canvas);
            var t = Texture2D.FromPixels(w, h, canvas.Pixels, name);
            t.FilterMode = filter;
            return t;
        });

    public static Texture2D White => Get("white", 4, 4, c => c.Fill(Color.White));

    public static Texture2D Asphalt => Get("asphalt", 128, 128, c =>
    {
        c.Fill(Color.FromHex("#3A3D42"));
        c.Noise(0.12f, 7);
        // Worn tyre lines along the lanes and the white edge lines.
        for (var x = 0; x < 128; x += 26) c.BlendRect(x + 10, 0, 5, 128, new Color(0, 0, 0, 0.08f));
        c.FillRect(3, 0, 3, 128, Color.FromHex("#E8E8E8"));
        c.FillRect(122, 0, 3, 128, Color.FromHex("#E8E8E8"));
    });

    /// <summary>Four colour columns; the upper half of each is paint, the lower half a gap, so lines come out dashed.</summary>
    public static Texture2D LaneAtlas => Get("lanes", 64, 32, c =>
    {
        c.Fill(Color.Clear);
        for (var i = 0; i < LaneColors.Length; i++) c.FillRect(i * 16, 0, 16, 18, LaneColors[i]);
    }, FilterMode.Point);

    public static Texture2D Kerb => Get("kerb", 16, 32, c =>
    {
        c.FillRect(0, 0, 16, 16, Color.FromHex("#D92B2B"));
        c.FillRect(0, 16, 16, 16, Color.FromHex("#F5F5F5"));
        c.Noise(0.05f, 3);
    }, FilterMode.Point);

    /// <summary>Light paving slabs; materials tint it per theme (sidewalk, packed sand, trodden snow).</summary>
    public static Texture2D Pavement => Get("pavement", 64, 64, c =>
    {
        c.Fill(Color.White);
        c.Noise(0.06f, 13);
        for (var i = 0; i < 64; i += 16) { c.BlendRect(i, 0, 1, 64, new Color(0, 0, 0, 0.18f)); c.BlendRect(0, i, 64, 1, new Color(0, 0, 0, 0.18f)); }
    });

    public static Texture2D Hazard => Get("hazard", 64, 64, c =>
    {
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                c.Set(x, y, ((x + y) / 16) % 2 == 0 ? Color.FromHex("#FFC21A") : Color.FromHex("#1E1E1E"));
    });

    public static Texture2D Checker => Get("checker", 64, 16, c => c.Checker(0, 0, 64, 16, 8, Color.White, Color.FromHex("#111111")), FilterMode.Point);

    public static Texture2D Zebra => Get("zebra", 32, 32, c =>
    {
        c.Fill(Color.Clear);
        c.FillRect(0, 0, 16, 32, Color.FromHex("#F0F0F0"));
    }, FilterMode.Point);

    /// <summary>Ground of a theme: a tiling noise picture whose colour the material tints.</summary>
    public static Texture2D Ground(MapType theme) => Get("ground-" + theme, 128, 128, c =>
    {
        switch (theme)
        {
            case MapType.City:
                c.Fill(Color.FromHex("#7FA653"));
                c.Noise(0.16f, 101);
                break;
            case MapType.Desert:
                c.Fill(Color.FromHex("#E2B36E"));
                c.Noise(0.08f, 102);
                for (var y = 0; y < 128; y += 9) c.BlendRect(0, y, 128, 2, new Color(0.6f, 0.4f, 0.2f, 0.12f));
                break;
            case MapType.Arctic:
                c.Fill(Color.FromHex("#EEF5FB"));
                c.Noise(0.05f, 103);
                break;
            default:
                c.Fill(Color.FromHex("#EED9A0"));
                c.Noise(0.07f, 104);
                break;
        }
    });

    public static Texture2D Water => Get("water", 128, 128, c =>
    {
        c.Fill(Color.FromHex("#1F8FC9"));
        c.Noise(0.06f, 55);
        var rnd = new Random(9);
        for (var i = 0; i < 60; i++)
        {
            int x = rnd.Next(128), y = rnd.Next(128), len = 6 + rnd.Next(10);
            c.BlendRect(x, y, len, 1, new Color(1, 1, 1, 0.45f));
        }
    });

    /// <summary>A facade: window grid on white (the building's vertex colour tints the wall), some windows lit.</summary>
    public static Texture2D Facade => Get("facade", 64, 128, c =>
    {
        c.Fill(Color.White);
        c.Noise(0.04f, 77);
        var rnd = new Random(5);
        for (var y = 6; y < 124; y += 12)
            for (var x = 5; x < 60; x += 14)
            {
                var lit = rnd.Next(6) == 0;
                c.GradientRect(x, y, 9, 8, lit ? Color.FromHex("#FFE9A8") : Color.FromHex("#6F9BC7"), lit ? Color.FromHex("#F7C65B") : Color.FromHex("#2D4E74"));
            }
    });

    /// <summary>
    /// The cars' colour atlas: 4 x 2 cells, each a paint colour. The lower 70 % of a cell is the body
    /// (with a darker racing stripe), the upper 30 % tinted glass for the cabin.
    /// </summary>
    public static Texture2D CarAtlas => Get("car-atlas", 256, 128, c =>
    {
        for (var i = 0; i < CarPaints.Length; i++)
        {
            var cx = (i % CarAtlasColumns) * 64;
            var cy = (i / CarAtlasColumns) * 64; // row 0 of the texture is the top: cell 0..3 are the upper row
            var paint = CarPaints[i];
            var shade = new Color(paint.R * 0.72f, paint.G * 0.72f, paint.B * 0.72f);
            c.GradientRect(cx, cy, 64, 20, Color.FromHex("#9CC8EE"), Color.FromHex("#1C2C44"));
            c.GradientRect(cx, cy + 20, 64, 44, Lighten(paint, 0.18f), shade);
            c.FillRect(cx + 27, cy + 20, 10, 44, Stripe(paint));
        }
    });

    /// <summary>UV rectangle of the body part (paint) of cell 0 of the car atlas.</summary>
    public static readonly UvRect CarBodyUv = new(0.02f, 0.5f + 0.02f, 0.23f, 0.5f + 0.33f);
    /// <summary>UV rectangle of the glass part of cell 0.</summary>
    public static readonly UvRect CarGlassUv = new(0.02f, 0.5f + 0.36f, 0.23f, 0.5f + 0.48f);
    /// <summary>UV rectangle of the stripe of cell 0 (bonnet and roof).</summary>
    public static readonly UvRect CarStripeUv = new(0.04f, 0.5f + 0.02f, 0.21f, 0.5f + 0.33f);

    /// <summary>Texture offset of colour cell <paramref name="index"/> relative to cell 0.</summary>
    public static System.Numerics.Vector2 CarCellOffset(int index)
        => new((index % CarAtlasColumns) / (float)CarAtlasColumns, -(index / CarAtlasColumns) / (float)CarAtlasRows);

    /// <summary>Start design (upper half) and finish design (lower half) of the banner.</summary>
    public static Texture2D Banner => Get("banner", 256, 128, c =>
    {
        c.GradientRect(0, 0, 256, 64, Color.FromHex("#1E7BE0"), Color.FromHex("#0F4C9C"));
        c.Checker(0, 0, 24, 64, 8, Color.White, Color.FromHex("#111111"));
        c.Checker(232, 0, 24, 64, 8, Color.White, Color.FromHex("#111111"));
        PixelFont.DrawCentred(c, "START", 128, 32, 6, Color.White, Color.FromHex("#0A2A55"), 2);
        c.Checker(0, 64, 256, 64, 8, Color.White, Color.FromHex("#111111"));
        c.FillRect(24, 76, 208, 40, Color.FromHex("#D7263D"));
        PixelFont.DrawCentred(c, "FINISH", 128, 96, 4, Color.White, Color.FromHex("#5A0A14"), 2);
    });

    /// <summary>A lumpy smoke puff: three soft blobs with a fuller body than <see cref="Dot"/>, white (particles tint it).</summary>
    public static Texture2D Puff => Get("puff", 64, 64, c =>
    {
        c.Fill(new Color(1, 1, 1, 0));
        ReadOnlySpan<(float X, float Y, float R)> blobs = [(0.42f, 0.56f, 0.36f), (0.6f, 0.44f, 0.34f), (0.5f, 0.36f, 0.28f)];
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                float u = (x + 0.5f) / 64f, v = (y + 0.5f) / 64f, a = 0f;
                foreach (var (bx, by, br) in blobs)
                {
                    var d = MathF.Sqrt((u - bx) * (u - bx) + (v - by) * (v - by)) / br;
                    var k = Mathx.Clamp01((1f - d) / 0.6f);
                    a = MathF.Max(a, k * k * (3f - 2f * k));
                }
                // Lighter towards the top right, as if lit from above.
                var shade = 0.82f + 0.18f * Mathx.Clamp01(1.2f - v - 0.3f * (1f - u));
                c.Set(x, y, new Color(shade, shade, shade, a));
            }
    });

    /// <summary>Soft round dot for particles.</summary>
    public static Texture2D Dot => Get("dot", 32, 32, c =>
    {
        c.Fill(Color.Clear);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                var dx = (x + 0.5f - 16) / 16f; var dy = (y + 0.5f - 16) / 16f;
                var a = Mathx.Clamp01(1 - MathF.Sqrt(dx * dx + dy * dy));
                c.Set(x, y, new Color(1, 1, 1, a * a));
            }
    });

    private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White, k);
    private static Color Stripe(Color c)
    {
        var lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return lum > 0.6f ? Color.FromHex("#20242C") : Color.FromHex("#F5F5F5");
    }
}
