/*
 * Builds a small demo scene in code, with no asset files: fog and light, a ground plane, a closed
 * road, a box car and a chase camera. RoadPoint is the shared path: Build samples it to lay the
 * road meshes, and LoopDriver evaluates it again every Update to place the car, so changing its
 * shape moves both together. ChaseCamera then follows the car's transform in LateUpdate, relying
 * on the car having already moved that frame. The textures are painted pixel by pixel while Build
 * runs.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App;

/// <summary>The scene shown until the game's own start-up exists: a box driving a road loop.</summary>
public static class BootScene
{
    public const string Name = "boot";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The road's centre line: a rounded rectangle, 0..1 once around.</summary>
    public static Vector3 RoadPoint(float t)
    {
        // t is a fraction of a full angle, not of the road's length, so equal steps in t cover
        // unequal distances.
        var a = t * MathF.Tau;
        var (c, s) = (MathF.Cos(a), MathF.Sin(a));
        // A superellipse: straight-ish sides, round corners.
        const float p = 0.5f;
        // The root is taken of the absolute value and the sign put back, because Pow of a negative
        // base with a fractional exponent is NaN. At t = 0.125 both cosine and sine are 0.707,
        // whose root is 0.841, giving x = 11.8 and z = 18.5.
        var x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), p) * 14f;
        var z = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), p) * 22f;
        return new Vector3(x, 0, z);
    }

    public static void Build()
    {
        RenderSettings.AmbientColor = new Color(0.55f, 0.58f, 0.66f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.62f, 0.78f, 0.93f);
        RenderSettings.FogStartDistance = 45f;
        RenderSettings.FogEndDistance = 140f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 0.95f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().SharedMaterials = new[]
        {
            new Material("grass") { MainTexture = GrassTexture(), MainTextureScale = new Vector2(24, 24) },
        };
        ground.GetComponent<MeshRenderer>()!.Mesh = MeshFactory.Plane(300, 300);
        // Sits just below the road's y = 0, so the two surfaces don't flicker through each other.
        ground.Transform.Position = new Vector3(0, -0.02f, 0);

        var points = MeshFactory.Sample(RoadPoint, 240, closed: true);
        // Ribbon order must match the material order below: asphalt, lane, kerb, kerb. The asphalt
        // reaches 4.5 either side, where the 0.6 wide kerbs centred on 4.8 begin; the small lifts
        // keep the overlays off the asphalt's plane.
        var road = MeshFactory.Combine("road",
            MeshFactory.Ribbon(points, 9f, closed: true, uvLength: 9f),
            MeshFactory.Ribbon(points, 0.35f, closed: true, uvLength: 6f, lift: 0.01f),
            MeshFactory.Ribbon(points, 0.6f, closed: true, uvLength: 2f, offset: -4.8f, lift: 0.005f),
            MeshFactory.Ribbon(points, 0.6f, closed: true, uvLength: 2f, offset: 4.8f, lift: 0.005f));
        var roadObj = new GameObject("Road");
        var rr = roadObj.AddComponent<MeshRenderer>();
        rr.Mesh = road;
        rr.SharedMaterials = new[]
        {
            new Material("asphalt") { MainTexture = AsphaltTexture() },
            new Material("lane") { MainTexture = DashTexture(), Unlit = true },
            new Material("kerb") { MainTexture = KerbTexture() },
            new Material("kerb") { MainTexture = KerbTexture() },
        };

        var car = new GameObject("Car");
        var body = new GameObject("Body", car.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = MeshFactory.Box(new Vector3(1.8f, 0.8f, 3.6f));
        br.SharedMaterial = new Material("car") { Color = new Color(0.9f, 0.18f, 0.12f) };
        var cabin = new GameObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0, 1.2f, -0.2f);
        var cr = cabin.AddComponent<MeshRenderer>();
        cr.Mesh = MeshFactory.Box(new Vector3(1.5f, 0.55f, 1.8f));
        cr.SharedMaterial = new Material("glass") { Color = new Color(0.2f, 0.25f, 0.32f) };
        car.AddComponent<LoopDriver>();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // Matches the fog, so ground faded out by distance 140 blends into the background well
        // before the far plane at 400.
        camera.BackgroundColor = RenderSettings.FogColor;
        camera.FarClipPlane = 400f;
        cam.AddComponent<ChaseCamera>().Target = car.Transform;
    }

    private static Texture2D GrassTexture()
    {
        var t = new Texture2D(64, 64, "grass");
        // A fixed seed gives the same speckle on every run.
        var r = new Random(7);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var n = (float)r.NextDouble() * 0.08f;
                t.SetPixel(x, y, new Color(0.30f + n, 0.56f + n, 0.24f + n * 0.5f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D AsphaltTexture()
    {
        var t = new Texture2D(64, 64, "asphalt");
        var r = new Random(3);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var n = (float)r.NextDouble() * 0.06f;
                // Darker lanes near the edges, a worn band in the middle of each lane.
                var u = x / 63f;
                // Two cosine periods across the width: brightest (+0.03) at u = 0.25 and 0.75,
                // darkest (-0.03) at 0, 0.5 and 1.
                var wear = 0.03f * MathF.Cos((u - 0.25f) * MathF.Tau * 2f);
                t.SetPixel(x, y, new Color(0.26f + n + wear, 0.27f + n + wear, 0.29f + n + wear));
            }
        t.Apply();
        return t;
    }

    private static Texture2D DashTexture()
    {
        var t = new Texture2D(4, 16, "dash");
        // Nine of the 16 rows are paint; the rest imitate asphalt, since this strip covers the
        // real one.
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 4; x++)
                t.SetPixel(x, y, y < 9 ? new Color(0.96f, 0.94f, 0.85f) : new Color(0.27f, 0.28f, 0.30f));
        t.FilterMode = FilterMode.Point;
        t.Apply();
        return t;
    }

    private static Texture2D KerbTexture()
    {
        var t = new Texture2D(2, 2, "kerb");
        t.SetPixel(0, 0, new Color(0.85f, 0.1f, 0.1f)); t.SetPixel(1, 0, new Color(0.85f, 0.1f, 0.1f));
        t.SetPixel(0, 1, Color.White); t.SetPixel(1, 1, Color.White);
        t.FilterMode = FilterMode.Point;
        t.Apply();
        return t;
    }
}

/// <summary>Drives its object around the boot road at a steady speed.</summary>
public sealed class LoopDriver : Component
{
    private float t;
    /// <summary>
    /// Must be above zero: dividing by zero turns t into NaN, on which RoadPoint's MathF.Sign
    /// throws.
    /// </summary>
    public float LapSeconds { get; set; } = 14f;
    /// <summary>Distance right of the centre line (the right-hand lane).</summary>
    public float LaneOffset { get; set; } = 2.2f;

    public override void Update()
    {
        // The remainder keeps t below 1 across laps; at 60 frames a second a 14 second lap takes
        // 840 steps.
        t = (t + Time.DeltaTime / LapSeconds) % 1f;
        var p = BootScene.RoadPoint(t);
        // A point slightly further on gives the heading; it wraps too, so the direction holds
        // across the lap's end.
        var ahead = BootScene.RoadPoint((t + 0.004f) % 1f);
        var rotation = Mathx.LookRotation(ahead - p);
        Transform.SetPositionAndRotation(p + Vector3.Transform(Vector3.UnitX, rotation) * LaneOffset, rotation);
    }
}

/// <summary>Follows a target from behind and above.</summary>
public sealed class ChaseCamera : Component
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; } = new(0, 9f, -14f);

    public override void LateUpdate()
    {
        if (Target == null) return;
        var desired = Target.Position + Vector3.Transform(Offset, Target.Rotation);
        // Snaps into place at the start, then closes a share of the gap: about 7% at 1/60 s. The
        // clamp stops a frame longer than 0.25 s from overshooting.
        Transform.Position = Time.FrameCount <= 1 ? desired : Vector3.Lerp(Transform.Position, desired, Mathx.Clamp01(Time.DeltaTime * 4f));
        Transform.LookAt(Target.Position + new Vector3(0, 1f, 0) + Target.Forward * 4f);
    }
}
