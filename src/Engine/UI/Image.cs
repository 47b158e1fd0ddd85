using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// How an image lays its sprite over its rectangle. Sliced keeps the sprite's border (left, bottom,
/// right, top in texture pixels, each pixel 100 / PixelsPerUnit canvas units) at its size in the
/// corners and edges and stretches the middle; borders wider than the rectangle shrink alike.
/// </summary>
public enum ImageType { Simple, Filled, Sliced }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the rectangle. Filled images show
/// only <see cref="FillAmount"/> of the sprite: horizontally from the left (origin 0) or right (1),
/// vertically from the bottom (0) or top (1), or radially clockwise from the top.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>A whole texture to draw when there is no sprite.</summary>
    public Texture2D? Texture { get; set; }
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0: fill from left/bottom; 1: from right/top.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Mathx.Clamp01(value); }

    /// <summary>Texture and pixel region to draw (null texture: plain colour).</summary>
    public (Texture2D? Texture, Rect Region) Source
        => Sprite != null ? (Sprite.Texture, new Rect(Sprite.Rect.X, Sprite.Rect.Y, Sprite.Rect.Width, Sprite.Rect.Height))
         : Texture != null ? (Texture, new Rect(0, 0, Texture.Width, Texture.Height))
         : (null, default);

    /// <summary>The part of the local rectangle the picture covers (smaller when the aspect is kept).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            var src = Source;
            if (!PreserveAspect || src.Texture == null || src.Region.Height <= 0 || r.Height <= 0) return r;
            var aspect = src.Region.Width / src.Region.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                var pivotX = RectTransform.Pivot.X;
                return new Rect(r.X + (r.Width - w) * pivotX, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
    }

    public override void SetNativeSize()
    {
        var src = Source;
        if (src.Texture != null) RectTransform.SizeDelta = new Vector2(src.Region.Width, src.Region.Height);
    }

    public override bool Raycast(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenToLocal(screenPoint, out var l)) return false;
        return DrawRect.Contains(l);
    }

    // Layout: the native size of the sprite is the preferred size.
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => Source.Texture != null ? Source.Region.Width : 0;
    public float PreferredHeight => Source.Texture != null ? Source.Region.Height : 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInput(Axis axis) { }
}
