/*
 * Keeps a number within a range and shows it by moving the anchors of the fill and the handle.
 * Pointer presses and drags become a 0..1 position along the track, which goes through
 * NormalizedValue and Value into Set. Set is where the value is clamped, rounded, drawn and
 * reported.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. <see cref="FillRect"/> stretches from the start to the value and
/// <see cref="HandleRect"/> sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float min, max = 1;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving a limit can change the value through clamping, but raises no event.
    /// </summary>
    public float MinValue { get => min; set { min = value; Set(this.value, false); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, false); } }
    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // An empty range has no meaningful position, so it reads as 0.
        get => max == min ? 0 : Mathx.InverseLerp(min, max, value);
        set => Value = Mathx.Lerp(min, max, value);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        // The limits may be given in either order.
        var lo = MathF.Min(min, max); var hi = MathF.Max(min, max);
        v = Mathx.Clamp(v, lo, hi);
        // Midpoints round to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // The anchors are still refreshed, because a changed limit moves the handle even when the
        // value stays the same.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    public override void Awake() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        // Right to left at 0.25 gives 0.75: the fill spans 0.75 to 1 and the handle sits at 0.75.
        if (Reversed) n = 1 - n;
        var axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 aMin = FillRect.AnchorMin, aMax = FillRect.AnchorMax;
            if (axis == 0) { aMin.X = Reversed ? n : 0; aMax.X = Reversed ? 1 : n; }
            else { aMin.Y = Reversed ? n : 0; aMax.Y = Reversed ? 1 : n; }
            FillRect.AnchorMin = aMin; FillRect.AnchorMax = aMax;
        }
        if (HandleRect != null)
        {
            Vector2 aMin = HandleRect.AnchorMin, aMax = HandleRect.AnchorMax;
            if (axis == 0) aMin.X = aMax.X = n; else aMin.Y = aMax.Y = n;
            HandleRect.AnchorMin = aMin; HandleRect.AnchorMax = aMax;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Lets the handle follow from the first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The fill's anchors are fractions of its parent, so measuring the pointer there keeps the
        // fill's end under it.
        var area = FillRect?.ParentRect ?? RectTransform;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        var n = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        n = Mathx.Clamp01(n);
        NormalizedValue = Reversed ? 1 - n : n;
    }
}
