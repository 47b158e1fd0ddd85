/*
 * Drives the booster tab of the store through its rows and buttons, with a local server answering
 * the purchases. A test starts in the menu, opens the tab, buys by pressing a row's button or by
 * calling the shop's buy method, then lets the traffic settle before it reads anything. Results
 * are checked on both sides: the requests and balance the server holds, and the counts, labels and
 * messages the client shows. Server state such as Rider.Coin reaches the client through a
 * users/info refresh, so the tests keep the two apart.
 */
using System.Text.Json.Nodes;
using Engine.UI;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class BoosterShopTests : StoreTestBase
{
    /// <summary>
    /// Reads the price from the server's own race configuration, so the purchase test does not
    /// depend on a fixed number.
    /// </summary>
    private int PriceOf(int item) =>
        global::Core.Net.Services.JsonLookup.Int(global::Core.Net.Services.JsonLookup.FindByKeyInChildren(Server.State.RaceConfig["Booterss"], "id", item)?["price"]);

    private void OpenBoosters()
    {
        PopUpStoreController.Open(StoreTab.Boosters);
        Host.Step();
        Assert.Equal(StoreTab.Boosters, Store.CurrentTab);
    }

    [Fact]
    public void ThePackOfThreeTurbos_BuysWithItsId_AndBothTurboRowsTheRaceCarAndTheHudShowTheCount()
    {
        StartInMenu(coin: 1000);
        var price = PriceOf(7);
        // The server's balance becomes exactly the price, so the "0" expected in the coin label at
        // the end proves that the refreshed balance was shown.
        Rider.Coin = price;
        OpenBoosters();
        Shop.Row(7)!.buttonBuy!.Press();
        Settle();
        Assert.Equal(["items/buy_booters", "users/info"], StoreRequests());
        Assert.Equal("{\"id\":7}", Server.Requests.For("items/buy_booters").Single().Body);
        Assert.Equal(3, PlayerStats.turboCount);
        // Items 1 and 7 are both turbos and show one shared count, so three bought through row 7
        // also appear on row 1, while shield row 9 stays at 0.
        foreach (var item in new[] { 1, 7 })
            Assert.Equal("You have: <color=#27FF00>3</color>", Shop.Row(item)!.textCount!.Text);
        Assert.Equal("You have: <color=#27FF00>0</color>", Shop.Row(9)!.textCount!.Text);
        Assert.Equal(3, DravikController.Instance!.PlayerCar!.countTurbo);
        Assert.Equal("3", Vintrel.Gameplay.Dravik.RaceHud.Instance!.counters[(int)BoosterKind.Turbo]!.Text);
        Assert.Equal("0", Store.textCoin!.Text);
    }

    [Theory]
    [InlineData(6, BoosterKind.Mud, 3)]
    [InlineData(9, BoosterKind.Shield, 3)]
    [InlineData(10, BoosterKind.Missile, 3)]
    [InlineData(4, BoosterKind.Freeze, 1)]
    public void EachItem_AddsItsOwnBooster(int item, BoosterKind booster, int count)
    {
        StartInMenu(coin: 1000);
        OpenBoosters();
        Shop.CallBuyItem(item);
        Settle();
        Assert.Equal(count, PopUpBuyItem.CountOf(booster));
        // The server's booster ids: 1 turbo, 2 shield, 3 mud, 4 freeze, 5 missile.
        Assert.Equal(count, Rider.Boosters[(int)booster switch { 0 => 1, 1 => 2, 2 => 3, 3 => 4, _ => 5 }]);
    }

    [Fact]
    public void BelowThePrice_SaysNotEnoughGems_AndSendsNothing()
    {
        StartInMenu(coin: 1000);
        Rider.Coin = 0;
        // Rider.Coin changes the server alone. This refresh brings the zero to the client, and the
        // log is cleared afterwards so that it holds just what the shop sends.
        Run(cb => Users.GetInfo(cb));
        Server.Requests.Clear();
        OpenBoosters();
        Shop.CallBuyItem(1);
        PumpFrames();
        Assert.Equal("You don't have enough gems to do that", Message);
        Assert.Empty(StoreRequests());
    }

    [Fact]
    public void AFailedPurchase_ShowsItsMessage_AndTheCountsStay()
    {
        StartInMenu(coin: 1000);
        // A dropped connection brings no server text, so the test asks for some message rather
        // than a particular one.
        Server.Faults.Set("items/buy_booters", Fault.DropConnection());
        OpenBoosters();
        Shop.Row(2)!.buttonBuy!.Press();
        Settle();
        Assert.NotNull(Message);
        Assert.Equal(0, PlayerStats.shieldCount);
        Assert.Equal("You have: <color=#27FF00>0</color>", Shop.Row(2)!.textCount!.Text);
        Assert.Equal("1000", Store.textCoin!.Text);
        Assert.True(Shop.Row(2)!.buttonBuy!.Interactable);
    }

    [Fact]
    public void ADoublePress_SendsOneRequest()
    {
        StartInMenu(coin: 1000);
        // The delay keeps the first purchase in flight while the second press and the direct call
        // arrive.
        Server.Faults.Set("items/buy_booters", Fault.Delay(0.3) with { Times = 1 });
        OpenBoosters();
        var buy = Shop.Row(5)!.buttonBuy!;
        buy.Press();
        buy.Press();
        // Calling the method bypasses the button, so a disabled button alone would not keep this
        // to one request.
        Shop.CallBuyItem(5);
        Settle();
        Assert.Single(Server.Requests.For("items/buy_booters"));
        Assert.Equal(1, PlayerStats.missileCount);
    }

    /// <summary>
    /// Ids and prices may be numbers or text. The label keeps the configured text, "99.0" included,
    /// while the comparison uses the number 99.
    /// </summary>
    public static TheoryData<string, string, int> PriceEntries() => new()
    {
        { "{\"id\":7,\"price\":150}", "<sprite=2> 150", 150 },
        { "{\"id\":7,\"price\":\"150\"}", "<sprite=2> 150", 150 },
        { "{\"id\":\"7\",\"price\":\"150\"}", "<sprite=2> 150", 150 },
        { "{\"id\":7,\"price\":\"99.0\"}", "<sprite=2> 99.0", 99 },
    };

    [Theory]
    [MemberData(nameof(PriceEntries))]
    public void APrice_ShowsAsConfigured_AndComparesAsItsNumber(string entry, string text, int price)
    {
        // One coin short, for example 149 against 150 or 98 against 99. A price misread as zero
        // would let the purchase through and fail the empty request check.
        StartInMenu(coin: price - 1);
        DravikService.usersConfigBooters = JsonNode.Parse("[{\"id\":1,\"price\":5}," + entry + "]");
        OpenBoosters();
        Assert.Equal(text, Shop.Row(7)!.textPrice!.Text);
        // A missing entry: the row says so and buys nothing.
        Assert.Equal("-", Shop.Row(8)!.textPrice!.Text);
        Shop.CallBuyItem(8);
        Shop.CallBuyItem(7);
        PumpFrames();
        Assert.Equal("You don't have enough gems to do that", Message);
        Assert.Empty(StoreRequests());
    }
}
