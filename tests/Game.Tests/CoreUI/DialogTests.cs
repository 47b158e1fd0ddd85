/*
 * Tests the confirm alert, the animated form and the notification box on a headless host. Dialogs
 * are built on a canvas and the host is stepped once, so that their startup runs before anything
 * is asserted. Animation time moves only when a test steps the host, which lets the timelines be
 * checked at exact moments without waiting. Callbacks append to lists or counters, so both the
 * number of calls and their order can be verified.
 */
using System.Numerics;
using Core.Audio;
using Core.Extensions;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game;
using Xunit;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class AlertConfirmTests
{
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    private readonly AlertConfirmCtrl alert;
    private readonly Button confirm;
    private readonly List<string> calls = new();

    public AlertConfirmTests()
    {
        var canvas = Canvas();
        Button? button = null;
        alert = Dialog<AlertConfirmCtrl>(canvas, "Alert", (a, box) =>
        {
            a.message = UIFactory.CreateLabel(box.Transform, "", 40);
            button = UIFactory.CreateButton(box.Transform, "OK");
            a.buttonConfirm = button;
        });
        confirm = button!;
        // The alert is built open; this step runs its startup, after which it is expected to be
        // closed and registered as the shared instance.
        host.Step();
    }

    [Fact]
    public void StartsClosedAndIsTheSharedInstance()
    {
        Assert.Same(alert, AlertConfirmCtrl.Instance);
        Assert.False(alert.IsShow());
        Assert.False(alert.container.ActiveSelf);
        GameObject.Destroy(alert.GameObject);
        // Once the destruction has taken effect the shared reference must be null, so no caller is
        // handed a dead dialog.
        host.Step();
        Assert.Null(AlertConfirmCtrl.Instance);
    }

    [Fact]
    public void ConfirmThenCloseRunsOnlyTheConfirmAction()
    {
        // A listener bound directly to the event stands for one wired in the scene; it stays bound
        // next to the action passed to Show and runs before it.
        alert.onBtnConfirm.AddListener(() => calls.Add("scene"));
        alert.Show("Sure?", () => calls.Add("confirm"), false, () => calls.Add("dismiss"));
        Assert.True(alert.IsShow());
        Assert.Equal("Sure?", alert.message!.Text);
        confirm.Press();
        Assert.Equal(["scene", "confirm"], calls);
        // Confirming runs the actions but does not close the alert; closing is left to a separate
        // Hide.
        Assert.True(alert.IsShow());
        // After a confirm, Hide must skip the dismiss action, so the list stays at two entries.
        alert.Hide(true);
        Assert.Equal(["scene", "confirm"], calls);
        Assert.False(alert.IsShow());
        Assert.False(alert.container.ActiveSelf);
    }

    [Fact]
    public void DismissRunsOnceWhenClosedWithoutConfirming()
    {
        alert.Show("Sync?", () => calls.Add("confirm"), false, () => calls.Add("dismiss"));
        alert.Hide(false);
        // The second close finds no pending dismiss action, so the list still has a single entry.
        alert.Hide(false);
        Assert.Equal(["dismiss"], calls);

        // A dismiss action that closes again is not run twice.
        alert.Show("Again?", null, false, () => { calls.Add("dismiss2"); alert.Hide(false); });
        // The action closes the alert from within the outer close. It must be taken out of the
        // pending slot before it is invoked, or the nested Hide would run it again.
        alert.Hide(true);
        Assert.Equal(["dismiss", "dismiss2"], calls);
    }

    [Fact]
    public void ConfirmWithNothingBoundDoesNothingVisible()
    {
        // Both actions are null, so confirming and closing have to tolerate missing callbacks; the
        // alert also stays open after the confirm.
        alert.Show("New version is available!", null, true, null);
        alert.OnBtnConfirm();
        Assert.True(alert.IsShow());
        alert.SetMessage("other");
        Assert.Equal("other", alert.message!.Text);
        alert.Hide(false);
        Assert.Empty(calls);
    }
}

public sealed class FormTests
{
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);
    private readonly PopUpRayCastBlocker blocker;
    private readonly Form form;

    public FormTests()
    {
        // The form is never handed the blocker; it has to find the one on the canvas by itself. It
        // is built without a backdrop or title, so the container alone must be enough.
        var canvas = Canvas();
        blocker = Blocker(canvas);
        Form? built = null;
        GameObject.Instantiate(() =>
        {
            var root = UIFactory.CreateObject("LoginForm", canvas.Transform);
            root.Stretch();
            var box = UIFactory.CreateImage(root.Transform, new Vector2(900, 1200), Color.White, null, "Container");
            built = root.GameObject.AddComponent<Form>();
            built.container = box.GameObject;
            return root.GameObject;
        }, canvas.Transform);
        form = built!;
        host.Step();
    }

    /// <summary>
    /// Advances in frames of 0.01 s, so 0.25 s is about 25 updates and tweens are sampled much as
    /// in a running game.
    /// </summary>
    private void Run(float seconds) => host.StepSeconds(seconds, 0.01f);

    [Fact]
    public void ShowWithOrWithoutEffectOpensAtOnce()
    {
        form.Hide(false);
        // The half scale is a marker: if Show(true) started a scale animation or reset the size,
        // the later comparison with 0.5 would fail.
        form.container.Transform.LocalScale = new Vector3(0.5f);
        form.Show(true);
        Assert.True(form.IsShow());
        Assert.True(form.container.ActiveSelf);
        Assert.False(Tween.IsTweening(form.container));
        Near(new Vector3(0.5f), Scale(form.container));
        form.ShowWithEffect();
        Assert.False(Tween.IsTweening(form.container));
    }

    [Fact]
    public void HideWithEffectClosesAtOnceThenShrinks()
    {
        form.Show(false);
        var runs = 0;
        form.HideWithEffect(() => runs++);
        // No step has been taken yet, so the flag, the inactive container and the single callback
        // are all immediate results of the call.
        Assert.False(form.IsShow());
        Assert.False(form.container.ActiveSelf);
        Assert.Equal(1, runs);
        form.Show(false);
        form.Hide(true);
        Assert.False(form.container.ActiveSelf);
        // The shrink goes on although the container is already inactive, and it settles at 0.75 of
        // full size.
        Run(0.5f);
        Near(new Vector3(0.75f), Scale(form.container));
    }

    [Fact]
    public void SlideShowTimeline()
    {
        var order = new List<string>();
        // Records the blocker state at the moment of the call: here the action runs while the
        // blocker is still up, and the blocker is lowered afterwards.
        form.AuthAnimatedShow(() => order.Add(blocker.IsFullRaised ? "action, blocker up" : "action, blocker down"));
        Assert.True(form.IsShow());
        Assert.True(blocker.IsFullRaised);
        // The rest position is half of the 1920 screen height, 960; the slide starts 200 away from
        // it, at 1160, fully transparent.
        Near(960 + 200, Y(form.container));
        Near(0, Alpha(form.container));
        Run(0.25f);
        Near(1, Alpha(form.container));
        Assert.Empty(order);
        // The fade is over at 0.25 s, but the slide and the action need 0.3 s in all, which this
        // last 0.05 s completes.
        Run(0.05f);
        Near(960, Y(form.container));
        Assert.Equal(["action, blocker up"], order);
        Assert.False(blocker.IsFullRaised);
    }

    [Fact]
    public void ScaleShowCompletesOnTheScaleWhileTheFadeFinishesLater()
    {
        var order = new List<string>();
        // Unlike the slide, the blocker must already be down when this action runs.
        form.AnimatedScaleShow(() => order.Add(blocker.IsFullRaised ? "up" : "down"));
        Assert.True(form.IsShow());
        Near(new Vector3(1.2f, 1.2f, 1), Scale(form.container));
        // One frame of 0.2 s takes the scale from 1.2 to exactly 1 and fires the action; the fade
        // needs 0.25 s, so opacity is still short of 1 until the next 0.05 s.
        host.Step(0.2f);
        Near(Vector3.One, Scale(form.container));
        Assert.Equal(["down"], order);
        Assert.True(Alpha(form.container) < 0.999f);
        host.Step(0.05f);
        Near(1, Alpha(form.container));
    }

    [Fact]
    public void SlideHideFlagsClosedAtOnceAndStartsTwoFramesLater()
    {
        form.Show(false);
        var runs = 0;
        // The action closes the form itself, which leaves the container inactive at the end; the
        // count of 1 shows that this inner Hide does not trigger the action again.
        form.AuthAnimatedHide(() => { runs++; form.Hide(false); });
        Assert.False(form.IsShow());
        Assert.True(form.container.ActiveSelf);
        // The dialog already reports closed, yet the blocker rises only on the second frame. Only
        // the rectangle at index 1 is used, and the form has not moved from 960 by then.
        host.Step(0.01f);
        Assert.False(blocker.IsRaised(1));
        host.Step(0.01f);
        Assert.True(blocker.IsRaised(1));
        Assert.False(blocker.IsRaised(0));
        Near(960, Y(form.container));
        // The fade takes 0.1 s and the slide 0.2 s, ending at 760, on the opposite side of the
        // centre from where the slide show starts.
        Run(0.1f);
        Near(0, Alpha(form.container));
        Run(0.1f);
        Near(960 - 200, Y(form.container));
        Assert.False(blocker.IsRaised(1));
        Assert.Equal(1, runs);
        Assert.False(form.container.ActiveSelf);
    }

    [Fact]
    public void ScaleHideFlagsClosedAfterTwoFramesAndLeavesTheBigScale()
    {
        form.Show(false);
        var runs = 0;
        form.AnimatedScaleHide(() => runs++);
        // In contrast to the slide hide, the form still reports open after one frame and changes
        // on the second, together with the blocker.
        host.Step(0.01f);
        Assert.True(form.IsShow());
        host.Step(0.01f);
        Assert.False(form.IsShow());
        Assert.True(blocker.IsRaised(1));
        Run(0.2f);
        Near(0, Alpha(form.container));
        Near(new Vector3(1.2f, 1.2f, 1), Scale(form.container));
        Assert.False(blocker.IsRaised(1));
        Assert.Equal(1, runs);
        // The extra time shows that nothing returns the scale to 1 afterwards; the container is
        // left at 1.2.
        Run(0.3f);
        Near(new Vector3(1.2f, 1.2f, 1), Scale(form.container));
    }
}

public sealed class MessageBoxTests
{
    private readonly HeadlessHost host = new(seed: 1, width: 1080, height: 1920);

    [Fact]
    public void SecondShowReplacesTheTextAndOutsideTagsStayLiteral()
    {
        var canvas = Canvas();
        var box = Dialog<PopUpNotification>(canvas, "Notification", (p, c) => p.textContent = UIFactory.CreateLabel(c.Transform, "", 40));
        host.Step();
        Assert.Same(box, PopUpNotification.Instance);
        // The box is built open, so it is closed first to make the following Show prove that it
        // opens.
        box.Hide(false);
        PopUpNotification.Instance!.Show("You don't have enough gems to do that");
        Assert.True(box.IsShow());
        Assert.True(box.container.ActiveSelf);
        Near(Vector3.One, Scale(box.container));
        // Called without a Hide in between: the new text must replace the old one while the box
        // stays open.
        box.Show("<color=red>Server</color> <b>says</b> hi");
        Assert.True(box.IsShow());
        // The plain text still contains the tags, so text from outside was shown literally and not
        // read as markup.
        Assert.Equal("<color=red>Server</color> <b>says</b> hi", box.textContent!.PlainText);

        // A second box does not take over.
        var other = Dialog<PopUpNotification>(canvas, "Other");
        // The first live box keeps the shared slot, even with a later one on the same canvas.
        Assert.Same(box, PopUpNotification.Instance);
        Assert.NotSame(other, PopUpNotification.Instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingPlaysTheButtonSound(bool effect)
    {
        var go = GameObject.Instantiate(() =>
        {
            var g = new GameObject("Audio");
            // The sound must be registered as "button" for the close to find it, and a pool size
            // of 1 gives the single AudioSource that the Single() call below depends on.
            g.AddComponent<AudioController>().sounds =
                [new AudioController.Sound { name = "button", audioClip = AudioClip.Tone("beep", 880, 0.2f), poolSize = 1 }];
            return g;
        }, null);
        host.Step();
        var canvas = Canvas();
        var box = Dialog<PopUpNotification>(canvas, "Notification", (p, c) => p.textContent = UIFactory.CreateLabel(c.Transform, "", 40));
        host.Step();
        box.Show("hello");
        var source = go.GetComponents<AudioSource>().Single();
        // Silence after Show proves that the sound heard below comes from closing.
        Assert.False(source.IsPlaying);
        box.Hide(effect);
        // No step is taken after Hide, so with or without the effect the sound starts and the box
        // reports closed within the call itself.
        Assert.True(source.IsPlaying);
        Assert.False(box.IsShow());
    }
}
