using System.Text.Json.Nodes;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The race service's configuration as the last successful answers left it; none before them.</summary>
public partial class DravikService
{
    /// <summary>"users/config" data "Booterss": id and price of each booster item.</summary>
    public static JsonNode? usersConfigBooters;
    /// <summary>"users/config" data "Cars": id, name, price, tier, baseSpeed, baseBrake, baserRepawn.</summary>
    public static JsonNode? usersConfigCars;
    /// <summary>"users/config" data "Updatess": name ("enginer", "bake", "respawn", "effect") and statPerLevel.</summary>
    public static JsonNode? usersConfigUpgrades;
    /// <summary>"users/config" data "BotConfigs": booster ranges per bot type.</summary>
    public static JsonNode? usersConfigBots;
    /// <summary>"users/config" data "IntLevels": intro levels by play count.</summary>
    public static JsonNode? usersIntLevels;
    /// <summary>"users/bots" data "bots": the user's four bots in server order.</summary>
    public static JsonNode? usersBotsData;
    /// <summary>The bot-level table ("public/bot_levels.json").</summary>
    public static JsonNode? botsStats;
    /// <summary>"users/info" data "listCars": the user's owned cars.</summary>
    public static JsonNode? userOwnCars;
}
