/*
 * Follows a song the rider does not own from its row to the downloader, either by paying coins or
 * by watching an advert. StartNotOwning prepares the adverts, the menu and the missing ownership,
 * and ListRow then opens the list and returns the row. The tests compare three places that must
 * agree: the row's data, the client's user model and the server's account.
 */
using Core.Net.Services;
using Engine.Sdk;
using Game.Music.Frasmon;
using LocalServer;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>Buying a song from its row or the offer, and playing once after an advert.</summary>
public class SongPurchaseTests : SongTestBase
{
    private SongSelectListviewItem ListRow(int id)
    {
        OpenList();
        return RowOf(id);
    }

    /// <summary>
    /// The order matters: the advert settings are in place before the menu loads, and the songs are
    /// removed after StartInMenu because that method grants them. The list is opened later still,
    /// so its rows arrive as not owned.
    /// </summary>
    private void StartNotOwning(int coin = 1000)
    {
        var config = new StandInConfig();
        config.Adverts.Seconds = 1f;
        Sdks.Reset(config);
        global::Core.Net.Ads.AdsManager.ResetForTests();
        StartInMenu(coin);
        foreach (var id in new[] { 2, 3, 4, 6 }) Rider.PurchasedSongs.Remove(id);
    }

    [Fact]
    public void APricedSongOpensTheOfferAndBuyingSendsTheIdLowersTheBalanceAndPlays()
    {
        StartNotOwning();
        var row = ListRow(2);
        row.OnbuttonPlay();
        var offer = PopUpBuySong.Instance!;
        Assert.True(offer.IsShow());
        Assert.Equal("50", offer.textDiamondAmount!.Text);
        Assert.Same(row, offer.Listview);
        Assert.Same(row.Data, offer.listviewToShow!.Data);
        Assert.True(offer.btnPlayWithAds!.GameObject.ActiveSelf);

        // The balance is read before the purchase and checked afterwards on both sides: with 1000
        // coins and a price of 50, client and server must both hold 950.
        var before = UserService.Instance.userModel!.coin;
        offer.OnButtonDiamond();
        Assert.False(offer.IsShow());
        Assert.True(PumpUntil(() => Downloader.IsShow() && !Spinning));
        Assert.Equal("{\"idSong\":2}", Server.Requests.For("songs/purchase").Single().Body);
        Assert.Equal(before - 50, UserService.Instance.userModel!.coin);
        Assert.Equal(before - 50, Rider.Coin);
        Assert.True(row.Data!.IsPurchase);
        Assert.Equal("play", row.playButton!.GameObject.ActiveSelf && !row.buyButton!.GameObject.ActiveSelf ? "play" : "other");
        Assert.Equal(2, Downloader.CurrentSong!.Id);
    }

    [Fact]
    public void AFailedPurchaseShowsTheBackendsMessageAndLeavesTheRow()
    {
        StartNotOwning(coin: 10);
        var row = ListRow(3);
        row.OnButtonBuy();
        Assert.True(PumpUntil(() => !Spinning && global::Game.PopUpNotification.Instance!.IsShow()));
        var message = global::Game.PopUpNotification.Instance!.textContent!.Text;
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.Equal(10, Rider.Coin);
        Assert.False(row.Data!.IsPurchase);
        Assert.True(row.buyButton!.GameObject.ActiveSelf);
        Assert.False(Downloader.IsShow());

        // The notice from the first failure may still be showing, so the wait below looks for the
        // new text. Waiting for a visible popup alone could succeed on the old message.
        Server.Faults.Set("songs/purchase", Fault.ErrorEnvelope("Song shop closed"));
        row.OnButtonBuy();
        Assert.True(PumpUntil(() => !Spinning && global::Game.PopUpNotification.Instance!.textContent!.Text == "Song shop closed"));
    }

    [Fact]
    public void ACompletedAdvertPlaysTheSongWithoutOwningIt()
    {
        StartNotOwning();
        var row = ListRow(6);
        row.OnButtonPlayWithAds();
        // Outlasts the 1 s advert set in StartNotOwning, so it counts as watched. The song then
        // plays with no purchase request and the row stays not owned.
        Host.StepSeconds(1.2f);
        Assert.True(PumpUntil(() => Downloader.IsShow()));
        Assert.Equal(6, Downloader.CurrentSong!.Id);
        Assert.False(row.Data!.IsPurchase);
        Assert.Empty(Server.Requests.For("songs/purchase"));
        Downloader.Hide(false);
        Host.StepSeconds(0.5f);
        // The next play asks for an advert again.
        Assert.True(row.adsButton!.GameObject.ActiveSelf);
    }
}
