using System.Text;
using System.Text.Json;
using Engine;
using Engine.Security;

namespace Core.Libs;

/// <summary>
/// The secrets behind <see cref="Crypto"/>. They never live in the source: they are read from a
/// key file (owner-only permissions), which is created with fresh random values on first use.
/// Whoever replaces the file can no longer read stores written with the old one.
/// </summary>
public sealed class KeyMaterial
{
    /// <summary>File name of the key file inside the data folder (unless a path is configured).</summary>
    public const string DefaultFileName = "storage.key";

    /// <summary>Environment variable naming another key file.</summary>
    public const string KeyFileVariable = "DRAVIK_KEY_FILE";

    private const string PrintableAscii =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789!#$%&()*+,-./:;<=>?@[]^_{|}~";
    private const string Alphanumeric = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private static readonly object gate = new();
    [NotRunState("the key in use, chosen at start-up like the data folder")]
    private static KeyMaterial? current;
    [NotRunState("chosen at start-up like the data folder")]
    private static string? configuredPath;

    public KeyMaterial(string storagePassword, byte[] storageSalt, string encryptKeyIv, string key, byte[] sKey, byte[] ivKey)
    {
        if (storagePassword.Length != 32 || storagePassword.Any(c => c < 0x21 || c > 0x7E))
            throw new ArgumentException("storage password must be 32 printable ASCII characters", nameof(storagePassword));
        if (storageSalt.Length != 13) throw new ArgumentException("storage salt must be 13 bytes", nameof(storageSalt));
        if (encryptKeyIv.Length != 16 || !encryptKeyIv.All(char.IsAsciiDigit))
            throw new ArgumentException("IV text must be 16 decimal digits", nameof(encryptKeyIv));
        if (key.Length != 48 || !key.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("key text must be 48 letters or digits", nameof(key));
        if (sKey.Length != 16) throw new ArgumentException("S_KEY must be 16 bytes", nameof(sKey));
        if (ivKey.Length != 16) throw new ArgumentException("IV_KEY must be 16 bytes", nameof(ivKey));
        StoragePassword = storagePassword;
        StorageSalt = (byte[])storageSalt.Clone();
        EncryptKeyIv = encryptKeyIv;
        Key = key;
        SKey = (byte[])sKey.Clone();
        IvKey = (byte[])ivKey.Clone();

        // The storage key and IV depend only on the password and salt: derive them once.
        var derived = Pbkdf2.DeriveHmacSha1(Encoding.UTF8.GetBytes(StoragePassword), StorageSalt, 1000, 48);
        StorageAesKey = derived[..32];
        StorageAesIv = derived[32..];
    }

    public string StoragePassword { get; }
    public byte[] StorageSalt { get; }
    public string EncryptKeyIv { get; }
    public string Key { get; }
    public byte[] SKey { get; }
    public byte[] IvKey { get; }

    internal byte[] StorageAesKey { get; }
    internal byte[] StorageAesIv { get; }

    /// <summary>
    /// The key material in use: what <see cref="Use"/> set, else the key file (created when absent).
    /// An unreadable key file is moved aside and replaced (see <see cref="LoadOrCreate"/>); only when
    /// that fails too does this throw, and stores then refuse to write, so nothing is lost.
    /// </summary>
    public static KeyMaterial Current
    {
        get
        {
            lock (gate) return current ??= LoadOrCreate(KeyFilePath);
        }
    }

    /// <summary>Where the key file is: the configured path, else DRAVIK_KEY_FILE, else the data folder.</summary>
    public static string KeyFilePath
    {
        get
        {
            lock (gate)
            {
                if (!string.IsNullOrEmpty(configuredPath)) return configuredPath;
                var env = Environment.GetEnvironmentVariable(KeyFileVariable);
                return !string.IsNullOrEmpty(env) ? Path.GetFullPath(env) : FileLib.GetFilePath(DefaultFileName);
            }
        }
        set { lock (gate) { configuredPath = value; current = null; } }
    }

    /// <summary>Puts fixed key material in place (tests, tools); null goes back to the key file.</summary>
    public static void Use(KeyMaterial? material) { lock (gate) current = material; }

    public static KeyMaterial CreateRandom() => new(
        SecureRandom.GetString(PrintableAscii, 32),
        SecureRandom.GetBytes(13),
        SecureRandom.GetString("0123456789", 16),
        SecureRandom.GetString(Alphanumeric, 48),
        SecureRandom.GetBytes(16),
        SecureRandom.GetBytes(16));

    /// <summary>Largest key file read; a bigger one is not a key file.</summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The key in the file, or a new one written there. A key file that cannot be read (empty,
    /// truncated, not a key, a folder in its place) is moved aside, never deleted, and a new key is
    /// made; the player is then told once that saved data could not be read.
    /// </summary>
    public static KeyMaterial LoadOrCreate(string path)
    {
        if (Directory.Exists(path)) SetAside(path, "a folder stands in its place");
        else if (File.Exists(path))
        {
            try
            {
                return Load(path);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or ArgumentException
                                          or KeyNotFoundException or InvalidOperationException or IOException
                                          or UnauthorizedAccessException)
            {
                SetAside(path, e.Message);
            }
        }
        var created = CreateRandom();
        if (TryCreateFile(path, created)) return created;
        // Another process made it first: use that one.
        return Load(path);
    }

    private static void SetAside(string path, string reason)
    {
        var aside = Core.Storage.StorageRecovery.MoveAside(path)
                    ?? throw new IOException($"the unreadable key file cannot be moved aside ({reason})");
        Log.Error($"The storage key file could not be read ({reason}); kept as {Path.GetFileName(aside)}, making a new key");
        Core.Storage.StorageRecovery.NoteUnreadable();
    }

    public static KeyMaterial Load(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"key file is {info.Length} bytes, too large for a key");
        var bytes = File.ReadAllBytes(path);
        // A byte-order mark (an editor's) in front of the same key is still that key.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("key file does not hold a JSON object");
        string Text(string name) => root.GetProperty(name).GetString()
                                    ?? throw new InvalidDataException($"key file member \"{name}\" is null");
        return new KeyMaterial(
            Text("storagePassword"),
            Convert.FromBase64String(Text("storageSalt")),
            Text("encryptKeyIv"),
            Text("key"),
            Convert.FromBase64String(Text("sKey")),
            Convert.FromBase64String(Text("ivKey")));
    }

    public byte[] ToJsonBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("storagePassword", StoragePassword);
            w.WriteString("storageSalt", Convert.ToBase64String(StorageSalt));
            w.WriteString("encryptKeyIv", EncryptKeyIv);
            w.WriteString("key", Key);
            w.WriteString("sKey", Convert.ToBase64String(SKey));
            w.WriteString("ivKey", Convert.ToBase64String(IvKey));
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes a new key file readable by its owner only; false when one already exists.</summary>
    private static bool TryCreateFile(string path, KeyMaterial material)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(material.ToJsonBytes());
                fs.Flush(true);
            }
            try
            {
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
            Log.Info("Created a new storage key file");
            return true;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }
}
