using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Fits a screen's background and foreground pictures over the whole screen (plus a 10-unit margin)
/// and its footer to the screen's width, when the screen is created and again when its shape or scale changes.
/// </summary>
public class BackgroundUI : Component
{
    public Image? _backgroundImage;
    public Image? _frontgroundImage;
    public Image? _footerImage;
    public Color ColorEffect = Color.White;

    private (int W, int H, float Scale) fittedFor;

    public override void Awake() => Fit();

    /// <summary>A resized window, or a canvas that changed its scale, fits the pictures again.</summary>
    public override void LateUpdate()
    {
        if (fittedFor != Shape()) Fit();
    }

    private void Fit()
    {
        fittedFor = Shape();
        if (_backgroundImage != null) SetImageFullScene(_backgroundImage);
        if (_frontgroundImage != null) SetImageFullScene(_frontgroundImage);
        if (_footerImage != null) SetImageFullWidth(_footerImage);
    }

    private (int, int, float) Shape() => (Screen.Width, Screen.Height, GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);

    public void SetFullWidthFooter()
    {
        if (_footerImage == null)
        {
            Log.Error("BackgroundUI: no footer picture to fit");
            return;
        }
        _footerImage.GameObject.SetActive(true);
        SetImageFullWidth(_footerImage);
    }

    /// <summary>Scale that makes a picture of size rw x rh cover the screen, its unsafe margins and 10 units more.</summary>
    public static float FullSceneScale(float screenW, float screenH, (float X, float Y, float W, float H) safe, float rw, float rh)
    {
        var sx = (safe.X + (screenW - (safe.X + safe.W)) + screenW + 10f) / rw;
        var sy = (safe.Y + (screenH - (safe.Y + safe.H)) + screenH + 10f) / rh;
        return MathF.Max(sx, sy);
    }

    /// <summary>Scale that makes a picture of width rw exactly as wide as the safe area.</summary>
    public static float FullWidthScale((float X, float Y, float W, float H) safe, float rw) => safe.W / rw;

    public static void SetImageFullScene(Image image)
    {
        var (w, h, safe) = ScreenInCanvasUnits(image);
        var r = image.RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var s = FullSceneScale(w, h, safe, r.Width, r.Height);
        image.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public static void SetImageFullWidth(Image image)
    {
        var (_, _, safe) = ScreenInCanvasUnits(image);
        var r = image.RectTransform.Rect;
        if (r.Width <= 0) return;
        var s = FullWidthScale(safe, r.Width);
        image.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    // The picture's size is in canvas units, so the screen is measured in them too: in pixels, a
    // canvas scaled down to a small window would leave the picture covering a fraction of it.
    private static (float W, float H, (float X, float Y, float W, float H) Safe) ScreenInCanvasUnits(Image image)
    {
        var canvas = image.GameObject.GetComponentInParent<Canvas>();
        var k = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        var (x, y, sw, sh) = Screen.SafeArea;
        return (Screen.Width / k, Screen.Height / k, (x / k, y / k, sw / k, sh / k));
    }
}
