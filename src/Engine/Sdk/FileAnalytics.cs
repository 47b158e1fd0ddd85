using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Sdk;

/// <summary>
/// The desktop stand-in of analytics: each event and user id is appended as one JSON line to
/// "analytics.log" in the data folder.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.log";

    private static readonly object gate = new();

    /// <summary>When set, every report throws (to exercise the callers' error handling).</summary>
    public bool Broken { get; set; }

    public static string LogPath => Device.Device.DataFile(FileName);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Append(w =>
        {
            w.WriteString("event", name);
            w.WriteString("parameter", parameterName);
            w.WriteString("value", parameterValue);
        });

    public void SetUserId(string userId) => Append(w => w.WriteString("userId", userId));

    /// <summary>The lines written so far, parsed; empty when there is no log.</summary>
    public static IReadOnlyList<JsonElement> ReadAll()
    {
        lock (gate)
        {
            if (!File.Exists(LogPath)) return [];
            return File.ReadAllLines(LogPath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }
    }

    private void Append(Action<Utf8JsonWriter> members)
    {
        if (Broken) throw new InvalidOperationException("analytics is not available");
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            members(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        lock (gate) File.AppendAllText(LogPath, line);
    }
}

/// <summary>The desktop stand-in of the SDKs' common part: the dependency check answers on a worker thread.</summary>
public sealed class LocalSdkCore(AnalyticsConfig config) : ISdkCore
{
    public AnalyticsConfig Config { get; } = config;
    public int Checks { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> answered)
    {
        Checks++;
        var status = Config.Dependencies;
        Task.Run(() => answered(status));
    }

    public string GetDefaultApp() => "[DEFAULT]";
}
