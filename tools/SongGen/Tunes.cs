/*
 * Turns chord lists, rhythm patterns and a seed into the notes of short tunes, and holds the six
 * tunes to be written. Notes walks the bars in order, building the melody as a seeded walk over
 * scale degrees and the bass from the bar's chord, then sorts both by tick. SongFiles calls Notes
 * once for the MIDI file and again for the audio, so a Tune must give the same notes each time;
 * the random state is therefore local to the call and starts from Seed.
 */
namespace SongGen;

/// <summary>One note of a tune, in ticks of <see cref="Tune.TicksPerQuarter"/>.</summary>
public readonly record struct TuneNote(int Tick, int Length, int Pitch, int Channel, int Velocity);

/// <summary>A short tune: a melody on channel 1 over a bass line on channel 2, written out bar by bar.</summary>
public sealed record Tune
{
    public const int TicksPerQuarter = 480;
    /// <summary>Two quarter notes of silence before the first note, so the notes can be seen coming.</summary>
    public const int LeadIn = 2 * TicksPerQuarter;
    /// <summary>
    /// Also the sort key for notes at the same tick, so it must stay below BassChannel to keep the
    /// melody first.
    /// </summary>
    public const int MelodyChannel = 1;
    public const int BassChannel = 2;

    public required string File { get; init; }
    public required int Bpm { get; init; }
    /// <summary>
    /// MIDI pitch of scale degree 0. Notes puts the melody 12 semitones higher and the 'r' and 'f'
    /// bass notes 12 lower.
    /// </summary>
    public required int Root { get; init; }
    public bool Minor { get; init; }
    /// <summary>Scale degree (0-based) of each bar's chord; the tune has as many bars.</summary>
    public required int[] Chords { get; init; }
    /// <summary>8 eighth-note slots a bar: 'x' a note, '-' the note before held, '.' rest.</summary>
    public required string[] Rhythm { get; init; }
    /// <summary>8 eighth-note slots a bar: 'r' root, 'f' fifth, 'o' octave, '-' hold, '.' rest.</summary>
    public string Bass { get; init; } = "r---f---";
    public SoundGen.Wave Lead { get; init; } = SoundGen.Wave.Triangle;
    public SoundGen.Wave BassWave { get; init; } = SoundGen.Wave.Saw;
    public uint Seed { get; init; } = 1;
    /// <summary>Cover colours: background top, background bottom, label.</summary>
    public required (uint Top, uint Bottom, uint Label) Colours { get; init; }

    /// <summary>
    /// Integer division, so 140 gives 428571. The MIDI tempo and the WAV timing both use this
    /// value, which keeps them in step. Bpm must not be 0.
    /// </summary>
    public int MicrosecondsPerQuarter => 60_000_000 / Bpm;
    /// <summary>
    /// Four quarters to a bar: 8 chords give 960 + 8 * 1920 = 16320 ticks.
    /// </summary>
    public int Length => LeadIn + Chords.Length * 4 * TicksPerQuarter;

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Every note in time order (melody before bass at the same tick).</summary>
    public List<TuneNote> Notes()
    {
        var scale = Minor ? MinorScale : MajorScale;
        const int eighth = TicksPerQuarter / 2;
        var notes = new List<TuneNote>();
        var state = Seed * 2654435761u + 12345u;
        // Xorshift step returning 0 to n - 1. The melody draws from one sequence, so an added 'x'
        // changes the steps and velocities after it.
        int Next(int n) { state ^= state << 13; state ^= state >> 17; state ^= state << 5; return (int)(state % (uint)n); }

        // The line starts 7 degrees, one octave, above the first chord's root. Chords needs at
        // least one entry.
        var degree = 7 + Chords[0];
        for (var bar = 0; bar < Chords.Length; bar++)
        {
            var chord = Chords[bar];
            // Patterns repeat when there are fewer than bars: with four, bar 4 takes pattern 0
            // again.
            var rhythm = Rhythm[bar % Rhythm.Length];
            var barStart = LeadIn + bar * 4 * TicksPerQuarter;
            for (var slot = 0; slot < 8; slot++)
            {
                if (rhythm[slot] != 'x') continue;
                // A hold stops at the bar line, so a '-' in slot 0 prolongs nothing.
                var hold = 1;
                while (slot + hold < 8 && rhythm[slot + hold] == '-') hold++;
                var last = bar == Chords.Length - 1 && !rhythm[(slot + 1)..].Contains('x');
                // The closing note heads for the first chord's root in the nearest octave: degree
                // 9 with Chords[0] = 0 becomes 7. The clamp below still applies.
                if (last) degree = 7 * (int)Math.Round(degree / 7.0) + Chords[0] % 7;
                else if (slot % 4 == 0)
                {
                    // Strong beats take the chord tone nearest the line.
                    var best = int.MinValue;
                    // Seven neighbouring degrees cover each scale step once, so a chord tone is
                    // found. Ties keep the lower one: from 7 over chord 4, both 6 and 8 are one
                    // away and 6 wins.
                    for (var d = degree - 3; d <= degree + 3; d++)
                        if (Mod(d - chord, 7) is 0 or 2 or 4 && (best == int.MinValue || Math.Abs(d - degree) < Math.Abs(best - degree))) best = d;
                    degree = best;
                }
                else
                {
                    // A step of 0 becomes +1, so weak notes move up about twice as often as down.
                    var step = Next(3) - 1;
                    degree += step == 0 ? 1 : step;
                }
                degree = Math.Clamp(degree, 3, 13);
                // Ending 20 ticks early (one slot sounds for 220 of 240) leaves a gap, so repeated
                // pitches stay separate notes.
                notes.Add(new TuneNote(barStart + slot * eighth, hold * eighth - 20, Pitch(scale, Root, degree) + 12, MelodyChannel, 96 + Next(20)));
            }

            for (var slot = 0; slot < 8; slot++)
            {
                var c = Bass[slot];
                // The fifth is counted in scale degrees. For root 60, major, chord 4: 'r' is 55,
                // 'f' is 62 and 'o' is 67. MinValue marks a slot that starts no note.
                var pitch = c switch
                {
                    'r' => Pitch(scale, Root, chord) - 12,
                    'f' => Pitch(scale, Root, chord + 4) - 12,
                    'o' => Pitch(scale, Root, chord),
                    _ => int.MinValue,
                };
                if (pitch == int.MinValue) continue;
                var hold = 1;
                while (slot + hold < 8 && Bass[slot + hold] == '-') hold++;
                notes.Add(new TuneNote(barStart + slot * eighth, hold * eighth - 20, pitch, BassChannel, 90));
            }
        }
        return notes.OrderBy(n => n.Tick).ThenBy(n => n.Channel).ToList();
    }

    /// <summary>
    /// The % operator keeps the sign, so -1 % 7 is -1; this returns 6, a valid scale index.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>
    /// Floor picks the octave, also for degrees below 0. Root 60, major, degree 8: 60 + 12 + 2 =
    /// 74.
    /// </summary>
    private static int Pitch(int[] scale, int root, int degree) => root + 12 * (int)Math.Floor(degree / 7.0) + scale[Mod(degree, 7)];
}

/// <summary>The local server's songs, by catalogue id.</summary>
public static class Tunes
{
    /// <summary>
    /// WriteAll takes Id as the cover's seed and File as the output name, so two tunes sharing a
    /// File would overwrite each other.
    /// </summary>
    public static readonly IReadOnlyList<(int Id, Tune Tune)> All =
    [
        (1, new Tune
        {
            File = "song-1", Bpm = 120, Root = 60, Chords = [0, 4, 5, 3, 0, 4, 3, 0],
            Rhythm = ["x.x.x-x.", "x-x.x---", "x.xxx.x.", "x---x---"], Seed = 11,
            Colours = (0xFFB347u, 0xE2571Eu, 0xFFF4D6u),
        }),
        (2, new Tune
        {
            File = "song-2", Bpm = 105, Root = 57, Minor = true, Chords = [0, 5, 2, 6, 0, 5, 6, 0],
            Rhythm = ["x--.x.x.", "x.x.x---", "x-xx--x.", "x-------"], Bass = "r.r.f.r.", Lead = SoundGen.Wave.Sine, Seed = 23,
            Colours = (0xF6D365u, 0xC0693Bu, 0x3B2A1Au),
        }),
        (3, new Tune
        {
            File = "song-3", Bpm = 140, Root = 62, Minor = true, Chords = [0, 0, 5, 6, 3, 3, 4, 0],
            Rhythm = ["xxx.xx.x", "x.x.x.x.", "xx.xx.x-", "x.x.x---"], Bass = "r.ro.rf.", Lead = SoundGen.Wave.Pulse, Seed = 37,
            Colours = (0x7F5AF0u, 0x16113Fu, 0x2CF6B3u),
        }),
        (4, new Tune
        {
            File = "song-4", Bpm = 96, Root = 55, Chords = [0, 3, 4, 0, 5, 3, 4, 0],
            Rhythm = ["x---x.x.", "x.x-x---", "x.x.x.x.", "x-------"], Bass = "r---o---", Lead = SoundGen.Wave.Triangle, BassWave = SoundGen.Wave.Triangle, Seed = 41,
            Colours = (0x5EC8F2u, 0x1B3A6Bu, 0xFFE066u),
        }),
        (5, new Tune
        {
            File = "song-5", Bpm = 110, Root = 64, Minor = true, Chords = [0, 3, 6, 2, 0, 5, 6, 0],
            Rhythm = ["x.x-x.x.", "x---x.x.", "x.x.xx--", "x---x---"], Bass = "r.f.r.f.", Lead = SoundGen.Wave.Sine, Seed = 53,
            Colours = (0x7BE495u, 0x1F6F5Cu, 0xFFF1C1u),
        }),
        (6, new Tune
        {
            File = "song-6", Bpm = 120, Root = 59, Chords = [0, 4, 3, 4, 0, 5, 4, 0],
            Rhythm = ["x.x.x.x.", "x-x-x---", "xx.xx.x.", "x-------"], Bass = "r-r-f-f-", Lead = SoundGen.Wave.Square, Seed = 67,
            Colours = (0xFF8FA3u, 0x8E2DE2u, 0xFFFFFFu),
        }),
    ];
}
