using System.Text;
using Engine;

namespace Core.Libs;

/// <summary>Files in the app's persistent data folder.</summary>
public static class FileLib
{
    /// <summary>Environment variable naming the data folder when the launcher sets none.</summary>
    public const string DataDirVariable = "DRAVIK_DATA_DIR";

    private static string? persistentDataPath;

    /// <summary>
    /// The persistent data folder (created on first use): what the launcher or a test set, else
    /// DRAVIK_DATA_DIR, else the user's local application data folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = persistentDataPath ??= DefaultDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
        set => persistentDataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>
    /// The data folder joined with <paramref name="FileName"/>; "" gives the folder itself.
    /// A name that would lead outside the folder (absolute, "..") is refused with an ArgumentException.
    /// </summary>
    public static string GetFilePath(string FileName)
    {
        var root = Path.TrimEndingDirectorySeparator(PersistentDataPath);
        if (string.IsNullOrEmpty(FileName)) return root;
        var full = Path.GetFullPath(Path.Combine(root, FileName));
        var inside = full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                     && full.Length > root.Length + 1;
        if (!inside) throw new ArgumentException("file name leads outside the data folder", nameof(FileName));
        return full;
    }

    /// <summary>The whole file as text; "" when it is missing or unreadable.</summary>
    public static string GetStringFromFile(string filePath)
    {
        try
        {
            return File.Exists(filePath) ? File.ReadAllText(filePath) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Replaces the file with <paramref name="json"/> in UTF-8 (no byte-order mark).</summary>
    public static void SetJsonToFile(string filePath, string json)
    {
        try
        {
            AtomicFile.WriteAllBytes(filePath, new UTF8Encoding(false).GetBytes(json));
        }
        catch (Exception e)
        {
            Log.Error("SetJsonToFile Error: " + e);
        }
    }

    private static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Path.GetTempPath(), "dravik-data");
        return Path.Combine(local, "Dravik");
    }
}
