namespace LocalServer;

/// <summary>
/// The three backend servers. Every endpoint answers under "/api/v1/..." (one address for all, as
/// --backend gives); under "/auth/api/v1", "/game/api/v1" and "/master/api/v1" only that server's
/// endpoints answer, so a test can prove which base a request went to.
/// </summary>
public enum ServerKind
{
    /// <summary>Authentication server: accounts, remote configuration, event log.</summary>
    Auth,
    /// <summary>Game API server: user data, ranking, songs, store, race.</summary>
    Game,
    /// <summary>Gateway of the master metadata.</summary>
    Master,
}

public static class ServerPrefixes
{
    public const string ApiPath = "/api/v1";

    public static string Prefix(ServerKind kind) => kind switch
    {
        ServerKind.Auth => "/auth",
        ServerKind.Game => "/game",
        ServerKind.Master => "/master",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The server a path was addressed to, and the endpoint path after "/api/v1/".</summary>
    public static bool TrySplit(string path, out ServerKind? server, out string endpoint)
    {
        server = null;
        endpoint = "";
        var rest = path;
        foreach (var kind in Enum.GetValues<ServerKind>())
        {
            var prefix = Prefix(kind) + ApiPath + "/";
            if (rest.StartsWith(prefix, StringComparison.Ordinal))
            {
                server = kind;
                endpoint = rest[prefix.Length..];
                return true;
            }
        }
        if (!rest.StartsWith(ApiPath + "/", StringComparison.Ordinal)) return false;
        endpoint = rest[(ApiPath.Length + 1)..];
        return true;
    }
}
