/*
 * Covers the car tab of the store: its label texts, buying, equipping, previewing on the stand,
 * and the rebuilding of its rows. Most tests start in the menu with a chosen balance or set of
 * owned cars, open the store, step a frame so the rows exist, and act on a row by its zero-based
 * index. Server ids start at 1 for these cars, so row 1 is car id 2. A successful purchase is a
 * cars/buy request followed by a users/info refresh, and ownership in the list comes from that
 * refresh. The isDirty flag on the list marks rows that must be rebuilt at the next showing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class CarListTests : StoreTestBase
{
    /// <summary>
    /// Has to equal the catalogue price of the car in row 1, since the tests set balances exactly
    /// at it and one below it.
    /// </summary>
    private const int HatchlingPrice = 150;

    /// <summary>
    /// Metres per second times 3.6, rounded: 41 gives 147.6 and shows 148, and 45.5 gives 163.8 and
    /// shows 164. A result that rounds to zero, such as 0.36, leaves the number out and keeps the
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(40f, "144 km/h")]
    [InlineData(41f, "148 km/h")]
    [InlineData(45.5f, "164 km/h")]
    [InlineData(0.1f, " km/h")]
    [InlineData(0f, " km/h")]
    public void SpeedText_IsWholeKilometresAnHour(float metresPerSecond, string text) =>
        Assert.Equal(text, UICarListItem.SpeedText(metresPerSecond));

    /// <summary>
    /// Trailing zeros are dropped, so 2 reads "2m", while 1.45 keeps both decimals.
    /// </summary>
    [Theory]
    [InlineData(1.8f, "1.8m", 2.5f, "2.5s")]
    [InlineData(2f, "2m", 2f, "2s")]
    [InlineData(1.45f, "1.45m", 0.5f, "0.5s")]
    public void BrakeAndRespawnTexts_AreTheirGeneralForms(float brake, string brakeText, float respawn, string respawnText)
    {
        Assert.Equal(brakeText, UICarListItem.BrakeText(brake));
        Assert.Equal(respawnText, UICarListItem.RespawnText(respawn));
    }

    [Fact]
    public void Opening_ShowsTheCarTab_EveryCarARow_AndTheCurrentCarOnTheStandInColour0()
    {
        StartInMenu(ownedCars: [1, 3]);
        // A colour other than 0 is set beforehand, otherwise the (0, 0) expected on the stand
        // would prove nothing about the colour.
        DravikController.carModels![0].currentColorIndex = 4;
        Assert.True(PopUpStoreController.Open());
        Host.Step();
        Assert.Equal(StoreTab.Cars, Store.CurrentTab);
        Assert.Equal(DravikController.carModels!.Count, Rows.Count);
        // Owned ids 1 and 3 are rows 0 and 2. Row 0 is the current car, so it reads "equipped" and
        // row 2 offers "equip".
        Assert.Equal(["equipped", "buy", "equip", "buy"], Rows.Take(4).Select(Shown));
        Assert.Equal((0, 0), ShowRoom.ShownCar);
        Assert.True(ShowRoom.IsOpen);
        var row = Rows[1];
        Assert.Equal("Hatchling", row.carName!.Text);
        Assert.Equal("<sprite=2> 150", row.carPrice!.Text);
        Assert.Equal("148 km/h", row.carSpeed!.Text);
        Assert.Equal("1.8m", row.carBrakeSensitivity!.Text);
        Assert.Equal("2.4s", row.carRecoverTime!.Text);
        Assert.Equal(41f, row.sliderSpeed!.Value);
        // The menu steps aside while the store is open and comes back after.
        var home = UIMenuCtrl.Instance!.UIButtonCtrl!.GameObject;
        Assert.False(home.ActiveSelf);
        Store.HidePopUp();
        Assert.True(home.ActiveSelf);
        Assert.False(ShowRoom.IsOpen);
        Assert.Null(Store.CurrentTab);
    }

    [Fact]
    public void Buying_AtAnEqualBalance_PostsTheCarThenRefreshes_EquipsIt_AndStoresItsIndexAndColour()
    {
        // A balance equal to the price must be enough, and it leaves exactly 0 after the refresh.
        StartInMenu(coin: HatchlingPrice);
        PopUpStoreController.Open();
        Host.Step();
        Rows[1].buttonBuy!.GetComponent<Button>()!.Press();
        Settle();
        Assert.Equal(["cars/buy", "users/info"], StoreRequests());
        // The request carries the server id 2, while the current and stored car index is the
        // zero-based 1.
        Assert.Equal("{\"id\":2}", Server.Requests.For("cars/buy").Single().Body);
        Assert.Equal(1, PlayerStats.currentCarIndex);
        Assert.Equal("1", Stored("localStorageCarIndex"));
        Assert.Equal("0", Stored("localStorageCarColor"));
        Assert.Equal("0", Store.textCoin!.Text);
        Assert.Equal([1, 2], Rider.OwnedCars);
        // The bought row changes at once, but the list is still marked dirty because the other
        // rows have not been rebuilt yet.
        Assert.Equal("equipped", Shown(Rows[1]));
        Assert.True(CarList.isDirty);
        // The next showing rebuilds every row from the refreshed owned list.
        Store.ShowShopItem();
        Store.ShowCarList();
        Host.Step();
        Assert.Equal(["equip", "equipped", "buy"], Rows.Take(3).Select(Shown));
    }

    [Fact]
    public void Buying_BelowThePrice_SaysNotEnoughGems_AndSendsNothing()
    {
        StartInMenu(coin: HatchlingPrice - 1);
        PopUpStoreController.Open();
        Host.Step();
        // The method is called directly, so the refusal has to come from its own balance check and
        // not from the state of the button.
        Rows[1].OnBuyCar();
        PumpFrames(10);
        Assert.Equal("You don't have enough gems to do that", Message);
        Assert.Empty(StoreRequests());
        Assert.False(Spinning);
        Assert.Equal("buy", Shown(Rows[1]));
    }

    /// <summary>
    /// Both failures carry a server message that must reach the player unchanged, whatever their
    /// status code.
    /// </summary>
    public static TheoryData<string, Fault> PurchaseFailures() => new()
    {
        { "Not enough coin", Fault.ErrorEnvelope("Not enough coin", 402) },
        { "Car shop closed", Fault.ErrorEnvelope("Car shop closed", 503) },
    };

    [Theory]
    [MemberData(nameof(PurchaseFailures))]
    public void AFailedPurchase_ShowsItsMessage_AndChangesNothing(string message, Fault fault)
    {
        StartInMenu(coin: 1000);
        Server.Faults.Set("cars/buy", fault);
        PopUpStoreController.Open();
        Host.Step();
        var buy = Rows[1].buttonBuy!.GetComponent<Button>()!;
        buy.Press();
        Settle();
        Assert.Equal(message, Message);
        // A refused purchase is not followed by users/info, so the balance, current car and rows
        // stay as they were.
        Assert.Equal(["cars/buy"], StoreRequests());
        Assert.Equal("1000", Store.textCoin!.Text);
        Assert.Equal(0, PlayerStats.currentCarIndex);
        Assert.Equal(["equipped", "buy"], Rows.Take(2).Select(Shown));
        Assert.True(buy.Interactable, "the buy control stayed disabled");
    }

    [Fact]
    public void ADoublePress_SendsOneRequest()
    {
        StartInMenu(coin: 1000);
        // Holds the first reply back for a moment so that the second press and the direct call
        // fall inside the pending purchase.
        Server.Faults.Set("cars/buy", Fault.Delay(0.3) with { Times = 1 });
        PopUpStoreController.Open();
        Host.Step();
        var buy = Rows[1].buttonBuy!.GetComponent<Button>()!;
        buy.Press();
        buy.Press();
        Rows[1].OnBuyCar();
        Settle();
        Assert.Single(Server.Requests.For("cars/buy"));
        // One charge leaves 850; a second accepted purchase would lower the balance further.
        Assert.Equal(1000 - HatchlingPrice, Rider.Coin);
    }

    [Fact]
    public void AFailedRefreshAfterAPurchase_SaysSo_AndTheRowKeepsItsBuyControl()
    {
        StartInMenu(coin: 1000);
        // The purchase succeeds on the server and just the refresh after it fails. Without the new
        // owned list the client neither equips the car nor takes away its buy control.
        Server.Faults.Set("users/info", Fault.HttpStatus(500, "down") with { Times = 1 });
        PopUpStoreController.Open();
        Host.Step();
        Rows[1].OnBuyCar();
        Settle();
        Assert.Equal(["cars/buy", "users/info"], StoreRequests());
        Assert.NotNull(Message);
        Assert.Equal("buy", Shown(Rows[1]));
        Assert.Equal(0, PlayerStats.currentCarIndex);
    }

    [Fact]
    public void Equipping_SendsNothing_MovesTheEquippedLabel_AndShowsTheCarInColour0()
    {
        StartInMenu(ownedCars: [1, 3]);
        PopUpStoreController.Open();
        Host.Step();
        // Set after opening, so the return to 0 checked below comes from the equip press and not
        // from opening the store.
        DravikController.carModels![0].currentColorIndex = 5;
        Rows[2].buttonEquip!.GetComponent<Button>()!.Press();
        PumpFrames();
        Assert.Empty(StoreRequests());
        Assert.Equal(["equip", "buy", "equipped"], Rows.Take(3).Select(Shown));
        Assert.Equal(2, PlayerStats.currentCarIndex);
        Assert.Equal("2", Stored("localStorageCarIndex"));
        Assert.Equal(0, DravikController.carModels[0].currentColorIndex);
        Assert.Equal((2, 0), ShowRoom.ShownCar);
    }

    [Fact]
    public void PressingARow_PutsItsCarOnTheStandOnly()
    {
        StartInMenu();
        PopUpStoreController.Open();
        Host.Step();
        // Presses the row itself rather than its buy or equip control, which changes the preview
        // without changing the current car.
        Rows[5].GetComponent<Button>()!.Press();
        Assert.Equal((5, 0), ShowRoom.ShownCar);
        Assert.Equal(0, PlayerStats.currentCarIndex);
        // A single child shows that the previous model left the stand instead of staying beside
        // the new one.
        Assert.Equal(1, ShowRoom.carContains!.ChildCount);
    }

    /// <summary>
    /// The flags stand for the first three catalogue cars, ids 1 to 3. An empty string makes the
    /// test pass a null list.
    /// </summary>
    public static TheoryData<string, bool[]> OwnedLists() => new()
    {
        // No list: nothing owned.
        { "", [false, false, false] },
        { "[{\"idCar\":1},{\"idCar\":3}]", [true, false, true] },
        // An id written as text names no car.
        { "[{\"idCar\":\"3\"},{\"idCar\":2}]", [false, true, false] },
        // An entry for a car the catalogue lacks is skipped.
        { "[{\"idCar\":99},{\"idCar\":1}]", [true, false, false] },
    };

    [Theory]
    [MemberData(nameof(OwnedLists))]
    public void UpdateData_OwnsTheCarsOfTheList_ByNumericId(string list, bool[] owned)
    {
        DravikController.carModels = CarModelTable.Build(CarCatalogue.CreateCarList());
        // Every car starts as owned, so a false in the result proves that UpdateData clears old
        // flags as well as setting new ones.
        foreach (var m in DravikController.carModels) m.isOwn = true;
        DravikService.userOwnCars = list.Length == 0 ? null : JsonNode.Parse(list);
        PopUpCarList.UpdateData();
        Assert.Equal(owned, DravikController.carModels.Take(3).Select(m => m.isOwn));
    }

    [Fact]
    public void TheSelectedTabAgain_KeepsItsScroll_AnotherTabResetsIt()
    {
        StartInMenu();
        PopUpStoreController.Open();
        Host.Step();
        // A visible offset of 320 tells the two cases apart: pressing the selected tab leaves it,
        // while going to the boosters and back returns it to zero.
        Store.contentCarList!.AnchoredPosition = new Vector2(0, 320);
        Store.TabButton(StoreTab.Cars)!.GetComponent<Button>()!.Press();
        Assert.Equal(new Vector2(0, 320), Store.contentCarList.AnchoredPosition);
        Store.TabButton(StoreTab.Boosters)!.GetComponent<Button>()!.Press();
        Assert.Equal(StoreTab.Boosters, Store.CurrentTab);
        Assert.False(CarList.container.ActiveSelf);
        Store.TabButton(StoreTab.Cars)!.GetComponent<Button>()!.Press();
        Assert.Equal(Vector2.Zero, Store.contentCarList.AnchoredPosition);
        // After several switches exactly one tab button may be active; a second one would mean
        // that a switch left the old tab highlighted.
        Assert.Equal(1, Store.navigateStoreButtons.Count(b => b.IsButtonActive));
    }

    [Fact]
    public void ASignInMarksTheCarListForRebuilding()
    {
        StartInMenu();
        PopUpStoreController.Open();
        Host.Step();
        Store.HidePopUp();
        // Showing the list has cleared the flag, so a true value later can be credited to the
        // sign-in.
        Assert.False(CarList.isDirty);
        MainMenuController.Instance!.OnLoginSuccess();
        // The sign-in runs over several frames. The users/bots request shows how far it has come,
        // and Settle lets the rest finish before the flag is read.
        Assert.True(PumpUntil(() => Server.Requests.For("users/bots").Count == 1));
        Settle();
        Assert.True(CarList.isDirty);
        Assert.Equal(0, PlayerStats.currentCarIndex);
    }
}
