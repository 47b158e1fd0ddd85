/*
 * Checks the fixed note tables: the rows for notes 0 to 128, with name, frequency and piano and
 * organ key numbers, and the twelve names of an octave. Chosen rows pin exact values, and a sweep
 * over the whole table then holds each row to the rule behind it. The tables spell black keys
 * differently, flats by note and sharps by octave, so one test ties the two together.
 */
using System.Text.RegularExpressions;
using Core.Midi;
using Xunit;

namespace Game.Tests.Midi;

public class NoteTablesTests
{
    /// <summary>
    /// Inside its range the piano key is the number minus 20 (60 gives 40) and the organ key is the
    /// number minus 35 (60 gives 25); outside it the key is -1. The rows test both sides of each
    /// edge, such as 96 and 97 for the organ.
    /// </summary>
    [Theory]
    [InlineData(0, "", 8.18f, -1, -1)]
    [InlineData(20, "", 25.96f, -1, -1)]
    [InlineData(21, "A0", 27.5f, 1, -1)]
    [InlineData(35, "B1", 61.74f, 15, -1)]
    [InlineData(36, "C2", 65.41f, 16, 1)]
    [InlineData(61, "Db4", 277.18f, 41, 26)]
    [InlineData(60, "C4", 261.63f, 40, 25)]
    [InlineData(69, "A4", 440f, 49, 34)]
    [InlineData(96, "C7", 2093f, 76, 61)]
    [InlineData(97, "Db7", 2217.46f, 77, -1)]
    [InlineData(108, "C8", 4186.01f, 88, -1)]
    [InlineData(109, "Db8", 4434.92f, -1, -1)]
    [InlineData(127, "G9", 12543.85f, -1, -1)]
    [InlineData(128, "Ab9", 13289.75f, -1, -1)]
    public void TellingRows(int number, string name, float frequency, int piano, int organ)
    {
        var row = MidiNoteData.Notes[number];
        Assert.Equal((number, name, frequency, piano, organ), (row.Number, row.NoteName, row.Frequency, row.KeyNumberPiano, row.KeyNumberOrgan));
    }

    /// <summary>
    /// Numbers with no row at all, such as 200 and -1, must give false and not throw.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(60, true)]
    [InlineData(108, true)]
    [InlineData(109, false)]
    [InlineData(128, false)]
    [InlineData(200, false)]
    [InlineData(-1, false)]
    public void PianoNotes(int number, bool onPiano) => Assert.Equal(onPiano, MidiNoteData.IsPianoNote(number));

    [Fact]
    public void EveryRowFollowsTheRule()
    {
        Assert.Equal(Enumerable.Range(0, 129), MidiNoteData.Notes.Keys.Order());
        var names = new Regex("^[A-G]b?[0-9]$");
        foreach (var (n, row) in MidiNoteData.Notes)
        {
            if (n >= 21) Assert.Matches(names, row.NoteName);
            else Assert.Equal("", row.NoteName);
            // The table rounds to two decimals, so a row may be off by 0.005; the second term
            // allows for float precision at high values. Note 60 works out at 261.6256 against
            // 261.63 in the table.
            Assert.Equal(440 * Math.Pow(2, (n - 69) / 12.0), row.Frequency, 0.0051 + row.Frequency * 1e-7);
        }
        Assert.Equal(129, MidiNoteData.Notes.Values.Select(r => r.Frequency).Distinct().Count());
        Assert.Equal(88, MidiNoteData.Notes.Values.Count(r => r.KeyNumberPiano != -1));
        Assert.Equal(61, MidiNoteData.Notes.Values.Count(r => r.KeyNumberOrgan != -1));
        Assert.DoesNotContain(MidiNoteData.Notes.Values, r => r.NoteName.Contains('#'));
    }

    [Fact]
    public void OctaveNamesSharpsAsBlackKeys()
    {
        var octave = MusicOctaveInfo.ListMusicNoteName;
        Assert.Equal(["Do", "Do#", "Re", "Re#", "Mi", "Fa", "Fa#", "Sol", "Sol#", "La", "La#", "Si"], octave.Select(n => n.Syllabic));
        Assert.Equal(["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"], octave.Select(n => n.Alphabetical));
        Assert.Equal([1, 3, 6, 8, 10], octave.Select((n, i) => (n, i)).Where(x => x.n.Isb).Select(x => x.i));
        // The octave's black keys are the note table's flats.
        for (var i = 0; i < 12; i++)
            Assert.Equal(octave[i].Isb, MidiNoteData.Notes[60 + i].NoteName.Contains('b'));
    }

    [Fact]
    public void NoteNameCloneAndText()
    {
        // Entry 1 is a black key, so a clone that lost Isb would show up.
        var original = MusicOctaveInfo.ListMusicNoteName[1];
        var copy = MusicNoteName.Clone(original);
        Assert.NotSame(original, copy);
        Assert.Equal((original.Syllabic, original.Alphabetical, original.Isb), (copy.Syllabic, copy.Alphabetical, copy.Isb));
        Assert.Equal("[Syllabic: Do#, Alphabetical: C#]", copy.ToString());
        var fresh = new MidiNoteNumber();
        Assert.Equal((-1, -1, -1, "", -1f), (fresh.Number, fresh.KeyNumberPiano, fresh.KeyNumberOrgan, fresh.NoteName, fresh.Frequency));
    }
}
