/*
 * Stretches a password and salt into any number of key bytes: each 20-byte output block is the XOR
 * of a chain of MACs, all made by one HmacSha1 keyed with the password.
 */
using System.Buffers.Binary;

namespace Engine.Security;

/// <summary>PBKDF2 (RFC 8018) with HMAC-SHA1, in managed code.</summary>
public static class Pbkdf2
{
    public static byte[] DeriveHmacSha1(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int iterations, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var output = new byte[length];
        DeriveHmacSha1(password, salt, iterations, output);
        return output;
    }

    /// <summary>Fills <paramref name="destination"/> with derived key bytes.</summary>
    public static void DeriveHmacSha1(ReadOnlySpan<byte> password, ReadOnlySpan<byte> salt, int iterations, Span<byte> destination)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        var mac = new HmacSha1(password);
        Span<byte> counter = stackalloc byte[4];
        Span<byte> u = stackalloc byte[HmacSha1.HashSize];
        Span<byte> t = stackalloc byte[HmacSha1.HashSize];
        // Blocks are numbered from 1, and an empty destination skips the loop. For 50 bytes, three
        // blocks supply 20, 20 and 10.
        for (uint block = 1; !destination.IsEmpty; block++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(counter, block);
            mac.ComputeHash(salt, counter, u);
            u.CopyTo(t);
            for (var r = 1; r < iterations; r++)
            {
                // Each MAC is the input of the next, written over the old one; t gathers their
                // XOR. With one iteration, t is just the first MAC.
                mac.ComputeHash(u, u);
                for (var i = 0; i < t.Length; i++) t[i] ^= u[i];
            }
            var take = Math.Min(t.Length, destination.Length);
            t[..take].CopyTo(destination);
            destination = destination[take..];
        }
        u.Clear();
        t.Clear();
    }
}
