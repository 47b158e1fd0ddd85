namespace Engine.UI;

/// <summary>
/// A text label: rich text (see <see cref="UI.RichText"/>) shaped and drawn by the backend,
/// aligned in its rectangle, wrapped at its width, optionally shrunk to fit (best fit).
/// The layout is cached and rebuilt only when the content or the box changes; the backend keeps
/// one rasterised texture per label and redraws it only when <see cref="RenderVersion"/> moves.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string text = "";
    private Font font = Font.Default;
    private float fontSize = 36;
    private bool bold;
    private bool richText = true;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    private bool bestFit;
    private float minSize = 10;
    private float lineSpacing = 1;
    private SpriteSheet? sprites;
    private float outline;
    private Color outlineColor = Color.Black;
    private System.Numerics.Vector2 shadow;
    private Color shadowColor = new(0, 0, 0, 0.35f);

    private int contentVersion = 1;
    private readonly TextLayout layout = new();
    private readonly TextLayout preferred = new();
    private (int v, int gen, float w, float h) layoutKey = (-1, -1, -1, -1);
    private (int v, int gen) preferredKey = (-1, -1);
    private float finalSize;

    public string Text { get => text; set { value ??= ""; if (text != value) { text = value; Changed(); } } }
    public Font Font { get => font; set { value ??= Font.Default; if (font != value) { font = value; Changed(); } } }
    /// <summary>Size in canvas units (the largest size when best fit is on).</summary>
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = MathF.Max(0, value); Changed(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Changed(); } } }
    /// <summary>Off: tags are shown as written (literal mode, for text typed by users).</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Changed(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; Changed(); } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; Changed(); } } }
    public bool WordWrap { get => horizontalOverflow == HorizontalWrapMode.Wrap; set => HorizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }
    public bool BestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Changed(); } } }
    public float MinSize { get => minSize; set { if (minSize != value) { minSize = value; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }
    public SpriteSheet? SpriteSheet { get => sprites; set { if (sprites != value) { sprites = value; Changed(); } } }
    public SpriteSheet? EffectiveSprites => sprites ?? SpriteSheet.Default;
    /// <summary>Width of a stroke round every glyph, in canvas units (0: none); drawn under the fill.</summary>
    public float Outline { get => outline; set { value = MathF.Max(0, value); if (outline != value) { outline = value; Changed(); } } }
    public Color OutlineColor { get => outlineColor; set { if (outlineColor != value) { outlineColor = value; Changed(); } } }
    /// <summary>Offset of a copy of the glyphs drawn beneath them, in canvas units, y down (zero: none).</summary>
    public System.Numerics.Vector2 Shadow { get => shadow; set { if (shadow != value) { shadow = value; Changed(); } } }
    public Color ShadowColor { get => shadowColor; set { if (shadowColor != value) { shadowColor = value; Changed(); } } }

    /// <summary>Changes whenever the drawn picture would change (layout or colour other than alpha).</summary>
    public int RenderVersion { get { EnsureLayout(); return renderVersion; } }
    private int renderVersion;
    /// <summary>The size used after best fit.</summary>
    public float FinalFontSize { get { EnsureLayout(); return finalSize; } }

    /// <summary>The current layout for the label's box.</summary>
    public TextLayout Layout { get { EnsureLayout(); return layout; } }
    /// <summary>Text without tags.</summary>
    public string PlainText => Layout.PlainText;

    private void Changed() { contentVersion++; }

    protected override void OnColorChanged(Color old)
    {
        // Alpha is applied when drawing; other colour changes need a new picture.
        if (old with { A = 1 } != Color with { A = 1 }) contentVersion++;
    }

    private TextSettings Settings(float size) => new()
    {
        Font = font, Size = size, Bold = bold, Color = Color with { A = 1 }, Rich = richText, Alignment = alignment,
        HorizontalOverflow = horizontalOverflow, VerticalOverflow = verticalOverflow, LineSpacing = lineSpacing, Sprites = EffectiveSprites,
    };

    public void EnsureLayout()
    {
        var r = RectTransform.Rect;
        var key = (contentVersion, TextServices.Generation, r.Width, r.Height);
        if (key == layoutKey) return;
        layoutKey = key;
        var m = TextServices.Measurer;
        var size = fontSize;
        layout.Build(text, Settings(size), r.Width, r.Height, m);
        if (bestFit && !layout.Fits && fontSize > minSize)
        {
            // Largest whole size between the minimum and the font size that fits the box.
            int lo = (int)MathF.Ceiling(minSize), hi = (int)MathF.Floor(fontSize) - 1;
            var found = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                layout.Build(text, Settings(mid), r.Width, r.Height, m);
                if (layout.Fits) { found = mid; lo = mid + 1; } else hi = mid - 1;
            }
            size = found;
            layout.Build(text, Settings(size), r.Width, r.Height, m);
        }
        finalSize = size;
        renderVersion++;
    }

    private TextLayout Preferred
    {
        get
        {
            var key = (contentVersion, TextServices.Generation);
            if (key != preferredKey)
            {
                preferredKey = key;
                var s = Settings(fontSize);
                s.HorizontalOverflow = HorizontalWrapMode.Overflow;
                s.VerticalOverflow = VerticalWrapMode.Overflow;
                preferred.Build(text, s, 0, 0, TextServices.Measurer);
            }
            return preferred;
        }
    }

    public override void SetNativeSize()
        => RectTransform.SizeDelta = new System.Numerics.Vector2(PreferredWidth, PreferredHeight);

    // Layout: the unwrapped width, and the height at the current width.
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => MathF.Ceiling(Preferred.Width);
    public float PreferredHeight
    {
        get
        {
            if (horizontalOverflow == HorizontalWrapMode.Overflow) return MathF.Ceiling(Preferred.Height);
            var l = Layout;
            return MathF.Ceiling(bestFit ? l.Height : l.Height);
        }
    }
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInput(Axis axis) { }

    /// <summary>Caret geometry in label space (origin top-left, y down) before plain-text index.</summary>
    public (float X, float Top, float Height) GetCaret(int index) => Layout.GetCaret(index, TextServices.Measurer);
}
