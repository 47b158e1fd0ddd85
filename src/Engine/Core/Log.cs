namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Plain-line logging with pluggable sinks. Console by default; tests add a capture sink.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> sinks = new() { ConsoleSink };
    private static readonly object gate = new();

    /// <summary>When false, Info and Warning lines are dropped (errors always pass).</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled && level != LogLevel.Error) return;
        Action<LogLevel, string>[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s(level, message); } catch { /* a broken sink must not break the caller */ }
        }
    }

    private static void ConsoleSink(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }

    /// <summary>Removes the console sink (benchmarks, quiet tests).</summary>
    public static void RemoveConsole() { lock (gate) sinks.Remove(ConsoleSink); }
}
