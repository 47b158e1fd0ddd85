/*
 * Runs the race requests of DravikService against a local test server and checks what is sent,
 * which callbacks run and what changes in shared state. The constructor signs in and loads the
 * bots, since requests carry the user's token and CarsUpdate needs four bots. Most tests then send
 * a call through Run, which returns a record of its events, failure text and response. Others
 * script a server fault or alter the service's static nodes first. A failed call normally reports
 * fail and then next, with a missing endpoint key as the exception.
 */
using Core.Language;
using System.Text.Json.Nodes;
using Core.Net;
using Core.Net.Services;
using Game.Tests.Backend;
using Game.Tests.Services;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.RaceData;

public class RaceServiceTests : ServicesTestBase
{
    private static DravikService Race => DravikService.instance;

    public RaceServiceTests()
    {
        AddAccount();
        SignIn();
        Assert.Equal(["success", "next"], Run(cb => Race.UsersBots(cb)).Events);
    }

    /// <summary>
    /// Reads the latest request to the path, so the call under test must have finished and earlier
    /// calls to the same path do not matter.
    /// </summary>
    private JsonNode Sent(string path) => JsonNode.Parse(Server.Requests.For(path).Last().Body)!;

    /// <summary>
    /// Each row holds the key for Call, the method, the path below the API base and the exact body.
    /// An empty body on a POST row means that the body is not compared.
    /// </summary>
    public static TheoryData<string, string, string, string> Requests() => new()
    {
        { "UsersConfig", "GET", "users/config", "" },
        { "UsersBots", "GET", "users/bots", "" },
        { "ItemsBuy", "POST", "items/buy_booters", "{\"id\":3}" },
        { "CarsBuy", "POST", "cars/buy", "{\"id\":2}" },
        { "GiveCar", "POST", "gacha/giveCar", "{\"id\":4}" },
        { "GachaGacha", "POST", "gacha/gacha", "{\"keygacha\":\"gachax1\",\"drawCountReq\":0}" },
        { "ListRewardAdsForUser", "POST", "reward/list_reward_ads_for_user", "{\"placeHolder\":\"\"}" },
        { "ClaimReward", "POST", "reward/claim_reward", "{\"count\":1}" },
        { "CarsUpdate", "POST", "cars/update", "" },
    };

    /// <summary>
    /// Any key without an arm of its own falls through to CarsUpdate, so a new row in Requests
    /// needs a new arm here or it will test the wrong request.
    /// </summary>
    private static RequestHelper? Call(string key, CallBack cb) => key switch
    {
        "UsersConfig" => Race.UsersConfig(cb),
        "UsersBots" => Race.UsersBots(cb),
        "ItemsBuy" => Race.ItemsBuy(3, cb),
        "CarsBuy" => Race.CarsBuy(2, cb),
        "GiveCar" => Race.GiveCar(4, cb),
        "GachaGacha" => Race.GachaGacha("gachax1", cb, 0),
        "ListRewardAdsForUser" => Race.ListRewardAdsForUser(cb),
        "ClaimReward" => Race.ClaimReward(1, cb),
        _ => Race.CarsUpdate(1, 0, 0, 0, 60, cb),
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestGoesOutAsSpecifiedAndAnswersWithTheWholeReply(string key, string method, string path, string body)
    {
        var record = Run(cb => Call(key, cb));
        Assert.Equal(["success", "next"], record.Events);
        var sent = Server.Requests.For(path).Last();
        Assert.Equal((method, ServerKind.Game, "/game/api/v1/" + path), (sent.Method, sent.Server!.Value, sent.Path));
        Assert.Equal("Bearer " + Users.userModel!.token, sent.Header("Authorization"));
        // A GET is compared even with an empty expectation, which proves that it carries no body.
        // The CarsUpdate row is skipped here because its body depends on the bots and levels.
        if (body.Length > 0 || method == "GET") Assert.Equal(body, sent.Body);
        // The response data is the server's entire reply as text, with statusCode and isError
        // around the inner data, so callers must parse it and step into "data" themselves.
        var whole = JsonNode.Parse(Assert.IsType<string>(record.Response!.data))!;
        Assert.Equal((200, false), ((int)whole["statusCode"]!, (bool)whole["isError"]!));
        Assert.Equal(record.Response.statusCode, (int)whole["statusCode"]!);
        // A finished request must leave the list of running helpers.
        Assert.Empty(Race.RequestHelpers);
    }

    [Fact]
    public void PurchasesAndUpgradesChangeTheAccount()
    {
        var account = Server.State.FindAccount("rider")!;
        // Taken before the purchases, because the account object is the server's own and its
        // balance changes with them.
        var coins = account.Coin;
        Run(cb => Race.CarsBuy(2, cb));
        Run(cb => Race.ItemsBuy(8, cb));
        Run(cb => Race.CarsUpdate(0, 1, 0, 0, 60, cb));
        // The purchases change the server's account; reading the user info afterwards brings the
        // owned cars, booster counts, levels and coins to the client.
        Assert.Equal(["success", "next"], Run(cb => Users.GetInfo(cb)).Events);
        Assert.True(DravikService.IsOwnedCar(2));
        // Item 8 is the pack of three freezes.
        Assert.Equal(3, PlayerStats.freezeCount);
        Assert.Equal(2, PlayerStats.brakeLevel);
        // Car 2 costs 150, the pack costs what the server's table says, and the upgrade costs the
        // 60 that was passed as the total price.
        Assert.Equal(coins - 150 - RaceData_Price(8) - 60, Users.userModel!.coin);

        // Ten coins are too few for car 9, so the server refuses and its message reaches the
        // caller as the failure text.
        Server.State.WithAccounts(() => account.Coin = 10);
        var poor = Run(cb => Race.CarsBuy(9, cb));
        Assert.Equal(["fail", "next"], poor.Events);
        Assert.Equal("Not enough coin", poor.Failure);
    }

    /// <summary>
    /// Looks the price up in the server's own configuration, so a changed booster price does not
    /// break the coin sum.
    /// </summary>
    private static int RaceData_Price(int item) => LocalServer.Endpoints.RaceData.Price(LocalServer.Endpoints.RaceData.UsersConfig()["Booterss"], item);

    /// <summary>
    /// Bots of types 1 to 4 get the player's level plus -1, -1, 0 and 2, held within 1 to 100.
    /// Speed 5 gives 4, 4, 5, 7; speed 1 gives 0, 0, 1, 3 and after the clamp 1, 1, 1, 3; speed 100
    /// gives 99, 99, 100 and 102, cut to 100.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, new[] { 1, 1, 1, 3 })]
    [InlineData(100, 100, 100, new[] { 99, 99, 100, 100 })]
    [InlineData(5, 2, 99, new[] { 4, 4, 5, 7 })]
    public void CarsUpdateSendsTheBotsInTypeOrderWithOffsetsAndClamps(int speed, int brake, int recover, int[] speeds)
    {
        // Bots arrive in the order 4, 1, 3, 2.
        DravikService.usersBotsData = JsonNode.Parse("[{\"id\":44,\"botType\":4},{\"id\":11,\"botType\":\"1\"},{\"id\":33,\"botType\":3},{\"id\":22,\"botType\":2}]");
        (PlayerStats.speedLevel, PlayerStats.brakeLevel, PlayerStats.recoverTimeLevel) = (speed, brake, recover);
        // The arguments are the player's own upgrades and price. The bot levels come from
        // PlayerStats alone, so the one revive level bought here is not added to them.
        Run(cb => Race.CarsUpdate(0, 0, 1, 0, 70, cb));
        var body = Sent("cars/update").AsObject();
        // The keys are compared as a sequence, so the order of the members in the body is fixed as
        // well as their names.
        Assert.Equal(["lvUpgradeSpeed", "lvUpgradeBrake", "lvUpgradeRevive", "lvUpgradeEffectTime", "totalPriceUpdate", "listCarBots"], body.Select(p => p.Key));
        Assert.Equal((0, 0, 1, 0, 70), ((int)body["lvUpgradeSpeed"]!, (int)body["lvUpgradeBrake"]!, (int)body["lvUpgradeRevive"]!, (int)body["lvUpgradeEffectTime"]!, (int)body["totalPriceUpdate"]!));
        var bots = body["listCarBots"]!.AsArray();
        // The ids follow the bot type and not the order of arrival, and the bot whose type came as
        // the text "1" is sorted like the others.
        Assert.Equal([11, 22, 33, 44], bots.Select(b => (int)b!["id"]!));
        Assert.Equal(speeds, bots.Select(b => (int)b!["lvUpgradeSpeed"]!));
        int[] offsets = [-1, -1, 0, 2];
        Assert.Equal(offsets.Select(o => Math.Clamp(brake + o, 1, 100)), bots.Select(b => (int)b!["lvUpgradeBrake"]!));
        Assert.Equal(offsets.Select(o => Math.Clamp(recover + o, 1, 100)), bots.Select(b => (int)b!["lvUpgradeRevive"]!));
        Assert.Equal(["id", "lvUpgradeSpeed", "lvUpgradeBrake", "lvUpgradeRevive"], bots[0]!.AsObject().Select(p => p.Key));
    }

    /// <summary>
    /// With fewer than four bots the call returns null and runs both callbacks before it returns,
    /// as the events are checked before any frame is pumped.
    /// </summary>
    [Fact]
    public void CarsUpdateWithoutAllFourBotsFailsWithoutARequest()
    {
        DravikService.usersBotsData = JsonNode.Parse("[{\"id\":1,\"botType\":1}]");
        var record = new CallRecord();
        Assert.Null(Race.CarsUpdate(1, 0, 0, 0, 10, record.CallBack()));
        Assert.Equal(["fail", "next"], record.Events);
        // Gives a request that was queued by mistake the chance to reach the server before its
        // absence is checked.
        PumpFrames();
        Assert.Empty(Server.Requests.For("cars/update"));
    }

    /// <summary>
    /// The car ids are copied by position, not by botType: the first entry has type 3 and still
    /// fills currentBotCarId1. The text "2" reads as 2 and a missing idCar as 0. The fifth entry
    /// fills no car id but stays in usersBotsData.
    /// </summary>
    [Fact]
    public void UsersBotsCopiesTheCarsOfTheFirstFourEntries()
    {
        Server.Faults.Set("users/bots", Fault.Answer("{\"statusCode\":200,\"isError\":false,\"data\":{\"bots\":[{\"id\":1,\"botType\":3,\"idCar\":5},"
            + "{\"id\":2,\"botType\":1,\"idCar\":\"2\"},{\"id\":3,\"botType\":4},{\"id\":4,\"botType\":2,\"idCar\":7},{\"id\":5,\"idCar\":8}]}}"));
        Run(cb => Race.UsersBots(cb));
        Assert.Equal((5, 2, 0, 7), (DravikController.currentBotCarId1, DravikController.currentBotCarId2, DravikController.currentBotCarId3, DravikController.currentBotCarId4));
        Assert.Equal(5, DravikService.usersBotsData!.AsArray().Count);
    }

    [Theory]
    [InlineData("users/config")]
    [InlineData("users/bots")]
    public void AnErrorAnswerFailsThenRunsNextAndKeepsTheNodes(string path)
    {
        // Fills the configuration nodes first; together with the bots from the constructor there
        // is then something in each node that a failed answer could overwrite.
        Run(cb => Race.UsersConfig(cb));
        DravikController.currentBotCarId1 = 3;
        // The nodes are kept as text, so a change inside a node shows up as well as a replaced
        // one.
        var before = new[] { DravikService.usersConfigBooters, DravikService.usersConfigCars, DravikService.usersConfigUpgrades,
            DravikService.usersConfigBots, DravikService.usersIntLevels, DravikService.usersBotsData }.Select(n => n!.ToJsonString()).ToList();
        Server.Faults.Set(path, Fault.Answer("{\"statusCode\":500,\"message\":\"Config unavailable\",\"isError\":true}"));

        var record = Run(cb => _ = path == "users/bots" ? Race.UsersBots(cb) : Race.UsersConfig(cb));
        Assert.Equal(["fail", "next"], record.Events);
        Assert.Equal("Config unavailable", record.Failure);
        var after = new[] { DravikService.usersConfigBooters, DravikService.usersConfigCars, DravikService.usersConfigUpgrades,
            DravikService.usersConfigBots, DravikService.usersIntLevels, DravikService.usersBotsData }.Select(n => n!.ToJsonString()).ToList();
        Assert.Equal(before, after);
        Assert.Equal(3, DravikController.currentBotCarId1);
        Assert.Empty(Race.RequestHelpers);
    }

    [Fact]
    public void TransportFailureFailsThenRunsNext()
    {
        // The address is switched only now, because the constructor's sign-in needed the working
        // server.
        AppConstants.URL_API_FRASMON = AccountServiceTests.RefusedBase();
        var record = Run(cb => Race.CarsBuy(2, cb));
        Assert.Equal(["fail", "next"], record.Events);
        Assert.Empty(Race.RequestHelpers);
    }

    /// <summary>
    /// This failure differs from the others: the call returns null and reports fail, but next does
    /// not run, so a caller that continues its flow in next stops here.
    /// </summary>
    [Fact]
    public void AMissingEndpointKeyFailsWithoutNext()
    {
        Race.endPoint.Remove("ListRewardAdsForUser");
        try
        {
            var record = new CallRecord();
            Assert.Null(Race.ListRewardAdsForUser(record.CallBack()));
            PumpFrames();
            Assert.Equal(["fail"], record.Events);
            Assert.Equal("Error: Serviece not found", record.Failure);
            Assert.Empty(Server.Requests.For("reward/list_reward_ads_for_user"));
        }
        finally
        {
            // The service is a shared instance, so the entry has to be put back for later tests
            // even when an assertion fails.
            Race.endPoint["ListRewardAdsForUser"] = "reward/list_reward_ads_for_user";
        }
    }

    [Fact]
    public void ConfigurationAnswerFillsTheFiveLists()
    {
        Run(cb => Race.UsersConfig(cb));
        Assert.Equal(10, DravikService.usersConfigBooters!.AsArray().Count);
        Assert.Equal(9, DravikService.usersConfigCars!.AsArray().Count);
        Assert.Equal(["enginer", "bake", "respawn", "effect"], DravikService.usersConfigUpgrades!.AsArray().Select(u => (string?)u!["name"]));
        Assert.Equal(["attack", "defense", "normal", "upgrade"], DravikService.usersConfigBots!.AsArray().Select(u => (string?)u!["type"]));
        Assert.Equal(4, DravikService.IntLevelCount);
        // The bots come from the constructor's UsersBots call, not from the configuration. They
        // are sorted here because their order of arrival does not matter.
        Assert.Equal([1, 2, 3, 4], DravikService.usersBotsData!.AsArray().Select(b => (int)b!["botType"]!).Order());
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("usersConfigCars: [", StringComparison.Ordinal));
    }

    [Fact]
    public void BotLevelTableComesFromTheBasesHostWithThePipelineTimeOut()
    {
        AppConstants.URL_API_FRASMON = Server.BaseFor(ServerKind.Game);
        // Only the host of the API base is used; its path is dropped and the public file's path
        // takes its place.
        Assert.Equal(Server.BaseUrl + "/public/bot_levels.json", DravikService.BotLevelsUrl());
        var record = new CallRecord();
        var request = Race.GetBotStats(record.CallBack());
        Assert.Equal(BaseService.TimeoutSeconds, request.TimeoutSeconds);
        Assert.True(PumpUntil(() => record.Finished));
        PumpFrames();
        Assert.Equal(["success", "next"], record.Events);
        Assert.Equal(200, record.Response!.statusCode);
        var sent = Assert.Single(Server.Requests.For("public/bot_levels.json"));
        // The table is fetched without the user's token, although the user is signed in.
        Assert.Null(sent.Header("Authorization"));
        Assert.Equal(Enumerable.Range(1, 103), DravikService.botsStats!.AsArray().Select(l => (int)l!["level"]!));
        foreach (var level in new[] { 1, 50, 103 })
            foreach (var type in new[] { "attack", "defend", "normal", "upgrade" })
                Assert.InRange(DravikService.ReadInt(DravikService.BotLevelStats(level, type), "lv_speed"), 1, 100);

        // An unreadable table keeps the last one.
        var kept = DravikService.botsStats;
        Server.Faults.Set("public/bot_levels.json", Fault.MalformedBody());
        var bad = new CallRecord();
        Race.GetBotStats(bad.CallBack());
        Assert.True(PumpUntil(() => bad.Finished));
        PumpFrames();
        Assert.Equal(["fail", "next"], bad.Events);
        // The same object must still be there, so the new table may replace the old one only after
        // it has been read successfully.
        Assert.Same(kept, DravikService.botsStats);
    }

    /// <summary>
    /// The answer is held for 3 seconds and the wait ends after 2.5, so the call can finish in time
    /// only through the 0.4 second limit.
    /// </summary>
    [Fact]
    public void BotLevelTableTimesOutWithThePipelineSetting()
    {
        BaseService.TimeoutSeconds = 0.4;
        Server.Faults.Set("public/bot_levels.json", Fault.Delay(3));
        var record = new CallRecord();
        Race.GetBotStats(record.CallBack());
        Assert.True(PumpUntil(() => record.Finished, 2.5));
        Assert.Equal(LanguageManager.GetString(LanguageKey.TimedOut), record.Failure);
    }

    [Fact]
    public void RewardListAndClaimFollowTheMissions()
    {
        var list = Run(cb => Race.ListRewardAdsForUser(cb));
        var data = JsonNode.Parse((string)list.Response!.data!)!["data"]!;
        Assert.Equal(0, (int)data["receivedCount"]!);
        Assert.Equal(7, data["listReward"]!.AsArray().Count);
        // With nothing received yet, reward 3 is still locked while reward 1 can be claimed. The
        // last claim relies on the one before it having succeeded.
        Assert.Equal("Reward is locked", Run(cb => Race.ClaimReward(3, cb)).Failure);
        Assert.Equal(["success", "next"], Run(cb => Race.ClaimReward(1, cb)).Events);
        Assert.Equal("Reward already received", Run(cb => Race.ClaimReward(1, cb)).Failure);
    }
}
