using System.Numerics;
using Engine;
using Timer = Engine.Timer;
using Engine.Audio;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A race car. It does not steer: its spline follower carries it along the road and the car only
/// sets the follower's speed, the product of a base speed and five multipliers (turbo, brake, mud,
/// crash, freeze). Contacts reach it through a <see cref="Game.Music.Quillet2.TriggerRelay"/>.
/// Every timed effect is one timer per effect owned by the car's object, so pausing holds it and
/// destroying the car drops it. What changes the race runs on physics-step timers; what only
/// shows it (meshes, markers, skid marks) on frame timers.
/// </summary>
public partial class CarController : Component
{
    public CarList? carList;
    public Transform? carContains;
    public int carId;
    public bool isStart;
    public bool isFinish;
    public int laps;
    public int lapsMax;
    public float score;
    public float scoreFinishLap;
    public float scoreBonus;
    public int rank;
    public int rankFinish;
    /// <summary>The race step (<see cref="DravikController.RaceStep"/>) the car completed its last lap in.</summary>
    public long finishStep;
    /// <summary>Crashes this race (obstacles, crossing cars, rockets); a shielded car does not crash.</summary>
    public int crashCount;
    public bool isPause;
    public int countTurbo, countShield, countMud, countFreeze, countMissile;
    public float startSpeed;
    public float brakeDuration;
    public float braking = 1f;
    public float brakeRate;
    public bool isCrashing;
    public bool canCrashObstacle = true;
    public float crashActive = 1f;
    public float crashTime;
    public float crashTimeInvincible;
    public Timer? timerCrash;
    public List<Transform> crashPoints = new();
    public bool isTurboBoosting;
    public float turboBoostActive = 1f;
    public float turboBoostingTime;
    public float turboBoostingRate;
    public Timer? timerTurboBoosting;
    public bool isActiveSlowMud;
    public float slowMudtime;
    public float slowMudRate;
    public float slowMudActive = 1f;
    public Timer? timerSlowMudActive;
    public Transform? transformCar;
    public SplineFollower? splineFollower;
    public bool isFreeze;
    public float freezeTimeDuration;
    public float freezeTimeRate;
    public float freezeTimeActive = 1f;
    public Timer? timerFreezeTime;
    public Color freezeColor = new(0.55f, 0.85f, 1f);
    public GameObject? iceObj;
    public bool isShield;
    public float shieldDuration;
    public Timer? timerShield;
    public Transform? transformShield;
    /// <summary>Animator of the shield bubble ("Start" and "End" triggers), when it has one.</summary>
    public Engine.Rendering.Animator? shieldAnimator;
    public bool isBombPlaced;
    public float bombDelay;
    public Transform? transformMissileBeAttack;
    public Transform? bullEye;
    public Timer? timerBomb;
    public bool isEnterRamp;
    public float enterRampDuration;
    public Timer? timerEnterRamp;
    public CarBase? carBase;
    public GameObject? tireTrace;
    public GameObject? mudTireTrace;
    public float skillCooldownTime;
    public Timer? timerUseShield, timerUSeFreezeTime, timerUseTurbo, timerUseThrowMud, timerUseMissile;
    public Timer? timerInvincible;
    public Transform? transformBrake;
    public AudioSource? carEngineAudio;
    public string carEngineNormal = "";
    public string carEngineTurbo = "";
    public bool isAudioLoop;
    public GameObject? arrow;

    public SplineFollower? SplineFollower { get => splineFollower; set => splineFollower = value; }
    public float StartSpeed { get => startSpeed; set => startSpeed = value; }
    public float MissileDuration { get => bombDelay; set => bombDelay = value; }
    public Timer? TimerUseShield { get => timerUseShield; set => timerUseShield = value; }
    public Timer? TimerUSeFreezeTime { get => timerUSeFreezeTime; set => timerUSeFreezeTime = value; }
    public Timer? TimerUseTurbo { get => timerUseTurbo; set => timerUseTurbo = value; }
    public Timer? TimerUseThrowMud { get => timerUseThrowMud; set => timerUseThrowMud = value; }
    public Timer? TimerUseMissile { get => timerUseMissile; set => timerUseMissile = value; }
    public int CarId { get => carId; set => carId = value; }
    public CarList? CarList { get => carList; set => carList = value; }
    public int Laps { get => laps; set => laps = value; }
    public bool IsFinish { get => isFinish; set => isFinish = value; }
    public int CountTurbo { get => countTurbo; set => countTurbo = value; }
    public int CountMud { get => countMud; set => countMud = value; }
    public int CountFreeze { get => countFreeze; set => countFreeze = value; }
    public int CountMissile { get => countMissile; set => countMissile = value; }
    public int CountShield { get => countShield; set => countShield = value; }
    public bool IsStart { get => isStart; set => isStart = value; }
    public float Score { get => score; set => score = value; }
    public float ScoreBonus { get => scoreBonus; set => scoreBonus = value; }
    public int Rank { get => rank; set => rank = value; }
    public int RankFinish { get => rankFinish; set => rankFinish = value; }
    public Transform? TransformCar { get => transformCar; set => transformCar = value; }
    public float ScoreFinishLap { get => scoreFinishLap; set => scoreFinishLap = value; }

    // Delayed steps and value ramps, each created once and restarted on later uses.
    private Timer? brakeRamp;
    private float brakeFrom = 1f, brakeTo = 1f;
    private bool brakeRampMovesBraking;

    protected DravikController? Race => DravikController.Instance;

    // ---- lifecycle ----

    public override void Awake()
    {
        transformShield?.GameObject.SetActive(false);
        lapsMax = DravikController.LapsPerRace;
    }

    public override void OnEnable() => OnFirstEnable();

    /// <summary>Hides the shield when the car becomes active; the player's car leaves it alone.</summary>
    protected virtual void OnFirstEnable() => transformShield?.GameObject.SetActive(false);

    public override void OnDestroy() => Timer.CancelAll(GameObject);

    // ---- set-up ----

    /// <summary>Resets the race state and builds the model of catalogue entry <paramref name="carIdValue"/>.</summary>
    public virtual void InitiazileCar(int carIdValue, int colorIndex, bool isNotChangeColor)
    {
        rankFinish = 0;
        finishStep = 0;
        crashCount = 0;
        scoreFinishLap = 0;
        scoreBonus = 0;
        lapsMax = DravikController.LapsPerRace;

        var race = Race;
        if (race != null)
        {
            brakeRate = race.brakeRate;
            turboBoostingRate = race.turboBoostRate;
            turboBoostingTime = race.turboBoostTime;
            slowMudRate = race.slowMudRate;
            slowMudtime = race.slowMudTime;
            freezeTimeDuration = race.freezeTimeDuration;
            freezeTimeRate = race.freezeTimeRate;
            shieldDuration = race.shieldDuration;
            bombDelay = race.bombDelay;
            enterRampDuration = race.enterRampDuration;
            skillCooldownTime = race.skillCooldown;
        }

        transformMissileBeAttack?.GameObject.SetActive(false);

        freezeTimeActive = slowMudActive = turboBoostActive = crashActive = braking = 1f;
        canCrashObstacle = true;
        isEnterRamp = isActiveSlowMud = isTurboBoosting = false;
        laps = 0;
        isStart = isFinish = false;

        SetUpModel(carIdValue, colorIndex, isNotChangeColor);
    }

    private void SetUpModel(int index, int colorIndex, bool isNotChangeColor)
    {
        if (carList == null || carList.Cars.Count == 0 || carContains == null) return;
        if (index < 0 || index >= carList.Cars.Count) return;
        var template = carList.Cars[index].Obj;
        if (template == null) return;

        if (carContains.ChildCount > 0)
        {
            bullEye?.SetParent(null, true);
            transformShield?.SetParent(null, true);
            foreach (var child in carContains.Children.ToArray())
            {
                child.SetParent(null, true);
                GameObject.Destroy(child.GameObject);
            }
            carBase = null;
        }

        var model = GameObject.Instantiate(template, carContains);
        carBase = model.GetComponentInChildren<CarBase>(true);
        Log.Info($"index: {index}, colorIndex: {colorIndex}");

        var models = DravikController.carModels;
        var chosen = Mathx.Clamp(colorIndex, 0, 6);
        if (models != null && index < models.Count)
        {
            var colors = models[index].carColors;
            if (chosen < colors.Count && colors[chosen].isUsed)
            {
                var r = GetRandomUnusedCarColorIndex(colors);
                Log.Info($"index: {index}, carColorIndexSelected: {r}");
                chosen = Mathx.Clamp(r, 0, 6);
                carBase?.SetColor(chosen);
            }
            else carBase?.SetColor(colorIndex);
        }
        else carBase?.SetColor(colorIndex);

        Race?.OnSelectCarColor(index, chosen, isNotChangeColor);
        ChosenColorIndex = chosen;

        if (carBase == null) return;
        if (bullEye != null)
        {
            bullEye.SetParent(carBase.BullEyeHeight ?? carBase.Transform, false);
            bullEye.LocalPosition = Vector3.Zero;
        }
        if (transformShield != null)
        {
            transformShield.SetParent(carBase.Transform, false);
            transformShield.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The colour the last set-up painted the car in.</summary>
    public int ChosenColorIndex { get; private set; }

    /// <summary>A random colour index that no car of this race has taken, or -1.</summary>
    public int GetRandomUnusedCarColorIndex(List<CarColor>? colors)
    {
        var free = 0;
        if (colors != null)
            for (var i = 0; i < colors.Count; i++) if (!colors[i].isUsed) free++;
        if (free == 0)
        {
            Log.Warning("No unused car colors available!");
            return -1;
        }
        var pick = DravikController.Draws.Range(0, free);
        for (var i = 0; i < colors!.Count; i++)
        {
            if (colors[i].isUsed) continue;
            if (pick-- == 0) return i;
        }
        return -1;
    }

    // ---- movement ----

    public override void FixedUpdate()
    {
        var speed = SpeedCalculate();
        if (splineFollower != null) splineFollower.Speed = speed;
        // A paused race holds every score, so positions cannot change during a pause.
        if (isStart && !isPause) score += speed / 100f;
    }

    /// <summary>Base speed times the multipliers; on a ramp only the turbo counts.</summary>
    public float SpeedCalculate()
    {
        if (isEnterRamp) return startSpeed * turboBoostActive;
        return startSpeed * turboBoostActive * braking * slowMudActive * crashActive * freezeTimeActive;
    }

    // ---- brake ----

    public void BrakeStart()
    {
        if (isEnterRamp || isFinish || !isStart) return;
        OnTireTraceStart();
        CancelBrakeTweens();
        StartBrakeRamp(braking, brakeRate, movesBraking: true);
    }

    public void BrakeEnd()
    {
        if (!isStart) return;
        var from = braking;
        braking = 1f;
        if (isFinish) return;
        CancelBrakeTweens();
        StartBrakeRamp(from, 1f, movesBraking: false);
        OnTireTraceEnd();
    }

    /// <summary>Stops the brake ramp and anything else scheduled on the brake handle.</summary>
    protected virtual void CancelBrakeTweens() => brakeRamp?.Cancel();

    private void StartBrakeRamp(float from, float to, bool movesBraking)
    {
        brakeFrom = from;
        brakeTo = to;
        brakeRampMovesBraking = movesBraking;
        if (!TryRestart(brakeRamp, brakeDuration)) brakeRamp = NewTimer(brakeDuration, null, OnBrakeRampStep);
        // A zero-length ramp completes without an update: land on the target at once.
        if (brakeDuration <= 0) OnBrakeRampStep(0);
    }

    private void OnBrakeRampStep(float elapsed)
    {
        var t = brakeDuration <= 0 ? 1f : Mathx.Clamp01(elapsed / brakeDuration);
        var v = Mathx.LerpUnclamped(brakeFrom, brakeTo, t);
        if (brakeRampMovesBraking)
        {
            braking = v;
            OnTireTraceFollow();
        }
        SetCarEngineVolume(v);
    }

    // ---- crash ----

    /// <summary>Contact with an obstacle (or a crossing car).</summary>
    public void CrashObstacle(Collider other)
    {
        if (isShield || isCrashing || !canCrashObstacle || isPause) return;
        PlaySfx("car-crash");
        CrashAnimation(other);
        CrashCar();
        StartInvincibility();
        var contact = other.ClosestPoint(CarPosition);
        VfxController.OnVfxCarCrash(contact);
        carBase?.PlayCrash(crashTime, blast: false);
    }

    private Vector3 CarPosition => carContains?.Position ?? Transform.Position;

    private void StartInvincibility()
    {
        canCrashObstacle = false;
        if (!TryRestart(timerInvincible, crashTimeInvincible)) timerInvincible = NewTimer(crashTimeInvincible, OnInvincibleEnd);
    }

    private void OnInvincibleEnd() => canCrashObstacle = true;

    /// <summary>The crash itself: the car stops for <see cref="crashTime"/> and then respawns.</summary>
    public virtual void CrashCar()
    {
        if (isShield) return;
        InterruptTurbo();
        turboBoostActive = 1f;
        isTurboBoosting = false;
        crashActive = 0f;
        ActiveCarEngineAudio(false);
        isCrashing = true;
        crashCount++;
        if (!TryRestart(timerCrash, crashTime)) timerCrash = NewTimer(crashTime, OnRespawn);
    }

    private void OnRespawn()
    {
        isCrashing = false;
        crashActive = 1f;
        carBase?.OnRevive(BlinkTime);
        ActiveCarEngineAudio(true);
    }

    /// <summary>The invincibility left after the respawn, which the car blinks through.</summary>
    public float BlinkTime => MathF.Max(0f, crashTimeInvincible - crashTime);

    private void CrashAnimation(Collider other)
    {
        var p = other.ClosestPoint(CarPosition);
        var n = CrashCarPointPosition(p);
        var (direct, isLeft) = CrashSide(n == null ? -1 : crashPoints.IndexOf(n));
        OnPlayCarCrashAnimation(isLeft, 0, direct);
        var tunnelCar = other.GetComponent<TunnelCarController>();
        tunnelCar?.OnCrashAnimation(other.ClosestPoint(CarPosition));
    }

    /// <summary>Direction and side of a hit by the index of the nearest crash point.</summary>
    public static (CarCrashDirect direct, bool isLeft) CrashSide(int pointIndex) => pointIndex switch
    {
        0 => (CarCrashDirect.Forward, false),
        1 => (CarCrashDirect.Front, true),
        2 => (CarCrashDirect.Middle, true),
        3 => (CarCrashDirect.Rear, true),
        4 => (CarCrashDirect.Forward, false),
        5 => (CarCrashDirect.Middle, false),
        6 => (CarCrashDirect.Rear, false),
        _ => (CarCrashDirect.Rear, false),
    };

    /// <summary>The crash point nearest to <paramref name="position"/>; the earlier of equally near points wins.</summary>
    public Transform? CrashCarPointPosition(Vector3 position) => NearestPoint(crashPoints, position);

    internal static Transform? NearestPoint(List<Transform> points, Vector3 position)
    {
        Transform? best = null;
        var bestDistance = 99990f;
        foreach (var p in points)
        {
            if (p == null) continue;
            var d = Vector3.Distance(p.Position, position);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    public void OnPlayCarCrashAnimation(bool isLeft, float status, CarCrashDirect direct)
    {
        if (Race == null || carBase == null) return;
        var v = DravikController.CarCrashVal(direct);
        carBase.OnCarCrashAnimation(status, isLeft ? -v : v);
    }

    // ---- ramp ----

    public virtual void OnEnterRamp(Collider? other)
    {
        isEnterRamp = true;
        BrakeEnd();
        OnMudTireTraceEnd();
        carBase?.RunUpHill(turboBoostActive);
        if (!TryRestart(timerEnterRamp, enterRampDuration)) timerEnterRamp = NewTimer(enterRampDuration, OnRampEnd);
        if (isTurboBoosting) scoreBonus += 200;
    }

    private void OnRampEnd() => isEnterRamp = false;

    // ---- finish line ----

    /// <summary>Lap bonus for a position: 1000 for 1st down to 600 for 5th.</summary>
    public static int LapBonus(int rank) => rank switch
    {
        2 => 900,
        3 => 800,
        4 => 700,
        5 => 600,
        _ => 1000,
    };

    public virtual void OnHitFinishLine(Collider? other)
    {
        if (!isStart || isFinish) return;
        laps++;
        scoreFinishLap += LapBonus(rank);
        if (laps >= lapsMax)
        {
            isFinish = true;
            rankFinish = Race?.GetFinishRank() ?? ++DravikController.currentRankFinish;
            finishStep = Race?.RaceStep ?? 0;
        }
    }

    // ---- engine sound ----

    public virtual void StartEngineAudio() => PlayCarEngineAudio("car-start-engine");

    public virtual void PlayEngineAudio()
    {
        var index = carBase?.EngineAudioIndex ?? 1;
        carEngineNormal = "car-engine-" + index;
        carEngineTurbo = "car-engine-turbo-" + index;
        PlayCarEngineAudio(carEngineNormal);
        if (!isAudioLoop && carEngineAudio != null)
        {
            carEngineAudio.Loop = true;
            isAudioLoop = true;
        }
        if (arrow != null)
        {
            arrow.SetActive(true);
            GameObject.Destroy(arrow, 1.6f);
        }
    }

    /// <summary>A one-shot race sound at the car's place on the road.</summary>
    public void PlaySfx(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        var at = splineFollower?.Transform.Position ?? Transform.Position;
        SfxController.PlaySfxObject(key, at);
    }

    public void PlayCarEngineAudio(string key)
    {
        if (string.IsNullOrEmpty(key) || carEngineAudio == null) return;
        carEngineAudio.Clip = SfxController.GetSfx(key);
        carEngineAudio.Play();
    }

    public void ActiveCarEngineAudio(bool isActive)
    {
        if (carEngineAudio == null) return;
        if (isActive) carEngineAudio.UnPause(); else carEngineAudio.Pause();
    }

    public void SetCarEngineVolume(float volume)
    {
        if (carEngineAudio != null) carEngineAudio.Volume = volume;
    }

    // ---- skid marks ----

    public void OnTireTraceStart()
    {
        var anchor = carBase?.TireTrace;
        if (VfxController.Instance != null && anchor != null)
        {
            tireTrace = VfxController.GetTireTrace();
            tireTrace?.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        }
        PlaySfx("car-brake");
    }

    public void OnTireTraceFollow()
    {
        var anchor = carBase?.TireTrace;
        if (tireTrace == null || anchor == null) return;
        tireTrace.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
    }

    public void OnTireTraceEnd()
    {
        if (VfxController.Instance == null || tireTrace == null) return;
        VfxController.ReturnTireTrace(tireTrace);
        tireTrace = null;
    }

    // ---- pause ----

    /// <summary>Holds every timer of the car (effects, cool-downs, crash, delayed steps) and its model.</summary>
    public virtual void OnPause()
    {
        isPause = true;
        Timer.PauseAll(GameObject);
        if (transformMissileBeAttack != null) Timer.PauseAll(transformMissileBeAttack.GameObject);
        carBase?.OnPauseGame();
    }

    /// <summary>Lets every held timer run on with its remaining time.</summary>
    public virtual void OnResume()
    {
        isPause = false;
        Timer.ResumeAll(GameObject);
        if (transformMissileBeAttack != null) Timer.ResumeAll(transformMissileBeAttack.GameObject);
        carBase?.OnResumeGame();
    }

    // ---- timers ----

    /// <summary>
    /// Restarts the car's timer of one effect from zero when it exists with this duration; false
    /// when it has to be made (first use, or the duration changed since). Callers then make it
    /// with <see cref="NewTimer"/>, so a method-group callback is only turned into a delegate once.
    /// A timer started during a pause waits for the resume.
    /// </summary>
    protected bool TryRestart(Timer? timer, float duration)
    {
        if (!EffectTimers.TryRestart(timer, duration)) return false;
        if (isPause) timer!.Pause();
        return true;
    }

    /// <summary>A new physics-step timer of the car's object (race state), held while the car is paused.</summary>
    protected Timer NewTimer(float duration, Action? onComplete, Action<float>? onUpdate = null)
        => Held(Timer.InSteps(duration, onComplete, onUpdate, GameObject));

    /// <summary>A new frame timer of the car's object, for what only shows the race; held while the car is paused.</summary>
    protected Timer NewFrameTimer(float duration, Action? onComplete, Action<float>? onUpdate = null)
        => Held(Timer.Register(duration, onComplete, onUpdate, owner: GameObject));

    private Timer Held(Timer timer)
    {
        if (isPause) timer.Pause();
        return timer;
    }

    /// <summary>
    /// Makes every effect timer for its current length without running it, so the race's first
    /// crash, jump or booster allocates nothing. Called when the race starts, once the stats are final.
    /// </summary>
    public virtual void PrepareEffects()
    {
        Prepare(ref brakeRamp, brakeDuration, null, OnBrakeRampStep);
        Prepare(ref timerInvincible, crashTimeInvincible, OnInvincibleEnd);
        Prepare(ref timerCrash, crashTime, OnRespawn);
        Prepare(ref timerEnterRamp, enterRampDuration, OnRampEnd);
        PrepareBoosters();
        carBase?.PrepareEffects(IceMeltTime, crashTime, BlinkTime);
    }

    /// <summary>
    /// Makes <paramref name="timer"/> for <paramref name="duration"/>, stopped, unless it already has that
    /// length: a physics-step timer, or a frame timer for what only shows the race.
    /// </summary>
    protected void Prepare(ref Timer? timer, float duration, Action? onComplete, Action<float>? onUpdate = null, bool frameClock = false)
    {
        if (timer != null && timer.Duration == duration) return;
        timer?.Cancel();
        timer = EffectTimers.Stopped(frameClock ? NewFrameTimer(duration, onComplete, onUpdate) : NewTimer(duration, onComplete, onUpdate));
    }

    /// <summary>True while a cool-down or effect timer runs.</summary>
    protected static bool Running(Timer? timer) => timer != null && !timer.IsDone;
}
