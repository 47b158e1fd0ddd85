using System.Numerics;
using Engine;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>
/// The root of a letter: its strokes in tracing order with their checkpoint chains, the reveal of
/// the dashed guide, the size pulse and the point from which the finger hint resumes.
/// </summary>
public class Alphabet : Component
{
    public PathManager?[] LineDraw = [];
    public TouchPathTrackingController?[] touchTracking = [];
    public AlphapetManager? alphabetManager;
    public Vector3 defaultSize = Vector3.One;

    public int currentPath { get; private set; }

    /// <summary>The points of the stroke being traced.</summary>
    public Vector3[]? Waypoint => (uint)currentPath < (uint)LineDraw.Length ? LineDraw[currentPath]?.Positions : null;

    /// <summary>Binds the letter to the owner's manager and renders every stroke with one pattern.</summary>
    public void Render(GameObject? owner)
    {
        if (LineDraw.Length == 0 && owner == null) return;
        alphabetManager = owner?.GetComponent<AlphapetManager>();
        var pattern = alphabetManager != null ? alphabetManager.LinePattern : null;
        for (var i = 0; i < LineDraw.Length; i++)
        {
            var stroke = LineDraw[i];
            if (stroke == null) continue;
            stroke.Render(GameObject);
            if (i + 1 == LineDraw.Length) stroke.IsLastLineDraw = true;
            if (alphabetManager == null) continue;
            stroke.PathRender?.SetLineWidth(alphabetManager.DrawLineWitdhCurve);
            if (pattern != null) stroke.SetLinePattern(pattern);
            stroke.SetSortLine(i);
        }
        defaultSize = Transform.LocalScale;
    }

    public void GetPathPosition()
    {
        foreach (var stroke in LineDraw) stroke?.GetWorldPosition();
    }

    public void NextPath() => currentPath = LineDraw.Length == 0 ? 0 : (currentPath + 1) % LineDraw.Length;

    public void SetProgressDraw(float progress)
    {
        if ((uint)currentPath < (uint)LineDraw.Length) LineDraw[currentPath]?.SetProgressDraw(progress);
    }

    /// <summary>
    /// The world position of the checkpoint before the first untouched one of the current stroke
    /// (that checkpoint itself when it is the first); zero when there is none or all are touched.
    /// </summary>
    public Vector3 CurrentTouchPosition()
    {
        if ((uint)currentPath >= (uint)touchTracking.Length) return Vector3.Zero;
        var chain = touchTracking[currentPath];
        if (chain == null) return Vector3.Zero;
        var nodes = chain.TouchTrackingNodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node == null || node.IsTouched) continue;
            var before = i > 0 ? nodes[i - 1] : null;
            return before != null ? before.Transform.Position : node.Transform.Position;
        }
        return Vector3.Zero;
    }

    /// <summary>Fades the strokes' solid look out over 0.3 s, then resets every stroke to its empty pattern.</summary>
    public void ShowDashLine(Action? onComplete)
    {
        if (LineDraw.Length == 0) return;
        Tween.Value(GameObject, 1f, 0f, 0.3f, v =>
        {
            foreach (var stroke in LineDraw) stroke?.ShowDashLine(v);
        }).OnComplete(() =>
        {
            onComplete?.Invoke();
            foreach (var stroke in LineDraw) stroke?.ShowDashLineComplete();
        });
    }

    /// <summary>
    /// A pulse of <paramref name="t"/> seconds: the scale follows the easing from the default size;
    /// <paramref name="onProgress"/> runs once when the tween passes <paramref name="litmitVal"/>.
    /// </summary>
    public void SetAlphabetSize(float t, AnimationCurve? ease, Action? onProgress, Action? onComplete, float litmitVal)
    {
        var fired = false;
        Tween.Value(GameObject, 0f, 1f, t, v =>
        {
            if (ease != null) Transform.LocalScale = defaultSize * ease.Evaluate(v);
            if (!fired && v >= litmitVal)
            {
                fired = true;
                onProgress?.Invoke();
            }
        }).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>The exit shrink: <paramref name="onProgress"/> at 60 %, the object gone 0.25 s after the end.</summary>
    public void OnDrawNext(Action? onProgress)
        => SetAlphabetSize(0.5f, alphabetManager?.DrawCompleteEase, onProgress, () => GameObject.Destroy(GameObject, 0.25f), 0.6f);

    public void OnCompleteDraw() => alphabetManager?.OnDrawComplete();

    public void SetEnableLineRender(bool isShow)
    {
        foreach (var stroke in LineDraw)
        {
            var line = stroke?.PathRender?.Line;
            if (line != null) line.Enabled = isShow;
        }
    }

    public override void OnDisable() => Tween.CancelAll(GameObject);
    public override void OnDestroy() => Tween.CancelAll(GameObject);
}
