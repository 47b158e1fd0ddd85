/*
 * Adds a GET and a POST echo for each ServerKind value, so a new enum member gets its routes
 * without a change here. Both handlers pass through Echo, which reports how the request arrived.
 */
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>Endpoints for checking the request pipeline itself: one echo per server.</summary>
public static class Diagnostics
{
    public static void Map(BackendRoutes routes)
    {
        foreach (var server in Enum.GetValues<ServerKind>())
        {
            var name = server.ToString().ToLowerInvariant();
            // GET reports an empty body without reading the request stream.
            routes.Get(server, $"test/{name}/echo", (HttpRequest request) => Echo(request, name, ""));
            routes.Post(server, $"test/{name}/echo", async (HttpRequest request) =>
            {
                using var reader = new StreamReader(request.Body);
                return Echo(request, name, await reader.ReadToEndAsync());
            });
        }
    }

    /// <summary>
    /// Path and query are reported as the handler sees them, after any earlier rewriting in the
    /// pipeline.
    /// </summary>
    private static IResult Echo(HttpRequest request, string server, string body) =>
        Envelope.OkResult(new JsonObject
        {
            ["server"] = server,
            ["method"] = request.Method,
            ["path"] = request.Path.Value,
            ["query"] = request.QueryString.Value ?? "",
            ["body"] = body,
        });
}
