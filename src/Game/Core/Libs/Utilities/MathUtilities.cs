using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Utilities;

/// <summary>Random picks without repeats, clamped remapping, range tests and plane layouts.</summary>
public static class MathUtilities
{
    /// <summary>
    /// Draws an index in 0..length-1 from the caller's bag, refilling it (without
    /// <paramref name="prevIndex"/>) when empty, so a new cycle never repeats the last pick.
    /// </summary>
    public static int GetRandomIndex(int length, int prevIndex, List<int> list)
    {
        if (list.Count == 0)
            for (var i = 0; i < length; i++)
                if (i != prevIndex) list.Add(i);
        if (list.Count == 0) return 0;
        Shuffle(list);
        var picked = list[0];
        list.RemoveAt(0);
        return picked;
    }

    /// <summary>Fisher-Yates from the end, on the shared random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var n = list.Count;
        if (n < 2) return;
        for (var i = n - 1; i >= 1; i--)
        {
            var j = Rng.Range(0, i + 1);
            (list[j], list[i]) = (list[i], list[j]);
        }
    }

    public static float Remap(float value, Vector2 originalRange, Vector2 newRange)
        => Remap(value, originalRange.X, originalRange.Y, newRange.X, newRange.Y);

    public static float Remap(float value, float currentA, float currentB, float targetA, float targetB)
        => targetA + (targetB - targetA) * Mathx.Clamp01((value - currentA) / (currentB - currentA));

    public static int Remap(int value, Vector2 originalRange, Vector2 newRange)
        => (int)Remap((float)value, originalRange, newRange);

    public static int Remap(int value, float currentA, float currentB, float targetA, float targetB)
        => (int)Remap((float)value, currentA, currentB, targetA, targetB);

    public static bool IsInRange(float value, float min, float max) => min <= value && value <= max;
    public static bool IsInRange(float value, Vector2 range) => IsInRange(value, range.X, range.Y);
    public static bool IsInRange(int value, float min, float max) => IsInRange((float)value, min, max);
    public static bool IsInRange(int value, Vector2 range) => IsInRange((float)value, range.X, range.Y);

    /// <summary><paramref name="point"/> turned by <paramref name="angle"/> degrees about the vertical axis through <paramref name="origin"/>.</summary>
    public static Vector3 GetAngledVector(Vector3 origin, Vector3 point, float angle)
    {
        var theta = angle * MathF.PI / 180f;
        var dx = point.X - origin.X;
        var dz = point.Z - origin.Z;
        var cos = MathF.Cos(theta);
        var sin = MathF.Sin(theta);
        return new Vector3(origin.X + dx * cos - dz * sin, point.Y, origin.Z + dx * sin + dz * cos);
    }

    /// <summary>Sunflower layout on the horizontal plane; the centre point is left out.</summary>
    public static List<Vector3> FermatSpiralPlacement(int count)
    {
        var points = new List<Vector3>(Math.Max(0, count));
        for (var i = 1; i <= count; i++)
        {
            var theta = i * 2.3998277f;
            var r = 2f * MathF.Sqrt(i);
            points.Add(new Vector3(r * MathF.Cos(theta), 0f, r * MathF.Sin(theta)));
        }
        return points;
    }
}
