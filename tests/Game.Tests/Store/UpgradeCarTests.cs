/*
 * Exercises the car upgrade pop-up together with the garage behind it: prices and labels, the
 * chain of requests behind an upgrade, flipping between owned cars, colours and equipping. Open
 * brings a rider to the pop-up through the menu's garage button and clears the request log, so
 * StoreRequests lists only what a test causes. Many checks set the static PlayerStats or the
 * static upgrade table and then call UpdateViews, because the labels are redrawn by that call. Car
 * changes need the clock stepped past the flip lock before the next one counts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Game.Prefabs.Shell;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

public sealed class UpgradeCarTests : StoreTestBase
{
    /// <summary>
    /// Inside this class Screen is the upgrade pop-up, looked up on each use. It hides the static
    /// Screen that StoreMenuTests uses to set the window size.
    /// </summary>
    private static PopUpUpgradeCar Screen => PopUpUpgradeCar.Find()!;
    private static GarageController Garage => GarageController.Instance!;

    /// <summary>
    /// Runs UsersBots before the pop-up opens and clears the log afterwards, so its request isn't
    /// counted among those of the upgrade.
    /// </summary>
    private void Open(int coin = 1000, int[]? ownedCars = null)
    {
        StartInMenu(coin, ownedCars);
        Assert.Equal(["success", "next"], Run(cb => DravikService.Instance.UsersBots(cb)).Events);
        Server.Requests.Clear();
        UIMenuCtrl.Instance!.UIButtonCtrl!.btnGarage!.Press();
        Host.Step();
        Assert.True(Screen.IsShow());
    }

    /// <summary>
    /// Replaces the static upgrade table that prices and bonuses are read from. The views don't
    /// change until they are updated.
    /// </summary>
    private static void Upgrades(string json) => DravikService.usersConfigUpgrades = JsonNode.Parse(json);

    /// <summary>
    /// The rows fit 50 + (level + 1) × prizeMulti, with 10 used when the multiplier is missing or
    /// isn't a number. Level 3 at 25 gives 50 + 4 × 25 = 150, level 3 without one gives 90, and
    /// level 2 at 12.5 gives 87.5, cut to 87.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\":\"enginer\",\"prizeMulti\":\"25\",\"statPerLevel\":\"1\"}]", 3, 150)]
    [InlineData("[{\"name\":\"enginer\",\"statPerLevel\":\"1\"}]", 3, 90)]
    [InlineData("[{\"name\":\"enginer\",\"prizeMulti\":\"12.5\"}]", 2, 87)]
    [InlineData("[{\"name\":\"enginer\",\"prizeMulti\":\"abc\"}]", 0, 60)]
    public void SpeedPrice_IsTheNextLevelsPrice_InSinglePrecisionTruncated(string table, int level, int price)
    {
        Open();
        Upgrades(table);
        PlayerStats.speedLevel = level;
        Screen.UpdateViews();
        Assert.Equal($"<sprite=2> {price}", Screen.textSpeedPrice!.Text);
    }

    [Fact]
    public void Labels_ShowLevelAndBonus_AndMaxAtTheTopLevel()
    {
        Open();
        Upgrades("[{\"name\":\"bake\",\"statPerLevel\":\"2\",\"prizeMulti\":\"10\"},{\"name\":\"enginer\",\"statPerLevel\":\"1.25\"}]");
        PlayerStats.brakeLevel = 3;
        PlayerStats.speedLevel = 3;
        Screen.UpdateViews();
        // The bonus is the level times statPerLevel: 3 × 2 shows as -6% for the brake, and 3 ×
        // 1.25 as +3.75% for the speed.
        Assert.Equal("Lv: 3 (<color=#27FF00>-6%</color>)", Screen.textBrakeLv!.Text);
        Assert.Equal("Lv: 3 (<color=#27FF00>+3.75%</color>)", Screen.textSpeedLv!.Text);

        // Each entry pairs a stat's setter with its own button handler and price label, so a
        // handler wired to the wrong stat would show up. The stat goes back to 1 after its turn,
        // which leaves it below the maximum while the next one is tested.
        foreach (var (set, press, label) in new (Action<int>, Action, Func<Engine.UI.Label?>)[]
        {
            (v => PlayerStats.speedLevel = v, Screen.OnUpgradeSpeed, () => Screen.textSpeedPrice),
            (v => PlayerStats.brakeLevel = v, Screen.OnUpgradeBrake, () => Screen.textBrakePrice),
            (v => PlayerStats.recoverTimeLevel = v, Screen.OnUpgradeRevive, () => Screen.textRevivePrice),
            (v => PlayerStats.effectTimeLevel = v, Screen.OnUpgradeEffectTime, () => Screen.textEffectTimePrice),
        })
        {
            // At the top level, and past it (a level the server raised beyond the screen's maximum).
            foreach (var level in new[] { Screen.maxLevel, Screen.maxLevel + 3 })
            {
                set(level);
                Screen.UpdateViews();
                Assert.Equal("Max", label()!.Text);
                press();
                PumpFrames(2);
                Assert.Empty(StoreRequests());
            }
            set(1);
        }
    }

    [Fact]
    public void AnUpgrade_SendsItsThreeRequestsInOrder_AndTheLabelsFollow()
    {
        Open(coin: 500);
        Upgrades("[{\"name\":\"enginer\",\"statPerLevel\":\"2\",\"prizeMulti\":\"10\"}]");
        var before = PlayerStats.speedLevel;
        Screen.UpdateViews();
        // The price is taken before the press, since the level rises during the upgrade and the
        // same expression would then give the price of a later level.
        var price = PopUpUpgradeCar.GetPriceSpeed(before + 1);
        Screen.OnUpgradeSpeed();
        // These checks run before any frame is pumped, so the lock must be in place as soon as the
        // press returns. It is what keeps the second press from charging twice.
        Assert.True(Screen.IsUpgrading);
        Assert.All(Screen.upgradeButtons, b => Assert.False(b!.Interactable));
        // A second press while it runs sends nothing more.
        Screen.OnUpgradeSpeed();
        Settle();
        Assert.Equal(["cars/update", "users/info", "users/bots"], StoreRequests());
        var body = JsonNode.Parse(Server.Requests.For("cars/update")[0].Body)!;
        // The body is expected to carry 1 for the speed and 0 for the brake that wasn't touched,
        // along with the price shown before the press.
        Assert.Equal(1, (int)body["lvUpgradeSpeed"]!);
        Assert.Equal(0, (int)body["lvUpgradeBrake"]!);
        Assert.Equal(price, (int)body["totalPriceUpdate"]!);
        Assert.Equal(before + 1, PlayerStats.speedLevel);
        Assert.Equal((500 - price).ToString(), Screen.textCoin!.Text);
        Assert.StartsWith($"Lv: {before + 1} ", Screen.textSpeedLv!.Text);
        Assert.False(Screen.IsUpgrading);
        Assert.All(Screen.upgradeButtons, b => Assert.True(b!.Interactable));
    }

    [Fact]
    public void NotEnoughGems_ShowsTheMessage_AndAFailedStepShowsItsMessage()
    {
        Open(coin: 10);
        Screen.OnUpgradeBrake();
        PumpFrames(2);
        Assert.Equal("You don't have enough gems to do that", Message);
        Assert.Empty(StoreRequests());
        // Closes the first message, so the text read later can only belong to the failed step.
        global::Game.PopUpNotification.Instance!.Hide(false);

        Rider.Coin = 5000;
        // Raising the balance on the server isn't enough, because the pop-up judges by the
        // client's copy, which GetInfo refreshes. That call is then cleared from the log, as it
        // would look like a step of the upgrade.
        Assert.Equal(["success", "next"], Run(cb => global::Core.Net.Services.UserService.Instance.GetInfo(cb)).Events);
        Server.Requests.Clear();
        // Fails the second of the three requests once. The chain must stop there, so users/bots
        // isn't sent, the client's level stays as it was and the buttons' lock is released.
        Server.Faults.Set("users/info", LocalServer.Fault.ErrorEnvelope("Profile unavailable") with { Times = 1 });
        var level = PlayerStats.brakeLevel;
        Screen.OnUpgradeBrake();
        Settle();
        Assert.Equal(["cars/update", "users/info"], StoreRequests());
        Assert.Equal("Profile unavailable", Message);
        Assert.False(Screen.IsUpgrading);
        Assert.Equal(level, PlayerStats.brakeLevel);
    }

    [Fact]
    public void Flipping_WrapsAmongOwnedCars_LocksForThreeQuartersOfASecond_AndSlidesTheGarage()
    {
        // Owned cars are given as ids counted from 1, while indexLocal counts from 0, so 3 and 5
        // become 2 and 4. Index 0 is owned without being listed.
        Open(ownedCars: [3, 5]);
        var owned = Screen.ownCarModels.Select(c => c.indexLocal).ToList();
        Assert.Equal([0, 2, 4], owned);
        Assert.Equal(0, Screen.currentShowCarModel!.indexLocal);
        Assert.True(Garage.IsOpen);
        Assert.True(Garage.carContains[0].GameObject.ActiveSelf);
        Assert.True(Screen.buttonNext!.GameObject.ActiveSelf);
        Assert.False(Screen.buttonEquipCar!.GameObject.ActiveSelf);

        Screen.SelectNextCar();
        Assert.Equal(2, Screen.currentShowCarModel.indexLocal);
        Assert.True(Screen.buttonEquipCar.GameObject.ActiveSelf);
        // This second flip falls inside the 0.75 s lock and is ignored. The two steps of 0.4 s
        // below add up to 0.8 s, which passes the lock and ends the slide.
        Screen.SelectNextCar();
        Assert.Equal(2, Screen.currentShowCarModel.indexLocal);
        Host.StepSeconds(0.4f);
        // Mid-slide both cars are out, between their points.
        Assert.True(Garage.carContains[0].GameObject.ActiveSelf && Garage.carContains[2].GameObject.ActiveSelf);
        Host.StepSeconds(0.4f);
        Assert.False(Garage.carContains[0].GameObject.ActiveSelf);
        Assert.Equal(Garage.defaultCarPosition!.Position, Garage.carContains[2].Position);
        Assert.True(Vector3.Distance(Garage.nextCarPosition!.Position, Garage.carContains[0].Position) < 0.01f);

        Screen.SelectNextCar();
        Host.StepSeconds(0.8f);
        Assert.Equal(4, Screen.currentShowCarModel.indexLocal);
        // With cars 0, 2 and 4 owned, next from 4 wraps to 0, and previous from 0 wraps back to 4.
        Screen.SelectNextCar();
        Host.StepSeconds(0.8f);
        Assert.Equal(0, Screen.currentShowCarModel.indexLocal);
        Screen.SelectPreviousCar();
        Host.StepSeconds(0.8f);
        Assert.Equal(4, Screen.currentShowCarModel.indexLocal);
    }

    [Fact]
    public void Swatches_StoreOnlyForTheCurrentCar_AndEquipStoresIndexAndColourForTheNextRace()
    {
        Open(ownedCars: [3]);
        var swatches = Screen.upgradeColorPickerItems;
        Assert.Equal(7, swatches.Count);
        swatches[4].OnClickButton();
        Assert.Equal(4, PlayerStats.currentCarColor);
        Assert.Equal("4", Stored("localStorageCarColor"));
        Assert.True(swatches[4].isButtonActive);
        Assert.Equal(new Vector3(1.4f), swatches[4].imageColor!.Transform.LocalScale);

        Screen.SelectNextCar();
        Host.StepSeconds(0.8f);
        // The car on show isn't the equipped one, so the colour is kept on its model only. The
        // stored colour stays 4 until OnSelectCar saves index and colour together.
        swatches[2].OnClickButton();
        Assert.Equal(4, PlayerStats.currentCarColor);
        Assert.Equal(2, Screen.currentShowCarModel!.currentColorIndex);
        Assert.Equal(0, PlayerStats.currentCarIndex);

        Screen.OnSelectCar();
        Assert.Equal(2, PlayerStats.currentCarIndex);
        Assert.Equal(2, PlayerStats.currentCarColor);
        Assert.Equal("2", Stored("localStorageCarIndex"));
        Assert.True(CarList.isDirty);
        Assert.False(Screen.buttonEquipCar!.GameObject.ActiveSelf);

        // Closing rebuilds the race car from the equipped model.
        var player = DravikController.Instance!.carControllers[0];
        var oldModel = player.carContains!.GetChild(0).GameObject;
        // Changes the equipped model's tier while the pop-up is open, so a currentTier of 7
        // afterwards proves that closing read the model again.
        DravikController.carModels![2].tier = 7;
        Screen.HidePopup();
        Assert.False(Garage.IsOpen);
        // No frame runs after closing, so the newest model is read as the last child in case the
        // old one is still attached.
        Assert.NotSame(oldModel, player.carContains.GetChild(player.carContains.ChildCount - 1).GameObject);
        Assert.Equal(7, DravikController.currentTier);
        Assert.Equal(2, player.ChosenColorIndex);
    }

    [Fact]
    public void AddGems_ClosesTheGarage_AndOpensTheStoreOnItsDeals()
    {
        Open();
        Screen.OnClickAddDiamond();
        Assert.False(Screen.IsShow());
        Assert.False(Garage.IsOpen);
        Assert.True(Store.IsShow());
        Assert.Equal(StoreTab.Deals, Store.CurrentTab);
    }

    [Fact]
    public void ACurrentCarNotOwned_ShowsTheFirstOwnedCar_AndDisablesSwitching()
    {
        Open(ownedCars: [3]);
        Screen.HidePopup();
        // Index 6 isn't among the owned cars, 0 and 2. The pop-up falls back to the first owned
        // car, and next does nothing although a second car is owned.
        PlayerStats.currentCarIndex = 6;
        Screen.ShowPopup();
        Assert.Equal(0, Screen.currentShowCarModel!.indexLocal);
        Screen.SelectNextCar();
        Assert.Equal(0, Screen.currentShowCarModel.indexLocal);
        // A colour index past the end selects the last swatch instead of failing.
        Screen.currentShowCarModel.currentColorIndex = 40;
        Screen.UpdateUI();
        Assert.True(Screen.upgradeColorPickerItems[^1].isButtonActive);
    }

    [Fact]
    public void GarageEdges_IndexesOutsideTheHoldersDoNothing_AndActivatingShowsOneCarAtHome()
    {
        Open();
        var holders = Garage.carContains.Length;
        Garage.ActiveCurrentCar(2);
        // Moves a holder that isn't the active one, to show that activating a car sends every
        // holder home and not just the chosen one.
        Garage.carContains[1].LocalPosition = new Vector3(5, 0, 0);
        Garage.ActiveCurrentCar(2);
        Assert.Equal(1, Garage.carContains.Count(h => h.GameObject.ActiveSelf));
        Assert.All(Garage.carContains, h => Assert.Equal(Vector3.Zero, h.LocalPosition));
        // Uses the first index past the end and the one before the start. Both calls must leave
        // the current index and the visible car alone.
        Garage.NextCar(holders);
        Garage.PreviousCar(-1);
        Assert.Equal(2, Garage.currentCarIndex);
        Assert.Equal(1, Garage.carContains.Count(h => h.GameObject.ActiveSelf));
    }
}
