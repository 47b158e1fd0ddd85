/*
 * Checks the crossing traffic apart from a full race: when cars leave, how long they take, how
 * pausing holds them and how one reacts to a crash. Tunnel builds a CarTunnel with chosen waits
 * and length, and Departures steps the host and logs each car that becomes active. The crash test
 * needs no tunnel and sets up a single crossing car beside a race controller. Nothing moves unless
 * the host is stepped, and the static state is reset before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The crossing traffic of a side street.</summary>
public sealed class TrafficTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host
    /// and clock.
    /// </summary>
    private readonly HeadlessHost host;

    public TrafficTests()
    {
        RunState.ResetAll();
        // The fixed seed keeps the random waits the same from run to run. A frame of 0.02 s sets
        // the tolerances used below.
        host = new HeadlessHost(3) { FrameTime = 0.02f };
    }

    public void Dispose() => RunState.ResetAll();

    /// <summary>
    /// The waits and end points are filled in before the first step, so the tunnel sees them when
    /// it starts. The ends lie at equal distances either side of its origin, making the way twice
    /// halfLength.
    /// </summary>
    private static CarTunnel Tunnel(int cars, float min, float max, float halfLength = 30f)
    {
        var obj = new GameObject("Tunnel");
        var tunnel = obj.AddComponent<CarTunnel>();
        tunnel.timeToNextCarMin = min;
        tunnel.timeToNextCarMax = max;
        tunnel.transformPointStart = new GameObject("Start", obj.Transform).Transform;
        tunnel.transformPointStart.LocalPosition = new Vector3(0, 0, -halfLength);
        tunnel.transformPointEnd = new GameObject("End", obj.Transform).Transform;
        tunnel.transformPointEnd.LocalPosition = new Vector3(0, 0, halfLength);
        for (var i = 0; i < cars; i++)
        {
            var car = new GameObject("Car" + i, obj.Transform);
            tunnel.transformCars.Add(car.AddComponent<BoxCollider>());
            // Departures depends on this: a car must be inactive first for its start to be
            // noticed.
            car.SetActive(false);
        }
        return tunnel;
    }

    /// <summary>Every frame: which lane each active car is on (+1 left to right, -1 right to left).</summary>
    private static List<(float t, int lane)> Departures(HeadlessHost host, CarTunnel tunnel, float seconds)
    {
        var list = new List<(float, int)>();
        // Begins all false, so a car sent out in the very first step counts as a departure too.
        var wasActive = new bool[tunnel.transformCars.Count];
        var end = Time.GameTime + seconds;
        while (Time.GameTime < end)
        {
            host.Step();
            for (var i = 0; i < wasActive.Length; i++)
            {
                var t = tunnel.transformCars[i].Transform;
                var active = t.GameObject.ActiveSelf;
                // Only the change from inactive to active is logged. The lane is read from the
                // car's heading: within one degree of 180 is +1, anything else is -1.
                if (active && !wasActive[i]) list.Add((Time.GameTime, MathF.Abs(t.LocalEulerAngles.Y - 180) < 1 ? 1 : -1));
                wasActive[i] = active;
            }
        }
        return list;
    }

    [Fact]
    public void OneCarServesBothLanesInTurnAndALaneMissesItsTurnWhileTheCarCrosses()
    {
        // A 2 s crossing against waits of 0.5 to 1.5 s: turns that find the car still out pass empty.
        var tunnel = Tunnel(1, 0.5f, 1.5f, halfLength: 30f);
        // Thirty seconds hold at most 15 crossings of 2 s, so asking for 8 leaves room for turns
        // that pass empty.
        var departures = Departures(host, tunnel, 30f);
        Assert.True(departures.Count >= 8);
        for (var i = 1; i < departures.Count; i++)
            Assert.True(departures[i].t - departures[i - 1].t >= 2f - 0.03f, "the car left again while still crossing");
        // With a single car, seeing both directions proves that it is not bound to one lane.
        Assert.Contains(departures, d => d.lane == 1);
        Assert.Contains(departures, d => d.lane == -1);
    }

    [Fact]
    public void EqualBoundsGiveAFixedInterval()
    {
        // Crossing 12 units takes 0.4 s, and six cars against a wait of 1.5 s mean that one is
        // always free, so no turn is missed.
        var tunnel = Tunnel(6, 1.5f, 1.5f, halfLength: 6f);
        // Measures one lane alone, since the departures of both lanes mixed together would not
        // form one even series.
        var departures = Departures(host, tunnel, 9f).Where(d => d.lane == 1).ToList();
        Assert.True(departures.Count >= 4);
        for (var i = 1; i < departures.Count; i++)
            Assert.Equal(1.5f, departures[i].t - departures[i - 1].t, 1);
    }

    [Theory]
    [InlineData(30f, 2f)]
    [InlineData(15f, 1f)]
    public void ACrossingTakesTheDistanceOverThirty(float halfLength, float seconds)
    {
        // Waits of 100 s keep a second departure out of the test. The way is twice halfLength, so
        // 60 / 30 = 2 s and 30 / 30 = 1 s.
        var tunnel = Tunnel(1, 100f, 100f, halfLength);
        Assert.Equal(seconds, tunnel.CrossingTime, 3);
        host.Step();
        var car = tunnel.transformCars[0].GameObject;
        var z0 = car.Transform.LocalPosition.Z;
        host.StepSeconds(seconds / 2);
        // At half time the car should be at the middle. Zero decimals allow for the 0.6 units it
        // covers in one frame.
        Assert.Equal(0f, car.Transform.LocalPosition.Z, 0);
        // Stops 0.05 s before the end, where the car must still be out. The next 0.1 s carries it
        // past the end, where it must be gone.
        host.StepSeconds(seconds / 2 - 0.05f);
        Assert.True(car.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.False(car.ActiveSelf);
        // The absolute value accepts either end, because the car may set out in either direction.
        Assert.Equal(halfLength, MathF.Abs(z0), 3);
    }

    [Fact]
    public void PauseHoldsTheLanesAndTheCrossingCars()
    {
        var tunnel = Tunnel(2, 1f, 1f);
        // Half a second into a 2 s crossing the first car is well on its way, so a failed pause
        // would show in its position.
        host.StepSeconds(0.5f);
        var car = tunnel.transformCars[0].GameObject;
        var z = car.Transform.LocalPosition.Z;
        var snapshot = tunnel.transformCars.Select(c => (c.GameObject.ActiveSelf, c.Transform.LocalPosition.Z)).ToList();
        tunnel.OnPause();
        // Longer than both the 1 s wait and the 2 s crossing, so a lane timer or a car still
        // running would change the snapshot.
        host.StepSeconds(3f);
        Assert.Equal(snapshot, tunnel.transformCars.Select(c => (c.GameObject.ActiveSelf, c.Transform.LocalPosition.Z)).ToList());
        tunnel.OnResume();
        host.StepSeconds(0.2f);
        Assert.NotEqual(z, car.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Point is an index into CrashPointLayout: 1 is left front, 0 front centre and 6 right rear.
    /// Only the hit on the left is expected to turn the sign negative.
    /// </summary>
    [Theory]
    [InlineData(1, CarCrashDirect.Front, -1f)]
    [InlineData(0, CarCrashDirect.Forward, 1f)]
    [InlineData(6, CarCrashDirect.Rear, 1f)]
    public void ACrashReactsBySideAndDirection(int point, CarCrashDirect direct, float sign)
    {
        var raceObj = new GameObject("Race");
        var race = raceObj.AddComponent<DravikController>();
        // The crash values come from this table on the race controller, so it must be filled
        // before the car reacts.
        race.carCrashes = RaceTuning.CarCrashes();
        var carObj = new GameObject("Crossing");
        var crossing = carObj.AddComponent<TunnelCarController>();
        foreach (var p in RaceScene.CrashPointLayout)
        {
            var t = new GameObject("P", carObj.Transform).Transform;
            t.LocalPosition = p;
            crossing.crashPoints.Add(t);
        }
        var npc = carObj.AddComponent<NpcController>();
        var animator = carObj.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddParameter("Direction", AnimatorParameterType.Float)
            .AddParameter("CarCrash", AnimatorParameterType.Trigger)
            .AddParameter("Idle", AnimatorParameterType.Trigger);
        npc.m_animator = animator;
        crossing.npcController = npc;
        // One step lets the components start before the crash is reported.
        host.Step();

        // Hitting exactly on a crash point leaves no doubt about which one is nearest.
        crossing.OnCrashAnimation(crossing.crashPoints[point].Position);
        var v = DravikController.CarCrashVal(direct);
        // The size of the value comes from the kind of crash and the sign from the side that was
        // hit.
        Assert.Equal(sign * v, animator.GetFloat("Direction"));
        Assert.True(carObj.ActiveSelf);
        // The car stays visible for its reaction and is gone about a second later, with 0.05 s
        // allowed for frames.
        host.StepSeconds(1.05f);
        Assert.False(carObj.ActiveSelf);
    }
}
