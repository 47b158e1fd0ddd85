using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The race's tuning values that a scene sets: the race controller's sixteen floats, the crash
/// table, the bots' and the traffic's defaults and the camera zooms. Scene builders apply them
/// from here so every race plays with the same values.
/// </summary>
public static class RaceTuning
{
    // Race controller (speeds in units per second; 40 is 144 km/h).
    public const float StartSpeedCar = 40f;
    public const float CrashObstacleTime = 2.5f;
    public const float BrakeRate = 0.35f;
    public const float BrakeDuration = 1.8f;
    public const float CrashTimeInvincible = 1.5f;
    public const float TurboBoostTime = 3f;
    public const float TurboBoostRate = 1.6f;
    public const float SlowMudLifeTime = 8f;
    public const float SlowMudRate = 0.45f;
    public const float SlowMudTime = 2.5f;
    public const float FreezeTimeDuration = 2.5f;
    public const float FreezeTimeRate = 0.1f;
    public const float ShieldDuration = 4f;
    public const float BombDelay = 1f;
    public const float EnterRampDuration = 0.88f;
    public const float SkillCooldown = 5f;

    // Bots without server data: the periodic booster use and the editor stats of each slot.
    public const float BotMinUseSkill = 6f;
    public const float BotMaxUseSkill = 12f;
    public static readonly float[] BotStartSpeeds = { 38.5f, 39.5f, 40.5f, 41.5f };
    public const float BotCrashTime = 2.5f;

    // Crossing traffic: seconds between two cars of one lane (a crossing every few seconds would
    // crash every car more than three times a race).
    public const float TrafficIntervalMin = 8f;
    public const float TrafficIntervalMax = 14f;

    // Race camera field of view, normally and during a turbo.
    public const float NormalZoom = 60f;
    public const float TurboZoom = 72f;

    /// <summary>Crash strength by direction: the sign picks the side in the crash animation.</summary>
    public static List<CarCrash> CarCrashes() => new()
    {
        new(CarCrashDirect.Forward, 0f),
        new(CarCrashDirect.Front, 1f),
        new(CarCrashDirect.Middle, 0.6f),
        new(CarCrashDirect.Rear, 0.3f),
    };

    /// <summary>Scale-in of a countdown picture: overshoots a little and settles at 1.</summary>
    public static AnimationCurve CounterEase() => new(
        new Keyframe(0f, 0f, 0f, 3.2f), new Keyframe(0.7f, 1.12f), new Keyframe(1f, 1f));

    /// <summary>Pop-in of a skill button.</summary>
    public static AnimationCurve SkillButtonEase() => new(
        new Keyframe(0f, 0f, 0f, 3.6f), new Keyframe(0.65f, 1.08f), new Keyframe(1f, 1f));

    /// <summary>Sets the race controller's tuning floats, crash table and curves.</summary>
    public static void Apply(DravikController race)
    {
        race.startSpeedCar = StartSpeedCar;
        race.crashObstacleTime = CrashObstacleTime;
        race.brakeRate = BrakeRate;
        race.brakeDuration = BrakeDuration;
        race.crashTimeInvincible = CrashTimeInvincible;
        race.turboBoostTime = TurboBoostTime;
        race.turboBoostRate = TurboBoostRate;
        race.slowMudLifeTime = SlowMudLifeTime;
        race.slowMudRate = SlowMudRate;
        race.slowMudTime = SlowMudTime;
        race.freezeTimeDuration = FreezeTimeDuration;
        race.freezeTimeRate = FreezeTimeRate;
        race.shieldDuration = ShieldDuration;
        race.bombDelay = BombDelay;
        race.enterRampDuration = EnterRampDuration;
        race.skillCooldown = SkillCooldown;
        race.carCrashes = CarCrashes();
        race.counterEase = CounterEase();
        race.btnSkillEase = SkillButtonEase();
    }

    /// <summary>The editor stats of a car: the player's are replaced at set-up, a bot's stay without server data.</summary>
    public static void ApplyCar(CarController car, int slot)
    {
        car.startSpeed = slot <= 0 ? StartSpeedCar : BotStartSpeeds[(slot - 1) % BotStartSpeeds.Length];
        car.brakeDuration = BrakeDuration;
        car.crashTime = BotCrashTime;
        car.crashTimeInvincible = CrashTimeInvincible + BotCrashTime;
        if (car is BotCarController bot) bot.botId = slot - 1;
    }
}
