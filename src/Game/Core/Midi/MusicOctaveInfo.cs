namespace Core.Midi;

/// <summary>The twelve notes of an octave from C, black keys named as sharps.</summary>
public class MusicOctaveInfo
{
    public static readonly IReadOnlyList<MusicNoteName> ListMusicNoteName =
    [
        new("Do", "C", false),
        new("Do#", "C#", true),
        new("Re", "D", false),
        new("Re#", "D#", true),
        new("Mi", "E", false),
        new("Fa", "F", false),
        new("Fa#", "F#", true),
        new("Sol", "G", false),
        new("Sol#", "G#", true),
        new("La", "A", false),
        new("La#", "A#", true),
        new("Si", "B", false),
    ];
}
