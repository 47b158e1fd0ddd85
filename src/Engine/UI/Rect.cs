/*
 * Holds the plain value types that UI layout measures with: a rectangle, margins, and names for
 * alignment points, axes and edges. The rectangle stores only its lower-left corner and size; far
 * edges and centre are worked out on each read, so changing X or Y moves it without resizing.
 * Sizes are not validated, so a negative width or height can be stored.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: position of the lower-left corner and size (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    /// <summary>
    /// Corners are not reordered: xMin 5 with xMax 2 gives width -3, which IsEmpty reports as
    /// empty.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Takes the larger minimums and smaller maximums: (0, 0, 10, 10) with (6, 4, 10, 10) gives (6,
    /// 4, 4, 6).
    /// </summary>
    public readonly Rect Intersect(Rect o)
    {
        var x0 = MathF.Max(X, o.X); var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax); var y1 = MathF.Min(YMax, o.YMax);
        // Rectangles that only touch or lie apart give zero size, not a negative one.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Exact float comparison, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})";
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public static RectOffset All(float v) => new(v, v, v, v);
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Nine anchor points, used for text alignment and for layout-group child alignment.</summary>
public enum TextAnchor
{
    /// <summary>
    /// Ordered row by row, so MiddleRight is 5: row 5 / 3 = 1, column 5 % 3 = 2.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// LayoutPass steps through these with ++ and RectTransform casts them to int, so they must stay
/// consecutive, horizontal first.
/// </summary>
public enum Axis { Horizontal = 0, Vertical = 1 }

public enum Edge { Left, Right, Top, Bottom }
