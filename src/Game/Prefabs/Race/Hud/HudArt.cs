using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The HUD's pictures, drawn once per process: round plates and the coin and diamond icons.</summary>
public static class HudArt
{
    [NotRunState("pictures drawn once, the same in every run")]
    private static Texture2D? circle, ring;
    [NotRunState("pictures drawn once, the same in every run")]
    private static SpriteSheet? icons;

    /// <summary>A white disc with a soft edge, tinted by the image colour.</summary>
    public static Texture2D Circle => Game.Prefabs.PictureCache.Keep(ref circle, () => Make("hud-circle", 128, c => c.FillCircle(64, 64, 62, Color.White)));

    /// <summary>A white disc with a darker rim, for the skill buttons.</summary>
    public static Texture2D Ring => Game.Prefabs.PictureCache.Keep(ref ring, () => Make("hud-ring", 128, c =>
    {
        c.FillCircle(64, 64, 62, new Color(0.78f, 0.78f, 0.8f));
        c.FillCircle(64, 64, 54, Color.White);
    }));

    /// <summary>Rich-text icons: 0 the coin, 1 the diamond (gems).</summary>
    public static SpriteSheet Icons => Game.Prefabs.PictureCache.Keep(ref icons, BuildIcons);

    private static SpriteSheet BuildIcons()
    {
        var tex = Game.Prefabs.PictureCache.Get("hud-icons", () =>
        {
            var canvas = new PixelCanvas(128, 64);
            canvas.Fill(Color.Clear);
            canvas.FillCircle(32, 32, 28, Color.FromHex("#B8860B"));
            canvas.FillCircle(32, 32, 23, Color.FromHex("#FFD54A"));
            Diamond(canvas, 96, 32, 28, 26);
            return Texture2D.FromPixels(canvas.Width, canvas.Height, canvas.Pixels, "hud-icons");
        });
        var sheet = new SpriteSheet();
        for (var i = 0; i < 2; i++)
            sheet.Sprites.Add(new Sprite(tex, new RectangleF(i * 64, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, default, "hud-icon-" + i));
        return sheet;
    }

    /// <summary>A cut gem: a light crown over a darker pavilion, with a dark outline.</summary>
    private static void Diamond(PixelCanvas c, int cx, int cy, int halfW, int halfH)
    {
        var crownY = cy - halfH / 3;
        for (var y = cy - halfH; y <= cy + halfH; y++)
            for (var x = cx - halfW; x <= cx + halfW; x++)
            {
                float dx = Math.Abs(x - cx), top = cy - halfH;
                bool inside;
                float edge;
                if (y <= crownY)
                {
                    // The crown: a trapezium, narrower at the top.
                    var w = halfW * (0.55f + 0.45f * (y - top) / (crownY - top));
                    inside = dx <= w;
                    edge = Math.Min(w - dx, y - top);
                }
                else
                {
                    var w = halfW * (1f - (float)(y - crownY) / (cy + halfH - crownY));
                    inside = dx <= w;
                    edge = w - dx;
                }
                if (!inside) continue;
                var light = y <= crownY ? Color.FromHex("#B3F5FF") : (x < cx ? Color.FromHex("#3EC9F0") : Color.FromHex("#1E9BD8"));
                c.Set(x, y, edge < 2.5f ? Color.FromHex("#0B4F75") : light);
            }
    }

    private static Texture2D Make(string name, int size, Action<PixelCanvas> draw) => Game.Prefabs.PictureCache.Get(name, () =>
    {
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(Color.Clear);
        draw(canvas);
        return Texture2D.FromPixels(size, size, canvas.Pixels, name);
    });
}
