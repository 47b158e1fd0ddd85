/*
 * Checks how PathRenderer turns a few waypoints into a drawn curve. Render corrects the spacing,
 * doubles the end waypoints to get its control points, and samples the curve into the LineRenderer
 * on the same object, where the tests read the result. GetPoint gives the expected positions, and
 * the tests pin it down separately at the waypoints. Width curves and the preview samples are
 * checked on their own.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>The stroke curve: spacing correction, point counts, the curve through the waypoints, width curves.</summary>
public sealed class StrokeTests
{
    /// <summary>
    /// The host is created only for its effect on the engine, so its result is dropped. Spacing is
    /// set unchecked here and corrected later by Render.
    /// </summary>
    private static (PathRenderer Renderer, LineRenderer Line) Renderer(float spacing)
    {
        new HeadlessHost(seed: 1);
        var go = new GameObject("Line");
        var line = go.AddComponent<LineRenderer>();
        var r = go.AddComponent<PathRenderer>();
        r.spacing = spacing;
        return (r, line);
    }

    /// <summary>
    /// Q lies above the line from P to R, so a curve that missed it would show.
    /// </summary>
    private static readonly Vector3 P = new(0, 0, 0), Q = new(2, 1, 0), R = new(4, 0, 0);

    /// <summary>
    /// A spacing of 0 or less becomes 0.05 and one above 1 becomes 1. The count is 1 / spacing,
    /// rounded, plus 1: 0.3 gives 3.33, so 3 steps and 4 points, and 0.4 gives 2.5, which rounds to
    /// 2 and gives 3 points. The last point lies at steps times spacing, here t = 0.9 and 0.8, so
    /// the line can stop short of R.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0.05f, 21, 1.0f)]
    [InlineData(0f, 0.05f, 21, 1.0f)]
    [InlineData(1.5f, 1f, 2, 1f)]
    [InlineData(0.4f, 0.4f, 3, 0.8f)]
    [InlineData(0.3f, 0.3f, 4, 0.9f)]
    [InlineData(0.05f, 0.05f, 21, 1.0f)]
    public void Spacing_IsCorrected_AndGivesTheRoundedPointCount(float spacing, float corrected, int points, float lastT)
    {
        var (r, line) = Renderer(spacing);
        r.Render([P, Q, R]);
        Assert.Equal(corrected, r.spacing);
        Assert.Equal(points, line.PositionCount);
        Assert.Equal(P, line.GetPosition(0));
        var expectedLast = PathRenderer.GetPoint(r.points, lastT);
        Assert.True(Vector3.Distance(expectedLast, line.GetPosition(points - 1)) < 1e-3f, $"last point {line.GetPosition(points - 1)} vs {expectedLast}");
    }

    [Fact]
    public void WorkedExample_ThreeWaypoints_TwoSegments_ThroughQ_EndingOnR()
    {
        var (r, line) = Renderer(0.05f);
        r.Render([P, Q, R]);
        Assert.Equal([P, P, Q, R, R], r.points);
        Assert.Equal(21, line.PositionCount);
        // t = 0.5 starts segment 1 exactly on Q; points before it run from P towards Q.
        Assert.True(Vector3.Distance(Q, PathRenderer.GetPoint(r.points, 0.5f)) < 1e-5f);
        // Indices 1 to 9 are t = 0.05 to 0.45. Index 10 is Q itself and is left out of both loops.
        for (var i = 1; i < 10; i++) Assert.True(line.GetPosition(i).X is > 0 and < 2, $"point {i} {line.GetPosition(i)} is not between P and Q");
        for (var i = 11; i < 20; i++) Assert.True(line.GetPosition(i).X is > 2 and < 4, $"point {i} {line.GetPosition(i)} is not between Q and R");
        Assert.Equal(R, PathRenderer.GetPoint(r.points, 1f));
        Assert.True(Vector3.Distance(R, line.GetPosition(20)) < 1e-4f);
        // A parameter a little above 1 stays on the last segment.
        Assert.True(Vector3.Distance(R, PathRenderer.GetPoint(r.points, 1.0000001f)) < 1e-4f);
    }

    [Fact]
    public void TwoWaypoints_OneSegment_StraightLine()
    {
        var (r, line) = Renderer(0.25f);
        r.Render([P, R]);
        // The two waypoints become P, P, R, R, which makes one segment; a spacing of 0.25 gives 4
        // steps and 5 points.
        Assert.Equal(4, r.points.Length);
        Assert.Equal(5, line.PositionCount);
        for (var i = 0; i < 5; i++) Assert.True(MathF.Abs(line.GetPosition(i).Y) < 1e-5f);
        Assert.Equal(P, line.GetPosition(0));
        Assert.True(Vector3.Distance(R, line.GetPosition(4)) < 1e-4f);
    }

    [Fact]
    public void OneWaypoint_IsRefusedWithoutDrawing()
    {
        var (r, line) = Renderer(0.05f);
        r.Render([P]);
        Assert.Empty(r.points);
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void WidthCurve_KeyedKeepsItsOwn_KeylessTakesTheCommon_DisabledLineKeepsBoth()
    {
        var common = AnimationCurve.Constant(0, 1, 0.3f);
        var (r, line) = Renderer(0.05f);
        r.SetLineWidth(common);
        Assert.Same(common, r.witdhCurve);
        Assert.Same(common, line.WidthCurve);

        var own = AnimationCurve.Linear(0, 0.1f, 1, 0.2f);
        var (r2, line2) = Renderer(0.05f);
        r2.witdhCurve = own;
        r2.SetLineWidth(common);
        Assert.Same(own, line2.WidthCurve);

        var (r3, line3) = Renderer(0.05f);
        var before = line3.WidthCurve;
        line3.Enabled = false;
        r3.SetLineWidth(common);
        // With the line disabled the call returns without adopting the common curve, so the
        // renderer's own curve still has no keys.
        Assert.Equal(0, r3.witdhCurve.Length);
        Assert.Same(before, line3.WidthCurve);
    }

    [Fact]
    public void PreviewCurve_HasTenSamplesPerControlPoint()
    {
        // The factor is the 5 control points, with both ends doubled, and not the 3 waypoints: 51
        // samples, counting both ends.
        Assert.Equal(10 * 5 + 1, PathRenderer.GetCurved([P, Q, R]).Length);
        Assert.Empty(PathRenderer.GetCurved([P]));
    }
}
