/*
 * Works out how much of the world a camera shows, from its projection settings and the screen
 * shape. The size methods give width and height, the limit methods centre that size on the
 * camera's position, and the point tests compare a point with the same extents. A null camera
 * means Camera.Main; if that is null too, sizes and limits are zero and the tests give false.
 * CheckLib stands apart and sorts screens by density.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Core.Libs;

/// <summary>The edges of a camera's view on the ground plane, in world coordinates.</summary>
public class CameraLibLimitPoint
{
    public float Left, Right, Up, Down;
}

/// <summary>The size of a camera's view in world units, and whether points lie in it.</summary>
public static class CameraLib
{
    private static Camera? Resolve(Camera? camera) => camera ?? Camera.Main;

    /// <summary>
    /// Positive infinity stands for the far clip plane; other distances are used as given.
    /// </summary>
    private static float Distance(Camera c, float distance) => float.IsPositiveInfinity(distance) ? c.FarClipPlane : distance;

    public static Vector2 GetWHPerUnitOrthographic(Camera? camera)
    {
        var c = Resolve(camera);
        if (c == null) return Vector2.Zero;
        // OrthographicSize is half the view height: size 5 on a 1080 x 1920 screen gives 10 high
        // and 5.625 wide. A screen without height gets width 0 instead of a division by zero.
        var h = 2 * c.OrthographicSize;
        var w = Screen.Height <= 0 ? 0 : h * Screen.Width / Screen.Height;
        return new Vector2(w, h);
    }

    public static Vector2 GetWHPerUnitPerspective(Camera? camera, float distance)
    {
        var c = Resolve(camera);
        if (c == null) return Vector2.Zero;
        // The view height grows linearly with distance: 60 degrees at distance 10 gives 2 x 10 x
        // tan 30, about 11.55.
        var h = 2 * Distance(c, distance) * MathF.Tan(c.FieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Vector2(h * c.Aspect, h);
    }

    public static CameraLibLimitPoint GetLimitPointOrthographic(Camera? camera) => Limits(Resolve(camera), GetWHPerUnitOrthographic(camera));

    public static CameraLibLimitPoint GetLimitPointPerspective(Camera? camera, float distance)
    {
        var size = GetWHPerUnitPerspective(camera, distance);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}, {1}", $"(0, 0, {Screen.Width}, {Screen.Height})", size));
        return Limits(Resolve(camera), size);
    }

    /// <summary>
    /// Left and Right run along world X, Down and Up along world Z.
    /// </summary>
    private static CameraLibLimitPoint Limits(Camera? c, Vector2 size)
    {
        var p = c?.Transform.Position ?? Vector3.Zero;
        return new CameraLibLimitPoint { Left = p.X - size.X / 2, Right = p.X + size.X / 2, Up = p.Z + size.Y / 2, Down = p.Z - size.Y / 2 };
    }

    /// <summary>
    /// The distance matters only to a perspective camera; an orthographic one ignores it.
    /// </summary>
    private static Vector2 ViewSize(Camera c, float distance)
        => c.Orthographic ? GetWHPerUnitOrthographic(c) : GetWHPerUnitPerspective(c, distance);

    /// <summary>
    /// The margin deltaDistance is added on both sides and the edges count as inside: width 10
    /// around X 0 with margin 1 accepts -6 to 6. A negative margin narrows the range.
    /// </summary>
    public static bool PointInCameraHorizontal(Vector3 point, float deltaDistance, Camera? camera, float distance)
    {
        var c = Resolve(camera);
        if (c == null) return false;
        var w = ViewSize(c, distance).X;
        var p = c.Transform.Position;
        return p.X - w / 2 - deltaDistance <= point.X && point.X <= p.X + w / 2 + deltaDistance;
    }

    /// <summary>
    /// The same test along world Y, using the view height.
    /// </summary>
    public static bool PointInCameraVerizontal(Vector3 point, float deltaDistance, Camera? camera, float distance)
    {
        var c = Resolve(camera);
        if (c == null) return false;
        var h = ViewSize(c, distance).Y;
        var p = c.Transform.Position;
        return p.Y - h / 2 - deltaDistance <= point.Y && point.Y <= p.Y + h / 2 + deltaDistance;
    }

    public static bool PointInCamera(Vector3 point, float deltaDistance, Camera? camera, float distance)
        => PointInCameraHorizontal(point, deltaDistance, camera, distance) && PointInCameraVerizontal(point, deltaDistance, camera, distance);
}

/// <summary>Phone or tablet by screen density.</summary>
public static class CheckLib
{
    static CheckLib() => RunState.Register(typeof(CheckLib));

    /// <summary>
    /// The threshold itself counts as a tablet: 240 is a tablet, 239 a phone.
    /// </summary>
    public static int TabletDpiMin = 240;

    public static bool IsPhone() => Screen.Dpi < TabletDpiMin;
    public static bool IsTablet() => Screen.Dpi >= TabletDpiMin;
}
