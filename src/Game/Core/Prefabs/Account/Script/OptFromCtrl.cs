/*
 * Completes a password reset by sending the one-time code, user name and new password together.
 * Both Show overloads lead to Open, which closes the forgot form, resets the fields and starts the
 * animation; they differ in the prefilled name, the message and the moment the cover fades in.
 * OnSubmit validates locally, then sends through BeginRequest and Answer. On success
 * AccountManagerCtrl receives the user name and the server's message.
 */
using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Account;

/// <summary>The one-time-code form: the code, the user name and the new password twice.</summary>
public class OptFromCtrl : AccountForm
{
    static OptFromCtrl() => RunState.Register(typeof(OptFromCtrl));

    private static LiveRef<OptFromCtrl> instance;

    public InputField? opt, username, password, prepassword;
    public Label? title;
    public Label? placeOtp, placeUsername, placePassword, placeConfirmPass;
    public Label? labelSubmit, labelLogin;
    public Image? imageTitle;
    public Sprite?[] spritesTitles = [];

    public static OptFromCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // The slot is taken only when no live form holds it, and OnDestroy gives it back only if
        // this form is the holder.
        if (instance.Live == null) instance.Set(this);
        StartClosed();
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    protected override void SetTexts()
    {
        var khmer = IsKhmer;
        title!.Text = Caption(LanguageKey.ResetPassword, title);
        labelSubmit!.Text = Caption(LanguageKey.Submit, labelSubmit);
        ForgotPasswordFromCtrl.TitlePicture(imageTitle, spritesTitles, khmer);
        placeOtp!.Text = LanguageManager.GetString(LanguageKey.Otp, placeOtp);
        placeUsername!.Text = LanguageManager.GetString(LanguageKey.Username, placeUsername);
        placePassword!.Text = LanguageManager.GetString(LanguageKey.Password, placePassword);
        placeConfirmPass!.Text = LanguageManager.GetString(LanguageKey.RePassword, placeConfirmPass);
        labelLogin!.Text = LanguageManager.GetString(LanguageKey.Login, labelLogin);
        LanguageManager.SetFont(message);
    }

    /// <summary>Opens with every field empty; the forgot form closes.</summary>
    public override void Show(bool isEffect) => Open(null, "", fadeAfterShow: true);

    /// <summary>Opens with the user name filled in and a message; the forgot form closes.</summary>
    public void Show(string username, string message, bool isEffect) => Open(username ?? "", message ?? "", fadeAfterShow: false);

    /// <summary>
    /// Shared by both overloads. A null user and an empty one both leave the name field empty. The
    /// isEffect argument of the overloads is not passed in, so it has no influence on the opening.
    /// </summary>
    private void Open(string? user, string text, bool fadeAfterShow)
    {
        EnsureTexts();
        Unlock();
        base.Show(false);
        ForgotPasswordFromCtrl.Instance?.Hide(false);
        // The user name is missing from this list because the next line sets it in either case.
        foreach (var f in new[] { opt, password, prepassword }) Clear(f);
        username?.SetTextWithoutNotify(user ?? "");
        SetMessage(text);
        // Timers still pending on the container are dropped before it is activated, so none set
        // earlier can act on the reopened form.
        Timer.CancelAll(container);
        container.SetActive(true);
        // In the first case the fade is handed to the animation as its callback; in the second it
        // is started directly after the animation call, without relying on that callback.
        if (fadeAfterShow) AuthAnimatedShow(() => FadeCover(0, 1, 0.1f));
        else
        {
            AuthAnimatedShow(() => { });
            FadeCover(0, 1, 0.1f);
        }
        FocusFirstEmpty();
    }

    public override void Hide(bool isEffect) =>
        CloseAnimated(() => { if (rectTransformCover != null && rectTransformCover.GameObject.ActiveSelf) FadeCover(1, 0, 0.1f); });

    public override void OnSubmit()
    {
        PlayButton();
        var u = Read(username);
        var o = Read(opt);
        var p = Read(password);
        var r = Read(prepassword);
        // The checks run in the order code, user name, password, confirmation, and the first
        // failure ends the submission with its own message. Nothing has been requested yet, so the
        // user can correct the field and submit again.
        if (o.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.OtpEmpty)); return; }
        if (u.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.UsernameEmpty)); return; }
        if (p.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.PasswordEmpty)); return; }
        if (r.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.ConfirmPassEmpty)); return; }
        // Ordinal comparison demands identical characters: "Secret1" and "secret1" are refused in
        // every culture.
        if (!string.Equals(r, p, StringComparison.Ordinal)) { SetMessage(LanguageManager.GetString(LanguageKey.CompareRePasswordError)); return; }
        if (!BeginRequest()) return;
        // The confirmation stays local; only the password is sent. The name given to
        // ResetPasswordSuccess is the one submitted, even if the field has changed since.
        UserService.Instance.ConfirmOTP(u, o, p, Answer(reply => AccountManagerCtrl.Instance?.ResetPasswordSuccess(u, reply.message ?? "")));
    }

    public void OnClose(bool isEffect)
    {
        PlayButton();
        AccountManagerCtrl.Instance?.Hide(isEffect);
        FadeCover(1, 0, 0.1f);
    }

    public void GoToLogin()
    {
        PlayButton();
        AccountManagerCtrl.Instance?.ShowLogin(false, "", "");
    }

}
