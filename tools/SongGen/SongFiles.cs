using Core.Midi;
using SoundGen;

namespace SongGen;

/// <summary>The three files of a song: its MIDI file, its audio rendered from the same notes, its cover.</summary>
public static class SongFiles
{
    public static byte[] Midi(Tune tune)
    {
        var writer = new MidiWriter(Tune.TicksPerQuarter);
        var tempo = writer.AddTrack("tempo");
        tempo.Tempo(0, tune.MicrosecondsPerQuarter);
        tempo.TimeSignature(0, 4, 2);
        var melody = writer.AddTrack("melody");
        var bass = writer.AddTrack("bass");
        foreach (var n in tune.Notes())
            (n.Channel == Tune.MelodyChannel ? melody : bass).Note(n.Tick, n.Channel, n.Pitch, n.Length, n.Velocity);
        return writer.ToBytes();
    }

    /// <summary>Sample index of a tick (the tempo never changes).</summary>
    public static long SampleOf(Tune tune, int tick) => (long)tick * tune.MicrosecondsPerQuarter * Dsp.Rate / (Tune.TicksPerQuarter * 1_000_000L);

    /// <summary>16-bit mono WAV of the notes: a soft lead over a filtered bass, one second of tail.</summary>
    public static byte[] Audio(Tune tune)
    {
        var mix = new Mix((int)SampleOf(tune, tune.Length) + Dsp.Rate, loop: false);
        foreach (var n in tune.Notes())
        {
            var start = SampleOf(tune, n.Tick);
            var length = (int)(SampleOf(tune, n.Tick + n.Length) - start);
            var level = n.Velocity / 127.0;
            if (n.Channel == Tune.MelodyChannel)
                Music.Tone(mix, start, length, n.Pitch, tune.Lead, 0.22 * level, 0.006, 0.30, 3200, vibrato: 0.2);
            else
                Music.Tone(mix, start, length, n.Pitch, tune.BassWave, 0.26 * level, 0.004, 0.20, 700);
        }
        mix.Normalize(0.8);
        return Wav.Encode(mix.ToPcm16());
    }

    public static byte[] Cover(Tune tune, int seed) => CoverArt.Draw(tune.Colours.Top, tune.Colours.Bottom, tune.Colours.Label, seed);

    /// <summary>Writes song-N.mid, song-N.wav and song-N.png for every tune; returns the paths written.</summary>
    public static List<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (id, tune) in Tunes.All)
        {
            foreach (var (ext, bytes) in new[] { (".mid", Midi(tune)), (".wav", Audio(tune)), (".png", Cover(tune, id)) })
            {
                var path = Path.Combine(folder, tune.File + ext);
                File.WriteAllBytes(path, bytes);
                written.Add(path);
            }
        }
        return written;
    }
}
