/*
 * Drives the account dialogs over a running menu and checks both their state and their pictures.
 * OpenMenu brings the menu up through the loading scene, and the tests then work on the singletons
 * that scene created. One test goes through a whole account life with XPointer clicks and
 * XKeyboard typing. The two theories fill the fields by direct calls and mainly take screenshots
 * for the cases in Looks. Server calls finish over later frames, so the tests wait with Run on a
 * condition and use Frames to let a dialog settle. The window and the language outlive a test, so
 * Dispose sets them back.
 */
using System.Diagnostics;
using System.Numerics;
using Core.Constants;
using Core.Extensions;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Engine.UI;
using Game.Account;
using Game.Scenes;
using Game.WindowTests.Host;
using Game.WindowTests.RaceHud;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;
using Rl = Raylib_cs.Raylib;

namespace Game.WindowTests.Shell;

/// <summary>
/// The account screens in the real window against the loopback backend: typed into through the
/// X keyboard and mouse, and shot in English and Khmer at two window heights.
/// </summary>
[Collection("Window")]
public sealed class AccountWindowTests : LocalServerWindowTest
{
    /// <summary>
    /// The typed test spells this out by hand as "Pass123x", a backspace and "4", so a change here
    /// must be made there too.
    /// </summary>
    private const string Pass = "Pass1234";

    /// <summary>
    /// The version held by GameInfoService is set to the app's own, name and code alike, so a
    /// comparison of the two finds no difference. This has to happen before OpenMenu runs the
    /// loading chain.
    /// </summary>
    public AccountWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "accountwin")
    {
        UseServer();
        GameInfoService.ServerVersion = AppConstants.APP_VERSION;
        GameInfoService.ServerVersionCode_android = AppConstants.APP_VERSIONCODE;
    }

    /// <summary>
    /// Puts back what the next test in the shared window relies on. Resize and the language come
    /// before base.Dispose because Resize still has to run frames.
    /// </summary>
    public override void Dispose()
    {
        // An advert left open would keep every later advert from showing.
        (Engine.Sdk.Sdks.Adverts as Engine.Sdk.LocalAdMediation)?.CloseCurrent();
        Resize(540, 960);
        Core.Setting.SettingsManager.SetLanguage("EN");
        base.Dispose();
    }

    /// <summary>
    /// Asks for a window size and waits until the engine's Screen reports it, since the window
    /// system applies the request later. A size already in place returns at once without running a
    /// frame. The three extra frames let the layout follow the new size.
    /// </summary>
    private void Resize(int width, int height)
    {
        if (Rl.GetScreenWidth() == width && Rl.GetScreenHeight() == height) return;
        Rl.SetWindowSize(width, height);
        Assert.True(Run(() => Screen.Width == width && Screen.Height == height, 5), $"the window did not take {width} x {height}");
        Frames(3);
    }

    /// <summary>
    /// These look the instance up at each use, because OpenMenu resets the world and a kept
    /// reference would point at the earlier menu. They need the menu to be open, as a missing
    /// instance is not checked for.
    /// </summary>
    private static UIButtonCtrl Row => UIMenuCtrl.Instance!.UIButtonCtrl!;
    private static LoginFromCtrl LoginForm => LoginFromCtrl.Instance!;
    private static RegisterFromCtrl RegisterForm => RegisterFromCtrl.Instance!;

    /// <summary>The loading chain to the menu with its guest; the app-open advert closed as a player would.</summary>
    private void OpenMenu()
    {
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        // The order of the conditions matters: Row goes through UIMenuCtrl.Instance, so the null
        // test must come before it while the scene is still loading.
        Assert.True(Run(() => SceneManager.ActiveScene?.Name == ShellScenes.Menu && UIMenuCtrl.Instance != null && Row.avatarUI!.IsActive, 25), "the menu with the guest did not open");
        // The run's app-open advert covers the menu first: close it as a player would.
        if (Run(() => GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>() != null, 2))
            GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()!.Close();
        Frames(40);
        // A dialog the run opened over the menu (a server message, say) is closed first.
        foreach (var shown in GameObject.FindObjectsOfType<Popup>().Where(p => p.container != null && p.container.ActiveInHierarchy && p is not PopUpWelcome))
            shown.Hide(false);
        Frames(20);
    }

    /// <summary>The window pixel (origin top-left) at the centre of a UI rectangle.</summary>
    private static Vector2 Centre(Component c)
    {
        // The UI rectangle counts y upwards from the bottom while the pointer counts it downwards,
        // so y is flipped. With a 960 high screen, a rectangle at y 100 and 40 high has its centre
        // at 120, which gives window y 840.
        var r = c.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    /// <summary>
    /// Each step starts from the state the one before it left: guest, linked account, new guest,
    /// then the same account again. The steps can't be reordered or run alone.
    /// </summary>
    [Fact]
    public void TypedThroughX_RegisterAsTheGuest_LogOut_AndLogInAgain()
    {
        OpenMenu();
        using var mouse = new XPointer(window.Host);
        using var keys = new XKeyboard(window.Host);

        // The guest's plate leads to the login form, its register line to the registration form.
        mouse.Click(Centre(Row.avatarUI!.container!.GetComponent<RectTransform>()!));
        // The condition turns true as soon as the form is active. The 30 frames after it matter
        // because Centre is worked out once per click, and a form still moving would be missed.
        Assert.True(Run(() => LoginForm.container.ActiveInHierarchy, 3));
        Frames(30);
        mouse.Click(Centre(LoginForm.textDontHaveAccount!));
        Assert.True(Run(() => RegisterForm.container.ActiveInHierarchy && !LoginForm.container.ActiveSelf, 3));
        Frames(30);

        // One click gives the focus to the user name; from there Tab must go to the email, the
        // password and the repeated password in that order, or the texts compared below land in
        // the wrong fields.
        mouse.Click(Centre(RegisterForm.username!));
        Assert.True(RegisterForm.username!.IsFocused);
        keys.Type("rider7");
        keys.Tab();
        Assert.True(RegisterForm.email!.IsFocused);
        keys.Type("r7@example.org");
        keys.Tab();
        keys.Type(Pass);
        keys.Tab();
        // The wrong last letter is deliberate: backspace removes the "x" and "4" completes
        // "Pass1234", so the comparison below also proves that backspace works in a masked field.
        keys.Type("Pass123x");
        keys.Backspace();
        keys.Type("4");
        Frames(5);
        Assert.Equal(("rider7", "r7@example.org", Pass, Pass), (RegisterForm.username.Text, RegisterForm.email.Text, RegisterForm.password!.Text, RegisterForm.prepassword!.Text));
        // Text keeps the real password while TextComponent holds what is drawn, here eight mask
        // characters for the eight letters.
        Assert.Equal(new string(Game.Prefabs.Shell.AccountPrefab.MaskChar, Pass.Length), RegisterForm.password.TextComponent!.Text);
        Shot("account-register-typed-en-540x960");
        keys.Enter();
        // A guest is asked whether to keep this device's data: yes links the guest account.
        Assert.True(Run(() => AlertConfirmCtrl.Instance!.IsShow(), 3));
        Frames(10);
        Shot("account-register-sync-question-en-540x960");
        mouse.Click(Centre(AlertConfirmCtrl.Instance!.buttonConfirm!));
        Assert.True(Run(() => Row.avatarUI.displayName!.Text == "rider7", 10), "the linked account did not reach the avatar");
        Frames(40);
        Shot("account-menu-after-register-en-540x960");
        // The log is cut down to three endpoints and compared in order. This shows that the guest
        // was linked first and logged in after, and that auth/register was not called.
        Assert.Equal(["auth/link-guest", "auth/login"], server.Requests.Entries.Select(e => e.Endpoint).Where(e => e is "auth/link-guest" or "auth/login" or "auth/register").ToList());

        // The plate opens the profile; its log-out signs out and a new guest takes the plate.
        mouse.Click(Centre(Row.avatarUI!.container!.GetComponent<RectTransform>()!));
        Assert.True(Run(() => ProfileCtrl.Instance!.container.ActiveInHierarchy, 3));
        Frames(30);
        Assert.Equal("Hello, rider7", ProfileCtrl.Instance!.textUsername!.Text);
        Shot("account-profile-typed-en-540x960");
        mouse.Click(Centre(ProfileCtrl.Instance.labelLogout!));
        Assert.True(Run(() => UserService.Instance.userModel?.registrationType == 99 && Row.avatarUI.IsActive, 10), "no new guest after the log-out");
        // The next click waits for the loading circle to go and for the users/bots requests to
        // reach three. More than three is accepted, so an extra refresh does not fail the test.
        Assert.True(Run(() => !LoadingCircle.Instance!.container!.ActiveSelf && server.Requests.For("users/bots").Count >= 3, 10));
        Frames(30);
        Assert.Single(server.Requests.For("auth/logout"));
        mouse.Click(Centre(Row.avatarUI.container!.GetComponent<RectTransform>()!));
        Assert.True(Run(() => LoginForm.container.ActiveInHierarchy, 3));
        Frames(30);
        // The caret waits in the user name.
        Assert.True(LoginForm.username!.IsFocused);
        keys.Type("rider7");
        keys.Tab();
        keys.Type("wrong");
        keys.Enter();
        // Waiting for any text first, then comparing it, makes a different message show up in the
        // failure instead of a bare timeout.
        Assert.True(Run(() => LoginForm.message!.Text.Length > 0, 10));
        Assert.Equal("Wrong username or password", LoginForm.message!.Text);
        // The click brings the focus back to the password. Five backspaces match the five letters
        // of "wrong"; a letter left over would spoil the second login.
        mouse.Click(Centre(LoginForm.password!));
        // Ctrl+A is not an X shortcut here: clear by backspace as a player does.
        for (var i = 0; i < 5; i++) keys.Backspace();
        keys.Type(Pass);
        Frames(5);
        Shot("account-login-typed-en-540x960");
        keys.Enter();
        Assert.True(Run(() => Row.avatarUI.IsActive && Row.avatarUI.displayName!.Text == "rider7", 10), "the login did not reach the avatar");
        Frames(40);
        Assert.False(LoginForm.container.ActiveSelf);
    }

    /// <summary>
    /// Both languages at both heights, four cases in all, shared by the two screenshot theories.
    /// The language and the height also go into the file names, so the cases don't overwrite each
    /// other's pictures.
    /// </summary>
    public static TheoryData<string, int> Looks() => new()
    {
        { "EN", 960 }, { "EN", 1170 }, { "KM", 960 }, { "KM", 1170 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LoginAndRegisterForms_Screenshots(string language, int height)
    {
        // Language and size are set before the menu is opened, so its screens are built with both
        // already in place.
        Core.Setting.SettingsManager.SetLanguage(language);
        Resize(540, height);
        OpenMenu();
        var tag = $"{language.ToLowerInvariant()}-540x{height}";
        var khmer = language == "KM";

        AccountManagerCtrl.Instance!.ShowWithLogin();
        Frames(40);
        var over = AccountManagerCtrl.Instance.overBg!;
        Assert.True(over.ActiveInHierarchy && Popup.Group(over).Alpha > 0.7f, $"overlay {over.ActiveInHierarchy} {Popup.Group(over).Alpha}");
        // The menu under the overlay is dimmed: the top corner is near black.
        var (r, g, b) = new Pixels(window.Host)[5, 5];
        // The three channels are added up: 40,40,40 gives 120 and passes, while 50,50,50 gives 150
        // and fails.
        Assert.True(r + g + b < 150, $"top corner {r},{g},{b} is not dimmed");
        LoginForm.username!.Text = khmer ? "សុខា ចាន់" : "sokha";
        // The password goes in through a focused field and Insert, so the masking is exercised and
        // the picture shows the field in use. "S3cret!" has seven characters, hence the seven
        // masks expected below.
        LoginForm.password!.ActivateInputField();
        LoginForm.password.Insert("S3cret!");
        Frames(3);
        Assert.Equal(new string(Game.Prefabs.Shell.AccountPrefab.MaskChar, 7), LoginForm.password.TextComponent!.Text);
        Shot("account-login-" + tag);

        LoginForm.password.DeactivateInputField();
        LoginForm.password.Text = "";
        // Submitting by direct call needs no button position. The wording of the message is left
        // open because the same lines run in both languages.
        LoginForm.OnSubmit();
        Frames(10);
        Assert.NotEqual("", LoginForm.message!.Text);
        Shot("account-login-message-" + tag);

        AccountManagerCtrl.Instance.ShowRegister(true);
        Frames(40);
        RegisterForm.username!.Text = khmer ? "សុខា ចាន់" : "sokha";
        RegisterForm.email!.Text = "sokha@example.org";
        RegisterForm.password!.Text = "S3cret!";
        RegisterForm.prepassword!.ActivateInputField();
        // The repeated password lacks the final "!", but this form is not submitted here, so the
        // mismatch matters only to the picture.
        RegisterForm.prepassword.Insert("S3cret");
        Frames(3);
        Shot("account-register-" + tag);

        // The account screens are hidden first so that the welcome pop-up is pictured without
        // them. OpenMenu leaves that pop-up out when it closes dialogs.
        AccountManagerCtrl.Instance.Hide(false);
        Frames(30);
        PopUpWelcome.Instance!.Show(false);
        Frames(30);
        Shot("account-welcome-" + tag);
    }

    /// <summary>
    /// Signs in on the server before the menu opens, then walks from the profile through its
    /// sub-forms to the recovery forms. The account added at the start serves all of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void RecoveryProfileAndChangePasswordForms_Screenshots(string language, int height)
    {
        Core.Setting.SettingsManager.SetLanguage(language);
        Resize(540, height);
        var khmer = language == "KM";
        var account = server.State.AddAccount("sokha", "S3cret-pass!", 0, "sokha@example.org");
        account.FullName = khmer ? "សុខា ចាន់" : "Sokha Chan";
        account.PhoneNumber = "012 345 678";
        var done = false;
        // Both callbacks set done, so the wait ends on failure as well and proves only that an
        // answer came. The greeting checked on the profile is what shows that the login worked.
        UserService.Instance.Login("sokha", "S3cret-pass!", new Core.Net.CallBack { onSuccess = _ => done = true, onFail = _ => done = true });
        Assert.True(Run(() => done, 10));
        OpenMenu();
        var tag = $"{language.ToLowerInvariant()}-540x{height}";

        AccountManagerCtrl.Instance!.ShowWithProfile();
        Frames(40);
        var profile = ProfileCtrl.Instance!;
        // The greeting uses the login name, not FullName, and is expected in English in the Khmer
        // cases too.
        Assert.Equal("Hello, sokha", profile.textUsername!.Text);
        Shot("account-profile-" + tag);

        profile.ShowChangePassword(true);
        Frames(30);
        var change = ChangePassWordCtrl.Instance!;
        change.password!.Text = "S3cret-pass!";
        // The two new passwords differ by the final "1", which leads OnSubmit to the comparison
        // error. The expected text is fetched in the current language, so one assertion serves
        // both.
        change.newpassword!.Text = "Fresh-pass1";
        change.prenewpassword!.Text = "Fresh-pass";
        change.OnSubmit();
        Frames(5);
        Assert.Equal(change.message!.Text, Core.Language.LanguageManager.GetString(Core.Language.LanguageKey.CompareReNewPasswordError));
        Shot("account-change-password-" + tag);
        change.OnClose(false);
        Frames(30);
        // The question is shown and withdrawn without an answer, because the recovery steps below
        // still need the account.
        profile.ShowTerminateAccount(true);
        Frames(10);
        Shot("account-delete-question-" + tag);
        profile.ShowTerminateAccount(false);

        AccountManagerCtrl.Instance.ShowLogin(true, "", "");
        AccountManagerCtrl.Instance.ShowFogotPassword(true);
        Frames(40);
        var forgot = ForgotPasswordFromCtrl.Instance!;
        forgot.username!.Text = "sokha";
        forgot.email!.ActivateInputField();
        forgot.email.Insert("sokha@example.org");
        Frames(3);
        Shot("account-forgot-" + tag);
        forgot.email.DeactivateInputField();
        // The submit is answered by the server, so the next form opens some frames later. It must
        // carry over the user name entered here.
        forgot.OnSubmit();
        Assert.True(Run(() => OptFromCtrl.Instance!.container.ActiveInHierarchy, 10));
        Frames(40);
        var otp = OptFromCtrl.Instance!;
        Assert.Equal("sokha", otp.username!.Text);
        otp.opt!.ActivateInputField();
        // This form is filled for the picture and not submitted, so the code need not match one
        // issued by the server.
        otp.opt.Insert("482913");
        otp.password!.Text = "Fresh-pass1";
        otp.prepassword!.Text = "Fresh-pass1";
        Frames(3);
        Shot("account-otp-" + tag);
    }
}
