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
public sealed class MissionsWindowTests : IDisposable
{
    private readonly WindowFixture window;
    private readonly ITestOutputHelper output;
    private readonly GameServer server = new();
    private readonly CanvasDrawer drawer;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dravik-missionswin-" + Guid.NewGuid().ToString("N")[..8]);

    public MissionsWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
        window.Reset();
        drawer = UiBackend.Install(window.Host);
        server.Start();
        Directory.CreateDirectory(dataDir);
        FileLib.PersistentDataPath = dataDir;
    }

    public void Dispose()
    {
        window.Host.SetWindowSize(540, 960);
        window.Host.RemoveLayer(drawer);
        drawer.Dispose();
        Device.ReachabilityOverride = null;
        BaseService.TimeoutSeconds = BaseService.timeout;
        BackendOptions.Apply();
        RunState.ResetAll();
        server.Dispose();
        window.Reset();
        FileLib.PersistentDataPath = null!;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>A new start of the app at the given window size, up to the menu with its guest.</summary>
    private void StartAtMenu(int width, int height)
    {
        window.Host.SetWindowSize(width, height);
        window.Host.ResetWorld(5);
        RunState.ResetAll();
        BackendOptions.UseServer(server.BaseUrl);
        BaseService.TimeoutSeconds = 5;
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AppConstants.isInit = true;
        Core.Setting.SettingsManager.Init();
        UserService.Init();
        GameInfoService.Init();
        ShellScenes.Register();
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Assert.True(Run(() => SceneManager.ActiveScene?.Name == ShellScenes.Menu && UIMenuCtrl.Instance != null, 20), "the menu did not open");
        Frames(50);
        // The run's app-open advert covers the menu first: close it as a player would.
        if (Run(() => GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>() != null, 2))
        {
            GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()!.Close();
            Frames(10);
        }
    }

    private bool Run(Func<bool> until, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            window.Host.Frame(1f / 60f);
        }
        return true;
    }

    private void Frames(int n) { for (var i = 0; i < n; i++) window.Host.Frame(1f / 60f); }

    private void Shot(string name) => output.WriteLine("screenshot " + window.Screenshot(name));

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void TheMissionChain_AndTheOpenedGift(int height)
    {
        Sdks.Reset(new StandInConfig { Adverts = { Seconds = 0.5f } });
        Core.Net.Ads.AdsManager.ResetForTests();
        StartAtMenu(540, height);
        try
        {
            var button = UIMenuCtrl.Instance!.UIButtonCtrl!.btnMissions!;
            Assert.True(button.GameObject.ActiveInHierarchy, "no missions button in the menu");
            button.Press();
            var missions = AdMissionsController.Instance!;
            Assert.True(Run(() => missions.IsShow() && missions.itemAdList[0].GameObject.ActiveSelf, 10), "the missions did not open");
            missions.itemAdList[0].btnGetMission!.Press();
            Assert.True(Run(() => missions.itemAdList[1].AdMissionData.isUnlock, 10), "the next mission did not unlock");
            Frames(8);
            Shot($"missions-540x{height}");
            Assert.True(missions.itemAdList[0].receivedImage!.ActiveSelf);
            missions.HidePopUp();
            Frames(5);

            var gifts = GameObject.FindObjectOfType<PopUpGifts>(includeInactive: true)!;
            var car = PlayerCarController.GiftCar(1, DravikController.carModels)!;
            PopUpGifts.Offer(car.indexLocal, car.id, car);
            Frames(30);
            Shot($"gift-closed-540x{height}");
            gifts.OpenGiftBox();
            Assert.True(Run(() => gifts.IsOpened, 10), "the gift did not open: " + global::Game.PopUpNotification.Instance?.textContent?.Text + " ad " + GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>());
            Frames(150);
            Shot($"gift-opened-540x{height}");
            Assert.True(gifts.award!.ActiveSelf);
            Assert.True(gifts.btnShow!.ActiveSelf);
            Assert.Contains(car.id, server.State.Accounts.Single().OwnedCars);
        }
        finally
        {
            Sdks.Reset();
            Core.Net.Ads.AdsManager.ResetForTests();
        }
    }
}
