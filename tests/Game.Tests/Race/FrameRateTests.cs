/*
 * Runs the same seeded race under several frame lengths and compares finishing ranks and finishing
 * steps with those of the first schedule. RunRace loads, drives and disposes one complete race, so
 * the runs share no scene. Autopilot steers the player's car, which leaves the seed and the frame
 * schedule as the inputs.
 */
using Engine;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The race plays out in physics steps: frame length and hitches change no rank and no finishing step.</summary>
public sealed class FrameRateTests : RaceTestBase
{
    /// <summary>Frame lengths to race at; a hitch is one frame of that many seconds half-way through the race.</summary>
    private static readonly (string Name, float Frame, float Hitch)[] Schedules =
    {
        ("1/50 s", 1f / 50f, 0f),
        ("1/30 s", 1f / 30f, 0f),
        ("1/60 s", 1f / 60f, 0f),
        ("1/144 s", 1f / 144f, 0f),
        ("1/60 s with a 0.3 s hitch", 1f / 60f, 0.3f),
    };

    private (int[] Ranks, long[] Steps) RunRace(int seed, float frame, float hitch)
    {
        Load(new RaceSceneOptions { Autopilot = true, PlayerLevel = 1, PlayerBoosters = 3 }, seed);
        Race.OnStartGame();
        var cars = Race.carControllers;
        // A schedule without a hitch starts as already hitched, so the long frame is never
        // inserted. Otherwise one frame is stretched once RaceStep reaches 1000.
        var hitched = hitch <= 0;
        // The limit is 200 s of simulated time, so a stuck race ends in the assertion below
        // instead of looping forever.
        var limit = Time.TimeAsDouble + 200;
        while (!cars.TrueForAll(c => c.isFinish) && Time.TimeAsDouble < limit)
        {
            var dt = frame;
            if (!hitched && Race.RaceStep >= 1000) { dt = hitch; hitched = true; }
            Host.Step(dt);
        }
        Assert.True(cars.TrueForAll(c => c.isFinish), $"seed {seed}: the race did not finish");
        // Results are copied into arrays before Dispose, while the cars still exist.
        var result = (cars.Select(c => c.rankFinish).ToArray(), cars.Select(c => c.finishStep).ToArray());
        Dispose();
        return result;
    }

    [Fact]
    public void SeedsOneToTwentyFinishInTheSameOrderAndStepsAtEveryFrameRate()
    {
        var differences = new List<string>();
        for (var seed = 1; seed <= 20; seed++)
        {
            var reference = RunRace(seed, Schedules[0].Frame, Schedules[0].Hitch);
            Assert.Equal([1, 2, 3, 4, 5], reference.Ranks.Order());
            // Finishing after step 1000 guarantees that the hitch falls inside the race for every
            // car.
            Assert.All(reference.Steps, s => Assert.True(s > 1000, $"seed {seed}: finishing step {s}"));
            foreach (var (name, frame, hitch) in Schedules.Skip(1))
            {
                var other = RunRace(seed, frame, hitch);
                if (!other.Ranks.SequenceEqual(reference.Ranks) || !other.Steps.SequenceEqual(reference.Steps))
                    differences.Add($"seed {seed} at {name}: ranks {string.Join(",", other.Ranks)} steps {string.Join(",", other.Steps)}"
                        + $" (at 1/50 s: {string.Join(",", reference.Ranks)} / {string.Join(",", reference.Steps)})");
            }
        }
        // Differences are collected over all seeds, so one failure shows every schedule that
        // drifted.
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}
