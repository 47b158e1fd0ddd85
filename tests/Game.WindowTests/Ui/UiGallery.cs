/*
 * Builds a single canvas with a column of UI widgets and hands back references to those that
 * callers read or drive. Build first sets the shared SpriteSheet.Default from Icons, because two
 * of the images take cells from it, then adds the rows from top to bottom under one vertical
 * layout. The last row is a scroll view that carries a GalleryList, whose overrides give the row
 * sizes, create the row objects and fill in their text. Those overrides share one index rule for
 * highlighted rows, so a row's size, look and reuse agree.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.WindowTests.Ui;

/// <summary>A test-only screen with one of every widget, laid out in a column on the 1080 x 1920 reference.</summary>
public sealed class UiGallery
{
    /// <summary>
    /// These fields are null until Build assigns them; the null! only quiets the compiler, so get
    /// an instance from Build and not from new.
    /// </summary>
    public Canvas Canvas = null!;
    public Label Title = null!, RichLabel = null!, KhmerLabel = null!;
    public Button Button = null!, DisabledButton = null!;
    public Toggle ToggleA = null!, ToggleB = null!;
    public Slider Slider = null!;
    public InputField NameField = null!, PasswordField = null!;
    public Dropdown Dropdown = null!;
    public Image Filled = null!, Radial = null!, Picture = null!;
    public ScrollRect Scroll = null!;
    public GalleryList List = null!;

    /// <summary>Four colour cells: red, yellow, blue, a white star on green.</summary>
    public static SpriteSheet Icons()
    {
        // Four 32-pixel cells side by side: cell n starts at x = 32 * n, so the fourth starts at
        // 96.
        var tex = new Texture2D(128, 32, "icons");
        tex.FillRect(0, 0, 32, 32, new Color(0.9f, 0.1f, 0.1f));
        tex.FillRect(32, 0, 32, 32, new Color(1f, 0.85f, 0.1f));
        tex.FillRect(64, 0, 32, 32, new Color(0f, 0f, 1f));
        tex.FillRect(96, 0, 32, 32, new Color(0.1f, 0.6f, 0.2f));
        // The white mark is one row and one column of pixels crossing at (112, 16), the middle of
        // the fourth cell; both stay within x 96 to 127.
        for (var i = 0; i < 32; i++) { tex.SetPixel(96 + i, 16, Color.White); tex.SetPixel(112, i, Color.White); }
        // Point sampling keeps neighbouring cells from bleeding into each other when a cell is
        // drawn larger than 32 pixels.
        tex.FilterMode = FilterMode.Point;
        return SpriteSheet.FromGrid(tex, 4, 1);
    }

    public static UiGallery Build()
    {
        var g = new UiGallery();
        // Must come before the images below, which index Default. It is static, so the new sheet
        // stays in place after Build returns.
        SpriteSheet.Default = Icons();
        g.Canvas = UIFactory.CreateCanvas("Gallery");
        UIFactory.CreatePanel(g.Canvas.Transform, new Color(0.93f, 0.94f, 0.96f), "Background").RaycastTarget = false;
        var column = UIFactory.CreateObject("Column", g.Canvas.Transform);
        column.Stretch(60, 60, 50, 50);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 22;
        // With height controlled but not force-expanded, each row is sized from its LayoutElement
        // instead of taking a share of spare space.
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = true;

        // Adds an empty row of a given preferred height to the column; a widget placed inside then
        // calls Stretch to fill it, so the height is set here alone.
        RectTransform Row(string name, float height)
        {
            var rt = UIFactory.CreateObject(name, column.Transform);
            rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
            return rt;
        }

        g.Title = UIFactory.CreateLabel(column.Transform, "Widget gallery", 72, new Color(0.1f, 0.2f, 0.45f), TextAnchor.MiddleCenter, name: "Title");
        g.Title.Bold = true;
        g.Title.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;

        g.RichLabel = UIFactory.CreateLabel(column.Transform, "<color=#27FF00>12</color> <sprite=2> <b>Go</b> <size=60%>small</size> <wave>unknown</wave>", 56, UIFactory.TextColor, TextAnchor.MiddleLeft, name: "Rich");
        g.RichLabel.GameObject.AddComponent<LayoutElement>().PreferredHeight = 150;

        // The first Khmer word is inside a font tag and the second is not, so both cases can be
        // compared in one picture.
        g.KhmerLabel = UIFactory.CreateLabel(column.Transform, "Play / <font=KM>ចាប់ផ្តើម</font> / សួស្តី / Tiếng Việt", 52, UIFactory.TextColor, TextAnchor.MiddleLeft, name: "Khmer");
        g.KhmerLabel.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;

        var buttons = Row("Buttons", 120);
        var hl = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        hl.Spacing = 30;
        g.Button = UIFactory.CreateButton(buttons.Transform, "Play", new Color(0.2f, 0.55f, 0.95f), Color.White);
        g.DisabledButton = UIFactory.CreateButton(buttons.Transform, "Disabled", new Color(0.2f, 0.55f, 0.95f), Color.White);
        // Same colours as the Play button, so any difference in look comes from Interactable
        // alone.
        g.DisabledButton.Interactable = false;

        var toggles = Row("Toggles", 90);
        toggles.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        var group = toggles.GameObject.AddComponent<ToggleGroup>();
        g.ToggleA = UIFactory.CreateToggle(toggles.Transform, "English", true);
        g.ToggleB = UIFactory.CreateToggle(toggles.Transform, "ខ្មែរ", false);
        // Joined to the group after creation, when only ToggleA is on, so the group starts with
        // one choice.
        g.ToggleA.Group = group; g.ToggleB.Group = group;

        var sliderRow = Row("Slider", 60);
        g.Slider = UIFactory.CreateSlider(sliderRow.Transform, 0, 100, 65);
        g.Slider.RectTransform.Stretch();

        var nameRow = Row("Name", 110);
        g.NameField = UIFactory.CreateInputField(nameRow.Transform, "Username");
        g.NameField.RectTransform.Stretch();
        // The value contains bold tags on purpose: it is there to show what a field does with
        // markup typed by a user.
        g.NameField.Text = "Sokha <b>not bold</b>";

        var passRow = Row("Password", 110);
        g.PasswordField = UIFactory.CreateInputField(passRow.Transform, "Password", ContentType.Password);
        g.PasswordField.RectTransform.Stretch();

        var emptyRow = Row("Email", 110);
        // No text is set and no reference kept; this field is here to show its placeholder.
        UIFactory.CreateInputField(emptyRow.Transform, "Email (placeholder)", ContentType.EmailAddress).RectTransform.Stretch();

        var ddRow = Row("Dropdown", 110);
        g.Dropdown = UIFactory.CreateDropdown(ddRow.Transform, new[] { "English", "ខ្មែរ", "Tiếng Việt" });
        g.Dropdown.RectTransform.Stretch();

        var images = Row("Images", 160);
        var il = images.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With control of both axes off, the images keep the sizes passed to CreateImage, such as
        // 300 x 60 beside 150 x 150.
        il.Spacing = 30; il.ChildControlWidth = false; il.ChildForceExpandWidth = false; il.ChildControlHeight = false;
        il.ChildAlignment = TextAnchor.MiddleLeft;
        g.Picture = UIFactory.CreateImage(images.Transform, new Vector2(150, 150), null, SpriteSheet.Default[3], "Sprite");
        g.Filled = UIFactory.CreateImage(images.Transform, new Vector2(300, 60), new Color(0.95f, 0.5f, 0.1f), null, "Fill 70%");
        g.Filled.Type = ImageType.Filled; g.Filled.FillAmount = 0.7f;
        g.Radial = UIFactory.CreateImage(images.Transform, new Vector2(150, 150), new Color(0.5f, 0.2f, 0.8f), null, "Radial 60%");
        // A fill of 0.6 around the full circle sweeps 0.6 * 360 = 216 degrees.
        g.Radial.Type = ImageType.Filled; g.Radial.FillMethod = FillMethod.Radial360; g.Radial.FillOrigin = 2; g.Radial.FillAmount = 0.6f;
        var wide = UIFactory.CreateImage(images.Transform, new Vector2(200, 150), null, SpriteSheet.Default[2], "Preserve aspect");
        // The cell is square and the rectangle 200 x 150, so keeping the aspect limits the picture
        // to 150 x 150.
        wide.PreserveAspect = true;

        var listRow = Row("List", 560);
        // The 100 x 100 size is only a starting value; Stretch then fits the view to its row.
        g.Scroll = UIFactory.CreateScrollView(listRow.Transform, new Vector2(100, 100), background: new Color(1, 1, 1));
        g.Scroll.RectTransform.Stretch();
        g.List = g.Scroll.GameObject.AddComponent<GalleryList>();
        return g;
    }

    /// <summary>Ranking-like rows (two kinds: plain and highlighted every fifth).</summary>
    public sealed class GalleryList : RecyclingList<GalleryList.Holder>
    {
        public sealed class Holder : ListViewHolder
        {
            /// <summary>
            /// Fixed when the holder is created; IsRecyclable and UpdateViewsHolder read it instead
            /// of working out the kind again.
            /// </summary>
            public bool Highlight;
            public Label Text = null!;
            public override void CollectViews() => Text = Root.GameObject.GetComponentInChildren<Label>()!;
        }

        /// <summary>
        /// Items 0, 5 and 10 are highlighted, which show as #1, #6 and #11 because the text adds
        /// one to the index.
        /// </summary>
        private static bool IsHighlight(int i) => i % 5 == 0;
        /// <summary>
        /// Five items in a row take 130 + 4 * 90 = 490 units, before any spacing.
        /// </summary>
        protected override float GetItemSize(int i) => IsHighlight(i) ? 130 : 90;

        protected override Holder CreateViewsHolder(int i)
        {
            var hl = IsHighlight(i);
            var h = new Holder { Highlight = hl };
            h.Init(() =>
            {
                var go = new GameObject(hl ? "Highlight row" : "Row");
                go.AddComponent<RectTransform>();
                go.AddComponent<Image>().Color = hl ? new Color(1f, 0.93f, 0.7f) : (i % 2 == 0 ? new Color(0.97f, 0.97f, 0.98f) : Color.White);
                var label = UIFactory.CreateLabel(go.Transform, "", hl ? 48 : 40, UIFactory.TextColor, TextAnchor.MiddleLeft);
                label.RectTransform.Stretch(30, 30, 0, 0);
                return go;
            }, Content, i);
            return h;
        }

        /// <summary>
        /// Background and font size are set only at creation, so a holder may serve only items of
        /// its own kind: one made for item 5 fits item 10 but not item 7.
        /// </summary>
        protected override bool IsRecyclable(Holder h, int i, float size) => h.Highlight == IsHighlight(i);

        /// <summary>
        /// Only the text is refreshed on reuse. Escape keeps the angle brackets of the player name
        /// from being read as markup, while the bold and sprite tags around it still work.
        /// </summary>
        protected override void UpdateViewsHolder(Holder h)
            => h.Text.Text = h.Highlight ? $"<b>#{h.ItemIndex + 1}</b>  <sprite=1> {RichText.Escape("<top> player")}" : $"#{h.ItemIndex + 1}  Player {h.ItemIndex + 1}";
    }
}
