using System.Text;

namespace Engine.UI;

/// <summary>One fault the layout check found: a widget partly off screen, two widgets that overlap, or a widget under a cover.</summary>
public sealed record LayoutFault(LayoutFaultKind Kind, string Widget, Rect Rect, string? Other = null, Rect? OtherRect = null)
{
    public override string ToString() => Kind switch
    {
        LayoutFaultKind.OffScreen => $"off screen: {Widget} {Rect}",
        LayoutFaultKind.Overlap => $"overlap: {Widget} {Rect} and {Other} {OtherRect}",
        _ => $"covered: {Widget} {Rect} under {Other} {OtherRect}",
    };
}

/// <summary>Off screen: partly outside the window (or its margin). Overlap: two widgets share area. Covered: a pointer-taking graphic of a higher canvas lies over part of a widget.</summary>
public enum LayoutFaultKind { OffScreen, Overlap, Covered }

/// <summary>An interactive widget as a player can reach it: its path, its screen rectangle (clipped by masks) and its canvas (0 the top-most).</summary>
public readonly record struct ReachableWidget(GameObject Object, string Path, Rect Rect, int Canvas);

/// <summary>A graphic that takes the pointer without being part of a widget (a plate, an advert strip).</summary>
public readonly record struct PointerSurface(GameObject Object, string Path, Rect Rect, int Canvas);

/// <summary>
/// Walks the enabled canvases from the top down, as the pointer does, and lists the interactive
/// widgets a player can reach: active, visible (canvas-group alpha and size above zero),
/// interactable, not under a group that lets the pointer through, and not beneath a graphic
/// that takes the pointer over the whole screen (a pop-up's backdrop). It then reports a widget
/// that lies partly outside the screen, two that overlap, and a widget under a pointer-taking
/// graphic of a higher canvas that is no widget (an advert strip). A widget inside another one (a
/// button in a scroll view) does not overlap its container; widgets under a mask are clipped to
/// it, so list rows scrolled out of their viewport are neither off screen nor overlapping.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Pixels two rectangles may share, or a rectangle may pass the screen's edge, before it counts.</summary>
    public const float DefaultTolerance = 1f;

    /// <summary>
    /// Checks the screen as it is now. A widget must keep <paramref name="margin"/> pixels from each
    /// edge of the window; <paramref name="tolerance"/> pixels of overlap or overrun are let through.
    /// </summary>
    public static List<LayoutFault> Check(float margin = 0, float tolerance = DefaultTolerance)
    {
        var surfaces = new List<PointerSurface>();
        var widgets = Walk(surfaces);
        var faults = new List<LayoutFault>();
        var screen = new Rect(margin, margin, Screen.Width - 2 * margin, Screen.Height - 2 * margin);
        foreach (var w in widgets)
            if (w.Rect.XMin < screen.XMin - tolerance || w.Rect.YMin < screen.YMin - tolerance
                || w.Rect.XMax > screen.XMax + tolerance || w.Rect.YMax > screen.YMax + tolerance)
                faults.Add(new LayoutFault(LayoutFaultKind.OffScreen, w.Path, w.Rect));
        for (var i = 0; i < widgets.Count; i++)
            for (var j = i + 1; j < widgets.Count; j++)
            {
                var a = widgets[i]; var b = widgets[j];
                if (IsAncestor(a.Object, b.Object) || IsAncestor(b.Object, a.Object)) continue;
                var o = a.Rect.Intersect(b.Rect);
                if (o.Width > tolerance && o.Height > tolerance)
                    faults.Add(new LayoutFault(LayoutFaultKind.Overlap, a.Path, a.Rect, b.Path, b.Rect));
            }
        foreach (var w in widgets)
            foreach (var g in surfaces)
            {
                if (g.Canvas >= w.Canvas) continue;
                var o = w.Rect.Intersect(g.Rect);
                if (o.Width > tolerance && o.Height > tolerance)
                    faults.Add(new LayoutFault(LayoutFaultKind.Covered, w.Path, w.Rect, g.Path, g.Rect));
            }
        return faults;
    }

    /// <summary>The faults as lines for a test's failure message; empty when there are none.</summary>
    public static string Describe(IEnumerable<LayoutFault> faults)
    {
        var sb = new StringBuilder();
        foreach (var f in faults) sb.AppendLine(f.ToString());
        return sb.ToString();
    }

    /// <summary>The reachable interactive widgets, top-most first.</summary>
    public static List<ReachableWidget> Reachable() => Walk(new List<PointerSurface>());

    private static List<ReachableWidget> Walk(List<PointerSurface> surfaces)
    {
        Canvas.ForceUpdateCanvases();
        var found = new List<ReachableWidget>();
        var ui = UISystem.Current;
        if (ui == null) return found;
        var everywhere = new Rect(-1e9f, -1e9f, 2e9f, 2e9f);
        var canvases = ui.Canvases;
        var walk = new WalkState(found, surfaces);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (Walk(c.Transform, everywhere, false, 1f, false, false, walk)) break;
            walk.Canvas++;
        }
        return found;
    }

    private sealed class WalkState(List<ReachableWidget> widgets, List<PointerSurface> surfaces)
    {
        public readonly List<ReachableWidget> Widgets = widgets;
        public readonly List<PointerSurface> Surfaces = surfaces;
        public int Canvas;
    }

    /// <summary>Visits a subtree in pointer order (last child first, the object's own graphic last); true once a full-screen blocker was met.</summary>
    private static bool Walk(Transform t, Rect clip, bool masked, float alpha, bool groupForbids, bool inWidget, WalkState walk)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        var rt = go.GetComponent<RectTransform>();
        Graphic? graphic = null;
        var handler = false;
        Selectable? selectable = null;
        foreach (var c in go.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case CanvasGroup g:
                    if (!g.BlocksRaycasts) return false;
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    if (g.IgnoreParentGroups) groupForbids = false;
                    if (!g.Interactable) groupForbids = true;
                    break;
                case Mask when rt != null:
                    clip = clip.Intersect(rt.GetScreenRect());
                    masked = true;
                    break;
                case Graphic gr when graphic == null:
                    graphic = gr;
                    break;
            }
            if (c is Selectable s) selectable = s;
            if (c is IPointerDownHandler or IPointerClickHandler or IBeginDragHandler or IDragHandler or IScrollHandler) handler = true;
        }
        if (clip.IsEmpty) return false;

        var kids = t.Children;
        for (var i = kids.Count - 1; i >= 0; i--)
            if (Walk(kids[i], clip, masked, alpha, groupForbids, inWidget || handler, walk)) return true;

        if (rt == null) return false;
        var rect = rt.GetScreenRect();
        var visible = rect.Intersect(clip);
        if (handler && alpha > 0.01f && rect.Width >= 1 && rect.Height >= 1 && !(masked && visible.IsEmpty) && !groupForbids
            && (selectable == null || selectable.Interactable))
        {
            // A widget under a mask counts only with its visible part; elsewhere the whole of it.
            walk.Widgets.Add(new ReachableWidget(go, PathOf(t), masked ? visible : rect, walk.Canvas));
        }
        else if (!handler && !inWidget && graphic is { RaycastTarget: true } && !visible.IsEmpty)
            walk.Surfaces.Add(new PointerSurface(go, PathOf(t), visible, walk.Canvas));
        return graphic is { RaycastTarget: true } && visible.XMin <= 0.5f && visible.YMin <= 0.5f
            && visible.XMax >= Screen.Width - 0.5f && visible.YMax >= Screen.Height - 0.5f;
    }

    private static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == a) return true;
        return false;
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent) parts.Add(p.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
