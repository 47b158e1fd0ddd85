namespace Engine.UI;

/// <summary>
/// Solves rectangles top-down and runs layout controllers, horizontally then vertically: first
/// every element computes its sizes bottom-up, then fitters size their own object and groups
/// place their children, top-down. No allocation.
/// </summary>
public static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Calc(root.Transform, Axis.Horizontal);
        Set(root.Transform, Axis.Horizontal, default, false, true);
        Calc(root.Transform, Axis.Vertical);
        Set(root.Transform, Axis.Vertical, default, false, true);
    }

    /// <summary>Lays out one subtree now, using its parent's current rectangle.</summary>
    public static void ForceRebuild(RectTransform rt)
    {
        var parent = rt.ParentRect;
        for (var axis = Axis.Horizontal; axis <= Axis.Vertical; axis++)
        {
            Calc(rt.Transform, axis);
            Set(rt.Transform, axis, parent?.Rect ?? default, parent != null, false);
        }
    }

    private static void Calc(Transform t, Axis axis)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var kids = t.Children;
        for (var i = 0; i < kids.Count; i++) Calc(kids[i], axis);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e && comps[i].Enabled) e.CalculateLayoutInput(axis);
    }

    private static void Set(Transform t, Axis axis, Rect parentRect, bool hasParent, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        RectTransform? rt = null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) if (comps[i] is RectTransform r) { rt = r; break; }
        if (rt == null) return;
        if (!isRoot) rt.ApplyWithin(parentRect, hasParent);
        // Self controllers (fitters) first, then the groups that place the children.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && comps[i].Enabled && c is not LayoutGroup) { c.SetLayout(axis); rt.ApplyWithin(parentRect, hasParent); }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled) g.SetLayout(axis);
        var kids = t.Children;
        var own = rt.Rect;
        for (var i = 0; i < kids.Count; i++) Set(kids[i], axis, own, true, false);
    }
}
