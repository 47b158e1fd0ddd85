namespace Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of its children to its own rectangle (axis-aligned
/// in screen space). Used by scroll views.
/// </summary>
public sealed class Mask : UIBehaviour
{
    /// <summary>Also draw this object's own graphic (off: the mask area itself is invisible).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
