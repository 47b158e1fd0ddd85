namespace LocalServer;

/// <summary>
/// Registers an endpoint on its server: it answers under "/api/v1/{path}" and under the server's
/// own prefix, e.g. "/auth/api/v1/{path}".
/// </summary>
public sealed class BackendRoutes(WebApplication app, BackendState state)
{
    public BackendState State { get; } = state;

    public void Get(ServerKind server, string path, Delegate handler) => Map(server, "GET", path, handler);

    public void Post(ServerKind server, string path, Delegate handler) => Map(server, "POST", path, handler);

    public void Map(ServerKind server, string method, string path, Delegate handler)
    {
        path = path.Trim('/');
        app.MapMethods($"{ServerPrefixes.ApiPath}/{path}", [method], handler);
        app.MapMethods($"{ServerPrefixes.Prefix(server)}{ServerPrefixes.ApiPath}/{path}", [method], handler);
    }

    /// <summary>An address outside the API, at the host's root (static files such as "public/...").</summary>
    public void MapRoot(string method, string path, Delegate handler) =>
        app.MapMethods("/" + path.Trim('/'), [method], handler);
}
