namespace Core.Midi;

/// <summary>One MIDI note number: its name, pitch and key positions on a piano and an organ manual.</summary>
public class MidiNoteNumber
{
    public int Number = -1;
    /// <summary>Key on an 88-key piano, 1 to 88; -1 when not on it.</summary>
    public int KeyNumberPiano = -1;
    /// <summary>Key on a 61-key organ manual, 1 to 61; -1 when not on it.</summary>
    public int KeyNumberOrgan = -1;
    /// <summary>Scientific pitch name with flats ("C4", "Eb5"); empty below the piano's lowest key.</summary>
    public string NoteName = "";
    public float Frequency = -1;

    public override string ToString() => $"{Number} {NoteName} {Frequency} Hz";
}
