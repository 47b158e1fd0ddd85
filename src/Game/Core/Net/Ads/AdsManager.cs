using Engine;
using Engine.Sdk;
using Timer = Engine.Timer;

namespace Core.Net.Ads;

/// <summary>
/// The app's single entry for adverts, in front of the advert facade and the direct client of the
/// second interstitial. One instance that survives scene loads. Results reach the callers through
/// their callbacks; a callback that is none is skipped.
/// </summary>
public class AdsManager : Component
{
    static AdsManager() => RunState.Register(typeof(AdsManager));

    private static AdsManager? _instance;

    // Advert switches; the remote configuration sets them at start-up.
    public static bool isShowAppFocus;
    public static bool isShowAppOpen = true;
    public static bool isShowWinGame = true;
    public static bool isShowFailGame = true;
    public static bool IsShowSaveMe = true;
    public static bool isUseAdsToGetShield = true;
    public static bool isShowGameBanner = true;
    public static bool isShowLoopAdsMainMenu;
    public static int showLoopAdsMainMenuDelaySecond = 60;
    public static bool isShowStartGameplay = true;

    /// <summary>The build's ad unit of the second interstitial (publisher id / unit number); a setting.</summary>
    public static string InterstitialAd2UnitId { get; set; } = "ca-app-pub-0000000000000000/1000000001";

    /// <summary>The loaded second interstitial, or none.</summary>
    public static IInterstitialAd? interstitialAd2;

    /// <summary>An app-open advert was requested; later requests are ignored for the rest of the run.</summary>
    public bool isCallShowOpenApp;

    private string _adUnitId = InterstitialAd2UnitId;

    public static bool IsShowGameBanner { get => isShowGameBanner; set => isShowGameBanner = value; }
    public static bool IsUseAdsToGetShield { get => isUseAdsToGetShield; set => isUseAdsToGetShield = value; }
    public static bool IsShowLoopAdsMainMenu { get => isShowLoopAdsMainMenu; set => isShowLoopAdsMainMenu = value; }
    public static bool IsShowStartGameplay { get => isShowStartGameplay; set => isShowStartGameplay = value; }
    public static int ShowLoopAdsMainMenuDelaySecond { get => showLoopAdsMainMenuDelaySecond; set => showLoopAdsMainMenuDelaySecond = value; }

    private static IAdMediation Facade => Sdks.Adverts;

    /// <summary>The instance; when there is none, one is made on its own object that survives scene loads.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (_instance != null && _instance.GameObject.IsAlive) return _instance;
            var holder = new GameObject("AdsManager");
            holder.DontDestroyOnLoad();
            _instance = holder.AddComponent<AdsManager>();
            return _instance;
        }
    }

    /// <summary>Start-up step: nothing to do.</summary>
    public static void Init()
    {
    }

    /// <summary>The switches as a new run has them, and no instance or held advert (tests).</summary>
    public static void ResetForTests()
    {
        isShowAppFocus = false;
        isShowAppOpen = isShowWinGame = isShowFailGame = IsShowSaveMe = isUseAdsToGetShield = isShowGameBanner = isShowStartGameplay = true;
        isShowLoopAdsMainMenu = false;
        showLoopAdsMainMenuDelaySecond = 60;
        interstitialAd2?.Destroy();
        interstitialAd2 = null;
        _instance = null;
    }

    public override void Awake()
    {
        // One placed in a scene becomes the instance when there is none; a second is left alone.
        if (_instance != null && _instance.GameObject.IsAlive) return;
        _instance = this;
        GameObject.DontDestroyOnLoad();
    }

    public override void Start()
    {
        if (_instance != this) return;
        Facade.Initialize(() => { });
        var network = Facade.SelectedNetwork;
        if (network != AdNetwork.None && Enum.IsDefined(network)) Log.Info("AdsManager Support: " + network);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Hands <paramref name="completed"/> to the facade's initialisation when the facade reports itself initialised.</summary>
    public void Initialize(Action? completed)
    {
        if (Facade.IsInitialized) Facade.Initialize(completed);
    }

    public void ShowBanner() => Facade.ShowBanner();
    public void HideBanner() => Facade.HideBanner();
    public void ShowMediumRectangle() => Facade.ShowMediumRectangle();
    public void HideMediumRectangle() => Facade.HideMediumRectangle();

    /// <summary>
    /// The race start's banner: shows it when the switch is on. True when it was asked for, so the
    /// skill bar makes room for it (y 150 instead of 45).
    /// </summary>
    public static bool ShowGameBannerIfEnabled()
    {
        if (!isShowGameBanner) return false;
        Instance.ShowBanner();
        return true;
    }

    /// <summary>Takes the race's banner down; safe while the app shuts down (no instance is made).</summary>
    public static void HideGameBanner() => Facade.HideBanner();

    /// <summary>
    /// An interstitial, else a rewarded interstitial, else a rewarded video: <paramref name="closed"/>
    /// runs when it closes (watched to the end or not); with none available <paramref name="onFail"/> runs.
    /// </summary>
    public void ShowInterstitial(Action? closed, Action? onFail = null)
    {
        var facade = Facade;
        if (facade.IsInterstitialAvailable()) facade.ShowInterstitial(() => Run(closed));
        else if (facade.IsRewardedInterstitialAvailable()) facade.ShowRewardedInterstitial(_ => Run(closed));
        else if (facade.IsRewardedVideoAvailable()) facade.ShowRewardedVideo(_ => Run(closed));
        else Run(onFail);
    }

    /// <summary>
    /// A rewarded video, else a rewarded interstitial: <paramref name="CompleteRewarded"/> gets true only
    /// when the reward was earned; with none available <paramref name="onFail"/> runs.
    /// </summary>
    public void ShowRewardedVideo(Action<bool>? CompleteRewarded, Action? onFail = null)
    {
        var facade = Facade;
        if (facade.IsRewardedVideoAvailable()) facade.ShowRewardedVideo(c => Run(CompleteRewarded, c));
        else if (facade.IsRewardedInterstitialAvailable()) facade.ShowRewardedInterstitial(c => Run(CompleteRewarded, c));
        else Run(onFail);
    }

    public bool IsCanShowRewarded() => Facade.IsRewardedVideoAvailable() || Facade.IsRewardedInterstitialAvailable();

    /// <summary>The app-open advert, on the first call of the run only.</summary>
    public void ShowAppOpen(Action? Completed)
    {
        if (isCallShowOpenApp) return;
        isCallShowOpenApp = true;
        Facade.ShowAppOpen(() => Run(Completed));
    }

    public void ShowAdsOpen()
    {
        Log.Info("ShowAdsOpen Start");
        if (!isShowAppOpen) return;
        Log.Info("ShowAdsOpen isShowAppOpen = True");
        ShowAppOpen(() => Log.Info("ShowAdsOpen AdsManager ShowAppOpen Complete "));
    }

    /// <summary>The win-game interstitial; exactly one of the two actions runs.</summary>
    public void ShowAdsWinGame(Action? onSuccess, Action? onFail)
    {
        if (!isShowWinGame)
        {
            Run(onFail);
            return;
        }
        ShowInterstitial(() =>
        {
            Run(onSuccess);
            Log.Info("ShowAdsWinGame AdsManager ShowAppOpen Complete ");
        }, () => Run(onFail));
    }

    public void ShowAdsFailGame()
    {
        if (!isShowFailGame) return;
        ShowInterstitial(() => Log.Info("ShowAdsFailGame AdsManager ShowAppOpen Complete "));
    }

    /// <summary>Loads the second interstitial, dropping the one held; it reloads itself after every close or failure to show.</summary>
    public void LoadInterstitialAd2()
    {
        if (interstitialAd2 != null)
        {
            interstitialAd2.Destroy();
            interstitialAd2 = null;
        }
        Log.Info("Loading the interstitial ad.");
        Sdks.InterstitialClient.Load(_adUnitId, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Error("interstitial 2 ad failed to load an ad with error : " + (error ?? "no advert"));
                return;
            }
            Log.Info("Interstitial 2 ad loaded with response : " + ad.ResponseInfo);
            // A later load may already hold a newer advert.
            interstitialAd2?.Destroy();
            interstitialAd2 = ad;
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("Interstitial Ad full screen content closed.");
                Reload();
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                Log.Error("Interstitial ad failed to open full screen content with error : " + e);
                Reload();
            };
        });
    }

    /// <summary>Shows the second interstitial when one is ready; the answer comes two frames later and does not wait for the close.</summary>
    public void ShowInterstitialAd2(Action? onSuccess, Action? onFail)
    {
        var ad = interstitialAd2;
        if (ad != null && ad.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            ad.Show();
            Timer.DelayFrames(GameObject, 2, () => Run(onSuccess));
            return;
        }
        Log.Error("Interstitial ad is not ready yet.");
        Timer.DelayFrames(GameObject, 2, () => Run(onFail));
    }

    public void ConsentPopupClosed() => Facade.Log("Consent Popup Closed");

    // The advert's events may come after this manager is gone; the reload goes to the live one.
    private static void Reload() => Instance.LoadInterstitialAd2();

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"AdsManager: the caller's callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private static void Run(Action<bool>? action, bool value)
    {
        if (action == null) return;
        try { action(value); }
        catch (Exception e) { Log.Error($"AdsManager: the caller's callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
