using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>Scales the menu's 3D backdrop with the camera's aspect ratio against a design size, every frame.</summary>
public class MenuLayout : Component
{
    public GameObject? backgrround;
    public Camera? camera;
    public float m_defaultWidth = 100f;
    public float m_defaultHeight = 100f;
    public Vector3 _backgroundDefaultSize = Vector3.One;

    /// <summary>The design ratio: width over height in landscape, height over width in portrait.</summary>
    public float m_defaultRatio => Screen.Width > Screen.Height ? m_defaultWidth / m_defaultHeight : m_defaultHeight / m_defaultWidth;

    public override void Awake()
    {
        if (backgrround != null) _backgroundDefaultSize = backgrround.Transform.LocalScale;
    }

    public override void Start() => OnChangeBackgroundSize();

    public override void Update() => OnChangeBackgroundSize();

    public void OnChangeBackgroundSize()
    {
        camera ??= Camera.Main;
        if (backgrround == null || camera == null) return;
        var factor = Factor(camera.Aspect, m_defaultRatio, Screen.Width > Screen.Height);
        if (!float.IsFinite(factor) || factor <= 0) return;
        backgrround.Transform.LocalScale = _backgroundDefaultSize * factor;
    }

    /// <summary>a / r in landscape, r / a in portrait.</summary>
    public static float Factor(float aspect, float ratio, bool landscape) => landscape ? aspect / ratio : ratio / aspect;
}
