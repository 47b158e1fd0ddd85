using Core.Firebase;
using Core.Net;
using Core.Net.Ads;
using Core.Net.Services;
using Core.Storage;
using Engine;
using Game.Music.Frasmon;
using Game.Tests.Backend;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.Services;

/// <summary>
/// The loopback backend (a fresh run, see <see cref="BackendTestBase"/>) with each service on its own
/// server base, and an analytics manager whose reports are recorded.
/// </summary>
public abstract class ServicesTestBase : BackendTestBase
{
    protected readonly List<(string Event, string Parameter, string Value)> Analytics = new();

    protected ServicesTestBase()
    {
        FirebaseAnalyticsManager.Reporter = (e, p, v) => Analytics.Add((e, p, v));
        new GameObject("Analytics").AddComponent<FirebaseAnalyticsManager>();
    }

    protected override void PointAtServer()
    {
        base.PointAtServer();
        // Each base reaches only its own server's endpoints, so a request on the wrong base fails.
        AppConstants.URL_AUTH = Server.BaseFor(ServerKind.Auth);
        AppConstants.URL_API = AppConstants.URL_API_FRASMON = Server.BaseFor(ServerKind.Game);
        AppConstants.URL_MASTER = Server.BaseFor(ServerKind.Master);
    }

    public override void Dispose()
    {
        // The background holder survives scene loads: drop it so its configured addresses go too.
        GameObject.Destroy(BackgroundManager.Instance.GameObject);
        Host.Step();
        base.Dispose();
    }

    protected UserService Users => UserService.Instance;

    /// <summary>Starts a call with a recording callback and pumps until it finished (and its onNext had its chance).</summary>
    protected CallRecord Run(Action<CallBack> start, double seconds = 10)
    {
        var record = new CallRecord();
        start(record.CallBack());
        Assert.True(PumpUntil(() => record.Finished, seconds), "the call did not finish");
        PumpFrames();
        return record;
    }

    /// <summary>A named account on the backend.</summary>
    protected LocalServer.Account AddAccount(string username = "rider", string password = "S3cret-pass!") =>
        Server.State.AddAccount(username, password, 0, username + "@example.org");

    /// <summary>Signs in through the service; asserts success.</summary>
    protected void SignIn(string username = "rider", string password = "S3cret-pass!")
    {
        var r = Run(cb => Users.Login(username, password, cb));
        Assert.Equal(["success", "next"], r.Events);
    }

    /// <summary>What the store of that name holds, decrypted.</summary>
    protected static string Stored(string storeName) => new LocalStorage(storeName).LoadData();
}
