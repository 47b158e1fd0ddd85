/*
 * Turns a position into a colour: keys are held in time order as they are added, so a lookup takes
 * the first key at or past the position and blends from the one before it.
 */
namespace Engine.Rendering;

/// <summary>Colour keys over 0..1, blended linearly between keys.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> keys = new();

    public Gradient() { }
    public Gradient(Color start, Color end) { keys.Add((0, start)); keys.Add((1, end)); }

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Gradient Add(float time, Color color)
    {
        // A key added at an existing time goes after it, giving a hard colour step there.
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, (Mathx.Clamp01(time), color));
        return this;
    }

    public static Gradient Constant(Color c) => new(c, c);

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                // Keys at 0.2 and 0.6 with t = 0.3 give a blend of 0.25.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].Color;
    }
}
