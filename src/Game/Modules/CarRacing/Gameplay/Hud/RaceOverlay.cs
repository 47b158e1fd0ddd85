using Core.Extensions;
using Engine;
using Game;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The app-wide overlays the race leans on: the full-screen input blocker, the wait indicator and the message box.</summary>
public static class RaceOverlay
{
    public static void ShowBlocker() => PopUpRayCastBlocker.Instance?.Show(false);
    public static void HideBlocker() => PopUpRayCastBlocker.Instance?.Hide(false);
    public static bool BlockerShown => PopUpRayCastBlocker.Instance?.IsFullRaised ?? false;

    public static void ShowLoading() => LoadingCircle.Instance?.Show();
    public static void HideLoading() => LoadingCircle.Instance?.Hide();
    public static bool LoadingShown => LoadingCircle.Instance?.container?.ActiveSelf ?? false;

    /// <summary>The message box with <paramref name="content"/>; logged when the scene has no message box.</summary>
    public static void Notify(string content)
    {
        var box = PopUpNotification.Instance;
        if (box != null) box.Show(content);
        else Log.Warning("Message: " + content);
    }

    public static bool MessageShown => PopUpNotification.Instance?.IsShow() ?? false;
    public static string MessageText => PopUpNotification.Instance?.textContent?.Text ?? "";
}
