/*
 * Plays one race through the real HUD with a simulated mouse, against a local game server. SignIn
 * starts the server, points the client at it and logs a test account in, so that the result can be
 * saved. The test then goes through the race in order, each step relying on the one before: start,
 * brake, five boosters, pause and resume, finish, result, next. At turns a UI component into a
 * pointer position, while Frames and FramesUntil move the game on between clicks. Screenshots are
 * kept on the way, and the pop-ups are also checked on a taller window.
 */
using System.Numerics;
using Core.Constants;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Game.Scenes;
using Game.WindowTests.Host;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.RaceHud;

/// <summary>A whole race played with the mouse in the window: start, brake, every booster, pause, the finish and next.</summary>
[Collection("Window")]
public sealed class RaceHudWindowTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// A random suffix gives each run its own folder, so saved data from another run is not picked
    /// up.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dravik-hud-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly GameServer server = new();

    /// <summary>
    /// The backend options are applied again before the server goes away. The folder is deleted
    /// last; if sign-in never created it, the exception is a kind of IOException and is ignored.
    /// </summary>
    public void Dispose()
    {
        BackendOptions.Apply();
        server.Dispose();
        RunState.ResetAll();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) window.Host.Frame(Frame);
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a change made by the
    /// final frame still counts. The limit is game time, not wall time: 6 seconds at the default
    /// step is about 180 frames.
    /// </summary>
    private bool FramesUntil(Func<bool> condition, float maxSeconds, float step = Frame)
    {
        for (var t = 0f; t < maxSeconds; t += step)
        {
            if (condition()) return true;
            window.Host.Frame(step);
        }
        return condition();
    }

    private static Vector2 At(Component ui)
    {
        // Layout is brought up to date first, or the rectangle could be from before the last
        // change.
        Canvas.ForceUpdateCanvases();
        var r = ui.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The centre is flipped, since the rectangle is measured from the bottom and the pointer
        // from the top: on a 960 high screen, Y 40 and height 60 give 960 - 70 = 890.
        return new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    /// <summary>
    /// Finds buttons on inactive objects too, and Single throws if the name is missing or used
    /// twice, so a click cannot go to the wrong one.
    /// </summary>
    private static Button Named(Component root, string name) =>
        root.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    /// <summary>
    /// The order matters: the server must run before its address is used, and the data folder and
    /// account must be there before the login.
    /// </summary>
    private void SignIn()
    {
        server.Start();
        BackendOptions.UseServer(server.BaseUrl);
        Directory.CreateDirectory(dataDir);
        FileLib.PersistentDataPath = dataDir;
        server.State.AddAccount("rider", "S3cret-pass!", 0, "rider@example.org");
        UserService.Instance = new UserService();
        var done = false;
        UserService.Instance.Login("rider", "S3cret-pass!", new CallBack { onNext = () => done = true });
        // A real request to the local server: wait on the wall clock, not on frames (frames can be very quick).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done && clock.Elapsed.TotalSeconds < 10) window.Host.Frame(Frame);
        Assert.True(done, "sign-in did not finish");
        Assert.True(UserService.Instance.IsLogin());
    }

    /// <summary>The same frame on a taller phone (540 x 1170), then back to the test window's size.</summary>
    private void TallShot(string name, GameObject panel)
    {
        window.Host.SetWindowSize(540, 1170);
        try
        {
            Frames(0.1f);
            output.WriteLine($"screenshot saved at {window.Screenshot(name + "-540x1170")}");
            DialogLook.AssertRoundedPanel(new Pixels(window.Host), panel, name + " at 540 x 1170");
        }
        finally
        {
            // Later clicks and pixel checks count on the usual size, so it is restored even if the
            // panel check fails; the extra frames let the layout follow.
            window.Host.SetWindowSize(540, 960);
            Frames(0.1f);
        }
    }

    [Fact]
    public void A_race_is_played_to_the_result_with_the_mouse()
    {
        window.Reset(11);
        var drawer = UiBackend.Install(window.Host);
        try
        {
            // Static state is cleared before the laps, prizes and booster stock are set, so the
            // race starts from these values alone.
            RunState.ResetAll();
            DravikController.maxLaps = 2;
            DravikController.initPlayCount = 1;
            (GameInfoService.prizeTop1, GameInfoService.prizeTop2, GameInfoService.prizeTop3, GameInfoService.prizeTop4, GameInfoService.prizeTop5) = (100, 80, 60, 40, 20);
            SignIn();
            (PlayerStats.turboCount, PlayerStats.shieldCount, PlayerStats.mudCount, PlayerStats.freezeCount, PlayerStats.missileCount) = (2, 2, 2, 2, 2);

            RaceSceneBuilder.RaceWorld? built = null;
            SceneManager.Register("RaceHudWindow", () => built = RaceSceneBuilder.Build(startButton: true));
            SceneManager.LoadSceneNow("RaceHudWindow");
            Frames(0.5f);
            var w = built!;
            var hud = w.Hud;
            var player = (PlayerCarController)w.Cars[0];
            using var mouse = new XPointer(window.Host);

            output.WriteLine($"screenshot saved at {window.Screenshot("racehud-start")}");
            mouse.Click(At(hud.startButton!));
            Assert.True(FramesUntil(() => w.Race.isStart, 6), "the start button did not start the race");
            Frames(1.5f);

            // Hold the brake: the car slows while the button is held.
            mouse.MoveTo(At(hud.brakeButton!));
            mouse.Down();
            Frames(0.7f);
            // A braking value of 1 means released, and anything lower slows the car. After the
            // release the value must be back at exactly 1 without further waiting.
            Assert.True(player.braking < 1f, "the held brake did not reach the car");
            mouse.Up();
            Assert.Equal(1f, player.braking);

            // Maps a button's index to the player's stock; the order must match the HUD's booster
            // buttons and counters.
            int Count(int i) => i switch { 0 => player.countTurbo, 1 => player.countShield, 2 => player.countMud, 3 => player.countFreeze, _ => player.countMissile };
            for (var i = 0; i < 5; i++)
            {
                var before = Count(i);
                // A booster may not fire on the first click, so it is tried up to 8 times with 0.4
                // seconds between. The loop stops as soon as the stock changes.
                for (var attempt = 0; attempt < 8 && Count(i) == before; attempt++)
                {
                    mouse.Click(At(hud.boosterButtons[i]!));
                    if (Count(i) == before) Frames(0.4f);
                }
                // Exactly one must be gone, 2 to 1, so a click that fires twice fails as well.
                Assert.True(Count(i) == before - 1, $"booster {i} was not fired by its button");
                Assert.Equal((before - 1).ToString(), hud.counters[i]!.Text);
                Frames(0.3f);
            }
            Frames(0.2f);
            Assert.Contains(hud.cooldowns, c => c!.FillAmount > 0.5f);
            var midRace = window.Screenshot("racehud-midrace");
            output.WriteLine($"screenshot saved at {midRace}");
            // Measured over the top 130 rows before the pause, as the base for the dimming check:
            // if it is 100 here, it must be under 60 behind the pop-up.
            var hudBrightness = DialogLook.Brightness(new Pixels(window.Host), 0, 130);

            mouse.Click(At(hud.pauseButton!));
            Frames(0.4f);
            Assert.True(PopUpPause.Instance!.IsShow());
            Assert.True(player.isPause);
            var paused = window.Screenshot("racehud-pause");
            output.WriteLine($"screenshot saved at {paused}");
            var pausedPixels = new Pixels(window.Host);
            DialogLook.AssertRoundedPanel(pausedPixels, PopUpPause.Instance.container, "pause");
            // The HUD's top row is dimmed behind the pop-up.
            var dimmed = DialogLook.Brightness(pausedPixels, 0, 130);
            Assert.True(dimmed < hudBrightness * 0.6, $"the HUD is not dimmed behind the pause ({dimmed:0} against {hudBrightness:0})");
            TallShot("racehud-pause", PopUpPause.Instance.container);
            mouse.Click(At(Named(PopUpPause.Instance, "ButtonRESUME")));
            Frames(0.4f);
            Assert.False(player.isPause);
            Assert.False(PopUpPause.Instance.IsShow());

            // Nothing is pressed on the way to the finish: longer steps, fewer frames drawn.
            Assert.True(FramesUntil(() => PopUpResult.Instance!.IsShow(), 240, 1f / 10f), "the race did not end");
            // The result pop-up can be up while the save or an advert is still running, so the
            // texts and the stored record are read only after both overlays are gone.
            Assert.True(FramesUntil(() => !RaceOverlay.LoadingShown && !RaceOverlay.BlockerShown, 10), "the save or the adverts did not finish");
            Frames(0.3f);
            var result = PopUpResult.Instance!;
            // The expected texts come from the player's own rank and score, so the test holds
            // whatever place the car finishes in.
            Assert.Equal("Rank " + player.rankFinish, result.TextRank!.Text);
            Assert.Equal("Round 1", result.TextLevel!.Text);
            Assert.Equal($"<sprite=1> {GameInfoService.PrizeForRank(player.rankFinish)}", result.TextDiamond!.Text);
            Assert.Equal(DravikController.RecordScore(player).ToString(), result.TextScore!.Text);
            Assert.False(RaceOverlay.MessageShown, RaceOverlay.MessageText);
            // Single throws or fails on none and on two, so the race must have been saved exactly
            // once.
            Assert.Single(server.State.Accounts.Single().Records);
            var shot = window.Screenshot("racehud-result");
            output.WriteLine($"screenshot saved at {shot}");
            DialogLook.AssertRoundedPanel(new Pixels(window.Host), result.container, "result");
            TallShot("racehud-result", result.container);

            mouse.Click(At(Named(result, "ButtonNEXT")));
            Assert.True(RaceOverlay.BlockerShown);
            // A restart shows as a new controller instance; null is ruled out because the old one
            // may be gone before the new one exists.
            Assert.True(FramesUntil(() => DravikController.Instance != w.Race && DravikController.Instance != null, 3), "next did not restart");
            Frames(0.2f);
            Assert.False(RaceOverlay.BlockerShown);
        }
        finally
        {
            window.Host.RemoveLayer(drawer);
            drawer.Dispose();
        }
    }
}
