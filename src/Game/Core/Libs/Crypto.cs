using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Security;

namespace Core.Libs;

/// <summary>
/// Symmetric ciphers over text. The store pair (<see cref="EncryptAESBase64"/>,
/// <see cref="DecryptAESBase64"/>) is what the local stores use; the rest is offered for tools.
/// Key material comes from <see cref="KeyMaterial.Current"/>.
/// </summary>
public static class Crypto
{
    public static string ENCRYPT_KEY => KeyMaterial.Current.StoragePassword;
    public static string ENCRYPT_KEY_IV => KeyMaterial.Current.EncryptKeyIv;
    public static string key => KeyMaterial.Current.Key;
    public static string S_KEY => Convert.ToBase64String(KeyMaterial.Current.SKey);
    public static string IV_KEY => Convert.ToBase64String(KeyMaterial.Current.IvKey);

    /// <summary>UTF-16LE text, AES-256-CBC/PKCS#7 under the derived storage key and IV, as Base64.</summary>
    public static string EncryptAESBase64(string input)
    {
        var keys = KeyMaterial.Current;
        using var aes = new AesCbc(keys.StorageAesKey);
        var cipher = aes.EncryptCbc(Encoding.Unicode.GetBytes(input), keys.StorageAesIv, CbcPadding.Pkcs7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The reverse of <see cref="EncryptAESBase64"/>; throws on text that is not Base64 or not our cipher text.</summary>
    public static string DecryptAESBase64(string input)
    {
        var cipher = Convert.FromBase64String(input);
        var keys = KeyMaterial.Current;
        using var aes = new AesCbc(keys.StorageAesKey);
        var plain = aes.DecryptCbc(cipher, keys.StorageAesIv, CbcPadding.Pkcs7);
        var skip = plain.Length >= 2 && plain[0] == 0xFF && plain[1] == 0xFE ? 2 : 0;
        return Encoding.Unicode.GetString(plain, skip, plain.Length - skip);
    }

    /// <summary>How a stored text reads under the current key.</summary>
    public enum StoreText
    {
        /// <summary>Not cipher text at all (plain text written by an earlier build): use it as it is.</summary>
        Plain,
        /// <summary>Cipher text of this key: the plain text is given.</summary>
        Decrypted,
        /// <summary>Cipher text that this key does not open (another key wrote it).</summary>
        Undecryptable,
    }

    /// <summary>
    /// Reads a stored text. Text that cannot be our cipher text (not Base64, or not whole 16-byte
    /// blocks) is <see cref="StoreText.Plain"/>. Cipher text whose padding is wrong, whose padding
    /// leaves an odd byte count (our plain text is UTF-16) or whose text holds broken surrogates or
    /// control characters was written under another key: <see cref="StoreText.Undecryptable"/>.
    /// </summary>
    public static StoreText ReadStored(string input, out string plain)
    {
        plain = input;
        if (string.IsNullOrEmpty(input) || input.Length % 4 != 0) return StoreText.Plain;
        var cipher = new byte[input.Length / 4 * 3];
        if (!Convert.TryFromBase64String(input, cipher, out var n) || n == 0 || n % 16 != 0) return StoreText.Plain;
        var keys = KeyMaterial.Current;
        using var aes = new AesCbc(keys.StorageAesKey);
        var bytes = aes.DecryptCbc(cipher.AsSpan(0, n), keys.StorageAesIv, CbcPadding.None);
        int pad = bytes[^1];
        if (pad is < 1 or > 16 || (bytes.Length - pad) % 2 != 0) return StoreText.Undecryptable;
        for (var i = bytes.Length - pad; i < bytes.Length; i++)
            if (bytes[i] != pad) return StoreText.Undecryptable;
        var length = bytes.Length - pad;
        var skip = length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE ? 2 : 0;
        var text = Encoding.Unicode.GetString(bytes, skip, length - skip);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c) || c == '\uFFFD' || (c < 0x20 && c is not ('\t' or '\n' or '\r'))) return StoreText.Undecryptable;
        }
        plain = text;
        return StoreText.Decrypted;
    }

    public static byte[]? Encrypt(string original, string? key = null) =>
        Guard(() => EncryptStringToBytes(original, RijndaelKey(key), Encoding.ASCII.GetBytes(ENCRYPT_KEY_IV)));

    public static byte[]? EncryptFromBytes(byte[] original, string? key = null) =>
        Guard(() => EncryptBytesToBytes(original, RijndaelKey(key), Encoding.ASCII.GetBytes(ENCRYPT_KEY_IV)));

    public static string? Decrypt(byte[] encrypted, string? key = null) =>
        Guard(() => DecryptStringFromBytes(encrypted, RijndaelKey(key), Encoding.ASCII.GetBytes(ENCRYPT_KEY_IV)));

    public static byte[]? DecryptToBytes(byte[] encrypted, string? key = null) =>
        Guard(() => DecryptBytesFromBytes(encrypted, RijndaelKey(key), Encoding.ASCII.GetBytes(ENCRYPT_KEY_IV)));

    public static byte[] EncryptStringToBytes(string plainText, byte[] Key, byte[] IV)
    {
        if (string.IsNullOrEmpty(plainText)) throw new ArgumentNullException(nameof(plainText));
        return EncryptBytesToBytes(Encoding.UTF8.GetBytes(plainText), Key, IV);
    }

    public static byte[] EncryptBytesToBytes(byte[] clearData, byte[] Key, byte[] IV)
    {
        if (clearData is not { Length: > 0 }) throw new ArgumentNullException(nameof(clearData));
        CheckKeyAndIv(Key, IV);
        using var aes = new AesCbc(Key);
        return aes.EncryptCbc(clearData, IV, CbcPadding.Pkcs7);
    }

    public static string DecryptStringFromBytes(byte[] cipherText, byte[] Key, byte[] IV) =>
        Encoding.UTF8.GetString(DecryptBytes(cipherText, nameof(cipherText), Key, IV));

    public static byte[] DecryptBytesFromBytes(byte[] cipherText, byte[] Key, byte[] IV) =>
        DecryptBytes(cipherText, nameof(cipherText), Key, IV);

    /// <summary><paramref name="keySize"/> bits from the cryptographic random source, as Base64.</summary>
    public static string GenerateEncryptionKey(int keySize) =>
        Convert.ToBase64String(SecureRandom.GetBytes(keySize / 8));

    /// <summary>
    /// AES-256-CBC with a fresh random IV written before the cipher text. The key is the first 32
    /// UTF-8 bytes of <see cref="key"/> (AES takes no 48-byte key).
    /// </summary>
    public static string EncryptString(string plainText)
    {
        using var aes = new AesCbc(StringKey());
        var iv = SecureRandom.GetBytes(16);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, CbcPadding.Pkcs7);
        return Convert.ToBase64String([.. iv, .. cipher]);
    }

    public static string DecryptString(string cipherText)
    {
        var all = Convert.FromBase64String(cipherText);
        if (all.Length < 32) throw new CryptographicException("cipher text is too short");
        using var aes = new AesCbc(StringKey());
        return Encoding.UTF8.GetString(aes.DecryptCbc(all.AsSpan(16), all.AsSpan(0, 16), CbcPadding.Pkcs7));
    }

    /// <summary>
    /// AES-128-CBC under S_KEY/IV_KEY; completes with what was decrypted, possibly nothing. As a
    /// decrypting stream would, it gives all blocks but the last when the input is not whole
    /// blocks or its padding is wrong, and logs the error.
    /// </summary>
    public static Task<byte[]> DecryptByteArrayAsync(byte[] encryptedData)
    {
        if (encryptedData.Length == 0) return Task.FromResult(Array.Empty<byte>());
        var keys = KeyMaterial.Current;
        using var aes = new AesCbc(keys.SKey);
        try
        {
            return Task.FromResult(aes.DecryptCbc(encryptedData, keys.IvKey, CbcPadding.Pkcs7));
        }
        catch (CryptographicException e)
        {
            Log.Error("DecryptByteArrayAsync ==> error 1 " + e.Message);
        }
        var whole = Math.Max(0, encryptedData.Length / AesCbc.BlockSize - 1) * AesCbc.BlockSize;
        return Task.FromResult(aes.DecryptCbc(encryptedData.AsSpan(0, whole), keys.IvKey, CbcPadding.None));
    }

    private static byte[] DecryptBytes(byte[] cipherText, string name, byte[] Key, byte[] IV)
    {
        if (cipherText is not { Length: > 0 }) throw new ArgumentNullException(name);
        CheckKeyAndIv(Key, IV);
        using var aes = new AesCbc(Key);
        return aes.DecryptCbc(cipherText, IV, CbcPadding.Pkcs7);
    }

    private static void CheckKeyAndIv(byte[] Key, byte[] IV)
    {
        if (Key is not { Length: > 0 }) throw new ArgumentNullException(nameof(Key));
        if (IV is not { Length: > 0 }) throw new ArgumentNullException(nameof(IV));
    }

    private static byte[] RijndaelKey(string? key) =>
        Encoding.ASCII.GetBytes(string.IsNullOrEmpty(key) ? ENCRYPT_KEY : key);

    private static byte[] StringKey() => Encoding.UTF8.GetBytes(key)[..32];

    private static T? Guard<T>(Func<T> work) where T : class
    {
        try { return work(); }
        catch (Exception e)
        {
            Log.Error($"Error: {e.Message}");
            return null;
        }
    }
}
