/*
 * Measures and positions child rectangles in a row, a column or a grid, one axis at a time.
 * CalculateLayoutInput stores the group's minimum, preferred and flexible totals for an axis;
 * SetLayout then divides the group's current size among the children. Rows and columns read those
 * totals back along their main direction, so the calculation for an axis has to come before its
 * placement. A grid with the Flexible constraint derives its column count from the current width,
 * so its width must be settled before its height is calculated or its cells are placed.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Base of the layout groups: arranges the active children that do not ignore layout.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Indexed by (int)axis, 0 for horizontal and 1 for vertical. The minimum and preferred totals
    /// include the padding.
    /// </summary>
    private readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => totalMin[0];
    public float PreferredWidth => totalPreferred[0];
    public float FlexibleWidth => totalFlexible[0];
    public float MinHeight => totalMin[1];
    public float PreferredHeight => totalPreferred[1];
    public float FlexibleHeight => totalFlexible[1];
    public int LayoutPriority => 0;

    public abstract void CalculateLayoutInput(Axis axis);
    public abstract void SetLayout(Axis axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, Axis axis)
    {
        var i = (int)axis;
        totalMin[i] = min; totalPreferred[i] = preferred; totalFlexible[i] = flexible;
    }

    protected float GetTotalMinSize(Axis axis) => totalMin[(int)axis];
    protected float GetTotalPreferredSize(Axis axis) => totalPreferred[(int)axis];
    protected float GetTotalFlexibleSize(Axis axis) => totalFlexible[(int)axis];

    /// <summary>Number of children taking part, and access by position (no allocation).</summary>
    protected int ChildCount
    {
        get
        {
            var n = 0;
            var kids = Transform.Children;
            for (var i = 0; i < kids.Count; i++) if (Takes(kids[i])) n++;
            return n;
        }
    }

    /// <summary>
    /// The index counts only children that pass Takes, the filter ChildCount uses too, so indices
    /// below ChildCount give a non-null result; past the end it is null. Each call scans from the
    /// first child, which makes a loop over the children quadratic.
    /// </summary>
    protected RectTransform? ChildAt(int index)
    {
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (!Takes(kids[i])) continue;
            if (index-- == 0) return kids[i].GameObject.GetComponent<RectTransform>();
        }
        return null;
    }

    private static bool Takes(Transform t)
        => t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent<RectTransform>() != null && !LayoutUtility.IgnoresLayout(t.GameObject);

    /// <summary>
    /// Shifts the content by the alignment's share of the spare space. With width 500, padding 10
    /// on both sides, 300 required and centred alignment, the surplus is 180 and the start is 10 +
    /// 90 = 100. Content too large gives a negative surplus, so centred content sticks out equally
    /// past both padded edges.
    /// </summary>
    protected float GetStartOffset(Axis axis, float requiredSpaceWithoutPadding)
    {
        var i = (int)axis;
        var required = requiredSpaceWithoutPadding + (i == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = i == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (i == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Depends on the anchors being numbered row by row, three to a row. Value 5 gives 5 % 3 * 0.5
    /// = 1 horizontally and, by integer division, 5 / 3 * 0.5 = 0.5 vertically.
    /// </summary>
    protected float GetAlignmentOnAxis(Axis axis)
        => axis == Axis.Horizontal ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, Axis axis, float pos, float? size = null)
    {
        var s = size ?? (axis == Axis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y);
        child.SetInsetAndSizeFromParentEdge(axis == Axis.Horizontal ? Edge.Left : Edge.Top, pos, s);
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInput(Axis axis)
    {
        var i = (int)axis;
        var pad = i == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = i == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = i == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float tMin = pad, tPref = pad, tFlex = 0;
        // True when the axis runs across the arrangement: the width of a column or the height of a
        // row. There the largest child decides; along the arrangement the children add up.
        var alongOther = IsVertical ^ (i == 1);
        var n = ChildCount;
        for (var c = 0; c < n; c++)
        {
            var child = ChildAt(c)!;
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                tMin = MathF.Max(min + pad, tMin);
                tPref = MathF.Max(pref + pad, tPref);
                tFlex = MathF.Max(flex, tFlex);
            }
            else
            {
                tMin += min + Spacing;
                tPref += pref + Spacing;
                tFlex += flex;
            }
        }
        // The loop adds a spacing after each child, so the last one is taken off. An empty group
        // keeps just its padding.
        if (!alongOther && n > 0) { tMin -= Spacing; tPref -= Spacing; }
        tPref = MathF.Max(tMin, tPref);
        SetLayoutInputForAxis(tMin, tPref, tFlex, axis);
    }

    public override void SetLayout(Axis axis)
    {
        var i = (int)axis;
        var size = i == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = i == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = i == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = IsVertical ^ (i == 1);
        var n = ChildCount;
        if (alongOther)
        {
            var inner = size - (i == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var c = 0; c < n; c++)
            {
                var child = ChildAt(c)!;
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                // A child fills the inner size only if it is flexible, otherwise it stops at its
                // preferred size. With inner 180, minimum 50 and preferred 100 it gets 100, or 180
                // when flexible.
                var required = Mathx.Clamp(inner, min, flex > 0 ? size : pref);
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var own = i == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        var pos = i == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child the spare space moves the whole block by the alignment;
            // otherwise it is shared out per unit of flexibility. The padding is subtracted here
            // because GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (i == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Runs from 0 at the total minimum to 1 at the total preferred size. Two children of
        // minimum 50 and preferred 100 in a size of 150, without padding or spacing, give 0.5, so
        // each gets 75. Equal totals skip the division by zero and leave the children at their
        // minimum.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (var k = 0; k < n; k++)
        {
            var child = ChildAt(ReverseArrangement ? n - 1 - k : k)!;
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            var childSize = Mathx.LerpUnclamped(min, pref, minMaxLerp) + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                // A child whose size is not controlled keeps it and is aligned inside its slot;
                // the next position still advances by the slot.
                var own = i == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, Axis axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = axis == Axis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children as well: their slot grows while their own size stays.
        if (expand) flex = MathF.Max(flex, 1);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in a grid of equal cells, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    private int Columns(int n)
    {
        if (Constraint == GridConstraint.FixedColumnCount) return Math.Max(1, ConstraintCount);
        if (Constraint == GridConstraint.FixedRowCount) return Math.Max(1, (n + ConstraintCount - 1) / Math.Max(1, ConstraintCount));
        // Columns need one spacing fewer than their number, so one is added to the width before
        // dividing: 430 wide with cells of 100 and spacing 10 gives 440 / 110 = 4. The small
        // constant stops rounding from losing a column on an exact fit.
        var width = RectTransform.Rect.Width - Padding.Horizontal;
        return Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    public override void CalculateLayoutInput(Axis axis)
    {
        var n = ChildCount;
        if (axis == Axis.Horizontal)
        {
            // The Flexible constraint asks for a near-square grid, not one based on the current
            // width: 10 children prefer 4 columns, while the minimum is a single cell.
            var cols = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n);
            var min = Padding.Horizontal + (Constraint == GridConstraint.Flexible ? CellSize.X : cols * CellSize.X + (cols - 1) * Spacing.X);
            var pref = Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
            SetLayoutInputForAxis(min, MathF.Max(min, pref), -1, axis);
        }
        else
        {
            var cols = Columns(n);
            // Rounds up so a partly filled last row counts: 7 children in 3 columns take 3 rows.
            var rows = (n + cols - 1) / cols;
            var h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            SetLayoutInputForAxis(h, h, -1, axis);
        }
    }

    public override void SetLayout(Axis axis)
    {
        var n = ChildCount;
        var cols = Columns(n);
        var rows = (n + cols - 1) / Math.Max(1, cols);
        // With fewer children than columns, only the occupied ones are aligned, so two cells in a
        // four-column grid can still be centred.
        var usedCols = Math.Min(cols, n);
        var required = axis == Axis.Horizontal
            ? usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X
            : rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var start = GetStartOffset(axis, required);
        for (var k = 0; k < n; k++)
        {
            var child = ChildAt(k)!;
            int col = k % cols, row = k / cols;
            if (axis == Axis.Horizontal) SetChildAlongAxis(child, axis, start + col * (CellSize.X + Spacing.X), CellSize.X);
            else SetChildAlongAxis(child, axis, start + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
