using Core.Firebase;
using Core.Net.Facebook;
using Engine;
using Engine.Sdk;
using Game.Prefabs.Shell;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The splash puts the platform services in place once per run, and they report the start over the stand-ins.</summary>
public sealed class PlatformServicesTests : ShellTestBase
{
    public PlatformServicesTests()
    {
        Sdks.Reset(new StandInConfig());
        FirebaseCore.ResetForTests();
        FCMPushNotification.ResetForTests();
        FacebookManager.ResetForTests();
    }

    public override void Dispose()
    {
        FirebaseCore.ResetForTests();
        FCMPushNotification.ResetForTests();
        Sdks.Reset();
        base.Dispose();
    }

    [Fact]
    public void Splash_builds_one_surviving_holder_that_subscribes_push_and_reports_the_app_open()
    {
        Host.LoadScene(ShellScenes.Splash);
        // The dependency check answers on the SDK's own thread: pump real time until push is set up.
        var push = (LocalPushMessaging)Sdks.Push;
        Assert.True(PumpUntil(() => push.Topics.Count > 0), "push messaging was not set up");
        PumpFrames();

        var holders = World.Current.Objects.Where(o => o.Name == PlatformServicesPrefab.Name).ToList();
        var holder = Assert.Single(holders);
        Assert.True(holder.IsPersistent);
        Assert.NotNull(holder.GetComponent<FirebaseCore>());
        Assert.Same(FCMPushNotification.Instance, holder.GetComponent<FCMPushNotification>());
        Assert.Same(FirebaseAnalyticsManager.Instance, holder.GetComponent<FirebaseAnalyticsManager>());
        Assert.Same(FacebookManager.Instance, holder.GetComponent<FacebookManager>());
        Assert.Equal(["Zelbrook"], push.Topics);
        Assert.Contains(FileAnalytics.ReadAll(), e => e.TryGetProperty("event", out var ev) && ev.GetString() == "OPENAPP");

        // A later splash of the same run (or a scene load) keeps the one holder.
        Host.LoadScene(ShellScenes.Splash);
        Host.StepFrames(2);
        Assert.Single(World.Current.Objects, o => o.Name == PlatformServicesPrefab.Name && !o.IsDestroying);
    }
}
