namespace Core.Midi;

/// <summary>Every note number from 0 to 128 by name, equal-tempered frequency (A4 = 440 Hz) and key position.</summary>
public class MidiNoteData
{
    public const int HighestNumber = 128;
    private static readonly string[] PitchClasses = ["C", "Db", "D", "Eb", "E", "F", "Gb", "G", "Ab", "A", "Bb", "B"];

    public static readonly IReadOnlyDictionary<int, MidiNoteNumber> Notes = Build();

    /// <summary>True for the notes of an 88-key piano (21 to 108).</summary>
    public static bool IsPianoNote(int noteNumber) =>
        Notes.TryGetValue(noteNumber, out var note) && note.KeyNumberPiano != -1;

    private static Dictionary<int, MidiNoteNumber> Build()
    {
        var notes = new Dictionary<int, MidiNoteNumber>(HighestNumber + 1);
        for (var n = 0; n <= HighestNumber; n++)
        {
            notes[n] = new MidiNoteNumber
            {
                Number = n,
                KeyNumberPiano = n is >= 21 and <= 108 ? n - 20 : -1,
                KeyNumberOrgan = n is >= 36 and <= 96 ? n - 35 : -1,
                NoteName = n >= 21 ? PitchClasses[n % 12] + (n / 12 - 1) : "",
                Frequency = (float)Math.Round(440.0 * Math.Pow(2, (n - 69) / 12.0), 2, MidpointRounding.AwayFromZero),
            };
        }
        return notes;
    }
}
