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
}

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
        Initialize();
        if (m_mapBase != null) DravikController.Instance?.OnInitializeRoad(m_roadPath);
    }

    public void Initialize()
    {
        if (m_mapList == null || m_mapList.Maps.Count == 0) return;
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
        if (variants == 0) return;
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
        if (template == null) return;
        var obj = GameObject.Instantiate(template, Transform);
        m_mapBase = obj.GetComponent<MapBase>() ?? obj.GetComponentInChildren<MapBase>(true);
        SetColorLaneRoad();
        m_prevMapTypeIndex = typeIndex;
        props.PrevMapIndex = variant;
    }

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
