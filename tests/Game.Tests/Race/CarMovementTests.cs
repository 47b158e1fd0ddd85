/*
 * Checks how a race car turns its state into speed, score, crashes and laps, by calling the car's
 * handlers directly and reading its fields afterwards. A typical test calls LoadBare, then
 * SetUpCarsStarted, puts the player or a bot into some state, and moves simulated time on through
 * the host or StepSeconds. Expected values are plain numbers built on a start speed of 40, so a
 * change in tuning shows up here as a failure.
 */
using System.Numerics;
using Engine;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>Speed, score, brake, crash and laps of the shared car.</summary>
public sealed class CarMovementTests : RaceTestBase
{
    private Collider MakeCollider(string tag, Vector3 at)
    {
        var obj = new GameObject(tag) { Tag = tag };
        obj.Transform.Position = at;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The tolerance grows with the sum, because float error builds up over the steps: 500 steps
    /// expect 200 points within 0.02, while one step expects 0.4 within 0.00004.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(500)]
    public void EveryPhysicsStepAtSpeed40AddsPointFour(int steps)
    {
        LoadBare();
        SetUpCarsStarted();
        Assert.Equal(40f, Player.startSpeed);
        for (var i = 0; i < steps; i++) Host.Step(Time.FixedDeltaTime);
        Assert.Equal(0.4f * steps, Player.score, 0.4f * steps * 1e-4f);
    }

    [Fact]
    public void ScoreHoldsWhilePausedAndBeforeTheStart()
    {
        LoadBare();
        // Initialised but not started: the 50 frames that follow must leave the score at exactly
        // zero.
        foreach (var car in Race.carControllers) car.InitiazileCar(0, 0, false);
        Host.StepFrames(50, Time.FixedDeltaTime);
        Assert.Equal(0f, Player.score);
        Player.isStart = true;
        Player.OnPause();
        Host.StepFrames(50, Time.FixedDeltaTime);
        Assert.Equal(0f, Player.score);
        Player.OnResume();
        Host.StepFrames(10, Time.FixedDeltaTime);
        // Ten frames of one fixed step each at 0.4 points give 4, so none of the paused time is
        // paid out after the resume.
        Assert.Equal(4f, Player.score, 3);
    }

    /// <summary>
    /// Factors multiply: turbo and mud give 40 * 1.6 * 0.45 = 28.8. A ramp lifts the slowing
    /// effects, even a crash, back to factor 1 but leaves turbo at 1.6. Effects are applied in the
    /// order written, and "none" matches no case, so the car stays at its base.
    /// </summary>
    [Theory]
    [InlineData("none", 1f)]
    [InlineData("turbo", 1.6f)]
    [InlineData("brake", 0.35f)]
    [InlineData("mud", 0.45f)]
    [InlineData("freeze", 0.1f)]
    [InlineData("crash", 0f)]
    [InlineData("turbo+mud", 1.6f * 0.45f)]
    [InlineData("brake+mud+ramp", 1f)]
    [InlineData("turbo+ramp", 1.6f)]
    [InlineData("crash+freeze+ramp", 1f)]
    public void SpeedIsTheBaseTimesTheActiveFactors(string effects, float factor)
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Player;
        var other = Bot(1);
        foreach (var effect in effects.Split('+'))
        {
            switch (effect)
            {
                case "turbo": car.countTurbo = 1; car.TurboBoost(); break;
                // Braking builds up over brakeDuration, so the extra 0.1 s makes sure the full
                // rate of 0.35 has been reached before the speed is read.
                case "brake": car.BrakeStart(); StepSeconds(car.brakeDuration + 0.1f); break;
                case "mud": car.OnEnterSlowMud(MudOf(other)); break;
                case "freeze": car.OnFreezeTime(); break;
                case "crash": car.CrashCar(); break;
                case "ramp": car.OnEnterRamp(null); break;
            }
        }
        Assert.Equal(40f * factor, car.SpeedCalculate(), 3);
    }

    /// <summary>A mud puddle thrown by <paramref name="owner"/>.</summary>
    internal static Collider MudOf(CarController? owner)
    {
        // The SlowMud with its owner sits on the parent, while the tag and the collider sit on the
        // child. Code that receives the returned collider has to go up to the parent to learn who
        // threw the mud.
        var patch = new GameObject("Mud");
        var mud = patch.AddComponent<SlowMud>();
        mud.owner = owner;
        var puddle = new GameObject("Puddle", patch.Transform) { Tag = RaceScene.TagMud };
        return puddle.AddComponent<BoxCollider>();
    }

    [Fact]
    public void BrakingRampsToTheBrakeRateAndReleaseRestoresFullSpeedAtOnce()
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Player;
        Assert.Equal(1.8f, car.brakeDuration, 3);
        car.BrakeStart();
        StepSeconds(0.9f);
        // Half of the 1.8 s ramp has passed, and a straight line from 1 to 0.35 would be at 0.675
        // here. The range leaves room for step rounding.
        Assert.InRange(car.braking, 0.6f, 0.75f);
        StepSeconds(1f);
        Assert.Equal(0.35f, car.braking, 3);
        car.BrakeEnd();
        // No time is stepped between the release and this check, so the rate must jump back
        // instead of ramping. The later check shows that the old ramp does not go on running.
        Assert.Equal(1f, car.braking);
        StepSeconds(0.5f);
        Assert.Equal(1f, car.braking);
    }

    /// <summary>
    /// The state is set before BrakeStart, because it is the press itself that must be refused. An
    /// accepted press would have brought the rate down to about 0.64 after one second, so exactly 1
    /// shows that no ramp began. A car ramp lasts under a second, so the first case also shows that
    /// the press is not taken up later.
    /// </summary>
    [Theory]
    [InlineData("ramp")]
    [InlineData("finished")]
    [InlineData("not started")]
    public void BrakingIsIgnored(string state)
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Player;
        switch (state)
        {
            case "ramp": car.OnEnterRamp(null); break;
            case "finished": car.isFinish = true; break;
            case "not started": car.isStart = false; break;
        }
        car.BrakeStart();
        StepSeconds(1f);
        Assert.Equal(1f, car.braking);
    }

    /// <summary>
    /// Both times count from the crash: driving resumes at 2.5 s and invincibility ends at 4 s. The
    /// checks fall at 0.3, 2.4, 2.55 and 4.05 s, just either side of those limits, so changing one
    /// step shifts the later ones too.
    /// </summary>
    [Fact]
    public void CrashTimeline()
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Player;
        var mesh = car.carBase!.carMesh!;
        var obstacle = MakeCollider(RaceScene.TagObstacle, car.Transform.Position + new Vector3(0, 0, 2));
        Assert.Equal(2.5f, car.crashTime, 3);
        Assert.Equal(4f, car.crashTimeInvincible, 3);

        car.CrashObstacle(obstacle);
        Assert.Equal(0f, car.SpeedCalculate());
        Assert.True(car.isCrashing);
        // The car stays in sight through its crash clip instead of vanishing.
        StepSeconds(0.3f);
        Assert.True(mesh.ActiveSelf);
        Assert.True(car.carBase.IsCrashPlaying);
        StepSeconds(2.1f);
        Assert.True(car.isCrashing);
        Assert.True(mesh.ActiveSelf);
        StepSeconds(0.15f);
        Assert.False(car.isCrashing);
        Assert.Equal(40f, car.SpeedCalculate());
        // Back upright, blinking through the invincibility that is left.
        Assert.False(car.carBase.IsCrashPlaying);
        Assert.Equal(System.Numerics.Quaternion.Identity, mesh.Transform.LocalRotation);
        Assert.True(car.carBase.IsBlinking);

        // At 2.55 s the car drives again but is still invincible, so the same obstacle has no
        // effect. After 4.05 s it crashes the car once more.
        car.CrashObstacle(obstacle);
        Assert.False(car.isCrashing);
        StepSeconds(1.5f);
        Assert.False(car.carBase.IsBlinking);
        Assert.True(mesh.ActiveSelf);
        car.CrashObstacle(obstacle);
        Assert.True(car.isCrashing);
    }

    [Theory]
    [InlineData("shield")]
    [InlineData("paused")]
    [InlineData("invincible")]
    [InlineData("crashing")]
    public void CrashIsRefused(string state)
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Bot(2);
        var obstacle = MakeCollider(RaceScene.TagObstacle, car.Transform.Position);
        switch (state)
        {
            case "shield": car.countShield = 1; car.EnergyShieldActive(); break;
            case "paused": car.OnPause(); break;
            case "invincible": car.canCrashObstacle = false; break;
            case "crashing": car.CrashCar(); break;
        }
        // Both values are read after the state is set up, because some states change them
        // themselves. The test then asks for no further change, not for fixed values.
        var before = car.crashActive;
        var invincibleBefore = car.canCrashObstacle;
        car.CrashObstacle(obstacle);
        Assert.Equal(before, car.crashActive);
        Assert.Equal(invincibleBefore, car.canCrashObstacle);
    }

    /// <summary>
    /// Points 1 to 3 lie on the left and 4 to 6 do not. Point 0 counts as Forward, like 4, and the
    /// out-of-range -1 gives the same answer as 6.
    /// </summary>
    [Theory]
    [InlineData(0, CarCrashDirect.Forward, false)]
    [InlineData(1, CarCrashDirect.Front, true)]
    [InlineData(2, CarCrashDirect.Middle, true)]
    [InlineData(3, CarCrashDirect.Rear, true)]
    [InlineData(4, CarCrashDirect.Forward, false)]
    [InlineData(5, CarCrashDirect.Middle, false)]
    [InlineData(6, CarCrashDirect.Rear, false)]
    [InlineData(-1, CarCrashDirect.Rear, false)]
    public void CrashPointGivesDirectionAndSide(int point, CarCrashDirect direct, bool isLeft)
        => Assert.Equal((direct, isLeft), CarController.CrashSide(point));

    /// <summary>
    /// From the origin the first two points are both 1 away, and the earlier one wins. At x = 0.1
    /// the distances are 1.1 and 0.9, so the second wins. A position far from all three gives null,
    /// which callers must expect.
    /// </summary>
    [Fact]
    public void NearestCrashPointPrefersTheEarlierOnATieAndNoneBeyondRange()
    {
        LoadBare();
        var points = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 3) }
            .Select(p => { var t = new GameObject("P").Transform; t.Position = p; return t; }).ToList();
        Assert.Same(points[0], CarController.NearestPoint(points, Vector3.Zero));
        Assert.Same(points[1], CarController.NearestPoint(points, new Vector3(0.1f, 0, 0)));
        Assert.Same(points[2], CarController.NearestPoint(points, new Vector3(0, 0, 2)));
        Assert.Null(CarController.NearestPoint(points, new Vector3(1e6f, 0, 0)));
    }

    /// <summary>
    /// The bonus drops by 100 per place, 1100 - 100 * rank, and uses the rank held at the moment of
    /// crossing the line.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 900)]
    [InlineData(3, 800)]
    [InlineData(4, 700)]
    [InlineData(5, 600)]
    public void LapBonusFollowsTheCurrentRank(int rank, int bonus)
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Bot(1);
        car.rank = rank;
        car.OnHitFinishLine(null);
        Assert.Equal(1, car.laps);
        Assert.Equal(bonus, car.scoreFinishLap);
    }

    [Fact]
    public void FinishingRanksFollowTheOrderOfLastLapsAndFinishedCarsGetNoMoreBonus()
    {
        LoadBare();
        SetUpCarsStarted();
        // The finishing counter is static and shared by the cars, so it has to start from zero.
        // With laps one short of lapsMax, a single crossing finishes a car.
        DravikController.currentRankFinish = 0;
        foreach (var car in Race.carControllers) car.laps = car.lapsMax - 1;
        var order = new[] { 3, 1, 4, 0, 2 };
        foreach (var i in order)
        {
            // Every car gets running rank 5, so rankFinish can only come from the order of
            // crossing: car 3 is first, car 2 last.
            Race.carControllers[i].rank = 5;
            Race.carControllers[i].OnHitFinishLine(null);
        }
        for (var k = 0; k < order.Length; k++) Assert.Equal(k + 1, Race.carControllers[order[k]].rankFinish);

        var first = Race.carControllers[3];
        var bonus = first.scoreFinishLap;
        // Crossing again after the finish must change neither the bonus, the lap count nor the
        // finishing rank.
        first.OnHitFinishLine(null);
        Assert.Equal(bonus, first.scoreFinishLap);
        Assert.Equal(first.lapsMax, first.laps);
        Assert.Equal(1, first.rankFinish);
    }

    [Fact]
    public void RampWithTurboAddsTwoHundredAndEndsAfterItsDuration()
    {
        LoadBare();
        SetUpCarsStarted();
        var car = Bot(1);
        car.OnEnterRamp(null);
        Assert.Equal(0f, car.scoreBonus);
        // The first ramp has to be over before the second entry, so that the 200 points come from
        // the entry made under turbo.
        StepSeconds(0.95f);
        Assert.False(car.isEnterRamp);
        car.countTurbo = 1;
        car.TurboBoost();
        car.OnEnterRamp(null);
        Assert.Equal(200f, car.scoreBonus);
    }
}
