/*
 * Holds the race configuration, the bot-level table and the gacha generator in memory, and reward
 * claims in the database. raceGate guards the in-memory fields. Draw rolls and credits the prizes
 * at once, so its caller must already have opened the transaction and taken the payment. ResetRace
 * restores the defaults and clears the claims.
 */
using System.Text.Json.Nodes;

namespace LocalServer;

using LocalServer.Endpoints;
using LocalServer.Store;

public sealed partial class BackendState
{
    /// <summary>Advert missions received.</summary>
    public static readonly SchemaArea RaceSchema = new("race",
    [
        """
        CREATE TABLE reward_claims (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            sort_order INTEGER NOT NULL,
            claimed_at TEXT NOT NULL DEFAULT (datetime('now')),
            PRIMARY KEY (account_id, sort_order)
        );
        """,
    ]);

    private readonly object raceGate = new();
    private JsonObject raceConfig = RaceData.UsersConfig();
    private JsonArray botLevelTable = RaceData.BotLevels();
    /// <summary>
    /// The fixed seed makes the sequence of draws repeatable, and ResetRace starts it again.
    /// </summary>
    private Random gachaRandom = new(7);

    /// <summary>The "users/config" data; replace it for a test.</summary>
    public JsonObject RaceConfig
    {
        get { lock (raceGate) return raceConfig; }
        set { lock (raceGate) raceConfig = value; }
    }

    /// <summary>The bot-level table; replace it for a test.</summary>
    public JsonArray BotLevelTable
    {
        get { lock (raceGate) return botLevelTable; }
        set { lock (raceGate) botLevelTable = value; }
    }

    /// <summary>Draws coins and boosters (granted at once) and, rarely, a car not owned yet; runs inside the buying transaction.</summary>
    internal JsonObject Draw(Account a, int draws)
    {
        // Parallel to boosterIds, so the two must keep the same order: index 1 is "mud_splash"
        // with booster id 3.
        string[] names = ["turbo_boost", "mud_splash", "freeze_time", "energy_shield", "rocket"];
        int[] boosterIds = [1, 3, 4, 2, 5];
        var rewards = new JsonArray();
        var carReward = new JsonArray();
        // Held for the whole draw because Random is not thread-safe and a reset may replace it. It
        // also keeps one draw's rolls consecutive.
        lock (raceGate)
        {
            for (var i = 0; i < draws; i++)
            {
                // Rolls 0 to 49 give coins, 50 to 94 a booster, and 95 to 99 a car or its
                // substitute: 50, 45 and 5 per cent.
                var roll = gachaRandom.Next(100);
                if (roll < 50)
                {
                    // Gives 10 to 100 coins in steps of 10; a roll of 4 pays 50.
                    var coins = 10 * (1 + gachaRandom.Next(10));
                    Earn(a, coins);
                    rewards.Add(new JsonObject { ["type"] = "coin", ["value"] = coins.ToString() });
                }
                else if (roll < 95)
                {
                    var k = gachaRandom.Next(names.Length);
                    a.Boosters.Add(boosterIds[k], 1);
                    rewards.Add(new JsonObject { ["type"] = "booster", ["booster"] = new JsonObject { ["name"] = names[k] } });
                }
                else if (RaceData.Cars.Select(c => c.Id).FirstOrDefault(id => !a.OwnedCars.Contains(id)) is var car and > 0)
                {
                    // The first car not owned, in catalogue order, is granted at once, so a second
                    // car in the same draw is a different one.
                    a.OwnedCars.Add(car);
                    carReward.Add(new JsonObject { ["type"] = "car", ["car"] = new JsonObject { ["id"] = car } });
                }
                else
                {
                    // Reached when every catalogue car is owned: FirstOrDefault then gives 0,
                    // which fails the "> 0" pattern. The 50 coins go into carReward as a number,
                    // whereas ordinary coin prizes are text in rewards.
                    Earn(a, 50);
                    carReward.Add(new JsonObject { ["type"] = "coin", ["value"] = 50 });
                }
            }
        }
        return new JsonObject { ["rewards"] = rewards, ["carReward"] = carReward };
    }

    internal void ResetRace()
    {
        lock (raceGate)
        {
            raceConfig = RaceData.UsersConfig();
            botLevelTable = RaceData.BotLevels();
            gachaRandom = new Random(7);
        }
        // Stays outside raceGate: Draw takes that gate inside a transaction, so holding it here
        // while waiting for the database would reverse the order and risk a deadlock.
        Db.Execute("DELETE FROM reward_claims;");
    }
}
