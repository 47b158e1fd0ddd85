/*
 * Loads the loading scene against the local server and pumps frames until the menu opens or a
 * failure message appears. What a test needs at the start, such as a signed-in account, a server
 * fault, dead URLs or no reachability, is put in place before StartLoading, because the chain sets
 * off with the scene. The outcome is then judged from the server's request log, the stored user
 * and what the loading screen or menu shows. Tests that sign in first call Restart, so the chain
 * meets the user as one kept from an earlier run.
 */
using Core.Language;
using Core.Net.Services;
using Engine;
using Engine.Device;
using Engine.UI;
using Game.Scenes;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.Shell;

public sealed class LoadingChainTests : ShellTestBase
{
    /// <summary>
    /// Looks the controller up on each use, so it does not outlive its scene. It throws once the
    /// loading screen is gone, so use it only while that screen must still be up.
    /// </summary>
    private UILoadingCtrl Ui => GameObject.FindObjectOfType<UILoadingCtrl>() ?? throw new InvalidOperationException("the loading screen is gone");

    private void StartLoading() => Host.LoadScene(ShellScenes.Loading);

    /// <summary>
    /// Gives an empty string both when the loading screen is gone and when the message object is
    /// hidden, so it can be polled across the scene change where Ui would throw. Text left in a
    /// hidden message does not count as shown.
    /// </summary>
    private string MessageText()
    {
        if (GameObject.FindObjectOfType<UILoadingCtrl>() is not { } ui) return "";
        var m = ui._message!;
        return m.GameObject.ActiveSelf ? m.Text : "";
    }

    [Fact]
    public void ColdStart_RegistersAGuest_FetchesTheRaceData_AndOpensTheMenuWithTheGuest()
    {
        StartLoading();
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");

        // Compares the whole list in order, so an extra, missing or reordered request fails as
        // well.
        Assert.Equal(new[] { "gameMetadatas", "gameconfigs", "auth/register-guest", "users/info", "users/config", "public/bot_levels.json", "users/bots" },
            Endpoints());
        var log = Server.Requests.Entries;
        Assert.Equal("?id=8", log.First(e => e.Endpoint == "gameMetadatas").Query);
        // The user model now holds the guest made during this run, so a match with the users/info
        // header shows that the new token was in use right after registration.
        var token = Users.userModel!.token!;
        Assert.Equal("Bearer " + token, log.First(e => e.Endpoint == "users/info").Header("Authorization"));
        Assert.Null(log.First(e => e.Endpoint == "public/bot_levels.json").Header("appid"));
        Assert.Equal(99, Users.userModel.registrationType);
        Assert.NotNull(DravikService.usersBotsData);

        PumpFrames(3);
        var buttons = UIMenuCtrl.Instance!.UIButtonCtrl!;
        Assert.False(buttons.btnLogin!.GameObject.ActiveSelf);
        Assert.True(buttons.avatarUI!.IsActive);
        Assert.Equal(global::Core.Extensions.AvatarUI.GuestName, buttons.avatarUI.displayName!.Text);
    }

    [Fact]
    public void StoredNamedUser_SignsInWithItsToken_RegistersNoGuest_AndShowsItsName()
    {
        var account = AddAccount();
        account.FullName = "Dara Sok";
        SignIn();
        // Read before the restart, so the header check below shows that the stored token survived
        // it.
        var token = Users.userModel!.token!;
        Restart();
        // Drops the requests made by signing in; otherwise they would show up in the exact
        // endpoint list.
        Server.Requests.Clear();

        StartLoading();
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");

        Assert.Equal(new[] { "gameMetadatas", "gameconfigs", "users/info", "users/config", "public/bot_levels.json", "users/bots" }, Endpoints());
        Assert.Equal("Bearer " + token, Server.Requests.For("users/info")[0].Header("Authorization"));
        Assert.False(MainMenuController.IsNewRegister);
        PumpFrames(3);
        Assert.Equal("Dara Sok", UIMenuCtrl.Instance!.UIButtonCtrl!.avatarUI!.displayName!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoBackend_ShowsTheFailure_OpensTheMenuAbout2sLater_AndKeepsAStoredUser(bool storedUser)
    {
        if (storedUser)
        {
            AddAccount();
            SignIn();
            Restart();
        }
        // Taken before the chain runs. Comparing it afterwards covers both cases: a stored user is
        // left untouched, and none is written where there was none.
        var stored = Stored("userModel");
        AppConstants.URL_AUTH = AppConstants.URL_API = AppConstants.URL_API_FRASMON = AppConstants.URL_MASTER = "http://127.0.0.1:9/api/v1";

        StartLoading();
        Assert.True(PumpUntil(() => MessageText().Length > 0, 20), "no failure message");
        // The clock starts at the first poll that sees the message. The parts listed below add up
        // to 3.05 s, so the range leaves 0.15 s under and 0.25 s over for frame steps.
        var shownAt = Time.TimeAsDouble;
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        var elapsed = Time.TimeAsDouble - shownAt;
        // 2 s, then the bar's 0.85 s and the transition's 0.2 s fade-in.
        Assert.InRange(elapsed, 2.9, 3.3);

        Assert.Equal(stored, Stored("userModel"));
        Assert.Equal(storedUser, Users.IsLogin());
        PumpFrames(3);
        Assert.Equal(!storedUser, UIMenuCtrl.Instance!.UIButtonCtrl!.btnLogin!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALongFailureMessage_FitsBetweenThePercentageAndTheFooter()
    {
        AppConstants.URL_AUTH = AppConstants.URL_API = AppConstants.URL_API_FRASMON = AppConstants.URL_MASTER = "http://127.0.0.1:9/api/v1";
        StartLoading();
        Assert.True(PumpUntil(() => MessageText().Length > 0, 20), "no failure message");
        var ui = Ui;
        // The connection error as the server client words it: long enough to wrap.
        ui._message!.Text = "GameInfoService: ConnectionFailed: Cannot connect to destination host: Connection refused (127.0.0.1:5080) (status 0)";
        var message = ui._message.RectTransform.GetScreenRect();
        var footer = GameObject.Find("Footer")!.GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var other in new[] { ui._textLoading!.RectTransform.GetScreenRect(), ui._slideLoading!.RectTransform.GetScreenRect() })
            Assert.True(message.Intersect(other).IsEmpty, $"message {message} covers {other}");
        // Y grows upwards here, so the message must sit above the footer's top edge, with half a
        // unit of slack: for a footer top at 100, a message bottom at 99.6 passes and 99.4 fails.
        Assert.True(message.YMin >= footer.YMax - 0.5f, $"message {message} runs into the footer {footer}");
        Assert.True(ui._message.Layout.Fits, "the message overflows its box");
    }

    [Fact]
    public void StoredUserWhoseRefreshFailsOnTheServer_IsKept_AndNoGuestIsMade()
    {
        AddAccount();
        SignIn();
        Restart();
        var stored = Stored("userModel");
        // A 500 says nothing about the token, so the user must stay; the 401 case below is the one
        // that replaces it.
        Server.Faults.Set("users/info", Fault.HttpStatus(500));
        Server.Requests.Clear();

        StartLoading();
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        Assert.DoesNotContain("auth/register-guest", Endpoints());
        Assert.Equal(stored, Stored("userModel"));
        Assert.True(Users.IsLogin());
    }

    [Fact]
    public void StoredTokenRefusedWith401_IsReplacedByAGuest()
    {
        AddAccount();
        SignIn();
        Restart();
        // Refuses only the first users/info. The new guest's own request has to get through, or
        // its token would be refused too.
        Server.Faults.Set("users/info", Fault.HttpStatus(401) with { Times = 1 });
        Server.Requests.Clear();

        StartLoading();
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        Assert.Single(Server.Requests.For("auth/register-guest"));
        Assert.Equal(99, Users.userModel!.registrationType);
    }

    [Fact]
    public void ARaceStepThatKeepsFailing_RegistersAtMostOneGuest()
    {
        // Without a Times limit the fault stays on, so one logged users/config request shows that
        // the step is not tried again, and the menu opens regardless.
        Server.Faults.Set("users/config", Fault.HttpStatus(500));

        StartLoading();
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        Assert.Single(Server.Requests.For("auth/register-guest"));
        Assert.Single(Server.Requests.For("users/config"));
    }

    [Fact]
    public void ReachabilityOff_ShowsNotInternet_ThenTheMenuAfter2s()
    {
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        StartLoading();
        Assert.True(PumpUntil(() => MessageText().Length > 0, 10), "no failure message");
        Assert.Equal(LanguageManager.GetString(LanguageKey.NotInternet), MessageText());
        Assert.Equal("Internet is not connected", MessageText());
        var shownAt = Time.TimeAsDouble;
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        Assert.InRange(Time.TimeAsDouble - shownAt, 2.9, 3.3);
        // The server is up and would answer, so an empty log shows that reachability is checked
        // before any request goes out.
        Assert.Empty(Endpoints());
    }

    [Fact]
    public void FailedGuestRegistration_ShowsTheMessageAndRetry_AndRetryReachesTheMenu()
    {
        Server.Faults.Set("auth/register-guest", Fault.HttpStatus(500));

        StartLoading();
        // Ui throws if the loading screen has gone, so a menu that opens by itself fails here at
        // once instead of running into the timeout.
        Assert.True(PumpUntil(() => Ui._retryButton!.GameObject.ActiveSelf, 20), "no retry control");
        Assert.Equal(LanguageManager.GetString(LanguageKey.ServerError), MessageText());
        Assert.Contains(Env.LogLines, l => l.Text.Contains("500"));
        // The screen stays: no menu on its own.
        Host.StepSeconds(4f);
        Assert.Equal(ShellScenes.Loading, ActiveScene);
        // The flag of a running chain must be down by now, since a start made while it is up does
        // nothing.
        Assert.False(Ui._isGettingData);

        Server.Faults.Clear();
        Ui._retryButton!.Press();
        Assert.True(PumpUntil(() => InMenu, 20), "retry did not reach the menu");
        // Two requests: the one that failed, which is logged too, and the one made by the retry.
        Assert.Equal(2, Server.Requests.For("auth/register-guest").Count);
        Assert.Equal(99, Users.userModel!.registrationType);
    }

    [Fact]
    public void ASecondStartWhileAChainRuns_StartsNothing_EvenWithTheNetworkGone()
    {
        // Holds the first request open for half a second, so the starts below land while the chain
        // is still running.
        Server.Faults.Set("gameMetadatas", Fault.Delay(0.5));
        StartLoading();
        Assert.True(PumpUntil(() => Ui._isGettingData, 5));
        // Makes a start that slips past the running-chain check visible: it would put up the
        // no-internet message. The empty text below therefore shows that this check comes before
        // the reachability one.
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        Ui.StartInit();
        Ui.Initialize();
        Assert.Equal("", MessageText());
        // Put back before pumping on, so the rest of the first chain runs with a network.
        Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        Assert.Single(Server.Requests.For("gameMetadatas"));
    }

    [Fact]
    public void LoadingScene_SetsTheBotCarCounters_AndFitsTheBackdrop()
    {
        // Keeps the loading screen up while the three frames run and its objects are read.
        Server.Faults.Set("gameMetadatas", Fault.Delay(2));
        StartLoading();
        Host.StepFrames(3);
        foreach (var n in new[] { DravikController.countingChangeCar1, DravikController.countingChangeCar2, DravikController.countingChangeCar3, DravikController.countingChangeCar4 })
            Assert.InRange(n, 3, 5);
        var loading = LoadingCtrl.Instance!;
        // 540 x 960 with an orthographic half-height of 5: a 5.625 x 10 view.
        Assert.Equal(10.0 / 960 * 540 / 19.2, loading._scaleOffset.X, 4);
        // The two axes scale separately: X comes to 5.625 / 19.2, about 0.293, and Y to about
        // 0.926.
        Assert.Equal(10.0 / 10.8, loading._scaleOffset.Y, 4);
        // The character stands at its mark, 750 of 1920 canvas units up the middle of the screen.
        var p = loading._character!.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        // 750 / 1920 is 0.390625, which maps to -0.21875 on a -1 to 1 scale and to about -1.09
        // world units, a little below the centre.
        Assert.Equal((750f / 1920f * 2f - 1f) * 5f, p.Y, 2);
    }
}
