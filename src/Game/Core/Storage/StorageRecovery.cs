using System.Globalization;
using Core.Libs;
using Engine;
using Engine.Device;

namespace Core.Storage;

/// <summary>
/// Saved data that could not be read: files moved aside (kept, never deleted) under
/// "&lt;name&gt;.unreadable-&lt;UTC time&gt;", the one notice the player gets about it, and the start-up
/// sweep of temporary files that an interrupted write left behind.
/// </summary>
public static class StorageRecovery
{
    public const string AsideMarker = ".unreadable-";

    /// <summary>Moved-aside copies kept of one store; older ones go, so a data folder cannot fill up with them.</summary>
    public const int MaxAsideCopies = 10;

    /// <summary>A temporary file left by an interrupted write is removed once it is this old.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(10);

    private static readonly object gate = new();
    private static bool noticePending;

    static StorageRecovery() => RunState.Register(typeof(StorageRecovery));

    /// <summary>Whether the player still has to be told that saved data could not be read.</summary>
    public static bool NoticePending { get { lock (gate) return noticePending; } }

    /// <summary>Notes that saved data could not be read; the player is told once.</summary>
    public static void NoteUnreadable() { lock (gate) noticePending = true; }

    /// <summary>True once after saved data could not be read (the caller then tells the player).</summary>
    public static bool TakeNotice()
    {
        lock (gate)
        {
            var pending = noticePending;
            noticePending = false;
            return pending;
        }
    }

    /// <summary>Forgets a pending notice (tests, a new run).</summary>
    public static void Reset() { lock (gate) noticePending = false; }

    /// <summary>
    /// Moves a file or folder aside under a name no write will ever take; returns the new path, or null
    /// when it could not be moved (then it is left where it is).
    /// </summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var target = path + AsideMarker + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target);
                TrimAsideCopies(path);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target) || Directory.Exists(target)) continue;
                Log.Error($"Cannot move {Path.GetFileName(path)} aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    // Only store files are trimmed; a moved-aside key file is always kept.
    private static void TrimAsideCopies(string path)
    {
        if (!path.EndsWith(LocalStorage.FileExtension, StringComparison.Ordinal)) return;
        foreach (var old in AsideCopies(path).Skip(MaxAsideCopies))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The moved-aside copies of a file, newest first.</summary>
    public static IReadOnlyList<string> AsideCopies(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return [];
        try
        {
            return Directory.EnumerateFiles(dir, Path.GetFileName(path) + AsideMarker + "*")
                .OrderByDescending(p => p, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Removes the temporary files of the stores, the key file, the device id and the settings that
    /// an interrupted write left (older than <see cref="StaleAfter"/>, so a write in flight in another
    /// process is left alone), and unfinished downloads of the download cache.
    /// </summary>
    public static int RemoveStaleTemporaryFiles()
    {
        var removed = 0;
        var data = FileLib.PersistentDataPath;
        removed += Sweep(data, IsTempOfKept);
        var keyDir = Path.GetDirectoryName(KeyMaterial.KeyFilePath);
        var keyName = Path.GetFileName(KeyMaterial.KeyFilePath);
        if (!string.IsNullOrEmpty(keyDir) && !SamePath(keyDir, data))
            removed += Sweep(keyDir, name => TempOwner(name) == keyName);
        removed += Sweep(Path.Combine(data, Core.Net.Services.CacheFiles.FolderName), name => TempOwner(name, 32, 32, ".part") != null);
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by interrupted writes");
        return removed;
    }

    private static int Sweep(string dir, Func<string, bool> isTemp)
    {
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        var now = DateTime.UtcNow;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(file);
                if (!isTemp(name)) continue;
                try
                {
                    if (now - File.GetLastWriteTimeUtc(file) < StaleAfter) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot remove the temporary file {name}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot look for temporary files in {dir}: {e.Message}");
        }
        return removed;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    /// <summary>A temporary file of a store, a JSON file, the key file or the device id: "NAME.HEX.tmp".</summary>
    private static bool IsTempOfKept(string name)
    {
        if (TempOwner(name) is not { } kept) return false;
        return EndsWithAfterSomething(kept, LocalStorage.FileExtension) || EndsWithAfterSomething(kept, ".json")
            || kept == KeyMaterial.DefaultFileName || kept == Device.DeviceIdFileName;
    }

    private static bool EndsWithAfterSomething(string s, string end) =>
        s.Length > end.Length && s.EndsWith(end, StringComparison.Ordinal);

    /// <summary>
    /// NAME of a temporary file named "NAME.HEX" + <paramref name="extension"/> (a non-empty NAME on
    /// one line, <paramref name="minHex"/> to <paramref name="maxHex"/> lower-case hex digits), or
    /// null for any other name. Interrupted writes leave "NAME.HEX.tmp"; unfinished downloads
    /// "NAME.HEX32.part".
    /// </summary>
    internal static string? TempOwner(string fileName, int minHex = 12, int maxHex = 32, string extension = ".tmp")
    {
        if (!fileName.EndsWith(extension, StringComparison.Ordinal) || fileName.Contains('\n')) return null;
        var end = fileName.Length - extension.Length;
        var dot = end > 0 ? fileName.LastIndexOf('.', end - 1) : -1;
        if (dot < 1 || end - dot - 1 < minHex || end - dot - 1 > maxHex) return null;
        for (var i = dot + 1; i < end; i++)
            if (!char.IsAsciiHexDigitLower(fileName[i])) return null;
        return fileName[..dot];
    }
}
