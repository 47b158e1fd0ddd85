using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The road of a map: its path, the cars' start lanes and the road mesh with its lane material.</summary>
public class RoadDetails : Component
{
    public const int LaneMaterialIndex = 1;

    public List<float> m_startPosition = new();
    public SplinePath? m_roadPath;
    public MeshRenderer? m_roadMesh;
    /// <summary>Control points of the closed centre line (XZ), the road path is built through them.</summary>
    public Vector2[] m_controlPoints = Array.Empty<Vector2>();

    public SplinePath? RoadPath => m_roadPath;
    /// <summary>Lateral offsets of the start lanes, player first.</summary>
    public List<float> StartPosition => m_startPosition;
    /// <summary>The sampled centre line (placement of features and props).</summary>
    public CentreLine? Line { get; set; }

    /// <summary>Shifts the lane material's texture to the given offset (a road without one is left alone).</summary>
    public void SetLaneColor(Vector2 offset)
    {
        if (m_roadMesh == null) return;
        var materials = m_roadMesh.Materials;
        if (materials.Length <= LaneMaterialIndex) return;
        materials[LaneMaterialIndex].MainTextureOffset = offset;
    }
}
