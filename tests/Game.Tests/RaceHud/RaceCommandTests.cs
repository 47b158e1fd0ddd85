/*
 * Plays the race scene in a headless host with pointer clicks and stepped time, then reads the
 * car, the HUD and the audio sources. Booster counts exist in two places: the stored ones in
 * PlayerStats and the ones the car took over when it was set up. For that reason a test fills the
 * stores before it loads the world. Boosters and brake are tried only after OnStartGame and a
 * countdown of about three seconds, except where the countdown itself is tested. The race state is
 * process-wide and is reset around each test.
 */
using Core.Audio;
using Engine;
using Game.Scenes;
using Game.Tests.Core;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.RaceHud;

/// <summary>The race's buttons through the pointer, the counters, and the music of the race controller.</summary>
public sealed class RaceCommandTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    /// <summary>
    /// A frame lasts 0.02 seconds, so the 30 frames that HudWorld.Load steps are 0.6 seconds of
    /// scene time.
    /// </summary>
    private readonly HeadlessHost host = new(5) { FrameTime = 1f / 50f };
    private readonly List<string> sounds = new();

    public RaceCommandTests()
    {
        HudWorld.ResetProcess();
        DravikController.SoundPlayed += sounds.Add;
    }

    public void Dispose()
    {
        HudWorld.ResetProcess();
        env.Dispose();
    }

    /// <summary>
    /// The labels follow the order of boosterButtons: turbo, shield, mud, freeze, missile.
    /// CarCounts uses the same order, so both can be compared with the arguments of StoreBoosters.
    /// </summary>
    private static string[] Counters(Vintrel.Gameplay.Dravik.RaceHud hud) => hud.counters.Select(l => l!.Text).ToArray();

    private static (int, int, int, int, int) CarCounts(CarController c) => (c.countTurbo, c.countShield, c.countMud, c.countFreeze, c.countMissile);

    [Fact]
    public void Booster_buttons_do_nothing_during_the_countdown_while_the_brake_reaches_the_car_once_it_runs()
    {
        HudWorld.StoreBoosters();
        var w = HudWorld.Load(host);
        var player = (PlayerCarController)w.Cars[0];
        w.Race.OnStartGame();
        host.StepSeconds(1f);

        // One second in, the countdown is still running, so neither the counts nor the booster
        // timers may change.
        foreach (var button in w.Hud.boosterButtons) HudWorld.Click(host, button!);
        Assert.Equal((3, 1, 4, 2, 5), CarCounts(player));
        Assert.Equal(["3", "1", "4", "2", "5"], Counters(w.Hud));
        Assert.Null(player.timerUseTurbo);
        Assert.Null(player.timerUseMissile);

        // Together with the first second this makes 3.2 seconds, enough for the countdown to end.
        host.StepSeconds(2.2f);
        Assert.True(player.isStart);
        var cruising = player.SpeedCalculate();
        HudWorld.Press(host, w.Hud.brakeButton!);
        host.StepSeconds(0.8f);
        // The braking value is a factor that is 1 while the brake is free and falls below 1 while
        // it is held; releasing the button restores 1 at once.
        Assert.True(player.braking < 1f, "holding the brake slows the car");
        Assert.True(player.SpeedCalculate() < cruising);
        HudWorld.Release(host, w.Hud.brakeButton!);
        Assert.Equal(1f, player.braking);

        HudWorld.Click(host, w.Hud.boosterButtons[0]!);
        Assert.Equal(2, player.countTurbo);
        Assert.Equal("2", w.Hud.counters[0]!.Text);
        Assert.True(player.isTurboBoosting);
        host.Step();
        Assert.InRange(w.Hud.cooldowns[0]!.FillAmount, 0.5f, 1f);
    }

    /// <summary>
    /// The index is cast to BoosterKind, so the enum and the buttons must keep the same order.
    /// </summary>
    private static (bool Available, Color Ring, float Alpha) Look(Vintrel.Gameplay.Dravik.RaceHud hud, int i)
    {
        var b = hud.boosterButtons[i]!;
        return (hud.IsBoosterAvailable((BoosterKind)i), ((Engine.UI.Image)b.TargetGraphic!).Color, b.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Boosters_with_none_left_look_unavailable_until_a_count_arrives()
    {
        HudWorld.StoreBoosters(0, 2, 0, 1, 0);
        var w = HudWorld.Load(host);
        bool[] available = [false, true, false, true, false];
        for (var i = 0; i < 5; i++)
        {
            var look = Look(w.Hud, i);
            Assert.Equal(available[i], look.Available);
            Assert.Equal(available[i] ? RaceHudPrefab.Boosters[i].Color : RaceHudPrefab.ButtonGrey, look.Ring);
            Assert.Equal(available[i] ? 1f : Vintrel.Gameplay.Dravik.RaceHud.EmptyBoosterAlpha, look.Alpha);
        }

        var player = (PlayerCarController)w.Cars[0];
        w.Race.OnStartGame();
        host.StepSeconds(3.3f);
        Assert.True(player.isStart);
        // Once the race runs, a button can be pressed exactly when its booster has a count left.
        Assert.Equal(available, w.Hud.boosterButtons.Select(b => b!.IsInteractable()).ToArray());
        // A greyed button takes no tap; spending the last freeze greys that one too.
        HudWorld.Click(host, w.Hud.boosterButtons[0]!);
        Assert.False(player.isTurboBoosting);
        Assert.Equal("0", w.Hud.counters[0]!.Text);
        HudWorld.Click(host, w.Hud.boosterButtons[3]!);
        Assert.Equal(0, player.countFreeze);
        Assert.Equal((false, RaceHudPrefab.ButtonGrey, Vintrel.Gameplay.Dravik.RaceHud.EmptyBoosterAlpha), Look(w.Hud, 3));
        Assert.True(Look(w.Hud, 1).Available);

        // Bought counts reach the car: every button is itself again.
        HudWorld.StoreBoosters(1, 1, 1, 1, 1);
        w.Race.UpdatePlayerBoosters();
        // This must come after UpdatePlayerBoosters, because it draws the car's counts and would
        // otherwise show the old ones.
        w.Race.UpdateViews();
        for (var i = 0; i < 5; i++)
            Assert.Equal((true, RaceHudPrefab.Boosters[i].Color, 1f), Look(w.Hud, i));
        HudWorld.Click(host, w.Hud.boosterButtons[0]!);
        Assert.True(player.isTurboBoosting);
    }

    [Fact]
    public void The_counters_follow_the_stored_counts_and_then_the_cars_spending()
    {
        HudWorld.StoreBoosters(7, 6, 5, 4, 3);
        var w = HudWorld.Load(host);
        Assert.Equal(["7", "6", "5", "4", "3"], Counters(w.Hud));

        HudWorld.StoreBoosters(1, 2, 3, 4, 5);
        // This call shows the stored counts, while UpdateViews shows those of the car, so the two
        // can differ until the car is updated.
        w.Race.UpdateViewsBoosters();
        Assert.Equal(["1", "2", "3", "4", "5"], Counters(w.Hud));
        // The car still holds what it was set up with until a purchase hands the new counts over.
        w.Race.UpdateViews();
        Assert.Equal(["7", "6", "5", "4", "3"], Counters(w.Hud));
        w.Race.UpdatePlayerBoosters();
        w.Race.UpdateViews();
        Assert.Equal(["1", "2", "3", "4", "5"], Counters(w.Hud));

        w.Race.OnStartGame();
        host.StepSeconds(3.2f);
        HudWorld.Click(host, w.Hud.boosterButtons[4]!);
        HudWorld.Click(host, w.Hud.boosterButtons[1]!);
        Assert.Equal(["1", "1", "3", "4", "4"], Counters(w.Hud));
        // Using a booster lowers only the car's count: the car and its label are at 4, the store
        // still holds 5.
        Assert.Equal(5, PlayerStats.missileCount);
    }

    [Fact]
    public void Race_music_never_repeats_a_track_and_the_first_five_races_play_all_five()
    {
        HudWorld.Load(host);
        var played = new List<int>();
        for (var race = 0; race < 40; race++)
        {
            DravikController.Instance!.OnPlayRandomAudioBackground();
            played.Add(DravikController.prevAudioBgIndex);
        }
        // The first bag holds all five tracks in any order, so the indexes are sorted before the
        // comparison.
        Assert.Equal([0, 1, 2, 3, 4], played.Take(5).Order());
        // Also covers the step from one bag to the next. The loop below checks the eight full bags
        // from index 5 to 36, which leaves the last three races to this check alone.
        for (var i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        // Each later bag holds the four tracks other than the last one of the bag before.
        for (var start = 5; start + 4 <= played.Count; start += 4)
            Assert.Equal(4, played.Skip(start).Take(4).Distinct().Count(t => t != played[start - 1]));
        // The prefix also fits background_main, so the comparison would fail if SoundPlayed
        // reported the menu music too.
        Assert.Equal(played.Select(i => "background_" + i), sounds.Where(s => s.StartsWith("background_")));
        var track = AudioController.Instance!.GetAudioSource("background_" + played[^1])!;
        Assert.True(track.IsPlaying);
    }

    [Fact]
    public void The_menu_music_fades_in_out_and_back_to_its_normal_volume()
    {
        HudWorld.Load(host);
        var music = AudioController.Instance!.GetAudioSource("background_main")!;
        // The scene start fades it in 0.5 s after the start, over 0.5 s.
        host.StepSeconds(0.5f);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f, music.Volume, 3);

        var race = DravikController.Instance!;
        race.FadeOutAudioBackgroundMain();
        host.StepSeconds(0.26f);
        // About halfway through the fade the volume should be near half of 0.8; the wide range
        // leaves room for frame steps.
        Assert.InRange(music.Volume, 0.25f, 0.55f);
        host.StepSeconds(0.3f);
        Assert.False(music.IsPlaying);
        // The volume goes back to 0.8 once the track has stopped, so the next fade-in has its full
        // target and not 0.
        Assert.Equal(0.8f, music.Volume, 3);
        Assert.Null(race.audioBackground);

        race.OnPlayAudioBackgroundMain();
        Assert.Equal(0f, music.Volume);
        host.StepSeconds(0.25f);
        Assert.InRange(music.Volume, 0.3f, 0.5f);
        // Fading out half-way up keeps the normal volume for the next time.
        race.FadeOutAudioBackgroundMain();
        host.StepSeconds(0.6f);
        // Had the fade-out taken the volume it started from as the normal one, about 0.4 would
        // stand here and each later fade-in would end too low.
        Assert.Equal(0.8f, music.Volume, 3);
        race.OnPlayAudioBackgroundMain();
        host.StepSeconds(0.6f);
        Assert.Equal(0.8f, music.Volume, 3);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_player_the_music_steps_do_nothing()
    {
        DravikController.Instance = null;
        SceneManager.Register("NoSound", () => RaceSceneBuilder.Build());
        host.LoadScene("NoSound");
        // At 0.02 seconds a frame this is 0.8 seconds, past the delayed start of the menu music,
        // so that step has run before the direct calls below.
        host.StepFrames(40);
        var race = DravikController.Instance!;
        race.OnPlayAudioBackgroundMain();
        race.FadeOutAudioBackgroundMain();
        host.StepSeconds(0.6f);
        Assert.Null(race.audioBackground);
        // Only entries that contain "Exception" count, so other logged problems do not fail the
        // test.
        Assert.DoesNotContain(env.Problems, p => p.Contains("Exception"));
    }
}
