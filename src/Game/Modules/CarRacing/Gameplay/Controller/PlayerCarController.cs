/*
 * Sets up and runs the player's car on top of the shared car logic. InitiazileCar finds the
 * equipped model, turns its configured base stats and the upgrade levels into driving values, and
 * loads the booster counts. Update then copies running cool-downs to the HUD. Turbo, freeze and
 * crash all go through Zoom, which stores one set of zoom values that a timer step applies to the
 * camera. OnHitFinishLine handles each lap and passes the finished race to the HUD.
 */
using Core.Net.Services;
using Engine;
using Timer = Engine.Timer;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The player's car: stats from the race configuration and the upgrade levels, the player's booster
/// counts, the cool-down display, the camera on turbo, freeze and crash, and the end of the race.
/// </summary>
public partial class PlayerCarController : CarController
{
    /// <summary>Races finished since the last win-game advert (the whole run of the app).</summary>
    public static int currentPlayBeforeAds;
    /// <summary>
    /// Belongs to this car and returns to 0 at each InitiazileCar.
    /// </summary>
    public int currentCountShowAds2;
    public float normalZoom = RaceTuning.NormalZoom;
    public float turboZoom = RaceTuning.TurboZoom;
    public Camera? cameraMain;
    public CameraController? cameraController;

    /// <summary>
    /// zoomTimer is the one last used and otherZoomTimer the spare; Zoom swaps them when the length
    /// changes.
    /// </summary>
    private Timer? zoomTimer, otherZoomTimer;
    private float zoomFrom, zoomTo, zoomDuration;

    /// <summary>The race camera's controller, found in the scene on first use.</summary>
    public CameraController? CameraController
    {
        get
        {
            // Searches again when the cached controller has been destroyed, not only when none was
            // found yet.
            if (cameraController == null || !cameraController.IsAlive)
                cameraController = GameObject.FindObjectOfType<CameraController>();
            return cameraController;
        }
    }

    /// <summary>
    /// Empty on purpose of the override: the base class's first-enable work does not run for this
    /// car.
    /// </summary>
    protected override void OnFirstEnable() { }

    /// <summary>
    /// The car index and colour come from PlayerStats and the equipped model; carIdValue and
    /// colorIndex are not used.
    /// </summary>
    public override void InitiazileCar(int carIdValue, int colorIndex, bool isNotChangeColor)
    {
        // Comes before the base call because it can replace an index that names no model.
        var model = EquippedModel();
        if (model != null) DravikController.currentTier = model.tier;

        base.InitiazileCar(PlayerStats.currentCarIndex, model?.currentColorIndex ?? 0, isNotChangeColor);

        var car = model == null ? null : JsonLookup.FindByKeyInChildren(DravikService.usersConfigCars, "id", model.id);
        var baseSpeed = CarStats.ReadBase(car, "baseSpeed", CarStats.FallbackSpeed);
        var baseBrake = CarStats.ReadBase(car, "baseBrake", CarStats.FallbackBrake);
        var baseRespawn = CarStats.ReadBase(car, "baserRepawn", CarStats.FallbackRespawn);

        var enginer = CarStats.UpgradeStep("enginer");
        var bake = CarStats.UpgradeStep("bake");
        var respawn = CarStats.UpgradeStep("respawn");

        // Speed goes through Grow, while brake and crash times go through Shrink, each with its
        // own upgrade level.
        startSpeed = CarStats.Grow(baseSpeed, enginer, PlayerStats.speedLevel);
        brakeDuration = CarStats.Shrink(baseBrake, bake, PlayerStats.brakeLevel);
        Log.Info($"baseCarBrake: {baseBrake}, ");
        Log.Info($"valueBrake: {bake}, ");
        Log.Info($"PlayerStats.BrakeLevel: {PlayerStats.brakeLevel}, ");
        Log.Info($"brakeDuration: {brakeDuration}, ");
        crashTime = CarStats.Shrink(baseRespawn, respawn, PlayerStats.recoverTimeLevel);
        var race = Race;
        // Needs crashTime from the step above, since invincibility covers the crash and then the
        // race's extra time: 2.5 s of crash and 1.5 s extra give 4 s. Without a race it equals
        // crashTime.
        crashTimeInvincible = (race?.crashTimeInvincible ?? 0f) + crashTime;
        turboBoostingTime = CarStats.EffectTime(race?.turboBoostTime ?? turboBoostingTime, PlayerStats.effectTimeLevel);
        shieldDuration = CarStats.EffectTime(race?.shieldDuration ?? shieldDuration, PlayerStats.effectTimeLevel);

        var hud = race?.hud;
        // ShowCooldown writes nothing for a missing or finished timer, so an old fill would stay
        // without this reset. The loop relies on the boosters lying between Turbo and Missile in
        // the enum.
        if (hud != null)
            for (var b = BoosterKind.Turbo; b <= BoosterKind.Missile; b++) hud.SetCooldownFill(b, 0f);

        countShield = PlayerStats.shieldCount;
        countTurbo = PlayerStats.turboCount;
        countMud = PlayerStats.mudCount;
        countMissile = PlayerStats.missileCount;
        countFreeze = PlayerStats.freezeCount;
        currentCountShowAds2 = 0;
    }

    /// <summary>The model of <see cref="PlayerStats.currentCarIndex"/>; an index naming no model falls back to car 0.</summary>
    private static CarModel? EquippedModel()
    {
        var models = DravikController.carModels;
        if (models == null || models.Count == 0) return null;
        foreach (var m in models)
            if (m.indexLocal == PlayerStats.currentCarIndex) return m;
        Log.Warning($"No car model {PlayerStats.currentCarIndex}: using car 0.");
        // Stores the first model's own indexLocal, which need not be 0.
        PlayerStats.CurrentCarIndex = models[0].indexLocal;
        return models[0];
    }

    // ---- cool-down display ----

    public override void Update()
    {
        var hud = Race?.hud;
        if (hud == null) return;
        ShowCooldown(hud, BoosterKind.Freeze, timerUSeFreezeTime);
        ShowCooldown(hud, BoosterKind.Turbo, timerUseTurbo);
        ShowCooldown(hud, BoosterKind.Missile, timerUseMissile);
        ShowCooldown(hud, BoosterKind.Mud, timerUseThrowMud);
        ShowCooldown(hud, BoosterKind.Shield, timerUseShield);
    }

    /// <summary>Fill of a cool-down overlay: the remaining share, 0 once it is 0.005 or less.</summary>
    public static float CooldownFill(Timer timer)
    {
        // With 2 s left of 5 the share is 0.4; with 0.02 s left it is 0.004, which becomes 0. A
        // zero duration gives 0 instead of a division by zero.
        var share = timer.Duration <= 0 ? 0 : timer.GetTimeRemaining() / timer.Duration;
        return share <= 0.005f ? 0 : share;
    }

    private static void ShowCooldown(IRaceHud hud, BoosterKind booster, Timer? timer)
    {
        if (timer == null || timer.IsDone) return;
        hud.SetCooldownFill(booster, CooldownFill(timer));
    }

    // ---- camera ----

    public override void TurboBoostStart()
    {
        // A turbo ends the mud slow-down at once.
        isActiveSlowMud = false;
        slowMudActive = 1f;
        var cam = CameraController;
        if (cam != null) cam.ShakeDuration = turboBoostingTime;
        Zoom(normalZoom, turboZoom, ZoomInTime);
    }

    public override void TurboBoostEnd()
    {
        // Starts from the present field of view, so a turbo cut short in mid-zoom does not make
        // the picture jump.
        Zoom(CurrentZoom, normalZoom, ZoomOutTime);
        base.TurboBoostEnd();
    }

    public override void OnFreezeTime()
    {
        ResetCamera();
        base.OnFreezeTime();
    }

    public override void CrashCar()
    {
        ResetCamera();
        base.CrashCar();
    }

    /// <summary>
    /// Freeze and crash can interrupt a turbo, so both stop its shake and ease the view back before
    /// the base class acts.
    /// </summary>
    private void ResetCamera()
    {
        var cam = CameraController;
        if (cam != null) cam.ShakeDuration = 0;
        Zoom(CurrentZoom, normalZoom, ZoomOutTime);
    }

    /// <summary>
    /// Zoom keeps one timer for each of these two lengths; a third length would not fit the pair.
    /// </summary>
    private const float ZoomInTime = 0.5f;
    private const float ZoomOutTime = 0.2f;

    public override void PrepareEffects()
    {
        base.PrepareEffects();
        // Without a camera no timers are needed, as Zoom returns early too.
        if (cameraMain == null) return;
        Prepare(ref zoomTimer, ZoomInTime, null, OnZoomStep, frameClock: true);
        Prepare(ref otherZoomTimer, ZoomOutTime, null, OnZoomStep, frameClock: true);
    }

    private float CurrentZoom => cameraMain?.FieldOfView ?? normalZoom;

    private void Zoom(float from, float to, float duration)
    {
        if (cameraMain == null) return;
        zoomFrom = from;
        zoomTo = to;
        zoomDuration = duration;
        // Both timers call OnZoomStep, so one left running would write the field of view alongside
        // the new zoom.
        zoomTimer?.Cancel();
        otherZoomTimer?.Cancel();
        // The zoom lengths alternate (0.5 s in, 0.2 s out): one timer for each, restarted on every use.
        if (EffectTimers.TryRestart(zoomTimer, duration)) return;
        (zoomTimer, otherZoomTimer) = (otherZoomTimer, zoomTimer);
        // After the swap zoomTimer is the former spare; a new timer is registered only if that one
        // cannot restart either.
        if (!EffectTimers.TryRestart(zoomTimer, duration)) zoomTimer = Timer.Register(duration, null, OnZoomStep, owner: GameObject);
    }

    private void OnZoomStep(float e)
    {
        if (cameraMain == null) return;
        // Going from 60 to 72 in 0.5 s, e = 0.25 gives 66. A zero duration goes straight to the
        // end value.
        cameraMain.FieldOfView = Mathx.Lerp(zoomFrom, zoomTo, zoomDuration <= 0 ? 1 : e / zoomDuration);
    }

    // ---- ramp and finish ----

    public override void OnEnterRamp(Collider? other)
    {
        base.OnEnterRamp(other);
        if (isTurboBoosting) Race?.hud?.ShowScoreEffect(200);
    }

    public override void OnHitFinishLine(Collider? other)
    {
        // Crossings before the start or after the finish count for nothing.
        if (isFinish || !isStart) return;
        base.OnHitFinishLine(other);
        // Reads laps after the base call. With lapsMax 3 the condition holds at laps 2 and 3, so
        // the finishing crossing calls OnFinalLap too. The FinishLine may sit on the collider's
        // object or on a parent.
        if (other != null && laps >= lapsMax - 1)
            (other.GetComponent<FinishLine>() ?? other.GameObject.GetComponentInParent<FinishLine>())?.OnFinalLap();
        Race?.hud?.ShowScoreEffect(LapBonus(rank));
        // The bonus and the brake release happen at each counted crossing; the steps after the lap
        // check wait for the last one.
        BrakeEnd();
        if (laps < lapsMax) return;

        Log.Info($"Race count: {DravikController.initPlayCount}");
        DravikController.GetInitMap();
        Race?.hud?.OnPlayerFinished(this);
    }

    /// <summary>First child of a JSON list whose member <paramref name="key"/> reads as <paramref name="value"/>.</summary>
    public static System.Text.Json.Nodes.JsonNode? FindByKeyInChildren(System.Text.Json.Nodes.JsonNode? node, string key, int value)
        => JsonLookup.FindByKeyInChildren(node, key, value);

    public static System.Text.Json.Nodes.JsonNode? FindByKeyInChildren(System.Text.Json.Nodes.JsonNode? node, string key, string value)
        => JsonLookup.FindByKeyInChildren(node, key, value);

    /// <summary>
    /// Zero and negative multiples pass as well: 0 and -20 give true, 25 gives false.
    /// </summary>
    public static bool IsDivisibleBy10(int number) => number % 10 == 0;
}
