using System.Runtime.CompilerServices;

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

    /// <summary>An interpolated line: not even formatted while <see cref="Enabled"/> is false, so it allocates nothing then.</summary>
    public static void Info(ref LogLine message)
    {
        if (message.IsOn) Write(LogLevel.Info, message.ToStringAndClear());
    }

    /// <summary>An interpolated warning: not even formatted while <see cref="Enabled"/> is false.</summary>
    public static void Warning(ref LogLine message)
    {
        if (message.IsOn) Write(LogLevel.Warning, message.ToStringAndClear());
    }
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

/// <summary>Builds an interpolated log line only while logging is on.</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler inner;

    public LogLine(int literalLength, int formattedCount, out bool shouldAppend)
    {
        IsOn = shouldAppend = Log.Enabled;
        inner = IsOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool IsOn { get; }

    public void AppendLiteral(string value) => inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => inner.AppendFormatted(value);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(string? value) => inner.AppendFormatted(value);
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => inner.AppendFormatted(value, alignment, format);

    public string ToStringAndClear() => IsOn ? inner.ToStringAndClear() : "";
}
