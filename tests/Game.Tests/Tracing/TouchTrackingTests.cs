/*
 * Exercises the tracing components on a headless host whose clock moves only when a test steps it.
 * Each test builds its scene by hand, or takes a full lesson from Lesson.Start, then steps the
 * host and reads back the state the components left. The lesson test is the widest: pointer
 * presses reach checkpoints, checkpoints raise the stroke's progress, and the progress lowers a
 * fill value on the line's material. The others take one piece each: checkpoint chains, the fill
 * on its own, the trigger relay and sprite stretching.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Music.Quillet2;
using Game.Tests.Media;
using Vintrel.Gameplay.Nemblet;
using Xunit;

namespace Game.Tests.Tracing;

/// <summary>Checkpoints, fills and completion, traced with pointer events through the real hit box and trigger relays.</summary>
public sealed class TouchTrackingTests
{
    /// <summary>
    /// A preset of 0 counts as unset and becomes (i + 1) / n, while other presets stay, except that
    /// the last node ends at 1. With { 0, 0.4, 0 } the first gets 1/3, the second keeps 0.4 and the
    /// third gets 1; with { 0.9, 0.2 } the final 0.2 is overwritten.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0, 0 }, new float[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(new float[] { 0, 0.4f, 0 }, new float[] { 1f / 3f, 0.4f, 1f })]
    [InlineData(new float[] { 0.9f, 0.2f }, new float[] { 0.9f, 1f })]
    [InlineData(new float[] { 0 }, new float[] { 1f })]
    public void Chain_DefaultsEvenShares_KeepsPresets_LastIsOne(float[] preset, float[] expected)
    {
        var host = new HeadlessHost(seed: 1);
        var chainGo = new GameObject("Chain");
        var chain = chainGo.AddComponent<TouchPathTrackingController>();
        chain.isStartWith = true;
        foreach (var p in preset)
        {
            var node = new GameObject("Node", chainGo.Transform).AddComponent<TouchTrackingNode>();
            node.PathProgress = p;
            chain.touchTrackingNodes.Add(node);
        }
        // The presets and the node list are complete before the first step, because the asserts
        // below read what the chain has made of them.
        host.Step();
        var nodes = chain.TouchTrackingNodes;
        Assert.Equal(expected, nodes.Select(n => n!.PathProgress), new Tolerance(1e-6f));
        // Only the head of a starting chain may be touched at first; the others wait their turn,
        // which is what forces the tracing order.
        Assert.True(nodes[0]!.IsActiveToTouch);
        Assert.All(nodes.Skip(1), n => Assert.False(n!.IsActiveToTouch));
        for (var i = 0; i + 1 < nodes.Count; i++) Assert.Same(nodes[i + 1], nodes[i]!.Next);
        Assert.Null(nodes[^1]!.Next);
    }

    private sealed class Tolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant is returned: two floats
        /// that count as equal must not differ in hash code.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void Tracing_ReachesCheckpointsInOrder_FillsToTheirProgress_AndCompletesOnce()
    {
        var lesson = Lesson.Start();
        using var log = new LogCapture();
        lesson.Manager.Initialize(AlphabetType.Consonant_O, 0);
        Assert.True(lesson.RunUntil(() => lesson.Revealed, 20), "the letter was never revealed");
        var letter = lesson.Manager.alphabet!;
        var nodes = letter.touchTracking[0]!.TouchTrackingNodes;
        var material = letter.LineDraw[0]!.PathRender!.Line!.Material!;
        // The fill value runs opposite to progress: 1 is an undrawn stroke and 0 a complete one,
        // so the material holds 1 - progress.
        Assert.Equal(1f, material.GetFloat(LineRenderer.FillValue));

        // A press away from the letter reaches nothing.
        lesson.Pointer(new Vector3(0, -4.5f, 0), true);
        lesson.Pointer(new Vector3(0, -4.5f, 0), true);
        Assert.All(nodes, n => Assert.False(n!.IsTouched));

        // The first checkpoint: the stroke fills to 1 - 0.25 within 0.1 s.
        lesson.Pointer(nodes[0]!.Transform.Position, true);
        Assert.True(nodes[0]!.IsTouched, $"hitbox {lesson.Parts.Touch.touchHitbox!.Transform.Position} node {nodes[0]!.Transform.Position} active {nodes[0]!.IsActiveToTouch} box {lesson.Parts.Touch.boxCol!.Enabled}");
        Assert.False(nodes[1]!.IsTouched);
        Assert.True(lesson.Manager.onTouch);
        lesson.Run(0.1f);
        Assert.Equal(0.75f, material.GetFloat(LineRenderer.FillValue), 4);

        // Between the next two: only the active one is reached in this step, the other in the next while the overlap lasts.
        var between = (nodes[1]!.Transform.Position + nodes[2]!.Transform.Position) / 2;
        // The pointer is set directly and the host stepped by hand so that single steps can be
        // told apart. Two steps pass without a touch, the third reaches nodes[1], and the fourth
        // reaches nodes[2], although the hit box lies midway between them all the while.
        lesson.Host.Input.SetPointer(lesson.ScreenOf(between), true);
        lesson.Host.Step();
        lesson.Host.Step();
        Assert.False(nodes[1]!.IsTouched, "the contact's first step is its entry");
        lesson.Host.Step();
        Assert.True(nodes[1]!.IsTouched);
        Assert.False(nodes[2]!.IsTouched);
        lesson.Host.Step();
        Assert.True(nodes[2]!.IsTouched);
        Assert.False(nodes[3]!.IsTouched);

        // The rest in order; the letter completes exactly once.
        lesson.TraceAll();
        Assert.All(letter.touchTracking.SelectMany(c => c!.TouchTrackingNodes), n => Assert.True(n!.IsTouched));
        lesson.Run(0.3f);
        Assert.True(lesson.Manager.onDrawComplete);
        // This is the second stroke's line, so tracing has gone through the later chain as well
        // and filled it to the end.
        Assert.Equal(0f, letter.LineDraw[1]!.PathRender!.Line!.Material!.GetFloat(LineRenderer.FillValue), 4);
        // The log is read after the extra 0.3 s, so a completion repeated in that time would add a
        // second line and fail here.
        Assert.Single(log.Lines, l => l.StartsWith("On Draw Complete,"));
        Assert.False(lesson.Parts.Touch.boxCol!.Enabled);
    }

    [Fact]
    public void SecondTouchWithinTheFill_ContinuesFromThePartlyFilledValue()
    {
        // Frames of 0.01 s are short enough to sample the fill while it is still moving.
        var host = new HeadlessHost(seed: 1) { FrameTime = 0.01f };
        var stroke = new GameObject("Stroke").AddComponent<PathManager>();
        var lineGo = new GameObject("Line", stroke.Transform);
        var line = lineGo.AddComponent<LineRenderer>();
        line.Material = new Material("s");
        line.Material.SetFloat(LineRenderer.FillValue, 1);
        line.Enabled = false;
        stroke.pathRenderer = lineGo.AddComponent<PathRenderer>();
        stroke.pathRenderer.Line = line;
        host.Step();
        stroke.SetProgressDraw(0.5f);
        Assert.True(line.Enabled, "the fill switches its line on");
        host.StepSeconds(0.06f);
        var partly = line.Material.GetFloat(LineRenderer.FillValue);
        // A fill takes about 0.1 s. A linear run from 1 to 0.5 would stand at 0.7 after 0.06 s;
        // the range leaves room for easing and for a frame more or less.
        Assert.InRange(partly, 0.55f, 0.8f);
        stroke.SetProgressDraw(1f);
        host.StepSeconds(0.02f);
        // On its way down from the partly filled value, not from the first target (0.5).
        var next = line.Material.GetFloat(LineRenderer.FillValue);
        // From 0.7 towards 0, a linear fill would be near 0.56 after 0.02 s. Had it restarted at
        // the first target, it would already be below 0.5.
        Assert.True(next < partly && next > 0.5f, $"the second fill went {partly} -> {next}");
        host.StepSeconds(0.1f);
        Assert.Equal(0f, line.Material.GetFloat(LineRenderer.FillValue));
    }

    [Fact]
    public void TriggerStayRelay_RunsOnlyTheFirstMatchingEntry_AndNothingForAnotherTag()
    {
        var host = new HeadlessHost(seed: 1);
        var calls = new List<string>();
        var node = new GameObject("Node");
        node.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var relay = node.AddComponent<TriggerStayRelay>();
        // The order of entries matters: the non-matching tag comes first to show it is passed
        // over, and the second Hand entry shows that the search ends at the first match.
        foreach (var (tag, name) in new[] { ("Other", "other"), ("Hand", "first"), ("Hand", "second") })
        {
            var entry = new TriggerStayRelay.TriggerContent { tag = tag };
            entry.eventStay.Add(c => calls.Add($"{name}:{c.Name}"));
            relay.triggerContents.Add(entry);
        }
        var hand = new GameObject("HandBox") { Tag = "Hand" };
        hand.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var stranger = new GameObject("Stranger") { Tag = "Nobody" };
        stranger.AddComponent<BoxCollider2D>();
        // The centre lies 0.2 from the node, inside its circle of radius 0.5, so this object does
        // touch it and is kept out of the calls by its tag alone.
        stranger.Transform.Position = new Vector3(0.2f, 0, 0);
        host.StepSeconds(0.1f);
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal("first:HandBox", c));
        Assert.True(calls.Count >= 4, "a stay contact is relayed every physics step");
    }

    /// <summary>
    /// An orthographic size of 5 gives a view 10 units high. At 540 x 960 it is 5.625 wide, so the
    /// factors are 1.875 and 3.333, and keeping the aspect uses 3.333 for both. At 960 x 540 the
    /// width is about 17.78 and its factor, 5.926, wins.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 1170, false)]
    [InlineData(540, 960, true)]
    [InlineData(960, 540, true)]
    public void SpriteStretch_CoversTheView_OrKeepsTheAspectWithTheLargerFactor(int width, int height, bool keep)
    {
        var host = new HeadlessHost(seed: 1, width: width, height: height);
        var cam = new GameObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var tex = new Texture2D(100, 100, "square");
        var sprite = new GameObject("Square").AddComponent<SpriteRenderer>();
        // 100 pixels at 100 pixels per unit make the sprite one unit wide and high before scaling.
        sprite.Sprite = Sprite.Create(tex, 100f);
        sprite.Transform.LocalScale = new Vector3(3, 3, 1);
        var stretch = new GameObject("Stretch").AddComponent<SpriteStretch>();
        stretch.cameraToCalculate = cam;
        stretch.sprites = [sprite];
        stretch.KeepAspectRatio = keep;
        host.Step();
        var s = sprite.Transform.LocalScale;
        // The 1 x 1 sprite was shown at 3 x 3: the scale is computed from those bounds and assigned.
        var viewW = 10f * width / height;
        float sx = viewW / 3f, sy = 10f / 3f;
        if (keep) Assert.Equal(new Vector3(MathF.Max(sx, sy), MathF.Max(sx, sy), 1), s);
        else
        {
            Assert.Equal(sx, s.X, 4);
            Assert.Equal(sy, s.Y, 4);
            // This holds because the rows without a kept aspect are both taller than wide.
            Assert.True(s.Y > s.X, "a square on a tall view is stretched more in y");
        }
    }
}
