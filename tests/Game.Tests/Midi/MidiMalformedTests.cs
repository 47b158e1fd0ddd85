/*
 * Feeds hand-built byte arrays to MidiFile and MidiParser and checks how damage is answered. Two
 * outcomes are kept apart: a refused header or an SMPTE division yields null tracks, no beats and
 * 120 BPM, while broken chunks, events and lengths throw MidiFormatException. The MidiBytes
 * helpers assemble the chunks, and a declared length can be set apart from the real body to create
 * the damage. The theory data pairs its bytes with a label for the failure message.
 */
using Core.Midi;
using Xunit;
using static Game.Tests.Midi.MidiBytes;

namespace Game.Tests.Midi;

/// <summary>Broken files give the documented quiet result or a <see cref="MidiFormatException"/>, nothing else.</summary>
public class MidiMalformedTests
{
    /// <summary>
    /// A well-formed track, so a refusal must come from the bytes around it. The delta 83 60 before
    /// the note-off is 3 * 128 + 96 = 480 ticks.
    /// </summary>
    private static readonly byte[] ValidTrack = Track("00 FF 51 03 07 A1 20 | 00 FF 03 02 41 42 | 00 90 3C 64 | 83 60 80 3C 00 | 00 C0 05");

    public static TheoryData<string, byte[]> RefusedHeaders() => new()
    {
        { "bad tag", Concat(Chunk("MThx", Hex("00 01 00 01 01 E0")), ValidTrack) },
        { "lower-case tag", Concat(Chunk("mthd", Hex("00 01 00 01 01 E0")), ValidTrack) },
        { "header length 7", Concat(Header(1, 480, length: 7), ValidTrack) },
        { "header length 5", Concat(Header(1, 480, length: 5), ValidTrack) },
        { "a track chunk first", Concat(ValidTrack, Header(1, 480)) },
    };

    [Theory]
    [MemberData(nameof(RefusedHeaders))]
    public void RefusedHeaderGivesNoTracksAndNoBeats(string what, byte[] bytes)
    {
        var file = new MidiFile(bytes);
        Assert.True(file.Tracks == null, what);
        Assert.Equal((0, 0, 0), (file.Format, file.TracksCount, file.TicksPerQuarterNote));
        var parser = new MidiParser(bytes);
        Assert.Empty(parser.Beats);
        Assert.Empty(parser.Tracks);
        Assert.Equal(120f, parser.TempoBPM);
    }

    [Fact]
    public void SmpteDivisionKeepsTheHeaderAndReadsNoTracks()
    {
        // The top bit of 0xE728 marks an SMPTE division. Read as an unsigned number it is 59176,
        // the value the header must still report.
        var bytes = Concat(Header(1, 0xE728, format: 1), ValidTrack);
        var file = new MidiFile(bytes);
        Assert.Null(file.Tracks);
        Assert.Equal((1, 1, 59176), (file.Format, file.TracksCount, file.TicksPerQuarterNote));
        var parser = new MidiParser(bytes);
        Assert.Empty(parser.Beats);
        Assert.Equal(120f, parser.TempoBPM);
    }

    [Fact]
    public void AlienChunksAreSkippedByTheirLength()
    {
        // An alien chunk whose body looks like a track chunk must not be read as one.
        var decoy = Concat("MTrk"u8.ToArray(), Hex("00 00 00 04 00 91 40 64"));
        var bytes = Concat(Header(2, 480), Chunk("XFIH", decoy), ValidTrack, Chunk("junk", []), Track("00 92 41 64"));
        var file = new MidiFile(bytes);
        Assert.Equal(2, file.Tracks!.Length);
        // The decoy comes first and holds note 0x40, so reading it as a track would move 0x3C out
        // of this slot.
        Assert.Equal(0x3C, file.Tracks[0].MidiEvents.First(e => e.Type == 144).Note);
        Assert.Equal(0x41, file.Tracks[1].MidiEvents[0].Note);
        Assert.Equal(2, new MidiParser(bytes).Tracks.Count);
    }

    /// <summary>
    /// In the tick case one delta of FF FF FF 7F is 268435455. Eight add up to 2147483640, which
    /// still fits an int, and the ninth goes past 2^31. The lone 81 in the delta case has its
    /// continuation bit set, so it needs a byte the chunk does not have.
    /// </summary>
    public static TheoryData<string, byte[]> Errors() => new()
    {
        { "division 0", Concat(Header(1, 0), ValidTrack) },
        { "chunk length past the end", Concat(Header(1, 480), Chunk("MTrk", Hex("00 90 3C 64"), declaredLength: 5)) },
        { "chunk length past 2^31", Concat(Header(1, 480), Chunk("MTrk", Hex("00 90 3C 64"), declaredLength: 0x80000000)) },
        { "alien chunk length past the end", Concat(Header(1, 480), Chunk("XFIH", Hex("00"), declaredLength: 1000), ValidTrack) },
        { "fewer tracks than announced", Concat(Header(2, 480), ValidTrack) },
        { "event past its chunk", Concat(Header(1, 480), Chunk("MTrk", Hex("00 90 3C"))) },
        { "text past its chunk", Concat(Header(1, 480), Chunk("MTrk", Hex("00 FF 01 05 41 42"))) },
        { "system exclusive past its chunk", Concat(Header(1, 480), Chunk("MTrk", Hex("00 F0 81 00 01"))) },
        { "meta length past its chunk", Concat(Header(1, 480), Chunk("MTrk", Hex("00 FF 51 03 07"))) },
        { "delta time at the chunk end", Concat(Header(1, 480), Chunk("MTrk", Hex("00 90 3C 64 81"))) },
        { "ticks past 2^31", Concat(Header(1, 480), Track(string.Concat(Enumerable.Repeat("FF FF FF 7F 90 3C 64 ", 9)))) },
        { "empty", [] },
        { "three bytes", Hex("4D 54 68") },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void UnreadableFilesThrowTheMidiError(string what, byte[] bytes)
    {
        var e = Assert.Throws<MidiFormatException>(() => new MidiFile(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        Assert.Throws<MidiFormatException>(() => new MidiParser(bytes));
    }

    [Fact]
    public void TruncationAtEveryByteOffsetThrowsTheMidiError()
    {
        // The text length 81 00 means 128, so cuts also fall inside a two-byte length. A cut right
        // between the tracks must fail too, because the header announces two.
        var bytes = Concat(Header(2, 480), ValidTrack, Track("00 FF 01 81 00 " + string.Concat(Enumerable.Repeat("41 ", 128)) + "| 00 91 3E 64 | 60 81 3E 40"));
        Assert.Equal(2, new MidiFile(bytes).Tracks!.Length);
        for (var length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            // Record.Exception accepts any outcome, so a wrong type or a missing error is reported
            // with its offset.
            var ex = Record.Exception(() => new MidiParser(cut));
            Assert.True(ex is MidiFormatException, $"cut at {length}: {ex?.GetType().Name ?? "no error"}");
        }
    }
}
