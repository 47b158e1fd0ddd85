/*
 * Computes SHA-1 over data given in one piece or several. The outer struct checks the destination
 * and leaves the running hash to a BlockHash built on the private State, which holds the five
 * chaining words and mixes in 64-byte blocks. The constructor or Reset has to run before Append,
 * since a default value skips the constructor that sets the starting words.
 */
using System.Buffers.Binary;

namespace Engine.Security;

/// <summary>SHA-1 in managed code (for HMAC-SHA1 key derivation). A copy of a value carries on from where the original was.</summary>
public struct Sha1
{
    public const int HashSize = 20;
    internal const int BlockSize = 64;

    private BlockHash<State> hash;

    public Sha1() => hash.Reset();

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

    public void Reset() => hash.Reset();

    public void Append(ReadOnlySpan<byte> data) => hash.Append(data);

    /// <summary>Writes the hash of everything appended (20 bytes) and starts again.</summary>
    public void GetHashAndReset(Span<byte> destination)
    {
        // Checked before the hash is touched, so a short destination throws with the appended data
        // still in place.
        if (destination.Length < HashSize) throw new ArgumentException("destination needs 20 bytes", nameof(destination));
        hash.GetHashAndReset(destination);
    }

    private struct State : IBlockHashState
    {
        private Words5 h;

        public void Reset()
        {
            h[0] = 0x67452301; h[1] = 0xEFCDAB89; h[2] = 0x98BADCFE; h[3] = 0x10325476; h[4] = 0xC3D2E1F0;
        }

        public readonly void WriteHash(Span<byte> destination)
        {
            for (var i = 0; i < 5; i++) BinaryPrimitives.WriteUInt32BigEndian(destination[(4 * i)..], h[i]);
        }

        public void Compress(ReadOnlySpan<byte> blocks)
        {
            Span<uint> w = stackalloc uint[80];
            // Needs a whole number of 64-byte blocks, as a partial tail would make the reads run
            // out of range; empty input changes nothing.
            for (var at = 0; at < blocks.Length; at += BlockSize)
            {
                for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(blocks[(at + 4 * i)..]);
                // Each word mixes four earlier ones: w[16] is w[13] ^ w[8] ^ w[2] ^ w[0], rotated
                // left by 1.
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
                    // Shifted from e down to a, so each variable is read before it is overwritten.
                    e = d; d = c; c = uint.RotateLeft(b, 30); b = a; a = t;
                }
                h[0] += a; h[1] += b; h[2] += c; h[3] += d; h[4] += e;
            }
            // The schedule is derived from the message, which may be key material under HMAC, so
            // it is wiped from the stack.
            w.Clear();
        }
    }
}
