using Core.Extensions;
using Core.Net.Facebook;
using Core.Net.Services;
using Engine;
using Engine.UI;

namespace Game.Account;

/// <summary>
/// The holder of the account screens: which form shows, the dark overlay behind them, the shared
/// busy spinner and the common steps after a login, registration, profile update, password reset
/// or log-out. It also fills the menu's balance labels.
/// </summary>
public partial class AccountManagerCtrl : Component
{
    static AccountManagerCtrl() => RunState.Register(typeof(AccountManagerCtrl));

    /// <summary>Alpha of the overlay when it is fully in.</summary>
    public const float OverlayAlpha = 0.75f;
    public const float OverlayFadeSeconds = 0.25f;

    private static Core.Libs.LiveRef<AccountManagerCtrl> instance;

    public LoginFromCtrl? loginFromCtrl;
    public RegisterFromCtrl? registerFromCtrl;
    public RectTransform? btnLoginWithFacebook;
    public LoadingCircle? loading;
    public GameObject? overBg;
    public GameObject? container;
    private bool _isActive;
    private bool overlayShown;
    public Label?[] textStars = [];
    public Label?[] textDiamonds = [];

    public static AccountManagerCtrl? Instance => instance.Live;

    /// <summary>True while the account screens are meant to be open.</summary>
    public bool IsActive => _isActive;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        loading ??= LoadingCircle.Instance;
        FacebookManager.Screens = this;
        Hide(false);
    }

    public override void OnEnable() => HideLoading();

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
        if (ReferenceEquals(FacebookManager.Screens, this)) FacebookManager.Screens = null;
    }

    /// <summary>Writes the signed-in user's gems and stars into the balance labels.</summary>
    public void UpdateInfoUi()
    {
        var user = UserService.Instance;
        if (!user.IsLogin() || user.userModel == null) return;
        try
        {
            var coin = user.userModel.coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var stars = user.userModel.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var label in textDiamonds)
                if (label != null) label.Text = coin;
            foreach (var label in textStars)
                if (label != null) label.Text = stars;
        }
        catch (Exception e)
        {
            Log.Warning("UpdateInfoUi: " + e.Message);
        }
    }

    // ---- entry points: open the screens ----

    public void ShowWithLogin()
    {
        Log.Info(string.Format("ShowWithLogin FacebookManager.Instance.IsLoginWithFB = {0}", FacebookManager.IsLoginWithFB));
        SocialButton();
        HideForms(false, register: true, opt: true, forgot: true, profile: true);
        _isActive = true;
        ShowOverRaycasrBlocker();
        loginFromCtrl?.Show(true, "", "");
    }

    public void ShowWithRegister()
    {
        HideForms(false, opt: true, forgot: true, login: true, profile: true);
        _isActive = true;
        ShowOverRaycasrBlocker();
        registerFromCtrl?.Show(false);
    }

    /// <summary>The profile for a named or social-network user (or nobody); the login form for a guest.</summary>
    public void ShowWithProfile()
    {
        HideForms(false, opt: true, forgot: true);
        _isActive = true;
        ShowOverRaycasrBlocker();
        var users = UserService.Instance;
        if (users.IsLogin() && users.userModel?.registrationType == 99)
        {
            HideOtherForms(false, opt: false, forgot: false, profile: true);
            loginFromCtrl?.Show(false, "", "");
        }
        else
        {
            OpenProfile();
            loginFromCtrl?.Hide(false);
        }
    }

    // ---- switches while open ----

    public void ShowLogin(bool isEffect, string username, string message)
    {
        loginFromCtrl?.Show(isEffect, username, message);
        SocialButton();
        HideForms(isEffect, register: true, opt: true, forgot: true, profile: true);
    }

    public void ShowRegister(bool isEffect)
    {
        registerFromCtrl?.Show(isEffect);
        HideForms(isEffect, opt: true, forgot: true, login: true, profile: true);
    }

    public void ShowFogotPassword(bool isEffect)
    {
        ShowForgotForm(isEffect);
        HideForms(isEffect, login: true, register: true, opt: true, profile: true);
    }

    partial void ShowForgotForm(bool isEffect);

    /// <summary>Closes the account screens; the forms always close without effect.</summary>
    public void Hide(bool isEffect)
    {
        _isActive = false;
        HideOverRaycasrBlocker();
        HideForms(false, login: true, register: true, opt: true, forgot: true, profile: true);
    }

    public void HideOverFirst() => overBg?.SetActive(false);

    /// <summary>The shared spinner; one hide ends any number of shows.</summary>
    public void ShowLoading() => LoadingCircle.Instance?.Show();

    public void HideLoading() => LoadingCircle.Instance?.Hide();

    // ---- success steps ----

    public void LoginSuccess()
    {
        if (!IsAlive) return;
        AfterSignIn();
    }

    /// <summary>As <see cref="LoginSuccess"/>; a manager destroyed with its scene does nothing either.</summary>
    public void RegisterSuccess()
    {
        if (!IsAlive) return;
        AfterSignIn();
    }

    public void UpdateProfileSuccess() => UIMenuCtrl.Instance?.UIButtonCtrl?.CheckUILogin();

    public void ResetPasswordSuccess(string username, string message) => ShowLogin(false, username, message);

    public void LogoutSuccess()
    {
        Hide(false);
        UIMenuCtrl.Instance?.UIButtonCtrl?.CheckUILogin();
    }

    private void AfterSignIn()
    {
        Hide(false);
        UIMenuCtrl.Instance?.UIButtonCtrl?.CheckUILogin();
        UpdateInfoUi();
        MainMenuController.Instance?.OnLoginSuccess();
    }

    // ---- social-network login answers ----

    public void SetLoginMessage(string message) => loginFromCtrl?.SetMessage(message);


    // ---- overlay ----

    private void ShowOverRaycasrBlocker()
    {
        container?.SetActive(_isActive);
        if (overBg == null) return;
        overBg.SetActive(_isActive);
        overlayShown = true;
        Tween.CancelAll(overBg);
        var group = Popup.Group(overBg);
        group.Alpha = 0;
        Tween.Value(overBg, 0f, OverlayAlpha, OverlayFadeSeconds, a => group.Alpha = a);
    }

    private void HideOverRaycasrBlocker()
    {
        if (overBg == null)
        {
            container?.SetActive(_isActive);
            return;
        }
        Tween.CancelAll(overBg);
        var group = Popup.Group(overBg);
        if (!overlayShown || !overBg.ActiveInHierarchy)
        {
            // Nothing to fade: settle at once.
            container?.SetActive(_isActive);
            overBg.SetActive(_isActive);
            return;
        }
        overlayShown = false;
        Tween.Value(overBg, OverlayAlpha, 0f, OverlayFadeSeconds, a => group.Alpha = a).OnComplete(() =>
        {
            container?.SetActive(_isActive);
            overBg.SetActive(_isActive);
        });
    }

    private void SocialButton() => btnLoginWithFacebook?.GameObject.SetActive(FacebookManager.IsLoginWithFB);

    private void HideForms(bool isEffect, bool login = false, bool register = false, bool opt = false, bool forgot = false, bool profile = false)
    {
        if (register) registerFromCtrl?.Hide(isEffect);
        HideOtherForms(isEffect, opt, forgot, profile);
        if (login) loginFromCtrl?.Hide(isEffect);
    }

    /// <summary>The recovery forms and the profile, where the scene has them.</summary>
    partial void HideOtherForms(bool isEffect, bool opt, bool forgot, bool profile);

    partial void OpenProfile();
}
