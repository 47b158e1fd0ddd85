using System.Drawing;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>An indexed list of sprites for the rich-text tag &lt;sprite=N&gt;.</summary>
public sealed class SpriteSheet
{
    /// <summary>Used by labels that have no sheet of their own.</summary>
    public static SpriteSheet? Default { get; set; }

    public List<Sprite> Sprites { get; } = new();

    public Sprite? this[int index] => (uint)index < (uint)Sprites.Count ? Sprites[index] : null;

    /// <summary>Cuts a texture into a grid of equal cells, row by row from the top-left.</summary>
    public static SpriteSheet FromGrid(Texture2D texture, int columns, int rows)
    {
        var sheet = new SpriteSheet();
        float w = texture.Width / (float)columns, h = texture.Height / (float)rows;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                sheet.Sprites.Add(new Sprite(texture, new RectangleF(c * w, r * h, w, h), new Vector2(0.5f, 0.5f), 100f, default, $"{texture.Name}_{r * columns + c}"));
        return sheet;
    }
}
