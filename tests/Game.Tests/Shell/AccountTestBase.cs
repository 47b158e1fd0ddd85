using System.Text.Json.Nodes;
using Core.Extensions;
using Core.Net.Facebook;
using Engine;
using Engine.UI;
using Game.Account;
using Game.Scenes;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The menu with its account screens over the loopback backend, opened in the states a player meets.</summary>
public abstract class AccountTestBase : ShellTestBase
{
    protected const string Pass = "S3cret-pass!";

    protected AccountTestBase()
    {
        // The backend's version is this one: no new-version question over the menu.
        global::Core.Net.Services.GameInfoService.ServerVersion = global::Core.Constants.Constants.APP_VERSION;
        global::Core.Net.Services.GameInfoService.ServerVersionCode_android = global::Core.Constants.Constants.APP_VERSIONCODE;
    }

    protected static AccountManagerCtrl Manager => AccountManagerCtrl.Instance!;
    protected static LoginFromCtrl LoginForm => LoginFromCtrl.Instance!;
    protected static RegisterFromCtrl RegisterForm => RegisterFromCtrl.Instance!;
    protected static UIButtonCtrl Row => UIMenuCtrl.Instance!.UIButtonCtrl!;
    protected static AlertConfirmCtrl Alert => AlertConfirmCtrl.Instance!;

    /// <summary>The account requests the screens sent, in order (no event log, push token or race data).</summary>
    protected List<string> AccountEndpoints() => Endpoints()
        .Where(e => e.StartsWith("auth/", StringComparison.Ordinal) || e == "users/info")
        .Where(e => e != "auth/import-push-token").ToList();

    /// <summary>The menu with nobody signed in: the welcome dialog's own guest registration is refused once.</summary>
    protected void OpenMenuSignedOut()
    {
        Server.Faults.Set("auth/register-guest", Fault.ErrorEnvelope("Guests are closed") with { Times = 1 });
        Host.LoadScene(ShellScenes.Menu);
        Assert.True(PumpUntil(() => PopUpNotification.Instance?.IsShow() == true), "the refused guest registration was not shown");
        PopUpNotification.Instance!.Hide(false);
        Host.StepSeconds(0.7f);
        Assert.False(Users.IsLogin());
        Server.Requests.Clear();
    }

    /// <summary>The menu with a signed-in guest, its account on the backend returned.</summary>
    protected LocalServer.Account OpenMenuAsGuest()
    {
        Host.LoadScene(ShellScenes.Menu);
        Assert.True(PumpUntil(() => Users.IsLogin() && Users.userModel!.registrationType == 99 && Row.avatarUI!.IsActive), "no guest");
        // The guest's own after-login requests are over before the test's requests are counted.
        Assert.True(PumpUntil(() => Endpoints().Contains("users/bots") && !LoadingCircle.Instance!.container!.ActiveSelf), "the guest's race data did not arrive");
        Host.StepSeconds(0.7f);
        // Stray requests of the sign-in (the push token) land before the log is cleared.
        PumpUntilQuiet();
        Server.Requests.Clear();
        return Server.State.Accounts.Single(a => a.RegistrationType == 99);
    }

    /// <summary>Pumps until no request has arrived for a while (a chain of requests has finished).</summary>
    protected void PumpUntilQuiet(double quietSeconds = 0.3, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var count = Server.Requests.Entries.Count;
        var since = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Host.Step();
            Thread.Sleep(5);
            var now = Server.Requests.Entries.Count;
            if (now != count) { count = now; since = clock.Elapsed.TotalSeconds; }
            else if (clock.Elapsed.TotalSeconds - since >= quietSeconds) return;
        }
    }

    protected void OpenMenuAsNamed(string name = "rider")
    {
        if (Server.State.FindAccount(name) == null) AddAccount(name);
        SignIn(name);
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.7f);
        Server.Requests.Clear();
    }

    protected void OpenLogin()
    {
        Row.btnLogin!.GameObject.SetActive(true);
        Row.btnLogin.Press();
        Host.StepSeconds(0.5f);
        Assert.True(LoginForm.container.ActiveInHierarchy);
    }

    protected void OpenRegister()
    {
        Manager.ShowWithRegister();
        Host.StepSeconds(0.5f);
        Assert.True(RegisterForm.container.ActiveInHierarchy);
    }

    protected static void Fill(params (InputField? Field, string Text)[] values)
    {
        foreach (var (field, text) in values) field!.Text = text;
    }

    protected void FillRegister(string u, string p, string r, string email = "", string code = "") =>
        Fill((RegisterForm.username, u), (RegisterForm.password, p), (RegisterForm.prepassword, r), (RegisterForm.email, email), (RegisterForm.refCode, code));

    /// <summary>Presses the form's submit button as the player does.</summary>
    protected static void Submit(AccountForm form) => form.btnSubmit!.Press();

    protected bool AccountScreensClosed() => !Manager.container!.ActiveSelf && !LoginForm.container.ActiveSelf && !RegisterForm.container.ActiveSelf;

    protected void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

}
