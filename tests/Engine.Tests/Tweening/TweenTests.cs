/*
 * Checks tween timing, easing functions and animation curves by comparing sampled values with
 * hand-computed ones. The time-based tests create a HeadlessHost first, then the objects and
 * tweens, and then advance the clock with StepSeconds, so the outcome depends on the chosen frame
 * lengths and not on real time. Callbacks store values in captured locals, which the asserts read
 * between steps. Midway values are compared with a tolerance, while end values are mostly compared
 * exactly, since a finished tween has to land on its target and not merely near it. The easing and
 * curve tests call the evaluators directly and need no host.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The frame lengths differ in how they meet the 0.3 s duration: 1/60 divides it into 18
    /// frames, while 1/144 and 0.07 step over the end. With 0.07 the tween is still running at 0.28
    /// s and finishes on the frame at 0.35 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.07f)]
    public void QuadInTween_EndsExactlyAtTarget_AndCompletesOnce(float frame)
    {
        var host = new HeadlessHost();
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var target = new Vector3(1.2345f, -7.77f, 3.3333f);
        var completions = 0;
        double completedAt = 0;
        var samples = new List<(double time, float x)>();
        // OnUpdate has to run after the position is written for that frame, because each sample
        // pairs the current time with the position read at that moment.
        Tween.Move(go.Transform, target, 0.3f).SetEase(Ease.InQuad)
            .OnUpdate(_ => samples.Add((Time.TimeAsDouble, go.Transform.Position.X)))
            .OnComplete(() => { completions++; completedAt = Time.TimeAsDouble; });
        host.StepSeconds(1f, frame);
        Assert.Equal(target, go.Transform.Position);
        Assert.Equal(1, completions);
        // Completion is noticed on the first frame at or after 0.3 s, so it may come up to one
        // frame late. The 1e-6 absorbs rounding in the summed clock.
        Assert.InRange(completedAt, 0.3 - 1e-6, 0.3 + frame + 1e-6);
        // In between, the position follows t² of the time elapsed.
        foreach (var (time, x) in samples.Where(s => s.time < 0.3 - 1e-4))
        {
            // The tween is created at time zero, so clock time equals elapsed time. For example at
            // 0.14 s, t is 0.4667, t² is 0.2178 and x is 0.1 + 1.1345 * 0.2178 = 0.347.
            var t = (float)(time / 0.3);
            Assert.Equal(0.1f + (1.2345f - 0.1f) * t * t, x, 3);
        }
    }

    [Fact]
    public void PausingForOneSecond_DelaysCompletionByOneSecond()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o");
        // The -1 cannot be a real completion time, so it shows below that nothing completed during
        // the pause.
        double completedAt = -1;
        var tween = Tween.Value(owner, 0, 10, 0.3f, _ => { }).SetEase(Ease.InQuad).OnComplete(() => completedAt = Time.TimeAsDouble);
        host.StepSeconds(0.1f, 0.02f);
        tween.Pause();
        host.StepSeconds(1f, 0.02f);
        Assert.Equal(-1, completedAt);
        tween.Resume();
        host.StepSeconds(1f, 0.02f);
        // 0.1 s played before the pause and 0.2 s after it, around one held second: 0.1 + 1 + 0.2
        // = 1.3. The tolerance is far smaller than the 0.02 s frame, so finishing one frame late
        // would fail.
        Assert.Equal(1.3, completedAt, 3);
    }

    /// <summary>
    /// The expected values can be worked out by hand. InOutQuad at 0.25 is 2 * 0.25² = 0.125,
    /// InOutCubic at 0.75 is 1 - 4 * 0.25³ = 0.9375, and InExpo at 0.5 is 2^-5 = 0.03125. An Out
    /// ease mirrors its In ease, so at 0.5 the two add up to 1, as with 0.234375 and 0.765625 for
    /// bounce. Back and elastic leave the 0 to 1 range on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Easings_KnownValues(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEasing_MapsZeroToZeroAndOneToOneExactly()
    {
        // Enumerating the enum brings a newly added ease under these checks without editing the
        // test. The comparisons at 0 and 1 have no tolerance because formulas such as 2^(10t - 10)
        // give about 0.001 at zero, which would leave a tween slightly off its start. An input of
        // 1.5 has to clamp to the end value.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0));
            Assert.Equal(1f, Easing.Evaluate(ease, 1));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            // Continuous near both ends.
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
            // An ease that is corrected only at the exact ends could still jump right beside them.
            // These bounds catch such a jump but leave room for small overshoots.
            Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.1f, 0.1f);
        }
    }

    [Fact]
    public void AnimationCurve_InterpolatesLinearAndCubicAndClamps()
    {
        // Each half-way point lies between a 0 and a 2, hence 1. Times before the first key or
        // after the last one return that key's value instead of extending the slope.
        var lin = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 2), new Keyframe(2, 0)) { Interpolation = CurveInterpolation.Linear };
        Assert.Equal(1f, lin.Evaluate(0.5f), 5);
        Assert.Equal(1f, lin.Evaluate(1.5f), 5);
        Assert.Equal(0f, lin.Evaluate(-3f));
        Assert.Equal(0f, lin.Evaluate(9f));

        var flat = AnimationCurve.EaseInOut(0, 0, 1, 1); // Hermite with flat ends = smoothstep
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 5);
        // Smoothstep is t²(3 - 2t), so at 0.25 it gives 0.0625 * 2.5 = 0.15625. A straight line
        // would give 0.25, so this point tells the two shapes apart, which the midpoint cannot.
        Assert.Equal(0.25f * 0.25f * (3 - 2 * 0.25f), flat.Evaluate(0.25f), 5);

        var sloped = AnimationCurve.Linear(0, 0, 2, 4); // tangents equal to the slope: a straight line
        Assert.Equal(3f, sloped.Evaluate(1.5f), 4);

        // Only the key times are checked, because the curve must pass through its keys whatever
        // tangents are chosen between them.
        var smooth = AnimationCurve.Smooth((0, 0), (0.5f, 1.2f), (1, 1));
        Assert.Equal(1.2f, smooth.Evaluate(0.5f), 5);
        Assert.Equal(1f, smooth.Evaluate(1f));
    }

    [Fact]
    public void CurveShapedTween_FollowsTheCurve_OvershootAllowed()
    {
        var host = new HeadlessHost();
        var go = new GameObject("pic");
        var curve = AnimationCurve.Smooth((0, 0), (0.5f, 1.2f), (1, 1));
        // The curve value scales the way from zero to 2, so the key of 1.2 at half time gives 2 *
        // 1.2 = 2.4. Clamping the eased value to 1 would stop at 2.
        Tween.Scale(go.Transform, 2f, 1f).From(Vector3.Zero).SetEase(curve);
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(2.4f, go.Transform.LocalScale.X, 3);
        host.StepSeconds(1f, 0.05f);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
    }

    [Fact]
    public void Delay_HoldsTheStartAndReadsTheStartValueWhenItBegins()
    {
        var host = new HeadlessHost();
        var go = new GameObject("o");
        var started = 0;
        Tween.LocalMoveX(go.Transform, 10f, 0.2f).SetDelay(0.5f).OnStart(() => started++);
        host.StepSeconds(0.3f, 0.02f);
        Assert.Equal(0, started);
        go.Transform.LocalPosition = new Vector3(4, 5, 6); // changed during the delay: the tween starts from here
        // The clock is now at 0.6 s, which is 0.1 s into the 0.2 s move. Half of the way from 4 to
        // 10 is 7; a start value read at creation would give a different result.
        host.StepSeconds(0.3f, 0.02f);
        Assert.Equal(1, started);
        Assert.Equal(4f + 6f * 0.5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, go.Transform.LocalPosition.Y); // only x moves
        host.StepSeconds(1f, 0.02f);
        // Y and z keep the values assigned during the delay, so the tween must write x alone and
        // not a whole stored vector.
        Assert.Equal(new Vector3(10, 5, 6), go.Transform.LocalPosition);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Two ping-pong plays go out and back and end at 0, while three end at 1. Restart ends at 1
    /// whatever the count. A count of -1 repeats without end, and the expected end of -1 selects
    /// the other assert below.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.PingPong, 0f, 1)]
    [InlineData(3, LoopType.PingPong, 1f, 1)]
    [InlineData(3, LoopType.Restart, 1f, 1)]
    [InlineData(-1, LoopType.PingPong, -1f, 0)]
    public void Loops_EndWhereTheLastPlayEnds(int count, LoopType type, float expectedEnd, int expectedCompletions)
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o");
        // The -5 lies outside the tweened range, so a tween that never wrote its value cannot pass
        // by accident.
        var v = -5f;
        var completions = 0;
        var values = new List<float>();
        Tween.Value(owner, 0, 1, 0.2f, x => { v = x; values.Add(x); }).SetLoops(count, type).OnComplete(() => completions++);
        host.StepSeconds(2f, 0.02f);
        Assert.Equal(expectedCompletions, completions);
        // An endless tween has no final value, so recent samples are searched instead. At 0.02 s
        // per frame the last 12 reach back to about 1.78 s, which includes the peak at 1.8 s where
        // the ninth play ends.
        if (expectedEnd >= 0) Assert.Equal(expectedEnd, v);
        else Assert.Contains(values.Skip(values.Count - 12), x => x > 0.9f); // still swinging
        if (type == LoopType.PingPong) Assert.DoesNotContain(values, x => x < 0 || x > 1);
    }

    [Fact]
    public void CancelAllOfAnObject_StopsExactlyThatObjectsTweens_WithoutCompletion()
    {
        var host = new HeadlessHost();
        var brake = new GameObject("brake");
        var other = new GameObject("other");
        int brakeDone = 0, otherDone = 0, delayed = 0;
        Tween.Value(brake, 0, 1, 0.5f, _ => { }).OnComplete(() => brakeDone++);
        // A delayed call belongs to its owner like a tween does, so cancelling the owner's tweens
        // must also drop the pending call at 0.3 s.
        Tween.DelayedCall(brake, 0.3f, () => delayed++);
        Tween.Scale(other.Transform, 3f, 0.5f).OnComplete(() => otherDone++);
        host.StepSeconds(0.1f, 0.02f);
        Assert.True(Tween.IsTweening(brake));
        Tween.CancelAll(brake);
        Assert.False(Tween.IsTweening(brake));
        host.StepSeconds(1f, 0.02f);
        Assert.Equal((0, 0, 1), (brakeDone, delayed, otherDone));
        Assert.Equal(new Vector3(3), other.Transform.LocalScale);
    }

    [Fact]
    public void PauseAllAndResumeAllOfAnObject()
    {
        var host = new HeadlessHost();
        var rocket = new GameObject("rocket");
        var v = 0f;
        Tween.Value(rocket, 0, 1, 0.4f, x => v = x);
        host.StepSeconds(0.2f, 0.02f);
        Tween.PauseAll(rocket);
        var held = v;
        host.StepSeconds(1f, 0.02f);
        Assert.Equal(held, v);
        Tween.ResumeAll(rocket);
        host.StepSeconds(0.2f, 0.02f);
        // The 0.2 s before the pause and the 0.2 s after it add up to the full duration. The exact
        // match requires the last frame to finish the tween despite rounding in twenty 0.02 s
        // steps.
        Assert.Equal(1f, v);
    }

    [Fact]
    public void AlphaTween_KeepsRgbAsTheyAreAtEachStep()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("label");
        var color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The getter is read again at each step and only alpha is replaced. Keeping a copy of the
        // starting colour would undo the change to R made below.
        Tween.Alpha(owner, () => color, c => color = c, 0f, 0.4f);
        host.StepSeconds(0.2f, 0.02f);
        Assert.Equal(0.5f, color.A, 3);
        color = color with { R = 0.9f }; // someone else changes the colour meanwhile
        host.StepSeconds(0.5f, 0.02f);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), color);
    }

    [Fact]
    public void ColorAndVectorValueTweens_LandOnTheirTargets()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("m");
        var c = Color.Black;
        var p = Vector3.Zero;
        var to = new Color(0.3f, 0.7f, 0.11f, 0.5f);
        // Both eases pass beyond their targets on the way, and 0.25 s falls between two 0.02 s
        // frames. Exact results therefore need the last step to write the target itself.
        Tween.Color(owner, Color.White, to, 0.25f, x => c = x).SetEase(Ease.OutBack);
        Tween.Value(owner, Vector3.One, new Vector3(-1, 2, 0.3f), 0.25f, x => p = x).SetEase(Ease.InOutElastic);
        host.StepSeconds(0.5f, 0.02f);
        Assert.Equal(to, c);
        Assert.Equal(new Vector3(-1, 2, 0.3f), p);
    }

    [Fact]
    public void RotationTween_EndsOnTheTargetRotation()
    {
        var host = new HeadlessHost();
        var go = new GameObject("r");
        var target = Mathx.Euler(0, 90, 0);
        Tween.Rotate(go.Transform, target, 0.2f).SetEase(Ease.InOutSine);
        host.StepSeconds(0.1f, 0.02f);
        Assert.Equal(45f, Mathx.ToEuler(go.Transform.Rotation).Y, 1);
        host.StepSeconds(0.2f, 0.02f);
        // A quaternion and its negation describe the same rotation but have a dot product of -1.
        // This check therefore requires the same sign as well as the same orientation.
        Assert.True(Quaternion.Dot(target, go.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void GetterValueTween_StartsFromTheCurrentValue()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("car");
        var braking = 0.6f;
        // The range is 0.6 to 0.2, with the start taken from the getter, so half of the 0.4 s
        // duration gives 0.4.
        Tween.Value(owner, () => braking, x => braking = x, 0.2f, 0.4f);
        host.StepSeconds(0.2f, 0.02f);
        Assert.Equal(0.4f, braking, 3);
        host.StepSeconds(0.3f, 0.02f);
        Assert.Equal(0.2f, braking);
    }

    [Fact]
    public void TweenStartedInsideACompletion_RunsFromTheNextFrame()
    {
        var host = new HeadlessHost();
        var go = new GameObject("o");
        var log = new List<string>();
        // The second tween is added while the first is being completed. It must survive that pass
        // and then bring the scale back from 1.2 to 1, and both fit well inside the 0.5 s stepped
        // below.
        Tween.Scale(go.Transform, 1.2f, 0.1f).OnComplete(() =>
        {
            log.Add("first");
            Tween.Scale(go.Transform, 1f, 0.1f).OnComplete(() => log.Add("second"));
        });
        host.StepSeconds(0.5f, 0.02f);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }
}
