using System.Numerics;
using System.Text.Json.Nodes;
using Core.Net.Services;
using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Runs one race: five cars (the player's first, then four bots) driving laps along one road path.
/// Lives for one race (a restart reloads the scene); the statics carry state from race to race.
/// The race itself (countdown, cars, bots, boosters, crashes, traffic, ranks and its random draws
/// from <see cref="Draws"/>) advances only in physics steps; pictures, sounds and the HUD follow
/// on frame time and read its state, so a race plays out the same at any frame rate.
/// </summary>
public partial class DravikController : Component
{
    static DravikController() => RunState.Register(typeof(DravikController), () => audioBgIndexList.Clear());

    // ---- scene data ----
    public List<CarController> carControllers = new();
    public bool isStart;
    public CarList? carList;
    public List<CarModel>? carModelsTemp;

    public float startSpeedCar;
    public float crashObstacleTime;
    public float brakeRate;
    public float brakeDuration;
    public float crashTimeInvincible;
    public float turboBoostTime;
    public float turboBoostRate;
    public float slowMudLifeTime;
    public float slowMudRate;
    public float slowMudTime;
    public float freezeTimeDuration;
    public float freezeTimeRate;
    public float shieldDuration;
    public float bombDelay;
    public float enterRampDuration;
    public float skillCooldown;

    /// <summary>Labels, pictures and pop-ups of the race screen; none in a bare scene.</summary>
    public IRaceHud? hud;
    public GameObject? HomeUI;
    public Transform? skillContains;
    public AnimationCurve? btnSkillEase;
    public GameObject? hideBtnGroup;
    public GameObject? topRightBtn;
    public GameObject? btnRestart;
    /// <summary>The countdown picture's object (scaled and shown here; its picture is the HUD's).</summary>
    public GameObject? counterImg;
    public AnimationCurve? counterEase;
    public List<CarCrash> carCrashes = new();
    public FinishLine? finishLine;

    public int currentRank = 5;
    public int currentRound = 1;

    // ---- process-wide state ----
    private static DravikController? instance;
    public static int initPlayCount;
    public static int initMapId;
    public static string? initMapTheme;
    public static bool isInitialized;
    public static int currentTier;
    public static List<CarModel>? carModels;
    public static int countingChangeCar1, countingChangeCar2, countingChangeCar3, countingChangeCar4;
    public static int currentBotCarId1, currentBotCarId2, currentBotCarId3, currentBotCarId4;
    public static int currentRankFinish;
    public static int maxLaps;
    public static int prevAudioBgIndex = -1;
    public static List<int> audioBgIndexList = new();
    /// <summary>Races built in this run: each one's random stream follows from the run's seed and its number.</summary>
    public static int racesBuilt;

    /// <summary>Laps when the configuration gives none: "maxlap" 0 or less counts as this.</summary>
    public const int DefaultLaps = 3;

    public static DravikController? Instance { get => instance; set => instance = value; }
    public static int InitPlayCount { get => initPlayCount; set => initPlayCount = value; }
    public static int InitMapId { get => initMapId; set => initMapId = value; }
    public static string? InitMapTheme { get => initMapTheme; set => initMapTheme = value; }
    public static int CurrentTier { get => currentTier; set => currentTier = value; }
    public static List<CarModel>? CarModels { get => carModels; set => carModels = value; }
    public static int CountingChangeCar1 { get => countingChangeCar1; set => countingChangeCar1 = value; }
    public static int CountingChangeCar2 { get => countingChangeCar2; set => countingChangeCar2 = value; }
    public static int CountingChangeCar3 { get => countingChangeCar3; set => countingChangeCar3 = value; }
    public static int CountingChangeCar4 { get => countingChangeCar4; set => countingChangeCar4 = value; }
    public static int CurrentBotCarId1 { get => currentBotCarId1; set => currentBotCarId1 = value; }
    public static int CurrentBotCarId2 { get => currentBotCarId2; set => currentBotCarId2 = value; }
    public static int CurrentBotCarId3 { get => currentBotCarId3; set => currentBotCarId3 = value; }
    public static int CurrentBotCarId4 { get => currentBotCarId4; set => currentBotCarId4 = value; }
    public static int CurrentRankFinish { get => currentRankFinish; set => currentRankFinish = value; }
    public static int MaxLapStatic { get => maxLaps; set => maxLaps = value; }

    /// <summary>The laps a race really runs: <see cref="maxLaps"/>, or 3 when that is 0 or less.</summary>
    public static int LapsPerRace => maxLaps > 0 ? maxLaps : DefaultLaps;

    public List<CarController> CarControllers { get => carControllers; set => carControllers = value; }
    public CarList? CarList { get => carList; set => carList = value; }
    public float StartSpeedCar { get => startSpeedCar; set => startSpeedCar = value; }
    public float CrashObstacleTime { get => crashObstacleTime; set => crashObstacleTime = value; }
    public float BrakeRate { get => brakeRate; set => brakeRate = value; }
    public float TurboBoostRate { get => turboBoostRate; set => turboBoostRate = value; }
    public float TurboBoostTime { get => turboBoostTime; set => turboBoostTime = value; }
    public float SlowMudRate { get => slowMudRate; set => slowMudRate = value; }
    public float SlowMudTime { get => slowMudTime; set => slowMudTime = value; }
    public float SlowMudLifeTime { get => slowMudLifeTime; set => slowMudLifeTime = value; }
    public float FreezeTimeDuration { get => freezeTimeDuration; set => freezeTimeDuration = value; }
    public float FreezeTimeRate { get => freezeTimeRate; set => freezeTimeRate = value; }
    public float ShieldDuration { get => shieldDuration; set => shieldDuration = value; }
    public float BombDelay { get => bombDelay; set => bombDelay = value; }
    public float BrakeDuration { get => brakeDuration; set => brakeDuration = value; }
    public float CrashTimeInvincible { get => crashTimeInvincible; set => crashTimeInvincible = value; }
    public float EnterRampDuration { get => enterRampDuration; set => enterRampDuration = value; }
    public float SkillCooldown { get => skillCooldown; set => skillCooldown = value; }

    /// <summary>Raised for every named sound the race plays through the sound player.</summary>
    public static event Action<string>? SoundPlayed;

    private CarController[] rankBuffer = Array.Empty<CarController>();
    private Timer? countdownTimer;
    private int currentNumber;
    private RandomStream? draws;
    private bool paused;

    /// <summary>The random draws of the current race (the run's shared stream when no race exists).</summary>
    public static RandomStream Draws => instance?.draws ?? Rng.Default;

    /// <summary>Physics steps raced since the countdown ended, paused steps left out.</summary>
    public long RaceStep { get; private set; }

    /// <summary>The player's car, or none in a scene without cars.</summary>
    public PlayerCarController? PlayerCar => carControllers.Count > 0 ? carControllers[0] as PlayerCarController : null;

    // ---- lifecycle ----

    public override void Awake()
    {
        RaceSingleton.Claim(ref instance, this);
        draws = Rng.NewStream(++racesBuilt);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        Timer.CancelAll(GameObject);
    }

    public override void Start()
    {
        isStart = false;
        currentRankFinish = 0;
        if (carControllers.Count > 0 && carControllers[0] != null)
            Timer.DelayInSteps(GameObject, 0.3f, PlaceFinishLine);
        counterImg?.SetActive(false);
        RacePools.DeactivateAll("slow_mud");
        Timer.Delay(GameObject, 0.5f, OnPlayAudioBackgroundMain);
    }

    private void PlaceFinishLine()
    {
        var player = carControllers.Count > 0 ? carControllers[0] : null;
        var follower = player?.splineFollower;
        if (follower == null) return;
        var obj = RacePools.Spawn("finish_line", follower.Transform.Position, follower.Transform.Rotation);
        finishLine = obj?.GetComponentInChildren<FinishLine>(true);
    }

    // ---- road set-up ----

    /// <summary>The map hands over its road: prepares the car models, the player's car and every car's path.</summary>
    public void OnInitializeRoad(SplinePath? roadPath)
    {
        if (carModels == null) carModels = CarModelTable.Build(carList);
        CarModelTable.Refresh(carModels, DravikService.usersConfigCars);
        CarModelTable.MarkOwned(carModels, DravikService.userOwnCars);

        if (!isInitialized)
        {
            PlayerStats.RestoreCarChoice(carModels);
            isInitialized = true;
        }

        InitializePlayerCar();
        UpdateViews();
        UIUpdateCoin();

        foreach (var car in carControllers)
        {
            var follower = car?.splineFollower;
            if (follower == null) continue;
            follower.Path = roadPath;
            Timer.DelayFrames(car!.GameObject, 1, () => follower.SetPercent(0));
        }
        carModelsTemp = carModels;
    }

    /// <summary>
    /// Re-creates the player's car from the equipped model, keeping its colour unmarked. Once a race
    /// has started the car it started with stays (a late backend answer would otherwise restart its
    /// laps, so it could never finish); the next race's start builds the equipped car.
    /// </summary>
    public void InitializePlayerCar()
    {
        if (isStart)
        {
            Log.Info("The player's car is rebuilt when the next race starts.");
            UpdateViews();
            return;
        }
        if (carControllers.Count > 0 && carControllers[0] != null)
            carControllers[0].InitiazileCar(0, 0, true);
        UpdateViews();
    }

    /// <summary>Marks a colour of a model as taken for this race.</summary>
    public void OnSelectCarColor(int carIndex, int colorIndex, bool isNotChangeColor)
    {
        if (isNotChangeColor || carModels == null) return;
        if (carIndex < 0 || carIndex >= carModels.Count) return;
        var colors = carModels[carIndex].carColors;
        if (colorIndex < 0 || colorIndex >= colors.Count) return;
        colors[colorIndex].isUsed = true;
    }

    // ---- start sequence ----

    /// <summary>Starts a race: cars set up, engines started in turn, 3 s countdown, then racing.</summary>
    public void OnStartGame()
    {
        var wantsBanner = hud?.ShowGameBanner() ?? false;
        hud?.SetSkillBarY(wantsBanner ? 150 : 45);

        UpdateViews();
        UpdateViewsBoosters();
        currentRankFinish = 0;

        if (counterImg != null)
        {
            counterImg.Transform.LocalScale = Vector3.Zero;
            counterImg.SetActive(true);
        }

        foreach (var car in carControllers) car?.InitiazileCar(0, 0, false);

        PlayCarStartEngine();

        currentNumber = 3;
        RaceStep = 0;
        paused = false;
        countdownTimer?.Cancel();
        countdownTimer = Timer.InSteps(3f, OnCountdownDone, OnCountdownStep, GameObject);

        if (finishLine != null)
        {
            var line = finishLine;
            Timer.Delay(GameObject, 6f, () => { if (line.IsAlive) line.SetMeshOffset(true); });
        }

        HomeUI?.SetActive(false);
        ActiveSkillContains();
        hideBtnGroup?.SetActive(false);
        topRightBtn?.SetActive(true);
        btnRestart?.SetActive(true);
    }

    /// <summary>Engine starters, car after car, 0.15 s apart.</summary>
    public void PlayCarStartEngine()
    {
        if (carControllers.Count == 0) return;
        carControllers[0]?.StartEngineAudio();
        var next = 1;
        if (carControllers.Count > 1)
            Timer.Repeat(GameObject, 0.15f, carControllers.Count - 1, () =>
            {
                if (next < carControllers.Count) carControllers[next]?.StartEngineAudio();
                next++;
            });
    }

    private void OnCountdownStep(float elapsed)
    {
        var n = (int)(3f - elapsed);
        if (n == currentNumber) return;
        currentNumber = n;
        SetCounterImage(n + 1, null);
        PlaySound("count_1");
    }

    private void OnCountdownDone()
    {
        foreach (var car in carControllers)
        {
            if (car == null) continue;
            isStart = true;
            if (car.splineFollower != null) car.splineFollower.Follow = true;
            car.isStart = true;
            car.PrepareEffects();
            car.PlayEngineAudio();
        }
        SetCounterImage(0, OnGo);
        PlaySound("count_2");
        OnPlayRandomAudioBackground();
        hud?.HideInputBlocker();
    }

    private void OnGo()
    {
        Timer.Delay(GameObject, 0.75f, () =>
            Timer.Register(0.4f, () => counterImg?.SetActive(false),
                e => hud?.SetCounterAlpha(1f - e / 0.4f), owner: GameObject));
    }

    /// <summary>Shows one countdown picture, scaling it in over 0.3 s along <see cref="counterEase"/>.</summary>
    public void SetCounterImage(int imgIndex, Action? onDone)
    {
        if (counterImg == null) return;
        var img = counterImg;
        img.Transform.LocalScale = Vector3.Zero;
        Timer.Register(0.3f, onDone, e =>
        {
            var v = Mathx.Clamp01(e / 0.3f);
            img.Transform.LocalScale = Vector3.One * (counterEase?.Evaluate(v) ?? v);
        }, owner: GameObject);
        hud?.SetCounterPicture(imgIndex);
    }

    /// <summary>The skill buttons pop in one after another, 0.12 s apart.</summary>
    public void ActiveSkillContains()
    {
        if (skillContains == null) return;
        skillContains.GameObject.SetActive(true);
        var children = skillContains.Children.ToArray();
        foreach (var c in children) c.LocalScale = Vector3.Zero;
        for (var k = 0; k < children.Length; k++)
        {
            var child = children[k];
            Timer.Delay(GameObject, 0.12f * k + 0.0001f, () =>
                Timer.Register(0.25f, null, e =>
                {
                    var v = Mathx.Clamp01(e / 0.25f);
                    child.LocalScale = Vector3.One * (btnSkillEase?.Evaluate(v) ?? v);
                }, owner: GameObject));
        }
    }

    // ---- race ----

    public override void FixedUpdate()
    {
        if (!isStart || paused) return;
        RaceStep++;
        UpdateRanking();
    }

    /// <summary>Stable ranking by score, highest first; the HUD is rewritten only on a change.</summary>
    internal void UpdateRanking()
    {
        var n = carControllers.Count;
        if (n == 0) return;
        if (rankBuffer.Length != n) rankBuffer = new CarController[n];
        for (var i = 0; i < n; i++) rankBuffer[i] = carControllers[i];
        // Insertion sort keeps equal scores in list order and allocates nothing.
        for (var i = 1; i < n; i++)
        {
            var c = rankBuffer[i];
            var j = i - 1;
            while (j >= 0 && Score(rankBuffer[j]) < Score(c)) { rankBuffer[j + 1] = rankBuffer[j]; j--; }
            rankBuffer[j + 1] = c;
        }
        for (var i = 0; i < n; i++) if (rankBuffer[i] != null) rankBuffer[i].rank = i + 1;

        var player = carControllers[0];
        if (player == null) return;
        if (player.rank != currentRank)
        {
            currentRank = player.rank;
            hud?.SetCurrentRank($"{currentRank}/5");
        }
        if (player.laps != currentRound)
        {
            currentRound = player.laps;
            var laps = LapsPerRace;
            var shown = player.laps < laps ? player.laps + 1 : player.laps;
            hud?.SetCurrentRound($"{shown}/{laps}");
        }

        static float Score(CarController? c) => c?.score ?? float.MinValue;
    }

    /// <summary>The next finishing position: 1 for the first car to complete its last lap.</summary>
    public int GetFinishRank() => ++currentRankFinish;

    /// <summary>Crash strength of the first table entry for the direction; 0 when none.</summary>
    public static float CarCrashVal(CarCrashDirect direct)
    {
        var table = instance?.carCrashes;
        if (table == null) return 0;
        foreach (var e in table)
            if (e != null && e.Direct == direct) return e.Value;
        return 0;
    }

    // ---- pause, resume, restart ----

    private bool RaceRunning => isStart && carControllers.Count > 0 && carControllers[0] != null && carControllers[0].isStart;

    /// <summary>Pauses the cars, their timers and the crossing traffic; nothing before the race runs.</summary>
    public void OnPause(bool isShowPopUpPause)
    {
        if (!RaceRunning) return;
        if (isShowPopUpPause) hud?.ShowPausePopUp();
        paused = true;
        foreach (var car in carControllers)
        {
            if (car == null) continue;
            if (car.splineFollower != null) car.splineFollower.Follow = false;
            car.OnPause();
        }
        foreach (var tunnel in GameObject.FindObjectsOfType<CarTunnel>(true)) tunnel.OnPause();
    }

    public void OnResume()
    {
        if (!RaceRunning) return;
        paused = false;
        foreach (var car in carControllers)
        {
            if (car == null) continue;
            if (car.splineFollower != null) car.splineFollower.Follow = true;
            car.OnResume();
        }
        foreach (var tunnel in GameObject.FindObjectsOfType<CarTunnel>(true)) tunnel.OnResume();
    }

    /// <summary>Resets the finish banners and reloads the scene; the statics carry over.</summary>
    public void OnRestart()
    {
        foreach (var line in GameObject.FindObjectsOfType<FinishLine>()) line.ResetGameobject();
        SceneManager.ReloadActiveScene();
    }

    // ---- intro levels ----

    /// <summary>Whether this race is an intro level; sets <see cref="initMapId"/> and <see cref="initMapTheme"/>.</summary>
    public static bool GetInitMap()
    {
        initMapTheme = "";
        initMapId = 0;
        var levels = DravikService.usersIntLevels;
        var count = levels is JsonArray arr ? arr.Count : levels is JsonObject obj ? obj.Count : 0;
        var level = FindByKeyInChildren(levels, "id", initPlayCount);
        if (level != null)
        {
            initMapId = JsonLookup.Int(level["mapId"], 0);
            initMapTheme = JsonLookup.Text(level["mapThemeId"]) ?? "";
        }
        Log.Info($"init map status: {initPlayCount < count}, Map ID: {initMapId}, Map Theme: {initMapTheme}, init play count: {initPlayCount}");
        return initPlayCount <= count;
    }

    /// <summary>First child of a JSON list (or object) whose member <paramref name="key"/> reads as <paramref name="value"/>.</summary>
    public static JsonNode? FindByKeyInChildren(JsonNode? node, string key, int value)
        => JsonLookup.FindByKeyInChildren(node, key, value);

    public static JsonNode? FindByKeyInChildren(JsonNode? node, string key, string value)
        => JsonLookup.FindByKeyInChildren(node, key, value);

    // ---- sounds ----

    /// <summary>Plays a named sound through the app's sound player, when there is one.</summary>
    public static void PlaySound(string name)
    {
        SoundPlayed?.Invoke(name);
        RaceAudio.Play(name);
    }
}
