using Core.Firebase;
using Core.Net.Facebook;
using Engine;

namespace Game.Prefabs.Shell;

/// <summary>
/// The phone-platform services of the first scene: dependency check and app-open report, push
/// messages, analytics, the notification permission and the social login. One holder per run,
/// surviving scene loads; the splash builds it in its second frame, once the first is on screen.
/// </summary>
public static class PlatformServicesPrefab
{
    public const string Name = "PlatformServices";

    /// <summary>Builds the holder unless an earlier splash of this run already did.</summary>
    public static GameObject? EnsureBuilt()
    {
        if (FirebaseCore.HasLiveInstance) return null;
        var go = new GameObject(Name);
        go.DontDestroyOnLoad();
        go.AddComponent<FirebaseCore>();
        go.AddComponent<FCMPushNotification>();
        go.AddComponent<FirebaseAnalyticsManager>();
        go.AddComponent<BasePermission>();
        go.AddComponent<FacebookManager>();
        return go;
    }
}
