/*
 * Exercises how MapController chooses a map: an entry of the server's intro list while
 * initPlayCount lies within that list, otherwise a random type and variant. A test creates a
 * seeded HeadlessHost, sets the static inputs usersIntLevels and initPlayCount, and calls Build,
 * which runs Initialize and exposes the outcome as m_mapBase. Template names such as Desert_1 let
 * it read the chosen type and variant back. The choice history is static as well: it survives from
 * one Build to the next, which the repeat tests rely on, so the constructor and Dispose clear it
 * together with both inputs.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceWorld;

/// <summary>Map choice: intro levels from the server list, then random types and variants without repeats.</summary>
public sealed class MapControllerTests : IDisposable
{
    public MapControllerTests()
    {
        MapController.ResetHistory();
        DravikService.usersIntLevels = null;
        DravikController.initPlayCount = 0;
    }

    public void Dispose()
    {
        MapController.ResetHistory();
        DravikService.usersIntLevels = null;
        DravikController.initPlayCount = 0;
    }

    /// <summary>A map list whose templates only carry their type and variant number in the name.</summary>
    private static MapList Maps(int variants = 2)
    {
        var list = new MapList();
        foreach (var type in Enum.GetValues<MapType>())
        {
            var map = new Map { Type = type };
            for (var v = 0; v < variants; v++)
            {
                // A for loop shares one v among its lambdas, and the templates run later. Without
                // this copy they would name themselves after the final value, such as City_2 when
                // there are two variants.
                var (t, n) = (type, v);
                map.TemplateArr.Add(() =>
                {
                    var go = new GameObject($"{t}_{n}");
                    go.AddComponent<MapBase>().m_mapType = t;
                    return go;
                });
            }
            list.Maps.Add(map);
        }
        return list;
    }

    private static MapController Build(MapList maps)
    {
        var go = new GameObject("Maps");
        var mc = go.AddComponent<MapController>();
        mc.m_mapList = maps;
        // The list has to be in place first, because Initialize picks from it and builds the map.
        mc.Initialize();
        return mc;
    }

    private static void IntroLevels(params (int id, int mapId, string theme)[] levels)
    {
        var arr = new JsonArray();
        foreach (var l in levels) arr.Add(new JsonObject { ["id"] = l.id, ["mapId"] = l.mapId, ["mapThemeId"] = l.theme });
        DravikService.usersIntLevels = arr;
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Three_intro_levels_cover_races_one_to_three(int playCount, bool intro)
    {
        _ = new HeadlessHost(3);
        IntroLevels((1, 0, "City"), (2, 1, "Desert"), (3, 1, "Island"));
        DravikController.initPlayCount = playCount;
        // Race 3 still takes the third entry, theme Island with mapId 1, hence Island_1. At 4 the
        // list is used up, GetInitMap answers false and the map is random, so its name is not
        // checked.
        Assert.Equal(intro, DravikController.GetInitMap());
        var mc = Build(Maps());
        if (intro) Assert.Equal("Island_1", mc.m_mapBase!.GameObject.Name);
    }

    /// <summary>
    /// A theme may be an enum name or its number: "2" gives Arctic. An empty text, an undefined
    /// number and a name in the wrong case fall back to City but keep a valid mapId, as in City_1.
    /// A mapId past the two variants, here 7, falls back to variant 0.
    /// </summary>
    [Theory]
    [InlineData("Desert", 1, "Desert_1")]
    [InlineData("2", 0, "Arctic_0")]
    [InlineData("3", 1, "Island_1")]
    [InlineData("", 1, "City_1")]
    [InlineData("9", 0, "City_0")]
    [InlineData("desert", 1, "City_1")]
    [InlineData("Arctic", 7, "Arctic_0")]
    public void An_intro_level_picks_its_type_and_variant(string theme, int mapId, string expected)
    {
        _ = new HeadlessHost(4);
        IntroLevels((1, mapId, theme));
        DravikController.initPlayCount = 1;
        Assert.Equal(expected, Build(Maps()).m_mapBase!.GameObject.Name);
    }

    [Fact]
    public void Random_races_use_four_types_then_never_repeat_the_previous_one()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            _ = new HeadlessHost(seed);
            MapController.ResetHistory();
            IntroLevels((1, 0, "City"));
            // Beyond the single intro level, so each race below is drawn at random.
            DravikController.initPlayCount = 5;
            var types = new List<MapType>();
            for (var race = 0; race < 9; race++) types.Add(Build(Maps()).m_mapBase!.MapType);
            Assert.Equal(4, types.Take(4).Distinct().Count());
            // After the first four races a type may come back, though not directly after itself.
            for (var i = 1; i < types.Count; i++) Assert.NotEqual(types[i - 1], types[i]);
        }
    }

    [Fact]
    public void A_type_with_one_variant_always_builds_variant_zero()
    {
        _ = new HeadlessHost(5);
        DravikController.initPlayCount = 3;
        // When a type comes up again its single variant has to serve again, so the rule against
        // repeats must give way.
        for (var race = 0; race < 8; race++) Assert.EndsWith("_0", Build(Maps(variants: 1)).m_mapBase!.GameObject.Name);
    }

    [Fact]
    public void Variants_of_a_type_alternate_without_repeats()
    {
        _ = new HeadlessHost(6);
        DravikController.initPlayCount = 3;
        var seen = new Dictionary<MapType, string>();
        for (var race = 0; race < 12; race++)
        {
            var b = Build(Maps()).m_mapBase!;
            // Compares with the last map of the same type, not with the previous race: Desert_0,
            // City_1, Desert_1 passes, while Desert_0, City_1, Desert_0 fails.
            if (seen.TryGetValue(b.MapType, out var last)) Assert.NotEqual(last, b.GameObject.Name);
            seen[b.MapType] = b.GameObject.Name;
        }
    }

    [Fact]
    public void Lane_colour_follows_the_built_maps_own_type_and_a_missing_entry_leaves_it()
    {
        _ = new HeadlessHost(7);
        IntroLevels((1, 0, "Desert"));
        DravikController.initPlayCount = 1;
        var list = new MapList { Maps = { new Map { Type = MapType.Desert, TemplateArr = { MapPrefabs.Template(TrackLayouts.DesertCanyon) } } } };
        var go = new GameObject("Maps");
        var mc = go.AddComponent<MapController>();
        mc.m_mapList = list;
        // The built map is Desert, so this City entry must not be applied and the offset stays
        // zero.
        mc.m_laneRoadArr.Add(new MapController.LaneRoadByMap(MapType.City, new Vector2(0.5f, 0)));
        mc.Initialize();
        var lane = mc.m_mapBase!.RoadDetails!.m_roadMesh!.Materials[RoadDetails.LaneMaterialIndex];
        Assert.Equal(Vector2.Zero, lane.MainTextureOffset);

        mc.m_laneRoadArr.Add(new MapController.LaneRoadByMap(MapType.Desert, new Vector2(0.25f, 0)));
        // With a Desert entry present, a second call writes to the very material fetched above,
        // without rebuilding the map.
        mc.SetColorLaneRoad();
        Assert.Equal(new Vector2(0.25f, 0), lane.MainTextureOffset);
        Assert.NotNull(mc.m_roadPath);
    }
}
