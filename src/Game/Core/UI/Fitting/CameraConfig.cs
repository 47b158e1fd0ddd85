using Engine;
using Engine.Rendering;

/// <summary>
/// Widens the main camera's vertical field of view on screens narrower than the camera's design
/// screen (720 x 1200); other screens keep 60 degrees. A zero-size window keeps the default.
/// </summary>
public class CameraConfig : Component
{
    static CameraConfig() => RunState.Register(typeof(CameraConfig));

    public static float width = 720;
    public static float height = 1200;
    public static float fieldOfViewDefault = 60;

    public float ratioScreen;

    public override void Awake() => Handle();
    public override void OnEnable() => Handle();
    public override void Start() => Handle();
    public override void OnDisable() => Handle();

    public void Handle()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        camera.FieldOfView = FieldOfViewFor(Screen.Width, Screen.Height);
    }

    /// <summary>k = design aspect / screen aspect; above 1 the view widens to k x 60 x 0.96.</summary>
    public static float FieldOfViewFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return fieldOfViewDefault;
        var k = width / (height / screenHeight * screenWidth);
        return k > 1 ? k * fieldOfViewDefault * 0.96f : fieldOfViewDefault;
    }
}
