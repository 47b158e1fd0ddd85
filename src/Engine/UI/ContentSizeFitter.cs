namespace Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to the layout size of its content (a label, a layout group).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void SetLayout(Axis axis)
    {
        var fit = axis == Axis.Horizontal ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == Axis.Horizontal ? rt.Rect.Width : rt.Rect.Height;
        if (current != size) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
