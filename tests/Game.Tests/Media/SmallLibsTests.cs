/*
 * Checks a handful of small helpers: duration and date text, a sign test, the developer log, a
 * physics-step relay and the JavaScript adaptor. The engine-backed tests create a HeadlessHost
 * first and then drive scenes and steps through it by hand. Several helpers keep static state, so
 * the tests that change the display zone or the developer flag put it back in a finally block;
 * otherwise later tests would inherit it.
 */
using Core.Libs;
using Engine;
using Xunit;

namespace Game.Tests.Media;

public class SmallLibsTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 59.6 stays 59. Hours wrap at a day, so 90000 s (25 h) shows
    /// 01, and the short form drops hours altogether, so 3725 s gives 02:05.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05", "02:05")]
    [InlineData(90000f, "01:00:00", "00:00")]
    [InlineData(59.6f, "00:00:59", "00:59")]
    [InlineData(0f, "00:00:00", "00:00")]
    public void Durations(float secs, string hhmmss, string mmss)
    {
        Assert.Equal(hhmmss, DateTimeLib.FormatToHHMMSS(secs));
        Assert.Equal(mmss, DateTimeLib.FormatToMMSS(secs));
    }

    /// <summary>
    /// Input needs the T, the closing Z and at most seven fraction digits here; other text yields
    /// "Invalid Date" instead of an exception. With the zone at +7, 20:00 on 31 December becomes
    /// 03:00 on 1 January.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05T10:20:30.123Z", "05/03/2024 17:20")]
    [InlineData("2024-03-05T10:20:30Z", "05/03/2024 17:20")]
    [InlineData("2024-12-31T20:00:00.5Z", "01/01/2025 03:00")]
    [InlineData("2024-03-05T10:20:30.1234567Z", "05/03/2024 17:20")]
    [InlineData("2024-03-05T10:20:30.123", "Invalid Date")]
    [InlineData("2024-03-05T10:20:30", "Invalid Date")]
    [InlineData("2024-03-05 10:20:30Z", "Invalid Date")]
    [InlineData("not a date", "Invalid Date")]
    [InlineData("", "Invalid Date")]
    [InlineData(".", "Invalid Date")]
    [InlineData("2024-03-05T10:20:30.123456789012Z", "Invalid Date")]
    public void ServerTimeStamps_ShownInTheDisplayZone(string input, string expected)
    {
        DateTimeLib.DisplayZone = TimeZoneInfo.CreateCustomTimeZone("test+7", TimeSpan.FromHours(7), "test+7", "test+7");
        try { Assert.Equal(expected, DateTimeLib.FormatToDDMMYYYYHHMM(input)); }
        finally { DateTimeLib.DisplayZone = null; }
    }

    [Fact]
    public void ServerTimeStamp_NullIsACallerError()
        => Assert.Throws<ArgumentNullException>(() => DateTimeLib.FormatToDDMMYYYYHHMM(null!));

    /// <summary>
    /// True needs three non-zero values of one sign; a single zero makes the answer false, whatever
    /// the other two are.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, true)]
    [InlineData(-1, -2, -3, true)]
    [InlineData(1, -2, 3, false)]
    [InlineData(0, 1, 1, false)]
    [InlineData(-1, -1, 0, false)]
    public void SameDirection(int a, int b, int c, bool expected) => Assert.Equal(expected, MathLib.CheckSameDirection(a, b, c));

    [Fact]
    public void DebugLog_FollowsDeveloperMode()
    {
        using var log = new LogCapture();
        var saved = global::Core.Constants.Constants.ISDEV;
        try
        {
            global::Core.Constants.Constants.ISDEV = false;
            DebugLib.Log("quiet line");
            global::Core.Constants.Constants.ISDEV = true;
            DebugLib.Log("loud line");
        }
        finally { global::Core.Constants.Constants.ISDEV = saved; }
        Assert.DoesNotContain("quiet line", log.Lines);
        Assert.Contains("loud line", log.Lines);
    }

    [Fact]
    public void StepRelay_ForwardsEachPhysicsStep()
    {
        var host = new HeadlessHost();
        var relay = new GameObject("relay").AddComponent<StepRelayComponent>();
        var steps = 0;
        relay.ActionFixedUpdate = r => { Assert.Same(relay, r); steps++; };
        relay.CurrentTime = 1.5;
        // 0.2 s in steps of 0.02 s is ten steps, but float rounding in the accumulated time may
        // lose one, so nine also passes.
        host.StepSeconds(0.2f, 0.02f);
        Assert.InRange(steps, 9, 10);
        // The relay leaves CurrentTime to its owner: stepping must not advance it.
        Assert.Equal(1.5, relay.CurrentTime);
    }

    [Fact]
    public void JavaScriptAdaptor_IsCreatedOnDemand_SurvivesLoads_AndLogsMessages()
    {
        var host = new HeadlessHost();
        SceneManager.Register("js-a", () => { });
        host.LoadScene("js-a");
        var adaptor = JavaScriptAdaptor.Instance;
        Assert.Equal("JavaScriptAdaptor", adaptor.GameObject.Name);
        Assert.Same(adaptor, JavaScriptAdaptor.Instance);

        SceneManager.LoadScene("js-a");
        host.Step();
        Assert.True(adaptor.IsAlive);
        Assert.Same(adaptor, JavaScriptAdaptor.Instance);

        // A second adaptor does not take over Instance, yet its own game object is still made
        // persistent.
        var other = new GameObject("second").AddComponent<JavaScriptAdaptor>();
        Assert.Same(adaptor, JavaScriptAdaptor.Instance);
        Assert.True(other.GameObject.IsPersistent);

        // Capture starts only now because the comparison below is exact: any line logged during
        // the setup would break it.
        using var log = new LogCapture();
        adaptor.CallbackOpenWebView("{\"a\":1}");
        adaptor.CallbackIsMobile("x");
        adaptor.CallbackFromFacebook("y");
        adaptor.AppScreenResize("z");
        Assert.Equal(new[]
        {
            "CallbackOpenWebView  ===>  {\"a\":1}", "CallbackIsMobile  ===>  x",
            "CallbackFromFacebook  ===>  y", "AppScreenResize  ===>  z",
        }, log.Lines);

        // A fresh host drops the old singleton, so Instance has to build another adaptor rather
        // than return one from the earlier world.
        _ = new HeadlessHost();
        Assert.NotSame(adaptor, JavaScriptAdaptor.Instance);
    }
}
