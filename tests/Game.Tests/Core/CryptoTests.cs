/*
 * Pins down the behaviour of Crypto under the keys held by KeyMaterial: round trips, the exact
 * storage cipher format, and the outcome of bad input or other keys. Each test gets its own
 * CoreTestEnvironment, which installs the fixed TestKeys and captures the log. The storage format
 * is also recomputed here with the platform's AES and a local PBKDF2, so a change that still
 * round-trips but breaks existing files is caught.
 */
using Xunit;
using System.Security.Cryptography;
using System.Text;
using Core.Libs;

namespace Game.Tests.Core;

public class CryptoTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("{\"Language\":\"KM\"}")]
    [InlineData("សួស្តី ពិភពលោក")]
    [InlineData("Tiếng Việt có dấu")]
    public void StoragePairRoundTrips(string text)
    {
        Assert.Equal(text, Crypto.DecryptAESBase64(Crypto.EncryptAESBase64(text)));
    }

    [Fact]
    public void LongTextRoundTrips()
    {
        var text = string.Concat(Enumerable.Range(0, 3000).Select(i => $"{{\"n\":{i},\"k\":\"ក{i}\"}}"));
        Assert.Equal(text, Crypto.DecryptAESBase64(Crypto.EncryptAESBase64(text)));
    }

    [Fact]
    public void SameTextGivesSameCipherText()
    {
        // The key and IV both come from the password and salt, so equal text encrypts equally.
        Assert.Equal(Crypto.EncryptAESBase64("same value"), Crypto.EncryptAESBase64("same value"));
        Assert.NotEqual(Crypto.EncryptAESBase64("same value"), Crypto.EncryptAESBase64("same valuf"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(100)]
    [InlineData(1000)]
    public void CipherLengthFollowsTheBlockRule(int n)
    {
        var cipher = Convert.FromBase64String(Crypto.EncryptAESBase64(new string('x', n)));
        // UTF-16 takes two bytes per character and the padding adds 1 to 16 bytes. Seven
        // characters are 14 bytes and fit one block of 16; eight are 16 bytes and need a second
        // block, giving 32.
        Assert.Equal(16 * (2 * n / 16 + 1), cipher.Length);
    }

    [Fact]
    public void EmptyTextIsOnePaddingBlock()
    {
        // One 16-byte block becomes 24 Base64 characters.
        Assert.Equal(24, Crypto.EncryptAESBase64("").Length);
    }

    [Fact]
    public void MatchesAnIndependentDerivation()
    {
        // PBKDF2-HMAC-SHA1, 1000 rounds, 48 bytes: key = first 32, IV = last 16; text as UTF-16LE.
        var keys = CoreTestEnvironment.TestKeys;
        var derived = Pbkdf2Sha1(Encoding.UTF8.GetBytes(keys.StoragePassword), keys.StorageSalt, 1000, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        aes.IV = derived[32..];
        using var enc = aes.CreateEncryptor();
        var plain = Encoding.Unicode.GetBytes("check ✓");
        // Only key and IV are set, so the Aes defaults apply: CBC mode with PKCS7 padding.
        var expected = Convert.ToBase64String(enc.TransformFinalBlock(plain, 0, plain.Length));
        Assert.Equal(expected, Crypto.EncryptAESBase64("check ✓"));
    }

    private static byte[] Pbkdf2Sha1(byte[] password, byte[] salt, int rounds, int length)
    {
        using var hmac = new HMACSHA1(password);
        var output = new List<byte>();
        // Each SHA-1 block yields 20 bytes, so 48 bytes take three blocks, 60 bytes, cut to length
        // at the end.
        for (var block = 1; output.Count < length; block++)
        {
            // The block number counts from 1 and follows the salt as four bytes, highest first: 0,
            // 0, 0, 1 for the first block.
            var u = hmac.ComputeHash([.. salt, (byte)(block >> 24), (byte)(block >> 16), (byte)(block >> 8), (byte)block]);
            var t = (byte[])u.Clone();
            // The hash above is round one, so 1000 rounds mean 999 more, each fed the previous
            // hash and XORed into t.
            for (var r = 1; r < rounds; r++)
            {
                u = hmac.ComputeHash(u);
                for (var i = 0; i < t.Length; i++) t[i] ^= u[i];
            }
            output.AddRange(t);
        }
        return [.. output.Take(length)];
    }

    [Theory]
    [InlineData("{\"Language\":\"EN\"}")]
    [InlineData("not base64 at all")]
    [InlineData("QUJD")]
    public void ForeignTextFailsToDecrypt(string text)
    {
        var e = Record.Exception(() => Crypto.DecryptAESBase64(text));
        // Two rows are not valid Base64 and give FormatException. QUJD is valid but yields three
        // bytes, less than a cipher block, hence CryptographicException.
        Assert.True(e is FormatException or CryptographicException, e?.GetType().Name);
    }

    [Fact]
    public void OtherKeysCannotReadTheText()
    {
        var cipher = Crypto.EncryptAESBase64("private");
        // Replaces the keys after encrypting, so decryption derives a different key and IV.
        KeyMaterial.Use(KeyMaterial.CreateRandom());
        Assert.ThrowsAny<CryptographicException>(() => Crypto.DecryptAESBase64(cipher));
    }

    [Fact]
    public void OfferedOperationsRoundTrip()
    {
        var bytes = Crypto.Encrypt("rijndael text");
        Assert.NotNull(bytes);
        Assert.Equal("rijndael text", Crypto.Decrypt(bytes!));
        Assert.Equal(new byte[] { 1, 2, 3 }, Crypto.DecryptToBytes(Crypto.EncryptFromBytes([1, 2, 3])!));
        Assert.Equal("iv first", Crypto.DecryptString(Crypto.EncryptString("iv first")));
        // Unlike the storage pair, EncryptString gives a new result for the same text on each
        // call.
        Assert.NotEqual(Crypto.EncryptString("x"), Crypto.EncryptString("x"));
        Assert.Equal(32, Convert.FromBase64String(Crypto.GenerateEncryptionKey(256)).Length);
    }

    [Fact]
    public void WrappersLogAndReturnNothingOnBadInput()
    {
        Assert.Null(Crypto.Encrypt(""));
        Assert.Null(Crypto.Decrypt([1, 2, 3]));
        // One line for the empty text and one for the three bytes that are no whole cipher block.
        Assert.Equal(2, env.Problems.Count(l => l.StartsWith("Error: ")));
    }

    [Fact]
    public async Task ByteArrayDecryptionUsesTheShortKeys()
    {
        var keys = CoreTestEnvironment.TestKeys;
        using var aes = Aes.Create();
        aes.Key = keys.SKey;
        // The cipher is made by the platform, not by Crypto, so the test fixes the mode, the
        // padding and which two keys are used.
        var cipher = aes.EncryptCbc("payload"u8.ToArray(), keys.IvKey, PaddingMode.PKCS7);
        Assert.Equal("payload"u8.ToArray(), await Crypto.DecryptByteArrayAsync(cipher));

        // Five bytes are no whole block: the method must return a shorter array and log, not
        // throw.
        var broken = await Crypto.DecryptByteArrayAsync([1, 2, 3, 4, 5]);
        Assert.True(broken.Length < 5);
        Assert.Contains(env.Problems, l => l.StartsWith("DecryptByteArrayAsync ==> error"));
    }
}
