using Engine;
namespace Core.Net.Services;

/// <summary>
/// The one header map every backend request carries, in insertion order. Requests hold the map
/// itself, so each one sends the pairs as they stand when it goes out.
/// </summary>
public static class ManagerHeader
{
    static ManagerHeader() => RunState.Register(typeof(ManagerHeader), Reset);

    private static readonly OrderedDictionary<string, string> _header = CreateInitial();

    public static IReadOnlyDictionary<string, string> Header => _header;

    /// <summary>Replaces the values of names already held and appends the others, in order.</summary>
    public static void UpdateHeader(IEnumerable<KeyValuePair<string, string>> header)
    {
        foreach (var (name, value) in header) _header[name] = value;
    }

    /// <summary>Drops a header, so requests sent from now on go without it.</summary>
    public static bool RemoveHeader(string name) => _header.Remove(name);

    /// <summary>A copy of the shared map followed by the pairs of <paramref name="header"/> it lacks.</summary>
    public static OrderedDictionary<string, string> BuildHeader(IEnumerable<KeyValuePair<string, string>>? header = null)
    {
        var copy = new OrderedDictionary<string, string>(_header);
        if (header != null)
            foreach (var (name, value) in header) copy.TryAdd(name, value);
        return copy;
    }

    /// <summary>Back to the map of a fresh start.</summary>
    internal static void Reset()
    {
        _header.Clear();
        foreach (var (k, v) in CreateInitial()) _header.Add(k, v);
    }

    private static OrderedDictionary<string, string> CreateInitial() => new()
    {
        ["Accept"] = "application/json",
        ["content-type"] = "application/json",
        ["charset"] = "charset=utf8",
        ["appid"] = "",
        ["appversion"] = "",
        ["appversioncode"] = "",
        ["uuid"] = "",
        ["platform"] = "",
    };
}
