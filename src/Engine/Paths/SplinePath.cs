using System.Numerics;

namespace Engine;

/// <summary>A pose on a path: where, which way, and how far along (0..1).</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Tangent, Quaternion Rotation, float Percent);

/// <summary>
/// A centripetal Catmull-Rom spline through control points given in the object's local space,
/// closed (a loop) or open. Positions, tangents and lengths are in world space; the path follows
/// its object's transform. It is parameterised by arc length through a lookup table, so equal
/// percentages are equal distances: <see cref="Evaluate"/>(0.25f) lies a quarter of
/// <see cref="Length"/> along the path. Rotations look along the tangent with world up.
/// </summary>
public sealed class SplinePath : Component
{
    private readonly List<Vector3> points = new();
    private bool closed = true;
    private int samplesPerSegment = 64;
    private float alpha = 0.5f;

    private bool dirty = true;
    private Matrix4x4 builtFor;
    private Vector3[] world = [];
    private float[] lutDist = [];
    private float[] lutParam = [];
    private Vector3[] lutPos = [];
    private float length;

    public IReadOnlyList<Vector3> Points => points;
    public bool Closed { get => closed; set { if (closed != value) { closed = value; dirty = true; } } }
    /// <summary>0 uniform, 0.5 centripetal (no cusps or loops), 1 chordal.</summary>
    public float Alpha { get => alpha; set { alpha = Mathx.Clamp(value, 0, 1); dirty = true; } }
    /// <summary>Lookup-table resolution per segment.</summary>
    public int SamplesPerSegment { get => samplesPerSegment; set { samplesPerSegment = Math.Max(4, value); dirty = true; } }

    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        points.Clear();
        points.AddRange(localPoints);
        dirty = true;
    }

    public void AddPoint(Vector3 localPoint) { points.Add(localPoint); dirty = true; }

    public void SetPoint(int index, Vector3 localPoint) { points[index] = localPoint; dirty = true; }

    /// <summary>World length of the path.</summary>
    public float Length { get { Ensure(); return length; } }

    public Vector3 Evaluate(float percent) => Sample(percent).Position;
    public Vector3 EvaluateTangent(float percent) => Sample(percent).Tangent;
    public Quaternion EvaluateRotation(float percent) => Sample(percent).Rotation;

    /// <summary>The pose at a percentage (wrapped on closed paths, clamped on open ones).</summary>
    public SplineSample Sample(float percent)
    {
        Ensure();
        var p = NormalizePercent(percent);
        return SampleAtDistance(p * length, p);
    }

    /// <summary>The pose at a distance from the start (wrapped or clamped like percentages).</summary>
    public SplineSample SampleAtDistance(float distance)
    {
        Ensure();
        var p = length <= 0 ? 0 : NormalizePercent(distance / length);
        return SampleAtDistance(p * length, p);
    }

    /// <summary>Wraps into [0, 1) on closed paths, clamps to [0, 1] on open ones.</summary>
    public float NormalizePercent(float percent)
    {
        if (float.IsNaN(percent)) return 0;
        if (!closed) return Mathx.Clamp01(percent);
        var w = percent - MathF.Floor(percent);
        return w >= 1 ? 0 : w;
    }

    /// <summary>Percentage of the path point nearest to <paramref name="point"/>.</summary>
    public float Project(Vector3 point)
    {
        Ensure();
        if (lutPos.Length == 0 || length <= 0) return 0;
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < lutPos.Length; i++)
        {
            var d = Vector3.DistanceSquared(lutPos[i], point);
            if (d < bestD) { bestD = d; best = i; }
        }
        // Refine on the table intervals either side by golden-section search over distance.
        var lo = lutDist[Math.Max(0, best - 1)];
        var hi = lutDist[Math.Min(lutDist.Length - 1, best + 1)];
        const float g = 0.618034f;
        float a = lo, b = hi;
        for (var k = 0; k < 30 && b - a > 1e-5f; k++)
        {
            var c = b - g * (b - a);
            var d = a + g * (b - a);
            if (Vector3.DistanceSquared(PositionAtDistance(c), point) < Vector3.DistanceSquared(PositionAtDistance(d), point)) b = d; else a = c;
        }
        return NormalizePercent((a + b) * 0.5f / length);
    }

    private Vector3 PositionAtDistance(float d) => Curve(ParamAtDistance(d));

    private SplineSample SampleAtDistance(float d, float percent)
    {
        if (world.Length == 0) return new SplineSample(Transform.Position, Vector3.UnitZ, Quaternion.Identity, 0);
        if (world.Length == 1) return new SplineSample(world[0], Vector3.UnitZ, Quaternion.Identity, 0);
        var u = ParamAtDistance(d);
        var pos = Curve(u);
        var tangent = Tangent(u);
        return new SplineSample(pos, tangent, Mathx.LookRotation(tangent, Vector3.UnitY), percent);
    }

    private float ParamAtDistance(float d)
    {
        var n = lutDist.Length;
        if (n == 0) return 0;
        if (d <= 0) return 0;
        if (d >= length) return lutParam[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lutDist[mid] <= d) lo = mid; else hi = mid;
        }
        var span = lutDist[hi] - lutDist[lo];
        var f = span <= 0 ? 0 : (d - lutDist[lo]) / span;
        return lutParam[lo] + (lutParam[hi] - lutParam[lo]) * f;
    }

    private Vector3 Tangent(float u)
    {
        const float h = 1e-3f;
        var max = SegmentCount;
        float a = u - h, b = u + h;
        if (!closed) { a = MathF.Max(0, a); b = MathF.Min(max, b); }
        var t = Curve(b) - Curve(a);
        return t.LengthSquared() < 1e-14f ? Vector3.UnitZ : Vector3.Normalize(t);
    }

    /// <summary>Curve position at parameter u in [0, SegmentCount] (segment index + local t).</summary>
    internal Vector3 Curve(float u)
    {
        var segs = SegmentCount;
        if (segs == 0) return world.Length > 0 ? world[0] : Transform.Position;
        if (closed) { u %= segs; if (u < 0) u += segs; }
        else u = Mathx.Clamp(u, 0, segs);
        var i = Math.Min((int)u, segs - 1);
        var t = u - i;
        var n = world.Length;
        Vector3 p1 = world[i], p2 = world[(i + 1) % n];
        Vector3 p0, p3;
        if (closed)
        {
            p0 = world[(i - 1 + n) % n];
            p3 = world[(i + 2) % n];
        }
        else
        {
            p0 = i > 0 ? world[i - 1] : 2 * p1 - p2;
            p3 = i + 2 < n ? world[i + 2] : 2 * p2 - p1;
        }
        return CatmullRom(p0, p1, p2, p3, t, alpha);
    }

    // Barry and Goldman's pyramid form of the Catmull-Rom segment from p1 to p2.
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, float alpha)
    {
        const float eps = 1e-4f;
        var t0 = 0f;
        var t1 = t0 + MathF.Max(eps, MathF.Pow(Vector3.Distance(p0, p1), alpha));
        var t2 = t1 + MathF.Max(eps, MathF.Pow(Vector3.Distance(p1, p2), alpha));
        var t3 = t2 + MathF.Max(eps, MathF.Pow(Vector3.Distance(p2, p3), alpha));
        var tt = t1 + (t2 - t1) * t;
        var a1 = ((t1 - tt) * p0 + (tt - t0) * p1) / (t1 - t0);
        var a2 = ((t2 - tt) * p1 + (tt - t1) * p2) / (t2 - t1);
        var a3 = ((t3 - tt) * p2 + (tt - t2) * p3) / (t3 - t2);
        var b1 = ((t2 - tt) * a1 + (tt - t0) * a2) / (t2 - t0);
        var b2 = ((t3 - tt) * a2 + (tt - t1) * a3) / (t3 - t1);
        return ((t2 - tt) * b1 + (tt - t1) * b2) / (t2 - t1);
    }

    private void Ensure()
    {
        var m = Transform.LocalToWorld;
        if (!dirty && m == builtFor) return;
        builtFor = m;
        dirty = false;
        if (world.Length != points.Count) world = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++) world[i] = Vector3.Transform(points[i], m);

        var segs = SegmentCount;
        var count = segs * samplesPerSegment + 1;
        if (segs == 0) count = 0;
        if (lutDist.Length != count)
        {
            lutDist = new float[count];
            lutParam = new float[count];
            lutPos = new Vector3[count];
        }
        double total = 0;
        for (var k = 0; k < count; k++)
        {
            var u = (float)k / samplesPerSegment;
            var p = Curve(u);
            if (k > 0) total += Vector3.Distance(lutPos[k - 1], p);
            lutParam[k] = u;
            lutPos[k] = p;
            lutDist[k] = (float)total;
        }
        length = (float)total;
    }
}
