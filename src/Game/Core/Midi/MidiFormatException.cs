namespace Core.Midi;

/// <summary>
/// The one error of the MIDI reader: the bytes are not a readable MIDI file (truncated, a length
/// past the end, a division of 0, ...). Everything else malformed is skipped or refused quietly.
/// </summary>
public sealed class MidiFormatException : FormatException
{
    public MidiFormatException(string message) : base(message) { }
}
