/*
 * Runs the Facebook login, logout and share flow from end to end: FacebookManager and the
 * FacebookWebGL bridge talk to a local social SDK and a local game server, and the tests read what
 * reached the screens, the server and the log. The constructor hands one config object to Sdks,
 * and tests go on changing that same object to choose how the SDK answers. Logins and shares are
 * answered over later frames, so tests pump frames before they assert. Manager, bridge and SDK are
 * reached through static members, so they are reset before and after each test.
 */
using Core.Net.Facebook;
using Core.Net.Services;
using Engine;
using Engine.Sdk;
using Game.Tests.Services;
using Xunit;

namespace Game.Tests.Platform;

public class SocialLoginTests : ServicesTestBase
{
    /// <summary>
    /// Distinctive text, so a search of the log finds it only if the login code wrote it there. The
    /// same text is expected in the request body.
    /// </summary>
    private const string Token = "EAAB-secret-access-token-1234";
    private readonly StandInConfig config = new();
    private readonly RecordingScreens screens = new();

    /// <summary>
    /// Keeps the screen calls in the order they came in, so one list comparison checks which calls
    /// were made, how often and in what order.
    /// </summary>
    private sealed class RecordingScreens : IFacebookLoginScreens
    {
        public readonly List<string> Events = new();
        public void HideLoading() => Events.Add("hide");
        public void SetLoginMessage(string message) => Events.Add("message " + message);
        public void LoginSuccess() => Events.Add("success");
        public void HandleLogOut() => Events.Add("logout");
    }

    public SocialLoginTests()
    {
        config.Social.Profile = new SocialProfile { Id = "10203040", Name = "Sok Dara", AccessToken = Token };
        Sdks.Reset(config);
        FacebookManager.ResetForTests();
        FacebookWebGL.ResetForTests();
        // Set after the resets, so nothing they clear can take the recorder away again.
        FacebookManager.Screens = screens;
    }

    public override void Dispose()
    {
        FacebookManager.ResetForTests();
        FacebookWebGL.ResetForTests();
        // Without an argument, Sdks drops this test's config, and the next service to be used is
        // built from the data folder or the defaults.
        Sdks.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The cast holds only while Sdks.Social is the local SDK; the test that installs FailingSdk
    /// keeps its own reference instead.
    /// </summary>
    private LocalSocialNetwork Sdk => (LocalSocialNetwork)Sdks.Social;

    /// <summary>
    /// Adding the component already starts the SDK initialisation, so with the local SDK the
    /// callers can check IsInitialized and Activations without pumping a frame.
    /// </summary>
    private FacebookManager Manager() => new GameObject("Facebook").AddComponent<FacebookManager>();

    /// <summary>
    /// Looks only at the lines captured so far, so call it once the login has been pumped to its
    /// end.
    /// </summary>
    private void AssertTokenNeverLogged() =>
        Assert.DoesNotContain(Env.LogLines, l => l.Text.Contains(Token, StringComparison.Ordinal));

    [Fact]
    public void Login_posts_the_profile_and_token_then_refreshes_the_user()
    {
        var manager = Manager();
        Assert.True(Sdk.IsInitialized);
        Assert.Contains(Env.LogLines, l => l.Text == "FacebookManager SetInit ====> ");
        Assert.Equal(1, Sdk.Activations);
        manager.Facebook_LogIn();
        // The login call itself stops game time, before any answer is there. The scale has to
        // return to 1 however the login ends; the cancelled login below checks the same.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(PumpUntil(() => screens.Events.Contains("success")), "the login did not finish");
        Assert.Equal(1f, Time.TimeScale);

        // Assert.Single also hands back the one element, so this checks that there was a single
        // login request and that it asked for this one permission.
        Assert.Equal(["public_profile"], Assert.Single(Sdk.Logins));
        Assert.Equal(["/me"], Sdk.ApiCalls);
        var login = Assert.Single(Server.Requests.For("users/fb-login"));
        Assert.Equal(("POST", LocalServer.ServerKind.Game), (login.Method, login.Server!.Value));
        // Compared as raw text, so the names and the order of the JSON fields count as well as
        // their values.
        Assert.Equal("{\"accountId\":\"10203040\",\"fullName\":\"Sok Dara\",\"accessToken\":\"" + Token + "\"}", login.Body);
        var info = Assert.Single(Server.Requests.For("users/info"));
        // Compares positions in the list of all requests: the user data may be fetched only after
        // the login was posted.
        Assert.True(Server.Requests.Entries.ToList().IndexOf(login) < Server.Requests.Entries.ToList().IndexOf(info));
        Assert.Equal(["hide", "success"], screens.Events);
        Assert.True(Users.IsLoginFacebook());
        Assert.Equal("Sok Dara", Users.userModel!.fullName);
        Assert.Contains(Env.LogLines, l => l.Text == "Facebook Profile: Sok Dara - 10203040");
        AssertTokenNeverLogged();
    }

    [Fact]
    public void A_cancelled_login_sends_nothing_and_keeps_the_account()
    {
        AddAccount();
        SignIn();
        // Taken after the sign-in, so requests made by the set-up are part of the baseline and
        // only those caused by the Facebook login would change the count.
        var before = Server.Requests.Count;
        var token = Users.userModel!.token;
        config.Social.Login = SocialLoginOutcome.Cancelled;
        Manager().Facebook_LogIn();
        Assert.True(PumpUntil(() => Env.LogLines.Any(l => l.Text == "User cancelled login")));
        // Nothing is expected to happen here, so a few more frames give an unwanted request the
        // time to show up.
        PumpFrames();
        Assert.Equal(before, Server.Requests.Count);
        Assert.Empty(Sdk.ApiCalls);
        Assert.Empty(screens.Events);
        Assert.Equal(token, Users.userModel!.token);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each row spoils one thing: the first has a graph error with a complete profile, the other
    /// three succeed at the graph call but have an empty name, id or token.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> NothingSentCases() => new()
    {
        // graph error, name, id, token
        { "An active access token must be used.", "Sok Dara", "10203040", Token },
        { null, "", "10203040", Token },
        { null, "Sok Dara", "", Token },
        { null, "Sok Dara", "10203040", "" },
    };

    [Theory]
    [MemberData(nameof(NothingSentCases))]
    public void A_graph_error_or_a_missing_name_id_or_token_sends_nothing(string? graphError, string? name, string? id, string? token)
    {
        config.Social.GraphError = graphError;
        config.Social.Profile = new SocialProfile { Id = id!, Name = name!, AccessToken = token! };
        Manager().Facebook_LogIn();
        // No screen event will come to wait for, so the recorded /me call serves as the signal
        // that the login got as far as the profile.
        Assert.True(PumpUntil(() => Sdk.ApiCalls.Count == 1));
        PumpFrames();
        Assert.Empty(Server.Requests.For("users/fb-login"));
        Assert.Empty(screens.Events);
        // The profile line is logged before the empty values stop the login, so it appears once in
        // the three rows without a graph error and not at all in the row with one.
        Assert.Equal(graphError == null ? 1 : 0, Env.LogLines.Count(l => l.Text.StartsWith("Facebook Profile: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_profile_without_an_id_entry_ends_the_login()
    {
        var manager = Manager();
        // Called directly to pass results the configured profile does not produce. The missing id
        // entry ends the first call before its log line; in the second, the null name is logged as
        // empty text, which leaves two spaces before the dash, and still nothing is posted.
        manager.GetMe(new SocialGraphResult(null, new Dictionary<string, object?> { ["name"] = "Sok Dara" }));
        manager.GetMe(new SocialGraphResult(null, new Dictionary<string, object?> { ["name"] = null, ["id"] = "1" }));
        PumpFrames();
        Assert.Empty(Server.Requests.For("users/fb-login"));
        Assert.Equal(1, Env.LogLines.Count(l => l.Text == "Facebook Profile:  - 1"));
    }

    [Theory]
    [InlineData("ErrorEnvelope", "message Invalid social network login")]
    [InlineData("HttpStatus", null)]
    public void A_refused_login_shows_its_message_on_the_login_form(string fault, string? expectedMessage)
    {
        // The envelope carries its own message, which must reach the form unchanged. A plain
        // status 500 has none, so for that row only the fact that some message is shown gets
        // checked.
        if (fault == "ErrorEnvelope") Server.Faults.Set("users/fb-login", LocalServer.Fault.ErrorEnvelope("Invalid social network login", 401));
        else Server.Faults.Set("users/fb-login", LocalServer.Fault.HttpStatus(500));
        Manager().Facebook_LogIn();
        // Two events make up the whole answer: the loading display is hidden first, then the
        // message is set.
        Assert.True(PumpUntil(() => screens.Events.Count == 2), "no answer reached the screens");
        Assert.Equal("hide", screens.Events[0]);
        if (expectedMessage != null) Assert.Equal(expectedMessage, screens.Events[1]);
        else Assert.StartsWith("message ", screens.Events[1]);
        Assert.DoesNotContain("success", screens.Events);
        AssertTokenNeverLogged();
    }

    [Theory]
    [InlineData(true, new[] { "logout" }, 1)]
    [InlineData(false, new string[0], 0)]
    public void Logout_runs_only_when_the_sdk_reports_a_logged_in_user(bool loggedIn, string[] expected, int sdkLogOuts)
    {
        var manager = Manager();
        // Set by hand after the manager exists, so the logout sees this state without a real
        // login. With true, one SDK logout and one screen event follow; with false, neither does.
        Sdk.IsLoggedIn = loggedIn;
        manager.Facebook_LogOut();
        Assert.Equal(expected, screens.Events);
        Assert.Equal(sdkLogOuts, Sdk.LogOuts);
        Assert.False(Sdk.IsLoggedIn);
        // A Facebook logout stays between the SDK and the screens; the game server is not told.
        Assert.Empty(Server.Requests.For("auth/logout"));
    }

    [Fact]
    public void The_built_in_share_texts_share_nothing()
    {
        // The double space is part of the expected text, here and in the last but one test;
        // changing it in the service breaks both.
        Assert.Equal("Do you  have what it takes to play against me?", FacebookService.Instance.GetConfig().Caption);
        Assert.Equal("gifts/add-turn-share", FacebookService.Instance.endPoint["add-turn-share"]);
        var manager = Manager();
        // With the built-in texts the share ends in the error line before the SDK is asked to
        // share anything, hence the empty Shares list.
        manager.Facebook_Share();
        PumpFrames();
        Assert.Empty(Sdk.Shares);
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("ShareLink Error: ", StringComparison.Ordinal));

        // A missing model is a case of its own: the call logs a different line and returns without
        // throwing.
        FacebookManager.fbModel = null;
        manager.Facebook_Share();
        Assert.Contains(Env.LogLines, l => l.Text == "FB Model not loading!");
    }

    [Theory]
    [InlineData(SocialShareOutcome.Success, "", "Share successfull", 1)]
    [InlineData(SocialShareOutcome.Success, "post-77", "post-77", 0)]
    [InlineData(SocialShareOutcome.Cancel, "", "ShareLink Error: ", 0)]
    [InlineData(SocialShareOutcome.Error, "", "ShareLink Error: The share failed.", 0)]
    public void A_share_result_is_logged_and_only_plain_success_reaches_the_web_bridge(SocialShareOutcome outcome, string postId, string line, int bridge)
    {
        config.Social.Share = outcome;
        config.Social.PostId = postId;
        // The bridge has to exist for its success method to run and log; counting that line shows
        // whether the share reached it.
        new GameObject("Bridge").AddComponent<FacebookWebGL>();
        var manager = Manager();
        FacebookManager.fbModel = new FacebookModel { Name = "Race me", Link = "https://example.org/race", Picture = "https://example.org/car.png", Caption = "Beat me" };
        manager.Facebook_Share();
        PumpFrames(3);
        // Shows how the model maps to the SDK call: Link becomes the content address, Name the
        // title, Caption the description and Picture the photo.
        var share = Assert.Single(Sdk.Shares);
        Assert.Equal(("https://example.org/race", "Race me", "Beat me", "https://example.org/car.png"),
            (share.Content.AbsoluteUri, share.Title, share.Description, share.Photo.AbsoluteUri));
        // A cancelled share and a failed one use the same prefix. Only the failure has an error
        // text to append, so the cancelled line ends after the colon and space.
        Assert.Contains(Env.LogLines, l => l.Text == line);
        Assert.Equal(bridge, Env.LogLines.Count(l => l.Text == "FBShareSuccess ===> FB Success"));
    }

    [Theory]
    [InlineData(SocialShareOutcome.Success, "", "success")]
    [InlineData(SocialShareOutcome.Success, "post-9", "fail post-9 Is null")]
    [InlineData(SocialShareOutcome.Cancel, "", "fail ")]
    [InlineData(SocialShareOutcome.Error, "", "fail The share failed.")]
    public void Share_with_callbacks_reports_the_outcome(SocialShareOutcome outcome, string postId, string expected)
    {
        config.Social.Share = outcome;
        config.Social.PostId = postId;
        // This overload takes its link and picture from these two static settings instead of
        // fbModel, and sends a fixed title and description.
        FacebookManager.ConfiguredShareLink = "https://example.org/race";
        FacebookManager.ConfiguredSharePicture = "https://example.org/car.png";
        var events = new List<string>();
        Manager().FacebookShare(() => events.Add("success"), e => events.Add("fail " + e));
        PumpFrames(3);
        // A list with exactly one entry proves that one of the two callbacks ran, and ran once.
        Assert.Equal([expected], events);
        Assert.Equal(("title", "Caption"), (Sdk.Shares[0].Title, Sdk.Shares[0].Description));
    }

    [Theory]
    [InlineData(nameof(FacebookWebGL.FBLoginSuccess))]
    [InlineData(nameof(FacebookWebGL.FBCheckLoginSuccess))]
    public void Web_page_login_signs_in_without_logging_its_argument(string receiver)
    {
        var bridge = new GameObject("Bridge").AddComponent<FacebookWebGL>();
        var json = "{\"auth\":{\"accessToken\":\"" + Token + "\",\"expiresIn\":3600},\"me\":{\"id\":\"555\",\"name\":\"Web Player\"}}";
        // Both receivers take the same JSON text, so they are called by name through reflection;
        // nameof in the rows keeps those names valid when a method is renamed.
        typeof(FacebookWebGL).GetMethod(receiver)!.Invoke(bridge, [json]);
        Assert.True(PumpUntil(() => screens.Events.Contains("success")));
        // The id and name come from the me object and the token from auth; expiresIn is not passed
        // on.
        Assert.Equal("{\"accountId\":\"555\",\"fullName\":\"Web Player\",\"accessToken\":\"" + Token + "\"}",
            Assert.Single(Server.Requests.For("users/fb-login")).Body);
        AssertTokenNeverLogged();
    }

    [Theory]
    [InlineData("{\"auth\":")]
    [InlineData("{\"me\":{\"id\":\"1\",\"name\":\"x\"}}")]
    [InlineData("[]")]
    public void Malformed_web_page_messages_are_logged_and_send_nothing(string json)
    {
        var bridge = new GameObject("Bridge").AddComponent<FacebookWebGL>();
        // The rows are cut-off JSON, an object without auth and an array instead of an object. The
        // receiver catches the failure itself; an exception escaping this direct call would fail
        // the test.
        bridge.FBLoginSuccess(json);
        PumpFrames();
        Assert.Empty(Server.Requests.For("users/fb-login"));
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("Exception  ===>  ", StringComparison.Ordinal));
    }

    [Fact]
    public void Web_page_logout_runs_the_profile_log_out()
    {
        // No FacebookManager is created here, yet the logout still reaches the screens.
        new GameObject("Bridge").AddComponent<FacebookWebGL>().FBLogoutSuccess("{}");
        Assert.Equal(["logout"], screens.Events);
        Assert.Contains(Env.LogLines, l => l.Text == "FBLogoutSuccess  ===>  {}");
    }

    /// <summary>An SDK whose initialisation completes without it being initialised.</summary>
    private sealed class FailingSdk : ISocialNetwork
    {
        public int Activations;
        public bool IsInitialized => false;
        /// <summary>
        /// Calls back at once while IsInitialized stays false. The callback carries no result, so
        /// that property is the only sign of failure the manager gets.
        /// </summary>
        public void Init(Action? initComplete, Action<bool>? gameShown) => initComplete?.Invoke();
        public void ActivateApp() => Activations++;
        public bool IsLoggedIn => false;
        public string AccessToken => "";
        public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> answered) { }
        public void Api(string path, Action<SocialGraphResult> answered) { }
        public void LogOut() { }
        public void ShareLink(Uri contentUrl, string title, string description, Uri photoUrl, Action<SocialShareResult> answered) { }
    }

    [Fact]
    public void A_failed_sdk_initialisation_is_logged_and_the_share_texts_are_still_taken()
    {
        var sdk = new FailingSdk();
        // Must be in place before Manager(), because adding the component already starts the
        // initialisation.
        Sdks.Social = sdk;
        Manager();
        Assert.Contains(Env.LogLines, l => l.Level == LogLevel.Error && l.Text == "FacebookManager Failed to Initialize the Facebook SDK");
        Assert.Equal(0, sdk.Activations);
        Assert.Equal("Do you  have what it takes to play against me?", FacebookManager.fbModel!.Caption);
    }

    [Fact]
    public void An_initialised_sdk_is_only_told_the_app_was_activated()
    {
        // Initialised beforehand and without callbacks, so the activations counted below come from
        // the managers alone.
        Sdk.Init(null, null);
        var second = Manager();
        Assert.Equal(1, Sdk.Activations);
        Assert.Same(second, FacebookManager.Instance);
        // A later manager activates the app again, which makes two, but does not replace the first
        // one as Instance.
        var third = Manager();
        Assert.Same(second, FacebookManager.Instance);
        Assert.Equal(2, Sdk.Activations);
        GameObject.Destroy(second.GameObject);
        // The destruction takes effect during this step. Instance then becomes null and does not
        // pass to the third manager, which lives on.
        Host.Step();
        Assert.Null(FacebookManager.Instance);
        Assert.True(third.IsAlive);
    }
}
