using Core.Libs;
using Core.Net.Ads;
using Engine;
using Game.Setting;
using Engine.UI;
using Core.Extensions;
using Game.Account;
using Timer = Engine.Timer;

namespace Game;

/// <summary>
/// The menu screen's hub: pops the buttons in, shows the app-open advert, raises a too-low device
/// volume once per run and tells the player when a newer version of the app exists.
/// </summary>
public class UIMenuCtrl : Component
{
    static UIMenuCtrl() => RunState.Register(typeof(UIMenuCtrl));

    public const string NewVersionText = "New version is available!";

    private static LiveRef<UIMenuCtrl> instance;

    public LogoCtrl? logo;
    public UIButtonCtrl? uIButtonCtrl;
    public Button? btnPlay;
    public AccountManagerCtrl? accountManagerCtrl;
    public SettingCtrl? settingCtrl;

    public static UIMenuCtrl? Instance => instance.Live;

    public UIButtonCtrl? UIButtonCtrl => uIButtonCtrl;

    /// <summary>Raised when the buttons have popped in and the menu takes input (start-up timing, tests).</summary>
    public static event Action? MenuReady;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        btnPlay?.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Start()
    {
        ShowUI();
        AdsManager.Instance.ShowAdsOpen();
        AndroidNativeVolumeService.RaiseLowVolumeOnFirstCheck();
        Timer.DelayFrames(GameObject, 2, CheckVersion);
    }

    private void CheckVersion()
    {
        // Saved data that could not be read is told once, before anything else.
        if (AlertConfirmCtrl.Instance is { } notice && Core.Storage.StorageRecovery.TakeNotice())
        {
            notice.Show(Core.Language.LanguageManager.GetString(Core.Language.LanguageKey.SavedDataUnreadable),
                () => notice.Hide(false), false, () => Timer.DelayFrames(GameObject, 1, CheckNewVersion));
            return;
        }
        CheckNewVersion();
    }

    private void CheckNewVersion()
    {
        var settings = SettingCtrl.Instance;
        if (settings != null && settings.IsOldVersionGame() && AlertConfirmCtrl.Instance is { } alert)
        {
            alert.Show(NewVersionText, () =>
            {
                alert.Hide(false);
                GlobalLib.OpenStore("");
            }, false, null);
        }
        else
        {
            Log.Info("Menu 4");
        }
    }

    /// <summary>The buttons pop in 0.3 s from now, over 0.3 s.</summary>
    public void ShowUI()
    {
        Tween.DelayedCall(GameObject, 0.3f, () =>
        {
            uIButtonCtrl?.ShowUI(0.3f);
            Tween.DelayedCall(GameObject, 0.3f, () => MenuReady?.Invoke());
        });
    }

    public void HdeUI()
    {
        uIButtonCtrl?.HideUI(0.3f);
        logo?.Hide(0.3f, null, null);
    }

    public void ShowCharacter(Action? onComplete)
    {
    }

    public void HideCharacter(Action? onComplete)
    {
    }

    public void TestGetFullName() =>
        Log.Info("free turn: " + (Core.Net.Services.UserService.Instance.userModel?.turnFree ?? 0));

    public void TestAutoLoging()
    {
    }
}
