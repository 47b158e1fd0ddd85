/*
 * Checks how frame time becomes game time and fixed physics steps of 0.02 seconds. The tests drive
 * a HeadlessHost with chosen frame lengths and time scales, then read the static Time counters,
 * timers and tweens to see which follow game time and which follow real time.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Clock;

public class ClockTests
{
    [Theory]
    [InlineData(30, 0f)]
    [InlineData(60, 0f)]
    [InlineData(144, 0f)]
    [InlineData(60, 0.5f)]
    [InlineData(144, 0.5f)]
    public void TenSecondsOfGameTime_Give500PhysicsSteps(int fps, float hitch)
    {
        var host = new HeadlessHost();
        var frame = 1f / fps;
        // Rows without a hitch count as done from the start, so the final check holds for them
        // too.
        var hitchDone = hitch <= 0;
        // The small margin keeps summed rounding error from adding an extra frame at the end.
        while (Time.TimeAsDouble < 10.0 - 1e-6)
        {
            if (!hitchDone && Time.TimeAsDouble > 3) { host.Step(hitch); hitchDone = true; }
            else host.Step(frame);
        }
        Assert.True(hitchDone);
        // 10 / 0.02 is 500, with one step either way for rounding and a part-filled step.
        Assert.InRange(Time.PhysicsStepCount, 499, 501);
        Assert.InRange(Time.TimeAsDouble, 10.0 - 1e-6, 10.0 + frame + 1e-6);
    }

    [Fact]
    public void HitchIsClippedSoOneFrameRunsAtMostAThirdOfASecondOfSteps()
    {
        var host = new HeadlessHost();
        // Game time receives only a third of a second of this, while unscaled time keeps the full
        // half second.
        host.Step(0.5f);
        Assert.Equal(16, Time.PhysicsStepCount); // floor(0.3333 / 0.02)
        Assert.Equal(0.5, Time.UnscaledTimeAsDouble, 6);
    }

    [Fact]
    public void TimeScaleZero_StopsGameTimeTimersTweensAndSteps_NotRealTime()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("owner");
        int gameFired = 0, realFired = 0, scaledTweenDone = 0, unscaledTweenDone = 0;
        Timer.Register(0.5f, () => gameFired++, owner: owner);
        Timer.Register(0.5f, () => realFired++, useRealTime: true, owner: owner);
        float scaled = 0;
        Tween.Value(owner, 0, 1, 0.5f, v => scaled = v).OnComplete(() => scaledTweenDone++);
        Tween.Value(owner, 0, 1, 0.5f, _ => { }).SetIgnoreTimeScale().OnComplete(() => unscaledTweenDone++);
        // Moves the tween off zero first, so the pause has a partial value to hold.
        host.Step(0.1f);
        var steps = Time.PhysicsStepCount;
        var scaledAtPause = scaled;
        Assert.True(scaledAtPause > 0);

        Time.TimeScale = 0;
        host.StepSeconds(2f);
        Assert.Equal(steps, Time.PhysicsStepCount);
        Assert.Equal(0, gameFired);
        Assert.Equal(0, scaledTweenDone);
        Assert.Equal(scaledAtPause, scaled);
        Assert.Equal(1, realFired);
        Assert.Equal(1, unscaledTweenDone);

        Time.TimeScale = 1;
        // With the 0.1 seconds before the pause this makes 0.6 seconds of game time, enough to end
        // both 0.5 second waits.
        host.StepSeconds(0.5f);
        Assert.Equal(1, gameFired);
        Assert.Equal(1, scaledTweenDone);
        Assert.Equal(1f, scaled);
        Assert.True(Time.PhysicsStepCount > steps);
    }

    [Fact]
    public void HalfTimeScale_HalvesGameTimeAndSteps()
    {
        var host = new HeadlessHost();
        Time.TimeScale = 0.5f;
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(1.0, Time.TimeAsDouble, 4);
        // Two real seconds at half scale are one game second: 1 / 0.02 = 50 steps.
        Assert.InRange(Time.PhysicsStepCount, 49, 51);
    }
}
