using Core.Extensions;
using Core.Libs;
using Core.Net;
using Core.Net.Ads;
using Engine;
using Game.Account;
using Vintrel.Gameplay.Dravik;

namespace Game;

/// <summary>
/// The menu scene's controller for everything that is not a button: the data chain after a sign-in,
/// the start of a race (which runs inside the menu scene) and the once-per-run advert preload.
/// </summary>
public partial class MainMenuController : Component
{
    /// <summary>Seconds between the start control and the race's countdown.</summary>
    public const float StartDelay = 0.85f;

    private static LiveRef<MainMenuController> instance;
    private static bool isInitialized;

    /// <summary>The controller of the live menu scene; one destroyed with an earlier menu counts as none.</summary>
    public static MainMenuController? Instance { get => instance.Live; set => instance.Set(value); }

    /// <summary>The once-per-run set-up ran; the language change clears it so the reload runs it again.</summary>
    public static bool IsInitialized { get => isInitialized; set => isInitialized = value; }

    public static bool IsNewRegister { get => isNewRegister; set => isNewRegister = value; }

    public override void Start()
    {
        if (instance.Live == null) instance.Set(this);
        AccountManagerCtrl.Instance?.UpdateInfoUi();
        if (!isInitialized)
        {
            AdsManager.Instance.LoadInterstitialAd2();
            isInitialized = true;
        }
    }

    /// <summary>After a sign-in: the race configuration, then the user's bots, then the player's car.</summary>
    public void OnLoginSuccess()
    {
        Log.Info("OnLoginSuccess!");
        LoadingCircle.Instance?.Show();
        DravikService.Instance.UsersConfig(new CallBack
        {
            onSuccess = response =>
            {
                Log.Info("onSuccess UsersConfig: " + response.data);
                Log.Info("usersConfigBooters: " + DravikService.usersConfigBooters?.ToJsonString());
                Log.Info("UsersConfigCars: " + DravikService.usersConfigCars?.ToJsonString());
                Log.Info("UsersConfigBots: " + DravikService.usersConfigBots?.ToJsonString());
                Log.Info("UsersConfigUpgrades: " + DravikService.usersConfigUpgrades?.ToJsonString());
                FetchBots();
            },
            onFail = message =>
            {
                Log.Info("onFail UsersConfig: " + message);
                LoadingCircle.Instance?.Hide();
            },
            onNext = () => { },
        });
        Log.Info("OnLoginSuccess");
    }

    private static void FetchBots()
    {
        DravikService.Instance.UsersBots(new CallBack
        {
            onSuccess = _ =>
            {
                Log.Info("UsersBots: " + DravikService.usersBotsData?.ToJsonString());
                Log.Info(string.Format("Bot Cars Index {0}, {1}, {2}, {3},", DravikController.currentBotCarId1,
                    DravikController.currentBotCarId2, DravikController.currentBotCarId3, DravikController.currentBotCarId4));
                var carList = GameObject.FindObjectOfType<PopUpCarList>(includeInactive: true);
                if (carList != null)
                {
                    carList.isDirty = true;
                    Log.Info("carList != null");
                }
                PlayerStats.CurrentCarIndex = 0;
                DravikController.Instance?.InitializePlayerCar();
                Log.Info("OnLoginSuccess 1");
            },
            onFail = message => Log.Info("onFail UsersBots: " + message),
            onNext = () => LoadingCircle.Instance?.Hide(),
        });
    }

    /// <summary>Starts a race: input blocked, menu music out, booster counters shown, countdown 0.85 s later.</summary>
    public void OnStartGame()
    {
        PopUpRayCastBlocker.Instance?.Show(false);
        var race = DravikController.Instance;
        race?.FadeOutAudioBackgroundMain();
        race?.UpdateViewsBoosters();
        Tween.DelayedCall(GameObject, StartDelay, () => DravikController.Instance?.OnStartGame());
    }
}
