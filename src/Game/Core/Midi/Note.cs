using System.Text.Json;

namespace Core.Midi;

/// <summary>One note of a beat, with its held time in milliseconds from the beat's start.</summary>
public class Note
{
    public int Number;
    public int Velocity;
    public float Volume;
    public bool HideNote;
    /// <summary>Milliseconds from the beat's start to the note-off; 0 while none was matched.</summary>
    public double TimeOff;
    /// <summary>The note-on's own channel, 1 to 16.</summary>
    public int Channel;
    public MidiTrackType TrackType;
    public ValueNote? ValueNote;
    public string? TrackName;
    public bool LongNote;

    public string ToJson() => JsonSerializer.Serialize(this, MidiJson.Options);

    /// <summary>A deep copy made through the JSON form.</summary>
    public static Note Clone(Note note) =>
        JsonSerializer.Deserialize<Note>(note.ToJson(), MidiJson.Options) ?? throw new InvalidOperationException("note JSON read back as null");
}
