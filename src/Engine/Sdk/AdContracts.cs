namespace Engine.Sdk;

/// <summary>The kinds of advert the mediation facade serves.</summary>
public enum AdKind
{
    Banner,
    MediumRectangle,
    Interstitial,
    RewardedVideo,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>The ad networks the mediation facade can be set to.</summary>
public enum AdNetwork
{
    None,
    AdMob,
    AppLovin,
    IronSource,
    UnityAds,
    Liftoff,
}

/// <summary>
/// An advert mediation facade: initialised once, serves banners, medium rectangles, interstitials,
/// rewarded adverts and app-open adverts, and answers availability queries. Every callback runs on
/// the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>The network chosen in the facade's settings.</summary>
    AdNetwork SelectedNetwork { get; }

    bool IsInitialized { get; }

    /// <summary>Initialises the facade (consent included); <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action? completed);

    /// <summary>Asks the user's consent; the answer tells whether personalised adverts are allowed.</summary>
    void RequestConsent(Action<bool>? answered);

    /// <summary>The facade's own logger.</summary>
    void Log(string message);

    /// <summary>A banner at the bottom of the screen, in the facade's smart size.</summary>
    void ShowBanner();
    void HideBanner();
    bool IsBannerShown { get; }

    /// <summary>A medium rectangle at the top of the screen.</summary>
    void ShowMediumRectangle();
    void HideMediumRectangle();
    bool IsMediumRectangleShown { get; }

    bool IsInterstitialAvailable();
    /// <summary>Shows an interstitial; <paramref name="closed"/> runs when it is closed.</summary>
    void ShowInterstitial(Action? closed);

    bool IsRewardedVideoAvailable();
    /// <summary>Shows a rewarded video; <paramref name="completed"/> gets true when the reward was earned.</summary>
    void ShowRewardedVideo(Action<bool>? completed);

    bool IsRewardedInterstitialAvailable();
    void ShowRewardedInterstitial(Action<bool>? completed);

    bool IsAppOpenAvailable();
    /// <summary>Shows an app-open advert; <paramref name="closed"/> runs when it closes (at once when there is none).</summary>
    void ShowAppOpen(Action? closed);
}

/// <summary>The direct interstitial client of one ad network: loads adverts by ad unit id.</summary>
public interface IInterstitialClient
{
    /// <summary>
    /// Loads an interstitial; later, on the main thread, <paramref name="answered"/> gets the advert,
    /// or none and the error's text.
    /// </summary>
    void Load(string adUnitId, Action<IInterstitialAd?, string?> answered);
}

/// <summary>One loaded interstitial of the direct client.</summary>
public interface IInterstitialAd
{
    /// <summary>The load's response information as text.</summary>
    string ResponseInfo { get; }

    bool CanShowAd();

    void Show();

    /// <summary>Frees the advert; it raises no event afterwards.</summary>
    void Destroy();

    event Action? OnAdFullScreenContentClosed;

    /// <summary>The advert could not be put on screen; gets the error's text.</summary>
    event Action<string>? OnAdFullScreenContentFailed;
}
