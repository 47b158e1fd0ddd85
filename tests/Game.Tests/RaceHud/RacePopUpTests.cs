/*
 * Drives a loaded race scene on a headless host and checks the pause and result pop-ups, the score
 * text effect, the banner strip and the adverts asked for after a race. Many cases take a running
 * race from Racing, press buttons through HudWorld.Click, step the host by set times and then read
 * pop-up, overlay and car state. Finish carries the player over its last line, and PumpUntil polls
 * against the wall clock for the answer to the save that follows. Much of the state under test is
 * static (controller instance, play count, overlay, settings, SDK set), so the constructor and
 * Dispose both reset it around each case.
 */
using Core.Setting;
using Engine;
using Engine.UI;
using Game.Tests.Core;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceHud;

/// <summary>The pause and result pop-ups, the score effect and the end of the player's race.</summary>
public sealed class RacePopUpTests : IDisposable
{
    /// <summary>
    /// Collects the log lines that the score case searches, and is disposed last, after the static
    /// state has been reset.
    /// </summary>
    private readonly CoreTestEnvironment env = new();
    /// <summary>
    /// One frame is 0.02 s, so a wait of 0.1 s is about 5 frames and 3.3 s about 165. A longer
    /// frame would coarsen the samples that the fade checks take.
    /// </summary>
    private readonly HeadlessHost host = new(6) { FrameTime = 1f / 50f };
    /// <summary>
    /// Filled by the SoundPlayed handler. Cases clear it just before a press, so the comparison
    /// sees only what that press played.
    /// </summary>
    private readonly List<string> sounds = new();

    public RacePopUpTests()
    {
        HudWorld.ResetProcess();
        // Subscribed after the reset, so the reset cannot take this handler away again.
        DravikController.SoundPlayed += sounds.Add;
    }

    /// <summary>
    /// xUnit builds a new instance for each case, but static state stays in the process, so it is
    /// put back here before the next case starts.
    /// </summary>
    public void Dispose()
    {
        HudWorld.ResetProcess();
        Engine.Sdk.Sdks.Reset();
        env.Dispose();
    }

    /// <summary>
    /// Loads the scene and steps past the countdown. The race counts as started by 3.3 s after
    /// OnStartGame, whereas at 1 s a pause is still refused, so cases that need a pause or a finish
    /// begin here.
    /// </summary>
    private Game.Scenes.RaceSceneBuilder.RaceWorld Racing()
    {
        var w = HudWorld.Load(host);
        w.Race.OnStartGame();
        host.StepSeconds(3.3f);
        Assert.True(w.Race.isStart);
        return w;
    }

    /// <summary>
    /// Single throws when no button or more than one carries the name, so a renamed or doubled
    /// button fails the case instead of pressing the wrong one.
    /// </summary>
    private static Button ButtonOf(Component popup, string name) =>
        popup.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    // ---- pause ----

    [Fact]
    public void The_pause_button_pauses_and_resume_resumes_the_race()
    {
        var w = Racing();
        var pause = PopUpPause.Instance!;
        HudWorld.Click(host, w.Hud.pauseButton!);
        Assert.True(pause.IsShow());
        Assert.True(pause.container!.ActiveSelf);
        Assert.All(w.Cars, c => Assert.True(c.isPause));
        Assert.All(w.Cars, c => Assert.False(c.splineFollower!.Follow));
        // Compared for exact equality after a whole second, so a follower that crept on for even
        // one frame would show.
        var held = w.Cars[0].splineFollower!.Percent;
        host.StepSeconds(1f);
        Assert.Equal(held, w.Cars[0].splineFollower!.Percent);
        // The pop-up has its own buttons, and a raised blocker would take the presses meant for
        // them.
        Assert.False(RaceOverlay.BlockerShown);

        sounds.Clear();
        HudWorld.Click(host, ButtonOf(pause, "ButtonRESUME"));
        Assert.Equal(["button"], sounds);
        Assert.All(w.Cars, c => Assert.False(c.isPause));
        Assert.True(w.Cars[0].splineFollower!.Follow);
        // The cars go on at the press itself, while the pop-up may still be closing. 0.4 s lets it
        // finish and switch off its container and background.
        host.StepSeconds(0.4f);
        Assert.False(pause.IsShow());
        Assert.False(pause.container!.ActiveSelf);
        Assert.False(pause.overBg!.ActiveSelf);
        host.StepSeconds(0.5f);
        Assert.True(w.Cars[0].splineFollower!.Percent > held);
    }

    [Fact]
    public void Home_restarts_the_scene_and_replay_only_plays_the_button_sound()
    {
        var w = Racing();
        // A recognisable value: the count is static and has to come through the scene restart
        // unchanged, as checked at the end.
        DravikController.initPlayCount = 4;
        HudWorld.Click(host, w.Hud.pauseButton!);
        host.StepSeconds(0.3f);
        var pause = PopUpPause.Instance!;

        sounds.Clear();
        // REPLAY leaves the pop-up open and the cars paused, which is why HOME can be pressed next
        // without pausing again.
        HudWorld.Click(host, ButtonOf(pause, "ButtonREPLAY"));
        Assert.Equal(["button"], sounds);
        Assert.True(pause.IsShow());
        Assert.All(w.Cars, c => Assert.True(c.isPause));

        sounds.Clear();
        HudWorld.Click(host, ButtonOf(pause, "ButtonHOME"));
        host.StepFrames(3);
        // Only the first sound is compared, which leaves room for sounds played while the scene
        // comes up again.
        Assert.Equal("button", sounds[0]);
        Assert.False(w.Race.IsAlive);
        var again = DravikController.Instance!;
        // The restart replaces the controller object, so the old reference is dead and Instance
        // has to be read afresh.
        Assert.NotSame(w.Race, again);
        Assert.False(again.isStart);
        Assert.Equal(4, DravikController.initPlayCount);
        Assert.False(PopUpPause.Instance!.IsShow());
    }

    [Fact]
    public void Pausing_during_the_countdown_opens_nothing()
    {
        var w = HudWorld.Load(host);
        w.Race.OnStartGame();
        // One second in, the countdown is still running and isStart is not yet set, so the pause
        // request must leave both the pop-up and the cars' flags alone.
        host.StepSeconds(1f);
        w.Race.OnPause(true);
        Assert.False(PopUpPause.Instance!.IsShow());
        Assert.All(w.Cars, c => Assert.False(c.isPause));
    }

    // ---- score effect ----

    [Fact]
    public void The_score_fades_in_holds_two_seconds_then_slides_down_fading_out()
    {
        HudWorld.Load(host);
        var effect = AddScoreEffectScreen.Instance!;
        var text = effect.textScore!;
        Assert.Equal(0f, text.Alpha);
        effect.ShowScore(900);
        Assert.Equal("900", text.Text);
        Assert.Equal(0f, text.Alpha);
        // Time since ShowScore at each check: 0.1 s about half faded in, 0.22 s fully visible,
        // 2.12 s still full and in place, 2.42 s sliding and fading, 2.62 s invisible and 200
        // units down.
        host.StepSeconds(0.1f);
        Assert.InRange(text.Alpha, 0.4f, 0.6f);
        host.StepSeconds(0.12f);
        Assert.Equal(1f, text.Alpha);
        host.StepSeconds(1.9f);
        Assert.Equal((1f, 0f), (text.Alpha, text.Transform.LocalPosition.Y));
        host.StepSeconds(0.3f);
        Assert.InRange(text.Transform.LocalPosition.Y, -200f, -90f);
        Assert.InRange(text.Alpha, 0f, 0.55f);
        host.StepSeconds(0.2f);
        Assert.Equal((0f, -200f), (text.Alpha, text.Transform.LocalPosition.Y));
        Assert.Contains(env.LogLines, l => l.Text == "ShowScore: 900");
    }

    [Fact]
    public void A_second_score_a_second_later_is_hidden_early_by_the_first_ones_fade_out()
    {
        HudWorld.Load(host);
        var effect = AddScoreEffectScreen.Instance!;
        var text = effect.textScore!;
        effect.ShowScore(1000);
        host.StepSeconds(1f);
        effect.ShowScore(0);
        Assert.Equal("0", text.Text);
        // Now 2.5 s after the first score but only 1.5 s after the second, whose own two-second
        // hold would still be running. The text is gone because the first score's fade-out was not
        // cancelled by the second call.
        host.StepSeconds(1.5f);
        Assert.Equal(0f, text.Alpha);
        host.StepSeconds(1.0f);
        Assert.Equal(-200f, text.Transform.LocalPosition.Y);
    }

    // ---- result ----

    /// <summary>Puts the player on its last lap with the given lap and ramp scores and crosses the line.</summary>
    private static PlayerCarController Finish(Game.Scenes.RaceSceneBuilder.RaceWorld w, float lapScore, float bonus)
    {
        var player = (PlayerCarController)w.Cars[0];
        // One lap short of the maximum, so the single crossing below ends the race. The scores are
        // written first because the crossing adds the lap bonus and fills the result from them.
        player.laps = player.lapsMax - 1;
        player.scoreFinishLap = lapScore;
        player.scoreBonus = bonus;
        player.OnHitFinishLine(null);
        return player;
    }

    [Fact]
    public void Finishing_fills_the_result_texts_and_shows_the_lap_bonus()
    {
        var w = Racing();
        DravikController.initPlayCount = 7;
        // Two cars count as finished already, so the player takes the next place, 3.
        DravikController.currentRankFinish = 2;
        // Read before the crossing, because the lap bonus depends on the rank held at that moment.
        var rank = w.Cars[0].rank;
        var player = Finish(w, 2799.9f, 200f);
        var result = PopUpResult.Instance!;
        Assert.True(result.IsShow());
        Assert.True(result.container!.ActiveSelf);
        Assert.Equal(3, player.rankFinish);
        Assert.Equal("Rank 3", result.TextRank!.Text);
        // The cast cuts the fraction instead of rounding: 2799.9 + 200 is 2999.9 before the lap
        // bonus is added.
        Assert.Equal(((int)(2799.9f + CarController.LapBonus(rank) + 200f)).ToString(), result.TextScore!.Text);
        Assert.Equal("Round 7", result.TextLevel!.Text);
        // This case sets no prize amounts, so third place shows 0.
        Assert.Equal("<sprite=1> 0", result.TextDiamond!.Text);
        Assert.Equal(CarController.LapBonus(rank).ToString(), AddScoreEffectScreen.Instance!.textScore!.Text);
        // The save goes out at once: no backend here, so its failure is shown over the result.
        Assert.True(RaceOverlay.LoadingShown || RaceOverlay.MessageShown);
        Assert.True(PumpUntil(() => RaceOverlay.MessageShown));
        Assert.False(RaceOverlay.LoadingShown);
        Assert.True(result.IsShow());
    }

    /// <summary>
    /// Steps the host with 1 ms sleeps between, because the save's answer arrives in real time and
    /// not in stepped time. The condition is tested first, so one that already holds costs no step,
    /// and after 10 s the method returns false so that the caller's assert fails instead of
    /// hanging.
    /// </summary>
    private bool PumpUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void Next_raises_the_blocker_and_restarts_after_the_wait_and_a_second_press_changes_nothing()
    {
        var w = Racing();
        Finish(w, 1000, 0);
        var result = PopUpResult.Instance!;
        // No backend here: the failed save's message comes over the result and is closed first.
        Assert.True(PumpUntil(() => RaceOverlay.MessageShown));
        HudWorld.Click(host, Game.PopUpNotification.Instance!.GameObject.GetComponentInChildren<Button>()!);
        Assert.False(RaceOverlay.MessageShown);
        var next = ButtonOf(result, "ButtonNEXT");
        HudWorld.Click(host, next);
        Assert.True(RaceOverlay.BlockerShown);
        // The blocker takes every press now; the pop-up's own method is what a second tap would reach.
        result.OnButtonNext();
        // The restart is due between 1.0 s and about 1.3 s after the press. The old race must
        // still be alive at the first mark and gone at the second.
        host.StepSeconds(1.0f);
        Assert.True(w.Race.IsAlive);
        Assert.True(RaceOverlay.BlockerShown);
        host.StepSeconds(0.3f);
        host.StepFrames(2);
        Assert.False(w.Race.IsAlive);
        var again = DravikController.Instance!;
        Assert.NotSame(w.Race, again);
        Assert.False(RaceOverlay.BlockerShown);
        Assert.False(PopUpResult.Instance!.IsShow());
        // Had the second press queued another restart, it would have replaced the controller
        // within this time. The same instance shows that it did not.
        host.StepSeconds(1.5f);
        Assert.Same(again, DravikController.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_hidden_or_deactivated_during_the_wait_drops_the_restart_and_lowers_the_blocker(bool deactivate)
    {
        var w = Racing();
        Finish(w, 1000, 0);
        var result = PopUpResult.Instance!;
        // Calls the method directly, so the case need not wait for the failed save's message and
        // close it first.
        result.OnButtonNext();
        host.StepSeconds(0.5f);
        // Two ways to lose the pop-up during the wait: its object is switched off, or it is hidden
        // while the object stays active. Both have to cancel the pending restart and lower the
        // blocker at once, or the player would be left behind a blocker that nothing takes down.
        if (deactivate) result.GameObject.SetActive(false); else result.Hide(false);
        Assert.False(RaceOverlay.BlockerShown);
        Assert.False(result.NextPending);
        // 2.0 s after the press in total, well past the moment when the restart would have come.
        host.StepSeconds(1.5f);
        Assert.True(w.Race.IsAlive);
        // A dropped restart must leave the pop-up usable: once active and shown again, a new press
        // waits its full time and then restarts the race.
        if (deactivate) result.GameObject.SetActive(true);
        result.ShowPopUp();
        result.OnButtonNext();
        Assert.True(RaceOverlay.BlockerShown);
        host.StepSeconds(1.3f);
        Assert.False(w.Race.IsAlive);
    }

    // ---- banner advert ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_shows_at_the_race_start_when_its_switch_is_on_and_goes_at_the_finish(bool switchOn)
    {
        Engine.Sdk.Sdks.Reset(new Engine.Sdk.StandInConfig());
        // Fetched after the reset, so that it is the object the race will talk to.
        var facade = (Engine.Sdk.LocalAdMediation)Engine.Sdk.Sdks.Adverts;
        var w = HudWorld.Load(host);
        // Set after the scene load and before OnStartGame, the call during which the banner goes
        // up or stays away.
        global::Core.Net.Ads.AdsManager.isShowGameBanner = switchOn;
        Assert.False(facade.IsBannerShown);

        w.Race.OnStartGame();
        Assert.Equal(switchOn, facade.IsBannerShown);
        Assert.Equal(switchOn, w.Hud.GameBannerShown);
        // With the banner up the skill bar sits 105 units higher, at 150 instead of 45.
        Assert.Equal(switchOn ? 150f : 45f, w.Hud.skillBar!.AnchoredPosition.Y);
        host.StepSeconds(3.3f);
        Assert.True(w.Race.isStart);
        Assert.Equal(switchOn, facade.IsBannerShown);
        if (switchOn)
        {
            // The skill bar sits clear above the strip, so a booster tap never lands on the advert.
            Canvas.ForceUpdateCanvases();
            var strip = facade.Banner!.GameObject.GetComponentInChildren<Image>()!.RectTransform.GetScreenRect();
            // Y is the lower edge of a screen rectangle here, so a button clears the strip when
            // its Y is at or above the strip's Y plus its height.
            foreach (var b in w.Hud.boosterButtons)
                Assert.True(b!.GetComponent<RectTransform>()!.GetScreenRect().Y >= strip.Y + strip.Height, "booster over the banner");
            Assert.Equal([Engine.Sdk.AdKind.Banner], facade.Shown);
        }
        else Assert.Empty(facade.Shown);

        Finish(w, 1000, 0);
        Assert.False(facade.IsBannerShown);
        Assert.False(w.Hud.GameBannerShown);
        Assert.True(PopUpResult.Instance!.IsShow());
        // The record save fails here (no backend); its answer is let in before the next test.
        Assert.True(PumpUntil(() => RaceOverlay.MessageShown));
    }

    [Fact]
    public void Leaving_the_race_takes_the_banner_down_and_the_next_start_shows_it_again()
    {
        Engine.Sdk.Sdks.Reset(new Engine.Sdk.StandInConfig());
        var facade = (Engine.Sdk.LocalAdMediation)Engine.Sdk.Sdks.Adverts;
        // The switch is not touched in this case, so the banner depends on it being on once the
        // scene has loaded.
        var w = Racing();
        Assert.True(facade.IsBannerShown);
        HudWorld.Click(host, w.Hud.pauseButton!);
        host.StepSeconds(0.3f);
        HudWorld.Click(host, ButtonOf(PopUpPause.Instance!, "ButtonHOME"));
        host.StepFrames(3);
        Assert.False(w.Race.IsAlive);
        Assert.False(facade.IsBannerShown);

        DravikController.Instance!.OnStartGame();
        Assert.True(facade.IsBannerShown);
        // Shown gains an entry each time an advert is shown, so two banner entries mean one per
        // race start.
        Assert.Equal(2, facade.Shown.Count(k => k == Engine.Sdk.AdKind.Banner));
    }

    // ---- gift and adverts ----

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(2, false)]
    [InlineData(11, false)]
    public void The_gift_car_comes_after_the_first_race_and_every_tenth_for_the_lowest_car_not_owned(int playCount, bool offered)
    {
        // Cars 1 and 3 are not owned, and the list is reversed so that car 3 comes first. Getting
        // car 1 shows that the lowest index is chosen, not the first free entry. Play count 0
        // offers a car as 10 and 20 do, while 11 does not.
        var models = Enumerable.Range(0, 4).Select(i => new CarModel { indexLocal = i, id = 100 + i, isOwn = i is 0 or 2 }).Reverse().ToList();
        var gift = PlayerCarController.GiftCar(playCount, models);
        Assert.Equal(offered ? 1 : (int?)null, gift?.indexLocal);
        // Play count 1 would offer a car, but with all four owned there is none to give and the
        // result is null.
        Assert.Null(PlayerCarController.GiftCar(1, models.Select(m => new CarModel { indexLocal = m.indexLocal, isOwn = true }).ToList()));
    }

    [Theory]
    [InlineData(0, "win,win,win")]
    [InlineData(2, "inter2,inter2,win,inter2,inter2,win")]
    public void The_win_game_advert_comes_after_every_play_count_plus_one_races(int playCountBeforeAds, string expected)
    {
        var ads = new ScriptedAdverts();
        RaceAdverts.Current = ads;
        SettingsManager.playCountBeforeAds = playCountBeforeAds;
        var w = HudWorld.Load(host);
        var player = (PlayerCarController)w.Cars[0];
        // One race per expected entry. With a setting of 2, races one and two ask for inter2 and
        // race three for win, and then the cycle repeats; with 0 every race asks for win.
        var races = expected.Split(',').Length;
        for (var i = 0; i < races; i++)
        {
            player.CallAds();
            // Lets the advert callbacks run out before the next race, so that calls do not overlap
            // and the blocker can be seen to come down each time.
            host.StepFrames(6);
            Assert.False(RaceOverlay.BlockerShown);
        }
        Assert.Equal(expected, string.Join(",", ads.Asked));
    }

    [Theory]
    [InlineData(true, 2, "win,inter2,inter2", 3)]
    [InlineData(false, 2, "win", 1)]
    [InlineData(true, 0, "win", 1)]
    public void The_chain_after_the_win_game_advert_tries_its_count_and_always_lowers_the_blocker(bool showStart2, int extra, string expected, int attempts)
    {
        // Interstitials report that they were not shown, which makes the chain go on to its next
        // try. With 2 extra tries that gives win, inter2, inter2, and the counter, which includes
        // the first advert, ends at 3.
        var ads = new ScriptedAdverts { InterstitialShown = false };
        RaceAdverts.Current = ads;
        SettingsManager.isShowStartGameplay2 = showStart2;
        SettingsManager.additionalWinGameShowInterstitial2Count = extra;
        var w = HudWorld.Load(host);
        var player = (PlayerCarController)w.Cars[0];
        player.CallAds();
        // With a single attempt the chain may be over when CallAds returns, so the raised blocker
        // is only checked when more tries follow.
        if (attempts > 1) Assert.True(RaceOverlay.BlockerShown);
        host.StepFrames(20);
        Assert.Equal(expected, string.Join(",", ads.Asked));
        Assert.Equal(attempts, player.currentCountShowAds2);
        Assert.False(RaceOverlay.BlockerShown);
    }
}
