using Core.Net.Services;
using Engine;
using Engine.Sdk;

namespace Core.Firebase;

/// <summary>
/// Checks the vendor SDKs' dependencies when the app starts; when they are available it starts push
/// messaging and reports the app-open event. The first one created survives scene loads.
/// </summary>
public class FirebaseCore : Component
{
    static FirebaseCore() => RunState.Register(typeof(FirebaseCore));

    private const string Announcement = "FirebaseCore CheckAndFixDependencies";

    private static FirebaseCore? _instance;

    /// <summary>The instance; when there is none, one is made on an object named "FirebaseCore" that survives scene loads.</summary>
    public static FirebaseCore Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            var holder = new GameObject("FirebaseCore");
            holder.DontDestroyOnLoad();
            _instance = holder.AddComponent<FirebaseCore>();
            return _instance;
        }
    }

    /// <summary>The dependency status of the last answer, none before it.</summary>
    public DependencyStatus? Status { get; private set; }

    /// <summary>True while a live instance exists (reading <see cref="Instance"/> would make one).</summary>
    public static bool HasLiveInstance => _instance != null && _instance.IsAlive;

    internal static void ResetForTests() => _instance = null;

    public override void Awake()
    {
        if (_instance != null && _instance.IsAlive) return;
        _instance = this;
        GameObject.DontDestroyOnLoad();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Start()
    {
        Log.Info(Announcement);
        // The answer comes on the SDK's thread; the work touches the scene and the stores.
        Sdks.Core.CheckAndFixDependencies(status => MainThread.Post(() => OnDependencies(status)));
    }

    private void OnDependencies(DependencyStatus status)
    {
        if (!IsAlive) return;
        Status = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error(Announcement + " Error " + status);
            return;
        }
        Sdks.Core.GetDefaultApp();
        if (FCMPushNotification.Instance is { } push) push.Init();
        else Log.Warning("FirebaseCore: no FCMPushNotification in the scene; push messaging is not started");
        var scene = SceneManager.ActiveScene?.Name ?? "";
        if (FirebaseAnalyticsManager.Instance is { } analytics) analytics.LogEvent(nameof(LogEventName.OPENAPP), scene, "");
        else Log.Warning("FirebaseCore: no FirebaseAnalyticsManager in the scene; the app-open event is not reported");
    }
}
