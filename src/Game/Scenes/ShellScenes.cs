using Engine;
using Game.Prefabs.Shell;
using Vintrel.Gameplay.Dravik;

namespace Game.Scenes;

/// <summary>The app's road: the splash, the loading screen and the menu with the race inside it.</summary>
public static class ShellScenes
{
    public const string Splash = "SplashScreen";
    public const string Loading = "loading";
    public const string Menu = "Menu";

    public static void Register()
    {
        SceneManager.Register(Splash, () => SplashPrefab.Build());
        SceneManager.Register(Loading, () => LoadingPrefab.Build());
        SceneManager.Register(Menu, () => BuildMenu());
        RaceSceneBuilder.Register();
    }

    /// <summary>What a menu build made.</summary>
    public sealed record MenuScene(RaceSceneBuilder.RaceWorld Race, MenuPrefab.Parts Menu);

    public static MenuScene BuildMenu()
    {
        RaceHudPrefab.BuildSoundPlayer();
        var race = RaceSceneBuilder.Build();
        var menu = MenuPrefab.Build();
        race.Race.HomeUI = menu.Home;
        return new MenuScene(race, menu);
    }
}
