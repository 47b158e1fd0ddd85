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
        SceneManager.Register(Splash, BuildSplash);
        SceneManager.Register(Loading, BuildLoading);
        SceneManager.Register(Menu, () => BuildMenu());
        RaceSceneBuilder.Register();
        TracingScene.Register();
        MusicScenes.Register();
    }

    /// <summary>The splash, with the platform services from its second frame; it starts making the menu ahead once the start-up chain is done (see <see cref="MenuPrebuild"/>).</summary>
    private static void BuildSplash()
    {
        var splash = SplashPrefab.Build();
        // The platform services wait for the second frame: nothing of theirs is needed on the first.
        Engine.Timer.DelayFrames(splash.GameObject, 2, () => PlatformServicesPrefab.EnsureBuilt());
        MenuPrebuild.Attach(() => Core.Constants.Constants.Initialized);
    }

    /// <summary>
    /// The loading screen, which goes on making the menu ahead, a piece a frame, and once its chain
    /// leaves for the menu (all the backend's answers in) the race's map too.
    /// </summary>
    private static void BuildLoading()
    {
        var ui = LoadingPrefab.Build().Ui;
        MenuPrebuild.Attach(mapReady: () => ui.IsAlive && ui.Leaving);
    }

    /// <summary>What a menu build made.</summary>
    public sealed record MenuScene(RaceSceneBuilder.RaceWorld Race, MenuPrefab.Parts Menu, StorePrefab.Parts Store);

    /// <summary>
    /// The menu with the race world inside it. What the loading screen made ahead is taken over and
    /// only the rest is built now; without a loading screen before it (a test, the way back from
    /// another scene) all of it is built here.
    /// </summary>
    public static MenuScene BuildMenu() => MenuPrebuild.Finish() ?? BuildMenuNow();

    private static MenuScene BuildMenuNow()
    {
        MenuScene? made = null;
        foreach (var _ in MenuSteps(m => made = m)) { }
        return made!;
    }

    /// <summary>
    /// The menu build in the order the pieces were always made, one piece between yields: each piece
    /// takes a few milliseconds, so the loading screen can make one a frame.
    /// </summary>
    internal static IEnumerable<string> MenuSteps(Action<MenuScene> done)
    {
        RaceHudPrefab.BuildSoundPlayer();
        RaceSceneBuilder.RaceWorld? race = null;
        foreach (var piece in RaceSceneBuilder.BuildSteps(r => race = r)) yield return piece;
        yield return "race maps";
        MenuPrefab.Parts? menu = null;
        foreach (var piece in MenuPrefab.BuildSteps(m => menu = m)) yield return piece;
        yield return "menu buttons";
        race!.Race.HomeUI = menu!.Home;
        MenuBackdrop(race, menu);
        yield return "menu";
        var store = BuildStore(race, menu);
        yield return "store";
        BuildGarage(race, menu);
        yield return "garage";
        MissionsPrefab.Build();
        yield return "missions";
        GiftPrefab.Build(race.Race.carList);
        done(new MenuScene(race, menu, store));
        yield return "gift";
    }

    /// <summary>
    /// The store over its showroom. The race's camera and sun go into one "RaceView" group that the
    /// showroom hides while it is open; the menu's groups step aside for the store.
    /// </summary>
    private static StorePrefab.Parts BuildStore(RaceSceneBuilder.RaceWorld race, MenuPrefab.Parts menu)
    {
        var view = new GameObject("RaceView", race.Race.Transform.Parent);
        race.Camera.Transform.SetParent(view.Transform, true);
        if (race.Maps.GetComponent<RaceAtmosphere>()?.sun is { } sun) sun.Transform.SetParent(view.Transform, true);
        var showRoom = ShowroomPrefab.Build(race.Race.carList, view);
        var store = StorePrefab.Build(showRoom, [menu.Home, menu.Buttons.GameObject]);
        GachaPrefab.Build(race.Race.carList).Closed += PopUpStoreController.RefreshIfPending;
        return store;
    }

    /// <summary>The upgrade-car screen over its garage; the garage hides the same race view the showroom does.</summary>
    private static void BuildGarage(RaceSceneBuilder.RaceWorld race, MenuPrefab.Parts menu)
    {
        var view = race.Race.Transform.Parent?.Find("RaceView")?.GameObject;
        GaragePrefab.Build(race.Race.carList, view);
        var swatches = race.Race.carList?.Cars.Count > 0 ? race.Race.carList.Cars.Max(c => c.Color.Count) : 0;
        UpgradeCarPrefab.Build(Math.Min(swatches, 7), [menu.Home, menu.Buttons.GameObject]);
    }

    /// <summary>
    /// The menu's 3D piece: a glowing turntable under the player's car, scaled with the window's shape
    /// and shown only while the menu is.
    /// </summary>
    private static void MenuBackdrop(RaceSceneBuilder.RaceWorld race, MenuPrefab.Parts menu)
    {
        if (race.Cars.Count == 0) return;
        var podium = new GameObject("MenuPodium", race.Cars[0].Transform);
        podium.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.09f, 0);
        var renderer = podium.AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.Mesh = Engine.Rendering.MeshFactory.Cylinder(3.4f, 0.02f, 48);
        renderer.SharedMaterial = new Engine.Rendering.Material("MenuPodium")
        {
            Color = new Color(1f, 0.55f, 0.15f, 0.45f),
            EmissionColor = new Color(1f, 0.5f, 0.1f),
            Blend = Engine.Rendering.BlendMode.Additive,
            Unlit = true,
        };
        var layout = menu.Menu.GameObject.AddComponent<MenuLayout>();
        layout.backgrround = podium;
        layout.camera = race.Camera;
        layout.m_defaultWidth = 1920;
        layout.m_defaultHeight = 1080;
        var mirror = menu.Menu.GameObject.AddComponent<Game.Layout.ActiveMirror>();
        mirror.source = menu.Home;
        mirror.target = podium;
    }
}
