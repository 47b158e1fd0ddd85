using System.Globalization;
using System.Text;

namespace Game.Tests.Midi;

/// <summary>Hand-made MIDI bytes: a header, chunks and events written as hex text.</summary>
internal static class MidiBytes
{
    /// <summary>Bytes of "90 3C 64" style text (spaces and '|' are ignored).</summary>
    public static byte[] Hex(string text)
    {
        var digits = new string(text.Where(Uri.IsHexDigit).ToArray());
        if (digits.Length % 2 != 0) throw new ArgumentException("odd number of hex digits: " + text);
        return Enumerable.Range(0, digits.Length / 2)
            .Select(i => byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber)).ToArray();
    }

    public static byte[] Header(int tracks, int division, int format = 1, int length = 6)
    {
        var body = new byte[length];
        var fields = new[] { format, tracks, division };
        for (var i = 0; i < 3 && i * 2 + 1 < length; i++)
        {
            body[i * 2] = (byte)(fields[i] >> 8);
            body[i * 2 + 1] = (byte)fields[i];
        }
        return Chunk("MThd", body);
    }

    public static byte[] Chunk(string tag, byte[] body, uint? declaredLength = null)
    {
        var length = declaredLength ?? (uint)body.Length;
        return [.. Encoding.ASCII.GetBytes(tag), (byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length, .. body];
    }

    /// <summary>A track chunk of the given events, closed by an end of track.</summary>
    public static byte[] Track(string events) => Chunk("MTrk", [.. Hex(events), .. Hex("00 FF 2F 00")]);

    /// <summary>A format-1 file of the given tracks' events.</summary>
    public static byte[] File(int division, params string[] tracks) =>
        [.. Header(tracks.Length, division), .. tracks.SelectMany(Track)];

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
