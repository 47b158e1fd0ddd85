using System.Diagnostics;
using Core.Constants;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Game.Scenes;
using LocalServer;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Host;

/// <summary>
/// A window test against a local server of its own: the window with the UI layer, the server, a
/// data folder of its own and fresh advert stand-ins; everything is put back when it ends.
/// </summary>
public abstract class LocalServerWindowTest : IDisposable
{
    protected readonly WindowFixture window;
    protected readonly ITestOutputHelper output;
    protected readonly GameServer server = new();
    private readonly CanvasDrawer drawer;
    private readonly string dataDir;

    protected LocalServerWindowTest(WindowFixture window, ITestOutputHelper output, string name)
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
    /// A new start of the app against this test's server: run state reset, the services as they
    /// find the data folder, the shell's scenes registered. <paramref name="adverts"/> replaces the
    /// advert stand-ins.
    /// </summary>
    protected void UseServer(Engine.Sdk.StandInConfig? adverts = null)
    {
        RunState.ResetAll();
        if (adverts != null)
        {
            Engine.Sdk.Sdks.Reset(adverts);
            Core.Net.Ads.AdsManager.ResetForTests();
        }
        BackendOptions.UseServer(server.BaseUrl);
        BaseService.TimeoutSeconds = 5;
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        StartServices();
        ShellScenes.Register();
    }

    /// <summary>The services as a new start of the app finds them in the data folder.</summary>
    protected static void StartServices()
    {
        AppConstants.isInit = true;
        Core.Setting.SettingsManager.Init();
        UserService.Init();
        GameInfoService.Init();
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

    protected string Shot(string name)
    {
        var path = window.Screenshot(name);
        output.WriteLine("screenshot " + path);
        return path;
    }
}
