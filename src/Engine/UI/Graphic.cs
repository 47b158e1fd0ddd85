namespace Engine.UI;

/// <summary>Something drawn on a canvas: an image or a label. It may be a pointer-raycast target.</summary>
public abstract class Graphic : UIBehaviour
{
    private Color color = Color.White;

    /// <summary>Base colour; a plain setter so tweens can drive it.</summary>
    public Color Color { get => color; set { if (color != value) { var old = color; color = value; OnColorChanged(old); } } }
    /// <summary>Alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha { get => color.A; set => Color = color with { A = value }; }
    /// <summary>Whether pointer events hit this graphic (a transparent blocker still hits).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplier set by the selectable that owns this graphic (pressed, disabled looks).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Cache slot of the drawing backend (the rasterised texture of a label).</summary>
    internal object? RenderCache;

    protected virtual void OnColorChanged(Color old) { }

    /// <summary>Whether a screen point (y up) hits this graphic.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Sets the own size to what the content wants (sprite size, text size).</summary>
    public virtual void SetNativeSize() { }
}
