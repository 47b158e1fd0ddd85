using System.IO.Compression;
using Core.Libs;
using Core.Storage;
using Engine.Net;

namespace Core.Net.Services;

/// <summary>
/// Where downloads live and what counts as a usable cached file. Server-supplied names meet
/// the file system here: a cache file is always a plain name inside the cache folder.
/// </summary>
public static class CacheFiles
{
    /// <summary>Sub-folder of the data folder holding the downloads, apart from the stores.</summary>
    public const string FolderName = "download_cache";
    /// <summary>Sub-folder of the cache folder holding the extracted archives, one folder each.</summary>
    public const string ExtractFolderName = "unzipped";

    public enum Kind { Midi, Audio, Image, Zip }

    static CacheFiles() => Engine.RunState.Register(typeof(CacheFiles));

    /// <summary>Largest total size an archive may extract to, in bytes; past it nothing is kept.</summary>
    public static long MaxExtractedBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Most entries an archive may hold.</summary>
    public static int MaxEntries { get; set; } = 10_000;

    /// <summary>Longest file-name stem kept from an address, in UTF-8 bytes (names stay well under the file system's limit).</summary>
    private const int MaxStemBytes = 96;

    /// <summary>Marker beside an extraction folder: which archive file it was extracted from.</summary>
    private const string ExtractedMarker = ".extracted";

    public static string Folder
    {
        get
        {
            var path = FileLib.GetFilePath(FolderName);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// The cache file of an address: its last path segment (percent-decoded, cut to the part after any
    /// separator) with a digest of the whole address before the extension, "song-0123456789abcdef.mid".
    /// Two addresses never share a file, and no download can take the extraction folder's or any other
    /// reserved name. This is also where the song flow finds a downloaded file. False, with the reason,
    /// for an address that is not fetched or names no file.
    /// </summary>
    public static bool TryGetPath(string fileUrl, out string path, out string error)
    {
        path = "";
        if (!TryCheckSource(fileUrl, out var uri, out error)) return false;
        var segment = uri.AbsolutePath;
        segment = segment[(segment.LastIndexOf('/') + 1)..];
        var decoded = Uri.UnescapeDataString(segment);
        var name = decoded[(decoded.LastIndexOfAny(['/', '\\']) + 1)..];
        if (name.Length == 0 || name == "." || name == ".." || name.Trim().Length == 0)
        {
            error = $"Download refused: the address {Http.LoggableUrl(fileUrl)} names no file";
            return false;
        }
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Any(char.IsControl))
        {
            error = $"Download refused: \"{name}\" is not a plain file name";
            return false;
        }
        var folder = Path.TrimEndingDirectorySeparator(Folder);
        var full = Path.GetFullPath(Path.Combine(folder, CacheName(uri, name)));
        if (!IsInside(full, folder))
        {
            error = $"Download refused: \"{name}\" would be stored outside the download cache";
            return false;
        }
        path = full;
        error = "";
        return true;
    }

    /// <summary>The file name stem, "-", 16 hex digits of the address's SHA-256, then the extension.</summary>
    private static string CacheName(Uri uri, string name)
    {
        var address = uri.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.Fragment, UriFormat.UriEscaped);
        var digest = Convert.ToHexStringLower(Engine.Security.Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(address)))[..16];
        var ext = Path.GetExtension(name);
        if (ext.Length > 12 || ext.Length == name.Length) ext = "";
        var stem = name[..^ext.Length];
        while (System.Text.Encoding.UTF8.GetByteCount(stem) > MaxStemBytes)
            stem = stem[..(char.IsLowSurrogate(stem[^1]) && stem.Length > 1 ? ^2 : ^1)];
        return stem + "-" + digest + ext;
    }

    /// <summary>Remote files come over https, or from the configured backend's own address.</summary>
    public static bool TryCheckSource(string fileUrl, out Uri uri, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(fileUrl) || !Uri.TryCreate(fileUrl, UriKind.Absolute, out uri!) || fileUrl.StartsWith('/'))
        {
            uri = null!;
            error = "Download refused: not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsConfiguredBackend(uri))) return true;
        error = $"Download refused: only https addresses are fetched ({uri.Scheme} given)";
        return false;
    }

    private static bool IsConfiguredBackend(Uri uri)
    {
        foreach (var base_ in new[] { Constants.Constants.URL_API, Constants.Constants.URL_AUTH, Constants.Constants.URL_MASTER, Constants.Constants.URL_API_FRASMON })
        {
            if (Uri.TryCreate(base_, UriKind.Absolute, out var b)
                && b.Scheme == uri.Scheme && string.Equals(b.Host, uri.Host, StringComparison.OrdinalIgnoreCase) && b.Port == uri.Port)
                return true;
        }
        return false;
    }

    public static bool IsInside(string fullPath, string folder)
        => fullPath.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && fullPath.Length > folder.Length + 1;

    /// <summary>True when the file exists, is not empty and looks like its kind; a file that fails is deleted.</summary>
    public static bool IsUsable(string path, Kind kind)
    {
        if (!File.Exists(path)) return false;
        if (Looks(path, kind)) return true;
        Engine.Log.Warning($"Cached file {Path.GetFileName(path)} is empty or unreadable; fetching it again");
        TryDelete(path);
        return false;
    }

    /// <summary>Whether the file's content looks like its kind (signature bytes; archives are opened).</summary>
    public static bool Looks(string path, Kind kind)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0) return false;
            Span<byte> h = stackalloc byte[12];
            int n;
            using (var f = File.OpenRead(path)) n = f.ReadAtLeast(h, h.Length, throwOnEndOfStream: false);
            h = h[..n];
            return kind switch
            {
                Kind.Midi => h.StartsWith("MThd"u8),
                Kind.Audio => (n >= 12 && h.StartsWith("RIFF"u8) && h[8..12].SequenceEqual("WAVE"u8))
                              || h.StartsWith("OggS"u8) || h.StartsWith("fLaC"u8) || h.StartsWith("ID3"u8)
                              || (n >= 2 && h[0] == 0xFF && (h[1] & 0xE0) == 0xE0),
                Kind.Image => h.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
                              || h.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
                              || h.StartsWith("GIF8"u8) || h.StartsWith("BM"u8),
                Kind.Zip => IsArchive(path),
                _ => false,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsArchive(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            _ = zip.Entries.Count;
            return true;
        }
        catch (InvalidDataException) { return false; }
    }

    /// <summary>The folder an archive is extracted into: one per archive (cache names are unique), under the cache.</summary>
    public static string ExtractFolderOf(string archivePath)
    {
        var name = Path.GetFileNameWithoutExtension(archivePath);
        if (name.Length == 0 || name.Trim('.').Length == 0) name = "_" + name;
        return Path.Combine(Folder, ExtractFolderName, name);
    }

    /// <summary>Whether the folder holds a finished extraction of exactly this archive file.</summary>
    public static bool IsExtracted(string archivePath, string folder)
    {
        try
        {
            var marker = folder + ExtractedMarker;
            if (!Directory.Exists(folder) || !File.Exists(marker) || File.ReadAllText(marker) != Identity(archivePath)) return false;
            // A file removed or changed since is brought back by extracting again.
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            using var zip = ZipFile.OpenRead(archivePath);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) continue;
                var file = new FileInfo(Path.GetFullPath(Path.Combine(root, entry.FullName.Replace('\\', '/'))));
                if (!file.Exists || file.Length != entry.Length) return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private static string Identity(string archivePath)
    {
        var info = new FileInfo(archivePath);
        return $"{info.Length} {info.LastWriteTimeUtc.Ticks}";
    }

    /// <summary>
    /// Extracts every entry into a fresh <paramref name="folder"/>. The whole archive is refused, before
    /// anything is written, when an entry would land outside the folder or carries a store's name, or
    /// when it holds more than <see cref="MaxEntries"/> entries or declares more than
    /// <see cref="MaxExtractedBytes"/>; bytes past that limit while extracting fail it too. A failed
    /// extraction leaves no folder behind.
    /// </summary>
    public static void Extract(string archivePath, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        using var zip = ZipFile.OpenRead(archivePath);
        if (zip.Entries.Count > MaxEntries)
            throw new InvalidDataException($"Archive refused: {zip.Entries.Count} entries, over the limit of {MaxEntries}");
        var plan = new List<(ZipArchiveEntry entry, string target, bool isFolder)>();
        long declared = 0;
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.Any(char.IsControl))
                throw new InvalidDataException($"Archive refused: entry \"{entry.FullName.Replace('\0', '?')}\" is not a plain name");
            var target = Path.GetFullPath(Path.Combine(root, entry.FullName.Replace('\\', '/')));
            if (!IsInside(target, root) && target != root)
                throw new InvalidDataException($"Archive refused: entry \"{entry.FullName}\" would land outside its folder");
            var isFolder = entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');
            if (!isFolder && IsReservedName(entry.Name))
                throw new InvalidDataException($"Archive refused: entry \"{entry.FullName}\" has the name of an app store file");
            declared += entry.Length;
            if (declared > MaxExtractedBytes)
                throw new InvalidDataException($"Archive refused: it extracts to more than the limit of {MaxExtractedBytes} bytes");
            plan.Add((entry, target, isFolder));
        }

        var marker = root + ExtractedMarker;
        TryDelete(marker);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Directory.CreateDirectory(root);
        try
        {
            var budget = MaxExtractedBytes;
            var buffer = new byte[81920];
            foreach (var (entry, target, isFolder) in plan)
            {
                if (isFolder) { Directory.CreateDirectory(target); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                using var from = entry.Open();
                using var to = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
                int n;
                while ((n = from.Read(buffer)) > 0)
                {
                    // Sizes in the archive can lie: count what really comes out.
                    budget -= n;
                    if (budget < 0)
                        throw new InvalidDataException($"Archive refused: it extracts to more than the limit of {MaxExtractedBytes} bytes");
                    to.Write(buffer, 0, n);
                }
            }
            File.WriteAllText(marker, Identity(archivePath));
        }
        catch
        {
            TryDeleteFolder(root);
            throw;
        }
    }

    private static void TryDeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Cannot remove the unfinished extraction {Path.GetFileName(folder)}: {e.Message}");
        }
    }

    private static bool IsReservedName(string name) =>
        name.EndsWith(LocalStorage.FileExtension, StringComparison.OrdinalIgnoreCase)
        || name.Equals(KeyMaterial.DefaultFileName, StringComparison.OrdinalIgnoreCase);

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
