using Engine;
using Game.Prefabs.Shell;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs;

/// <summary>
/// Makes the pictures of the splash, the loading screen, the menu and the race on a worker thread
/// (started while the window opens), so no frame stops to paint them. They are only prepared (see
/// <see cref="PictureCache.Prepare"/>): on disk, read into memory by their first upload. Pictures
/// asked for before the worker reaches them are made by whoever asks first; the other waits.
/// </summary>
public static class PictureWarmup
{
    [NotRunState("the one worker of the process; the pictures it makes are the same in every run")]
    private static Task? running;

    /// <summary>Starts the worker once per process; returns its task.</summary>
    public static Task Start() => running ??= Task.Run(Run);

    private static void Run()
    {
        try
        {
            Func<object>[] pictures =
            [
                ShellArt.Badge, ShellArt.Transition, ShellArt.Sky, ShellArt.Hills, ShellArt.Cloud, ShellArt.Car, ShellArt.Footer, ShellArt.ButtonFace,
                ShellArt.Disc, ShellArt.RetryIcon, ShellArt.GearIcon, ShellArt.TrophyIcon, ShellArt.PersonIcon,
                () => ShellArt.Shade(true), () => ShellArt.Shade(false),
                () => RaceTextures.White, () => RaceTextures.Asphalt, () => RaceTextures.LaneAtlas, () => RaceTextures.Kerb,
                () => RaceTextures.Pavement, () => RaceTextures.Hazard, () => RaceTextures.Checker, () => RaceTextures.Zebra,
                () => RaceTextures.Water, () => RaceTextures.Facade, () => RaceTextures.CarAtlas, () => RaceTextures.Banner,
                () => RaceTextures.Dot, () => HudArt.Circle, () => HudArt.Ring, () => HudArt.Icons,
            ];
            PictureCache.Prepare(() =>
            {
                foreach (var picture in pictures) picture();
                foreach (var theme in Enum.GetValues<MapType>()) RaceTextures.Ground(theme);
            });
        }
        catch (Exception e)
        {
            // Whatever failed here is made (and reported) again where it is needed.
            Log.Warning($"PictureWarmup: {e.GetType().Name}: {e.Message}");
        }
    }
}
