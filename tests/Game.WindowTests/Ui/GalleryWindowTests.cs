/*
 * Drives UI widgets in a window and checks both their state and the pixels they draw. The UiWindow
 * fixture is shared by the tests of the class, so each one begins with a new canvas, builds its
 * widgets and runs a few frames before it reads anything back. A change made after a capture needs
 * further frames before the next capture. RunBox links the text layout to the captured image by
 * giving the pixel box of one run of a label.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Xunit;

namespace Game.WindowTests.Ui;

public class GalleryWindowTests : IClassFixture<UiWindow>
{
    private readonly UiWindow window;
    public GalleryWindowTests(UiWindow window) { this.window = window; }

    /// <summary>Window-pixel bounds (left, top, right, bottom) of a run of a label's layout.</summary>
    private static (int, int, int, int) RunBox(Label label, Func<string, bool> which)
    {
        // Layout units are multiplied by the canvas scale, and the screen rectangle, measured from
        // the bottom, is turned into a distance from the top. Left and top round down, right and
        // bottom round up, so partly covered pixels stay inside. With XMin 20, run X 10.5, width
        // 21 and scale 0.5, the box spans 25.25 to 35.75 and becomes 25 to 36.
        var layout = label.Layout;
        var box = label.RectTransform.Rect;
        var s = label.Canvas!.ScaleFactor;
        var r = label.RectTransform.GetScreenRect();
        foreach (var run in layout.Runs)
        {
            var text = layout.PlainText.Substring(run.Start, run.Length);
            if (!which(text)) continue;
            var line = layout.Lines[run.Line];
            var left = r.XMin + run.X * s;
            var top = Screen.Height - r.YMax + line.Top * s;
            return ((int)left, (int)top, (int)MathF.Ceiling(left + run.Width * s), (int)MathF.Ceiling(top + line.Height * s));
        }
        // Throwing matters: an empty box would count zero pixels and let a check for zero pass.
        throw new InvalidOperationException("no such run");
    }

    [Fact]
    public void Gallery_draws_every_widget_and_rich_text_colours_sprites_and_bold()
    {
        window.NewCanvas();
        var g = UiGallery.Build();
        g.List.ResetItems(200);
        window.Frames(3);
        window.Save("gallery");
        var shot = window.Read();

        var (gx0, gy0, gx1, gy1) = RunBox(g.RichLabel, t => t == "12");
        Assert.True(shot.Count(gx0, gy0, gx1, gy1, c => c.G > 180 && c.R < 120 && c.B < 90) > 30, "green digits");
        Assert.Equal(0, shot.Count(gx0, gy0, gx1, gy1, c => c.R < 60 && c.G < 60));
        var (sx0, sy0, sx1, sy1) = RunBox(g.RichLabel, t => t == RichText.SpriteChar.ToString());
        Assert.True(shot.Count(sx0, sy0, sx1, sy1, c => c.B > 200 && c.R < 40 && c.G < 40) > 100, "the blue sprite inline");
        var (bx0, by0, bx1, by1) = RunBox(g.RichLabel, t => t == "Go");
        var boldInk = shot.Count(bx0, by0, bx1, by1, c => c.R < 110);
        Assert.True(boldInk > 50);
        // A tag the parser does not know stays in the text as written.
        Assert.Contains("<wave>unknown</wave>", g.RichLabel.PlainText);

        // The same word without <b> is narrower and lighter.
        g.RichLabel.Text = "<color=#27FF00>12</color> <sprite=2> Go <size=60%>small</size> <wave>unknown</wave>";
        window.Frames(2);
        var plain = window.Read();
        // Without its own style the word can share a run with the spaces beside it, so the test is
        // for containment, not equality.
        var (px0, py0, px1, py1) = RunBox(g.RichLabel, t => t.Contains("Go"));
        // Counted in the bold word's box, so both totals cover the same area of the window. With
        // 100 regular pixels, 116 bold ones pass and 114 fail.
        var plainInk = plain.Count(bx0, by0, bx1, by1, c => c.R < 110);
        Assert.True(boldInk > plainInk * 1.15, $"bold {boldInk} vs regular {plainInk}");
        Assert.True(bx1 - bx0 > 0 && px1 - px0 > 0);
    }

    [Fact]
    public void Password_field_shows_only_masks_while_holding_the_typed_text_and_submits_once()
    {
        var canvas = window.NewCanvas();
        var field = UIFactory.CreateInputField(canvas.Transform, "Password", ContentType.Password, 48);
        field.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -100), new Vector2(800, 120));
        // The same text area holding the plain text and the mask, for comparison.
        Label Copy(string text, float y)
        {
            // The label repeats the field's inner text area: 24 units in from the left and 10 from
            // the top. Drawn at half scale, that is x 32 and, for the field at -100, y 55, where
            // the pixel comparison starts.
            var l = UIFactory.CreateLabel(canvas.Transform, text, 48, UIFactory.TextColor, TextAnchor.MiddleLeft);
            l.WordWrap = false; l.RichText = false;
            l.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40 + 24, y - 10), new Vector2(800 - 48, 120 - 20));
            return l;
        }
        var masks = Copy("*******", -400);
        var plain = Copy("hunter2", -700);
        var submits = new List<string>();
        field.OnSubmit.AddListener(submits.Add);
        window.Frames(1);
        field.ActivateInputField();
        UiAutomation.Type("hunter2");
        window.Frames(2);
        window.Save("password-typing");
        UiAutomation.PressKey(Key.Enter);
        window.Frames(3);
        window.Save("password");
        var shot = window.Read();

        Assert.Equal("hunter2", field.Text);
        Assert.Equal("*******", field.TextComponent!.PlainText);
        Assert.Equal(new[] { "hunter2" }, submits);
        Assert.False(field.IsFocused);
        // Compare the field's text area with the two copies, pixel by pixel.
        int Diff(int dy)
        {
            // The copies lie 300 and 600 units below the field, hence 150 and 300 pixels. A grey
            // difference of up to 64 is tolerated.
            var n = 0;
            for (var y = 55; y < 105; y++)
                for (var x = 32; x < 420; x++)
                    if (Math.Abs(shot.Gray(x, y) - shot.Gray(x, y + dy)) > 64) n++;
            return n;
        }
        var ink = shot.Count(32, 55, 420, 105, c => c.R < 110);
        Assert.True(ink > 50, $"{ink} dark pixels in the field");
        // With 400 dark pixels, at most 20 may differ from the masks, while more than 100 must
        // differ from the plain text.
        Assert.True(Diff(150) <= ink / 20, "the field looks like the masks");
        Assert.True(Diff(300) > ink / 4, "the field does not show the password");
    }

    [Fact]
    public void Dropdown_opens_over_the_screen_and_the_list_scrolls()
    {
        window.NewCanvas();
        var g = UiGallery.Build();
        g.List.ResetItems(10_000);
        window.Frames(2);
        g.Dropdown.Show();
        g.List.ScrollTo(4_995);
        window.Frames(3);
        window.Save("gallery-dropdown");
        Assert.True(g.Dropdown.IsExpanded);
        Assert.Equal(3, g.Dropdown.Items.Count);
        Assert.Equal(4_995, g.List.VisibleHolders[0].ItemIndex);
        // Ten holders at most serve 10,000 items, so rows are reused while scrolling.
        Assert.True(g.List.CreatedHoldersCount <= 10);
        g.Dropdown.Items[1].Press();
        window.Frames(2);
        Assert.False(g.Dropdown.IsExpanded);
        Assert.Equal("ខ្មែរ", g.Dropdown.CaptionText!.Text);
    }
}
