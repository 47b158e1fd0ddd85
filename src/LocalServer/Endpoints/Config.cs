/*
 * Registers the configuration, metadata and log routes over the shared BackendState, which holds
 * the data they serve. Map also hooks ResetConfig into the state's reset callbacks, so a reset
 * restores the defaults and empties the log.
 */
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>Remote game configuration, master metadata and the event log.</summary>
public static class Config
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        s.OnReset(s.ResetConfig);

        routes.Get(ServerKind.Auth, "gameconfigs", () =>
            Envelope.OkResult(new JsonObject { ["gameconfigs"] = s.GameConfigItems() }));

        routes.Get(ServerKind.Master, "gameMetadatas", (HttpRequest r) =>
        {
            // A missing id reads as an empty string, so it is refused like a wrong one.
            if (r.Query["id"].ToString() != "8") return Envelope.ErrorResult(404, "Unknown game");
            // Built from the request itself, so the client is sent back to the host and port it
            // already reached.
            var own = $"{r.Scheme}://{r.Host}/game/api/v1";
            return Envelope.OkResult(new JsonObject
            {
                ["listGameMetadata"] = new JsonArray(
                    new JsonObject { ["key"] = "backend_url", ["value"] = own },
                    new JsonObject { ["key"] = "maintenance", ["value"] = "false" }),
            });
        });

        routes.Post(ServerKind.Auth, "logs", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            s.AddEvent(b);
            return Envelope.OkResult(null, "Logged");
        });
    }
}
