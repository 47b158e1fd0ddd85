using System.Numerics;
using Engine;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The player's autopilot: it lets a crossing car through and shields itself from the obstacle in its lane.</summary>
public sealed class AutopilotTests : RaceTestBase
{
    /// <summary>Starts a race in which only the road can hit the player: the bots own no boosters.</summary>
    private void StartWithoutBotBoosters()
    {
        Race.OnStartGame();
        foreach (var bot in Race.carControllers.Skip(1))
            bot.countTurbo = bot.countMud = bot.countFreeze = bot.countShield = bot.countMissile = 0;
    }

    /// <summary>
    /// A crossing car sets off <paramref name="warning"/> seconds before it and the player meet in the
    /// player's lane: without the autopilot the player runs into it; the autopilot brakes when that is
    /// early enough, and fires its turbo to cross first when braking would not do.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1.5f, 1, false, false)]
    [InlineData(true, 0, 1.5f, 0, true, false)]
    [InlineData(false, 1, 1f, 1, false, false)]
    [InlineData(true, 1, 1f, 0, false, true)]
    public void ACrossingCarOnCollisionCourseIsLetThrough(bool autopilot, int turbos, float warning, int crashes, bool brakes, bool turbo)
    {
        Load(new RaceSceneOptions { Autopilot = autopilot, Obstacle = false, Ramp = false, PlayerLevel = 1 });
        var tunnel = GameObject.FindObjectOfType<CarTunnel>()!;
        // No crossings of its own: this test sends the one car.
        (tunnel.timeToNextCarMin, tunnel.timeToNextCarMax) = (1000f, 1000f);
        PlayerStats.turboCount = turbos;
        StartWithoutBotBoosters();
        Assert.True(Host.StepUntil(() => Race.isStart && tunnel.transformCars.All(c => !c.GameObject.ActiveSelf), 20f));

        var path = Player.splineFollower!.Path!;
        var crossingAt = path.Project(tunnel.Transform.Position) * path.Length;
        float Ahead() => ((crossingAt - Player.splineFollower!.Distance) % path.Length + path.Length) % path.Length;
        Assert.True(Host.StepUntil(() => Ahead() <= Player.SpeedCalculate() * warning && Ahead() > 20f, 60f));
        var car = tunnel.transformCars[0];
        var from = -CarTunnel.CrossingSpeed * warning;
        car.GameObject.SetActive(true);
        car.Transform.LocalRotation = Quaternion.Identity;
        car.Transform.LocalPosition = new Vector3(0, car.Transform.LocalPosition.Y, from);
        car.GetComponent<TunnelCarController>()!.Cross(from, 30f, (30f - from) / CarTunnel.CrossingSpeed);

        bool braked = false, boosted = false;
        Host.StepUntil(() =>
        {
            braked |= Player.braking < 1f;
            boosted |= Player.isTurboBoosting;
            return !car.GameObject.ActiveSelf;
        }, 5f);
        Host.StepSeconds(0.5f);
        Assert.Equal((crashes, brakes, turbo), (Player.crashCount, braked, boosted));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    public void EachShieldItOwnsSavesOneLapFromTheObstacle(int shields, int crashes)
    {
        Load(new RaceSceneOptions { Autopilot = true, Traffic = false, Ramp = false, PlayerLevel = 1 }, 5);
        PlayerStats.shieldCount = shields;
        StartWithoutBotBoosters();
        Assert.True(Host.StepUntil(() => Player.isFinish, 200f), "the player did not finish");
        Assert.Equal(crashes, Player.crashCount);
        Assert.Equal(0, Player.countShield);
    }
}
