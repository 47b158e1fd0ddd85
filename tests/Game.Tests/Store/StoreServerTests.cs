/*
 * Pins the local server's rules for the store: which booster an item gives, how many, and how a
 * coin change alters the balance. The item checks call the server's lookup directly, while the
 * coin and purchase checks go through the client services and read the balance from the server's
 * account.
 */
using ServerRaceData = LocalServer.Endpoints.RaceData;
using Xunit;

namespace Game.Tests.Store;

/// <summary>The local server's side of the store: what an item adds and what a coin change may do.</summary>
public sealed class StoreServerTests : StoreTestBase
{
    /// <summary>
    /// Items 6 to 10 give three each, of boosters 3, 1, 4, 2 and 5, so the booster can't be worked
    /// out from the item number.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 5, 1)]
    [InlineData(6, 3, 3)]
    [InlineData(7, 1, 3)]
    [InlineData(8, 4, 3)]
    [InlineData(9, 2, 3)]
    [InlineData(10, 5, 3)]
    public void EachBoosterItem_AddsItsBooster(int item, int booster, int count)
    {
        Assert.Equal(booster, ServerRaceData.BoosterOfItem(item));
        Assert.Equal(count, ServerRaceData.CountOfItem(item));
    }

    /// <summary>
    /// Starting from 1000, spending exactly 1000 is allowed and leaves 0, while 1001 is refused and
    /// changes nothing. A negative "add" spends under the same limit: -5 leaves 995 and -1001
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(300, "add", 1300, true)]
    [InlineData(300, "sub", 700, true)]
    [InlineData(1000, "minus", 0, true)]
    [InlineData(1001, "sub", 1000, false)]
    [InlineData(-5, "add", 995, true)]
    [InlineData(-1001, "add", 1000, false)]
    public void ACoinChange_GrantsOrSpends_NeverBelowZero(int coin, string type, int balance, bool ok)
    {
        StartInMenu(coin: 1000);
        var record = Run(cb => Users.UpdateCoinPost(coin, type, cb));
        Assert.Equal(ok ? "success" : "fail", record.Events[0]);
        Assert.Equal(balance, Rider.Coin);
    }

    [Fact]
    public void AnUnknownItem_IsRefused_AndCostsNothing()
    {
        StartInMenu(coin: 1000);
        var record = Run(cb => global::Vintrel.Gameplay.Dravik.DravikService.Instance.ItemsBuy(11, cb));
        Assert.Equal("fail", record.Events[0]);
        Assert.Equal(1000, Rider.Coin);
    }
}
