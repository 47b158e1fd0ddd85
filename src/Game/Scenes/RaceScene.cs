using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Music.Quillet2;
using Vintrel.Gameplay.Dravik;
using Vintrel.Gameplay.Utilities;
using TagPool = Zanth.Utilities.ObjectPooler;

namespace Game.Scenes;

/// <summary>
/// Builds the whole race world into the scene being built: the tag pool, light, effects and sounds,
/// the chase camera with its HUD, the race controller with its tuning, five cars and the map.
/// The menu scene calls <see cref="Build"/>; "RaceTest" is a scene with the race alone.
/// </summary>
public static class RaceSceneBuilder
{
    public const string TestSceneName = "RaceTest";

    /// <summary>Lane colour of each map type: a column of the lane atlas.</summary>
    public static readonly (MapType Type, Vector2 Offset)[] LaneColours =
    {
        (MapType.City, new Vector2(0f, 0f)),
        (MapType.Desert, new Vector2(0.25f, 0f)),
        (MapType.Arctic, new Vector2(0.5f, 0f)),
        (MapType.Island, new Vector2(0.75f, 0f)),
    };

    /// <summary>Sound keys of the race (engine sets 0 to 4 included).</summary>
    public static readonly string[] SoundKeys = BuildSoundKeys();

    public static readonly Color FreezeColor = new(0.55f, 0.85f, 1f);

    /// <summary>Field of view of the chase camera, normally and during a turbo: from 56 units away the
    /// road fills the portrait width and the cars read as cars.</summary>
    public const float CameraZoom = 44f;
    public const float TurboCameraZoom = 52f;

    /// <summary>The race alone, with a start button of its own in place of the menu's.</summary>
    public static void Register() => SceneManager.Register(TestSceneName, () => Build(startButton: true));

    /// <summary>What a build made, for hosts and tests.</summary>
    public sealed record RaceWorld(DravikController Race, MapController Maps, Camera Camera, CameraController CameraController,
        RaceHud Hud, IReadOnlyList<CarController> Cars);

    public static RaceWorld Build(MapList? maps = null, bool startButton = false)
    {
        RaceWorld? made = null;
        foreach (var _ in BuildSteps(m => made = m, maps, startButton)) { }
        return made!;
    }

    /// <summary>The build of <see cref="Build"/> with a yield between pieces of a few milliseconds each (see <c>MenuPrebuild</c>).</summary>
    public static IEnumerable<string> BuildSteps(Action<RaceWorld> done, MapList? maps = null, bool startButton = false)
    {
        EnsureTagPool();
        var world = new GameObject("RaceWorld");

        var sun = new GameObject("Sun", world.Transform);
        sun.Transform.LocalRotation = Mathx.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();

        var vfx = new GameObject("Vfx", world.Transform).AddComponent<VfxController>();
        vfx.m_tireTracePool = Pool(vfx.Transform, "TireTraces", () => EffectPrefabs.TireTrace(false), 6);
        vfx.m_mudTireTracePool = Pool(vfx.Transform, "MudTraces", () => EffectPrefabs.TireTrace(true), 4);
        vfx.m_missileExplosionPool = Pool(vfx.Transform, "Explosions", EffectPrefabs.MissileExplosion, 4);
        vfx.m_carCrashPool = Pool(vfx.Transform, "Crashes", EffectPrefabs.CrashBurst, 4);

        var sfx = new GameObject("Sfx", world.Transform).AddComponent<SfxController>();
        sfx.sfxList = SoundKeys.Select(k => new SfxController.SoundEffect { Key = k, AudioClip = SoundLibrary.Get(k) })
            .Where(s => s.AudioClip != null).ToArray();
        sfx.sfxPool = Pool(sfx.Transform, "Sources", () =>
        {
            var go = new GameObject("SfxSource");
            var src = go.AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Volume = 0.8f;
            return go;
        }, 8);
        yield return "race effects";

        var camGo = new GameObject("RaceCamera", world.Transform) { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = CameraZoom;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 700f;
        camGo.Transform.Rotation = Mathx.LookRotation(-CameraController.Offset);
        camGo.AddComponent<AudioListener>();
        var camController = camGo.AddComponent<CameraController>();
        camController.transformCamera = camGo.Transform;

        var raceGo = new GameObject("DravikController", world.Transform);
        var race = raceGo.AddComponent<DravikController>();
        RaceTuning.Apply(race);
        race.carList = CarCatalogue.CreateCarList(e => CarPrefabs.Model(Math.Clamp(e.Tier, 1, 3), e.SizeBox, 1 + (e.Id - 1) % 5));
        yield return "race controller";
        var hud = RaceHudPrefab.Build(race, startButton);
        yield return "race hud";

        var cars = new List<CarController>();
        for (var slot = 0; slot < 5; slot++)
        {
            var car = BuildCar(world.Transform, slot, race.carList, camera, camController);
            cars.Add(car);
            race.carControllers.Add(car);
            if (slot % 2 == 1) yield return "race cars";
        }
        camController.transformPlayer = cars[0].Transform;

        var mapGo = new GameObject("Maps", world.Transform);
        var mapController = mapGo.AddComponent<MapController>();
        mapController.m_mapList = maps ?? DefaultMaps();
        mapController.m_laneRoadArr = LaneColours.Select(l => new MapController.LaneRoadByMap(l.Type, l.Offset)).ToList();
        var atmosphere = mapGo.AddComponent<RaceAtmosphere>();
        atmosphere.camera = camera;
        atmosphere.sun = light;
        atmosphere.maps = mapController;

        done(new RaceWorld(race, mapController, camera, camController, hud, cars));
    }

    /// <summary>Every layout, grouped by theme in the order City, Desert, Arctic, Island.</summary>
    public static MapList DefaultMaps()
    {
        var list = new MapList();
        foreach (var type in Enum.GetValues<MapType>())
            {
            var layouts = TrackLayouts.OfTheme(type).ToList();
            list.Maps.Add(new Map
            {
                Type = type,
                TemplateArr = layouts.Select(l => (Func<GameObject>?)MapPrefabs.Template(l)).ToList(),
                StepsArr = layouts.Select(l => (MapSteps?)MapPrefabs.Steps(l)).ToList(),
            });
        }
        return list;
    }

    private static string[] BuildSoundKeys()
    {
        var keys = new List<string> { "car-start-engine", "car-brake", "car-crash", "freeze", "shield", "throw-mud", "shoot-rocket", "explosion-nuke" };
        for (var i = 0; i < 5; i++) { keys.Add("car-engine-" + i); keys.Add("car-engine-turbo-" + i); }
        return keys.ToArray();
    }

    private static ObjectPooler Pool(Transform parent, string name, Func<GameObject> template, int size)
    {
        var go = new GameObject(name, parent);
        var pool = go.AddComponent<ObjectPooler>();
        pool._objectTemplate = template;
        pool._initialPoolSize = size;
        pool._objPoolingContainer = go.Transform;
        return pool;
    }

    /// <summary>
    /// The app-wide tag pool, created with the race's pools when the app has none yet. Sized for the
    /// most patches and rockets out at once (a patch lies up to 20 s), so a race never grows a pool.
    /// </summary>
    private static void EnsureTagPool()
    {
        var pool = TagPool.Instance;
        if (pool == null)
        {
            var go = new GameObject("TagPool");
            pool = go.AddComponent<TagPool>();
        }
        Add(RaceObjectPrefabs.FinishLineTag, RaceObjectPrefabs.FinishLine, 1);
        Add(RaceObjectPrefabs.SlowMudTag, RaceObjectPrefabs.SlowMud, 8);
        Add(RaceObjectPrefabs.MissileTag, RaceObjectPrefabs.MissileSkill, 8);

        void Add(string tag, Func<GameObject> template, int size)
        {
            if (pool.pools.Any(p => p.tag == tag)) return;
            pool.pools.Add(new TagPool.Pool { tag = tag, template = template, size = size });
        }
    }

    /// <summary>One race car: follower, model parent, launch point, effects, crash points and its contact relay.</summary>
    private static CarController BuildCar(Transform parent, int slot, CarList carList, Camera camera, CameraController camController)
    {
        var go = new GameObject(slot == 0 ? "PlayerCar" : "BotCar" + slot, parent);
        if (slot == 0) go.Tag = RaceTags.Player;
        var lane = RoadPrefab.StartLanes[slot];
        var follower = go.AddComponent<SplineFollower>();
        follower.Follow = false;
        follower.MotionOffset = new Vector2(lane, 0f);

        CarController car;
        if (slot == 0)
        {
            var player = go.AddComponent<PlayerCarController>();
            player.cameraMain = camera;
            player.cameraController = camController;
            player.normalZoom = CameraZoom;
            player.turboZoom = TurboCameraZoom;
            car = player;
        }
        else car = go.AddComponent<BotCarController>();
        RaceTuning.ApplyCar(car, slot);
        car.carList = carList;
        car.splineFollower = follower;
        car.freezeColor = FreezeColor;

        var contains = new GameObject("CarContains", go.Transform);
        car.carContains = contains.Transform;
        var launch = new GameObject("TransformCar", go.Transform);
        launch.Transform.LocalPosition = new Vector3(0, 1.6f, 0.5f);
        car.transformCar = launch.Transform;
        car.transformBrake = new GameObject("BrakeHost", go.Transform).Transform;

        var shield = CarPrefabs.Shield();
        shield.Transform.SetParent(go.Transform, false);
        car.transformShield = shield.Transform;
        var ice = CarPrefabs.IceBlock();
        ice.Transform.SetParent(go.Transform, false);
        ice.SetActive(false);
        car.iceObj = ice;
        var marker = CarPrefabs.TargetMarker();
        marker.Transform.SetParent(go.Transform, false);
        marker.SetActive(false);
        car.bullEye = marker.Transform;
        var falling = new GameObject("FallingRocket", go.Transform);
        CarPrefabs.Rocket(pointingDown: true).Transform.SetParent(falling.Transform, false);
        falling.SetActive(false);
        car.transformMissileBeAttack = falling.Transform;

        // Seven points around the body: front centre, left front/middle/rear, right front/middle/rear.
        var points = new[]
        {
            new Vector3(0, 0.7f, 2.4f), new Vector3(-1.1f, 0.7f, 1.6f), new Vector3(-1.2f, 0.7f, 0f), new Vector3(-1.1f, 0.7f, -1.8f),
            new Vector3(1.1f, 0.7f, 1.6f), new Vector3(1.2f, 0.7f, 0f), new Vector3(1.1f, 0.7f, -1.8f),
        };
        var pointsGo = new GameObject("CrashPoints", go.Transform);
        foreach (var p in points)
        {
            var pt = new GameObject("Point", pointsGo.Transform);
            pt.Transform.LocalPosition = p;
            car.crashPoints.Add(pt.Transform);
        }

        var sound = go.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.Volume = slot == 0 ? 0.7f : 0.25f;
        car.carEngineAudio = sound;

        var hit = go.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Center = new Vector3(0, 0.8f, 0);
        hit.Size = new Vector3(2f, 1.6f, 4.4f);
        var relay = go.AddComponent<TriggerRelay>();
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(RaceTags.Obstacle, car.CrashObstacle));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(RaceTags.SlowMud, car.OnEnterSlowMud));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(RaceTags.Ramp, c => car.OnEnterRamp(c)));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(RaceTags.FinishLine, c => car.OnHitFinishLine(c)));

        if (car is BotCarController bot)
        {
            // The bot's eyes: a box ahead of it that brakes for obstacles in its lane.
            var eyes = new GameObject("ObstacleDetector", go.Transform);
            eyes.Transform.LocalPosition = new Vector3(0, 0.8f, 9f);
            var box = eyes.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.8f, 1.6f, 10f);
            var eyesRelay = eyes.AddComponent<TriggerRelay>();
            eyesRelay.triggerContents.Add(new TriggerRelay.TriggerContent(RaceTags.Obstacle, bot.OnDetectObstacleEnter, bot.OnDetectObstacleExit));
        }
        return car;
    }
}
