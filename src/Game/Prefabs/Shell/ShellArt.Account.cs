using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

public static partial class ShellArt
{
    /// <summary>A rounded panel drawn at its own size (half the reference units), so its corners stay round.</summary>
    public static Texture2D Panel(int width, int height, int radius, Color top, Color bottom, Color edge) =>
        Cached($"ShellPanel{width}x{height}r{radius}h{Hex(top)}{Hex(bottom)}{Hex(edge)}", () =>
        {
            var c = new ShellCanvas(width, height);
            c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 1, 1, width - 2, height - 2, radius), edge);
            c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 4, 4, width - 8, height - 8, radius - 3),
                (x, y) => Color.Lerp(top, bottom, y / (float)height));
            return c.ToTexture("ShellPanel");
        });

    /// <summary>The colour as eight hex digits (RGBA bytes): the same in every process, unlike <see cref="HashCode"/>.</summary>
    internal static string Hex(Color c) => $"{Byte(c.R):x2}{Byte(c.G):x2}{Byte(c.B):x2}{Byte(c.A):x2}";

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>A white rounded text-field face with a thin grey rim (tinted by the image colour).</summary>
    public static Texture2D FieldFace(int width, int height) => Cached($"ShellField{width}x{height}", () =>
    {
        var c = new ShellCanvas(width, height);
        var r = height * 0.3f;
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 1, 1, width - 2, height - 2, r), new Color(0.62f, 0.64f, 0.7f));
        c.Shape((x, y) => ShellCanvas.RoundRect(x, y, 3, 3, width - 6, height - 6, r - 2), Color.White);
        return c.ToTexture("ShellField");
    });
}
