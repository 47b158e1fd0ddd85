using System.Globalization;

namespace Core.Midi;

/// <summary>
/// Turns a MIDI file into one time-ordered list of beats. Within a track, note-ons less than
/// 15 ms after the one before join its beat; beats of different tracks at most 50 ms apart are
/// merged. Every track gets a hand from its channel or name. Times are milliseconds at the song's
/// first tempo (of delta time 0; 120 BPM when there is none).
/// Unreadable bytes throw <see cref="MidiFormatException"/> from the constructor.
/// </summary>
public class MidiParser
{
    public const double BeatWindowMs = 15.0;
    public const double MergeWindowMs = 50.0;
    public const float DefaultTempoBPM = 120f;
    public const string DefaultChannelsRight = "1";
    public const string DefaultChannelsLeft = "2";
    private const string ShortestClass = "Eighth";

    public float TempoBPM;
    public float TicksPerBeat;
    public int BeatsPerMeasure;
    public int BeatUnit;
    public List<Track> Tracks = new();
    public List<Beat> Beats = new();
    public string? ChannelsLeft;
    public string? ChannelsRight;
    public List<ValueNote> ListValueNotes = new();

    public MidiParser(string path, string? channelsLeft = null, string? channelsRight = null)
        : this(new MidiFile(path, false), channelsLeft, channelsRight) { }

    public MidiParser(Stream stream, string? channelsLeft = null, string? channelsRight = null)
        : this(new MidiFile(stream), channelsLeft, channelsRight) { }

    public MidiParser(byte[] bytes, string? channelsLeft = null, string? channelsRight = null)
        : this(new MidiFile(bytes), channelsLeft, channelsRight) { }

    private MidiParser(MidiFile midiFile, string? channelsLeft, string? channelsRight)
    {
        ChannelsLeft = channelsLeft;
        ChannelsRight = channelsRight;
        detectTrack(midiFile);
    }

    public void detectTrack(MidiFile midiFile)
    {
        GetInfo(midiFile);
        ListValueNotes = NewValueNoteClasses();
        Tracks = getTracks(midiFile, TempoBPM);
        Beats = mergeTracks(Tracks);
    }

    /// <summary>Tempo and first time signature, both from events of delta time 0.</summary>
    public void GetInfo(MidiFile midiFile)
    {
        TempoBPM = 0;
        BeatsPerMeasure = 0;
        BeatUnit = 0;
        if (midiFile.Tracks != null)
        {
            foreach (var track in midiFile.Tracks)
            {
                var events = track.MidiEvents;
                for (var i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.Type == (byte)MidiEventType.MetaEvent && e.Time == 0)
                    {
                        if (e.Arg1 == (byte)MetaEventType.Tempo && TempoBPM == 0) TempoBPM = e.Bpm;
                        else if (e.Arg1 == (byte)MetaEventType.TimeSignature && BeatsPerMeasure == 0)
                        {
                            BeatsPerMeasure = e.Arg2;
                            BeatUnit = e.Arg3;
                        }
                    }
                    if (TempoBPM != 0 && BeatsPerMeasure != 0) break;
                }
            }
        }
        if (TempoBPM == 0) TempoBPM = DefaultTempoBPM;
        TicksPerBeat = 60000f / TempoBPM * BeatsPerMeasure * (BeatUnit / 4);
    }

    /// <summary>Milliseconds of a whole note: 60000 / BPM rounded to a whole number, times 4.</summary>
    public float GetValueBarNote() => MathF.Round(60000f / TempoBPM, MidpointRounding.ToEven) * 4f;

    /// <summary>
    /// The class of a duration given as a fraction of a whole note: the nearest class, a value on
    /// a midpoint going to the shorter one; "Eighth" for anything shorter and for not-a-number.
    /// </summary>
    public ValueNote GetValueNote(double value)
    {
        var classes = ListValueNotes;
        if (classes.Count == 0) classes = ListValueNotes = NewValueNoteClasses();
        for (var i = 0; i < classes.Count - 1; i++)
        {
            var p = classes[i].value;
            var lower = p - (p - classes[i + 1].value) / 2;
            if (i == 0)
            {
                if (value > lower) return classes[i];
                continue;
            }
            var upper = p + (classes[i - 1].value - p) / 2;
            if (lower < value && value <= upper) return classes[i];
        }
        return classes[^1];
    }

    private static List<ValueNote> NewValueNoteClasses() =>
    [
        new("Whole", 1.0),
        new("DottedHalf", 0.75),
        new("Half", 0.5),
        new("DottedQuarter", 0.375),
        new("Quarter", 0.25),
        new("DottedEighth", 0.1875),
        new(ShortestClass, 0.125),
    ];

    /// <summary>The tracks that hold note-ons, with their hands and their beats.</summary>
    public List<Track> getTracks(MidiFile midiFile, float tempoBPM)
    {
        var result = new List<Track>();
        if (midiFile.Tracks == null) return result;

        // Detection: each track with a note-on, on its first note-on's channel unless taken.
        var detected = new List<MidiTrack>();
        var taken = new HashSet<int>();
        foreach (var source in midiFile.Tracks)
        {
            var noteOn = FirstNoteOn(source.MidiEvents);
            if (noteOn < 0) continue;
            var channel = (int)source.MidiEvents[noteOn].Channel;
            if (taken.Contains(channel)) channel = detected[^1].Channel + 1;
            taken.Add(channel);
            detected.Add(new MidiTrack(source, FirstTrackName(source.TextEvents), channel));
        }

        var right = ChannelsRight ?? DefaultChannelsRight;
        var left = ChannelsLeft ?? DefaultChannelsLeft;
        foreach (var track in detected)
            track.TrackType = HandOf(track, detected.Count, left, right);

        var msPerTick = (double)(60000000f / tempoBPM) / 1000.0 / midiFile.TicksPerQuarterNote;
        var whole = (double)GetValueBarNote();
        var open = new OpenNotes();
        foreach (var track in detected)
        {
            var beats = BeatsOf(track, msPerTick, whole, open);
            if (beats.Count > 0)
                result.Add(new Track { TrackName = track.TrackName, TrackType = track.TrackType, Beats = beats });
        }
        return result;
    }

    private static int FirstNoteOn(List<MidiEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
            if (events[i].Type == (byte)MidiEventType.NoteOn) return i;
        return -1;
    }

    private static string? FirstTrackName(List<TextEvent> texts)
    {
        foreach (var text in texts)
            if (text.Type == (byte)TextEventType.TrackName) return text.Value;
        return null;
    }

    private static MidiTrackType HandOf(MidiTrack track, int count, string left, string right)
    {
        if (count == 1) return MidiTrackType.HandRight;
        var channel = track.Channel.ToString(CultureInfo.InvariantCulture);
        if (count == 2)
            return channel == right ? MidiTrackType.HandRight : channel == left ? MidiTrackType.HandLeft : MidiTrackType.NoHand;
        if (channel == right || track.TrackName == "main") return MidiTrackType.HandRight;
        if (channel == left || track.TrackName == "instrument") return MidiTrackType.HandLeft;
        return MidiTrackType.NoHand;
    }

    private List<Beat> BeatsOf(MidiTrack track, double msPerTick, double whole, OpenNotes open)
    {
        var beats = new List<Beat>();
        open.Clear();
        Beat? last = null;
        var previousOn = 0.0;
        var events = track.MidiEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Type != (byte)MidiEventType.NoteOn && e.Type != (byte)MidiEventType.NoteOff) continue;
            var t = msPerTick * e.CurrentTime;
            var key = OpenNotes.Key(e.Channel, e.Note);
            if (e.Type == (byte)MidiEventType.NoteOff)
            {
                Close(open, key, t, whole);
                continue;
            }

            var note = new Note
            {
                Number = e.Note,
                Velocity = e.Velocity,
                HideNote = e.Velocity == 0,
                Volume = e.Velocity / 127f,
                TrackName = track.TrackName,
                TrackType = track.TrackType,
                Channel = e.Channel,
            };
            if (last == null || t - previousOn >= BeatWindowMs)
            {
                last = new Beat { CurrentTime = t };
                beats.Add(last);
            }
            last.Notes.Add(note);
            open.Add(key, last, note);
            previousOn = t;
        }
        return beats;
    }

    /// <summary>
    /// Closes the open note of this channel and pitch in the latest beat that has one (the first
    /// such note of that beat). A note closed at its beat's very start stays open.
    /// </summary>
    private void Close(OpenNotes open, int key, double t, double whole)
    {
        if (!open.TryPeek(key, out var beat, out var note)) return;
        note.TimeOff = t - beat.CurrentTime;
        Classify(note, whole);
        if (note.TimeOff != 0) open.RemovePeeked(key);
    }

    private void Classify(Note note, double whole)
    {
        var v = note.TimeOff / whole;
        note.ValueNote = new ValueNote(GetValueNote(v).name, v);
        note.LongNote = note.ValueNote.name != ShortestClass;
    }

    /// <summary>One list of all tracks' beats, in time order, numbered and classed.</summary>
    public List<Beat> mergeTracks(List<Track> tracks)
    {
        if (tracks.Count == 0) return new List<Beat>();
        var merged = CopyBeats(tracks[0]);
        for (var i = 1; i < tracks.Count; i++)
            merged = merge2Track(merged, CopyBeats(tracks[i]));

        var whole = (double)GetValueBarNote();
        for (var i = 0; i < merged.Count; i++)
        {
            var beat = merged[i];
            beat.IndexNote = i;
            beat.Time = i == 0 ? beat.CurrentTime : beat.CurrentTime - merged[i - 1].CurrentTime;
            if (i < merged.Count - 1)
            {
                var v = (merged[i + 1].CurrentTime - beat.CurrentTime) / whole;
                beat.ValueNote = new ValueNote(GetValueNote(v).name, v);
            }
            else if (i > 0)
            {
                beat.ValueNote = merged[i - 1].ValueNote;
            }
            foreach (var note in beat.Notes) Classify(note, whole);
        }
        return merged;
    }

    private static List<Beat> CopyBeats(Track track)
    {
        var copy = new List<Beat>(track.Beats.Count);
        foreach (var beat in track.Beats)
        {
            var notes = new List<Note>(beat.Notes.Count);
            foreach (var n in beat.Notes)
            {
                notes.Add(new Note
                {
                    Number = n.Number,
                    Velocity = n.Velocity,
                    Volume = n.Volume,
                    HideNote = n.HideNote,
                    TimeOff = n.TimeOff,
                    Channel = n.Channel,
                    TrackType = n.TrackType,
                    // No ValueNote: the numbering gives every merged note a fresh one.
                    TrackName = n.TrackName,
                });
            }
            copy.Add(new Beat { IndexNote = beat.IndexNote, Notes = notes, CurrentTime = beat.CurrentTime, Time = beat.Time, ValueNote = beat.ValueNote });
        }
        return copy;
    }

    /// <summary>
    /// Merges two time-ordered beat lists, consuming <paramref name="track2"/>: beats at most
    /// 50 ms apart become one beat at the second list's time, holding its notes, then the first's.
    /// The result is in time order.
    /// </summary>
    public List<Beat> merge2Track(List<Beat> track1, List<Beat> track2)
    {
        if (track1.Count == 0) return track2.Count > 0 ? track2 : new List<Beat>();
        var output = new List<Beat>(track1.Count + track2.Count);
        var j = 0;
        var i = 0;
        while (i < track1.Count)
        {
            var a = track1[i];
            if (j >= track2.Count)
            {
                output.Add(a);
                i++;
                continue;
            }
            var b = track2[j];
            if (Math.Abs(a.CurrentTime - b.CurrentTime) <= MergeWindowMs)
            {
                b.Notes.AddRange(a.Notes);
                output.Add(b);
                j++;
                i++;
            }
            else if (a.CurrentTime < b.CurrentTime)
            {
                output.Add(a);
                i++;
            }
            else
            {
                output.Add(b);
                j++;
            }
        }
        for (; j < track2.Count; j++) output.Add(track2[j]);
        track2.Clear();
        SortByTime(output);
        return output;
    }

    /// <summary>
    /// A merged beat takes the later list's time, which can pass beats of the first list still to
    /// come; a stable insertion sort puts them back, in time linear in the beats and their few moves.
    /// </summary>
    private static void SortByTime(List<Beat> beats)
    {
        for (var i = 1; i < beats.Count; i++)
        {
            var beat = beats[i];
            if (beats[i - 1].CurrentTime <= beat.CurrentTime) continue;
            var j = i;
            for (; j > 0 && beats[j - 1].CurrentTime > beat.CurrentTime; j--) beats[j] = beats[j - 1];
            beats[j] = beat;
        }
    }

    /// <summary>The BPM of the first tempo event of delta time 0; 120 when there is none.</summary>
    public float getTempo(MidiFile midiFile)
    {
        if (midiFile.Tracks == null) return DefaultTempoBPM;
        foreach (var track in midiFile.Tracks)
            foreach (var e in track.MidiEvents)
                if (e.Type == (byte)MidiEventType.MetaEvent && e.Arg1 == (byte)MetaEventType.Tempo && e.Time == 0) return e.Bpm;
        return DefaultTempoBPM;
    }

    /// <summary>The numerator of the first time signature of delta time 0; 4 when there is none.</summary>
    public int getTimeSignature(MidiFile midiFile)
    {
        if (midiFile.Tracks != null)
            foreach (var track in midiFile.Tracks)
                foreach (var e in track.MidiEvents)
                    if (e.Type == (byte)MidiEventType.MetaEvent && e.Arg1 == (byte)MetaEventType.TimeSignature && e.Time == 0) return e.Arg2;
        return 4;
    }

    public void PrintNotes() { }

    /// <summary>
    /// The notes of one track still waiting for their note-off, by channel and pitch, grouped by
    /// beat, so that a note-off finds its note at once.
    /// </summary>
    private sealed class OpenNotes
    {
        private sealed class Group
        {
            public Beat Beat = null!;
            public readonly List<Note> Notes = new();
            public int Head;
        }

        private readonly Dictionary<int, List<Group>> byKey = new();
        private readonly Stack<Group> spare = new();

        public static int Key(int channel, int number) => channel << 8 | number;

        public void Clear()
        {
            foreach (var groups in byKey.Values)
            {
                foreach (var g in groups) Recycle(g);
                groups.Clear();
            }
        }

        public void Add(int key, Beat beat, Note note)
        {
            if (!byKey.TryGetValue(key, out var groups)) byKey[key] = groups = new List<Group>();
            if (groups.Count == 0 || groups[^1].Beat != beat)
            {
                var g = spare.Count > 0 ? spare.Pop() : new Group();
                g.Beat = beat;
                groups.Add(g);
            }
            groups[^1].Notes.Add(note);
        }

        public bool TryPeek(int key, out Beat beat, out Note note)
        {
            if (byKey.TryGetValue(key, out var groups) && groups.Count > 0)
            {
                var g = groups[^1];
                beat = g.Beat;
                note = g.Notes[g.Head];
                return true;
            }
            beat = null!;
            note = null!;
            return false;
        }

        public void RemovePeeked(int key)
        {
            var groups = byKey[key];
            var g = groups[^1];
            if (++g.Head < g.Notes.Count) return;
            groups.RemoveAt(groups.Count - 1);
            Recycle(g);
        }

        private void Recycle(Group g)
        {
            g.Notes.Clear();
            g.Head = 0;
            g.Beat = null!;
            spare.Push(g);
        }
    }
}
