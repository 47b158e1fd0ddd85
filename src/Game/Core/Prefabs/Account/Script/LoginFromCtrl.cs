/*
 * Signs a user in by name and password and leads to the registration and recovery forms. Awake
 * publishes the form through Instance, and texts are filled by SetTexts, which treats Khmer apart
 * from the other languages. The longer Show overload opens with animation, a prefilled name and a
 * message that a timer clears; messageClear keeps that timer so that a reopening can replace it.
 * OnSubmit checks both fields locally, then passes the login through BeginRequest and Answer, and
 * AccountManagerCtrl takes over on success.
 */
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Account;

/// <summary>The login form: user name and password, with links to registration and password recovery.</summary>
public class LoginFromCtrl : AccountForm
{
    static LoginFromCtrl() => RunState.Register(typeof(LoginFromCtrl));

    /// <summary>Seconds an opening message stays before it is cleared.</summary>
    public const float OpeningMessageSeconds = 3f;
    /// <summary>Points the two link captions grow in Khmer.</summary>
    public const float KhmerLinkIncrease = 12f;
    public const string LinkColor = "#f1d138";

    private static LiveRef<LoginFromCtrl> instance;

    public InputField? username;
    public InputField? password;
    public Label? title;
    public Label? placeUsername, placePassword;
    public Label? labelSubmit;
    public Label? labelFb;
    public Label? labelRegister, labelResetPassword;
    public Label? labelQuick;
    public Label? textDontHaveAccount;
    public Image? imageTitle;
    private Timer? messageClear;

    public static LoginFromCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // The first live form keeps the slot, and OnDestroy empties it only for the form that
        // holds it.
        if (instance.Live == null) instance.Set(this);
        StartClosed(_isActive);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    protected override void SetTexts()
    {
        labelRegister!.Text = LanguageManager.GetString(LanguageKey.Register, labelRegister);
        labelResetPassword!.Text = LanguageManager.GetString(LanguageKey.ForgotPassword, labelResetPassword);
        // Fetched without a label because both strings are joined into one rich-text line, where
        // only the register part is coloured as a link.
        var dont = LanguageManager.GetStringTMP(LanguageKey.DontHaveAnAccount, "", "", "", "", "", "");
        var register = LanguageManager.GetStringTMP(LanguageKey.Register, "", "", "", "", "", "");
        if (IsKhmer)
        {
            title!.Text = LanguageManager.GetString(LanguageKey.Login, title);
            labelSubmit!.Text = LanguageManager.GetString(LanguageKey.Submit, labelSubmit);
            // The increase is added to the current size, not set as a fixed one. The labels must
            // pass here once: a second run would leave them 24 points larger instead of 12.
            labelRegister.FontSize += KhmerLinkIncrease;
            labelResetPassword.FontSize += KhmerLinkIncrease;
            textDontHaveAccount!.Text = "<size=150%>" + dont + " : <color=" + LinkColor + ">" + register + "</color></size>";
        }
        else
        {
            title!.Text = LanguageManager.GetString(LanguageKey.Login, title).ToUpperInvariant();
            labelSubmit!.Text = LanguageManager.GetString(LanguageKey.Submit, labelSubmit).ToUpperInvariant();
            textDontHaveAccount!.Text = dont + " : <color=" + LinkColor + ">" + register + "</color>";
        }
        placeUsername!.Text = LanguageManager.GetString(LanguageKey.Username, placeUsername);
        placePassword!.Text = LanguageManager.GetString(LanguageKey.Password, placePassword);
        labelFb!.Text = LanguageManager.GetString(LanguageKey.LoginWithFb, labelFb);
        LanguageManager.SetFont(message);
    }

    /// <summary>Opens at once with empty fields and message.</summary>
    public override void Show(bool isEffect)
    {
        EnsureTexts();
        base.Show(isEffect);
        Clear(username);
        Clear(password);
        SetMessage("");
    }

    /// <summary>Opens with a user name and a message; the message is cleared 3 s later.</summary>
    public void Show(bool isEffect, string username, string message)
    {
        EnsureTexts();
        Unlock();
        base.Show(isEffect);
        // The parameter hides the field of the same name, hence the explicit this. The text is set
        // without notifying, so filling in the name does not count as typing.
        this.username?.SetTextWithoutNotify(username ?? "");
        Clear(password);
        SetMessage(message ?? "");
        OpenAnimated();
        // The fade starts from the alpha the cover has now. A form reopened while its cover is at
        // 0.4 goes from 0.4 to 1 instead of jumping back to 0; without a cover the start is 0.
        FadeCover(rectTransformCover == null ? 0 : Popup.Group(rectTransformCover.GameObject).Alpha, 1, 0.2f);
        // A reopening restarts the clear, so its own message is not cut short.
        messageClear?.Cancel();
        // The handle is kept so that the next opening can cancel this clear. One opened 2 s after
        // another would otherwise lose its message after 1 s.
        messageClear = Timer.Delay(GameObject, OpeningMessageSeconds, () => SetMessage(""));
        FocusFirstEmpty();
    }

    public override void Hide(bool isEffect)
    {
        CloseAnimated();
        // Fades out from the current alpha, so closing during the opening fade causes no jump. A
        // cover that is already inactive is left alone.
        if (rectTransformCover != null && rectTransformCover.GameObject.ActiveSelf) FadeCover(Popup.Group(rectTransformCover.GameObject).Alpha, 0, 0.2f);
    }

    public override void OnSubmit()
    {
        PlayButton();
        var u = Read(username);
        var p = Read(password);
        // The checks stop at the first empty field, user name before password, so one message is
        // shown at a time. They come before BeginRequest, so a rejected form never starts a
        // request.
        if (u.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.UsernameEmpty)); return; }
        if (p.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.PasswordEmpty)); return; }
        if (!BeginRequest()) return;
        UserService.Instance.Login(u, p, Answer(_ =>
        {
            // Reset before LoginSuccess, so whatever runs from there already sees an ordinary
            // login and not a new registration.
            MainMenuController.isNewRegister = false;
            AccountManagerCtrl.Instance?.LoginSuccess();
        }));
    }

    public void OnClose(bool _isEffect)
    {
        PlayButton();
        AccountManagerCtrl.Instance?.Hide(false);
        // Closing without having signed in leads back to the welcome pop-up; a signed-in user just
        // returns to what lies behind the form.
        if (!UserService.Instance.IsLogin()) PopUpWelcome.Instance?.Show(false);
    }

    public void GoToRegister()
    {
        PlayButton();
        AccountManagerCtrl.Instance?.ShowRegister(true);
    }

    public void GoToFogotPassword()
    {
        PlayButton();
        AccountManagerCtrl.Instance?.ShowFogotPassword(true);
    }

    /// <summary>The social-network button is bound to the social login in the scene.</summary>
    public void OnLoginFB() { }

}
