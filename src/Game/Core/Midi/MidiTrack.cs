namespace Core.Midi;

/// <summary>
/// The events of one track chunk in file order. The reader sets only <see cref="Index"/> and the
/// lists; the beat parser names its tracks and gives them a hand and a channel.
/// </summary>
public class MidiTrack
{
    public int Index;
    public string? TrackName;
    public MidiTrackType TrackType = MidiTrackType.HandLeft;
    public int Channel;
    public List<MidiEvent> MidiEvents;
    public List<TextEvent> TextEvents;

    public MidiTrack(int index) : this(index, 0) { }

    internal MidiTrack(int index, int eventCapacity)
    {
        Index = index;
        MidiEvents = new List<MidiEvent>(eventCapacity);
        TextEvents = new List<TextEvent>();
    }

    /// <summary>A named track that shares the event lists of <paramref name="source"/>.</summary>
    public MidiTrack(MidiTrack source, string? trackName, int channel)
    {
        Index = source.Index;
        TrackName = trackName;
        Channel = channel;
        MidiEvents = source.MidiEvents;
        TextEvents = source.TextEvents;
    }
}
