/*
 * Drives the menu's login, registration, guest-link and welcome screens in a loaded scene, and
 * checks both what the player sees and which requests reached the loopback server. Apart from the
 * first-frame welcome test, tests begin with an opener for one starting state: signed out, guest
 * or named. The opener clears the request log last, so the endpoint lists asserted later hold what
 * the test itself caused. Replies arrive asynchronously, so tests pump until a visible result
 * appears and then step further to let fades end. Server faults stand for refusals, slow answers
 * and lost connections.
 */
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

/// <summary>The menu's account screens against the loopback backend: login, registration, guest link, welcome dialog.</summary>
public sealed class AccountScreensTests : AccountTestBase
{
    /// <summary>
    /// Whitespace alone counts as empty, for spaces and tabs alike. The last row leaves both fields
    /// empty and expects the username message, which fixes the order of the checks.
    /// </summary>
    public static TheoryData<string, string, string> LoginValidation() => new()
    {
        { "", "x", "Username cannot be empty!" },
        { "   ", "x", "Username cannot be empty!" },
        { "rider", "", "Password cannot be empty!" },
        { "rider", " \t ", "Password cannot be empty!" },
        { "", "", "Username cannot be empty!" },
    };

    /// <summary>
    /// Frames are pumped before the asserts so that a request sent by mistake has a chance to reach
    /// the log. The form must also stay open for the player to correct the entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoginValidation))]
    public void Login_Validation_ShowsTheFirstFailure_AndSendsNothing(string user, string password, string expected)
    {
        OpenMenuSignedOut();
        OpenLogin();
        Fill((LoginForm.username, user), (LoginForm.password, password));
        Submit(LoginForm);
        PumpFrames();
        Assert.Equal(expected, LoginForm.message!.Text);
        Assert.Empty(AccountEndpoints());
        Assert.True(LoginForm.container.ActiveSelf);
    }

    /// <summary>
    /// The order is username, password, repeated password, then the match. An empty password with
    /// "pw" repeated therefore reports the empty password, not a mismatch, and "Abc" against "abc"
    /// shows that the comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string, string, string, string> RegisterValidation() => new()
    {
        { "", "", "", "Username cannot be empty!" },
        { "  ", "pw", "pw", "Username cannot be empty!" },
        { "rider", "", "", "Password cannot be empty!" },
        { "rider", "", "pw", "Password cannot be empty!" },
        { "rider", "pw", "  ", "Re-enter password cannot be empty!" },
        { "rider", "abc", "abd", "Re-enter password and password must match!" },
        { "rider", "Abc", "abc", "Re-enter password and password must match!" },
    };

    [Theory]
    [MemberData(nameof(RegisterValidation))]
    public void Register_Validation_ShowsTheFirstFailure_AndSendsNothing(string user, string password, string again, string expected)
    {
        // A guest is used because a valid form would raise the sync question here, so the hidden
        // alert proves that validation comes before the question.
        OpenMenuAsGuest();
        OpenRegister();
        FillRegister(user, password, again);
        Submit(RegisterForm);
        PumpFrames();
        Assert.Equal(expected, RegisterForm.message!.Text);
        Assert.False(Alert.IsShow());
        Assert.Empty(AccountEndpoints());
    }

    /// <summary>
    /// A refused login must leave the current guest session untouched, so the token is read before
    /// the attempt and compared after it.
    /// </summary>
    [Fact]
    public void Login_WrongPassword_ShowsTheBackendMessage_AndKeepsTheGuest()
    {
        AddAccount("sokha");
        OpenMenuAsGuest();
        var guestToken = Users.userModel!.token;
        OpenLogin();
        Fill((LoginForm.username, "sokha"), (LoginForm.password, "wrong"));
        Submit(LoginForm);
        Assert.True(PumpUntil(() => LoginForm.message!.Text.Length > 0));
        Assert.Equal("Wrong username or password", LoginForm.message!.Text);
        Assert.Equal(["auth/login"], AccountEndpoints());
        Assert.True(LoginForm.container.ActiveSelf);
        Assert.Equal(guestToken, Users.userModel!.token);
        // A failure has to release the submit button and the loading circle, otherwise the player
        // could not try again.
        Assert.True(LoginForm.btnSubmit!.Interactable);
        Assert.False(LoadingCircle.Instance!.container!.ActiveSelf);
    }

    /// <summary>
    /// Follows one login from padded input to the signed-in menu: credentials, order of requests,
    /// avatar plate, closed screens and the race data fetched afterwards.
    /// </summary>
    [Fact]
    public void Login_Success_SendsLoginThenInfo_TrimsThePassword_AndTheAvatarShowsTheUser()
    {
        var account = AddAccount("sokha");
        account.FullName = "Sokha Chan";
        OpenMenuSignedOut();
        // Set to true first, so that finding it false at the end proves the login cleared it.
        MainMenuController.isNewRegister = true;
        OpenLogin();
        // Both values carry extra spaces, and the body checked below must hold them trimmed.
        Fill((LoginForm.username, "  sokha "), (LoginForm.password, " " + Pass));
        Submit(LoginForm);
        Assert.True(PumpUntil(() => Row.avatarUI!.IsActive));
        Host.StepSeconds(0.6f);
        // Just the first two entries are compared, because the order of login before info is the
        // rule here and later requests may follow.
        Assert.Equal(["auth/login", "users/info"], AccountEndpoints().Take(2));
        var body = JsonNode.Parse(Server.Requests.For("auth/login")[0].Body)!;
        Assert.Equal(("sokha", Pass), ((string?)body["username"], (string?)body["password"]));
        Assert.Equal("Sokha Chan", Row.avatarUI!.displayName!.Text);
        Assert.False(Row.btnLogin!.GameObject.ActiveSelf);
        Assert.False(MainMenuController.isNewRegister);
        Assert.True(AccountScreensClosed());
        // The menu's after-login step fetched the race data for the user.
        Assert.True(PumpUntil(() => Endpoints().Contains("users/bots")));
    }

    /// <summary>
    /// Confirming the sync question turns the guest into a named account: the link request goes out
    /// under the guest's token, then a normal login follows with the typed credentials. Coins and
    /// cars are set on the server's guest account, so finding them in the client afterwards shows
    /// that the data moved along.
    /// </summary>
    [Fact]
    public void Guest_Register_AsksToSync_ConfirmLinksUnderTheGuestToken_ThenLogsIn_KeepingCoinsAndCars()
    {
        var guest = OpenMenuAsGuest();
        guest.Coin = 4321;
        guest.OwnedCars.Add(3);
        // Read before the confirm, because the login that follows the link puts another session in
        // the user model.
        var guestToken = Users.userModel!.token;
        OpenRegister();
        Assert.Equal(RegisterFromCtrl.TitleLinkGuest, RegisterForm.title!.Text);
        // " pw-1" and "pw-1 " differ as typed and are equal once trimmed, so passing validation
        // shows that trimming comes before the comparison.
        FillRegister("mealea", " pw-1", "pw-1 ", "mealea@example.org", "REF7");
        Submit(RegisterForm);
        PumpFrames();
        Assert.True(Alert.IsShow());
        Assert.Equal("Do you want to sync data on your current device?", Alert.message!.Text);
        // Nothing may be sent until the player answers, since the answer decides between linking
        // and registering.
        Assert.Empty(AccountEndpoints());

        Alert.buttonConfirm!.Press();
        Assert.True(PumpUntil(() => Row.avatarUI!.displayName!.Text == "mealea"));
        Host.StepSeconds(0.6f);
        Assert.Equal(["auth/link-guest", "auth/login", "users/info"], AccountEndpoints().Take(3));
        var link = Server.Requests.For("auth/link-guest")[0];
        Assert.Equal("Bearer " + guestToken, link.Header("Authorization"));
        var body = JsonNode.Parse(link.Body)!;
        Assert.Equal(("mealea", "pw-1", "mealea@example.org", "REF7"),
            ((string?)body["username"], (string?)body["password"], (string?)body["email"], (string?)body["refCode"]));
        // The whole body is compared, so the follow-up login must carry the trimmed name and
        // password and no other field.
        Assert.Equal("{\"username\":\"mealea\",\"password\":\"pw-1\"}", Server.Requests.For("auth/login")[0].Body);
        Assert.Empty(Server.Requests.For("auth/register"));
        Assert.Equal(4321, Users.userModel!.coin);
        Assert.Contains(DravikService.userOwnCars!.AsArray(), c => (int)c!["idCar"]! == 3);
        // 99 is the registration type the guest opener waits for, so any other value means the
        // user is no longer a guest.
        Assert.NotEqual(99, Users.userModel.registrationType);
        Assert.False(Alert.IsShow());
        Assert.True(AccountScreensClosed());
    }

    /// <summary>
    /// Dismissing the question counts as declining the sync, not as cancelling the registration.
    /// The guest account stays on the server beside the new one, which gives the two accounts
    /// counted at the end.
    /// </summary>
    [Fact]
    public void Guest_Register_ClosingTheQuestion_RegistersASeparateAccount()
    {
        OpenMenuAsGuest();
        OpenRegister();
        FillRegister("dara", "pw", "pw");
        Submit(RegisterForm);
        PumpFrames();
        Assert.True(Alert.IsShow());
        Alert.Hide(false);
        Assert.True(PumpUntil(() => Row.avatarUI!.displayName!.Text == "dara"));
        Assert.Equal(["auth/register", "users/info"], AccountEndpoints().Take(2));
        Assert.Empty(Server.Requests.For("auth/link-guest"));
        Assert.Equal(2, Server.State.Accounts.Count);
    }

    /// <summary>
    /// The sync question is for guests, so with a named user signed in the form sends its request
    /// directly. A referral code left blank is sent as an empty string, and the body also carries a
    /// list of four bots.
    /// </summary>
    [Fact]
    public void Named_Register_SendsRegisterWithoutTheQuestion()
    {
        OpenMenuAsNamed();
        OpenRegister();
        Assert.Equal(RegisterFromCtrl.TitleRegister, RegisterForm.title!.Text);
        FillRegister("sophea", "pw", "pw", "s@example.org");
        Submit(RegisterForm);
        Assert.False(Alert.IsShow());
        Assert.True(PumpUntil(() => Users.userModel?.username == "sophea"));
        var body = JsonNode.Parse(Server.Requests.For("auth/register")[0].Body)!;
        Assert.Equal(("sophea", "pw", "s@example.org", ""), ((string?)body["username"], (string?)body["password"], (string?)body["email"], (string?)body["refCode"]));
        Assert.Equal(4, body["bots"]!.AsArray().Count);
    }

    [Fact]
    public void Register_TakenName_ShowsTheBackendMessage()
    {
        AddAccount("taken");
        OpenMenuSignedOut();
        OpenRegister();
        FillRegister("taken", "pw", "pw");
        Submit(RegisterForm);
        Assert.True(PumpUntil(() => RegisterForm.message!.Text.Length > 0));
        Assert.Equal("Username already exists", RegisterForm.message!.Text);
        Assert.True(RegisterForm.container.ActiveSelf);
        // The signed-out opener has its guest registration refused, so the account added above is
        // the one entry expected; a second would mean the refused name was stored.
        Assert.Single(Server.State.Accounts);
    }

    /// <summary>
    /// Linking takes two requests, and here the first succeeds while the login after it is refused.
    /// The reason must appear in the registration form, which stays open and usable.
    /// </summary>
    [Fact]
    public void GuestLink_FollowUpLoginRefused_ShowsTheReason_AndKeepsTheFormOpen()
    {
        OpenMenuAsGuest();
        OpenRegister();
        FillRegister("mealea", "pw", "pw");
        Submit(RegisterForm);
        PumpFrames();
        // Set after the menu has opened and for one use, so it hits the login that follows the
        // link and nothing else.
        Server.Faults.Set("auth/login", Fault.ErrorEnvelope("Login is closed for now") with { Times = 1 });
        Alert.buttonConfirm!.Press();
        Assert.True(PumpUntil(() => RegisterForm.message!.Text.Length > 0));
        // Long enough for a closing fade to finish, so a form that was wrongly told to close would
        // be seen inactive below.
        Host.StepSeconds(0.6f);
        Assert.Equal("Login is closed for now", RegisterForm.message!.Text);
        Assert.True(RegisterForm.container.ActiveSelf);
        Assert.True(Manager.container!.ActiveSelf);
        Assert.True(RegisterForm.btnSubmit!.Interactable);
        Assert.False(Alert.IsShow());
    }

    /// <summary>
    /// Closing a form with nobody signed in leads back to the welcome dialog, while a signed-in
    /// guest returns to the plain menu. Both forms must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ClosingLoginOrRegister_OpensTheWelcomeDialog_OnlyWhenNobodyIsSignedIn(bool signedIn, bool welcome)
    {
        if (signedIn) OpenMenuAsGuest(); else OpenMenuSignedOut();
        var forms = new (Action Open, Action Close)[] { (OpenLogin, () => LoginForm.OnClose(false)), (OpenRegister, () => RegisterForm.OnClose(false)) };
        foreach (var (open, close) in forms)
        {
            open();
            close();
            Host.StepSeconds(0.6f);
            Assert.True(AccountScreensClosed());
            Assert.Equal(welcome, PopUpWelcome.Instance!.IsShow());
            // Hidden again and given time to fade, so that the second form starts without a dialog
            // left over from the first.
            PopUpWelcome.Instance.Hide(false);
            Host.StepSeconds(0.5f);
        }
        Assert.Empty(AccountEndpoints());
    }

    /// <summary>
    /// Loads the scene without an opener, because the guest registration that the openers refuse or
    /// wait out is the very thing tested. The log is not cleared, so the full list of account
    /// requests is compared. A new guest leaves isNewRegister true, whereas a login clears it.
    /// </summary>
    [Fact]
    public void Welcome_FirstFrame_RegistersAGuest_TheAvatarShowsIt_AndTheDialogStaysClosed()
    {
        Host.LoadScene(ShellScenes.Menu);
        Assert.True(PumpUntil(() => Row.avatarUI!.IsActive));
        Host.StepSeconds(0.6f);
        Assert.Equal(["auth/register-guest", "users/info"], AccountEndpoints());
        Assert.Equal(AvatarUI.GuestName, Row.avatarUI!.displayName!.Text);
        Assert.False(PopUpWelcome.Instance!.IsShow());
        Assert.False(PopUpWelcome.Instance.container.ActiveSelf);
        Assert.True(MainMenuController.isNewRegister);
    }

    [Fact]
    public void Welcome_GuestFailure_ShowsTheMessageBox_AndLeavesTheDialogAsItWas()
    {
        OpenMenuSignedOut();
        // The opener has used up its own one-time refusal, so the dialog is brought up again
        // before a second failure is arranged.
        PopUpWelcome.Instance!.Show(false);
        Host.StepSeconds(0.4f);
        // A dropped connection carries no backend message, so the test asks for some text in the
        // box and not for a particular wording.
        Server.Faults.Set("auth/register-guest", Fault.DropConnection() with { Times = 1 });
        PopUpWelcome.Instance.OnButtonPlayGuest();
        Assert.True(PumpUntil(() => PopUpNotification.Instance!.IsShow()));
        Assert.NotEqual("", PopUpNotification.Instance!.textContent!.Text);
        Assert.True(PopUpWelcome.Instance.IsShow());
        Assert.False(Users.IsLogin());
        Assert.False(LoadingCircle.Instance!.container!.ActiveSelf);
    }

    /// <summary>
    /// The switch is static and is set before each opening. The welcome dialog and the account
    /// overlay each have their own button, and both must match the switch when it is off and when
    /// it is on.
    /// </summary>
    [Fact]
    public void Welcome_SocialButton_FollowsTheSwitch()
    {
        OpenMenuSignedOut();
        foreach (var on in new[] { false, true })
        {
            FacebookManager.IsLoginWithFB = on;
            PopUpWelcome.Instance!.Show(false);
            Assert.Equal(on, PopUpWelcome.Instance.facebookIcon!.GameObject.ActiveSelf);
            PopUpWelcome.Instance.Hide(false);
            Host.StepSeconds(0.4f);
            Manager.ShowWithLogin();
            Assert.Equal(on, Manager.btnLoginWithFacebook!.GameObject.ActiveSelf);
            Manager.Hide(false);
            Host.StepSeconds(0.4f);
        }
    }

    /// <summary>
    /// While one request is in flight, further submits by button, direct call or Enter key must be
    /// dropped, on both forms.
    /// </summary>
    [Fact]
    public void DoublePress_OnSubmit_SendsOneRequest()
    {
        AddAccount("sokha");
        OpenMenuSignedOut();
        OpenLogin();
        // The delay holds the first login open long enough for the repeated submits below to
        // arrive during it.
        Server.Faults.Set("auth/login", Fault.Delay(0.4));
        Fill((LoginForm.username, "sokha"), (LoginForm.password, Pass));
        Submit(LoginForm);
        Assert.False(LoginForm.btnSubmit!.Interactable);
        Submit(LoginForm);
        // Calling the handler directly goes round the disabled button, so the form itself has to
        // refuse a second submit.
        LoginForm.OnSubmit();
        Host.Input.SetKey(Key.Enter, true);
        Host.Step();
        Host.Input.SetKey(Key.Enter, false);
        Assert.True(PumpUntil(() => Row.avatarUI!.IsActive));
        PumpFrames();
        Assert.Single(Server.Requests.For("auth/login"));

        // The same on the registration form.
        Server.Faults.Set("auth/register", Fault.Delay(0.4));
        // The player is now signed in under a named account, so no sync question comes between the
        // submit and the request.
        OpenRegister();
        FillRegister("dara", "pw", "pw");
        Submit(RegisterForm);
        Submit(RegisterForm);
        RegisterForm.OnSubmit();
        Assert.True(PumpUntil(() => Users.userModel?.username == "dara"));
        PumpFrames();
        Assert.Single(Server.Requests.For("auth/register"));
    }

    /// <summary>
    /// Signs in by keyboard alone. With two fields, Tab from the password wraps round to the
    /// username, and Shift+Tab goes from there back to the password.
    /// </summary>
    [Fact]
    public void Keyboard_TabWalksTheFields_ShiftTabGoesBack_EnterSubmits()
    {
        AddAccount("sokha");
        OpenMenuSignedOut();
        OpenLogin();
        // The caret starts in the first empty field.
        Assert.True(LoginForm.username!.IsFocused);
        Host.Input.Type("sokha");
        Host.Step();
        Press(Key.Tab);
        Assert.True(LoginForm.password!.IsFocused);
        Assert.False(LoginForm.username.IsFocused);
        Host.Input.Type(Pass);
        Host.Step();
        // The visible text is one mask character for each typed character, while the field keeps
        // the real password, as the request body at the end shows.
        Assert.Equal(new string(Game.Prefabs.Shell.AccountPrefab.MaskChar, Pass.Length), LoginForm.password.TextComponent!.Text);
        Press(Key.Tab);
        Assert.True(LoginForm.username.IsFocused);
        // Tab selects what the field holds.
        Assert.Equal((0, 5), (LoginForm.username.SelectionStart, LoginForm.username.SelectionEnd));
        // Shift stays down across both frames of the Tab press, and is released before Enter so
        // that it does not affect the submit.
        Host.Input.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        Host.Input.SetKey(Key.LeftShift, false);
        Assert.True(LoginForm.password.IsFocused);
        Press(Key.Enter);
        Assert.True(PumpUntil(() => Row.avatarUI!.IsActive));
        Assert.Equal("{\"username\":\"sokha\",\"password\":\"" + Pass + "\"}", Server.Requests.For("auth/login")[0].Body);
    }

    [Fact]
    public void Keyboard_KhmerNameIsTyped_AndRegistered()
    {
        const string name = "សុខា";
        OpenMenuSignedOut();
        OpenRegister();
        Assert.True(RegisterForm.username!.IsFocused);
        Host.Input.Type(name);
        Host.Step();
        // Checked before the form is filled by assignment below, so this covers the typed input;
        // the next line covers what is drawn.
        Assert.Equal(name, RegisterForm.username.Text);
        Assert.Equal(name, RegisterForm.username.TextComponent!.Text);
        FillRegister(name, "pw", "pw");
        Press(Key.Enter);
        Assert.True(PumpUntil(() => Users.userModel?.username == name));
        Assert.Equal(name, (string?)JsonNode.Parse(Server.Requests.For("auth/register")[0].Body)!["username"]);
    }

    /// <summary>
    /// The first Enter submits the form and raises the question. A second Enter that confirmed it
    /// would send a link request, and one that dismissed it would send a registration, so an empty
    /// list with the alert still showing rules out both.
    /// </summary>
    [Fact]
    public void Keyboard_EnterIsIgnoredWhileTheSyncQuestionShows()
    {
        OpenMenuAsGuest();
        OpenRegister();
        FillRegister("mealea", "pw", "pw");
        Press(Key.Enter);
        Assert.True(Alert.IsShow());
        Press(Key.Enter);
        PumpFrames();
        Assert.Empty(AccountEndpoints());
        Assert.True(Alert.IsShow());
    }

    /// <summary>
    /// The profile button opens the account overlay in either case, but a guest lands on the login
    /// form and a named user does not.
    /// </summary>
    [Theory]
    [InlineData(99, true)]
    [InlineData(0, false)]
    public void ProfileButton_TakesAGuestToTheLoginForm(int registrationType, bool loginShown)
    {
        if (registrationType == 99) OpenMenuAsGuest(); else OpenMenuAsNamed();
        Row.OnProfile();
        Host.StepSeconds(0.5f);
        Assert.True(Manager.IsActive);
        Assert.Equal(loginShown, LoginForm.container.ActiveSelf);
    }

    /// <summary>
    /// Hiding runs over time, and the overlay is shown again 0.1 seconds into it. The last wait
    /// outlasts the first fade, so a leftover completion of that hide would be caught switching the
    /// overlay off.
    /// </summary>
    [Fact]
    public void Overlay_ReopenedWithinTheFade_StaysOn()
    {
        OpenMenuAsGuest();
        Manager.ShowWithLogin();
        Host.StepSeconds(0.5f);
        Manager.Hide(false);
        Host.StepSeconds(0.1f);
        Manager.ShowWithLogin();
        Host.StepSeconds(0.6f);
        Assert.True(Manager.overBg!.ActiveSelf);
        Assert.True(Manager.container!.ActiveSelf);
        Assert.True(LoginForm.container.ActiveSelf);
    }

    [Fact]
    public void LoginSuccess_AfterTheManagerWasDestroyed_DoesNothing()
    {
        OpenMenuAsGuest();
        // Kept in a local because the success handlers must be called on this very object after it
        // is destroyed, without looking it up again.
        var manager = Manager;
        Manager.ShowWithLogin();
        GameObject.Destroy(manager.GameObject);
        Host.Step();
        manager.LoginSuccess();
        manager.RegisterSuccess();
        PumpFrames();
        // A completed sign-in requests users/config, as the test login below shows, so its absence
        // means the late calls did not start one.
        Assert.DoesNotContain("users/config", Endpoints());
    }

    /// <summary>
    /// The two checks sit at about 2.8 and 3.1 seconds, on either side of the three-second limit.
    /// </summary>
    [Fact]
    public void LoginForm_OpeningMessage_IsClearedThreeSecondsLater()
    {
        OpenMenuAsGuest();
        Manager.ShowLogin(false, "sokha", "Password updated");
        Assert.Equal(("sokha", "Password updated"), (LoginForm.username!.Text, LoginForm.message!.Text));
        Host.StepSeconds(2.8f);
        Assert.Equal("Password updated", LoginForm.message.Text);
        Host.StepSeconds(0.3f);
        Assert.Equal("", LoginForm.message.Text);
    }

    /// <summary>
    /// The test login takes its credentials from environment variables and must go through the same
    /// menu sign-in as the form: avatar updated, new-register flag cleared, user configuration
    /// fetched.
    /// </summary>
    [Fact]
    public void TestLogin_Success_RunsTheMenuSignIn()
    {
        AddAccount("tester");
        OpenMenuAsGuest();
        Environment.SetEnvironmentVariable(DravikController.TestUserVariable, "tester");
        Environment.SetEnvironmentVariable(DravikController.TestPasswordVariable, Pass);
        try
        {
            MainMenuController.isNewRegister = true;
            DravikController.Instance!.TestLogin();
            Assert.True(PumpUntil(() => Row.avatarUI!.displayName!.Text == "tester"));
            Assert.False(MainMenuController.isNewRegister);
            Assert.True(PumpUntil(() => Endpoints().Contains("users/config")));
        }
        finally
        {
            // Environment variables belong to the whole process, so they are removed even when an
            // assert fails, or later tests would see them.
            Environment.SetEnvironmentVariable(DravikController.TestUserVariable, null);
            Environment.SetEnvironmentVariable(DravikController.TestPasswordVariable, null);
        }
    }
}
