namespace Core.Midi;

/// <summary>A text meta event (meta types 1 to 15) with its text read as 7-bit ASCII.</summary>
public struct TextEvent
{
    /// <summary>Absolute time in ticks from the start of the track.</summary>
    public int CurrentTime;
    /// <summary>Delta time in ticks since the event before.</summary>
    public int Time;
    public byte Type;
    public string Value;

    public TextEvent(int currentTime, int time, byte type, string value)
    {
        CurrentTime = currentTime;
        Time = time;
        Type = type;
        Value = value;
    }

    public readonly TextEventType TextEventType => (TextEventType)Type;

    public override readonly string ToString() => $"{CurrentTime} (+{Time}) text {Type} \"{Value}\"";
}
