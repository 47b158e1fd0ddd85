/*
 * Feeds pointer input through a headless host into a scroll view and checks how PullToRefresh
 * turns a drag into states, progress, events, sounds and indicator changes. The constructor builds
 * the scroll view with its indicator and pull component, then hooks listeners that write into
 * events and progress. Tests call Drag to press, move and optionally release, and compare those
 * lists with the component's State. On this screen a pull of 375 pixels counts as full, and most
 * distances here are chosen around that number.
 */
using System.Numerics;
using Core.Extensions;
using Engine;
using Engine.Audio;
using Engine.UI;
using Xunit;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class PullToRefreshTests
{
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    private readonly ScrollRect scroll;
    private readonly PullToRefresh pull;
    private readonly PullToRefreshGizmo gizmo;
    /// <summary>
    /// Holds the calls in the order they arrive, so a joined string checks both which events fired
    /// and their sequence.
    /// </summary>
    private readonly List<string> events = new();
    private readonly List<float> progress = new();
    private float maxShownPower;

    public PullToRefreshTests()
    {
        var canvas = Canvas();
        PullToRefresh? p = null;
        ScrollRect? s = null;
        PullToRefreshGizmo? g = null;
        // The factory hands back only the GameObject, so the components leave through captured
        // locals. The sounds are assigned inside it, before Instantiate returns.
        GameObject.Instantiate(() =>
        {
            s = UIFactory.CreateScrollView(canvas.Transform, new Vector2(1080, 1500));
            var gz = UIFactory.CreateObject("Gizmo", s.Transform, new Vector2(100, 100));
            UIFactory.CreateImage(gz.Transform, new Vector2(80, 80), null, null, "Spinner").GameObject.SetActive(false);
            g = gz.GameObject.AddComponent<PullToRefreshGizmo>();
            p = s.GameObject.AddComponent<PullToRefresh>();
            p._SoundOnPreRefresh = AudioClip.Tone("pre", 660, 0.05f);
            p._SoundOnRefresh = AudioClip.Tone("go", 880, 0.05f);
            return s.GameObject;
        }, canvas.Transform);
        scroll = s!; pull = p!; gizmo = g!;
        pull.OnRefresh.AddListener(() => events.Add("refresh"));
        pull.OnGetMore.AddListener(() => events.Add("more"));
        pull.OnRefreshWithSign.AddListener(v => events.Add($"sign {v}"));
        pull.OnPullProgress.AddListener(v => { progress.Add(v); maxShownPower = MathF.Max(maxShownPower, gizmo.Power); });
        host.Step();
    }

    private int OneShots => CountNamed("One shot audio");

    /// <summary>
    /// Skips objects already marked for destruction, which may still be listed in the world.
    /// </summary>
    private static int CountNamed(string name)
    {
        var n = 0;
        foreach (var go in World.Current.Objects) if (go.Name == name && !go.IsDestroying) n++;
        return n;
    }

    /// <summary>Presses at the middle, moves by the given window offsets in small steps, optionally releases.</summary>
    private void Drag(bool release, params float[] offsets)
    {
        // Offsets count from this point and not from the previous target, so 200, -60 goes up to
        // 200 and then back past the start to -60.
        var start = new Vector2(540, 700);
        host.Input.SetPointer(start, true);
        host.Step();
        var at = 0f;
        foreach (var target in offsets)
        {
            // Keeps each move to 25 pixels or less: 260 pixels become 11 steps of about 23.6. The
            // minimum of one step still gives a frame to an offset equal to the current one.
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(target - at) / 25f));
            for (var i = 1; i <= steps; i++)
            {
                host.Input.SetPointer(start + new Vector2(0, at + (target - at) * i / steps), true);
                host.Step();
            }
            at = target;
        }
        if (release)
        {
            host.Input.SetPointer(start + new Vector2(0, at), false);
            host.Step();
        }
    }

    [Fact]
    public void FullPullIs375PixelsOnThisScreen()
    {
        // Half of 375 is 187.5 pixels, which must read as progress 0.5 on both the event and the
        // indicator.
        Drag(false, 375f / 2);
        Assert.Equal(PullToRefresh.StateEnum.PULLING_WAITING_FOR_RELEASE, pull.State);
        Near(0.5f, progress[^1]);
        Assert.True(gizmo.IsShown);
        Near(0.5f, gizmo.Power);
    }

    [Theory]
    [InlineData(371.25f, "", 0)]
    [InlineData(375f, "refresh,sign 1", 2)]
    [InlineData(500f, "refresh,sign 1", 2)]
    public void ReleaseCountsOnlyAFullPull(float distance, string expected, int sounds)
    {
        Drag(true, distance);
        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(PullToRefresh.StateEnum.NONE, pull.State);
        Assert.False(gizmo.IsShown);
        Assert.Equal(expected == "" ? 1 : 0, gizmo.CancelledCount);
        Assert.Equal(expected == "" ? 0 : 1, gizmo.RefreshedCount);
        // The pre-refresh sound plays once per drag at 1.0, the refresh sound on release.
        Assert.Equal(sounds, OneShots);
    }

    [Fact]
    public void PullFromTheEndNeedsItsSwitch()
    {
        Drag(true, -400);
        // With the switch off, a pull from the end does not even report progress, so the indicator
        // has nothing to follow.
        Assert.Empty(events);
        Assert.Empty(progress);
        Assert.Equal(PullToRefresh.StateEnum.NONE, pull.State);

        pull._AllowPullFromEnd = true;
        Drag(true, -400);
        Assert.Equal("more,sign -1", string.Join(",", events));
    }

    [Fact]
    public void LockIgnoresEveryGestureEvenTheReleaseOfAStartedPull()
    {
        var locked = false;
        // The delegate reads the local at each call, so the lock can close in the middle of a
        // drag.
        pull.IsLockScroll = () => locked;
        Drag(false, 400);
        Assert.Equal(PullToRefresh.StateEnum.PULLING_WAITING_FOR_RELEASE, pull.State);
        locked = true;
        var before = progress.Count;
        host.Input.SetPointer(new Vector2(540, 700 + 450), true);
        host.Step();
        host.Input.SetPointer(new Vector2(540, 700 + 450), false);
        host.Step();
        Assert.Empty(events);
        Assert.Equal(before, progress.Count);
        // The ignored release leaves the state waiting; nothing resets it while the lock holds.
        Assert.Equal(PullToRefresh.StateEnum.PULLING_WAITING_FOR_RELEASE, pull.State);

        Drag(true, 400);
        Assert.Empty(events);
    }

    [Fact]
    public void ReversedPullStopsFeedingTheIndicatorAndCancelsOnRelease()
    {
        Drag(false, 200, -60);
        Assert.Equal(PullToRefresh.StateEnum.PULLING_WAITING_FOR_RELEASE, pull.State);
        Assert.True(progress.All(p => p > 0));
        // The last positive step on the way back is about 10.9 pixels, or 0.029 of a full pull.
        // Later steps fall below the start and are not reported, so the indicator keeps that small
        // value.
        Assert.InRange(gizmo.Power, 0.001f, 0.1f);
        host.Input.SetPointer(new Vector2(540, 640), false);
        host.Step();
        Assert.Empty(events);
        Assert.Equal(1, gizmo.CancelledCount);
        Assert.Equal(PullToRefresh.StateEnum.NONE, pull.State);
    }

    [Fact]
    public void LongListPullsOnlyFromItsTop()
    {
        scroll.Content!.SizeDelta = new Vector2(0, 6000);
        host.Step();
        // Content of 6000 in a view of 1500 leaves about 2250 either way from the middle, so a
        // drag of 400 only scrolls.
        scroll.VerticalNormalizedPosition = 0.5f;
        scroll.MovementType = MovementType.Clamped;
        host.Step();
        Drag(true, 400);
        Assert.Empty(events);
        Assert.Equal(PullToRefresh.StateEnum.NONE, pull.State);

        scroll.VerticalNormalizedPosition = 1f;
        scroll.MovementType = MovementType.Elastic;
        host.Step();
        Drag(true, 400);
        Assert.Equal("refresh,sign 1", string.Join(",", events));
    }

    [Fact]
    public void WithoutAutoHideTheIndicatorWaitsForHideGizmo()
    {
        pull._AutoHideRefreshGizmo = false;
        Drag(true, 400);
        Assert.Equal(PullToRefresh.StateEnum.AFTER_RELEASE_WAITING_FOR_GIZMO_TO_HIDE, pull.State);
        Assert.True(gizmo.IsShown);
        Assert.False(gizmo.LastAutoHide);
        // A full pull made while the indicator is still waiting must not fire a second refresh;
        // HideGizmo is what makes the component ready again.
        Drag(true, 400);
        Assert.Single(events, "refresh");
        pull.HideGizmo();
        Assert.Equal(PullToRefresh.StateEnum.NONE, pull.State);
        Assert.False(gizmo.IsShown);
    }

    [Fact]
    public void WithoutAScrollViewItDisablesItself()
    {
        var go = new GameObject("Loose");
        var lonely = go.AddComponent<PullToRefresh>();
        Assert.False(lonely.Enabled);
        Assert.Same(pull, pull.ScrollRectProxy);
        Assert.True(pull.IsInitialized);
        Assert.True(pull.IsVertical);
    }
}
