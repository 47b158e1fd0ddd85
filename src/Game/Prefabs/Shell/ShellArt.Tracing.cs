using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

public static partial class ShellArt
{
    /// <summary>The letter-tracing entry: a big pencil drawing a looping, dashed stroke.</summary>
    public static Texture2D TracingIcon() => Cached("ShellTracing", () =>
    {
        const int n = 128;
        var c = new ShellCanvas(n, n);
        // The stroke: a loop that runs out to the pencil's tip.
        c.Shape((x, y) =>
        {
            var ring = MathF.Abs(ShellCanvas.Circle(x, y, 42, 62, 26)) - 8;
            var tail = MathF.Max(MathF.Abs(y - 88 - 0.35f * (x - 42)) - 8, MathF.Max(42 - x, x - 84));
            return MathF.Min(ring, tail);
        }, Color.White);
        // The pencil, its tip at the stroke's end.
        c.Polygon(new Color(1f, 0.82f, 0.25f), new Vector2(82, 86), new Vector2(98, 102), new Vector2(126, 34), new Vector2(110, 18));
        c.Polygon(Cream, new Vector2(82, 86), new Vector2(98, 102), new Vector2(78, 108));
        c.Polygon(Navy, new Vector2(80.5f, 101), new Vector2(85, 105.5f), new Vector2(78, 108));
        c.Polygon(new Color(1f, 0.55f, 0.6f), new Vector2(110, 18), new Vector2(126, 34), new Vector2(121, 46), new Vector2(98, 24));
        return c.ToTexture("ShellTracing");
    });
}
