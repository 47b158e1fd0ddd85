using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// One stroke of a letter: its waypoints, its drawn line and the fill that follows the player's
/// finger. The line's material is the stroke's own, so its values belong to this stroke alone.
/// </summary>
public class PathManager : Component
{
    public PathRenderer? pathRenderer;
    public GameObject?[] Waypoints = [];
    public Alphabet? alphabet;

    public bool isDebug;
    public Color color1 = Color.White;
    public Color color2 = Color.White;
    public Vector3 size = new(0.7f);
    public float radius = 0.4f;

    public PathRenderer? PathRender => pathRenderer;
    /// <summary>The drawn points in world space; unset until the letter takes its positions.</summary>
    public Vector3[]? Positions { get; set; }
    public bool IsLastLineDraw { get; set; }

    private LineRenderer? LineRend => pathRenderer == null ? null : pathRenderer.Line ??= pathRenderer.GetComponent<LineRenderer>();

    public void Render(GameObject letterObject)
    {
        alphabet = letterObject.GetComponent<Alphabet>();
        if (pathRenderer != null && Waypoints.Length >= 1) pathRenderer.Render(GetPathPoints(true));
    }

    public Vector3[] GetPathPoints(bool isLocal)
    {
        var result = new Vector3[Waypoints.Length];
        for (var i = 0; i < Waypoints.Length; i++)
        {
            var w = Waypoints[i];
            if (w == null) continue;
            result[i] = isLocal ? w.Transform.LocalPosition : w.Transform.Position;
        }
        return result;
    }

    /// <summary>The line's points mapped from the letter root's local space to the world.</summary>
    public Vector3[] GetPosition()
    {
        var line = LineRend;
        if (line == null) return [];
        var root = alphabet != null ? alphabet.Transform : Transform;
        var local = line.Positions;
        var result = new Vector3[local.Length];
        for (var i = 0; i < local.Length; i++) result[i] = root.TransformPoint(local[i]);
        return result;
    }

    public void GetWorldPosition() => Positions = GetPosition();

    public void SetLinePattern(Texture2D? texture)
    {
        var line = LineRend;
        if (line?.Material == null || texture == null) return;
        line.Material.MainTexture = texture;
    }

    public void SetSortLine(int index)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, index * 0.1f);
    }

    public void ShowDashLine(float t)
    {
        var line = LineRend;
        line?.Material?.SetFloat(LineRenderer.AlphaValue, t);
    }

    /// <summary>Resets the stroke to empty with its pattern showing, and hides it until the first fill.</summary>
    public void ShowDashLineComplete()
    {
        var line = LineRend;
        if (line == null) return;
        if (line.Material != null)
        {
            line.Material.Color = new Color(1, 1, 1, 1);
            line.Material.SetFloat(LineRenderer.FillValue, 1);
            line.Material.SetFloat(LineRenderer.AlphaValue, 1);
            line.Material.SetFloat(LineRenderer.ShowPattern, 1);
        }
        line.Enabled = false;
    }

    /// <summary>
    /// Fills the stroke up to <paramref name="progress"/> over 0.1 s, continuing from wherever the
    /// last fill had got to. The last stroke's full fill reports the letter complete.
    /// </summary>
    public void SetProgressDraw(float progress)
    {
        var line = LineRend;
        if (line == null) return;
        if (!line.Enabled) line.Enabled = true;
        var material = line.Material;
        var start = material?.GetFloat(LineRenderer.FillValue) ?? 1f;
        Tween.CancelAll(GameObject);
        Tween.Value(GameObject, start, 1f - progress, 0.1f, v =>
        {
            material?.SetFloat(LineRenderer.FillValue, v);
            if (progress >= 1f && IsLastLineDraw && alphabet != null) alphabet.OnCompleteDraw();
        });
    }

    public override void OnDisable() => Tween.CancelAll(GameObject);
    public override void OnDestroy() => Tween.CancelAll(GameObject);
}
