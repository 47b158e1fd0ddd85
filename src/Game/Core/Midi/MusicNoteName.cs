namespace Core.Midi;

/// <summary>A note of the octave by its solfège and letter names.</summary>
public class MusicNoteName
{
    public string Syllabic = "";
    public string Alphabetical = "";
    /// <summary>The name is a sharp: a black key.</summary>
    public bool Isb;

    public MusicNoteName() { }

    public MusicNoteName(string syllabic, string alphabetical, bool isb)
    {
        Syllabic = syllabic;
        Alphabetical = alphabetical;
        Isb = isb;
    }

    public static MusicNoteName Clone(MusicNoteName name) => new(name.Syllabic, name.Alphabetical, name.Isb);

    public override string ToString() => "[Syllabic: " + Syllabic + ", Alphabetical: " + Alphabetical + "]";
}
