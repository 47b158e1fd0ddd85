/*
 * Pins down how timers count, end and restart, using a HeadlessHost stepped by hand. Each test
 * builds its host before registering timers, steps a known length of time, then checks callback
 * counts or firing times. With 0.02 s frames a 0.1 s timer is due on the fifth frame. The cases
 * cover time scale, loops, pausing, restarting, calls that act on one owner's timers, and a
 * callback that throws.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Timing;

public class TimerTests
{
    private const float Frame = 0.02f;

    [Theory]
    [InlineData(0.5f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 0.5f, 1.0f)] // half speed game time: twice the real time
    [InlineData(0.5f, true, 0.5f, 0.5f)]  // real time ignores the scale
    [InlineData(0f, false, 1f, 0.02f)]    // zero length fires on the next frame
    public void Delay_FiresOnceAfterItsDuration(float seconds, bool realTime, float scale, float expectedRealSeconds)
    {
        var host = new HeadlessHost();
        Time.TimeScale = scale;
        var owner = new GameObject("o");
        double? firedAt = null;
        var calls = 0;
        // The firing time is read from the unscaled clock even for game-time timers, so one
        // expected column serves all rows. At scale 0.5 a frame adds 0.01 s of game time, so 0.5 s
        // takes 50 frames, or 1 s of real time.
        Timer.Delay(owner, seconds, () => { calls++; firedAt = Time.UnscaledTimeAsDouble; }, realTime);
        host.StepSeconds(3f, Frame);
        Assert.Equal(1, calls);
        Assert.Equal(expectedRealSeconds, firedAt!.Value, 3);
    }

    [Fact]
    public void LoopedTimer_FiresEveryPeriodUntilCancelled()
    {
        var host = new HeadlessHost();
        var fired = new List<double>();
        var t = Timer.Register(0.1f, () => fired.Add(Time.TimeAsDouble), isLooped: true);
        host.StepSeconds(0.5f, Frame);
        // Rounding absorbs the small error of adding up frame lengths; the fifth firing falls on
        // the very last frame stepped.
        Assert.Equal(new[] { 0.1, 0.2, 0.3, 0.4, 0.5 }, fired.Select(f => Math.Round(f, 3)));
        Assert.False(t.IsDone);
        t.Cancel();
        host.StepSeconds(0.5f, Frame);
        Assert.Equal(5, fired.Count);
        Assert.True(t.IsDone);
        Assert.True(t.IsCancelled);
    }

    [Fact]
    public void CountedTimer_FiresCountTimesThenIsDone()
    {
        var host = new HeadlessHost();
        var n = 0;
        var t = Timer.Repeat(null, 0.1f, 3, () => n++);
        // Three periods end at 0.3 s, and the remaining 0.7 s would expose a fourth call.
        host.StepSeconds(1f, Frame);
        Assert.Equal(3, n);
        Assert.True(t.IsCompleted);
        Assert.Equal(3, t.LoopsCompleted);
    }

    [Fact]
    public void LoopUntil_RunsUntilTheConditionHoldsThenCallsDoneOnce()
    {
        var host = new HeadlessHost();
        int ticks = 0, done = 0;
        var stop = false;
        // The tick itself sets the condition on its fourth run, at about 0.4 s, so the rest of the
        // second must bring neither another tick nor a second done call.
        var t = Timer.LoopUntil(null, 0.1f, () => stop, () => { if (++ticks == 4) stop = true; }, () => done++);
        host.StepSeconds(1f, Frame);
        Assert.Equal(4, ticks);
        Assert.Equal(1, done);
        Assert.True(t.IsCompleted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void DelayFrames_FiresAfterThatManyFrames(int frames)
    {
        var host = new HeadlessHost();
        host.Step();
        var start = Time.FrameCount;
        int? firedFrame = null;
        Timer.DelayFrames(null, frames, () => firedFrame = Time.FrameCount);
        // Five frames cover both cases and leave room to notice a late firing.
        host.StepFrames(5);
        Assert.Equal(start + frames, firedFrame);
    }

    [Fact]
    public void PauseDelaysCompletion_AndReportsRemainingAndRatio()
    {
        var host = new HeadlessHost();
        double? firedAt = null;
        var t = Timer.Register(1f, () => firedAt = Time.TimeAsDouble);
        host.StepSeconds(0.4f, Frame);
        Assert.Equal(0.6f, t.GetTimeRemaining(), 3);
        Assert.Equal(0.4f, t.GetRatioComplete(), 3);
        t.Pause();
        Assert.True(t.IsPaused);
        host.StepSeconds(2f, Frame);
        Assert.Equal(0.4f, t.GetTimeElapsed(), 3);
        t.Resume();
        host.StepSeconds(1f, Frame);
        // 0.4 s run, 2 s paused and the remaining 0.6 s add up to 3 s on the game clock.
        Assert.Equal(3.0, firedAt!.Value, 3);
        Assert.Equal(0f, t.GetTimeRemaining());
        Assert.Equal(1f, t.GetRatioComplete());
    }

    [Fact]
    public void UpdateStep_SeesSecondsElapsed()
    {
        var host = new HeadlessHost();
        var seen = new List<float>();
        Timer.Register(0.1f, null, onUpdate: seen.Add);
        host.StepFrames(8, Frame);
        // Eight frames give five readings: the finishing frame still reports, at the full 0.1 s,
        // and nothing follows. The completion callback may be null.
        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f, 0.08f, 0.1f }, seen.Select(s => MathF.Round(s, 3)));
    }

    [Fact]
    public void OneTimerPerEffect_RestartRunsAgainFromZero_CoolDownRunsWhileNotDone()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("car");
        var ends = 0;
        Timer? coolDown = null;
        bool Use()
        {
            // The timer doubles as the cool-down state: null means never used, and done means
            // ready again.
            if (coolDown != null && !coolDown.IsDone) return false; // cool-down running
            if (coolDown == null) coolDown = Timer.Register(1f, () => ends++, owner: owner);
            else coolDown.Restart();
            return true;
        }

        Assert.True(Use());
        host.StepSeconds(0.5f, Frame);
        Assert.False(Use());
        host.StepSeconds(0.6f, Frame);
        Assert.Equal(1, ends);
        Assert.True(Use());                   // same timer, restarted
        host.StepSeconds(0.9f, Frame);
        Assert.Equal(1, ends);
        // 0.9 s had already run. Had that progress been kept, the next 0.9 s would pass the 1 s
        // mark; from zero, the end comes only within the following 0.2 s.
        coolDown!.Restart();                 // restart mid-run: full duration again
        host.StepSeconds(0.9f, Frame);
        Assert.Equal(1, ends);
        host.StepSeconds(0.2f, Frame);
        Assert.Equal(2, ends);
        coolDown.Cancel();
        coolDown.Restart();                  // a cancelled timer can run again too
        host.StepSeconds(1.1f, Frame);
        Assert.Equal(3, ends);
    }

    [Fact]
    public void CancelledTimer_NeverCompletes()
    {
        var host = new HeadlessHost();
        var fired = false;
        var t = Timer.Register(0.1f, () => fired = true);
        t.Cancel();
        host.StepSeconds(1f);
        Assert.False(fired);
        Assert.True(t.IsDone);
        // Done covers both ways of ending, while completed is reserved for a timer that ran out.
        Assert.False(t.IsCompleted);
    }

    [Fact]
    public void OwnerCalls_PauseResumeCancelOnlyThatOwnersTimers()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int fa = 0, fb = 0;
        var ta = Timer.Register(0.2f, () => fa++, owner: a);
        var tb = Timer.Register(0.2f, () => fb++, owner: b);
        Timer.PauseAll(a);
        host.StepSeconds(0.3f, Frame);
        // The timer of b fires at 0.2 s while a is held with its full 0.2 s left, which it then
        // spends after ResumeAll.
        Assert.Equal((0, 1), (fa, fb));
        Timer.ResumeAll(a);
        host.StepSeconds(0.3f, Frame);
        Assert.Equal(1, fa);
        ta.Restart(); tb.Restart();
        // Both timers were just restarted, so b staying at 1 is due to this cancel, while a goes
        // on to 2.
        Timer.CancelAll(b);
        host.StepSeconds(0.3f, Frame);
        Assert.Equal((2, 1), (fa, fb));
    }

    [Fact]
    public void ExceptionInCallback_IsLogged_OtherTimersStillRun()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        var other = false;
        // Both timers are due at 0.1 s; the exception must end up in the log and not keep the
        // second from firing.
        Timer.Register(0.1f, () => throw new InvalidOperationException("boom"));
        Timer.Register(0.1f, () => other = true);
        host.StepSeconds(0.2f, Frame);
        Assert.True(other);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
