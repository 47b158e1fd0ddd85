/*
 * On start, the permission service is asked whether the notification permission is already
 * granted, and a request goes out only if it is not; the user's answer is not read here.
 */
using Engine;
using Engine.Sdk;

namespace Core.Firebase;

/// <summary>Asks for the notification permission once, just before its first frame.</summary>
public class BasePermission : Component
{
    public const string NotificationPermission = "android.permission.POST_NOTIFICATIONS";

    public override void Start() => RequestAndroidNotificationPermission();

    public void RequestAndroidNotificationPermission()
    {
        var permissions = Sdks.Permissions;
        if (!permissions.HasUserAuthorizedPermission(NotificationPermission)) permissions.RequestUserPermission(NotificationPermission);
    }
}
