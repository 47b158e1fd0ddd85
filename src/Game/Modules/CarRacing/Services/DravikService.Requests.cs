using System.Text.Json.Nodes;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Net;
using AppConstants = Core.Constants.Constants;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The race's client of the backend: configuration, bots, bot levels, purchases, upgrades, gifts,
/// gacha and advert rewards. Every answer reaches the caller as an envelope whose data is the whole
/// reply as JSON text; onNext follows either outcome. An error answer never replaces stored nodes.
/// </summary>
public partial class DravikService : BaseService
{
    static DravikService() => RunState.Register(typeof(DravikService), () => instance.RequestHelpers.Clear());

    public const string BotLevelsPath = "/public/bot_levels.json";

    /// <summary>The single service, created on first use of the class.</summary>
    public static DravikService instance { get; } = new();

    public static DravikService Instance => instance;

    public DravikService() : base(new Dictionary<string, string>
    {
        ["UsersConfig"] = "users/config",
        ["UsersBots"] = "users/bots",
        ["CarsUpdate"] = "cars/update",
        ["ItemsBuy"] = "items/buy_booters",
        ["CarsBuy"] = "cars/buy",
        ["GiveCar"] = "gacha/giveCar",
        ["GachaGacha"] = "gacha/gacha",
        ["ListRewardAdsForUser"] = "reward/list_reward_ads_for_user",
        ["ClaimReward"] = "reward/claim_reward",
    })
    {
    }

    /// <summary>The configuration lists; an error answer keeps the lists of the last good one.</summary>
    public RequestHelper? UsersConfig(CallBack? callBack) =>
        Request("UsersConfig", "GET", null, callBack, onAnswer: (root, isError) =>
        {
            if (!isError)
            {
                var data = JsonLookup.Member(root, "data");
                usersConfigBooters = List(data, "Booterss");
                usersConfigCars = List(data, "Cars");
                usersConfigUpgrades = List(data, "Updatess");
                usersConfigBots = List(data, "BotConfigs");
                usersIntLevels = List(data, "IntLevels");
            }
            Log.Info("usersConfigBooters: " + usersConfigBooters?.ToJsonString());
            Log.Info("usersConfigCars: " + usersConfigCars?.ToJsonString());
            Log.Info("usersConfigUpgrades: " + usersConfigUpgrades?.ToJsonString());
        });

    /// <summary>The user's bots, and the car of each bot slot into the race controller.</summary>
    public RequestHelper? UsersBots(CallBack? callBack) =>
        Request("UsersBots", "GET", null, callBack, onAnswer: (root, isError) =>
        {
            if (isError) return;
            usersBotsData = List(JsonLookup.Member(root, "data"), "bots");
            DravikController.currentBotCarId1 = ReadInt(JsonLookup.At(usersBotsData, 0), "idCar");
            DravikController.currentBotCarId2 = ReadInt(JsonLookup.At(usersBotsData, 1), "idCar");
            DravikController.currentBotCarId3 = ReadInt(JsonLookup.At(usersBotsData, 2), "idCar");
            DravikController.currentBotCarId4 = ReadInt(JsonLookup.At(usersBotsData, 3), "idCar");
        });

    /// <summary>
    /// Raises one player upgrade (one-hot flags) for <paramref name="price"/> gems; the bots follow the
    /// player's levels with their type's offset (types 1 and 2: -1, 3: 0, 4: +2), clamped to 1..100.
    /// </summary>
    public RequestHelper? CarsUpdate(int lvUpgradeSpeed, int lvUpgradeBrake, int lvUpgradeRevive, int lvUpgradeEffect, int price, CallBack? callBack)
    {
        if (!endPoint.ContainsKey("CarsUpdate"))
        {
            Fail(callBack, messApiNotFound);
            return null;
        }
        var bots = new JsonArray();
        int[] offsets = [-1, -1, 0, 2];
        for (var k = 1; k <= 4; k++)
        {
            if (BotOfType(k) is not { } bot)
            {
                // Without the four bots the request cannot name them: report it like a failed request.
                Fail(callBack, $"Bot data missing for bot type {k}");
                RunNext(callBack);
                return null;
            }
            int Level(int player) => Math.Clamp(player + offsets[k - 1], 1, 100);
            bots.Add(new JsonObject
            {
                ["id"] = ReadInt(bot, "id"),
                ["lvUpgradeSpeed"] = Level(PlayerStats.speedLevel),
                ["lvUpgradeBrake"] = Level(PlayerStats.brakeLevel),
                ["lvUpgradeRevive"] = Level(PlayerStats.recoverTimeLevel),
            });
        }
        var body = Body(("lvUpgradeSpeed", lvUpgradeSpeed), ("lvUpgradeBrake", lvUpgradeBrake), ("lvUpgradeRevive", lvUpgradeRevive),
            ("lvUpgradeEffectTime", lvUpgradeEffect), ("totalPriceUpdate", price), ("listCarBots", bots));
        Log.Info("body: " + JsonAnswer.ToJson(body));
        return Request("CarsUpdate", "POST", body, callBack);
    }

    public RequestHelper? ItemsBuy(int itemId, CallBack? callBack) =>
        Request("ItemsBuy", "POST", Body(("id", itemId)), callBack, onText: t => Log.Info("response " + t));

    public RequestHelper? CarsBuy(int idCar, CallBack? callBack) =>
        Request("CarsBuy", "POST", Body(("id", idCar)), callBack);

    public RequestHelper? GiveCar(int idCar, CallBack? callBack) =>
        Request("GiveCar", "POST", Body(("id", idCar)), callBack, logBody: "GiveCar Body: ", onText: t => Log.Info($"response: {t}"));

    public RequestHelper? GachaGacha(string keygacha, CallBack? callBack, int drawCount) =>
        Request("GachaGacha", "POST", Body(("keygacha", keygacha), ("drawCountReq", drawCount)), callBack,
            logBody: "GachaGacha Body: ", onText: t => Log.Info("GachaGacha response: " + t));

    public RequestHelper? ListRewardAdsForUser(CallBack? callBack) =>
        Request("ListRewardAdsForUser", "POST", Body(("placeHolder", "")), callBack,
            logBody: "ListRewardAdsForUser Body: ", onText: t => Log.Info($"response: {t}"));

    public RequestHelper? ClaimReward(int idReward, CallBack? callBack) =>
        Request("ClaimReward", "POST", Body(("count", idReward)), callBack, onText: t => Log.Info("ClaimReward: " + t));

    /// <summary>The address of the bot-level table: the scheme, host and port of the game API base.</summary>
    public static string BotLevelsUrl()
    {
        if (!Uri.TryCreate(AppConstants.URL_API_FRASMON, UriKind.Absolute, out var api)) return BotLevelsPath;
        return api.GetLeftPart(UriPartial.Authority) + BotLevelsPath;
    }

    /// <summary>
    /// Fetches the bot-level table (no envelope, no shared headers). Success hands an envelope with
    /// status 200 and the table as text; an unreadable table keeps the last one and fails.
    /// </summary>
    public HttpRequest GetBotStats(CallBack? callBack)
    {
        var request = HttpRequest.Get(BotLevelsUrl()).WithTimeout(TimeoutSeconds);
        request.Then(r =>
        {
            Log.Info(r.Text);
            JsonNode? table;
            try
            {
                table = JsonNode.Parse(r.Text);
            }
            catch (System.Text.Json.JsonException e)
            {
                Fail(callBack, FailureText.For(e, "DravikService bot-level table"));
                return;
            }
            if (table == null)
            {
                Log.Warning("DravikService: the bot-level table is empty");
                Fail(callBack, FailureText.Of(FailureKind.BadAnswer));
                return;
            }
            botsStats = table;
            var text = table.ToJsonString();
            Succeed(callBack, new BaseResponse { statusCode = 200, isError = false, message = text, data = text });
        })
        .Catch(r => Fail(callBack, r))
        .Finally(() => RunNext(callBack));
        return request.Send();
    }

    // ---- answer handling ----

    /// <summary>The race envelope: fields read one by one, data the whole reply as text.</summary>
    internal static BaseResponse ReadEnvelope(JsonNode? root) => new()
    {
        statusCode = JsonLookup.Int(root, "statusCode"),
        message = JsonLookup.Text(root, "message"),
        isError = JsonLookup.Bool(JsonLookup.Member(root, "isError")),
        data = root?.ToJsonString() ?? "null",
    };

    private RequestHelper? Request(string key, string method, List<KeyValuePair<string, object?>>? body, CallBack? callBack,
        string? logBody = null, Action<string>? onText = null, Action<JsonNode?, bool>? onAnswer = null)
    {
        if (logBody != null && body != null && endPoint.ContainsKey(key)) Log.Info(logBody + JsonAnswer.ToJson(body));
        return Send(new ServiceRequest
        {
            Key = key,
            Base = ApiBase.Frasmon,
            Method = method,
            Body = body,
            ChainNext = true,
            OnText = (text, cb) =>
            {
                var root = JsonNode.Parse(text);
                var envelope = ReadEnvelope(root);
                onAnswer?.Invoke(root, envelope.isError);
                onText?.Invoke(text);
                if (envelope.isError) Fail(cb, envelope.message ?? "");
                else Succeed(cb, envelope);
            },
        }, callBack);
    }

    /// <summary>A list member detached from the reply; an empty list when it is absent.</summary>
    private static JsonNode List(JsonNode? data, string member) =>
        JsonLookup.Member(data, member) is { } list ? list.DeepClone() : new JsonArray();

    private static void RunNext(CallBack? callBack)
    {
        try { callBack?.onNext?.Invoke(); }
        catch (Exception e) { Log.Error($"DravikService: the caller's onNext threw {e.GetType().Name}: {e.Message}"); }
    }

    private static List<KeyValuePair<string, object?>> Body(params (string Key, object? Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
}
