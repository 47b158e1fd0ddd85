using Engine;
using System.Text;
using Core.Storage;
using Engine.Device;

namespace Core.Libs;

/// <summary>File names from download addresses, file checks, store page and installed version.</summary>
public static class GlobalLib
{
    static GlobalLib() => RunState.Register(typeof(GlobalLib));

    /// <summary>Opens an address outside the app (the device's safe opener; tests replace it).</summary>
    public static Action<string> UrlOpener { get; set; } = url => Device.OpenUrl(url);

    /// <summary>
    /// The last segment of the address's path, unescaped, without query or fragment; for a text that
    /// is not an absolute address, the last "/"-separated segment of the text. The result is always a
    /// plain file name for the data folder: separators become "_", and a name that would be empty,
    /// "." or "..", or would land on a store or the key file, is replaced or suffixed.
    /// </summary>
    public static string GetFileNameFromUrl(string url)
    {
        string segment;
        if (TryParseAbsolute(url, out var uri))
            segment = Uri.UnescapeDataString(LastSegment(uri.AbsolutePath));
        else
            segment = LastSegment(url);
        return SafeFileName(segment, url);
    }

    public static string GetFileNameWithoutExtensionFromUrl(string url)
    {
        var name = NameOfAbsolute(url);
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    public static string GetFileExtensionFromUrl(string url)
    {
        var name = NameOfAbsolute(url);
        var dot = name.LastIndexOf('.');
        return dot < 0 ? "" : name[dot..];
    }

    public static bool CheckFileExists(string filePath) => File.Exists(filePath);

    public static void OpenStore(string? id)
    {
        var target = string.IsNullOrEmpty(id) ? Constants.Constants.AndroidPackageName : id;
        UrlOpener("market://details?id=" + Uri.EscapeDataString(target));
    }

    /// <summary>The installed package's version name; this platform has no package manager, so it throws.</summary>
    public static string GetVersionName() =>
        throw new PlatformNotSupportedException("no Android package manager on this platform");

    /// <summary>The installed package's version code; this platform has no package manager, so it throws.</summary>
    public static int GetVersionCode() =>
        throw new PlatformNotSupportedException("no Android package manager on this platform");

    private static string NameOfAbsolute(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        return SafeFileName(Uri.UnescapeDataString(LastSegment(uri.AbsolutePath)), url);
    }

    private static bool TryParseAbsolute(string url, out Uri uri)
    {
        // A rooted local path ("/a/b") parses as a file address on Unix; treat it as plain text.
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && !url.StartsWith('/') && !url.StartsWith('\\'))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string SafeFileName(string segment, string url)
    {
        var sb = new StringBuilder(segment.Length);
        foreach (var c in segment)
            sb.Append(c is '/' or '\\' or ':' || char.IsControl(c) ? '_' : c);
        var name = sb.ToString();
        if (name.Trim().Length == 0 || name.Trim('.').Length == 0)
            return "url-" + Convert.ToHexStringLower(Engine.Security.Sha256.HashData(Encoding.UTF8.GetBytes(url)))[..16];
        if (IsReserved(name)) return name + "_";
        return name;
    }

    /// <summary>Names the app keeps its own state under: store files, the key file, the device id and settings files.</summary>
    private static bool IsReserved(string name) =>
        name.EndsWith(LocalStorage.FileExtension, StringComparison.OrdinalIgnoreCase)
        || name.Equals(KeyMaterial.DefaultFileName, StringComparison.OrdinalIgnoreCase)
        || name.Equals(Device.DeviceIdFileName, StringComparison.OrdinalIgnoreCase)
        || name.Equals(PlayerPrefs.FileName, StringComparison.OrdinalIgnoreCase);
}
