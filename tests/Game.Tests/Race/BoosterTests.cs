/*
 * Fires the five boosters directly on cars of a loaded race and checks when a use is refused, what
 * it does to the other cars and how long it lasts. A test loads a scene, calls SetUpCarsStarted,
 * sets the booster counts by hand, fires and then steps simulated time. Several checks stop
 * shortly before and shortly after an expected moment, so a timer that ends too early or too late
 * fails one of the two.
 */
using Engine;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The five boosters: refusals, cool-downs, effects on other cars, pause.</summary>
public sealed class BoosterTests : RaceTestBase
{
    /// <summary>
    /// A name without a case does nothing, so a misspelt row in the zero-count test would pass
    /// without firing anything.
    /// </summary>
    private static void Fire(CarController car, string booster)
    {
        switch (booster)
        {
            case "turbo": car.TurboBoost(); break;
            case "mud": car.CreateMud(); break;
            case "freeze": car.ActiveFreezeTime(); break;
            case "shield": car.EnergyShieldActive(); break;
            case "rocket": car.UseBomb(); break;
        }
    }

    /// <summary>
    /// Every name not listed falls through to the missile count, which is how "rocket" is read.
    /// </summary>
    private static int Count(CarController car, string booster) => booster switch
    {
        "turbo" => car.countTurbo,
        "mud" => car.countMud,
        "freeze" => car.countFreeze,
        "shield" => car.countShield,
        _ => car.countMissile,
    };

    private static void Give(CarController car, int n)
        => car.countTurbo = car.countMud = car.countFreeze = car.countShield = car.countMissile = n;

    [Theory]
    [InlineData("turbo", true)]
    [InlineData("mud", true)]
    [InlineData("freeze", true)]
    [InlineData("rocket", true)]
    [InlineData("shield", false)]
    public void ASecondUseDuringTheCooldownIsRefusedAndKeepsTheCount(string booster, bool logs)
    {
        Load(new RaceSceneOptions { Traffic = false, Obstacle = false, Ramp = false });
        SetUpCarsStarted();
        var car = Bot(1);
        Give(car, 3);
        Fire(car, booster);
        Assert.Equal(2, Count(car, booster));
        // Let the effect itself end, the cool-down (5 s) still runs.
        StepSeconds(4.7f);
        // Cleared so that a cool-down line found below can only come from the second use. The
        // shield refuses without logging, hence its false in the rows.
        Env.ClearLog();
        Fire(car, booster);
        Assert.Equal(2, Count(car, booster));
        Assert.Equal(logs, Env.LogLines.Any(l => l.Text == "Skill Cooldown"));
        // 4.7 s plus 0.4 s is 5.1 s after the first use, just past the cool-down, so the third use
        // is accepted and takes the count from 2 to 1.
        StepSeconds(0.4f);
        Fire(car, booster);
        Assert.Equal(1, Count(car, booster));
    }

    [Theory]
    [InlineData("turbo")]
    [InlineData("mud")]
    [InlineData("freeze")]
    [InlineData("shield")]
    [InlineData("rocket")]
    public void ACountOfZeroIsRefused(string booster)
    {
        Load(new RaceSceneOptions { Traffic = false, Obstacle = false, Ramp = false });
        SetUpCarsStarted();
        var car = Bot(1);
        Give(car, 0);
        Fire(car, booster);
        StepSeconds(0.1f);
        Assert.Equal(0, Count(car, booster));
        Assert.False(car.isTurboBoosting || car.isShield);
        // Looks at all cars, because freeze and rocket act on the others and not on the car that
        // fires.
        Assert.All(Race.carControllers, c => Assert.False(c.isFreeze || c.isBombPlaced));
        // The chain yields null only if all five timers are null, so a refused use must not have
        // started any of them.
        Assert.Null(car.TimerUseTurbo ?? car.TimerUseShield ?? car.TimerUseThrowMud ?? car.TimerUSeFreezeTime ?? car.TimerUseMissile);
    }

    [Theory]
    [InlineData("shielded")]
    [InlineData("crashed")]
    [InlineData("invincible")]
    [InlineData("finished")]
    public void FreezeSkipsCarsThatCannotBeFrozen(string state)
    {
        LoadBare();
        SetUpCarsStarted();
        var victim = Bot(2);
        switch (state)
        {
            case "shielded": victim.countShield = 1; victim.EnergyShieldActive(); break;
            case "crashed": victim.CrashCar(); break;
            // Invincibility is simply this flag being off; a crash or a used shield switches it
            // off too, as the rocket test shows.
            case "invincible": victim.canCrashObstacle = false; break;
            case "finished": victim.isFinish = true; break;
        }
        var freezer = Bot(1);
        freezer.countFreeze = 1;
        freezer.ActiveFreezeTime();
        Assert.False(victim.isFreeze);
        // The other cars being frozen proves that the booster did fire, so the victim was skipped
        // and the use was not refused. The count is spent all the same.
        Assert.True(Bot(3).isFreeze);
        Assert.True(Player.isFreeze);
        Assert.False(freezer.isFreeze);
        Assert.Equal(0, freezer.countFreeze);
    }

    [Fact]
    public void AShieldLiftsAFreezeButTheFrozenStateRunsOut()
    {
        LoadBare();
        SetUpCarsStarted();
        var victim = Bot(2);
        Bot(1).countFreeze = 1;
        Bot(1).ActiveFreezeTime();
        // A frozen car drives at a tenth of its start speed.
        Assert.Equal(0.1f * victim.startSpeed, victim.SpeedCalculate(), 3);
        victim.countShield = 1;
        victim.EnergyShieldActive();
        Assert.True(victim.isShield);
        // The shield gives back full speed but leaves the flag set; the flag goes only when the
        // freeze's own 2.5 s are over, which the 2.6 s step below passes.
        Assert.True(victim.isFreeze);
        Assert.Equal(victim.startSpeed, victim.SpeedCalculate(), 3);
        StepSeconds(2.6f);
        Assert.False(victim.isFreeze);
    }

    [Theory]
    [InlineData("own", false)]
    [InlineData("other", true)]
    [InlineData("shielded", false)]
    public void MudSlowsOnlyOtherCarsAndIsUsedUpEitherWay(string whose, bool slowed)
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Bot(1);
        if (whose == "shielded") { car.countShield = 1; car.EnergyShieldActive(); }
        var puddle = CarMovementTests.MudOf(whose == "own" ? car : Bot(2));
        car.OnEnterSlowMud(puddle);
        // The puddle disappears in all three cases, even when its owner or a shielded car drives
        // through and is not slowed.
        Assert.False(puddle.GameObject.ActiveSelf);
        Assert.Equal(slowed, car.isActiveSlowMud);
        Assert.Equal(slowed ? 0.45f : 1f, car.slowMudActive, 3);
    }

    [Fact]
    public void TheRocketLandsAtTwiceTheBombDelayOnEveryOtherCarAndAShieldOnlyMakesInvincible()
    {
        LoadBare();
        SetUpCarsStarted();
        var shooter = Bot(1);
        var shielded = Bot(3);
        shielded.countShield = 1;
        shielded.EnergyShieldActive();
        shooter.countMissile = 1;
        shooter.UseBomb();
        var others = Race.carControllers.Where(c => c != shooter).ToList();
        Assert.All(others, c => Assert.True(c.isBombPlaced));
        Assert.False(shooter.isBombPlaced);

        // 1.95 s is just before the impact and the next step reaches 2.05 s, which pins the
        // landing to about 2 s after firing.
        StepSeconds(1.95f);
        Assert.All(others, c => Assert.False(c.isCrashing));
        StepSeconds(0.1f);
        foreach (var c in others)
        {
            Assert.False(c.isBombPlaced);
            Assert.Equal(c != shielded, c.isCrashing);
            // Holds for every target: those that crashed and the shielded one, which is spared the
            // crash but still becomes invincible.
            Assert.False(c.canCrashObstacle);
        }
        Assert.False(shooter.isCrashing);
    }

    [Fact]
    public void ATargetedCarIsNotTargetedAgain()
    {
        LoadBare();
        SetUpCarsStarted();
        var victim = Bot(4);
        Bot(1).countMissile = 1;
        Bot(1).UseBomb();
        // The second rocket is fired while the first is still on its way. The check then comes
        // 2.05 s after the first shot but only 1.05 s after the second, so only the first can have
        // landed.
        StepSeconds(1f);
        Bot(2).countMissile = 1;
        Bot(2).UseBomb();
        StepSeconds(1.05f);
        // Impact of the first rocket, not 2 s after the second.
        Assert.True(victim.isCrashing);
    }

    [Theory]
    [InlineData("turbo", 3f)]
    [InlineData("freeze", 2.5f)]
    [InlineData("shield", 4.6f)]
    [InlineData("crash", 2.5f)]
    public void AnEffectPausedInTheMiddleEndsAfterItsRemainingTime(string effect, float duration)
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Bot(1);
        var other = Bot(2);
        Func<bool> active = effect switch
        {
            "turbo" => () => car.isTurboBoosting,
            "freeze" => () => car.isFreeze,
            "shield" => () => car.isShield,
            _ => () => car.isCrashing,
        };
        switch (effect)
        {
            case "turbo": car.countTurbo = 1; car.TurboBoost(); break;
            case "freeze": other.countFreeze = 1; other.ActiveFreezeTime(); break;
            case "shield": car.countShield = 1; car.EnergyShieldActive(); break;
            case "crash": car.CrashCar(); break;
        }
        // The crash time is read from the car, so the number in that row is not used.
        if (effect == "crash") duration = car.crashTime;
        StepSeconds(1f);
        foreach (var c in Race.carControllers) c.OnPause();
        // Longer than any of the durations, so an effect whose timer kept running during the pause
        // would be over by now.
        StepSeconds(10f);
        Assert.True(active());
        foreach (var c in Race.carControllers) c.OnResume();
        // One second was used up before the pause. For the turbo of 3 s this steps 1.9 s, to 2.9 s
        // of active time, where it must still run; the next 0.2 s reach 3.1 s, where it must have
        // ended.
        StepSeconds(duration - 1f - 0.1f);
        Assert.True(active());
        StepSeconds(0.2f);
        Assert.False(active());
    }

    [Fact]
    public void TurboEndsOnceWhenACrashCutsItShort()
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Bot(1);
        // Started first so that the engine has a clip to swap: the turbo puts its own in, and the
        // crash must put the normal one back and pause it.
        car.PlayEngineAudio();
        car.countTurbo = 1;
        car.TurboBoost();
        Assert.Equal("car-engine-turbo-1", car.carEngineAudio!.Clip!.Name);
        car.CrashCar();
        Assert.False(car.isTurboBoosting);
        Assert.Equal("car-engine-1", car.carEngineAudio.Clip!.Name);
        Assert.True(car.carEngineAudio.IsPaused);
        // The turbo's own end would switch the engine back on the crashed car.
        StepSeconds(2.2f);
        Assert.True(car.isCrashing);
        Assert.True(car.carEngineAudio.IsPaused);
        Assert.Equal(1f, car.turboBoostActive);
    }
}
