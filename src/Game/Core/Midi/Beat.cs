using System.Text.Json;

namespace Core.Midi;

/// <summary>Notes that start together, timed in milliseconds from the start of the song.</summary>
public class Beat
{
    /// <summary>Position in the song's beat list.</summary>
    public int IndexNote;
    public List<Note> Notes = new();
    /// <summary>Milliseconds from the start of the song to the first note-on.</summary>
    public double CurrentTime;
    /// <summary>Milliseconds since the beat before (for the first beat, since the start).</summary>
    public double Time;
    /// <summary>The class of the gap to the next beat.</summary>
    public ValueNote? ValueNote;

    public string ToJson() => JsonSerializer.Serialize(this, MidiJson.Options);

    /// <summary>A deep copy made through the JSON form.</summary>
    public static Beat Clone(Beat beat) =>
        JsonSerializer.Deserialize<Beat>(beat.ToJson(), MidiJson.Options) ?? throw new InvalidOperationException("beat JSON read back as null");

    /// <summary>The JSON array of <paramref name="beats"/>, each beat in its own JSON form.</summary>
    public static string ListToJson(List<Beat> beats) => JsonSerializer.Serialize(beats, MidiJson.Options);
}
