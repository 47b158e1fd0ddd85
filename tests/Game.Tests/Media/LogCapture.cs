/*
 * Adds each message logged between construction and Dispose to Lines, under a lock because log
 * calls may come from several threads.
 */
using Engine;

namespace Game.Tests.Media;

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;
    public List<string> Lines { get; } = new();

    public LogCapture()
    {
        sink = (_, message) => { lock (Lines) Lines.Add(message); };
        Log.AddSink(sink);
    }

    public void Dispose() => Log.RemoveSink(sink);
}
