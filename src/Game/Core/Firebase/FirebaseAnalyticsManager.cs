using Engine;
using Engine.Sdk;

namespace Core.Firebase;

/// <summary>
/// Reports named events and the user id to analytics (<see cref="Sdks.Analytics"/>); each report
/// also goes to <see cref="Reporter"/> (tests and diagnostics listen there).
/// </summary>
public class FirebaseAnalyticsManager : Component
{
    static FirebaseAnalyticsManager() => RunState.Register(typeof(FirebaseAnalyticsManager));

    private static FirebaseAnalyticsManager? instance;

    public bool isSetUserID;

    /// <summary>The first manager created; null before one exists or after it was destroyed.</summary>
    public static FirebaseAnalyticsManager? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>Receives each reported event (name, parameter, value) and user id ("", "userId", id).</summary>
    public static Action<string, string, string>? Reporter;

    internal static void ResetForTests() => instance = null;

    public override void Awake()
    {
        if (Instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void LogEvent(string eventName, string parameter, string parametervalue)
    {
        Log.Info("FirebaseAnalytics LogEvent: " + eventName);
        try
        {
            Sdks.Analytics.LogEvent(eventName, parameter, parametervalue);
            Reporter?.Invoke(eventName, parameter, parametervalue);
        }
        catch (Exception e)
        {
            Log.Warning("FirebaseAnalytics error: " + e);
        }
    }

    /// <summary>Sets the analytics user id once per run.</summary>
    public void SetUserID(string userId)
    {
        if (isSetUserID) return;
        Log.Info("FirebaseAnalytics SetUserId: " + userId);
        try
        {
            Sdks.Analytics.SetUserId(userId);
            Reporter?.Invoke("", "userId", userId);
            isSetUserID = true;
        }
        catch (Exception e)
        {
            Log.Warning("FirebaseAnalytics SetUserId error: " + e);
        }
    }
}
