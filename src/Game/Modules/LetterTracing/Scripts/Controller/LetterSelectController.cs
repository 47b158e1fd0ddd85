using System.Globalization;
using Engine;
using Engine.UI;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>Starts the lesson with a letter: a dropdown chooses the series, a text field the index in it.</summary>
public class LetterSelectController : Component
{
    public AlphapetManager? alphapetManager;
    public Dropdown? dropdownAlphapet;
    public InputField? inputFieldAlphapet;

    /// <summary>The series of a dropdown option: 1, 2 and 3 are the second consonants, the vowels and the numbers; anything else the first consonants.</summary>
    public static AlphabetType SeriesOf(int option) => option switch
    {
        1 => AlphabetType.Consonant_Ô,
        2 => AlphabetType.Volwel,
        3 => AlphabetType.Numbers,
        _ => AlphabetType.Consonant_O,
    };

    /// <summary>Bound to the start button.</summary>
    public void InitCharacter()
    {
        var text = inputFieldAlphapet?.Text ?? "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var index))
        {
            Log.Info("TryParse Error!");
            index = 0;
        }
        StartLetter(SeriesOf(dropdownAlphapet?.Value ?? 0), index);
    }

    public void InitializeSelectedCharacter(AlphabetType type, int index)
    {
        if (alphapetManager != null) StartLetter(type, index);
    }

    /// <summary>An index outside the series is clamped into it, so the tables are never read past their ends.</summary>
    private void StartLetter(AlphabetType type, int index)
    {
        if (alphapetManager == null) return;
        var length = alphapetManager.alphabetList?.AlphabetLength(type) ?? 0;
        if (length == 0) { Log.Error($"LetterSelectController: the series {type} has no letters"); return; }
        var clamped = Math.Clamp(index, 0, length - 1);
        if (clamped != index) Log.Warning($"LetterSelectController: index {index} is outside {type} (0..{length - 1}); {clamped} is taken");
        alphapetManager.PickLetter(type, clamped);
    }
}

/// <summary>A level-select entry naming a letter.</summary>
public class LevelNode : Component
{
    public AlphabetType alphabetType;
    public int index;
    public LetterSelectController? letterSelectController;

    /// <summary>Starts this entry's letter through its picker.</summary>
    public void OnSelect() => letterSelectController?.InitializeSelectedCharacter(alphabetType, index);
}
