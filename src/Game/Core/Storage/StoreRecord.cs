/*
 * Turns one string into the bytes of a store file and back. Encode writes the fixed 22-byte
 * header, the UTF-8 byte count in groups of seven bits, the text and one end byte; Decode checks
 * the same parts in that order and accepts only a file whose length matches exactly. Neither keeps
 * state. LocalStorage passes its text through here, and treats the InvalidDataException from
 * Decode as a damaged file.
 */
using System.Text;

namespace Core.Storage;

/// <summary>
/// The store file format: a binary-serialisation stream holding one string object and nothing
/// else. Written and read byte by byte; anything that is not exactly this layout is rejected.
/// </summary>
public static class StoreRecord
{
    // Stream header: record type 0, root id 1, header id -1, major version 1, minor version 0.
    private static ReadOnlySpan<byte> Header =>
    [
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x06, 0x01, 0x00, 0x00, 0x00,
    ];

    private const byte MessageEnd = 0x0B;
    /// <summary>
    /// Index of the byte after the 17-byte stream header; Decode reports a mismatch here as a wrong
    /// record type.
    /// </summary>
    private const int StringRecordOffset = 17;
    private const int LengthOffset = 22;

    /// <summary>
    /// Strict both ways: a lone surrogate makes Encode throw before anything is written, and
    /// malformed bytes make Decode throw, so text is never silently altered.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The smallest file: the record of "".</summary>
    public const int MinimumLength = 24;

    public static byte[] Encode(string text)
    {
        var length = strictUtf8.GetByteCount(text);
        var prefix = PrefixSize(length);
        var bytes = new byte[LengthOffset + prefix + length + 1];
        Header.CopyTo(bytes);
        var at = LengthOffset;
        // Low seven bits go first, with the high bit set while more follow: 300 becomes AC 02.
        var v = (uint)length;
        while (v >= 0x80)
        {
            bytes[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        bytes[at++] = (byte)v;
        strictUtf8.GetBytes(text, bytes.AsSpan(at, length));
        bytes[^1] = MessageEnd;
        return bytes;
    }

    /// <summary>The string of a whole file; throws InvalidDataException for any other content.</summary>
    public static string Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < MinimumLength)
            throw new InvalidDataException($"store file is {file.Length} bytes, shorter than any record");
        for (var i = 0; i < LengthOffset; i++)
        {
            if (file[i] == Header[i]) continue;
            if (i == StringRecordOffset)
                throw new InvalidDataException($"store file holds record type {file[i]}, not a string object");
            throw new InvalidDataException($"store file header differs at byte {i}");
        }

        var at = LengthOffset;
        // A long, because five groups carry 35 bits and would overflow an int before the range
        // check below.
        long length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException("store file string length is longer than five bytes");
            if (at >= file.Length) throw new InvalidDataException("store file ends inside the string length");
            var b = file[at++];
            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > int.MaxValue) throw new InvalidDataException("store file string length is out of range");

        // Computed as a long, so a huge stated length cannot wrap round; equality also rejects
        // trailing bytes and keeps the slice below in bounds.
        var expected = at + length + 1;
        if (expected != file.Length)
            throw new InvalidDataException($"store file is {file.Length} bytes but its record needs {expected}");
        if (file[^1] != MessageEnd)
            throw new InvalidDataException($"store file ends with record type {file[^1]}, not end of message");
        try
        {
            return strictUtf8.GetString(file.Slice(at, (int)length));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("store file string is not valid UTF-8");
        }
    }

    /// <summary>
    /// Must count the same groups as the loop in Encode, or the array size is wrong: 127 takes one
    /// byte, 128 takes two.
    /// </summary>
    private static int PrefixSize(int length)
    {
        var n = 1;
        for (var v = (uint)length; v >= 0x80; v >>= 7) n++;
        return n;
    }
}
