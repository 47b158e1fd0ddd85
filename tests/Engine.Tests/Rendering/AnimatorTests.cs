/*
 * Exercises the animator by stepping a headless host through simulated time and reading back state
 * names, clip times and recorded callbacks. Four of the tests share the controller made by Build,
 * whose clips and states write into the two fields, while the layer test builds its own. A
 * transition or clip end shows only after a host step, so every check on one follows a Step call.
 * xUnit makes a new instance per test, so the fields start fresh.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    private readonly List<string> events = new();
    /// <summary>
    /// Starts at -1, outside the 0 to 1 range of clip time, so a pose that was never applied can't
    /// pass for a real one.
    /// </summary>
    private float lastCrashPose = -1;

    private (HeadlessHost, Animator) Build(bool loopIdle = true)
    {
        var host = new HeadlessHost(1);
        var ctrl = new AnimatorController()
            .AddParameter("Status", AnimatorParameterType.Float)
            .AddParameter("Direction", AnimatorParameterType.Float)
            .AddParameter("CarCrash", AnimatorParameterType.Trigger)
            .AddParameter("Idle", AnimatorParameterType.Trigger)
            .AddParameter("Drifting", AnimatorParameterType.Bool);
        var layer = ctrl.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 1f, _ => { }, loop: loopIdle));
        idle.OnClipEnd = () => events.Add("idle-end");
        var crashLeft = layer.AddState("CrashLeft", new AnimationClip("crashL", 0.5f, t => lastCrashPose = t));
        crashLeft.OnClipEnd = () => events.Add("crash-end");
        // Exit time is in clip lengths, so 1 means one full run of the 0.5 s clip.
        crashLeft.AddTransition("Idle").AfterExitTime(1f);
        layer.AddState("CrashRight", new AnimationClip("crashR", 0.5f));
        layer.AddState("Drift", new AnimationClip("drift", 1f));
        // Both crash transitions wait for the same trigger and the sign of Direction decides
        // between them. A Direction of exactly 0 satisfies neither.
        layer.AddAnyStateTransition("CrashLeft", AnimatorCondition.Trigger("CarCrash"), AnimatorCondition.Less("Direction", 0));
        layer.AddAnyStateTransition("CrashRight", AnimatorCondition.Trigger("CarCrash"), AnimatorCondition.Greater("Direction", 0));
        idle.AddTransition("Drift", AnimatorCondition.IsTrue("Drifting"));
        var anim = new GameObject("car").AddComponent<Animator>();
        anim.Controller = ctrl;
        return (host, anim);
    }

    [Fact]
    public void Trigger_PicksTheTransitionWhoseConditionsHold_AndIsConsumed()
    {
        var (host, anim) = Build();
        Assert.Equal("Idle", anim.GetCurrentStateName());
        anim.SetFloat("Status", 0);
        anim.SetFloat("Direction", -1);
        anim.SetTrigger("CarCrash");
        host.Step(0.02f);
        Assert.Equal("CrashLeft", anim.GetCurrentStateName());
        Assert.False(anim.IsTriggerSet("CarCrash"));
        host.Step(0.1f);
        Assert.Equal("CrashLeft", anim.GetCurrentStateName());
        // The pose callback receives normalized time: 0.1 s into a 0.5 s clip is 0.2, or 0.24 if
        // the first 0.02 s counts too.
        Assert.InRange(lastCrashPose, 0.15f, 0.25f);
    }

    [Fact]
    public void ExitTime_ReturnsToIdle_AndTheClipEndEventFiresOnce()
    {
        var (host, anim) = Build();
        anim.Play("CrashLeft");
        // 0.4 s is 80% of the clip, so the exit time is not reached yet. The next 0.2 s passes the
        // end at 0.5 s.
        host.StepSeconds(0.4f, 0.05f);
        Assert.Equal("CrashLeft", anim.GetCurrentStateName());
        host.StepSeconds(0.2f, 0.05f);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        Assert.Equal(1, events.Count(e => e == "crash-end"));
        // Exact equality holds because the last pose lands on the clip's end, although the steps
        // run past it.
        Assert.Equal(1f, lastCrashPose);
    }

    [Fact]
    public void LoopingClip_EndsEveryCycle_SpeedZeroPauses_DisabledDoesNotAdvance()
    {
        var (host, anim) = Build();
        var ended = new List<string>();
        anim.ClipEnded += (s, _) => ended.Add(s);
        host.StepSeconds(2.5f, 0.05f);
        // 2.5 s of a 1 s loop passes its end at 1 s and 2 s; the third cycle is only half done.
        Assert.Equal(2, events.Count(e => e == "idle-end"));
        Assert.Equal(new[] { "Idle", "Idle" }, ended);
        var t = anim.GetNormalizedTime();
        anim.Speed = 0;
        host.StepSeconds(1f, 0.05f);
        Assert.Equal(t, anim.GetNormalizedTime());
        anim.Speed = 1;
        anim.Enabled = false;
        host.StepSeconds(1f, 0.05f);
        Assert.Equal(t, anim.GetNormalizedTime());
    }

    [Fact]
    public void BoolCondition_AndUnknownParameters_AreHandled()
    {
        var (host, anim) = Build();
        var warnings = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.AddSink(Sink);
        try
        {
            // Two different mistakes, one warning each: a name that was never declared, then a
            // trigger call on a parameter declared as Bool.
            anim.SetBool("Nope", true);
            anim.SetTrigger("Drifting");
            Assert.Equal(2, warnings.Count);
            anim.SetBool("Drifting", true);
            host.Step(0.02f);
            Assert.Equal("Drift", anim.GetCurrentStateName());
            // Playing an unknown state leaves the current one running.
            anim.Play("Missing");
            Assert.Equal("Drift", anim.GetCurrentStateName());
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void LayerWeights_ReachWeightedPoses()
    {
        var host = new HeadlessHost(1);
        var seen = new List<(float t, float w)>();
        var ctrl = new AnimatorController();
        ctrl.AddLayer("Base").AddState("A", new AnimationClip("a", 1f));
        var upper = ctrl.AddLayer("Upper", 0.5f);
        upper.AddState("Wave", new AnimationClip("wave", 1f) { PoseWeighted = (t, w) => seen.Add((t, w)) });
        var anim = new GameObject("x").AddComponent<Animator>();
        anim.Controller = ctrl;
        host.StepFrames(2, 0.25f);
        Assert.Equal(0.5f, seen[^1].w);
        // Two frames of 0.25 s put the 1 s clip at 0.5.
        Assert.Equal(0.5f, seen[^1].t, 3);
        // A weight of 2 is clamped, so the pose receives 1.
        anim.SetLayerWeight(anim.GetLayerIndex("Upper"), 2f);
        host.Step(0.1f);
        Assert.Equal(1f, seen[^1].w);
    }
}
