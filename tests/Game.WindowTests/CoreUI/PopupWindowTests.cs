/*
 * Shows a popup with a Khmer title and an English button in a real window and checks both its
 * behaviour and its pixels. The dialog and a raycast blocker are built on one canvas, the dialog
 * is hidden and shown again with its scale animation, and the picture is read once that has ended.
 * The title is then drawn a second time with HarfBuzz and Skia at the same place and size, and the
 * two drawings are compared pixel by pixel. The language has to be set before the title text is
 * fetched, since the fetch also picks the font.
 */
using System.Numerics;
using Core.Extensions;
using Core.Language;
using Core.Setting;
using Engine;
using Engine.UI;
using Game.WindowTests.Ui;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Xunit;

namespace Game.WindowTests.CoreUI;

public class PopupWindowTests : IClassFixture<UiWindow>
{
    private readonly UiWindow window;
    public PopupWindowTests(UiWindow window) { this.window = window; }

    [Fact]
    public void Dialog_with_a_Khmer_title_and_an_English_button_is_shaped_after_its_show_animation()
    {
        // The language is a static setting shared with other tests, so the old value is kept and
        // put back in the finally block even when an assert fails.
        var previous = SettingsManager.settingModel.Language;
        SettingsManager.settingModel.Language = "KM";
        try
        {
            var canvas = window.NewCanvas(new Color(0.55f, 0.75f, 0.95f));
            // These are assigned inside the builder lambdas below, which lets the test reach the
            // parts after each tree is made.
            Popup? dialog = null;
            Label? title = null;
            Button? ok = null;
            PopUpRayCastBlocker? blocker = null;
            GameObject.Instantiate(() =>
            {
                var root = UIFactory.CreateObject("Settings", canvas.Transform);
                root.Stretch();
                var dim = UIFactory.CreatePanel(root.Transform, new Color(0, 0, 0, 0.5f), "OverBg");
                var box = UIFactory.CreateImage(root.Transform, new Vector2(900, 700), Color.White, null, "Container");
                title = UIFactory.CreateLabel(box.Transform, "", 40, Color.Black, TextAnchor.UpperLeft, new Vector2(800, 200), "Title");
                title.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, -60), new Vector2(800, 200));
                // The label is passed along with the key because the call also styles it: it was
                // created at size 40 and is expected at 70 with the Khmer font afterwards.
                title.Text = LanguageManager.GetString(LanguageKey.Setting, title);
                ok = UIFactory.CreateButton(box.Transform, "OK", new Color(0.2f, 0.55f, 0.95f), Color.White, 56, new Vector2(360, 130));
                ok.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(360, 130));
                dialog = root.GameObject.AddComponent<Popup>();
                dialog.overBg = dim.GameObject;
                dialog.container = box.GameObject;
                dialog.Title = title;
                return root.GameObject;
            }, canvas.Transform);
            GameObject.Instantiate(() =>
            {
                var root = UIFactory.CreateObject("Blocker", canvas.Transform);
                root.Stretch();
                var full = UIFactory.CreateBlocker(root.Transform, "Full");
                // The full-screen blocker starts inactive, so finding it raised later is the work
                // of the show animation.
                full.GameObject.SetActive(false);
                blocker = root.GameObject.AddComponent<PopUpRayCastBlocker>();
                blocker.container = full.GameObject;
                blocker.raycastBlockers = [UIFactory.CreateBlocker(root.Transform, "P0").RectTransform, UIFactory.CreateBlocker(root.Transform, "P1").RectTransform];
                return root.GameObject;
            }, canvas.Transform);

            Assert.Equal(70, title!.FontSize);
            Assert.Same(Font.Khmer, title.Font);
            Assert.Same(Font.Latin, ok!.GameObject.GetComponentInChildren<Label>()!.Font);

            // Hiding first, and letting a frame pass, makes the show start from a hidden dialog.
            dialog!.Hide(false);
            window.Frames(1);
            var done = false;
            dialog.Show(false);
            dialog.AnimatedScaleShow(() => done = true);
            // Four frames land inside the animation, when the full blocker must be up; the sixteen
            // that follow carry it past the end, where the callback has run and the blocker is
            // down again.
            window.Frames(4);
            Assert.True(blocker!.IsFullRaised);
            window.Save("popup-khmer-showing");
            window.Frames(16);
            Assert.True(done);
            Assert.False(blocker.IsFullRaised);
            window.Save("popup-khmer");
            var shot = window.Read();

            // The title against the same text shaped directly with HarfBuzz.
            var s = canvas.ScaleFactor;
            var r = title.RectTransform.GetScreenRect();
            var line = title.Layout.Lines[0];
            var x = r.XMin + line.X * s;
            // Screen rectangles count y upwards from the bottom and the picture counts it
            // downwards, so the title's top edge is Screen.Height - YMax. Layout distances are in
            // canvas units and need the scale factor.
            var baseline = Screen.Height - r.YMax + line.Baseline * s;
            var text = LangKM.Build()[LanguageKey.Setting];
            using var bmp = new SKBitmap(new SKImageInfo(shot.Width, shot.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(bmp))
            using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.Black })
            using (var font = new SKFont(SKTypeface.FromFile(Font.Khmer.RegularPath), 70 * s) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias })
            using (var shaper = new SKShaper(font.Typeface))
            {
                // White below and black text match the dialog's container and title colour, so
                // both drawings can be compared as plain grey.
                c.Clear(SKColors.White);
                c.DrawShapedText(shaper, text, x, baseline, SKTextAlign.Left, font, paint);
            }
            var px = bmp.GetPixelSpan();
            int x0 = (int)r.XMin, x1 = (int)r.XMax, y0 = (int)(Screen.Height - r.YMax), y1 = (int)(Screen.Height - r.YMin);
            int ink = 0, diff = 0;
            for (var y = y0; y < y1; y++)
                for (var xx = x0; xx < x1; xx++)
                {
                    var g = shot.Gray(xx, y);
                    var i = (y * shot.Width + xx) * 4;
                    // The weights add up to 100, so the grey stays within 0 to 255 like the
                    // channels: pure white gives 255.
                    var rg = (px[i] * 30 + px[i + 1] * 59 + px[i + 2] * 11) / 100;
                    if (g < 128) ink++;
                    // A gap of up to 64 grey levels is allowed, which absorbs small differences in
                    // edge smoothing but not a misplaced or wrong glyph.
                    if (Math.Abs(g - rg) > 64) diff++;
                }
            // Without this floor, two blank drawings would agree and pass.
            Assert.True(ink > 200, $"the title drew {ink} dark pixels");
            // The limit grows with the text: 1000 dark pixels allow 20 that differ.
            Assert.True(diff <= ink / 50, $"{diff} pixels differ from the shaped title ({ink} ink)");

            // The English button label is drawn white on blue; the backdrop dims the screen outside the dialog.
            var b = ok!.RectTransform.GetScreenRect();
            // The button's own blue has a red channel of about 51, far below 200, so its fill is
            // not counted as text.
            var white = shot.Count((int)b.XMin, (int)(Screen.Height - b.YMax), (int)b.XMax, (int)(Screen.Height - b.YMin), c => c.R > 200 && c.G > 200 && c.B > 200);
            Assert.True(white > 100, $"button text: {white} white pixels");
            var (dr, dg, db) = shot[10, 10];
            // Half-transparent black over the canvas colour gives about 70, 96, 121. Undimmed it
            // would be about 140, 191, 242 and fail on each channel.
            Assert.True(dr < 100 && dg < 130 && db < 150, $"dimmed corner {dr},{dg},{db}");
        }
        finally
        {
            SettingsManager.settingModel.Language = previous;
        }
    }
}
