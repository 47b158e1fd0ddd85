using Engine;
using Xunit;

namespace Engine.Tests.Timing;

/// <summary>Physics-step timers: they count steps, so frame length and hitches change nothing.</summary>
public class StepTimerTests
{
    public static TheoryData<float, float> Frames => new()
    {
        { 1f / 30f, 0f },
        { 1f / 50f, 0f },
        { 1f / 60f, 0f },
        { 1f / 144f, 0f },
        { 1f / 60f, 0.3f },
        { 0.007f, 0.25f },
    };

    /// <summary>Runs frames of <paramref name="frame"/> seconds (one hitch half-way) and records at which physics step each event came.</summary>
    private static List<(string What, long Step)> Run(float frame, float hitch)
    {
        var host = new HeadlessHost(1);
        var owner = new GameObject("owner");
        var events = new List<(string, long)>();
        void Note(string what) => events.Add((what, Time.PhysicsStepCount));
        var updates = 0;
        Timer.InSteps(0.3f, () => Note("0.3"), _ => { Assert.True(Time.InFixedStep); updates++; }, owner);
        Timer.DelayInSteps(owner, 3f, () =>
        {
            Note("3");
            // Started in a step's callback: counts from the next step.
            Timer.DelayInSteps(owner, 0.1f, () => Note("3+0.1"));
        });
        Timer.RepeatInSteps(owner, 0.7f, 3, () => Note("repeat"));
        var paused = Timer.DelayInSteps(owner, 1f, () => Note("paused 1"));
        // Held from step 10 to step 30 by other step timers: 20 steps later than its second.
        Timer.DelayInSteps(owner, 0.2f, paused.Pause);
        Timer.DelayInSteps(owner, 0.6f, paused.Resume);
        var hitched = false;
        while (Time.TimeAsDouble < 6)
        {
            var dt = !hitched && hitch > 0 && Time.TimeAsDouble > 2 ? hitch : frame;
            hitched |= dt == hitch;
            host.Step(dt);
        }
        Assert.Equal(15, updates);
        return events;
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void StepTimersFireInTheSameStepsAtEveryFrameLength(float frame, float hitch)
    {
        var events = Run(frame, hitch);
        (string, long)[] expected =
            [("0.3", 15), ("repeat", 35), ("paused 1", 70), ("repeat", 70), ("repeat", 105), ("3", 150), ("3+0.1", 155)];
        Assert.Equal(expected.OrderBy(e => e.Item2).ThenBy(e => e.Item1),
            events.OrderBy(e => e.Step).ThenBy(e => e.What));
    }

    [Fact]
    public void AStepTimerNeedsNoFramesOfItsOwnAndStopsWithItsOwner()
    {
        var host = new HeadlessHost(1);
        var owner = new GameObject("owner");
        var fired = 0;
        Timer.DelayInSteps(owner, 0.1f, () => fired++);
        // One long frame runs the five steps the timer needs.
        host.Step(0.1f);
        Assert.Equal(1, fired);
        var t = Timer.DelayInSteps(owner, 0.1f, () => fired++);
        GameObject.Destroy(owner);
        host.Step(0.2f);
        Assert.Equal(1, fired);
        Assert.True(t.IsDone);
    }
}
