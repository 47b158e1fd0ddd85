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
        title!.Text = Caption(LanguageKey.UpdatePassword, title);
        labelSubmit!.Text = Caption(LanguageKey.Submit, labelSubmit);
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
        if (!BeginRequest()) return;
        UserService.Instance.ChangePassword(a, n, Answer(reply =>
        {
            ProfileCtrl.Instance?.SetMessage(reply.message ?? "");
            Hide(true);
        }));
    }

    public void OnClose(bool _isEffect)
    {
        PlayButton();
        Close(false, "OnClose");
    }

}
