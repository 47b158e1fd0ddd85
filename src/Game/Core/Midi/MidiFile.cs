namespace Core.Midi;

/// <summary>
/// A Standard MIDI File read into raw tracks of timed events: every channel message, the tempo,
/// time-signature and key-signature meta events and the text events; everything else is skipped.
/// The bytes are parsed once, in the constructor, straight from a span.
/// A header that is not "MThd" of length 6, or SMPTE timing, leaves <see cref="Tracks"/> null;
/// bytes that cannot be read as a file (truncated, a length past the end, a division of 0) throw
/// <see cref="MidiFormatException"/>.
/// </summary>
public class MidiFile
{
    /// <summary>Largest stream or file read into memory.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private const uint HeaderTag = 0x4D546864; // "MThd"
    private const uint TrackTag = 0x4D54726B;  // "MTrk"

    public int Format;
    public int TicksPerQuarterNote;
    public MidiTrack[]? Tracks;
    public int TracksCount;

    public MidiFile(byte[] data) : this(new ReadOnlySpan<byte>(data ?? throw new ArgumentNullException(nameof(data)))) { }

    public MidiFile(ReadOnlySpan<byte> data) => Parse(data);

    public MidiFile(Stream stream) : this(Reader.ReadAllBytesFromStream(stream)) { }

    /// <summary>Reads the file at <paramref name="path"/>; <paramref name="isEncrypt"/> has no effect.</summary>
    public MidiFile(string path, bool isEncrypt) : this(ReadFile(path)) { }

    private static byte[] ReadFile(string path)
    {
        using var stream = File.OpenRead(path);
        return Reader.ReadAllBytesFromStream(stream);
    }

    private void Parse(ReadOnlySpan<byte> data)
    {
        var position = 0;
        if (Reader.Read32(data, ref position) != HeaderTag) return;
        if (Reader.Read32(data, ref position) != 6) return;
        var format = Reader.Read16(data, ref position);
        var tracksCount = Reader.Read16(data, ref position);
        var division = Reader.Read16(data, ref position);
        if ((division & 0x8000) != 0)
        {
            Format = format;
            TracksCount = tracksCount;
            TicksPerQuarterNote = division;
            return;
        }
        if (division == 0) throw new MidiFormatException("The MIDI header gives 0 ticks per quarter note");

        var tracks = new MidiTrack[tracksCount];
        for (var i = 0; i < tracks.Length; i++)
        {
            MidiTrack? track;
            do track = ParseTrack(i, data, ref position);
            while (track == null);
            tracks[i] = track;
        }
        Format = format;
        TracksCount = tracksCount;
        TicksPerQuarterNote = division;
        Tracks = tracks;
    }

    /// <summary>
    /// Reads the chunk at <paramref name="position"/> and moves past it. A chunk that is not a track
    /// chunk is skipped by its length and gives null.
    /// </summary>
    private static MidiTrack? ParseTrack(int index, ReadOnlySpan<byte> data, ref int position)
    {
        var tag = Reader.Read32(data, ref position);
        var length = Reader.Read32(data, ref position);
        if (length > int.MaxValue) throw new MidiFormatException($"A chunk length of {length} bytes is too large");
        if (length > (uint)(data.Length - position))
            throw new MidiFormatException($"A chunk of {length} bytes at byte {position - 8} runs past the end of the data");
        var chunk = data.Slice(position, (int)length);
        position += (int)length;
        if (tag != TrackTag) return null;

        // Events take 3 to 4 bytes each in most files; the list grows if this falls short.
        var track = new MidiTrack(index, chunk.Length / 3 + 4);
        var events = track.MidiEvents;
        var p = 0;
        long now = 0;
        byte running = 0;
        while (p < chunk.Length)
        {
            var delta = (int)Reader.ReadVarInt(chunk, ref p);
            now += delta;
            if (now > int.MaxValue) throw new MidiFormatException($"Track {index} runs past {int.MaxValue} ticks");
            var time = (int)now;

            if (p >= chunk.Length) throw Overrun(index);
            if (chunk[p] >= 0x80) running = chunk[p++];
            var status = running;

            if (status < 0xF0)
            {
                var first = Reader.Read8Bounded(chunk, ref p, index);
                var second = (status & 0xE0) == 0xC0 ? (byte)0 : Reader.Read8Bounded(chunk, ref p, index);
                var kind = (byte)(status & 0xF0);
                if (kind == (byte)MidiEventType.NoteOn && second == 0) kind = (byte)MidiEventType.NoteOff;
                events.Add(new MidiEvent(time, delta, kind, (byte)((status & 0x0F) + 1), first, second));
            }
            else if (status is 0xF0 or 0xF7)
            {
                Skip(chunk, ref p, Reader.ReadVarInt(chunk, ref p), index);
            }
            else if (status == 0xFF)
            {
                var metaType = Reader.Read8Bounded(chunk, ref p, index);
                if (metaType is >= 1 and <= 15)
                {
                    var textLength = Reader.ReadVarInt(chunk, ref p);
                    if (textLength > (uint)(chunk.Length - p)) throw Overrun(index);
                    var text = Reader.ReadString(chunk, ref p, (int)textLength);
                    track.TextEvents.Add(new TextEvent(time, delta, metaType, text));
                }
                else if (ParseMetaEvent(chunk, ref p, metaType, out var firstValue, out var secondValue, out var bpm, index))
                {
                    events.Add(new MidiEvent(time, delta, (byte)MidiEventType.MetaEvent, metaType, firstValue, secondValue, bpm));
                }
            }
            else
            {
                Skip(chunk, ref p, 1, index);
            }
        }
        return track;
    }

    /// <summary>
    /// Reads a meta event other than text from its length on; true when it is kept (tempo, time
    /// signature, key signature of at least their standard length). The declared length is always
    /// skipped whole.
    /// </summary>
    private static bool ParseMetaEvent(ReadOnlySpan<byte> data, ref int position, byte metaType,
        out byte firstValue, out byte secondValue, out int bpm, int trackIndex)
    {
        firstValue = 0;
        secondValue = 0;
        bpm = 0;
        var length = Reader.ReadVarInt(data, ref position);
        if (length > (uint)(data.Length - position)) throw Overrun(trackIndex);
        var body = data.Slice(position, (int)length);
        position += (int)length;
        switch ((MetaEventType)metaType)
        {
            case MetaEventType.Tempo when body.Length >= 3:
                var microseconds = (body[0] << 16) | (body[1] << 8) | body[2];
                if (microseconds == 0) return false;
                bpm = (int)MathF.Round(60000000f / microseconds, MidpointRounding.ToEven);
                return true;
            case MetaEventType.TimeSignature when body.Length >= 2:
                firstValue = body[0];
                secondValue = body[1] < 8 ? (byte)(1 << body[1]) : (byte)0;
                return true;
            case MetaEventType.KeySignature when body.Length >= 2:
                firstValue = body[0];
                secondValue = body[1];
                return true;
            default:
                return false;
        }
    }

    private static void Skip(ReadOnlySpan<byte> data, ref int position, uint count, int trackIndex)
    {
        if (count > (uint)(data.Length - position)) throw Overrun(trackIndex);
        position += (int)count;
    }

    private static MidiFormatException Overrun(int trackIndex) =>
        new($"An event of track {trackIndex} runs past the end of its chunk");

    /// <summary>Big-endian reads over a span; each advances the position past what it read.</summary>
    public static class Reader
    {
        private const int BlockSize = 16384;

        /// <summary>Everything left in the stream, read in blocks of 16384 bytes.</summary>
        public static byte[] ReadAllBytesFromStream(Stream stream)
        {
            ArgumentNullException.ThrowIfNull(stream);
            if (stream.CanSeek)
            {
                var left = stream.Length - stream.Position;
                if (left > MaxFileBytes) throw TooLarge();
                var exact = new byte[left];
                var read = 0;
                int n;
                while (read < exact.Length && (n = stream.Read(exact, read, Math.Min(BlockSize, exact.Length - read))) > 0)
                    read += n;
                return read == exact.Length ? exact : exact.AsSpan(0, read).ToArray();
            }
            using var memory = new MemoryStream();
            var block = new byte[BlockSize];
            int count;
            while ((count = stream.Read(block, 0, block.Length)) > 0)
            {
                if (memory.Length + count > MaxFileBytes) throw TooLarge();
                memory.Write(block, 0, count);
            }
            return memory.ToArray();
        }

        private static MidiFormatException TooLarge() => new($"MIDI data larger than {MaxFileBytes} bytes");

        /// <summary>The next <paramref name="length"/> bytes as 7-bit ASCII; a byte above 127 becomes '?'.</summary>
        public static string ReadString(ReadOnlySpan<byte> data, ref int position, int length)
        {
            if (length < 0 || length > data.Length - position) throw PastEnd();
            var bytes = data.Slice(position, length);
            position += length;
            // The ASCII decoder turns every byte above 127 into '?'.
            return System.Text.Encoding.ASCII.GetString(bytes);
        }

        public static uint Read32(ReadOnlySpan<byte> data, ref int position)
        {
            if (data.Length - position < 4) throw PastEnd();
            var value = (uint)(data[position] << 24 | data[position + 1] << 16 | data[position + 2] << 8 | data[position + 3]);
            position += 4;
            return value;
        }

        public static int Read16(ReadOnlySpan<byte> data, ref int position)
        {
            if (data.Length - position < 2) throw PastEnd();
            var value = data[position] << 8 | data[position + 1];
            position += 2;
            return value;
        }

        public static byte Read8(ReadOnlySpan<byte> data, ref int position)
        {
            if (position >= data.Length) throw PastEnd();
            return data[position++];
        }

        internal static byte Read8Bounded(ReadOnlySpan<byte> data, ref int position, int trackIndex)
        {
            if ((uint)position >= (uint)data.Length) throw Overrun(trackIndex);
            return data[position++];
        }

        /// <summary>
        /// A variable-length quantity: 7 bits a byte, most significant first, a set top bit meaning
        /// another byte follows; at most four bytes (so at most 2^28 - 1).
        /// </summary>
        public static uint ReadVarInt(ReadOnlySpan<byte> data, ref int position)
        {
            uint value = 0;
            for (var i = 0; i < 4; i++)
            {
                if ((uint)position >= (uint)data.Length) throw PastEnd();
                var b = data[position++];
                value = (value << 7) | (uint)(b & 0x7F);
                if (b < 0x80) break;
            }
            return value;
        }

        private static MidiFormatException PastEnd() => new("The MIDI data ends in the middle of a value");
    }
}
