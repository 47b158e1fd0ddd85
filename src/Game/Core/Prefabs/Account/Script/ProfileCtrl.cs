/*
 * Shows and edits the signed-in user's profile, and ends the session by log-out or account
 * deletion. Show fills the labels and input fields from UserService.userModel, or blanks them when
 * nobody is signed in. OnSubmit and OnTerminal hold the form lock from the request until its
 * callback, while AccountManagerCtrl shows the wait indicator. Log-out and deletion both continue
 * in RegisterGuest, so a new guest session follows the old one. LateUpdate keeps the read-only
 * info view opposite to the editor, and the two key properties decide when keyboard input belongs
 * to this form.
 */
using System.Globalization;
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Facebook;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Account;

/// <summary>
/// The profile: greeting, account name, full name, e-mail, phone number and gems; saves the
/// info, opens the change-password form, logs out and deletes the account. After a log-out or a
/// deletion a fresh guest account is registered at once.
/// </summary>
public class ProfileCtrl : AccountForm
{
    static ProfileCtrl() => RunState.Register(typeof(ProfileCtrl));

    /// <summary>Seconds a message set through <see cref="SetMessage"/> stays.</summary>
    public const float MessageSeconds = 3f;
    public const string NotSignedIn = "User not login";
    public const string GuestGreeting = "Hello, Guest.";

    /// <summary>
    /// Taken in Awake by the first live form and emptied in OnDestroy only by its holder, so a
    /// destroyed duplicate does not unpublish it.
    /// </summary>
    private static LiveRef<ProfileCtrl> instance;

    public Button? btnSaveFullName;
    public Label? username;
    public Label? coin;
    public Label? star;
    public InputField? fullname;
    public Button? btnChanagePass;
    public Label? title;
    public Label? labelChangePassword, labelDeleteAccount, labelSave, labelLogout;
    public Label? placeEmail, placeFullname, placePhoneNumber;
    public Label? textUsername;
    public InputField? inputFieldEmail, inputFieldPhoneNumber;
    public Label? textEmailProfileInfo, textFullNameProfileInfo;
    public RectTransform? popUpChangeInfo;
    public Image? imageTitleInfo;
    public Sprite?[] spritesTitleInfo = [];
    public RectTransform? popUpTerminateAccount;
    public Label? textTerminateQuestion;
    /// <summary>The saved full name and e-mail, shown while the editor is closed.</summary>
    public GameObject? infoView;
    /// <summary>
    /// The pending clear of the last SetMessage text, kept so that a newer message can cancel it.
    /// </summary>
    private Tween? messageClear;

    public static ProfileCtrl? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        container.SetActive(false);
        popUpTerminateAccount?.GameObject.SetActive(false);
        if (rectTransformCover != null) rectTransformCover.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    protected override void SetTexts()
    {
        title!.Text = Caption(LanguageKey.Profile, title);
        labelChangePassword!.Text = LanguageManager.GetString(LanguageKey.UpdatePassword, labelChangePassword);
        labelDeleteAccount!.Text = LanguageManager.GetString(LanguageKey.DeleteAccount, labelDeleteAccount);
        labelSave!.Text = LanguageManager.GetString(LanguageKey.Save, labelSave);
        // The log-out label and the deletion question may be absent from the scene and are tested
        // for null; the labels written without a test must be assigned, or this method throws.
        if (labelLogout != null) labelLogout.Text = LanguageManager.GetString(LanguageKey.Logout, labelLogout);
        if (textTerminateQuestion != null) textTerminateQuestion.Text = LanguageManager.GetString(LanguageKey.ConfirmDeleteAccount, textTerminateQuestion);
        placeEmail!.Text = LanguageManager.GetString(LanguageKey.Email, placeEmail);
        placeFullname!.Text = LanguageManager.GetString(LanguageKey.Fullname, placeFullname);
        placePhoneNumber!.Text = LanguageManager.GetString(LanguageKey.PhoneNumber, placePhoneNumber);
        LanguageManager.SetFont(message);
    }

    public override void Show(bool isEffect)
    {
        EnsureTexts();
        Unlock();
        // Drops timers left on the container before the opening animation starts, so that none of
        // them acts on the reopened form.
        Timer.CancelAll(container);
        AnimatedScaleShow(() => { });
        base.Show(isEffect);
        FadeCover(0, 1, 0.2f);
        // The deletion question, the message and the greeting go back to their defaults before the
        // user is looked up, so the early return below leaves a consistent guest view.
        popUpTerminateAccount?.GameObject.SetActive(false);
        SetText(message, "");
        SetText(textUsername, GuestGreeting);
        var users = UserService.Instance;
        // The model is read only while UserService reports a login, so data left in it after a
        // log-out is not displayed. A login without a model is treated like no login.
        var user = users.IsLogin() ? users.userModel : null;
        if (user == null)
        {
            // Nobody signed in: nothing of an earlier user stays on screen.
            Fill("", "", "", "", "");
            return;
        }
        // Type 1 marks a social-network account. It is listed under its full name and greeted with
        // a plain "Hello, User", while other accounts show and greet by user name.
        var social = user.registrationType == 1;
        var name = social ? user.fullName ?? "" : user.username ?? "";
        // The name is escaped because the greeting is rich text: a name containing something like
        // <b> should appear as typed and not act as markup.
        SetText(textUsername, social ? "Hello, User" : "Hello, " + RichText.Escape(name));
        // The invariant culture keeps the number's form independent of the device's regional
        // settings.
        Fill(name, user.fullName ?? "", user.email ?? "", user.phoneNumber ?? "", user.coin.ToString(CultureInfo.InvariantCulture));
        // These two texts come from the user, so their font is chosen by the characters they
        // contain and not by the interface language.
        LanguageManager.SetFontByCharacters(name, username);
        LanguageManager.SetFontByCharacters(user.fullName, textFullNameProfileInfo);
    }

    /// <summary>
    /// Writes each value to its input field and to its read-only label together, so the editor and
    /// the info view start out equal. Inputs are set without notifying, and the gem amount appears
    /// in the star label.
    /// </summary>
    private void Fill(string account, string full, string mail, string phone, string gems)
    {
        SetText(username, account);
        fullname?.SetTextWithoutNotify(full);
        SetText(textFullNameProfileInfo, full);
        inputFieldEmail?.SetTextWithoutNotify(mail);
        SetText(textEmailProfileInfo, mail);
        inputFieldPhoneNumber?.SetTextWithoutNotify(phone);
        SetText(star, gems);
    }

    private static void SetText(Label? label, string text)
    {
        // Missing labels are skipped, which lets callers write to optional scene elements without
        // testing them first.
        if (label != null) label.Text = text;
    }

    public override void Hide(bool isEffect)
    {
        if (rectTransformCover != null && rectTransformCover.GameObject.ActiveSelf) FadeCover(1, 0, 0.2f);
        // A container that is not visible in the hierarchy is closed directly, without an
        // animation. Otherwise base.Hide waits for the end of the scale animation, so the form
        // stays shown while it shrinks.
        if (!container.ActiveInHierarchy)
        {
            base.Hide(false);
            return;
        }
        AnimatedScaleHide(() => base.Hide(isEffect));
    }

    /// <summary>Saves the full name, e-mail and phone number.</summary>
    public override void OnSubmit()
    {
        PlayButton();
        var f = Read(fullname);
        // The full name is the only required value; e-mail and phone number may be sent empty. The
        // test comes before Lock, so this return has no lock to release.
        if (f.Length == 0)
        {
            SetText(message, LanguageManager.GetString(LanguageKey.FullnameEmpty, message));
            return;
        }
        // Refuses a second save while the lock is held. From here on both callbacks must call
        // Unlock, or the form could not submit again.
        if (!Lock()) return;
        // Captured once, so the callbacks hide the wait indicator on the same manager that showed
        // it.
        var manager = AccountManagerCtrl.Instance;
        manager?.ShowLoading();
        var body = new List<KeyValuePair<string, string>>
        {
            new("fullName", f), new("email", Read(inputFieldEmail)), new("phoneNumber", Read(inputFieldPhoneNumber)),
        };
        UserService.Instance.UpdateProfile(body, new CallBack
        {
            onSuccess = reply =>
            {
                Unlock();
                manager?.HideLoading();
                // A reply can arrive and still be a refusal. Its reason is written directly,
                // without starting the 3 s clear, and the editor stays open with the user's input.
                if (reply.isError) { SetText(message, reply.message ?? ""); return; }
                manager?.UpdateProfileSuccess();
                SetMessage(reply.message ?? "");
                SetText(textFullNameProfileInfo, f);
                SetText(textEmailProfileInfo, Read(inputFieldEmail));
                // Closing the editor is what brings the info view back, through LateUpdate; the
                // labels were updated just before, so the new values are what appears.
                popUpChangeInfo?.GameObject.SetActive(false);
            },
            onFail = text =>
            {
                Unlock();
                manager?.HideLoading();
                SetText(message, text);
            },
        });
    }

    /// <summary>Shows a text for 3 s; a newer text restarts the wait, so it is not cut short.</summary>
    public override void SetMessage(string text)
    {
        SetText(message, text ?? "");
        // Without the cancel, a text set 2 s after another would be erased by the older call after
        // only 1 s.
        messageClear?.Cancel();
        messageClear = Tween.DelayedCall(GameObject, MessageSeconds, () => SetText(message, ""));
    }

    public void OnClose(bool isEffect)
    {
        var manager = AccountManagerCtrl.Instance;
        manager?.HideOverFirst();
        manager?.Hide(isEffect);
        PlayButton();
    }

    public void ShowChangePassword(bool _isEffect) => ChangePassWordCtrl.Instance?.Show(true);

    /// <summary>Opens the info editor again after a save closed it.</summary>
    public void ShowChangeInfo() => popUpChangeInfo?.GameObject.SetActive(true);

    public void ShowTerminateAccount(bool show)
    {
        PlayButton();
        popUpTerminateAccount?.GameObject.SetActive(show);
    }

    public void OnLogout()
    {
        PlayButton();
        var users = UserService.Instance;
        // Without a session there is nothing to end, so only a message is shown and no request is
        // sent.
        if (!users.IsLogin())
        {
            SetText(message, NotSignedIn);
            return;
        }
        // A social-network user still signed in there signs out of it too; one who is not logs out here.
        if (users.IsLoginFacebook() && Engine.Sdk.Sdks.Social.IsLoggedIn && FacebookManager.Instance is { } facebook && ReferenceEquals(FacebookManager.Screens, AccountManagerCtrl.Instance))
        {
            // The return leaves the rest to FacebookManager. The branch needs a live social
            // session and a manager whose Screens is this same AccountManagerCtrl; if either is
            // missing, the ordinary log-out below is used.
            facebook.Facebook_LogOut();
            return;
        }
        HandleLogOut();
    }

    public void HandleLogOut()
    {
        var manager = AccountManagerCtrl.Instance;
        manager?.ShowLoading();
        // The catch covers exceptions thrown while the request is being started; a request that
        // fails later reports through onFail.
        try
        {
            UserService.Instance.Logout(new CallBack
            {
                onSuccess = reply =>
                {
                    // The logged flag is isError, so a successful log-out appears as
                    // "LogOutFalse".
                    Log.Info("LogOut" + (reply.isError ? "True" : "False"));
                    manager?.HideLoading();
                    if (reply.isError) { SetText(message, reply.message ?? ""); return; }
                    // Reached only when the server accepted the log-out, so a refused one keeps
                    // the current user. The guest request is started before the screens are told,
                    // and it puts up the wait indicator again.
                    RegisterGuest();
                    manager?.LogoutSuccess();
                },
                onFail = text =>
                {
                    manager?.HideLoading();
                    SetText(message, text);
                },
            });
        }
        catch (Exception e)
        {
            Log.Error("Error: " + e.Message);
            // The wait indicator never stays up after a failed start.
            manager?.HideLoading();
        }
    }

    /// <summary>Deletes the account on the backend, then registers a new guest.</summary>
    public void OnTerminal()
    {
        // Keeps a repeated press from sending a second deletion; both callbacks release the lock.
        if (!Lock()) return;
        var manager = AccountManagerCtrl.Instance;
        manager?.ShowLoading();
        UserService.Instance.TerminateAccount(new CallBack
        {
            onSuccess = reply =>
            {
                Unlock();
                manager?.HideLoading();
                // The confirmation is closed whatever the outcome, so that a refusal written to
                // the message label below is not covered by it.
                AlertConfirmCtrl.Instance?.Hide(false);
                if (reply.isError) { SetText(message, reply.message ?? ""); return; }
                // Only an accepted deletion gets this far. On a refusal the deletion question
                // stays open and the session is unchanged.
                RegisterGuest();
                popUpTerminateAccount?.GameObject.SetActive(false);
                manager?.LogoutSuccess();
            },
            onFail = text =>
            {
                Unlock();
                manager?.HideLoading();
                AlertConfirmCtrl.Instance?.Hide(false);
                SetText(message, text);
            },
        });
    }

    /// <summary>A fresh guest account; a failure is logged and shown in the message box.</summary>
    public void RegisterGuest()
    {
        var manager = AccountManagerCtrl.Instance;
        manager?.ShowLoading();
        UserService.Instance.RegisterGuest(new CallBack
        {
            onSuccess = reply =>
            {
                manager?.HideLoading();
                if (reply.isError) { GuestFailed(reply.message ?? ""); return; }
                manager?.LoginSuccess();
                // The reply may come after this form has been destroyed. The manager is informed
                // regardless, but Hide touches the form's own objects and needs it alive.
                if (IsAlive) Hide(false);
            },
            onFail = text =>
            {
                manager?.HideLoading();
                GuestFailed(text);
            },
        });
    }

    /// <summary>
    /// Static, with its own pop-up instead of the message label, so a failure can still be reported
    /// when the profile is already gone.
    /// </summary>
    private static void GuestFailed(string text)
    {
        Log.Info(text);
        PopUpNotification.Instance?.Show(text);
    }

    public void PlayButtonSound() => PlayButton();

    public override void LateUpdate()
    {
        // Without both objects there is nothing to alternate, and the scene keeps its own state.
        if (infoView == null || popUpChangeInfo == null) return;
        var show = !popUpChangeInfo.GameObject.ActiveSelf;
        // Writes only on a change, so the object is not activated again each frame.
        if (infoView.ActiveSelf != show) infoView.SetActive(show);
    }

    /// <summary>
    /// Enter saves only while the editor is open. With no editor assigned the comparison is null !=
    /// false, which is true, so Enter still submits.
    /// </summary>
    protected override bool SubmitsOnEnter => popUpChangeInfo?.GameObject.ActiveSelf != false;

    /// <summary>
    /// The deletion question and the change-password form take the keyboard from this form while
    /// they are open. If either is missing, its null != true test passes and does not block the
    /// keys.
    /// </summary>
    protected override bool TakesKeys =>
        popUpTerminateAccount?.GameObject.ActiveSelf != true && ChangePassWordCtrl.Instance?.IsShow() != true;
}
