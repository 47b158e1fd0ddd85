using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>The ranking of every named, guest and social account by stars, and level reports.</summary>
public static class Rankings
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        const ServerKind game = ServerKind.Game;

        routes.Get(game, "rankings", (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } me) return Json.Unauthorized();
            var page = Math.Max(1, Json.Int(JsonValue.Create(r.Query["page"].ToString()), 1));
            var size = Math.Clamp(Json.Int(JsonValue.Create(r.Query["size"].ToString()), 10), 1, 100);
            // Most stars first; equal stars by account age.
            var ordered = s.Accounts.OrderByDescending(a => a.Stars).ThenBy(a => a.Id).ToList();
            var rows = ordered.Select((a, i) => Row(a, i + 1)).ToList();
            var list = new JsonArray(rows.Skip((page - 1) * size).Take(size).Select(n => (JsonNode)n).ToArray());
            var own = rows[ordered.IndexOf(me)];
            return Envelope.OkResult(new JsonObject { ["listRank"] = list, ["userCurrentRan"] = own, ["total"] = rows.Count });
        });

        routes.Post(game, "levels/add-level", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            s.Values["levels/" + a.Id] = b.DeepClone();
            return Envelope.OkResult(null, "Level saved");
        });
    }

    private static JsonObject Row(Account a, int rank)
    {
        lock (a)
            return new JsonObject
            {
                ["id"] = a.Id,
                ["idUser"] = a.Id.ToString(),
                ["username"] = a.Username,
                ["fullName"] = a.FullName,
                ["exp"] = a.Stars,
                ["registrationType"] = a.RegistrationType,
                ["rank"] = rank,
            };
    }
}
