/*
 * Checks particle systems, trails and lines against numbers worked out by hand from their
 * settings. The particle and trail tests create a host, configure a component, advance simulated
 * time in 0.05 s steps and then count what is alive. The colour, size and line width tests need no
 * stepping, because they ask the component for a value directly. The host is constructed before
 * any game object in every test here.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class EffectsTests
{
    /// <summary>
    /// Builds the object inside the factory given to Instantiate, so setup has run before the
    /// finished object is handed over. The local is assigned from within that lambda, which must
    /// therefore have run by the time this method returns.
    /// </summary>
    private static ParticleSystem MakeParticles(Action<ParticleSystem> setup)
    {
        var go = new GameObject("fx");
        ParticleSystem ps = null!;
        GameObject.Instantiate(() =>
        {
            var g = new GameObject("fx");
            ps = g.AddComponent<ParticleSystem>();
            setup(ps);
            return g;
        });
        GameObject.Destroy(go);
        return ps;
    }

    [Fact]
    public void Particles_EmitAtTheirRate_AndDieAtTheEndOfTheirLife()
    {
        var host = new HeadlessHost(1);
        var ps = MakeParticles(p => { p.RateOverTime = 20; p.StartLifetimeMin = p.StartLifetimeMax = 0.5f; p.StartSpeedMin = p.StartSpeedMax = 0; });
        Assert.True(ps.IsPlaying);
        // 20 per second for 0.25 s gives 5 particles, and none has reached its 0.5 s lifetime.
        host.StepSeconds(0.25f, 0.05f);
        Assert.Equal(5, ps.ParticleCount);
        host.StepSeconds(1f, 0.05f);
        // Steady state: rate x lifetime.
        Assert.InRange(ps.ParticleCount, 9, 10);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // Stop only ends emission. Particles already alive play out their life, so the wait has to
        // exceed the 0.5 s lifetime.
        host.StepSeconds(0.55f, 0.05f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlayingOrHasParticles);
    }

    [Fact]
    public void Particles_BurstOnce_NonLoopingStopsAfterDuration_GravityPullsDown()
    {
        var host = new HeadlessHost(1);
        var ps = MakeParticles(p =>
        {
            // With a rate of 0 the burst at 0.2 s is the only source of particles.
            p.Looping = false; p.Duration = 1f; p.RateOverTime = 0;
            p.Bursts.Add(new ParticleBurst(0.2f, 7));
            p.StartLifetimeMin = p.StartLifetimeMax = 5f;
            p.StartSpeedMin = p.StartSpeedMax = 0;
            p.GravityModifier = 1;
        });
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(7, ps.ParticleCount);
        // The total is now 1.5 s, past the 1 s duration, so playing has ended, but the 7 particles
        // live for 5 s and remain.
        host.StepSeconds(1f, 0.05f);
        Assert.Equal(7, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Start speed is 0, so a fall can come only from gravity.
        Assert.True(ps.Particles[0].Position.Y < -1f);
    }

    [Fact]
    public void Particles_FreezeAtTimeScaleZero_RespectTheCap_AndClear()
    {
        var host = new HeadlessHost(1);
        var ps = MakeParticles(p => { p.RateOverTime = 1000; p.MaxParticles = 50; p.StartLifetimeMin = p.StartLifetimeMax = 10; });
        // 1000 per second would give 500 particles in this time. With a 10 s lifetime none dies,
        // so only the cap can hold the count at 50.
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(50, ps.ParticleCount);
        var age = ps.Particles[0].Age;
        Time.TimeScale = 0;
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(age, ps.Particles[0].Age);
        // Clear acts at once, without a further step and even while time is frozen.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ColourAndSizeOverLife_FollowTheirCurves()
    {
        new HeadlessHost(1);
        var ps = MakeParticles(p =>
        {
            p.ColorOverLifetime = new Gradient(Color.White, Color.Clear);
            p.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.StartSizeMin = p.StartSizeMax = 2;
        });
        var particle = new Particle { Age = 0.25f, Lifetime = 1f, Size = 2, StartColor = Color.Red };
        // At a quarter of its life the gradient from white to clear gives 0.75 in every channel,
        // and multiplying by red leaves (0.75, 0, 0, 0.75).
        Assert.Equal(new Color(0.75f, 0, 0, 0.75f), ps.ColorOf(particle));
        // The curve falls from 1 to 0, so it is 0.75 here, times the particle's own size of 2.
        Assert.Equal(1.5f, ps.SizeOf(particle), 4);
    }

    [Fact]
    public void Trail_RecordsMovement_ForgetsOldPoints_AndClears()
    {
        var host = new HeadlessHost(1);
        var go = new GameObject("car");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        // Each move of 1 exceeds the 0.5 minimum distance and adds a point. The oldest is still
        // inside the 0.5 s trail time when the loop ends.
        for (var i = 0; i < 10; i++) { go.Transform.Position = new Vector3(0, 0, i); host.Step(0.05f); }
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(trail.PositionCount - 1));
        // Small moves add no point.
        go.Transform.Position = new Vector3(0, 0, 9.1f);
        host.Step(0.05f);
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(trail.PositionCount - 1));
        // Standing still: every point expires after the trail time.
        host.StepSeconds(0.6f, 0.05f);
        // While emitting, a trail at rest still keeps one point. It goes only after Emitting is
        // off and the trail time has passed again.
        Assert.Equal(1, trail.PositionCount);
        trail.Emitting = false;
        host.StepSeconds(0.6f, 0.05f);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        for (var i = 0; i < 5; i++) { go.Transform.Position = new Vector3(i, 0, 0); host.Step(0.05f); }
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void LineWidths_FollowTheCurveTimesTheMultiplier()
    {
        new HeadlessHost(1);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.WidthCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 3), new Keyframe(1, 0)) { Interpolation = CurveInterpolation.Linear };
        line.WidthMultiplier = 2;
        Assert.Equal(2f, line.WidthAt(0));
        // Halfway between the keys 1 and 3 the curve is 2, doubled by the multiplier.
        Assert.Equal(4f, line.WidthAt(0.25f), 4);
        Assert.Equal(6f, line.WidthAt(0.5f), 4);
        // Positions beyond the last key take that key's value, here 0.
        Assert.Equal(0f, line.WidthAt(2f));
        line.StartWidth = 0.4f;
        line.EndWidth = 0.1f;
        // The widths read back as they were set although the multiplier is still 2.
        Assert.Equal(0.4f, line.StartWidth, 4);
        Assert.Equal(0.1f, line.EndWidth, 4);
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        // With world space off, points are relative to the transform: (1, 1, 1) moved by (10, 0,
        // 0).
        Assert.Equal(new Vector3(11, 1, 1), line.GetWorldPosition(1));
    }
}
