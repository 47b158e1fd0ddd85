using System.Buffers.Binary;

namespace Engine.Security;

/// <summary>SHA-1 in managed code (for HMAC-SHA1 key derivation). A copy of a value carries on from where the original was.</summary>
public struct Sha1
{
    public const int HashSize = 20;
    internal const int BlockSize = 64;

    private Words5 state;
    private Block64 pending;
    private int pendingLength;
    private ulong totalLength;

    public Sha1() => Reset();

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var hash = new byte[HashSize];
        HashData(data, hash);
        return hash;
    }

    /// <summary>Writes the 20-byte hash of <paramref name="data"/>; returns 20.</summary>
    public static int HashData(ReadOnlySpan<byte> data, Span<byte> destination)
    {
        var h = new Sha1();
        h.Append(data);
        h.GetHashAndReset(destination);
        return HashSize;
    }

    public void Reset()
    {
        state[0] = 0x67452301; state[1] = 0xEFCDAB89; state[2] = 0x98BADCFE; state[3] = 0x10325476; state[4] = 0xC3D2E1F0;
        pendingLength = 0;
        totalLength = 0;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        totalLength += (ulong)data.Length;
        Span<byte> buffer = pending;
        if (pendingLength > 0)
        {
            var take = Math.Min(BlockSize - pendingLength, data.Length);
            data[..take].CopyTo(buffer[pendingLength..]);
            pendingLength += take;
            data = data[take..];
            if (pendingLength < BlockSize) return;
            Compress(ref state, buffer);
            pendingLength = 0;
        }
        var whole = data.Length / BlockSize * BlockSize;
        if (whole > 0) Compress(ref state, data[..whole]);
        data[whole..].CopyTo(buffer);
        pendingLength = data.Length - whole;
    }

    /// <summary>Writes the hash of everything appended (20 bytes) and starts again.</summary>
    public void GetHashAndReset(Span<byte> destination)
    {
        if (destination.Length < HashSize) throw new ArgumentException("destination needs 20 bytes", nameof(destination));
        var bits = totalLength * 8;
        Span<byte> buffer = pending;
        buffer[pendingLength] = 0x80;
        buffer[(pendingLength + 1)..].Clear();
        if (pendingLength >= BlockSize - 8)
        {
            Compress(ref state, buffer);
            buffer.Clear();
        }
        BinaryPrimitives.WriteUInt64BigEndian(buffer[(BlockSize - 8)..], bits);
        Compress(ref state, buffer);
        for (var i = 0; i < 5; i++) BinaryPrimitives.WriteUInt32BigEndian(destination[(4 * i)..], state[i]);
        buffer.Clear();
        Reset();
    }

    private static void Compress(ref Words5 h, ReadOnlySpan<byte> blocks)
    {
        Span<uint> w = stackalloc uint[80];
        for (var at = 0; at < blocks.Length; at += BlockSize)
        {
            for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(blocks[(at + 4 * i)..]);
            for (var i = 16; i < 80; i++) w[i] = uint.RotateLeft(w[i - 3] ^ w[i - 8] ^ w[i - 14] ^ w[i - 16], 1);
            uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4];
            for (var i = 0; i < 80; i++)
            {
                uint f, k;
                if (i < 20) { f = b & c | ~b & d; k = 0x5A827999; }
                else if (i < 40) { f = b ^ c ^ d; k = 0x6ED9EBA1; }
                else if (i < 60) { f = b & c | b & d | c & d; k = 0x8F1BBCDC; }
                else { f = b ^ c ^ d; k = 0xCA62C1D6; }
                var t = uint.RotateLeft(a, 5) + f + e + k + w[i];
                e = d; d = c; c = uint.RotateLeft(b, 30); b = a; a = t;
            }
            h[0] += a; h[1] += b; h[2] += c; h[3] += d; h[4] += e;
        }
        w.Clear();
    }
}
