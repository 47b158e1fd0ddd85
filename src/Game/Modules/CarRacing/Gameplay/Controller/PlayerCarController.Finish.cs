using Engine;
using Core.Net.Ads;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The end of the player's race: the result, the save, the gift car and the adverts.</summary>
public partial class PlayerCarController
{
    static PlayerCarController() => RunState.Register(typeof(PlayerCarController));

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

    /// <summary>The paced adverts after a finished race, with the race's input blocker.</summary>
    public void CallAds() => PostRaceAds.CallAds(this, RaceOverlay.ShowBlocker, RaceOverlay.HideBlocker);

    /// <summary>The extra interstitials after a win-game advert.</summary>
    public void LoopAds2() => PostRaceAds.LoopAds2(this, RaceOverlay.ShowBlocker, RaceOverlay.HideBlocker);
}
