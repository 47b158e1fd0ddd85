using System.Numerics;
using Engine;
using Engine.UI;

namespace Core.Configs;

/// <summary>
/// Fits its canvas to the screen once, when it starts: a 1080 x 1920 reference, leaning towards
/// the height on wide screens, half and half on ordinary phones and towards the width on very
/// tall ones. The first canvas of a run also sets the frame rate.
/// </summary>
public class CanvasConfigs : Component
{
    static CanvasConfigs() => RunState.Register(typeof(CanvasConfigs));

    public static float small = GameConfigs.Width;
    public static float large = GameConfigs.Height;
    public static bool targetFrameRateApply;

    private Canvas? _myCanvas;
    private CanvasScaler? _myCanvasScaler;
    public float matchWidthOrHeight_Default = 0.5f;
    public int frameRate = GameConfigs.Fps;
    public Vector2 resolution;
    public float ratioScreen;

    public Canvas? Canvas => _myCanvas;

    public override void Awake()
    {
        if (Screen.Width > Screen.Height) { small = GameConfigs.Height; large = GameConfigs.Width; }
        else { small = GameConfigs.Width; large = GameConfigs.Height; }
        _myCanvas = GameObject.GetComponent<Canvas>();
        _myCanvasScaler = GameObject.GetComponent<CanvasScaler>();
        if (!targetFrameRateApply)
        {
            Time.TargetFrameRate = frameRate;
            targetFrameRateApply = true;
        }
        resolution = new Vector2(Screen.Width, Screen.Height);
    }

    public override void Start() => FixScaleWithScreenSize();

    public void FixScaleWithScreenSize()
    {
        if (_myCanvasScaler == null) return;
        _myCanvasScaler.Mode = ScaleMode.ScaleWithScreenSize;
        float w = Screen.Width, h = Screen.Height;
        // A minimised window has no shape to fit.
        if (w <= 0 || h <= 0) return;
        if (w <= h) _myCanvasScaler.ReferenceResolution = new Vector2(small, large);
        else _myCanvasScaler.ReferenceResolution = new Vector2(large, small);
        _myCanvasScaler.MatchWidthOrHeight = Weight(w, h, matchWidthOrHeight_Default, small);
    }

    /// <summary>The scaler's width/height weight for a screen (0 follows the width, 1 the height).</summary>
    public static float Weight(float width, float height, float ordinaryPhone = 0.5f, float shortSide = 1920)
    {
        if (width <= 0 || height <= 0) return ordinaryPhone;
        if (width <= height)
        {
            var r = width / height;
            if (r >= 0.6f) return MathF.Min(r, 1f);
            return r > 0.4f ? ordinaryPhone : 0f;
        }
        var q = height / width;
        return q > 0.6f && height / shortSide >= 2 ? MathF.Max(1 - q, 0) : 1f;
    }

    /// <summary>Lets the next canvas of this run set the frame rate again (tests).</summary>
    internal static void ResetRun() => targetFrameRateApply = false;
}
