using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The app-wide overlays the race leans on: the full-screen input blocker, partial blocker 0 of
/// the pop-up animations, the wait indicator and the message box. Until the app shell's own
/// overlays exist in the scene, the race HUD's built-in ones stand in.
/// </summary>
public static class RaceOverlay
{
    private static RaceHud? Hud => RaceHud.Instance;

    public static void ShowBlocker() => Hud?.SetBlocker(true);
    public static void HideBlocker() => Hud?.SetBlocker(false);
    public static bool BlockerShown => Hud?.BlockerShown ?? false;

    public static void ShowPartialBlocker() => Hud?.SetPartialBlocker(true);
    public static void HidePartialBlocker() => Hud?.SetPartialBlocker(false);

    public static void ShowLoading() => Hud?.SetLoading(true);
    public static void HideLoading() => Hud?.SetLoading(false);
    public static bool LoadingShown => Hud?.LoadingShown ?? false;

    /// <summary>The message box with <paramref name="content"/>; logged when there is no box to show it in.</summary>
    public static void Notify(string content)
    {
        if (Hud != null) Hud.ShowMessage(content);
        else Log.Warning("Message: " + content);
    }
}
