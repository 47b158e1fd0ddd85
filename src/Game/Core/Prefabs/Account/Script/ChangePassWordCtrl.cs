using Core.Language;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Account;

/// <summary>The change-password form over the profile: current password and the new one twice.</summary>
public class ChangePassWordCtrl : AccountForm
{
    static ChangePassWordCtrl() => RunState.Register(typeof(ChangePassWordCtrl));

    private static LiveRef<ChangePassWordCtrl> instance;

    public GameObject? over;
    public InputField? password, newpassword, prenewpassword;
    public Label? message;
    public Button? btnChanagePass;
    public Label? title;
    public Label? placePassword, placeNewPassword, placeReNewPassword;
    public Label? labelSubmit;

    public static ChangePassWordCtrl? Instance => instance.Live;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        container.SetActive(false);
        over?.SetActive(false);
        if (rectTransformCover != null) rectTransformCover.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    protected override void SetTexts()
    {
        var khmer = IsKhmer;
        title!.Text = khmer ? LanguageManager.GetString(LanguageKey.UpdatePassword, title) : LanguageManager.GetString(LanguageKey.UpdatePassword, title).ToUpperInvariant();
        labelSubmit!.Text = khmer ? LanguageManager.GetString(LanguageKey.Submit, labelSubmit) : LanguageManager.GetString(LanguageKey.Submit, labelSubmit).ToUpperInvariant();
        placePassword!.Text = LanguageManager.GetString(LanguageKey.CurrentPassword, placePassword);
        placeNewPassword!.Text = LanguageManager.GetString(LanguageKey.NewPassword, placeNewPassword);
        placeReNewPassword!.Text = LanguageManager.GetString(LanguageKey.ReNewPassword, placeReNewPassword);
        LanguageManager.SetFont(message);
    }

    public override void Show(bool isEffect)
    {
        EnsureTexts();
        Unlock();
        foreach (var f in new[] { password, newpassword, prenewpassword }) Clear(f);
        SetMessage("");
        Timer.CancelAll(container);
        base.Show(isEffect);
        over?.SetActive(true);
        AnimatedScaleShow(() => { });
        FadeCover(0, 1, 0.2f);
        FocusFirstEmpty();
    }

    public override void Hide(bool isEffect) => Close(isEffect);

    private void Close(bool isEffect, string? logLine = null)
    {
        if (!container.ActiveInHierarchy)
        {
            base.Hide(false);
            over?.SetActive(false);
            return;
        }
        AnimatedScaleHide(() =>
        {
            if (logLine != null) Log.Info(logLine);
            base.Hide(logLine == null && isEffect);
            over?.SetActive(false);
        });
        FadeCover(1, 0, 0.2f);
    }

    public override void OnSubmit()
    {
        PlayButton();
        var a = Read(password);
        var n = Read(newpassword);
        var r = Read(prenewpassword);
        if (a.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.CurrentPasswordEmpty)); return; }
        if (n.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.NewPasswordEmpty)); return; }
        if (r.Length == 0) { SetMessage(LanguageManager.GetString(LanguageKey.ReNewPasswordEmpty)); return; }
        if (!string.Equals(r, n, StringComparison.Ordinal)) { SetMessage(LanguageManager.GetString(LanguageKey.CompareReNewPasswordError)); return; }
        // A new password equal to the current one is the server's to judge.
        if (!Lock()) return;
        var manager = AccountManagerCtrl.Instance;
        manager?.ShowLoading();
        UserService.Instance.ChangePassword(a, n, new CallBack
        {
            onSuccess = reply =>
            {
                Unlock();
                manager?.HideLoading();
                if (reply.isError) { SetMessage(reply.message ?? ""); return; }
                ProfileCtrl.Instance?.SetMessage(reply.message ?? "");
                Hide(true);
            },
            onFail = text =>
            {
                Unlock();
                manager?.HideLoading();
                SetMessage(text);
            },
        });
    }

    public void OnClose(bool _isEffect)
    {
        PlayButton();
        Close(false, "OnClose");
    }

    public void SetMessage(string text)
    {
        if (message != null) message.Text = text ?? "";
    }
}
