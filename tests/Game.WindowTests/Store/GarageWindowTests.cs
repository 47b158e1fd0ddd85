/*
 * Checks the garage in a real window: the upgrade screen, one speed upgrade and the change from
 * one car to the next. The guest's account is edited on the server and then fetched by the client,
 * since the screen works from the client's copy. Frame counts matter, because one picture must
 * catch the slide halfway.
 */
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

/// <summary>The garage in the real window: the upgrade screen over its car, an upgrade bought, a car sliding in.</summary>
[Collection("Window")]
public sealed class GarageWindowTests : MenuWindowTestBase
{
    public GarageWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "garagewin") { }

    private static PopUpUpgradeCar Screen => PopUpUpgradeCar.Find()!;

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void UpgradeScreen_OverTheGarage_AndACarSlidingIn(int height)
    {
        StartAtMenu(540, height);
        // The guest owns two more cars and has gems for an upgrade.
        var guest = server.State.Accounts.Single();
        // These edits touch the server's account only; the client learns of them through the
        // GetInfo call below.
        guest.Coin = 2000;
        guest.OwnedCars.Add(4);
        guest.OwnedCars.Add(7);
        var done = false;
        UserService.Instance.GetInfo(new Core.Net.CallBack { onSuccess = _ => done = true, onFail = _ => done = true });
        Assert.True(Run(() => done, 10));

        var button = UIMenuCtrl.Instance!.UIButtonCtrl!.btnGarage!;
        Assert.True(button.GameObject.ActiveInHierarchy, "no garage button in the menu");
        button.Press();
        Frames(30);
        Assert.True(Screen.IsShow());
        Assert.True(GarageController.Instance!.IsOpen);
        Screen.OnUpgradeSpeed();
        // This wait also ends at once if no upgrade ever began; the level text checked below rules
        // that out.
        Assert.True(Run(() => !Screen.IsUpgrading, 10), "the upgrade did not finish");
        Frames(10);
        Shot($"garage-upgrade-540x{height}");
        // The trailing space keeps a level such as 20 from matching.
        Assert.StartsWith("Lv: 2 ", Screen.textSpeedLv!.Text);
        // The garage's warm floor shows behind the car, not the race road.
        var pixels = new Pixels(window.Host);
        var (r, g, b) = pixels[270, height / 4];
        // Fails only when all three channels are below 15: 10,10,10 counts as nothing drawn,
        // 40,10,5 passes.
        Assert.False(r < 15 && g < 15 && b < 15, $"nothing drawn above the panel: {r},{g},{b}");

        Screen.SelectNextCar();
        Frames(18);
        Shot($"garage-slide-540x{height}");
        // At this point the leaving and the arriving car are both active; 40 frames later only the
        // new one may remain.
        Assert.Equal(2, GarageController.Instance.carContains.Count(h => h.GameObject.ActiveSelf));
        Frames(40);
        Assert.Equal(1, GarageController.Instance.carContains.Count(h => h.GameObject.ActiveSelf));
        Screen.HidePopup();
        Frames(5);
        Assert.False(GarageController.Instance.IsOpen);
    }
}
