/*
 * Checks the generated road maps by geometry: each layout must give a closed road with sound mesh,
 * lanes, ramps and obstacles, and thinning the mesh rows must not bend its shape noticeably.
 * Layouts feeds names to the theories, and Build turns a name back into a layout and instantiates
 * its template in a new world. The row tests call RoadPrefab.Rows themselves and use Offset and
 * DistanceToLoop to measure how far the original points lie from the reduced outline. Both helpers
 * treat a list as a ring whose last point joins the first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceWorld;

public class MapPrefabTests
{
    /// <summary>
    /// The cases carry names; Build finds the layout again with Single, so two layouts sharing a
    /// name would make their cases throw.
    /// </summary>
    public static IEnumerable<object[]> Layouts => TrackLayouts.All.Select(l => new object[] { l.Name });

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_builds_a_closed_road_with_lanes_and_triggers(string name)
    {
        var (layout, root) = Build(name);
        var map = root.GetComponent<MapBase>()!;
        Assert.Equal(layout.Theme, map.MapType);
        var road = map.RoadDetails!;
        Assert.NotNull(road.RoadPath);
        Assert.InRange(road.RoadPath!.Length, 600f, 1600f);
        Assert.Equal(5, road.StartPosition.Count);

        var mesh = road.m_roadMesh!.Mesh!;
        Assert.True(mesh.IsValid(out var problem), problem);
        Assert.Equal(4, mesh.SubMeshCount);
        Assert.Equal(4, road.m_roadMesh.SharedMaterials.Length);

        // The road must not fold over itself: the centre line keeps clear of its own far parts.
        var line = road.Line!;
        for (var i = 0; i < line.Points.Count; i += 6)
        {
            var p = line.Points[i];
            for (var j = 0; j < line.Points.Count; j += 3)
            {
                // Distance along the road the shorter way round, scaled from index steps to metres
                // by the mean spacing. On a 1000 m line of 500 points, indices 10 and 490 are 20
                // steps apart, not 480, which makes 40 m; such neighbours are naturally close and
                // are skipped.
                var along = Math.Min(Math.Abs(i - j), line.Points.Count - Math.Abs(i - j)) * line.Length / line.Points.Count;
                if (along < 80f) continue;
                // Two half widths are where the roads would touch; the added 4 demands a gap
                // between them.
                Assert.True(Vector3.Distance(p, line.Points[j]) > 2 * RoadPrefab.HalfWidth + 4f,
                    $"{name}: road at {i} comes within {Vector3.Distance(p, line.Points[j]):F1} of {j}");
            }
        }

        // Passing true counts colliders on inactive objects as well.
        Assert.Equal(2, root.GetComponentsInChildren<Collider>(true).Count(c => c.GameObject.Tag == RaceTags.Ramp));
        Assert.True(root.GetComponentsInChildren<Collider>(true).Count(c => c.GameObject.Tag == RaceTags.Obstacle) >= 3);
        Assert.NotNull(root.Transform.Find("Crossing/SideStreet/CarTunnel/PointStart"));
    }

    [Fact]
    public void Every_theme_has_at_least_two_variants()
    {
        foreach (MapType t in Enum.GetValues<MapType>()) Assert.True(TrackLayouts.OfTheme(t).Count() >= 2, t.ToString());
    }
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_road_mesh_keeps_the_rows_its_curves_need_and_drops_the_rest(string name)
    {
        var road = Build(name).Root.GetComponent<MapBase>()!.RoadDetails!;
        var line = road.Line!.Points;
        var edge = RoadPrefab.HalfWidth + RoadPrefab.ShoulderWidth;
        var rows = RoadPrefab.Rows(line, edge, RoadPrefab.EdgeTolerance, RoadPrefab.MaxRowSpacing);

        Assert.Equal(line[0], rows[0]);
        Assert.True(rows.Count < line.Count * 0.7, $"{name}: {rows.Count} rows of {line.Count} points");
        // The modulo also checks the closing gap from the last row to the first. The small
        // allowance absorbs float rounding.
        for (var i = 0; i < rows.Count; i++)
            Assert.True(Vector3.Distance(rows[i], rows[(i + 1) % rows.Count]) <= RoadPrefab.MaxRowSpacing + 1e-3f, $"{name}: row {i}");
        // Every point of the line, and of both outer edges, stays within the tolerance of the rows' chords.
        var worst = Enumerable.Range(0, line.Count).Max(i => new[] { 0f, -edge, edge }.Max(o =>
            DistanceToLoop(Offset(line, i, o), Enumerable.Range(0, rows.Count).Select(r => Offset(rows, r, o)).ToList())));
        Assert.True(worst <= RoadPrefab.EdgeTolerance * 1.5f, $"{name}: {worst:F3} m off");
        // The mesh is built on those rows: a row of vertices is a ribbon's two edges.
        var mesh = road.m_roadMesh!.Mesh!;
        // The limit grows with the kept rows, not with the points of the line: 300 rows allow
        // fewer than 18 * 301 = 5418 triangles.
        Assert.True(mesh.Triangles.Length / 3 < 2 * 9 * (rows.Count + 1), $"{name}: {mesh.Triangles.Length / 3} triangles");
    }

    [Fact]
    public void Road_rows_a_tight_circle_keeps_every_point_a_long_straight_few()
    {
        var edge = RoadPrefab.HalfWidth + RoadPrefab.ShoulderWidth;
        // Radius 20 sampled every metre: two steps already bow 4 cm at the outer edge.
        var circle = Enumerable.Range(0, 126).Select(i => 20f * new Vector3(MathF.Cos(i * MathF.Tau / 126), 0, MathF.Sin(i * MathF.Tau / 126))).ToList();
        Assert.Equal(circle.Count, RoadPrefab.Rows(circle, edge, RoadPrefab.EdgeTolerance, RoadPrefab.MaxRowSpacing).Count);
        // A stadium: two 200 m straights joined by half circles of radius 60.
        var stadium = new List<Vector3>();
        // The four loops run round in one direction and each stops short of the next one's first
        // point: this one ends at z = 199.5 and the arc begins at z = 200. No corner is entered
        // twice, which would give a segment of no length.
        for (var z = 0f; z < 200; z += 1.5f) stadium.Add(new Vector3(60, 0, z));
        for (var a = 0f; a < MathF.PI; a += 0.02f) stadium.Add(new Vector3(60 * MathF.Cos(a), 0, 200 + 60 * MathF.Sin(a)));
        for (var z = 200f; z > 0; z -= 1.5f) stadium.Add(new Vector3(-60, 0, z));
        for (var a = MathF.PI; a < MathF.Tau; a += 0.02f) stadium.Add(new Vector3(60 * MathF.Cos(a), 0, 60 * MathF.Sin(a)));
        var rows = RoadPrefab.Rows(stadium, edge, RoadPrefab.EdgeTolerance, RoadPrefab.MaxRowSpacing);
        // Counts points with X at 60 or -60, staying half a metre clear of the joints so that rows
        // belonging to the curves are left out.
        var onStraights = rows.Count(r => r.Z > 0.5f && r.Z < 199.5f && MathF.Abs(MathF.Abs(r.X) - 60) < 1e-3f);
        // Each straight needs at least 200 divided by the spacing, and may have two rows more for
        // its ends. A spacing of 10 would allow 40 to 44 for the pair.
        Assert.InRange(onStraights, 2 * (int)(200 / RoadPrefab.MaxRowSpacing), 2 * ((int)(200 / RoadPrefab.MaxRowSpacing) + 2));
        // The half circles hold about 315 sampled points together, and more than 120 of them must
        // survive.
        Assert.True(rows.Count - onStraights > 2 * 60, $"curves kept {rows.Count - onStraights} rows");
    }

    /// <summary>The layout's map, built in a fresh world.</summary>
    private static (TrackLayout Layout, GameObject Root) Build(string name)
    {
        _ = new HeadlessHost(1);
        var layout = TrackLayouts.All.Single(l => l.Name == name);
        return (layout, GameObject.Instantiate(MapPrefabs.Template(layout)));
    }

    private static Vector3 Offset(IReadOnlyList<Vector3> loop, int i, float by)
    {
        var n = loop.Count;
        // The direction at a point comes from its two neighbours, wrapping at both ends. They must
        // not coincide, since a zero vector has no direction to normalise. A negative shift goes
        // to the left.
        var t = loop[(i + 1) % n] - loop[(i - 1 + n) % n];
        return loop[i] + CentreLine.RightOf(Vector3.Normalize(t)) * by;
    }

    private static float DistanceToLoop(Vector3 p, List<Vector3> loop)
    {
        var best = float.MaxValue;
        for (var i = 0; i < loop.Count; i++)
        {
            Vector3 a = loop[i], b = loop[(i + 1) % loop.Count], ab = b - a;
            // Projects p onto the segment as a fraction and clamps it to the ends: for a segment
            // from 0 to 10 and p at 12, 1.2 becomes 1 and the distance is 2. The tiny floor avoids
            // dividing by zero, so a segment of no length counts as its point a.
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = Math.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
