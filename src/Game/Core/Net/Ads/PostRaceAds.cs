using Core.Setting;
using Engine;
using Vintrel.Gameplay.Dravik;
using Timer = Engine.Timer;

namespace Core.Net.Ads;

/// <summary>
/// The adverts after a finished race, paced by the remote play count: every
/// (playCountBeforeAds + 1)-th race the win-game advert and then up to
/// additionalWinGameShowInterstitial2Count second interstitials; after every other race one second
/// interstitial. The input blocker is up while the chain runs and always comes down at its end.
/// The counters are the player car's; the ads manager keeps none. Adverts come through
/// <see cref="RaceAdverts.Current"/>, the ads manager unless a test scripts them.
/// </summary>
public static class PostRaceAds
{
    /// <summary>Called once when the player finishes a race.</summary>
    public static void CallAds(PlayerCarController player, Action? showBlocker, Action? hideBlocker)
    {
        PlayerCarController.currentPlayBeforeAds += 1;
        var ads = RaceAdverts.Current;
        if (PlayerCarController.currentPlayBeforeAds > SettingsManager.playCountBeforeAds)
        {
            PlayerCarController.currentPlayBeforeAds = 0;
            Run(showBlocker);
            ads.ShowAdsWinGame(() => LoopAds2(player, showBlocker, hideBlocker), () => LoopAds2(player, showBlocker, hideBlocker));
            return;
        }
        void HideLater()
        {
            if (player.IsAlive) Timer.DelayFrames(player.GameObject, 2, () => Run(hideBlocker));
        }
        ads.ShowInterstitialAd2(HideLater, HideLater);
    }

    /// <summary>The chain of extra second interstitials after the win-game advert; each attempt counts.</summary>
    public static void LoopAds2(PlayerCarController player, Action? showBlocker, Action? hideBlocker)
    {
        // The race scene went away (a restart): its blocker went with it.
        if (!player.IsAlive) return;
        player.currentCountShowAds2 += 1;
        Run(showBlocker);
        Log.Info("LoopAds2 1");
        if (SettingsManager.isShowStartGameplay2 && SettingsManager.additionalWinGameShowInterstitial2Count >= player.currentCountShowAds2)
        {
            void Again()
            {
                if (player.IsAlive) Timer.DelayFrames(player.GameObject, 2, () => LoopAds2(player, showBlocker, hideBlocker));
            }
            RaceAdverts.Current.ShowInterstitialAd2(() => { Log.Info("LoopAds2 2"); Again(); }, () => { Log.Info("LoopAds2 3"); Again(); });
        }
        else
        {
            Log.Info("LoopAds2 4");
            Run(hideBlocker);
        }
        Log.Info("LoopAds2 5");
    }

    private static void Run(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"PostRaceAds: the input blocker threw {e.GetType().Name}: {e.Message}"); }
    }
}
