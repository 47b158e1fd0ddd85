/*
 * Turns a TrackLayout into a tree of objects under one root, either in one call (Template, Build)
 * or a piece at a time (Steps); all of these run the same BuildSteps iterator. The closed path is
 * sampled once into a CentreLine, and the road mesh, ground, features and scenery are all placed
 * from that line, so they stay aligned. One seeded Random passes through the features in layout
 * order and then to the scenery, which makes the order of steps part of the result. The iterator
 * must be run to its end, because the scenery starts only after its last yield.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Builds a map template from a road layout: ground, road, road features with their triggers, the
/// side street and the theme's scenery. Scenery is merged into a few vertex-coloured meshes so a map
/// costs a handful of draws.
/// </summary>
public static class MapPrefabs
{
    /// <summary>
    /// Nothing is built here: the returned function captures the layout and builds a new map each
    /// time it is called.
    /// </summary>
    public static Func<GameObject> Template(TrackLayout layout) => () => Build(layout);

    /// <summary>
    /// Samples per lap, spaced evenly in the path's parameter: sample 180 is taken at 0.25.
    /// </summary>
    public const int PathSamples = 720;

    /// <summary>The closed road path through a layout's control points.</summary>
    public static SplinePath AddPath(GameObject go, TrackLayout layout)
    {
        var path = go.AddComponent<SplinePath>();
        path.Closed = true;
        // Layout points are 2D, so their Y becomes world Z on the plane y = 0: (10, 5) turns into
        // (10, 0, 5).
        path.SetPoints(layout.Points.Select(p => new Vector3(p.X, 0, p.Y)));
        return path;
    }

    /// <summary>The road's centre line sampled from its path, so mesh and cars agree.</summary>
    public static CentreLine LineOf(SplinePath path)
    {
        var pts = new Vector3[PathSamples];
        // The parameter stops at 719/720 and never reaches 1, because on a closed path 1 would
        // repeat the first point.
        for (var i = 0; i < PathSamples; i++) pts[i] = path.Evaluate(i / (float)PathSamples);
        return new CentreLine(pts);
    }

    public static GameObject Build(TrackLayout layout)
    {
        // BuildSteps hands the root over through its callback before its first yield, so the
        // variable is set once the loop has run. The empty loop is what does the work: an iterator
        // runs only while it is enumerated.
        GameObject? root = null;
        foreach (var _ in BuildSteps(layout, null, r => root = r)) { }
        return root!;
    }

    /// <summary>The build of <see cref="Build"/> a piece at a time (see <see cref="MapSteps"/>).</summary>
    public static MapSteps Steps(TrackLayout layout) => (parent, done) => BuildSteps(layout, parent, done);

    /// <summary>The map under <paramref name="parent"/>: road, ground, then the road features a few at a time, then the props.</summary>
    private static IEnumerable<string> BuildSteps(TrackLayout layout, Transform? parent, Action<GameObject> done)
    {
        var root = new GameObject("Map_" + layout.Name, parent);
        var mapBase = root.AddComponent<MapBase>();
        mapBase.m_mapType = layout.Theme;
        // The root is reported before it has any children, so a stepping caller can hold it at
        // once but must not treat the map as complete until the enumeration ends.
        done(root);

        var roadGo = new GameObject("Road", root.Transform);
        var path = AddPath(roadGo, layout);
        var line = LineOf(path);
        yield return "map path";
        var roadRenderer = roadGo.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = RoadPrefab.BuildMesh(line);
        roadRenderer.SharedMaterials = RoadPrefab.BuildMaterials(layout.Theme);
        roadRenderer.CastShadows = false;
        var road = roadGo.AddComponent<RoadDetails>();
        road.m_roadPath = path;
        road.m_roadMesh = roadRenderer;
        road.m_controlPoints = layout.Points;
        // A new list gives this map its own copy of the start lanes, so changing it leaves
        // RoadPrefab.StartLanes as it was.
        road.m_startPosition = new List<float>(RoadPrefab.StartLanes);
        road.Line = line;
        mapBase.m_roadDetails = road;
        yield return "map road";

        BuildGround(root.Transform, layout.Theme, line);
        yield return "map ground";
        // The same seed repeats the same map only while the draws come in the same order. Crates
        // take two draws each, so adding a crate feature also shifts the numbers the scenery
        // receives.
        var rnd = new Random(layout.Seed);
        // One material is shared by the barriers, cones, crates, signals and scenery, so a change
        // to it shows on all of them.
        var vertexLit = new Material("Props") { MainTexture = RaceTextures.White };
        for (var i = 0; i < layout.Features.Length; i++)
        {
            var f = layout.Features[i];
            BuildFeature(root.Transform, line, f, vertexLit, rnd);
            // A crossing (a street, signals and three cars) is a piece of its own; the rest go three at a time.
            if (f.Kind == RoadFeatureKind.Crossing || i % 3 == 2) yield return "map features";
        }
        // The props are shaped on a worker (the frame that builds the map has the road to make) and
        // join the map in the first frame after they are ready.
        var props = root.AddComponent<SceneryLoader>();
        // The worker takes over rnd here. Random is not thread-safe, so this must stay after the
        // feature loop and nothing below may draw from rnd.
        props.shapes = Workers.Run(() => Scenery.Shapes(layout, line, rnd));
        props.material = vertexLit;
    }

    private static void BuildGround(Transform parent, MapType theme, CentreLine line)
    {
        var (min, max) = line.Bounds;
        var centre = (min + max) * 0.5f;
        // The plane reaches 210 units past the road's bounds on each side, half of the 420 added.
        // Bounds are 2D, so the Y of size and centre runs along world Z.
        var size = max - min + new Vector2(420, 420);
        var ground = new GameObject("Ground", parent);
        // On the island theme this plane is the sea and sits lower, at -0.4, leaving room for the
        // sand and grass strips above it; both heights stay below the road's plane at 0.
        ground.Transform.LocalPosition = new Vector3(centre.X, theme == MapType.Island ? -0.4f : -0.05f, centre.Y);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Plane(size.X, size.Y, 1);
        r.CastShadows = false;
        if (theme == MapType.Island)
        {
            // Dividing the plane's size by 40 keeps one repeat of the water at 40 units whatever
            // the size of the track.
            r.SharedMaterial = new Material("Sea") { MainTexture = RaceTextures.Water, MainTextureScale = new Vector2(size.X / 40f, size.Y / 40f) };
            ground.AddComponent<TextureScroller>().speed = new Vector2(0.02f, 0.01f);
            // The island itself: a wide sandy strip along the road with grass inland.
            var isle = new GameObject("Island", parent);
            var ir = isle.AddComponent<MeshRenderer>();
            var b = new MeshBuilder();
            // Submesh order must match the material array below: 0 is sand, 1 is grass. The grass
            // strip is narrower and 0.04 higher, so sand shows at its edges and the two surfaces
            // do not flicker.
            b.BeginSubmesh(0);
            MeshFactory.AddRibbon(b, line.Points, 62f, true, 30f, 0f, -0.12f, Vector3.UnitY);
            b.BeginSubmesh(1);
            MeshFactory.AddRibbon(b, line.Points, 40f, true, 30f, 0f, -0.08f, Vector3.UnitY);
            ir.Mesh = b.ToMesh("Island");
            ir.SharedMaterials = new[]
            {
                new Material("Sand") { MainTexture = RaceTextures.Ground(MapType.Island) },
                new Material("Grass") { MainTexture = RaceTextures.Ground(MapType.City), Color = Color.FromHex("#B9E07A") },
            };
            ir.CastShadows = false;
            return;
        }
        r.SharedMaterial = new Material("Ground") { MainTexture = RaceTextures.Ground(theme), MainTextureScale = new Vector2(size.X / 24f, size.Y / 24f) };
    }

    /// <summary>
    /// Places one feature at its fraction of the lap, shifted sideways by Lateral and turned to
    /// face along the road, so the shapes below use local X across the road and Z along it.
    /// Barriers, cones and crates fill sb and share the renderer and trigger at the end; ramps and
    /// crossings build their own and return early.
    /// </summary>
    private static void BuildFeature(Transform parent, CentreLine line, RoadFeature f, Material vertexLit, Random rnd)
    {
        var (pos, fwd) = line.At(f.Percent);
        var right = CentreLine.RightOf(fwd);
        var rot = Mathx.LookRotation(fwd);
        var go = new GameObject(f.Kind.ToString(), parent);
        go.Transform.LocalPosition = pos + right * f.Lateral;
        go.Transform.LocalRotation = rot;
        var sb = new ShapeBuilder();
        switch (f.Kind)
        {
            case RoadFeatureKind.Ramp:
            {
                go.Tag = RaceTags.Ramp;
                // A ramp spans the asphalt less 0.4 and does not use the feature's Width.
                var size = new Vector3(RoadPrefab.AsphaltWidth - 0.4f, 1.4f, 7f);
                var hz = new ShapeBuilder();
                hz.Wedge(Matrix4x4.Identity, size, Color.White, Color.FromHex("#6B6B6B"));
                AddRenderer(go, hz.ToMesh("Ramp"), new Material("Hazard") { MainTexture = RaceTextures.Hazard, MainTextureScale = new Vector2(3f, 1f) });
                // The trigger covers local z from -3 to 0 and y from 0 to 2, not the ramp's whole
                // length of 7.
                AddTrigger(go, new Vector3(0, 1f, -1.5f), new Vector3(size.X, 2f, 3f));
                return;
            }
            case RoadFeatureKind.Barrier:
            {
                go.Tag = RaceTags.Obstacle;
                // One block per 2 units of width, at least one. MathF.Round sends halves to the
                // even number, so a width of 7 gives 3.5 and then 4 blocks, while 5 gives 2.5 and
                // then 2.
                var count = Math.Max(1, (int)MathF.Round(f.Width / 2f));
                for (var i = 0; i < count; i++)
                {
                    // Centres the row on the feature: 4 blocks land at -3.075, -1.025, 1.025 and
                    // 3.075. The 2.05 pitch leaves a 0.05 gap between blocks 2 wide.
                    var x = (i - (count - 1) * 0.5f) * 2.05f;
                    var c = i % 2 == 0 ? Color.FromHex("#E23B2E") : Color.FromHex("#F2F2F2");
                    sb.Box(ShapeBuilder.Pose(new Vector3(x, 0.45f, 0)), new Vector3(2f, 0.9f, 0.9f), c);
                    sb.Box(ShapeBuilder.Pose(new Vector3(x, 1.05f, 0)), new Vector3(1.9f, 0.3f, 0.45f), c);
                }
                break;
            }
            case RoadFeatureKind.Cones:
            {
                go.Tag = RaceTags.Obstacle;
                // The cast drops the fraction: a width of 6 gives 4.28 and so 4 cones, at x -2.1,
                // -0.7, 0.7 and 2.1, with every second one set 0.8 further along the road.
                var count = Math.Max(2, (int)(f.Width / 1.4f));
                for (var i = 0; i < count; i++)
                {
                    var x = (i - (count - 1) * 0.5f) * 1.4f;
                    var z = (i % 2) * 0.8f;
                    sb.Box(ShapeBuilder.Pose(new Vector3(x, 0.05f, z)), new Vector3(0.9f, 0.1f, 0.9f), Color.FromHex("#2A2A2A"));
                    // The three sections stack without gaps: each starts at the height and radius
                    // where the one below ends (0.1 + 0.45 = 0.55, then 0.55 + 0.25 = 0.8).
                    sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 0.1f, z)), 0.38f, 0.27f, 0.45f, 10, Color.FromHex("#FF6A13"));
                    sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 0.55f, z)), 0.27f, 0.2f, 0.25f, 10, Color.White);
                    sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 0.8f, z)), 0.2f, 0.02f, 0.5f, 10, Color.FromHex("#FF6A13"));
                }
                break;
            }
            case RoadFeatureKind.Crates:
            {
                go.Tag = RaceTags.Obstacle;
                var count = Math.Max(2, (int)(f.Width / 1.6f));
                for (var i = 0; i < count; i++)
                {
                    var x = (i - (count - 1) * 0.5f) * 1.6f;
                    // Shade is drawn first and yaw second; swapping or skipping a draw changes
                    // this crate and everything random after it.
                    var wood = Color.Lerp(Color.FromHex("#B07A3A"), Color.FromHex("#8A5A26"), (float)rnd.NextDouble());
                    var yaw = (float)rnd.NextDouble() * 20 - 10;
                    sb.Box(ShapeBuilder.Pose(new Vector3(x, 0.75f, 0), yaw), new Vector3(1.5f, 1.5f, 1.5f), wood);
                    sb.Box(ShapeBuilder.Pose(new Vector3(x, 0.75f, 0), yaw), new Vector3(1.56f, 0.22f, 1.56f), Color.FromHex("#6B431B"));
                    // Each odd crate carries a smaller one, moved back half the 1.6 pitch so it
                    // straddles two crates. Its centre at 2.0 less half its height of 1.0 puts its
                    // base at 1.5, the top of the lower crates.
                    if (i % 2 == 1) sb.Box(ShapeBuilder.Pose(new Vector3(x - 0.8f, 2.0f, 0.1f), -yaw), new Vector3(1.2f, 1.0f, 1.2f), wood);
                }
                break;
            }
            case RoadFeatureKind.Crossing:
                BuildCrossing(go, vertexLit);
                return;
        }
        AddRenderer(go, sb.ToMesh(f.Kind.ToString()), vertexLit);
        // The box is in the feature's local space: Width across the road, 0 to 2 in height and 0.8
        // to each side along the road.
        AddTrigger(go, new Vector3(0, 1f, 0), new Vector3(f.Width, 2f, 1.6f));
    }

    /// <summary>A side street across the road with zebra crossings and signals; traffic runs between its two points.</summary>
    private static void BuildCrossing(GameObject go, Material vertexLit)
    {
        const float length = 96f;
        var street = new GameObject("SideStreet", go.Transform);
        // The street runs along local X of the feature (across the road); the traffic's local Z is along the street.
        street.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        var b = new MeshBuilder();
        b.BeginSubmesh(0);
        MeshFactory.AddRibbon(b, new[] { new Vector3(0, 0, -length / 2), new Vector3(0, 0, length / 2) }, 12f, false, 12f, 0f, 0.035f, Vector3.UnitY);
        b.BeginSubmesh(1);
        var half = RoadPrefab.HalfWidth + RoadPrefab.ShoulderWidth;
        // One zebra on each side of the road, from 1 to 4 units beyond the shoulder, raised above
        // the street surface so it stays visible.
        foreach (var s in new[] { -1f, 1f })
            MeshFactory.AddRibbon(b, new[] { new Vector3(0, 0, s * (half + 1f)), new Vector3(0, 0, s * (half + 4f)) }, 11f, false, 0f, 0f, 0.075f, Vector3.UnitY);
        var r = street.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("SideStreet");
        r.SharedMaterials = new[]
        {
            new Material("StreetAsphalt") { MainTexture = RaceTextures.Asphalt },
            new Material("Zebra") { MainTexture = RaceTextures.Zebra, MainTextureScale = new Vector2(6f, 1f), Blend = BlendMode.Transparent, RenderQueue = 1 },
        };
        r.CastShadows = false;

        var sb = new ShapeBuilder();
        foreach (var s in new[] { -1f, 1f })
        {
            // The signals hang on the feature, not the rotated street, so x is across the road.
            // Using s for both x and z puts them on opposite corners, and 7.5 clears the street's
            // half width of 6.
            var x = s * (RoadPrefab.HalfWidth + 1.5f);
            var z = s * 7.5f;
            sb.Frustum(ShapeBuilder.Pose(new Vector3(x, 0, z)), 0.15f, 0.15f, 4.2f, 8, Color.FromHex("#3A3F47"));
            sb.Box(ShapeBuilder.Pose(new Vector3(x, 4.6f, z)), new Vector3(0.6f, 1.6f, 0.6f), Color.FromHex("#22262B"));
            // The housing is 0.3 deep from its centre, so an offset of 0.31 puts the lamp just
            // proud of the face that looks towards the crossing.
            sb.Box(ShapeBuilder.Pose(new Vector3(x, 5.05f, z - s * 0.31f)), new Vector3(0.36f, 0.36f, 0.05f), Color.FromHex("#FF3B30"));
            sb.Box(ShapeBuilder.Pose(new Vector3(x, 4.15f, z - s * 0.31f)), new Vector3(0.36f, 0.36f, 0.05f), Color.FromHex("#4CD964"));
        }
        AddRenderer(go, sb.ToMesh("Signals"), vertexLit);

        var tunnel = new GameObject("CarTunnel", street.Transform);
        var start = new GameObject("PointStart", tunnel.Transform);
        // The end points lie 4 units inside the street's ends, at -44 and 44 along its 96 units.
        start.Transform.LocalPosition = new Vector3(0, 0, -length / 2 + 4);
        var end = new GameObject("PointEnd", tunnel.Transform);
        end.Transform.LocalPosition = new Vector3(0, 0, length / 2 - 4);
        var holder = new GameObject("Cars", tunnel.Transform);
        var traffic = tunnel.AddComponent<CarTunnel>();
        traffic.transformPointStart = start.Transform;
        traffic.transformPointEnd = end.Transform;
        traffic.transformCarHolder = holder.Transform;
        for (var i = 0; i < 3; i++)
        {
            var npc = CarPrefabs.TrafficCar(i);
            npc.Transform.SetParent(holder.Transform, false);
            npc.AddComponent<NpcController>();
            npc.AddComponent<TunnelCarController>();
            npc.SetActive(false);
            // The list holds colliders, so CarPrefabs.TrafficCar must return an object with a
            // BoxCollider; the null-forgiving mark only silences the compiler. The cars are left
            // inactive at this point.
            traffic.transformCars.Add(npc.GetComponent<BoxCollider>()!);
        }
    }

    internal static MeshRenderer AddRenderer(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    internal static BoxCollider AddTrigger(GameObject go, Vector3 centre, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Center = centre;
        c.Size = size;
        return c;
    }
}
