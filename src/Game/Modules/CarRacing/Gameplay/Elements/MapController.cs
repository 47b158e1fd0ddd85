using System.Globalization;
using System.Numerics;
using Engine;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The maps of the race and one variant list per map type.</summary>
public sealed class MapList
{
    public List<Map> Maps = new();
}

/// <summary>One map type and its variants (each a template carrying a <see cref="MapBase"/>).</summary>
public sealed class Map
{
    public MapType Type;
    public List<Func<GameObject>?> TemplateArr = new();
    /// <summary>For each template that has one, its build a piece at a time (see <see cref="MapSteps"/>).</summary>
    public List<MapSteps?> StepsArr = new();
}

/// <summary>
/// A map template's build a piece at a time: makes the map under <c>parent</c> with a yield between
/// pieces of a few milliseconds, and hands its root to <c>done</c> before the first yield.
/// </summary>
public delegate IEnumerable<string> MapSteps(Transform parent, Action<GameObject> done);

/// <summary>Chooses and builds the race's map when the scene starts and hands its road to the race.</summary>
public class MapController : Component
{
    static MapController() => RunState.Register(typeof(MapController), () => { m_mapTypeList.Clear(); m_mapTypePropertiesList.Clear(); });

    public MapList? m_mapList;
    public List<LaneRoadByMap> m_laneRoadArr = new();
    public MapBase? m_mapBase;

    public static int m_prevMapTypeIndex = -1;
    public static List<int> m_mapTypeList = new();
    public static List<MapTypeProperties> m_mapTypePropertiesList = new();

    public SplinePath? m_roadPath => m_mapBase?.RoadDetails?.RoadPath;
    public List<float>? StartPositionList => m_mapBase?.RoadDetails?.StartPosition;

    /// <summary>Forgets the no-repeat history (a new process; tests).</summary>
    public static void ResetHistory()
    {
        m_prevMapTypeIndex = -1;
        m_mapTypeList.Clear();
        m_mapTypePropertiesList.Clear();
    }

    public override void Start()
    {
        // A map made ahead (see MenuPrebuild) was chosen and built already.
        if (m_mapBase == null) Initialize();
        if (m_mapBase != null) DravikController.Instance?.OnInitializeRoad(m_roadPath);
    }

    /// <summary>Chooses the next map and builds it under this controller.</summary>
    public void Initialize()
    {
        if (Choose() is not { } choice) return;
        Attach(GameObject.Instantiate(choice.Template, Transform));
        Commit(choice);
    }

    /// <summary>A chosen map: its template, its slices when it can be built a piece at a time, and where it sits in the lists.</summary>
    public sealed record Choice(Func<GameObject> Template, MapSteps? Steps, int TypeIndex, int Variant);

    /// <summary>
    /// The next map as a race's start picks it: the intro level's while the player is in the intro
    /// races, else a random type and variant without repeats (the random draws happen here). Null
    /// when the list has no map to build.
    /// </summary>
    public Choice? Choose()
    {
        if (m_mapList == null || m_mapList.Maps.Count == 0) return null;
        var length = m_mapList.Maps.Count;
        var intro = DravikController.GetInitMap();

        var mapType = MapType.City;
        var theme = DravikController.initMapTheme;
        var knownTheme = true;
        if (intro && !string.IsNullOrEmpty(theme)) knownTheme = TryParseMapType(theme, out mapType);

        int typeIndex;
        if (intro && knownTheme) typeIndex = Math.Max(0, GetMapTypeIndex(mapType));
        else if (intro) typeIndex = 0;
        else typeIndex = MathUtilities.GetRandomIndex(length, m_prevMapTypeIndex, m_mapTypeList);

        var map = m_mapList.Maps[typeIndex];
        if (m_mapTypePropertiesList.Count != length) GetMapTypeIndex(length, map);
        var props = m_mapTypePropertiesList[typeIndex];

        var variants = map.TemplateArr.Count;
        if (variants == 0) return null;
        int variant;
        if (intro)
        {
            variant = DravikController.initMapId;
            // An intro variant the list does not have: fall back to the first one, the race needs a road.
            if (variant < 0 || variant >= variants)
            {
                Log.Warning($"Intro map {variant} does not exist for {map.Type}; using variant 0.");
                variant = 0;
            }
        }
        else variant = MathUtilities.GetRandomIndex(variants, props.PrevMapIndex, props.MapIndexList);

        var template = map.TemplateArr[variant];
        if (template == null) return null;
        var steps = variant < map.StepsArr.Count ? map.StepsArr[variant] : null;
        return new Choice(template, steps, typeIndex, variant);
    }

    /// <summary>Takes a built map (the chosen template's root) as this race's map and colours its lanes.</summary>
    public void Attach(GameObject obj)
    {
        m_mapBase = obj.GetComponent<MapBase>() ?? obj.GetComponentInChildren<MapBase>(true);
        SetColorLaneRoad();
    }

    /// <summary>The next choice avoids this one: the type (and the type's variant) built last.</summary>
    public static void Commit(Choice choice)
    {
        m_prevMapTypeIndex = choice.TypeIndex;
        if (choice.TypeIndex < m_mapTypePropertiesList.Count) m_mapTypePropertiesList[choice.TypeIndex].PrevMapIndex = choice.Variant;
    }

    /// <summary>The no-repeat history as it is now, to put back with <see cref="RestoreHistory"/>.</summary>
    public static History SaveHistory() =>
        new(m_prevMapTypeIndex, m_mapTypeList.ToList(),
            m_mapTypePropertiesList.Select(p => new MapTypeProperties { PrevMapIndex = p.PrevMapIndex, MapIndexList = p.MapIndexList.ToList() }).ToList());

    /// <summary>Puts back a history saved by <see cref="SaveHistory"/> (a choice made ahead that was never used).</summary>
    public static void RestoreHistory(History saved)
    {
        m_prevMapTypeIndex = saved.PrevType;
        m_mapTypeList.Clear();
        m_mapTypeList.AddRange(saved.Types);
        m_mapTypePropertiesList.Clear();
        m_mapTypePropertiesList.AddRange(saved.Variants);
    }

    /// <summary>A copy of the no-repeat history.</summary>
    public sealed record History(int PrevType, List<int> Types, List<MapTypeProperties> Variants);

    /// <summary>One of the four names exactly as spelled, or a decimal number taken as the type's value.</summary>
    public static bool TryParseMapType(string text, out MapType type)
    {
        switch (text)
        {
            case "City": type = MapType.City; return true;
            case "Desert": type = MapType.Desert; return true;
            case "Arctic": type = MapType.Arctic; return true;
            case "Island": type = MapType.Island; return true;
        }
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            type = (MapType)n;
            return true;
        }
        type = MapType.City;
        Log.Warning($"Unknown intro map theme '{text}'; using the first map.");
        return false;
    }

    /// <summary>Index of the first map of the type in the list, -1 when none.</summary>
    public int GetMapTypeIndex(MapType mapType)
    {
        if (m_mapList == null) return -1;
        for (var i = 0; i < m_mapList.Maps.Count; i++) if (m_mapList.Maps[i].Type == mapType) return i;
        return -1;
    }

    /// <summary>Fills the per-type variant state list (once per process).</summary>
    public void GetMapTypeIndex(int length, Map map)
    {
        m_mapTypePropertiesList.Clear();
        for (var i = 0; i < length; i++) m_mapTypePropertiesList.Add(new MapTypeProperties());
    }

    public void SetColorLaneRoad()
    {
        if (m_mapBase == null) return;
        foreach (var lane in m_laneRoadArr)
        {
            if (lane.MapType != m_mapBase.MapType) continue;
            m_mapBase.SetLaneColor(lane.Offset);
            return;
        }
    }

    public sealed class MapTypeProperties
    {
        public int PrevMapIndex = -1;
        public List<int> MapIndexList = new();
    }

    public sealed class LaneRoadByMap
    {
        public MapType mapType;
        public Vector2 offset;
        public LaneRoadByMap() { }
        public LaneRoadByMap(MapType type, Vector2 offset) { mapType = type; this.offset = offset; }
        public MapType MapType => mapType;
        public Vector2 Offset => offset;
    }
}
