using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Pooled race effects: skid marks and mud tracks (two trails each), crash and explosion bursts.</summary>
public static class EffectPrefabs
{
    private static Material ParticleMaterial(BlendMode blend = BlendMode.Transparent)
        => new("Particles") { MainTexture = RaceTextures.Dot, Blend = blend, Unlit = true, RenderQueue = 4 };

    /// <summary>Two trails a wheel track apart; <paramref name="mud"/> gives brown mud tracks instead of rubber.</summary>
    public static GameObject TireTrace(bool mud)
    {
        var root = new GameObject(mud ? "MudTrace" : "TireTrace");
        var colour = mud ? new Color(0.36f, 0.22f, 0.1f, 0.85f) : new Color(0.08f, 0.08f, 0.08f, 0.7f);
        var material = new Material("Trace") { MainTexture = RaceTextures.White, Blend = BlendMode.Transparent, Unlit = true, RenderQueue = 1 };
        foreach (var s in new[] { -1f, 1f })
        {
            var child = new GameObject("Track", root.Transform);
            child.Transform.LocalPosition = new Vector3(s * 0.85f, 0.05f, 0);
            child.Transform.LocalRotation = Mathx.Euler(-90, 0, 0); // forward is the strip normal: up, so it lies on the road
            var t = child.AddComponent<TrailRenderer>();
            t.Time = mud ? 2.5f : 4f;
            t.StartWidth = mud ? 0.6f : 0.5f;
            t.EndWidth = mud ? 0.4f : 0.5f;
            t.StartColor = colour;
            t.EndColor = colour.WithAlpha(0f);
            t.MinVertexDistance = 0.4f;
            t.Alignment = LineAlignment.TransformZ;
            t.Material = material;
        }
        return root;
    }

    /// <summary>Sparks and grey smoke where a car hits an obstacle.</summary>
    public static GameObject CrashBurst()
    {
        var root = new GameObject("CarCrash");
        var sparks = root.AddComponent<ParticleSystem>();
        Configure(sparks, 0.35f, 0.6f, 10f, 18f, 0.25f, 0.45f, Color.FromHex("#FFD24A"), 26, 80f, BlendMode.Additive);
        sparks.ColorOverLifetime = new Gradient(Color.FromHex("#FFF3B0"), Color.FromHex("#FF6A00").WithAlpha(0));
        sparks.GravityModifier = 1.5f;
        var smoke = new GameObject("Smoke", root.Transform).AddComponent<ParticleSystem>();
        Configure(smoke, 0.5f, 0.8f, 1.5f, 3f, 1.2f, 2f, new Color(0.6f, 0.6f, 0.62f, 0.7f), 8, 60f, BlendMode.Transparent);
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        smoke.ColorOverLifetime = new Gradient(new Color(0.7f, 0.7f, 0.72f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0f));
        return root;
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
        fire.Drag = 2f;
        var smoke = new GameObject("Smoke", root.Transform).AddComponent<ParticleSystem>();
        Configure(smoke, 1.2f, 1.8f, 3f, 7f, 2.5f, 4f, new Color(0.25f, 0.24f, 0.24f, 0.8f), 24, 85f, BlendMode.Transparent);
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 2f);
        smoke.ColorOverLifetime = new Gradient(new Color(0.3f, 0.28f, 0.27f, 0.85f), new Color(0.4f, 0.4f, 0.4f, 0f));
        smoke.Drag = 1.5f;
        return root;
    }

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
