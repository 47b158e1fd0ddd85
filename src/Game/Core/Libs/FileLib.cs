using System.Text;
using Engine;
using Engine.Device;

namespace Core.Libs;

/// <summary>Files in the app's persistent data folder.</summary>
public static class FileLib
{
    /// <summary>Environment variable naming the data folder when the --data-dir option is not given.</summary>
    public const string DataDirVariable = Device.DataDirVariable;

    /// <summary>
    /// The persistent data folder (created on first use): the device's data folder, taken from the
    /// --data-dir option or DRAVIK_DATA_DIR when the launcher has not set it. Setting it here changes
    /// that setting (tests).
    /// </summary>
    public static string PersistentDataPath
    {
        get => Device.PersistentDataPath;
        set => Device.DataDir = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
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
}
