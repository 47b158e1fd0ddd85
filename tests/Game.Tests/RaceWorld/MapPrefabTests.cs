using System.Numerics;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceWorld;

public class MapPrefabTests
{
    public static IEnumerable<object[]> Layouts => TrackLayouts.All.Select(l => new object[] { l.Name });

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_builds_a_closed_road_with_lanes_and_triggers(string name)
    {
        _ = new HeadlessHost(1);
        var layout = TrackLayouts.All.Single(l => l.Name == name);
        var root = GameObject.Instantiate(MapPrefabs.Template(layout));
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
                var along = Math.Min(Math.Abs(i - j), line.Points.Count - Math.Abs(i - j)) * line.Length / line.Points.Count;
                if (along < 80f) continue;
                Assert.True(Vector3.Distance(p, line.Points[j]) > 2 * RoadPrefab.HalfWidth + 4f,
                    $"{name}: road at {i} comes within {Vector3.Distance(p, line.Points[j]):F1} of {j}");
            }
        }

        Assert.Equal(2, root.GetComponentsInChildren<Collider>(true).Count(c => c.GameObject.Tag == RaceTags.Ramp));
        Assert.True(root.GetComponentsInChildren<Collider>(true).Count(c => c.GameObject.Tag == RaceTags.Obstacle) >= 3);
        Assert.NotNull(root.Transform.Find("Crossing/SideStreet/CarTunnel/PointStart"));
    }

    [Fact]
    public void Every_theme_has_at_least_two_variants()
    {
        foreach (MapType t in Enum.GetValues<MapType>()) Assert.True(TrackLayouts.OfTheme(t).Count() >= 2, t.ToString());
    }
}
