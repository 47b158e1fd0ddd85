using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Prefabs.Shell;

public static partial class ShellArt
{
    /// <summary>The letter-tracing entry: a pencil drawing a looping stroke.</summary>
    public static Texture2D TracingIcon() => Cached("ShellTracing", () =>
    {
        const int n = 128;
        var c = new ShellCanvas(n, n);
        // The stroke: a loop trailing to the right.
        c.Shape((x, y) =>
        {
            var ring = MathF.Abs(ShellCanvas.Circle(x, y, 44, 70, 22)) - 6;
            var tail = MathF.Max(MathF.Abs(y - 92 + 0.15f * (x - 44)) - 6, MathF.Max(44 - x, x - 100));
            return MathF.Min(ring, tail);
        }, Color.White);
        // The pencil, tip down-left at the stroke's end.
        c.Polygon(new Color(1f, 0.8f, 0.25f), new Vector2(100, 84), new Vector2(112, 96), new Vector2(124, 30), new Vector2(112, 18));
        c.Polygon(Cream, new Vector2(100, 84), new Vector2(112, 96), new Vector2(98, 104));
        c.Polygon(Navy, new Vector2(100.5f, 98.5f), new Vector2(104, 102), new Vector2(98, 104));
        return c.ToTexture("ShellTracing");
    });
}
