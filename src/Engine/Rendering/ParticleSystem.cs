using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;
    public float Rotation;

    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>A burst of particles at a time within each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Camera-facing particles simulated on game time after the per-frame callbacks. Particles are
/// emitted in a cone around the transform's forward (angle 0: straight ahead; 90: a half sphere)
/// from a sphere of <see cref="ShapeRadius"/>. Storage is fixed at <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[256];
    private int count;
    private float cycleTime;
    private float emitAccumulator;
    private int nextBurst;
    private bool playing;
    private bool emitting;
    private Random random = new(1);

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 1f;
    public float StartSizeMax { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplier of the world gravity, 9.81 m/s^2 down.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Colour multiplier over a particle's life (none: constant).</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Size multiplier over a particle's life (none: constant).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0f;
    /// <summary>Velocity damping per second (0: none).</summary>
    public float Drag { get; set; }
    public bool UseUnscaledTime { get; set; }
    /// <summary>Texture and blend of the billboards (none: soft white squares, alpha blended).</summary>
    public Material? Material { get; set; }

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            value = Math.Max(1, value);
            if (value == particles.Length) return;
            Array.Resize(ref particles, value);
            count = Math.Min(count, value);
        }
    }

    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    /// <summary>Playing, or still has live particles.</summary>
    public bool IsPlayingOrHasParticles => playing || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public float CycleTime => cycleTime;

    /// <summary>Seeds the system's own random source (kept apart from the game's).</summary>
    public void SetRandomSeed(int seed) => random = new Random(seed);

    private static int seedCounter;

    // Deterministic per creation order, and never drawn from the game's random source.
    public override void Awake() { random = new Random(unchecked(Interlocked.Increment(ref seedCounter) * 7919)); }

    public override void OnEnable()
    {
        RenderWorld.Add(RenderWorld.Current.particleSystems, this);
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        RenderWorld.Current.particleSystems.Remove(this);
        playing = false;
        count = 0;
    }

    public void Play()
    {
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0;
        emitAccumulator = 0;
        nextBurst = 0;
        Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) count = 0;
    }

    public void Pause() => playing = false;
    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++) Spawn();
    }

    /// <summary>Advances the simulation by this frame's time; called by the render world.</summary>
    internal void Simulate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var damping = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles[i] = particles[--count]; continue; }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (playing && emitting) Emission(dt);
    }

    private void Emission(float dt)
    {
        var remaining = dt;
        while (remaining > 0 && emitting)
        {
            var cycleLeft = Duration - cycleTime;
            var step = MathF.Min(remaining, MathF.Max(cycleLeft, 0));
            cycleTime += step;
            remaining -= step;
            emitAccumulator += RateOverTime * step;
            while (emitAccumulator >= 1f) { emitAccumulator -= 1f; Spawn(); }
            while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime)
            {
                Emit(Bursts[nextBurst].Count);
                nextBurst++;
            }
            if (cycleTime >= Duration)
            {
                if (Looping) { cycleTime = 0; nextBurst = 0; if (Duration <= 0) break; }
                else { emitting = false; playing = false; }
            }
        }
    }

    private void Spawn()
    {
        if (count >= particles.Length) return;
        var t = Transform;
        var forward = t.Forward;
        var dir = RandomInCone(forward, ShapeAngle);
        var origin = t.Position + (ShapeRadius > 0 ? RandomInSphere() * ShapeRadius : Vector3.Zero);
        particles[count++] = new Particle
        {
            Position = origin,
            Velocity = dir * Range(StartSpeedMin, StartSpeedMax),
            Age = 0,
            Lifetime = MathF.Max(0.001f, Range(StartLifetimeMin, StartLifetimeMax)),
            Size = Range(StartSizeMin, StartSizeMax),
            StartColor = StartColor,
            Rotation = (float)random.NextDouble() * 360f,
        };
    }

    /// <summary>Colour of a particle now (start colour x colour over life).</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    public float SizeOf(in Particle p) => SizeOverLifetime == null ? p.Size : p.Size * SizeOverLifetime.Evaluate(p.NormalizedAge);

    private float Range(float a, float b) => a + (b - a) * (float)random.NextDouble();

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1) return v;
        }
    }

    private Vector3 RandomInCone(Vector3 axis, float angleDeg)
    {
        var cosMax = MathF.Cos(Mathx.Clamp(angleDeg, 0, 180) * Mathx.Deg2Rad);
        var z = Range(cosMax, 1);
        var phi = Range(0, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var rot = Mathx.LookRotation(axis);
        return Vector3.Transform(local, rot);
    }
}
