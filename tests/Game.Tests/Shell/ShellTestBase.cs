using Core.Net.Services;
using Engine;
using Engine.Device;
using Game.Scenes;
using Game.Tests.Services;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.Shell;

/// <summary>The loopback backend and fresh services, with the shell's scenes registered and the network reachable.</summary>
public abstract class ShellTestBase : ServicesTestBase
{
    protected ShellTestBase()
    {
        // The framework's one-time chain would re-read the real services; the base prepared them.
        AppConstants.isInit = true;
        global::Core.Setting.SettingsManager.Init();
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        UILoadingCtrl.ResetRunState();
        MainMenuController.IsInitialized = false;
        ShellScenes.Register();
    }

    public override void Dispose()
    {
        Device.ReachabilityOverride = null;
        UILoadingCtrl.ResetRunState();
        AppConstants.isInit = false;
        base.Dispose();
    }

    protected string? ActiveScene => SceneManager.ActiveScene?.Name;

    protected bool InMenu => ActiveScene == ShellScenes.Menu && UIMenuCtrl.Instance != null;

    /// <summary>The endpoints the game asked for, in order, without the fire-and-forget event log.</summary>
    protected List<string> Endpoints() => Server.Requests.Entries.Select(e => e.Endpoint).Where(e => e != "logs").ToList();

    /// <summary>As a new run finds it: a fresh account service that reads the stored user.</summary>
    protected static void Restart()
    {
        UserService.Instance = new UserService();
        ManagerHeader.Reset();
        UserService.Init();
    }
}
