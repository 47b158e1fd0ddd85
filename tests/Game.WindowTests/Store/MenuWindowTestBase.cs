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
/// A window test from a new start of the app over the local server up to the menu with its guest:
/// the window, the server, a data folder of its own, fresh advert stand-ins.
/// </summary>
public abstract class MenuWindowTestBase : IDisposable
{
    protected readonly WindowFixture window;
    protected readonly ITestOutputHelper output;
    protected readonly GameServer server = new();
    private readonly CanvasDrawer drawer;
    private readonly string dataDir;

    protected MenuWindowTestBase(WindowFixture window, ITestOutputHelper output, string name)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "dravik-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        this.window = window;
        this.output = output;
        window.Reset();
        drawer = UiBackend.Install(window.Host);
        server.Start();
        Directory.CreateDirectory(dataDir);
        FileLib.PersistentDataPath = dataDir;
        // Fresh stand-in SDKs: an advert an earlier test left showing would block this one's.
        Engine.Sdk.Sdks.Reset();
    }

    public virtual void Dispose()
    {
        window.Host.SetWindowSize(540, 960);
        window.Host.RemoveLayer(drawer);
        drawer.Dispose();
        Device.ReachabilityOverride = null;
        BaseService.TimeoutSeconds = BaseService.timeout;
        BackendOptions.Apply();
        RunState.ResetAll();
        Core.Net.Ads.AdsManager.ResetForTests();
        Engine.Sdk.Sdks.Reset();
        server.Dispose();
        window.Reset();
        FileLib.PersistentDataPath = null!;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A new start of the app at the given window size, up to the menu with its guest; adverts last
    /// <paramref name="advertSeconds"/>, and without <paramref name="appOpenAdvert"/> none opens the run.
    /// </summary>
    protected void StartAtMenu(int width, int height, float advertSeconds = 2f, bool appOpenAdvert = true)
    {
        window.Host.SetWindowSize(width, height);
        window.Host.ResetWorld(5);
        RunState.ResetAll();
        // Fresh advert stand-ins: short adverts, every kind available unless told otherwise.
        var adverts = new Engine.Sdk.StandInConfig();
        adverts.Adverts.Seconds = advertSeconds;
        if (!appOpenAdvert) adverts.Adverts.Available[Engine.Sdk.AdKind.AppOpen] = false;
        Engine.Sdk.Sdks.Reset(adverts);
        Core.Net.Ads.AdsManager.ResetForTests();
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
        if (appOpenAdvert && Run(() => GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>() != null, 2))
        {
            GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()!.Close();
            Frames(10);
        }
    }

    protected bool Run(Func<bool> until, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            window.Host.Frame(1f / 60f);
        }
        return true;
    }

    protected void Frames(int n) { for (var i = 0; i < n; i++) window.Host.Frame(1f / 60f); }

    protected void Shot(string name) => output.WriteLine("screenshot " + window.Screenshot(name));
}
