/*
 * Drives routines frame by frame through a HeadlessHost and checks when each kind of wait resumes
 * and what holds or ends a routine. Tests take a host, an owning component and an empty log from
 * Setup, start local iterators that write to the log, step the host, then compare the log's exact
 * order. Most steps last 0.02 s, so a 0.1 s wait takes five frames.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests.Timing;

public class RoutineTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Has no behaviour of its own; a routine needs a component to own it.
    /// </summary>
    private sealed class Host : Component { }

    private static (HeadlessHost host, Host comp, List<string> log) Setup()
    {
        var host = new HeadlessHost();
        var comp = new GameObject("r").AddComponent<Host>();
        // A frame has already run when a test begins, so frame numbers have to be measured from a
        // saved start such as f0.
        host.Step(Frame);
        return (host, comp, new List<string>());
    }

    private static string At() => $"f{Time.FrameCount}";

    [Fact]
    public void Waits_ResumeOnTheRightFrames()
    {
        var (host, comp, log) = Setup();
        var f0 = Time.FrameCount;
        var flag = false;
        IEnumerator Body()
        {
            log.Add("start " + (Time.FrameCount - f0));
            yield return null;
            log.Add("null " + (Time.FrameCount - f0));
            yield return new WaitForSeconds(0.1f);
            log.Add("secs " + (Time.FrameCount - f0));
            yield return new WaitForFrames(3);
            log.Add("frames " + (Time.FrameCount - f0));
            yield return new WaitUntil(() => flag);
            log.Add("until " + (Time.FrameCount - f0));
            yield return new WaitWhile(() => flag);
            log.Add("while " + (Time.FrameCount - f0));
        }
        var r = comp.StartRoutine(Body());
        Assert.Equal(new[] { "start 0" }, log); // the first part runs at once
        // Frame 1 ends the null wait, five frames of 0.02 s make 0.1 s at frame 6, and three more
        // reach frame 9. Frame 10 finds the flag still false, so WaitUntil holds until the flag is
        // set for frame 11. Frame 12 keeps WaitWhile waiting, and frame 13 sees the flag cleared.
        host.StepFrames(10, Frame);
        flag = true;
        host.Step(Frame);
        host.Step(Frame);
        flag = false;
        host.StepFrames(2, Frame);
        Assert.Equal(new[] { "start 0", "null 1", "secs 6", "frames 9", "until 11", "while 13" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void RealtimeWait_IgnoresTimeScale_GameWaitDoesNot()
    {
        var (host, comp, log) = Setup();
        // Game time stands still at scale 0, so the 0.1 s game wait cannot end however many frames
        // run.
        Time.TimeScale = 0;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.1f); log.Add("real"); }
        IEnumerator Game() { yield return new WaitForSeconds(0.1f); log.Add("game"); }
        comp.StartRoutine(Real());
        comp.StartRoutine(Game());
        host.StepSeconds(1f, Frame);
        Assert.Equal(new[] { "real" }, log);
    }

    [Fact]
    public void NestedRoutinesAndWaitingForRoutinesTweensTimers()
    {
        var (host, comp, log) = Setup();
        IEnumerator Inner(string id) { log.Add(id + "-in"); yield return new WaitForSeconds(0.1f); log.Add(id + "-out"); }
        IEnumerator Outer()
        {
            yield return Inner("a");                      // nested iterator
            log.Add("after a");
            yield return comp.StartRoutine(Inner("b"));   // another routine
            log.Add("after b");
            yield return Tween.Value(comp.GameObject, 0, 1, 0.1f, _ => { });
            log.Add("after tween");
            // The timer's own callback logs before the waiting routine resumes, hence "timer"
            // ahead of "after timer".
            yield return Timer.Delay(comp.GameObject, 0.1f, () => log.Add("timer"));
            log.Add("after timer");
        }
        comp.StartRoutine(Outer());
        host.StepSeconds(1f, Frame);
        Assert.Equal(new[] { "a-in", "a-out", "after a", "b-in", "b-out", "after b", "after tween", "timer", "after timer" }, log);
    }

    [Fact]
    public void StopRoutineAndStopAll()
    {
        var (host, comp, log) = Setup();
        IEnumerator Loop(string id) { while (true) { log.Add(id); yield return null; } }
        var a = comp.StartRoutine(Loop("a"));
        comp.StartRoutine(Loop("b"));
        // A second owner shows that StopAllRoutines reaches the routines of its own component and
        // leaves "c" running.
        var other = new GameObject("other").AddComponent<Host>();
        other.StartRoutine(Loop("c"));
        host.Step(Frame);
        comp.StopRoutine(a);
        // Drops the entries from the immediate first parts and the earlier frame, so the log shows
        // just who runs in the next one.
        log.Clear();
        host.Step(Frame);
        Assert.Equal(new[] { "b", "c" }, log);
        comp.StopAllRoutines();
        log.Clear();
        host.Step(Frame);
        Assert.Equal(new[] { "c" }, log);
        Assert.False(a.IsRunning);
    }

    [Fact]
    public void InactiveOwnerHoldsTheRoutine_DisabledComponentToo_WaitsDoNotCount()
    {
        var (host, comp, log) = Setup();
        IEnumerator Body() { yield return new WaitForSeconds(0.1f); log.Add("done"); }
        var r = comp.StartRoutine(Body());
        // Three frames use up 0.06 s of the wait. The two held seconds below must add nothing, so
        // two more live frames are needed: 0.08 s, then 0.1 s.
        host.StepSeconds(0.06f, Frame);
        comp.GameObject.SetActive(false);
        host.StepSeconds(1f, Frame);
        Assert.Empty(log);
        Assert.True(r.IsRunning);
        comp.GameObject.SetActive(true);
        comp.Enabled = false;
        host.StepSeconds(1f, Frame);
        Assert.Empty(log);
        comp.Enabled = true;
        host.Step(Frame);
        Assert.Empty(log); // 0.06 + 0.02 < 0.1
        host.Step(Frame);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void RoutineStartedOnAnInactiveObject_BeginsWhenActivated()
    {
        var (host, comp, log) = Setup();
        comp.GameObject.SetActive(false);
        IEnumerator Body() { log.Add("begin"); yield break; }
        // On an active object the first part would run inside this call; here it is held until the
        // first frame after activation.
        comp.StartRoutine(Body());
        host.StepFrames(3, Frame);
        Assert.Empty(log);
        comp.GameObject.SetActive(true);
        host.Step(Frame);
        Assert.Equal(new[] { "begin" }, log);
    }

    [Fact]
    public void DestroyedComponent_StopsItsRoutines()
    {
        var (host, comp, log) = Setup();
        IEnumerator Loop() { while (true) { log.Add(At()); yield return null; } }
        var r = comp.StartRoutine(Loop());
        GameObject.Destroy(comp);
        host.StepFrames(3, Frame);
        // The one entry comes from the first part, which ran inside StartRoutine before the
        // destroy; no later frame may add another.
        Assert.Single(log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void ExceptionStopsOnlyThatRoutine_AndIsLogged()
    {
        var (host, comp, log) = Setup();
        using var capture = new LogCapture();
        // Yielding first moves the throw out of StartRoutine and into a frame step. Good needs one
        // frame more than Bad, so it must survive the frame in which Bad fails.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        IEnumerator Good() { yield return null; yield return null; log.Add("good"); }
        var bad = comp.StartRoutine(Bad());
        comp.StartRoutine(Good());
        host.StepFrames(3, Frame);
        Assert.False(bad.IsRunning);
        Assert.Equal(new[] { "good" }, log);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("bad routine"));
    }
}
