/*
 * Checks the device layer: the data folder, the stored device id, version and network values, and
 * the opening of links. The device class keeps its state in static members, so the constructor
 * resets it and points it at a new temp folder, and Dispose resets it again before deleting that
 * folder. A log sink collects messages for the tests that expect a refusal or failure to be
 * logged. Links go to a replaced launcher, so no browser is started.
 */
using System.Diagnostics;
using Engine.Device;
using Xunit;
using DeviceInfo = Engine.Device.Device;

namespace Engine.Tests.Device;

public sealed class DeviceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dravik-device-").FullName;
    /// <summary>
    /// Guarded by a lock on itself, since log lines may arrive from another thread than the test's.
    /// </summary>
    private readonly List<string> logLines = new();
    private readonly Action<LogLevel, string> sink;

    public DeviceTests()
    {
        DeviceInfo.Reset();
        // This subfolder is deliberately not created here, so the first use of the path can be
        // seen to create it.
        DeviceInfo.DataDir = Path.Combine(dir, "data");
        sink = (_, m) => { lock (logLines) logLines.Add(m); };
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        // Drops the static path and the replaced launcher before the folder goes, so the next test
        // does not start with them.
        DeviceInfo.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void DataPath_ComesFromTheSettingAndIsCreatedOnFirstUse()
    {
        var wanted = Path.Combine(dir, "data");
        Assert.False(Directory.Exists(wanted));

        Assert.Equal(wanted, DeviceInfo.PersistentDataPath);
        Assert.True(Directory.Exists(wanted));
        // An empty name gives the folder itself, with no separator added at the end.
        Assert.Equal(wanted, DeviceInfo.DataFile(""));
        Assert.Equal(Path.Combine(wanted, "a.dat"), DeviceInfo.DataFile("a.dat"));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME wins. When it is missing or relative, the path falls back to
    /// .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/u", "/xdg/data/Dravik")]
    [InlineData(null, "/home/u", "/home/u/.local/share/Dravik")]
    [InlineData("relative/not/allowed", "/home/u", "/home/u/.local/share/Dravik")]
    public void DefaultDataPath_FollowsXdgThenHome(string? xdg, string home, string expected)
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back even when the assert fails.
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // A null value removes the variable, which gives the "not set" case.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, DeviceInfo.DefaultDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    [Fact]
    public void DeviceId_IsRandomHex_KeptInTheDataFolder_StableAcrossRuns()
    {
        var id = DeviceInfo.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(DeviceInfo.PersistentDataPath, DeviceInfo.DeviceIdFileName)));

        // A new run: nothing cached, same folder.
        DeviceInfo.Reset();
        // The folder has to be set again after Reset. The same id then has to come from the file,
        // as nothing is cached.
        DeviceInfo.DataDir = Path.Combine(dir, "data");
        Assert.Equal(id, DeviceInfo.DeviceId);

        // Changing the folder without a Reset must also give a new id, so a cached id may not
        // outlive its folder.
        DeviceInfo.DataDir = Path.Combine(dir, "other");
        Assert.NotEqual(id, DeviceInfo.DeviceId);
    }

    [Fact]
    public void DeviceId_ADamagedFileIsReplacedWithANewId()
    {
        Directory.CreateDirectory(DeviceInfo.PersistentDataPath);
        var file = Path.Combine(DeviceInfo.PersistentDataPath, DeviceInfo.DeviceIdFileName);
        File.WriteAllText(file, "not-an-id\n");

        var id = DeviceInfo.DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new id must overwrite the damaged text, or the next run would make yet another one.
        Assert.Equal(id, File.ReadAllText(file));
        lock (logLines) Assert.Contains(logLines, l => l.Contains("does not hold a device id"));
    }

    [Fact]
    public void PlatformVersionAndReachability()
    {
        Assert.Equal(OperatingSystem.IsLinux() ? "Linux" : DeviceInfo.PlatformName, DeviceInfo.PlatformName);
        Assert.False(string.IsNullOrEmpty(DeviceInfo.AppVersion));
        DeviceInfo.AppVersion = "1.0.1";
        DeviceInfo.AppVersionCode = 14;
        Assert.Equal("1.0.1", DeviceInfo.AppVersion);
        Assert.Equal(14, DeviceInfo.AppVersionCode);

        // The override wins over the real network state, and null hands the question back to the
        // system.
        DeviceInfo.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, DeviceInfo.Reachability);
        DeviceInfo.ReachabilityOverride = null;
        // The real answer depends on the machine running the test, so both results are accepted.
        Assert.Contains(DeviceInfo.Reachability, new[] { NetworkReachability.NotReachable, NetworkReachability.ReachableViaLocalAreaNetwork });
    }

    [Theory]
    [InlineData("https://example.com/page?q=1&r=$(reboot)", "https://example.com/page?q=1&r=$(reboot)")]
    [InlineData("https://example.com/a%20b#top", "https://example.com/a%20b#top")]
    [InlineData("http://127.0.0.1:5080/privacy", "http://127.0.0.1:5080/privacy")]
    [InlineData("http://localhost/x", "http://localhost/x")]
    public void OpenUrl_StartsTheOpenerWithTheLinkAsOneArgument(string url, string argument)
    {
        ProcessStartInfo? started = null;
        DeviceInfo.UrlLauncher = info => { started = info; return true; };

        Assert.True(DeviceInfo.OpenUrl(url));

        Assert.NotNull(started);
        Assert.Equal("xdg-open", started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Equal("", started.Arguments);
        // With no shell and a single list entry, text such as $(reboot) stays part of the link and
        // is not run or split.
        Assert.Equal(new[] { argument }, started.ArgumentList);
    }

    /// <summary>
    /// Covers empty input, other schemes, option-like text, a missing host, and https links with a
    /// space or line break in them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://example.com/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=app")]
    [InlineData("https://example.com/ --help")]
    [InlineData("https://example.com/\n; rm -rf ~")]
    [InlineData("--help")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("example.com")]
    [InlineData("https://")]
    public void OpenUrl_RefusesAnythingButHttpsWithALogLine(string? url)
    {
        var launched = false;
        // The assignment also returns true, so a link that slipped through would show both in the
        // flag and in the result.
        DeviceInfo.UrlLauncher = _ => launched = true;

        Assert.False(DeviceInfo.OpenUrl(url));

        Assert.False(launched);
        lock (logLines) Assert.Contains(logLines, l => l.StartsWith("Device: refused to open a link"));
    }

    [Fact]
    public void OpenUrl_AFailingOpenerIsLoggedNotThrown()
    {
        // Process.Start throws this type when the program is not found, as on a system without
        // xdg-open.
        DeviceInfo.UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(DeviceInfo.OpenUrl("https://example.com/help"));
        lock (logLines) Assert.Contains(logLines, l => l.Contains("cannot open https://example.com/help"));
    }
}
