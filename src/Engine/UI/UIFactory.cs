/*
 * Assembles each widget as a small tree of objects. CreateObject makes an object with a rectangle,
 * CreateImage and CreateLabel put a graphic on one, and the larger builders nest these, add the
 * controlling component to the widget's root and hand it references to the children. The order in
 * which children are created matters: UIDrawList lists a parent before its children and siblings
 * in order, so later ones are drawn on top. No state is kept between calls.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Builders for the common widgets, wired the usual way (children for text, placeholder,
/// fill, handle, viewport and content). Each returns the main component; its object is
/// <c>.GameObject</c> and its rectangle <c>.RectTransform</c>, placed at the parent's centre
/// with the given size until the caller moves it.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// A Color built this way cannot be a default parameter value, so CreateLabel and CreateButton
    /// take a nullable colour and fall back to this one.
    /// </summary>
    public static readonly Color TextColor = new(0.12f, 0.12f, 0.14f);

    /// <summary>A screen-space canvas scaled from the 1080 x 1920 reference.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0, float matchWidthOrHeight = 0.5f, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Fitted last, once the scaler and sort order are set, so the canvas need not wait for the
        // fit that UISystem.LayoutAll makes on each pass.
        canvas.FitToScreen();
        return canvas;
    }

    /// <summary>An empty UI object.</summary>
    public static RectTransform CreateObject(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    /// <summary>A coloured rectangle filling the parent.</summary>
    public static Image CreatePanel(Transform parent, Color color, string name = "Panel")
    {
        var rt = CreateObject(name, parent);
        rt.Stretch();
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Builds a fixed-size image; with no colour given it is white, which leaves the tint unchanged
    /// when UIDrawList multiplies the two.
    /// </summary>
    public static Image CreateImage(Transform parent, Vector2 size, Color? color = null, Sprite? sprite = null, string name = "Image")
    {
        var img = CreateObject(name, parent, size).GameObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Sprite = sprite;
        // A sprite with a border is meant to be sliced.
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A full-screen transparent image that swallows every pointer event under it.</summary>
    public static Image CreateBlocker(Transform parent, string name = "Blocker")
    {
        // The panel stretches over its parent, so it covers the screen only if the parent does.
        // Being clear, it is skipped by UIDrawList for its zero alpha and adds nothing to draw.
        var img = CreatePanel(parent, Color.Clear, name);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>
    /// Without a size the box is 600 wide and 1.6 times the font size high, so the default 40 gives
    /// a height of 64.
    /// </summary>
    public static Label CreateLabel(Transform parent, string text, float fontSize = 40, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null, string name = "Text")
    {
        var label = CreateObject(name, parent, size ?? new Vector2(600, fontSize * 1.6f)).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? TextColor;
        label.Alignment = alignment;
        // Lets the pointer reach the widget behind the text, such as the background of a button.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button: a coloured background with a centred label child named "Text".</summary>
    public static Button CreateButton(Transform parent, string text, Color? background = null, Color? textColor = null,
        float fontSize = 44, Vector2? size = null, string name = "Button")
    {
        var rt = CreateObject(name, parent, size ?? new Vector2(420, 120));
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = background ?? new Color(0.95f, 0.95f, 0.95f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var label = CreateLabel(rt.Transform, text, fontSize, textColor ?? TextColor);
        label.RectTransform.Stretch(12, 12, 6, 6);
        return button;
    }

    /// <summary>
    /// Puts a clear image over the whole 500 x 90 row, so a click on the text counts as well as one
    /// on the box.
    /// </summary>
    public static Toggle CreateToggle(Transform parent, string text, bool isOn = true, float fontSize = 40, string name = "Toggle")
    {
        var rt = CreateObject(name, parent, new Vector2(500, 90));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var box = CreateImage(rt.Transform, new Vector2(70, 70), new Color(0.9f, 0.9f, 0.92f), null, "Background");
        box.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(70, 70));
        var check = CreateImage(box.Transform, new Vector2(44, 44), new Color(0.2f, 0.55f, 0.95f), null, "Checkmark");
        check.RaycastTarget = false;
        // The visible box is the target, not the clear row image: a tint on the latter would never
        // show, because its alpha stays zero.
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        var label = CreateLabel(rt.Transform, text, fontSize, TextColor, TextAnchor.MiddleLeft);
        // The box starts 8 from the left and is 70 wide, ending at 78; the inset of 95 leaves a
        // gap of 17 before the text.
        label.RectTransform.Stretch(95, 0, 0, 0);
        toggle.SetIsOnWithoutNotify(isOn);
        // A new Toggle is already on, so setting it to true returns early without touching the
        // tick. Setting the object's active state here keeps the two in step for either value.
        check.GameObject.SetActive(isOn);
        return toggle;
    }

    /// <summary>
    /// Draws the track first, then the fill, then the handle on top. Track and fill are inset by 22
    /// above and below, leaving a bar 16 high in the 60-high widget.
    /// </summary>
    public static Slider CreateSlider(Transform parent, float min = 0, float max = 1, float value = 0, string name = "Slider")
    {
        var rt = CreateObject(name, parent, new Vector2(600, 60));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Color.Clear;
        var track = CreateImage(rt.Transform, Vector2.Zero, new Color(0.8f, 0.8f, 0.83f), null, "Background");
        track.RaycastTarget = false;
        track.RectTransform.Stretch(0, 0, 22, 22);
        var fillArea = CreateObject("Fill Area", rt.Transform);
        fillArea.Stretch(0, 0, 22, 22);
        var fill = CreateImage(fillArea.Transform, Vector2.Zero, new Color(0.2f, 0.55f, 0.95f), null, "Fill");
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var handleArea = CreateObject("Handle Slide Area", rt.Transform);
        handleArea.Stretch();
        var handle = CreateImage(handleArea.Transform, new Vector2(56, 56), Color.White, null, "Handle");
        // Replaces the 56 x 56 size given above. The anchors below coincide in x, so 56 is the
        // actual width, and span the area in y, so 0 means its full height.
        handle.RectTransform.SizeDelta = new Vector2(56, 0);
        handle.RectTransform.AnchorMin = new Vector2(0, 0);
        handle.RectTransform.AnchorMax = new Vector2(0, 1);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min; slider.MaxValue = max;
        // Set after the rectangles and range, so the value is applied with all of them in place.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>An input field with a "Text Area" (clipped) holding the "Placeholder" and "Text" labels.</summary>
    public static InputField CreateInputField(Transform parent, string placeholder, ContentType type = ContentType.Standard,
        float fontSize = 40, Vector2? size = null, string name = "InputField")
    {
        var rt = CreateObject(name, parent, size ?? new Vector2(700, 110));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Color.White;
        var area = CreateObject("Text Area", rt.Transform);
        area.Stretch(24, 24, 10, 10);
        // UIDrawList clips children to the mask's rectangle, so this object needs no image of its
        // own. Both labels have word wrap off, and text too long for the line is cut at this edge.
        area.GameObject.AddComponent<Mask>();
        var ph = CreateLabel(area.Transform, placeholder, fontSize, new Color(0.55f, 0.55f, 0.6f), TextAnchor.MiddleLeft, null, "Placeholder");
        ph.RectTransform.Stretch();
        ph.WordWrap = false;
        var text = CreateLabel(area.Transform, "", fontSize, TextColor, TextAnchor.MiddleLeft, null, "Text");
        text.RectTransform.Stretch();
        text.WordWrap = false;
        // Markup typed by the user appears as plain characters.
        text.RichText = false;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = type;
        return field;
    }

    /// <summary>
    /// Builds only the closed box with its caption and arrow; no object for the open list is made
    /// here.
    /// </summary>
    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string> options, float fontSize = 40, Vector2? size = null, string name = "Dropdown")
    {
        var rt = CreateObject(name, parent, size ?? new Vector2(600, 110));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = Color.White;
        var caption = CreateLabel(rt.Transform, "", fontSize, TextColor, TextAnchor.MiddleLeft, null, "Label");
        // The right inset of 90 leaves room for the arrow, which is 80 wide and sits 10 in from
        // the right edge.
        caption.RectTransform.Stretch(24, 90, 6, 6);
        var arrow = CreateLabel(rt.Transform, "\u25BC", fontSize * 0.8f, TextColor, TextAnchor.MiddleCenter, new Vector2(80, 80), "Arrow");
        arrow.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(80, 80));
        var dd = rt.GameObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        dd.CaptionText = caption;
        // Added after CaptionText is assigned, so the caption label is already connected when the
        // options arrive.
        dd.AddOptions(options);
        return dd;
    }

    /// <summary>A scroll view: a clipped "Viewport" filling it and a "Content" child anchored at the top.</summary>
    public static ScrollRect CreateScrollView(Transform parent, Vector2 size, bool vertical = true, bool horizontal = false, Color? background = null, string name = "Scroll View")
    {
        var rt = CreateObject(name, parent, size);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = background ?? new Color(1, 1, 1, 0.6f);
        var viewport = CreateObject("Viewport", rt.Transform);
        viewport.Stretch();
        viewport.GameObject.AddComponent<Mask>();
        var content = CreateObject("Content", viewport.Transform);
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the viewport's width, so an x of 0 means equally wide, while y is the
        // real height. Content thus starts as large as the view, and the caller must enlarge it to
        // have something to scroll. With the pivot at the top, growing from 800 to 1200 adds the
        // 400 below and leaves the top edge in place.
        content.SizeDelta = new Vector2(0, size.Y);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }
}
