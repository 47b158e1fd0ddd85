/*
 * Turns label source into tag-free plain text and a list of runs whose positions count characters
 * of that plain text, not of the source. Parse walks the source once, collecting text in a
 * builder, and hands bracketed tags to TryApply, which changes the current style. A run holds a
 * single style, so Flush has to close the pending stretch before the style changes. The runs
 * therefore come out in order and cover the plain text without gaps or overlaps.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>A styled stretch of a label's plain text (tags removed). A sprite is one U+FFFC character.</summary>
public struct StyledRun
{
    public int Start, Length;
    public Color Color;
    public float Size;
    public bool Bold;
    public Font Font;
    /// <summary>Index into the sprite sheet, or -1 for text.</summary>
    public int SpriteIndex;
}

/// <summary>
/// The rich-text tags of labels: &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;, &lt;size=N%&gt;, &lt;b&gt;,
/// &lt;font=NAME&gt;, &lt;sprite=N&gt;, &lt;br&gt;, &lt;noparse&gt; and their closing tags. Anything else
/// between angle brackets is shown as it is written.
/// </summary>
public static class RichText
{
    public const char SpriteChar = '\uFFFC';

    /// <summary>Makes outside text (a user name) show literally inside a rich-text label.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Each '<' gets its own noparse pair, so Parse copies it as text and what followed it is
        // left as ordinary characters. Only rich parsing removes the pair again; a label with rich
        // off would show it.
        return text.IndexOf('<') < 0 ? text : text.Replace("<", "<noparse><</noparse>");
    }

    /// <summary>
    /// Parses <paramref name="source"/> into plain text and style runs. With <paramref name="rich"/>
    /// false the text is taken literally.
    /// </summary>
    public static string Parse(string source, bool rich, Font font, float size, bool bold, Color color, List<StyledRun> runs)
    {
        runs.Clear();
        if (!rich || source.IndexOf('<') < 0)
        {
            // Empty text yields no run at all, so callers must cope with an empty list.
            if (source.Length > 0) runs.Add(new StyledRun { Start = 0, Length = source.Length, Color = color, Size = size, Bold = bold, Font = font, SpriteIndex = -1 });
            return source;
        }

        var sb = new StringBuilder(source.Length);
        // One stack per attribute, so tags need not nest properly: closing a colour inside a still
        // open size restores the colour and leaves the size alone.
        var colors = new Stack<Color>(); var sizes = new Stack<float>(); var fonts = new Stack<Font>();
        var boldDepth = 0;
        Color curColor = color; float curSize = size; Font curFont = font;
        var runStart = 0;

        // Closes the text gathered since runStart under the current style. Calling it after a
        // style change would give that text the new style; with nothing pending it adds no run.
        void Flush()
        {
            if (sb.Length > runStart)
                runs.Add(new StyledRun { Start = runStart, Length = sb.Length - runStart, Color = curColor, Size = curSize, Bold = bold || boldDepth > 0, Font = curFont, SpriteIndex = -1 });
            runStart = sb.Length;
        }

        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c != '<') { sb.Append(c); i++; continue; }
            var close = source.IndexOf('>', i + 1);
            // A '<' with no '>' after it is plain text, and scanning resumes at the next
            // character.
            if (close < 0) { sb.Append(c); i++; continue; }
            var tag = source.AsSpan(i + 1, close - i - 1);
            if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase))
            {
                // The content is copied without looking for tags, up to the closing tag or, when
                // there is none, to the end. The style does not change, so no Flush is needed.
                var end = source.IndexOf("</noparse>", close + 1, StringComparison.OrdinalIgnoreCase);
                var stop = end < 0 ? source.Length : end;
                sb.Append(source, close + 1, stop - close - 1);
                i = end < 0 ? source.Length : end + "</noparse>".Length;
                continue;
            }
            if (!TryApply(tag))
            {
                sb.Append(source, i, close - i + 1); // unknown: shown as written
            }
            i = close + 1;
        }
        Flush();
        return sb.ToString();

        // Returns false for a tag it does not accept. Values are checked before Flush and the
        // push, so a rejected tag leaves the style and the stacks untouched.
        bool TryApply(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); boldDepth++; return true; }
            // Depth is counted, so text after an inner closing tag stays bold until the outer one
            // closes. A surplus closing tag is ignored.
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); if (boldDepth > 0) boldDepth--; return true; }
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase)) { sb.Append('\n'); return true; }
            // A closing tag without an opening one falls back to the label's own colour; size and
            // font do the same.
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); curColor = colors.Count > 0 ? colors.Pop() : color; return true; }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); curSize = sizes.Count > 0 ? sizes.Pop() : size; return true; }
            if (tag.Equals("/font", StringComparison.OrdinalIgnoreCase)) { Flush(); curFont = fonts.Count > 0 ? fonts.Pop() : font; return true; }
            var eq = tag.IndexOf('=');
            if (eq <= 0) return false;
            var name = tag[..eq].Trim();
            var value = Unquote(tag[(eq + 1)..].Trim());
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryColor(value.ToString(), out var col)) return false;
                // The tag's alpha is scaled by the label's, not by the enclosing tag's: 0.5 in a
                // label at 0.5 gives 0.25, however deep the nesting.
                Flush(); colors.Push(curColor); curColor = col with { A = col.A * color.A }; return true;
            }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                float s;
                if (value.EndsWith("%"))
                {
                    if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct) || pct < 0) return false;
                    // Percentages refer to the label's size, not the current one: with a label
                    // size of 20, 50% is 10 even inside a size=40 tag.
                    s = size * pct / 100f;
                }
                else if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out s) || s < 0) return false;
                Flush(); sizes.Push(curSize); curSize = s; return true;
            }
            if (name.Equals("font", StringComparison.OrdinalIgnoreCase))
            {
                var f = Font.Find(value.ToString());
                if (f == null) return false;
                Flush(); fonts.Push(curFont); curFont = f; return true;
            }
            if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase) || name.Equals("sprite index", StringComparison.OrdinalIgnoreCase))
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0) return false;
                // Pending text must become its own run first, because the sprite takes exactly one
                // character and runStart then moves past it.
                Flush();
                sb.Append(SpriteChar);
                runs.Add(new StyledRun { Start = runStart, Length = 1, Color = curColor, Size = curSize, Bold = false, Font = curFont, SpriteIndex = index });
                runStart = sb.Length;
                return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length check keeps a lone quote from counting as
    /// both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColor(string v, out Color c)
    {
        if (v.StartsWith('#')) return Color.TryParseHex(v, out c);
        switch (v.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            default: c = Color.White; return false;
        }
    }
}
