/*
 * Holds the Khmer consonants, vowels and digits as four tables and joins them into one list, All,
 * with each row tagged by its series. SoundName turns an entry's place within its series into a
 * file name, so table order is part of the naming: inserting, removing or moving a row renames the
 * sounds of the rows after it.
 */
using Vintrel.Gameplay.Nemblet;

namespace LetterTool;

/// <summary>The letters of the four series with the romanised names their sounds speak.</summary>
internal static class Alphabets
{
    /// <summary>
    /// Entries compare by value, which SoundName's lookup relies on. Names may repeat within a
    /// series (two letters are both "thâ"), so the glyph is what tells such entries apart.
    /// </summary>
    public sealed record Entry(AlphabetType Series, string Glyph, string Name, string Spoken);

    /// <summary>The carrier the dependent vowels are shown on.</summary>
    public const string Carrier = "\u17A2";

    // Glyph, romanised name (shown), spelling handed to the speech voice.
    private static readonly (string, string, string)[] firstSeries =
    [
        ("ក", "kâ", "ka"), ("ខ", "khâ", "kha"), ("ច", "châ", "cha"), ("ឆ", "chhâ", "chha"), ("ដ", "dâ", "đa"),
        ("ឋ", "thâ", "tha"), ("ណ", "nâ", "na"), ("ត", "tâ", "ta"), ("ថ", "thâ", "tha"), ("ប", "bâ", "ba"),
        ("ផ", "phâ", "pha"), ("ស", "sâ", "sa"), ("ហ", "hâ", "ha"), ("ឡ", "lâ", "la"), ("អ", "â", "a"),
    ];

    private static readonly (string, string, string)[] secondSeries =
    [
        ("គ", "kô", "co"), ("ឃ", "khô", "kho"), ("ង", "ngô", "ngo"), ("ជ", "chô", "cho"), ("ឈ", "chhô", "chho"),
        ("ញ", "nhô", "nho"), ("ឌ", "dô", "đo"), ("ឍ", "thô", "tho"), ("ទ", "tô", "to"), ("ធ", "thô", "tho"),
        ("ន", "nô", "no"), ("ព", "pô", "po"), ("ភ", "phô", "pho"), ("ម", "mô", "mo"), ("យ", "yô", "iô"),
        ("រ", "rô", "ro"), ("ល", "lô", "lo"), ("វ", "vô", "vo"),
    ];

    /// <summary>
    /// Some of these signs are two code points, which is why a glyph is a string and not a char.
    /// </summary>
    private static readonly (string, string, string)[] vowels =
    [
        ("ា", "aa", "a"), ("ិ", "e", "i"), ("ី", "ei", "ây"), ("ឹ", "oe", "ư"), ("ឺ", "eu", "ưư"),
        ("ុ", "o", "u"), ("ូ", "ou", "âu"), ("ួ", "uo", "uô"), ("ើ", "aeu", "ơ"), ("ឿ", "oea", "ươ"),
        ("ៀ", "ie", "iê"), ("េ", "e", "ê"), ("ែ", "ae", "e"), ("ៃ", "ai", "ai"), ("ោ", "ao", "ao"),
        ("ៅ", "au", "au"), ("ុំ", "om", "om"), ("ំ", "am", "âm"), ("ាំ", "am", "am"), ("ះ", "ah", "ắc"),
        ("ុះ", "oh", "óc"), ("េះ", "eh", "ếch"), ("ោះ", "aoh", "oóc"),
    ];

    /// <summary>
    /// Kept in order from zero, so the index equals the digit: the sign for five gets "letter_n05".
    /// </summary>
    private static readonly (string, string, string)[] digits =
    [
        ("០", "son", "sôn"), ("១", "muoy", "muôi"), ("២", "pi", "pi"), ("៣", "bei", "bây"), ("៤", "buon", "buôn"),
        ("៥", "pram", "prăm"), ("៦", "pram muoy", "prăm muôi"), ("៧", "pram pi", "prăm pi"), ("៨", "pram bei", "prăm bây"),
        ("៩", "pram buon", "prăm buôn"),
    ];

    /// <summary>
    /// Must stay below the four tables: static initializers run in textual order, and placed above
    /// them this would read null arrays.
    /// </summary>
    public static IReadOnlyList<Entry> All { get; } =
    [
        .. firstSeries.Select(e => new Entry(AlphabetType.Consonant_O, e.Item1, e.Item2, e.Item3)),
        .. secondSeries.Select(e => new Entry(AlphabetType.Consonant_Ô, e.Item1, e.Item2, e.Item3)),
        .. vowels.Select(e => new Entry(AlphabetType.Volwel, e.Item1, e.Item2, e.Item3)),
        .. digits.Select(e => new Entry(AlphabetType.Numbers, e.Item1, e.Item2, e.Item3)),
    ];

    /// <summary>The sound file's name (without ".wav") of an entry: series and place, never the glyph.</summary>
    public static string SoundName(Entry e)
    {
        // Counted within the series, not in All. An entry that is not in All gives -1 and so a
        // name such as "letter_o-01", without an exception.
        var index = All.Where(x => x.Series == e.Series).ToList().IndexOf(e);
        var prefix = e.Series switch
        {
            AlphabetType.Consonant_O => "letter_o",
            AlphabetType.Consonant_Ô => "letter_oo",
            AlphabetType.Volwel => "letter_v",
            _ => "letter_n",
        };
        // Padded to two digits: the third letter of the second series has index 2 and becomes
        // "letter_oo02".
        return $"{prefix}{index:00}";
    }
}
