/*
 * Turns label source into positioned runs and lines for drawing. Build runs three stages in a
 * fixed order: RichText.Parse yields plain text and styled runs, Itemize splits those so that each
 * has one font, and Break forms lines and places them in the box. Break first adds lines with
 * coordinates relative to the line, then shifts them once the total height is known. GetCaret and
 * IndexAtX read the finished Runs and Lines, so they need a prior Build and a measurer that gives
 * the same widths.
 */
namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One shaped run placed in the label: x and baseline in label space (origin top-left, y down).</summary>
public struct PlacedRun
{
    /// <summary>
    /// Range in PlainText; a styled run that crosses a line break becomes one placed run per line.
    /// </summary>
    public int Start, Length;
    public FontFace Face;
    public float Size;
    public Color Color;
    public float X, Baseline, Width;
    public int Line;
    /// <summary>Sprite-sheet index for an inline sprite, else -1; sprites span <see cref="SpriteTop"/>..+<see cref="SpriteHeight"/>.</summary>
    public int SpriteIndex;
    public float SpriteTop, SpriteHeight;
}

public struct LayoutLine
{
    /// <summary>
    /// End is exclusive. The range includes trailing spaces but not the newline, while Width leaves
    /// those spaces out.
    /// </summary>
    public int Start, End;
    public float X, Top, Height, Width, Baseline;
}

/// <summary>The settings a layout depends on.</summary>
public struct TextSettings
{
    public Font Font;
    public float Size;
    public bool Bold;
    public Color Color;
    public bool Rich;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    /// <summary>
    /// Multiplies the line height; zero or less counts as 1.
    /// </summary>
    public float LineSpacing;
    public SpriteSheet? Sprites;
}

/// <summary>
/// Lays out styled text: picks a face for every character (falling back to fonts that have the
/// glyph), breaks lines at spaces (and inside over-long words between clusters), aligns lines
/// inside the box. All sizes are canvas units.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledRun> styled = new();
    private readonly List<StyledRun> itemized = new();
    public readonly List<PlacedRun> Runs = new();
    public readonly List<LayoutLine> Lines = new();

    public string PlainText { get; private set; } = "";
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>Area the glyphs occupy, label space (may extend outside the box when overflowing).</summary>
    public Rect Bounds { get; private set; }
    /// <summary>True when everything fit (used by best fit).</summary>
    public bool Fits { get; private set; } = true;

    public void Build(string source, in TextSettings s, float boxWidth, float boxHeight, ITextMeasurer m)
    {
        PlainText = RichText.Parse(source, s.Rich, s.Font, s.Size, s.Bold, s.Color, styled);
        Itemize(m);
        Break(s, boxWidth, boxHeight, m);
    }

    private void Itemize(ITextMeasurer m)
    {
        itemized.Clear();
        var text = PlainText;
        foreach (var r in styled)
        {
            // A sprite passes through whole, so its placeholder character is not looked up in a
            // font.
            if (r.SpriteIndex >= 0) { itemized.Add(r); continue; }
            var start = r.Start; Font? cur = null;
            for (var i = r.Start; i < r.Start + r.Length; i++)
            {
                var c = text[i];
                // The second half of a surrogate pair was already covered with the first; deciding
                // again here could split the pair.
                if (char.IsLowSurrogate(c)) continue;
                var cp = char.IsHighSurrogate(c) && i + 1 < text.Length ? char.ConvertToUtf32(c, text[i + 1]) : c;
                // Marks and blanks stay with the font before them, which avoids needless splits. A
                // fallback already in use is kept while the preferred font lacks the character, so
                // neighbouring characters do not hop between fallbacks. Otherwise PickFont
                // decides, which also brings the text back to the preferred font as soon as that
                // has the glyph.
                Font pick;
                if (cur != null && (IsCombining(cp) || cp is ' ' or '\n' or '\t')) pick = cur;
                else if (cur != null && cur != r.Font && !m.HasGlyph(new FontFace(r.Font, r.Bold), cp) && m.HasGlyph(new FontFace(cur, r.Bold), cp)) pick = cur;
                else pick = PickFont(r.Font, r.Bold, cp, m);
                if (cur != null && pick != cur)
                {
                    itemized.Add(r with { Start = start, Length = i - start, Font = cur });
                    start = i;
                }
                cur = pick;
            }
            if (cur != null) itemized.Add(r with { Start = start, Length = r.Start + r.Length - start, Font = cur });
        }
    }

    private static Font PickFont(Font preferred, bool bold, int cp, ITextMeasurer m)
    {
        // Control characters such as newline need no glyph. If no fallback has the character
        // either, the preferred font is returned, so there is a font in every case.
        if (cp < 0x20 || m.HasGlyph(new FontFace(preferred, bold), cp)) return preferred;
        var fb = Font.Fallbacks;
        for (var i = 0; i < fb.Count; i++) if (fb[i] != preferred && m.HasGlyph(new FontFace(fb[i], bold), cp)) return fb[i];
        return preferred;
    }

    /// <summary>Marks, Khmer dependent signs and joiners stay in the face of the letter they follow.</summary>
    private static bool IsCombining(int cp)
    {
        if (cp is >= 0x17B4 and <= 0x17D3 or 0x17DD or 0x200C or 0x200D) return true;
        // The category lookup below takes one UTF-16 unit, so characters beyond that range count
        // as non-combining.
        if (cp > 0xFFFF) return false;
        var cat = char.GetUnicodeCategory((char)cp);
        return cat is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.EnclosingMark;
    }

    /// <summary>No line break may fall between these two characters (inside a cluster).</summary>
    private static bool ClusterContinues(string t, int i)
    {
        if (i <= 0 || i >= t.Length) return false;
        if (char.IsLowSurrogate(t[i])) return true;
        if (t[i - 1] == '\u17D2') return true; // coeng joins the next consonant below
        return IsCombining(t[i]);
    }

    private float SpriteAdvance(in StyledRun r, SpriteSheet? sheet)
    {
        // The default sheet is also asked when the label's own sheet lacks this index. A missing
        // sprite takes no width.
        var sp = sheet?[r.SpriteIndex] ?? SpriteSheet.Default?[r.SpriteIndex];
        if (sp == null || sp.Rect.Height <= 0) return 0;
        // Height equals the text size and the width keeps the aspect ratio: a 64 by 32 sprite at
        // size 20 is 40 wide.
        return r.Size * sp.Rect.Width / sp.Rect.Height;
    }

    private float PieceWidth(in StyledRun r, int start, int length, SpriteSheet? sheet, ITextMeasurer m)
        => r.SpriteIndex >= 0 ? SpriteAdvance(r, sheet) : length <= 0 ? 0 : m.MeasureWidth(PlainText, start, length, new FontFace(r.Font, r.Bold), r.Size);

    private float RangeWidth(int start, int end, SpriteSheet? sheet, ITextMeasurer m)
    {
        float w = 0;
        foreach (var r in itemized)
        {
            // Measures only the overlap with each run: for runs 0..5 and 5..9, the range 3..7 is
            // measured as 3..5 plus 5..7.
            var s = Math.Max(start, r.Start); var e = Math.Min(end, r.Start + r.Length);
            if (e > s) w += PieceWidth(r, s, e - s, sheet, m);
        }
        return w;
    }

    private void Break(TextSettings s, float boxWidth, float boxHeight, ITextMeasurer m)
    {
        Runs.Clear(); Lines.Clear();
        var text = PlainText;
        // Without a finite, positive width there is nothing to wrap against, and only newlines end
        // a line.
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && boxWidth > 0 && !float.IsInfinity(boxWidth);
        var maxW = wrap ? boxWidth : float.PositiveInfinity;
        var fits = true;

        // Greedy line breaking over words (a word keeps its trailing spaces).
        var lineStart = 0;
        var pos = 0;
        float lineW = 0;
        while (pos <= text.Length)
        {
            // Runs for empty text and after a final newline too, so there is at least one line and
            // "a\n" gives two.
            if (pos == text.Length) { AddLine(lineStart, pos); break; }
            if (text[pos] == '\n') { AddLine(lineStart, pos); pos++; lineStart = pos; lineW = 0; continue; }
            var wordEnd = pos;
            while (wordEnd < text.Length && text[wordEnd] != ' ' && text[wordEnd] != '\n') wordEnd++;
            var spaceEnd = wordEnd;
            while (spaceEnd < text.Length && text[spaceEnd] == ' ') spaceEnd++;
            // Word and spaces are measured apart because only the word must fit; its trailing
            // spaces may pass the edge. The 0.01 below absorbs rounding in the sums.
            var wordW = RangeWidth(pos, wordEnd, s.Sprites, m);
            var spaceW = RangeWidth(wordEnd, spaceEnd, s.Sprites, m);
            if (lineW + wordW > maxW + 0.01f)
            {
                if (pos > lineStart) { AddLine(lineStart, pos); lineStart = pos; lineW = 0; }
                if (wordW > maxW + 0.01f)
                {
                    // Too long for a line of its own: break between clusters.
                    var cut = pos + 1;
                    while (cut < wordEnd && (ClusterContinues(text, cut) || RangeWidth(pos, cut + 1, s.Sprites, m) <= maxW)) cut++;
                    while (cut < wordEnd && ClusterContinues(text, cut)) cut++;
                    // At least one character is taken, so the loop advances even in a very narrow
                    // box. With characters 20 wide and a box of 50, two fit (40) and the third
                    // (60) does not, so the cut falls after two. Splitting a word counts as not
                    // fitting, which tells best fit to go smaller.
                    if (cut < wordEnd) { AddLine(lineStart, cut); pos = cut; lineStart = cut; lineW = 0; fits = false; continue; }
                }
            }
            lineW += wordW + spaceW;
            pos = spaceEnd;
        }

        // Vertical placement.
        float total = 0;
        for (var i = 0; i < Lines.Count; i++) total += Lines[i].Height;
        // Relies on TextAnchor being numbered in rows of three: value 5 is row 1, column 2, giving
        // 0.5 vertically and 1 horizontally. The integer division has to come before the
        // multiplication.
        var alignY = (int)s.Alignment / 3 * 0.5f;
        var alignX = (int)s.Alignment % 3 * 0.5f;
        // Text taller than the box gives a negative top unless aligned to the top: 120 in a box of
        // 100, centred, starts at -10.
        var top = boxHeight > 0 ? (boxHeight - total) * alignY : 0;
        if (boxHeight > 0 && total > boxHeight + 0.01f) fits = false;
        float maxLine = 0;
        float bx0 = float.MaxValue, bx1 = float.MinValue;
        var keep = Lines.Count;
        var y = top;
        for (var i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            // Remembers the first line that crosses the bottom by more than half a unit. The first
            // line is kept even if it is too tall.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && boxHeight > 0 && i > 0 && y + l.Height > boxHeight + 0.5f && keep == Lines.Count) keep = i;
            l.Top = y;
            l.Baseline += y;
            var width = boxWidth > 0 && !float.IsInfinity(boxWidth) ? boxWidth : l.Width;
            l.X = (width - l.Width) * alignX;
            Lines[i] = l;
            y += l.Height;
            maxLine = MathF.Max(maxLine, l.Width);
            bx0 = MathF.Min(bx0, l.X); bx1 = MathF.Max(bx1, l.X + l.Width);
        }
        if (keep < Lines.Count) { Lines.RemoveRange(keep, Lines.Count - keep); }
        for (var i = 0; i < Runs.Count; i++)
        {
            var r = Runs[i];
            // Runs were added line by line, so once one belongs to a removed line the rest do as
            // well.
            if (r.Line >= Lines.Count) { Runs.RemoveRange(i, Runs.Count - i); break; }
            var l = Lines[r.Line];
            r.X += l.X;
            // Adds Top and not the line's Baseline, which was already shifted above and would
            // count the inner offset twice.
            r.Baseline += l.Top;
            if (r.SpriteIndex >= 0) r.SpriteTop += l.Top;
            Runs[i] = r;
        }
        // Width and Height describe the whole text, including lines removed by truncation; the
        // height of Bounds counts only the lines kept.
        Width = maxLine;
        Height = total;
        Fits = fits && (s.HorizontalOverflow == HorizontalWrapMode.Overflow || boxWidth <= 0 || maxLine <= boxWidth + 0.5f || wrap);
        if (!wrap && boxWidth > 0 && maxLine > boxWidth + 0.5f) Fits = false;
        var shownH = 0f; for (var i = 0; i < Lines.Count; i++) shownH += Lines[i].Height;
        Bounds = Lines.Count == 0 ? new Rect(0, top, 0, 0) : Rect.MinMax(bx0, top, bx1, top + shownH);

        // Adds one line and its runs, with X from the line's start and vertical values from its
        // top; the placement pass adds the rest.
        void AddLine(int start, int end)
        {
            // Trailing spaces hang outside the line for alignment.
            var visEnd = end;
            while (visEnd > start && text[visEnd - 1] == ' ') visEnd--;
            var index = Lines.Count;
            float asc = 0, desc = 0, lh = 0, x = 0;
            var baseFace = new FontFace(s.Font, s.Bold);
            var any = false;
            foreach (var r in itemized)
            {
                var a = Math.Max(start, r.Start); var b = Math.Min(end, r.Start + r.Length);
                if (b <= a) continue;
                any = true;
                var face = new FontFace(r.Font, r.Bold);
                var mt = m.GetMetrics(face, r.Size);
                // Taking each maximum separately lets mixed sizes and fonts share one baseline
                // without overlapping the neighbouring lines.
                asc = MathF.Max(asc, mt.Ascent); desc = MathF.Max(desc, mt.Descent); lh = MathF.Max(lh, mt.LineHeight);
                var w = PieceWidth(r, a, b - a, s.Sprites, m);
                Runs.Add(new PlacedRun
                {
                    Start = a, Length = b - a, Face = face, Size = r.Size, Color = r.Color, X = x, Width = w, Line = index,
                    SpriteIndex = r.SpriteIndex, SpriteTop = 0, SpriteHeight = r.SpriteIndex >= 0 ? r.Size : 0,
                });
                x += w;
            }
            // A blank line has no runs, so the label's own font and size give it a height.
            if (!any)
            {
                var mt = m.GetMetrics(baseFace, s.Size);
                asc = mt.Ascent; desc = mt.Descent; lh = mt.LineHeight;
            }
            var height = MathF.Max(lh, asc + desc) * (s.LineSpacing <= 0 ? 1 : s.LineSpacing);
            // Spare height is split evenly above and below: with ascent 16, descent 4 and height
            // 24, the baseline lies at 2 + 16 = 18.
            var baseline = (height - (asc + desc)) * 0.5f + asc;
            // Sprites sit on the baseline, a little below it like letters with descenders.
            for (var i = Runs.Count - 1; i >= 0 && Runs[i].Line == index; i--)
            {
                var r = Runs[i];
                r.Baseline = baseline;
                // At size 20 the sprite reaches 17 above the baseline and 3 below.
                if (r.SpriteIndex >= 0) r.SpriteTop = baseline - r.Size * 0.85f;
                Runs[i] = r;
            }
            var visW = RangeWidth(start, visEnd, s.Sprites, m);
            Lines.Add(new LayoutLine { Start = start, End = end, Height = height, Width = visW, Baseline = baseline });
        }
    }

    /// <summary>Caret position before plain-text character <paramref name="index"/>: x, line top, line height.</summary>
    public (float X, float Top, float Height) GetCaret(int index, ITextMeasurer m)
    {
        if (Lines.Count == 0) return (0, 0, 0);
        var line = Lines.Count - 1;
        // An index on a wrap boundary counts as the end of the upper line. An index past the end
        // falls to the last line.
        for (var i = 0; i < Lines.Count; i++) if (index <= Lines[i].End) { line = i; break; }
        var l = Lines[line];
        var x = l.X;
        foreach (var r in Runs)
        {
            if (r.Line != line) continue;
            // Keeps the right edge of the last run passed, which is the answer when the index lies
            // at or beyond the end of the line.
            if (index >= r.Start + r.Length) { x = r.X + r.Width; continue; }
            if (index > r.Start) x = r.X + (r.SpriteIndex >= 0 ? 0 : m.MeasureWidth(PlainText, r.Start, index - r.Start, r.Face, r.Size));
            else x = r.X;
            break;
        }
        return (x, l.Top, l.Height);
    }

    /// <summary>The plain-text index whose caret position is closest to x on the first line.</summary>
    public int IndexAtX(float x, ITextMeasurer m)
    {
        var best = 0; var bestD = float.MaxValue;
        var end = Lines.Count > 0 ? Lines[0].End : PlainText.Length;
        for (var i = 0; i <= end; i++)
        {
            // Skips positions inside a cluster, so the caret cannot land between a letter and its
            // marks.
            if (i > 0 && i < PlainText.Length && ClusterContinues(PlainText, i)) continue;
            var d = MathF.Abs(GetCaret(i, m).X - x);
            // The strict comparison keeps the lower index on a tie.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
