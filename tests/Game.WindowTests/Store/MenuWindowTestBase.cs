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
public abstract class MenuWindowTestBase : LocalServerWindowTest
{
    protected MenuWindowTestBase(WindowFixture window, ITestOutputHelper output, string name) : base(window, output, name) { }

    /// <summary>
    /// A new start of the app at the given window size, up to the menu with its guest; adverts last
    /// <paramref name="advertSeconds"/>, and without <paramref name="appOpenAdvert"/> none opens the run.
    /// </summary>
    protected void StartAtMenu(int width, int height, float advertSeconds = 2f, bool appOpenAdvert = true)
    {
        window.Host.SetWindowSize(width, height);
        window.Host.ResetWorld(5);
        // Fresh advert stand-ins: short adverts, every kind available unless told otherwise.
        var adverts = new Engine.Sdk.StandInConfig();
        adverts.Adverts.Seconds = advertSeconds;
        if (!appOpenAdvert) adverts.Adverts.Available[Engine.Sdk.AdKind.AppOpen] = false;
        UseServer(adverts);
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
}
