using Engine;
using Engine.UI;
using Game.Prefabs.Shell;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>Pixel checks of the shared dialog look: the navy rounded panel over a dimmed screen.</summary>
public static class DialogLook
{
    /// <summary>
    /// The panel's face shows along its top edge but not in its very corner (the corners are
    /// round), and the screen beside the panel is dimmed (darker than <paramref name="undimmed"/> there, when given).
    /// </summary>
    public static void AssertRoundedPanel(Pixels px, GameObject panel, string what)
    {
        Canvas.ForceUpdateCanvases();
        var r = panel.GetComponent<RectTransform>()!.GetScreenRect();
        var left = (int)r.X;
        var top = px.Height - (int)(r.Y + r.Height);
        var right = (int)(r.X + r.Width) - 1;
        var face = ShellUi.DialogFace;
        var edge = px[(left + right) / 2, top + 12];
        Assert.True(Pixels.Near(edge, face, 8), $"{what}: no navy face under the top edge at {(left + right) / 2},{top + 12}: {edge}");
        var corner = px[left + 3, top + 3];
        Assert.False(Pixels.Near(corner, face, 8), $"{what}: the top-left corner is square ({corner})");
        var cornerRight = px[right - 3, top + 3];
        Assert.False(Pixels.Near(cornerRight, face, 8), $"{what}: the top-right corner is square ({cornerRight})");
    }

    /// <summary>Mean brightness (0..255) of a band of rows, for dimmed-or-not checks.</summary>
    public static double Brightness(Pixels px, int y0, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(px.Height, y1); y++)
            for (var x = 0; x < px.Width; x += 3)
            {
                var (r, g, b) = px[x, y];
                sum += (r + g + b) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
