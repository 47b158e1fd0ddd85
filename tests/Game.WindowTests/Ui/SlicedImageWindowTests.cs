using System.Drawing;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;
using Color = Engine.Color;

namespace Game.WindowTests.Ui;

/// <summary>Sliced images keep their sprite's border at its size and stretch only the middle.</summary>
public class SlicedImageWindowTests : IClassFixture<UiWindow>
{
    private readonly UiWindow window;
    public SlicedImageWindowTests(UiWindow window) { this.window = window; }

    private static bool Red((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B < 60;
    private static bool Green((byte R, byte G, byte B) c) => c.G > 200 && c.R < 60 && c.B < 60;
    private static bool Blue((byte R, byte G, byte B) c) => c.B > 200 && c.R < 60 && c.G < 60;

    [Fact]
    public void Border_columns_keep_their_size_however_wide_the_image_and_shrink_when_it_is_narrower()
    {
        // Three red columns, four green, three blue; the border is the red and the blue.
        var tex = new Texture2D(10, 4, "slices") { FilterMode = FilterMode.Point };
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 10; x++)
                tex.SetPixel(x, y, x < 3 ? new Color(1, 0, 0) : x < 7 ? new Color(0, 1, 0) : new Color(0, 0, 1));
        tex.Apply();
        // 50 pixels a unit: a texture pixel is two canvas units, one window pixel at 540 x 960.
        var sprite = new Sprite(tex, new RectangleF(0, 0, 10, 4), new Vector2(0.5f), 50f, new Vector4(3, 0, 3, 0));
        var canvas = window.NewCanvas(new Color(0, 0, 0));
        var wide = UIFactory.CreateImage(canvas.Transform, new Vector2(600, 100), Color.White, sprite, "Wide");
        Assert.Equal(ImageType.Sliced, wide.Type);
        wide.RectTransform.AnchoredPosition = new Vector2(0, 400);
        var narrow = UIFactory.CreateImage(canvas.Transform, new Vector2(8, 100), Color.White, sprite, "Narrow");
        narrow.RectTransform.AnchoredPosition = new Vector2(0, -400);
        var plain = UIFactory.CreateImage(canvas.Transform, new Vector2(600, 100), Color.White, sprite, "Plain");
        plain.Type = ImageType.Simple;
        plain.RectTransform.AnchoredPosition = new Vector2(0, 0);
        window.Frames(3);
        var shot = window.Read();
        window.Save("sliced-image");

        // The wide one spans x 120..420 on row 280: 3 red, the middle green, 3 blue.
        Assert.Equal(3, shot.Count(0, 280, 540, 281, c => Red(c)));
        Assert.Equal(3, shot.Count(0, 280, 540, 281, c => Blue(c)));
        Assert.InRange(shot.Count(0, 280, 540, 281, c => Green(c)), 292, 294);
        Assert.True(Red(shot[120, 280]) && Blue(shot[419, 280]), "the border sits at the image's edges");
        // Stretched as a whole, the same sprite's red is 90 pixels wide.
        Assert.InRange(shot.Count(0, 480, 540, 481, c => Red(c)), 88, 92);
        // Four pixels wide, less than its two borders: half red, half blue, no middle.
        Assert.Equal(2, shot.Count(0, 680, 540, 681, c => Red(c)));
        Assert.Equal(2, shot.Count(0, 680, 540, 681, c => Blue(c)));
        Assert.Equal(0, shot.Count(0, 680, 540, 681, c => Green(c)));
    }
}
