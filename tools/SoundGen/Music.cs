/*
 * Turns a Style into the samples of a looping tune by mixing synthesized notes and drum hits.
 * Render creates a Mix one loop long, walks the bars to add pad, drums, bass and arpeggio on a
 * grid of 16 steps, then calls Melody for the lead and normalizes the sum. Pitched parts go
 * through Pitch, which turns scale degrees into note numbers, and Tone, which shapes an Osc wave.
 * Two Noise generators seeded from the Style are passed by ref, so each draw advances a shared
 * sequence and the order of calls affects the result.
 */
namespace SoundGen;

public enum Wave { Sine, Triangle, Saw, Square, Pulse }

/// <summary>How one music loop is played: tempo, harmony, patterns and timbres.</summary>
public sealed record Style
{
    /// <summary>
    /// Must divide Dsp.Rate * 60 evenly, or Render throws.
    /// </summary>
    public required int Bpm { get; init; }
    public int Bars { get; init; } = 4;
    public required int Root { get; init; }
    public bool Minor { get; init; }
    /// <summary>Scale degree (0-based) of each bar's chord.</summary>
    public required int[] Chords { get; init; }
    /// <summary>16 steps a bar; 'x' hit, 'g' ghost (soft), '.' rest.</summary>
    public string Kick { get; init; } = "x...x...x...x...";
    public string Snare { get; init; } = "....x.......x...";
    public string Hat { get; init; } = "x.x.x.x.x.x.x.x.";
    /// <summary>16 steps a bar: 'r' root, 'o' octave, 'f' fifth, '-' hold, '.' rest.</summary>
    public string Bass { get; init; } = "r.r.r.r.r.r.r.r.";
    public Wave BassWave { get; init; } = Wave.Saw;
    public double BassCutoff { get; init; } = 600;
    public Wave PadWave { get; init; } = Wave.Saw;
    public double PadCutoff { get; init; } = 1400;
    public double PadLevel { get; init; } = 0.10;
    /// <summary>Arpeggio step in 16ths (0: none) and its timbre.</summary>
    public int ArpStep { get; init; }
    public Wave ArpWave { get; init; } = Wave.Sine;
    public double ArpLevel { get; init; } = 0.12;
    public Wave LeadWave { get; init; } = Wave.Square;
    public double LeadCutoff { get; init; } = 2600;
    public double LeadLevel { get; init; } = 0.16;
    /// <summary>Lead note grid in 16ths and how often a slot is left silent (0..1).</summary>
    public int LeadStep { get; init; } = 2;
    public double LeadRest { get; init; } = 0.25;
    /// <summary>
    /// Share of a 16th by which odd steps are delayed: 0.3 puts step 1 at 1.3 steps.
    /// </summary>
    public double Swing { get; init; }
    public double DrumLevel { get; init; } = 1.0;
    public uint Seed { get; init; } = 1;
}

/// <summary>Renders a style into a seamless loop: every note's tail wraps to the loop's start.</summary>
public static class Music
{
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    public static double[] Render(Style s)
    {
        var beat = Dsp.Rate * 60 / s.Bpm;
        if (Dsp.Rate * 60 % s.Bpm != 0) throw new ArgumentException("The tempo must give a whole number of samples a beat.");
        var step = beat / 4;
        var bar = beat * 4;
        var mix = new Mix(bar * s.Bars, loop: true);
        var scale = s.Minor ? MinorScale : MajorScale;
        // Drums and melody draw from separate generators, so editing a drum pattern leaves the
        // lead's notes unchanged.
        var noise = new Noise(s.Seed * 7919u + 17u);
        var rng = new Noise(s.Seed * 104729u + 3u);

        long At(int barIndex, int st) => (long)barIndex * bar + st * step + (st % 2 == 1 ? (long)(s.Swing * step) : 0);

        for (var b = 0; b < s.Bars; b++)
        {
            var degree = s.Chords[b % s.Chords.Length];
            // Stacking every other scale degree gives the triad: root 60 in major with degree 5
            // uses degrees 5, 7 and 9, giving notes 69, 72 and 76.
            var chord = new[] { Pitch(scale, s.Root, degree), Pitch(scale, s.Root, degree + 2), Pitch(scale, s.Root, degree + 4) };

            // Pad: the bar's triad, two slightly detuned voices per note.
            foreach (var note in chord)
                Tone(mix, At(b, 0), bar + step, note + 12, s.PadWave, s.PadLevel, 0.08, 10, s.PadCutoff, detune: 0.004);

            for (var st = 0; st < 16; st++)
            {
                var t0 = At(b, st);
                Drum(mix, s.Kick[st], t0, s.DrumLevel, Kick, ref noise);
                Drum(mix, s.Snare[st], t0, s.DrumLevel, Snare, ref noise);
                Drum(mix, s.Hat[st], t0, s.DrumLevel, Hat, ref noise);

                var bassNote = s.Bass[st] switch { 'r' => chord[0] - 12, 'o' => chord[0], 'f' => chord[2] - 12, _ => int.MinValue };
                if (bassNote != int.MinValue)
                {
                    // A '-' starts no note but lengthens the one before it, up to the bar's end:
                    // "r---..r." gives its first note 4 steps and a decay of 0.72 s.
                    var hold = 1;
                    while (st + hold < 16 && s.Bass[st + hold] == '-') hold++;
                    Tone(mix, t0, hold * step, bassNote, s.BassWave, 0.30, 0.004, 0.18 * hold, s.BassCutoff);
                }

                if (s.ArpStep > 0 && st % s.ArpStep == 0)
                {
                    var n = st / s.ArpStep;
                    // Climbs the triad, repeats it an octave up, then starts over: n = 0..5 gives
                    // chord notes 0, 1, 2 and then the same three plus 12. The climb restarts with
                    // each bar.
                    var arp = chord[n % 3] + 24 + (n / 3 % 2) * 12;
                    Tone(mix, t0, s.ArpStep * step * 2, arp, s.ArpWave, s.ArpLevel, 0.003, 0.09, 5000);
                }
            }
        }

        Melody(mix, s, scale, bar, step, ref rng);
        // Part levels are only relative until here, since the sum is rescaled to peak at 0.80.
        mix.Normalize(0.80);
        return mix.Samples;
    }

    /// <summary>
    /// A two-bar phrase, played twice; the second time it ends on the tonic. Strong beats take
    /// chord tones, weak ones move by step, so the line stays singable.
    /// </summary>
    private static void Melody(Mix mix, Style s, int[] scale, int bar, int step, ref Noise rng)
    {
        var slots = 16 / s.LeadStep;
        var phrase = new List<(int bar, int slot, int degree)>();
        var degree = 7 + s.Chords[0];
        for (var b = 0; b < 2; b++)
        {
            var chordDegree = s.Chords[b % s.Chords.Length];
            for (var k = 0; k < slots; k++)
            {
                var strong = k * s.LeadStep % 8 == 0;
                // A strong slot neither rests nor uses up a draw, and slot 0 is strong, so each
                // bar of the phrase holds a note.
                if (!strong && (rng.Next() + 1) / 2 < s.LeadRest) continue;
                if (strong)
                {
                    // Nearest chord tone to where the line is (ties go down).
                    var best = int.MinValue;
                    // Seven consecutive degrees cover every scale position, so a chord tone is
                    // found whatever the chord. From degree 8 over chord 0, both 7 and 9 are one
                    // away, and the ascending scan with a strict comparison keeps 7.
                    for (var d = degree - 3; d <= degree + 3; d++)
                    {
                        var inChord = Mod(d - chordDegree, 7) is 0 or 2 or 4;
                        if (inChord && (best == int.MinValue || Math.Abs(d - degree) < Math.Abs(best - degree))) best = d;
                    }
                    degree = best;
                }
                else degree += rng.Next() < 0 ? -1 : 1;
                degree = Math.Clamp(degree, 4, 13);
                phrase.Add((b, k, degree));
            }
        }

        for (var rep = 0; rep < s.Bars / 2; rep++)
        {
            for (var i = 0; i < phrase.Count; i++)
            {
                var (b, k, d) = phrase[i];
                var last = i == phrase.Count - 1;
                // Multiples of 7 are the tonic, so the closing note moves to the nearest one: 10
                // becomes 7 and 11 becomes 14.
                if (last && rep == s.Bars / 2 - 1) d = 7 * (int)Math.Round(d / 7.0);
                var start = (long)(rep * 2 + b) * bar + k * s.LeadStep * step;
                // Counts slots from the phrase's start, so a note lasts until the next one and a
                // skipped slot lengthens the note before it. With LeadStep 2, notes in slots 3 and
                // 5 make the first last 4 steps. The last note runs to the phrase's end.
                var nextSlot = last ? 2 * slots : phrase[i + 1].bar * slots + phrase[i + 1].slot;
                var length = (nextSlot - (b * slots + k)) * s.LeadStep * step;
                Tone(mix, start, length, Pitch(scale, s.Root, d) + 12, s.LeadWave, s.LeadLevel, 0.01, 0.35, s.LeadCutoff, vibrato: 0.15);
            }
        }
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    /// <summary>
    /// Floor and Mod agree below the root, where plain / and % would round towards zero: degree -1
    /// in major drops an octave and takes offset 11, one semitone under the root.
    /// </summary>
    private static int Pitch(int[] scale, int root, int degree)
        => root + 12 * (int)Math.Floor(degree / 7.0) + scale[Mod(degree, 7)];

    /// <summary>A filtered note with a short attack, decay towards a sustain and a release past its length.</summary>
    public static void Tone(Mix mix, long start, int length, double midi, Wave wave, double level,
        double attack, double decay, double cutoff, double detune = 0, double vibrato = 0)
    {
        var hz = Dsp.NoteHz(midi);
        var release = Dsp.Samples(0.06);
        var a = Dsp.OnePole(cutoff);
        double lp = 0, lp2 = 0, p1 = 0, p2 = 0;
        var dt = hz / Dsp.Rate;
        for (var k = 0; k < length + release; k++)
        {
            var t = (double)k / Dsp.Rate;
            // Rises to 1 over the attack, then falls exponentially towards 0.55 while the note is
            // held.
            var env = (t < attack ? t / attack : 0.55 + 0.45 * Dsp.Exp(-(t - attack) / decay));
            // The release fades to zero after the nominal length, so a note overlaps whatever
            // follows it.
            if (k >= length) env *= 1 - (double)(k - length) / release;
            var vib = vibrato > 0 && t > 0.15 ? 1 + 0.004 * vibrato * Dsp.Sin(Dsp.TwoPi * 5.5 * t) : 1;
            // Phases count cycles, not radians, and accumulate so that vibrato bends the pitch
            // without a jump in the wave.
            p1 += dt * vib * (1 + detune);
            p2 += dt * vib * (1 - detune);
            var x = Osc(wave, p1, dt);
            if (detune != 0) x = 0.5 * (x + Osc(wave, p2, dt));
            lp += a * (x - lp);
            lp2 += a * (lp - lp2);
            mix.Add(start + k, lp2 * env * level);
        }
    }

    public static double Osc(Wave wave, double phase, double dt) => wave switch
    {
        Wave.Sine => Dsp.SinCycles(phase) + 0.15 * Dsp.SinCycles(2 * phase),
        Wave.Triangle => Dsp.Triangle(phase),
        Wave.Saw => Dsp.Saw(phase, dt),
        Wave.Square => Dsp.Square(phase, dt),
        _ => Dsp.Square(phase, dt, 0.25),
    };

    private delegate void DrumVoice(Mix mix, long start, double level, ref Noise noise);

    /// <summary>
    /// Any character other than 'x' or 'g' is silent and draws no noise.
    /// </summary>
    private static void Drum(Mix mix, char hit, long start, double level, DrumVoice voice, ref Noise noise)
    {
        if (hit == 'x') voice(mix, start, level, ref noise);
        else if (hit == 'g') voice(mix, start, level * 0.4, ref noise);
    }

    private static void Kick(Mix mix, long start, double level, ref Noise noise)
    {
        double phase = 0;
        for (var k = 0; k < Dsp.Samples(0.32); k++)
        {
            var t = (double)k / Dsp.Rate;
            // The pitch falls from 140 Hz towards 45 Hz; summing the changing frequency keeps the
            // phase continuous.
            phase += (45 + 95 * Dsp.Exp(-t / 0.035)) / Dsp.Rate;
            var click = k < 60 ? noise.Next() * (1 - k / 60.0) * 0.25 : 0;
            mix.Add(start + k, level * (0.9 * Dsp.SinCycles(phase) * Dsp.Exp(-t / 0.11) + click));
        }
    }

    private static void Snare(Mix mix, long start, double level, ref Noise noise)
    {
        double lp = 0;
        var a = Dsp.OnePole(1800);
        for (var k = 0; k < Dsp.Samples(0.22); k++)
        {
            var t = (double)k / Dsp.Rate;
            var n = noise.Next();
            lp += a * (n - lp);
            var body = 0.35 * Dsp.Sin(Dsp.TwoPi * 190 * t) * Dsp.Exp(-t / 0.04);
            mix.Add(start + k, level * 0.55 * ((n - lp) * Dsp.Exp(-t / 0.06) + body));
        }
    }

    private static void Hat(Mix mix, long start, double level, ref Noise noise)
    {
        double prev = 0;
        for (var k = 0; k < Dsp.Samples(0.05); k++)
        {
            var t = (double)k / Dsp.Rate;
            var n = noise.Next();
            // The difference of neighbouring draws suppresses low frequencies, leaving a hiss.
            mix.Add(start + k, level * 0.10 * (n - prev) * Dsp.Exp(-t / 0.013));
            prev = n;
        }
    }
}
