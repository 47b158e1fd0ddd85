/*
 * Runs the game's start-up in a real window against a local server and judges it by scene and UI
 * state, by the requests the server recorded, and by saved screenshots. A test typically resets
 * the world, loads a scene, then pumps frames: Run polls a condition up to a limit, Frames lets
 * the picture settle before a shot. Faults, addresses or the reachability override must be in
 * place before the scene loads, because the loading chain starts its requests on its own. The
 * window, the log sinks and the language are shared state, so tests that change the size, sink or
 * language restore them in a finally block.
 */
using System.Diagnostics;
using Core.Constants;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Game.Scenes;
using Game.WindowTests.Host;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Shell;

/// <summary>
/// The start-up road in the real window against the loopback backend: splash, loading with its
/// failure roads, the transition and the menu. Each test saves the screenshots it checks.
/// </summary>
[Collection("Window")]
public sealed class ShellWindowTests : LocalServerWindowTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the server is in place before the test
    /// body loads its first scene.
    /// </summary>
    public ShellWindowTests(WindowFixture window, ITestOutputHelper output) : base(window, output, "shellwin") => UseServer();

    /// <summary>
    /// Both halves are needed: tests dereference UIMenuCtrl.Instance as soon as this turns true, so
    /// the scene name alone would not be enough.
    /// </summary>
    private static bool InMenu => SceneManager.ActiveScene?.Name == ShellScenes.Menu && UIMenuCtrl.Instance != null;
    /// <summary>
    /// Looked up again on each access, so a polling lambda finds the controller once the scene has
    /// built it and gets null when there is none.
    /// </summary>
    private static UILoadingCtrl? Loading => GameObject.FindObjectOfType<UILoadingCtrl>();
    /// <summary>
    /// Empty both when there is no loading controller and when the message object is hidden, so a
    /// length above zero means text the player can see.
    /// </summary>
    private static string Message => Loading is { } l && l._message!.GameObject.ActiveSelf ? l._message.Text : "";
    /// <summary>
    /// The loading chain's requests in order, without the fire-and-forget event log and the push
    /// token that every user refresh re-sends once the push service has one.
    /// </summary>
    private List<string> Endpoints() => server.Requests.Entries.Select(e => e.Endpoint)
        .Where(e => e != "logs" && e != "auth/import-push-token").ToList();

    private Pixels Read() => new(window.Host);

    [Fact]
    public void ColdStart_SplashLoadingAndTheMenuWithTheGuest()
    {
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Splash);
        Frames(30);
        Shot("shell-splash");
        // The badge's orange ring sits above the middle of the splash.
        var (r, g, b) = Read()[270, 300];
        // The bounds describe orange: 240,120,30 passes, while white fails because its green is
        // above 170 and its blue above 90.
        Assert.True(r > 200 && g > 60 && g < 170 && b < 90, $"splash ring colour {r},{g},{b}");

        // Nothing is pressed here; the splash has to move on to loading by itself while frames
        // run.
        Assert.True(Run(() => SceneManager.ActiveScene?.Name == ShellScenes.Loading, 10));
        Frames(20);
        Shot("shell-loading");
        Assert.True(Run(() => InMenu, 20), "the menu did not open");
        Frames(60);
        // The run's app-open advert covers the menu first: shoot it, then close it as a player would.
        var appOpen = GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>();
        if (appOpen != null)
        {
            Shot("shell-menu-app-open-advert");
            appOpen.Close();
            Frames(10);
        }
        Shot("shell-menu-guest");

        // The comparison is exact and ordered, so a missing, repeated or reordered request fails.
        // Registration has to come before users/info, whose bearer token is checked below.
        Assert.Equal(new[] { "gameMetadatas", "gameconfigs", "auth/register-guest", "users/info", "users/config", "public/bot_levels.json", "users/bots" },
            Endpoints());
        var info = server.Requests.For("users/info")[0];
        Assert.Equal("Bearer " + UserService.Instance.userModel!.token, info.Header("Authorization"));
        // The first-scene push service got a token, which the refresh handed to the backend.
        Assert.NotEmpty(server.Requests.For("auth/import-push-token"));
        // Unlike the account calls, the bot level file must be requested without an appid header.
        Assert.Null(server.Requests.For("public/bot_levels.json")[0].Header("appid"));
        var row = UIMenuCtrl.Instance!.UIButtonCtrl!;
        // A registered guest counts as logged in, so the login button is hidden; the test without
        // a backend expects the opposite.
        Assert.False(row.btnLogin!.GameObject.ActiveSelf);
        Assert.Equal(Core.Extensions.AvatarUI.GuestName, row.avatarUI!.displayName!.Text);
    }

    [Fact]
    public void StoredNamedUser_UsesItsToken_AndTheMenuShowsItsName()
    {
        var account = server.State.AddAccount("sokha", "S3cret-pass!", 0, "sokha@example.org");
        account.FullName = "Sokha Chan";
        // Both callbacks set the flag, so a refused login ends the wait too; whether it worked
        // shows in the token and name checks further down.
        var done = false;
        UserService.Instance.Login("sokha", "S3cret-pass!", new Core.Net.CallBack { onSuccess = _ => done = true, onFail = _ => done = true });
        Assert.True(Run(() => done, 10));
        // Captured before the services start again, so the header check compares the loading chain
        // with the login's own token and not with whatever the model holds by then.
        var token = UserService.Instance.userModel!.token;
        StartServices();
        // Drops the login's own requests; otherwise the first users/info entry read below might
        // not belong to the loading chain.
        server.Requests.Clear();

        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Assert.True(Run(() => InMenu, 20), "the menu did not open");
        Frames(60);
        Shot("shell-menu-named");
        // A guest registration here would mean the stored user had been ignored or replaced.
        Assert.DoesNotContain("auth/register-guest", Endpoints());
        Assert.Equal("Bearer " + token, server.Requests.For("users/info")[0].Header("Authorization"));
        Assert.Equal("Sokha Chan", UIMenuCtrl.Instance!.UIButtonCtrl!.avatarUI!.displayName!.Text);
    }

    [Fact]
    public void NoBackend_ShowsTheFailure_ThenTheMenuWithTheLoginButton()
    {
        // Overrides the addresses that the constructor's UseServer put in place, and must run
        // before the loading scene sends its first request.
        AppConstants.URL_AUTH = AppConstants.URL_API = AppConstants.URL_API_FRASMON = AppConstants.URL_MASTER = "http://127.0.0.1:9/api/v1";
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        // The message has to be caught before waiting for the menu, since it belongs to the
        // loading scene and is gone once the menu opens.
        Assert.True(Run(() => Message.Length > 0, 10), "no failure message");
        Frames(5);
        Shot("shell-loading-no-backend");
        Assert.True(Run(() => InMenu, 10), "the menu did not open");
        Frames(60);
        Shot("shell-menu-offline");
        // With no backend there is no guest either, so the menu offers the login button and the
        // user service reports nobody logged in.
        Assert.True(UIMenuCtrl.Instance!.UIButtonCtrl!.btnLogin!.GameObject.ActiveSelf);
        Assert.False(UserService.Instance.IsLogin());
    }

    [Fact]
    public void ReachabilityOff_ShowsNotInternet_ThenTheMenu()
    {
        // The local server stays up in this test, so the message comes from the reachability
        // override and not from a refused connection.
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Assert.True(Run(() => Message.Length > 0, 10), "no failure message");
        Assert.Equal("Internet is not connected", Message);
        Frames(5);
        Shot("shell-loading-not-internet");
        Assert.True(Run(() => InMenu, 10), "the menu did not open");
    }

    [Fact]
    public void FailedGuestRegistration_ShowsRetry_AndRetryWithTheBackendBackReachesTheMenu()
    {
        // The fault covers guest registration alone, so the requests ahead of it in the chain
        // still get their normal answers.
        server.Faults.Set("auth/register-guest", Fault.HttpStatus(503));
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Assert.True(Run(() => Loading?._retryButton?.GameObject.ActiveSelf == true, 10), "no retry control");
        Frames(10);
        Shot("shell-loading-retry");
        Assert.Equal(Core.Language.LanguageManager.GetString(Core.Language.LanguageKey.ServerError), Message);
        // After another 150 frames the scene must still be loading: this failure waits for the
        // player, while the one without a backend goes on to the menu by itself.
        Frames(150);
        Assert.Equal(ShellScenes.Loading, SceneManager.ActiveScene?.Name);

        // Cleared before the press, because the retry sends the registration again and would meet
        // the same 503.
        server.Faults.Clear();
        Loading!._retryButton!.Press();
        Assert.True(Run(() => InMenu, 20), "retry did not reach the menu");
        Frames(60);
        Shot("shell-menu-after-retry");
        Assert.Equal(99, UserService.Instance.userModel!.registrationType);
    }

    /// <summary>Each failure kind on the retry screen, in a language of its own: the table's text, the detail in the log.</summary>
    public static TheoryData<string, string, Core.Language.LanguageKey, string> RetryKinds() => new()
    {
        { "server-error", "EN", Core.Language.LanguageKey.ServerError, "503" },
        { "bad-answer", "KM", Core.Language.LanguageKey.BadAnswer, "JsonReader" },
        { "time-out", "VI", Core.Language.LanguageKey.TimedOut, "timed out" },
        { "no-connection", "KM", Core.Language.LanguageKey.NoConnection, "ConnectionFailed" },
        { "too-large", "EN", Core.Language.LanguageKey.BadAnswer, "over the limit" },
    };

    /// <summary>
    /// The kind selects the fault and names the screenshot; key and detail state what the player
    /// reads and what the log must hold. For "bad-answer" in KM the server sends a malformed body,
    /// the screen shows the KM text for BadAnswer, and a log line contains "JsonReader".
    /// </summary>
    [Theory]
    [MemberData(nameof(RetryKinds))]
    public void RetryScreen_ShowsTheLocalisedTextOfEachFailureKind_AndLogsTheDetail(string kind, string language, Core.Language.LanguageKey key, string detail)
    {
        // The sink and the final check lock the same list, so a line logged from another thread
        // cannot change it while it is being searched.
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        Log.AddSink(sink);
        try
        {
            Core.Setting.SettingsManager.SetLanguage(language);
            // The default arm serves "too-large": 6 << 20 is 6,291,456, enough to get the "over
            // the limit" line that the case expects in the log.
            server.Faults.Set("auth/register-guest", kind switch
            {
                "server-error" => Fault.HttpStatus(503),
                "bad-answer" => Fault.MalformedBody(),
                "time-out" => Fault.Delay(3),
                "no-connection" => Fault.DropConnection(),
                _ => Fault.HugeBody(6 << 20),
            });
            // The client has to give up before the delayed answer arrives, so its limit of 0.5
            // seconds is set well below the fault's delay of 3.
            if (kind == "time-out") BaseService.TimeoutSeconds = 0.5;
            window.Host.ResetWorld(1);
            SceneManager.LoadSceneNow(ShellScenes.Loading);
            Assert.True(Run(() => Loading?._retryButton?.GameObject.ActiveSelf == true, 15), "no retry control");
            Frames(20);
            Shot($"shell-retry-{kind}-{language.ToLowerInvariant()}");

            // GetString follows the current language, so this must be read before the finally
            // block switches back to EN.
            var expected = Core.Language.LanguageManager.GetString(key);
            // Guards the next check: Message is also empty when no message is shown, so an empty
            // table entry would match a blank screen.
            Assert.NotEqual("", expected);
            Assert.Equal(expected, Message);
            // Catches a silent fallback to the English text, which the equality check above would
            // accept because both sides would fall back alike.
            if (language != "EN") Assert.NotEqual(Core.Language.LanguageManager.EN[key], Message);
            lock (lines) Assert.Contains(lines, l => l.Contains(detail, StringComparison.OrdinalIgnoreCase));
            // The technical detail belongs in the log only; the player must not see it.
            Assert.DoesNotContain(detail, Message, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            // The sink and the language outlive the test, so both are put back even when an
            // assertion throws.
            Log.RemoveSink(sink);
            Core.Setting.SettingsManager.SetLanguage("EN");
        }
    }

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void ALongNameOnTheAvatarPlate_EndsWithAnEllipsis_AboveTheGemCount(int height)
    {
        window.Host.SetWindowSize(540, height);
        try
        {
            window.Host.ResetWorld(1);
            SceneManager.LoadSceneNow(ShellScenes.Loading);
            Assert.True(Run(() => InMenu, 20), "the menu did not open");
            Frames(60);
            // The run's app-open advert covers the menu first; a player closes it.
            GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()?.Close();
            Frames(5);
            var plate = UIMenuCtrl.Instance!.UIButtonCtrl!.avatarUI!;
            var name = plate.displayName!;
            // ClipToPlate returns the shortened text and the test assigns it itself. The result
            // must end in the single ellipsis character, not three dots, and fill exactly one
            // line.
            name.Text = Core.Extensions.AvatarUI.ClipToPlate(name, "Sok Dara Chanthavong Maximilian Rattanakosin of Phnom Penh");
            plate.coin!.Text = "12345";
            Frames(5);
            Shot($"shell-menu-long-name-540x{height}");
            Assert.EndsWith("\u2026", name.Text);
            Assert.Single(name.Layout.Lines);
            var nameRect = name.RectTransform.GetScreenRect();
            var gemRect = plate.coin.RectTransform.GetScreenRect();
            var overlap = nameRect.Intersect(gemRect);
            // Touching edges are tolerated: an overlap 1.5 high passes, one of 2 or more fails.
            Assert.True(overlap.IsEmpty || overlap.Height < 2, $"name {nameRect} over the gems {gemRect}");
        }
        finally
        {
            // The window is shared with later tests, so the usual 540x960 comes back even after a
            // failure.
            window.Host.SetWindowSize(540, 960);
        }
    }

    [Fact]
    public void Play_RunsAWholeRaceToTheResult_PostsTheRecord_AndNextComesBackToTheMenu()
    {
        window.Host.ResetWorld(7);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Assert.True(Run(() => InMenu, 20), "the menu did not open");
        Frames(50);
        // Kept so that the end of the test can tell a newly built menu from this one.
        var firstMenu = UIMenuCtrl.Instance!;
        firstMenu.UIButtonCtrl!.btnPlay!.Press();
        Frames(80);
        var race = DravikController.Instance!;
        Assert.True(race.counterImg!.ActiveSelf, "no countdown");
        Shot("shell-race-countdown");
        // The race drives itself: long steps, fewer frames drawn (physics keeps its fixed step).
        var clock = Stopwatch.StartNew();
        while (PopUpResult.Instance?.IsShow() != true && clock.Elapsed.TotalSeconds < 120) window.Host.Frame(1f / 10f);
        // The loop above also stops after 120 seconds of real time; this check separates a
        // finished race from one that ran out of time.
        Assert.True(PopUpResult.Instance?.IsShow() == true, "no result");
        // Waits for a count of exactly one, so a race that posts nothing, or has already posted
        // twice, runs out the wait.
        Assert.True(Run(() => server.Requests.For("users/saveRecord").Count == 1, 10), "the record was not posted");
        Frames(30);
        Shot("shell-race-result");

        PopUpResult.Instance!.OnButtonNext();
        // InMenu alone could be satisfied by the old controller; a different instance shows that
        // the menu was really loaded again.
        Assert.True(Run(() => InMenu && UIMenuCtrl.Instance != firstMenu, 10), "not back in the menu");
        Frames(60);
        Shot("shell-menu-after-race");
        Assert.True(UIMenuCtrl.Instance!.UIButtonCtrl!.btnPlay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void HomeFromThePause_ReturnsToTheMenu()
    {
        window.Host.ResetWorld(3);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        Assert.True(Run(() => InMenu, 20), "the menu did not open");
        Frames(50);
        var firstMenu = UIMenuCtrl.Instance!;
        firstMenu.UIButtonCtrl!.btnPlay!.Press();
        // Read with no frame in between, so the race controller must already exist when Press
        // returns.
        var race = DravikController.Instance!;
        // The pause is requested only after the countdown has given way to a running race.
        Assert.True(Run(() => race.isStart, 10), "the race did not start");
        Frames(60);
        race.OnPause(true);
        Frames(20);
        Shot("shell-race-pause");
        var pause = GameObject.FindObjectOfType<PopUpPause>()!;
        pause.OnButtonHome();
        Assert.True(Run(() => InMenu && UIMenuCtrl.Instance != firstMenu, 10), "not back in the menu");
    }
}
