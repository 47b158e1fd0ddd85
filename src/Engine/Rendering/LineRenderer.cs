using System.Numerics;

namespace Engine.Rendering;

/// <summary>A strip through a list of points, with a width curve and colours along its length.</summary>
public sealed class LineRenderer : Component
{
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
