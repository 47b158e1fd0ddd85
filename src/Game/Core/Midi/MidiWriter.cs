using System.Text;

namespace Core.Midi;

/// <summary>
/// Writes Standard MIDI Files (format 1: one tempo map, several tracks). Events are given at
/// absolute ticks, in any order; events at the same tick keep the order in which they were added.
/// Channels are numbered 1 to 16, as the reader gives them. The file needs nothing else of the
/// game, so another project may compile it in.
/// </summary>
public sealed class MidiWriter
{
    public const int DefaultVelocity = 100;
    public const int DefaultTicksPerQuarterNote = 480;

    private readonly List<MidiTrackWriter> tracks = new();

    public MidiWriter(int ticksPerQuarterNote = DefaultTicksPerQuarterNote)
    {
        if (ticksPerQuarterNote is < 1 or > 0x7FFF) throw new ArgumentOutOfRangeException(nameof(ticksPerQuarterNote));
        TicksPerQuarterNote = ticksPerQuarterNote;
    }

    public int TicksPerQuarterNote { get; }

    /// <summary>The header's format word: 1 (several tracks played together) unless set.</summary>
    public int Format { get; set; } = 1;

    /// <summary>Leave out a status byte that repeats the one before (smaller files).</summary>
    public bool UseRunningStatus { get; set; } = true;

    public IReadOnlyList<MidiTrackWriter> Tracks => tracks;

    /// <summary>A new track at the end; <paramref name="name"/>, when given, becomes its first event.</summary>
    public MidiTrackWriter AddTrack(string? name = null)
    {
        if (tracks.Count == 0xFFFF) throw new InvalidOperationException("A MIDI file holds at most 65535 tracks");
        var track = new MidiTrackWriter();
        if (name != null) track.Text(0, MidiTrackWriter.TrackNameType, name);
        tracks.Add(track);
        return track;
    }

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        WriteTo(memory);
        return memory.ToArray();
    }

    public void WriteTo(Stream stream)
    {
        Span<byte> header = stackalloc byte[14];
        "MThd"u8.CopyTo(header);
        WriteBig32(header[4..], 6);
        WriteBig16(header[8..], Format);
        WriteBig16(header[10..], tracks.Count);
        WriteBig16(header[12..], TicksPerQuarterNote);
        stream.Write(header);
        var body = new List<byte>();
        foreach (var track in tracks)
        {
            body.Clear();
            track.Encode(body, UseRunningStatus);
            var chunk = header[..8];
            "MTrk"u8.CopyTo(chunk);
            WriteBig32(chunk[4..], body.Count);
            stream.Write(chunk);
            stream.Write(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(body));
        }
    }

    /// <summary>Writes the file at <paramref name="path"/>; an existing file is an IOException unless <paramref name="overwrite"/>.</summary>
    public void Save(string path, bool overwrite = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = new FileStream(path, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write);
        WriteTo(file);
    }

    private static void WriteBig32(Span<byte> to, int value)
    {
        to[0] = (byte)(value >> 24);
        to[1] = (byte)(value >> 16);
        to[2] = (byte)(value >> 8);
        to[3] = (byte)value;
    }

    private static void WriteBig16(Span<byte> to, int value)
    {
        to[0] = (byte)(value >> 8);
        to[1] = (byte)value;
    }
}

/// <summary>The events of one track of a <see cref="MidiWriter"/>, at absolute ticks.</summary>
public sealed class MidiTrackWriter
{
    /// <summary>Largest delta time a variable-length quantity holds.</summary>
    public const int MaxDelta = 0x0FFFFFFF;

    // Meta types spelled out, so that this file stands alone for other projects to compile in.
    internal const byte TrackNameType = 0x03;
    private const byte TempoType = 0x51;
    private const byte TimeSignatureType = 0x58;
    private const byte KeySignatureType = 0x59;

    private readonly struct Entry(int tick, int order, byte status, byte data1, byte data2, byte[]? payload)
    {
        public readonly int Tick = tick;
        public readonly int Order = order;
        public readonly byte Status = status;
        public readonly byte Data1 = data1;
        public readonly byte Data2 = data2;
        public readonly byte[]? Payload = payload;
    }

    private readonly List<Entry> entries = new();

    internal MidiTrackWriter() { }

    public int Count => entries.Count;

    /// <summary>The tick of the latest event (0 for an empty track).</summary>
    public int LastTick { get; private set; }

    public MidiTrackWriter NoteOn(int tick, int channel, int note, int velocity = MidiWriter.DefaultVelocity) =>
        Channel(tick, 0x90, channel, Data(note, nameof(note)), Data(velocity, nameof(velocity)));

    public MidiTrackWriter NoteOff(int tick, int channel, int note, int velocity = 0) =>
        Channel(tick, 0x80, channel, Data(note, nameof(note)), Data(velocity, nameof(velocity)));

    /// <summary>A note-on at <paramref name="tick"/> and its note-off <paramref name="length"/> ticks later.</summary>
    public MidiTrackWriter Note(int tick, int channel, int note, int length, int velocity = MidiWriter.DefaultVelocity)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        NoteOn(tick, channel, note, velocity);
        return NoteOff(checked(tick + length), channel, note);
    }

    public MidiTrackWriter ControlChange(int tick, int channel, int controller, int value) =>
        Channel(tick, 0xB0, channel, Data(controller, nameof(controller)), Data(value, nameof(value)));

    public MidiTrackWriter ProgramChange(int tick, int channel, int program) =>
        Channel(tick, 0xC0, channel, Data(program, nameof(program)), 0);

    public MidiTrackWriter ChannelAfterTouch(int tick, int channel, int pressure) =>
        Channel(tick, 0xD0, channel, Data(pressure, nameof(pressure)), 0);

    public MidiTrackWriter KeyAfterTouch(int tick, int channel, int note, int pressure) =>
        Channel(tick, 0xA0, channel, Data(note, nameof(note)), Data(pressure, nameof(pressure)));

    /// <summary>A pitch bend of 0 to 16383 (8192 is the centre).</summary>
    public MidiTrackWriter PitchBend(int tick, int channel, int value)
    {
        if (value is < 0 or > 0x3FFF) throw new ArgumentOutOfRangeException(nameof(value));
        return Channel(tick, 0xE0, channel, (byte)(value & 0x7F), (byte)(value >> 7));
    }

    public MidiTrackWriter Tempo(int tick, int microsecondsPerQuarterNote)
    {
        if (microsecondsPerQuarterNote is < 1 or > 0xFFFFFF) throw new ArgumentOutOfRangeException(nameof(microsecondsPerQuarterNote));
        var m = microsecondsPerQuarterNote;
        return Meta(tick, TempoType, [(byte)(m >> 16), (byte)(m >> 8), (byte)m]);
    }

    /// <summary>A time signature of <paramref name="numerator"/> / 2^<paramref name="denominatorPower"/>.</summary>
    public MidiTrackWriter TimeSignature(int tick, int numerator, int denominatorPower, int clocksPerClick = 24, int thirtySecondsPerQuarter = 8) =>
        Meta(tick, TimeSignatureType,
            [Byte(numerator, nameof(numerator)), Byte(denominatorPower, nameof(denominatorPower)),
             Byte(clocksPerClick, nameof(clocksPerClick)), Byte(thirtySecondsPerQuarter, nameof(thirtySecondsPerQuarter))]);

    /// <summary>A key signature: sharps (positive) or flats (negative), -7 to 7.</summary>
    public MidiTrackWriter KeySignature(int tick, int sharpsOrFlats, bool minor)
    {
        if (sharpsOrFlats is < -7 or > 7) throw new ArgumentOutOfRangeException(nameof(sharpsOrFlats));
        return Meta(tick, KeySignatureType, [(byte)(sbyte)sharpsOrFlats, minor ? (byte)1 : (byte)0]);
    }

    /// <summary>A text meta event (types 1 to 15) written as ASCII; other characters become '?'.</summary>
    public MidiTrackWriter Text(int tick, byte type, string text)
    {
        if (type is < 1 or > 15) throw new ArgumentOutOfRangeException(nameof(type));
        ArgumentNullException.ThrowIfNull(text);
        return Meta(tick, type, Encoding.ASCII.GetBytes(text));
    }

    /// <summary>Any meta event with its raw body (the end of track is written by the writer).</summary>
    public MidiTrackWriter Meta(int tick, byte metaType, byte[] body)
    {
        if (metaType >= 0x80) throw new ArgumentOutOfRangeException(nameof(metaType));
        ArgumentNullException.ThrowIfNull(body);
        return Add(tick, 0xFF, metaType, 0, body);
    }

    /// <summary>A system exclusive message: the bytes after the 0xF0 status, its closing 0xF7 included.</summary>
    public MidiTrackWriter SysEx(int tick, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Add(tick, 0xF0, 0, 0, body);
    }

    private MidiTrackWriter Channel(int tick, byte kind, int channel, byte data1, byte data2)
    {
        if (channel is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(channel), "channels are 1 to 16");
        return Add(tick, (byte)(kind | (channel - 1)), data1, data2, null);
    }

    private MidiTrackWriter Add(int tick, byte status, byte data1, byte data2, byte[]? payload)
    {
        if (tick < 0) throw new ArgumentOutOfRangeException(nameof(tick));
        entries.Add(new Entry(tick, entries.Count, status, data1, data2, payload));
        if (tick > LastTick) LastTick = tick;
        return this;
    }

    private static byte Data(int value, string name) =>
        value is >= 0 and <= 127 ? (byte)value : throw new ArgumentOutOfRangeException(name, "a data byte is 0 to 127");

    private static byte Byte(int value, string name) =>
        value is >= 0 and <= 255 ? (byte)value : throw new ArgumentOutOfRangeException(name);

    internal void Encode(List<byte> to, bool runningStatus)
    {
        var sorted = entries.ToArray();
        Array.Sort(sorted, static (x, y) => x.Tick != y.Tick ? x.Tick.CompareTo(y.Tick) : x.Order.CompareTo(y.Order));
        var previous = 0;
        byte running = 0;
        foreach (var e in sorted)
        {
            WriteDelta(to, e.Tick - previous);
            previous = e.Tick;
            if (e.Status < 0xF0)
            {
                if (!runningStatus || e.Status != running) to.Add(e.Status);
                running = e.Status;
                to.Add(e.Data1);
                if ((e.Status & 0xE0) != 0xC0) to.Add(e.Data2);
                continue;
            }
            running = 0;
            to.Add(e.Status);
            if (e.Status == 0xFF) to.Add(e.Data1);
            WriteVarInt(to, e.Payload!.Length);
            to.AddRange(e.Payload);
        }
        WriteDelta(to, 0);
        to.Add(0xFF);
        to.Add(0x2F);
        to.Add(0);
    }

    private static void WriteDelta(List<byte> to, int delta)
    {
        if (delta > MaxDelta) throw new InvalidOperationException($"A gap of {delta} ticks is longer than a MIDI delta time holds");
        WriteVarInt(to, delta);
    }

    /// <summary>A variable-length quantity (at most 2^28 - 1, four bytes).</summary>
    public static void WriteVarInt(List<byte> to, int value)
    {
        if (value is < 0 or > MaxDelta) throw new ArgumentOutOfRangeException(nameof(value));
        var shift = 21;
        while (shift > 0 && (value >> shift) == 0) shift -= 7;
        for (; shift > 0; shift -= 7) to.Add((byte)(0x80 | ((value >> shift) & 0x7F)));
        to.Add((byte)(value & 0x7F));
    }
}
