using System.Numerics;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A closed road centre line sampled densely with an arc-length table, so features and props can be
/// placed at a percentage of the lap and kept clear of the road.
/// </summary>
public sealed class CentreLine
{
    private readonly Vector3[] points;
    private readonly float[] distances;

    public CentreLine(IReadOnlyList<Vector3> samples)
    {
        points = samples.ToArray();
        distances = new float[points.Length + 1];
        for (var i = 1; i <= points.Length; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i % points.Length]);
    }

    public IReadOnlyList<Vector3> Points => points;
    public float Length => distances[^1];

    /// <summary>Closed uniform Catmull-Rom through the control points (XZ), <paramref name="perSegment"/> samples per span.</summary>
    public static CentreLine FromControlPoints(IReadOnlyList<Vector2> control, int perSegment = 24)
    {
        var n = control.Count;
        var list = new List<Vector3>(n * perSegment);
        for (var i = 0; i < n; i++)
        {
            var p0 = control[(i - 1 + n) % n]; var p1 = control[i]; var p2 = control[(i + 1) % n]; var p3 = control[(i + 2) % n];
            for (var s = 0; s < perSegment; s++)
            {
                var t = s / (float)perSegment;
                var p = CatmullRom(p0, p1, p2, p3, t);
                list.Add(new Vector3(p.X, 0, p.Y));
            }
        }
        return new CentreLine(list);
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t; var t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>Position and unit direction of travel at <paramref name="percent"/> (0..1, wraps) of the lap.</summary>
    public (Vector3 Position, Vector3 Forward) At(float percent)
    {
        percent -= MathF.Floor(percent);
        var d = percent * Length;
        var i = Array.BinarySearch(distances, d);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, points.Length - 1);
        var a = points[i]; var b = points[(i + 1) % points.Length];
        var seg = distances[i + 1] - distances[i];
        var t = seg > 0 ? (d - distances[i]) / seg : 0;
        var fwd = b - a;
        fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        return (Vector3.Lerp(a, b, t), fwd);
    }

    /// <summary>Right-hand side direction (left-handed world: right = up x forward).</summary>
    public static Vector3 RightOf(Vector3 forward) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));

    /// <summary>Horizontal distance from <paramref name="p"/> to the nearest point of the line.</summary>
    public float DistanceTo(Vector3 p)
    {
        var best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[(i + 1) % points.Length].X, points[(i + 1) % points.Length].Z);
            var ab = b - a;
            var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(q, a + ab * t);
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in points) { min = Vector2.Min(min, new(p.X, p.Z)); max = Vector2.Max(max, new(p.X, p.Z)); }
            return (min, max);
        }
    }
}
