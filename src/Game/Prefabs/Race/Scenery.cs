/*
 * Fills the land around a race road with theme props, in two halves: Shapes works out plain
 * geometry from the layout, the centre line and a random source, and Attach turns that geometry
 * into game objects. Build runs both at once, while SceneryLoader polls a task holding the result
 * of Shapes and calls Attach when it has finished. Roadside places the regular rows and Scatter
 * the random props, both through small helpers that append to shared ShapeBuilders. The helpers
 * draw from one Random in a fixed order, so adding, removing or moving a draw changes the props
 * that come after it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The theme's props around a road: scattered clear of the road, merged into a few meshes.</summary>
public static class Scenery
{
    /// <summary>
    /// Extra gap beyond the shoulder for scattered props, measured to the prop's centre and not to
    /// its outline; wide props such as buildings, mesas and lakes therefore make their own stricter
    /// test in Scatter.
    /// </summary>
    private const float Clearance = 6f;

    public static void Build(Transform parent, TrackLayout layout, CentreLine line, Material vertexLit, Random rnd) =>
        Attach(parent, Shapes(layout, line, rnd), vertexLit);

    /// <summary>The props' shapes (plain data: safe on a worker thread).</summary>
    public static (ShapeBuilder Props, ShapeBuilder Facades) Shapes(TrackLayout layout, CentreLine line, Random rnd)
    {
        var props = new ShapeBuilder();
        // Facades are kept apart because they take a textured material of their own, and each
        // builder becomes one mesh with one material.
        var facades = new ShapeBuilder();
        // Distance from the centre line to the outer rim of the shoulder; the placement tests
        // below start from it.
        var edge = RoadPrefab.HalfWidth + RoadPrefab.ShoulderWidth;
        var (min, max) = line.Bounds;
        // The bounds are 2D, so their Y is world Z. Growing them by 110 on each side lets props
        // stand outside the loop as well as inside it.
        min -= new Vector2(110); max += new Vector2(110);

        // Roadside rows: lamps, palms, pines or cacti every so often along both sides.
        for (var d = 0f; d < line.Length; d += 34f)
        {
            // At takes a fraction of the lap, so the distance is divided by the length. The loop
            // stops short of the full length because the road is closed: on a lap of 1000 it makes
            // 30 stops, the last at 986, leaving a gap of 14 before the start.
            var (p, f) = line.At(d / line.Length);
            var right = CentreLine.RightOf(f);
            foreach (var side in new[] { -1f, 1f })
            {
                var at = p + right * side * (edge + 2.5f);
                // The spot is 2.5 beyond the edge of its own stretch, but in a tight bend or where
                // the road doubles back it can land on or near another stretch. Such spots are
                // dropped, with one unit of tolerance.
                if (line.DistanceTo(at) < edge + 1.5f) continue;
                Roadside(props, layout.Theme, at, side, f, rnd);
            }
        }

        // Scatter: buildings, dunes, ice and trees, kept off the road and thinned out far away.
        var count = layout.Theme == MapType.City ? 260 : 320;
        // The count is the number of tries, not of props: a spot too near the road is skipped and
        // not drawn again, so the final number depends on the road's shape.
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(Lerp(min.X, max.X, rnd.NextDouble()), 0, Lerp(min.Y, max.Y, rnd.NextDouble()));
            var dist = line.DistanceTo(at);
            if (dist < edge + Clearance) continue;
            // From here on distances are measured from the shoulder's rim, so Scatter receives at
            // least Clearance.
            Scatter(props, facades, layout.Theme, at, dist - edge, rnd);
        }

        return (props, facades);
    }

    /// <summary>The props' meshes under <paramref name="parent"/>.</summary>
    public static void Attach(Transform parent, (ShapeBuilder Props, ShapeBuilder Facades) shapes, Material vertexLit)
    {
        AddMesh(parent, "Props", shapes.Props, vertexLit);
        // Only the city's buildings write to this builder, so in other themes it stays empty and
        // no object or facade material is made.
        if (shapes.Facades.VertexCount > 0)
            AddMesh(parent, "Buildings", shapes.Facades, new Material("Facade") { MainTexture = RaceTextures.Facade });
    }

    /// <summary>
    /// Narrowing t to float can round a value just below 1 up to 1, so b itself can be returned.
    /// </summary>
    private static float Lerp(float a, float b, double t) => a + (b - a) * (float)t;

    private static void AddMesh(Transform parent, string name, ShapeBuilder sb, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = sb.ToMesh(name);
        r.SharedMaterial = material;
    }

    private static void Roadside(ShapeBuilder sb, MapType theme, Vector3 at, float side, Vector3 forward, Random rnd)
    {
        // Heading as degrees about Y, with 0 along +Z: a forward of (1, 0, 0) gives 90.
        var yaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
        switch (theme)
        {
            case MapType.City:
                // Street lamp leaning over the road.
                sb.Frustum(ShapeBuilder.Pose(at), 0.18f, 0.12f, 6.5f, 8, Color.FromHex("#4A5059"));
                // Multiplying by -side turns the right vector towards the road on both sides, so
                // the arm's centre lies 1.2 nearer the road than its post.
                var arm = at + CentreLine.RightOf(forward) * -side * 1.2f + new Vector3(0, 6.4f, 0);
                sb.Box(ShapeBuilder.Pose(arm, yaw + 90), new Vector3(2.4f, 0.18f, 0.18f), Color.FromHex("#4A5059"));
                sb.Box(ShapeBuilder.Pose(arm - new Vector3(0, 0.2f, 0), yaw), new Vector3(0.7f, 0.2f, 0.5f), Color.FromHex("#FFF3B0"));
                break;
            case MapType.Desert:
                // One spot in three gets a cactus, the others a flattened rock. The rock is
                // centred on the ground, so its lower half is buried and 0.6 shows.
                if (rnd.Next(3) == 0) Cactus(sb, at, rnd);
                else sb.Sphere(ShapeBuilder.Pose(at, Quaternion.Identity, new Vector3(1.4f, 0.6f, 1.1f)), 1f, 7, 4, Color.FromHex("#A67C52"), bottomColor: Color.FromHex("#7A5634"));
                break;
            case MapType.Arctic:
                // Snow poles with red tops mark the road edge.
                sb.Frustum(ShapeBuilder.Pose(at), 0.12f, 0.12f, 2.2f, 6, Color.FromHex("#F4F4F4"));
                // Starts at 2.2, exactly where the white pole ends, with the same radius, so the
                // two read as one pole 2.8 tall.
                sb.Frustum(ShapeBuilder.Pose(at + new Vector3(0, 2.2f, 0)), 0.12f, 0.12f, 0.6f, 6, Color.FromHex("#E23B2E"));
                break;
            default:
                Palm(sb, at, rnd);
                break;
        }
    }

    private static void Scatter(ShapeBuilder sb, ShapeBuilder facades, MapType theme, Vector3 at, float fromEdge, Random rnd)
    {
        // Drawn before the theme is known, even for props that ignore it; moving it into the cases
        // would shift the random sequence.
        var yaw = (float)rnd.NextDouble() * 360f;
        switch (theme)
        {
            case MapType.City:
                // Nearer than 14 there are only trees, and no dice are rolled. Further out three
                // spots in four get a building. The widest roof, 17.4 square, reaches 12.3 from
                // its centre to a corner, so 14 keeps it off the shoulder at any turn.
                if (fromEdge < 14 || rnd.Next(4) == 0) { Tree(sb, at, rnd); return; }
                // Height grows with the distance from the road so the camera always sees over the blocks.
                var h = MathF.Min(8f + (fromEdge - 14f) * 0.9f, 34f) * (0.6f + (float)rnd.NextDouble() * 0.5f);
                var w = 9f + (float)rnd.NextDouble() * 8f;
                var dpt = 9f + (float)rnd.NextDouble() * 8f;
                var wall = Building(rnd);
                // Box is centred on its pose, so lifting by h / 2 puts the base on the ground. The
                // yaw snaps to quarter turns (50 becomes 90), and the roof slab repeats the same
                // sum to stay aligned with the walls.
                var pose = ShapeBuilder.Pose(at + new Vector3(0, h / 2, 0), MathF.Round(yaw / 90f) * 90f);
                // Vertical repeats of the facade, about one per 10 units and at least one: h = 4.8
                // rounds to 0 and is raised to 1, h = 34 gives 3.
                var vScale = MathF.Max(1f, MathF.Round(h / 10f));
                // Walls repeat the texture a whole number of times so the pattern is not cut at a
                // corner: w = 13 gives 2 across. The top face takes just a tiny corner patch of
                // the texture, as the roof slab covers it.
                facades.Box(pose, new Vector3(w, h, dpt), wall, faceUv: n => MathF.Abs(n.Y) > 0.5f ? new UvRect(0.01f, 0.99f, 0.02f, 1f) : new UvRect(0, 0, MathF.Round(w / 8f), vScale), bottom: false);
                sb.Box(ShapeBuilder.Pose(at + new Vector3(0, h + 0.3f, 0), MathF.Round(yaw / 90f) * 90f), new Vector3(w + 0.4f, 0.6f, dpt + 0.4f), Color.FromHex("#5E646E"), bottom: false);
                // One roof in three carries a small box. Its centre at h + 1.4 with height 1.6
                // puts its base at h + 0.6, the top of the slab. The shift runs along world X
                // whatever the building's turn, and still fits: at w = 17 the box reaches 4.3 out,
                // within the 4.5 of the shallowest building.
                if (rnd.Next(3) == 0)
                    sb.Box(ShapeBuilder.Pose(at + new Vector3(w * 0.15f, h + 1.4f, 0), yaw), new Vector3(2.4f, 1.6f, 2.4f), Color.FromHex("#8C939E"), bottom: false);
                return;
            case MapType.Desert:
                // Out of six: two dunes, one mesa (a cactus when near the road), one rock and two
                // cacti.
                switch (rnd.Next(6))
                {
                    case 0: case 1:
                        var s = 5f + (float)rnd.NextDouble() * 9f;
                        sb.Sphere(ShapeBuilder.Pose(at, Mathx.Euler(0, yaw, 0), new Vector3(s * 1.8f, s * 0.45f, s)), 1f, 10, 5, Color.FromHex("#F0C27E"), bottomColor: Color.FromHex("#D89A55"));
                        return;
                    case 2:
                        // A mesa's foot can be 18 in radius, so it needs 40 of room; nearer spots
                        // get a cactus.
                        if (fromEdge < 40) { Cactus(sb, at, rnd); return; }
                        var mh = 10f + (float)rnd.NextDouble() * 16f; var mr = 8f + (float)rnd.NextDouble() * 10f;
                        sb.Frustum(ShapeBuilder.Pose(at), mr, mr * 0.8f, mh * 0.5f, 9, Color.FromHex("#B8643A"), topColor: Color.FromHex("#C9774A"));
                        // The upper tier starts at half height with the radius the lower one ended
                        // on (mr * 0.8), so no ledge shows between them.
                        sb.Frustum(ShapeBuilder.Pose(at + new Vector3(0, mh * 0.5f, 0)), mr * 0.8f, mr * 0.65f, mh * 0.5f, 9, Color.FromHex("#D98E5C"), topColor: Color.FromHex("#E0A06E"));
                        return;
                    case 3:
                        sb.Sphere(ShapeBuilder.Pose(at, Mathx.Euler(0, yaw, 0), new Vector3(1.6f, 0.9f, 1.2f)), 1f, 6, 4, Color.FromHex("#9C6E4A"), bottomColor: Color.FromHex("#6F4A2E"));
                        return;
                    default:
                        Cactus(sb, at, rnd);
                        return;
                }
            case MapType.Arctic:
                // Out of five: two pines, one snow heap, one pair of ice blocks and one frozen
                // lake.
                switch (rnd.Next(5))
                {
                    case 0: case 1:
                        Pine(sb, at, rnd, snowy: true);
                        return;
                    case 2:
                        var s = 3f + (float)rnd.NextDouble() * 6f;
                        sb.Sphere(ShapeBuilder.Pose(at, Mathx.Euler(0, yaw, 0), new Vector3(s * 1.5f, s * 0.5f, s)), 1f, 9, 5, Color.White, bottomColor: Color.FromHex("#D4E4F2"));
                        return;
                    case 3:
                        var ice = 2f + (float)rnd.NextDouble() * 4f;
                        // The centre is at 0.4 of the size but half the height is 0.65, so the
                        // block sinks a quarter of its size into the ground and its tilt leaves no
                        // gap beneath.
                        sb.Box(ShapeBuilder.Pose(at + new Vector3(0, ice * 0.4f, 0), Mathx.Euler((float)rnd.NextDouble() * 20f, yaw, (float)rnd.NextDouble() * 25f)), new Vector3(ice, ice * 1.3f, ice * 0.9f), Color.FromHex("#9ADDF5"));
                        sb.Box(ShapeBuilder.Pose(at + new Vector3(ice * 0.6f, ice * 0.3f, 0.4f), Mathx.Euler(10, yaw + 40, -15)), new Vector3(ice * 0.6f, ice * 0.9f, ice * 0.6f), Color.FromHex("#C2EEFF"));
                        return;
                    default:
                        var lake = 6f + (float)rnd.NextDouble() * 8f;
                        // The radius is drawn first because the test depends on it: a lake of
                        // radius 10 needs 12 of room, otherwise a pine takes its place.
                        if (fromEdge < lake + 2) { Pine(sb, at, rnd, snowy: true); return; }
                        // The disc runs from 0.02 below the ground to 0.06 above it, which keeps
                        // its face apart from the ground plane.
                        sb.Frustum(ShapeBuilder.Pose(at + new Vector3(0, -0.02f, 0), yaw), lake, lake, 0.08f, 16, Color.FromHex("#8FCBEA"), caps: true);
                        return;
                }
            default:
                if (fromEdge > 20) return; // open sea beyond the island
                switch (rnd.Next(4))
                {
                    case 0: case 1: Palm(sb, at, rnd); return;
                    case 2:
                        sb.Sphere(ShapeBuilder.Pose(at, Mathx.Euler(0, yaw, 0), new Vector3(2.2f, 1.4f, 1.8f)), 1f, 7, 4, Color.FromHex("#5FA34A"), bottomColor: Color.FromHex("#3F7A33"));
                        return;
                    default:
                        Hut(sb, at, yaw);
                        return;
                }
        }
    }

    private static Color Building(Random rnd)
    {
        var walls = new[] { "#E8D8C4", "#C9D6E3", "#F2C9A0", "#D5E8D4", "#E8C1C1", "#D9D2E9", "#F5E6A8" };
        return Color.FromHex(walls[rnd.Next(walls.Length)]);
    }

    private static void Tree(ShapeBuilder sb, Vector3 at, Random rnd)
    {
        // The crown's centre is 0.6 of its radius above the trunk's top, so the trunk ends inside
        // it: h = 3 and r = 2 give a crown from 2.2 to 6.2.
        var h = 2.2f + (float)rnd.NextDouble() * 1.6f;
        sb.Frustum(ShapeBuilder.Pose(at), 0.3f, 0.22f, h, 7, Color.FromHex("#7A5230"));
        var r = 1.8f + (float)rnd.NextDouble() * 1.2f;
        sb.Sphere(ShapeBuilder.Pose(at + new Vector3(0, h + r * 0.6f, 0)), r, 8, 5, Color.FromHex("#4FA83D"), bottomColor: Color.FromHex("#2F6E25"));
    }

    private static void Pine(ShapeBuilder sb, Vector3 at, Random rnd, bool snowy)
    {
        // One scale drives every size, so a pine keeps its proportions. Before scaling, three
        // cones start at 1, 2.5 and 4, each 2.6 tall, so neighbours overlap by 1.1 and the tip is
        // at 6.6.
        var s = 0.8f + (float)rnd.NextDouble() * 0.7f;
        sb.Frustum(ShapeBuilder.Pose(at), 0.35f * s, 0.3f * s, 1.4f * s, 6, Color.FromHex("#6B4A2E"));
        for (var k = 0; k < 3; k++)
        {
            var y = (1.0f + k * 1.5f) * s;
            var r = (2.4f - k * 0.6f) * s;
            sb.Frustum(ShapeBuilder.Pose(at + new Vector3(0, y, 0)), r, 0f, 2.6f * s, 8, Color.FromHex("#2E6B4A"), topColor: snowy ? Color.White : Color.FromHex("#3E8A5E"));
        }
    }

    private static void Cactus(ShapeBuilder sb, Vector3 at, Random rnd)
    {
        var h = 3f + (float)rnd.NextDouble() * 2.5f;
        var green = Color.FromHex("#4E9A4A");
        sb.Frustum(ShapeBuilder.Pose(at), 0.45f, 0.4f, h, 8, green, topColor: Color.FromHex("#63B35C"));
        sb.Sphere(ShapeBuilder.Pose(at + new Vector3(0, h, 0)), 0.4f, 8, 4, Color.FromHex("#63B35C"));
        var armH = h * 0.45f;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each arm is left out one time in three, so about one cactus in nine has none. An arm
            // that is left out also skips its height draw.
            if (rnd.Next(3) == 0) continue;
            var y = armH + (float)rnd.NextDouble() * h * 0.25f;
            // Spans 0.2 to 1.3 from the axis, so its inner end is buried in the trunk and its
            // outer end meets the upright part at 1.15.
            sb.Box(ShapeBuilder.Pose(at + new Vector3(side * 0.75f, y, 0)), new Vector3(1.1f, 0.5f, 0.5f), green);
            sb.Frustum(ShapeBuilder.Pose(at + new Vector3(side * 1.15f, y, 0)), 0.28f, 0.25f, 1.4f, 7, green, topColor: Color.FromHex("#63B35C"));
        }
    }

    private static void Palm(ShapeBuilder sb, Vector3 at, Random rnd)
    {
        var lean = new Vector3((float)rnd.NextDouble() - 0.5f, 0, (float)rnd.NextDouble() - 0.5f) * 0.6f;
        var p = at;
        for (var k = 0; k < 5; k++)
        {
            // The sideways step grows with k, which bends the trunk: the five steps add up to 3.5
            // times lean, while the height reaches 6.5.
            var next = p + new Vector3(0, 1.3f, 0) + lean * (k * 0.35f);
            // Each piece is 1.35 tall but the next starts after 1.3, so they overlap slightly. The
            // top radius equals the next piece's bottom radius (0.29 after the first).
            sb.Frustum(ShapeBuilder.Pose(p), 0.32f - k * 0.03f, 0.29f - k * 0.03f, 1.35f, 7, k % 2 == 0 ? Color.FromHex("#9A7046") : Color.FromHex("#86603A"));
            p = next;
        }
        var yaw0 = (float)rnd.NextDouble() * 360f;
        for (var k = 0; k < 6; k++)
        {
            var yaw = yaw0 + k * 60f;
            var rot = Mathx.Euler(22f, yaw, 0);
            // The offset turns with the frond, whose length of 3.4 then runs from just behind the
            // trunk's top to 3.3 out.
            var centre = p + Vector3.Transform(new Vector3(0, -0.3f, 1.6f), rot);
            sb.Box(ShapeBuilder.Pose(centre, rot), new Vector3(0.9f, 0.12f, 3.4f), k % 2 == 0 ? Color.FromHex("#3FA34D") : Color.FromHex("#2E8B3E"));
        }
        sb.Sphere(ShapeBuilder.Pose(p), 0.45f, 6, 4, Color.FromHex("#6B4A2E"));
    }

    private static void Hut(ShapeBuilder sb, Vector3 at, float yaw)
    {
        sb.Box(ShapeBuilder.Pose(at + new Vector3(0, 1.3f, 0), yaw), new Vector3(4f, 2.6f, 4f), Color.FromHex("#C89A64"));
        // A four-sided frustum has its corners on the local axes, so 45 degrees more sets them
        // above the walls' corners. The radius of 3.6 against the walls' 2.83 half diagonal makes
        // the eaves.
        sb.Frustum(ShapeBuilder.Pose(at + new Vector3(0, 2.6f, 0), yaw + 45), 3.6f, 0f, 2.4f, 4, Color.FromHex("#E6C77A"), topColor: Color.FromHex("#CFAE5E"));
    }
}

/// <summary>Adds the map's props once their shapes are made (on a worker), then leaves.</summary>
public sealed class SceneryLoader : Component
{
    /// <summary>
    /// While this is null TryAttach returns false and the next Update asks again.
    /// </summary>
    public Task<(ShapeBuilder Props, ShapeBuilder Facades)>? shapes;
    /// <summary>
    /// Must be set before the task finishes: without it nothing is attached, and there is no second
    /// attempt.
    /// </summary>
    public Material? material;

    /// <summary>Whether the props are on the map (or could not be made).</summary>
    public bool Done { get; private set; }

    public override void Update() => TryAttach();

    /// <summary>Puts the props on the map once the worker has shaped them (then this loader goes); true when done.</summary>
    public bool TryAttach()
    {
        if (Done) return true;
        // IsCompleted is also true for a failed or cancelled task, so those end the wait too and
        // are sorted out below.
        if (shapes is not { IsCompleted: true } task) return false;
        // Set before attaching, so a later call returns at once and cannot add the props twice,
        // even if Attach throws.
        Done = true;
        if (task.IsCompletedSuccessfully && material != null) Scenery.Attach(Transform, task.Result, material);
        else Log.Error($"Map props could not be made: {task.Exception?.GetBaseException().Message}");
        GameObject.Destroy(this);
        return true;
    }
}
