/*
 * Checks how AndroidNativeVolumeService reads the media volume and raises it once when it is low,
 * with a fake service put in through the Connect delegate. The service's state is static, so the
 * tests call Reset before and after their work, and the one that replaces Connect puts a
 * null-returning delegate back.
 */
using Core.Libs;
using Xunit;

namespace Game.Tests.Media;

public class DeviceVolumeTests
{
    /// <summary>
    /// Keeps the volume in memory and records each set, so a test can tell "set to the same value"
    /// from "not set at all".
    /// </summary>
    private sealed class FakeAudioService(int volume, int max) : IAndroidAudioService
    {
        public int Volume = volume;
        public readonly List<(int stream, int index, int flags)> Sets = new();
        public int StreamMusic => 3;
        public int GetStreamMaxVolume(int stream) { Assert.Equal(3, stream); return max; }
        public int GetStreamVolume(int stream) => Volume;
        public void SetStreamVolume(int stream, int index, int flags) { Sets.Add((stream, index, flags)); Volume = index; }
    }

    /// <summary>
    /// Half is rounded down: 4 of 15 is about 0.27 and becomes 7. A share of 0.3 (3 of 10) is still
    /// raised, while 0.4 (4 of 10) is left alone.
    /// </summary>
    [Theory]
    [InlineData(4, 15, 7)]
    [InlineData(3, 10, 5)]
    [InlineData(0, 10, 5)]
    [InlineData(4, 10, 4)]
    [InlineData(10, 10, 10)]
    public void FirstCheck_RaisesALowMediaVolumeToHalf(int volume, int max, int expected)
    {
        var service = new FakeAudioService(volume, max);
        AndroidNativeVolumeService.Reset();
        AndroidNativeVolumeService.Connect = () => service;
        try
        {
            Assert.Equal(max, AndroidNativeVolumeService.GetDeviceMaxVolume());
            Assert.Equal(volume / (float)max, AndroidNativeVolumeService.GetSystemVolume());
            AndroidNativeVolumeService.RaiseLowVolumeOnFirstCheck();
            Assert.True(AndroidNativeVolumeService.IsFirstCheck);
            Assert.Equal(expected, service.Volume);
            if (expected != volume) Assert.Equal(new[] { (3, expected, 1) }, service.Sets);
            else Assert.Empty(service.Sets);

            // Zero would qualify for raising again, so its staying at zero proves the check acts
            // only once until Reset.
            service.Volume = 0;
            AndroidNativeVolumeService.RaiseLowVolumeOnFirstCheck(); // once a run
            Assert.Equal(0, service.Volume);
        }
        finally
        {
            // Runs even after a failed assertion, so the fake does not leak into other tests.
            AndroidNativeVolumeService.Connect = static () => null;
            AndroidNativeVolumeService.Reset();
        }
    }

    /// <summary>
    /// Without a service the getters answer -1, the setter does nothing, and the first check still
    /// counts as done.
    /// </summary>
    [Fact]
    public void Desktop_HasNoAudioService_AnswersMinusOneAndSetsNothing()
    {
        AndroidNativeVolumeService.Reset();
        using var log = new LogCapture();
        Assert.Equal(-1, AndroidNativeVolumeService.GetDeviceMaxVolume());
        Assert.Equal(-1f, AndroidNativeVolumeService.GetSystemVolume());
        AndroidNativeVolumeService.SetSystemVolume(0.5f);
        AndroidNativeVolumeService.RaiseLowVolumeOnFirstCheck();
        Assert.True(AndroidNativeVolumeService.IsFirstCheck);
        Assert.Contains("[AndroidNativeVolumeService] Could not read Audio Manager", log.Lines);
        AndroidNativeVolumeService.Reset();
    }
}
