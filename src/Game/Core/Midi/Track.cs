namespace Core.Midi;

/// <summary>The beats of one track before the tracks are merged.</summary>
public class Track
{
    public string? TrackName;
    public MidiTrackType TrackType;
    public int Channel;
    public List<Beat> Beats = new();
}
