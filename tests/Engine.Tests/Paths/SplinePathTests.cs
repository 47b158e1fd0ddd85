/*
 * Checks the geometry of SplinePath: length, percentages as fractions of arc length, projection,
 * following the transform, wrapping and degenerate input. The arc-length tests don't rely on the
 * path's own measuring. Dense samples the raw curve finely and sums the chords, and ArcTo looks up
 * how far along that polyline a given point lies. Each test creates a HeadlessHost first, then
 * builds its road with MakePath.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Paths;

public class SplinePathTests
{
    /// <summary>An irregular loop: uneven point spacing makes arc length differ from the curve parameter.</summary>
    private static readonly Vector3[] Loop =
    [
        new(0, 0, 0), new(10, 0, 2), new(14, 1, 12), new(30, 2, 15), new(28, 0, 30), new(5, 0, 26), new(-6, 1, 12),
    ];

    /// <summary>
    /// Null points select the irregular loop, while an empty array is passed on and gives a path
    /// with no points.
    /// </summary>
    private static SplinePath MakePath(bool closed = true, Vector3[]? pts = null)
    {
        var p = new GameObject("road").AddComponent<SplinePath>();
        p.SetPoints(pts ?? Loop);
        p.Closed = closed;
        return p;
    }

    /// <summary>Arc length measured independently, on a very fine polyline of the curve parameter.</summary>
    private static (Vector3[] pos, double[] dist) Dense(SplinePath path)
    {
        _ = path.Length; // build the world points
        const int perSeg = 4000;
        // The extra sample makes the last k land exactly on the end of the curve.
        var n = path.SegmentCount * perSeg + 1;
        var pos = new Vector3[n];
        var dist = new double[n];
        for (var k = 0; k < n; k++)
        {
            // The curve parameter grows by 1 per segment whatever the segment's length. For
            // example k = 6000 gives 1.5, halfway through the second segment's parameter range.
            pos[k] = path.Curve((float)k / perSeg);
            // Running sum of chord lengths: the first entry stays 0 and the last is the total
            // length.
            if (k > 0) dist[k] = dist[k - 1] + Vector3.Distance(pos[k - 1], pos[k]);
        }
        return (pos, dist);
    }

    /// <summary>
    /// Searches all samples for the one nearest to the point and returns its distance along the
    /// curve. The strict comparison keeps the earlier sample on a tie, so a point exactly on the
    /// join of a loop counts as 0, not as the full length.
    /// </summary>
    private static double ArcTo(Vector3 point, (Vector3[] pos, double[] dist) dense)
    {
        var best = 0;
        for (var k = 1; k < dense.pos.Length; k++)
            if (Vector3.DistanceSquared(dense.pos[k], point) < Vector3.DistanceSquared(dense.pos[best], point)) best = k;
        return dense.dist[best];
    }

    [Fact]
    public void Length_MatchesAFinePolyline_AndCircleLengthIsAboutTwoPiR()
    {
        _ = new HeadlessHost();
        var path = MakePath();
        var dense = Dense(path);
        Assert.Equal(dense.dist[^1], path.Length, dense.dist[^1] * 1e-3);

        // Twelve points 30 degrees apart on a radius of 10. The circumference is about 62.83 and
        // the allowed error 1 %, about 0.63.
        var circle = MakePath(pts: Enumerable.Range(0, 12)
            .Select(i => new Vector3(MathF.Cos(i * MathF.PI / 6) * 10, 0, MathF.Sin(i * MathF.PI / 6) * 10)).ToArray());
        Assert.Equal(2 * Math.PI * 10, circle.Length, 2 * Math.PI * 10 * 0.01);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Percentages_AreFractionsOfArcLength_Within1Percent(float percent)
    {
        _ = new HeadlessHost();
        var path = MakePath();
        var dense = Dense(path);
        var arc = ArcTo(path.Evaluate(percent), dense);
        // The tolerance is 1 % of the expected arc, not of the whole length, so it tightens for
        // small percentages.
        Assert.Equal(percent * path.Length, arc, path.Length * 0.01 * percent);
    }

    [Fact]
    public void PlacingAFollowerAt25Percent_PutsItAQuarterAlongTheArc()
    {
        var host = new HeadlessHost();
        var path = MakePath();
        var car = new GameObject("car").AddComponent<SplineFollower>();
        car.Path = path;
        // With Follow off the step cannot carry the car onwards, so the percent must come back
        // exactly as set.
        car.Follow = false;
        car.SetPercent(0.25f);
        host.Step();
        var arc = ArcTo(car.Transform.Position, Dense(path));
        Assert.Equal(path.Length / 4, arc, path.Length / 4 * 0.01);
        Assert.Equal(0.25f, car.Percent);
    }

    [Fact]
    public void Project_FindsThePercentOfTheNearestPoint()
    {
        _ = new HeadlessHost();
        var path = MakePath();
        foreach (var p in new[] { 0.03f, 0.2f, 0.41f, 0.5f, 0.77f, 0.95f })
        {
            var s = path.Sample(p);
            // A horizontal direction square to the path. Moving 0.3 units that way leaves the
            // sampled point the nearest one, so Project must return the percent it started from.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, s.Tangent));
            Assert.Equal(p, path.Project(s.Position + side * 0.3f), 3);
        }
    }

    [Fact]
    public void PathFollowsItsTransform_AndRotationLooksAlongTheTangentWithWorldUp()
    {
        _ = new HeadlessHost();
        var path = MakePath(closed: false, pts: [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)]);
        Assert.Equal(new Vector3(0, 0, 10), path.Evaluate(0.5f));
        path.Transform.Position = new Vector3(5, 1, 0);
        path.Transform.Rotation = Mathx.Euler(0, 90, 0); // the line now runs along +x
        // The local midpoint (0, 0, 10) turns to (10, 0, 0), and the offset (5, 1, 0) then moves
        // it to (15, 1, 0). The length stays 20, since moving and turning do not stretch the path.
        var s = path.Sample(0.5f);
        Assert.True(Vector3.Distance(new Vector3(15, 1, 0), s.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, s.Tangent) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, s.Rotation)) < 1e-3f);
        Assert.Equal(20f, path.Length, 3);
    }

    /// <summary>
    /// A closed path wraps, so 1 becomes 0, the same place on the loop. An open path clamps
    /// instead: the three inputs give 0, 1 and 1.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(1f, 0f)]
    public void ClosedPathPercentagesWrap(float given, float expected)
    {
        _ = new HeadlessHost();
        Assert.Equal(expected, MakePath().NormalizePercent(given), 5);
        Assert.Equal(Mathx.Clamp01(given), MakePath(closed: false).NormalizePercent(given), 5);
    }

    [Fact]
    public void DegeneratePaths_DoNotThrow()
    {
        _ = new HeadlessHost();
        // With no points the length is 0 and evaluation falls back to the object's own position.
        var empty = MakePath(pts: []);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(empty.Transform.Position, empty.Evaluate(0.5f));
        var one = MakePath(pts: [new(1, 2, 3)]);
        Assert.Equal(new Vector3(1, 2, 3), one.Evaluate(0.3f));
        // Two equal points make a segment of zero length, where dividing by the length would give
        // NaN.
        var doubled = MakePath(pts: [new(0, 0, 0), new(0, 0, 0), new(5, 0, 0)]);
        Assert.False(float.IsNaN(doubled.Length));
        Assert.False(float.IsNaN(doubled.Evaluate(0.4f).X));
    }
}
