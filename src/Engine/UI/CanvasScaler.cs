namespace Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Sets the scale of its canvas. In scale-with-screen-size mode the canvas is laid out for
/// <see cref="ReferenceResolution"/> and scaled by a blend (in log space) of the width and the
/// height ratios: <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Scale in constant-pixel-size mode.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
        => Mode == ScaleMode.ConstantPixelSize
            ? ConstantScaleFactor
            : Scale(screenWidth, screenHeight, ReferenceResolution.X, ReferenceResolution.Y, MatchWidthOrHeight);

    public static float Scale(float screenWidth, float screenHeight, float refWidth, float refHeight, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || refWidth <= 0 || refHeight <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / refWidth);
        var logH = MathF.Log2(screenHeight / refHeight);
        var m = Mathx.Clamp01(match);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
