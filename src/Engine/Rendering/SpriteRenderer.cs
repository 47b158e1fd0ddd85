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

    /// <summary>World-space box around the drawn quad (a point at the object when there is no sprite).</summary>
    public (System.Numerics.Vector3 Min, System.Numerics.Vector3 Max) Bounds
    {
        get
        {
            var t = Transform;
            if (Sprite == null) return (t.Position, t.Position);
            var size = Sprite.WorldSize;
            float x0 = -Sprite.Pivot.X * size.X, y0 = -Sprite.Pivot.Y * size.Y;
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var p = t.TransformPoint(new System.Numerics.Vector3(x0 + (i & 1) * size.X, y0 + (i >> 1) * size.Y, 0));
                min = System.Numerics.Vector3.Min(min, p);
                max = System.Numerics.Vector3.Max(max, p);
            }
            return (min, max);
        }
    }

    public override void OnEnable() => RenderWorld.Add(RenderWorld.Current.spriteRenderers, this);
    public override void OnDisable() => RenderWorld.Current.spriteRenderers.Remove(this);
}
