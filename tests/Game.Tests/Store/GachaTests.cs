/*
 * Checks the prize draw from the server's reply to the cards on screen. The first tests turn reply
 * texts into cards without the store, the next ones feed ready-made cards to the dialog and step
 * time to check reveals and the close control, and the last ones draw through the store's deals
 * tab or its methods. A paid draw checks the price, posts gacha/gacha, refreshes the user with
 * users/info and shows the cards. In the dialog, Initialize must come before ShowPopUp, as it
 * supplies the cards to lay out. Prices are static values on the store controller, so a test that
 * needs one sets it before starting.
 */
using System.Numerics;
using Core.Net.Services;
using Engine;
using Engine.Sdk;
using Engine.UI;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class GachaTests : StoreTestBase
{
    private static GachaController Dialog => GachaController.Instance!;

    /// <summary>
    /// Flattens cards to text such as "coin25 booster4", so that type, value and order are compared
    /// in one assertion. Types other than coin and booster are written as cars, and no cards give
    /// an empty string.
    /// </summary>
    private static string Cards(IEnumerable<GachaCard> cards) => string.Join(" ", cards.Select(c => c.GachaType switch
    {
        GachaType.Coin => "coin" + c.Coin,
        GachaType.Booster => "booster" + c.BoosterId,
        _ => "car" + c.CarId,
    }));

    /// <summary>
    /// Cards from "rewards" come before those from "carReward". Numbers may be written as text, so
    /// "25" gives 25, while "many" and the too large 9999999999 still give a card, worth 0. A car
    /// id becomes a zero-based index: id 3 is car2 and id "5" is car4.
    /// </summary>
    public static TheoryData<string, string> Replies() => new()
    {
        { "{\"rewards\":[{\"type\":\"coin\",\"value\":\"25\"},{\"type\":\"booster\",\"booster\":{\"name\":\"rocket\"}}]}", "coin25 booster4" },
        // "item" and unknown types give no card; an unknown booster name is the turbo boost.
        { "{\"rewards\":[{\"type\":\"item\"},{\"type\":\"gem\",\"value\":5},{\"type\":\"booster\",\"booster\":{\"name\":\"laser\"}}]}", "booster0" },
        { "{\"rewards\":[{\"type\":\"coin\",\"value\":40},{\"type\":\"coin\",\"value\":\"many\"},{\"type\":\"coin\",\"value\":\"9999999999\"}]}", "coin40 coin0 coin0" },
        { "{\"rewards\":[{\"type\":\"booster\",\"booster\":{\"name\":\"mud_splash\"}}],\"carReward\":[{\"type\":\"coin\",\"value\":50},{\"type\":\"car\",\"car\":{\"id\":3}},{\"type\":\"car\",\"car\":{\"id\":\"5\"}}]}", "booster1 coin50 car2 car4" },
        // A car the catalogue lacks adds no card.
        { "{\"carReward\":[{\"type\":\"car\",\"car\":{\"id\":77}}]}", "" },
        { "{}", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void TheReader_TurnsAReplyIntoCards(string data, string cards)
    {
        // Cars in a reply are looked up in this table, so it has to exist before the reader runs.
        DravikController.carModels = CarModelTable.Build(CarCatalogue.CreateCarList());
        // The reader takes the whole reply, so the data under test is wrapped in a successful
        // envelope.
        var reply = "{\"statusCode\":200,\"message\":\"ok\",\"isError\":false,\"data\":" + data + "}";
        Assert.Equal(cards, Cards(PopUpStoreController.ReadGachaCards(reply)));
    }

    /// <summary>
    /// Builds n coin cards worth 10, 20 and so on up to 10 times n.
    /// </summary>
    private static List<GachaCard> CoinCards(int n) => Enumerable.Range(1, n).Select(i => new GachaCard { GachaType = GachaType.Coin, Coin = 10 * i }).ToList();

    /// <summary>
    /// The last of ten cards turns at 9 × 0.32 = 2.88 s, when the close control becomes active at
    /// scale zero. It starts growing 1.5 s later, at 4.38 s, and is full size about 0.25 s after
    /// that, at 4.63 s.
    /// </summary>
    [Fact]
    public void TenCards_AreRevealed0Point32sApart_AndTheCloseControlGrowsFrom1Point5sAfterTheLast()
    {
        StartInMenu();
        Dialog.Initialize(CoinCards(10));
        Dialog.ShowPopUp();
        var opened = Time.TimeAsDouble;
        Assert.Equal(GachaPrefabCell, Dialog.gridLayout!.CellSize);
        // An entry stays null until its event is first seen, so the stored time is that of the
        // first frame and later frames do not overwrite it.
        var revealedAt = new double?[10];
        double? closeOn = null, grownAt = null, growStart = null;
        while (Time.TimeAsDouble - opened < 5.5)
        {
            // Steps of 0.01 s keep the sampling error below the tolerances of 0.02 and 0.03 s used
            // below.
            Host.Step(0.01f);
            var t = Time.TimeAsDouble - opened;
            for (var i = 0; i < 10; i++)
                if (revealedAt[i] == null && Dialog.gachaCardList[i].IsRevealed) revealedAt[i] = t;
            var close = Dialog.btnClose!;
            if (closeOn == null && close.ActiveSelf) closeOn = t;
            if (growStart == null && close.ActiveSelf && close.Transform.LocalScale.X > 0) growStart = t;
            if (grownAt == null && growStart != null && close.Transform.LocalScale.X >= 1) grownAt = t;
        }
        // Card 0 is due at 0 s, card 1 at 0.32 s and card 9 at 2.88 s.
        for (var i = 0; i < 10; i++) Assert.Equal(0.32 * i, revealedAt[i]!.Value, 0.02);
        Assert.Equal(2.88, closeOn!.Value, 0.02);
        Assert.Equal(4.38, growStart!.Value, 0.03);
        Assert.Equal(4.63, grownAt!.Value, 0.03);
        Assert.All(Dialog.gachaCardList, c => Assert.Equal(Vector3.One, c.coinObj!.Transform.LocalScale));
    }

    private static Vector2 GachaPrefabCell => Game.Prefabs.Shell.GachaPrefab.CellSize;

    [Fact]
    public void ASingleCard_IsDrawn1Point8TimesLarger_AndTheCloseControlFollowsIt1Point5sLater()
    {
        StartInMenu();
        Dialog.Initialize([new GachaCard { GachaType = GachaType.Booster, BoosterId = 4 }]);
        Dialog.ShowPopUp();
        var card = Assert.Single(Dialog.gachaCardList);
        // The cell, the prize and the gift box must grow by the same factor, or the card would not
        // fit its place in the grid.
        Assert.Equal(GachaPrefabCell * 1.8f, Dialog.gridLayout!.CellSize);
        Assert.Equal(new Vector3(1.8f), card.boosterObj!.Transform.LocalScale);
        Assert.Equal(new Vector3(1.8f), card.giftbox!.LocalScale);
        Assert.Same(card.boosterSprite[4], card.boosterImage!.Sprite);
        Assert.True(card.boosterObj.ActiveSelf && !card.coinObj!.ActiveSelf && !card.carObj!.ActiveSelf);
        // The lone card turns at once, so the close control is due to grow from 1.5 s. At 1.4 s it
        // is still at scale zero, and at 1.8 s the growth of about 0.25 s is over.
        Host.StepSeconds(1.4f, 0.02f);
        Assert.True(card.IsRevealed);
        Assert.Equal(0f, Dialog.btnClose!.Transform.LocalScale.X);
        Host.StepSeconds(0.4f, 0.02f);
        Assert.Equal(1f, Dialog.btnClose.Transform.LocalScale.X);
        // The reveal turned the card face up.
        Assert.True(card.Transform.Find("Flip/Front")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ANewResult_StartsOnAnEmptyGrid_AndClosingDestroysEveryCard()
    {
        StartInMenu();
        Dialog.Initialize(CoinCards(10));
        Dialog.ShowPopUp();
        // Half a second is enough for the first two reveals, so the next result arrives while
        // others of the old one are still pending.
        Host.StepSeconds(0.5f);
        Dialog.Initialize(CoinCards(3));
        Dialog.ShowPopUp();
        // The frame lets the old card objects leave the grid before its children are counted.
        Host.Step();
        Assert.Equal(3, Dialog.gridLayout!.Transform.ChildCount);
        Assert.Equal(3, Dialog.gachaCardList.Count);
        Dialog.HidePopUp();
        Host.Step();
        Assert.Equal(0, Dialog.gridLayout.Transform.ChildCount);
        Assert.Empty(Dialog.gachaCardList);
        Assert.False(Dialog.btnClose!.ActiveSelf);
        // Pending reveals of the closed result do not reopen anything.
        Host.StepSeconds(3f);
        Assert.False(Dialog.IsShow());
    }

    /// <summary>
    /// With no card to wait for, the close control must be usable right away, or the player would
    /// be left in an empty dialog.
    /// </summary>
    [Fact]
    public void AResultWithoutCards_SaysSo_AndOffersTheCloseControlAtOnce()
    {
        StartInMenu();
        Dialog.Initialize([]);
        Dialog.ShowPopUp();
        Host.StepSeconds(0.3f);
        Assert.True(Dialog.emptyNote!.ActiveSelf);
        Assert.True(Dialog.btnClose!.ActiveSelf);
        Assert.Equal(1f, Dialog.btnClose.Transform.LocalScale.X);
    }

    /// <summary>
    /// No price is assigned here, so both paid draws show 0, while the advert draw shows its fixed
    /// text instead of a price.
    /// </summary>
    [Fact]
    public void BeforeTheRemoteConfiguration_ThePricesReadZero()
    {
        StartInMenu();
        PopUpStoreController.Open(StoreTab.Deals);
        Assert.Equal("<sprite=2> 0", Store.storeDealItemGachaX1!.textPrice!.Text);
        Assert.Equal("<sprite=2> 0", Store.storeDealItemGachaX10!.textPrice!.Text);
        Assert.Equal("Watch an AD", Store.storeDealWatchAds!.textPrice!.Text);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void TheSingleDraw_IsRefusedBelowThePrice_AndAllowedAtAnEqualBalance(int coin, bool draws)
    {
        // Set before the store opens, because the deal's label and the balance check both use it.
        PopUpStoreController.priceGachaX1 = 100;
        StartInMenu(coin: coin);
        PopUpStoreController.Open(StoreTab.Deals);
        Assert.Equal("<sprite=2> 100", Store.storeDealItemGachaX1!.textPrice!.Text);
        Store.storeDealItemGachaX1.button!.Press();
        Settle();
        if (!draws)
        {
            Assert.Equal("You don't have enough gems to do that", Message);
            Assert.Empty(StoreRequests());
            return;
        }
        Assert.Equal(["gacha/gacha", "users/info"], StoreRequests());
        Assert.Equal("{\"keygacha\":\"gachax1\",\"drawCountReq\":0}", Server.Requests.For("gacha/gacha").Single().Body);
        Assert.True(Dialog.IsShow());
        Assert.Single(Dialog.gachaCardList);
        // The prize can itself be coins, so no fixed balance is expected. The label is compared
        // with the client's user, and that user with the server.
        Assert.Equal(Users.userModel!.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), Store.textCoin!.Text);
        Assert.Equal(Rider.Coin, Users.userModel.coin);
    }

    [Fact]
    public void TheTenDraw_SendsItsKey_AndADoublePressSendsOneRequest()
    {
        PopUpStoreController.priceGachaX10 = 900;
        StartInMenu(coin: 2000);
        Server.Faults.Set("gacha/gacha", Fault.Delay(0.3) with { Times = 1 });
        PopUpStoreController.Open(StoreTab.Deals);
        var button = Store.storeDealItemGachaX10!.button!;
        button.Press();
        // The button locks during the press itself, before any reply. The direct call further down
        // bypasses it, so the draw needs its own guard too.
        Assert.False(button.Interactable);
        button.Press();
        Store.OnGachaX10();
        Settle();
        // Single also fails on a second request, so this line checks the count along with the
        // body.
        Assert.Equal("{\"keygacha\":\"gachax10\",\"drawCountReq\":0}", Server.Requests.For("gacha/gacha").Single().Body);
        // The server draws one prize per card, coins and boosters in "rewards", cars in "carReward".
        Assert.Equal(10, Dialog.gachaCardList.Count);
        Assert.True(button.Interactable);
    }

    /// <summary>
    /// The balance is zero because this draw is not paid with coins. Unlike the paid draws, which
    /// send 0, it asks for ten in drawCountReq.
    /// </summary>
    [Fact]
    public void TheFreeDraw_AsksForTenCards_AndRunsItsActionAfterTheCards()
    {
        StartInMenu(coin: 0);
        var shownWhenCalled = false;
        // The action records what the dialog shows at the moment it runs, which a check after
        // Settle could not tell.
        Store.OnGachaFree(() => shownWhenCalled = Dialog.IsShow() && Dialog.gachaCardList.Count > 0);
        Settle();
        Assert.Equal("{\"keygacha\":\"gachafree\",\"drawCountReq\":10}", Server.Requests.For("gacha/gacha").Single().Body);
        Assert.True(shownWhenCalled);
    }

    [Fact]
    public void AFailedDraw_ShowsItsMessage_AndNoCards()
    {
        StartInMenu(coin: 1000);
        Server.Faults.Set("gacha/gacha", Fault.ErrorEnvelope("Gacha closed", 503));
        PopUpStoreController.Open(StoreTab.Deals);
        Store.OnGachaX10();
        Settle();
        Assert.Equal("Gacha closed", Message);
        Assert.False(Dialog.IsShow());
        // A refused draw ends without a users/info refresh, as nothing was charged.
        Assert.Equal(["gacha/gacha"], StoreRequests());
        Assert.True(Store.storeDealItemGachaX10!.button!.Interactable);
    }

    [Fact]
    public void AFailedRefreshAfterADraw_StillShowsTheCards_AndTheBalanceFollowsWhenTheDialogCloses()
    {
        PopUpStoreController.priceGachaX10 = 900;
        StartInMenu(coin: 1000);
        // Fails just the refresh that follows the draw, so the one made when the dialog closes can
        // succeed.
        Server.Faults.Set("users/info", Fault.HttpStatus(500, "down") with { Times = 1 });
        PopUpStoreController.Open(StoreTab.Deals);
        Store.OnGachaX10();
        Settle();
        Assert.True(Dialog.IsShow());
        Assert.NotEmpty(Dialog.gachaCardList);
        // The server has already charged for the draw, but the label keeps the old balance until a
        // refresh succeeds.
        Assert.Equal("1000", Store.textCoin!.Text);
        Dialog.HidePopUp();
        // The two requests are the failed refresh and the one started by closing the dialog.
        Assert.True(PumpUntil(() => Server.Requests.For("users/info").Count == 2));
        PumpFrames();
        Assert.Equal(Rider.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture), Store.textCoin.Text);
        Assert.NotEqual("1000", Store.textCoin.Text);
    }
}
