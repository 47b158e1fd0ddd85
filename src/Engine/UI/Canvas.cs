using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay: the root of a UI tree, drawn over the 3D scene. Canvases are drawn
/// in ascending <see cref="SortOrder"/> (then in the order they were enabled); pointer events go
/// to the highest first. The canvas fills the window; its <see cref="ScaleFactor"/> (set by a
/// <see cref="CanvasScaler"/>, 1 without one) maps canvas units to pixels.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int sortOrder;

    public int SortOrder { get => sortOrder; set { sortOrder = value; UISystem.Current?.SortCanvases(); } }
    public float ScaleFactor { get; set; } = 1f;
    /// <summary>Order of enabling; ties in sort order are drawn in this order.</summary>
    internal long Sequence;

    /// <summary>True for a canvas that is not nested in another one (only those are drawn as roots).</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    public override void OnEnable() => UISystem.Get().AddCanvas(this);
    public override void OnDisable() => UISystem.Current?.RemoveCanvas(this);

    /// <summary>Places the root rectangle over the whole window at the current scale.</summary>
    internal void FitToScreen()
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.Enabled) ScaleFactor = scaler.ComputeScale(Screen.Width, Screen.Height);
        var s = ScaleFactor <= 0 ? 1f : ScaleFactor;
        var t = Transform;
        var scale = new Vector3(s, s, 1);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        RectTransform.SetRootRect(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), new Vector2(Screen.Width / s, Screen.Height / s));
    }

    /// <summary>Lays out every canvas now (normally done before events and before drawing).</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.LayoutAll();
}
