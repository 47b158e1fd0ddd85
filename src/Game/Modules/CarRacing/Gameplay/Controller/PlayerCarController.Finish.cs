using Core.Setting;
using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The end of the player's race: the result, the save, the gift car and the adverts.</summary>
public partial class PlayerCarController
{
    /// <summary>Runs once when the player completes the last lap.</summary>
    public void OnRaceFinished()
    {
        var result = PopUpResult.Instance;
        if (result != null)
        {
            if (result.TextRank != null) result.TextRank.Text = "Rank " + rankFinish;
            if (result.TextScore != null) result.TextScore.Text = DravikController.RecordScore(this).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (result.TextLevel != null) result.TextLevel.Text = "Round " + DravikController.initPlayCount;
            result.ShowPopUp();
        }
        Race?.SongSaveRecord();

        var gift = GiftCar(DravikController.initPlayCount, DravikController.carModels);
        if (gift != null) PopUpGifts.Offer(gift.indexLocal, gift.id, gift);

        CallAds();
    }

    /// <summary>The car offered after the first race and every tenth: the lowest catalogue index not owned yet.</summary>
    public static CarModel? GiftCar(int playCount, IReadOnlyList<CarModel>? models)
    {
        if (models == null || !(playCount % 10 == 0 || playCount == 1)) return null;
        CarModel? best = null;
        foreach (var m in models)
            if (!m.isOwn && (best == null || m.indexLocal < best.indexLocal)) best = m;
        return best;
    }

    /// <summary>After every (playCountBeforeAds + 1)-th race the win-game advert and its chain, else one interstitial.</summary>
    public void CallAds()
    {
        currentPlayBeforeAds += 1;
        if (currentPlayBeforeAds > SettingsManager.playCountBeforeAds)
        {
            currentPlayBeforeAds = 0;
            RaceOverlay.ShowBlocker();
            RaceAdverts.Current.ShowAdsWinGame(LoopAds2, LoopAds2);
            return;
        }
        RaceAdverts.Current.ShowInterstitialAd2(HideBlockerSoon, HideBlockerSoon);
    }

    /// <summary>The extra interstitials after a win-game advert; every attempt counts, shown or not.</summary>
    public void LoopAds2()
    {
        currentCountShowAds2 += 1;
        RaceOverlay.ShowBlocker();
        Log.Info("LoopAds2 1");
        if (SettingsManager.isShowStartGameplay2 && SettingsManager.additionalWinGameShowInterstitial2Count >= currentCountShowAds2)
        {
            RaceAdverts.Current.ShowInterstitialAd2(
                () => { Log.Info("LoopAds2 2"); LoopAds2Soon(); },
                () => { Log.Info("LoopAds2 3"); LoopAds2Soon(); });
        }
        else
        {
            Log.Info("LoopAds2 4");
            RaceOverlay.HideBlocker();
        }
        Log.Info("LoopAds2 5");
    }

    private void LoopAds2Soon() => Timer.DelayFrames(GameObject, 2, LoopAds2);

    private void HideBlockerSoon() => Timer.DelayFrames(GameObject, 2, RaceOverlay.HideBlocker);
}
