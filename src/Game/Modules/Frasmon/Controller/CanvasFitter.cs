using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Makes its canvas follow the screen's height, or its width on screens narrower than 1:2: the
/// 1080 x 1920 reference then always fits inside the screen whole. Follows resizes of the window.
/// </summary>
public class CanvasFitter : Component
{
    public CanvasScaler? canvasScaler;
    private float fittedRatio = -1f;

    public override void Start() => Fit(log: true);

    public override void LateUpdate() => Fit(log: false);

    private void Fit(bool log)
    {
        if (Screen.Height <= 0)
        {
            // A minimised window has no shape to fit.
            if (log) Log.Info("Ratio: none (zero-height screen)");
            return;
        }
        var ratio = (float)Screen.Width / Screen.Height;
        if (ratio == fittedRatio) return;
        fittedRatio = ratio;
        if (log) Log.Info("Ratio: " + ratio.ToString(CultureInfo.InvariantCulture));
        if (canvasScaler != null) canvasScaler.MatchWidthOrHeight = MatchFor(ratio);
    }

    /// <summary>1 (follow the height) for a width/height ratio of 0.5 or more, else 0 (follow the width).</summary>
    public static float MatchFor(float ratio) => ratio >= 0.5f ? 1f : 0f;
}
