using System.Globalization;
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>The race configuration the backend serves: boosters, cars, upgrades, bot types, intro levels, bot levels.</summary>
public static class RaceData
{
    /// <summary>Server id, name, price, tier and base stats of each car, matching the client's catalogue ids.</summary>
    public static readonly (int Id, string Name, int Price, int Tier, string Speed, string Brake, string Respawn)[] Cars =
    [
        (1, "Pebble", 0, 1, "40", "1.8", "2.5"),
        (2, "Hatchling", 150, 1, "41", "1.8", "2.4"),
        (3, "Roadrunner", 300, 1, "42", "1.7", "2.4"),
        (4, "Comet", 600, 2, "44", "1.7", "2.3"),
        (5, "Marauder", 900, 2, "45.5", "1.6", "2.3"),
        (6, "Stingray", 1200, 2, "47", "1.6", "2.2"),
        (7, "Vortex", 1800, 3, "50", "1.5", "2.1"),
        (8, "Phantom", 2500, 3, "52", "1.5", "2.0"),
        (9, "Tempest", 3200, 3, "55", "1.4", "2.0"),
    ];

    /// <summary>
    /// Booster item ids 1 to 5 are single boosters of booster ids 1 turbo, 2 shield, 3 mud, 4 freeze,
    /// 5 missile; 6 to 10 are three-packs of mud, turbo, freeze, shield and missile.
    /// </summary>
    public static int BoosterOfItem(int itemId) => itemId switch
    {
        <= 5 => itemId,
        6 => 3,
        7 => 1,
        8 => 4,
        9 => 2,
        _ => 5,
    };

    public static int CountOfItem(int itemId) => itemId <= 5 ? 1 : 3;

    /// <summary>The "users/config" data with its five lists.</summary>
    public static JsonObject UsersConfig()
    {
        var booters = new JsonArray();
        for (var id = 1; id <= 10; id++)
            booters.Add(new JsonObject { ["id"] = id, ["price"] = id <= 5 ? 20 + 5 * id : 3 * (20 + 5 * (id - 5)) - 15 });
        var cars = new JsonArray();
        foreach (var c in Cars)
            cars.Add(new JsonObject
            {
                ["id"] = c.Id, ["name"] = c.Name, ["price"] = c.Price, ["tier"] = c.Tier,
                ["baseSpeed"] = c.Speed, ["baseBrake"] = c.Brake, ["baserRepawn"] = c.Respawn,
            });
        var upgrades = new JsonArray(
            Upgrade("enginer", "1.5", "10"), Upgrade("bake", "0.5", "8"),
            Upgrade("respawn", "0.5", "8"), Upgrade("effect", "1", "12"));
        var bots = new JsonArray(
            BotConfig("attack", (1, 2), (1, 2), (1, 2), (1, 2), (0, 1)),
            BotConfig("defense", (1, 2), (1, 2), (0, 1), (1, 2), (0, 0)),
            BotConfig("normal", (1, 2), (1, 2), (1, 2), (1, 2), (0, 1)),
            BotConfig("upgrade", (2, 3), (1, 2), (0, 1), (1, 1), (0, 0)));
        var intLevels = new JsonArray(
            IntLevel(1, 0, "City"), IntLevel(2, 0, "Desert"), IntLevel(3, 0, "Arctic"), IntLevel(4, 0, "Island"));
        return new JsonObject
        {
            ["Booterss"] = booters,
            ["Cars"] = cars,
            ["Updatess"] = upgrades,
            ["BotConfigs"] = bots,
            ["IntLevels"] = intLevels,
        };
    }

    /// <summary>
    /// Levels the bots' stats start above their bot level: a new guest's level-1 car with a few
    /// boosters of each kind then wins about a third of its races.
    /// </summary>
    public const int BotLevelHeadStart = 25;

    /// <summary>The bot-level table: levels 1 to 103, each with the four behaviours.</summary>
    public static JsonArray BotLevels()
    {
        var table = new JsonArray();
        for (var level = 1; level <= 103; level++)
        {
            table.Add(new JsonObject
            {
                ["level"] = level,
                ["bots"] = new JsonArray(
                    BotLevel("attack", level, 0, -1, 0),
                    BotLevel("defend", level, -1, 0, 0),
                    BotLevel("normal", level, -1, -1, -1),
                    BotLevel("upgrade", level, 1, 1, 1)),
            });
        }
        return table;
    }

    private static JsonObject Upgrade(string name, string step, string prizeMulti) =>
        new() { ["name"] = name, ["statPerLevel"] = step, ["prizeMulti"] = prizeMulti };

    private static JsonObject BotConfig(string type, (int, int) shield, (int, int) turbo, (int, int) mud, (int, int) freeze, (int, int) rocket) => new()
    {
        ["type"] = type,
        ["minEnergyShield"] = shield.Item1, ["maxEnergyShield"] = shield.Item2,
        ["minTurboBoost"] = turbo.Item1, ["maxTurboBoost"] = turbo.Item2,
        ["minMudSplash"] = mud.Item1, ["maxMudSplash"] = mud.Item2,
        ["minFreezeTime"] = freeze.Item1, ["maxFreezeTime"] = freeze.Item2,
        ["minRocket"] = rocket.Item1, ["maxRocket"] = rocket.Item2,
    };

    private static JsonObject IntLevel(int id, int mapId, string theme) =>
        new() { ["id"] = id, ["mapId"] = mapId, ["mapThemeId"] = theme };

    private static JsonObject BotLevel(string type, int level, int speed, int brake, int revive)
    {
        static int Lv(int level, int offset) => Math.Clamp(level + BotLevelHeadStart + offset, 1, 100);
        return new JsonObject
        {
            ["bot_type"] = type,
            ["lv_speed"] = Lv(level, speed),
            ["lv_brake"] = Lv(level, brake),
            ["lv_revine"] = Lv(level, revive),
        };
    }

    public static int Price(JsonNode? list, int id) =>
        Json.Int(list?.AsArray().FirstOrDefault(e => Json.Text(e?["id"]) == id.ToString(CultureInfo.InvariantCulture))?["price"], -1);
}
