/*
 * Checks the maths helpers with fixed numbers, plus the change event of a float variable asset.
 * Tests of random helpers first create a HeadlessHost, whose seed sets the shared Rng and makes
 * the picks repeatable. Helpers with several overloads get the same values through each one, so
 * the overloads can't drift apart.
 */
using System.Numerics;
using Engine;
using Vintrel.Gameplay.Utilities;
using Xunit;

namespace Game.Tests.Media;

public class MathUtilitiesTests
{
    [Fact]
    public void GetRandomIndex_EmptiesTheBagBeforeRefilling_AndNeverRepeatsThePrevious()
    {
        _ = new HeadlessHost(seed: 7);
        var bag = new List<int>();
        // No index equals -1, so the first fill leaves nothing out and holds all five.
        var prev = -1;
        var picks = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            var next = MathUtilities.GetRandomIndex(5, prev, bag);
            Assert.InRange(next, 0, 4);
            Assert.NotEqual(prev, next);
            picks.Add(next);
            prev = next;
            // Counting from 0, the fifth pick takes the last index of the first fill.
            if (i == 4) Assert.Empty(bag);
            if (i == 5) Assert.Equal(3, bag.Count); // refilled with the four others, one drawn
        }
        // The first cycle hands out every index once; the sixth pick refills without the fifth.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, picks.Take(5).Order());
        Assert.NotEqual(picks[4], picks[5]);
    }

    /// <summary>
    /// A refill leaves out the previous index, so with two indices one candidate remains and chance
    /// plays no part: after 1 comes 0, then 1 again. With length 1 the same index has to repeat,
    /// and length 0 gives 0 although no such element exists.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new[] { 0, 0, 0 })]     // early return: nothing to draw
    [InlineData(2, 1, new[] { 0, 1, 0, 1 })]  // two indices alternate
    [InlineData(0, -1, new[] { 0, 0 })]
    public void GetRandomIndex_SmallLengths(int length, int prev, int[] expected)
    {
        _ = new HeadlessHost(seed: 1);
        var bag = new List<int>();
        var got = new List<int>();
        foreach (var _ in expected)
        {
            var next = MathUtilities.GetRandomIndex(length, prev, bag);
            got.Add(next);
            prev = next;
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Shuffle_IsAPermutation_AndUsesTheSeededSource()
    {
        _ = new HeadlessHost(seed: 3);
        var a = Enumerable.Range(0, 20).ToList();
        MathUtilities.Shuffle(a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        // An untouched list would also pass the permutation check above, so this shows that the
        // order did change.
        Assert.NotEqual(Enumerable.Range(0, 20), a);

        // Replays the seed given to the host. Equal results show that Shuffle draws from Rng and
        // that the host seeded it with the same number.
        Rng.Seed(3);
        var b = Enumerable.Range(0, 20).ToList();
        MathUtilities.Shuffle(b);
        Assert.Equal(a, b);

        var one = new List<string> { "x" };
        MathUtilities.Shuffle(one);
        Assert.Equal(new[] { "x" }, one);
    }

    /// <summary>
    /// 15 lies halfway between 10 and 20 and gives 50. Unclamped, 5 would give -50 and 25 would
    /// give 150; the expected values are the ends 0 and 100.
    /// </summary>
    [Theory]
    [InlineData(15f, 50f)]
    [InlineData(10f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(20f, 100f)]
    [InlineData(25f, 100f)]
    public void Remap_ClampsToTheTargetRange(float value, float expected)
    {
        Assert.Equal(expected, MathUtilities.Remap(value, 10f, 20f, 0f, 100f), 4);
        Assert.Equal(expected, MathUtilities.Remap(value, new Vector2(10, 20), new Vector2(0, 100)), 4);
    }

    /// <summary>
    /// The literal 7 without an f picks the overloads that take an int. 7 in 0..10 is 0.7 of the
    /// way, which on 0..1 is cut to 0 where rounding would give 1. A target range may also run
    /// downward: 0 to -10 gives -7.
    /// </summary>
    [Fact]
    public void Remap_IntFormTruncatesTowardZero()
    {
        Assert.Equal(0, MathUtilities.Remap(7, 0f, 10f, 0f, 1f));
        Assert.Equal(0, MathUtilities.Remap(7, new Vector2(0, 10), new Vector2(0, 1)));
        Assert.Equal(-7, MathUtilities.Remap(7, 0f, 10f, 0f, -10f));
        Assert.Equal(35, MathUtilities.Remap(7, 0f, 10f, 0f, 50f));
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(10f, true)]
    [InlineData(7.5f, true)]
    [InlineData(4.999f, false)]
    [InlineData(10.001f, false)]
    public void IsInRange_IncludesBothEnds(float value, bool expected)
    {
        Assert.Equal(expected, MathUtilities.IsInRange(value, 5f, 10f));
        Assert.Equal(expected, MathUtilities.IsInRange(value, new Vector2(5, 10)));
        // Whole values alone go through the int overloads. A cast would turn 10.001 into 10, which
        // is in range, while the row expects false.
        if (value == MathF.Floor(value))
        {
            Assert.Equal(expected, MathUtilities.IsInRange((int)value, 5f, 10f));
            Assert.Equal(expected, MathUtilities.IsInRange((int)value, new Vector2(5, 10)));
        }
    }

    /// <summary>
    /// Each row holds origin, point, angle in degrees and expected result. A turn of +90 takes the
    /// offset (1, 0) in X and Z to (0, 1). In the third row the origin's height of 9 has no effect:
    /// the point keeps its own Y of -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 5, 0, 90, 0, 5, 1)]
    [InlineData(0, 0, 0, 1, 5, 0, -90, 0, 5, -1)]
    [InlineData(2, 9, 3, 3, -1, 3, 180, 1, -1, 3)]
    [InlineData(1, 0, 1, 2, 0, 1, 0, 2, 0, 1)]
    public void GetAngledVector_TurnsAboutTheVerticalAxisThroughOrigin(
        float ox, float oy, float oz, float px, float py, float pz, float angle, float ex, float ey, float ez)
    {
        var r = MathUtilities.GetAngledVector(new Vector3(ox, oy, oz), new Vector3(px, py, pz), angle);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
        Assert.Equal(ez, r.Z, 4);
    }

    [Fact]
    public void FermatSpiral_PointsGrowOutwardOnTheGround()
    {
        Assert.Empty(MathUtilities.FermatSpiralPlacement(0));
        Assert.Empty(MathUtilities.FermatSpiralPlacement(-3));
        var one = Assert.Single(MathUtilities.FermatSpiralPlacement(1));
        Assert.Equal(2f, one.Length(), 4);
        var many = MathUtilities.FermatSpiralPlacement(10);
        Assert.Equal(10, many.Count);
        for (var i = 0; i < many.Count; i++)
        {
            Assert.Equal(0f, many[i].Y);
            // Radii grow with the square root of the position: 2 for the first point, 4 for the
            // fourth. Counting from i + 1 keeps the first point off the centre.
            Assert.Equal(2f * MathF.Sqrt(i + 1), many[i].Length(), 3);
        }
        // The difference of two Atan2 results can be negative, so a full turn is added before the
        // remainder is taken. The expected 2.3998277 radians is about 137.5 degrees.
        var angle = MathF.Atan2(many[1].Z, many[1].X) - MathF.Atan2(many[0].Z, many[0].X);
        Assert.Equal(2.3998277f, (angle + 2 * MathF.PI) % (2 * MathF.PI), 3);
    }

    [Fact]
    public void VectorHelpers_ChangeOnlyTheGivenComponents()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 3, 3), v.With(y: 3));
        Assert.Equal(new Vector3(9, 2, 8), v.With(x: 9, z: 8));
        Assert.Equal(new Vector3(2, 2, 3), v.Add(x: 1));
        Assert.Equal(new Vector3(1, 1, 4), v.Add(y: -1, z: 1));
        // The calls above returned new vectors, and v still has its first values.
        Assert.Equal(new Vector3(1, 2, 3), v);

        var f = new Vector2(4, 5);
        Assert.Equal(new Vector2(4, 0), f.With(y: 0));
        Assert.Equal(new Vector2(6, 5), f.Add(x: 2));
        // The 2D Y becomes Z and the argument becomes the height. The line below goes the other
        // way and drops the height.
        Assert.Equal(new Vector3(4, 7, 5), f.RemapToXZPlane(7));
        Assert.Equal(new Vector2(1, 3), v.DirectionFromXZPlane());
    }

    [Fact]
    public void FloatVariable_RaisesOnEveryWrite_ToThoseSubscribedBefore()
    {
        var asset = new FloatVariableAsset();
        var seen = new List<float>();
        asset.OnValueChanged += () => seen.Add(asset.Value);
        asset.Value = 2;
        // Writing an equal value must raise the event again, hence two entries in seen.
        asset.Value = 2;
        Assert.Equal(new[] { 2f, 2f }, seen);

        var late = 0;
        // Declared before the lambda is assigned, because the lambda names itself to unsubscribe.
        FloatVariableAsset.ValueChangedHandler subscribeLate = null!;
        subscribeLate = () => { asset.OnValueChanged += () => late++; asset.OnValueChanged -= subscribeLate; };
        asset.OnValueChanged += subscribeLate;
        // This write runs subscribeLate, which adds the counter and removes itself. The handlers
        // of a raise are fixed when it begins, so the counter stays at 0 here and reaches 1 with
        // the next write.
        asset.Value = 3;
        Assert.Equal(0, late);
        asset.Value = 4;
        Assert.Equal(1, late);
    }
}
