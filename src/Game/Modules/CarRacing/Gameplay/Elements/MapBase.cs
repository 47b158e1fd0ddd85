using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Sits on the root of every map template: the map's own type and its road.</summary>
public class MapBase : Component
{
    public MapType m_mapType;
    public RoadDetails? m_roadDetails;

    public RoadDetails? RoadDetails => m_roadDetails;
    public MapType MapType => m_mapType;

    public void SetLaneColor(Vector2 offset) => m_roadDetails?.SetLaneColor(offset);
}
