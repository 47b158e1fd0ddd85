/*
 * Checks how the Sdks services take their settings from sdk-standins.json in the data folder, what
 * applies when that file is missing or unreadable, and how analytics lines are stored. The
 * services read the file only when they are first used after a reset, so a test writes it first
 * and touches Sdks afterwards. Resetting before and after each test keeps settings from passing
 * through the static Sdks class into another test.
 */
using Engine;
using Engine.Sdk;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Platform;

public class StandInConfigTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    /// <summary>
    /// The env field is initialised before this body runs, so the test's data folder is already in
    /// place at the reset.
    /// </summary>
    public StandInConfigTests() => Sdks.Reset();

    public void Dispose()
    {
        Sdks.Reset();
        env.Dispose();
    }

    [Fact]
    public void The_file_in_the_data_folder_configures_the_stand_ins()
    {
        // Besides the comment, the sample has trailing commas and lower-case keys, which the
        // reader must also accept.
        File.WriteAllText(env.PathOf("sdk-standins.json"), """
            {
              // comments and any letter case are fine
              "adverts": { "network": "IronSource", "seconds": 2.5, "available": { "interstitial": false },
                           "interstitial2": { "outcome": "FailsToLoad", "error": "Timeout" } },
              "analytics": { "dependencies": "UnavailableMissing" },
              "push": { "token": "fixed-token" },
              "social": { "login": "Cancelled", "profile": { "name": "Desk" }, "share": "Error" },
            }
            """);
        var ads = (LocalAdMediation)Sdks.Adverts;
        Assert.Equal((AdNetwork.IronSource, 2.5f), (ads.SelectedNetwork, ads.Config.Seconds));
        Assert.False(ads.Config.IsAvailable(AdKind.Interstitial));
        // The file names only the interstitial kind; a kind it leaves out stays available.
        Assert.True(ads.Config.IsAvailable(AdKind.RewardedVideo));
        Assert.Equal((Interstitial2Outcome.FailsToLoad, "Timeout"), (ads.Config.Interstitial2.Outcome, ads.Config.Interstitial2.Error));
        Assert.Equal(DependencyStatus.UnavailableMissing, ((LocalSdkCore)Sdks.Core).Config.Dependencies);
        Assert.Equal("fixed-token", ((LocalPushMessaging)Sdks.Push).Token);
        var social = (LocalSocialNetwork)Sdks.Social;
        // The profile sets only a name, so the id keeps its default: settings are merged key by
        // key, not replaced as a whole object.
        Assert.Equal((SocialLoginOutcome.Cancelled, "Desk", "100000000000001", SocialShareOutcome.Error),
            (social.Config.Login, social.Config.Profile.Name, social.Config.Profile.Id, social.Config.Share));
    }

    [Theory]
    [InlineData("{ \"adverts\": ")]
    [InlineData("{ \"adverts\": { \"network\": \"Nowhere\" } }")]
    [InlineData("[1]")]
    public void An_unreadable_file_is_logged_and_the_defaults_apply(string text)
    {
        // The rows are cut-off JSON, an unknown network name and a root that is not an object.
        // Each ends in one logged error and the default network and duration, not an exception.
        File.WriteAllText(env.PathOf("sdk-standins.json"), text);
        var ads = (LocalAdMediation)Sdks.Adverts;
        Assert.Equal((AdNetwork.AdMob, 5f), (ads.SelectedNetwork, ads.Config.Seconds));
        Assert.Contains(env.LogLines, l => l.Level == LogLevel.Error && l.Text.StartsWith("SDK stand-ins: cannot read ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_file_every_advert_is_available_and_the_push_token_is_random_but_stable()
    {
        var ads = (LocalAdMediation)Sdks.Adverts;
        foreach (var kind in Enum.GetValues<AdKind>()) Assert.True(ads.Config.IsAvailable(kind));
        var push = (LocalPushMessaging)Sdks.Push;
        Assert.True(push.Token.Length >= 40);
        // Reads the property twice, which would fail if the getter made a new token on each call.
        // After the reset below, a new service has a new token while the old object keeps its own.
        Assert.Equal(push.Token, push.Token);
        Sdks.Reset();
        Assert.NotEqual(push.Token, ((LocalPushMessaging)Sdks.Push).Token);
    }

    [Fact]
    public void Analytics_lines_are_json_objects_appended_to_the_log_file()
    {
        Sdks.Analytics.LogEvent("OPENAPP", "Menu", "");
        Sdks.Analytics.SetUserId("rider \"one\"");
        var lines = File.ReadAllLines(env.PathOf("analytics.log"));
        Assert.Equal(2, lines.Length);
        var all = FileAnalytics.ReadAll();
        Assert.Equal(("OPENAPP", "Menu", ""), (all[0].GetProperty("event").GetString(), all[0].GetProperty("parameter").GetString(), all[0].GetProperty("value").GetString()));
        // The quotes in the id must be escaped when written and restored when read, or the line
        // would not be valid JSON.
        Assert.Equal("rider \"one\"", all[1].GetProperty("userId").GetString());
        Assert.True(DateTime.TryParse(all[1].GetProperty("time").GetString(), out _));
    }
}
