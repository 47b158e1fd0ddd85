/*
 * Holds the remote configuration in memory and the client's event log in the database. configGate
 * guards the configuration list, while the log relies on Db alone. AddEvent trims the log as it
 * grows, and ResetConfig returns both to their starting state.
 */
using System.Text.Json.Nodes;

namespace LocalServer;

using LocalServer.Endpoints;
using LocalServer.Store;

public sealed partial class BackendState
{
    /// <summary>The client's event log.</summary>
    public static readonly SchemaArea ConfigSchema = new("config",
    [
        """
        CREATE TABLE events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            body TEXT NOT NULL,
            received_at TEXT NOT NULL DEFAULT (datetime('now'))
        );
        """,
    ]);

    private readonly object configGate = new();
    private List<KeyValuePair<string, string>> gameConfigs = DefaultGameConfigs();

    /// <summary>The remote configuration, in the order it is served; replace or edit for a test.</summary>
    public List<KeyValuePair<string, string>> GameConfigs
    {
        // The gate covers reading the reference; the caller gets the live list, so edits to it
        // show up in later responses.
        get { lock (configGate) return gameConfigs; }
        set { lock (configGate) gameConfigs = value; }
    }

    /// <summary>The value of a configuration key (the last item wins), or null.</summary>
    public string? GameConfig(string key)
    {
        // KeyValuePair is a struct, so an unknown key yields a default pair whose Value is null
        // rather than an exception.
        lock (configGate) return gameConfigs.LastOrDefault(p => p.Key == key).Value;
    }

    /// <summary>Every "logs" event received, oldest first.</summary>
    public IReadOnlyList<JsonObject> Events =>
        Db.Query("SELECT body FROM events ORDER BY id;", r => (JsonObject)JsonNode.Parse(r.GetString(0))!);

    /// <summary>How many events are kept; older ones are dropped as new ones arrive.</summary>
    public int KeptEvents { get; set; } = 10_000;

    internal void AddEvent(JsonObject e) => Db.Write(() =>
    {
        Db.Execute("INSERT INTO events (body) VALUES ($b);", ("$b", e.ToJsonString()));
        // Must follow the insert, because last_insert_rowid() is the id just added. With 10,000
        // kept, adding id 10,001 deletes ids up to 1.
        Db.Execute("DELETE FROM events WHERE id <= last_insert_rowid() - $keep;", ("$keep", KeptEvents));
    });

    internal JsonArray GameConfigItems()
    {
        // ToArray finishes the enumeration while the gate is held. The nodes are built anew per
        // call because a JSON node can have just one parent.
        lock (configGate)
            return new JsonArray(gameConfigs.Select(p => (JsonNode)new JsonObject { ["key"] = p.Key, ["value"] = p.Value }).ToArray());
    }

    internal void ResetConfig()
    {
        lock (configGate)
        {
            gameConfigs = DefaultGameConfigs();
        }
        // Runs after the gate is released, so configuration readers do not wait for the database.
        Db.Execute("DELETE FROM events;");
    }

    /// <summary>
    /// Returns a new list per call, so edits made to an earlier one do not survive a reset.
    /// </summary>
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
