namespace LocalServer;

/// <summary>One request as it arrived.</summary>
public sealed record LoggedRequest(
    string Method,
    string Path,
    string Query,
    ServerKind? Server,
    string Endpoint,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string Body)
{
    public string PathAndQuery => Path + Query;

    /// <summary>First header of that name (case-insensitive), or null.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public IEnumerable<string> HeaderNames => Headers.Select(h => h.Key);
}

/// <summary>Every request the backend received, oldest first; safe to read while requests arrive.</summary>
public sealed class RequestLog
{
    private readonly List<LoggedRequest> entries = new();

    public IReadOnlyList<LoggedRequest> Entries
    {
        get { lock (entries) return entries.ToList(); }
    }

    public int Count
    {
        get { lock (entries) return entries.Count; }
    }

    /// <summary>Requests to one endpoint path (after "/api/v1/", without query).</summary>
    public IReadOnlyList<LoggedRequest> For(string endpoint) => Entries.Where(e => e.Endpoint == endpoint).ToList();

    public LoggedRequest? Last => Entries.LastOrDefault();

    public void Clear() { lock (entries) entries.Clear(); }

    internal void Add(LoggedRequest entry) { lock (entries) entries.Add(entry); }
}
