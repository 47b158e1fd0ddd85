/*
 * Builds three race objects in code, each as a fresh hierarchy whose root carries the gameplay
 * component that runs it. Every builder creates child objects with meshes, materials and, where
 * cars must touch them, triggers, then hands the relevant transforms or renderers to that
 * component's fields. Meshes and materials are made anew on each call, while the textures come
 * from the shared RaceTextures. Child positions are local, so whoever places the root places the
 * whole object.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The tag-pool objects of the race: the start/finish banner, a mud patch and a rocket launch.</summary>
public static class RaceObjectPrefabs
{
    /// <summary>
    /// These names differ from the RaceTags values, which are set on the trigger children below;
    /// "finish_line" and "FinishLine" are not interchangeable.
    /// </summary>
    public const string FinishLineTag = "finish_line";
    public const string SlowMudTag = "slow_mud";
    public const string MissileTag = "missile_skill";

    /// <summary>Texture offsets of the banner designs (the material shows half of the texture).</summary>
    public static readonly Vector2 StartDesign = new(0f, 0.5f);
    /// <summary>
    /// Offsets count from the bottom of the texture while the canvas is painted from the top, so
    /// the finish design in the lower half sits at 0 and the start design at 0.5.
    /// </summary>
    public static readonly Vector2 FinishDesign = new(0f, 0f);

    /// <summary>
    /// Distance along local +Z from the line to the posts and banner; the trigger stays at the line
    /// and does not move with it.
    /// </summary>
    public const float GantryAhead = 9f;

    public static GameObject FinishLine()
    {
        var root = new GameObject("FinishLine");
        // 16.1 + 2.8 + 2 = 20.9, which puts the posts at 10.45 either side, one unit outside the
        // kerbs' outer edge at 9.45.
        var width = RoadPrefab.AsphaltWidth + 2 * RoadPrefab.KerbWidth + 2f;
        // The gantry stands a little past the line so the cars waiting on the line stay in view.
        var gantry = new GameObject("Gantry", root.Transform);
        gantry.Transform.LocalPosition = new Vector3(0, 0, GantryAhead);
        var sb = new ShapeBuilder();
        foreach (var s in new[] { -1f, 1f })
        {
            var x = s * width / 2;
            // Foot, shaft and cap stack without gaps: 0 to 0.4, 0.4 to 10 and 10 to 10.4. A change
            // to one height means moving the pieces above it.
            sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 0, 0)), 0.7f, 0.7f, 0.4f, 12, Color.FromHex("#3A3F47"));
            sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 0.4f, 0)), 0.4f, 0.35f, 9.6f, 12, Color.FromHex("#E9ECEF"));
            sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 10f, 0)), 0.5f, 0.5f, 0.4f, 12, Color.FromHex("#D7263D"));
        }
        MapPrefabs.AddRenderer(gantry, sb.ToMesh("Posts"), new Material("Posts") { MainTexture = RaceTextures.White });

        var banner = new GameObject("Banner", gantry.Transform);
        var bb = new ShapeBuilder();
        var bw = width - 0.6f; const float bh = 3.2f; const float by = 8.2f;
        // Front and back faces both show the design; the frame is vertex-coloured white trim.
        bb.Quad(new(-bw / 2, by - bh / 2, 0), new(bw / 2, by - bh / 2, 0), new(bw / 2, by + bh / 2, 0), new(-bw / 2, by + bh / 2, 0), -Vector3.UnitZ, Color.White, UvRect.Full);
        // The corners run from +x to -x so the text also reads left to right from behind, and the
        // 0.02 gap keeps the two faces from sharing a plane.
        bb.Quad(new(bw / 2, by - bh / 2, 0.02f), new(-bw / 2, by - bh / 2, 0.02f), new(-bw / 2, by + bh / 2, 0.02f), new(bw / 2, by + bh / 2, 0.02f), Vector3.UnitZ, Color.White, UvRect.Full);
        var bannerRenderer = MapPrefabs.AddRenderer(banner, bb.ToMesh("Banner"),
            new Material("Banner") { MainTexture = RaceTextures.Banner, MainTextureScale = new Vector2(1f, 0.5f), MainTextureOffset = StartDesign, Unlit = true });

        // The tag and the trigger must sit on the same object, because contacts are routed by the
        // tag of the object touched.
        var line = new GameObject("Line", root.Transform) { Tag = RaceTags.FinishLine };
        var lb = new ShapeBuilder();
        var lw = RoadPrefab.AsphaltWidth;
        // Lies at 0.05, just above the road's asphalt at 0.02 and lane lines at 0.04. The checker
        // repeats 16.1 / 8, about twice, across the asphalt, giving squares roughly one unit wide.
        lb.Quad(new(-lw / 2, 0.05f, -1.2f), new(lw / 2, 0.05f, -1.2f), new(lw / 2, 0.05f, 1.2f), new(-lw / 2, 0.05f, 1.2f), Vector3.UnitY, Color.White, new UvRect(0, 0, lw / 8f, 1));
        MapPrefabs.AddRenderer(line, lb.ToMesh("Checker"), new Material("Checker") { MainTexture = RaceTextures.Checker, RenderQueue = 1 });
        // Spans the full gantry width, so a car crossing on the kerb is caught too, but it is 1
        // deep against 2.4 for the painted band.
        MapPrefabs.AddTrigger(line, new Vector3(0, 1f, 0), new Vector3(width, 2f, 1f));

        var fl = root.AddComponent<Dravik.FinishLine>();
        fl.rootParent = root.Transform;
        fl.transformFinishLine = line.Transform;
        // The banner's renderer goes along with both offsets, so the design can be switched by
        // moving the texture offset instead of swapping textures.
        fl.meshRend = bannerRenderer;
        fl.startOffset = StartDesign;
        fl.finishOffset = FinishDesign;
        return root;
    }

    /// <summary>Three mud balls that land behind the thrower and become puddles with slowing triggers.</summary>
    public static GameObject SlowMud()
    {
        var root = new GameObject("SlowMud");
        var mud = root.AddComponent<Dravik.SlowMud>();
        var mudMaterial = new Material("Mud") { MainTexture = RaceTextures.White };
        var spots = new[] { new Vector3(-3.4f, -1.95f, -9f), new Vector3(0f, -1.95f, -12f), new Vector3(3.4f, -1.95f, -9f) };
        // Each pass adds one entry to each of the three lists, so the same index means the same
        // spot in all of them.
        for (var i = 0; i < spots.Length; i++)
        {
            var container = new GameObject("Mud" + i, root.Transform);
            container.Transform.LocalPosition = spots[i];
            mud.mudContainers.Add(container.Transform);

            var ball = new GameObject("Ball", container.Transform);
            var bs = new ShapeBuilder();
            bs.Sphere(Matrix4x4.Identity, 0.006f, 8, 5, Color.FromHex("#6B4423"), bottomColor: Color.FromHex("#4A2E16"));
            MapPrefabs.AddRenderer(ball, bs.ToMesh("MudBall"), mudMaterial);
            mud.mudBalls.Add(ball.Transform);

            // Ball and puddle are siblings under the container, so moving or hiding the ball
            // leaves the puddle where it is.
            var puddle = new GameObject("Puddle", container.Transform) { Tag = RaceTags.SlowMud };
            var ps = new ShapeBuilder();
            ps.Sphere(ShapeBuilder.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.08f, 1.2f)), 3.2f, 12, 4, Color.FromHex("#5A3A1C"), bottomColor: Color.FromHex("#3E2812"));
            ps.Sphere(ShapeBuilder.Pose(new Vector3(1.2f, 0.05f, 1.4f), Quaternion.Identity, new Vector3(1f, 0.1f, 1f)), 1.1f, 8, 3, Color.FromHex("#6B4423"));
            ps.Sphere(ShapeBuilder.Pose(new Vector3(-1.4f, 0.05f, -1f), Quaternion.Identity, new Vector3(1f, 0.1f, 1f)), 0.9f, 8, 3, Color.FromHex("#6B4423"));
            MapPrefabs.AddRenderer(puddle, ps.ToMesh("Puddle"), mudMaterial);
            // The sphere matches the puddle's half width of 3.2, though the flattened mesh is 3.84
            // long each way. Neighbouring spots lie about 4.5 apart, less than 6.4, so a car can
            // be inside two triggers at once.
            var trigger = puddle.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 3.2f;
            // Starts inactive, so it neither shows nor slows anyone until something activates it.
            puddle.SetActive(false);
            mud.mudPuddles.Add(puddle.Transform);
        }
        return root;
    }

    /// <summary>The rocket leaving its launcher, with a smoke trail.</summary>
    public static GameObject MissileSkill()
    {
        var root = new GameObject("MissileSkill");
        var rocket = CarPrefabs.Rocket(pointingDown: false);
        rocket.Transform.SetParent(root.Transform, false);
        // Parented to the rocket rather than the root, so the trail's source follows the rocket's
        // movement and tilt.
        var smoke = new GameObject("Smoke", rocket.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        var trail = smoke.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.8f; trail.EndWidth = 2.2f;
        trail.StartColor = new Color(1f, 0.85f, 0.5f, 0.9f);
        // Zero alpha at the old end lets the widening smoke fade out within its half second
        // instead of ending in a hard edge.
        trail.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        trail.MinVertexDistance = 0.3f;
        trail.Material = new Material("RocketSmoke") { MainTexture = RaceTextures.Dot, Blend = BlendMode.Transparent, Unlit = true, RenderQueue = 4 };
        var skill = root.AddComponent<Dravik.MissileSkill>();
        skill.transformMissle = rocket.Transform;
        return root;
    }
}
