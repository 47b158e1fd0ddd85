namespace Core.Net.Services;

/// <summary>Records the session's named events on the backend's event log.</summary>
public class LogEvent : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static LogEvent Instance { get; internal set; } = new();

    public LogEvent() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new LogEvent();
    }
}
