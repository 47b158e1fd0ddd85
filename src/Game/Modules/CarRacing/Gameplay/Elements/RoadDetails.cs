using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The road of a map: its path, the cars' start positions and the road mesh with its lane material.</summary>
public class RoadDetails : Component
{
    public List<float> m_startPosition = new();

    public List<float> StartPosition => m_startPosition;

    /// <summary>Shifts the lane material's texture to the given offset.</summary>
    public void SetLaneColor(Vector2 offset) { }
}
