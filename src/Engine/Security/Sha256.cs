/*
 * Computes SHA-256 over data given in one piece or several, and defines the fixed-size inline
 * buffers for hash state. The outer struct checks the destination and passes work to a BlockHash
 * built on the private State, which keeps eight chaining words and compresses 64-byte blocks using
 * the K table. Construct with new or call Reset before appending, because a default value skips
 * the constructor.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Security;

/// <summary>SHA-256 in managed code. A copy of a value carries on from where the original was.</summary>
public struct Sha256
{
    public const int HashSize = 32;
    private const int BlockSize = 64;

    private BlockHash<State> hash;

    public Sha256() => hash.Reset();

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var hash = new byte[HashSize];
        HashData(data, hash);
        return hash;
    }

    /// <summary>Writes the 32-byte hash of <paramref name="data"/>; returns 32.</summary>
    public static int HashData(ReadOnlySpan<byte> data, Span<byte> destination)
    {
        var h = new Sha256();
        h.Append(data);
        h.GetHashAndReset(destination);
        return HashSize;
    }

    public void Reset() => hash.Reset();

    public void Append(ReadOnlySpan<byte> data) => hash.Append(data);

    /// <summary>Writes the hash of everything appended (32 bytes) and starts again.</summary>
    public void GetHashAndReset(Span<byte> destination)
    {
        // A longer destination is accepted; a short one throws before the running hash is changed.
        if (destination.Length < HashSize) throw new ArgumentException("destination needs 32 bytes", nameof(destination));
        hash.GetHashAndReset(destination);
    }

    private struct State : IBlockHashState
    {
        private Words8 h;

        public void Reset()
        {
            h[0] = 0x6a09e667; h[1] = 0xbb67ae85; h[2] = 0x3c6ef372; h[3] = 0xa54ff53a;
            h[4] = 0x510e527f; h[5] = 0x9b05688c; h[6] = 0x1f83d9ab; h[7] = 0x5be0cd19;
        }

        public readonly void WriteHash(Span<byte> destination)
        {
            // SHA-256 output is big-endian whatever the machine's byte order: word 7 lands in
            // bytes 28 to 31.
            for (var i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(destination[(4 * i)..], h[i]);
        }

        public void Compress(ReadOnlySpan<byte> blocks)
        {
            Span<uint> w = stackalloc uint[64];
            ReadOnlySpan<uint> k = K;
            // Blocks are chained in order, each starting from the words the previous one left in
            // h; the length must be a multiple of 64.
            for (var at = 0; at < blocks.Length; at += BlockSize)
            {
                for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(blocks[(at + 4 * i)..]);
                for (var i = 16; i < 64; i++)
                {
                    uint x = w[i - 15], y = w[i - 2];
                    // The last term is a plain shift, not a rotation, and >> binds tighter than ^,
                    // so only x is shifted.
                    var s0 = uint.RotateRight(x, 7) ^ uint.RotateRight(x, 18) ^ x >> 3;
                    var s1 = uint.RotateRight(y, 17) ^ uint.RotateRight(y, 19) ^ y >> 10;
                    w[i] = w[i - 16] + s0 + w[i - 7] + s1;
                }
                uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4], f = h[5], g = h[6], hh = h[7];
                for (var i = 0; i < 64; i++)
                {
                    // In e & f ^ ~e & g, each bit of e picks the bit of f when 1 and of g when 0.
                    // Sums wrap modulo 2^32, as the algorithm requires.
                    var t1 = hh + (uint.RotateRight(e, 6) ^ uint.RotateRight(e, 11) ^ uint.RotateRight(e, 25)) + (e & f ^ ~e & g) + k[i] + w[i];
                    var t2 = (uint.RotateRight(a, 2) ^ uint.RotateRight(a, 13) ^ uint.RotateRight(a, 22)) + (a & b ^ a & c ^ b & c);
                    // Both t1 and t2 are computed before this shift because they need the old
                    // values; e takes the old d plus t1.
                    hh = g; g = f; f = e; e = d + t1; d = c; c = b; b = a; a = t1 + t2;
                }
                h[0] += a; h[1] += b; h[2] += c; h[3] += d; h[4] += e; h[5] += f; h[6] += g; h[7] += hh;
            }
            // Wipes the message-derived words before the stack space is reused.
            w.Clear();
        }
    }

    /// <summary>
    /// One constant per round, indexed by the round number, so the order matters.
    /// </summary>
    private static ReadOnlySpan<uint> K =>
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];
}

/// <summary>
/// The runtime repeats the single field 8 times inside the struct, so copying the struct copies the
/// words; an array field would be shared between copies.
/// </summary>
[InlineArray(8)]
internal struct Words8
{
    private uint first;
}

/// <summary>
/// Five words, indexed 0 to 4, matching the 20-byte SHA-1 result.
/// </summary>
[InlineArray(5)]
internal struct Words5
{
    private uint first;
}

/// <summary>
/// Holds 64 bytes inline, with no separate heap array.
/// </summary>
[InlineArray(64)]
internal struct Block64
{
    private byte first;
}
