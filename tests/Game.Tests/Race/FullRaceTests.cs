/*
 * Plays whole races with all five cars and checks that the same seed gives the same outcome twice.
 * RunRace returns arrays, so the first result outlives the Dispose between the two runs.
 */
using Xunit;

namespace Game.Tests.Race;

public sealed class FullRaceTests : RaceTestBase
{
    private (int[] ranks, float[] scores, bool done) RunRace(int seed)
    {
        Load(new RaceSceneOptions(), seed);
        StartRace();
        // Gives up after 240 simulated seconds and reports false, which the caller turns into a
        // failure.
        var done = Host.StepUntil(() => Race.carControllers.TrueForAll(c => c.isFinish), 240f);
        return (Race.carControllers.Select(c => c.rankFinish).ToArray(),
            Race.carControllers.Select(c => c.score).ToArray(), done);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(2024)]
    public void SeededThreeLapRaceEndsWithFiveDistinctRanksAndReplays(int seed)
    {
        var first = RunRace(seed);
        var boosterUses = Race.carControllers.Skip(1).Sum(c => c.countTurbo + c.countMud + c.countFreeze + c.countShield + c.countMissile);
        Assert.True(first.done, "the race did not finish");
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, first.ranks.OrderBy(r => r).ToArray());
        Assert.All(Race.carControllers, c => Assert.Equal(3, c.laps));

        Dispose();
        var second = RunRace(seed);
        Assert.Equal(first.ranks, second.ranks);
        // Scores are compared exactly, without tolerance: a replay must repeat the same float
        // arithmetic.
        Assert.Equal(first.scores, second.scores);
        _ = boosterUses;
    }
}
