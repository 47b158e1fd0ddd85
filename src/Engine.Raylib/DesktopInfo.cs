/*
 * Holds the backend's name as a compile-time constant.
 */
namespace Engine.Desktop;

internal static class DesktopInfo
{
    public const string BackendName = "raylib";
}
