using System.Text;
using Core.Libs;
using Engine;

namespace Core.Storage;

/// <summary>
/// A named store for one text value, kept encrypted in "&lt;name&gt;.dat" in the data folder.
/// No cache: every write replaces the file, every read reads it. Failures are logged, never thrown:
/// a failed read gives "", a failed write keeps the previous file.
/// </summary>
public class LocalStorage
{
    public const string FileExtension = ".dat";

    private readonly string _name;
    private string? _filePath;

    public LocalStorage(string name)
    {
        _name = name;
        try
        {
            _filePath = FileLib.GetFilePath(name + FileExtension);
        }
        catch (Exception e)
        {
            Log.Error($"LocalStorage/New Error: {e}");
        }
    }

    public string Name => _name;
    public string? FilePath => _filePath;

    public void SetData(string json)
    {
        try
        {
            var path = _filePath ?? throw new InvalidOperationException($"store \"{_name}\" has no file path");
            // Never falls back to the clear text: when encryption fails nothing is written.
            var stored = EncryptAESBase64(json);
            // What another key wrote is kept aside, not overwritten, so that key can still read it.
            if (File.Exists(path) && IsOfAnotherKey(path))
            {
                SetAside(path);
                StorageRecovery.NoteUnreadable();
            }
            AtomicFile.WriteAllBytes(path, StoreRecord.Encode(stored));
        }
        catch (Exception e)
        {
            Log.Error($"LocalStorage/SetData Error: {e}");
        }
    }

    public string LoadData()
    {
        try
        {
            var path = _filePath ?? throw new InvalidOperationException($"store \"{_name}\" has no file path");
            if (!File.Exists(path)) return Restore(path) ?? "";
            var kind = Read(path, out var text);
            if (kind == Crypto.StoreText.Plain && text.Length > 0)
                Log.Warning($"LocalStorage \"{_name}\": stored text is not encrypted (an earlier build's); returned as stored");
            if (kind != Crypto.StoreText.Undecryptable) return text;
            SetAside(path);
            if (Restore(path) is { } restored) return restored;
            StorageRecovery.NoteUnreadable();
            return "";
        }
        catch (Exception e)
        {
            Log.Error($"LocalStorage/LoadData Error: {e}");
            return "";
        }
    }

    /// <summary>Whether the file holds cipher text the current key does not open; a damaged file does not count (it is replaced).</summary>
    private static bool IsOfAnotherKey(string path)
    {
        try
        {
            return Read(path, out _) == Crypto.StoreText.Undecryptable;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The store file's text under the current key (plain text of earlier builds as it is).</summary>
    private static Crypto.StoreText Read(string path, out string text)
    {
        var stored = StoreRecord.Decode(File.ReadAllBytes(path));
        if (stored.Length == 0)
        {
            text = "";
            return Crypto.StoreText.Plain;
        }
        return Crypto.ReadStored(stored, out text);
    }

    private void SetAside(string path)
    {
        var aside = StorageRecovery.MoveAside(path)
                    ?? throw new IOException($"store \"{_name}\" does not open with the current key and cannot be moved aside");
        Log.Warning($"LocalStorage \"{_name}\": written under another key; kept as {Path.GetFileName(aside)}");
    }

    /// <summary>
    /// A copy moved aside earlier that the current key opens (that key was put back) goes back in
    /// place; its text, or null when there is none.
    /// </summary>
    private string? Restore(string path)
    {
        foreach (var aside in StorageRecovery.AsideCopies(path))
        {
            try
            {
                if (Read(aside, out var text) != Crypto.StoreText.Decrypted) continue;
                File.Move(aside, path, overwrite: false);
                Log.Info($"LocalStorage \"{_name}\": {Path.GetFileName(aside)} opens with the current key; restored");
                return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"LocalStorage \"{_name}\": cannot restore {Path.GetFileName(aside)}: {e.Message}");
            }
        }
        return null;
    }

    public void ResetData()
    {
        try
        {
            if (_filePath != null && File.Exists(_filePath)) File.Delete(_filePath);
        }
        catch (Exception e)
        {
            Log.Error($"LocalStorage/ResetData Error: {e}");
        }
    }

    /// <summary>"" stays ""; anything else becomes cipher text, or the call throws (never clear text).</summary>
    public string EncryptAESBase64(string json) =>
        string.IsNullOrEmpty(json) ? json ?? "" : Crypto.EncryptAESBase64(json);

    /// <summary>The plain text, or the input unchanged when it is not our cipher text.</summary>
    public string DecryptAESBase64(string json)
    {
        if (string.IsNullOrEmpty(json)) return json ?? "";
        try
        {
            return Crypto.DecryptAESBase64(json);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warning($"LocalStorage \"{_name}\": stored text is not encrypted; returned as stored");
            return json;
        }
    }

    /// <summary>The plain-file form: from now on this object uses "&lt;name&gt;.json".</summary>
    public void SetJsonToFile(string json)
    {
        try
        {
            _filePath = FileLib.GetFilePath(_name + ".json");
            AtomicFile.WriteAllBytes(_filePath, new UTF8Encoding(false).GetBytes(EncryptAESBase64(json)));
        }
        catch (Exception e)
        {
            Log.Error($"LocalStorage/SetJsonToFile Error: {e}");
        }
    }

    public string GetJsonFromFile()
    {
        try
        {
            _filePath = FileLib.GetFilePath(_name + ".json");
            return File.Exists(_filePath) ? DecryptAESBase64(File.ReadAllText(_filePath)) : "";
        }
        catch (Exception e)
        {
            Log.Error($"LocalStorage/GetJsonFromFile Error: {e}");
            return "";
        }
    }
}
