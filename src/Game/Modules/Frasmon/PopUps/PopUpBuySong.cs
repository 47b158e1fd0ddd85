/*
 * Presents a song's price and passes the player's choice on without charging or unlocking anything
 * itself. A song row opens it through ShowWithStats, which keeps that row; each button then calls
 * the row's own method and closes the dialog. The shared instance is claimed in Awake or, failing
 * that, found in the scene on first use.
 */
using Core.Extensions;
using Core.Libs;
using Core.Net.Ads;
using Engine;
using Engine.UI;

namespace Game.Music.Frasmon;

/// <summary>The unlock offer of a priced song: its price, a preview row and, when possible, an advert button.</summary>
public class PopUpBuySong : Popup
{
    static PopUpBuySong() => RunState.Register(typeof(PopUpBuySong));

    private static LiveRef<PopUpBuySong> instance;

    public RectTransform? btnPlayWithDiamond;
    public RectTransform? btnPlayWithAds;
    public Label? textDiamondAmount;
    public SongSelectListviewItem? listviewToShow;
    private SongSelectListviewItem? listview;

    public static PopUpBuySong? Instance
    {
        get
        {
            if (instance.Live is { } live) return live;
            // An object that starts inactive has not run Awake, so the search includes inactive
            // ones; a find is stored to spare later reads the search.
            var found = GameObject.FindObjectOfType<PopUpBuySong>(includeInactive: true);
            if (found != null) instance.Set(found);
            return found;
        }
    }

    /// <summary>The row that opened the offer.</summary>
    public SongSelectListviewItem? Listview => listview;

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        base.Hide(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public void ShowWithStats(SongSelectListviewItem songSelectListviewItem)
    {
        listview = songSelectListviewItem;
        var data = songSelectListviewItem.Data;
        if (textDiamondAmount != null) textDiamondAmount.Text = (data?.Price ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Hidden first because the dialog is reused: the button must not linger from an earlier
        // song when this one fails either test below.
        btnPlayWithAds?.GameObject.SetActive(false);
        if (AdsManager.Instance.IsCanShowRewarded() && data?.IsUnlockByAds == true) btnPlayWithAds?.GameObject.SetActive(true);
        if (listviewToShow != null)
        {
            listviewToShow.Data = data;
            listviewToShow.UpdateViews();
        }
        base.Show(false);
    }

    public void OnButtonDiamond()
    {
        listview?.OnButtonBuy();
        Hide(false);
    }

    public void OnButtonAds()
    {
        listview?.OnButtonPlayWithAds();
        Hide(false);
    }
}
