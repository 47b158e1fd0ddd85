using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>
/// The backend's in-memory data. Each endpoint area keeps its own part here (add a partial file
/// beside the area); <see cref="Reset"/> clears everything.
/// </summary>
public sealed partial class BackendState
{
    private readonly List<Action> resets = new();

    /// <summary>Free-form values by key, for small areas and tests.</summary>
    public ConcurrentDictionary<string, JsonNode?> Values { get; } = new();

    /// <summary>Registers how an area clears its part.</summary>
    public void OnReset(Action reset) { lock (resets) resets.Add(reset); }

    public void Reset()
    {
        Values.Clear();
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all) r();
    }
}
