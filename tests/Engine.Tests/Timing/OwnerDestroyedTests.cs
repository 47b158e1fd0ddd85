/*
 * Checks that work tied to a GameObject dies with it. Start maps each Kind to one engine call with
 * the same callback, so a single theory covers timers, tweens, delayed calls and routines. Killer
 * destroys the owner, or its parent, from inside a running frame, well before the callback is due.
 * A second theory leaves the owner alive as a control, and the last test tries to revive a timer
 * whose owner is already gone.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests.Timing;

/// <summary>Timers, tweens, delayed calls and routines never call back once their owner is gone.</summary>
public class OwnerDestroyedTests
{
    public enum Kind { Timer, RealTimeTimer, FrameTimer, ValueTween, MoveTween, DelayedCall, Routine }

    private sealed class Killer : Component
    {
        public GameObject? Victim;
        /// <summary>
        /// Waits past 0.2 s, so the work is under way but not yet due. Clearing Victim makes the
        /// destroy request happen once, not on each later frame.
        /// </summary>
        public override void Update() { if (Victim != null && Time.TimeAsDouble > 0.2) { GameObject.Destroy(Victim); Victim = null; } }
    }

    private static void Start(Kind kind, GameObject owner, Action callback)
    {
        switch (kind)
        {
            case Kind.Timer: Timer.Register(0.5f, callback, onUpdate: _ => { }, owner: owner); break;
            case Kind.RealTimeTimer: Timer.Register(0.5f, callback, useRealTime: true, owner: owner); break;
            // At the 0.02 s frames used below, 20 frames last 0.4 s, which is still after the
            // kill.
            case Kind.FrameTimer: Timer.DelayFrames(owner, 20, callback); break;
            case Kind.ValueTween: Tween.Value(owner, 0, 1, 0.5f, _ => { }).OnComplete(callback); break;
            case Kind.MoveTween: Tween.Move(owner.Transform, new(1, 2, 3), 0.5f).OnComplete(callback); break;
            case Kind.DelayedCall: Tween.DelayedCall(owner, 0.5f, callback); break;
            case Kind.Routine: Routines.Start(owner, Body(callback)); break;
        }
        static IEnumerator Body(Action cb) { yield return new WaitForSeconds(0.5f); cb(); }
    }

    [Theory]
    [InlineData(Kind.Timer, false)]
    [InlineData(Kind.Timer, true)]
    [InlineData(Kind.RealTimeTimer, false)]
    [InlineData(Kind.FrameTimer, false)]
    [InlineData(Kind.ValueTween, false)]
    [InlineData(Kind.ValueTween, true)]
    [InlineData(Kind.MoveTween, false)]
    [InlineData(Kind.DelayedCall, false)]
    [InlineData(Kind.Routine, false)]
    [InlineData(Kind.Routine, true)]
    public void DestroyedOwner_NeverCallsBack(Kind kind, bool destroyParent)
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // With destroyParent the owner is a child and goes down through its parent, without being
        // passed to Destroy itself.
        var owner = new GameObject("owner", destroyParent ? parent.Transform : null);
        var calls = 0;
        Start(kind, owner, () => calls++);
        // Destroyed from another component's per-frame call: the object is only "destroying" until the frame ends.
        new GameObject("killer").AddComponent<Killer>().Victim = destroyParent ? parent : owner;
        host.StepSeconds(2f, 0.02f);
        Assert.False(owner.IsAlive);
        Assert.Equal(0, calls);
        // Silence is not enough: the entry must also have left its system. A system that is not
        // found counts as zero running.
        Assert.Equal(0, World.Current.FindSystem<TimerSystem>()?.RunningCount ?? 0);
        Assert.Equal(0, World.Current.FindSystem<TweenSystem>()?.RunningCount ?? 0);
        Assert.Equal(0, World.Current.FindSystem<RoutineSystem>()?.RunningCount ?? 0);
    }

    [Theory]
    [InlineData(Kind.Timer)]
    [InlineData(Kind.ValueTween)]
    [InlineData(Kind.Routine)]
    public void LiveOwner_CallsBackOnce(Kind kind)
    {
        // Without this control, a Start that launched nothing would pass the test above.
        var host = new HeadlessHost();
        var owner = new GameObject("owner");
        var calls = 0;
        Start(kind, owner, () => calls++);
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TimerOnDestroyedOwner_CannotBeRestarted()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("owner");
        var calls = 0;
        var t = Timer.Register(0.1f, () => calls++, owner: owner);
        GameObject.Destroy(owner);
        // The step lets the destruction take effect before Restart is tried, and the timer must
        // stay done afterwards.
        host.Step();
        t.Restart();
        host.StepSeconds(1f);
        Assert.Equal(0, calls);
        Assert.True(t.IsDone);
    }
}
