/*
 * Holds the SQL behind the ranking and level report routes. Ranks are not stored: RankedAccounts
 * numbers the accounts inside each query, and RankRow turns a result row into the JSON the client
 * gets. Reports are kept one per account, so saving again replaces the earlier one.
 */
using System.Text.Json.Nodes;
using LocalServer.Store;

namespace LocalServer;

public sealed partial class BackendState
{
    /// <summary>The last level report of each account.</summary>
    public static readonly SchemaArea RankingsSchema = new("rankings",
    [
        """
        CREATE TABLE level_reports (
            account_id INTEGER PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            body TEXT NOT NULL,
            saved_at TEXT NOT NULL DEFAULT (datetime('now'))
        );
        """,
    ]);

    // Most stars first; equal stars by account age.
    private const string RankedAccounts =
        "SELECT id, username, full_name, stars, registration_type, ROW_NUMBER() OVER (ORDER BY stars DESC, id) AS rank FROM accounts";

    /// <summary>
    /// Page 3 of size 10 skips 20 rows and returns ranks 21 to 30. The cast to long precedes the
    /// multiplication, so a large page number cannot overflow int.
    /// </summary>
    internal List<JsonObject> RankingPage(int page, int size) => Db.Query(
        $"SELECT * FROM ({RankedAccounts}) ORDER BY rank LIMIT $size OFFSET $skip;", RankRow, ("$size", size), ("$skip", (long)(page - 1) * size));

    /// <summary>
    /// The subquery numbers all accounts before the id filter applies; filtering inside it would
    /// make the rank 1 for everyone. Single throws if the account has no row.
    /// </summary>
    internal JsonObject RankingRow(Account a) => Db.Query(
        $"SELECT * FROM ({RankedAccounts}) WHERE id = $id;", RankRow, ("$id", a.Id)).Single();

    /// <summary>The account's last "levels/add-level" report, or null.</summary>
    public JsonObject? LevelReportOf(Account a) => Db.Query(
        "SELECT body FROM level_reports WHERE account_id = $a;", r => JsonNode.Parse(r.GetString(0)) as JsonObject, ("$a", a.Id)).FirstOrDefault();

    internal void SaveLevelReport(Account a, JsonObject report) => Db.Execute(
        "INSERT INTO level_reports (account_id, body) VALUES ($a, $b) ON CONFLICT(account_id) DO UPDATE SET body = excluded.body, saved_at = datetime('now');",
        ("$a", a.Id), ("$b", report.ToJsonString()));

    internal void ResetRankings() => Db.Execute("DELETE FROM level_reports;");

    /// <summary>
    /// Reads columns by position, so the order must match the select list of RankedAccounts.
    /// </summary>
    private static JsonObject RankRow(Microsoft.Data.Sqlite.SqliteDataReader r) => new()
    {
        ["id"] = r.GetInt32(0),
        ["idUser"] = r.GetInt32(0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["username"] = r.GetString(1),
        ["fullName"] = r.GetString(2),
        ["exp"] = r.GetInt32(3),
        ["registrationType"] = r.GetInt32(4),
        ["rank"] = r.GetInt32(5),
    };
}
