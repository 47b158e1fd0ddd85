/*
 * Checks the song files from generator to server. The committed files are compared with fresh
 * output of SongFiles, the MIDI is parsed back and matched with the tune's notes, and the audio is
 * measured for sound at the melody's note starts. The last test fetches the catalogue's files from
 * a running GameServer and expects the same bytes as in the committed folder.
 */
using System.Net;
using Core.Midi;
using Game.Tests.Media;
using LocalServer;
using SongGen;
using Xunit;

namespace Game.Tests.Songs;

/// <summary>The local server's songs: made by the generator, served safely, notes and audio in step.</summary>
public class SongFilesTests
{
    /// <summary>
    /// Points into the source tree, not the build output, so a change to the generator fails the
    /// tests until the files there are written again.
    /// </summary>
    private static readonly string Committed = Path.Combine(RepoPaths.Root, "src", "LocalServer", "public", "songs");

    [Fact]
    public void TheCommittedFilesAreWhatTheGeneratorWrites()
    {
        foreach (var (_, tune) in Tunes.All)
        {
            Assert.Equal(SongFiles.Midi(tune), File.ReadAllBytes(Path.Combine(Committed, tune.File + ".mid")));
            Assert.Equal(SongFiles.Audio(tune), File.ReadAllBytes(Path.Combine(Committed, tune.File + ".wav")));
            // The picture's pixels (the compressor's bytes may differ between zlib builds).
            Assert.Equal(CoverArt.Scanlines(SongFiles.Cover(tune, Tunes.All.First(t => t.Tune == tune).Id)),
                CoverArt.Scanlines(File.ReadAllBytes(Path.Combine(Committed, tune.File + ".png"))));
        }
    }

    [Fact]
    public void TheMidiNotesAreTheTunesNotesAndTheAudioSoundsAtEachOne()
    {
        foreach (var (_, tune) in Tunes.All)
        {
            var notes = tune.Notes();
            var parser = new MidiParser(SongFiles.Midi(tune));
            Assert.Equal(tune.Bpm, parser.TempoBPM);
            // Both lists are sorted by time and then by pitch, so notes that start together pair
            // up whatever order the parser gives them in.
            var parsed = parser.Beats.SelectMany(b => b.Notes.Select(n => (Ms: Math.Round(b.CurrentTime), n.Number))).OrderBy(x => x.Ms).ThenBy(x => x.Number).ToList();
            // Turns ticks into milliseconds at the tune's tempo. At 120 BPM a note one quarter in
            // is due at 60000 / 120 = 500 ms. The comparison below allows 1 ms either way for
            // rounding.
            var expected = notes.Select(n => (Ms: Math.Round(n.Tick * 60000.0 / (tune.Bpm * Tune.TicksPerQuarter)), n.Pitch)).OrderBy(x => x.Ms).ThenBy(x => x.Pitch).ToList();
            Assert.Equal(expected.Count, parsed.Count);
            for (var i = 0; i < expected.Count; i++)
            {
                Assert.Equal(expected[i].Pitch, parsed[i].Number);
                Assert.InRange(parsed[i].Ms, expected[i].Ms - 1, expected[i].Ms + 1);
            }

            // The lead-in is silent; every note start is heard within its first 60 ms.
            var pcm = SoundGen.Wav.Decode(SongFiles.Audio(tune), out var rate);
            // Root mean square of a stretch of samples, scaled from 16-bit values to the range -1
            // to 1, so the limits below do not depend on the sample format.
            double Rms(long from, int count) => Math.Sqrt(Enumerable.Range(0, count).Select(k => pcm[from + k] / 32768.0).Select(v => v * v).Average());
            Assert.True(Rms(0, rate / 2) < 1e-4, tune.File + " starts with sound");
            foreach (var n in notes.Where(n => n.Channel == Tune.MelodyChannel))
                Assert.True(Rms(SongFiles.SampleOf(tune, n.Tick), rate * 6 / 100) > 0.01, $"{tune.File}: silence at tick {n.Tick}");
        }
    }

    [Fact]
    public async Task TheServerServesEachCatalogueSongsFilesOnItsOwnAddressAndRefusesOtherNames()
    {
        using var server = new GameServer();
        server.Start();
        using var http = new HttpClient();
        foreach (var song in server.State.SongCatalogue)
            foreach (var key in (string[])["mp3URL", "midiURL", "imgURL"])
            {
                var path = (string)song[key]!;
                var bytes = await http.GetByteArrayAsync(server.BaseUrl + path);
                Assert.Equal(File.ReadAllBytes(Path.Combine(Committed, Path.GetFileName(path))), bytes);
            }

        // Covers a wrong extension, an encoded slash after two dots, an encoded space, a name with
        // no file, two encoded dots and a doubled extension. Each must answer 404.
        foreach (var bad in (string[])["song-1.txt", "..%2FLocalServer.dll", "song%201.wav", "nothing.wav", "%2E%2E", "song-1.wav.png"])
        {
            var answer = await http.GetAsync(server.BaseUrl + "/public/songs/" + bad);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        }
    }
}
