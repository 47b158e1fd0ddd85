/*
 * Follows the store's rewarded advert deal from the button press to the gem grant and the
 * cool-down shown on its label. The constructor installs a local advert service with one-second
 * adverts, and Dispose puts the default back, because both Sdks and AdsManager hold static state.
 * OpenDeals brings the store to its deals tab with 500 gems and an empty request log. Watch then
 * presses the button, lets the advert finish or closes it early, and waits for the store to
 * settle.
 */
using Core.Net.Ads;
using Engine;
using Engine.Sdk;
using Engine.UI;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class WatchAdDealTests : StoreTestBase
{
    private readonly StandInConfig config = new();

    public WatchAdDealTests()
    {
        config.Adverts.Seconds = 1f;
        Sdks.Reset(config);
        AdsManager.ResetForTests();
    }

    public override void Dispose()
    {
        // Static advert state outlives the test object, so it is reset here before the base class
        // tears down the rest.
        Sdks.Reset();
        AdsManager.ResetForTests();
        base.Dispose();
    }

    private LocalAdMediation Adverts => (LocalAdMediation)Sdks.Adverts;
    private string Label => Store.storeDealWatchAds!.textPrice!.Text;

    private void OpenDeals()
    {
        StartInMenu(coin: 500);
        PopUpStoreController.Open(StoreTab.Deals);
        Host.Step();
        // The menu's app-open advert, if any, is not this deal's.
        Adverts.Current?.Close();
        Host.Step();
        Server.Requests.Clear();
    }

    private void Watch(bool toTheEnd)
    {
        Store.storeDealWatchAds!.button!.Press();
        Assert.NotNull(Adverts.Current);
        // Adverts last 1 s here, so 1.2 s lets one finish and earn its reward. Closing it early
        // earns none.
        if (toTheEnd) Host.StepSeconds(1.2f);
        else Adverts.Current!.Close();
        Settle();
    }

    [Fact]
    public void ACompletedAdvert_GrantsTheGems_ThenTheLabelCountsDownFrom120()
    {
        OpenDeals();
        Watch(toTheEnd: true);
        Assert.Equal(["users/updateCoin", "users/info"], StoreRequests());
        Assert.Equal("{\"coin\":1000,\"type\":\"add\"}", Server.Requests.For("users/updateCoin").Single().Body);
        Assert.Equal(1500, Rider.Coin);
        Assert.Equal("1500", Store.textCoin!.Text);
        Assert.Equal("+1000 <sprite=1>", Game.PopUpNotification.Instance!.textContent!.Text);
        Game.PopUpNotification.Instance.Hide(false);
        Host.Step();
        Assert.Equal("120", Label);
        Host.StepSeconds(1f, 0.02f);
        Assert.Equal("119", Label);

        // A press during the cool-down changes nothing: no advert, no request, no indicator.
        Store.storeDealWatchAds!.button!.Press();
        Assert.Null(Adverts.Current);
        Assert.False(Spinning);
        PumpFrames();
        // The first two entries are the grant's own requests. Anything after them would come from
        // the press during the cool-down.
        Assert.Empty(StoreRequests().Skip(2));

        // About 119.6 s have now passed, so less than half a second is left, which rounds to 0 and
        // shows as empty text. A further 0.6 s ends the cool-down and brings the offer back.
        Host.StepSeconds(118.6f, 0.1f);
        Assert.Equal("", Label);
        Host.StepSeconds(0.6f, 0.1f);
        Assert.Equal("Watch an AD", Label);
    }

    [Fact]
    public void AnAdvertClosedEarly_GrantsNothing_AndTheDealStaysAvailable()
    {
        OpenDeals();
        Watch(toTheEnd: false);
        Assert.Equal("Error show ADS!", Message);
        Assert.Empty(StoreRequests());
        Assert.Equal(500, Rider.Coin);
        Assert.Equal("Watch an AD", Label);
        // No timer means the cool-down never started, so the player can try again at once.
        Assert.Null(PopUpStoreController.timeDealWatchAds);
    }

    [Fact]
    public void NoAdvertToShow_SaysSo()
    {
        // The configuration was already passed to Sdks.Reset in the constructor, so this works
        // only because the advert service reads the same object. Both rewarded kinds are turned
        // off, as either could serve the deal.
        config.Adverts.Available[AdKind.RewardedVideo] = false;
        config.Adverts.Available[AdKind.RewardedInterstitial] = false;
        OpenDeals();
        Store.OnWatchAdsToGetDiamond();
        PumpFrames();
        Assert.Equal("Error show ADS!", Message);
        Assert.False(Spinning);
        Assert.Empty(StoreRequests());
    }

    [Fact]
    public void AFailedGrant_ShowsItsOwnText_AndLeavesTheDealAvailable()
    {
        OpenDeals();
        // The fault has no limit on its count and lasts until Clear. The message must be the
        // server's own text rather than the general advert error, and the second try succeeds
        // because no cool-down was started.
        Server.Faults.Set("users/updateCoin", Fault.ErrorEnvelope("Reward service down", 503));
        Watch(toTheEnd: true);
        Assert.Equal("Reward service down", Message);
        Assert.Equal(500, Rider.Coin);
        Assert.Equal("Watch an AD", Label);
        Server.Faults.Clear();
        Game.PopUpNotification.Instance!.Hide(false);
        Watch(toTheEnd: true);
        Assert.Equal(1500, Rider.Coin);
        Assert.Equal("120", Label);
    }

    /// <summary>
    /// The remaining time is rounded to the nearest second: 0.4 s in leaves 119.6, shown as 120,
    /// and 0.6 s in leaves 119.4, shown as 119. When it rounds to 0 the label is empty, and without
    /// a timer it shows the offer.
    /// </summary>
    [Theory]
    [InlineData(0f, "120")]
    [InlineData(0.4f, "120")]
    [InlineData(0.6f, "119")]
    [InlineData(119.4f, "1")]
    [InlineData(119.6f, "")]
    public void TheCoolDownLabel_IsTheWholeSecondsLeft(float elapsed, string text)
    {
        var timer = Engine.Timer.Register(PopUpStoreController.AdCooldown, () => { });
        Host.StepSeconds(elapsed, 0.02f);
        Assert.Equal(text, PopUpStoreController.WatchAdLabel(timer));
        Assert.Equal("Watch an AD", PopUpStoreController.WatchAdLabel(null));
    }

    [Fact]
    public void TheDealsTab_HidesItsMenuGroup_UntilAnotherTabOpensOrTheStoreCloses()
    {
        StartInMenu();
        var parent = new GameObject("Parent");
        var group = new GameObject("Group", parent.Transform);
        // Puts a plain object in place of the menu group, so its active flag can be followed
        // through a tab change and through closing the store.
        Store.homeGroupShopDeals = group;
        PopUpStoreController.Open(StoreTab.Deals);
        Assert.False(group.ActiveSelf);
        Store.ShowShopItem();
        Assert.True(group.ActiveSelf);
        Store.ShowShopDeals();
        Assert.False(group.ActiveSelf);
        Store.HidePopUp();
        Assert.True(group.ActiveSelf);
    }
}
