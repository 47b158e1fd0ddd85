/*
 * Builds the account screens as object trees and wires each controller's fields and button clicks;
 * what a click does is left to the controllers. Build drains BuildSteps, which makes the forms in
 * turn, then adds the manager, fills its references and hands everything to the callback. Each
 * form takes its frame from Form, has its controller added and linked by Attach, and is then
 * filled from the top down with Field, Message, Submit and Link. Those helpers place things by an
 * offset from the box's top edge, so y is negative and has to fit the height given to Form. Change
 * password and welcome sit beside the Account object, not in it, so hiding that object leaves them
 * alone.
 */
using System.Numerics;
using Core.Language;
using Core.Net.Facebook;
using Engine;
using Engine.UI;
using Game.Account;

namespace Game.Prefabs.Shell;

/// <summary>
/// The account screens of the menu: the overlay, the login and registration forms, and the
/// welcome dialog, on the dialogs' shared look (<see cref="ShellUi.DialogFrame"/>). Sizes are
/// reference units of the 1080 x 1920 canvas.
/// </summary>
public static class AccountPrefab
{
    /// <summary>
    /// On the 1080 unit canvas this leaves 60 units at each side of the panel, and FieldWidth
    /// leaves another 60 at each side inside it.
    /// </summary>
    public const float BoxWidth = 960f;
    public const float FieldWidth = 840f;
    /// <summary>
    /// The forms step their fields by 150, which leaves 26 units between two faces; the profile
    /// editor's step of 145 leaves 21. A taller field needs those steps raised too.
    /// </summary>
    public const float FieldHeight = 124f;
    public const float FieldFontSize = 46f;
    /// <summary>
    /// Field gives this to every input it makes, whatever the content type, so a field switched to
    /// a password type later masks with the same bullet.
    /// </summary>
    public const char MaskChar = '\u2022';

    /// <summary>The fields' face: a light veil on the navy panel, under cream text.</summary>
    public static readonly Color FieldColor = new(1f, 1f, 1f, 0.12f);
    public static readonly Color PlaceholderColor = new(0.66f, 0.7f, 0.82f);
    public static readonly Color MessageColor = new(1f, 0.55f, 0.45f);
    public static readonly Color LinkColor = new(0.95f, 0.82f, 0.22f);
    public static readonly Color SocialColor = new(0.23f, 0.35f, 0.6f);
    /// <summary>The quiet buttons: log out, cancel.</summary>
    public static readonly Color GreyColor = new(0.45f, 0.48f, 0.58f);

    /// <summary>
    /// Handed out once, at the end of the build, so a holder of Parts never sees a half-built set.
    /// ChangePassword and Welcome reach the caller only through here, as the manager gets no
    /// reference to them.
    /// </summary>
    public sealed record Parts(AccountManagerCtrl Manager, LoginFromCtrl Login, RegisterFromCtrl Register, PopUpWelcome Welcome,
        ForgotPasswordFromCtrl Forgot, OptFromCtrl Otp, ProfileCtrl Profile, ChangePassWordCtrl ChangePassword);

    /// <summary>
    /// Builds everything in one go, for callers that need the screens at once. The parts arrive
    /// through the callback, which runs inside the loop's last step, so they are set by the time
    /// the method returns.
    /// </summary>
    public static Parts Build(int sortOrder)
    {
        Parts? made = null;
        // The empty loop is what does the work: an iterator runs none of its body until it is
        // enumerated.
        foreach (var _ in BuildSteps(sortOrder, p => made = p)) { }
        return made!;
    }

    /// <summary>The build of <see cref="Build"/> with a yield after each form, so it can be made a form a frame.</summary>
    public static IEnumerable<string> BuildSteps(int sortOrder, Action<Parts> done)
    {
        // Nothing is created before the first step is asked for, and the caller has to enumerate
        // to the end. If it stops early, the forms made so far stay on the canvas without a
        // manager, and done is not called.
        var canvas = ShellUi.Canvas("AccountCanvas", sortOrder);
        var root = canvas.Transform;

        var screens = UIFactory.CreateObject("Account", root);
        screens.Stretch();
        // Light: each form's own backdrop does the dimming, this one only bridges the change of forms.
        var over = UIFactory.CreatePanel(screens.Transform, new Color(0, 0, 0, 0.4f), "OverBg");
        // The overlay takes touches while a change of forms leaves no other backdrop on screen, so
        // they do not reach what lies beneath.
        over.RaycastTarget = true;
        over.GameObject.AddComponent<CanvasGroup>();

        // The Facebook button belongs to the login form but the manager needs its rectangle too,
        // hence the out parameter, kept until the manager exists.
        var login = Login(screens.Transform, out var social);
        yield return "login";
        var register = Register(screens.Transform);
        yield return "register";
        var forgot = Forgot(screens.Transform);
        var otp = Otp(screens.Transform);
        // Two forms share this step, so the yielded names are progress marks and not a list of the
        // forms.
        yield return "forgot and code";
        var profile = Profile(screens.Transform);
        yield return "profile";
        // Outside the account screens: closing them leaves this form as it is.
        var change = ChangePassword(root);
        // Under the canvas root for the same reason: the manager's container is the Account
        // object, and switching that off must not take this dialog with it.
        var welcome = Welcome(root);

        // Added last because it refers to all the forms under Account. Its fields are filled after
        // AddComponent returns, so they are not yet set while the component is being added.
        var manager = screens.GameObject.AddComponent<AccountManagerCtrl>();
        manager.container = screens.GameObject;
        manager.overBg = over.GameObject;
        manager.loginFromCtrl = login;
        manager.registerFromCtrl = register;
        manager.btnLoginWithFacebook = social;
        manager.forgotPasswordFromCtrl = forgot;
        manager.optFromCtrl = otp;
        manager.profileCtrl = profile;
        // No yield follows, so the callback runs during the step that ends the enumeration. That
        // last step also builds change password, welcome and the manager.
        done(new Parts(manager, login, register, welcome, forgot, otp, profile, change));
    }

    // ---- the login form ----

    private static LoginFromCtrl Login(Transform parent, out RectTransform social)
    {
        // The height covers the Facebook button although it starts hidden: the register link ends
        // at 895 + 45 = 940, which leaves 240 of the 1180 units for it.
        var (holder, box, title, close) = Form(parent, "LoginForm", 1180);
        var form = holder.AddComponent<LoginFromCtrl>();
        Attach(form, box, holder);
        form.title = title;
        // OnClose takes a flag and a click listener takes no argument, so the call is wrapped in a
        // lambda; the other forms do the same.
        close.OnClick.AddListener(() => form.OnClose(false));
        form.username = Field(box.Transform, -270, ContentType.Standard, "Username", out form.placeUsername);
        form.password = Field(box.Transform, -420, ContentType.Password, "Password", out form.placePassword);
        // The link is 420 wide and centred at 840 / 2 - 210 = 210, so it runs from 0 to 420 and
        // its right edge meets the right edge of the fields.
        var forgot = Link(box.Transform, new Vector2(FieldWidth / 2 - 210, -525), new Vector2(420, 70), 42, TextAnchor.MiddleRight, "LinkForgot", out form.labelResetPassword);
        forgot.OnClick.AddListener(form.GoToFogotPassword);
        form.message = Message(box.Transform, -615);
        // Submit makes the button with an empty caption; the label goes to the form, which has to
        // supply the text.
        form.btnSubmit = Submit(box.Transform, -745, out form.labelSubmit);
        form.btnSubmit.OnClick.AddListener(form.OnSubmit);
        var toRegister = Link(box.Transform, new Vector2(0, -895), new Vector2(FieldWidth, 90), 44, TextAnchor.MiddleCenter, "LinkRegister", out form.textDontHaveAccount);
        toRegister.OnClick.AddListener(form.GoToRegister);
        // Rich text lets part of the line be marked up as the link, and the cream set next
        // replaces the link colour that Link gives to the whole caption.
        form.textDontHaveAccount!.RichText = true;
        form.textDontHaveAccount.Color = ShellArt.Cream;
        // The register caption the line already carries: kept for its text, not shown twice.
        form.labelRegister = UIFactory.CreateLabel(box.Transform, "", 42, LinkColor, TextAnchor.MiddleCenter, new Vector2(300, 70), "LabelRegister");
        form.labelRegister.GameObject.SetActive(false);
        form.labelQuick = null;

        var fb = ShellUi.PillButton(box.Transform, "", SocialColor, new Vector2(0.5f, 1f), new Vector2(0, -1040), new Vector2(600, 116), 42, "BtnLoginFacebook");
        form.labelFb = fb.GameObject.GetComponentInChildren<Label>();
        // With no FacebookManager instance the tap does nothing, because the null-conditional call
        // is skipped.
        fb.OnClick.AddListener(() => FacebookManager.Instance?.Facebook_LogIn());
        // Built hidden; the manager receives the rectangle as btnLoginWithFacebook and can reach
        // the button through it.
        fb.GameObject.SetActive(false);
        social = fb.RectTransform;
        // The order matches the fields from top to bottom. A field added to the form has to be
        // added here as well to take part in it.
        form.tabOrder = [form.username, form.password];
        return form;
    }

    // ---- the registration form ----

    private static RegisterFromCtrl Register(Transform parent)
    {
        // The lowest item, the login link, ends at 1250 + 45 = 1295, which leaves 65 units of the
        // panel below it. Another row needs a taller box and new offsets for all that follows it.
        var (holder, box, title, close) = Form(parent, "RegisterForm", 1360);
        var form = holder.AddComponent<RegisterFromCtrl>();
        Attach(form, box, holder);
        form.title = title;
        close.OnClick.AddListener(() => form.OnClose(false));
        form.username = Field(box.Transform, -260, ContentType.Standard, "Username", out form.placeUsername);
        form.email = Field(box.Transform, -410, ContentType.EmailAddress, "Email", out form.placeEmail);
        form.password = Field(box.Transform, -560, ContentType.Password, "Password", out form.placePassword);
        form.prepassword = Field(box.Transform, -710, ContentType.Password, "Re-password", out form.placeConfirmPass);
        // The placeholder label is discarded, so unlike the other four fields this one gives the
        // form no separate reference for changing the text; the wording here stands unless code
        // goes through the field itself.
        form.refCode = Field(box.Transform, -860, ContentType.Alphanumeric, "Referral code", out _);
        form.message = Message(box.Transform, -970);
        form.btnSubmit = Submit(box.Transform, -1100, out form.labelSubmit);
        form.btnSubmit.OnClick.AddListener(form.OnSubmit);
        var toLogin = Link(box.Transform, new Vector2(0, -1250), new Vector2(FieldWidth, 90), 44, TextAnchor.MiddleCenter, "LinkLogin", out form.textSignIn);
        toLogin.OnClick.AddListener(form.GoToLogin);
        // The same pattern as the login form's register line: marked-up text on a cream base, with
        // the bare caption kept in a hidden label below.
        form.textSignIn!.RichText = true;
        form.textSignIn.Color = ShellArt.Cream;
        form.labelLogin = UIFactory.CreateLabel(box.Transform, "", 42, LinkColor, TextAnchor.MiddleCenter, new Vector2(300, 70), "LabelLogin");
        form.labelLogin.GameObject.SetActive(false);
        // The game's name over the form, faded with the backdrop.
        form.textTitleLabel = ShellUi.Text(box.Transform, GameInfo.Title.ToUpperInvariant(), 64, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(0, 70), new Vector2(700, 100), true, "TitleLabel");
        form.tabOrder = [form.username, form.email, form.password, form.prepassword, form.refCode];
        return form;
    }

    // ---- password recovery ----

    private static ForgotPasswordFromCtrl Forgot(Transform parent)
    {
        // The link back ends at 815 + 45 = 860, leaving 60 units of the 920 below it.
        var (holder, box, title, close) = Form(parent, "ForgotPasswordForm", 920);
        var form = holder.AddComponent<ForgotPasswordFromCtrl>();
        Attach(form, box, holder);
        form.title = title;
        close.OnClick.AddListener(() => form.OnClose(false));
        form.username = Field(box.Transform, -270, ContentType.Standard, "Username", out form.placeUsername);
        form.email = Field(box.Transform, -420, ContentType.EmailAddress, "Email", out form.placeEmail);
        form.message = Message(box.Transform, -535);
        form.btnSubmit = Submit(box.Transform, -665, out form.labelSubmit);
        form.btnSubmit.OnClick.AddListener(form.OnSubmit);
        var back = Link(box.Transform, new Vector2(0, -815), new Vector2(FieldWidth, 90), 46, TextAnchor.MiddleCenter, "LinkLogin", out form.labelLogin);
        // The click sound is a listener of its own here, added before the one that changes the
        // form. The login and registration links hook only their navigation method.
        back.OnClick.AddListener(form.PlayButtonSound);
        back.OnClick.AddListener(form.GoToLogin);
        form.tabOrder = [form.username, form.email];
        return form;
    }

    /// <summary>
    /// Takes the code, the account name and the password twice on one form, so a single submit
    /// carries all four. It differs from the other forms only in how the code field is set up.
    /// </summary>
    private static OptFromCtrl Otp(Transform parent)
    {
        var (holder, box, title, close) = Form(parent, "OtpForm", 1220);
        var form = holder.AddComponent<OptFromCtrl>();
        Attach(form, box, holder);
        form.title = title;
        close.OnClick.AddListener(() => form.OnClose(false));
        // Field creates the input as a pin, but the type is replaced below, so the field ends up
        // as a plain integer input whose digits can be read.
        form.opt = Field(box.Transform, -260, ContentType.Pin, "OTP", out form.placeOtp);
        // Field has already set its general limit of 64, so this has to come after that call to
        // take effect.
        form.opt.CharacterLimit = 12;
        // The code is read off a console or a mail: shown, not masked.
        form.opt.ContentType = ContentType.IntegerNumber;
        form.username = Field(box.Transform, -410, ContentType.Standard, "Username", out form.placeUsername);
        form.password = Field(box.Transform, -560, ContentType.Password, "Password", out form.placePassword);
        form.prepassword = Field(box.Transform, -710, ContentType.Password, "Re-password", out form.placeConfirmPass);
        form.message = Message(box.Transform, -825);
        form.btnSubmit = Submit(box.Transform, -955, out form.labelSubmit);
        form.btnSubmit.OnClick.AddListener(form.OnSubmit);
        var back = Link(box.Transform, new Vector2(0, -1105), new Vector2(FieldWidth, 90), 46, TextAnchor.MiddleCenter, "LinkLogin", out form.labelLogin);
        back.OnClick.AddListener(form.GoToLogin);
        form.tabOrder = [form.opt, form.username, form.password, form.prepassword];
        return form;
    }

    // ---- profile and change password ----

    private static ProfileCtrl Profile(Transform parent)
    {
        // The tallest form, stacked in bands: the account header down to about -400, a 600 unit
        // block from -450 to -1050 shared by the editor and the info view, then the message and
        // the account buttons.
        var (holder, box, title, close) = Form(parent, "ProfileForm", 1560);
        var form = holder.AddComponent<ProfileCtrl>();
        Attach(form, box, holder);
        form.title = title;
        close.OnClick.AddListener(() => form.OnClose(false));

        var face = ShellUi.Picture(box.Transform, ShellArt.Disc(), new Vector2(0.5f, 1f), new Vector2(-340, -300), new Vector2(150, 150), ShellArt.Orange, "Avatar");
        // A child of the disc and centred on it, so the icon follows when the avatar is moved.
        ShellUi.Picture(face.Transform, ShellArt.PersonIcon(), new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(90, 90), Color.White, "Person");
        form.textUsername = Line(box.Transform, new Vector2(100, -245), 52, ShellArt.Cream, "Greeting");
        form.textUsername.Bold = true;
        // Line switches rich text off, so it is turned on again for the greeting alone; the
        // account name on the next line stays literal.
        form.textUsername.RichText = true;
        form.username = Line(box.Transform, new Vector2(100, -310), 42, new Color(0.75f, 0.78f, 0.9f), "AccountName");
        ShellUi.Picture(box.Transform, ShellArt.GemIcon(), new Vector2(0.5f, 1f), new Vector2(-218, -372), new Vector2(56, 56), Color.White, "Gem");
        // Line makes labels 680 wide and centred, so x 165 starts the text at 165 - 340 = -175,
        // just right of the gem at -218. The two lines above start at -240, beside the avatar.
        form.star = Line(box.Transform, new Vector2(165, -372), 44, new Color(0.55f, 0.9f, 1f), "Gems");
        form.star.Bold = true;

        // The info editor, and what was saved while it is closed.
        var editor = UIFactory.CreateObject("ChangeInfo", box.Transform, new Vector2(BoxWidth, 600));
        // The pivot is the top edge, so offsets inside count from -450 of the box: the first field
        // at -80 lies at -530 of the form.
        editor.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(BoxWidth, 600));
        form.popUpChangeInfo = editor;
        form.fullname = Field(editor.Transform, -80, ContentType.Standard, "Fullname", out form.placeFullname);
        form.inputFieldEmail = Field(editor.Transform, -225, ContentType.EmailAddress, "Email", out form.placeEmail);
        form.inputFieldPhoneNumber = Field(editor.Transform, -370, ContentType.Standard, "Phone number", out form.placePhoneNumber);
        form.btnSubmit = ShellUi.PillButton(editor.Transform, "", ShellArt.Orange, new Vector2(0.5f, 1f), new Vector2(0, -510), new Vector2(440, 120), 48, "BtnSave");
        // The same disabled grey that Submit sets, repeated here because this smaller button is
        // made from PillButton directly.
        form.btnSubmit.Colors = form.btnSubmit.Colors with { Disabled = new Color(0.55f, 0.55f, 0.58f, 1f) };
        form.labelSave = form.btnSubmit.GameObject.GetComponentInChildren<Label>();
        form.btnSubmit.OnClick.AddListener(form.OnSubmit);
        // Both fields refer to one button, so disabling or hiding it through either name affects
        // the other.
        form.btnSaveFullName = form.btnSubmit;

        var info = UIFactory.CreateObject("InfoView", box.Transform, new Vector2(BoxWidth, 600));
        // Exactly the editor's rectangle, so the two replace each other in place and only one of
        // them should be active at a time.
        info.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(BoxWidth, 600));
        form.infoView = info.GameObject;
        // Centred at -40, the line ends at -40 + 340 = 300, which keeps it clear of the edit
        // button, centred around 380.
        form.textFullNameProfileInfo = Line(info.Transform, new Vector2(-40, -90), 50, ShellArt.Cream, "FullName");
        form.textEmailProfileInfo = Line(info.Transform, new Vector2(-40, -170), 42, new Color(0.75f, 0.78f, 0.9f), "Email");
        var edit = ShellUi.PillButton(info.Transform, "\u270E", ShellArt.Orange, new Vector2(0.5f, 1f), new Vector2(380, -130), new Vector2(110, 110), 52, "BtnEditInfo");
        edit.OnClick.AddListener(form.PlayButtonSound);
        edit.OnClick.AddListener(form.ShowChangeInfo);
        // The view starts hidden and the editor is left active, so a freshly built form shows the
        // fields.
        info.GameObject.SetActive(false);

        form.message = Message(box.Transform, -1090);
        form.btnChanagePass = ShellUi.PillButton(box.Transform, "", MenuPrefab.LoginColor, new Vector2(0.5f, 1f), new Vector2(0, -1210), new Vector2(620, 116), 46, "BtnChangePassword");
        form.labelChangePassword = form.btnChanagePass.GameObject.GetComponentInChildren<Label>();
        form.btnChanagePass.OnClick.AddListener(form.PlayButtonSound);
        form.btnChanagePass.OnClick.AddListener(() => form.ShowChangePassword(true));
        var logout = ShellUi.PillButton(box.Transform, "", GreyColor, new Vector2(0.5f, 1f), new Vector2(0, -1345), new Vector2(620, 116), 46, "BtnLogout");
        form.labelLogout = logout.GameObject.GetComponentInChildren<Label>();
        logout.OnClick.AddListener(form.OnLogout);
        var delete = Link(box.Transform, new Vector2(0, -1470), new Vector2(620, 80), 42, TextAnchor.MiddleCenter, "LinkDeleteAccount", out form.labelDeleteAccount);
        // Replaces the link colour with a warning red. Link has already used the caption, so it
        // cannot be null at this point.
        form.labelDeleteAccount!.Color = new Color(1f, 0.5f, 0.45f);
        delete.OnClick.AddListener(() => form.ShowTerminateAccount(true));

        // The deletion question: a dialog of its own over the profile, its backdrop covering any window.
        var ask = UIFactory.CreateObject("TerminateAccount", box.Transform, new Vector2(8000, 8000));
        // The square reaches 4000 units each way from the box's centre. It is a child of the box,
        // so merely stretching it to its parent would cover the panel and not the screen.
        ask.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8000, 8000));
        form.popUpTerminateAccount = ask;
        // The title and both button captions are read from the language table now, at build time,
        // and the form gets no reference to them; only the question is left for it to fill.
        var askSize = new Vector2(860, 740);
        var (_, askBox, _, askClose) = SettingsPrefab.Frame(ask.Transform, "TerminateBox", askSize, LanguageManager.GetString(LanguageKey.DeleteAccount));
        askBox.RaycastTarget = true;
        // The profile form's own close disc comes from the same SettingsPrefab.Frame, so this one
        // is renamed to keep the two apart when looked up by name.
        askClose.GameObject.Name = "BtnCloseDelete";
        askClose.OnClick.AddListener(() => form.ShowTerminateAccount(false));
        form.textTerminateQuestion = ShellUi.Text(askBox.Transform, "", 48, ShellArt.Cream, new Vector2(0.5f, 1f), new Vector2(0, -275), new Vector2(720, 200), true, "Question");
        form.textTerminateQuestion.WordWrap = true;
        form.textTerminateQuestion.BestFit = true;
        form.textTerminateQuestion.MinSize = 28;
        // Anchored to the bottom edge, unlike the rows of the forms, so y counts upwards. The two
        // buttons are 250 - 105 = 145 apart and 120 high, which leaves 25 between them.
        var yes = ShellUi.PillButton(askBox.Transform, LanguageManager.GetString(LanguageKey.DeleteAccount), ShellArt.Red, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 120), 46, "BtnConfirmDelete");
        yes.OnClick.AddListener(form.PlayButtonSound);
        yes.OnClick.AddListener(form.OnTerminal);
        var no = ShellUi.PillButton(askBox.Transform, LanguageManager.GetString(LanguageKey.Cancel), GreyColor, new Vector2(0.5f, 0f), new Vector2(0, 105), new Vector2(560, 120), 46, "BtnCancelDelete");
        no.OnClick.AddListener(() => form.ShowTerminateAccount(false));
        // Closed only after everything inside is built and wired. The form opens and closes it
        // through popUpTerminateAccount.
        ask.GameObject.SetActive(false);

        form.tabOrder = [form.fullname, form.inputFieldEmail, form.inputFieldPhoneNumber];
        return form;
    }

    /// <summary>
    /// The one form with two nested holders: the outer carries the controller and a clear
    /// touch-catching panel, the inner is what Form returns. The controller is on the outer one so
    /// that it stands above both.
    /// </summary>
    private static ChangePassWordCtrl ChangePassword(Transform root)
    {
        var holderRt = UIFactory.CreateObject("ChangePasswordForm", root);
        holderRt.Stretch();
        // Takes the touches at once; the form's backdrop fades in above it.
        var over = UIFactory.CreatePanel(holderRt.Transform, Color.Clear, "Over");
        over.RaycastTarget = true;
        var (inner, box, title, close) = Form(holderRt.Transform, "Form", 950);
        var form = holderRt.GameObject.AddComponent<ChangePassWordCtrl>();
        // Attach looks for the cover under the object it is given, so it must get the inner
        // holder; the outer one has no child of that name.
        Attach(form, box, inner);
        form.over = over.GameObject;
        form.title = title;
        close.OnClick.AddListener(() => form.OnClose(false));
        form.password = Field(box.Transform, -270, ContentType.Password, "Current Password", out form.placePassword);
        form.newpassword = Field(box.Transform, -420, ContentType.Password, "New password", out form.placeNewPassword);
        form.prenewpassword = Field(box.Transform, -570, ContentType.Password, "Re-new password", out form.placeReNewPassword);
        form.message = Message(box.Transform, -685);
        form.btnSubmit = Submit(box.Transform, -815, out form.labelSubmit);
        form.btnSubmit.OnClick.AddListener(form.OnSubmit);
        // The submit button under a second name, so both fields act on the same button.
        form.btnChanagePass = form.btnSubmit;
        form.tabOrder = [form.password, form.newpassword, form.prenewpassword];
        return form;
    }

    /// <summary>A left-aligned line of the profile, centred at <paramref name="position"/> below the top.</summary>
    private static Label Line(Transform parent, Vector2 position, float size, Color color, string name)
    {
        // The height follows the font at one and a half times its size, so 52 gives 78. Best fit
        // then shrinks a long name down to 26 before it overruns the width.
        var label = UIFactory.CreateLabel(parent, "", size, color, TextAnchor.MiddleLeft, new Vector2(680, size * 1.5f), name);
        label.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), position, new Vector2(680, size * 1.5f));
        label.BestFit = true;
        label.MinSize = 26;
        // Names and mail addresses are shown as typed, so markup characters in them stay visible
        // text.
        label.RichText = false;
        return label;
    }

    // ---- the welcome dialog ----

    private static PopUpWelcome Welcome(Transform root)
    {
        // The holder stays on so the dialog's first frame runs while it is closed.
        var holder = UIFactory.CreateObject("WelcomeDialog", root);
        holder.Stretch();
        var size = new Vector2(900, 970);
        var (over, box) = ShellUi.DialogFrame(holder.Transform, size, "WelcomeOver", "Welcome");
        box.RaycastTarget = true;
        // This title and the button captions below are resolved once, at build time, and no label
        // is passed to the component.
        ShellUi.DialogTitle(box.Transform, LanguageManager.GetString(LanguageKey.Welcome), size.X);
        var guest = ShellUi.PillButton(box.Transform, LanguageManager.GetString(LanguageKey.Play).ToUpperInvariant(), MenuPrefab.PlayColor,
            new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(620, 140), 56, "BtnGuest");
        var register = ShellUi.PillButton(box.Transform, LanguageManager.GetString(LanguageKey.Register), ShellArt.Orange,
            new Vector2(0.5f, 1f), new Vector2(0, -500), new Vector2(620, 130), 50, "BtnRegister");
        var login = ShellUi.PillButton(box.Transform, LanguageManager.GetString(LanguageKey.Login), MenuPrefab.LoginColor,
            new Vector2(0.5f, 1f), new Vector2(0, -670), new Vector2(620, 130), 50, "BtnLogin");
        var fb = ShellUi.PillButton(box.Transform, LanguageManager.GetString(LanguageKey.LoginWithFb), SocialColor,
            new Vector2(0.5f, 1f), new Vector2(0, -850), new Vector2(620, 116), 42, "BtnFacebook");
        // The buttons are made first and wired from here on, because their handlers are methods of
        // this component. It sits on the holder, which stays active, and not on the box.
        var welcome = holder.GameObject.AddComponent<PopUpWelcome>();
        welcome.container = box.GameObject;
        welcome.overBg = over.GameObject;
        welcome.facebookIcon = fb.RectTransform;
        guest.OnClick.AddListener(welcome.OnButtonPlayGuest);
        register.OnClick.AddListener(welcome.OnButtonRegister);
        login.OnClick.AddListener(welcome.OnButtonLogin);
        fb.OnClick.AddListener(() => FacebookManager.Instance?.Facebook_LogIn());
        // Backdrop and box are siblings and the component holds them separately, so each has to be
        // closed by itself.
        over.GameObject.SetActive(false);
        box.GameObject.SetActive(false);
        return welcome;
    }

    // ---- shared pieces ----

    /// <summary>
    /// A stretched holder for the form component, with the dialogs' frame: its dimming backdrop
    /// ("Cover", faded with the form), the navy panel that is the container, the title and the close disc.
    /// </summary>
    public static (GameObject Holder, Image Box, Label Title, Button Close) Form(Transform parent, string name, float height)
    {
        // The title is created empty, and the caller adds its own controller to the returned
        // holder; Attach then has to be called with that same holder.
        var holder = UIFactory.CreateObject(name, parent);
        holder.Stretch();
        var (cover, box, title, close) = SettingsPrefab.Frame(holder.Transform, "Box", new Vector2(BoxWidth, height), "");
        // Attach finds the backdrop by this exact name, so the two strings have to change
        // together.
        cover.Name = "Cover";
        cover.AddComponent<CanvasGroup>();
        box.RaycastTarget = true;
        return (holder.GameObject, box, title, close);
    }

    /// <summary>
    /// Links a form to the frame Form made: the panel becomes the container and the backdrop the
    /// cover. The holder must come from Form; without a child called Cover the lookup yields null
    /// and the build stops with a null reference.
    /// </summary>
    public static void Attach(AccountForm form, Image box, GameObject holder)
    {
        form.container = box.GameObject;
        form.rectTransformCover = holder.Transform.Find("Cover")!.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>A text field centred at <paramref name="y"/> below the box's top; password fields show bullets.</summary>
    public static InputField Field(Transform box, float y, ContentType type, string placeholder, out Label? place)
    {
        var size = new Vector2(FieldWidth, FieldHeight);
        // The object's name is derived from the placeholder without spaces and hyphens, so "Re-new
        // password" becomes "FieldRenewpassword". Rewording a placeholder therefore renames the
        // object too.
        var field = UIFactory.CreateInputField(box, placeholder, type, FieldFontSize, size, "Field" + placeholder.Replace(" ", "").Replace("-", ""));
        field.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        var face = field.GameObject.GetComponent<Image>()!;
        // The sprite is made for the field's height, and slicing keeps its round corners in shape
        // while the middle stretches to the full width.
        face.Sprite = ShellArt.RoundedFace((int)size.Y, 40);
        face.Type = ImageType.Sliced;
        face.Color = FieldColor;
        field.TextComponent!.Color = ShellArt.Cream;
        field.Placeholder!.Color = PlaceholderColor;
        field.AsteriskChar = MaskChar;
        field.CaretColor = ShellArt.Orange;
        // The with expression makes a changed copy, so the shared orange keeps its own alpha.
        field.SelectionColor = ShellArt.Orange with { A = 0.45f };
        field.CaretWidth = 4;
        // A default for all fields; a caller wanting another limit sets it after this method
        // returns, as the code form does.
        field.CharacterLimit = 64;
        // Null if the placeholder graphic is not a label, which is why the out parameter is
        // nullable.
        place = field.Placeholder as Label;
        return field;
    }

    /// <summary>
    /// The line for errors and notices, empty until a form writes to it. Long texts wrap within 100
    /// units of height and shrink to 28 at the smallest.
    /// </summary>
    public static Label Message(Transform box, float y)
    {
        var label = UIFactory.CreateLabel(box, "", 42, MessageColor, TextAnchor.MiddleCenter, new Vector2(FieldWidth, 100), "Message");
        label.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(FieldWidth, 100));
        label.WordWrap = true;
        label.BestFit = true;
        label.MinSize = 28;
        // Server texts are shown as they are written.
        label.RichText = false;
        return label;
    }

    /// <summary>
    /// The main button of a form, with an empty caption for the form to fill through the out label.
    /// The profile makes its own, smaller one.
    /// </summary>
    public static Button Submit(Transform box, float y, out Label? caption)
    {
        var button = ShellUi.PillButton(box, "", MenuPrefab.PlayColor, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(560, 136), 50, "BtnSubmit");
        // Colors is copied with one entry changed and assigned back; the other states keep what
        // PillButton chose.
        button.Colors = button.Colors with { Disabled = new Color(0.55f, 0.55f, 0.58f, 1f) };
        caption = button.GameObject.GetComponentInChildren<Label>();
        return button;
    }

    /// <summary>A text link: a transparent button around a label.</summary>
    public static Button Link(Transform box, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, string name, out Label? caption)
    {
        var button = UIFactory.CreateButton(box, "", Color.Clear, LinkColor, fontSize, size, name);
        button.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), position, size);
        caption = button.GameObject.GetComponentInChildren<Label>();
        // A button without a label would fail here, at build time. Callers rely on that when they
        // use the caption without a null check.
        caption!.Alignment = alignment;
        caption.BestFit = true;
        caption.MinSize = 26;
        return button;
    }
}
