using Engine;
using System.Text.Json.Nodes;
using Core.Net.Ads;
using Core.Net.Facebook;
using Core.Net.Services;
using Core.Setting;
using Core.Storage;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.Services;

public class RemoteConfigTests : ServicesTestBase
{
    public RemoteConfigTests()
    {
        AppConstants.GG_INREVIEW_VERSIONCODE = [];
        AppConstants.APPLE_INREVIEW_VERSIONCODE = [];
        GameInfoService.Init();
    }

    public override void Dispose()
    {
        AppConstants.GG_INREVIEW_VERSIONCODE = [];
        AppConstants.APPLE_INREVIEW_VERSIONCODE = [];
        AppConstants.UUID = null!;
        base.Dispose();
    }

    private GameInfoService Service => GameInfoService.Instance;

    /// <summary>Answers "gameconfigs" with these items (JSON objects as text).</summary>
    private void Serve(params string[] items) =>
        Server.Faults.Set("gameconfigs", Fault.Answer(
            "{\"statusCode\":200,\"message\":\"ok\",\"isError\":false,\"data\":{\"gameconfigs\":[" + string.Join(",", items) + "]}}"));

    private static string Item(string key, string valueJson) => $"{{\"key\":\"{key}\",\"value\":{valueJson}}}";

    private Backend.CallRecord Fetch()
    {
        var r = Run(cb => Service.GetGameConfig(cb));
        return r;
    }

    [Fact]
    public void InitTakesTheAppVersionAndTheStoredModel()
    {
        RunState.Reset(typeof(GameInfoService));
        Assert.Equal(9999, GameInfoService.ServerVersionCode_android);
        new LocalStorage("GameInfoServiceModel").SetData("{\"token\":\"x\",\"socketUrl\":\"s\",\"isLockApp\":true,\"defaultData\":null,\"configs\":\"c\",\"control\":null}");
        GameInfoService.Init();
        Assert.Equal((AppConstants.APP_VERSION, AppConstants.APP_VERSIONCODE, AppConstants.APP_VERSIONCODE, AppConstants.APP_VERSIONCODE),
            (GameInfoService.ServerVersion, GameInfoService.ServerVersionCode, GameInfoService.ServerVersionCode_android, GameInfoService.ServerVersionCode_ios));
        Assert.True(Service.gameinfoModel!.isLockApp);
        Assert.Equal("c", Service.gameinfoModel.configs);
    }

    public static TheoryData<string, string, Func<object>, object> ValueRules() => new()
    {
        { "maxlap", "\"7\"", () => DravikController.maxLaps, 7 },
        { "maxlap", "7", () => DravikController.maxLaps, 7 },
        { "maxlap", "\" -7 \"", () => DravikController.maxLaps, -7 },
        { "maxlap", "\"seven\"", () => DravikController.maxLaps, 3 },
        { "maxlap", "7.5", () => DravikController.maxLaps, 3 },
        { "isShowAppOpen_Ads", "\"true\"", () => AdsManager.isShowAppOpen, true },
        { "isShowAppOpen_Ads", "true", () => AdsManager.isShowAppOpen, false },
        { "isShowAppOpen_Ads", "\"TRUE\"", () => AdsManager.isShowAppOpen, false },
        { "login_with_fb", "\"true\"", () => FacebookManager.IsLoginWithFB, true },
        { "login_with_fb", "\"yes\"", () => FacebookManager.IsLoginWithFB, false },
        { "server_version", "\"2.0.0\"", () => GameInfoService.ServerVersion, "2.0.0" },
        { "server_version", "201", () => GameInfoService.ServerVersion, "201" },
        { "reward_finish_ref", "\"15\"", () => SettingsManager.rewardFinishRef, "15" },
        { "song_fee_per_play", "\"9\"", () => FrasmonService.songFeePerPlay, 9 },
        { "song_fee_per_play", "\"nine\"", () => FrasmonService.songFeePerPlay, 5 },
    };

    [Theory]
    [MemberData(nameof(ValueRules))]
    public void ValueRulesOfOneItem(string key, string valueJson, Func<object> read, object expected)
    {
        DravikController.maxLaps = 3;
        AdsManager.isShowAppOpen = !(expected is true);
        FacebookManager.IsLoginWithFB = !(expected is true);
        Serve(Item(key, valueJson));
        Assert.Equal(["success"], Fetch().Events);
        Assert.Equal(expected, read());
    }

    [Fact]
    public void EveryKeyLandsInItsOwner()
    {
        string[] keys =
        [
            "server_version", "server_version_code", "server_version_code_android", "server_version_code_ios", "ggInreview_version_code",
            "appleInreview_version_code", "login_with_fb", "sessionId", "isShowAppFocus_Ads", "isShowAppOpen_Ads", "isShowWinGame_Ads",
            "isShowFailGame_Ads", "IsShowSaveMe_Ads", "isUseAdsToGetShield_Ads", "isShowGameBanner_Ads", "isShowLoopAdsMainMenu_Ads",
            "ShowLoopAdsMainMenuDelaySecond", "isShowStartGameplay_Ads", "UrlImageMenuTop", "UrlImageMenuBackground", "UrlImageMenuDefault",
            "UrlImagePlayBackground", "UrlImagePlayFrontground", "UrlImagePlayFootter", "PolicyUrl", "FanpageUrl", "YoutubeUrl", "WebsiteUrl",
            "StoreUrl", "TiktokUrl", "maxlap", "song_fee_per_play", "min_day_earn_ref", "min_play_per_day_ref", "sheild_fee",
            "reward_finish_ref", "reward_finish_ref_self", "isShowStartGameplay2_Ads", "additionalWinGameShowInterstitial2Count_Ads",
            "playCountBeforeAds_ADS", "prize_top_1", "prize_top_2", "prize_top_3", "prize_top_4", "prize_top_5", "gachax1", "gachax10",
        ];
        // Flags get "true" (their defaults include false ones), numbers 100 + position, texts "v" + position.
        var flags = keys.Where(k => k.StartsWith("is", StringComparison.OrdinalIgnoreCase) || k == "login_with_fb").ToHashSet();
        string[] texts = ["server_version", "sessionId", "reward_finish_ref", "reward_finish_ref_self"];
        var items = keys.Select((k, i) => Item(k, flags.Contains(k) ? "\"true\"" : k.StartsWith("Url") || k.EndsWith("Url") || texts.Contains(k) ? $"\"v{i}\"" : $"\"{100 + i}\""));
        Serve(items.ToArray());
        Assert.Equal(["success"], Fetch().Events);

        Assert.Equal("v0", GameInfoService.ServerVersion);
        Assert.Equal((101, 102, 103), (GameInfoService.ServerVersionCode, GameInfoService.ServerVersionCode_android, GameInfoService.ServerVersionCode_ios));
        Assert.Equal([104], AppConstants.GG_INREVIEW_VERSIONCODE);
        Assert.Equal([105], AppConstants.APPLE_INREVIEW_VERSIONCODE);
        Assert.True(FacebookManager.IsLoginWithFB);
        Assert.Equal("v7", AppConstants.UUID);
        Assert.True(AdsManager.isShowAppFocus && AdsManager.isShowAppOpen && AdsManager.isShowWinGame && AdsManager.isShowFailGame
                    && AdsManager.IsShowSaveMe && AdsManager.isUseAdsToGetShield && AdsManager.isShowGameBanner
                    && AdsManager.isShowLoopAdsMainMenu && AdsManager.isShowStartGameplay);
        Assert.Equal(116, AdsManager.showLoopAdsMainMenuDelaySecond);
        var bg = BackgroundManager.Instance;
        Assert.Equal(["v18", "v19", "v20", "v21", "v22", "v23"],
            [bg.UrlImageMenuTop, bg.UrlImageMenuBackground, bg.UrlImageMenuDefault, bg.UrlImagePlayBackground, bg.UrlImagePlayFrontground, bg.UrlImagePlayFootter]);
        Assert.Equal(["v24", "v25", "v26", "v27", "v28", "v29"],
            [SettingsManager.PolicyUrl, SettingsManager.FanpageUrl, SettingsManager.YoutubeUrl, SettingsManager.WebsiteUrl, SettingsManager.StoreUrl, SettingsManager.TiktokUrl]);
        Assert.Equal((130, 131, 132, 133, 134), (DravikController.maxLaps, FrasmonService.songFeePerPlay, SettingsManager.minDayEarnRef, SettingsManager.minPlayPerDayRef, SettingsManager.shieldFee));
        Assert.Equal(("v35", "v36"), (SettingsManager.rewardFinishRef, SettingsManager.rewardFinishRefSelf));
        Assert.True(SettingsManager.isShowStartGameplay2);
        Assert.Equal((138, 139), (SettingsManager.additionalWinGameShowInterstitial2Count, SettingsManager.playCountBeforeAds));
        Assert.Equal([140, 141, 142, 143, 144], Enumerable.Range(1, 5).Select(GameInfoService.PrizeForRank));
        Assert.Equal((145, 146), (PopUpStoreController.priceGachaX1, PopUpStoreController.priceGachaX10));
        Assert.Equal(0, GameInfoService.PrizeForRank(6));

        var lines = Env.LogLines.Select(l => l.Text).ToList();
        Assert.Contains("playCountBeforeAds_ADS: 139", lines);
        Assert.Contains("gachax10: 146", lines);
    }

    [Fact]
    public void LaterItemWinsAndLogsOnlyParsedGachaPrices()
    {
        Serve(Item("gachax1", "\"100\""), Item("gachax1", "\"oops\""), Item("gachax1", "\"120\""), Item("playCountBeforeAds_ADS", "\"x\""));
        Fetch();
        Assert.Equal(120, PopUpStoreController.priceGachaX1);
        var lines = Env.LogLines.Select(l => l.Text).ToList();
        Assert.Equal(["gachax1: 100", "gachax1: 120"], lines.Where(l => l.StartsWith("gachax1", StringComparison.Ordinal)));
        Assert.Contains("playCountBeforeAds_ADS: x", lines);
    }

    [Fact]
    public void StrictIntegerFailingAtItemThreeKeepsTheFirstTwoAndStillSucceeds()
    {
        SettingsManager.PolicyUrl = "";
        Serve(Item("maxlap", "\"4\""), Item("gachax1", "\"50\""), Item("server_version_code", "\"fourteen\""),
            Item("gachax10", "\"500\""), Item("PolicyUrl", "\"p\""), Item("prize_top_1", "\"1\""), Item("prize_top_2", "\"2\""),
            Item("prize_top_3", "\"3\""), Item("prize_top_4", "\"4\""), Item("prize_top_5", "\"5\""));
        Assert.Equal(["success"], Fetch().Events);
        Assert.Equal((4, 50), (DravikController.maxLaps, PopUpStoreController.priceGachaX1));
        Assert.Equal((0, "", 0, 14), (PopUpStoreController.priceGachaX10, SettingsManager.PolicyUrl, GameInfoService.prizeTop1, GameInfoService.ServerVersionCode));
        Assert.True(File.Exists(Env.PathOf("GameInfoServiceModel.dat")));
    }

    [Theory]
    [InlineData("{\"key\":\"prize_top_1\"}")]
    [InlineData("{\"key\":\"prize_top_1\",\"value\":null}")]
    [InlineData("{\"key\":null,\"value\":\"1\"}")]
    [InlineData("\"not an object\"")]
    public void ABrokenItemEndsTheWalk(string broken)
    {
        Serve(Item("prize_top_2", "\"22\""), broken, Item("prize_top_3", "\"33\""));
        Assert.Equal(["success"], Fetch().Events);
        Assert.Equal((22, 0, 0), (GameInfoService.prizeTop2, GameInfoService.prizeTop1, GameInfoService.prizeTop3));
    }

    [Fact]
    public void AnItemWithoutKeyIsSkipped()
    {
        Serve("{\"value\":\"1\"}", Item("prize_top_3", "\"33\""));
        Fetch();
        Assert.Equal(33, GameInfoService.prizeTop3);
    }

    [Fact]
    public void VersionListsAppendOrReplace()
    {
        Serve(Item("ggInreview_version_code", "\"15\""), Item("ggInreview_version_code", "16"), Item("appleInreview_version_code", "\"9\""));
        Fetch();
        Assert.Equal([15, 16], AppConstants.GG_INREVIEW_VERSIONCODE);
        Assert.Equal([9], AppConstants.APPLE_INREVIEW_VERSIONCODE);

        Serve(Item("ggInreview_version_code", "\"[20,21]\""), Item("ggInreview_version_code", "\"neither\""),
            Item("ggInreview_version_code", "null"), Item("prize_top_4", "\"44\""));
        Fetch();
        Assert.Equal([20, 21], AppConstants.GG_INREVIEW_VERSIONCODE);
        Assert.Equal([9], AppConstants.APPLE_INREVIEW_VERSIONCODE);
        Assert.Equal(44, GameInfoService.prizeTop4);
    }

    [Theory]
    [InlineData("", "from-config")]
    [InlineData("stored-web-id", "stored-web-id")]
    public void SessionIdPrefersTheStoredWebId(string stored, string expected)
    {
        ManagerHeader.UpdateHeader([new("uuid", "device-id")]);
        if (stored.Length > 0) new LocalStorage("webgl_uuid").SetData(stored);
        Serve(Item("sessionId", "\"from-config\""));
        Fetch();
        Assert.Equal(expected, AppConstants.UUID);
        Assert.Equal("device-id", ManagerHeader.Header["uuid"]);
    }

    [Fact]
    public void NoConfigListStillSavesAndSucceeds()
    {
        Server.Faults.Set("gameconfigs", Fault.Answer("{\"statusCode\":200,\"isError\":true,\"message\":\"m\",\"data\":{\"other\":1}}"));
        Assert.Equal(["success"], Fetch().Events);
        // A first run has no model: it is written as null.
        Assert.Equal("null", new LocalStorage("GameInfoServiceModel").LoadData());

        new LocalStorage("GameInfoServiceModel").SetData("{\"token\":\"t\",\"isLockApp\":true}");
        GameInfoService.Init();
        Assert.Equal(["success"], Fetch().Events);
        Assert.Equal(Service.gameinfoModel!.ToJson(), new LocalStorage("GameInfoServiceModel").LoadData());
        Assert.True(GameInfoModel.FromJson(new LocalStorage("GameInfoServiceModel").LoadData())!.isLockApp);
    }

    [Theory]
    [InlineData("500")]
    [InlineData("no data")]
    [InlineData("malformed")]
    public void FailedReadKeepsEveryDefaultAndTheStore(string how)
    {
        new LocalStorage("GameInfoServiceModel").SetData("{\"token\":\"kept\"}");
        var before = File.ReadAllBytes(Env.PathOf("GameInfoServiceModel.dat"));
        DravikController.maxLaps = 0;
        var prize = GameInfoService.prizeTop1;
        var version = GameInfoService.ServerVersionCode_android;
        Server.Faults.Set("gameconfigs", how switch
        {
            "500" => Fault.HttpStatus(500, "{\"isError\":false,\"data\":{\"gameconfigs\":[{\"key\":\"maxlap\",\"value\":\"9\"}]}}"),
            "no data" => Fault.Answer("{\"statusCode\":200,\"isError\":false}"),
            _ => Fault.MalformedBody(),
        });

        var record = Fetch();
        Assert.Equal(["fail"], record.Events);
        Assert.False(string.IsNullOrEmpty(record.Failure));
        Assert.Contains(Env.Problems, l => l.StartsWith("GameInfoService: ", StringComparison.Ordinal));
        Assert.Equal((0, prize, version), (DravikController.maxLaps, GameInfoService.prizeTop1, GameInfoService.ServerVersionCode_android));
        Assert.Equal(before, File.ReadAllBytes(Env.PathOf("GameInfoServiceModel.dat")));
        Assert.Empty(Service.RequestHelpers);
    }

    [Fact]
    public void TheBackendsOwnConfigurationAppliesOnTheAuthBase()
    {
        var progress = new List<float>();
        var record = new Backend.CallRecord();
        var cb = record.CallBack();
        cb.onProgress = progress.Add;
        Service.GetGameConfig(cb);
        Assert.True(PumpUntil(() => record.Finished));
        var sent = Assert.Single(Server.Requests.For("gameconfigs"));
        Assert.Equal(("GET", ServerKind.Auth), (sent.Method, sent.Server!.Value));
        Assert.Equal(Server.State.GameConfig("maxlap"), DravikController.maxLaps.ToString());
        Assert.Equal(100, GameInfoService.prizeTop1);
        Assert.Equal(1f, progress.Last());
    }
}
