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
public sealed class GarageWindowTests : IDisposable
{
    private readonly WindowFixture window;
    private readonly ITestOutputHelper output;
    private readonly GameServer server = new();
    private readonly CanvasDrawer drawer;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dravik-garagewin-" + Guid.NewGuid().ToString("N")[..8]);

    public GarageWindowTests(WindowFixture window, ITestOutputHelper output)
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

    private static PopUpUpgradeCar Screen => PopUpUpgradeCar.Find()!;

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void UpgradeScreen_OverTheGarage_AndACarSlidingIn(int height)
    {
        StartAtMenu(540, height);
        // The guest owns two more cars and has gems for an upgrade.
        var guest = server.State.Accounts.Single();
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
        Assert.True(Run(() => !Screen.IsUpgrading, 10), "the upgrade did not finish");
        Frames(10);
        Shot($"garage-upgrade-540x{height}");
        Assert.StartsWith("Lv: 2 ", Screen.textSpeedLv!.Text);
        // The garage's warm floor shows behind the car, not the race road.
        var pixels = new Pixels(window.Host);
        var (r, g, b) = pixels[270, height / 4];
        Assert.False(r < 15 && g < 15 && b < 15, $"nothing drawn above the panel: {r},{g},{b}");

        Screen.SelectNextCar();
        Frames(18);
        Shot($"garage-slide-540x{height}");
        Assert.Equal(2, GarageController.Instance.carContains.Count(h => h.GameObject.ActiveSelf));
        Frames(40);
        Assert.Equal(1, GarageController.Instance.carContains.Count(h => h.GameObject.ActiveSelf));
        Screen.HidePopup();
        Frames(5);
        Assert.False(GarageController.Instance.IsOpen);
    }
}
