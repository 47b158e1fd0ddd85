/*
 * Computes HMAC-SHA1 codes: the constructor absorbs the key into an inner and an outer SHA-1
 * state, and ComputeHash continues from both for each message, so a key used many times is
 * processed only once.
 */
namespace Engine.Security;

/// <summary>HMAC-SHA1 (RFC 2104) in managed code; the keyed inner and outer states are computed once.</summary>
public sealed class HmacSha1
{
    public const int HashSize = Sha1.HashSize;

    private readonly Sha1 inner;
    private readonly Sha1 outer;

    public HmacSha1(ReadOnlySpan<byte> key)
    {
        Span<byte> block = stackalloc byte[Sha1.BlockSize];
        block.Clear();
        // A key longer than one block is replaced by its hash; a shorter one keeps the zeros from
        // Clear behind it.
        if (key.Length > Sha1.BlockSize) Sha1.HashData(key, block);
        else key.CopyTo(block);
        Span<byte> pad = stackalloc byte[Sha1.BlockSize];
        for (var i = 0; i < pad.Length; i++) pad[i] = (byte)(block[i] ^ 0x36);
        inner = new Sha1();
        inner.Append(pad);
        for (var i = 0; i < pad.Length; i++) pad[i] = (byte)(block[i] ^ 0x5C);
        outer = new Sha1();
        outer.Append(pad);
        block.Clear();
        pad.Clear();
    }

    public static byte[] HashData(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data)
    {
        var mac = new byte[HashSize];
        new HmacSha1(key).ComputeHash(data, mac);
        return mac;
    }

    /// <summary>Writes the 20-byte MAC of <paramref name="data"/>.</summary>
    public void ComputeHash(ReadOnlySpan<byte> data, Span<byte> destination) => ComputeHash(data, default, destination);

    /// <summary>The MAC of <paramref name="first"/> followed by <paramref name="second"/>.</summary>
    public void ComputeHash(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, Span<byte> destination)
    {
        if (destination.Length < HashSize) throw new ArgumentException("destination needs 20 bytes", nameof(destination));
        // Work goes on in a local copy, since the stored state must still hold just the pad when
        // the next MAC starts.
        var h = inner;
        h.Append(first);
        h.Append(second);
        Span<byte> innerHash = stackalloc byte[HashSize];
        h.GetHashAndReset(innerHash);
        var o = outer;
        o.Append(innerHash);
        // The destination is written only after the input has been read, so the two may overlap;
        // Pbkdf2 relies on this.
        o.GetHashAndReset(destination);
    }
}
