/*
 * Holds the managed ciphers, hashes and key derivation to two standards: fixed published vectors,
 * and the runtime's own results over many lengths and random inputs. Hex and Bytes supply the
 * data, and seeded generators make a failing case repeat. Further tests cover bad keys, lengths
 * and padding, where the kind of exception matters too. A second class checks the random source by
 * length, range and statistics, as its output can't be predicted.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Security;
using Xunit;

namespace Engine.Tests.Security;

/// <summary>The managed AES, SHA, HMAC and PBKDF2 against published vectors and the runtime's own implementations.</summary>
public sealed class ManagedCryptoTests
{
    /// <summary>
    /// Spaces are stripped so long vectors can be written in block-sized groups.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    // Lengths 0..100 plus block and SHA-block boundaries further out.
    public static readonly int[] Lengths = [.. Enumerable.Range(0, 101), 111, 112, 119, 120, 127, 128, 129, 255, 256, 1000, 4096];

    [Theory]
    // FIPS-197 appendix C: one block each for 128, 192 and 256-bit keys.
    [InlineData("000102030405060708090a0b0c0d0e0f", "00112233445566778899aabbccddeeff", "69c4e0d86a7b0430d8cdb78070b4c55a")]
    [InlineData("000102030405060708090a0b0c0d0e0f1011121314151617", "00112233445566778899aabbccddeeff", "dda97ca4864cdfe06eaf70a0ec0d7191")]
    [InlineData("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "00112233445566778899aabbccddeeff", "8ea2b7ca516745bfeafc49904b496089")]
    // FIPS-197 appendix B (AES-128).
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c", "3243f6a8885a308d313198a2e0370734", "3925841d02dc09fbdc118597196a0b32")]
    public void AesBlockMatchesFips197(string key, string plain, string cipher)
    {
        using var aes = new AesCbc(Hex(key));
        // CBC XORs the first block with the IV, so a zero IV leaves the bare block cipher, which
        // is what these vectors describe. Padding is off because it would add a second block.
        var zeroIv = new byte[16];
        Assert.Equal(Hex(cipher), aes.EncryptCbc(Hex(plain), zeroIv, CbcPadding.None));
        Assert.Equal(Hex(plain), aes.DecryptCbc(Hex(cipher), zeroIv, CbcPadding.None));
    }

    /// <summary>
    /// Four blocks in one call test the chaining, where each block is mixed with the cipher text
    /// before it. The single-block vectors can't show an error there.
    /// </summary>
    [Fact]
    public void Aes256CbcMatchesSp800_38A()
    {
        var key = Hex("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4");
        var iv = Hex("000102030405060708090a0b0c0d0e0f");
        var plain = Hex("6bc1bee22e409f96e93d7e117393172a ae2d8a571e03ac9c9eb76fac45af8e51 30c81c46a35ce411e5fbc1191a0a52ef f69f2445df4f9b17ad2b417be66c3710");
        var cipher = Hex("f58c4c04d6e5f1ba779eabfb5f7bfbd6 9cfc4e967edb808d679f777bc6702c7d 39f23369a9d9bacfa530e26304231461 b2eb05e2c39be9fcda6c19078c6a9d1b");
        using var aes = new AesCbc(key);
        Assert.Equal(cipher, aes.EncryptCbc(plain, iv, CbcPadding.None));
        Assert.Equal(plain, aes.DecryptCbc(cipher, iv, CbcPadding.None));
    }

    /// <summary>
    /// The lengths matter: a hash appends at least 9 bytes, so the 56-character message no longer
    /// fits one 64-byte block (56 + 9 = 65) and spills into a second.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", "da65b2d789c8e4755ffccaefdd482ef14ac16e40")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", "a9d6c8324dd7c13bf798e82164c14c0bfe27f39f")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq",
        "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1", "846f2c0903823bad508d94e64737e8f12cef0862")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu",
        "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1", "a4d5ab45f8b94b1e38c39a4f7bcbb531191340a7")]
    public void HashesMatchNistVectors(string message, string sha256, string sha1)
    {
        var bytes = Encoding.ASCII.GetBytes(message);
        Assert.Equal(Hex(sha256), Sha256.HashData(bytes));
        Assert.Equal(Hex(sha1), Sha1.HashData(bytes));
    }

    [Fact]
    public void MillionAsHashLikeNist()
    {
        // A million bytes is exactly 15,625 blocks of 64, so the hash padding fills a block of its
        // own. The length in bits, 8,000,000, also needs more than two bytes of the length field.
        var a = new byte[1_000_000];
        a.AsSpan().Fill((byte)'a');
        Assert.Equal(Hex("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0"), Sha256.HashData(a));
        Assert.Equal(Hex("34aa973cd4c4daa4f61eeb2bdbad27316534016f"), Sha1.HashData(a));
    }

    [Theory]
    // RFC 2202, including a key longer than the block (hashed first).
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "Hi There", "b617318655057264e28bc0b6fb378c8ef146be00")]
    [InlineData("4a656665", "what do ya want for nothing?", "effcdf6ae5eb2fa2d27416d5f184df9c259a7c79")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        "Test Using Larger Than Block-Size Key - Hash Key First", "aa4ae5e15272d00e95705637ce8a3b55ed402112")]
    public void HmacSha1MatchesRfc2202(string key, string data, string mac)
    {
        Assert.Equal(Hex(mac), HmacSha1.HashData(Hex(key), Encoding.ASCII.GetBytes(data)));
    }

    /// <summary>
    /// SHA-1 yields 20 bytes per derived block. The 25-byte case needs a second block cut to 5
    /// bytes, and the 16-byte case cuts the first. The zero characters inside a password and salt
    /// must count as data, not end the input.
    /// </summary>
    [Theory]
    // RFC 6070 (the 16,777,216-round case is left out for time).
    [InlineData("password", "salt", 1, 20, "0c0420aeb2698345cf5eac70bf2d83c965ad8ee6")]
    [InlineData("password", "salt", 2, 20, "ea600e44311f192490414fa62d3027f05da0c066")]
    [InlineData("password", "salt", 4096, 20, "4b26e5f19ecd8cad1b1bff6b7839d8b12183b633")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, 25, "3dd9f6e373395ee4ea7f7ca2e34d7c5ec6114032301f108abc")]
    [InlineData("pass\0word", "sa\0lt", 4096, 16, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void Pbkdf2MatchesRfc6070(string password, string salt, int rounds, int length, string expected)
    {
        Assert.Equal(Hex(expected), Pbkdf2.DeriveHmacSha1(Encoding.ASCII.GetBytes(password), Encoding.ASCII.GetBytes(salt), rounds, length));
    }

    [Fact]
    public void CbcMatchesTheRuntimeOverManyLengths()
    {
        // The fixed seed makes each run draw the same data. Key, IV and plain text come from one
        // generator, so changing the order or number of draws changes every later case.
        var random = new Random(1234);
        foreach (var keySize in new[] { 16, 24, 32 })
            foreach (var n in Lengths)
            {
                var key = Bytes(random, keySize);
                var iv = Bytes(random, 16);
                var plain = Bytes(random, n);
                using var reference = Aes.Create();
                reference.Key = key;
                using var aes = new AesCbc(key);
                // The runtime's cipher text is the reference for both directions. Decrypting it,
                // rather than our own output, keeps matching mistakes in encryption and decryption
                // from cancelling out.
                var expected = reference.EncryptCbc(plain, iv, PaddingMode.PKCS7);
                var label = $"key {keySize}, {n} bytes";
                Assert.True(expected.AsSpan().SequenceEqual(aes.EncryptCbc(plain, iv, CbcPadding.Pkcs7)), label);
                Assert.True(plain.AsSpan().SequenceEqual(aes.DecryptCbc(expected, iv, CbcPadding.Pkcs7)), label);
                // PKCS7 adds 1 to 16 bytes, so 15 bytes become 16 and 16 become 32; even an empty
                // input yields one block.
                Assert.Equal(expected.Length, AesCbc.CipherTextLength(n, CbcPadding.Pkcs7));
                // The unpadded decryption keeps the padding bytes, as the runtime's does.
                Assert.True(reference.DecryptCbc(expected, iv, PaddingMode.None).AsSpan()
                    .SequenceEqual(aes.DecryptCbc(expected, iv, CbcPadding.None)), label);
                // Only whole blocks can be encrypted without padding, so other lengths skip this
                // part. Zero qualifies.
                if (n % 16 == 0)
                {
                    var raw = reference.EncryptCbc(plain, iv, PaddingMode.None);
                    Assert.True(raw.AsSpan().SequenceEqual(aes.EncryptCbc(plain, iv, CbcPadding.None)), label);
                    Assert.True(plain.AsSpan().SequenceEqual(aes.DecryptCbc(raw, iv, CbcPadding.None)), label);
                }
            }
    }

    /// <summary>
    /// Source and destination are the same memory here, so each block must be read before its place
    /// is overwritten, and in decryption the previous cipher block must be kept for the chaining.
    /// </summary>
    [Fact]
    public void SpanFormsWorkInPlace()
    {
        var random = new Random(99);
        var key = Bytes(random, 32);
        var iv = Bytes(random, 16);
        using var aes = new AesCbc(key);
        foreach (var n in new[] { 0, 5, 16, 33, 64 })
        {
            var plain = Bytes(random, n);
            // Sized for the padded result, so the plain text takes only the first n bytes.
            var buffer = new byte[AesCbc.CipherTextLength(n, CbcPadding.Pkcs7)];
            plain.CopyTo(buffer, 0);
            var written = aes.EncryptCbc(buffer.AsSpan(0, n), iv, buffer, CbcPadding.Pkcs7);
            // The array form, given separate memory, provides the expected bytes.
            Assert.Equal(aes.EncryptCbc(plain, iv, CbcPadding.Pkcs7), buffer);
            var length = aes.DecryptCbc(buffer.AsSpan(0, written), iv, buffer, CbcPadding.Pkcs7);
            Assert.Equal(plain, buffer[..length]);
            // The padding left behind the plain text is wiped: for n = 5, bytes 5 to 15 are zero
            // after decryption.
            Assert.All(buffer[length..], b => Assert.Equal(0, b));
        }
        // 16 bytes pad out to 32, so a 16-byte destination is too short.
        Assert.Throws<ArgumentException>(() => aes.EncryptCbc(new byte[16], iv, new byte[16], CbcPadding.Pkcs7));
        // Too small a destination is reported as ArgumentException, unlike the
        // CryptographicException for bad padding.
        Assert.Throws<ArgumentException>(() => aes.DecryptCbc(new byte[32], iv, new byte[16], CbcPadding.Pkcs7));
    }

    [Fact]
    public void HashesMatchTheRuntimeOverManyLengths()
    {
        var random = new Random(5678);
        foreach (var n in Lengths)
        {
            var data = Bytes(random, n);
            Assert.True(SHA256.HashData(data).AsSpan().SequenceEqual(Sha256.HashData(data)), $"SHA-256 of {n} bytes");
            Assert.True(SHA1.HashData(data).AsSpan().SequenceEqual(Sha1.HashData(data)), $"SHA-1 of {n} bytes");
            // Fed in two pieces split anywhere, then reused after the reset.
            var cut = n == 0 ? 0 : random.Next(n + 1);
            // Created outside the loop, so the second pass runs on objects already used once and
            // fails if the reset leaves anything behind.
            var h256 = new Sha256();
            var h1 = new Sha1();
            for (var pass = 0; pass < 2; pass++)
            {
                // The cut may be 0 or n, so empty appends are covered as well as pieces that end
                // inside a block.
                h256.Append(data.AsSpan(0, cut));
                h256.Append(data.AsSpan(cut));
                h1.Append(data.AsSpan(0, cut));
                h1.Append(data.AsSpan(cut));
                var d256 = new byte[32];
                var d1 = new byte[20];
                h256.GetHashAndReset(d256);
                h1.GetHashAndReset(d1);
                Assert.True(SHA256.HashData(data).AsSpan().SequenceEqual(d256), $"SHA-256 of {n} bytes cut at {cut}, pass {pass}");
                Assert.True(SHA1.HashData(data).AsSpan().SequenceEqual(d1), $"SHA-1 of {n} bytes cut at {cut}, pass {pass}");
            }
        }
    }

    [Fact]
    public void HmacAndPbkdf2MatchTheRuntime()
    {
        var random = new Random(4321);
        foreach (var n in Lengths)
        {
            // The key lengths surround the 64-byte HMAC block, as longer keys are hashed first.
            // For n = 10 the index is 10 % 7 = 3, a 63-byte key.
            var key = Bytes(random, new[] { 0, 1, 20, 63, 64, 65, 100 }[n % 7]);
            var data = Bytes(random, n);
            Assert.True(HMACSHA1.HashData(key, data).AsSpan().SequenceEqual(HmacSha1.HashData(key, data)), $"HMAC, key {key.Length}, {n} bytes");

            // Up to 79 bytes, so some passwords also exceed the HMAC block.
            var password = Bytes(random, n % 80);
            var salt = Bytes(random, random.Next(0, 40));
            var rounds = 1 + n % 5;
            // 1 to 70 bytes, so up to four 20-byte blocks with the last one often cut. For n = 69
            // it is 70 bytes: three blocks and 10 bytes of a fourth.
            var length = 1 + n % 70;
            var expected = Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA1, length);
            Assert.True(expected.AsSpan().SequenceEqual(Pbkdf2.DeriveHmacSha1(password, salt, rounds, length)),
                $"PBKDF2, password {password.Length}, salt {salt.Length}, {rounds} rounds, {length} bytes");
        }
        // The stores' own derivation: 32 printable characters, 13-byte salt, 1000 rounds, 48 bytes.
        var pw = Encoding.UTF8.GetBytes("Ab3#Ab3#Ab3#Ab3#Ab3#Ab3#Ab3#Ab3#");
        var s = Bytes(random, 13);
        // 48 bytes take two whole blocks and 8 bytes of a third.
        Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(pw, s, 1000, HashAlgorithmName.SHA1, 48), Pbkdf2.DeriveHmacSha1(pw, s, 1000, 48));
    }

    /// <summary>
    /// Each entry is one full 16-byte final block. Valid padding repeats its own length, 1 to 16.
    /// In the 3, 2, 3 case the last byte claims three, but the middle one disagrees. In the final
    /// case the last byte claims all 16 and only the first is wrong, so the check has to reach the
    /// start of the block.
    /// </summary>
    public static TheoryData<string, byte[]> BadPadding => new()
    {
        { "zero pad byte", [.. new byte[15], 0] },
        { "pad byte above 16", [.. new byte[15], 17] },
        { "pad byte 255", [.. new byte[15], 255] },
        { "one byte in the run differs", [.. new byte[13], 3, 2, 3] },
        { "run of 16 broken at the front", [15, .. Enumerable.Repeat((byte)16, 15)] },
    };

    [Theory]
    [MemberData(nameof(BadPadding))]
    public void BadPaddingIsRefusedLikeTheRuntime(string why, byte[] lastPlainBlock)
    {
        var key = Hex("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");
        var iv = new byte[16];
        using var reference = Aes.Create();
        reference.Key = key;
        byte[] plain = [.. Enumerable.Range(0, 16).Select(i => (byte)i), .. lastPlainBlock];
        // Encrypted without padding, so the faulty last block reaches the decryption exactly as
        // written.
        var cipher = reference.EncryptCbc(plain, iv, PaddingMode.None);
        using var aes = new AesCbc(key);
        // ThrowsAny accepts subclasses for the runtime's exception, while the managed code must
        // throw the exact type.
        Assert.ThrowsAny<CryptographicException>(() => reference.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
        var e = Assert.Throws<CryptographicException>(() => aes.DecryptCbc(cipher, iv, CbcPadding.Pkcs7));
        Assert.Contains("padding", e.Message);
        // The form that writes to a given span has to refuse the block as well.
        Assert.Throws<CryptographicException>(() => aes.DecryptCbc(cipher, iv, new byte[32], CbcPadding.Pkcs7));
        // Without a padding check the same cipher text decrypts in full, so the refusals above
        // come from the padding alone.
        Assert.Equal(plain, aes.DecryptCbc(cipher, iv, CbcPadding.None));
        // The text only labels the case in the test report; the discard marks the parameter as
        // used.
        _ = why;
    }

    /// <summary>
    /// Wrong IV lengths give ArgumentException, while wrong key and cipher text lengths give
    /// CryptographicException. Padded cipher text can't be empty, because padding always adds at
    /// least one byte.
    /// </summary>
    public static TheoryData<string, int, int, int, CbcPadding, Type> BadInput => new()
    {
        // what, key bytes, IV bytes, cipher text bytes, padding, exception
        { "empty key", 0, 16, 16, CbcPadding.Pkcs7, typeof(CryptographicException) },
        { "15-byte key", 15, 16, 16, CbcPadding.Pkcs7, typeof(CryptographicException) },
        { "33-byte key", 33, 16, 16, CbcPadding.Pkcs7, typeof(CryptographicException) },
        { "48-byte key", 48, 16, 16, CbcPadding.Pkcs7, typeof(CryptographicException) },
        { "15-byte IV", 32, 15, 16, CbcPadding.Pkcs7, typeof(ArgumentException) },
        { "17-byte IV", 32, 17, 16, CbcPadding.None, typeof(ArgumentException) },
        { "cipher text of 15 bytes", 32, 16, 15, CbcPadding.Pkcs7, typeof(CryptographicException) },
        { "cipher text of 17 bytes", 32, 16, 17, CbcPadding.None, typeof(CryptographicException) },
        { "padded cipher text of 0 bytes", 32, 16, 0, CbcPadding.Pkcs7, typeof(CryptographicException) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputThrowsClearly(string what, int keyBytes, int ivBytes, int cipherBytes, CbcPadding padding, Type expected)
    {
        // The constructor is inside the lambda too, since a bad key is already refused there and
        // the others only in the decryption.
        var e = Record.Exception(() =>
        {
            using var aes = new AesCbc(new byte[keyBytes]);
            aes.DecryptCbc(new byte[cipherBytes], new byte[ivBytes], padding);
        });
        // Compares the exact type, so a subclass fails as well. If nothing was thrown, the null
        // type fails the check and the message says so.
        Assert.True(e?.GetType() == expected, $"{what}: {e?.GetType().Name ?? "no exception"}");
        Assert.False(string.IsNullOrWhiteSpace(e!.Message));
    }

    [Fact]
    public void UnpaddedEncryptionWantsWholeBlocks()
    {
        using var aes = new AesCbc(new byte[32]);
        Assert.Throws<CryptographicException>(() => aes.EncryptCbc(new byte[15], new byte[16], CbcPadding.None));
        // Empty input is a whole number of blocks, namely zero, so it gives empty output where
        // PKCS7 would give 16 bytes.
        Assert.Empty(aes.EncryptCbc([], new byte[16], CbcPadding.None));
    }

    /// <summary>
    /// Zero rounds and a negative length are refused, while a length of 0 is valid and gives an
    /// empty key.
    /// </summary>
    [Fact]
    public void Pbkdf2RefusesBadArguments()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Pbkdf2.DeriveHmacSha1("p"u8, "s"u8, 0, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pbkdf2.DeriveHmacSha1("p"u8, "s"u8, 1, -1));
        Assert.Empty(Pbkdf2.DeriveHmacSha1("p"u8, "s"u8, 1, 0));
    }

    private static byte[] Bytes(Random random, int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }
}

/// <summary>
/// Tests a source whose output can't be known in advance, so the checks are bounds that correct
/// code misses only with negligible probability. No seed is involved, and every run sees different
/// data.
/// </summary>
public sealed class SecureRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(100_000)]
    public void BytesLookRandom(int n)
    {
        var a = SecureRandom.GetBytes(n);
        var b = SecureRandom.GetBytes(n);
        Assert.Equal(n, a.Length);
        // Two equal draws of 16 bytes or more are practically impossible, but single bytes
        // coincide once in 256 times, so short lengths are skipped.
        if (n >= 16) Assert.False(a.AsSpan().SequenceEqual(b));
        // 100,000 bytes give about 391 per value with a standard deviation near 20, so the limits
        // lie at least seven deviations away.
        if (n >= 100_000)
        {
            // Each byte value about n/256 times; far outside means a broken fill (zeros, repeats).
            var counts = new int[256];
            foreach (var x in a) counts[x]++;
            Assert.All(counts, c => Assert.InRange(c, 250, 550));
        }
        Assert.Empty(SecureRandom.GetBytes(0));
    }

    [Fact]
    public void LinuxUsesTheSystemCall()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // The flag is read only after a fill has taken place.
        SecureRandom.GetBytes(new byte[8]);
        Assert.True(SecureRandom.UsesGetRandom, "getrandom(2) through libc was not used");
    }

    [Fact]
    public void TheDeviceFallbackFills()
    {
        var buffer = new byte[4096];
        SecureRandom.FillFromDevice(buffer);
        // About 16 zeros are expected in 4096 random bytes. A buffer left unfilled, even in part,
        // would hold far more.
        Assert.True(buffer.Count(b => b == 0) < 64);
    }

    /// <summary>
    /// Covers a single-symbol alphabet, which leaves one possible result, and a length of 0, which
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("0123456789", 16)]
    [InlineData("ab", 48)]
    [InlineData("x", 5)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 300)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789!#$%&()*+,-./:;<=>?@[]^_{|}~", 0)]
    public void StringsHaveTheLengthAndOnlyTheAlphabet(string alphabet, int length)
    {
        var text = SecureRandom.GetString(alphabet, length);
        Assert.Equal(length, text.Length);
        Assert.All(text, c => Assert.Contains(c, alphabet));
    }

    [Theory]
    // Sizes where a byte taken modulo the size would favour the first 256 % size symbols.
    [InlineData(10)]
    [InlineData(62)]
    [InlineData(88)]
    [InlineData(200)]
    [InlineData(300)]
    public void EverySymbolComesEquallyOften(int size)
    {
        // Distinct characters counted up from 0x100, so subtracting 0x100 turns a character back
        // into its index. A size of 300 is more than one random byte can cover.
        var alphabet = new string([.. Enumerable.Range(0, size).Select(i => (char)(0x100 + i))]);
        var perSymbol = 2000;
        var text = SecureRandom.GetString(alphabet, size * perSymbol);
        var counts = new int[size];
        foreach (var c in text) counts[c - 0x100]++;
        // Every symbol appears, each within about 9 standard deviations of its share.
        Assert.All(counts, c => Assert.InRange(c, perSymbol - 400, perSymbol + 400));
        // The symbols a modulo would favour are not more frequent than the others.
        var favoured = 256 % size;
        // For size 200, 256 % 200 = 56: a plain modulo would pick the first 56 symbols twice as
        // often as the rest. For size 300 the remainder is 256, which compares the first 256
        // symbols with the last 44. A remainder of 0 would leave no group to compare.
        if (favoured > 0 && favoured < size)
        {
            var first = counts.Take(favoured).Average();
            var rest = counts.Skip(favoured).Average();
            // Averaging over each group evens out the scatter of single symbols, so the limits can
            // be much tighter than the per-symbol ones.
            Assert.InRange(first / rest, 0.95, 1.05);
        }
    }

    [Fact]
    public void IntegersStayInRange()
    {
        var seen = new bool[7];
        // The bound is exclusive, so a result of 7 would overrun the array. 2000 draws make
        // missing any of the seven values practically impossible.
        for (var i = 0; i < 2000; i++) seen[SecureRandom.GetInt32(7)] = true;
        Assert.All(seen, Assert.True);
        // With a bound of 1, zero is the only possible result.
        Assert.Equal(0, SecureRandom.GetInt32(1));
        var big = SecureRandom.GetInt32(int.MaxValue);
        Assert.InRange(big, 0, int.MaxValue - 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.GetInt32(0));
        // An empty alphabet has no symbol to pick from, so it is refused.
        Assert.Throws<ArgumentException>(() => SecureRandom.GetString("", 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.GetString("ab", -1));
    }
}
