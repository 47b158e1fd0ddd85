/*
 * Signs a player in as a guest or hands over to the account manager's register and login forms.
 * Start takes the guest path by calling the guest button's own handler, so automatic and manual
 * guest sign-in share the same callbacks. A successful answer is reported to the account manager
 * before the dialog closes, while a failed one leaves the dialog as it is.
 */
using Core.Audio;
using Core.Extensions;
using Core.Libs;
using Core.Net;
using Core.Net.Facebook;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Game.Account;

namespace Game;

/// <summary>
/// The welcome dialog: play as a guest, register or log in. On its first frame, when nobody is
/// signed in, it registers a guest by itself without opening.
/// </summary>
public class PopUpWelcome : Popup
{
    static PopUpWelcome() => RunState.Register(typeof(PopUpWelcome));

    private static LiveRef<PopUpWelcome> instance;

    public RectTransform? facebookIcon;

    public static PopUpWelcome? Instance => instance.Live;

    public override void Start()
    {
        // The first live dialog keeps the shared slot; a second copy takes it only once that one
        // is no longer live.
        if (instance.Live == null) instance.Set(this);
        if (!UserService.Instance.IsLogin()) OnButtonPlayGuest();
    }

    public override void Show(bool isEffect)
    {
        base.Show(isEffect);
        facebookIcon?.GameObject.SetActive(FacebookManager.IsLoginWithFB);
        AnimatedScaleShow(() => { });
    }

    public override void Hide(bool isEffect)
    {
        // With the container inactive there is nothing to animate, so the base hide runs at once.
        // This happens when the automatic guest sign-in succeeds without the dialog having been
        // opened.
        if (!container.ActiveSelf)
        {
            base.Hide(isEffect);
            return;
        }
        AnimatedScaleHide(() => base.Hide(isEffect));
    }

    public void OnButtonPlayGuest()
    {
        AudioController.Instance?.Play("button");
        AccountManagerCtrl.Instance?.ShowLoading();
        UserService.Instance.RegisterGuest(new CallBack
        {
            onSuccess = response =>
            {
                AccountManagerCtrl.Instance?.HideLoading();
                // An answer that arrives can still carry an error, so this case is treated like a
                // failed call.
                if (response.isError)
                {
                    Failed(response.message ?? "");
                    return;
                }
                AccountManagerCtrl.Instance?.LoginSuccess();
                // The dialog may be destroyed before the answer comes; the login is still
                // reported, and only the hide is skipped.
                if (IsAlive) Hide(false);
            },
            onFail = message =>
            {
                AccountManagerCtrl.Instance?.HideLoading();
                Failed(message);
            },
        });
    }

    /// <summary>The reason goes to the log and the message box; the dialog stays as it was.</summary>
    private static void Failed(string message)
    {
        Log.Info(message);
        PopUpNotification.Instance?.Show(message);
    }

    public void OnButtonRegister()
    {
        AudioController.Instance?.Play("button");
        AccountManagerCtrl.Instance?.ShowWithRegister();
        Hide(false);
    }

    public void OnButtonLogin()
    {
        AudioController.Instance?.Play("button");
        AccountManagerCtrl.Instance?.ShowWithLogin();
        Hide(false);
    }
}
