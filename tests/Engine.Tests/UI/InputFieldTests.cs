/*
 * Drives an input field through simulated clicks and keys and checks its text, caret, selection
 * and events. Make builds a kit, a canvas and one field, and steps once before a test uses them. A
 * test clicks the field to focus it before typing, and the kit's input calls then feed the same
 * field whose state is asserted. Displayed text and stored text are checked separately, because a
 * password field shows something other than its value.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    private static (UiTestKit kit, InputField field) Make(ContentType type = ContentType.Standard)
    {
        var kit = new UiTestKit();
        var canvas = kit.Canvas();
        var field = UIFactory.CreateInputField(canvas.Transform, "Name", type);
        // The step lays out the new field, so that a click aimed at its rectangle can find it.
        kit.Host.Step();
        return (kit, field);
    }

    [Fact]
    public void Typing_backspace_and_caret_moves_edit_the_text()
    {
        var (kit, field) = Make();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        kit.Click(field.RectTransform);
        Assert.True(field.IsFocused);
        kit.Type("helo");
        // The caret moves from 4 to 3, so the typed l goes between the l and the o, and the caret
        // ends at 4 again.
        kit.Key(Key.Left);
        kit.Type("l");
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);
        kit.Key(Key.End);
        kit.Key(Key.Backspace);
        Assert.Equal("hell", field.Text);
        // Home puts the caret before the first character, so Delete removes the h in front of it,
        // where Backspace would have nothing to remove.
        kit.Key(Key.Home);
        kit.Key(Key.Delete);
        Assert.Equal("ell", field.Text);
        Assert.Equal(new[] { "helo", "hello", "hell", "ell" }, changes); // one change per frame of typing
        Assert.Equal("ell", field.TextComponent!.Text);
        Assert.False(field.Placeholder!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Shift_selects_and_typing_replaces_the_selection()
    {
        var (kit, field) = Make();
        kit.Click(field.RectTransform);
        kit.Type("abcdef");
        // Holding shift keeps the anchor at 6 while the caret moves to 4. SelectionStart is the
        // smaller index even though the selection was made from right to left.
        kit.Key(Key.Left, Key.LeftShift);
        kit.Key(Key.Left, Key.LeftShift);
        Assert.Equal((4, 6), (field.SelectionStart, field.SelectionEnd));
        kit.Type("X");
        Assert.Equal("abcdX", field.Text);
        // Select-all followed by one Backspace empties the field, and the empty text must bring
        // the placeholder back.
        kit.Key(Key.A, Key.LeftControl);
        kit.Key(Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Password_shows_only_mask_characters_and_keeps_the_value()
    {
        var (kit, field) = Make(ContentType.Password);
        kit.Click(field.RectTransform);
        // The typed text has 8 characters including the angle brackets, so 8 mask characters are
        // expected. A tag-like part must be counted as plain characters and not treated as markup.
        kit.Type("s3cr<b>t");
        Assert.Equal("s3cr<b>t", field.Text);
        Assert.Equal("********", field.TextComponent!.Text);
        Assert.Equal("********", field.TextComponent.PlainText);
    }

    [Fact]
    public void Enter_submits_once_and_ends_the_edit()
    {
        var (kit, field) = Make();
        int submits = 0, ends = 0;
        field.OnSubmit.AddListener(_ => submits++);
        field.OnEndEdit.AddListener(_ => ends++);
        kit.Click(field.RectTransform);
        kit.Type("go");
        kit.Key(Key.Enter);
        // The extra frames would reveal a submit or end event that is raised again after the key
        // press was handled.
        kit.Host.StepFrames(3);
        Assert.Equal((1, 1), (submits, ends));
        Assert.False(field.IsFocused);
        kit.Key(Key.Enter); // not focused any more
        Assert.Equal(1, submits);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_escape_restores_the_text()
    {
        var (kit, field) = Make();
        var other = UIFactory.CreateButton(field.Canvas!.Transform, "Other");
        // Moving the button 400 units down keeps it clear of the field, so clicking it counts as a
        // press elsewhere.
        other.RectTransform.AnchoredPosition = new Vector2(0, -400);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        kit.Click(field.RectTransform);
        kit.Type("kept");
        kit.Click(other.RectTransform);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "kept" }, ended);

        kit.Click(field.RectTransform);
        kit.Type(" more");
        // Escape goes back to the text the field had when this edit began, which is "kept" and not
        // the empty text of a new field. It still ends the edit, so OnEndEdit fires a second time.
        kit.Key(Key.Escape);
        Assert.Equal("kept", field.Text);
        Assert.Equal(2, ended.Count);
    }

    /// <summary>
    /// Rejected characters are dropped one by one while the rest of the input continues. An integer
    /// keeps only the leading minus, a decimal keeps only the first point, and an address loses the
    /// space and the second @ sign.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(ContentType.Pin, "12ab34", "1234")]
    [InlineData(ContentType.EmailAddress, "a b@c@d.com", "ab@cd.com")]
    [InlineData(ContentType.Alphanumeric, "ab-c 1", "abc1")]
    [InlineData(ContentType.Standard, "any thing <b>", "any thing <b>")]
    public void Content_types_filter_typed_characters(ContentType type, string typed, string expected)
    {
        var (kit, field) = Make(type);
        kit.Click(field.RectTransform);
        kit.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Character_limit_stops_typing_and_trims_assigned_text()
    {
        var (kit, field) = Make();
        field.CharacterLimit = 5;
        kit.Click(field.RectTransform);
        kit.Type("abcdefgh");
        Assert.Equal("abcde", field.Text);
        // Assignment from code bypasses typing, so the limit has to be applied there too, by
        // keeping the first five characters.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    [Fact]
    public void Caret_sits_after_the_typed_text()
    {
        var (kit, field) = Make();
        kit.Click(field.RectTransform);
        kit.Type("abc");
        // The extra step gives the field a frame to move its caret object to the new text
        // position.
        kit.Host.Step();
        var caret = field.TextComponent!.Transform.Find("Caret")!.GameObject.GetComponent<RectTransform>()!;
        // The expected x is the measured width of characters 0 to 3. The face and size passed here
        // must match those the field draws with, or the two widths would differ.
        var expected = TextServices.Measurer.MeasureWidth("abc", 0, 3, new FontFace(Font.Latin, false), 40);
        Assert.Equal(expected, caret.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Non_interactable_field_does_not_focus()
    {
        var (kit, field) = Make();
        // Both the click and the typing must have no effect: without focus, typed characters have
        // nowhere to go.
        field.Interactable = false;
        kit.Click(field.RectTransform);
        kit.Type("x");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }
}
