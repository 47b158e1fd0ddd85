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
/// The loopback backend plus fresh services bound to the test's data folder, fresh race statics,
/// and an analytics manager whose reports are recorded.
/// </summary>
public abstract class ServicesTestBase : BackendTestBase
{
    protected readonly List<(string Event, string Parameter, string Value)> Analytics = new();

    protected ServicesTestBase()
    {
        // Each base reaches only its own server's endpoints, so a request on the wrong base fails.
        AppConstants.URL_AUTH = Server.BaseFor(ServerKind.Auth);
        AppConstants.URL_API = AppConstants.URL_API_FRASMON = Server.BaseFor(ServerKind.Game);
        AppConstants.URL_MASTER = Server.BaseFor(ServerKind.Master);
        ResetServices();
        FirebaseAnalyticsManager.ResetForTests();
        FirebaseAnalyticsManager.Reporter = (e, p, v) => Analytics.Add((e, p, v));
        new GameObject("Analytics").AddComponent<FirebaseAnalyticsManager>();
    }

    public override void Dispose()
    {
        FirebaseAnalyticsManager.Reporter = null;
        ResetServices();
        // The background holder survives scene loads: drop it so its configured addresses go too.
        GameObject.Destroy(BackgroundManager.Instance.GameObject);
        Host.Step();
        base.Dispose();
    }

    /// <summary>Every service as a new run would have it, its stores in the current data folder.</summary>
    protected static void ResetServices()
    {
        UserService.TokenNotification = new LocalStorage("TokenNotification");
        UserService.Instance = new UserService();
        GameInfoService.Instance = new GameInfoService();
        GameInfoService.ResetStatics();
        MasterService.Instance = new MasterService();
        LogEvent.Instance = new LogEvent();
        FrasmonService.Instance = new FrasmonService();
        FrasmonService.localStorageListSong = new LocalStorage("ListSongData");
        FrasmonService.localStorageCurrentSong = new LocalStorage("CurrentSongData");
        FrasmonService.DicSongData = new Dictionary<string, System.Text.Json.Nodes.JsonNode>();
        FrasmonService.CurrentSong = null;
        FrasmonService.songFeePerPlay = 5;
        DravikService.usersConfigBooters = DravikService.usersConfigCars = DravikService.usersConfigUpgrades = null;
        DravikService.usersConfigBots = DravikService.usersIntLevels = DravikService.usersBotsData = null;
        DravikService.botsStats = DravikService.userOwnCars = null;
        DravikService.instance.RequestHelpers.Clear();
        DravikController.ResetStatics();
        PlayerStats.ResetStatics();
        MainMenuController.isNewRegister = false;
        PopUpStoreController.priceGachaX1 = PopUpStoreController.priceGachaX10 = 0;
        AdsManager.isShowAppFocus = AdsManager.isShowLoopAdsMainMenu = false;
        AdsManager.isShowAppOpen = AdsManager.isShowWinGame = AdsManager.isShowFailGame = AdsManager.IsShowSaveMe = true;
        AdsManager.isUseAdsToGetShield = AdsManager.isShowGameBanner = AdsManager.isShowStartGameplay = true;
        AdsManager.showLoopAdsMainMenuDelaySecond = 60;
        global::Core.Net.Facebook.FacebookManager.IsLoginWithFB = false;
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
