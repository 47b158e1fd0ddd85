/*
 * Drives Popup's show and hide paths frame by frame on a headless host and checks visibility,
 * scale, alpha, position and the input blocker at chosen moments. xUnit builds the class anew for
 * each test, so each starts with its own host, canvas and blocker. A test makes its dialog on that
 * canvas, starts a show or hide, then advances time with host.Step for one frame or Run for many
 * short ones. Many checks sit just before and just after a tween's end, so a changed duration or
 * ease in Popup means new numbers here.
 */
using System.Numerics;
using Core.Extensions;
using Engine;
using Engine.UI;
using Game;
using Xunit;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class PopupTests
{
    /// <summary>
    /// The height of 1920 puts the middle of the screen at Y 960, the resting position in the slide
    /// test.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    private readonly Canvas canvas;
    private readonly PopUpRayCastBlocker blocker;

    public PopupTests()
    {
        canvas = Canvas();
        blocker = Blocker(canvas);
        host.Step();
    }

    /// <summary>
    /// Splits the time into frames of 0.01 s. Checks after it usually leave a margin of about one
    /// frame, such as 0.06 s for an effect that lasts 0.05 s.
    /// </summary>
    private void Run(float seconds) => host.StepSeconds(seconds, 0.01f);

    [Fact]
    public void PlainShowAndHideSwitchContainerBackdropAndHomeGroup()
    {
        var home = UIFactory.CreateObject("Home", canvas.Transform);
        var homeGroup = UIFactory.CreateObject("HomeGroup", home.Transform);
        // homeGroup is switched opposite to the dialog: on when it hides, off when it shows. It
        // hangs under home so that the last part can switch off the parent alone.
        var dialog = Dialog<Popup>(canvas, configure: (p, _) => p.homeGroup = homeGroup.GameObject);
        dialog.Hide(false);
        Assert.False(dialog.IsShow());
        Assert.False(dialog.container.ActiveSelf);
        Assert.False(dialog.overBg!.ActiveSelf);
        Assert.True(homeGroup.GameObject.ActiveSelf);

        dialog.Show(false);
        Assert.True(dialog.IsShow());
        Assert.True(dialog.container.ActiveSelf);
        Assert.True(dialog.overBg.ActiveSelf);
        Assert.False(homeGroup.GameObject.ActiveSelf);

        // A home group whose parent is switched off is left alone.
        home.GameObject.SetActive(false);
        dialog.Hide(false);
        Assert.False(homeGroup.GameObject.ActiveSelf);
        Assert.False(Tween.IsTweening(dialog.container));
    }

    [Fact]
    public void BuiltInEffectPopsFromTheDefaultScale()
    {
        var dialog = Dialog<Popup>(canvas);
        dialog.Hide(false);
        dialog.Show(true);
        Assert.True(dialog.IsShow());
        Assert.True(dialog.container.ActiveSelf);
        Assert.True(dialog.overBg!.ActiveSelf);
        // The start scale is set inside Show, before any frame runs. Two steps of 0.025 s then
        // cover the whole 0.05 s effect, passing 0.9775 halfway.
        Near(new Vector3(0.97f), Scale(dialog.container));
        host.Step(0.025f);
        // Quadratic ease-in: a quarter of the way at half time.
        Near(0.97f + 0.03f * 0.25f, Scale(dialog.container).X);
        host.Step(0.025f);
        Near(Vector3.One, Scale(dialog.container));

        var done = 0;
        dialog.HideWithEffect(() => done++);
        // The state and the backdrop change at once, but the container stays active until the
        // shrink ends, or the effect could not be seen.
        Assert.False(dialog.IsShow());
        Assert.False(dialog.overBg.ActiveSelf);
        Assert.True(dialog.container.ActiveSelf);
        Run(0.06f);
        Assert.False(dialog.container.ActiveSelf);
        Assert.Equal(1, done);
        Near(new Vector3(0.97f), Scale(dialog.container));

        // A later plain show keeps the shrunken scale.
        dialog.Show(false);
        Near(new Vector3(0.97f), Scale(dialog.container));
    }

    [Fact]
    public void ShowDuringHideEffectWins()
    {
        var dialog = Dialog<Popup>(canvas);
        var done = 0;
        dialog.HideWithEffect(() => done++);
        host.Step(0.02f);
        dialog.Show(false);
        Assert.True(dialog.IsShow());
        Run(0.06f);
        Assert.True(dialog.container.ActiveSelf);
        // A plain show does not cancel the hide effect. Its completion still calls back, yet it
        // must not switch off the container of a dialog that is open again.
        Assert.Equal(1, done);

        // An effect show cancels a running hide effect and its completion.
        dialog.HideWithEffect(() => done++);
        host.Step(0.02f);
        dialog.Show(true);
        Near(new Vector3(0.97f), Scale(dialog.container));
        Run(0.1f);
        Assert.Equal(1, done);
        Assert.True(dialog.container.ActiveSelf);
        Near(Vector3.One, Scale(dialog.container));
    }

    public static TheoryData<string> Variants => new() { "ScaleShow", "ScaleHide", "FadeShow", "FadeHide", "AuthShow", "AuthHide" };

    /// <summary>
    /// Maps a theory name to the call under test. A name without a case starts nothing, and the
    /// blocker checks right after the call would then fail.
    /// </summary>
    private static void Start(Popup p, string variant, Action action)
    {
        switch (variant)
        {
            case "ScaleShow": p.AnimatedScaleShow(action); break;
            case "ScaleHide": p.AnimatedScaleHide(action); break;
            case "FadeShow": p.AnimatedFadeShow(action); break;
            case "FadeHide": p.AnimatedFadeHide(action); break;
            case "AuthShow": p.AuthAnimatedShow(action); break;
            case "AuthHide": p.AuthAnimatedHide(action); break;
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void VariantRaisesItsBlockerWhileMovingAndRunsTheActionOnce(string variant)
    {
        var dialog = Dialog<Popup>(canvas);
        var show = variant.EndsWith("Show");
        // The time at which each variant's action is due. The checks fall 0.02 s before and 0.01 s
        // after it: ScaleShow has no run by 0.18 s and one by 0.21 s.
        var end = variant switch { "ScaleShow" or "ScaleHide" => 0.2f, "FadeShow" or "FadeHide" => 0.15f, "AuthShow" => 0.3f, _ => 0.2f };
        var runs = 0;
        bool? fullAtAction = null;
        Start(dialog, variant, () => { runs++; fullAtAction = blocker.IsFullRaised; });

        // A show raises the full blocker and a hide raises layer 0 alone. Both must be up before
        // the first frame passes, so no input slips in between.
        Assert.Equal(show, blocker.IsFullRaised);
        Assert.Equal(!show, blocker.IsRaised(0));
        Assert.False(blocker.IsRaised(1));
        Run(end - 0.02f);
        Assert.Equal(0, runs);
        Assert.Equal(show, blocker.IsFullRaised);
        Assert.Equal(!show, blocker.IsRaised(0));
        Run(0.03f);
        Assert.Equal(1, runs);
        Assert.False(blocker.IsFullRaised);
        Assert.False(blocker.IsRaised(0));
        // Only the slide show lets its action run before the blocker goes.
        Assert.Equal(variant == "AuthShow", fullAtAction);
        // The extra half second would catch a second call from a later stage, such as the scale's
        // return after ScaleHide.
        Run(0.5f);
        Assert.Equal(1, runs);
        // The variants never open or close the dialog themselves.
        Assert.False(dialog.IsShow());
        Assert.True(dialog.container.ActiveSelf);
    }

    [Fact]
    public void ScaleShowTimeline()
    {
        var dialog = Dialog<Popup>(canvas);
        dialog.AnimatedScaleShow(() => { });
        Near(0, Alpha(dialog.container));
        Near(new Vector3(1.2f, 1.2f, 1), Scale(dialog.container));
        Run(0.15f);
        Near(1, Alpha(dialog.container));
        // The fade is over by 0.15 s while the scale still runs until 0.2 s, so the two tweens
        // have separate lengths.
        Assert.True(Scale(dialog.container).X > 1.001f);
        Run(0.05f);
        Near(Vector3.One, Scale(dialog.container));
    }

    [Fact]
    public void ScaleHideLeavesTheDialogOpenFadedAndBackAtScaleOne()
    {
        var dialog = Dialog<Popup>(canvas);
        dialog.Show(false);
        dialog.AnimatedScaleHide(() => { });
        Near(1, Alpha(dialog.container));
        Run(0.15f);
        Near(0, Alpha(dialog.container));
        Run(0.05f);
        // The scale peaks at 1.2 around 0.2 s and is back at one by 0.3 s. The looser tolerance
        // allows for a small difference at the turning point.
        Near(new Vector3(1.2f, 1.2f, 1), Scale(dialog.container), 0.01f);
        Run(0.1f);
        Near(Vector3.One, Scale(dialog.container));
        Assert.True(dialog.IsShow());
        Assert.True(dialog.container.ActiveSelf);
    }

    [Fact]
    public void ScaleHideWithTheUsualActionClosesTheDialogWhileTheScaleSettles()
    {
        var dialog = Dialog<Popup>(canvas);
        dialog.Show(false);
        // The action switches the container off at 0.2 s, before the scale has returned. The tween
        // must finish on the inactive object, because a later plain show does not reset the scale
        // and would open at 1.2.
        dialog.AnimatedScaleHide(() => dialog.Hide(false));
        Run(0.21f);
        Assert.False(dialog.IsShow());
        Assert.False(dialog.container.ActiveSelf);
        Run(0.1f);
        Near(Vector3.One, Scale(dialog.container));
    }

    [Fact]
    public void FadeVariantsOnlyFade()
    {
        var dialog = Dialog<Popup>(canvas);
        dialog.AnimatedFadeShow(() => { });
        Near(0, Alpha(dialog.container));
        host.Step(0.075f);
        // Sine ease-out at half of 0.15 s: sin(45 degrees) is about 0.707, well past the linear
        // 0.5.
        Near(MathF.Sin(0.5f * MathF.PI / 2), Alpha(dialog.container));
        host.Step(0.075f);
        Near(1, Alpha(dialog.container));
        Near(Vector3.One, Scale(dialog.container));
        dialog.AnimatedFadeHide(() => { });
        Run(0.16f);
        Near(0, Alpha(dialog.container));
    }

    [Fact]
    public void SlideVariantsMoveThroughTheMiddleOfTheScreen()
    {
        var dialog = Dialog<Popup>(canvas);
        const float mid = 960;
        dialog.AuthAnimatedShow(() => { });
        Near(mid + 200, Y(dialog.container));
        Near(0, Alpha(dialog.container));
        Run(0.25f);
        Near(1, Alpha(dialog.container));
        Assert.True(Y(dialog.container) > mid + 0.5f);
        Run(0.05f);
        Near(mid, Y(dialog.container));

        // The slide hide fades linearly from wherever the alpha is.
        Popup.Group(dialog.container).Alpha = 0.6f;
        dialog.AuthAnimatedHide(() => { });
        Near(mid, Y(dialog.container));
        Run(0.05f);
        // From 0.6 the alpha falls to 0.3 after 0.05 s and to 0 after 0.1 s, while the slide goes
        // on until 0.2 s.
        Near(0.3f, Alpha(dialog.container), 0.02f);
        Run(0.05f);
        Near(0, Alpha(dialog.container));
        Run(0.1f);
        Near(mid - 200, Y(dialog.container));
    }

    [Fact]
    public void OverlappingShowAndHideLowerOnlyTheirOwnLayer()
    {
        var a = Dialog<Popup>(canvas, "A");
        var b = Dialog<Popup>(canvas, "B");
        a.AnimatedScaleShow(() => { });
        host.Step(0.02f);
        b.AnimatedFadeHide(() => { });
        Assert.True(blocker.IsFullRaised);
        Assert.True(blocker.IsRaised(0));
        // A's show runs from 0 to 0.2 s and B's hide from 0.02 to 0.17 s. This step reaches 0.175
        // s, where only B has ended; the next reaches 0.205 s, where A has ended too.
        host.Step(0.155f);
        Assert.True(blocker.IsFullRaised);
        Assert.False(blocker.IsRaised(0));
        host.Step(0.03f);
        Assert.False(blocker.IsFullRaised);
    }

    [Fact]
    public void VariantsWithoutABlockerStillComplete()
    {
        GameObject.Destroy(blocker.GameObject);
        // The destroyed blocker gives up Instance once a frame has passed.
        host.Step();
        Assert.Null(PopUpRayCastBlocker.Instance);
        var dialog = Dialog<Popup>(canvas);
        var runs = 0;
        dialog.AnimatedScaleShow(() => runs++);
        Run(0.3f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void FirstBlockerKeepsTheInstance()
    {
        Assert.Same(blocker, PopUpRayCastBlocker.Instance);
        var second = Blocker(canvas);
        host.Step();
        Assert.Same(blocker, PopUpRayCastBlocker.Instance);
        blocker.ShowWithId(1);
        Assert.True(blocker.IsRaised(1));
        // Raising is not counted: two shows of the same layer are undone by one hide.
        blocker.ShowWithId(1);
        blocker.HideWithId(1);
        Assert.False(blocker.IsRaised(1));
        blocker.ShowWithId(7);
        Assert.False(second.IsRaised(0));
    }
}
