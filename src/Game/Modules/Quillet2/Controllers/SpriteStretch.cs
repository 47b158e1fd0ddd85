using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Music.Quillet2;

/// <summary>
/// Scales a set of sprites once, when it starts, so that each covers the view of a camera; with
/// <see cref="KeepAspectRatio"/> both axes take the larger factor and the sprite overflows one axis.
/// </summary>
public class SpriteStretch : Component
{
    public Camera? cameraToCalculate;
    public SpriteRenderer?[] sprites = [];
    public bool KeepAspectRatio;

    public override void Start() => Stretch();

    /// <summary>Assigns (not multiplies) each sprite's scale from the bounds it has now.</summary>
    public void Stretch()
    {
        if (cameraToCalculate == null) return;
        var depth = Camera.Main?.Transform.Position.Z ?? cameraToCalculate.Transform.Position.Z;
        // The view's top-right corner: window pixels run downwards from the top-left.
        var corner = cameraToCalculate.ScreenToWorldPoint(new Vector3(Screen.Width, 0, depth));
        float cx = corner.X, cy = corner.Y;
        foreach (var sprite in sprites)
        {
            if (sprite == null) continue;
            var (min, max) = sprite.Bounds;
            float ex = (max.X - min.X) * 0.5f, ey = (max.Y - min.Y) * 0.5f;
            if (ex <= 0 || ey <= 0) continue;
            var sx = 2f * cx / (2f * ex);
            var sy = 2f * cy / (2f * ey);
            if (KeepAspectRatio) sx = sy = MathF.Max(sx, sy);
            sprite.Transform.LocalScale = new Vector3(sx, sy, 1);
        }
    }
}
