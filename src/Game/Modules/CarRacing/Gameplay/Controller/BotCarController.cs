/*
 * Sets a bot up from server data and then runs it from FixedUpdate. InitiazileCar looks up the
 * bot's entry, and ApplyServerData derives type, car, stats and booster counts before the base
 * set-up runs. Each unpaused step ticks the countdowns, runs what has come due and lets
 * BotBehavior arm the next wait; UseSkill then picks a booster by botType. isSkillCooldown and
 * useSkillScheduled keep a single periodic use pending at a time. The chosen cars and their change
 * counters live in static fields of DravikController, so they outlast the bot.
 */
using System.Text.Json.Nodes;
using Core.Net.Services;
using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A bot car: takes its car, stats and boosters from the server's bot data and fires its boosters
/// on a timer by its type. Its waits belong to its own object, advance in the physics step and
/// stand still while the race is paused; its draws come from the race's stream.
/// </summary>
public class BotCarController : CarController
{
    public enum BotBeaviourType
    {
        Normal = 0,
        Attack = 1,
        Defence = 2,
        Upgrade = 3,
    }

    public int botId;
    public int carBotId;
    public BotBeaviourType botType;
    /// <summary>
    /// True from the moment a wait is drawn until UseSkill runs; BotBehavior arms a new wait only
    /// while it is false.
    /// </summary>
    public bool isSkillCooldown;
    public float minUseSkillDuiration = RaceTuning.BotMinUseSkill;
    public float maxUseSkillDuiration = RaceTuning.BotMaxUseSkill;
    public readonly Countdown timerUseSkill = new();
    public readonly Countdown timerUseDefend = new();
    /// <summary>
    /// The defence bot's reaction time between a freeze or bomb and its shield.
    /// </summary>
    public readonly Countdown timerDelayUseDefend = new();

    private Timer? timerBrakeRelease;
    /// <summary>
    /// Gates the ticking of timerUseSkill, so a finished wait fires UseSkill once.
    /// </summary>
    private bool useSkillScheduled;

    public int CarBotId { get => carBotId; set => carBotId = value; }

    // ---- set-up ----

    public override void InitiazileCar(int carIdValue, int colorIndex, bool isNotChangeColor)
    {
        Log.Info("InitiazileCar 1");
        var entry = BotEntry(botId);
        // Has to come before the colour lookup and the base call, since both use the carId it may
        // set. Without an entry the bot goes on with the carId it already has.
        if (entry != null) ApplyServerData(entry);

        var models = DravikController.carModels;
        var colors = models != null && carId >= 0 && carId < models.Count ? models[carId].carColors : null;
        var color = GetRandomUnusedCarColorIndex(colors);
        base.InitiazileCar(carId, color, false);

        var race = Race;
        if (race != null)
        {
            // Both effect times come from the race's values and grow with the player's
            // effectTimeLevel, not with a level of the bot.
            freezeTimeDuration = CarStats.EffectTime(race.freezeTimeDuration, PlayerStats.effectTimeLevel);
            slowMudtime = CarStats.EffectTime(race.slowMudTime, PlayerStats.effectTimeLevel);
        }
    }

    /// <summary>Entry <paramref name="index"/> of the user's bot list, or none.</summary>
    internal static JsonNode? BotEntry(int index)
        => DravikService.usersBotsData is JsonArray arr && index >= 0 && index < arr.Count ? arr[index] : null;

    private void ApplyServerData(JsonNode entry)
    {
        var type = JsonLookup.Int(entry["botType"], 0);
        JsonNode? boosterConfig = null;
        string? levelType = null;
        // Any other type leaves botType, car and wait range as they are, skips the booster draws
        // and gets level 0 stats.
        if (type is >= 1 and <= 4)
        {
            // The server's numbers are not the enum's: its 3 is Normal, while 3 in the enum is
            // Upgrade, so a cast would mix them up.
            botType = type switch
            {
                1 => BotBeaviourType.Attack,
                2 => BotBeaviourType.Defence,
                3 => BotBeaviourType.Normal,
                _ => BotBeaviourType.Upgrade,
            };
            boosterConfig = JsonLookup.FindByKeyInChildren(DravikService.usersConfigBots, "type", ConfigTypeName(type));
            levelType = LevelTypeName(type);
            carId = NextCar(type);
            if (botType == BotBeaviourType.Attack)
            {
                minUseSkillDuiration = 5f;
                maxUseSkillDuiration = 10f;
            }
        }

        // Forces car 0 for these plays. It follows NextCar, so the slot's counter still moves, and
        // precedes ModelAt, so the stats below are those of car 0.
        if (DravikController.GetInitMap() && DravikController.initPlayCount is 0 or 1) carId = 0;

        var model = ModelAt(carId);
        if (model != null)
        {
            var enginer = CarStats.UpgradeStep("enginer");
            var bake = CarStats.UpgradeStep("bake");
            var respawn = CarStats.UpgradeStep("respawn");
            var stats = LevelStats(PlayerStats.botLevel, levelType);
            var lvSpeed = JsonLookup.Int(stats?["lv_speed"], 0);
            var lvBrake = JsonLookup.Int(stats?["lv_brake"], 0);
            var lvRevive = JsonLookup.Int(stats?["lv_revine"], 0);
            Log.Info($"currentStats: {stats?.ToJsonString() ?? "none"}");
            if (botType == BotBeaviourType.Attack)
            {
                Log.Info($"currentLv: {PlayerStats.botLevel}");
                Log.Info($"current player level (after calculator): {(PlayerStats.brakeLevel + 2 * PlayerStats.speedLevel + PlayerStats.recoverTimeLevel) / 4}");
            }
            // A level missing from the table counts as level 0: the car's base stats.
            startSpeed = CarStats.Grow(Positive(model.baseSpeed, CarStats.FallbackSpeed), enginer, lvSpeed);
            brakeDuration = CarStats.Shrink(Positive(model.baseBrake, CarStats.FallbackBrake), bake, lvBrake);
            crashTime = CarStats.Shrink(Positive(model.baserRepawn, CarStats.FallbackRespawn), respawn, lvRevive);
            // Builds on the crashTime computed just above, so it has to come after it.
            crashTimeInvincible = (Race?.crashTimeInvincible ?? 0f) + crashTime;
        }

        if (boosterConfig != null)
        {
            Log.Info($"{botId} -> botBootersData ->{boosterConfig.ToJsonString()}");
            countShield = Draw(boosterConfig, "minEnergyShield", "maxEnergyShield");
            countTurbo = Draw(boosterConfig, "minTurboBoost", "maxTurboBoost");
            countMud = Draw(boosterConfig, "minMudSplash", "maxMudSplash");
            countFreeze = Draw(boosterConfig, "minFreezeTime", "maxFreezeTime");
            countMissile = Draw(boosterConfig, "minRocket", "maxRocket");
        }
    }

    /// <summary>
    /// Zero counts as missing, so a model without a usable value gets the fallback.
    /// </summary>
    private static float Positive(float v, float fallback) => v > 0 ? v : fallback;

    /// <summary>
    /// Names as usersConfigBots has them. They differ from LevelTypeName for type 2, "defense"
    /// against "defend", so the two mappings cannot be merged.
    /// </summary>
    internal static string ConfigTypeName(int type) => type switch
    {
        1 => "attack",
        2 => "defense",
        3 => "normal",
        _ => "upgrade",
    };

    internal static string LevelTypeName(int type) => type switch
    {
        1 => "attack",
        2 => "defend",
        3 => "normal",
        _ => "upgrade",
    };

    /// <summary>Counts the slot's change counter down; below 1 the slot draws a car of the current tier.</summary>
    internal static int NextCar(int slot)
    {
        ref var counter = ref CounterOf(slot);
        ref var car = ref CarOf(slot);
        // A counter of 4 keeps the car for the next three calls (3, 2, 1) and draws again on the
        // fourth, at 0.
        counter--;
        if (counter < 1)
        {
            // Gives 3, 4 or 5, as the upper bound is excluded.
            counter = DravikController.Draws.Range(3, 6);
            var models = DravikController.carModels;
            if (models != null)
            {
                var tierCount = 0;
                foreach (var m in models) if (m.tier == DravikController.currentTier) tierCount++;
                // An empty tier keeps the bot on its previous car.
                if (tierCount > 0)
                {
                    // A position among the cars of the current tier only. With pick at 1 the first
                    // match lowers it to 0 and the second is taken; cars of other tiers are
                    // skipped without counting.
                    var pick = DravikController.Draws.Range(0, tierCount);
                    foreach (var m in models)
                    {
                        if (m.tier != DravikController.currentTier) continue;
                        if (pick-- == 0) { car = m.indexLocal; break; }
                    }
                }
            }
        }
        return car;
    }

    /// <summary>
    /// Returns a reference so that NextCar writes straight into the shared field; any slot outside
    /// 1 to 3 uses the fourth counter.
    /// </summary>
    private static ref int CounterOf(int slot)
    {
        switch (slot)
        {
            case 1: return ref DravikController.countingChangeCar1;
            case 2: return ref DravikController.countingChangeCar2;
            case 3: return ref DravikController.countingChangeCar3;
            default: return ref DravikController.countingChangeCar4;
        }
    }

    private static ref int CarOf(int slot)
    {
        switch (slot)
        {
            case 1: return ref DravikController.currentBotCarId1;
            case 2: return ref DravikController.currentBotCarId2;
            case 3: return ref DravikController.currentBotCarId3;
            default: return ref DravikController.currentBotCarId4;
        }
    }

    /// <summary>
    /// Searches by indexLocal, the number NextCar stores, and not by position in the list.
    /// </summary>
    private static CarModel? ModelAt(int index)
    {
        var models = DravikController.carModels;
        if (models == null) return null;
        foreach (var m in models) if (m.indexLocal == index) return m;
        return null;
    }

    /// <summary>The bot-level table's entry of one bot type at one level, or none.</summary>
    internal static JsonNode? LevelStats(int level, string? levelType)
    {
        if (levelType == null) return null;
        var entry = JsonLookup.FindByKeyInChildren(DravikService.botsStats, "level", level);
        return JsonLookup.FindByKeyInChildren(entry?["bots"], "bot_type", levelType);
    }

    /// <summary>
    /// Draws a count from min to max, both included: 2 and 4 give 2, 3 or 4. A missing max, or one
    /// below min, becomes min, and a negative result becomes 0.
    /// </summary>
    private static int Draw(JsonNode config, string minKey, string maxKey)
    {
        var min = JsonLookup.Int(config[minKey], 0);
        var max = JsonLookup.Int(config[maxKey], min);
        if (max < min) max = min;
        return Math.Max(0, DravikController.Draws.Range(min, max + 1));
    }

    // ---- behaviour ----

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        // The countdowns are ticked only below this point, so leaving early holds them still
        // during a pause.
        if (isPause) return;
        var dt = Time.FixedDeltaTime;
        timerUseDefend.Tick(dt);
        if (timerDelayUseDefend.Tick(dt)) DefendReaction();
        if (useSkillScheduled && timerUseSkill.Tick(dt))
        {
            // UseSkill also ends the cooldown, so while the race is on BotBehavior below draws the
            // next wait within this same step.
            useSkillScheduled = false;
            UseSkill();
        }
        BotBehavior();
    }

    /// <summary>The per-step choice: the defence reaction, then the periodic booster use.</summary>
    public void BotBehavior()
    {
        if (!isStart || isFinish || isPause) return;
        // The IsRunning test keeps a lasting freeze from restarting the delay on each step, which
        // would put the reaction off again and again.
        if (botType == BotBeaviourType.Defence && (isFreeze || isBombPlaced) && !timerDelayUseDefend.IsRunning)
            timerDelayUseDefend.Start(DravikController.Draws.Range(1.0f, 1.5f));
        if (!isSkillCooldown)
        {
            isSkillCooldown = true;
            timerUseSkill.Start(DravikController.Draws.Range(minUseSkillDuiration, maxUseSkillDuiration));
            useSkillScheduled = true;
        }
    }

    private void UseSkill()
    {
        isSkillCooldown = false;
        switch (botType)
        {
            case BotBeaviourType.Normal: BotBehaviorNormal(); break;
            case BotBeaviourType.Attack: BotBehaviorAttack(); break;
            case BotBeaviourType.Defence: BotBehaviorDefence(); break;
            default: BotBehaviorUpgrade(); break;
        }
    }

    public void BotBehaviorNormal()
    {
        // Chooses by a draw from 0 to 4 without looking at the booster counts, unlike the other
        // types.
        switch (DravikController.Draws.Range(0, 5))
        {
            case 0: TurboBoost(); break;
            case 1: ActiveFreezeTime(); break;
            case 2: EnergyShieldActive(); break;
            case 3: CreateMud(); break;
            default: UseBomb(); break;
        }
    }

    public void BotBehaviorAttack()
    {
        // The first booster with a count above 0 is used, rockets before all else; with every
        // count at 0 the call goes to TurboBoost.
        if (countMissile > 0) UseBomb();
        else if (countFreeze > 0) ActiveFreezeTime();
        else if (countMud > 0) CreateMud();
        else if (countTurbo > 0) TurboBoost();
        else if (countShield > 0) EnergyShieldActive();
        else TurboBoost();
    }

    public void BotBehaviorDefence()
    {
        // The shield is left out of this order, because DefendReaction is where a defence bot uses
        // it.
        if (countTurbo > 0) TurboBoost();
        else if (countMud > 0) CreateMud();
        else if (countMissile > 0) UseBomb();
        else if (countFreeze > 0) ActiveFreezeTime();
        else TurboBoost();
    }

    public void BotBehaviorUpgrade()
    {
        if (countTurbo > 0) TurboBoost();
        else if (countMud > 0) CreateMud();
        else if (countMissile > 0) UseBomb();
        else if (countFreeze > 0) ActiveFreezeTime();
        else if (countShield > 0) EnergyShieldActive();
        else TurboBoost();
    }

    /// <summary>A defence bot answers a freeze or a rocket with its shield and pushes its next periodic use back.</summary>
    private void DefendReaction()
    {
        EnergyShieldActive();
        if (!timerUseDefend.IsCompleted) timerUseDefend.Start(1f);
        // A pending periodic use starts its wait over, so that another booster does not follow
        // right behind the shield.
        if (useSkillScheduled)
        {
            isSkillCooldown = true;
            timerUseSkill.Restart();
        }
    }

    // ---- obstacle braking ----

    public void OnDetectObstacleEnter(Collider other)
    {
        BrakeStart();
        // Braking ends through OnDetectObstacleExit or through this timer, so a car that stays
        // beside an obstacle is still released after brakeDuration. Another obstacle in the
        // meantime restarts the wait.
        if (!TryRestart(timerBrakeRelease, brakeDuration)) timerBrakeRelease = NewTimer(brakeDuration, BrakeEnd);
    }

    public void OnDetectObstacleExit(Collider other) => BrakeEnd();

    public override void PrepareEffects()
    {
        base.PrepareEffects();
        // Uses the same duration and callback as OnDetectObstacleEnter; the two have to stay
        // alike.
        Prepare(ref timerBrakeRelease, brakeDuration, BrakeEnd);
    }

    protected override void CancelBrakeTweens()
    {
        base.CancelBrakeTweens();
        // A timer left running would call BrakeEnd after the braking it belonged to was cancelled.
        timerBrakeRelease?.Cancel();
    }

    // ---- pause ----

    public override void OnPause()
    {
        base.OnPause();
        timerUseSkill.Pause();
        timerUseDefend.Pause();
        timerDelayUseDefend.Pause();
    }

    public override void OnResume()
    {
        base.OnResume();
        timerUseSkill.Resume();
        timerUseDefend.Resume();
        timerDelayUseDefend.Resume();
    }

    public override void OnDestroy()
    {
        timerUseSkill.Cancel();
        timerDelayUseDefend.Cancel();
        base.OnDestroy();
    }
}
