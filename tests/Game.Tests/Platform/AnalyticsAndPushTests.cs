/*
 * Checks start-up, push messages, analytics and the notification permission against local SDK
 * versions, with accounts served by the loopback backend. The constructor installs the SDKs,
 * clears the static Firebase objects and loads a scene named "Loading"; StartApp then creates the
 * push and core components and pumps until they have answered. SDK events are raised on a worker
 * thread, so tests first wait for the event with Settle and then pump frames for the main thread
 * to handle it. Results are read back from the analytics file, the log and the user service.
 */
using Core.Firebase;
using Core.Net.Services;
using Engine;
using Engine.Sdk;
using Game.Tests.Services;
using Xunit;

namespace Game.Tests.Platform;

/// <summary>The analytics and push components over the stand-ins, with the account service on the loopback backend.</summary>
public class AnalyticsAndPushTests : ServicesTestBase
{
    /// <summary>
    /// The SDKs receive this same object in the constructor, so a test that wants a failure changes
    /// it before calling StartApp.
    /// </summary>
    private readonly StandInConfig config = new();

    public AnalyticsAndPushTests()
    {
        Sdks.Reset(config);
        FirebaseCore.ResetForTests();
        FCMPushNotification.ResetForTests();
        // The scene name matters: it comes back as the parameter of the logged events, as in
        // OPENAPP with "Loading".
        SceneManager.Register("Loading", () => { });
        Host.LoadScene("Loading");
        // The scene load took the base's analytics manager with the old scene.
        new GameObject("Analytics").AddComponent<FirebaseAnalyticsManager>();
    }

    public override void Dispose()
    {
        // The static objects and SDKs are cleared before the base tears down the environment they
        // were used in.
        FirebaseCore.ResetForTests();
        FCMPushNotification.ResetForTests();
        Sdks.Reset();
        base.Dispose();
    }

    private LocalPushMessaging Push => (LocalPushMessaging)Sdks.Push;
    private FCMPushNotification Messaging => FCMPushNotification.Instance!;

    /// <summary>
    /// The analytics file mixes events with user id entries. Entries without an "event" property
    /// are dropped first, since reading the property from them would throw.
    /// </summary>
    private static List<(string Event, string Parameter, string Value)> LoggedEvents() =>
        FileAnalytics.ReadAll().Where(e => e.TryGetProperty("event", out _))
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("parameter").GetString()!, e.GetProperty("value").GetString()!)).ToList();

    /// <summary>Waits for the SDK's worker thread to have raised its event.</summary>
    private static void Settle(Task raised) => Assert.True(raised.Wait(5000), "the SDK's event was not raised");

    private static int LoggedUserIds() => FileAnalytics.ReadAll().Count(e => e.TryGetProperty("userId", out _));

    /// <summary>The start-up objects as the first scene holds them; pumps until push messaging is set up.</summary>
    private FirebaseCore StartApp(bool waitForPush = true)
    {
        new GameObject("Push").AddComponent<FCMPushNotification>();
        var core = new GameObject("Firebase").AddComponent<FirebaseCore>();
        // Status stays null until the dependency check has answered, whether with success or
        // failure, so this wait suits both cases.
        Assert.True(PumpUntil(() => core.Status != null), "no dependency answer");
        // After a failed dependency check push messaging is not set up, so a test of that case
        // passes false; otherwise this wait would time out and fail.
        if (waitForPush) Assert.True(PumpUntil(() => Push.HasHandlers), "push messaging was not set up");
        PumpFrames();
        return core;
    }

    [Fact]
    public void Start_up_subscribes_to_the_topic_reports_the_app_open_and_stores_the_new_token()
    {
        var core = StartApp();
        Assert.True(core.GameObject.IsAlive);
        Assert.Same(core, FirebaseCore.Instance);
        Assert.Equal(["Zelbrook"], Push.Topics);
        Assert.Equal(1, Push.PermissionRequests);
        Assert.Equal([("OPENAPP", "Loading", "")], LoggedEvents());
        Assert.Contains(Analytics, a => a.Event == "OPENAPP");
        // The token arrives after start-up has finished, so it needs a wait of its own. The log
        // check at the end keeps the token itself out of the log.
        Assert.True(PumpUntil(() => Users.GetTokenNotification() != ""));
        Assert.Equal(Push.Token, Users.GetTokenNotification());
        Assert.Equal(1, Push.TokenRequests);
        Assert.Contains(Env.LogLines, l => l.Text == "FirebaseMessaging INIT");
        Assert.DoesNotContain(Env.LogLines, l => l.Text.Contains(Push.Token));
    }

    /// <summary>
    /// Any of these answers must stop the start-up before push and the app-open event. The status
    /// name ends the error line, so the log tells which one it was.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdaterequired)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void A_dependency_failure_starts_no_push_and_reports_no_app_open(DependencyStatus status)
    {
        config.Analytics.Dependencies = status;
        StartApp(waitForPush: false);
        Assert.Empty(Push.Topics);
        Assert.Equal(0, Push.PermissionRequests);
        Assert.Empty(LoggedEvents());
        Assert.Equal("", Users.GetTokenNotification());
        Assert.Contains(Env.LogLines, l => l.Level == LogLevel.Error && l.Text == "FirebaseCore CheckAndFixDependencies Error " + status);
    }

    /// <summary>
    /// A stored token that is not empty suppresses the request, and ten frames give an unwanted one
    /// time to show. A token pushed by the SDK takes another path and must replace the stored one.
    /// </summary>
    [Fact]
    public void A_stored_token_is_not_asked_for_and_a_token_change_still_arrives()
    {
        Users.SetTokenNotification("stored-token");
        StartApp();
        PumpFrames(10);
        Assert.Equal(0, Push.TokenRequests);
        Assert.Equal("stored-token", Users.GetTokenNotification());

        Settle(Push.RefreshToken("changed-token"));
        Assert.True(PumpUntil(() => Users.GetTokenNotification() == "changed-token"));
    }

    /// <summary>
    /// Refusing the permission does not stop the topic subscription or the token request. When that
    /// request fails, the stored token stays empty, which is the state that makes a start ask for
    /// one.
    /// </summary>
    [Fact]
    public void A_refused_permission_still_subscribes_and_a_failed_token_request_is_logged()
    {
        config.Push.PermissionGranted = false;
        config.Push.TokenError = "SERVICE_NOT_AVAILABLE";
        StartApp();
        Assert.Equal(["Zelbrook"], Push.Topics);
        Assert.True(PumpUntil(() => Env.LogLines.Any(l => l.Text == "PushNotification Token retrieval failed: SERVICE_NOT_AVAILABLE")));
        Assert.Equal("", Users.GetTokenNotification());
    }

    /// <summary>
    /// A local notification is sent when the message carries a notification and did not itself open
    /// the app. Opening the app, or carrying data alone, gives none.
    /// </summary>
    public static TheoryData<bool, bool, int> MessageCases() => new()
    {
        // opened the app, carries a notification, local notifications
        { false, true, 1 },
        { true, true, 0 },
        { false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(MessageCases))]
    public void A_message_is_handled_once_by_id_on_the_main_thread(bool opened, bool withNotification, int local)
    {
        StartApp();
        var message = new PushMessage
        {
            MessageId = "m-1",
            From = "/topics/Zelbrook",
            NotificationOpened = opened,
            Notification = withNotification ? new PushNotification("Race!", "Come back") : null,
        };
        Settle(Push.Deliver(message));
        // Raised on the SDK's thread: nothing is touched before the main thread runs it.
        Assert.Empty(Messaging.listMessage);
        // The same id is delivered again before a frame has run, so both copies are waiting when
        // the main thread gets to them. The check by id therefore has to happen while handling,
        // not on arrival.
        Settle(Push.Deliver(message));
        PumpFrames(3);
        Assert.Equal(["m-1"], Messaging.listMessage);
        Assert.Equal(1, Env.LogLines.Count(l => l.Text == "PushNotification Received a new message from: /topics/Zelbrook"));
        Assert.Single(Env.LogLines, l => l.Text.StartsWith("PushNotification Message Data: ", StringComparison.Ordinal) && l.Text.Contains("\"MessageId\":\"m-1\""));
        Assert.Equal(local, Env.LogLines.Count(l => l.Text == "SendNotification"));

        // A new id after the duplicate shows that the filter drops repeats and does not block
        // later messages; a message without a notification is listed too.
        Settle(Push.Deliver(new PushMessage { MessageId = "m-2", From = "x" }));
        PumpFrames(3);
        Assert.Equal(["m-1", "m-2"], Messaging.listMessage);
    }

    /// <summary>
    /// Signing in fetches the user info once and the two explicit calls make three requests, yet
    /// the user id is written to analytics a single time.
    /// </summary>
    [Fact]
    public void Three_refreshes_set_the_user_id_once()
    {
        AddAccount();
        SignIn();
        Assert.Equal(["success", "next"], Run(cb => Users.GetInfo(cb)).Events);
        Assert.Equal(["success", "next"], Run(cb => Users.GetInfo(cb)).Events);
        Assert.Equal(3, Server.Requests.For("users/info").Count);
        Assert.Equal(1, LoggedUserIds());
        Assert.Equal("rider", FileAnalytics.ReadAll().Single(e => e.TryGetProperty("userId", out _)).GetProperty("userId").GetString());
        Assert.Equal(1, Env.LogLines.Count(l => l.Text == "FirebaseAnalytics SetUserId: rider"));
    }

    /// <summary>
    /// A broken SDK must not throw into the caller; both failures end up in the log. The flag stays
    /// false after the failed attempt, so the next SetUserID goes through, and once it is true the
    /// later id "other" is ignored. The event lost during the failure is not sent again.
    /// </summary>
    [Fact]
    public void Analytics_failures_are_logged_and_a_failed_user_id_is_tried_again()
    {
        var manager = FirebaseAnalyticsManager.Instance!;
        var analytics = (FileAnalytics)Sdks.Analytics;
        analytics.Broken = true;
        manager.LogEvent("PLAYMUSIC", "Menu", "{}");
        manager.SetUserID("rider");
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("FirebaseAnalytics error: ", StringComparison.Ordinal));
        Assert.Contains(Env.LogLines, l => l.Text.StartsWith("FirebaseAnalytics SetUserId error: ", StringComparison.Ordinal));
        Assert.False(manager.isSetUserID);

        analytics.Broken = false;
        manager.SetUserID("rider");
        manager.SetUserID("other");
        manager.LogEvent("PLAYMUSIC", "Menu", "{}");
        Assert.True(manager.isSetUserID);
        Assert.Equal(1, LoggedUserIds());
        Assert.Equal([("PLAYMUSIC", "Menu", "{}")], LoggedEvents());
    }

    /// <summary>
    /// LogOpenApp leaves no entry in the analytics file here, so the list holds the music event
    /// alone.
    /// </summary>
    [Fact]
    public void Event_log_mirrors_its_events_to_the_analytics_file()
    {
        LogEvent.Instance.LogPlayMusic("{\"id\":3}");
        LogEvent.Instance.LogOpenApp();
        Assert.Equal([("PLAYMUSIC", "Loading", "{\"id\":3}")], LoggedEvents());
    }

    /// <summary>
    /// The permission is granted before the component exists, because the component decides while
    /// it starts. In the other row the request itself leads to the grant, so both end authorised.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Notification_permission_is_requested_unless_granted(bool granted, int requests)
    {
        var permissions = (LocalRuntimePermissions)Sdks.Permissions;
        if (granted) permissions.Grant(BasePermission.NotificationPermission);
        new GameObject("Permission").AddComponent<BasePermission>();
        Host.StepFrames(2);
        Assert.Equal(requests, permissions.Requests.Count(p => p == "android.permission.POST_NOTIFICATIONS"));
        Assert.True(permissions.HasUserAuthorizedPermission(BasePermission.NotificationPermission));
    }

    /// <summary>
    /// Nothing is placed in the scene, so reading Instance has to create the object. The frame
    /// after the scene load gives a pending removal time to take effect before the check.
    /// </summary>
    [Fact]
    public void Core_instance_is_made_on_its_own_surviving_object()
    {
        var core = FirebaseCore.Instance;
        Assert.Equal("FirebaseCore", core.GameObject.Name);
        Assert.Same(core, FirebaseCore.Instance);
        SceneManager.Register("Next", () => { });
        Host.LoadScene("Next");
        Host.Step();
        Assert.True(core.IsAlive);
    }
}
