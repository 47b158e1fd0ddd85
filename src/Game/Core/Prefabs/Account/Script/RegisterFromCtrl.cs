/*
 * Registers a new account, or turns the current guest account into a named one. OnSubmit validates
 * the fields, takes the lock and, for a guest, lets AlertConfirmCtrl ask first; its answer leads
 * to LinkGuest or RegisterNew. A successful link is followed by a login under the same name and
 * password, whereas a plain registration ends in RegisterSuccess. The strings read at submission
 * are handed from step to step, so the fields are not read again. Show and Hide fade an extra
 * title label together with the cover through TitleAlpha.
 */
using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.UI;

namespace Game.Account;

/// <summary>
/// The registration form. For a signed-in guest it links the guest account to the new name
/// instead, after asking whether to keep this device's data.
/// </summary>
public class RegisterFromCtrl : AccountForm
{
    static RegisterFromCtrl() => RunState.Register(typeof(RegisterFromCtrl));

    public const string TitleRegister = "Register";
    public const string TitleLinkGuest = "Link Guest Account";
    public const string SyncQuestion = "Do you want to sync data on your current device?";

    private static LiveRef<RegisterFromCtrl> instance;

    public InputField? username, email, password, prepassword, refCode;
    public Label? title;
    public Label? placeUsername, placeEmail, placePassword, placeConfirmPass;
    public Label? labelSubmit, labelLogin;
    public Label? textSignIn;
    public Label? textTitleLabel;

    public static RegisterFromCtrl? Instance => instance.Live;

    public override void Awake()
    {
        // The published form is replaced only when it is no longer live; OnDestroy clears the slot
        // for its holder alone.
        if (instance.Live == null) instance.Set(this);
        StartClosed();
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    /// <summary>
    /// Type 99 marks a guest. Without a user model the comparison is null == 99, which is false, so
    /// the form then behaves as a plain registration.
    /// </summary>
    private static bool IsGuest => UserService.Instance.IsLogin() && UserService.Instance.userModel?.registrationType == 99;

    protected override void SetTexts()
    {
        // Fetched as bare strings because they are joined into one rich-text line in which only
        // the login part has the link colour.
        var have = LanguageManager.GetStringTMP(LanguageKey.HaveAnAccount, "", "", "", "", "", "");
        var login = LanguageManager.GetStringTMP(LanguageKey.Login, "", "", "", "", "", "");
        if (IsKhmer)
        {
            title!.Text = LanguageManager.GetString(LanguageKey.Register, title);
            labelSubmit!.Text = LanguageManager.GetString(LanguageKey.Submit, labelSubmit);
            textSignIn!.Text = "<size=150%>" + have + " : <color=" + LoginFromCtrl.LinkColor + ">" + login + "</color></size>";
        }
        else
        {
            title!.Text = TitleRegister;
            labelSubmit!.Text = LanguageManager.GetString(LanguageKey.Submit, labelSubmit).ToUpperInvariant();
            textSignIn!.Text = have + " : <color=" + LoginFromCtrl.LinkColor + ">" + login + "</color>";
        }
        placeUsername!.Text = LanguageManager.GetString(LanguageKey.Username, placeUsername);
        placeEmail!.Text = LanguageManager.GetString(LanguageKey.Email, placeEmail);
        placePassword!.Text = LanguageManager.GetString(LanguageKey.Password, placePassword);
        placeConfirmPass!.Text = LanguageManager.GetString(LanguageKey.RePassword, placeConfirmPass);
        labelLogin!.Text = LanguageManager.GetString(LanguageKey.Login, labelLogin);
        LanguageManager.SetFont(message);
    }

    public override void Show(bool isEffect)
    {
        EnsureTexts();
        Unlock();
        PlayButton();
        base.Show(isEffect);
        foreach (var f in new[] { username, email, password, prepassword, refCode }) Clear(f);
        SetMessage("");
        // The title is written in English in every language once the form opens.
        if (title != null)
        {
            // Chosen at each opening and not in SetTexts, because the user may have become a
            // guest, or stopped being one, since the texts were set.
            title.Text = IsGuest ? TitleLinkGuest : TitleRegister;
            LanguageManager.SetFontEn(title);
        }
        // The label starts invisible and loses its running tweens, so an earlier fade cannot write
        // its alpha while the new one is driving it.
        if (textTitleLabel != null) { textTitleLabel.Color = textTitleLabel.Color with { A = 0 }; Tween.CancelAll(textTitleLabel.GameObject); }
        // TitleAlpha is passed along so that the label follows the cover's fade from 0 to 1.
        FadeCover(0, 1, 0.2f, TitleAlpha);
        OpenAnimated();
        FocusFirstEmpty();
    }

    public override void Hide(bool isEffect)
    {
        CloseAnimated();
        if (rectTransformCover != null && rectTransformCover.GameObject.ActiveSelf)
        {
            // Stops the label's own tweens first, leaving the cover's fade as the one that sets
            // its alpha.
            if (textTitleLabel != null) Tween.CancelAll(textTitleLabel.GameObject);
            FadeCover(1, 0, 0.2f, TitleAlpha);
        }
    }

    private void TitleAlpha(float a)
    {
        // Replaces the alpha alone and keeps the label's colour.
        if (textTitleLabel != null) textTitleLabel.Color = textTitleLabel.Color with { A = a };
    }

    public override void OnSubmit()
    {
        PlayButton();
        // Fixed for the whole submission: later edits do not change the requests.
        var u = Read(username);
        var p = Read(password);
        var r = Read(prepassword);
        var e = Read(email);
        var code = Read(refCode);
        // User name, password and confirmation are required, in that order, and the two passwords
        // must match character for character. E-mail and referral code are not checked and may be
        // sent empty.
        if (u.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.UsernameEmpty)); return; }
        if (p.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.PasswordEmpty)); return; }
        if (r.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.ConfirmPassEmpty)); return; }
        if (!string.Equals(r, p, StringComparison.Ordinal)) { SetMessage(LanguageManager.GetString(LanguageKey.CompareRePasswordError)); return; }
        // The lock is taken before the question is asked, so the form cannot be submitted again
        // while the alert waits. The wait indicator is left to the method that sends the request.
        if (!Lock()) return;

        // IsGuest is evaluated again here, at submission. A guest without an available alert falls
        // through to the plain registration below.
        if (IsGuest && AlertConfirmCtrl.Instance is { } alert)
        {
            // Nothing is sent until the player answers: confirming links, any other close registers.
            alert.Show(SyncQuestion, () => LinkGuest(u, p, e, code), false, () => RegisterNew(u, p, e, code));
            return;
        }
        // No alert was opened on this path, so there is none to close afterwards.
        RegisterNew(u, p, e, code, closeAlert: false);
    }

    /// <summary>
    /// The form used by the alert's callback, where the alert has to be closed once the answer
    /// arrives.
    /// </summary>
    private void RegisterNew(string u, string p, string e, string code) => RegisterNew(u, p, e, code, closeAlert: true);

    private void RegisterNew(string u, string p, string e, string code, bool closeAlert)
    {
        // Shown here and not in OnSubmit, so the indicator does not appear while the player is
        // still reading the question.
        AccountManagerCtrl.Instance?.ShowLoading();
        UserService.Instance.Register(u, p, e, code, Answer(_ => AccountManagerCtrl.Instance?.RegisterSuccess(),
            closeAlert ? () => AlertConfirmCtrl.Instance?.Hide(false) : null));
    }

    /// <summary>The guest account itself takes the name and password, then signs in under them.</summary>
    private void LinkGuest(string u, string p, string e, string code)
    {
        // Uses its own callbacks because success is not the end here: a second request, the login,
        // has to follow.
        var manager = AccountManagerCtrl.Instance;
        manager?.ShowLoading();
        UserService.Instance.LinkGuest(u, p, e, code, new CallBack
        {
            onSuccess = reply =>
            {
                manager?.HideLoading();
                if (reply.isError)
                {
                    // Only the refusal releases the lock at this point. After a successful link it
                    // stays held, so nothing else can be submitted between the link and the login.
                    Unlock();
                    SetMessage(reply.message ?? "");
                }
                else
                {
                    // The indicator was hidden for the finished request and is raised again for
                    // the login that starts now.
                    manager?.ShowLoading();
                    LoginAfterLink(u, p);
                }
                // Runs after both branches, so the alert closes whether the link was accepted or
                // refused.
                AlertConfirmCtrl.Instance?.Hide(false);
            },
            onFail = text =>
            {
                Unlock();
                manager?.HideLoading();
                AlertConfirmCtrl.Instance?.Hide(false);
                SetMessage(text);
            },
        });
    }

    /// <summary>
    /// Signs in with exactly the name and password the guest account was just linked to. The form
    /// hides itself only after LoginSuccess.
    /// </summary>
    private void LoginAfterLink(string u, string p)
    {
        // A refusal or a failure leaves the form open with the reason.
        UserService.Instance.Login(u, p, Answer(_ =>
        {
            AccountManagerCtrl.Instance?.LoginSuccess();
            Hide(false);
        }));
    }

    public void OnClose(bool _isEffect)
    {
        PlayButton();
        AccountManagerCtrl.Instance?.Hide(false);
        // Passes TitleAlpha as well, so the title label fades out together with the cover.
        FadeCover(1, 0, 0.2f, TitleAlpha);
        // A guest counts as signed in and is not sent to the welcome pop-up; it appears only when
        // there is no session at all.
        if (!UserService.Instance.IsLogin()) PopUpWelcome.Instance?.Show(false);
    }

    public void GoToLogin()
    {
        PlayButton();
        AccountManagerCtrl.Instance?.ShowLogin(true, "", "");
    }

}
