/*
 * Exercises the adverts manager and the post-race advert chain on a headless host, judging them by
 * callback order, adverts shown and log lines. A test sets availability and static switches, calls
 * Ads() to get a manager that has had its first frame, starts an advert, then steps the host and
 * checks what has happened so far. The shared base gives adverts a length of one second, so steps
 * of 1.1 seconds or more run past the end of an advert. Ordinary adverts are recorded by Facade,
 * while the second interstitial runs through Client and has its own load, show and reload cycle.
 * PostRaceAdsTests builds on both, finishing races and using the blocker's "hide" as the sign that
 * a chain is over.
 */
using Core.Net.Ads;
using Core.Setting;
using Engine;
using Engine.Sdk;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Platform;

/// <summary>
/// The tests change static switches on AdsManager and do not put them back themselves; the base
/// calls ResetForTests before and after each test.
/// </summary>
public class AdsManagerTests : AdsTestBase
{
    /// <summary>
    /// The rows pin the order of preference as well as the outcome. With the plain interstitial
    /// missing and both others available, the rewarded interstitial must win; the rewarded video is
    /// reached when it alone is left. With nothing available the expected kind is null, which
    /// stands for a failure.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, AdKind.Interstitial)]
    [InlineData(false, true, true, AdKind.RewardedInterstitial)]
    [InlineData(false, false, true, AdKind.RewardedVideo)]
    [InlineData(true, false, false, AdKind.Interstitial)]
    [InlineData(false, false, false, null)]
    public void Interstitial_falls_back_to_rewarded_interstitial_then_rewarded_video(bool inter, bool rewardedInter, bool video, AdKind? expected)
    {
        Available(inter, rewardedInter, video);
        var ads = Ads();
        var events = new List<string>();
        ads.ShowInterstitial(() => events.Add("closed"), () => events.Add("fail"));

        if (expected == null)
        {
            // The refusal is checked without stepping the host, so "fail" has to arrive inside the
            // ShowInterstitial call.
            Assert.Equal(["fail"], events);
            Assert.Empty(Facade.Shown);
            Assert.Null(Facade.Current);
            return;
        }
        Assert.Equal([expected.Value], Facade.Shown);
        Assert.Equal(expected.Value, Facade.Current!.Kind);
        // Half a second is midway through the one-second advert, so no callback may have run.
        // Another 0.6 makes 1.1 seconds, past the end. The last 1.5 seconds show that "closed" is
        // not reported twice.
        Host.StepSeconds(0.5f);
        Assert.Empty(events);
        Host.StepSeconds(0.6f);
        Assert.Equal(["closed"], events);
        Assert.Null(Facade.Current);
        Host.StepSeconds(1.5f);
        Assert.Equal(["closed"], events);
    }

    /// <summary>
    /// With just the rewarded video available, the interstitial request falls back to it. A
    /// rewarded advert closed early counts as unfinished for a reward, but an interstitial caller
    /// has no completion flag, so it must still get "closed" and not "fail".
    /// </summary>
    [Fact]
    public void Interstitial_closed_early_from_a_rewarded_fallback_still_reports_closed()
    {
        Available(false, false, true);
        var ads = Ads();
        var events = new List<string>();
        ads.ShowInterstitial(() => events.Add("closed"), () => events.Add("fail"));
        Click(Facade.Current!.CloseButton.RectTransform);
        Assert.Equal(["closed"], events);
        Assert.Null(Facade.Current);
    }

    /// <summary>
    /// The plain interstitial is available in all three rows, yet the last row expects a failure:
    /// an advert without a reward must not replace a rewarded one. IsCanShowRewarded has to agree
    /// with what the show call then does.
    /// </summary>
    [Theory]
    [InlineData(true, true, AdKind.RewardedVideo)]
    [InlineData(false, true, AdKind.RewardedInterstitial)]
    [InlineData(false, false, null)]
    public void Rewarded_falls_back_to_rewarded_interstitial_and_rewards_only_a_completed_advert(bool video, bool rewardedInter, AdKind? expected)
    {
        Available(true, rewardedInter, video);
        var ads = Ads();
        Assert.Equal(expected != null, ads.IsCanShowRewarded());
        var coins = 0;
        var events = new List<string>();
        ads.ShowRewardedVideo(done => { events.Add("complete " + done); if (done) coins += 100; }, () => events.Add("fail"));
        if (expected == null)
        {
            Assert.Equal(["fail"], events);
            Assert.Empty(Facade.Shown);
            return;
        }
        Assert.Equal([expected.Value], Facade.Shown);
        // The countdown is read before time passes and relies on the one-second advert length set
        // by the base; another length would change this text.
        Assert.Contains("Reward in 1", Facade.Current!.CountdownText);
        Host.StepSeconds(1.1f);
        Assert.Equal(["complete True"], events);
        Assert.Equal(100, coins);
    }

    /// <summary>
    /// Closing at 0.4 seconds must answer false. The 1.5 seconds that follow run past the moment
    /// the advert would have ended by itself, so a timer left running would add a second result of
    /// true and 100 coins.
    /// </summary>
    [Fact]
    public void Rewarded_advert_closed_early_is_not_completed_and_grants_nothing()
    {
        var ads = Ads();
        var coins = 0;
        var results = new List<bool>();
        ads.ShowRewardedVideo(done => { results.Add(done); if (done) coins += 100; }, null);
        Host.StepSeconds(0.4f);
        Click(Facade.Current!.CloseButton.RectTransform);
        Host.StepSeconds(1.5f);
        Assert.Equal([false], results);
        Assert.Equal(0, coins);
    }

    /// <summary>
    /// Null callbacks are tried on two sides: first with nothing available, where the failure path
    /// runs, then with adverts available, where a rewarded advert runs to its end. The check reads
    /// the environment's problem list for "threw", not an exception leaving the call.
    /// </summary>
    [Fact]
    public void Missing_callbacks_are_skipped()
    {
        Available(false, false, false);
        var ads = Ads();
        ads.ShowInterstitial(null, null);
        ads.ShowRewardedVideo(null, null);
        ads.ShowAdsWinGame(null, null);
        Available(true, true, true);
        ads.ShowRewardedVideo(null, null);
        Host.StepSeconds(1.2f);
        // Nothing was loaded for the second interstitial, so this takes its refusal path, which
        // answers two frames later. Three frames are enough to reach that null callback.
        ads.ShowInterstitialAd2(null, null);
        Host.StepFrames(3);
        Assert.DoesNotContain(Env.Problems, p => p.Contains("threw"));
    }

    /// <summary>
    /// Both the switch and an available interstitial are needed; lacking either gives "fail". The
    /// last column serves twice, as the number of adverts shown and as the number of completion
    /// lines in the log.
    /// </summary>
    [Theory]
    [InlineData(false, true, "fail", 0)]
    [InlineData(true, false, "fail", 0)]
    [InlineData(true, true, "success", 1)]
    public void Win_game_advert_runs_exactly_one_callback(bool isShowWinGame, bool available, string expected, int shown)
    {
        AdsManager.isShowWinGame = isShowWinGame;
        Available(available, false, false);
        var ads = Ads();
        var events = new List<string>();
        ads.ShowAdsWinGame(() => events.Add("success"), () => events.Add("fail"));
        // A refusal answers at once, in the same call.
        if (expected == "fail") Assert.Equal(["fail"], events);
        // This outlasts the one-second advert for the success row. For the refused rows it gives a
        // second, wrong callback time to appear.
        Host.StepSeconds(1.5f);
        Assert.Equal([expected], events);
        Assert.Equal(shown, Facade.Shown.Count);
        Assert.Equal(shown, LogCount("ShowAdsWinGame AdsManager ShowAppOpen Complete "));
    }

    /// <summary>
    /// ShowAdsFailGame takes no callbacks, so the facade's list and the log are the evidence. One
    /// manager is used for both calls, which shows that the switch is read at call time and not
    /// fixed when the manager starts.
    /// </summary>
    [Fact]
    public void Fail_game_advert_follows_its_switch()
    {
        var ads = Ads();
        AdsManager.isShowFailGame = false;
        ads.ShowAdsFailGame();
        Assert.Empty(Facade.Shown);
        AdsManager.isShowFailGame = true;
        ads.ShowAdsFailGame();
        Host.StepSeconds(1.2f);
        Assert.Equal([AdKind.Interstitial], Facade.Shown);
        Assert.Equal(1, LogCount("ShowAdsFailGame AdsManager ShowAppOpen Complete "));
    }

    /// <summary>
    /// The second ShowAdsOpen still gets past the switch, so the start and switch lines are logged
    /// twice, but one advert is shown and one completion is logged.
    /// </summary>
    [Fact]
    public void App_open_advert_shows_once_per_run()
    {
        var ads = Ads();
        ads.ShowAdsOpen();
        Host.StepSeconds(1.2f);
        ads.ShowAdsOpen();
        Host.StepSeconds(1.2f);
        Assert.Equal([AdKind.AppOpen], Facade.Shown);
        Assert.Equal(2, LogCount("ShowAdsOpen Start"));
        Assert.Equal(2, LogCount("ShowAdsOpen isShowAppOpen = True"));
        Assert.Equal(1, LogCount("ShowAdsOpen AdsManager ShowAppOpen Complete "));
        Assert.True(ads.isCallShowOpenApp);

        // Calling ShowAppOpen directly does not get round the limit. Once the advert has been
        // used, the request is dropped and its callback is not run, so a caller must not wait for
        // it.
        var completed = 0;
        ads.ShowAppOpen(() => completed++);
        Host.StepSeconds(1.2f);
        Assert.Equal(0, completed);
        Assert.Single(Facade.Shown);
    }

    /// <summary>
    /// With the switch off, ShowAdsOpen stops before it uses up the single request, so
    /// isCallShowOpenApp stays false. ShowAppOpen does not look at the switch: called directly
    /// while it is still off, it completes once.
    /// </summary>
    [Fact]
    public void App_open_switch_off_shows_nothing_and_keeps_the_one_request()
    {
        AdsManager.isShowAppOpen = false;
        var ads = Ads();
        ads.ShowAdsOpen();
        Assert.Empty(Facade.Shown);
        Assert.Equal(0, LogCount("ShowAdsOpen isShowAppOpen = True"));
        Assert.False(ads.isCallShowOpenApp);
        var completed = 0;
        ads.ShowAppOpen(() => completed++);
        Host.StepSeconds(1.2f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The error is logged inside the call, but the failure callback waits for the second frame.
    /// The five extra frames check that it does not repeat, and the empty Client.Current that
    /// nothing was put on screen.
    /// </summary>
    [Fact]
    public void Second_interstitial_before_a_load_fails_two_frames_later()
    {
        var ads = Ads();
        var events = new List<string>();
        ads.ShowInterstitialAd2(() => events.Add("success"), () => events.Add("fail"));
        Assert.Contains((LogLevel.Error, "Interstitial ad is not ready yet."), Env.LogLines);
        Host.Step();
        Assert.Empty(events);
        Host.Step();
        Assert.Equal(["fail"], events);
        Host.StepFrames(5);
        Assert.Equal(["fail"], events);
        Assert.Null(Client.Current);
    }

    [Fact]
    public void Second_interstitial_after_a_load_succeeds_two_frames_later_and_reloads_after_the_close()
    {
        var ads = Ads();
        // The load has to be asked for explicitly. The base sets its delay to zero, and two frames
        // later the advert is in the static interstitialAd2 field.
        ads.LoadInterstitialAd2();
        Assert.Equal(1, LogCount("Loading the interstitial ad."));
        Host.StepFrames(2);
        Assert.NotNull(AdsManager.interstitialAd2);
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("Interstitial 2 ad loaded with response : ", StringComparison.Ordinal));

        var events = new List<string>();
        ads.ShowInterstitialAd2(() => events.Add("success"), () => events.Add("fail"));
        Assert.Equal(1, LogCount("Showing interstitial ad."));
        Assert.NotNull(Client.Current);
        Host.Step();
        Assert.Empty(events);
        Host.Step();
        // The answer does not wait for the close.
        Assert.Equal(["success"], events);
        Assert.NotNull(Client.Current);

        // Closing is what starts the next load. The second "Loading" line and the second entry in
        // Client.Loads come from the close, with the same unit id, and two frames later a new
        // advert is ready to show.
        Host.StepSeconds(1.1f);
        Assert.Null(Client.Current);
        Assert.Equal(1, LogCount("Interstitial Ad full screen content closed."));
        Assert.Equal(2, LogCount("Loading the interstitial ad."));
        Assert.Equal(2, Client.Loads.Count);
        Assert.Equal(AdsManager.InterstitialAd2UnitId, Client.Loads[1]);
        Host.StepFrames(2);
        Assert.True(AdsManager.interstitialAd2!.CanShowAd());
    }

    /// <summary>
    /// Ten frames would be ample for another attempt, as a load finishes within two. The single
    /// entry in Client.Loads proves that a failed load is not repeated by itself, so another one
    /// needs a new call.
    /// </summary>
    [Fact]
    public void Second_interstitial_that_fails_to_load_stays_empty_without_retry()
    {
        Config.Adverts.Interstitial2.Outcome = Interstitial2Outcome.FailsToLoad;
        Config.Adverts.Interstitial2.Error = "No fill.";
        var ads = Ads();
        ads.LoadInterstitialAd2();
        Host.StepFrames(10);
        Assert.Null(AdsManager.interstitialAd2);
        Assert.Contains((LogLevel.Error, "interstitial 2 ad failed to load an ad with error : No fill."), Env.LogLines);
        Assert.Single(Client.Loads);
    }

    /// <summary>
    /// The caller still gets "success" when the advert fails to open, because the answer depends on
    /// a loaded advert being there and not on what the screen did. The failure shows up in the log
    /// and starts a new load, just as a close does.
    /// </summary>
    [Fact]
    public void Second_interstitial_that_fails_to_show_logs_and_reloads()
    {
        Config.Adverts.Interstitial2.Outcome = Interstitial2Outcome.FailsToShow;
        Config.Adverts.Interstitial2.Error = "Ad not ready.";
        var ads = Ads();
        ads.LoadInterstitialAd2();
        Host.StepFrames(2);
        var events = new List<string>();
        ads.ShowInterstitialAd2(() => events.Add("success"), () => events.Add("fail"));
        Host.StepFrames(3);
        Assert.Equal(["success"], events);
        Assert.Contains((LogLevel.Error, "Interstitial ad failed to open full screen content with error : Ad not ready."), Env.LogLines);
        Assert.Equal(2, LogCount("Loading the interstitial ad."));
        Assert.Equal(2, Client.Loads.Count);
    }

    /// <summary>
    /// Ads() steps the first frame, which is when the facade is initialised and consent is
    /// requested. Counting by prefix as well as by whole line catches a second network being named;
    /// None must log no such line.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.AdMob, "AdsManager Support: AdMob")]
    [InlineData(AdNetwork.UnityAds, "AdsManager Support: UnityAds")]
    [InlineData(AdNetwork.Liftoff, "AdsManager Support: Liftoff")]
    [InlineData(AdNetwork.None, null)]
    public void First_frame_initialises_the_facade_and_names_the_network(AdNetwork network, string? line)
    {
        Config.Adverts.Network = network;
        Ads();
        Assert.True(Facade.IsInitialized);
        Assert.Equal(1, Facade.ConsentRequests);
        Assert.Equal(line == null ? 0 : 1, Env.LogLines.Count(l => l.Text.StartsWith("AdsManager Support: ", StringComparison.Ordinal)));
        if (line != null) Assert.Equal(1, LogCount(line));
    }

    [Fact]
    public void Consent_close_is_logged_through_the_facade()
    {
        Ads().ConsentPopupClosed();
        Assert.Equal(1, LogCount("Consent Popup Closed"));
    }

    /// <summary>
    /// Both managers exist before the first frame. The one added first becomes Instance; the second
    /// stays alive but must not initialise the facade again, hence a count of 1.
    /// </summary>
    [Fact]
    public void A_placed_manager_becomes_the_instance_and_a_second_is_left_alone()
    {
        var placed = new GameObject("Placed").AddComponent<AdsManager>();
        var second = new GameObject("Second").AddComponent<AdsManager>();
        Assert.Same(placed, AdsManager.Instance);
        Assert.True(second.IsAlive);
        Host.Step();
        Assert.Equal(1, Facade.InitializeCount);
    }

    /// <summary>
    /// The return value must match what the facade really shows. HideBanner is called in both rows,
    /// so it must also cope with no banner being up.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Race_banner_follows_its_switch(bool isShowGameBanner, bool shown)
    {
        AdsManager.isShowGameBanner = isShowGameBanner;
        Ads();
        Assert.Equal(shown, AdsManager.ShowGameBannerIfEnabled());
        Assert.Equal(shown, Facade.IsBannerShown);
        AdsManager.Instance.HideBanner();
        Assert.False(Facade.IsBannerShown);
    }

    /// <summary>
    /// The reload happens right after the advert starts. A result of true after 1.2 seconds means
    /// that the advert, its timer and its callback all lived through the scene change, along with
    /// the manager.
    /// </summary>
    [Fact]
    public void An_advert_on_screen_outlives_a_scene_load()
    {
        SceneManager.Register("Race", () => new GameObject("Road"));
        Host.LoadScene("Race");
        var ads = Ads();
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add, null);
        SceneManager.ReloadActiveScene();
        Host.StepSeconds(1.2f);
        Assert.Equal([true], results);
        Assert.True(ads.IsAlive);
    }

    /// <summary>
    /// The first click proves that the button can be hit at all, so the unchanged count during the
    /// advert is down to the overlay. After 1.2 seconds the advert has ended and the same click
    /// counts again.
    /// </summary>
    [Fact]
    public void Advert_overlay_covers_the_screen_and_swallows_touches()
    {
        var ads = Ads();
        var canvas = Engine.UI.UIFactory.CreateCanvas();
        var pressed = 0;
        var button = Engine.UI.UIFactory.CreateButton(canvas.Transform, "Under");
        button.OnClick.AddListener(() => pressed++);
        Click(button.RectTransform);
        Assert.Equal(1, pressed);
        ads.ShowInterstitial(null);
        Click(button.RectTransform);
        Assert.Equal(1, pressed);
        Host.StepSeconds(1.2f);
        Click(button.RectTransform);
        Assert.Equal(2, pressed);
    }
}

public class PostRaceAdsTests : AdsTestBase
{
    /// <summary>
    /// Records "show" and "hide" in the order the chain calls them. It grows over all races of one
    /// test, so code that waits for a race to end must compare counts and not just look for a
    /// "hide".
    /// </summary>
    private readonly List<string> blocker = new();

    /// <summary>
    /// The frame stepped here lets the new component start before a race is finished with it.
    /// </summary>
    private PlayerCarController Player()
    {
        var player = new GameObject("Player").AddComponent<PlayerCarController>();
        Host.Step();
        return player;
    }

    /// <summary>Finishes a race and steps until the chain is over (the blocker down).</summary>
    private void FinishRace(PlayerCarController player)
    {
        // The count is taken before the chain starts because earlier races have left their own
        // entries: the third race has to wait for the third "hide".
        var hides = blocker.Count(b => b == "hide");
        PostRaceAds.CallAds(player, () => blocker.Add("show"), () => blocker.Add("hide"));
        Assert.True(Host.StepUntil(() => blocker.Count(b => b == "hide") > hides, 10f), "the advert chain never ended");
        // A second interstitial answers before it closes, so one can still be on screen when the
        // blocker comes down. The extra 1.2 seconds let it end before the next race.
        Host.StepSeconds(1.2f);
    }

    /// <summary>
    /// A setting of N gives N races without the advert and then one with it. With 2 the pattern is
    /// no, no, yes, and the next three races repeat it, which shows that the counter starts again
    /// after an advert. With 0 it follows every race.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, true, true })]
    [InlineData(2, new[] { false, false, true, false, false, true })]
    [InlineData(1, new[] { false, true, false, true })]
    public void Win_game_advert_comes_every_play_count_plus_one_races(int playCountBeforeAds, bool[] winGameAfterRace)
    {
        SettingsManager.playCountBeforeAds = playCountBeforeAds;
        // The counter is static, so a value left by another test would shift the whole pattern.
        PlayerCarController.currentPlayBeforeAds = 0;
        Ads();
        var player = Player();
        var seen = new List<bool>();
        foreach (var _ in winGameAfterRace)
        {
            // Second interstitials go through Client and do not appear in Facade.Shown, so growth
            // of this list means the win-game advert alone.
            var before = Facade.Shown.Count;
            FinishRace(player);
            seen.Add(Facade.Shown.Count > before);
        }
        Assert.Equal(winGameAfterRace, seen);
        Assert.Equal(blocker.Count(b => b == "hide"), winGameAfterRace.Length);
    }

    /// <summary>
    /// The count matters when the switch is on: switch off with 5 gives no attempts, while switch
    /// on with 2 gives two.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 3, 3)]
    public void After_the_win_game_advert_up_to_the_configured_second_interstitials_follow(bool isShowStartGameplay2, int count, int attempts)
    {
        SettingsManager.playCountBeforeAds = 0;
        SettingsManager.isShowStartGameplay2 = isShowStartGameplay2;
        SettingsManager.additionalWinGameShowInterstitial2Count = count;
        PlayerCarController.currentPlayBeforeAds = 0;
        Ads().LoadInterstitialAd2();
        var player = Player();
        FinishRace(player);
        Assert.Equal([AdKind.Interstitial], Facade.Shown);
        // An attempt may come before the reload is ready, so shown and refused attempts are added
        // together. With a count of 3 the sum has to be 3, whatever the split.
        Assert.Equal(attempts, LogCount("Showing interstitial ad.") + LogCount("Interstitial ad is not ready yet."));
        // This line is logged once more than there are attempts, three times for two attempts, and
        // the closing line once. With no attempts it still appears once.
        Assert.Equal(attempts + 1, LogCount("LoopAds2 1"));
        Assert.Equal(1, LogCount("LoopAds2 4"));
        Assert.Equal("hide", blocker[^1]);
        Assert.Equal(1, blocker.Count(b => b == "hide"));
    }

    /// <summary>
    /// With a setting of 5 and a counter of 0 the win-game advert is not due, so the counter goes
    /// up to 1 and a single second interstitial is tried, which is refused because nothing was
    /// loaded.
    /// </summary>
    [Fact]
    public void Other_races_try_one_second_interstitial_and_lower_the_blocker_two_frames_later()
    {
        SettingsManager.playCountBeforeAds = 5;
        PlayerCarController.currentPlayBeforeAds = 0;
        Ads();
        var player = Player();
        PostRaceAds.CallAds(player, () => blocker.Add("show"), () => blocker.Add("hide"));
        Assert.Equal(1, PlayerCarController.currentPlayBeforeAds);
        Assert.Equal(1, LogCount("Interstitial ad is not ready yet."));
        // The refusal answers on the second frame and the blocker is lowered two frames after
        // that, on the fourth. "show" is not called on this path, so the list holds "hide" alone.
        Host.StepFrames(3);
        Assert.Empty(blocker);
        Host.Step();
        Assert.Equal(["hide"], blocker);
    }
}
