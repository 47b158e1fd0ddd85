/*
 * Lists the sounds to generate and turns them into WAV files. Build pairs each file name with a
 * function that synthesizes its samples, taken from Effects, Engines or Music with a Style defined
 * here, and nothing is synthesized until that function is called. WriteAll runs the functions in
 * parallel through RenderWav, which converts the samples to 16-bit and encodes them, and writes
 * the files once rendering has finished.
 */
namespace SoundGen;

/// <summary>Every sound the game plays, by the name the game asks for it.</summary>
public static class SoundBank
{
    public const int EngineSets = 5;

    public sealed record Entry(string Name, bool Loops, Func<double[]> Render);

    /// <summary>
    /// Degrees 0, 5, 3, 4 over root 60 give triads on notes 60, 69, 65 and 67, one a bar. At 100
    /// beats a minute the default 4 bars last 16 * 0.6 = 9.6 s.
    /// </summary>
    private static readonly Style MenuTheme = new()
    {
        Bpm = 100, Root = 60, Chords = new[] { 0, 5, 3, 4 },
        Kick = "x.......x.......", Snare = "....g.......g...", Hat = "..x...x...x...x.",
        Bass = "r---..r.f---..r.", BassWave = Wave.Triangle, BassCutoff = 500,
        PadWave = Wave.Triangle, PadCutoff = 1200, PadLevel = 0.12,
        ArpStep = 2, ArpWave = Wave.Sine, ArpLevel = 0.10,
        LeadWave = Wave.Triangle, LeadCutoff = 3000, LeadLevel = 0.17, LeadStep = 4, LeadRest = 0.3,
        DrumLevel = 0.6, Seed = 11,
    };

    /// <summary>
    /// A style's position is part of its sound's name, from background_0 on, so inserting or
    /// reordering styles changes which tune a name plays. Drum and bass strings need at least 16
    /// characters, as Music.Render indexes steps 0 to 15.
    /// </summary>
    private static readonly Style[] RaceThemes =
    {
        // Driving minor rock.
        new()
        {
            Bpm = 140, Root = 57, Minor = true, Chords = new[] { 0, 5, 2, 6 },
            Kick = "x...x...x...x...", Snare = "....x.......x...", Hat = "xxxxxxxxxxxxxxxx",
            Bass = "r.o.r.o.r.o.r.o.", BassWave = Wave.Saw, BassCutoff = 700,
            PadWave = Wave.Saw, PadCutoff = 1500, PadLevel = 0.07,
            LeadWave = Wave.Square, LeadCutoff = 2800, LeadStep = 2, LeadRest = 0.2, Seed = 21,
        },
        // Syncopated synth line with sixteenth arpeggios.
        new()
        {
            Bpm = 126, Root = 52, Minor = true, Chords = new[] { 0, 3, 6, 2 },
            Kick = "x..x..x...x..x..", Snare = "....x.......x..g", Hat = "..x...x...x...x.",
            Bass = "r..r..o.r..r..f.", BassWave = Wave.Square, BassCutoff = 550,
            PadWave = Wave.Saw, PadCutoff = 900, PadLevel = 0.08,
            ArpStep = 1, ArpWave = Wave.Pulse, ArpLevel = 0.06,
            LeadWave = Wave.Saw, LeadCutoff = 2000, LeadStep = 4, LeadRest = 0.15, Seed = 33,
        },
        // Bright, fast major pop.
        new()
        {
            Bpm = 150, Root = 62, Chords = new[] { 0, 4, 5, 3 },
            Kick = "x.....x.x.......", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x.",
            Bass = "r.r.o.r.r.r.o.f.", BassWave = Wave.Pulse, BassCutoff = 800,
            PadWave = Wave.Square, PadCutoff = 1800, PadLevel = 0.06,
            ArpStep = 2, ArpWave = Wave.Sine, ArpLevel = 0.09,
            LeadWave = Wave.Pulse, LeadCutoff = 3500, LeadStep = 2, LeadRest = 0.35, Seed = 45,
        },
        // Heavy half-time groove.
        new()
        {
            Bpm = 105, Root = 55, Minor = true, Chords = new[] { 0, 6, 5, 6 },
            Kick = "x.....x...x.....", Snare = "........x.......", Hat = "x.xxx.xxx.xxx.xx",
            Bass = "r-------f---o---", BassWave = Wave.Saw, BassCutoff = 450,
            PadWave = Wave.Saw, PadCutoff = 1000, PadLevel = 0.09,
            LeadWave = Wave.Triangle, LeadCutoff = 2500, LeadLevel = 0.2, LeadStep = 4, LeadRest = 0.2, Seed = 57,
        },
        // Swung funk in F.
        new()
        {
            Bpm = 120, Root = 53, Chords = new[] { 3, 4, 2, 5 },
            Kick = "x..x...x..x.....", Snare = "....x..g....x...", Hat = "x.xxx.xxx.xxx.xx",
            Bass = "r.ro..f.r.o..rf.", BassWave = Wave.Square, BassCutoff = 650,
            PadWave = Wave.Triangle, PadCutoff = 1400, PadLevel = 0.09,
            ArpStep = 4, ArpWave = Wave.Sine, ArpLevel = 0.08,
            LeadWave = Wave.Square, LeadCutoff = 2200, LeadStep = 2, LeadRest = 0.4, Swing = 0.3, Seed = 69,
        },
    };

    /// <summary>
    /// Must stay below RaceThemes: static initializers run in textual order, and Build reads
    /// RaceThemes.Length at once, when it would otherwise still be null.
    /// </summary>
    public static IReadOnlyList<Entry> Entries { get; } = Build();

    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    private static List<Entry> Build()
    {
        var list = new List<Entry>
        {
            new("button", false, Effects.Button),
            new("count_1", false, Effects.Count1),
            new("count_2", false, Effects.Count2),
            new("background_main", true, () => Music.Render(MenuTheme)),
        };
        for (var i = 0; i < RaceThemes.Length; i++)
        {
            // The lambda captures this per-iteration local. Capturing i instead would make a call
            // after the loop see i = 5 and index past the end.
            var style = RaceThemes[i];
            list.Add(new($"background_{i}", true, () => Music.Render(style)));
        }
        list.Add(new("open_giftbox", false, Effects.OpenGiftbox));
        list.Add(new("open_gacha", false, Effects.OpenGacha));
        list.Add(new("car-start-engine", false, Engines.Start));
        for (var i = 0; i < EngineSets; i++)
        {
            // Copied for the same reason: by the time the lambdas run, i has reached EngineSets.
            var index = i;
            list.Add(new($"car-engine-{i}", true, () => Engines.Loop(index, turbo: false)));
            list.Add(new($"car-engine-turbo-{i}", true, () => Engines.Loop(index, turbo: true)));
        }
        list.Add(new("car-brake", false, Effects.CarBrake));
        list.Add(new("car-crash", false, Effects.CarCrash));
        list.Add(new("freeze", false, Effects.Freeze));
        list.Add(new("shield", false, Effects.Shield));
        list.Add(new("throw-mud", false, Effects.ThrowMud));
        list.Add(new("shoot-rocket", false, Effects.ShootRocket));
        list.Add(new("explosion-nuke", false, Effects.ExplosionNuke));
        return list;
    }

    public static byte[] RenderWav(Entry entry) => Wav.Encode(ToPcm(entry.Render()));

    /// <summary>
    /// Mix serves only as a converter here: the samples are not normalized again, and ToPcm16
    /// clamps what lies beyond full scale.
    /// </summary>
    private static short[] ToPcm(double[] samples)
    {
        var mix = new Mix(samples.Length, loop: false);
        samples.CopyTo(mix.Samples, 0);
        return mix.ToPcm16();
    }

    /// <summary>Writes "name.wav" for every entry into <paramref name="folder"/>; returns the paths.</summary>
    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var rendered = new (string path, byte[] bytes)[Entries.Count];
        // Each render fills only its own slot, so the result keeps the order of Entries however
        // the work is scheduled. Renderers run at the same time, so a new one must not rely on
        // shared mutable state.
        Parallel.For(0, Entries.Count, i => rendered[i] = (Path.Combine(folder, Entries[i].Name + ".wav"), RenderWav(Entries[i])));
        // Writing starts after all renders succeed, so an exception in one leaves existing files
        // untouched.
        foreach (var (path, bytes) in rendered) File.WriteAllBytes(path, bytes);
        return rendered.Select(r => r.path).ToList();
    }
}
