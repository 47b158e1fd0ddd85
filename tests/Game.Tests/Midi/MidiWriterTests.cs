/*
 * Checks the MIDI writer from two sides: some tests compare its output with bytes written out by
 * hand, others read it back with MidiFile and compare the events. Events are added to a track by
 * absolute tick, and ToBytes turns them into delta times, with or without running status. Bad
 * arguments are refused when an event is added, while too long a gap is refused when the bytes are
 * made.
 */
using Core.Midi;
using Xunit;
using static Game.Tests.Midi.MidiBytes;

namespace Game.Tests.Midi;

public class MidiWriterTests
{
    /// <summary>
    /// Each byte carries seven bits, high group first, with the top bit set on all but the last:
    /// 200 is 1 * 128 + 72, so 81 48. Pairs such as 127 and 128 sit on either side of a change in
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "81 00")]
    [InlineData(200, "81 48")]
    [InlineData(16383, "FF 7F")]
    [InlineData(16384, "81 80 00")]
    [InlineData(20000, "81 9C 20")]
    [InlineData(2097152, "81 80 80 00")]
    [InlineData(0x0FFFFFFF, "FF FF FF 7F")]
    public void VariableLengthQuantitiesReadBack(int value, string hex)
    {
        var bytes = new List<byte>();
        MidiTrackWriter.WriteVarInt(bytes, value);
        Assert.Equal(Hex(hex), bytes);
        var position = 0;
        Assert.Equal((uint)value, MidiFile.Reader.ReadVarInt(bytes.ToArray(), ref position));
    }

    [Fact]
    public void WritesTheExactBytesOfASmallFile()
    {
        var writer = new MidiWriter(96);
        writer.AddTrack("A").Tempo(0, 500000).Note(0, 1, 60, 96).Note(96, 1, 62, 96);
        // The bars split the bytes into events. Tempo 500000 is 07 A1 20, and the second note
        // starts at tick 96, where the first ends, so its delta is 00. The writer adds the closing
        // FF 2F 00 itself.
        var expected = Concat(Header(1, 96),
            Chunk("MTrk", Hex("00 FF 03 01 41 | 00 FF 51 03 07 A1 20 | 00 90 3C 64 | 60 80 3C 00 | 00 90 3E 64 | 60 80 3E 00 | 00 FF 2F 00")));
        Assert.Equal(expected, writer.ToBytes());
        // No status repeats back to back here, so running status changes nothing.
        writer.UseRunningStatus = false;
        Assert.Equal(expected, writer.ToBytes());
    }

    [Fact]
    public void RunningStatusLeavesOutRepeatedStatusBytes()
    {
        var writer = new MidiWriter(96);
        writer.AddTrack().NoteOn(0, 2, 60).NoteOn(0, 2, 64).NoteOn(10, 2, 67).ControlChange(10, 2, 7, 1).NoteOn(20, 2, 60, 0);
        // The second and third notes drop their 91; the control change B1 breaks the run, so 91
        // has to be written again after it. The note-on with velocity 0 is written as it was
        // given, not as a note-off.
        Assert.Equal(Concat(Header(1, 96), Chunk("MTrk", Hex("00 91 3C 64 | 00 40 64 | 0A 43 64 | 00 B1 07 01 | 0A 91 3C 00 | 00 FF 2F 00")))
            , writer.ToBytes());
        writer.UseRunningStatus = false;
        Assert.Equal(Concat(Header(1, 96), Chunk("MTrk", Hex("00 91 3C 64 | 00 91 40 64 | 0A 91 43 64 | 00 B1 07 01 | 0A 91 3C 00 | 00 FF 2F 00")))
            , writer.ToBytes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EventsReadBackInTickOrder(bool runningStatus)
    {
        var writer = new MidiWriter(240) { UseRunningStatus = runningStatus };
        var track = writer.AddTrack("lead");
        // Added out of order; same-tick events keep the order they were added in.
        track.NoteOff(480, 3, 60).ControlChange(0, 3, 7, 90).NoteOn(0, 3, 60, 70).PitchBend(100, 3, 0x2001)
            .Text(100, 1, "hi").KeyAfterTouch(200, 3, 60, 5).SysEx(300, [0x01, 0xF7]).Meta(310, 0x7F, [1, 2, 3]);
        var file = new MidiFile(writer.ToBytes());
        var events = file.Tracks![0].MidiEvents;
        // The name and the text land in TextEvents, and the sysex and the 0x7F meta event do not
        // show up in MidiEvents, so five events remain.
        Assert.Equal([(byte)176, (byte)144, (byte)224, (byte)160, (byte)128], events.Select(e => e.Type));
        Assert.Equal([0, 0, 100, 200, 480], events.Select(e => e.CurrentTime));
        // The bend 0x2001 is split into seven-bit halves, low half first: 1, then 0x40.
        Assert.Equal((1, 0x40), (events[2].Arg2, events[2].Arg3));
        Assert.Equal(["lead", "hi"], file.Tracks[0].TextEvents.Select(t => t.Value));
        Assert.Equal(100, file.Tracks[0].TextEvents[1].CurrentTime);
        Assert.Equal(480, track.LastTick);
    }

    [Fact]
    public void RunningStatusAndPlainFilesReadTheSame()
    {
        var compact = SongFiles.MultiTrack(5, 4, 200, runningStatus: true).ToBytes();
        var plain = SongFiles.MultiTrack(5, 4, 200, runningStatus: false).ToBytes();
        // Without this check the test would also pass if the switch did nothing.
        Assert.True(compact.Length < plain.Length);
        var a = new MidiFile(compact);
        var b = new MidiFile(plain);
        for (var i = 0; i < a.TracksCount; i++)
        {
            Assert.Equal(a.Tracks![i].MidiEvents, b.Tracks![i].MidiEvents);
            Assert.Equal(a.Tracks![i].TextEvents, b.Tracks![i].TextEvents);
        }
    }

    public static TheoryData<string, Action<MidiTrackWriter>> BadEvents() => new()
    {
        { "channel 0", t => t.NoteOn(0, 0, 60) },
        { "channel 17", t => t.NoteOn(0, 17, 60) },
        { "note 128", t => t.NoteOn(0, 1, 128) },
        { "velocity -1", t => t.NoteOff(0, 1, 60, -1) },
        { "negative tick", t => t.ControlChange(-1, 1, 7, 1) },
        { "negative length", t => t.Note(0, 1, 60, -5) },
        { "bend 16384", t => t.PitchBend(0, 1, 0x4000) },
        { "tempo 0", t => t.Tempo(0, 0) },
        { "tempo past 24 bits", t => t.Tempo(0, 0x1000000) },
        { "eight sharps", t => t.KeySignature(0, 8, false) },
        { "text type 16", t => t.Text(0, 16, "x") },
        { "meta type 128", t => t.Meta(0, 0x80, []) },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void OutOfRangeArgumentsAreRefused(string what, Action<MidiTrackWriter> add)
    {
        var track = new MidiWriter().AddTrack();
        Assert.Throws<ArgumentOutOfRangeException>(() => add(track));
        // The check must come before anything is stored. This matters for Note, which makes two
        // events: a negative length must not leave a lone note-on behind.
        Assert.True(track.Count == 0, what);
    }

    [Fact]
    public void TooLongAGapIsRefusedWhenWriting()
    {
        var writer = new MidiWriter();
        writer.AddTrack().NoteOn(0, 1, 60).NoteOff(MidiTrackWriter.MaxDelta, 1, 60);
        Assert.NotEmpty(writer.ToBytes());
        // Counted from the note-off at MaxDelta, this gap is MaxDelta + 1, one tick too long.
        // Adding the event succeeds; ToBytes is what throws.
        writer.Tracks[0].NoteOn(MidiTrackWriter.MaxDelta * 2 + 1, 1, 60);
        Assert.Throws<InvalidOperationException>(() => writer.ToBytes());
    }

    [Fact]
    public void SaveRefusesToOverwriteUnlessAsked()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dravik-midi-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var path = Path.Combine(folder, "sub", "a.mid");
            var writer = new MidiWriter();
            writer.AddTrack().Note(0, 1, 60, 10);
            writer.Save(path);
            Assert.Equal(writer.ToBytes(), System.IO.File.ReadAllBytes(path));
            writer.Tracks[0].Note(20, 1, 62, 10);
            Assert.Throws<IOException>(() => writer.Save(path));
            // The refused save must leave the old file whole: one note, so two events.
            Assert.Equal(2, new MidiFile(System.IO.File.ReadAllBytes(path)).Tracks![0].MidiEvents.Count);
            writer.Save(path, overwrite: true);
            Assert.Equal(4, new MidiFile(System.IO.File.ReadAllBytes(path)).Tracks![0].MidiEvents.Count);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
