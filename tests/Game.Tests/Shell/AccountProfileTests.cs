/*
 * Drives the account forms as a player would, filling fields, submitting and stepping the host,
 * and checks what is shown against what the loopback server received. The open helpers bring a
 * form up and let its transition run before a test touches it. Recovery codes are read from the
 * server's operator log, which the constructor redirects into a list. Anything that needs an
 * answer is pumped for, while timed messages and closing forms are stepped through in seconds.
 * Request checks count from a cleared log, so an index such as [0] means the first request made by
 * the form under test.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Core.Extensions;
using Core.Net.Services;
using Engine;
using Engine.Sdk;
using Game.Account;
using LocalServer;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>Password recovery, the profile, change password, log-out and account deletion against the loopback backend.</summary>
public sealed class AccountProfileTests : AccountTestBase
{
    /// <summary>
    /// Guarded by its own lock on both the writing and the reading side, because the server may log
    /// while the test reads.
    /// </summary>
    private readonly List<string> serverConsole = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and holds the codes of
    /// that test only.
    /// </summary>
    public AccountProfileTests() => Server.State.OperatorLog = line => { lock (serverConsole) serverConsole.Add(line); };

    /// <summary>
    /// These four look the form up on every use instead of holding a reference. A form that does
    /// not exist shows up as a null reference at the point of use.
    /// </summary>
    private static ForgotPasswordFromCtrl ForgotForm => ForgotPasswordFromCtrl.Instance!;
    private static OptFromCtrl OtpForm => OptFromCtrl.Instance!;
    private static ProfileCtrl Profile => ProfileCtrl.Instance!;
    private static ChangePassWordCtrl ChangeForm => ChangePassWordCtrl.Instance!;

    /// <summary>The code the server wrote to its own console last.</summary>
    private string LastCode()
    {
        // Expects six digits between ": " and a space in the newest line. Last throws when nothing
        // was logged, and a line of another shape gives an empty string, so call this after the
        // recovery request has been answered.
        lock (serverConsole)
            return Regex.Match(serverConsole.Last(), @": (\d{6}) ").Groups[1].Value;
    }

    /// <summary>
    /// Reaches the form through the login form, as the link does, and checks that the login form
    /// gave way. The request log is cleared last, so the requests of opening the menu do not count.
    /// </summary>
    private void OpenForgot()
    {
        OpenLogin();
        LoginForm.GoToFogotPassword();
        Host.StepSeconds(0.5f);
        Assert.True(ForgotForm.container.ActiveInHierarchy);
        Assert.False(LoginForm.container.ActiveSelf);
        Server.Requests.Clear();
    }

    /// <summary>
    /// Needs the menu open. It makes no demand on who is signed in, and one test opens the profile
    /// with nobody there.
    /// </summary>
    private void OpenProfile()
    {
        Row.OnProfile();
        Host.StepSeconds(0.5f);
        Assert.True(Profile.container.ActiveInHierarchy);
    }

    /// <summary>
    /// Returns on either outcome: a message on the form means a refusal, a closed manager means
    /// success. The caller has to check which one it got.
    /// </summary>
    private void Login(string user, string password)
    {
        OpenLogin();
        Fill((LoginForm.username, user), (LoginForm.password, password));
        Submit(LoginForm);
        Assert.True(PumpUntil(() => LoginForm.message!.Text.Length > 0 || !Manager.IsActive));
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// The name is typed with spaces around it and must be sent trimmed, then carried over into the
    /// code form, whose message starts out empty.
    /// </summary>
    [Fact]
    public void Forgot_SendsItsFields_ThenTheOtpFormOpensWithTheUserName()
    {
        AddAccount("sokha");
        OpenMenuAsGuest();
        OpenForgot();
        Fill((ForgotForm.username, " sokha "), (ForgotForm.email, "sokha@example.org"));
        Submit(ForgotForm);
        Assert.True(PumpUntil(() => OtpForm.container.ActiveSelf));
        Host.StepSeconds(0.5f);
        Assert.Equal("{\"username\":\"sokha\",\"email\":\"sokha@example.org\"}", Server.Requests.For("auth/forgot")[0].Body);
        Assert.Equal(("sokha", ""), (OtpForm.username!.Text, OtpForm.message!.Text));
        Assert.False(ForgotForm.container.ActiveSelf);
        // The code reached the server's console and nothing of it the game's log.
        var code = LastCode();
        Assert.Matches("^[0-9]{6}$", code);
        Assert.DoesNotContain(Env.LogLines, l => l.Text.Contains(code, StringComparison.Ordinal));
    }

    /// <summary>
    /// This form does no checking of its own: empty fields are sent as empty strings, the refusal
    /// shown is the server's, and the form stays open for another try.
    /// </summary>
    [Fact]
    public void Forgot_WithEmptyFields_StillAsks_AndShowsTheServerAnswer()
    {
        OpenMenuAsGuest();
        OpenForgot();
        Submit(ForgotForm);
        Assert.True(PumpUntil(() => ForgotForm.message!.Text.Length > 0));
        Assert.Equal("No account with this username and email", ForgotForm.message!.Text);
        Assert.Equal("{\"username\":\"\",\"email\":\"\"}", Server.Requests.For("auth/forgot")[0].Body);
        Assert.True(ForgotForm.container.ActiveSelf);
    }

    /// <summary>
    /// Each row leaves the earlier fields valid, so the rows fix the order of the checks: code,
    /// user name, password, repeated password, then the match. Blanks alone count as empty, and the
    /// match is case-sensitive, so "pw" and "PW" differ.
    /// </summary>
    public static TheoryData<string, string, string, string, string> OtpValidation() => new()
    {
        { "", "", "", "", "OTP cannot be empty!" },
        { "", "sokha", "pw", "pw", "OTP cannot be empty!" },
        { "123456", "  ", "pw", "pw", "Username cannot be empty!" },
        { "123456", "sokha", "", "pw", "Password cannot be empty!" },
        { "123456", "sokha", "pw", " ", "Re-enter password cannot be empty!" },
        { "123456", "sokha", "pw", "PW", "Re-enter password and password must match!" },
    };

    [Theory]
    [MemberData(nameof(OtpValidation))]
    public void Otp_Validation_InItsOrder_SendsNothing(string code, string user, string password, string again, string expected)
    {
        OpenMenuAsGuest();
        Manager.ShowWithLogin();
        Manager.ShowOpt("", "", false);
        Host.StepSeconds(0.4f);
        // Cleared after the menu is up, since a guest's own requests would otherwise fail the
        // empty check below.
        Server.Requests.Clear();
        Fill((OtpForm.opt, code), (OtpForm.username, user), (OtpForm.password, password), (OtpForm.prepassword, again));
        Submit(OtpForm);
        // Gives a request sent by mistake the chance to arrive before the log is checked.
        PumpFrames();
        Assert.Equal(expected, OtpForm.message!.Text);
        Assert.Empty(AccountEndpoints());
    }

    /// <summary>
    /// Walks the whole recovery: code, new password, back to the login form, then a refused and an
    /// accepted login.
    /// </summary>
    [Fact]
    public void Recovery_ConfirmOtp_OpensTheLogin_TheNewPasswordLogsIn_TheOldAndTheUsedCodeDoNot()
    {
        AddAccount("sokha");
        OpenMenuAsGuest();
        OpenForgot();
        Fill((ForgotForm.username, "sokha"), (ForgotForm.email, "sokha@example.org"));
        Submit(ForgotForm);
        Assert.True(PumpUntil(() => OtpForm.container.ActiveSelf));
        var code = LastCode();
        // The code is padded with spaces and must be trimmed. The user name is not filled in,
        // because the form already has it from the step before.
        Fill((OtpForm.opt, " " + code + " "), (OtpForm.password, "Fresh-pass1"), (OtpForm.prepassword, "Fresh-pass1"));
        Submit(OtpForm);
        Assert.True(PumpUntil(() => LoginForm.container.ActiveSelf && LoginForm.message!.Text.Length > 0));
        var sent = JsonNode.Parse(Server.Requests.For("auth/confirm-otp")[0].Body)!;
        Assert.Equal(("sokha", "Fresh-pass1", code), ((string?)sent["username"], (string?)sent["password"], (string?)sent["otp"]));
        Assert.Equal(("sokha", "", "Password updated"), (LoginForm.username!.Text, LoginForm.password!.Text, LoginForm.message!.Text));
        // The message stays for about three seconds: still there after 2.7, gone after 3.2.
        Host.StepSeconds(2.7f);
        Assert.Equal("Password updated", LoginForm.message.Text);
        Host.StepSeconds(0.5f);
        Assert.Equal("", LoginForm.message.Text);

        // The old password is refused, the new one signs in.
        Fill((LoginForm.password, Pass));
        Submit(LoginForm);
        Assert.True(PumpUntil(() => LoginForm.message.Text.Length > 0));
        Assert.Equal("Wrong username or password", LoginForm.message.Text);
        Fill((LoginForm.password, "Fresh-pass1"));
        Submit(LoginForm);
        Assert.True(PumpUntil(() => Users.userModel?.username == "sokha"));

        // The code worked once.
        var again = Run(cb => Users.ConfirmOTP("sokha", code, "Third-pass1", cb));
        // A refusal may come with a response or only with a failure text, so whichever is present
        // is compared.
        Assert.Equal("Invalid OTP", again.Response?.message ?? again.Failure);
    }

    /// <summary>
    /// Time is moved by hand: the lifetime is ten minutes and the clock jumps eleven.
    /// </summary>
    [Fact]
    public void Recovery_ACodePastItsLifetime_IsRefused()
    {
        AddAccount("sokha");
        Server.State.OtpLifetime = TimeSpan.FromMinutes(10);
        var now = DateTimeOffset.UtcNow;
        // The lambda captures the variable, not its value, so adding to now below also moves the
        // server's clock.
        Server.State.Clock = () => now;
        Run(cb => Users.ForgotPassword("sokha", "sokha@example.org", cb));
        var code = LastCode();
        now += TimeSpan.FromMinutes(11);
        var late = Run(cb => Users.ConfirmOTP("sokha", code, "Fresh-pass1", cb));
        Assert.Equal("Invalid OTP", late.Response?.message ?? late.Failure);
        // A new recovery gives a new code that works in time.
        Run(cb => Users.ForgotPassword("sokha", "sokha@example.org", cb));
        // LastCode runs inside the call, after the second request was answered, so it picks up the
        // new code. That code was issued at the moved time and is still within its ten minutes.
        var fresh = Run(cb => Users.ConfirmOTP("sokha", LastCode(), "Fresh-pass1", cb));
        Assert.False(fresh.Response!.isError);
        SignIn("sokha", "Fresh-pass1");
    }

    /// <summary>
    /// The account gets its full name and phone number before the menu opens, so the signed-in user
    /// already has them when the profile is shown.
    /// </summary>
    [Fact]
    public void Profile_ShowsTheUser_SaveSendsTheThreeFields_ThenTheRefresh_AndTheAvatarTakesTheName()
    {
        var account = AddAccount("sokha");
        account.FullName = "Sokha";
        account.PhoneNumber = "012 345";
        OpenMenuAsNamed("sokha");
        OpenProfile();
        Assert.Equal(("Hello, sokha", "sokha", "Sokha", "sokha@example.org", "012 345", "1000"),
            (Profile.textUsername!.Text, Profile.username!.Text, Profile.fullname!.Text, Profile.inputFieldEmail!.Text, Profile.inputFieldPhoneNumber!.Text, Profile.star!.Text));

        // A name of blanks is stopped in the form, with no request sent.
        Fill((Profile.fullname, "   "));
        Submit(Profile);
        Assert.Equal("Fullname cannot be empty!", Profile.message!.Text);
        Assert.Empty(AccountEndpoints());

        // The name is trimmed, and unlike the name the phone number may be empty: it is sent as an
        // empty string.
        Fill((Profile.fullname, " Sokha Chan "), (Profile.inputFieldEmail, "sc@example.org"), (Profile.inputFieldPhoneNumber, ""));
        Submit(Profile);
        // The avatar's name is waited for because it changes only after the save has gone through,
        // which makes it a sign that the new data reached the menu.
        Assert.True(PumpUntil(() => Row.avatarUI!.displayName!.Text == "Sokha Chan"));
        PumpFrames();
        Assert.Equal(["auth/update-info", "users/info"], AccountEndpoints());
        Assert.Equal("{\"fullName\":\"Sokha Chan\",\"email\":\"sc@example.org\",\"phoneNumber\":\"\"}", Server.Requests.For("auth/update-info")[0].Body);
        // The service answers with the refresh that follows the save: its text is shown.
        Assert.Equal(("Sokha Chan", "sc@example.org", "Success"), (Profile.textFullNameProfileInfo!.Text, Profile.textEmailProfileInfo!.Text, Profile.message.Text));
        Assert.False(Profile.popUpChangeInfo!.GameObject.ActiveSelf);
        Host.StepSeconds(3.1f);
        Assert.Equal("", Profile.message.Text);
    }

    /// <summary>
    /// A timer left over from the first message must not clear the second. The first is set at 0 s
    /// and would end at 3 s; the second is set at 2 s, must still show at 3.5 s, and is gone by 5.2
    /// s.
    /// </summary>
    [Fact]
    public void Profile_LaterMessage_KeepsItsOwnThreeSeconds()
    {
        OpenMenuAsNamed();
        OpenProfile();
        Profile.SetMessage("first");
        Host.StepSeconds(2f);
        Profile.SetMessage("second");
        Host.StepSeconds(1.5f);
        Assert.Equal("second", Profile.message!.Text);
        Host.StepSeconds(1.7f);
        Assert.Equal("", Profile.message.Text);
    }

    /// <summary>
    /// Opens the profile once for a real user, so the fields hold old values that the second
    /// opening has to replace.
    /// </summary>
    [Fact]
    public void Profile_NobodySignedIn_ShowsEmptyFields_NotTheUserBefore()
    {
        OpenMenuAsNamed();
        OpenProfile();
        Assert.Equal("rider", Profile.username!.Text);
        Manager.Hide(false);
        Host.StepSeconds(0.5f);
        // Drops the user on the client only, without a log-out request, which keeps the empty
        // check at the end meaningful.
        Users.ClearUserData();
        Row.CheckUILogin();
        Row.OnProfile();
        Host.StepSeconds(0.5f);
        Assert.True(Profile.container.ActiveSelf);
        Assert.Equal((ProfileCtrl.GuestGreeting, "", "", "", "", ""),
            (Profile.textUsername!.Text, Profile.username.Text, Profile.fullname!.Text, Profile.inputFieldEmail!.Text, Profile.inputFieldPhoneNumber!.Text, Profile.star!.Text));
        // With nobody signed in, log-out only shows its message and asks the server nothing.
        Profile.OnLogout();
        Assert.Equal(ProfileCtrl.NotSignedIn, Profile.message!.Text);
        Assert.Empty(AccountEndpoints());
    }

    /// <summary>
    /// The checks run in the order current, new, repeated, match. A blank current password counts
    /// as empty even when the other two are fine, and "new" against "New" is a mismatch.
    /// </summary>
    public static TheoryData<string, string, string, string> ChangeValidation() => new()
    {
        { "", "", "", "Current password cannot be empty!" },
        { " ", "new", "new", "Current password cannot be empty!" },
        { Pass, "", "new", "New password cannot be empty!" },
        { Pass, "new", "", "Re-enter the new password cannot be empty!" },
        { Pass, "new", "New", "Re-enter password and password must match!" },
    };

    [Theory]
    [MemberData(nameof(ChangeValidation))]
    public void ChangePassword_Validation_SendsNothing(string current, string fresh, string again, string expected)
    {
        OpenMenuAsNamed();
        OpenProfile();
        Profile.ShowChangePassword(true);
        Host.StepSeconds(0.4f);
        Fill((ChangeForm.password, current), (ChangeForm.newpassword, fresh), (ChangeForm.prenewpassword, again));
        Submit(ChangeForm);
        Assert.Equal(expected, ChangeForm.message!.Text);
        Assert.Empty(AccountEndpoints());
    }

    /// <summary>
    /// Covers a refused and an accepted change in one run, so the accepted request is the second in
    /// the log, index 1.
    /// </summary>
    [Fact]
    public void ChangePassword_SendsOldAndNew_ClosesWithTheServerText_TheNewPasswordLogsIn_TheOldDoesNot()
    {
        OpenMenuAsNamed();
        OpenProfile();
        // Kept to show later that changing the password leaves the session's token as it was.
        var token = Users.userModel!.token;
        Profile.ShowChangePassword(true);
        Host.StepSeconds(0.4f);
        Assert.True(ChangeForm.container.ActiveSelf && ChangeForm.over!.ActiveSelf);
        // Only the server can tell that the current password is wrong, so this passes the form's
        // own checks and is sent. The form stays open with the server's text.
        Fill((ChangeForm.password, "wrong"), (ChangeForm.newpassword, "Fresh-2"), (ChangeForm.prenewpassword, "Fresh-2"));
        Submit(ChangeForm);
        Assert.True(PumpUntil(() => ChangeForm.message!.Text.Length > 0));
        Assert.Equal("Current password is wrong", ChangeForm.message!.Text);

        Fill((ChangeForm.password, " " + Pass), (ChangeForm.newpassword, "Fresh-2"), (ChangeForm.prenewpassword, "Fresh-2"));
        Submit(ChangeForm);
        // On success the text appears on the profile, since the password form itself closes.
        Assert.True(PumpUntil(() => Profile.message!.Text == "Password changed"));
        Host.StepSeconds(0.5f);
        Assert.False(ChangeForm.container.ActiveSelf);
        Assert.False(ChangeForm.over!.ActiveSelf);
        Assert.Equal("{\"oldPass\":\"" + Pass + "\",\"newPass\":\"Fresh-2\"}", Server.Requests.For("auth/change-pass")[1].Body);
        Assert.Equal(token, Users.userModel!.token);

        var old = Run(cb => Users.Login("rider", Pass, cb));
        Assert.Equal("Wrong username or password", old.Response?.message ?? old.Failure);
        SignIn("rider", "Fresh-2");
    }

    /// <summary>
    /// The password form does not close along with the profile, so whoever opens it must also close
    /// it through its own OnClose.
    /// </summary>
    [Fact]
    public void ChangePassword_StaysOpen_WhenTheProfileCloses()
    {
        OpenMenuAsNamed();
        OpenProfile();
        Profile.ShowChangePassword(true);
        Host.StepSeconds(0.4f);
        Profile.OnClose(false);
        Host.StepSeconds(0.6f);
        Assert.False(Profile.container.ActiveSelf);
        Assert.True(ChangeForm.container.ActiveSelf);
        ChangeForm.OnClose(false);
        Host.StepSeconds(0.6f);
        Assert.False(ChangeForm.container.ActiveSelf);
    }

    /// <summary>
    /// Signing out happens in two stages: the store and the menu change at once, before any answer,
    /// and only then is a new guest registered and shown.
    /// </summary>
    [Fact]
    public void Logout_SendsLogout_EmptiesTheStore_ShowsTheLoginButton_ThenANewGuest()
    {
        OpenMenuAsNamed();
        OpenProfile();
        Profile.OnLogout();
        // Signed out at once: the store is empty and the menu shows its login button.
        Assert.False(Users.IsLogin() && Users.userModel!.username == "rider");
        Assert.Equal("", Stored("userModel"));
        Assert.True(Row.btnLogin!.GameObject.ActiveSelf);
        Assert.False(Manager.IsActive);
        // Waits for both the avatar and the user of type 99, the new guest, because the menu and
        // the user data need not change in the same frame.
        Assert.True(PumpUntil(() => Row.avatarUI!.IsActive && Users.userModel?.registrationType == 99));
        Host.StepSeconds(0.5f);
        // The log-out is not waited for, so the two may reach the server in either order.
        Assert.Equal(["auth/logout", "auth/register-guest"], AccountEndpoints().Take(2).Order());
        Assert.Equal("users/info", AccountEndpoints()[2]);
        Assert.Equal(AvatarUI.GuestName, Row.avatarUI!.displayName!.Text);
        Assert.False(Row.btnLogin.GameObject.ActiveSelf);
        Assert.NotEqual("", Stored("userModel"));
        // The menu's after-login step for the guest ends with the spinner down.
        Assert.True(PumpUntil(() => Endpoints().Contains("users/bots") && !LoadingCircle.Instance!.container!.ActiveSelf));
    }

    [Fact]
    public void Logout_GuestRegistrationFails_ShowsTheMessageBox_AndTheLoginButtonStays()
    {
        OpenMenuAsNamed();
        OpenProfile();
        // Set once the menu is open, so the single faulty answer goes to the registration that
        // follows the log-out.
        Server.Faults.Set("auth/register-guest", Fault.ErrorEnvelope("Guests are closed") with { Times = 1 });
        Profile.OnLogout();
        Assert.True(PumpUntil(() => PopUpNotification.Instance!.IsShow()));
        Assert.Equal("Guests are closed", PopUpNotification.Instance!.textContent!.Text);
        Assert.False(Users.IsLogin());
        Assert.True(Row.btnLogin!.GameObject.ActiveSelf);
        Assert.False(LoadingCircle.Instance!.container!.ActiveSelf);
    }

    /// <summary>
    /// The social session ends before the game's own log-out, which must still clear the user and
    /// bring a guest.
    /// </summary>
    [Fact]
    public void Logout_SocialUserAlreadySignedOutThere_StillLogsOut()
    {
        Server.State.AddAccount("fb-1001", "", 1);
        // Signs in through the service, not the form, so the menu scene is loaded afterwards to
        // pick the user up.
        Run(cb => Users.LoginFB("fb-1001", "Dara Fb", "fb-token", cb));
        Assert.True(Users.IsLoginFacebook());
        Host.LoadScene(Game.Scenes.ShellScenes.Menu);
        Host.StepSeconds(0.7f);
        Server.Requests.Clear();
        // Ends only the social side: the backend user is still signed in. The greeting then falls
        // back to "User" while the name field still shows the name from the login.
        Sdks.Social.LogOut();
        OpenProfile();
        Assert.Equal("Hello, User", Profile.textUsername!.Text);
        Assert.Equal("Dara Fb", Profile.username!.Text);
        Profile.OnLogout();
        Assert.True(PumpUntil(() => Users.userModel?.registrationType == 99));
        // The log-out is not waited for: it and the new guest may reach the server in either order.
        Assert.Equal(["auth/logout", "auth/register-guest"], AccountEndpoints().Take(2).Order());
    }

    [Fact]
    public void Delete_AsksFirst_SendsDeactivate_ThenANewGuest_AndTheAccountCanNoLongerLogIn()
    {
        OpenMenuAsNamed();
        OpenProfile();
        // Opening the question must send nothing; only OnTerminal below carries the deletion out.
        Profile.ShowTerminateAccount(true);
        PumpFrames();
        Assert.True(Profile.popUpTerminateAccount!.GameObject.ActiveSelf);
        Assert.Empty(AccountEndpoints());
        Profile.OnTerminal();
        Assert.True(PumpUntil(() => Users.userModel?.registrationType == 99 && Row.avatarUI!.IsActive));
        Host.StepSeconds(0.5f);
        // Compared without sorting, unlike the log-out: the deactivation has to reach the server
        // before the guest registration.
        Assert.Equal(["auth/deactivate", "auth/register-guest", "users/info"], AccountEndpoints().Take(3));
        Assert.False(Profile.popUpTerminateAccount.GameObject.ActiveSelf);
        Assert.False(Manager.IsActive);
        Assert.Null(Server.State.FindAccount("rider"));

        // Tries the deleted account's old password from the guest session. The refusal is the same
        // text as for a wrong password.
        Login("rider", Pass);
        Assert.Equal("Wrong username or password", LoginForm.message!.Text);
    }
}
