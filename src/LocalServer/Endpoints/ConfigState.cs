using System.Text.Json.Nodes;

namespace LocalServer;

using LocalServer.Endpoints;

public sealed partial class BackendState
{
    private readonly object configGate = new();
    private List<KeyValuePair<string, string>> gameConfigs = DefaultGameConfigs();
    private readonly List<JsonObject> events = new();

    /// <summary>The remote configuration, in the order it is served; replace or edit for a test.</summary>
    public List<KeyValuePair<string, string>> GameConfigs
    {
        get { lock (configGate) return gameConfigs; }
        set { lock (configGate) gameConfigs = value; }
    }

    /// <summary>The value of a configuration key (the last item wins), or null.</summary>
    public string? GameConfig(string key)
    {
        lock (configGate) return gameConfigs.LastOrDefault(p => p.Key == key).Value;
    }

    /// <summary>Every "logs" event received, oldest first.</summary>
    public IReadOnlyList<JsonObject> Events
    {
        get { lock (configGate) return events.ToList(); }
    }

    internal void AddEvent(JsonObject e) { lock (configGate) events.Add(e); }

    internal JsonArray GameConfigItems()
    {
        lock (configGate)
            return new JsonArray(gameConfigs.Select(p => (JsonNode)new JsonObject { ["key"] = p.Key, ["value"] = p.Value }).ToArray());
    }

    internal void ResetConfig()
    {
        lock (configGate)
        {
            gameConfigs = DefaultGameConfigs();
            events.Clear();
        }
    }

    private static List<KeyValuePair<string, string>> DefaultGameConfigs() =>
    [
        new("server_version", "1.0.1"),
        new("server_version_code", "14"),
        new("server_version_code_android", "14"),
        new("server_version_code_ios", "14"),
        new("login_with_fb", "true"),
        new("isShowAppOpen_Ads", "true"),
        new("isShowWinGame_Ads", "true"),
        new("isShowFailGame_Ads", "true"),
        new("IsShowSaveMe_Ads", "true"),
        new("isShowGameBanner_Ads", "true"),
        new("ShowLoopAdsMainMenuDelaySecond", "60"),
        new("PolicyUrl", "https://example.org/policy"),
        new("WebsiteUrl", "https://example.org"),
        new("maxlap", "3"),
        new("song_fee_per_play", "5"),
        new("playCountBeforeAds_ADS", "3"),
        new("prize_top_1", "100"),
        new("prize_top_2", "60"),
        new("prize_top_3", "40"),
        new("prize_top_4", "20"),
        new("prize_top_5", "10"),
        new("gachax1", "100"),
        new("gachax10", "900"),
    ];
}
