/*
 * Registers a sink with the engine log on construction and removes that same delegate on disposal,
 * so a using block bounds what gets recorded.
 */
using Engine;

namespace Engine.Tests.Timing;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture()
    {
        sink = (l, m) => { lock (Lines) Lines.Add((l, m)); };
        Log.AddSink(sink);
    }

    public int Errors => Lines.Count(l => l.Level == LogLevel.Error);
    public void Dispose() => Log.RemoveSink(sink);
}
