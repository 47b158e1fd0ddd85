using System.Numerics;

namespace Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The strip turns to face the camera.</summary>
    View,
    /// <summary>The strip lies across the transform's forward axis (a skid mark whose object looks up lies on the road).</summary>
    TransformZ,
}

/// <summary>
/// A strip of the points a transform passed through in the last <see cref="Time"/> seconds of game time.
/// A new point is added when the transform moved more than <see cref="MinVertexDistance"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    private (Vector3 Position, double Time)[] points = new (Vector3, double)[64];
    private int start;
    private int count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    /// <summary>Width along the trail, 0 (newest) to 1 (oldest), times the widths above; none: start to end.</summary>
    public AnimationCurve? WidthCurve { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Colour along the trail (0 newest), overrides start/end colours when set.</summary>
    public Gradient? ColorGradient { get; set; }
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    public Material? Material { get; set; }

    public int PositionCount => count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(start + index) % points.Length].Position;
    }

    /// <summary>Age of a point in 0..1 of <see cref="Time"/> (0 newest).</summary>
    public float GetAge01(int index)
    {
        var t = points[(start + index) % points.Length].Time;
        return Time <= 0 ? 1 : Mathx.Clamp01((float)((Engine.Time.TimeAsDouble - t) / Time));
    }

    public float WidthAt(float age01)
    {
        var w = Mathx.LerpUnclamped(StartWidth, EndWidth, age01);
        return WidthCurve == null ? w : StartWidth * WidthCurve.Evaluate(age01);
    }

    public Color ColorAt(float age01) => ColorGradient?.Evaluate(age01) ?? Color.Lerp(StartColor, EndColor, age01);

    /// <summary>Empties the trail at once.</summary>
    public void Clear() { start = 0; count = 0; }

    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.trails, this);
    public override void OnDisable() => RenderWorld.Current.trails.Remove(this);

    /// <summary>Drops expired points and records the transform's position (after the late-frame callbacks).</summary>
    internal void Sample()
    {
        var now = Engine.Time.TimeAsDouble;
        while (count > 0 && now - points[start].Time > Time) { start = (start + 1) % points.Length; count--; }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (count > 0)
        {
            var last = points[(start + count - 1) % points.Length].Position;
            // The backend draws the last stretch up to the transform itself.
            if (Vector3.DistanceSquared(last, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        if (count == points.Length) Grow();
        points[(start + count) % points.Length] = (pos, now);
        count++;
    }

    private void Grow()
    {
        var bigger = new (Vector3, double)[points.Length * 2];
        for (var i = 0; i < count; i++) bigger[i] = points[(start + i) % points.Length];
        points = bigger;
        start = 0;
    }
}
