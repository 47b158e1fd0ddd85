namespace Core.Midi;

/// <summary>Kind of a stored <see cref="MidiEvent"/>: the status byte without its channel, or 255 for meta events.</summary>
public enum MidiEventType : byte
{
    NoteOff = 128,
    NoteOn = 144,
    KeyAfterTouch = 160,
    ControlChange = 176,
    ProgramChange = 192,
    ChannelAfterTouch = 208,
    PitchBendChange = 224,
    MetaEvent = 255,
}

/// <summary>The meta events the reader keeps as <see cref="MidiEvent"/>s.</summary>
public enum MetaEventType : byte
{
    Tempo = 81,
    TimeSignature = 88,
    KeySignature = 89,
}

/// <summary>Controller numbers of note.</summary>
public enum ControlChangeType : byte
{
    BankSelect = 0,
    Modulation = 1,
    Volume = 7,
    Balance = 8,
    Pan = 10,
    Sustain = 64,
}

/// <summary>Meta types of note among the text events (1 to 15 are all kept).</summary>
public enum TextEventType : byte
{
    Text = 1,
    TrackName = 3,
    Lyric = 5,
}

/// <summary>The hand that plays a track.</summary>
public enum MidiTrackType : byte
{
    HandLeft = 0,
    HandRight = 1,
    NoHand = 2,
}
