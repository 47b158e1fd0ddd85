/*
 * Paints short texts onto a PixelCanvas from a table of glyph bitmaps, one filled square per set
 * cell. DrawCentred measures the text, turns the centre into a top-left corner and calls Draw
 * repeatedly for the outline, then once for the face. Measure and Draw share the same advance of
 * six cells per character, so centring holds only while the two agree. The class keeps no state
 * besides the read-only table.
 */
using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A 5 x 7 block font for the few words painted into race textures (the start and finish banner, signs).
/// Each glyph is seven rows of five bits, top row first.
/// </summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>
    /// Keys are upper case because lookups fold the character first. An entry needs seven strings
    /// of at least five characters, since Draw indexes by GlyphHeight and GlyphWidth and a shorter
    /// one would throw.
    /// </summary>
    private static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "#.#..", "..#..", "..#..", "..#..", "#####" },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['!'] = new[] { "..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.." },
        ['/'] = new[] { "....#", "...#.", "...#.", "..#..", ".#...", ".#...", "#...." },
        [' '] = new[] { ".....", ".....", ".....", ".....", ".....", ".....", "....." },
    };

    /// <summary>
    /// Tells whether a character has a bitmap, so lower-case letters count when their capital is in
    /// the table. Draw does not need this check first.
    /// </summary>
    public static bool Has(char c) => glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/> with one-cell letter spacing.</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Draws text with its top-left corner at (x, y); each glyph cell becomes a scale x scale block.</summary>
    public static void Draw(PixelCanvas canvas, string text, int x, int y, int scale, Color color)
    {
        var cx = x;
        foreach (var ch in text)
        {
            // A character without an entry paints nothing but still advances below, which keeps
            // the drawn width equal to Measure, where every character counts.
            if (glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows))
            {
                // For '1' at scale 4, row 1 is ".##..", so two 4 x 4 blocks land at cx + 4 and cx
                // + 8, both at y + 4.
                for (var r = 0; r < GlyphHeight; r++)
                    for (var col = 0; col < GlyphWidth; col++)
                        if (rows[r][col] == '#') canvas.FillRect(cx + col * scale, y + r * scale, scale, scale, color);
            }
            cx += (GlyphWidth + 1) * scale;
        }
    }

    /// <summary>Draws text centred on (cx, cy) with an outline of <paramref name="outline"/> pixels.</summary>
    public static void DrawCentred(PixelCanvas canvas, string text, int cx, int cy, int scale, Color color, Color outlineColor, int outline)
    {
        // "START" at scale 6 measures (5 * 6 - 1) * 6 = 174 wide and 42 high, so centred on (128,
        // 32) it starts at (41, 11). The outline is not part of this size and reaches further out
        // on each side.
        var w = Measure(text, scale);
        var h = GlyphHeight * scale;
        var x = cx - w / 2; var y = cy - h / 2;
        // Stamps the whole text once per offset inside a disc, which rounds the outline's corners;
        // an outline of 2 gives 13 stamps.
        if (outline > 0)
            for (var dy = -outline; dy <= outline; dy++)
                for (var dx = -outline; dx <= outline; dx++)
                    if (dx * dx + dy * dy <= outline * outline) Draw(canvas, text, x + dx, y + dy, scale, outlineColor);
        // The face goes last because the stamps, including the one at offset (0, 0), cover the
        // same cells.
        Draw(canvas, text, x, y, scale, color);
    }
}
