using Core.Net.Ads;
using Engine;
using Timer = Engine.Timer;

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
    public static readonly IRaceAdverts Manager = new ManagerAdverts();

    public static IRaceAdverts Current { get; set; } = Manager;

    /// <summary>Back to the ads manager (tests that replaced it).</summary>
    public static void Reset() => Current = Manager;

    private sealed class ManagerAdverts : IRaceAdverts
    {
        public void ShowAdsWinGame(Action? onSuccess, Action? onFail) => AdsManager.Instance.ShowAdsWinGame(onSuccess, onFail);
        public void ShowInterstitialAd2(Action? onSuccess, Action? onFail) => AdsManager.Instance.ShowInterstitialAd2(onSuccess, onFail);
    }

    /// <summary>No advert network loaded: the win-game advert fails at once, the interstitial two frames later.</summary>
    public sealed class NoAdverts : IRaceAdverts
    {
        public void ShowAdsWinGame(Action? onSuccess, Action? onFail) => onFail?.Invoke();

        public void ShowInterstitialAd2(Action? onSuccess, Action? onFail)
        {
            Log.Error("Interstitial ad is not ready yet.");
            // The manager survives scene loads, so the answer still comes after a restart.
            Timer.DelayFrames(AdsManager.Instance.GameObject, 2, () => onFail?.Invoke());
        }
    }
}
