/*
 * Plays through the advert missions and then a gift box in a real window over the local server.
 * The first mission's advert has to unlock the second, and the opened gift has to reach the
 * account on the server. Half-second adverts keep the waits short, and the advert state is reset
 * at the end.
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
using Engine.Sdk;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Store;

/// <summary>The advert missions and the gift box in the real window, over the local server.</summary>
[Collection("Window")]
public sealed class MissionsWindowTests : MenuWindowTestBase
{
    public MissionsWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "missionswin") { }

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void TheMissionChain_AndTheOpenedGift(int height)
    {
        StartAtMenu(540, height, advertSeconds: 0.5f);
        try
        {
            var button = UIMenuCtrl.Instance!.UIButtonCtrl!.btnMissions!;
            Assert.True(button.GameObject.ActiveInHierarchy, "no missions button in the menu");
            button.Press();
            var missions = AdMissionsController.Instance!;
            // The popup can be showing before its rows are filled, so the first row must be active
            // as well before it is pressed.
            Assert.True(Run(() => missions.IsShow() && missions.itemAdList[0].GameObject.ActiveSelf, 10), "the missions did not open");
            missions.itemAdList[0].btnGetMission!.Press();
            Assert.True(Run(() => missions.itemAdList[1].AdMissionData.isUnlock, 10), "the next mission did not unlock");
            Frames(8);
            Shot($"missions-540x{height}");
            Assert.True(missions.itemAdList[0].receivedImage!.ActiveSelf);
            missions.HidePopUp();
            Frames(5);

            // Inactive objects are included because the gift popup has not been offered yet.
            var gifts = GameObject.FindObjectOfType<PopUpGifts>(includeInactive: true)!;
            var car = PlayerCarController.GiftCar(1, DravikController.carModels)!;
            PopUpGifts.Offer(car.indexLocal, car.id, car);
            Frames(30);
            Shot($"gift-closed-540x{height}");
            gifts.OpenGiftBox();
            // The failure text adds the current notification and any advert still on screen, the
            // two likeliest clues to a box that stays shut.
            Assert.True(Run(() => gifts.IsOpened, 10), "the gift did not open: " + global::Game.PopUpNotification.Instance?.textContent?.Text + " ad " + GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>());
            Frames(150);
            Shot($"gift-opened-540x{height}");
            Assert.True(gifts.award!.ActiveSelf);
            Assert.True(gifts.btnShow!.ActiveSelf);
            // The server's own record is checked, so a gift that was only shown on screen would
            // fail.
            Assert.Contains(car.id, server.State.Accounts.Single().OwnedCars);
        }
        finally
        {
            // This advert state is static and would otherwise carry the half-second adverts into
            // later tests, even after a failure.
            Sdks.Reset();
            Core.Net.Ads.AdsManager.ResetForTests();
        }
    }
}
