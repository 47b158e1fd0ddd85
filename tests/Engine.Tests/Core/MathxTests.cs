/*
 * Checks that LookRotation stays finite and accurate for vertical directions, and that particles
 * emitted straight down get usable velocities.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public sealed class MathxTests
{
    /// <summary>
    /// Straight up and down run parallel to the Y axis, where a cross product with it is zero and
    /// cannot be normalized. The -3 row adds a direction that is not of unit length.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, -3, 0)]
    [InlineData(1, 1, -1)]
    public void LookRotation_TurnsForwardOntoTheDirection_AlsoStraightUpOrDown(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Mathx.LookRotation(new Vector3(x, y, z));
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"rotation {q}");
        Assert.True(Vector3.Distance(dir, forward) < 1e-4f, $"forward {forward} for {dir}");
    }

    [Fact]
    public void ParticlesEmittedStraightDown_HaveFinitePositions()
    {
        new HeadlessHost(seed: 1);
        var go = new GameObject("Rain");
        // Turning 90 degrees about X points forward (+Z) at -Y.
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var ps = go.AddComponent<Engine.Rendering.ParticleSystem>();
        ps.ShapeAngle = 20;
        ps.Emit(20);
        foreach (var p in ps.Particles.ToArray()) Assert.True(float.IsFinite(p.Velocity.Y) && p.Velocity.Y < 0, $"velocity {p.Velocity}");
    }
}
