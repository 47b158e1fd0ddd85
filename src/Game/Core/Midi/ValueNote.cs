namespace Core.Midi;

/// <summary>A note-value class ("Quarter", ...) with a duration as a fraction of a whole note.</summary>
public class ValueNote
{
    public string name = "";
    public double value;

    public ValueNote() { }

    public ValueNote(string name, double value)
    {
        this.name = name;
        this.value = value;
    }

    public override string ToString() => $"{name} {value}";
}
