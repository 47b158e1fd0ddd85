/*
 * Pins down how MidiFile turns bytes into tracks, from single reader calls up to whole files. Most
 * tests write events as hex, let OnlyTrack wrap them in a one-track file, and inspect the stored
 * events; MidiBytes.Track appends the end of track, so the hex leaves it out. In that hex each
 * event starts with its delta time, and '|' only separates events for the eye. Many tests place a
 * known note after the bytes in question: if the reader consumed too many or too few, the note
 * would come out wrong.
 */
using Core.Midi;
using Xunit;
using static Game.Tests.Midi.MidiBytes;

namespace Game.Tests.Midi;

public class MidiFileTests
{
    /// <summary>
    /// Single fails unless the file yields exactly one track, so callers can index its events
    /// without checking that first.
    /// </summary>
    private static MidiTrack OnlyTrack(string events, int division = 480)
    {
        var file = new MidiFile(MidiBytes.File(division, events));
        Assert.NotNull(file.Tracks);
        return Assert.Single(file.Tracks!);
    }

    /// <summary>
    /// Each byte gives seven bits, high group first, and a set top bit means another byte follows.
    /// 81 48 is 1 * 128 + 72 = 200; 81 9C 20 is 16384 + 28 * 128 + 32 = 20000. Reading stops after
    /// four bytes, so a fifth byte in the data stays unread.
    /// </summary>
    [Theory]
    [InlineData("00", 0u, 1)]
    [InlineData("40", 64u, 1)]
    [InlineData("7F", 127u, 1)]
    [InlineData("81 00", 128u, 2)]
    [InlineData("81 48", 200u, 2)]
    [InlineData("C0 00", 8192u, 2)]
    [InlineData("FF 7F", 16383u, 2)]
    [InlineData("81 80 00", 16384u, 3)]
    [InlineData("81 9C 20", 20000u, 3)]
    [InlineData("FF FF 7F", 2097151u, 3)]
    [InlineData("81 80 80 00", 2097152u, 4)]
    [InlineData("FF FF FF 7F", 268435455u, 4)]
    // The fourth byte ends the quantity whatever its top bit says.
    [InlineData("FF FF FF FF 7F", 268435455u, 4)]
    [InlineData("81 80 80 81 05", 2097153u, 4)]
    public void VariableLengthQuantities(string hex, uint expected, int bytesRead)
    {
        var data = Hex(hex);
        var position = 0;
        Assert.Equal(expected, MidiFile.Reader.ReadVarInt(data, ref position));
        Assert.Equal(bytesRead, position);
    }

    [Fact]
    public void BigEndianReadsAndAsciiText()
    {
        // The reads share one position and each advances it by its own size: 4, 2 and 3 bytes end
        // exactly at 9. E9 lies outside ASCII and decodes to '?'.
        var data = Hex("12 34 56 78 FF FE 41 E9 42");
        var p = 0;
        Assert.Equal(0x12345678u, MidiFile.Reader.Read32(data, ref p));
        Assert.Equal(0xFFFE, MidiFile.Reader.Read16(data, ref p));
        Assert.Equal("A?B", MidiFile.Reader.ReadString(data, ref p, 3));
        Assert.Equal(data.Length, p);
        // One byte is left at position 8, too few for a 16-bit read, and none at 9; both must
        // raise the MIDI error, not an index error.
        Assert.Throws<MidiFormatException>(() => { var q = 8; MidiFile.Reader.Read16(data, ref q); });
        Assert.Throws<MidiFormatException>(() => { var q = 9; MidiFile.Reader.Read8(data, ref q); });
    }

    [Fact]
    public void DeltaTimesOfOneTwoAndThreeBytesAddUp()
    {
        var track = OnlyTrack("00 90 3C 64 | 81 48 80 3C 00 | 81 9C 20 90 3E 64");
        Assert.Equal([0, 200, 20000], track.MidiEvents.Select(e => e.Time));
        // Time keeps the event's own delta and CurrentTime the running sum, so the last event has
        // 20000 and 0 + 200 + 20000 = 20200.
        Assert.Equal([0, 200, 20200], track.MidiEvents.Select(e => e.CurrentTime));
    }

    [Fact]
    public void RunningStatusRepeatsTheNoteOnStatus()
    {
        // Only the first event carries a status byte. 3E and 40 have the top bit clear, so they
        // are data and reuse 93. Its low nibble 3 is stored as channel 4, since channels count
        // from one.
        var track = OnlyTrack("00 93 3C 40 | 00 3E 41 | 05 40 42");
        Assert.Equal(3, track.MidiEvents.Count);
        Assert.All(track.MidiEvents, e => Assert.Equal(MidiEventType.NoteOn, e.MidiEventType));
        Assert.All(track.MidiEvents, e => Assert.Equal(4, e.Channel));
        Assert.Equal([0x3C, 0x3E, 0x40], track.MidiEvents.Select(e => e.Note));
        Assert.Equal([0x40, 0x41, 0x42], track.MidiEvents.Select(e => e.Velocity));
        Assert.Equal(5, track.MidiEvents[2].CurrentTime);
    }

    [Fact]
    public void NoteOnOfVelocityZeroIsStoredAsNoteOff()
    {
        // The second event reuses status 90 with velocity 0, so its type becomes 128, not 144. The
        // third is a real note-off and keeps its release velocity 0x40. Type holds the kind
        // without the channel nibble: 8F gives 128 and channel 16.
        var track = OnlyTrack("00 90 3C 64 | 60 3C 00 | 00 8F 3C 40");
        Assert.Equal([(byte)144, (byte)128, (byte)128], track.MidiEvents.Select(e => e.Type));
        Assert.Equal(0, track.MidiEvents[1].Arg3);
        Assert.Equal(16, track.MidiEvents[2].Channel);
        Assert.Equal(0x40, track.MidiEvents[2].Velocity);
    }

    /// <summary>Each channel message: status, data bytes, stored kind and arguments.</summary>
    [Theory]
    [InlineData("A1 3C 22", MidiEventType.KeyAfterTouch, 2, 0x3C, 0x22)]
    [InlineData("B0 07 65", MidiEventType.ControlChange, 1, 7, 0x65)]
    [InlineData("C2 05", MidiEventType.ProgramChange, 3, 5, 0)]
    [InlineData("D9 33", MidiEventType.ChannelAfterTouch, 10, 0x33, 0)]
    [InlineData("E0 01 40", MidiEventType.PitchBendChange, 1, 1, 0x40)]
    public void ChannelMessages(string message, MidiEventType kind, int channel, int arg2, int arg3)
    {
        var track = OnlyTrack("00 " + message + " | 00 90 3C 64");
        var e = track.MidiEvents[0];
        Assert.Equal(kind, e.MidiEventType);
        // For channel messages Arg1 is the one-based channel. Program change and channel
        // aftertouch carry a single data byte, which goes to Arg2 and leaves Arg3 at 0.
        Assert.Equal(channel, e.Arg1);
        Assert.Equal(arg2, e.Arg2);
        Assert.Equal(arg3, e.Arg3);
        // The note-on after it is read whole: the message took exactly its own bytes.
        Assert.Equal(MidiEventType.NoteOn, track.MidiEvents[1].MidiEventType);
        Assert.Equal(0x3C, track.MidiEvents[1].Note);
    }

    [Fact]
    public void ControlChangeViews()
    {
        // The named properties are views of the same arguments: controller 7 reads as Volume, 0x65
        // as Value, and low nibble 3 as channel 4.
        var e = OnlyTrack("00 B3 07 65").MidiEvents[0];
        Assert.Equal(ControlChangeType.Volume, e.ControlChangeType);
        Assert.Equal(0x65, e.Value);
        Assert.Equal(4, e.Channel);
    }

    [Theory]
    [InlineData("07 A1 20", 120)]
    [InlineData("09 27 C0", 100)]
    [InlineData("03 0D 40", 300)]   // kept whole: it does not fit a byte
    [InlineData("0F 42 40", 60)]
    [InlineData("00 00 01", 60000000)]
    [InlineData("0E A6 00", 62)]    // 62.5: a tie goes to the even neighbour
    [InlineData("04 E2 00", 188)]   // 187.5
    public void TempoInBeatsPerMinute(string microseconds, int bpm)
    {
        // The three bytes are microseconds per quarter note, high byte first, and BPM is
        // 60,000,000 divided by them: 07 A1 20 is 500,000, giving 120.
        var e = Assert.Single(OnlyTrack("00 FF 51 03 " + microseconds).MidiEvents);
        Assert.Equal(MidiEventType.MetaEvent, e.MidiEventType);
        Assert.Equal(MetaEventType.Tempo, e.MetaEventType);
        Assert.Equal(bpm, e.Bpm);
    }

    [Fact]
    public void TimeAndKeySignatures()
    {
        // The denominator is sent as a power of two, so 03 is stored as 8; the two bytes after it
        // are not checked here. The key byte FD, three flats as a signed value, stays the raw
        // 0xFD.
        var events = OnlyTrack("00 FF 58 04 06 03 18 08 | 00 FF 59 02 FD 01").MidiEvents;
        Assert.Equal((MetaEventType.TimeSignature, 6, 8), (events[0].MetaEventType, events[0].Arg2, events[0].Arg3));
        Assert.Equal((MetaEventType.KeySignature, 0xFD, 1), (events[1].MetaEventType, events[1].Arg2, events[1].Arg3));
        // Bpm is 0 for meta events that are not a tempo.
        Assert.All(events, e => Assert.Equal(0, e.Bpm));
    }

    /// <summary>Meta events read their declared length: longer ones keep their values, shorter ones are dropped; the next event stays aligned.</summary>
    [Theory]
    [InlineData("FF 51 04 07 A1 20 99", true)]
    [InlineData("FF 51 02 07 A1", false)]
    [InlineData("FF 51 03 00 00 00", false)]   // a tempo of 0 has no BPM
    [InlineData("FF 58 06 06 03 18 08 00 00", true)]
    [InlineData("FF 58 01 06", false)]
    [InlineData("FF 59 03 02 00 07", true)]
    [InlineData("FF 59 00", false)]
    public void MetaEventsOfOtherLengths(string meta, bool kept)
    {
        var events = OnlyTrack("00 " + meta + " | 0A 91 3C 64").MidiEvents;
        Assert.Equal(kept ? 2 : 1, events.Count);
        var note = events[^1];
        // The note must keep its delta of 10, channel 2 and pitch, whether the meta event before
        // it was kept or dropped.
        Assert.Equal((MidiEventType.NoteOn, 2, 0x3C, 10), (note.MidiEventType, (int)note.Channel, (int)note.Note, note.CurrentTime));
        if (kept) Assert.Equal(MidiEventType.MetaEvent, events[0].MidiEventType);
    }

    [Fact]
    public void TempoWithExtraBytesKeepsItsValue()
    {
        var e = OnlyTrack("00 FF 51 04 07 A1 20 99").MidiEvents[0];
        // Only the first three bytes make the tempo: 07 A1 20 is 500,000 microseconds, and the
        // trailing 99 is skipped.
        Assert.Equal(120, e.Bpm);
    }

    [Fact]
    public void TextLongerThan127BytesIsReadWholeAndEventsStayAligned()
    {
        var text = string.Concat(Enumerable.Range(0, 150).Select(i => (char)('a' + i % 26)));
        // 81 16 is the length as a variable-length quantity, 128 + 22 = 150. Taking it as one byte
        // would end the text early and read letters as events.
        var hex = "00 FF 01 81 16 " + Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(text)) + " | 05 90 3C 64";
        var track = OnlyTrack(hex);
        var t = Assert.Single(track.TextEvents);
        Assert.Equal(text, t.Value);
        Assert.Equal(TextEventType.Text, t.TextEventType);
        var note = Assert.Single(track.MidiEvents);
        Assert.Equal((0x3C, 5), (note.Note, note.CurrentTime));
    }

    [Fact]
    public void TextEventsOfEveryTypeAreKeptInOrder()
    {
        var track = OnlyTrack("00 FF 03 04 6D 61 69 6E | 10 FF 05 02 6C 61 | 00 FF 06 03 4D E9 6B | 00 FF 0F 00");
        Assert.Equal([(byte)3, (byte)5, (byte)6, (byte)15], track.TextEvents.Select(t => t.Type));
        Assert.Equal(["main", "la", "M?k", ""], track.TextEvents.Select(t => t.Value));
        // The deltas 0, 0x10, 0, 0 add up to 0, 16, 16, 16: text events share the track's running
        // time with the notes.
        Assert.Equal([0, 16, 16, 16], track.TextEvents.Select(t => t.CurrentTime));
        Assert.Empty(track.MidiEvents);
        // A type 3 text event stays in TextEvents only; reading it does not fill TrackName.
        Assert.Null(track.TrackName);
    }

    [Fact]
    public void SkippedEventsStillCountInTheAbsoluteTime()
    {
        // A system exclusive message, a sequence number, a channel prefix, a stray clock byte and its data byte.
        var track = OnlyTrack("10 F0 03 01 02 F7 | 20 FF 00 02 00 01 | 01 FF 20 01 00 | 02 F8 00 | 03 F7 01 55 | 04 90 3C 64");
        var note = Assert.Single(track.MidiEvents);
        // Time is just the note's own delta; the deltas of the skipped events show up only in
        // CurrentTime, here 58. Dropping them would move later notes earlier.
        Assert.Equal(4, note.Time);
        Assert.Equal(0x10 + 0x20 + 1 + 2 + 3 + 4, note.CurrentTime);
        Assert.Empty(track.TextEvents);
    }

    [Fact]
    public void TrackWithOnlyAnEndOfTrackIsEmpty()
    {
        // The helper still adds the end of track, which closes the track without being stored as
        // an event.
        var track = OnlyTrack("");
        Assert.Empty(track.MidiEvents);
        Assert.Empty(track.TextEvents);
        Assert.Equal(0, track.Index);
        Assert.Equal(MidiTrackType.HandLeft, track.TrackType);
        Assert.Equal(0, track.Channel);
    }

    [Fact]
    public void FirstEventWithoutStatusIsReadWithStatusZero()
    {
        // With no earlier status to repeat, the status is taken as 0: type 0, channel nibble 0
        // stored as 1, and both bytes kept as arguments instead of an error.
        var e = Assert.Single(OnlyTrack("00 3C 64").MidiEvents);
        Assert.Equal((0, 1, 0x3C, 0x64), (e.Type, e.Arg1, e.Arg2, e.Arg3));
    }

    [Fact]
    public void HeaderFieldsAndTracksInOrder()
    {
        // The middle track has no events but keeps its place, so the third still has index 2. Its
        // status 95 gives channel 6.
        var bytes = Concat(Header(3, 96, format: 1), Track("00 90 3C 64"), Track(""), Track("00 95 40 64"));
        var file = new MidiFile(bytes);
        Assert.Equal((1, 96, 3), (file.Format, file.TicksPerQuarterNote, file.TracksCount));
        Assert.Equal([0, 1, 2], file.Tracks!.Select(t => t.Index));
        Assert.Equal(6, file.Tracks![2].MidiEvents[0].Channel);
    }

    [Fact]
    public void StreamAndPathReadTheSameAsBytes()
    {
        var bytes = MidiBytes.File(480, "00 FF 03 01 41 | 00 90 3C 64 | 83 60 80 3C 00", "00 B1 07 20");
        var fromBytes = new MidiFile(bytes);
        // The trickling stream forces many short reads, so a loader that trusts one Read call to
        // fill its buffer would lose data here.
        var fromStream = new MidiFile(new TrickleStream(bytes));
        var path = Path.GetTempFileName();
        try
        {
            // System.IO is spelled out because the static import brings in MidiBytes.File under
            // the same short name.
            System.IO.File.WriteAllBytes(path, bytes);
            // The bytes on disk are plain, and the flag must not change what is read from them.
            var fromPath = new MidiFile(path, isEncrypt: true);
            foreach (var other in new[] { fromStream, fromPath })
            {
                Assert.Equal(fromBytes.TracksCount, other.TracksCount);
                for (var i = 0; i < fromBytes.TracksCount; i++)
                {
                    Assert.Equal(fromBytes.Tracks![i].MidiEvents, other.Tracks![i].MidiEvents);
                    Assert.Equal(fromBytes.Tracks![i].TextEvents, other.Tracks![i].TextEvents);
                }
            }
        }
        finally { System.IO.File.Delete(path); }
    }

    [Fact]
    public void StreamIsReadWholeInBlocks()
    {
        var big = new byte[40000];
        new Random(3).NextBytes(big);
        Assert.Equal(big, MidiFile.Reader.ReadAllBytesFromStream(new TrickleStream(big)));
        // Reading starts at the stream's current position, not its beginning, so the first 100
        // bytes are left out and 39,900 remain.
        var seekable = new MemoryStream(big) { Position = 100 };
        Assert.Equal(big[100..], MidiFile.Reader.ReadAllBytesFromStream(seekable));
    }

    /// <summary>A stream that cannot seek and hands out at most 7 bytes a read.</summary>
    private sealed class TrickleStream(byte[] data) : Stream
    {
        private int position;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Throwing here, and in Seek, catches a reader that sizes its buffer from the length
        /// instead of reading until the end.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // At the end of the data the remaining count is 0, so Read returns 0, which is how a
            // stream signals its end.
            var n = Math.Min(Math.Min(count, 7), data.Length - position);
            Array.Copy(data, position, buffer, offset, n);
            position += n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
