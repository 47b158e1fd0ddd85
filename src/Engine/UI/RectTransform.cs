using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle by anchors, pivot, size
/// and anchored position. Canvas space is screen pixels with the origin at the lower left, y up;
/// the local rectangle is measured from the pivot. The computed pose is written into the
/// object's <see cref="Engine.Transform"/> (local position), and a move of the transform made by
/// someone else (a tween of the position) is taken back into the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private Rect rect = new(-50, -50, 100, 100);
    private Vector2 lastWritten;
    private bool written;

    /// <summary>Raised when the size of <see cref="Rect"/> changes (after a layout pass or a setter).</summary>
    public event Action<RectTransform>? SizeChanged;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Apply(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Apply(); } }
    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set { SyncFromTransform(); anchoredPosition = value; Apply(); }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect => rect;
    public float Width => rect.Width;
    public float Height => rect.Height;

    /// <summary>Local scale of the object (plain setter so tweens can drive it).</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }
    /// <summary>Rotation about the screen's z axis, degrees counter-clockwise.</summary>
    public float LocalAngle
    {
        get => Mathx.ToEuler(Transform.LocalRotation).Z;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathx.Deg2Rad);
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var off = value - (AnchoredPosition - sizeDelta * pivot);
            sizeDelta -= off;
            anchoredPosition += off * (Vector2.One - pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var off = value - (AnchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += off;
            anchoredPosition += off * pivot;
            Apply();
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Anchors at both corners of the parent with no margins: fills the parent.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        SyncFromTransform();
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2(left + (-(left + right)) * pivot.X, bottom + (-(top + bottom)) * pivot.Y);
        Apply();
        return this;
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot;
        SyncFromTransform();
        anchoredPosition = position;
        sizeDelta = size;
        Apply();
        return this;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var anchored = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sizeDelta.X = size - anchored; else sizeDelta.Y = size - anchored;
        Apply();
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> from it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        SyncFromTransform();
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var a = end ? 1f : 0f;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = a; sizeDelta.X = size;
            anchoredPosition.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = a; sizeDelta.Y = size;
            anchoredPosition.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y;
        }
        Apply();
    }

    /// <summary>The four corners in canvas (screen) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = Transform.LocalToWorld;
        corners[0] = P(rect.XMin, rect.YMin, m);
        corners[1] = P(rect.XMin, rect.YMax, m);
        corners[2] = P(rect.XMax, rect.YMax, m);
        corners[3] = P(rect.XMax, rect.YMin, m);
        static Vector2 P(float x, float y, Matrix4x4 m) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(v.X, v.Y); }
    }

    /// <summary>Axis-aligned bounds of the rectangle in screen space (y up).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (var i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local space; false if the pose is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) { local = default; return false; }
        var v = Vector3.Transform(new Vector3(screen, 0), inv);
        local = new Vector2(v.X, v.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && rect.Contains(l);

    /// <summary>A window pixel (origin top-left, y down, as <see cref="Input"/> reports) in screen space (y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window) => new(window.X, Screen.Height - window.Y);

    private Vector2 ParentSize()
    {
        var p = ParentRect;
        return p == null ? Vector2.Zero : p.rect.Size;
    }

    /// <summary>Takes in a move of the transform that this component did not make.</summary>
    private void SyncFromTransform()
    {
        if (!written) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != lastWritten) { anchoredPosition += now - lastWritten; lastWritten = now; }
    }

    /// <summary>Recomputes the rectangle from the parent's and writes the local position.</summary>
    internal void Apply()
    {
        if (GameObject == null) return;
        SyncFromTransform();
        var p = ParentRect;
        Rect pr = p?.rect ?? default;
        ApplyWithin(pr, p != null);
    }

    /// <summary>Places this rectangle inside a parent rectangle given in the parent's local space.</summary>
    internal void ApplyWithin(Rect parentRect, bool hasParent)
    {
        SyncFromTransform();
        var old = rect.Size;
        Vector2 size, pos;
        if (hasParent)
        {
            var aMin = parentRect.Min + anchorMin * parentRect.Size;
            var aMax = parentRect.Min + anchorMax * parentRect.Size;
            size = aMax - aMin + sizeDelta;
            pos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        }
        else
        {
            size = sizeDelta;
            pos = anchoredPosition;
        }
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var lp = Transform.LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos, lp.Z);
        lastWritten = pos;
        written = true;
        if (old != rect.Size) SizeChanged?.Invoke(this);
    }

    /// <summary>Used by the canvas to place its root rectangle directly.</summary>
    internal void SetRootRect(Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = position;
        written = false;
        ApplyWithin(default, false);
    }
}
