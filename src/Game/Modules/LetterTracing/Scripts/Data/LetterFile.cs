/*
 * Turns letter JSON into LetterRecord values and writes such records back as JSON text. Load reads
 * the file and hands its text to Parse, which checks the header and passes each array item to
 * ReadLetter; that method gathers fields through Text, Strokes and Chains, the last two taking
 * their coordinates from Point. Each step extends a "where" text, so a LetterFileException names
 * the letter and the stroke or chain at fault. No state is kept between calls, and Write does not
 * repeat the checks made on reading.
 */
using System.Numerics;
using System.Text.Json;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>A checkpoint of a stroke in the letter's own space; a progress of 0 takes the chain's even share.</summary>
public readonly record struct CheckpointRecord(Vector2 At, float Progress);

/// <summary>One letter of the data file: strokes in tracing order, one checkpoint chain per stroke.</summary>
public sealed record LetterRecord(
    AlphabetType Series,
    string Glyph,
    string Name,
    string Sound,
    bool NotUse,
    IReadOnlyList<Vector2[]> Strokes,
    IReadOnlyList<CheckpointRecord[]> Checkpoints,
    IReadOnlyList<Vector2[]> Carrier);

/// <summary>The data file was refused; the message says which letter and why.</summary>
public sealed class LetterFileException(string message) : Exception(message);

/// <summary>
/// Reads and writes the letter data file: every letter with its series, strokes as ordered
/// waypoints in the letter's own space (1 = the font's em, y up, origin at the centre of the
/// glyph's ink), one checkpoint chain per stroke, the unused flag, its sound name, and for the
/// vowels the carrier's strokes (drawn, never traced).
/// </summary>
public static class LetterFile
{
    /// <summary>
    /// Parse accepts exactly this number. Write spells the same number out in its header text, so
    /// the two have to change together.
    /// </summary>
    public const int Format = 1;

    /// <summary>The series names as the file writes them.</summary>
    public static string SeriesName(AlphabetType type) => type switch
    {
        AlphabetType.Consonant_O => "Consonant_O",
        AlphabetType.Consonant_Ô => "Consonant_Ô",
        AlphabetType.Volwel => "Volwel",
        AlphabetType.Numbers => "Numbers",
        _ => type.ToString(),
    };

    /// <summary>
    /// A missing, locked or forbidden file surfaces as LetterFileException, like bad content does;
    /// other exceptions from the read, such as one for an empty path, pass through unchanged.
    /// </summary>
    public static IReadOnlyList<LetterRecord> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LetterFileException($"Letter file '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// All or nothing: the first bad letter throws and no partial list is returned, while an empty
    /// "letters" array gives an empty list. The source argument only prefixes error messages.
    /// </summary>
    public static IReadOnlyList<LetterRecord> Parse(string json, string source = "letters")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new LetterFileException($"{source}: not valid JSON ({e.Message})"); }
        // The JsonElements are views into this document and die with it. The records hold only
        // strings, numbers and arrays built from them, so the returned list stays usable after
        // disposal.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LetterFileException($"{source}: the file must hold an object");
            // The kind is tested before GetInt32, which throws its own exception type on a value
            // that is not a number.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format)
                throw new LetterFileException($"{source}: \"format\" must be {Format}");
            if (!root.TryGetProperty("letters", out var letters) || letters.ValueKind != JsonValueKind.Array)
                throw new LetterFileException($"{source}: \"letters\" must be an array");
            var result = new List<LetterRecord>();
            var i = 0;
            // Letters are counted from 0 in messages, so the first one reads "letters: letter 0"
            // with the default source.
            foreach (var item in letters.EnumerateArray()) result.Add(ReadLetter(item, $"{source}: letter {i++}"));
            return result;
        }
    }

    /// <summary>
    /// The glyph is read first so that every later message can show it beside the letter's number.
    /// </summary>
    private static LetterRecord ReadLetter(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new LetterFileException($"{where}: must be an object");
        var glyph = Text(e, "glyph", where, required: true);
        where += $" '{glyph}'";
        var seriesName = Text(e, "series", where, required: true);
        AlphabetType? series = null;
        // Matching goes through SeriesName, the same mapping Write uses, so both directions agree.
        // The comparison is case-sensitive: "numbers" is refused where "Numbers" is accepted.
        foreach (var t in Enum.GetValues<AlphabetType>()) if (SeriesName(t) == seriesName) series = t;
        if (series == null) throw new LetterFileException($"{where}: unknown series \"{seriesName}\"");
        // Only a literal true sets the flag; a missing key, null or the text "true" all read as
        // false.
        var notUse = e.TryGetProperty("notUse", out var nu) && nu.ValueKind == JsonValueKind.True;
        var strokes = Strokes(e, "strokes", where, required: true);
        if (strokes.Count == 0) throw new LetterFileException($"{where}: a letter needs at least one stroke");
        for (var s = 0; s < strokes.Count; s++)
            if (strokes[s].Length < 2)
                throw new LetterFileException($"{where}: stroke {s} has {strokes[s].Length} waypoint(s); a stroke needs at least two");
        var chains = Chains(e, where);
        // Strokes and chains are paired by position, chain 0 belonging to stroke 0, so a differing
        // count would leave one side without a partner.
        if (chains.Count != strokes.Count)
            throw new LetterFileException($"{where}: {strokes.Count} stroke(s) but {chains.Count} checkpoint chain(s); each stroke needs one chain");
        var sound = Text(e, "sound", where, false);
        // A sound is a file name in the lesson's sound folder, never a path.
        if (sound.Length > 0 && !sound.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            throw new LetterFileException($"{where}: the sound \"{sound}\" must be a plain name (letters, digits, '_' and '-')");
        // The carrier may be absent, and the minimum of one stroke and two waypoints checked above
        // is not applied to it.
        return new LetterRecord(series.Value, glyph, Text(e, "name", where, false), sound, notUse,
            strokes, chains, Strokes(e, "carrier", where, required: false));
    }

    /// <summary>
    /// A missing key, a value that is not a string and an empty string are treated alike: an error
    /// when required, otherwise "".
    /// </summary>
    private static string Text(JsonElement e, string name, string where, bool required)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) return s;
        if (required) throw new LetterFileException($"{where}: \"{name}\" must be a non-empty text");
        return "";
    }

    /// <summary>
    /// The required flag matters only when the key is missing. A value that is present but not an
    /// array, null included, is refused either way, and point counts are left to ReadLetter.
    /// </summary>
    private static List<Vector2[]> Strokes(JsonElement e, string name, string where, bool required)
    {
        var list = new List<Vector2[]>();
        if (!e.TryGetProperty(name, out var v))
        {
            if (required) throw new LetterFileException($"{where}: \"{name}\" is missing");
            return list;
        }
        if (v.ValueKind != JsonValueKind.Array) throw new LetterFileException($"{where}: \"{name}\" must be an array of strokes");
        var s = 0;
        foreach (var stroke in v.EnumerateArray())
        {
            if (stroke.ValueKind != JsonValueKind.Array) throw new LetterFileException($"{where}: {name} {s} must be an array of points");
            var points = new List<Vector2>();
            // A third number in a waypoint passes Point's check and is dropped here; only
            // checkpoints use it.
            foreach (var p in stroke.EnumerateArray()) points.Add(Point(p, $"{where}: {name} {s}", out _));
            list.Add(points.ToArray());
            s++;
        }
        return list;
    }

    private static List<CheckpointRecord[]> Chains(JsonElement e, string where)
    {
        var list = new List<CheckpointRecord[]>();
        if (!e.TryGetProperty("checkpoints", out var v) || v.ValueKind != JsonValueKind.Array)
            throw new LetterFileException($"{where}: \"checkpoints\" must be an array of chains");
        var c = 0;
        foreach (var chain in v.EnumerateArray())
        {
            if (chain.ValueKind != JsonValueKind.Array) throw new LetterFileException($"{where}: checkpoint chain {c} must be an array");
            var nodes = new List<CheckpointRecord>();
            foreach (var p in chain.EnumerateArray())
            {
                var at = Point(p, $"{where}: checkpoint chain {c}", out var progress);
                // Both ends are allowed. An explicit 0 is the same as leaving the number out,
                // because Point reports 0 for a two-number entry.
                if (progress is < 0 or > 1) throw new LetterFileException($"{where}: checkpoint chain {c} has a progress {progress} outside 0..1");
                nodes.Add(new CheckpointRecord(at, progress));
            }
            if (nodes.Count == 0) throw new LetterFileException($"{where}: checkpoint chain {c} is empty");
            list.Add(nodes.ToArray());
            c++;
        }
        return list;
    }

    /// <summary>
    /// Reads [0.1, 0.2] as that position with third = 0, and [0.1, 0.2, 0.5] as the same position
    /// with third = 0.5. Any other length is refused.
    /// </summary>
    private static Vector2 Point(JsonElement p, string where, out float third)
    {
        third = 0;
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() is < 2 or > 3)
            throw new LetterFileException($"{where}: a point must be [x, y] (or [x, y, progress] for a checkpoint)");
        var values = new float[p.GetArrayLength()];
        var i = 0;
        foreach (var n in p.EnumerateArray())
        {
            // The kind test must come first because GetSingle throws on anything but a number. The
            // finite test catches values too large for a float, such as 1e99, which convert to
            // infinity.
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle())) throw new LetterFileException($"{where}: coordinates must be finite numbers");
            values[i++] = n.GetSingle();
        }
        if (values.Length == 3) third = values[2];
        return new Vector2(values[0], values[1]);
    }

    /// <summary>Writes the letters one stroke per line, so the file reads and diffs well.</summary>
    public static string Write(IEnumerable<LetterRecord> letters)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n  \"format\": 1,\n  \"letters\": [\n");
        var first = true;
        foreach (var l in letters)
        {
            // The comma goes before each letter except the first, so the output has no trailing
            // comma and an empty sequence still gives a valid array.
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append("    {\n");
            sb.Append($"      \"series\": {Str(SeriesName(l.Series))}, \"glyph\": {Str(l.Glyph)}, \"name\": {Str(l.Name)}, \"sound\": {Str(l.Sound)}, \"notUse\": {(l.NotUse ? "true" : "false")},\n");
            sb.Append("      \"strokes\": [\n");
            sb.Append(string.Join(",\n", l.Strokes.Select(s => "        [" + string.Join(", ", s.Select(P)) + "]")));
            sb.Append("\n      ],\n      \"checkpoints\": [\n");
            // A progress of 0 is left out and comes back as 0 on reading; 0.25 is written as a
            // third number.
            sb.Append(string.Join(",\n", l.Checkpoints.Select(c => "        [" + string.Join(", ", c.Select(n => n.Progress == 0 ? P(n.At) : $"[{F(n.At.X)}, {F(n.At.Y)}, {F(n.Progress)}]")) + "]")));
            sb.Append("\n      ]");
            // An empty carrier is omitted altogether, which Strokes reads back as an empty list.
            if (l.Carrier.Count > 0)
            {
                sb.Append(",\n      \"carrier\": [\n");
                sb.Append(string.Join(",\n", l.Carrier.Select(s => "        [" + string.Join(", ", s.Select(P)) + "]")));
                sb.Append("\n      ]");
            }
            sb.Append("\n    }");
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();

        static string P(Vector2 p) => $"[{F(p.X)}, {F(p.Y)}]";
        // Keeps at most three decimals, so 0.12345 becomes 0.123 and a progress of 0.0004 becomes
        // 0. The invariant culture guarantees a decimal point; a decimal comma would split one
        // coordinate into two array items.
        static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        static string Str(string s) => JsonSerializer.Serialize(s, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }
}
