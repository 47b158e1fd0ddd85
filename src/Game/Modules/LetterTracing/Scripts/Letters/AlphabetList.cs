using Engine;
using Engine.Audio;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>The four series of the lesson.</summary>
public enum AlphabetType
{
    Consonant_O = 0,
    Consonant_Ô = 1,
    Volwel = 2,
    Numbers = 3,
}

/// <summary>One entry of a series: the letter's template and its spoken name.</summary>
public sealed class AlphabetData
{
    /// <summary>Skipped when the lesson moves on to the next letter.</summary>
    public bool NotUse;
    /// <summary>Builds the letter object; its root carries an <see cref="Alphabet"/>.</summary>
    public Func<GameObject>? AlphabetObj;
    public AudioClip? AlphabetAudio;
    /// <summary>The letter as text (what the picker shows).</summary>
    public string Glyph = "";
    /// <summary>The romanised name the sound speaks.</summary>
    public string Name = "";
}

/// <summary>The lesson's letter tables, one ordered array per series.</summary>
public sealed class AlphabetList
{
    public AlphabetData[] Consonant_O = [];
    public AlphabetData[] Consonant_Ô = [];
    public AlphabetData[] Volwel = [];
    public AlphabetData[] Numbers = [];

    /// <summary>The array of a type; any value outside the four names reads the vowels.</summary>
    public AlphabetData[] AlphabetData(AlphabetType type) => type switch
    {
        AlphabetType.Numbers => Numbers,
        AlphabetType.Consonant_Ô => Consonant_Ô,
        AlphabetType.Consonant_O => Consonant_O,
        _ => Volwel,
    };

    public int AlphabetLength(AlphabetType type) => AlphabetData(type).Length;

    /// <summary>The entry at (type, index), or null when the index lies outside the series.</summary>
    public AlphabetData? Entry(AlphabetType type, int index)
    {
        var array = AlphabetData(type);
        return (uint)index < (uint)array.Length ? array[index] : null;
    }
}
