/*
 * Feeds the same MIDI bytes to the project's reader and to NAudio and expects equal results.
 * OurNotes and TheirNotes flatten each reader's tracks into tuples of one type, in file order, so
 * a plain sequence comparison finds a missing, extra or misplaced note. The input is partly
 * hand-written bytes for awkward cases and partly songs from the project's own writers. A second
 * test compares tempos and texts in the same way.
 */
using Core.Midi;
using NAudio.Midi;
using Xunit;
using static Game.Tests.Midi.MidiBytes;
using MidiFile = Core.Midi.MidiFile;

namespace Game.Tests.Midi;

/// <summary>A second, independent reader must see the same note-ons (track, channel, pitch, tick) and note-offs.</summary>
public class NAudioCrossCheckTests
{
    private static (int track, int channel, int note, long tick)[] OurNotes(byte[] bytes, bool on)
    {
        var file = new MidiFile(bytes);
        // NAudio counts a note-on with velocity 0 as a note-off, so the two sides agree only if
        // our reader gives such an event the NoteOff type.
        var kind = (byte)(on ? MidiEventType.NoteOn : MidiEventType.NoteOff);
        return file.Tracks!.SelectMany((t, i) => t.MidiEvents.Where(e => e.Type == kind)
            .Select(e => (i, (int)e.Channel, (int)e.Note, (long)e.CurrentTime))).ToArray();
    }

    private static (int track, int channel, int note, long tick)[] TheirNotes(byte[] bytes, bool on)
    {
        // The full name is needed because the alias above binds MidiFile to our own reader.
        // Passing false turns off NAudio's strict checking.
        var file = new NAudio.Midi.MidiFile(new MemoryStream(bytes), false);
        return Enumerable.Range(0, file.Tracks).SelectMany(i => file.Events[i]
            .Where(e => on ? NAudio.Midi.MidiEvent.IsNoteOn(e) : NAudio.Midi.MidiEvent.IsNoteOff(e))
            .Select(e => (i, e.Channel, ((NoteEvent)e).NoteNumber, e.AbsoluteTime))).ToArray();
    }

    public static TheoryData<string, byte[]> Files()
    {
        // The third row shows that skipped events still move time on: deltas of 16 and 32, then 81
        // 9C 20 (20000), put its note at tick 20048. Its text length, 81 00, is 128 and takes two
        // bytes.
        var data = new TheoryData<string, byte[]>
        {
            { "running status", MidiBytes.File(480, "00 93 3C 40 | 00 3E 41 | 05 40 42 | 60 83 3C 00 | 00 3E 00 | 00 40 00") },
            { "velocity 0 note-offs", MidiBytes.File(96, "00 90 3C 64 | 60 3C 00 | 00 9F 3C 64 | 81 48 8F 3C 40") },
            { "long deltas and skipped events", MidiBytes.File(480,
                "10 F0 03 01 02 F7 | 20 FF 00 02 00 01 | 81 9C 20 90 3C 64 | 00 FF 01 81 00 " + string.Concat(Enumerable.Repeat("41 ", 128)) + " | 10 80 3C 00") },
            { "meta events", MidiBytes.File(480, "00 FF 51 03 07 A1 20 | 00 FF 58 04 06 03 18 08 | 00 FF 59 02 FD 01 | 00 C0 05 | 00 90 3C 64 | 40 80 3C 00",
                "00 FF 03 04 6D 61 69 6E | 00 B1 07 65 | 00 E1 00 40 | 00 91 40 64 | 40 81 40 00") },
        };
        // Seeds 1 to 4 ask for 5, 7, 9 and 11 tracks, and the even seeds use running status.
        for (var seed = 1; seed <= 4; seed++)
            data.Add($"writer song {seed}", SongFiles.MultiTrack(seed, 3 + seed * 2, 150, runningStatus: seed % 2 == 0).ToBytes());
        data.Add("tool sample", global::Core.Lib.Midi.MidiExport.CreateMidi());
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void BothReadersSeeTheSameNotes(string what, byte[] bytes)
    {
        var ours = OurNotes(bytes, on: true);
        // Two empty lists would compare equal, so a reader that finds nothing has to fail here.
        Assert.True(ours.Length > 0, what);
        Assert.Equal(TheirNotes(bytes, on: true), ours);
        Assert.Equal(TheirNotes(bytes, on: false), OurNotes(bytes, on: false));
        var theirs = new NAudio.Midi.MidiFile(new MemoryStream(bytes), false);
        var mine = new MidiFile(bytes);
        Assert.Equal(theirs.DeltaTicksPerQuarterNote, mine.TicksPerQuarterNote);
        Assert.Equal(theirs.Tracks, mine.TracksCount);
    }

    [Fact]
    public void BothReadersSeeTheSameTempoAndTexts()
    {
        var bytes = SongFiles.MultiTrack(9, 5, 100).ToBytes();
        var theirs = new NAudio.Midi.MidiFile(new MemoryStream(bytes), false);
        var mine = new MidiFile(bytes);
        // Our reader gives the tempo as whole beats per minute, so NAudio's microseconds are
        // converted and rounded to match: 60000000 / 500000 is 120.
        var theirTempos = theirs.Events[0].OfType<TempoEvent>().Select(t => (t.AbsoluteTime, (int)Math.Round(60000000.0 / t.MicrosecondsPerQuarterNote, MidpointRounding.ToEven)));
        // 255 marks a meta event and 81 (51 hex) is its tempo type.
        var myTempos = mine.Tracks![0].MidiEvents.Where(e => e.Type == 255 && e.Arg1 == 81).Select(e => ((long)e.CurrentTime, e.Bpm));
        Assert.Equal(theirTempos, myTempos);
        for (var i = 0; i < theirs.Tracks; i++)
        {
            var theirTexts = theirs.Events[i].OfType<NAudio.Midi.TextEvent>().Select(t => (t.AbsoluteTime, t.Text));
            var myTexts = mine.Tracks[i].TextEvents.Select(t => ((long)t.CurrentTime, t.Value));
            Assert.Equal(theirTexts, myTexts);
        }
    }
}
