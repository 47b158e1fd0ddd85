/*
 * Encrypts and decrypts byte spans with AES in CBC mode. The static constructor computes the
 * S-boxes and round tables once, the instance constructor expands the key into separate encryption
 * and decryption schedules, and both are only read afterwards until Dispose clears the schedules.
 * Encryption goes block by block through EncryptChained, which hands the chaining value on by
 * reference; decryption goes through DecryptBlocks, which keeps the previous cipher block in
 * locals. Since no call stores chaining state in the instance, each message starts from the IV
 * passed in. Padding is handled outside the block routines.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Engine.Security;

/// <summary>How the last block of CBC plain text is filled.</summary>
public enum CbcPadding
{
    /// <summary>The text is whole 16-byte blocks already.</summary>
    None,
    /// <summary>1 to 16 bytes, each holding the count (PKCS#7).</summary>
    Pkcs7,
}

/// <summary>
/// AES (128, 192 or 256-bit key) in CBC mode, in managed code: the game process loads no native
/// crypto library. Table-driven, so not hardened against cache-timing observers: it protects local
/// files whose key lives on the same disk. Bad input throws <see cref="CryptographicException"/>
/// (key size, cipher text not whole blocks, bad padding) or <see cref="ArgumentException"/> (IV
/// length, destination too short).
/// </summary>
public sealed class AesCbc : IDisposable
{
    public const int BlockSize = 16;

    /// <summary>
    /// Round keys as big-endian words, four for the initial XOR and four per round: 44, 52 or 60
    /// words for a 16, 24 or 32-byte key.
    /// </summary>
    private readonly uint[] encKeys;
    private readonly uint[] decKeys;
    private readonly int rounds;

    public AesCbc(ReadOnlySpan<byte> key)
    {
        if (key.Length is not (16 or 24 or 32))
            throw new CryptographicException($"AES takes a 16, 24 or 32-byte key, not {key.Length} bytes");
        // Gives 10, 12 or 14 rounds. It must be set before the arrays are sized and before
        // ExpandKey reads it.
        rounds = key.Length / 4 + 6;
        encKeys = new uint[4 * (rounds + 1)];
        decKeys = new uint[encKeys.Length];
        ExpandKey(key);
    }

    /// <summary>Cipher text length for <paramref name="plainLength"/> bytes of plain text.</summary>
    public static int CipherTextLength(int plainLength, CbcPadding padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(plainLength);
        // Padding adds at least one byte, so a text that already fills its blocks gains a whole
        // one: 15 bytes give 16, 16 give 32 and 0 give 16.
        return padding == CbcPadding.Pkcs7 ? (plainLength / BlockSize + 1) * BlockSize : plainLength;
    }

    public byte[] EncryptCbc(ReadOnlySpan<byte> plainText, ReadOnlySpan<byte> iv, CbcPadding padding)
    {
        var output = new byte[CipherTextLength(plainText.Length, padding)];
        EncryptCbc(plainText, iv, output, padding);
        return output;
    }

    /// <summary>Encrypts into <paramref name="destination"/> (it may be the plain text itself); returns the bytes written.</summary>
    public int EncryptCbc(ReadOnlySpan<byte> plainText, ReadOnlySpan<byte> iv, Span<byte> destination, CbcPadding padding)
    {
        CheckIv(iv);
        if (padding == CbcPadding.None && plainText.Length % BlockSize != 0)
            throw new CryptographicException($"plain text of {plainText.Length} bytes is not whole 16-byte blocks");
        var total = CipherTextLength(plainText.Length, padding);
        if (destination.Length < total) throw new ArgumentException($"destination needs {total} bytes", nameof(destination));

        uint c0 = BinaryPrimitives.ReadUInt32BigEndian(iv), c1 = BinaryPrimitives.ReadUInt32BigEndian(iv[4..]),
            c2 = BinaryPrimitives.ReadUInt32BigEndian(iv[8..]), c3 = BinaryPrimitives.ReadUInt32BigEndian(iv[12..]);
        var whole = plainText.Length / BlockSize * BlockSize;
        for (var at = 0; at < whole; at += BlockSize)
            EncryptChained(plainText.Slice(at, BlockSize), destination.Slice(at, BlockSize), ref c0, ref c1, ref c2, ref c3);
        if (padding == CbcPadding.Pkcs7)
        {
            Span<byte> last = stackalloc byte[BlockSize];
            var rest = plainText.Length - whole;
            // Works in place too, because the writes so far stop at whole. For 37 bytes, 5 are
            // left and the other 11 are filled with the value 11; with none left, the block is 16
            // bytes of 16.
            plainText[whole..].CopyTo(last);
            last[rest..].Fill((byte)(BlockSize - rest));
            EncryptChained(last, destination.Slice(whole, BlockSize), ref c0, ref c1, ref c2, ref c3);
            last.Clear();
        }
        return total;
    }

    public byte[] DecryptCbc(ReadOnlySpan<byte> cipherText, ReadOnlySpan<byte> iv, CbcPadding padding)
    {
        CheckIv(iv);
        CheckWholeBlocks(cipherText, padding);
        if (padding == CbcPadding.None)
        {
            var all = new byte[cipherText.Length];
            DecryptBlocks(cipherText, iv, all);
            return all;
        }
        // The last block first: its padding gives the output length.
        Span<byte> last = stackalloc byte[BlockSize];
        var lastAt = cipherText.Length - BlockSize;
        // Decrypting a CBC block needs only the cipher block before it. For 48 bytes lastAt is 32
        // and bytes 16 to 31 serve as the IV; a single block takes the caller's IV.
        DecryptBlocks(cipherText[lastAt..], lastAt == 0 ? iv : cipherText.Slice(lastAt - BlockSize, BlockSize), last);
        var pad = PaddingLength(last);
        // pad is 1 to 16, so the earlier blocks fit; when it is 16, the output ends at lastAt and
        // the copy below is empty.
        var output = new byte[cipherText.Length - pad];
        DecryptBlocks(cipherText[..lastAt], iv, output);
        last[..(BlockSize - pad)].CopyTo(output.AsSpan(lastAt));
        last.Clear();
        return output;
    }

    /// <summary>
    /// Decrypts into <paramref name="destination"/>, which needs room for the whole cipher text
    /// (it may be the cipher text itself); returns the plain text length, padding removed.
    /// </summary>
    public int DecryptCbc(ReadOnlySpan<byte> cipherText, ReadOnlySpan<byte> iv, Span<byte> destination, CbcPadding padding)
    {
        CheckIv(iv);
        CheckWholeBlocks(cipherText, padding);
        if (destination.Length < cipherText.Length)
            throw new ArgumentException($"destination needs {cipherText.Length} bytes", nameof(destination));
        // The whole text is written before the padding is checked, so when PaddingLength throws,
        // the destination has already been overwritten, even if it is the cipher text itself.
        DecryptBlocks(cipherText, iv, destination);
        if (padding == CbcPadding.None) return cipherText.Length;
        var pad = PaddingLength(destination.Slice(cipherText.Length - BlockSize, BlockSize));
        destination.Slice(cipherText.Length - pad, pad).Clear();
        return cipherText.Length - pad;
    }

    /// <summary>Clears the round keys.</summary>
    public void Dispose()
    {
        Array.Clear(encKeys);
        Array.Clear(decKeys);
    }

    private static void CheckIv(ReadOnlySpan<byte> iv)
    {
        if (iv.Length != BlockSize) throw new ArgumentException($"the IV must be 16 bytes, not {iv.Length}", nameof(iv));
    }

    /// <summary>
    /// Empty cipher text passes without padding, but padded text has at least one block. The
    /// decrypt methods rely on this when they slice at Length - BlockSize, which would otherwise be
    /// negative.
    /// </summary>
    private static void CheckWholeBlocks(ReadOnlySpan<byte> cipherText, CbcPadding padding)
    {
        if (cipherText.Length % BlockSize != 0)
            throw new CryptographicException($"cipher text of {cipherText.Length} bytes is not whole 16-byte blocks");
        if (padding == CbcPadding.Pkcs7 && cipherText.Length == 0)
            throw new CryptographicException("padded cipher text cannot be empty");
    }

    /// <summary>
    /// The last byte is the count, and the pad bytes before it must hold the same value. For a
    /// block ending in 3, 3, 3 the loop compares indexes 13 and 14.
    /// </summary>
    private static int PaddingLength(ReadOnlySpan<byte> lastBlock)
    {
        int pad = lastBlock[BlockSize - 1];
        var bad = pad is < 1 or > BlockSize;
        if (!bad)
            for (var i = BlockSize - pad; i < BlockSize - 1; i++)
                bad |= lastBlock[i] != pad;
        if (bad) throw new CryptographicException("padding is invalid (wrong key, or not this cipher text)");
        return pad;
    }

    /// <summary>
    /// Leaves the cipher block in c0 to c3 as the chaining value for the next call. The input is
    /// read completely before the output is written, which allows encryption in place.
    /// </summary>
    private void EncryptChained(ReadOnlySpan<byte> input, Span<byte> output, ref uint c0, ref uint c1, ref uint c2, ref uint c3)
    {
        var k = encKeys;
        uint s0 = BinaryPrimitives.ReadUInt32BigEndian(input) ^ c0 ^ k[0];
        uint s1 = BinaryPrimitives.ReadUInt32BigEndian(input[4..]) ^ c1 ^ k[1];
        uint s2 = BinaryPrimitives.ReadUInt32BigEndian(input[8..]) ^ c2 ^ k[2];
        uint s3 = BinaryPrimitives.ReadUInt32BigEndian(input[12..]) ^ c3 ^ k[3];
        var t0 = Te0; var t1 = Te1; var t2 = Te2; var t3 = Te3;
        var r = 4;
        // Each lookup does SubBytes and MixColumns for one byte, and picking bytes from successive
        // columns does ShiftRows. The results wait in n0 to n3 because each needs all four old
        // words.
        for (var round = 1; round < rounds; round++, r += 4)
        {
            var n0 = t0[s0 >> 24] ^ t1[(byte)(s1 >> 16)] ^ t2[(byte)(s2 >> 8)] ^ t3[(byte)s3] ^ k[r];
            var n1 = t0[s1 >> 24] ^ t1[(byte)(s2 >> 16)] ^ t2[(byte)(s3 >> 8)] ^ t3[(byte)s0] ^ k[r + 1];
            var n2 = t0[s2 >> 24] ^ t1[(byte)(s3 >> 16)] ^ t2[(byte)(s0 >> 8)] ^ t3[(byte)s1] ^ k[r + 2];
            var n3 = t0[s3 >> 24] ^ t1[(byte)(s0 >> 16)] ^ t2[(byte)(s1 >> 8)] ^ t3[(byte)s2] ^ k[r + 3];
            s0 = n0; s1 = n1; s2 = n2; s3 = n3;
        }
        var s = Sbox;
        // The last round has no MixColumns, so it uses the plain S-box. r is now 4 * rounds, for
        // example 40 with a 16-byte key.
        c0 = ((uint)s[s0 >> 24] << 24 | (uint)s[(byte)(s1 >> 16)] << 16 | (uint)s[(byte)(s2 >> 8)] << 8 | s[(byte)s3]) ^ k[r];
        c1 = ((uint)s[s1 >> 24] << 24 | (uint)s[(byte)(s2 >> 16)] << 16 | (uint)s[(byte)(s3 >> 8)] << 8 | s[(byte)s0]) ^ k[r + 1];
        c2 = ((uint)s[s2 >> 24] << 24 | (uint)s[(byte)(s3 >> 16)] << 16 | (uint)s[(byte)(s0 >> 8)] << 8 | s[(byte)s1]) ^ k[r + 2];
        c3 = ((uint)s[s3 >> 24] << 24 | (uint)s[(byte)(s0 >> 16)] << 16 | (uint)s[(byte)(s1 >> 8)] << 8 | s[(byte)s2]) ^ k[r + 3];
        BinaryPrimitives.WriteUInt32BigEndian(output, c0);
        BinaryPrimitives.WriteUInt32BigEndian(output[4..], c1);
        BinaryPrimitives.WriteUInt32BigEndian(output[8..], c2);
        BinaryPrimitives.WriteUInt32BigEndian(output[12..], c3);
    }

    /// <summary>Whole blocks, no padding handled; <paramref name="output"/> may be <paramref name="input"/>.</summary>
    private void DecryptBlocks(ReadOnlySpan<byte> input, ReadOnlySpan<byte> iv, Span<byte> output)
    {
        var k = decKeys;
        uint p0 = BinaryPrimitives.ReadUInt32BigEndian(iv), p1 = BinaryPrimitives.ReadUInt32BigEndian(iv[4..]),
            p2 = BinaryPrimitives.ReadUInt32BigEndian(iv[8..]), p3 = BinaryPrimitives.ReadUInt32BigEndian(iv[12..]);
        var t0 = Td0; var t1 = Td1; var t2 = Td2; var t3 = Td3; var si = InvSbox;
        for (var at = 0; at < input.Length; at += BlockSize)
        {
            // The cipher words stay in locals because, in place, the writes below destroy them
            // while the next block still needs them for chaining.
            uint c0 = BinaryPrimitives.ReadUInt32BigEndian(input[at..]), c1 = BinaryPrimitives.ReadUInt32BigEndian(input[(at + 4)..]),
                c2 = BinaryPrimitives.ReadUInt32BigEndian(input[(at + 8)..]), c3 = BinaryPrimitives.ReadUInt32BigEndian(input[(at + 12)..]);
            uint s0 = c0 ^ k[0], s1 = c1 ^ k[1], s2 = c2 ^ k[2], s3 = c3 ^ k[3];
            var r = 4;
            for (var round = 1; round < rounds; round++, r += 4)
            {
                var n0 = t0[s0 >> 24] ^ t1[(byte)(s3 >> 16)] ^ t2[(byte)(s2 >> 8)] ^ t3[(byte)s1] ^ k[r];
                var n1 = t0[s1 >> 24] ^ t1[(byte)(s0 >> 16)] ^ t2[(byte)(s3 >> 8)] ^ t3[(byte)s2] ^ k[r + 1];
                var n2 = t0[s2 >> 24] ^ t1[(byte)(s1 >> 16)] ^ t2[(byte)(s0 >> 8)] ^ t3[(byte)s3] ^ k[r + 2];
                var n3 = t0[s3 >> 24] ^ t1[(byte)(s2 >> 16)] ^ t2[(byte)(s1 >> 8)] ^ t3[(byte)s0] ^ k[r + 3];
                s0 = n0; s1 = n1; s2 = n2; s3 = n3;
            }
            var o0 = ((uint)si[s0 >> 24] << 24 | (uint)si[(byte)(s3 >> 16)] << 16 | (uint)si[(byte)(s2 >> 8)] << 8 | si[(byte)s1]) ^ k[r];
            var o1 = ((uint)si[s1 >> 24] << 24 | (uint)si[(byte)(s0 >> 16)] << 16 | (uint)si[(byte)(s3 >> 8)] << 8 | si[(byte)s2]) ^ k[r + 1];
            var o2 = ((uint)si[s2 >> 24] << 24 | (uint)si[(byte)(s1 >> 16)] << 16 | (uint)si[(byte)(s0 >> 8)] << 8 | si[(byte)s3]) ^ k[r + 2];
            var o3 = ((uint)si[s3 >> 24] << 24 | (uint)si[(byte)(s2 >> 16)] << 16 | (uint)si[(byte)(s1 >> 8)] << 8 | si[(byte)s0]) ^ k[r + 3];
            BinaryPrimitives.WriteUInt32BigEndian(output[at..], o0 ^ p0);
            BinaryPrimitives.WriteUInt32BigEndian(output[(at + 4)..], o1 ^ p1);
            BinaryPrimitives.WriteUInt32BigEndian(output[(at + 8)..], o2 ^ p2);
            BinaryPrimitives.WriteUInt32BigEndian(output[(at + 12)..], o3 ^ p3);
            p0 = c0; p1 = c1; p2 = c2; p3 = c3;
        }
    }

    private void ExpandKey(ReadOnlySpan<byte> key)
    {
        var nk = key.Length / 4;
        var w = encKeys;
        for (var i = 0; i < nk; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(key[(4 * i)..]);
        uint rcon = 1;
        for (var i = nk; i < w.Length; i++)
        {
            var t = w[i - 1];
            if (i % nk == 0)
            {
                // At the start of each group of nk words, the previous word is rotated by one
                // byte, substituted and XORed with a round constant, which runs 1, 2, 4 up to
                // 0x80, then 0x1B, 0x36.
                t = SubWord(t << 8 | t >> 24) ^ rcon << 24;
                rcon = Times2(rcon);
            }
            else if (nk > 6 && i % nk == 4) t = SubWord(t);
            w[i] = w[i - nk] ^ t;
        }
        // The equivalent inverse cipher: round keys in reverse order, inner ones through InvMixColumns.
        for (var round = 0; round <= rounds; round++)
            for (var j = 0; j < 4; j++)
            {
                var e = w[4 * (rounds - round) + j];
                // The Td tables apply the inverse S-box before InvMixColumns, so sending each byte
                // through Sbox first cancels that and leaves InvMixColumns alone. The first and
                // last round keys are used outside the table rounds and stay unchanged.
                decKeys[4 * round + j] = round == 0 || round == rounds ? e
                    : Td0[Sbox[e >> 24]] ^ Td1[Sbox[(byte)(e >> 16)]] ^ Td2[Sbox[(byte)(e >> 8)]] ^ Td3[Sbox[(byte)e]];
            }
    }

    private static uint SubWord(uint w) =>
        (uint)Sbox[w >> 24] << 24 | (uint)Sbox[(byte)(w >> 16)] << 16 | (uint)Sbox[(byte)(w >> 8)] << 8 | Sbox[(byte)w];

    /// <summary>
    /// Doubles a value in GF(2^8). When bit 7 is set, the shifted value is reduced with 0x1B, so
    /// 0x80 becomes 0x1B.
    /// </summary>
    private static uint Times2(uint b) => (b << 1 ^ ((b & 0x80) != 0 ? 0x1Bu : 0u)) & 0xFF;

    /// <summary>
    /// Shift-and-add multiplication in the field, with XOR as the addition. For b of 3 it XORs a
    /// and its double: 0x63 and 0xC6 give 0xA5.
    /// </summary>
    private static uint Multiply(uint a, uint b)
    {
        uint product = 0;
        for (; b != 0; b >>= 1, a = Times2(a))
            if ((b & 1) != 0) product ^= a;
        return product;
    }

    private static readonly byte[] Sbox = new byte[256];
    private static readonly byte[] InvSbox = new byte[256];
    private static readonly uint[] Te0 = new uint[256], Te1 = new uint[256], Te2 = new uint[256], Te3 = new uint[256];
    private static readonly uint[] Td0 = new uint[256], Td1 = new uint[256], Td2 = new uint[256], Td3 = new uint[256];

    static AesCbc()
    {
        // The S-box from the multiplicative inverse in GF(2^8) and the affine map.
        byte p = 1, q = 1;
        do
        {
            // Each step multiplies p by 3 and divides q by 3, so q stays the inverse of p; the
            // first gives 3 and 0xF6. Powers of 3 reach all 255 non-zero bytes before returning to
            // 1, which ends the loop.
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1B : 0));
            q ^= (byte)(q << 1);
            q ^= (byte)(q << 2);
            q ^= (byte)(q << 4);
            if ((q & 0x80) != 0) q ^= 0x09;
            var x = q ^ RotateLeft(q, 1) ^ RotateLeft(q, 2) ^ RotateLeft(q, 3) ^ RotateLeft(q, 4);
            Sbox[p] = (byte)(x ^ 0x63);
        } while (p != 1);
        // Zero has no inverse and p never takes that value, so its entry is set apart.
        Sbox[0] = 0x63;
        for (var i = 0; i < 256; i++) InvSbox[Sbox[i]] = (byte)i;
        for (var i = 0; i < 256; i++)
        {
            uint s = Sbox[i];
            // The S-box value times the MixColumns factors 2, 1, 1, 3, from the top byte down:
            // entry 0 is 0xC66363A5. The other three tables hold the same word rotated, one for
            // each byte position in a column.
            var te = Multiply(s, 2) << 24 | s << 16 | s << 8 | Multiply(s, 3);
            Te0[i] = te; Te1[i] = uint.RotateRight(te, 8); Te2[i] = uint.RotateRight(te, 16); Te3[i] = uint.RotateRight(te, 24);
            uint v = InvSbox[i];
            var td = Multiply(v, 14) << 24 | Multiply(v, 9) << 16 | Multiply(v, 13) << 8 | Multiply(v, 11);
            Td0[i] = td; Td1[i] = uint.RotateRight(td, 8); Td2[i] = uint.RotateRight(td, 16); Td3[i] = uint.RotateRight(td, 24);
        }
    }

    /// <summary>
    /// The shift works on an int, so the cast drops the bits above the eighth: 0x81 rotated by 1 is
    /// 0x03.
    /// </summary>
    private static int RotateLeft(byte b, int n) => (byte)(b << n | b >> (8 - n));
}
