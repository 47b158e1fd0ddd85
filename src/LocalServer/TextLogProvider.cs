/*
 * Turns logger calls into timestamped text and writes it to one TextWriter. CreateLogger hands out
 * loggers that hold only a category and their provider, so lines from all categories meet in
 * Write, whose lock keeps them from mixing.
 */
using System.Globalization;

namespace LocalServer;

/// <summary>Log lines "time level category: message" to one writer.</summary>
internal sealed class TextLogProvider(TextWriter writer) : ILoggerProvider
{
    private readonly object gate = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// The writer is not closed here; its lifetime stays with whoever passed it in.
    /// </summary>
    public void Dispose() { }

    private void Write(LogLevel level, string category, string message, Exception? error)
    {
        // Built before the lock is taken, so threads wait only for the output itself; two lines
        // may therefore land slightly out of time order.
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Level(level)} {category}: {message}";
        if (error != null) line += " (" + error.GetType().Name + ": " + error.Message + ")";
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    /// <summary>
    /// Critical falls to the last arm, while None is stopped earlier by IsEnabled.
    /// </summary>
    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "fatal",
    };

    private sealed class Logger(TextLogProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
