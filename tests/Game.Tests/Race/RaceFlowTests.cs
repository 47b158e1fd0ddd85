/*
 * Runs whole races on a headless host and checks what the player would see and hear: countdown,
 * ranks, laps, pause, restart and finish. Each test first loads a scene through RaceTestBase,
 * which fills Race, Player, Hud and Sounds. It then either lets OnStartGame run the real countdown
 * or calls SetUpCarsStarted to skip it. After that it steps the host in frames of 0.02 s and reads
 * the recorded HUD calls, sound keys and car fields. Time windows are a little wider than a frame
 * because events can only land on a step.
 */
using Engine;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>The start sequence, the ranking and HUD labels, pause, resume and restart.</summary>
public sealed class RaceFlowTests : RaceTestBase
{
    [Fact]
    public void CountdownShowsThreeTwoOneThenStartAndCarsMoveFromThreeSeconds()
    {
        LoadBare();
        Race.OnStartGame();
        var start = Time.GameTime;
        var percent = Player.splineFollower!.Percent;
        // Stops 0.05 s, about two frames, before the go-step, so all three numbers have been shown
        // while the cars must still stand where they were.
        Host.StepSeconds(2.95f);
        Assert.False(Race.isStart);
        Assert.False(Player.isStart);
        Assert.Equal(percent, Player.splineFollower.Percent);
        Assert.Equal(new[] { 3, 2, 1 }, Hud.CounterPictures);
        Assert.Equal(new[] { "count_1", "count_1", "count_1" }, Sounds.Where(s => s.StartsWith("count")));

        // StepUntil stops on the frame where the flag flips, so the time read next is the start
        // itself, give or take a frame.
        Host.StepUntil(() => Race.isStart, 1f);
        Assert.InRange(Time.GameTime - start, 2.99f, 3.05f);
        Assert.All(Race.carControllers, c => Assert.True(c.isStart));
        Assert.Equal(new[] { 3, 2, 1, 0 }, Hud.CounterPictures);
        Assert.Equal(new[] { "count_1", "count_1", "count_1", "count_2" }, Sounds.Where(s => s.StartsWith("count")));
        Assert.Equal(1, Hud.BlockerHidden);
        Assert.Contains(Sounds, s => s.StartsWith("background_"));
        // The followers need a few frames after the start before their place on the road differs
        // from the one noted earlier.
        Host.StepFrames(5);
        Assert.NotEqual(percent, Player.splineFollower.Percent);
    }

    [Fact]
    public void ACarRebuildAskedForDuringTheRace_WaitsForTheNextStart_SoThePlayerStillFinishes()
    {
        LoadBare();
        Race.OnStartGame();
        Host.StepUntil(() => Race.isStart, 4f);
        // Keeps a reference to the body now in use. Finding the same object after the call below
        // proves that the model was not rebuilt.
        var body = Player.carContains!.GetChild(0).GameObject;
        Host.StepSeconds(1f);

        // A late answer (the bots list, a user refresh) asks for the equipped car again mid-race.
        Race.InitializePlayerCar();
        Assert.True(Player.isStart);
        Assert.Same(body, Player.carContains.GetChild(0).GameObject);
        // With one lap to go, a single hit ends the race. The hit is called directly because the
        // bare scene has no pools and so no finish line to drive through.
        Player.laps = Player.lapsMax - 1;
        Player.OnHitFinishLine(null);
        Assert.True(Player.isFinish);
        // A place above 0 shows that the finish was ranked, not just flagged.
        Assert.True(Player.rankFinish > 0);
    }

    [Fact]
    public void CountdownPicturesShowAtZeroOneAndTwoSeconds()
    {
        LoadBare();
        Race.OnStartGame();
        var start = Time.GameTime;
        var shownAt = new List<float>();
        while (Hud.CounterPictures.Count < 4)
        {
            // Comparing the count around a single step dates each picture to its frame. The first
            // picture has to come in a step as well: one shown inside OnStartGame would get no
            // entry here and shift the others.
            var before = Hud.CounterPictures.Count;
            Host.Step();
            if (Hud.CounterPictures.Count > before) shownAt.Add(Time.GameTime - start);
        }
        Assert.InRange(shownAt[0], 0f, 0.05f);
        Assert.InRange(shownAt[1], 1f, 1.05f);
        Assert.InRange(shownAt[2], 2f, 2.05f);
        Assert.InRange(shownAt[3], 3f, 3.05f);
    }

    [Fact]
    public void EnginesStartOneAfterAnotherAFifteenthOfASecondApart()
    {
        LoadBare();
        Race.OnStartGame();
        var start = Time.GameTime;
        var startedAt = new float?[5];
        while (Time.GameTime - start < 1f)
        {
            // Looks before stepping, so an engine that already plays right after OnStartGame is
            // logged at 0 s. Only the first sighting is kept.
            for (var i = 0; i < 5; i++)
                if (startedAt[i] == null && Race.carControllers[i].carEngineAudio!.IsPlaying) startedAt[i] = Time.GameTime - start;
            Host.Step();
        }
        // Car i is due at 0.15 * i seconds, so car 4 at 0.6 s, well inside the 1 s loop. The
        // window allows one frame of lateness plus 1 ms of rounding either way. An engine that
        // never started has no value and fails here.
        for (var i = 0; i < 5; i++) Assert.InRange(startedAt[i]!.Value, 0.15f * i - 0.001f, 0.15f * i + 0.021f);
    }

    [Fact]
    public void RankingIsAStableSortByScoreAndTheHudChangesOnlyWithThePlayersRankOrLap()
    {
        LoadBare();
        SetUpCarsStarted();
        // Scores are set by hand: the cars themselves do not score.
        foreach (var c in Race.carControllers) c.isStart = false;
        // Set by hand so that the race ranks the cars without a countdown, while the cars
        // themselves stay unstarted.
        Race.isStart = true;
        Host.Step();
        // All scores are equal at this point, so the ranks simply follow the list order.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Race.carControllers.Select(c => c.rank));
        Assert.Equal(new[] { "1/5" }, Hud.RankTexts);
        Assert.Equal(new[] { "1/3" }, Hud.RoundTexts);

        (Player.score, Bot(1).score, Bot(2).score, Bot(3).score, Bot(4).score) = (10, 30, 10, 30, 5);
        Host.Step();
        // Bots 1 and 3 tie at 30 and take places 1 and 2 in list order. The player and bot 2 tie
        // at 10 and take 3 and 4, and bot 4 with 5 comes last.
        Assert.Equal(new[] { 3, 1, 4, 2, 5 }, Race.carControllers.Select(c => c.rank));
        // Ten frames with an unchanged rank must add no further label.
        Host.StepFrames(10);
        Assert.Equal(new[] { "1/5", "3/5" }, Hud.RankTexts);

        Player.laps = 1;
        Host.StepFrames(3);
        // Three laps done out of three would read 4/3 if one were simply added, so the label has
        // to stop at 3/3.
        Player.laps = 3;
        Host.Step();
        Assert.Equal(new[] { "1/3", "2/3", "3/3" }, Hud.RoundTexts);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    [InlineData(5, 5)]
    public void LapsOfZeroOrLessCountAsThree(int configured, int laps)
    {
        // Load copies the configured number to DravikController.maxLaps. The cars' lapsMax and the
        // first label must both show the corrected value.
        Load(new RaceSceneOptions { Laps = configured, Traffic = false, Obstacle = false, Ramp = false, Pools = false });
        StartRace();
        Host.Step();
        Assert.All(Race.carControllers, c => Assert.Equal(laps, c.lapsMax));
        Assert.Equal($"1/{laps}", Hud.RoundTexts[0]);
    }

    [Fact]
    public void PauseAndResumeStopAndRestartTheFollowersAndTheTraffic()
    {
        Load(new RaceSceneOptions { Obstacle = false, Ramp = false });
        StartRace();
        StepSeconds(1f);
        var tunnel = GameObject.FindObjectOfType<CarTunnel>(true)!;
        // Pause while a car is on its way across.
        Assert.True(Host.StepUntil(() => tunnel.transformCars.Any(c => c.GameObject.ActiveSelf), RaceTuning.TrafficIntervalMax + 1));
        Host.Step();
        var crossing = tunnel.transformCars.First(c => c.GameObject.ActiveSelf).Transform;
        // ToList copies the numbers now. A lazy query would be read again after the pause and
        // compare the cars with themselves.
        var percents = Race.carControllers.Select(c => c.splineFollower!.Percent).ToList();
        var scores = Race.carControllers.Select(c => c.score).ToList();
        var z = crossing.LocalPosition.Z;

        Race.OnPause(true);
        Assert.Equal(1, Hud.PausePopUps);
        // Two seconds is long enough for a follower, a score or a crossing car that kept running
        // to show a difference.
        StepSeconds(2f);
        Assert.Equal(percents, Race.carControllers.Select(c => c.splineFollower!.Percent).ToList());
        Assert.Equal(scores, Race.carControllers.Select(c => c.score).ToList());
        Assert.Equal(z, crossing.LocalPosition.Z);
        Assert.All(Race.carControllers, c => Assert.False(c.splineFollower!.Follow));

        Race.OnResume();
        StepSeconds(0.2f);
        Assert.All(Race.carControllers, c => Assert.True(c.splineFollower!.Follow));
        Assert.NotEqual(z, crossing.LocalPosition.Z);
        // Entry 0 is the player's score, because the player is always car 0 in the list.
        Assert.True(Player.score > scores[0]);
    }

    [Fact]
    public void PauseDuringTheCountdownDoesNothing()
    {
        LoadBare();
        Race.OnStartGame();
        StepSeconds(1f);
        // One second in, isStart is still false, so the request must neither open the pop-up nor
        // mark any car as paused.
        Race.OnPause(true);
        Assert.Equal(0, Hud.PausePopUps);
        Assert.All(Race.carControllers, c => Assert.False(c.isPause));
        // The limit of 2.5 s on top of the 1 s already stepped reaches past the go-step at 3 s,
        // which must come on time.
        Host.StepUntil(() => Race.isStart, 2.5f);
        Assert.True(Race.isStart);
        Assert.All(Race.carControllers, c => Assert.True(c.splineFollower!.Follow));
    }

    [Fact]
    public void RestartReloadsTheSceneKeepsTheStaticsAndRunsNoStaleCallback()
    {
        LoadBare();
        // An arbitrary value that is easy to recognise when the static is read again after the
        // reload.
        DravikController.initPlayCount = 7;
        var models = DravikController.carModels;
        Race.OnStartGame();
        // Leaves the countdown half done, with its third number and its go-step still pending when
        // the scene is replaced.
        StepSeconds(1.5f);
        var oldRace = Race;
        var oldCounter = Race.counterImg!;
        Race.OnRestart();
        Host.Step();
        Assert.False(oldRace.IsAlive);
        // The Race field still points to the destroyed controller, so the new one has to be
        // fetched from the static instance.
        var race = DravikController.Instance!;
        Assert.NotSame(oldRace, race);
        Assert.False(race.isStart);
        Assert.Same(models, DravikController.carModels);
        Assert.Equal(7, DravikController.initPlayCount);
        // Emptying the recordings means that the checks below see only what happens after the
        // reload.
        Hud.CounterPictures.Clear();
        Sounds.Clear();
        Env.ClearLog();
        // The old countdown would have fired its go-step at 3 s.
        StepSeconds(3f);
        Assert.Empty(Hud.CounterPictures);
        Assert.DoesNotContain("count_2", Sounds);
        Assert.False(race.isStart);
        Assert.False(oldCounter.IsAlive);
        Assert.DoesNotContain(Env.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void BoosterButtonsWaitForTheStartButTheBrakeDoesNot()
    {
        LoadBare();
        // Set after loading, since Load overwrites the player's booster counts with those from the
        // options.
        PlayerStats.turboCount = 2;
        Race.OnStartGame();
        // Pressed during the countdown, this must use nothing up: both the car and the HUD still
        // show 2. The same press after the start takes one.
        Race.PlayerTurboBoost();
        Assert.Equal(2, Player.countTurbo);
        Assert.Equal(2, Hud.Counts.turbo);
        Host.StepUntil(() => Race.isStart, 4f);
        Race.PlayerTurboBoost();
        Assert.Equal(1, Player.countTurbo);
        Assert.Equal(1, Hud.Counts.turbo);
        Race.PlayerBrakeStart();
        StepSeconds(0.5f);
        Assert.True(Player.braking < 1f);
    }

    [Fact]
    public void ThePlayerFinishingItsLastLapEndsTheRaceOnce()
    {
        LoadBare();
        SetUpCarsStarted();
        // Two of three laps are done, so the first hit completes the last one.
        Player.laps = Player.lapsMax - 1;
        Player.rank = 3;
        Player.OnHitFinishLine(null);
        // A second contact with the line must change nothing: one finish, one score effect and the
        // same place.
        Player.OnHitFinishLine(null);
        Assert.Equal(1, Hud.Finished);
        Assert.Equal(new[] { 800 }, Hud.ScoreEffects);
        // The finishing place is 1 although the live rank was set to 3, so it is not copied from
        // that rank.
        Assert.Equal(1, Player.rankFinish);
    }
}
