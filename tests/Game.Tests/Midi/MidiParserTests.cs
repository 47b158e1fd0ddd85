/*
 * Checks how MidiParser turns a song into beats: tempo and timing, grouping of near note-ons,
 * merging of tracks, hand assignment, note lengths and the JSON form. Songs are built with
 * MidiWriter at absolute tick times, turned into bytes and parsed, so a test covers the whole path
 * from file to beats. Within a track, close note-ons form a beat; the tracks' beats are then
 * merged into one time-ordered list, on which index, gap and note value are set. Most expectations
 * rest on Song's defaults, where a tick is a millisecond and a whole note lasts 2000 ms.
 */
using System.Text.Json;
using Core.Midi;
using Xunit;

namespace Game.Tests.Midi;

/// <summary>
/// Note values are fractions of a whole note: a duration in milliseconds divided by
/// GetValueBarNote, so 500 ms at 120 BPM gives 500 / 2000 = 0.25.
/// </summary>
public class MidiParserTests
{
    /// <summary>At 120 BPM with 500 ticks a quarter note, one tick is one millisecond.</summary>
    private const int MsTicks = 500;

    /// <summary>
    /// The tempo sits in a track of its own. That track has no note-ons, so it does not appear in
    /// parser.Tracks and leaves the track counts below unchanged.
    /// </summary>
    private static MidiWriter Song(int ticksPerQuarter = MsTicks, int? tempo = 500000)
    {
        var writer = new MidiWriter(ticksPerQuarter);
        if (tempo is int t) writer.AddTrack("tempo").Tempo(0, t);
        return writer;
    }

    private static MidiParser Parse(MidiWriter writer, string? left = null, string? right = null) =>
        new(writer.ToBytes(), left, right);

    [Fact]
    public void QuarterAndEighthNotesAt120Bpm()
    {
        // At 480 ticks a quarter, 480 ticks last 500 ms and 120 ticks last 125 ms.
        var writer = Song(480);
        writer.AddTrack().Note(0, 1, 60, 480).Note(960, 1, 62, 120);
        var parser = Parse(writer);
        Assert.Equal(120f, parser.TempoBPM);
        Assert.Equal(2000f, parser.GetValueBarNote());
        var quarter = parser.Beats[0].Notes[0];
        Assert.Equal(500, quarter.TimeOff, 6);
        Assert.Equal(0.25, quarter.ValueNote!.value, 6);
        Assert.Equal(("Quarter", true), (quarter.ValueNote.name, quarter.LongNote));
        var eighth = parser.Beats[1].Notes[0];
        // The value is the exact ratio 125 / 2000, not the 0.125 of its class. Eighth is the
        // shortest class and takes whatever lies below it.
        Assert.Equal(0.0625, eighth.ValueNote!.value, 6);
        Assert.Equal(("Eighth", false), (eighth.ValueNote.name, eighth.LongNote));
        Assert.Equal(1000, parser.Beats[1].CurrentTime, 6);
        Assert.Equal((100f / 127f, false), (quarter.Volume, quarter.HideNote));
    }

    [Theory]
    [InlineData(500000, true, 120f, 2000f)]
    [InlineData(666667, true, 90f, 2668f)]
    [InlineData(200000, true, 300f, 800f)]      // whole BPM, not cut to a byte
    [InlineData(600000, false, 120f, 2000f)]    // the only tempo comes later: 120 BPM
    public void TheFirstTempoOfDeltaZeroTimesTheSong(int tempo, bool atStart, float bpm, float whole)
    {
        var writer = new MidiWriter(MsTicks);
        var track = writer.AddTrack();
        // In the last case this tempo moves to tick 10, so tick 0 has none and the default of 120
        // BPM must hold. The tempo at tick 20 must not affect the timing in any case.
        track.Tempo(atStart ? 0 : 10, tempo);
        track.Tempo(20, 1000000);
        track.Note(100, 1, 60, 50);
        var parser = Parse(writer);
        Assert.Equal(bpm, parser.TempoBPM);
        // The quarter note is rounded to whole milliseconds before it is multiplied by four: at 90
        // BPM 666.67 becomes 667, and 4 * 667 = 2668.
        Assert.Equal(whole, parser.GetValueBarNote());
        // Beat times use the unrounded quarter. At 90 BPM 100 ticks last 133.333 ms, where the
        // rounded 667 would give 133.4.
        var msPerTick = 60000.0 / bpm / MsTicks;
        Assert.Equal(100 * msPerTick, parser.Beats[0].CurrentTime, 3);
    }

    [Fact]
    public void NoTempoMeans120AndTheTimeSignatureIsRead()
    {
        var writer = new MidiWriter(MsTicks);
        // The denominator is written as a power of two, as in the MIDI format: 3 stands for 2^3 =
        // 8.
        writer.AddTrack().TimeSignature(0, 6, 3).Note(250, 1, 60, 10);
        var parser = Parse(writer);
        Assert.Equal(120f, parser.TempoBPM);
        Assert.Equal((6, 8), (parser.BeatsPerMeasure, parser.BeatUnit));
        Assert.Equal(500f * 6 * 2, parser.TicksPerBeat);
        Assert.Equal(250, parser.Beats[0].CurrentTime, 6);
        Assert.Equal(6, parser.getTimeSignature(new MidiFile(writer.ToBytes())));
        Assert.Equal(120f, parser.getTempo(new MidiFile(writer.ToBytes())));
    }

    /// <summary>Note-on times (ms) of one track and the beats they make: less than 15 ms after the previous note-on joins its beat.</summary>
    [Theory]
    [InlineData(new[] { 0, 10, 20 }, new[] { 3 })]
    [InlineData(new[] { 0, 15 }, new[] { 1, 1 })]
    [InlineData(new[] { 0, 14, 28, 42, 56 }, new[] { 5 })]
    [InlineData(new[] { 100, 114, 130, 200 }, new[] { 2, 1, 1 })]
    public void NotesInsideTheBeatWindowShareABeat(int[] onTimes, int[] notesPerBeat)
    {
        var writer = Song();
        var track = writer.AddTrack();
        // The window moves along with the notes: five notes 14 ms apart make one beat although the
        // last starts 56 ms after the first. In the fourth case 130 is 16 ms after 114 and opens a
        // new beat.
        for (var i = 0; i < onTimes.Length; i++) track.Note(onTimes[i], 1, 60 + i, 5);
        var parser = Parse(writer);
        Assert.Equal(notesPerBeat, parser.Beats.Select(b => b.Notes.Count));
    }

    [Theory]
    [InlineData(1000, 1040, true)]
    [InlineData(1040, 1000, true)]
    [InlineData(1000, 1050, true)]
    [InlineData(1000, 1051, false)]
    public void BeatsOfTwoTracksMergeWithin50Ms(int first, int second, bool merged)
    {
        var writer = Song();
        writer.AddTrack("a").Note(first, 1, 60, 10);
        writer.AddTrack("b").Note(second, 2, 70, 10);
        var parser = Parse(writer);
        if (merged)
        {
            var beat = Assert.Single(parser.Beats);
            // The merged beat takes the time and the leading notes of the second track, even when
            // that time is the earlier one: 1040 and 1000 give a beat at 1000 with notes 70, 60.
            Assert.Equal(second, beat.CurrentTime, 6);
            Assert.Equal([70, 60], beat.Notes.Select(n => n.Number));
        }
        else
        {
            Assert.Equal([(double)first, second], parser.Beats.Select(b => Math.Round(b.CurrentTime, 6)));
        }
        Assert.Equal(2, parser.Tracks.Count);
        // Merging must not add notes or beats to the lists the tracks hold themselves.
        Assert.All(parser.Tracks, t => Assert.Single(t.Beats));
    }

    [Fact]
    public void MergedBeatsStayInTimeOrder()
    {
        // The beat at 1000 merges into the second track's 1040; the first track's 1030 then comes before it.
        var writer = Song();
        writer.AddTrack().Note(1000, 1, 60, 5).Note(1030, 1, 61, 5).Note(1200, 1, 62, 5);
        writer.AddTrack().Note(1040, 2, 70, 5).Note(1100, 2, 71, 5);
        var parser = Parse(writer);
        var times = parser.Beats.Select(b => Math.Round(b.CurrentTime, 6)).ToArray();
        // 1100 and 1200 are 100 ms apart, beyond the merge limit, so both stay. Of the five beats
        // only the pair 1000 and 1040 becomes one.
        Assert.Equal([1030.0, 1040, 1100, 1200], times);
        // Indexes must follow the final order, so they can only be given out once merging and
        // sorting are done.
        Assert.Equal([0, 1, 2, 3], parser.Beats.Select(b => b.IndexNote));
        Assert.All(parser.Beats.Skip(1), b => Assert.True(b.Time >= 0));
        Assert.Equal([70, 60], parser.Beats[1].Notes.Select(n => n.Number));
    }

    [Fact]
    public void ManyTracksMergeIntoOneOrderedList()
    {
        // The fixed seed keeps the song the same on each run of a given runtime.
        var random = new Random(11);
        var writer = Song();
        for (var t = 0; t < 6; t++)
        {
            var track = writer.AddTrack();
            var now = random.Next(0, 40);
            // Steps of 16 to 89 ms stay outside the 15 ms window, so a track's own notes do not
            // share a beat before merging. Beats then join only across tracks.
            for (var i = 0; i < 40; i++, now += random.Next(16, 90)) track.Note(now, t + 1, 40 + t, 10);
        }
        var parser = Parse(writer);
        for (var i = 1; i < parser.Beats.Count; i++)
        {
            Assert.True(parser.Beats[i].CurrentTime >= parser.Beats[i - 1].CurrentTime, $"beat {i} out of order");
            Assert.Equal(parser.Beats[i].CurrentTime - parser.Beats[i - 1].CurrentTime, parser.Beats[i].Time, 9);
        }
        // Six tracks of 40 notes: merging may reduce the number of beats but must not lose or
        // double a note.
        Assert.Equal(240, parser.Beats.Sum(b => b.Notes.Count));
    }

    /// <summary>
    /// Without channel strings, channel 1 is the right hand and channel 2 the left. A lone track is
    /// the right hand on channel 5 too, and the names "main" and "instrument" choose right and left
    /// on other channels. In the last case the third track becomes channel 3 after renumbering, so
    /// the string "3" makes it the left hand and channel 2 gets none.
    /// </summary>
    public static TheoryData<(string? name, int channel)[], string?, string?, MidiTrackType[]> Hands() => new()
    {
        { [(null, 1)], null, null, [MidiTrackType.HandRight] },
        { [(null, 5)], null, null, [MidiTrackType.HandRight] },
        { [(null, 1), (null, 2)], null, null, [MidiTrackType.HandRight, MidiTrackType.HandLeft] },
        { [(null, 1), (null, 2)], "1", "2", [MidiTrackType.HandLeft, MidiTrackType.HandRight] },
        { [(null, 3), (null, 4)], null, null, [MidiTrackType.NoHand, MidiTrackType.NoHand] },
        { [("main", 3), ("instrument", 4), ("other", 5)], null, null, [MidiTrackType.HandRight, MidiTrackType.HandLeft, MidiTrackType.NoHand] },
        { [("x", 2), ("main", 1), ("y", 7)], null, null, [MidiTrackType.HandLeft, MidiTrackType.HandRight, MidiTrackType.NoHand] },
        // Channel strings are compared whole: "1,2" names no channel.
        { [(null, 1), (null, 2)], "1,2", " 1", [MidiTrackType.NoHand, MidiTrackType.NoHand] },
        // Taken channels are renumbered after the latest track: 1, 1 -> 2, 2 -> 3.
        { [(null, 1), (null, 1)], null, null, [MidiTrackType.HandRight, MidiTrackType.HandLeft] },
        { [(null, 1), (null, 1), (null, 2)], null, null, [MidiTrackType.HandRight, MidiTrackType.HandLeft, MidiTrackType.NoHand] },
        { [(null, 1), (null, 1), (null, 2)], "3", null, [MidiTrackType.HandRight, MidiTrackType.NoHand, MidiTrackType.HandLeft] },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void TracksGetHandsFromChannelsAndNames((string? name, int channel)[] tracks, string? left, string? right, MidiTrackType[] hands)
    {
        var writer = Song();
        // A track without note-ons must neither appear in the results nor count when hands are
        // given out.
        writer.AddTrack("no notes").ControlChange(0, 9, 7, 100);
        // Starts 100 ms apart keep the beats from merging, so beat i holds the single note of
        // track i. The checks below that compare beats with tracks rely on this.
        for (var i = 0; i < tracks.Length; i++)
            writer.AddTrack(tracks[i].name).Note(100 * i, tracks[i].channel, 60, 10);
        var parser = Parse(writer, left, right);
        Assert.Equal(hands, parser.Tracks.Select(t => t.TrackType));
        Assert.Equal(tracks.Select(t => t.name), parser.Tracks.Select(t => t.TrackName));
        Assert.All(parser.Tracks, t => Assert.Equal(0, t.Channel));
        // Notes keep their own channel, whatever the track was renumbered to.
        Assert.Equal(tracks.Select(t => t.channel), parser.Beats.Select(b => b.Notes[0].Channel));
        Assert.Equal(hands, parser.Beats.Select(b => b.Notes[0].TrackType));
        Assert.Equal((left, right), (parser.ChannelsLeft, parser.ChannelsRight));
    }

    /// <summary>
    /// The limit between two classes is their midpoint, and the midpoint itself belongs to the
    /// shorter one: (1 + 0.75) / 2 = 0.875 is DottedHalf, and only a larger value is Whole. NaN
    /// fails every greater-than test and so ends in the last class, Eighth.
    /// </summary>
    [Theory]
    [InlineData(2.0, "Whole")]
    [InlineData(1.0, "Whole")]
    [InlineData(0.87500001, "Whole")]
    [InlineData(0.875, "DottedHalf")]
    [InlineData(0.75, "DottedHalf")]
    [InlineData(0.625, "Half")]
    [InlineData(0.4375, "DottedQuarter")]
    [InlineData(0.3125, "Quarter")]
    [InlineData(0.25, "Quarter")]
    [InlineData(0.21875, "DottedEighth")]
    [InlineData(0.2, "DottedEighth")]
    [InlineData(0.15625, "Eighth")]
    [InlineData(0.0, "Eighth")]
    [InlineData(-1.0, "Eighth")]
    [InlineData(double.NaN, "Eighth")]
    [InlineData(double.PositiveInfinity, "Whole")]
    public void NoteValueClassBounds(double value, string name)
    {
        var parser = new MidiParser(Song().ToBytes());
        var chosen = parser.GetValueNote(value);
        Assert.Equal(name, chosen.name);
        Assert.Contains(chosen, parser.ListValueNotes);
    }

    [Fact]
    public void TheSevenClassesLongestFirst()
    {
        var parser = new MidiParser(Song().ToBytes());
        Assert.Equal(["Whole", "DottedHalf", "Half", "DottedQuarter", "Quarter", "DottedEighth", "Eighth"], parser.ListValueNotes.Select(v => v.name));
        Assert.Equal([1.0, 0.75, 0.5, 0.375, 0.25, 0.1875, 0.125], parser.ListValueNotes.Select(v => v.value));
    }

    [Fact]
    public void OneBeatSong()
    {
        var writer = Song();
        writer.AddTrack().Note(300, 1, 60, 1000);
        var beat = Assert.Single(Parse(writer).Beats);
        // With no beat before it, Time is the distance from the start of the song, here 300 ms.
        Assert.Equal(beat.CurrentTime, beat.Time);
        // A beat's note value comes from the gap to a neighbour, which a lone beat lacks. Its note
        // still gets one from its own length, 1000 / 2000 = 0.5.
        Assert.Null(beat.ValueNote);
        Assert.Equal(0, beat.IndexNote);
        Assert.Equal("Half", beat.Notes[0].ValueNote!.name);
    }

    [Fact]
    public void GapsToTheNextBeatAreClassedAndTheLastBeatSharesTheOneBefore()
    {
        var writer = Song();
        writer.AddTrack().Note(0, 1, 60, 10).Note(500, 1, 61, 10).Note(1500, 1, 62, 10);
        var beats = Parse(writer).Beats;
        // Time looks back to the previous beat, while ValueNote looks forward: beat 0 is classed
        // by the 500 ms to beat 1, and beat 1 by the 1000 ms to beat 2.
        Assert.Equal(("Quarter", 0.25), (beats[0].ValueNote!.name, beats[0].ValueNote!.value));
        Assert.Equal(("Half", 0.5), (beats[1].ValueNote!.name, beats[1].ValueNote!.value));
        // The last beat has no gap after it and takes the very same object as the beat before, so
        // a change to one shows in both.
        Assert.Same(beats[1].ValueNote, beats[2].ValueNote);
        Assert.Equal([0.0, 500, 1000], beats.Select(b => Math.Round(b.Time, 6)));
    }

    [Fact]
    public void NoteOffClosesTheLatestOpenNoteOfItsPitch()
    {
        var writer = Song();
        writer.AddTrack().NoteOn(0, 1, 60).NoteOn(500, 1, 60).NoteOff(1000, 1, 60);
        var beats = Parse(writer).Beats;
        var (earlier, later) = (beats[0].Notes[0], beats[1].Notes[0]);
        Assert.Equal(500, later.TimeOff, 6);
        Assert.Equal("Quarter", later.ValueNote!.name);
        // A note left open keeps TimeOff 0, which gives the value 0 and therefore the class
        // Eighth.
        Assert.Equal((0.0, "Eighth", 0.0, false), (earlier.TimeOff, earlier.ValueNote!.name, earlier.ValueNote.value, earlier.LongNote));
    }

    [Fact]
    public void NoteOffClosesTheFirstOpenNoteOfTheBeat()
    {
        var writer = Song();
        // The two note-ons are 5 ms apart and share a beat. Between beats the latest is searched
        // first, but inside a beat the first open note wins.
        writer.AddTrack().NoteOn(0, 1, 60).NoteOn(5, 1, 60).NoteOff(505, 1, 60);
        var notes = Assert.Single(Parse(writer).Beats).Notes;
        Assert.Equal(505, notes[0].TimeOff, 6);   // measured from the beat's start
        Assert.Equal(0, notes[1].TimeOff);
    }

    [Fact]
    public void NoteOffMatchesTheNoteOnOfTheSameChannel()
    {
        var writer = Song();
        writer.AddTrack().NoteOn(0, 1, 60).NoteOn(500, 2, 60).NoteOff(1000, 1, 60).NoteOff(1250, 2, 60);
        var beats = Parse(writer).Beats;
        // Beat 1 is later and has the same pitch, but its channel differs, so the note-off at 1000
        // must pass over it and close beat 0.
        Assert.Equal(1000, beats[0].Notes[0].TimeOff, 6);
        Assert.Equal(750, beats[1].Notes[0].TimeOff, 6);
    }

    [Fact]
    public void NoteOffsOfOtherPitchesOrTracksChangeNothing()
    {
        var writer = Song();
        writer.AddTrack().NoteOn(0, 1, 60).NoteOff(100, 1, 61).NoteOff(900, 1, 59);
        // This note-off matches pitch and channel of the open note but lies in another track. The
        // note at 2000 gives the second track a note-on, so that it is not dropped for having
        // none.
        writer.AddTrack().NoteOff(200, 1, 60).Note(2000, 3, 80, 10);
        var beats = Parse(writer).Beats;
        Assert.Equal(0, beats[0].Notes[0].TimeOff);
        Assert.Equal("Eighth", beats[0].Notes[0].ValueNote!.name);
    }

    [Fact]
    public void NoteClosedAtItsBeatStartCanBeClosedAgain()
    {
        var writer = Song();
        // TimeOff 0 also serves as the mark of an open note. The note-off at 100 leaves it at 0,
        // so the one at 600 still matches and sets 600 - 100 = 500.
        writer.AddTrack().NoteOn(100, 1, 60).NoteOff(100, 1, 60).NoteOff(600, 1, 60);
        var note = Assert.Single(Parse(writer).Beats).Notes[0];
        Assert.Equal(500, note.TimeOff, 6);
    }

    [Fact]
    public void SongWithoutNoteOnsHasNoBeats()
    {
        var writer = Song();
        writer.AddTrack().ControlChange(0, 1, 7, 100).NoteOff(10, 1, 60);
        var parser = Parse(writer);
        Assert.Empty(parser.Tracks);
        Assert.Empty(parser.Beats);
    }

    [Fact]
    public void TracksKeepTheirUnmergedBeats()
    {
        var writer = Song();
        writer.AddTrack().Note(1000, 1, 60, 500);
        writer.AddTrack().Note(1010, 2, 62, 500);
        var parser = Parse(writer);
        var first = parser.Tracks[0].Beats.Single();
        Assert.Single(first.Notes);
        // Index, gap and beat value are set on the merged list only, so a track's own beat keeps
        // the defaults 0, 0 and null. Note values are already present there.
        Assert.Equal((0, 0.0), (first.IndexNote, first.Time));
        Assert.Null(first.ValueNote);
        Assert.Equal("Quarter", first.Notes[0].ValueNote!.name);
        // The merged beat lists the second track's note first, so the first track's note is at
        // index 1, and it must be a copy.
        Assert.NotSame(first.Notes[0], parser.Beats[0].Notes[1]);
        Assert.Equal(2, parser.Beats[0].Notes.Count);
    }

    [Fact]
    public void JsonFormHasEveryFieldInOrder()
    {
        var writer = Song();
        writer.AddTrack("lead").Note(0, 3, 64, 250, velocity: 127).Note(500, 3, 65, 10);
        var beat = Parse(writer).Beats[0];
        using var json = JsonDocument.Parse(beat.ToJson());
        Assert.Equal(["IndexNote", "Notes", "CurrentTime", "Time", "ValueNote"], json.RootElement.EnumerateObject().Select(p => p.Name));
        var note = json.RootElement.GetProperty("Notes")[0];
        Assert.Equal(["Number", "Velocity", "Volume", "HideNote", "TimeOff", "Channel", "TrackType", "ValueNote", "TrackName", "LongNote"],
            note.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, note.GetProperty("TrackType").GetInt32());
        Assert.Equal("lead", note.GetProperty("TrackName").GetString());
        Assert.Equal(["name", "value"], note.GetProperty("ValueNote").EnumerateObject().Select(p => p.Name));
        Assert.Equal("Eighth", note.GetProperty("ValueNote").GetProperty("name").GetString());

        // Unset references must be written as null rather than left out, so the set of fields
        // stays the same.
        var lone = new Beat { Notes = [new Note { Number = 1 }] };
        using var loneJson = JsonDocument.Parse(lone.ToJson());
        Assert.Equal(JsonValueKind.Null, loneJson.RootElement.GetProperty("ValueNote").ValueKind);
        Assert.Equal(JsonValueKind.Null, loneJson.RootElement.GetProperty("Notes")[0].GetProperty("TrackName").ValueKind);
    }

    [Fact]
    public void CloneIsADeepCopyThroughJson()
    {
        var writer = Song();
        // The second note ends at 1500, and its length counts from the beat's start at 0, so 1500
        // / 2000 = 0.75 makes it DottedHalf. The note at 2000 gives the first beat a value for the
        // clone to copy.
        writer.AddTrack("lead").Note(0, 3, 64, 250).Note(5, 3, 67, 1495).Note(2000, 3, 65, 10);
        var beat = Parse(writer).Beats[0];
        var copy = Beat.Clone(beat);
        Assert.Equal(beat.ToJson(), copy.ToJson());
        Assert.NotSame(beat.Notes, copy.Notes);
        Assert.NotSame(beat.Notes[1], copy.Notes[1]);
        Assert.NotSame(beat.ValueNote, copy.ValueNote);
        var note = Note.Clone(beat.Notes[1]);
        Assert.Equal(beat.Notes[1].ToJson(), note.ToJson());
        note.ValueNote!.name = "changed";
        Assert.Equal("DottedHalf", beat.Notes[1].ValueNote!.name);
    }

    [Fact]
    public void NotANumberTimesStillWriteJson()
    {
        // A tempo so fast that a whole note rounds to 0 ms makes every class value infinite or not a number.
        var writer = Song(tempo: 1);
        // The closed note has a tiny positive length, which divided by 0 gives infinity. The open
        // one has length 0, and 0 / 0 is not a number. JSON numbers can hold neither, so both are
        // written as strings.
        writer.AddTrack().Note(0, 1, 60, 10).NoteOn(20, 1, 61);
        var parser = Parse(writer);
        Assert.Equal(0f, parser.GetValueBarNote());
        var json = Beat.ListToJson(parser.Beats);
        Assert.Contains("\"NaN\"", json);
        Assert.Contains("\"Infinity\"", json);
    }

    [Fact]
    public void StreamAndPathConstructorsGiveTheSameBeats()
    {
        var writer = Song();
        writer.AddTrack().Note(0, 1, 60, 10).Note(300, 2, 62, 200);
        var bytes = writer.ToBytes();
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, bytes);
            var expected = Beat.ListToJson(new MidiParser(bytes, "2", "1").Beats);
            Assert.Equal(expected, Beat.ListToJson(new MidiParser(new MemoryStream(bytes), "2", "1").Beats));
            Assert.Equal(expected, Beat.ListToJson(new MidiParser(path, "2", "1").Beats));
        }
        finally { File.Delete(path); }
    }
}
