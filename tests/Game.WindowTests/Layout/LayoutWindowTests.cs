using Core.Constants;
using Core.Net.Services;
using Engine;
using Engine.Device;
using Engine.UI;
using Game.Scenes;
using Game.WindowTests.Host;
using Game.WindowTests.Store;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Layout;

/// <summary>
/// The main road at every window shape, in one start of the app: the loading screen, the menu,
/// the message box, the race HUD, the pause and the result, each shot at each shape (the window
/// resized in place) and checked with the real text raster for widgets off screen or overlapping.
/// </summary>
[Collection("Window")]
public sealed class LayoutWindowTests : MenuWindowTestBase
{
    public LayoutWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "layoutwin") { }

    private static readonly (int W, int H)[] Shapes = [(540, 960), (540, 1170), (720, 1280), (768, 1024), (1280, 720)];

    /// <summary>Pixels every widget keeps from the window's edges, as the headless layout check asks.</summary>
    private const float EdgeMargin = 10f;

    private readonly List<string> faults = new();

    /// <summary>Resizes to each shape, lets the layout settle, checks it and saves a shot.</summary>
    private void EachShape(string screen)
    {
        foreach (var (w, h) in Shapes)
        {
            window.Host.SetWindowSize(w, h);
            Frames(4);
            foreach (var f in LayoutCheck.Check(EdgeMargin)) faults.Add($"{screen} {w}x{h}: {f}");
            Shot($"layout-{screen}-{w}x{h}");
        }
        window.Host.SetWindowSize(540, 960);
        Frames(2);
    }

    [Fact]
    public void Every_screen_of_the_main_road_fits_every_window_shape()
    {
        window.Host.ResetWorld(5);
        RunState.ResetAll();
        Engine.Sdk.Sdks.Reset(new Engine.Sdk.StandInConfig { Adverts = { Seconds = 1f } });
        Core.Net.Ads.AdsManager.ResetForTests();
        BackendOptions.UseServer(server.BaseUrl);
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AppConstants.isInit = true;
        Core.Setting.SettingsManager.Init();
        UserService.Init();
        GameInfoService.Init();
        ShellScenes.Register();
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Frames(3);
        EachShape("loading");

        Assert.True(Run(() => SceneManager.ActiveScene?.Name == ShellScenes.Menu && UIMenuCtrl.Instance != null, 20), "the menu did not open");
        Frames(50);
        if (Run(() => GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>() != null, 2))
        {
            GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()!.Close();
            Frames(10);
        }
        EachShape("menu");

        PopUpNotification.Instance!.Show("Internet is not connected. Please check your connection and try again.");
        Frames(40);
        EachShape("message");
        PopUpNotification.Instance.Hide(false);
        Frames(40);

        UIMenuCtrl.Instance!.UIButtonCtrl!.btnPlay!.Press();
        var race = DravikController.Instance!;
        Assert.True(Run(() => race.isStart, 10), "the race did not start");
        Frames(60);
        EachShape("hud");

        race.OnPause(true);
        Frames(40);
        EachShape("pause");
        PopUpPause.Instance!.OnButtonResume();
        Frames(40);

        PopUpResult.Instance!.ShowPopUp();
        Frames(40);
        EachShape("result");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
