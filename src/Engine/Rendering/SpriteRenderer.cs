namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad in the transform's XY plane (facing -Z), sized from its pixels per unit,
/// or as a billboard facing the camera.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public bool Billboard { get; set; }
    /// <summary>Higher orders draw later among sprites.</summary>
    public int SortingOrder { get; set; }

    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.spriteRenderers, this);
    public override void OnDisable() => RenderWorld.Current.spriteRenderers.Remove(this);
}
