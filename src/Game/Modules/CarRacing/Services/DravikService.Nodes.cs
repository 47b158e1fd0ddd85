using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Net.Services;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Typed access to the race configuration: the lookups and readers every screen uses.</summary>
public partial class DravikService
{
    public static JsonNode? UsersConfigBooters { get => usersConfigBooters; set => usersConfigBooters = value; }
    public static JsonNode? UsersConfigCars { get => usersConfigCars; set => usersConfigCars = value; }
    public static JsonNode? UsersConfigUpgrades { get => usersConfigUpgrades; set => usersConfigUpgrades = value; }
    public static JsonNode? UsersConfigBots { get => usersConfigBots; set => usersConfigBots = value; }
    public static JsonNode? UsersIntLevels { get => usersIntLevels; set => usersIntLevels = value; }
    public static JsonNode? UsersBotsData { get => usersBotsData; set => usersBotsData = value; }
    public static JsonNode? BotsStats { get => botsStats; set => botsStats = value; }
    public static JsonNode? UserOwnCars { get => userOwnCars; set => userOwnCars = value; }

    /// <summary>The first child whose member <paramref name="key"/>, read as text, equals <paramref name="value"/>.</summary>
    public static JsonNode? FindByKeyInChildren(JsonNode? jsonNode, string key, string value) =>
        JsonLookup.FindByKeyInChildren(jsonNode, key, value);

    /// <summary>As the text form with the decimal text of <paramref name="value"/> (a number 3 and a text "3" both match 3).</summary>
    public static JsonNode? FindByKeyInChildren(JsonNode? jsonNode, string key, int value) =>
        JsonLookup.FindByKeyInChildren(jsonNode, key, value);

    /// <summary>An integer member: a number or numeric text, a fraction truncated; 0 when absent or not numeric.</summary>
    public static int ReadInt(JsonNode? entry, string member) => JsonLookup.Int(entry, member);

    /// <summary>A decimal member parsed with the invariant culture; <paramref name="fallback"/> when it does not parse.</summary>
    public static float ReadDecimal(JsonNode? entry, string member, float fallback) => JsonLookup.Float(entry, member, fallback);

    public static string? ReadText(JsonNode? entry, string member) => JsonLookup.Text(entry, member);

    /// <summary>The server data of a car by its id, or null.</summary>
    public static JsonNode? CarConfig(int carId) => FindByKeyInChildren(usersConfigCars, "id", carId);

    /// <summary>The gem price of a booster item, or null when the item is not on sale.</summary>
    public static int? BoosterPrice(int itemId) =>
        FindByKeyInChildren(usersConfigBooters, "id", itemId) is { } e ? ReadInt(e, "price") : null;

    /// <summary>Percent per level of an upgrade ("enginer", "bake", "respawn", "effect"); 0 when unknown or unparsable.</summary>
    public static float UpgradeStep(string name) =>
        ReadDecimal(FindByKeyInChildren(usersConfigUpgrades, "name", name), "statPerLevel", 0f);

    /// <summary>Price of raising an upgrade to <paramref name="level"/>: 50 + prizeMulti × level (prizeMulti 10 when missing).</summary>
    public static int UpgradePrice(string name, int level) =>
        (int)(50 + ReadDecimal(FindByKeyInChildren(usersConfigUpgrades, "name", name), "prizeMulti", 10f) * level);

    /// <summary>The booster ranges of a bot behaviour ("attack", "defense", "normal", "upgrade"), or null.</summary>
    public static JsonNode? BotConfig(string type) => FindByKeyInChildren(usersConfigBots, "type", type);

    /// <summary>The levels of one behaviour ("attack", "defend", "normal", "upgrade") at a bot level, or null.</summary>
    public static JsonNode? BotLevelStats(int level, string botType) =>
        FindByKeyInChildren(JsonLookup.Member(FindByKeyInChildren(botsStats, "level", level), "bots"), "bot_type", botType);

    /// <summary>The intro level of a play number, or null.</summary>
    public static JsonNode? IntLevel(int playCount) => FindByKeyInChildren(usersIntLevels, "id", playCount);

    /// <summary>How many intro levels there are (the length of the introductory phase).</summary>
    public static int IntLevelCount => usersIntLevels switch
    {
        JsonArray a => a.Count,
        JsonObject o => o.Count,
        _ => 0,
    };

    /// <summary>
    /// Whether an owned-car entry has this server id. Ids compare as numbers: an "idCar" that is a
    /// JSON number matches, a text of digits does not.
    /// </summary>
    public static bool IsOwnedCar(int carId)
    {
        IEnumerable<JsonNode?> entries = userOwnCars switch
        {
            JsonArray a => a,
            JsonObject o => o.Select(p => p.Value),
            _ => [],
        };
        foreach (var e in entries)
        {
            if (JsonLookup.Member(e, "idCar") is JsonValue v && v.GetValueKind() == JsonValueKind.Number
                && double.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
                && d == carId)
                return true;
        }
        return false;
    }

    /// <summary>The bot of a behaviour (1 attack, 2 defence, 3 normal, 4 upgrade), or null.</summary>
    public static JsonNode? BotOfType(int botType) => FindByKeyInChildren(usersBotsData, "botType", botType);
}
