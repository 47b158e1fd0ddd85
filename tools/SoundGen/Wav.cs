/*
 * Converts 16-bit mono samples to WAV bytes and back, using a fixed 44-byte header with the
 * samples straight after it. Decode reads the rate and data size at the offsets where Encode puts
 * them.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>16-bit PCM mono RIFF/WAVE.</summary>
public static class Wav
{
    public static byte[] Encode(short[] pcm, int rate = Dsp.Rate)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes: 3 samples make 6 data bytes, a 50-byte file
        // and a size of 42.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return bytes;
    }

    /// <summary>The samples of a file written by <see cref="Encode"/> (mono 16-bit, plain 44-byte header).</summary>
    public static short[] Decode(byte[] bytes, out int rate)
    {
        if (bytes.Length < 44 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // A data size larger than the bytes present is cut to what is there, and an odd last byte
        // is dropped: 7 bytes give 3 samples.
        var pcm = new short[Math.Min(data, bytes.Length - 44) / 2];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return pcm;
    }
}
