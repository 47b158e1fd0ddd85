using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Reflection;
using Engine.Security;

namespace Engine.Device;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// What the game asks of the machine it runs on: where its files live, who this device is,
/// whether it is online, which version it is, and opening web links.
/// </summary>
public static class Device
{
    public const string AppFolderName = "Dravik";
    public const string DeviceIdFileName = "device-id";

    /// <summary>Environment variable naming the data folder when neither the setting nor the --data-dir option gives one.</summary>
    public const string DataDirVariable = "DRAVIK_DATA_DIR";

    private static readonly object gate = new();
    private static string? dataDir;
    private static string? resolvedDataPath;
    private static string? deviceId;
    private static string? appVersion;
    private static int? appVersionCode;

    /// <summary>
    /// The data folder setting (the --data-dir option); null for the default,
    /// $XDG_DATA_HOME/Dravik or ~/.local/share/Dravik. Changing it also re-reads the stored settings.
    /// </summary>
    public static string? DataDir
    {
        get { lock (gate) return dataDir; }
        set
        {
            lock (gate)
            {
                dataDir = string.IsNullOrWhiteSpace(value) ? null : value;
                resolvedDataPath = null;
                deviceId = null;
            }
            PlayerPrefs.Reload();
        }
    }

    /// <summary>
    /// The folder for the game's own files (created on first use): the setting, else the --data-dir
    /// option (<see cref="LaunchOptions.DataDir"/>), else DRAVIK_DATA_DIR, else <see cref="DefaultDataPath"/>.
    /// Everything kept on disk, the device id included, lives there.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (gate) return resolvedDataPath ??= Prepare(ChosenDataDir() is { } chosen ? Path.GetFullPath(chosen) : DefaultDataPath());
        }
    }

    private static string? ChosenDataDir()
    {
        if (dataDir != null) return dataDir;
        if (!string.IsNullOrWhiteSpace(LaunchOptions.DataDir)) return LaunchOptions.DataDir;
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        return string.IsNullOrWhiteSpace(env) ? null : env;
    }

    /// <summary>$XDG_DATA_HOME/Dravik when that variable holds an absolute path, else ~/.local/share/Dravik.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static string Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
            Log.Error($"Device: cannot create the data folder {path}: {e.Message}; using {fallback} for this run");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }

    /// <summary>Joins a file name onto the data folder; an empty name gives the folder itself.</summary>
    public static string DataFile(string fileName) =>
        string.IsNullOrEmpty(fileName) ? PersistentDataPath : Path.Combine(PersistentDataPath, fileName);

    /// <summary>
    /// This installation's identifier: 32 lowercase hexadecimal digits, made at random once and kept in
    /// the data folder, so it stays the same from run to run.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            lock (gate) return deviceId ??= LoadOrCreateDeviceId(Path.Combine(PersistentDataPath, DeviceIdFileName));
        }
    }

    private static string LoadOrCreateDeviceId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsDeviceId(stored)) return stored;
                Log.Error($"Device: {path} does not hold a device id; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device: cannot read {path}: {e.Message}; making a new device id");
        }
        var id = Convert.ToHexStringLower(SecureRandom.GetBytes(16));
        try { AtomicFile.WriteAllText(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device: cannot store the device id in {path}: {e.Message}; it holds for this run only");
        }
        return id;
    }

    private static bool IsDeviceId(string s) => s.Length == 32 && s.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    /// <summary>The running platform's name ("Linux", "Windows", "OSX"); a setting.</summary>
    public static string PlatformName { get; set; } =
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Unknown";

    /// <summary>The application's identifier; a setting, the executable's name by default.</summary>
    public static string AppIdentifier { get; set; } = Assembly.GetEntryAssembly()?.GetName().Name ?? AppFolderName;

    /// <summary>
    /// The version name ("1.0.1"): the setting when set, else the executable's informational version
    /// (without any "+build" suffix), else "1.0.1".
    /// </summary>
    public static string AppVersion
    {
        get
        {
            lock (gate) return appVersion ??= VersionFromAssembly() ?? "1.0.1";
        }
        set { lock (gate) appVersion = value; }
    }

    /// <summary>The version code: the setting, else the executable's "VersionCode" assembly metadata, else null.</summary>
    public static int? AppVersionCode
    {
        get
        {
            lock (gate) return appVersionCode ??= VersionCodeFromAssembly();
        }
        set { lock (gate) appVersionCode = value; }
    }

    private static string? VersionFromAssembly()
    {
        var v = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return null;
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    private static int? VersionCodeFromAssembly()
    {
        var entry = Assembly.GetEntryAssembly();
        var code = entry?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "VersionCode")?.Value;
        return int.TryParse(code, out var n) ? n : null;
    }

    /// <summary>Forces the reported reachability (offline tests, the --offline switch); null asks the system.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>NotReachable when no network interface other than loopback is up (or when forced).</summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
    }

    /// <summary>Starts the process that opens a link; tests replace it to see what would run. Made
    /// when first asked for, so a game that opens no link never loads the process API.</summary>
    public static Func<ProcessStartInfo, bool> UrlLauncher
    {
        get => urlLauncher ??= StartProcess;
        set => urlLauncher = value;
    }

    private static Func<ProcessStartInfo, bool>? urlLauncher;

    /// <summary>
    /// Opens a web link in the user's browser. Only https, or http to this machine (tests), is opened;
    /// anything else is refused with a log line. The link is passed as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryValidateUrl(url, out var uri, out var reason))
        {
            Log.Warning($"Device: refused to open a link: {reason}");
            return false;
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            return UrlLauncher(info);
        }
        catch (Exception e)
        {
            Log.Error($"Device: cannot open {Net.Http.LoggableUrl(uri.AbsoluteUri)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <see cref="OpenUrl"/> would open this link, and why not.</summary>
    public static bool TryValidateUrl(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) { reason = "empty address"; return false; }
        if (url.Length > 8192) { reason = "address too long"; return false; }
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) { reason = "blanks or control characters in the address"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host))
        {
            reason = "not an absolute web address";
            return false;
        }
        var loopback = parsed.IsLoopback || (IPAddress.TryParse(parsed.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && loopback))
        {
            uri = parsed;
            reason = "";
            return true;
        }
        reason = $"scheme '{parsed.Scheme}' is not allowed (https only)";
        return false;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    /// <summary>Back to the defaults: data folder, overrides, launcher, cached id and settings (tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            dataDir = null;
            resolvedDataPath = null;
            deviceId = null;
            appVersion = null;
            appVersionCode = null;
        }
        ReachabilityOverride = null;
        urlLauncher = null;
        PlayerPrefs.Reload();
    }
}
