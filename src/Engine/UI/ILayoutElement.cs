namespace Engine.UI;

/// <summary>
/// Sizes an object offers to layout groups and fitters. A negative value means "no opinion".
/// Of several elements on one object the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before the sizes are read, horizontal axis first.</summary>
    void CalculateLayoutInput(Axis axis);
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Places children or sizes its own object, top-down, once per axis.</summary>
public interface ILayoutController
{
    void SetLayout(Axis axis);
}

/// <summary>Explicit sizes for layout groups; <see cref="IgnoreLayout"/> takes the object out of its group.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
    public void CalculateLayoutInput(Axis axis) { }
}

public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? Get(rt, 0, 0) : Get(rt, 0, 1);
    public static float GetPreferredSize(RectTransform rt, Axis axis)
        => MathF.Max(GetMinSize(rt, axis), axis == Axis.Horizontal ? Get(rt, 1, 0) : Get(rt, 1, 1));
    public static float GetFlexibleSize(RectTransform rt, Axis axis) => axis == Axis.Horizontal ? Get(rt, 2, 0) : Get(rt, 2, 1);

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, Axis.Horizontal);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, Axis.Vertical);

    /// <summary>Whether a group should skip this child.</summary>
    public static bool IgnoresLayout(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.Enabled && le.IgnoreLayout) return true;
        return false;
    }

    private static float Get(RectTransform rt, int kind, int axis)
    {
        float best = 0; var bestPriority = int.MinValue;
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled) continue;
            if (e is LayoutGroup g && !g.Enabled) continue;
            var v = (kind, axis) switch
            {
                (0, 0) => e.MinWidth, (0, _) => e.MinHeight,
                (1, 0) => e.PreferredWidth, (1, _) => e.PreferredHeight,
                (_, 0) => e.FlexibleWidth, _ => e.FlexibleHeight,
            };
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority) { best = v; bestPriority = e.LayoutPriority; }
            else if (e.LayoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }
}
