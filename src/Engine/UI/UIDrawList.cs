using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic to draw: its pose, final colour (tint and group alpha applied) and clip.</summary>
public struct UIDrawItem
{
    public Graphic Graphic;
    /// <summary>Local-to-screen matrix (screen pixels, y up).</summary>
    public Matrix4x4 World;
    /// <summary>Colour multiplier: the graphic's colour times its tint times the canvas-group alpha.</summary>
    public Color Color;
    /// <summary>Scissor rectangle in screen pixels (y up); only when <see cref="Clipped"/>.</summary>
    public Rect Clip;
    public bool Clipped;
    /// <summary>Pixels per canvas unit on screen (for crisp text).</summary>
    public float Scale;
}

/// <summary>Walks the enabled canvases in drawing order and lists what to draw. No allocation once the list has grown.</summary>
public static class UIDrawList
{
    public static void Collect(List<UIDrawItem> items)
    {
        items.Clear();
        var ui = UISystem.Current;
        if (ui == null) return;
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Walk(c.Transform, items, 1f, default, false, c.ScaleFactor);
        }
    }

    public static void Collect(Canvas canvas, List<UIDrawItem> items)
    {
        items.Clear();
        Walk(canvas.Transform, items, 1f, default, false, canvas.ScaleFactor);
    }

    private static void Walk(Transform t, List<UIDrawItem> items, float alpha, Rect clip, bool clipped, float scale)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        Mask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is Mask m) mask = m;
        }
        if (alpha <= 0) return;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled) continue;
            if (mask != null && !mask.ShowMaskGraphic) continue;
            var col = gr.Color * gr.Tint;
            col = col with { A = col.A * alpha };
            if (col.A <= 0) continue;
            items.Add(new UIDrawItem { Graphic = gr, World = t.LocalToWorld, Color = col, Clip = clip, Clipped = clipped, Scale = scale });
        }
        if (mask != null)
        {
            var r = mask.RectTransform.GetScreenRect();
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            if (clip.IsEmpty) return;
        }
        var kids = t.Children;
        for (var i = 0; i < kids.Count; i++) Walk(kids[i], items, alpha, clip, clipped, scale);
    }
}
