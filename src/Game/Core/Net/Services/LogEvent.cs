/*
 * Sends gameplay, purchase and reward events to the backend, each labelled with the name of the
 * active scene. The public methods only choose an event name and pass their text on; Post does the
 * work for all of them, first mirroring to analytics where asked, then sending the request.
 */
using Core.Firebase;
using Engine;

namespace Core.Net.Services;

/// <summary>The events whose names the event log sends.</summary>
public enum LogEventName
{
    /// <summary>
    /// Member names are sent as they are spelled, through nameof, so renaming one changes the event
    /// name the backend and analytics receive. The numbers are not sent by this class.
    /// </summary>
    OPENAPP = 0,
    BUYMUSIC = 1,
    BUYMUSICCOMPLETE = 2,
    BUYMUSICFAIL = 3,
    PLAYMUSIC = 4,
    SAVEMEADSINPLAY = 5,
    SAVEMEADSINPLAYCOMPLETE = 6,
    SAVEMEADSINPLAYFAIL = 7,
    SAVEMEDIAMONDINPLAY = 8,
    SAVEMEDIAMONDINPLAYCOMPLETE = 9,
    SAVEMEDIAMONDINPLAYFAIL = 10,
    REWARDPLAY = 11,
    REWARDPLAYCOMPLETE = 12,
    REWARDPLAYFAIL = 13,
    COMPLETEGAME = 14,
    FAILGAME = 15,
}

/// <summary>
/// Records the session's named events on the backend, one POST of "logs" each, mirroring every
/// event but the app-open one to analytics first. The caller sees nothing: answers and failures are dropped.
/// </summary>
public class LogEvent : BaseService
{
    static LogEvent() => RunState.Register(typeof(LogEvent), () => Instance = new());

    /// <summary>The single instance, created when the class is first used.</summary>
    public static LogEvent Instance { get; internal set; } = new();

    /// <summary>
    /// Post looks up the same "logs" key before it sends anything, so the two must stay equal.
    /// </summary>
    public LogEvent() : base(new Dictionary<string, string> { ["logs"] = "logs" })
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new LogEvent();
    }

    /// <summary>
    /// Takes any event name, not just those of the enum, and passes it on unchecked.
    /// </summary>
    public RequestHelper? LogsEvent(string eventName, string message) => Post(eventName, message, mirror: true);
    /// <summary>
    /// The one call that turns mirroring off; its message is empty.
    /// </summary>
    public RequestHelper? LogOpenApp() => Post(nameof(LogEventName.OPENAPP), "", mirror: false);
    /// <summary>
    /// The argument goes out unchanged as the message text; it is neither parsed nor checked here,
    /// and the same holds for the methods below.
    /// </summary>
    public RequestHelper? LogPlayMusic(string jsonMusic) => Post(nameof(LogEventName.PLAYMUSIC), jsonMusic);
    public RequestHelper? LogSaveMeAdsInPlay(string jsonMusic) => Post(nameof(LogEventName.SAVEMEADSINPLAY), jsonMusic);
    public RequestHelper? LogSaveMeAdsInPlayComplete(string jsonMusic) => Post(nameof(LogEventName.SAVEMEADSINPLAYCOMPLETE), jsonMusic);
    public RequestHelper? LogSaveMeAdsInPlayFail(string jsonMusic) => Post(nameof(LogEventName.SAVEMEADSINPLAYFAIL), jsonMusic);
    public RequestHelper? LogSaveMeDiamondInPlay(string jsonMusic) => Post(nameof(LogEventName.SAVEMEDIAMONDINPLAY), jsonMusic);
    public RequestHelper? LogSaveMeDiamondInPlayComplete(string jsonMusic) => Post(nameof(LogEventName.SAVEMEDIAMONDINPLAYCOMPLETE), jsonMusic);
    public RequestHelper? LogSaveMeDiamondInPlayFail(string jsonMusic) => Post(nameof(LogEventName.SAVEMEDIAMONDINPLAYFAIL), jsonMusic);
    /// <summary>
    /// The three LogPayMusic methods send the BUYMUSIC names, so search for those when matching
    /// recorded events to code.
    /// </summary>
    public RequestHelper? LogPayMusic(string jsonMusic) => Post(nameof(LogEventName.BUYMUSIC), jsonMusic);
    public RequestHelper? LogPayMusicComplete(string jsonMusic) => Post(nameof(LogEventName.BUYMUSICCOMPLETE), jsonMusic);
    public RequestHelper? LogPayMusicFail(string jsonMusic) => Post(nameof(LogEventName.BUYMUSICFAIL), jsonMusic);
    public RequestHelper? LogRewardPlay(string jsonMusic) => Post(nameof(LogEventName.REWARDPLAY), jsonMusic);
    public RequestHelper? LogRewardPlayComplete(string jsonMusic) => Post(nameof(LogEventName.REWARDPLAYCOMPLETE), jsonMusic);
    public RequestHelper? LogRewardPlayFail(string jsonMusic) => Post(nameof(LogEventName.REWARDPLAYFAIL), jsonMusic);
    public RequestHelper? LogCompleteGame(string jsonMusic) => Post(nameof(LogEventName.COMPLETEGAME), jsonMusic);
    public RequestHelper? LogFailGame(string jsonMusic) => Post(nameof(LogEventName.FAILGAME), jsonMusic);

    private RequestHelper? Post(string eventName, string message, bool mirror = true)
    {
        // Checked before mirroring, so without the endpoint the event reaches neither analytics
        // nor the backend, and the caller gets null.
        if (!endPoint.ContainsKey("logs")) return null;
        // Read once, so analytics and the backend get the same screen name; it is empty when no
        // scene is active.
        var screen = SceneManager.ActiveScene?.Name ?? "";
        // Skipped when there is no analytics instance; the backend request still goes out.
        if (mirror) FirebaseAnalyticsManager.Instance?.LogEvent(eventName, screen, message);
        // For LogPlayMusic("x") in a scene named "Menu", the body pairs are screen "Menu", event
        // "PLAYMUSIC" and message "x". The empty handlers and null callback mean nobody is told
        // how it ended.
        return Send(new ServiceRequest
        {
            Key = "logs",
            Base = ApiBase.Auth,
            Method = "POST",
            Body = new List<KeyValuePair<string, object?>> { new("screen", screen), new("event", eventName), new("message", message) },
            OnEnvelope = (_, _) => { },
            OnError = (_, _) => { },
        }, null);
    }
}
