using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A view into the scene. World space is left-handed (x right, y up, z forward); the camera looks
/// along its transform's forward. Screen points are window pixels, origin top-left, y down,
/// like <see cref="Input.MousePosition"/>.
/// </summary>
public sealed class Camera : Component
{
    private float depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Layers drawn by this camera (bit per <see cref="GameObject.Layer"/>).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Drawing order: lower depth draws first.</summary>
    public float Depth
    {
        get => depth;
        set { depth = value; if (IsActiveAndEnabled) RenderWorld.Current.ResortCameras(); }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera by depth.</summary>
    public static Camera? Main
    {
        get
        {
            var list = World.Current.FindSystem<RenderWorld>()?.cameras;
            if (list == null || list.Count == 0) return null;
            foreach (var c in list) if (c.GameObject.Tag == "MainCamera") return c;
            return list[0];
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    public float Aspect => Screen.Height <= 0 ? 1f : (float)Screen.Width / Screen.Height;
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    public override void OnEnable() => RenderWorld.Current.AddCamera(this);
    public override void OnDisable() => RenderWorld.Current.cameras.Remove(this);

    public bool Draws(GameObject obj) => (CullingMask & (1 << (obj.Layer & 31))) != 0;

    /// <summary>
    /// World to a right-handed view space looking down -Z (the convention of the GL projection below),
    /// row-vector form: v * ViewMatrix.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>GL-style projection (clip z in -1..1), row-vector form.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    public Matrix4x4 Projection(float aspect)
    {
        float n = NearClipPlane, f = FarClipPlane;
        if (Orthographic)
        {
            var h = OrthographicSize;
            var w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        var x = y / aspect;
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Viewport point (0..1, origin bottom-left) with z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -view.Z);
    }

    /// <summary>Window pixel (origin top-left, y down) with z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, (1f - v.Y) * Screen.Height, v.Z);
    }

    /// <summary>The world point at window pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vx = Screen.Width <= 0 ? 0.5f : screen.X / Screen.Width;
        var vy = Screen.Height <= 0 ? 0.5f : 1f - screen.Y / Screen.Height;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        var d = viewport.Z;
        Vector3 local;
        if (Orthographic)
            local = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, d);
        else
        {
            var tan = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
            local = new Vector3(ndcX * tan * Aspect * d, ndcY * tan * d, d);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Origin and unit direction of the ray through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return (near, Vector3.Normalize(far - near));
    }
}
