/*
 * Moves the content by changing its anchored position, with edges compared in the viewport's
 * space. The drag handlers place it relative to where the drag began, the wheel handler shifts it
 * in steps, and LateUpdate coasts or springs it back when no drag is on. CalculateOffset is the
 * shared edge test: it gives the move that would bring the content back to its limits. LateUpdate
 * also compares position and bounds with the values kept by UpdatePrevious, and so reports changes
 * from drags, the wheel or resizing through OnValueChanged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Unrestricted applies no edge correction, Elastic lets content pass the edge and pulls it back,
/// and Clamped holds it at the edge.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging (with inertia and
/// elastic edges) and by the mouse wheel. The normalised position is 0..1 per axis: vertically
/// 1 is the top, 0 the bottom. Other components on this object (pull-to-refresh) receive the same
/// drag events, and <see cref="BeginDragEvent"/>/<see cref="DragEvent"/>/<see cref="EndDragEvent"/>
/// let code observe them.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 velocity;
    /// <summary>
    /// Pointer and content positions at the start of the drag; OnDrag measures from this pair
    /// rather than adding up small steps.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// State at the last UpdatePrevious. LateUpdate uses it both to detect changes and to estimate
    /// the drag speed.
    /// </summary>
    private Vector2 prevPosition;
    private Rect prevViewBounds, prevContentBounds;
    private bool dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform Viewport { get => viewport ?? RectTransform; set => viewport = value; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Share of the speed left after one second: at 0.135, 100 units per second drop to 13.5.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public event Action<PointerEventData>? BeginDragEvent;
    public event Action<PointerEventData>? DragEvent;
    public event Action<PointerEventData>? EndDragEvent;

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds (in viewport space) ----

    public Rect ViewBounds => Viewport.Rect;

    public Rect ContentBounds
    {
        get
        {
            if (Content == null) return default;
            Matrix4x4.Invert(Viewport.Transform.LocalToWorld, out var inv);
            // Goes from content space to world space, then into viewport space; the order of the
            // product matters. Only two opposite corners are transformed, which is enough as long
            // as the content is not rotated against the viewport. Min and max below handle a
            // mirrored scale.
            var m = Content.Transform.LocalToWorld * inv;
            var r = Content.Rect;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    /// <summary>Content bounds grown to the viewport where the content is smaller.</summary>
    private Rect AdjustedContentBounds(Rect view, Rect content)
    {
        var pos = content.Center; var size = content.Size;
        var pivot = Content?.Pivot ?? new Vector2(0.5f, 0.5f);
        // The pivot decides which side the added space goes to. With a view height of 100, content
        // height of 40 and pivot Y of 1, the excess is 60 and the centre drops by 30, so the top
        // edge stays put and the growth is all below. Short content thus rests against its pivot
        // side.
        var excess = view.Size - size;
        if (excess.X > 0) { pos.X -= excess.X * (pivot.X - 0.5f); size.X = view.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.Height; }
        return new Rect(pos.X - size.X / 2, pos.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Returns the correction needed after moving the content by delta, or zero when no gap opens.
    /// If the view spans 0 to 100 and the moved content 10 to 310 vertically, the result is -10.
    /// The adjusted bounds are at least as large as the view, so only one edge per axis can show a
    /// gap.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        var view = ViewBounds;
        var cb = AdjustedContentBounds(view, ContentBounds);
        var min = cb.Min + delta; var max = cb.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Dampens a pull past the edge so that it approaches, but does not reach, the view size. An
    /// overstretch of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // A disabled axis keeps its present coordinate, whatever the caller computed.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        // The axes are set one after the other, so a single assignment can raise OnValueChanged
        // twice.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds; var cb = ContentBounds;
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? cb.XMin : cb.YMin;
        float cSize = axis == 0 ? cb.Width : cb.Height, vSize = axis == 0 ? view.Width : view.Height;
        // Content that fits has no scroll range, and dividing by it would fail or flip the sign,
        // so the answer is just one end or the other.
        if (cSize <= vSize) return vMin > cMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        var view = ViewBounds; var cb = ContentBounds;
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? cb.XMin : cb.YMin;
        float hidden = (axis == 0 ? cb.Width - view.Width : cb.Height - view.Height);
        // Solves the formula of GetNormalized for the content's low edge. With a view from 0 to
        // 100 and content 400 high, 300 is hidden, so 0.5 puts the low edge at -150. The value is
        // not clamped.
        var target = vMin - value * hidden;
        var shift = target - cMin;
        // Skipping tiny shifts avoids pointless events when the position is already there.
        if (MathF.Abs(shift) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        // Stored before the event, so LateUpdate does not report the same move again.
        UpdatePrevious();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        Viewport.ScreenToLocal(e.Position, out pointerStartLocal);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
        BeginDragEvent?.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        if (!Viewport.ScreenToLocal(e.Position, out var local)) return;
        // Built from the start of the drag, so the content meets the pointer at the same spot
        // again after it returns from beyond an edge.
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // Adding the offset has put the position exactly on the edge; this lets it out again by
        // the dampened amount, against the direction of the correction.
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentAnchoredPosition(position);
        DragEvent?.Invoke(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        // Cleared without an active check, so a component disabled in mid-drag does not stay in
        // the dragging state.
        dragging = false;
        EndDragEvent?.Invoke(e);
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var delta = e.ScrollDelta;
        delta.Y *= -1;
        // In a vertical-only list a mostly sideways wheel move scrolls vertically: (3, -1) becomes
        // (0, 3).
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here; LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ---- motion ----

    public override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = Mathx.SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    // Cuts off speeds below one unit per second, so coasting ends instead of
                    // creeping on.
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power of dt makes the slowdown independent of the frame rate.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        // Tracks the drag speed so that inertia can take over on release. The blend smooths out
        // jerks: at a dt of 0.02 the speed moves a fifth of the way to the new reading. It must
        // run before UpdatePrevious overwrites prevPosition.
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        var vb = ViewBounds; var cb = ContentBounds;
        if (vb != prevViewBounds || cb != prevContentBounds || Content.AnchoredPosition != prevPosition)
        {
            UpdatePrevious();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void UpdatePrevious()
    {
        if (Content == null) return;
        prevPosition = Content.AnchoredPosition;
        prevViewBounds = ViewBounds;
        prevContentBounds = ContentBounds;
    }
}
