/*
 * Edits a single string with a caret and a selection, and mirrors it into a label. Focus begins in
 * ActivateInputField and ends in DeactivateInputField, both of which keep the event system's
 * selected object in step. While focused, Update turns keys into caret moves and calls to Edit,
 * and LateUpdate then places the caret and selection images from the result. Accept filters
 * characters for both the Text setter and Insert. The caret and its anchor have to stay between 0
 * and the text length, so code that replaces the text adjusts them before listeners are told.
 */
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Selects the character rule in Accept; Password and Pin also mask the label.
/// </summary>
public enum ContentType { Standard, Alphanumeric, IntegerNumber, DecimalNumber, EmailAddress, Name, Password, Pin }

/// <summary>
/// A one-line text entry. A press focuses it and puts the caret under the pointer; typed text,
/// Backspace, Delete, Left/Right/Home/End (with Shift: selection), Ctrl+A edit it. Enter raises
/// <see cref="OnSubmit"/> and ends the edit; Escape restores the text from before the edit.
/// Leaving the field (focus elsewhere) raises <see cref="OnEndEdit"/>. Password and PIN fields
/// show only <see cref="AsteriskChar"/>; the label never interprets tags in the text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    /// <summary>
    /// The text as it was when focus began, which Escape brings back.
    /// </summary>
    private string original = "";
    /// <summary>
    /// Positions between characters. The anchor is the end that stays put while Shift extends the
    /// selection; when both are equal nothing is selected.
    /// </summary>
    private int caret, anchor;
    private Image? caretImage, selectionImage;
    private double blinkStart;
    private ContentType contentType;

    public Label? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>
    /// Assigning Text to itself filters the present content by the new type: "12a" becomes "12"
    /// under IntegerNumber and raises OnValueChanged.
    /// </summary>
    public ContentType ContentType { get => contentType; set { contentType = value; Text = text; } }
    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    public float CaretWidth { get; set; } = 3;
    public float CaretBlinkPeriod { get; set; } = 1.0f;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }
    /// <summary>
    /// Setting it also drops the selection and restarts the blink, so the caret shows at once.
    /// </summary>
    public int CaretPosition { get => caret; set { caret = anchor = Math.Clamp(value, 0, text.Length); blinkStart = Time.UnscaledTimeAsDouble; } }
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool IsMasked => contentType is ContentType.Password or ContentType.Pin;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            var sb = new StringBuilder();
            // Each character is judged against what has been kept so far, so under DecimalNumber
            // "1.2.3" becomes "1.23". The limit is applied afterwards, so refused characters don't
            // use it up.
            foreach (var c in value) if (Accept(sb.ToString(), sb.Length, c)) sb.Append(c);
            var v = sb.ToString();
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            caret = Math.Min(caret, text.Length); anchor = Math.Min(anchor, text.Length);
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        // Applies the length limit but doesn't run the characters through Accept.
        text = value ?? "";
        if (CharacterLimit > 0 && text.Length > CharacterLimit) text = text[..CharacterLimit];
        caret = Math.Min(caret, text.Length); anchor = Math.Min(anchor, text.Length);
        Refresh();
    }

    /// <summary>What the label shows: the text, or mask characters.</summary>
    public string DisplayText => IsMasked ? new string(AsteriskChar, text.Length) : text;

    public override void Awake() => Refresh();

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        // Set before the selection changes, so a nested call from a select handler returns at the
        // guard above.
        IsFocused = true;
        original = text;
        caret = anchor = text.Length;
        blinkStart = Time.UnscaledTimeAsDouble;
        if (EventSystem.Current.Selected != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
        Refresh();
    }

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        blinkStart = Time.UnscaledTimeAsDouble;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared first because deselecting below calls OnDeselect, which comes back into this
        // method; the guard then stops it and OnEndEdit is raised once.
        IsFocused = false;
        anchor = caret;
        Refresh();
        if (EventSystem.Current.Selected == GameObject) EventSystem.Current.SetSelectedGameObject(null);
        OnEndEdit.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // Puts the caret at the end, which the hit test below then overrides. On a field already
        // focused it does nothing, so the text kept for Escape survives further presses.
        ActivateInputField();
        if (TextComponent != null && TextComponent.RectTransform.ScreenToLocal(e.Position, out var local))
        {
            var r = TextComponent.RectTransform.Rect;
            // The label may be showing mask characters, but there is one for each character of the
            // text, so the index fits both.
            CaretPosition = TextComponent.Layout.IndexAtX(local.X - r.XMin, TextServices.Measurer);
            Refresh();
        }
    }

    public void OnPointerClick(PointerEventData e) { }
    public override void OnDeselect() => DeactivateInputField();
    public override void OnDisable() { base.OnDisable(); if (IsFocused) DeactivateInputField(); }

    public override void Update()
    {
        if (!IsFocused) return;
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var moved = false;
        if (ctrl && Input.GetKeyDown(Key.A)) { anchor = 0; caret = text.Length; moved = true; }
        if (Input.GetKeyRepeat(Key.Left)) { MoveCaret(caret - 1, shift); moved = true; }
        if (Input.GetKeyRepeat(Key.Right)) { MoveCaret(caret + 1, shift); moved = true; }
        if (Input.GetKeyDown(Key.Home)) { MoveCaret(0, shift); moved = true; }
        if (Input.GetKeyDown(Key.End)) { MoveCaret(text.Length, shift); moved = true; }
        // A read-only field still allows caret movement, selection, Enter and Escape.
        if (!ReadOnly)
        {
            if (Input.GetKeyRepeat(Key.Backspace)) { if (!DeleteSelection() && caret > 0) Edit(caret - 1, 1, ""); moved = true; }
            if (Input.GetKeyRepeat(Key.Delete)) { if (!DeleteSelection() && caret < text.Length) Edit(caret, 1, ""); moved = true; }
            var typed = Input.InputString;
            // Ignored while Ctrl is held, so a shortcut such as Ctrl+A can't replace the selection
            // with a letter.
            if (typed.Length > 0 && !ctrl) { Insert(typed); moved = true; }
        }
        if (moved) { blinkStart = Time.UnscaledTimeAsDouble; Refresh(); }
        if (Input.GetKeyDown(Key.Enter))
        {
            // Typed text was inserted earlier in this pass, so it is part of what is submitted.
            // OnSubmit comes before OnEndEdit.
            OnSubmit.Invoke(text);
            DeactivateInputField();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            // Writes the field directly, without filter or limit; the label is brought up to date
            // by the Refresh inside DeactivateInputField.
            if (text != original) { text = original; caret = anchor = text.Length; OnValueChanged.Invoke(text); }
            DeactivateInputField();
        }
    }

    /// <summary>
    /// With the caret at 5 and the anchor at 2, Left asks for 4 but lands on 2, and Right asks for
    /// 6 but lands on 5.
    /// </summary>
    private void MoveCaret(int to, bool extend)
    {
        if (!extend && caret != anchor)
        {
            // Without Shift, Left/Right first collapse the selection to its side.
            to = to < caret ? SelectionStart : to > caret ? SelectionEnd : to;
        }
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
    }

    /// <summary>
    /// The result tells Backspace and Delete whether a selection was removed, in which case they
    /// leave the neighbouring character alone.
    /// </summary>
    private bool DeleteSelection()
    {
        if (caret == anchor) return false;
        Edit(SelectionStart, SelectionEnd - SelectionStart, "");
        return true;
    }

    /// <summary>Types text at the caret, replacing the selection, as a user would.</summary>
    public void Insert(string typed)
    {
        // Goes through Edit and so raises its own OnValueChanged; replacing a selection therefore
        // notifies once for the removal and once for the insertion.
        DeleteSelection();
        var sb = new StringBuilder();
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            if (CharacterLimit > 0 && text.Length + sb.Length >= CharacterLimit) break;
            // Accept gets the whole text as it would stand, including characters accepted in this
            // call and the part after the caret. A "." typed before the one in "1.5" is thus
            // refused under DecimalNumber.
            var candidate = text[..caret] + sb;
            if (Accept(candidate + text[caret..], caret + sb.Length, c)) sb.Append(c);
        }
        if (sb.Length > 0) Edit(caret, 0, sb.ToString());
    }

    /// <summary>
    /// Needs a range that lies inside the text. Replacing 2 characters at 1 of "abcd" with "X"
    /// gives "aXd" and leaves the caret at 2.
    /// </summary>
    private void Edit(int at, int remove, string insert)
    {
        text = text.Remove(at, remove).Insert(at, insert);
        caret = anchor = at + insert.Length;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    /// <summary>Whether character <paramref name="c"/> may go at <paramref name="pos"/> of <paramref name="current"/>.</summary>
    private bool Accept(string current, int pos, char c)
    {
        // Judges one character at a time, not the finished text, so a lone "-" passes as an
        // IntegerNumber and whoever parses the value must expect it.
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-'));
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !current.Contains('-')) || (c == '.' && !current.Contains('.'));
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return true;
                if (c == '@') return !current.Contains('@');
                return "!#$%&'*+-/=?^_`{|}~.".IndexOf(c) >= 0;
            default:
                return !char.IsControl(c);
        }
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = DisplayText;
        }
        // A placeholder on the field's own object is left alone, since hiding it would deactivate
        // the field itself.
        if (Placeholder != null && Placeholder.GameObject != GameObject)
        {
            var show = text.Length == 0;
            if (Placeholder.GameObject.ActiveSelf != show) Placeholder.GameObject.SetActive(show);
        }
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (TextComponent == null) return;
        if (!IsFocused)
        {
            if (caretImage != null && caretImage.Enabled) caretImage.Enabled = false;
            if (selectionImage != null && selectionImage.Enabled) selectionImage.Enabled = false;
            return;
        }
        EnsureVisuals();
        var (cx, top, h) = TextComponent.GetCaret(caret);
        // Falls back to an estimate when the label reports no height: a font size of 40 gives 48.
        var lineH = h > 0 ? h : TextComponent.FontSize * 1.2f;
        // Visible in the first half of each period: with a period of 1, 1.3 seconds shows the
        // caret and 1.7 hides it. Zero or less keeps it on and avoids the division.
        var blinkOn = CaretBlinkPeriod <= 0 || ((Time.UnscaledTimeAsDouble - blinkStart) % CaretBlinkPeriod) < CaretBlinkPeriod * 0.5;
        caretImage!.Enabled = blinkOn && caret == anchor;
        caretImage.Color = CaretColor;
        // Anchored to the label's top left corner with y pointing up, hence the negated top; the
        // pivot centres the bar on the character boundary.
        caretImage.RectTransform.Set(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(cx, -top), new Vector2(CaretWidth, lineH));
        if (caret != anchor)
        {
            var x0 = TextComponent.GetCaret(SelectionStart).X;
            var x1 = TextComponent.GetCaret(SelectionEnd).X;
            selectionImage!.Enabled = true;
            selectionImage.Color = SelectionColor;
            selectionImage.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x0, -top), new Vector2(x1 - x0, lineH));
        }
        else selectionImage!.Enabled = false;
    }

    private void EnsureVisuals()
    {
        // Both images are created together, so the caret alone is checked; they are built again if
        // it has been destroyed.
        if (caretImage != null && caretImage.IsAlive) return;
        var parent = TextComponent!.Transform;
        var sel = new GameObject("Selection", parent);
        selectionImage = sel.AddComponent<Image>();
        // As a child of the label it would be hit before the label, so it is kept out of raycasts.
        selectionImage.RaycastTarget = false;
        sel.Transform.SetAsFirstSibling();
        var car = new GameObject("Caret", parent);
        caretImage = car.AddComponent<Image>();
        caretImage.RaycastTarget = false;
    }
}
