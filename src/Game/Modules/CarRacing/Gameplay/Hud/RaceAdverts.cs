using Engine;
using Core.Net.Ads;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The two adverts the end of a race asks for; exactly one of the two actions runs.</summary>
public interface IRaceAdverts
{
    /// <summary>The win-game advert; the outcome comes when it closes or fails.</summary>
    void ShowAdsWinGame(Action? onSuccess, Action? onFail);
    /// <summary>The second interstitial; the outcome comes two frames after the request.</summary>
    void ShowInterstitialAd2(Action? onSuccess, Action? onFail);
}

/// <summary>Where the race asks for adverts: the ads manager, unless a test puts a script in its place.</summary>
public static class RaceAdverts
{
    static RaceAdverts() => RunState.Register(typeof(RaceAdverts));

    public static readonly IRaceAdverts Manager = new ManagerAdverts();

    public static IRaceAdverts Current { get; set; } = Manager;

    /// <summary>Back to the ads manager (tests that replaced it).</summary>
    public static void Reset() => Current = Manager;

    private sealed class ManagerAdverts : IRaceAdverts
    {
        public void ShowAdsWinGame(Action? onSuccess, Action? onFail) => AdsManager.Instance.ShowAdsWinGame(onSuccess, onFail);
        public void ShowInterstitialAd2(Action? onSuccess, Action? onFail) => AdsManager.Instance.ShowInterstitialAd2(onSuccess, onFail);
    }
}
