/*
 * Tests the startup chain behind Constants.Initialize, which fills the shared header table, brings
 * up the services in a fixed order and reports finished steps through an event collected here in a
 * list. Tests put their inputs in place first, such as version sources, a platform name or stored
 * data, then run the chain and read the outcome from Constants and the headers. That state is
 * static, so it is reset before and after each test. The last test leaves the chain aside and
 * checks the lifetime of the manager singletons.
 */
using Core.Constants;
using Core.Net.Ads;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.Device;
using Xunit;

namespace Game.Tests.Core;

public class StartupChainTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the environment exists before the host, and both
    /// exist before the constructor body performs its resets.
    /// </summary>
    private readonly CoreTestEnvironment env = new();
    private readonly HeadlessHost host = new(seed: 3);
    private readonly List<string> steps = new();

    public StartupChainTests()
    {
        Constants.ResetForTests();
        ManagerHeader.Reset();
        // Subscribed after the reset, so the list holds just the steps reported by the test's own
        // Initialize calls.
        Constants.StepCompleted += steps.Add;
    }

    public void Dispose()
    {
        Constants.ResetForTests();
        // The developer mode test ends with logging switched off, and the switch is static, so it
        // is turned on again for whichever test runs next.
        Log.Enabled = true;
        ManagerHeader.Reset();
        env.Dispose();
    }

    [Fact]
    public void ChainFillsTheHeadersAndRunsTheServicesInOrder()
    {
        Constants.Initialize(null);

        // Key order is part of the check. "lang" comes from the settings load, the first reported
        // step, so the other eight headers have to be in place before that step.
        Assert.Equal(["Accept", "content-type", "charset", "appid", "appversion", "appversioncode", "uuid", "platform", "lang"],
            ManagerHeader.Header.Keys);
        var h = ManagerHeader.Header;
        Assert.Equal(("8", "1.0.1", "14", "WindowsEditor", "EN"), (h["appid"], h["appversion"], h["appversioncode"], h["platform"], h["lang"]));
        Assert.Equal(Device.DeviceId, h["uuid"]);
        // The id must be 32 lowercase hexadecimal digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", h["uuid"]);
        Assert.Equal(["SettingsManager", "MasterService", "GameInfoService", "LogEvent", "UserService", "AdsManager",
            "BackgroundManager", "FacebookService", "FrasmonService", "StoreService"], steps);
        Assert.Contains(env.LogLines, l => l.Text == "Vrell UUID " + Constants.UUID);
        Assert.Contains(env.LogLines, l => l.Text == "Init Background Manager");
        Assert.True(Constants.isInit);
        Assert.Empty(env.Problems);
    }

    [Fact]
    public void StoredUserAddsTheAuthorizationHeaderLast()
    {
        // The user has to be stored before the service is created and the chain runs.
        // Authorization then follows "lang", in line with UserService coming after SettingsManager
        // in the step order.
        new global::Core.Storage.LocalStorage("userModel").SetData("{\"token\":\"tok-1\",\"username\":\"u\"}");
        UserService.Instance = new UserService(); // its store in this test's data folder
        Constants.Initialize(null);

        Assert.Equal(["Accept", "content-type", "charset", "appid", "appversion", "appversioncode", "uuid", "platform", "lang",
            "Authorization"], ManagerHeader.Header.Keys);
        Assert.Equal("Bearer tok-1", ManagerHeader.Header["Authorization"]);
        // The token may reach the header but must not appear in any log line.
        Assert.DoesNotContain(env.LogLines, l => l.Text.Contains("tok-1"));
    }

    [Fact]
    public void SecondCallChangesNothingAndCreatesNothing()
    {
        Constants.Initialize(null);
        // ToList takes a snapshot; comparing the live table with itself after the second call
        // would pass whatever had changed.
        var headers = ManagerHeader.Header.ToList();
        var instances = new object[]
        {
            MasterService.Instance, GameInfoService.Instance, LogEvent.Instance, UserService.Instance,
            FacebookService.Instance, FrasmonService.Instance, StoreService.Instance,
        };
        // Sorted because the file system guarantees no enumeration order, and recursive so that a
        // new file in a subfolder is noticed too.
        var files = Directory.GetFileSystemEntries(env.DataDir, "*", SearchOption.AllDirectories).Order().ToList();
        var objects = host.World.ObjectCount;
        SettingsManager.settingModel.VolumeSoundMaster = 7; // a second settings load would overwrite this
        // Steps and log are emptied after the first run, so the empty checks below speak for the
        // second call alone.
        steps.Clear();
        env.ClearLog();

        Constants.Initialize(null);

        Assert.Empty(steps);
        Assert.Equal(headers, ManagerHeader.Header.ToList());
        Assert.Equal(instances, new object[]
        {
            MasterService.Instance, GameInfoService.Instance, LogEvent.Instance, UserService.Instance,
            FacebookService.Instance, FrasmonService.Instance, StoreService.Instance,
        });
        Assert.Equal(files, Directory.GetFileSystemEntries(env.DataDir, "*", SearchOption.AllDirectories).Order().ToList());
        Assert.Equal(objects, host.World.ObjectCount);
        Assert.Equal(7, SettingsManager.settingModel.VolumeSoundMaster);
        Assert.Empty(env.LogLines);
    }

    /// <summary>
    /// Name and code are judged separately: "2.4.0" with -3 takes the name but keeps code 14, while
    /// a failing name source with code 1 keeps "1.0.1" and takes the 1. An empty name and a code of
    /// 0 both count as unusable.
    /// </summary>
    [Theory]
    [InlineData("", 0, "1.0.1", 14)]
    [InlineData("2.4.0", 31, "2.4.0", 31)]
    [InlineData("2.4.0", -3, "2.4.0", 14)]
    [InlineData(null, 1, "1.0.1", 1)]
    public void PackageVersionReplacesTheDefaultsOnlyWhenUsable(string? name, int code, string expectedName, int expectedCode)
    {
        // A null case becomes an exception inside the source, which shows that Initialize survives
        // a version lookup that throws.
        Constants.VersionNameSource = () => name ?? throw new InvalidOperationException("bridge error");
        Constants.VersionCodeSource = () => code;
        Constants.Initialize(null);
        Assert.Equal(expectedName, Constants.APP_VERSION);
        Assert.Equal(expectedCode, Constants.APP_VERSIONCODE);
        Assert.Equal(expectedName, ManagerHeader.Header["appversion"]);
        Assert.Equal(expectedCode.ToString(), ManagerHeader.Header["appversioncode"]);
    }

    /// <summary>
    /// Three names pass through unchanged; no name at all, or an unlisted one such as "Linux", ends
    /// up as "WindowsEditor".
    /// </summary>
    [Theory]
    [InlineData(null, "WindowsEditor")]
    [InlineData("Android", "Android")]
    [InlineData("IPhonePlayer", "IPhonePlayer")]
    [InlineData("WebGLPlayer", "WebGLPlayer")]
    [InlineData("Linux", "WindowsEditor")]
    public void PlatformNameFollowsTheRunningPlatform(string? running, string expected)
    {
        Constants.RunningPlatform = () => running;
        Constants.Initialize(null);
        Assert.Equal(expected, Constants.PLATFORM);
        Assert.Equal(expected, ManagerHeader.Header["platform"]);
    }

    [Fact]
    public void DeveloperModeAndTheLog()
    {
        // Starts from false, so the true seen afterwards can come only from the device id
        // matching.
        Constants.ISDEV = false;
        Constants.DeveloperDeviceId = Constants.UUID;
        Constants.Initialize(null);
        Assert.True(Constants.ISDEV);
        Assert.True(Log.Enabled);

        // A second Initialize does nothing once the chain has run, so the state must be reset
        // before the non-matching id can be tried.
        Constants.ResetForTests();
        Constants.ISDEV = false;
        Constants.DeveloperDeviceId = "ffffffffffffffffffffffffffffffff";
        Constants.Initialize(null);
        Assert.False(Constants.ISDEV);
        Assert.False(Log.Enabled);
        Constants.DeveloperDeviceId = "";
    }

    [Fact]
    public void InitialValueOfDeveloperModeKeepsTheLogOn()
    {
        // With no developer id configured the flag keeps its initial true, and the log therefore
        // stays on.
        Constants.DeveloperDeviceId = "";
        Constants.Initialize(null);
        Assert.True(Constants.ISDEV);
        Assert.True(Log.Enabled);
    }

    [Fact]
    public void ChainUsesTheStoredLanguage()
    {
        new global::Core.Storage.LocalStorage("SettingsManagerStorage").SetData("{\"Language\":\"KM\"}");
        Constants.Initialize(null);
        Assert.Equal("KM", ManagerHeader.Header["lang"]);
        Assert.Equal("lang", ManagerHeader.Header.Keys.Last());
    }

    [Fact]
    public void ManagersKeepOneInstanceThatSurvivesSceneLoads()
    {
        var ads = AdsManager.Instance;
        Assert.Same(ads, AdsManager.Instance);
        Assert.True(ads.GameObject.IsPersistent);
        Assert.Equal("AdsManager", ads.GameObject.Name);
        var background = BackgroundManager.Instance;
        Assert.Same(background, BackgroundManager.Instance);
        Assert.Equal("", background.UrlImagePlayFootter);
        GameObject.Destroy(background.GameObject);
        // The step lets the destruction take effect; after it, Instance must build a new manager
        // and not hand out the destroyed one.
        host.Step();
        Assert.NotSame(background, BackgroundManager.Instance);
    }
}
