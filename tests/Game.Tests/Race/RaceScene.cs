/*
 * Builds a playable race scene in code and supplies the configuration it reads. RaceScene.Load
 * resets the process-wide state, fills the static server data and player stats, then registers
 * Build under the scene name and loads it. Build makes the road, the race controller, five cars
 * and whichever extras the options ask for, and RoadStarter hands the road over when the scene
 * starts. Objects find each other by tag: the tags on markers, puddles, traffic cars and the
 * finish line must equal those in each car's TriggerRelay. RaceData writes the JSON that stands
 * for the server's answers.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Audio;
using Game.Music.Quillet2;
using Vintrel.Gameplay.Dravik;
using Zanth.Utilities;

namespace Game.Tests.Race;

/// <summary>What a headless race scene holds besides the road and the five cars.</summary>
public sealed class RaceSceneOptions
{
    /// <summary>
    /// Goes to DravikController.maxLaps on load. Zero or less is allowed and counts as 3 in the
    /// race.
    /// </summary>
    public int Laps = 3;
    /// <summary>Server data for the bots (types 1 to 4, booster ranges, level table); none: scene tuning only.</summary>
    public bool ServerData = true;
    /// <summary>
    /// Two cars crossing the road at 30 % of the lap.
    /// </summary>
    public bool Traffic = true;
    /// <summary>
    /// A box 1.5 wide standing at 72 % of the lap.
    /// </summary>
    public bool Obstacle = true;
    /// <summary>
    /// A contact box 16 wide and 1 deep, halfway round the lap.
    /// </summary>
    public bool Ramp = true;
    /// <summary>The tag pool with the finish line, mud and rocket launches.</summary>
    public bool Pools = true;
    /// <summary>
    /// Sets the lap length, 2 * pi * radius: about 628 units for 100.
    /// </summary>
    public float RoadRadius = 100f;
    /// <summary>Cars carry the car-model component (its effects); off: bare models, the race logic alone.</summary>
    public bool CarModels = true;
    /// <summary>
    /// Null leaves the race without a HUD when Load is called directly. RaceTestBase puts its own
    /// recorder here if none is given.
    /// </summary>
    public IRaceHud? Hud;
    /// <summary>The player's car drives itself (<see cref="PlayerAutopilot"/>).</summary>
    public bool Autopilot;
    /// <summary>Upgrade levels of the player (speed, brake, respawn, effect time); a new guest has 1.</summary>
    public int PlayerLevel;
    /// <summary>How many of each booster the player owns.</summary>
    public int PlayerBoosters;
    /// <summary>Puts the server's race data in place instead of the built-in test data (with <see cref="ServerData"/>).</summary>
    public Action? ApplyData;
}

/// <summary>
/// A minimal race scene without visuals: a closed circular road, five cars with trigger boxes
/// and contact relays, the finish line from the tag pool, optional ramp, obstacle and crossing
/// traffic. Tests and the race simulation benchmark build it the same way.
/// </summary>
public static class RaceScene
{
    public const string SceneName = "RaceSim";
    /// <summary>
    /// Borne by the standing obstacle and by the traffic cars, so a car handles contact with either
    /// in the same way.
    /// </summary>
    public const string TagObstacle = "obstacle";
    /// <summary>
    /// Serves twice: as the pool's key and as the tag on each puddle inside the pooled object.
    /// </summary>
    public const string TagMud = "slow_mud";
    public const string TagRamp = "ramp";
    public const string TagFinish = "finish_line";
    /// <summary>Lateral place of the obstacle: the player's lane.</summary>
    public const float ObstacleLateral = 0f;

    /// <summary>Resets the process-wide race state, registers the scene and loads it.</summary>
    public static DravikController Load(RaceSceneOptions options)
    {
        // Has to come before the data and stats below, which are static too and could be cleared
        // by a later reset.
        ResetProcessState();
        // ApplyData counts only while ServerData is on. With ServerData off it is ignored and no
        // race data is written.
        if (options.ServerData && options.ApplyData != null) options.ApplyData();
        else ApplyServerData(options.ServerData);
        PlayerStats.speedLevel = PlayerStats.brakeLevel = PlayerStats.recoverTimeLevel = PlayerStats.effectTimeLevel = options.PlayerLevel;
        PlayerStats.turboCount = PlayerStats.shieldCount = PlayerStats.mudCount = PlayerStats.freezeCount = PlayerStats.missileCount = options.PlayerBoosters;
        DravikController.maxLaps = options.Laps;
        // The builder keeps the options object, so loading this scene again, as a restart does,
        // builds it from the same settings.
        SceneManager.Register(SceneName, () => Build(options));
        // The scene is built before this call returns, which is why the instance can be read on
        // the next line.
        SceneManager.LoadSceneNow(SceneName);
        return DravikController.Instance!;
    }

    /// <summary>A fresh run; the bots keep the cars they are given (no car changes between races).</summary>
    public static void ResetProcessState()
    {
        RunState.ResetAll();
        // Written after ResetAll so that the reset cannot undo these counts.
        DravikController.countingChangeCar1 = DravikController.countingChangeCar2 = 4;
        DravikController.countingChangeCar3 = DravikController.countingChangeCar4 = 4;
    }

    public static void ApplyServerData(bool on)
    {
        // Off writes nothing, so the fields keep what the reset left in them.
        if (!on) return;
        DravikService.usersConfigCars = RaceData.Cars();
        DravikService.usersConfigUpgrades = RaceData.Upgrades("10", "10", "10");
        DravikService.usersConfigBots = RaceData.BotConfigs();
        // Four bots, one for each car slot after the player's, with types 1 to 4 in slot order.
        DravikService.usersBotsData = RaceData.Bots(1, 2, 3, 4);
        DravikService.botsStats = RaceData.BotLevels(1, 2);
        // Must be a level that the table above holds, here 1 or 2.
        PlayerStats.botLevel = 1;
    }

    private static void Build(RaceSceneOptions o)
    {
        // Without the pools no finish line exists, so laps advance only when a test sets them or
        // calls OnHitFinishLine itself.
        if (o.Pools) BuildPools();
        BuildSounds();

        var roadObj = new GameObject("Road");
        var road = roadObj.AddComponent<SplinePath>();
        // A closed path joins the last point to the first, so the loop below must not repeat the
        // starting point.
        road.Closed = true;
        // Sixteen points lie 22.5 degrees apart. At radius 100 neighbours are about 39 units from
        // each other, and point 4 is at (0, 0, 100).
        const int n = 16;
        var points = new List<Vector3>();
        for (var i = 0; i < n; i++)
        {
            var a = MathF.PI * 2 * i / n;
            points.Add(new Vector3(o.RoadRadius * MathF.Cos(a), 0, o.RoadRadius * MathF.Sin(a)));
        }
        road.SetPoints(points);

        var raceObj = new GameObject("Race");
        var race = raceObj.AddComponent<DravikController>();
        RaceTuning.Apply(race);
        race.hud = o.Hud;
        // The callback ignores its argument, so every car in the catalogue gets the same template.
        // The cars differ in their data, not in their looks.
        race.carList = CarCatalogue.CreateCarList(_ => o.CarModels ? CarModelTemplate : BareModelTemplate);
        var counter = new GameObject("Counter", raceObj.Transform);
        race.counterImg = counter;

        // The order is a rule that tests and tuning rely on: index 0 is the player and 1 to 4 are
        // the bots.
        for (var i = 0; i < 5; i++) race.carControllers.Add(BuildCar(i, race.carList));
        // Added only to car 0, and told which tag marks the things standing in its way.
        if (o.Autopilot) race.carControllers[0].GameObject.AddComponent<PlayerAutopilot>().obstacleTag = TagObstacle;

        if (o.Ramp) Marker(road, 0.5f, 0f, TagRamp, new Vector3(16, 4, 1));
        // The obstacle stands in the player's lane (the centre), as the maps' barriers do.
        if (o.Obstacle) Marker(road, 0.72f, ObstacleLateral, TagObstacle, new Vector3(1.5f, 4, 1.5f));
        if (o.Traffic) BuildTunnel(road, 0.3f);

        // The map hands its road over once the scene exists.
        raceObj.AddComponent<RoadStarter>().road = road;
    }

    /// <summary>Hands the road to the race when the scene starts, as the map does.</summary>
    private sealed class RoadStarter : Component
    {
        /// <summary>
        /// Filled right after the component is added, before Start runs and passes it on.
        /// </summary>
        public SplinePath? road;
        public override void Start() => DravikController.Instance?.OnInitializeRoad(road);
    }

    private static GameObject BareModelTemplate() => new("CarModel");

    /// <summary>
    /// The smallest model that carries CarBase: a root with one child that serves as the car's mesh
    /// object.
    /// </summary>
    private static GameObject CarModelTemplate()
    {
        var root = new GameObject("CarModel");
        var body = new GameObject("Body", root.Transform);
        var carBase = root.AddComponent<CarBase>();
        carBase.carMesh = body;
        carBase.m_transform = root.Transform;
        return root;
    }

    /// <summary>
    /// Makes one car with the child objects and references its controller works on. The slot
    /// decides the controller type, the name, the start lane and the tuning.
    /// </summary>
    private static CarController BuildCar(int slot, CarList catalogue)
    {
        var obj = new GameObject(slot == 0 ? "PlayerCar" : "Bot" + slot) { Tag = "car" };
        CarController car = slot == 0 ? obj.AddComponent<PlayerCarController>() : obj.AddComponent<BotCarController>();
        var follower = obj.AddComponent<SplineFollower>();
        // Holds the car on its start place. The race turns following on at the start and off
        // during a pause.
        follower.Follow = false;
        follower.MotionOffset = new Vector2(RoadPrefab.StartLanes[slot], 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1.5f, 4f);
        // Half the height of 1.5, so the underside of the box lies level with the car's origin. In
        // length it reaches from -2 to 2, as the front and rear crash points do.
        box.Center = new Vector3(0, 0.75f, 0);

        car.carList = catalogue;
        car.splineFollower = follower;
        car.carContains = new GameObject("CarContains", obj.Transform).Transform;
        car.transformCar = new GameObject("TransformCar", obj.Transform).Transform;
        car.transformShield = new GameObject("Shield", obj.Transform).Transform;
        car.transformMissileBeAttack = new GameObject("FallingRocket", obj.Transform).Transform;
        car.bullEye = new GameObject("BullEye", obj.Transform).Transform;
        car.iceObj = new GameObject("Ice", obj.Transform);
        // Hidden from the beginning, as no car starts the race frozen.
        car.iceObj.SetActive(false);
        car.transformBrake = new GameObject("Brake", obj.Transform).Transform;
        var engine = obj.AddComponent<AudioSource>();
        // The race starts the engines itself, one after another, so none may play on its own when
        // the scene loads.
        engine.PlayOnAwake = false;
        car.carEngineAudio = engine;
        // Keeps the order of CrashPointLayout, so an index into crashPoints means the same spot on
        // every car.
        foreach (var p in CrashPointLayout)
        {
            var point = new GameObject("CrashPoint", obj.Transform);
            point.Transform.LocalPosition = p;
            car.crashPoints.Add(point.Transform);
        }
        RaceTuning.ApplyCar(car, slot);

        // Ties each contact tag to one handler of this very car. The handlers are bound to the
        // instance, so every car needs its own relay.
        var relay = obj.AddComponent<TriggerRelay>();
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(TagObstacle, car.CrashObstacle));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(TagMud, car.OnEnterSlowMud));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(TagRamp, c => car.OnEnterRamp(c)));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent(TagFinish, c => car.OnHitFinishLine(c)));
        return car;
    }

    /// <summary>Seven points around a car body: front centre, left front, left middle, left rear, rear centre, right middle, right rear.</summary>
    public static readonly Vector3[] CrashPointLayout =
    {
        new(0, 0.5f, 2f), new(-1f, 0.5f, 1.5f), new(-1f, 0.5f, 0f), new(-1f, 0.5f, -1.5f),
        new(0, 0.5f, -2f), new(1f, 0.5f, 0f), new(1f, 0.5f, -1.5f),
    };

    /// <summary>
    /// Puts a tagged box on the road. Percent runs from 0 to 1 along the lap, lateral is the
    /// distance sideways from the centre line, and size is given as width, height and length along
    /// the road.
    /// </summary>
    private static void Marker(SplinePath road, float percent, float lateral, string tag, Vector3 size)
    {
        var s = road.Sample(percent);
        var obj = new GameObject(tag) { Tag = tag };
        // Up crossed with the direction of travel gives the sideways axis: for a road running
        // along +z it is +x, so positive lateral values go that way.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, s.Tangent));
        // Raised by one unit, a box 4 high reaches from 1 below the road to 3 above it, so cars
        // cannot pass under it.
        obj.Transform.SetPositionAndRotation(s.Position + right * lateral + Vector3.UnitY, s.Rotation);
        obj.AddComponent<BoxCollider>().Size = size;
    }

    private static void BuildTunnel(SplinePath road, float percent)
    {
        var s = road.Sample(percent);
        // The tunnel's local z runs across the road.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, s.Tangent));
        var tunnelObj = new GameObject("Tunnel");
        // Turns the tunnel so that its z axis points across the road. The start and end points can
        // then be given as plain local z values.
        tunnelObj.Transform.SetPositionAndRotation(s.Position, Mathx.LookRotation(across));
        var tunnel = tunnelObj.AddComponent<CarTunnel>();
        tunnel.transformPointStart = new GameObject("Start", tunnelObj.Transform).Transform;
        // From -30 to 30 makes a crossing of 60 units with the road in the middle, which takes 2 s
        // at 30 units per second.
        tunnel.transformPointStart.LocalPosition = new Vector3(0, 0, -30);
        tunnel.transformPointEnd = new GameObject("End", tunnelObj.Transform).Transform;
        tunnel.transformPointEnd.LocalPosition = new Vector3(0, 0, 30);
        for (var i = 0; i < 2; i++)
        {
            var carObj = new GameObject("TrafficCar" + i, tunnelObj.Transform) { Tag = TagObstacle };
            // The box has no centre offset here, unlike the racing cars' boxes, so the object
            // itself is lifted by half its height to stand on the road.
            carObj.Transform.LocalPosition = new Vector3(0, 0.75f, -30);
            var box = carObj.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1.5f, 4f);
            var crossing = carObj.AddComponent<TunnelCarController>();
            foreach (var p in CrashPointLayout)
            {
                var point = new GameObject("CrashPoint", carObj.Transform);
                point.Transform.LocalPosition = p;
                crossing.crashPoints.Add(point.Transform);
            }
            // Waits hidden until the tunnel sends it out. An active car is one that is on its way
            // across.
            carObj.SetActive(false);
            tunnel.transformCars.Add(box);
        }
    }

    /// <summary>The race sound table with short silent clips for the engine keys.</summary>
    private static void BuildSounds()
    {
        var sfx = new GameObject("Sfx").AddComponent<SfxController>();
        // The keys are looked up by spelling, so they must match the ones the race asks for. A new
        // float array holds only zeros, which makes the clips silent.
        sfx.sfxList = new[] { "car-start-engine", "car-engine-1", "car-engine-turbo-1" }
            .Select(k => new SfxController.SoundEffect { Key = k, AudioClip = AudioClip.Create(k, new float[4410]) })
            .ToArray();
    }

    private static void BuildPools()
    {
        var poolObj = new GameObject("Pools");
        var pooler = poolObj.AddComponent<ObjectPooler>();
        // One finish line is enough for the whole road, while mud and missiles have eight copies
        // each because several can be out at once.
        pooler.pools.Add(new ObjectPooler.Pool { tag = TagFinish, template = FinishLineTemplate, size = 1 });
        pooler.pools.Add(new ObjectPooler.Pool { tag = TagMud, template = MudTemplate, size = 8 });
        pooler.pools.Add(new ObjectPooler.Pool { tag = "missile_skill", template = MissileTemplate, size = 8 });
    }

    private static GameObject FinishLineTemplate()
    {
        // The tag sits on the object that also holds the box, because contact is reported for the
        // collider's object.
        var root = new GameObject("FinishLine") { Tag = TagFinish };
        var line = root.AddComponent<FinishLine>();
        line.rootParent = root.Transform;
        line.transformFinishLine = new GameObject("Banner", root.Transform).Transform;
        var box = root.AddComponent<BoxCollider>();
        // At 30 wide the line covers every lane, so a car cannot slip past without completing its
        // lap.
        box.Size = new Vector3(30, 4, 1);
        box.Center = new Vector3(0, 1, 0);
        return root;
    }

    private static GameObject MudTemplate()
    {
        var root = new GameObject("SlowMud");
        var mud = root.AddComponent<SlowMud>();
        var container = new GameObject("Container", root.Transform);
        mud.mudContainers.Add(container.Transform);
        for (var i = 0; i < 3; i++)
        {
            var ball = new GameObject("Ball", container.Transform);
            mud.mudBalls.Add(ball.Transform);
            // Only the puddles have a tag and a box. The balls are bare transforms and touch
            // nothing.
            var puddle = new GameObject("Puddle", container.Transform) { Tag = TagMud };
            // Gives x = -2.5, 0 and 2.5. With boxes 3 wide, neighbours overlap by 0.5 and together
            // cover -4 to 4 without a gap. Their tops lie at -0.5, below the container's origin.
            puddle.Transform.LocalPosition = new Vector3((i - 1) * 2.5f, -2f, -6f);
            var box = puddle.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 3f, 3f);
            mud.mudPuddles.Add(puddle.Transform);
        }
        return root;
    }

    /// <summary>
    /// Has no collider and no tag, so a missile cannot reach a car through the car's contact relay.
    /// </summary>
    private static GameObject MissileTemplate()
    {
        var root = new GameObject("MissileSkill");
        var missile = root.AddComponent<MissileSkill>();
        missile.transformMissle = new GameObject("Missile", root.Transform).Transform;
        return root;
    }
}

/// <summary>Race configuration in the server's shape, for tests and the simulation.</summary>
public static class RaceData
{
    public static JsonNode Cars()
    {
        var list = new JsonArray();
        // The base stats are sent as strings in the invariant culture, so a value such as 1.5 has
        // a point on every machine. The keys are matched by spelling and must stay as they are,
        // "baserRepawn" included.
        foreach (var e in CarCatalogue.Entries)
            list.Add(new JsonObject
            {
                ["id"] = e.Id, ["name"] = e.Name, ["price"] = e.Price, ["tier"] = e.Tier,
                ["baseSpeed"] = e.BaseSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["baseBrake"] = e.BaseBrake.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["baserRepawn"] = e.BaseRespawn.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
        return list;
    }

    /// <summary>
    /// The step per level is sent as a string. The three arguments set speed, brake and respawn,
    /// while the effect time is fixed at 5.
    /// </summary>
    public static JsonNode Upgrades(string enginer, string bake, string respawn) => new JsonArray
    {
        new JsonObject { ["name"] = "enginer", ["statPerLevel"] = enginer },
        new JsonObject { ["name"] = "bake", ["statPerLevel"] = bake },
        new JsonObject { ["name"] = "respawn", ["statPerLevel"] = respawn },
        new JsonObject { ["name"] = "effect", ["statPerLevel"] = "5" },
    };

    /// <summary>
    /// Applies the same range to all five boosters. With the defaults of BotConfigs each is between
    /// 1 and 3.
    /// </summary>
    public static JsonObject BotConfig(string type, int min, int max) => new()
    {
        ["type"] = type,
        ["minEnergyShield"] = min, ["maxEnergyShield"] = max,
        ["minTurboBoost"] = min, ["maxTurboBoost"] = max,
        ["minMudSplash"] = min, ["maxMudSplash"] = max,
        ["minFreezeTime"] = min, ["maxFreezeTime"] = max,
        ["minRocket"] = min, ["maxRocket"] = max,
    };

    public static JsonNode BotConfigs(int min = 1, int max = 3) => new JsonArray
    {
        BotConfig("attack", min, max), BotConfig("defense", min, max),
        BotConfig("normal", min, max), BotConfig("upgrade", min, max),
    };

    public static JsonNode Bots(params int[] types)
    {
        var list = new JsonArray();
        // Ids start at 100, so four types give 100 to 103. Every bot is given car 0.
        for (var i = 0; i < types.Length; i++)
            list.Add(new JsonObject { ["id"] = 100 + i, ["botType"] = types[i], ["idCar"] = 0 });
        return list;
    }

    /// <summary>A bot-level table; level L gives each type lv_speed L, lv_brake L, lv_revine L.</summary>
    public static JsonNode BotLevels(params int[] levels)
    {
        // BotLevels(1, 2) gives two rows of four bots, one per type, in which every stat equals
        // the level of the row.
        var list = new JsonArray();
        foreach (var level in levels)
        {
            var bots = new JsonArray();
            foreach (var type in new[] { "attack", "defend", "normal", "upgrade" })
                bots.Add(new JsonObject { ["bot_type"] = type, ["lv_speed"] = level, ["lv_brake"] = level, ["lv_revine"] = level });
            list.Add(new JsonObject { ["level"] = level, ["bots"] = bots });
        }
        return list;
    }
}
