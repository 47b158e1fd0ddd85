using System.Numerics;

namespace Vintrel.Gameplay.Utilities;

/// <summary>Copies of vectors with some components replaced or offset; flat/horizontal-plane conversions.</summary>
public static class Vector3Extensions
{
    public static Vector3 With(this Vector3 v, float? x = null, float? y = null, float? z = null)
        => new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    public static Vector2 With(this Vector2 v, float? x = null, float? y = null)
        => new(x ?? v.X, y ?? v.Y);

    public static Vector3 Add(this Vector3 v, float? x = null, float? y = null, float? z = null)
        => new(v.X + (x ?? 0f), v.Y + (y ?? 0f), v.Z + (z ?? 0f));

    public static Vector2 Add(this Vector2 v, float? x = null, float? y = null)
        => new(v.X + (x ?? 0f), v.Y + (y ?? 0f));

    /// <summary>The flat vector laid on the horizontal plane at height <paramref name="y"/>.</summary>
    public static Vector3 RemapToXZPlane(this Vector2 v, float y) => new(v.X, y, v.Y);

    /// <summary>The horizontal part of a 3-D vector.</summary>
    public static Vector2 DirectionFromXZPlane(this Vector3 v) => new(v.X, v.Z);
}
