using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// Turns a stroke's waypoints into the points of its line: a uniform Catmull-Rom spline through
/// them, the first and last doubled so the curve starts and ends on them, sampled at a fixed step
/// of the curve parameter. The finger hint later walks these very points.
/// </summary>
public class PathRenderer : Component
{
    public const float DefaultSpacing = 0.05f;

    public float spacing = DefaultSpacing;
    /// <summary>The stroke's own width profile; one without keys takes the lesson's common curve.</summary>
    public AnimationCurve witdhCurve = new();
    private LineRenderer? line;
    /// <summary>Control points of the last render: the waypoints with the first and last repeated.</summary>
    public Vector3[] points = [];

    public LineRenderer? Line { get => line; set => line = value; }

    /// <summary>Corrects the spacing, builds the control points and draws. Needs at least two waypoints.</summary>
    public void Render(Vector3[] pathPoints)
    {
        spacing = CorrectSpacing(spacing);
        if (pathPoints.Length < 2)
        {
            Log.Error($"PathRenderer {Name}: a stroke needs at least two waypoints, got {pathPoints.Length}");
            points = [];
            return;
        }
        points = new Vector3[pathPoints.Length + 2];
        points[0] = pathPoints[0];
        Array.Copy(pathPoints, 0, points, 1, pathPoints.Length);
        points[^1] = pathPoints[^1];
        DrawLine();
    }

    /// <summary>Negative becomes the default, above 1 becomes 1, exactly 0 becomes the default.</summary>
    public static float CorrectSpacing(float value)
    {
        if (value < 0) value = DefaultSpacing;
        if (value > 1) value = 1;
        if (value == 0) value = DefaultSpacing;
        return value;
    }

    /// <summary>Number of drawn points for a spacing: 1 / spacing rounded half to even, plus one.</summary>
    public static int PointCount(float spacing) => (int)Math.Round(1f / spacing, MidpointRounding.ToEven) + 1;

    public void DrawLine()
    {
        line ??= GetComponent<LineRenderer>();
        if (line == null || points.Length < 4) return;
        var count = PointCount(spacing);
        line.PositionCount = count;
        var t = 0f;
        for (var i = 0; i < count; i++)
        {
            line.SetPosition(i, GetPoint(points, t));
            t += spacing;
        }
    }

    /// <summary>The curve point at parameter t (0..1); each segment between waypoints gets an equal share.</summary>
    public static Vector3 GetPoint(Vector3[] controlPoints, float t)
    {
        var l = controlPoints.Length;
        if (l < 4) return l == 0 ? Vector3.Zero : controlPoints[0];
        var s = (l - 3) * t;
        var k = Math.Min((int)MathF.Floor(s), l - 4);
        if (k < 0) k = 0;
        var u = s - k;
        Vector3 p0 = controlPoints[k], p1 = controlPoints[k + 1], p2 = controlPoints[k + 2], p3 = controlPoints[k + 3];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-p0 + 3f * p1 - 3f * p2 + p3) * u3);
    }

    /// <summary>When the line is present and enabled: a keyless own curve becomes the common one, then the line takes it.</summary>
    public void SetLineWidth(AnimationCurve? commonCurve)
    {
        line ??= GetComponent<LineRenderer>();
        if (line == null || !line.Enabled) return;
        if (witdhCurve.Length == 0 && commonCurve != null) witdhCurve = commonCurve;
        line.WidthMultiplier = 1f;
        line.WidthCurve = witdhCurve;
    }

    /// <summary>The line's current points, in its local space.</summary>
    public Vector3[] GetPosition()
    {
        line ??= GetComponent<LineRenderer>();
        return line == null ? [] : line.Positions.ToArray();
    }

    /// <summary>The editor's preview curve: second waypoint, the waypoints, the last again, ten samples per control point.</summary>
    public static Vector3[] GetCurved(Vector3[] waypoints)
    {
        var n = waypoints.Length;
        if (n < 2) return [];
        var control = new Vector3[n + 2];
        control[0] = waypoints[1];
        Array.Copy(waypoints, 0, control, 1, n);
        control[^1] = waypoints[^1];
        var m = n + 2;
        var result = new Vector3[10 * m + 1];
        for (var i = 0; i <= 10 * m; i++) result[i] = GetPoint(control, i / (10f * m));
        return result;
    }
}
