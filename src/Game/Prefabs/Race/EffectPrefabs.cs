/*
 * Sets up the race's trails and particle systems in code. TireTrace returns a pair of trail
 * strips; CrashBurst and MissileExplosion return trees of one-shot systems that start on their
 * own; CarSmoke and CarFrost attach looping systems to a car and return them stopped, for the
 * caller to play. The one-shot systems go through Configure first and are then given their own
 * curves, drag or material, an order that matters because Configure also sets the material.
 * Emitters are tilted by -90 degrees about X so that their forward axis points up.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Pooled race effects: skid marks and mud tracks (two trails each), crash and explosion bursts.</summary>
public static class EffectPrefabs
{
    /// <summary>
    /// Both material helpers return a new material per call, unlit and in queue 4, the highest used
    /// by these builders, so particles come after the trails at 1, the ice at 2 and the shield at
    /// 3.
    /// </summary>
    private static Material ParticleMaterial(BlendMode blend = BlendMode.Transparent)
        => new("Particles") { MainTexture = RaceTextures.Dot, Blend = blend, Unlit = true, RenderQueue = 4 };

    private static Material SmokeMaterial()
        => new("Smoke") { MainTexture = RaceTextures.Puff, Blend = BlendMode.Transparent, Unlit = true, RenderQueue = 4 };

    /// <summary>Two trails a wheel track apart; <paramref name="mud"/> gives brown mud tracks instead of rubber.</summary>
    public static GameObject TireTrace(bool mud)
    {
        var root = new GameObject(mud ? "MudTrace" : "TireTrace");
        var colour = mud ? new Color(0.36f, 0.22f, 0.1f, 0.85f) : new Color(0.08f, 0.08f, 0.08f, 0.7f);
        // One material serves both trails, so a change made to it shows on the pair. Each trail's
        // colour is set on the renderer instead.
        var material = new Material("Trace") { MainTexture = RaceTextures.White, Blend = BlendMode.Transparent, Unlit = true, RenderQueue = 1 };
        foreach (var s in new[] { -1f, 1f })
        {
            var child = new GameObject("Track", root.Transform);
            // The strips are always 1.7 apart, whatever the size of the car, and 0.05 above the
            // object's origin to keep them clear of the road surface.
            child.Transform.LocalPosition = new Vector3(s * 0.85f, 0.05f, 0);
            child.Transform.LocalRotation = Mathx.Euler(-90, 0, 0); // forward is the strip normal: up, so it lies on the road
            var t = child.AddComponent<TrailRenderer>();
            t.Time = mud ? 2.5f : 4f;
            t.StartWidth = mud ? 0.6f : 0.5f;
            t.EndWidth = mud ? 0.4f : 0.5f;
            t.StartColor = colour;
            // Only the alpha changes along the trail, so old marks fade out without a shift in
            // hue.
            t.EndColor = colour.WithAlpha(0f);
            t.MinVertexDistance = 0.4f;
            t.Alignment = LineAlignment.TransformZ;
            t.Material = material;
        }
        return root;
    }

    /// <summary>A hot flash, sparks, flying bits and grey smoke where a car hits an obstacle.</summary>
    public static GameObject CrashBurst()
    {
        var root = new GameObject("CarCrash");
        // The children inherit this tilt, so it aims all four systems. Code that places the burst
        // must keep it: overwriting the root's rotation would send the particles sideways.
        root.Transform.LocalRotation = Mathx.Euler(-90, 0, 0); // bursts upwards and out
        var flash = new GameObject("Flash", root.Transform).AddComponent<ParticleSystem>();
        // Few, large and almost still particles: four of size 4.5 to 6 at a speed of 0.5 or less,
        // which read as a single flash and not as a spray.
        Configure(flash, 0.35f, 0.5f, 0f, 0.5f, 4.5f, 6f, Color.FromHex("#FFE9A8"), 4, 10f, BlendMode.Additive);
        flash.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.4f);
        flash.ColorOverLifetime = new Gradient(Color.White, Color.FromHex("#FF7A00").WithAlpha(0));
        var bits = new GameObject("Bits", root.Transform).AddComponent<ParticleSystem>();
        Configure(bits, 0.5f, 0.8f, 6f, 11f, 0.18f, 0.32f, new Color(0.16f, 0.16f, 0.18f, 1f), 14, 70f, BlendMode.Transparent);
        bits.GravityModifier = 2f;
        // The sparks sit on the root itself while the other three systems are children, so a
        // lookup on the root finds only this one.
        var sparks = root.AddComponent<ParticleSystem>();
        Configure(sparks, 0.35f, 0.6f, 10f, 18f, 0.45f, 0.75f, Color.FromHex("#FFD24A"), 36, 80f, BlendMode.Additive);
        sparks.ColorOverLifetime = new Gradient(Color.FromHex("#FFF3B0"), Color.FromHex("#FF6A00").WithAlpha(0));
        sparks.GravityModifier = 1.5f;
        var smoke = new GameObject("Smoke", root.Transform).AddComponent<ParticleSystem>();
        Configure(smoke, 0.6f, 1.0f, 1.5f, 3f, 1.4f, 2.4f, new Color(0.6f, 0.6f, 0.62f, 0.7f), 10, 60f, BlendMode.Transparent);
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        smoke.ColorOverLifetime = new Gradient(new Color(0.7f, 0.7f, 0.72f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0f));
        // Must follow Configure, which has just assigned the dot material. The explosion's smoke
        // below keeps that dot.
        smoke.Material = SmokeMaterial();
        return root;
    }

    /// <summary>
    /// The smoke a crashed car gives off: a looping plume from the body, still until the crash clip
    /// plays it. Its start colour is set per crash (grey after a knock, soot black after a rocket).
    /// </summary>
    public static ParticleSystem CarSmoke(Transform car, float height)
    {
        var go = new GameObject("CrashSmoke", car);
        go.Transform.LocalPosition = new Vector3(0, height, 0.4f);
        go.Transform.LocalRotation = Mathx.Euler(-90, 0, 0); // rises
        var ps = go.AddComponent<ParticleSystem>();
        // The cap leaves headroom: 22 particles a second living up to 1.8 seconds gives about 40
        // at once. Raising the rate or lifetime beyond 64 would make the plume stutter.
        ps.MaxParticles = 64;
        ps.Looping = true;
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.RateOverTime = 22f;
        ps.StartLifetimeMin = 1.1f; ps.StartLifetimeMax = 1.8f;
        ps.StartSpeedMin = 2.2f; ps.StartSpeedMax = 4.2f;
        ps.StartSizeMin = 0.9f; ps.StartSizeMax = 1.5f;
        ps.StartColor = new Color(0.8f, 0.8f, 0.82f, 0.9f);
        ps.ShapeAngle = 28f;
        ps.ShapeRadius = 0.9f;
        ps.Drag = 0.9f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 3f);
        // Fades in as well as out: alpha goes from 0.6 to 1 at 15% of the lifetime, 0.7 at half
        // and 0 at the end, so puffs neither pop in nor vanish suddenly.
        ps.ColorOverLifetime = new Gradient(Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0f)).Add(0.15f, Color.White).Add(0.5f, new Color(0.9f, 0.9f, 0.9f, 0.7f));
        ps.Material = SmokeMaterial();
        return ps;
    }

    /// <summary>Frost on a frozen car: small pale sparkles drifting up round the body while it is iced.</summary>
    public static ParticleSystem CarFrost(Transform car, Vector3 size)
    {
        var go = new GameObject("Frost", car);
        go.Transform.LocalPosition = new Vector3(0, size.Y * 0.5f, 0);
        go.Transform.LocalRotation = Mathx.Euler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        // At 40 a second and up to 1.3 seconds of life, about 52 sparkles exist at once, below
        // this cap.
        ps.MaxParticles = 64;
        ps.Looping = true;
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.RateOverTime = 40f;
        ps.StartLifetimeMin = 0.7f; ps.StartLifetimeMax = 1.3f;
        ps.StartSpeedMin = 0.4f; ps.StartSpeedMax = 1.4f;
        ps.StartSizeMin = 0.35f; ps.StartSizeMax = 0.7f;
        ps.StartColor = new Color(0.85f, 0.95f, 1f, 1f);
        ps.ShapeAngle = 60f;
        // Half the longer side, so the emitting circle reaches both ends of the car: a 2.2 by 4.4
        // body gives a radius of 2.2.
        ps.ShapeRadius = MathF.Max(size.X, size.Z) * 0.5f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(0.6f, 0.85f, 1f, 0f));
        ps.Material = ParticleMaterial(BlendMode.Additive);
        return ps;
    }

    /// <summary>A fireball with a smoke ring where a rocket lands.</summary>
    public static GameObject MissileExplosion()
    {
        var root = new GameObject("MissileExplosion");
        root.Transform.LocalRotation = Mathx.Euler(-90, 0, 0); // bursts upwards
        var fire = root.AddComponent<ParticleSystem>();
        Configure(fire, 0.5f, 0.9f, 6f, 14f, 2.2f, 3.6f, Color.FromHex("#FF9A1F"), 40, 70f, BlendMode.Additive);
        fire.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        fire.ColorOverLifetime = new Gradient(Color.FromHex("#FFF6C2"), Color.FromHex("#FF3B00").WithAlpha(0)).Add(0.4f, Color.FromHex("#FFB21E"));
        // Drag slows the fast start of 6 to 14, so the fireball swells quickly and then hangs.
        fire.Drag = 2f;
        var smoke = new GameObject("Smoke", root.Transform).AddComponent<ParticleSystem>();
        Configure(smoke, 1.2f, 1.8f, 3f, 7f, 2.5f, 4f, new Color(0.25f, 0.24f, 0.24f, 0.8f), 24, 85f, BlendMode.Transparent);
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 2f);
        smoke.ColorOverLifetime = new Gradient(new Color(0.3f, 0.28f, 0.27f, 0.85f), new Color(0.4f, 0.4f, 0.4f, 0f));
        smoke.Drag = 1.5f;
        return root;
    }

    /// <summary>
    /// Shared setup for a one-shot system: it emits nothing over time, only a single burst at time
    /// 0. Since lifeMax is also the duration, the last particle dies as the system ends. Call it
    /// once per system, because the burst is added to the list and a second call would emit twice.
    /// </summary>
    private static void Configure(ParticleSystem ps, float lifeMin, float lifeMax, float speedMin, float speedMax,
        float sizeMin, float sizeMax, Color colour, int burst, float angle, BlendMode blend)
    {
        ps.Looping = false;
        ps.PlayOnAwake = true;
        ps.Duration = lifeMax;
        ps.StartLifetimeMin = lifeMin; ps.StartLifetimeMax = lifeMax;
        ps.StartSpeedMin = speedMin; ps.StartSpeedMax = speedMax;
        ps.StartSizeMin = sizeMin; ps.StartSizeMax = sizeMax;
        ps.StartColor = colour;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, burst));
        ps.ShapeAngle = angle;
        ps.ShapeRadius = 0.4f;
        ps.Material = ParticleMaterial(blend);
    }
}
