/*
 * Checks how SplineFollower carries its object along a SplinePath: lap timing, switching off,
 * manual advance, both ends of an open path, wrapping on a loop and the sideways offset. Every
 * test creates a HeadlessHost before any game object, then sets up a road and a car. Most then
 * step the host by hand and compare the percent, the position and the number of events raised.
 * Speeds are mostly given as multiples of the path length, so the expected times don't depend on
 * the road's shape.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Paths;

public class SplineFollowerTests
{
    private static SplinePath Road(bool closed = true)
    {
        var p = new GameObject("road").AddComponent<SplinePath>();
        p.SetPoints([new(0, 0, 0), new(20, 0, 0), new(25, 0, 15), new(10, 0, 25), new(-5, 0, 12)]);
        p.Closed = closed;
        return p;
    }

    /// <summary>
    /// Distance between two percentages on a loop, taking the shorter way round. For 0.98 and 0.01
    /// the plain difference is 0.97, so the result is 0.03.
    /// </summary>
    private static float CircularGap(float a, float b)
    {
        var d = MathF.Abs(a - b) % 1f;
        return MathF.Min(d, 1 - d);
    }

    [Theory]
    [InlineData(FollowerUpdate.FixedUpdate, 1f / 60f)]
    [InlineData(FollowerUpdate.FixedUpdate, 1f / 30f)]
    [InlineData(FollowerUpdate.Update, 1f / 60f)]
    [InlineData(FollowerUpdate.Update, 1f / 144f)]
    public void AtSpeedV_OnALoopOfLengthL_BackAtZeroAfterLOverVSeconds(FollowerUpdate mode, float frame)
    {
        var host = new HeadlessHost();
        var road = Road();
        var car = new GameObject("car").AddComponent<SplineFollower>();
        car.Path = road;
        car.UpdateMode = mode;
        const float lapSeconds = 4f;
        // Makes one lap last four seconds whatever the curve's length turns out to be.
        car.Speed = road.Length / lapSeconds;
        var laps = 0;
        car.EndReached += _ => laps++;
        car.SetPercent(0);
        host.Step(frame); // Start runs: the follower moves from the next step on
        var t0 = mode == FollowerUpdate.FixedUpdate ? Time.FixedTime : Time.TimeAsDouble;
        var halfway = false;
        // The small margin keeps rounding in the summed time from adding one more frame.
        while ((mode == FollowerUpdate.FixedUpdate ? Time.FixedTime : Time.TimeAsDouble) < t0 + lapSeconds - 1e-6)
        {
            host.Step(frame);
            // Without this check a car that never moved would also be found at zero when the lap
            // ends.
            if (CircularGap(car.Percent, 0.5f) < 0.02f) halfway = true;
        }
        Assert.True(halfway);
        // A frame may overshoot the lap end by less than one frame of travel.
        var slack = (mode == FollowerUpdate.FixedUpdate ? Time.FixedDeltaTime : frame) / lapSeconds + 1e-4f;
        // With Update at 1/60 s the slack is about 0.0042 + 0.0001 of a lap. The circular gap
        // accepts a car just before the line as well as just after it.
        Assert.True(CircularGap(car.Percent, 0) <= slack, $"percent {car.Percent}");
        Assert.True(Vector3.Distance(road.Evaluate(car.Percent), car.Transform.Position) < 1e-3f);
        // Rounding may leave it a hair before the line: the lap is counted once it is crossed.
        Assert.Equal(car.Percent < 0.5f ? 1 : 0, laps);
        // Another 0.1 s is 2.5 % of a lap: enough to cross the line if the car stopped short, too
        // little to finish a second lap.
        host.StepSeconds(0.1f, frame);
        Assert.Equal(1, laps);
    }

    [Fact]
    public void FollowOff_HoldsThePlace_SpeedCanBeSetBeforehand()
    {
        var host = new HeadlessHost();
        var car = new GameObject("car").AddComponent<SplineFollower>();
        car.Path = Road();
        car.Follow = false;
        car.Speed = 30;
        car.SetPercent(0.1f);
        host.StepSeconds(1f);
        Assert.Equal(0.1f, car.Percent);
        car.Follow = true;
        host.StepSeconds(0.1f, 0.02f);
        // 30 units/s for 0.1 s is 3 units, divided by the length to get a percentage. The second
        // spent with Follow off must add nothing.
        Assert.Equal(0.1f + 3f / car.Path.Length, car.Percent, 3);
    }

    [Fact]
    public void ManualMode_MovesOnlyThroughAdvance()
    {
        var host = new HeadlessHost();
        var car = new GameObject("car").AddComponent<SplineFollower>();
        car.Path = Road();
        car.UpdateMode = FollowerUpdate.Manual;
        car.Speed = 50;
        // At this speed an automatic mode would cover about 25 units here, so a percent of 0 shows
        // that stepping alone does not move it.
        host.StepSeconds(0.5f);
        Assert.Equal(0f, car.Percent);
        car.Advance(car.Path.Length * 0.3f);
        Assert.Equal(0.3f, car.Percent, 4);
        // Advance and Distance are in world units, while Percent is a fraction of the length.
        Assert.Equal(car.Path.Length * 0.3f, car.Distance, 2);
    }

    [Fact]
    public void OpenPath_StopsAtTheEndOnce_AndBackwardsAtTheStart()
    {
        var host = new HeadlessHost();
        var car = new GameObject("car").AddComponent<SplineFollower>();
        car.Path = Road(closed: false);
        int ends = 0, starts = 0;
        car.EndReached += _ => ends++;
        car.BeginningReached += _ => starts++;
        car.Speed = car.Path.Length; // one second end to end
        // Runs twice as long as the trip needs, so the car also waits at the end and a repeated
        // event would be counted.
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(1f, car.Percent);
        Assert.Equal(1, ends);
        car.Speed = -car.Path.Length * 2;
        host.StepSeconds(1f, 0.02f);
        Assert.Equal(0f, car.Percent);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void BackwardsOnALoop_WrapsAndReportsPassingTheStart()
    {
        var host = new HeadlessHost();
        var car = new GameObject("car").AddComponent<SplineFollower>();
        car.Path = Road();
        var starts = 0;
        car.BeginningReached += _ => starts++;
        car.SetPercent(0.05f);
        // Half a length per second for 0.2 s goes from 0.05 down to -0.05, which wraps to 0.95.
        car.Speed = -car.Path.Length * 0.1f / 0.2f; // 10 % in 0.2 s
        host.StepSeconds(0.2f, 0.02f);
        Assert.Equal(0.95f, car.Percent, 2);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void MotionOffset_ShiftsSidewaysAndUp_RotationLooksAlongThePath()
    {
        _ = new HeadlessHost();
        var road = new GameObject("road").AddComponent<SplinePath>();
        road.SetPoints([new(0, 0, 0), new(0, 0, 50)]);
        road.Closed = false;
        var car = new GameObject("car").AddComponent<SplineFollower>();
        // The road runs straight along +z, so the offset's x shows up as world x and its y as
        // height.
        car.MotionOffset = new Vector2(2, 0.5f);
        car.Path = road;
        car.SetPercent(0.5f);
        Assert.True(Vector3.Distance(new Vector3(2, 0.5f, 25), car.Transform.Position) < 1e-3f, car.Transform.Position.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitZ, car.Transform.Forward) < 1e-3f);
        // Result keeps the point on the path itself, without the offset applied to the transform.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 25), car.Result.Position) < 1e-3f);
    }
}
