using System.Numerics;

namespace Engine.Rendering;

public enum LineTextureMode
{
    /// <summary>The texture runs once from the first point to the last.</summary>
    Stretch,
    /// <summary>The texture repeats every <see cref="LineRenderer.TileLength"/> world units along the line.</summary>
    Tile,
}

/// <summary>
/// A strip through a list of points, with a width curve and colours along its length.
/// Its material may hold three named values that the window host honours: "_FillValue" (the line
/// is drawn from its start up to 1 - fill of its length: 1 draws nothing, 0 all), "_AlphaValue"
/// (multiplies the opacity) and "_ShowPattern" (0 draws the plain colour without the texture).
/// </summary>
public sealed class LineRenderer : Component
{
    public const string FillValue = "_FillValue";
    public const string AlphaValue = "_AlphaValue";
    public const string ShowPattern = "_ShowPattern";

    private Vector3[] positions = Array.Empty<Vector3>();

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    /// <summary>Width along the line, 0 (first point) to 1 (last), times <see cref="WidthMultiplier"/>.</summary>
    public AnimationCurve WidthCurve { get; set; } = AnimationCurve.Constant(0, 1, 1f);
    public float WidthMultiplier { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Gradient? ColorGradient { get; set; }
    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    public Material? Material { get; set; }
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;
    /// <summary>World length of one repeat of the texture in <see cref="LineTextureMode.Tile"/> mode.</summary>
    public float TileLength { get; set; } = 1f;
    /// <summary>Half discs close both ends of the line.</summary>
    public bool RoundCaps { get; set; }

    /// <summary>The part of the line's length drawn, from its start (the material's "_FillValue").</summary>
    public float VisibleFraction => Material != null && Material.HasProperty(FillValue) ? Mathx.Clamp01(1f - Material.GetFloat(FillValue)) : 1f;
    /// <summary>Opacity factor of the material's "_AlphaValue" (1 when absent).</summary>
    public float AlphaFactor => Material != null && Material.HasProperty(AlphaValue) ? Mathx.Clamp01(Material.GetFloat(AlphaValue)) : 1f;
    /// <summary>False when the material's "_ShowPattern" is 0: the texture is left out.</summary>
    public bool UsesTexture => Material == null || !Material.HasProperty(ShowPattern) || Material.GetFloat(ShowPattern) != 0f;

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public float StartWidth { get => WidthCurve.Evaluate(0) * WidthMultiplier; set => SetWidths(value, EndWidth); }
    public float EndWidth { get => WidthCurve.Evaluate(1) * WidthMultiplier; set => SetWidths(StartWidth, value); }

    private void SetWidths(float s, float e)
    {
        WidthMultiplier = 1f;
        WidthCurve = AnimationCurve.Linear(0, s, 1, e);
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (positions.Length != points.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    public ReadOnlySpan<Vector3> Positions => positions;

    /// <summary>A point in world space (local points go through the transform).</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    public float WidthAt(float t01) => WidthCurve.Evaluate(t01) * WidthMultiplier;
    public Color ColorAt(float t01) => ColorGradient?.Evaluate(t01) ?? Color.Lerp(StartColor, EndColor, t01);

    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.lines, this);
    public override void OnDisable() => RenderWorld.Current.lines.Remove(this);
}
