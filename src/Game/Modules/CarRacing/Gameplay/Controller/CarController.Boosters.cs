/*
 * Spends booster charges and runs their timed effects on this car and its rivals. Each use passes
 * its guards, takes one charge and starts a cool-down; the effect then changes a speed multiplier
 * or state flag that SpeedCalculate and the crash code read, and a timer callback puts it back.
 * Turbo, mud and shield act through the using car or a spawned patch, while freeze and rocket loop
 * over the race's other cars, each of which decides for itself whether it is hit. PrepareBoosters
 * should run once the stats are final, so that later uses only restart existing timers.
 */
using System.Numerics;
using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The five boosters of every car and the effects they have on cars.</summary>
public partial class CarController
{
    private Timer? timerShieldFade;
    private Timer? timerRocketLaunch;
    private Timer? timerBullEye;
    private Timer? timerFallingDelay;
    private Timer? timerFallingMove;
    private Timer? timerIceGrow;
    private Timer? timerIceMelt;
    private Timer? timerMudTrace;
    // Set while a started turbo still has its end step to run; the end runs exactly once.
    private bool turboEndPending;

    /// <summary>Seconds the ice block takes to melt away.</summary>
    public const float IceMeltTime = 0.3f;
    /// <summary>
    /// Growth and melt lengths are also the divisors in the ice step methods, so both must stay
    /// above zero.
    /// </summary>
    private const float IceGrowTime = 0.1f;
    private const float ShieldFadeTime = 0.6f;
    /// <summary>
    /// Gap between the follow-up missiles; the first one leaves at the moment of use, outside the
    /// repeat timer.
    /// </summary>
    private const float RocketInterval = 0.2f;
    private const int RocketCount = 3;

    /// <summary>
    /// A restarted timer keeps the callbacks and clock it was made with here. Each entry must
    /// therefore match the fallback NewTimer or NewFrameTimer call at the place of use, or
    /// behaviour would depend on which of the two created the timer.
    /// </summary>
    private void PrepareBoosters()
    {
        Prepare(ref timerUseTurbo, skillCooldownTime, null);
        Prepare(ref timerUseThrowMud, skillCooldownTime, null);
        Prepare(ref timerUSeFreezeTime, skillCooldownTime, null);
        Prepare(ref timerUseShield, skillCooldownTime, null);
        Prepare(ref timerUseMissile, skillCooldownTime, null);
        Prepare(ref timerTurboBoosting, turboBoostingTime, OnTurboTimerEnd);
        Prepare(ref timerSlowMudActive, slowMudtime, OnMudEnd);
        Prepare(ref timerMudTrace, slowMudtime, null, OnMudTraceStep, frameClock: true);
        Prepare(ref timerFreezeTime, freezeTimeDuration, OnFreezeEnd);
        Prepare(ref timerIceGrow, IceGrowTime, null, OnIceGrowStep, frameClock: true);
        Prepare(ref timerIceMelt, IceMeltTime, OnIceMelted, OnIceMeltStep, frameClock: true);
        Prepare(ref timerShield, shieldDuration, OnShieldEnd);
        Prepare(ref timerShieldFade, ShieldFadeTime, OnShieldGone);
        // Marker and impact span two bombDelay lengths, because the rocket waits for one and falls
        // for the other.
        Prepare(ref timerBomb, 2f * bombDelay, OnBombImpact);
        Prepare(ref timerBullEye, 2f * bombDelay, OnBullEyeDone, OnBullEyeStep, frameClock: true);
        Prepare(ref timerFallingDelay, bombDelay, StartFalling, frameClock: true);
        Prepare(ref timerFallingMove, bombDelay, HideFallingRocket, OnFallingStep, frameClock: true);
        // Interval and count are constants, so unlike the timers above this one never has to be
        // remade for a changed length and a null check is enough.
        timerRocketLaunch ??= EffectTimers.Stopped(Timer.Repeat(GameObject, RocketInterval, RocketCount, LaunchRocket));
    }

    // ---- turbo ----

    public void TurboBoost()
    {
        // All guards come before the charge is taken, so a refused press costs neither a charge
        // nor a cool-down.
        if (isEnterRamp || isFreeze || isTurboBoosting || isCrashing || isFinish) return;
        if (CoolingDown(timerUseTurbo)) return;
        if (countTurbo <= 0) return;
        countTurbo--;
        if (!TryRestart(timerUseTurbo, skillCooldownTime)) timerUseTurbo = NewTimer(skillCooldownTime, null);

        isTurboBoosting = true;
        // Arms the end step, which either the timer or an early interruption will then consume.
        turboEndPending = true;
        carBase?.SwitchTurbo(true);
        PlayCarEngineAudio(carEngineTurbo);
        // Multiplies the base speed: with a startSpeed of 100 and a rate of 1.5 the car runs at
        // 150 while its other multipliers are 1.
        turboBoostActive = turboBoostingRate;
        TurboBoostStart();
        // The start step lifts the mud slow-down, so the skid mark goes back now; the mud timers
        // may run on, and their callbacks cope with a missing trace.
        OnMudTireTraceEnd();
        if (!TryRestart(timerTurboBoosting, turboBoostingTime)) timerTurboBoosting = NewTimer(turboBoostingTime, OnTurboTimerEnd);
    }

    /// <summary>Turbo start step: a turbo clears the mud slow-down at once.</summary>
    public virtual void TurboBoostStart()
    {
        isActiveSlowMud = false;
        slowMudActive = 1f;
    }

    /// <summary>Turbo end step: flames back to the exhaust, engine back to its normal loop.</summary>
    public virtual void TurboBoostEnd()
    {
        carBase?.SwitchTurbo(false);
        PlayCarEngineAudio(carEngineNormal);
    }

    /// <summary>
    /// Natural end of the turbo. The multiplier and flag are reset before the end step, so an
    /// override of TurboBoostEnd already sees a car without turbo.
    /// </summary>
    private void OnTurboTimerEnd()
    {
        turboBoostActive = 1f;
        isTurboBoosting = false;
        EndTurboOnce();
    }

    /// <summary>Runs the turbo's end step if it has not run yet, and stops the turbo timer.</summary>
    private void EndTurboOnce()
    {
        if (!turboEndPending) return;
        // Cleared before TurboBoostEnd runs, so a call that comes back here from an override
        // returns at once.
        turboEndPending = false;
        timerTurboBoosting?.Cancel();
        TurboBoostEnd();
    }

    /// <summary>Ends a running turbo early (crash, freeze).</summary>
    protected void InterruptTurbo()
    {
        if (isTurboBoosting || turboEndPending) EndTurboOnce();
        // EndTurboOnce leaves the multiplier and flag alone, so they are reset here, whether or
        // not an end step was pending.
        turboBoostActive = 1f;
        isTurboBoosting = false;
    }

    // ---- mud ----

    public void CreateMud()
    {
        if (isEnterRamp || isFreeze || isCrashing || isFinish) return;
        if (CoolingDown(timerUseThrowMud)) return;
        if (countMud <= 0) return;
        countMud--;
        if (!TryRestart(timerUseThrowMud, skillCooldownTime)) timerUseThrowMud = NewTimer(skillCooldownTime, null);

        // Uses the spline follower's place on the road, or the car's own transform without one;
        // the patch appears 2 units above it.
        var at = splineFollower?.Transform ?? Transform;
        var patch = RacePools.Spawn("slow_mud", at.Position + Vector3.UnitY * 2f, at.Rotation);
        // Hands this car to the patch; OnEnterSlowMud compares the patch's owner with the touching
        // car to let the thrower through.
        patch?.GetComponentInChildren<SlowMud>(true)?.OnInitialize(this);
        PlaySfx("throw-mud");
    }

    /// <summary>Contact with a mud puddle: the piece touched is used up; other cars' mud slows this car.</summary>
    public void OnEnterSlowMud(Collider other)
    {
        // Comes before the shield and owner checks, so a shielded car or the thrower also uses up
        // the piece without being slowed.
        other.GameObject.SetActive(false);
        if (isShield) return;
        var mud = other.GameObject.GetComponentInParent<SlowMud>();
        if (mud != null && mud.owner == this) return;

        isActiveSlowMud = true;
        slowMudActive = slowMudRate;
        // A second puddle during the slow-down sets the same rate again and restarts the full
        // time; the effects do not multiply.
        if (!TryRestart(timerSlowMudActive, slowMudtime)) timerSlowMudActive = NewTimer(slowMudtime, OnMudEnd);
        OnMudTireTraceStart();
        // This timer only moves the trace along; OnMudEnd, on the slow-down timer, is what gives
        // it back.
        if (!TryRestart(timerMudTrace, slowMudtime)) timerMudTrace = NewFrameTimer(slowMudtime, null, OnMudTraceStep);
    }

    private void OnMudEnd()
    {
        slowMudActive = 1f;
        isActiveSlowMud = false;
        OnMudTireTraceEnd();
    }

    private void OnMudTraceStep(float _) => OnMudTireTraceFollow();

    public void OnMudTireTraceStart()
    {
        var anchor = carBase?.TireTrace;
        if (VfxController.Instance == null || anchor == null) return;
        mudTireTrace = VfxController.GetMudTireTrace();
        // Placed at once, because the first follow step comes only with a later timer update.
        mudTireTrace?.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
    }

    public void OnMudTireTraceFollow()
    {
        var anchor = carBase?.TireTrace;
        if (mudTireTrace == null || anchor == null) return;
        mudTireTrace.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
    }

    public void OnMudTireTraceEnd()
    {
        if (VfxController.Instance == null || mudTireTrace == null) return;
        VfxController.ReturnMudTireTrace(mudTireTrace);
        // Turbo, shield, ramp and mud end can all call this for the same trace; dropping the
        // reference keeps it from being returned twice.
        mudTireTrace = null;
    }

    // ---- freeze ----

    public void ActiveFreezeTime()
    {
        if (isEnterRamp || isFreeze || isFinish) return;
        if (CoolingDown(timerUSeFreezeTime)) return;
        if (isCrashing) return;
        if (countFreeze <= 0) return;
        countFreeze--;
        if (!TryRestart(timerUSeFreezeTime, skillCooldownTime)) timerUSeFreezeTime = NewTimer(skillCooldownTime, null);

        var cars = Race?.carControllers;
        if (cars == null) return;
        // Only the user's charge and cool-down are handled here; each target applies its own
        // exemptions and runs its own freeze timer.
        foreach (var car in cars)
            if (car != null && car != this) car.OnFreezeTime();
    }

    /// <summary>This car is frozen by another car; shielded, crashed, invincible or finished cars are not.</summary>
    public virtual void OnFreezeTime()
    {
        if (isShield || isCrashing || !canCrashObstacle || isFinish) return;
        // A car that is already frozen skips the turbo end and the ice growth, and only has its
        // freeze time restarted below.
        if (!isFreeze)
        {
            InterruptTurbo();
            OnFreeze();
        }
        isFreeze = true;
        turboBoostActive = 1f;
        isTurboBoosting = false;
        // One factor of the speed product, so a rate of 0 would stop the car and 0.5 would halve
        // its speed.
        freezeTimeActive = freezeTimeRate;
        if (!TryRestart(timerFreezeTime, freezeTimeDuration)) timerFreezeTime = NewTimer(freezeTimeDuration, OnFreezeEnd);
    }

    private void OnFreezeEnd()
    {
        IceMelt();
        isFreeze = false;
        freezeTimeActive = 1f;
    }

    /// <summary>The ice block grows in, the body takes the frost tint, the engine stops.</summary>
    public void OnFreeze()
    {
        if (carBase != null && iceObj != null)
        {
            iceObj.SetActive(true);
            // Starting size of the growth, set here so the block does not show at its previous
            // scale before the first step.
            iceObj.Transform.LocalScale = new Vector3(0.6f);
            if (!TryRestart(timerIceGrow, IceGrowTime)) timerIceGrow = NewFrameTimer(IceGrowTime, null, OnIceGrowStep);
            carBase.OnFreeze(freezeColor);
        }
        PlaySfx("freeze");
        ActiveCarEngineAudio(false);
    }

    private void OnIceGrowStep(float e)
    {
        // Halfway, at 0.05 s of 0.1 s, the scale is 0.6 + 0.4 * 0.5 = 0.8.
        if (iceObj != null) iceObj.Transform.LocalScale = new Vector3(Mathx.Lerp(0.6f, 1f, e / IceGrowTime));
    }

    /// <summary>The ice melts away and the engine runs again (unless the car is crashed).</summary>
    public void IceMelt()
    {
        if (carBase != null && iceObj != null)
        {
            // Growth and melt both write the block's scale, so a growth still under way has to
            // stop first.
            timerIceGrow?.Cancel();
            if (!TryRestart(timerIceMelt, IceMeltTime)) timerIceMelt = NewFrameTimer(IceMeltTime, OnIceMelted, OnIceMeltStep);
            carBase.IceMelt(freezeColor, IceMeltTime);
        }
        // A crashed car stays silent here; OnRespawn turns its engine back on.
        if (!isCrashing) ActiveCarEngineAudio(true);
    }

    private void OnIceMeltStep(float e)
    {
        // Only the height shrinks, so the block sinks flat: at 0.15 s of 0.3 s the scale is (1,
        // 0.5, 1).
        if (iceObj != null) iceObj.Transform.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(1f, 0f, 1f), Mathx.Clamp01(e / IceMeltTime));
    }

    private void OnIceMelted() => iceObj?.SetActive(false);

    // ---- shield ----

    public void EnergyShieldActive()
    {
        if (isCrashing) return;
        // A frozen car or one on a ramp may still raise a shield, unlike the other boosters.
        if (Running(timerUseShield) || isFinish || isShield) return;
        if (countShield <= 0) return;
        countShield--;
        if (!TryRestart(timerUseShield, skillCooldownTime)) timerUseShield = NewTimer(skillCooldownTime, null);

        isBombPlaced = false;
        // Lifts mud, freeze, crash and brake factors together; the turbo factor is left out, so a
        // running turbo keeps its speed.
        slowMudActive = freezeTimeActive = crashActive = braking = 1f;
        isShield = true;
        IceMelt();
        timerShieldFade?.Cancel();
        transformShield?.GameObject.SetActive(true);
        shieldAnimator?.SetTrigger("Start");
        if (isActiveSlowMud) OnMudTireTraceEnd();
        PlaySfx("shield");
        if (!TryRestart(timerShield, shieldDuration)) timerShield = NewTimer(shieldDuration, OnShieldEnd);
    }

    /// <summary>
    /// Only starts the closing animation. Protection lasts until OnShieldGone, so a shield of 5 s
    /// guards the car for 5.6 s in all.
    /// </summary>
    private void OnShieldEnd()
    {
        shieldAnimator?.SetTrigger("End");
        if (!TryRestart(timerShieldFade, ShieldFadeTime)) timerShieldFade = NewTimer(ShieldFadeTime, OnShieldGone);
    }

    private void OnShieldGone()
    {
        isShield = false;
        transformShield?.GameObject.SetActive(false);
    }

    // ---- rocket ----

    public void UseBomb()
    {
        if (isEnterRamp || isCrashing || isFreeze || isFinish) return;
        if (CoolingDown(timerUseMissile)) return;
        if (countMissile <= 0) return;
        countMissile--;
        if (!TryRestart(timerUseMissile, skillCooldownTime)) timerUseMissile = NewTimer(skillCooldownTime, null);

        Log.Info("use bomb!");
        LaunchRocket();
        if (timerRocketLaunch == null) timerRocketLaunch = Timer.Repeat(GameObject, RocketInterval, RocketCount, LaunchRocket);
        else timerRocketLaunch.Restart();
        // The repeat timer does not go through TryRestart or NewTimer, which hold new timers
        // during a pause, so that is done here for both branches.
        if (isPause) timerRocketLaunch.Pause();

        var cars = Race?.carControllers;
        if (cars == null) return;
        foreach (var car in cars)
            if (car != null && car != this) car.OnBombActive();
    }

    private void LaunchRocket()
    {
        var at = transformCar?.Position ?? Transform.Position;
        RacePools.Spawn("missile_skill", at, Quaternion.Identity);
        PlaySfx("shoot-rocket");
    }

    /// <summary>This car is targeted: marker, falling rocket, impact at twice <see cref="bombDelay"/>.</summary>
    public void OnBombActive()
    {
        // isBombPlaced admits one strike at a time. A shield is not checked here: the shielded car
        // still gets marker and rocket, and the impact sorts out the result.
        if (isCrashing || !canCrashObstacle || isBombPlaced || isFinish) return;
        isBombPlaced = true;
        OnBullEye();
        // With a bombDelay of 1.5 s the marker shrinks from 0 to 3 s, the rocket shows at 1.5 s
        // and the impact comes at 3 s.
        if (!TryRestart(timerBomb, 2f * bombDelay)) timerBomb = NewTimer(2f * bombDelay, OnBombImpact);
        BombBeAttack();
    }

    private void OnBullEye()
    {
        if (bullEye == null) return;
        bullEye.GameObject.SetActive(true);
        bullEye.LocalScale = Vector3.One;
        if (!TryRestart(timerBullEye, 2f * bombDelay)) timerBullEye = NewFrameTimer(2f * bombDelay, OnBullEyeDone, OnBullEyeStep);
    }

    private void OnBullEyeStep(float e)
    {
        if (bullEye == null) return;
        var d = 2f * bombDelay;
        // A zero length counts as finished, which avoids dividing by zero; at 0.75 s of 3 s the
        // marker is at 0.75 of its size.
        bullEye.LocalScale = new Vector3(1f - Mathx.Clamp01(d <= 0 ? 1 : e / d));
    }

    private void OnBullEyeDone() => bullEye?.GameObject.SetActive(false);

    private void BombBeAttack()
    {
        // Raising a shield clears isBombPlaced without stopping the fall, so a new strike can
        // arrive while an earlier rocket is still moving.
        timerFallingMove?.Cancel();
        if (!TryRestart(timerFallingDelay, bombDelay)) timerFallingDelay = NewFrameTimer(bombDelay, StartFalling);
    }

    private void StartFalling()
    {
        if (transformMissileBeAttack == null) return;
        transformMissileBeAttack.GameObject.SetActive(true);
        transformMissileBeAttack.LocalPosition = new Vector3(0, 40, 0);
        if (!TryRestart(timerFallingMove, bombDelay)) timerFallingMove = NewFrameTimer(bombDelay, HideFallingRocket, OnFallingStep);
    }

    private void OnFallingStep(float e)
    {
        if (transformMissileBeAttack == null) return;
        var t = bombDelay <= 0 ? 1f : Mathx.Clamp01(e / bombDelay);
        // The squared share makes the rocket speed up as it falls: from height 40 it is at 30
        // halfway through and at 0 at the end.
        transformMissileBeAttack.LocalPosition = new Vector3(0, 40f * (1f - t * t), 0);
    }

    private void HideFallingRocket() => transformMissileBeAttack?.GameObject.SetActive(false);

    private void OnBombImpact()
    {
        Log.Info("Bomb!");
        isBombPlaced = false;
        // Does nothing on a shielded car. Otherwise it sets isCrashing, which OnHitRocket reads
        // below, so it must come first.
        CrashCar();
        StartInvincibility();
        if (VfxController.Instance != null && carContains != null) VfxController.OnVfxMissileExplosion(carContains.Position);
        if (!isShield) OnHitRocket();
        PlaySfx("explosion-nuke");
    }

    /// <summary>
    /// Passes the length of the crash stop, or 0 when the car is not crashing.
    /// </summary>
    public void OnHitRocket() => carBase?.OnHitRocket(isCrashing ? crashTime : 0f);

    /// <summary>Clears a pending rocket target (for scene bindings).</summary>
    public void OnBombDeactive()
    {
        isBombPlaced = false;
        timerBomb?.Cancel();
        timerFallingDelay?.Cancel();
        timerFallingMove?.Cancel();
        // Hiding is normally the completion step of the fall timer; with that timer cancelled it
        // is called directly.
        HideFallingRocket();
    }

    // ---- shared ----

    private static bool CoolingDown(Timer? cooldown)
    {
        // A null timer, one never made, counts as ready.
        if (!Running(cooldown)) return false;
        Log.Info("Skill Cooldown");
        return true;
    }

    /// <summary>Remaining share (1 to 0) of a booster's cool-down; 0 when none runs.</summary>
    public float CooldownRemaining(BoosterKind booster)
    {
        var t = booster switch
        {
            BoosterKind.Turbo => timerUseTurbo,
            BoosterKind.Shield => timerUseShield,
            BoosterKind.Mud => timerUseThrowMud,
            BoosterKind.Freeze => timerUSeFreezeTime,
            _ => timerUseMissile,
        };
        // Also keeps a zero-length cool-down out of the division; with 4 s left of 10 s the result
        // is 0.4.
        if (!Running(t) || t!.Duration <= 0) return 0;
        return t.GetTimeRemaining() / t.Duration;
    }
}
