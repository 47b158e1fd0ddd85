/*
 * Turns polled mouse state into calls on UI handler interfaces. Process drives it: a button press
 * goes to Press, later movement to Move and the button's release to Release, while the wheel is
 * handled separately at the end. Press decides which objects own the click and the drag and stores
 * them in the shared event data, and Move and Release act on those stored objects, not on whatever
 * lies under the pointer by then. Raycast finds the target by walking the canvases and their trees
 * from front to back.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer (mouse = touch 0) to the top-most raycast target: down, up, click, begin
/// drag, drag, end drag, scroll. A press that moves more than <see cref="DragThreshold"/> pixels
/// becomes a drag and no longer clicks. Also holds the selected object (keyboard focus).
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem ui;
    /// <summary>
    /// One instance serves all events and is overwritten by the next, so a handler that needs
    /// values later has to copy them.
    /// </summary>
    private readonly PointerEventData data = new();
    private bool pressed;
    /// <summary>
    /// Set by Press and cleared once the pointer is far enough away; moving back doesn't restore
    /// it.
    /// </summary>
    private bool eligibleForClick;
    private Vector2 lastPosition;

    internal EventSystem(UISystem ui) { this.ui = ui; }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Current => UISystem.Get().Events;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public GameObject? Selected { get; private set; }
    /// <summary>False stops all pointer routing (e.g. while a scene loads).</summary>
    public bool Enabled { get; set; } = true;
    public PointerEventData PointerData => data;

    /// <summary>Whether the pointer is over any UI raycast target.</summary>
    public bool IsPointerOverGameObject() => Raycast(RectTransform.WindowToScreen(Input.MousePosition)) != null;

    /// <summary>The top-most raycast target under a screen point (pixels, y up).</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        var canvases = ui.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            // Nested canvases are skipped here because the walk through their root's tree reaches
            // them.
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var hit = RaycastTree(c.Transform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastTree(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        // Returning null here, or for the group and mask below, rules out the whole subtree, not
        // just this object.
        if (!go.ActiveInHierarchy) return null;
        var comps = go.Components;
        Graphic? graphic = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup g && !g.BlocksRaycasts) return null;
            if (c is Mask m && !m.RectTransform.ContainsScreenPoint(p)) return null;
            if (c is Graphic gr && graphic == null) graphic = gr;
        }
        var kids = t.Children;
        // Children are tried before the object's own graphic and the last sibling first, so
        // whatever lies in front gets the hit.
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(kids[i], p);
            if (hit != null) return hit;
        }
        if (graphic != null && graphic.RaycastTarget && graphic.Raycast(p)) return go;
        return null;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (Selected == go) return;
        var old = Selected;
        // Changed before the callbacks run, so a handler that reads Selected in OnDeselect, as
        // InputField does, already sees the new object and doesn't clear it again.
        Selected = go;
        if (old != null && old.IsAlive) ExecuteEvents.Execute<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
        if (go != null) ExecuteEvents.Execute<ISelectHandler>(go, null, static (h, _) => h.OnSelect());
    }

    internal void Process()
    {
        if (Selected != null && (!Selected.IsAlive || !Selected.ActiveInHierarchy)) SetSelectedGameObject(null);
        // Switching routing off during a press still runs Release, at the last known position, so
        // a running drag gets its end event.
        if (!Enabled) { if (pressed) Release(lastPosition); return; }
        var pos = RectTransform.WindowToScreen(Input.MousePosition);
        if (Input.GetMouseButtonDown(0) && !pressed) Press(pos);
        else if (pressed && pos != lastPosition) Move(pos);
        // Checked after Press in the same pass, so a tap that begins and ends between two calls
        // still gives down, up and click.
        if (pressed && !Input.GetMouseButton(0)) Release(pos);

        var wheel = Input.MouseWheel;
        if (wheel != 0)
        {
            var hit = Raycast(pos);
            data.Reset();
            data.Position = pos;
            data.ScrollDelta = new Vector2(0, wheel);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, data, static (h, e) => h.OnScroll(e!));
        }
    }

    private void Press(Vector2 pos)
    {
        pressed = true;
        eligibleForClick = true;
        lastPosition = pos;
        data.Reset();
        data.Button = PointerButton.Left;
        data.Position = data.PressPosition = pos;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        var hit = Raycast(pos);
        data.PointerCurrentRaycast = data.PointerPressRaycast = hit;

        // With no select handler under the pointer this is null and clears the selection. It
        // happens before pointer-down, so a field losing focus ends its edit before the new target
        // reacts.
        var select = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (select != Selected) SetSelectedGameObject(select);

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, e) => h.OnPointerDown(e!));
        // Without a pointer-down handler the click handler becomes the pressed object, so it can
        // still be clicked.
        data.PointerPress = press ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e!));
    }

    private void Move(Vector2 pos)
    {
        data.Delta = pos - lastPosition;
        data.Position = pos;
        lastPosition = pos;
        data.PointerCurrentRaycast = Raycast(pos);
        // Straight distance from the press point, not path length: from (100, 100) to (106, 108)
        // is exactly 10 and counts as beyond the default threshold.
        var beyond = (pos - data.PressPosition).Length() >= DragThreshold;
        if (beyond) eligibleForClick = false;
        if (data.PointerDrag != null && !data.Dragging && (beyond || !data.UseDragThreshold))
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, e) => h.OnBeginDrag(e!));
            data.Dragging = true;
            // When another object takes over the drag, the pressed one gets its pointer-up now;
            // clearing PointerPress keeps Release from sending a second one or a click.
            if (data.PointerPress != data.PointerDrag && data.PointerPress != null)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e!));
                data.PointerPress = null;
            }
        }
        if (data.Dragging && data.PointerDrag != null)
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e!));
    }

    private void Release(Vector2 pos)
    {
        pressed = false;
        data.Delta = pos - lastPosition;
        data.Position = pos;
        var hit = Raycast(pos);
        data.PointerCurrentRaycast = hit;
        var press = data.PointerPress;
        if (press != null) ExecuteEvents.Execute<IPointerUpHandler>(press, data, static (h, e) => h.OnPointerUp(e!));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press != null && eligibleForClick && clickTarget == press)
        {
            data.ClickCount++;
            ExecuteEvents.Execute<IPointerClickHandler>(press, data, static (h, e) => h.OnPointerClick(e!));
        }
        if (data.Dragging && data.PointerDrag != null)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, e) => h.OnEndDrag(e!));
        // Cleared only after the handlers have run, so they can still read who was pressed and
        // dragged.
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }
}
