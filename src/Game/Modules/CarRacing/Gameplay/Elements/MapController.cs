using System.Numerics;
using Engine;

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
    public MapList? m_mapList;
    public List<LaneRoadByMap> m_laneRoadArr = new();
    public MapBase? m_mapBase;

    public static int m_prevMapTypeIndex = -1;
    public static List<int> m_mapTypeList = new();
    public static List<MapTypeProperties> m_mapTypePropertiesList = new();

    public List<float>? StartPositionList => m_mapBase?.RoadDetails?.StartPosition;

    public void Initialize() { }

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
        public MapType MapType => mapType;
        public Vector2 Offset => offset;
    }
}
