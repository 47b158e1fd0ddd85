using System.Diagnostics;
using Core.Constants;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Engine.UI;
using Game.Prefabs.Shell;
using Game.Scenes;
using Game.WindowTests.Host;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Store;

/// <summary>
/// The store in the real window against the loopback backend: opened from the menu, its car tab
/// over the turning showroom car, its booster tab, a purchase that the next race can fire.
/// </summary>
[Collection("Window")]
public sealed class StoreWindowTests : MenuWindowTestBase
{
    public StoreWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "storewin") { }

    private static PopUpStoreController Store => PopUpStoreController.Find()!;

    private static UIButtonCtrl Row => UIMenuCtrl.Instance!.UIButtonCtrl!;

    /// <summary>Opens the store the way the player does and lets the showroom settle.</summary>
    private void OpenStore()
    {
        var button = Row.btnStore!;
        Assert.True(button.GameObject.ActiveInHierarchy, "no store button in the menu");
        button.Press();
        Frames(90);
        Assert.True(Store.IsShow());
        Assert.True(ShowRoomController.Instance!.IsOpen);
    }

    /// <summary>Mean brightness of a band of rows (fractions of the height), to tell a drawn car from an empty stand.</summary>
    private static double Variance(Pixels p, double top, double bottom)
    {
        var values = new List<double>();
        for (var y = (int)(p.Height * top); y < (int)(p.Height * bottom); y += 3)
            for (var x = p.Width / 4; x < p.Width * 3 / 4; x += 3)
            {
                var (r, g, b) = p[x, y];
                values.Add((r + g + b) / 3.0);
            }
        var mean = values.Average();
        return values.Average(v => (v - mean) * (v - mean));
    }

    [Fact]
    public void MenuStoreBuyBoosterBack_AndTheRaceFiresTheBoughtBoosters()
    {
        // A guest without the starter boosters: every booster of this race is a bought one.
        server.State.StarterBoosters = 0;
        StartAtMenu(540, 960);
        OpenStore();
        // The car tab over the showroom: every catalogue car a row, the starter car equipped.
        var rows = Store.popUpCarList!.Rows.ToList();
        Assert.Equal(CarCatalogue.Entries.Count, rows.Count);
        Assert.True(rows[0].labelEquiped!.GameObject.ActiveSelf);
        Assert.True(rows[1].buttonBuy!.GameObject.ActiveSelf);
        Assert.Equal("1000", Store.textCoin!.Text);
        var stand = Variance(new Pixels(window.Host), 0.15, 0.45);
        Assert.True(stand > 40, $"the showroom looks empty (variance {stand:F0})");
        Shot("store-cars-540x960");

        Store.TabButton(StoreTab.Boosters)!.GetComponent<Button>()!.Press();
        Frames(20);
        Assert.Equal(StoreTab.Boosters, Store.CurrentTab);
        Shot("store-boosters-540x960");

        var shop = Store.popUpBuyItem!;
        shop.Row(7)!.buttonBuy!.Press();
        Assert.False(shop.Row(7)!.buttonBuy!.Interactable);
        Assert.True(Run(() => PlayerStats.turboCount == 3 && shop.Row(7)!.buttonBuy!.Interactable, 10), "the pack was not bought");
        Assert.Equal("{\"id\":7}", server.Requests.For("items/buy_booters").Single().Body);
        Assert.Equal(StoreBuyBoosterItem.CountText(3), shop.Row(1)!.textCount!.Text);
        Assert.Equal(StoreBuyBoosterItem.CountText(3), shop.Row(7)!.textCount!.Text);
        var price = JsonLookupPrice(7);
        Assert.Equal((1000 - price).ToString(System.Globalization.CultureInfo.InvariantCulture), Store.textCoin!.Text);
        Frames(10);
        Shot("store-boosters-bought-540x960");

        // Back to the menu: the store and its showroom away, the road and the menu back.
        GameObject.Find("BtnBack")!.GetComponent<Button>()!.Press();
        Frames(30);
        Assert.False(Store.IsShow());
        Assert.False(ShowRoomController.Instance!.IsOpen);
        Assert.True(UIMenuCtrl.Instance!.UIButtonCtrl!.btnPlay!.GameObject.ActiveInHierarchy);
        Shot("store-back-to-menu-540x960");

        Row.btnPlay!.Press();
        var race = DravikController.Instance!;
        Assert.True(Run(() => race.isStart, 10), "the race did not start");
        var hud = Vintrel.Gameplay.Dravik.RaceHud.Instance!;
        Assert.Equal("3", hud.counters[(int)BoosterKind.Turbo]!.Text);
        Frames(30);
        hud.boosterButtons[(int)BoosterKind.Turbo]!.Press();
        Frames(5);
        Assert.Equal(2, race.PlayerCar!.countTurbo);
        Assert.Equal("2", hud.counters[(int)BoosterKind.Turbo]!.Text);
        Shot("store-race-turbo-540x960");
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void OtherWindowShapes_TheMenuButtonAndTheTabsFit(int width, int height)
    {
        StartAtMenu(width, height);
        Shot($"store-menu-{width}x{height}");
        OpenStore();
        // The panel sits inside the window and the showroom's car shows above it.
        var panel = GameObject.Find("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(panel.Width <= width + 1 && panel.Y < height, $"panel {panel} in {width}x{height}");
        Assert.True(Variance(new Pixels(window.Host), 0.12, 0.3) > 40, "the showroom looks empty");
        Shot($"store-cars-{width}x{height}");
        Store.ShowShopItem();
        Frames(20);
        Shot($"store-boosters-{width}x{height}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    public void DealsTab_TenCardsRevealOneAfterAnother(int width, int height)
    {
        StartAtMenu(width, height);
        OpenStore();
        Store.TabButton(StoreTab.Deals)!.GetComponent<Button>()!.Press();
        Frames(20);
        Assert.Equal(StoreTab.Deals, Store.CurrentTab);
        Assert.Equal("<sprite=2> 900", Store.storeDealItemGachaX10!.textPrice!.Text);
        Assert.Equal(PopUpStoreController.WatchAdText, Store.storeDealWatchAds!.textPrice!.Text);
        Shot($"store-deals-{width}x{height}");

        Store.storeDealItemGachaX10!.button!.Press();
        var dialog = GachaController.Instance!;
        Assert.True(Run(() => dialog.IsShow(), 10), "no cards");
        Assert.Equal(10, dialog.gachaCardList.Count);
        // Mid-reveal: the first cards face up, one turning, the rest face down.
        Frames(62);
        Assert.Contains(dialog.gachaCardList, c => c.IsRevealed);
        Assert.Contains(dialog.gachaCardList, c => !c.IsRevealed);
        Shot($"gacha-reveal-{width}x{height}");
        Assert.True(Run(() => dialog.btnClose!.ActiveSelf && dialog.btnClose.Transform.LocalScale.X >= 1f, 40), "no close control");
        Frames(10);
        Shot($"gacha-all-{width}x{height}");
        // The balance label shows what the refresh brought: the price taken, the gems won added.
        var won = dialog.gachaCardList.Where(c => c.GachaType == GachaType.Coin).Sum(c => c.Coin);
        Assert.Equal((1000 - 900 + won).ToString(System.Globalization.CultureInfo.InvariantCulture), Store.textCoin!.Text);
        dialog.btnClose!.GetComponent<Button>()!.Press();
        Frames(5);
        Assert.False(dialog.IsShow());
        Assert.Empty(dialog.gachaCardList);
        if (height != 960) return;

        // The advert deal: a whole advert, the reward message, then the cool-down on the button.
        Store.storeDealWatchAds!.button!.Press();
        Assert.True(Run(() => GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>() != null, 5), "no advert");
        Assert.True(Run(() => Game.PopUpNotification.Instance?.IsShow() == true, 40), "no reward message");
        Frames(5);
        Assert.Equal(PopUpStoreController.RewardText, Game.PopUpNotification.Instance!.textContent!.Text);
        Shot("store-reward-540x960");
        Game.PopUpNotification.Instance.Hide(false);
        Frames(5);
        Assert.Equal("120", Store.storeDealWatchAds.textPrice!.Text);
        Shot("store-deals-cooldown-540x960");
    }

    private int JsonLookupPrice(int item) =>
        JsonLookup.Int(JsonLookup.FindByKeyInChildren(server.State.RaceConfig["Booterss"], "id", item)?["price"]);
}
