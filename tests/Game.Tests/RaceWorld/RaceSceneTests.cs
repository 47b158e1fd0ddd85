/*
 * Builds the complete race world through RaceSceneBuilder and checks how its parts fit together,
 * first at rest and then in a short race. Load registers and loads the scene, steps 30 frames and
 * returns the host with the built world. The tests then read cars, camera, HUD and race from that
 * world. A log sink collects error lines throughout, so an error logged along the way fails a test
 * even when its positions are right.
 */
using System.Numerics;
using Engine;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceWorld;

/// <summary>The built race world as a whole: map, cars on the line, camera, banner, a short race.</summary>
public sealed class RaceSceneTests : IDisposable
{
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> sink;

    public RaceSceneTests()
    {
        // Kept in a field because RemoveSink needs the same delegate that AddSink received.
        sink = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        Log.AddSink(sink);
        MapController.ResetHistory();
        DravikController.initPlayCount = 0;
        // The controller of an earlier test's world would otherwise still count as the instance.
        DravikController.Instance = null;
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        MapController.ResetHistory();
        DravikController.initPlayCount = 0;
    }

    private static (HeadlessHost Host, RaceSceneBuilder.RaceWorld World) Load(int seed = 3)
    {
        var host = new HeadlessHost(seed) { FrameTime = 1f / 50f };
        RaceSceneBuilder.RaceWorld? built = null;
        // The builder runs when the scene is loaded, not here, so built is filled by LoadScene;
        // the 30 frames after it give the world 0.6 s to settle.
        SceneManager.Register("RaceWorldTest", () => built = RaceSceneBuilder.Build());
        host.LoadScene("RaceWorldTest");
        host.StepFrames(30);
        return (host, built!);
    }

    [Fact]
    public void The_race_world_puts_five_cars_side_by_side_on_the_start_line_under_the_chase_camera()
    {
        var (_, w) = Load();
        Assert.NotNull(w.Maps.m_mapBase);
        Assert.Equal(5, w.Cars.Count);
        var start = w.Maps.m_roadPath!.Evaluate(0f);
        var lateral = new HashSet<float>();
        Assert.NotNull(w.Cars[0].carBase);
        foreach (var car in w.Cars)
        {
            var p = car.Transform.Position;
            // Height is dropped before measuring. Five lanes centred on the road put the outermost
            // car two lane widths from the middle.
            Assert.InRange(Vector3.Distance(new Vector3(p.X, 0, p.Z), start), 0f, 2 * RoadPrefab.LaneWidth + 0.1f);
            // Rounding to a tenth keeps float noise from making one place look like two, so five
            // entries mean five separate lanes.
            lateral.Add(MathF.Round(p.X - start.X, 1));
        }
        Assert.Equal(5, lateral.Count);
        Assert.Equal(w.Cars[0].Transform.Position + CameraController.Offset, w.Camera.Transform.Position);
        Assert.NotNull(w.Race.finishLine);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_started_race_counts_down_and_then_drives_the_cars_along_the_road()
    {
        var (host, w) = Load(4);
        w.Race.OnStartGame();
        host.Step();
        Assert.Equal(3, w.Hud.CounterPicture);
        // At about 2.5 s the countdown still holds the cars at the start; 0.6 s later, past 3 s,
        // the race is on.
        host.StepSeconds(2.5f);
        Assert.Equal(0f, w.Cars[0].splineFollower!.Percent, 3);
        host.StepSeconds(0.6f);
        Assert.Equal(0, w.Hud.CounterPicture);
        Assert.True(w.Race.isStart);
        Assert.All(w.Cars, c => Assert.NotNull(c.carBase));
        host.StepSeconds(6f);
        Assert.All(w.Cars, c => Assert.True(c.splineFollower!.Percent > 0.05f));
        // The camera may be shaking while the cars drive, so it may be off by the shake's limit of
        // 0.7 plus a little for rounding.
        Assert.Equal(w.Cars[0].Transform.Position + CameraController.Offset, w.Camera.Transform.Position, new Vec3Close(0.71f));
        Assert.Matches(@"^[1-5]/5$", w.Hud.RankText);
        Assert.Equal("1/3", w.Hud.RoundText);
        Assert.Empty(errors);
    }

    private sealed class Vec3Close(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must hash alike, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
