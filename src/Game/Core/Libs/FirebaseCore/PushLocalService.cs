using Engine;

namespace Core.Firebase;

/// <summary>Where a received notification would be shown locally; it only logs.</summary>
public static class PushLocalService
{
    public static void SendNotification(string title, string description) => Log.Info("SendNotification");
}
