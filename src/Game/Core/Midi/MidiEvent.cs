using System.Runtime.InteropServices;

namespace Core.Midi;

/// <summary>
/// One stored event of a track. Channel messages: Arg1 is the channel (1 to 16), Arg2 and Arg3 the
/// data bytes (a note-on of velocity 0 is stored as a note-off). Meta events (Type 255): Arg1 is the
/// meta type; a time signature holds the numerator and 2^denominator, a key signature the
/// sharps/flats and major/minor bytes, and a tempo its beats per minute in <see cref="Bpm"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct MidiEvent
{
    /// <summary>Absolute time in ticks from the start of the track.</summary>
    public int CurrentTime;
    /// <summary>Delta time in ticks since the event before.</summary>
    public int Time;
    public byte Type;
    public byte Arg1;
    public byte Arg2;
    public byte Arg3;
    /// <summary>Tempo events: beats per minute, a whole number (60000000 / tempo, ties to even); 0 otherwise.</summary>
    public int Bpm;

    public MidiEvent(int currentTime, int time, byte type, byte arg1, byte arg2, byte arg3, int bpm = 0)
    {
        CurrentTime = currentTime;
        Time = time;
        Type = type;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Bpm = bpm;
    }

    public readonly MidiEventType MidiEventType => (MidiEventType)Type;
    public readonly MetaEventType MetaEventType => (MetaEventType)Arg1;
    public readonly byte Channel => Arg1;
    public readonly byte Note => Arg2;
    public readonly byte Velocity => Arg3;
    public readonly ControlChangeType ControlChangeType => (ControlChangeType)Arg2;
    public readonly byte Value => Arg3;

    public override readonly string ToString() => $"{CurrentTime} (+{Time}) {Type} {Arg1} {Arg2} {Arg3}" + (Bpm != 0 ? $" {Bpm} BPM" : "");
}
