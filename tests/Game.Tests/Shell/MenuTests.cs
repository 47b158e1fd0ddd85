/*
 * Opens the menu scene directly, without the loading chain, and steps the game clock through the
 * button intro, the press lock, the login-or-avatar switch and the new-version alert. Accounts and
 * server version values must be set before OpenMenu, since the menu picks them up as it starts.
 * Timed checks sit just before and just after the expected moment, measured from the time OpenMenu
 * returns or from the press.
 */
using System.Numerics;
using Core.Extensions;
using Engine;
using Engine.UI;
using Game.Account;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Shell;

public sealed class MenuTests : ShellTestBase
{
    /// <summary>
    /// Goes through the menu's instance, so it can be used only after OpenMenu.
    /// </summary>
    private UIButtonCtrl Row => UIMenuCtrl.Instance!.UIButtonCtrl!;

    /// <summary>
    /// The step after the load runs the first Start pass. The returned time is taken after it and
    /// serves as zero for the intro timings.
    /// </summary>
    private double OpenMenu()
    {
        Host.LoadScene(ShellScenes.Menu);
        Host.Step();
        return Time.TimeAsDouble;
    }

    [Fact]
    public void Buttons_PopInFrom0Point3s_Over0Point3s()
    {
        var start = OpenMenu();
        var ready = false;
        UIMenuCtrl.MenuReady += () => ready = true;
        // Every button shown in the scene animates; slots hidden in the scene stay out.
        Assert.Contains(Row.btnPlay!, Row.listBtn);
        Assert.Contains(Row.btnLogin!, Row.listBtn);
        Assert.DoesNotContain(Row.listBtn, b => b == null);
        Host.StepUntil(() => Time.TimeAsDouble - start >= 0.28, 1f);
        // The login button is already on from the login-or-avatar switch; the others wait.
        Assert.All(Row.listBtn.Where(b => b != Row.btnLogin), b => Assert.False(b.GameObject.ActiveSelf));
        // About 0.04 s into the pop: the buttons are on but still well short of full size.
        Host.StepUntil(() => Time.TimeAsDouble - start >= 0.34, 1f);
        Assert.All(Row.listBtn, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.All(Row.listBtn, b => Assert.InRange(b.Transform.LocalScale.X, 0.5f, 0.7f));
        // The pop ends at 0.3 + 0.3 = 0.6 s; by 0.65 s the scale must be exactly one, not merely
        // close to it.
        Host.StepUntil(() => Time.TimeAsDouble - start >= 0.65, 1f);
        Assert.All(Row.listBtn, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
        Assert.True(ready);
        // Nobody signed in: the login button, no avatar.
        Assert.True(Row.btnLogin!.GameObject.ActiveSelf);
        Assert.False(Row.avatarUI!.IsActive);
    }

    [Fact]
    public void Play_LocksAndShrinksTheButtons_RaisesTheBlocker_AndStartsTheCountdown0Point85sLater()
    {
        OpenMenu();
        // Lets the 0.6 s intro finish, so the press meets buttons at rest.
        Host.StepSeconds(0.7f);
        var race = DravikController.Instance!;
        Assert.False(race.counterImg!.ActiveSelf);

        Row.btnPlay!.Press();
        var pressed = Time.TimeAsDouble;
        Assert.True(Row.isLockBtn);
        Assert.True(PopUpRayCastBlocker.Instance!.IsFullRaised);
        Host.StepSeconds(0.15f);
        Assert.All(Row.listBtn, b => Assert.False(b.GameObject.ActiveSelf));

        // A second press of any button does nothing now.
        Row.OnBtnPlay();
        // Calling the handlers directly goes round the raised blocker and the hidden buttons, so
        // the lock itself has to stop them.
        Row.OnBtnSetting();
        Host.StepUntil(() => Time.TimeAsDouble - pressed >= 0.83, 1f);
        Assert.False(race.counterImg.ActiveSelf);
        // A second press that restarted the wait would bring the countdown at about 0.15 + 0.85 =
        // 1.0 s and fail this check.
        Host.StepUntil(() => Time.TimeAsDouble - pressed >= 0.87, 1f);
        Assert.True(race.counterImg.ActiveSelf);
        // The countdown runs 3 s, then the cars race.
        Assert.True(Host.StepUntil(() => race.isStart, 5f));
        Assert.True(Host.StepUntil(() => race.carControllers[0].score > 0, 3f));
    }

    [Fact]
    public void SignedInUser_ShowsTheAvatarAndTheBalance()
    {
        var account = AddAccount("mealea");
        account.Coin = 1234;
        account.Stars = 7;
        SignIn("mealea");
        OpenMenu();
        Host.StepSeconds(0.7f);
        Assert.False(Row.btnLogin!.GameObject.ActiveSelf);
        // The login button stays in the list but is switched off for a signed-in user, hence one
        // fewer active button than listed.
        Assert.Equal(Row.listBtn.Count - 1, Row.listBtn.Count(b => b.GameObject.ActiveSelf));
        Assert.True(Row.avatarUI!.IsActive);
        Assert.Equal("MenuAvatarUI", Row.avatarUI.GameObject.Name);
        Assert.Equal("mealea", Row.avatarUI.displayName!.Text);
        // Shows the account's Coin; the differing Stars value of 7 would expose a mix-up.
        Assert.Equal("1234", AccountManagerCtrl.Instance!.textDiamonds[0]!.Text);
    }

    [Fact]
    public void SignedInUser_TheAvatarEndsLeftOfTheLogoBadge()
    {
        AddAccount("mealea");
        SignIn("mealea");
        OpenMenu();
        Host.StepSeconds(0.7f);
        Assert.True(Row.avatarUI!.IsActive);
        var avatar = Row.avatarUI.container!.GetComponent<RectTransform>()!.GetScreenRect();
        var badge = GameObject.FindObjectOfType<LogoCtrl>()!.Transform.Find("Badge")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(avatar.Intersect(badge).IsEmpty, $"avatar {avatar} under the badge {badge}");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void NewVersionAlert_TwoFramesAfterTheMenuStarts_OnlyForANewerServer(int codeAhead, bool shown)
    {
        // The version name equals the app's own, so only the version code can decide: one ahead
        // raises the alert, an equal or older code does not.
        global::Core.Net.Services.GameInfoService.ServerVersion = global::Core.Constants.Constants.APP_VERSION;
        global::Core.Net.Services.GameInfoService.ServerVersionCode_android = global::Core.Constants.Constants.APP_VERSIONCODE + codeAhead;
        OpenMenu();
        // Together with the step in OpenMenu this goes past the two-frame wait, so a missing alert
        // means it was not raised rather than not yet due.
        Host.StepFrames(3);
        var alert = AlertConfirmCtrl.Instance!;
        Assert.Equal(shown, alert.IsShow());
        if (!shown) return;
        Assert.Equal(UIMenuCtrl.NewVersionText, alert.message!.Text);
        alert.OnBtnConfirm();
        Assert.False(alert.IsShow());
    }
}
