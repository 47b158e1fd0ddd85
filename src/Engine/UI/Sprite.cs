using System.Numerics;

namespace Engine.UI;

/// <summary>A region of a texture (pixels, origin top-left) with a pivot, drawn by images and inline in text.</summary>
public sealed class Sprite
{
    public Sprite(UITexture texture, Rect region, Vector2 pivot, string name = "")
    {
        Texture = texture; Region = region; Pivot = pivot; Name = name;
    }

    public UITexture Texture { get; }
    /// <summary>Pixel region in the texture, x/y from the top-left corner.</summary>
    public Rect Region { get; }
    public Vector2 Pivot { get; }
    public string Name { get; set; }
    public float Width => Region.Width;
    public float Height => Region.Height;

    public static Sprite Create(UITexture texture, Rect region, Vector2 pivot, string name = "") => new(texture, region, pivot, name);
    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(UITexture texture, Vector2? pivot = null) => new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), texture.Name);
}

/// <summary>An indexed list of sprites for the rich-text tag &lt;sprite=N&gt;.</summary>
public sealed class SpriteSheet
{
    /// <summary>Used by labels that have no sheet of their own.</summary>
    public static SpriteSheet? Default { get; set; }

    public List<Sprite> Sprites { get; } = new();

    public Sprite? this[int index] => (uint)index < (uint)Sprites.Count ? Sprites[index] : null;

    /// <summary>Cuts a texture into a grid of equal cells, row by row from the top-left.</summary>
    public static SpriteSheet FromGrid(UITexture texture, int columns, int rows)
    {
        var sheet = new SpriteSheet();
        float w = texture.Width / (float)columns, h = texture.Height / (float)rows;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                sheet.Sprites.Add(new Sprite(texture, new Rect(c * w, r * h, w, h), new Vector2(0.5f, 0.5f), $"{texture.Name}_{r * columns + c}"));
        return sheet;
    }
}
