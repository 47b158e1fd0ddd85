using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The road mesh of a map: asphalt, dashed lane lines (second material), kerbs and shoulders.</summary>
public static class RoadPrefab
{
    public const float LaneWidth = 2.9f;
    public const int Lanes = 5;
    public const float AsphaltWidth = Lanes * LaneWidth + 1.6f;
    public const float KerbWidth = 1.4f;
    public const float ShoulderWidth = 5f;
    public static float HalfWidth => AsphaltWidth * 0.5f + KerbWidth;

    /// <summary>Lateral offsets of the five start lanes, player first (centre), then the bots outwards.</summary>
    public static readonly float[] StartLanes = { 0f, -LaneWidth, LaneWidth, -2 * LaneWidth, 2 * LaneWidth };

    public static Mesh BuildMesh(CentreLine line)
    {
        var b = new MeshBuilder();
        var pts = line.Points;
        var up = Vector3.UnitY;
        b.BeginSubmesh(0);
        MeshFactory.AddRibbon(b, pts, AsphaltWidth, true, AsphaltWidth, 0f, 0.02f, up);
        b.BeginSubmesh(1);
        for (var i = 1; i < Lanes; i++)
            MeshFactory.AddRibbon(b, pts, 0.28f, true, 9f, (i - Lanes * 0.5f) * LaneWidth, 0.04f, up);
        b.BeginSubmesh(2);
        var kerbOffset = AsphaltWidth * 0.5f + KerbWidth * 0.5f;
        MeshFactory.AddRibbon(b, pts, KerbWidth, true, 4f, kerbOffset, 0.06f, up);
        MeshFactory.AddRibbon(b, pts, KerbWidth, true, 4f, -kerbOffset, 0.06f, up);
        b.BeginSubmesh(3);
        var shoulderOffset = kerbOffset + KerbWidth * 0.5f + ShoulderWidth * 0.5f;
        MeshFactory.AddRibbon(b, pts, ShoulderWidth, true, 12f, shoulderOffset, 0.01f, up);
        MeshFactory.AddRibbon(b, pts, ShoulderWidth, true, 12f, -shoulderOffset, 0.01f, up);
        return b.ToMesh("Road");
    }

    public static Material[] BuildMaterials(MapType theme)
    {
        var style = ThemeStyle.Of(theme);
        var asphalt = new Material("Asphalt") { MainTexture = RaceTextures.Asphalt };
        // The lane material shows one colour column of the atlas; its offset picks the column.
        var lanes = new Material("Lanes")
        {
            MainTexture = RaceTextures.LaneAtlas,
            MainTextureScale = new Vector2(0.25f, 1f),
            Blend = BlendMode.Transparent,
            Unlit = true,
            RenderQueue = 1,
        };
        var kerb = new Material("Kerb") { MainTexture = RaceTextures.Kerb };
        var shoulder = new Material("Shoulder") { MainTexture = RaceTextures.Pavement, Color = style.Shoulder };
        return new[] { asphalt, lanes, kerb, shoulder };
    }
}
