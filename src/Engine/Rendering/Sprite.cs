using System.Drawing;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A region of a texture. <see cref="Rect"/> is in texture pixels, origin top-left;
/// <see cref="Pivot"/> is 0..1 inside the rect, origin bottom-left (0.5, 0.5 = centre);
/// <see cref="Border"/> (left, bottom, right, top, in pixels) marks the fixed edges of a sliced sprite.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Texture2D Texture { get; }
    public RectangleF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit);

    public static Sprite Create(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
