/*
 * Registers two game routes over the shared BackendState: a paged star ranking and the saving of a
 * level report. Both answer only an authorized account. The ranking is computed from the accounts
 * table at request time, while reports sit in a table of their own, which the reset handler
 * registered here empties.
 */
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>The ranking of every named, guest and social account by stars, and level reports.</summary>
public static class Rankings
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        s.OnReset(s.ResetRankings);
        const ServerKind game = ServerKind.Game;

        routes.Get(game, "rankings", (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } me) return Json.Unauthorized();
            var page = Math.Max(1, Json.Int(JsonValue.Create(r.Query["page"].ToString()), 1));
            // Out-of-range sizes are pulled in rather than refused: 0 gives 1 and 500 gives 100.
            var size = Math.Clamp(Json.Int(JsonValue.Create(r.Query["size"].ToString()), 10), 1, 100);
            var (rows, own, total) = s.Db.Read(() => (s.RankingPage(page, size), s.RankingRow(me), s.Accounts.Count));
            var list = new JsonArray(rows.Select(n => (JsonNode)n).ToArray());
            return Envelope.OkResult(new JsonObject { ["listRank"] = list, ["userCurrentRan"] = own, ["total"] = total });
        });

        routes.Post(game, "levels/add-level", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            s.SaveLevelReport(a, b);
            return Envelope.OkResult(null, "Level saved");
        });
    }
}
