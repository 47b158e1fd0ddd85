/*
 * Registers the race routes and applies their rules to the caller's account. Account routes
 * authorise first, then read and check the body where there is one, and do their paid changes
 * inside s.Transaction, where a thrown Refuse ends the work. Item and car prices come from
 * RaceConfig through RaceData.Price, and paid gacha prices from the remote configuration. The
 * Missions table drives both the reward list and the claims, by one-based position.
 */
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>
/// The race service: configuration, the user's bots, the bot-level table and the purchases,
/// upgrades, gifts, gacha draws and advert rewards that change the account.
/// </summary>
public static class Race
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        // Resets the configuration, bot table, draw sequence and reward claims together with the
        // rest of the state.
        s.OnReset(s.ResetRace);
        const ServerKind game = ServerKind.Game;

        routes.Get(game, "users/config", (HttpRequest r) =>
            s.Authorize(r) == null ? Json.Unauthorized() : Envelope.OkResult(s.RaceConfig));

        routes.Get(game, "users/bots", (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            return Envelope.OkResult(new JsonObject { ["bots"] = s.Db.Read(() => BotsOf(a)) });
        });

        // Served beside the API, at the host's root, like a static file.
        routes.MapRoot("GET", "public/bot_levels.json", () =>
            Results.Text(s.BotLevelTable.ToJsonString(), "application/json; charset=utf-8"));

        routes.Post(game, "cars/update", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var price = Json.Int(b["totalPriceUpdate"]);
            if (price < 0) return Envelope.ErrorResult(402, "Not enough coin");
            // Payment and upgrades share one transaction, so the coins and the levels change
            // together.
            return s.Transaction(() =>
            {
                s.Spend(a, price);
                // The account's values in the request are increments, capped at 100: level 95 plus
                // 10 gives 100, and a missing member adds 0.
                a.LvUpgradeSpeed = Math.Min(100, a.LvUpgradeSpeed + Json.Int(b["lvUpgradeSpeed"]));
                a.LvUpgradeBrake = Math.Min(100, a.LvUpgradeBrake + Json.Int(b["lvUpgradeBrake"]));
                a.LvUpgradeRevive = Math.Min(100, a.LvUpgradeRevive + Json.Int(b["lvUpgradeRevive"]));
                a.LvUpgradeEffectTime = Math.Min(100, a.LvUpgradeEffectTime + Json.Int(b["lvUpgradeEffectTime"]));
                // A missing or non-array list counts as empty, and entries that are not objects
                // are skipped.
                foreach (var e in (b["listCarBots"] as JsonArray)?.OfType<JsonObject>() ?? [])
                {
                    // The search covers the caller's own bots, so an id that is not among them is
                    // passed over and the remaining entries still apply.
                    var bot = a.Bots.FirstOrDefault(x => x.Id == Json.Int(e["id"]));
                    if (bot == null) continue;
                    // Unlike the account's increments, bot levels are absolute: the sent number
                    // replaces the old one, and a missing member keeps it.
                    bot.LvUpgradeSpeed = Json.Int(e["lvUpgradeSpeed"], bot.LvUpgradeSpeed);
                    bot.LvUpgradeBrake = Json.Int(e["lvUpgradeBrake"], bot.LvUpgradeBrake);
                    bot.LvUpgradeRevive = Json.Int(e["lvUpgradeRevive"], bot.LvUpgradeRevive);
                }
                return Envelope.OkResult(new JsonObject { ["coin"] = a.Coin });
            });
        });

        routes.Post(game, "items/buy_booters", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var item = Json.Int(b["id"]);
            // The range check has to come before BoosterOfItem, which has an answer for any
            // number: 11 would map to booster 5 and 0 to itself.
            if (item < 1 || item > 10) return Envelope.ErrorResult(404, "Unknown item");
            // Price returns -1 when the configuration has no such id, which can happen once
            // RaceConfig is replaced.
            var price = RaceData.Price(s.RaceConfig["Booterss"], item);
            if (price < 0) return Envelope.ErrorResult(404, "Unknown item");
            return s.Transaction(() =>
            {
                var coin = s.Spend(a, price);
                // Turns the shop item into a booster and a count: item 7 costs 75 by default and
                // adds three of booster 1.
                a.Boosters.Add(RaceData.BoosterOfItem(item), RaceData.CountOfItem(item));
                return Envelope.OkResult(new JsonObject { ["coin"] = coin });
            });
        });

        routes.Post(game, "cars/buy", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var id = Json.Int(b["id"]);
            var price = RaceData.Price(s.RaceConfig["Cars"], id);
            // The test is for below zero because 0 is a real price: car 1 is listed at 0.
            if (price < 0) return Envelope.ErrorResult(404, "Unknown car");
            return s.Transaction(() =>
            {
                // Add returns false for a car already owned, so the refusal comes before any coins
                // are taken. The transaction ties the new car to its payment.
                if (!a.OwnedCars.Add(id)) throw BackendState.Refuse(409, "Car already owned");
                return Envelope.OkResult(new JsonObject { ["coin"] = s.Spend(a, price) });
            });
        });

        routes.Post(game, "gacha/giveCar", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var id = Json.Int(b["id"]);
            if (RaceData.Price(s.RaceConfig["Cars"], id) < 0) return Envelope.ErrorResult(404, "Unknown car");
            // Add both tests and grants in one call, so its result alone picks the answer. The
            // price was looked up merely to prove that the car exists.
            return a.OwnedCars.Add(id)
                ? Envelope.OkResult(new JsonObject { ["idCar"] = id })
                : Envelope.ErrorResult(409, "Car already owned");
        });

        routes.Post(game, "gacha/gacha", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var key = Json.Text(b["keygacha"]) ?? "";
            // Paid prices come from the remote configuration, where the text "900" becomes 900; a
            // missing or non-numeric value falls back to 100 or 900. For the free draw, a
            // requested 25 becomes 10, 0 becomes 1, and a missing count means 10.
            var (price, draws) = key switch
            {
                "gachax1" => (Json.Int(JsonValue.Create(s.GameConfig("gachax1")), 100), 1),
                "gachax10" => (Json.Int(JsonValue.Create(s.GameConfig("gachax10")), 900), 10),
                // The free draw is ten cards; a bigger count from the client is not honoured.
                "gachafree" => (0, Math.Clamp(Json.Int(b["drawCountReq"], 10), 1, 10)),
                _ => (-1, 0),
            };
            // Catches the -1 of an unknown key, and equally a negative price set in the
            // configuration.
            if (price < 0) return Envelope.ErrorResult(400, "Unknown gacha");
            return s.Transaction(() =>
            {
                // Payment comes before the draw, so coins won in the draw cannot help to pay for
                // it.
                s.Spend(a, price);
                return Envelope.OkResult(s.Draw(a, draws));
            });
        });

        routes.Post(game, "reward/list_reward_ads_for_user", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            // No member of the body is used, but it must still be a JSON object.
            if (await Json.ReadObject(r) == null) return Json.BadBody();
            return Envelope.OkResult(s.Db.Read(() => RewardList(a)));
        });

        routes.Post(game, "reward/claim_reward", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var sortOrder = Json.Int(b["count"]);
            // The "count" member is the mission's one-based position, not a quantity. When missing
            // it reads as 0 and is refused here, before it can index Missions.
            if (sortOrder < 1 || sortOrder > Missions.Length) return Envelope.ErrorResult(404, "Unknown reward");
            return s.Transaction(() =>
            {
                // Missions open in order: with two claimed, 3 may be claimed and 4 is refused. One
                // already claimed passes this test so that the next step can answer 409 instead of
                // 403.
                if (sortOrder > a.ClaimedRewards.Count + 1 && !a.ClaimedRewards.Contains(sortOrder)) throw BackendState.Refuse(403, "Reward is locked");
                // The table's key refuses a second row: a claim is granted once, however requests race.
                if (!a.ClaimedRewards.Add(sortOrder)) throw BackendState.Refuse(409, "Reward already received");
                var m = Missions[sortOrder - 1];
                // Type 0 pays coins and type 1 adds three boosters. Type 2 credits nothing here:
                // its claim is recorded and its reward name returned, while free draws run through
                // "gachafree".
                if (m.Type == 0) s.Earn(a, m.Value);
                else if (m.Type == 1) a.Boosters.Add(m.Booster, 3);
                return Envelope.OkResult(new JsonObject
                {
                    ["coin"] = a.Coin,
                    ["reward"] = new JsonObject { ["sortOrder"] = sortOrder, ["type"] = m.Type, ["name"] = m.Reward },
                });
            });
        });
    }

    /// <summary>
    /// Builds new nodes for each request, and is called inside Db.Read by its route.
    /// </summary>
    private static JsonArray BotsOf(Account a) =>
        new(a.Bots.Select(b => (JsonNode)new JsonObject
        {
            ["id"] = b.Id,
            ["botsName"] = b.BotsName,
            ["botType"] = b.BotType,
            ["SortOrder"] = b.SortOrder,
            ["idCar"] = b.IdCar,
            ["lvUpgradeSpeed"] = b.LvUpgradeSpeed,
            ["lvUpgradeBrake"] = b.LvUpgradeBrake,
            ["lvUpgradeRevive"] = b.LvUpgradeRevive,
        }).ToArray());

    /// <summary>The advert missions: type 0 coins, 1 boosters (booster id, client name), 2 lucky box.</summary>
    /// <summary>
    /// The advert-mission chain every user climbs: coins, boosters and, at the end of each stage, a
    /// lucky box paid out as a free ten-card draw ("gachax10"). Booster ids are the item ids (1 turbo,
    /// 2 mud, 3 freeze, 4 shield, 5 rocket). One mission is claimed directly, without an advert.
    /// </summary>
    private static readonly (int Type, int Value, int Booster, string BooterName, int IsAds, string Reward)[] Missions =
    [
        (0, 100, 0, "", 0, "coin"),
        (1, 0, 1, "turbo_boost", 1, "turbo_boost"),
        (2, 0, 0, "", 1, "gachax10"),
        (0, 200, 0, "", 1, "coin"),
        (1, 0, 5, "rocket", 1, "rocket"),
        (2, 0, 0, "", 1, "gachax10"),
        (0, 500, 0, "", 1, "coin"),
    ];

    /// <summary>
    /// Lists the whole chain with the caller's progress. Positions match those claim_reward
    /// expects, so with claims made in order the next one open is receivedCount + 1.
    /// </summary>
    private static JsonObject RewardList(Account a)
    {
        var list = new JsonArray();
        for (var i = 0; i < Missions.Length; i++)
        {
            var m = Missions[i];
            // The id is separate from the position used for claiming: the third mission has id 502
            // but is claimed as 3.
            list.Add(new JsonObject
            {
                ["id"] = 500 + i,
                ["sortOrder"] = i + 1,
                ["type"] = m.Type,
                ["value"] = m.Value,
                ["booterName"] = m.BooterName,
                ["isAds"] = m.IsAds,
                ["received"] = a.ClaimedRewards.Contains(i + 1),
            });
        }
        return new JsonObject { ["receivedCount"] = a.ClaimedRewards.Count, ["listReward"] = list };
    }
}
