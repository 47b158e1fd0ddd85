namespace Engine;

/// <summary>A key of a curve: value at a time, with the slopes on each side (cubic curves).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

public enum CurveInterpolation { Cubic, Linear }

/// <summary>
/// A sampled curve: keys sorted by time, Hermite (cubic) or linear interpolation between them,
/// clamped to the first and last key outside their range.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Cubic;
    public IReadOnlyList<Keyframe> Keys => keys;
    public int Length => keys.Length;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>Smooth step from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>Keys through the given points with Catmull-Rom slopes (no overshoot at the ends).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        var sorted = points.OrderBy(p => p.time).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            float slope = 0;
            if (i > 0 && i < sorted.Length - 1)
            {
                var dt = sorted[i + 1].time - sorted[i - 1].time;
                slope = dt == 0 ? 0 : (sorted[i + 1].value - sorted[i - 1].value) / dt;
            }
            k[i] = new Keyframe(sorted[i].time, sorted[i].value, slope, slope);
        }
        return new AnimationCurve(k);
    }

    public void AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        keys = list.ToArray();
    }

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0;
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        // Binary search for the segment [i, i+1] holding time.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        var t = (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Linear) return a.Value + (b.Value - a.Value) * t;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
