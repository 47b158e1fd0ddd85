/*
 * Checks the text pipeline from markup to lines. RichText.Parse strips tags and fills a list of
 * styled runs, TextLayout.Build breaks the text into lines and places them, and Label adds best
 * fit and a cached result on top. Parse and Layout are the shared entry points with fixed
 * settings, so expected numbers can be worked out by hand. The label tests go through UiTestKit
 * and a frame step, since their size and font come out of a layout pass.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// Shared by the parsing tests, which read it right after a call and expect only that call's
    /// runs. This works because xUnit runs the tests of one class one after another.
    /// </summary>
    private static readonly List<StyledRun> runs = new();

    private static string Parse(string s) => RichText.Parse(s, true, Font.Latin, 40, false, Color.White, runs);

    [Fact]
    public void Tags_style_the_runs_and_disappear_from_the_text()
    {
        // A sprite leaves one placeholder character, U+FFFC, in the plain text. A percentage is
        // relative to the base size, so 50% of 40 is 20, while a bare 80 is absolute. The last run
        // being white shows that the closing colour tag restored the base colour.
        var plain = Parse("<color=#27FF00>12</color> <sprite=2> <b>Go</b> <size=50%>s</size><size=80>L</size><font=KM>k</font>");
        Assert.Equal("12 \uFFFC Go sL" + "k", plain);
        Assert.Equal(Color.FromHex("#27FF00"), runs[0].Color);
        Assert.Equal("12", plain.Substring(runs[0].Start, runs[0].Length));
        var sprite = runs.Single(r => r.SpriteIndex >= 0);
        Assert.Equal(2, sprite.SpriteIndex);
        Assert.True(runs.Single(r => plain.Substring(r.Start, r.Length) == "Go").Bold);
        Assert.Equal(20, runs.Single(r => plain.Substring(r.Start, r.Length) == "s").Size);
        Assert.Equal(80, runs.Single(r => plain.Substring(r.Start, r.Length) == "L").Size);
        Assert.Equal("KM", runs.Single(r => plain.Substring(r.Start, r.Length) == "k").Font.Name);
        Assert.Equal(Color.White, runs[^1].Color);
    }

    [Theory]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<font=NOPE>x</font>", "<font=NOPE>x")]
    [InlineData("unclosed <b", "unclosed <b")]
    [InlineData("<sprite=-1>", "<sprite=-1>")]
    [InlineData("<noparse><b>x</b></noparse>", "<b>x</b>")]
    [InlineData("</b></color></size>plain", "plain")]
    [InlineData("a<br>b", "a\nb")]
    public void Unknown_or_malformed_tags_are_shown_as_written(string source, string expected)
    {
        // An opening tag with a bad value stays visible, yet its closing tag is still removed, as
        // are closing tags that match nothing. Unknown tags such as <i> stay on both sides. The
        // noparse and br rows are valid markup and show their normal effect.
        Assert.Equal(expected, Parse(source));
    }

    [Theory]
    [InlineData("<color=#FF0000>Mallory</color>")]
    [InlineData("<sprite=1><b>x")]
    [InlineData("a</noparse><b>b")]
    [InlineData("plain")]
    public void Escaped_outside_text_shows_literally(string userName)
    {
        // Escaping and then parsing must give back the same text, even when the text itself
        // contains a closing noparse tag that could end the protection early. The runs must also
        // carry no bold style and no sprite.
        Assert.Equal(userName, Parse(RichText.Escape(userName)));
        Assert.All(runs, r => Assert.False(r.Bold));
        Assert.All(runs, r => Assert.Equal(-1, r.SpriteIndex));
    }

    [Fact]
    public void Literal_labels_do_not_parse_tags()
    {
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", false, Font.Latin, 40, false, Color.White, runs));
    }

    /// <summary>
    /// Uses size 20 and the approximate measurer, so widths follow simple per-character values.
    /// </summary>
    private static TextLayout Layout(string text, float width, float height = 0, TextAnchor align = TextAnchor.UpperLeft, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var l = new TextLayout();
        var s = new TextSettings { Font = Font.Latin, Size = 20, Color = Color.White, Rich = true, Alignment = align, HorizontalOverflow = wrap, LineSpacing = 1 };
        l.Build(text, s, width, height, new ApproximateTextMeasurer());
        return l;
    }

    [Fact]
    public void Lines_break_at_spaces_within_the_width()
    {
        // Each letter is 11 units, a space 6.
        var l = Layout("aaaa bbbb cccc", 100);
        Assert.Equal(2, l.Lines.Count);
        // End is exclusive and the space at the break belongs to the first line. The visible part
        // is 8 * 11 + 6 = 94, and adding the next word would need 144 of the 100 units.
        Assert.Equal("aaaa bbbb ", l.PlainText[l.Lines[0].Start..l.Lines[0].End]);
        Assert.Equal(94, l.Lines[0].Width, 3); // trailing space hangs
        Assert.Single(Layout("aaaa bbbb cccc", 100, wrap: HorizontalWrapMode.Overflow).Lines);
        Assert.Equal(2, Layout("aa\nbb", 1000).Lines.Count);
    }

    [Fact]
    public void Over_long_words_break_between_clusters_never_after_a_coeng()
    {
        var khmer = "ចាប់ផ្តើមចាប់ផ្តើមចាប់ផ្តើម";
        var l = Layout(khmer, 60);
        Assert.True(l.Lines.Count > 1);
        foreach (var line in l.Lines)
        {
            // U+17D2 joins the following consonant to the one before it as a subscript, so a line
            // ending with it would split a cluster. The next check likewise forbids a line that
            // starts with a combining mark.
            Assert.NotEqual('\u17D2', khmer[line.End - 1]);
            if (line.End < khmer.Length) Assert.False(char.GetUnicodeCategory(khmer[line.End]) == System.Globalization.UnicodeCategory.NonSpacingMark);
        }
    }

    [Fact]
    public void Khmer_characters_fall_back_to_the_khmer_font()
    {
        var l = Layout("Hi សួស្តី!", 1000);
        var faces = l.Runs.Select(r => (l.PlainText.Substring(r.Start, r.Length), r.Face.Font.Name)).ToArray();
        // Runs are split where the font changes. The space stays with the Latin text, and the
        // exclamation mark returns to it after the Khmer word.
        Assert.Equal(new[] { ("Hi ", "EN"), ("សួស្តី", "KM"), ("!", "EN") }, faces);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Alignment_places_lines_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        var l = Layout("abc", 200, 100, anchor);
        var line = l.Lines[0];
        // fx and fy are the share of free space placed before the line. "abc" is 33 wide, so
        // centring it in 200 gives x = 83.5.
        Assert.Equal((200 - line.Width) * fx, line.X, 3);
        Assert.Equal((100 - line.Height) * fy, line.Top, 3);
    }

    [Fact]
    public void Best_fit_shrinks_to_the_largest_size_that_fits_and_not_below_the_minimum()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var label = UIFactory.CreateLabel(canvas.Transform, "a long line of text that cannot fit", 80, size: new Vector2(300, 100));
        label.BestFit = true;
        label.MinSize = 10;
        kit.Host.Step();
        var size = label.FinalFontSize;
        // An upper bound of 79 proves that the size dropped below the requested 80.
        Assert.InRange(size, 10, 79);
        Assert.True(label.Layout.Fits);
        Assert.True(label.Layout.Height <= 100);

        // The minimum wins over fitting, so the shrinking stops at exactly 60.
        label.MinSize = 60;
        kit.Host.Step();
        Assert.Equal(60, label.FinalFontSize);
    }

    [Fact]
    public void Label_layout_is_cached_until_something_changes()
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var label = UIFactory.CreateLabel(canvas.Transform, "hello", 40);
        kit.Host.Step();
        // RenderVersion changes when the label's picture has to be made again, so an equal value
        // means the cached one was kept.
        var v = label.RenderVersion;
        kit.Host.StepFrames(3);
        Assert.Equal(v, label.RenderVersion);
        label.Alpha = 0.5f; // drawn with alpha: no new picture
        kit.Host.Step();
        Assert.Equal(v, label.RenderVersion);
        label.Color = Color.Red;
        kit.Host.Step();
        Assert.NotEqual(v, label.RenderVersion);
        v = label.RenderVersion;
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(900, 100);
        kit.Host.Step();
        Assert.NotEqual(v, label.RenderVersion);

        // The outline and the shadow are part of the picture; setting what is already set is not.
        Action<Label>[] changes =
        [
            l => l.Outline = 6, l => l.OutlineColor = Color.Red, l => l.Shadow = new System.Numerics.Vector2(4, 6), l => l.ShadowColor = Color.Blue,
        ];
        foreach (var change in changes)
        {
            v = label.RenderVersion;
            change(label);
            // No frame is stepped here, so the new version must be visible as soon as the property
            // is set. Applying the same change again must leave it alone.
            Assert.NotEqual(v, label.RenderVersion);
            v = label.RenderVersion;
            change(label);
            Assert.Equal(v, label.RenderVersion);
        }
        // A negative outline is stored as 0.
        label.Outline = -3;
        Assert.Equal(0, label.Outline);
    }
}
