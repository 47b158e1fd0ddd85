/*
 * Keeps a list of options with a chosen index and shows that option in a caption label and image.
 * Value and SetValueWithoutNotify both go through Set, which clamps the index, stores it and
 * refreshes the caption. Show builds the open list as new objects under the root canvas; an item's
 * click sets Value and then calls Hide, which destroys them. Options is a plain list, so code that
 * edits it directly has to call RefreshShownValue for the caption to follow.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One choice of a dropdown.</summary>
public sealed class OptionData
{
    public OptionData(string text, Sprite? image = null) { Text = text; Image = image; }
    public string Text { get; set; }
    public Sprite? Image { get; set; }
}

/// <summary>
/// Shows the chosen option; a click opens a list of all options over the canvas (a click beside
/// the list closes it), and picking one sets <see cref="Value"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private GameObject? list;

    public List<OptionData> Options { get; } = new();
    public Label? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public UIEvent<int> OnValueChanged { get; } = new();
    public float ItemHeight { get; set; } = 90;
    public float ItemFontSize { get; set; } = 40;
    public Color ListColor { get; set; } = new(0.97f, 0.97f, 0.97f);
    public Color ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public bool IsExpanded => list != null && list.IsAlive && !list.IsDestroying;
    /// <summary>The open list's items (for tests and styling).</summary>
    public IReadOnlyList<Button> Items => items;
    private readonly List<Button> items = new();

    public int Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        // Math.Clamp throws when its maximum is below its minimum, as with 0 and -1 for an empty
        // list, so that case is settled first.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        // Index and caption are both up to date before listeners run.
        if (notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> options) { foreach (var o in options) Options.Add(new OptionData(o)); RefreshShownValue(); }
    public void AddOptions(IEnumerable<OptionData> options) { Options.AddRange(options); RefreshShownValue(); }
    public void ClearOptions() { Options.Clear(); value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison covers both
        // ends; with value 3 and only 2 options left the caption goes blank.
        var o = (uint)value < (uint)Options.Count ? Options[value] : null;
        if (CaptionText != null) CaptionText.Text = o?.Text ?? "";
        if (CaptionImage != null) { CaptionImage.Sprite = o?.Image; CaptionImage.Enabled = o?.Image != null; }
    }

    public override void Awake() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var canvas = Canvas;
        if (canvas == null) return;
        var root = canvas.GetComponentInParentRoot();
        list = new GameObject("Dropdown List", root.Transform);
        var listRt = list.AddComponent<RectTransform>().Stretch();
        // A transparent blocker over the whole canvas closes the list when pressed beside it.
        var blocker = list.AddComponent<Image>();
        blocker.Color = Color.Clear;
        list.AddComponent<Button>().OnClick.AddListener(Hide);

        var panel = new GameObject("Panel", list.Transform);
        var panelRt = panel.AddComponent<RectTransform>();
        panel.AddComponent<Image>().Color = ListColor;
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true; layout.ChildForceExpandHeight = false;
        layout.Padding = RectOffset.All(4);

        // Under the dropdown, as wide as it.
        Span<Vector2> corners = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(corners);
        root.RectTransform.ScreenToLocal(corners[0], out var bottomLeft);
        root.RectTransform.ScreenToLocal(corners[3], out var bottomRight);
        var r = root.RectTransform.Rect;
        // The 8 is the panel's padding, 4 above and 4 below: three items of 90 make 278.
        var height = Options.Count * ItemHeight + 8;
        // Subtracting r.Min turns the canvas-local point into an offset from the canvas's lower
        // left corner, where the panel is anchored.
        panelRt.Set(Vector2.Zero, new Vector2(0, 1), bottomLeft - r.Min, new Vector2(bottomRight.X - bottomLeft.X, height));
        // With the edge at -300, a height of 278 and a canvas bottom of -540, the panel would
        // reach -578, so it flips.
        if (bottomLeft.Y - height < r.YMin) panelRt.Pivot = new Vector2(0, 0); // no room below: open upwards from the bottom edge

        items.Clear();
        for (var i = 0; i < Options.Count; i++)
        {
            // A lambda captures the for variable itself, so without this copy a click on an item
            // would use the final i, which is Options.Count.
            var index = i;
            var item = UIFactory.CreateButton(panel.Transform, Options[i].Text, i == value ? new Color(0.85f, 0.9f, 1f) : ListColor, ItemTextColor, ItemFontSize);
            item.GameObject.Name = $"Item {i}: {Options[i].Text}";
            item.GameObject.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            item.OnClick.AddListener(() => { Value = index; Hide(); });
            items.Add(item);
        }
        LayoutPass.ForceRebuild(listRt);
    }

    public void Hide()
    {
        if (list != null) GameObject.Destroy(list);
        list = null;
        items.Clear();
    }

    /// <summary>
    /// The list hangs under the root canvas and not under this object, so it has to be closed
    /// explicitly when the dropdown is disabled.
    /// </summary>
    public override void OnDisable() { base.OnDisable(); Hide(); }
}

internal static class CanvasExtensions
{
    /// <summary>The root canvas above (or at) this canvas.</summary>
    public static Canvas GetComponentInParentRoot(this Canvas c)
    {
        var root = c;
        // Climbs to the top instead of stopping at the first match, so the outermost canvas wins.
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var cc = t.GameObject.GetComponent<Canvas>();
            if (cc != null) root = cc;
        }
        return root;
    }
}
