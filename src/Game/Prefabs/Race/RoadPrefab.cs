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

    /// <summary>How far the road's outer edges may stray from the densely sampled line (m): under a pixel.</summary>
    public const float EdgeTolerance = 0.02f;
    /// <summary>Longest stretch of the road mesh between two rows of vertices (m).</summary>
    public const float MaxRowSpacing = 12f;

    public static Mesh BuildMesh(CentreLine line)
    {
        var b = new MeshBuilder();
        var pts = Rows(line.Points, HalfWidth + ShoulderWidth, EdgeTolerance, MaxRowSpacing);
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

    /// <summary>
    /// The points of a closed line the road's rows of vertices need: a point is left out where the
    /// line and both lines <paramref name="edge"/> to its sides run so straight that the chord past
    /// it stays within <paramref name="tolerance"/> of every left-out point, and no chord is longer
    /// than <paramref name="maxSpacing"/>. Curves keep their points; long straights keep few.
    /// </summary>
    internal static List<Vector3> Rows(IReadOnlyList<Vector3> line, float edge, float tolerance, float maxSpacing)
    {
        var n = line.Count;
        var rows = new List<Vector3>(n);
        if (n < 4) { rows.AddRange(line); return rows; }
        var left = new Vector3[n + 1];
        var right = new Vector3[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var p = line[i % n];
            var tangent = line[(i + 1) % n] - line[(i - 1 + n) % n];
            var side = CentreLine.RightOf(tangent.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(tangent));
            left[i] = p - side * edge;
            right[i] = p + side * edge;
        }
        bool Fits(int from, int to)
        {
            if (Vector3.Distance(line[from % n], line[to % n]) > maxSpacing) return false;
            for (var i = from + 1; i < to; i++)
                if (OffChord(line[i % n], line[from % n], line[to % n]) > tolerance
                    || OffChord(left[i], left[from], left[to]) > tolerance
                    || OffChord(right[i], right[from], right[to]) > tolerance) return false;
            return true;
        }
        var k = 0;
        rows.Add(line[0]);
        while (k < n)
        {
            var j = k + 1;
            while (j + 1 <= n && Fits(k, j + 1)) j++;
            if (j < n) rows.Add(line[j]);
            k = j;
        }
        return rows;
    }

    /// <summary>Distance of <paramref name="p"/> from the segment a..b.</summary>
    private static float OffChord(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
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
