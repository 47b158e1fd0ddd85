/*
 * Drives UserService against a local server and checks what is sent, what is stored as userModel,
 * which Authorization header is held and what reaches PlayerStats. A test typically adds an
 * account, signs in, may plant a fault for one path, and starts a call through Run, whose record
 * lists the callbacks in order and holds the failure text. Calls started without Run need
 * PumpFrames or PumpUntil before their requests can be judged. Signing in also performs a
 * users/info refresh, so counts for that path begin at one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Core.Net;
using Core.Net.Services;
using Engine;
using Game.Tests.Backend;
using LocalServer;
using Vintrel.Gameplay.Dravik;
using Xunit;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.Services;

public class AccountServiceTests : ServicesTestBase
{
    private const string Password = "S3cret-pass!";

    /// <summary>
    /// Gives null when the header is not held, which the tests take as the sign of being signed
    /// out.
    /// </summary>
    private static string? Header(string name) => ManagerHeader.Header.GetValueOrDefault(name);

    /// <summary>An address on loopback where nothing listens.</summary>
    internal static string RefusedBase()
    {
        // Port 0 lets the system pick a free port. Stopping the listener then leaves an address
        // that refuses connections, a different failure from a server that is slow to answer.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/api/v1";
    }

    [Fact]
    public void LoginPostsExactBodyRefreshesWithBearerAndStoresTheUser()
    {
        var account = AddAccount();
        account.Coin = 777;
        account.Stars = 12;
        SignIn();

        var login = Assert.Single(Server.Requests.For("auth/login"));
        Assert.Equal(("POST", ServerKind.Auth), (login.Method, login.Server!.Value));
        // Compared as text, so the order of the members and the absence of extra ones count too.
        Assert.Equal("{\"username\":\"rider\",\"password\":\"S3cret-pass!\"}", login.Body);

        var token = Users.userModel!.token!;
        // The server keeps a hash of the token, so the client's token is hashed before the two are
        // compared.
        Assert.Equal(LocalServer.Store.Secrets.HashToken(token), Assert.Single(Server.State.TokenHashesOf(account)));
        var info = Assert.Single(Server.Requests.For("users/info"));
        Assert.Equal(("GET", ServerKind.Game), (info.Method, info.Server!.Value));
        Assert.Equal("Bearer " + token, info.Header("Authorization"));

        Assert.True(Users.IsLogin());
        Assert.Equal((token, 777, 12, "rider"), (Users.userModel!.token, Users.userModel.coin, Users.userModel.Stars, Users.userModel.username));
        // The stored names differ in case from the model's: coin is saved as Coin, while token
        // stays in lower case.
        var stored = JsonNode.Parse(Stored("userModel"))!;
        Assert.Equal(token, (string?)stored["token"]);
        Assert.Equal(12, (int)stored["Stars"]!);
        Assert.Equal(777, (int)stored["Coin"]!);
        // The file itself holds cipher text only.
        Assert.DoesNotContain(token, File.ReadAllText(Env.PathOf("userModel.dat")));

        // A restart restores the user and its header before any request.
        ManagerHeader.Reset();
        // A new service with cleared headers imitates a restart, so what Init brings back can come
        // from storage alone.
        UserService.Instance = new UserService();
        UserService.Init();
        Assert.True(Users.IsLogin());
        Assert.Equal("Bearer " + token, Header("Authorization"));
        Assert.Equal(["success", "next"], Run(cb => Users.AutoLogin(cb)).Events);
        Assert.Equal("Bearer " + token, Server.Requests.For("users/info").Last().Header("Authorization"));
    }

    /// <summary>
    /// Levels are held within 1 to 100, so 0 gives 1 and 250 gives 100; a missing one gives 1. The
    /// bot level stops at 103 instead, and car 0 becomes car 1. initPlayCount is countPlay plus
    /// one: 41 gives 42. Boosters 1 to 5 fill the last five numbers in order, the first entry wins
    /// when an id is repeated (2, not 8), id 6 is ignored, and an absent booster counts as zero.
    /// </summary>
    public static TheoryData<string, string, int[]> RefreshCases() => new()
    {
        // detail members, boosters; expected speed, brake, revive, effect, botLevel, carId, initPlayCount, turbo, shield, mud, freeze, missile
        { "\"lvUpgradeSpeed\":0,\"lvUpgradeBrake\":250,\"lvUpgradeRevive\":7,\"lvUpgradeEffectTime\":100,\"levelBot\":150,\"idCar\":0,\"countPlay\":0",
            "[{\"idBooters\":1,\"count\":2},{\"idBooters\":6,\"count\":9},{\"idBooters\":5,\"count\":4},{\"idBooters\":1,\"count\":8}]",
            [1, 100, 7, 100, 103, 1, 1, 2, 0, 0, 0, 4] },
        { "\"lvUpgradeSpeed\":101,\"lvUpgradeBrake\":-3,\"lvUpgradeRevive\":\"12\",\"levelBot\":0,\"idCar\":5,\"countPlay\":9",
            "null", [100, 1, 12, 1, 1, 5, 10, 0, 0, 0, 0, 0] },
        { "\"levelBot\":103,\"idCar\":3,\"countPlay\":41",
            "[{\"idBooters\":2,\"count\":3},{\"idBooters\":3,\"count\":1},{\"idBooters\":4,\"count\":6}]",
            [1, 1, 1, 1, 103, 3, 42, 0, 3, 1, 6, 0] },
    };

    [Theory]
    [MemberData(nameof(RefreshCases))]
    public void RefreshWritesClampedProgressIntoTheRace(string detail, string boosters, int[] expected)
    {
        AddAccount();
        SignIn();
        // Starting from 50 shows that a refresh overwrites old counts, including with zero when
        // the answer lists no such booster.
        PlayerStats.turboCount = PlayerStats.shieldCount = 50;
        // The text null means that the member is left out altogether, not sent as a JSON null.
        var boostersMember = boosters == "null" ? "" : ",\"userBooters\":" + boosters;
        Server.Faults.Set("users/info", Fault.Answer(
            "{\"statusCode\":200,\"message\":\"ok\",\"isError\":false,\"data\":{\"userInfo\":{\"id\":5,\"username\":\"rider\",\"coin\":1},"
            + "\"userDetailInfo\":{\"coin\":345,\"stars\":4," + detail + "},\"listCars\":[{\"idCar\":1},{\"idCar\":4}]" + boostersMember + "}}"));

        Assert.Equal(["success", "next"], Run(cb => Users.GetInfo(cb)).Events);
        int[] actual =
        [
            PlayerStats.speedLevel, PlayerStats.brakeLevel, PlayerStats.recoverTimeLevel, PlayerStats.effectTimeLevel,
            PlayerStats.botLevel, PlayerStats.currentCarId, DravikController.initPlayCount,
            PlayerStats.turboCount, PlayerStats.shieldCount, PlayerStats.mudCount, PlayerStats.freezeCount, PlayerStats.missileCount,
        ];
        Assert.Equal(expected, actual);
        // Both parts of the answer carry a coin value; the 345 from userDetailInfo wins over the 1
        // in userInfo.
        Assert.Equal((345, 4), (Users.userModel!.coin, Users.userModel.Stars));
        Assert.Equal("[{\"idCar\":1},{\"idCar\":4}]", DravikService.userOwnCars!.ToJsonString());
        // The planted answer has no token, so the one from the login must be carried over into the
        // refreshed user and its stored copy.
        Assert.NotNull(Users.userModel.token);
        Assert.Equal(Users.userModel.token, JsonNode.Parse(Stored("userModel"))!["token"]!.GetValue<string>());
    }

    [Fact]
    public void RefreshReadsNumbersSentAsTextAndTextsSentAsNumbers()
    {
        AddAccount();
        SignIn();
        Server.Faults.Set("users/info", Fault.Answer(
            "{\"statusCode\":\"200\",\"isError\":false,\"data\":{\"userInfo\":{\"id\":\"5\",\"username\":\"rider\",\"phoneNumber\":12345,\"coin\":5.0},"
            + "\"userDetailInfo\":{\"coin\":\"345\",\"stars\":4.0,\"levelBot\":\"7\"}}}"));

        Assert.Equal(["success", "next"], Run(cb => Users.GetInfo(cb)).Events);
        var user = Users.userModel!;
        // The text "5" becomes the number 5, the number 12345 becomes a text, and 4.0 is accepted
        // as the whole number 4.
        Assert.Equal((5, "12345", 345, 4), (user.id, user.phoneNumber, user.coin, user.Stars));
        Assert.Equal(7, PlayerStats.botLevel);
    }

    public enum SignInKind { Login, Register, Guest, Social, Link }

    public enum FaultKind { ErrorEnvelope, Http401, Http500, Malformed, Timeout, Refused }

    /// <summary>
    /// Pairs each way of signing in with each fault, 5 times 6 or 30 cases. A new member of either
    /// enum joins by itself, but a new way of signing in would land in the link-guest default of
    /// PathOf and Start until it gets its own arm.
    /// </summary>
    public static TheoryData<SignInKind, FaultKind> FailureCases()
    {
        var data = new TheoryData<SignInKind, FaultKind>();
        foreach (var k in Enum.GetValues<SignInKind>())
            foreach (var f in Enum.GetValues<FaultKind>())
                data.Add(k, f);
        return data;
    }

    /// <summary>
    /// Must name the endpoint that Start calls for the same kind, otherwise the fault is planted on
    /// a path the call never reaches.
    /// </summary>
    private static string PathOf(SignInKind kind) => kind switch
    {
        SignInKind.Login => "auth/login",
        SignInKind.Register => "auth/register",
        SignInKind.Guest => "auth/register-guest",
        SignInKind.Social => "users/fb-login",
        _ => "auth/link-guest",
    };

    private RequestHelper? Start(SignInKind kind, CallBack cb) => kind switch
    {
        SignInKind.Login => Users.Login("rider", "wrong-password", cb),
        SignInKind.Register => Users.Register("newbie", "N3w-pass", "n@example.org", "", cb),
        SignInKind.Guest => Users.RegisterGuest(cb),
        SignInKind.Social => Users.LoginFB("fb-77", "Social Rider", "fb-access-token", cb),
        _ => Users.LinkGuest("linked", "L1nk-pass", "l@example.org", "", cb),
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void FailedSignInKeepsTheStoredUserAndHeader(SignInKind kind, FaultKind fault)
    {
        AddAccount();
        SignIn();
        // The state before the failing call; the assertions at the end compare against these
        // three.
        var model = Users.userModel;
        var stored = Stored("userModel");
        var header = Header("Authorization");

        var path = PathOf(kind);
        switch (fault)
        {
            case FaultKind.ErrorEnvelope: Server.Faults.Set(path, Fault.ErrorEnvelope("Wrong username or password", 401)); break;
            case FaultKind.Http401: Server.Faults.Set(path, Fault.HttpStatus(401, Envelope.Error(401, "Unauthorized"))); break;
            case FaultKind.Http500: Server.Faults.Set(path, Fault.HttpStatus(500)); break;
            case FaultKind.Malformed: Server.Faults.Set(path, Fault.MalformedBody()); break;
            case FaultKind.Timeout:
                // The limit is well below the 3 s delay, so the client gives up first and the test
                // stays short.
                BaseService.TimeoutSeconds = 0.4;
                Server.Faults.Set(path, Fault.Delay(3));
                break;
            case FaultKind.Refused:
                // Both bases are redirected, so it does not matter which of them the kind uses.
                AppConstants.URL_AUTH = AppConstants.URL_API = RefusedBase();
                break;
        }

        var record = Run(cb => Start(kind, cb));
        // Looks at the first event alone, because the calls do not agree on a closing next: a
        // successful LinkGuest, for one, ends with success.
        Assert.Equal("fail", record.Events[0]);
        Assert.DoesNotContain("success", record.Events);
        Assert.False(string.IsNullOrEmpty(record.Failure));
        // The server's own words reach the caller for an error envelope; for the other faults some
        // text is enough.
        if (fault == FaultKind.ErrorEnvelope) Assert.Equal("Wrong username or password", record.Failure);

        // The same object, not just an equal one: a failed attempt must not even replace the user.
        Assert.Same(model, Users.userModel);
        Assert.Equal(stored, Stored("userModel"));
        Assert.Equal(header, Header("Authorization"));
        // This one request came from SignIn, so the failed attempt started no refresh of its own.
        Assert.Single(Server.Requests.For("users/info"));
    }

    /// <summary>
    /// Status 0 stands for a timeout. A 401 means the server rejects the token, so the user is
    /// dropped; a 500 or a timeout says nothing about the token, and the player stays signed in.
    /// </summary>
    [Theory]
    [InlineData(401, true)]
    [InlineData(500, false)]
    [InlineData(0, false)]
    public void RefreshFailureClearsTheUserOnlyOn401(int status, bool clears)
    {
        AddAccount();
        SignIn();
        if (status == 0)
        {
            BaseService.TimeoutSeconds = 0.4;
            Server.Faults.Set("users/info", Fault.Delay(3));
        }
        else
        {
            Server.Faults.Set("users/info", Fault.HttpStatus(status));
        }

        var record = Run(cb => Users.GetInfo(cb));
        Assert.Equal(["fail", "next"], record.Events);
        // Model, stored copy and header have to go or stay together, or a restart would bring back
        // a different state from the one in memory.
        Assert.Equal(!clears, Users.IsLogin());
        Assert.Equal(!clears, Stored("userModel").Length > 0);
        Assert.Equal(!clears, Header("Authorization") != null);
    }

    [Fact]
    public void ExpiredTokenIsRefusedAndSignsOut()
    {
        AddAccount();
        SignIn();
        // Expires the token on the server while the client still holds it. The first AutoLogin is
        // refused and clears the user; the second then fails with the text for having no user.
        Server.State.ExpireToken(Users.userModel!.token!);
        Assert.Equal(["fail", "next"], Run(cb => Users.AutoLogin(cb)).Events);
        Assert.False(Users.IsLogin());
        var again = Run(cb => Users.AutoLogin(cb));
        Assert.Equal("User not logged in", again.Failure);
    }

    [Fact]
    public void RefreshWithoutUserInfoFailsAndKeepsTheUser()
    {
        AddAccount();
        SignIn();
        var model = Users.userModel;
        // Both bodies claim success, yet one lacks userInfo and the other has an array where an
        // object belongs. Each must count as a failure and leave the held user untouched.
        foreach (var body in new[] { "{\"isError\":false,\"data\":{\"listCars\":[]}}", "{\"isError\":false,\"data\":{\"userInfo\":[1,2]}}" })
        {
            Server.Faults.Set("users/info", Fault.Answer(body));
            Assert.Equal(["fail", "next"], Run(cb => Users.GetInfo(cb)).Events);
            Assert.Same(model, Users.userModel);
        }
    }

    [Fact]
    public void GuestRegistrationSendsFourShuffledBotsAndMarksANewRegister()
    {
        Rng.Seed(12345);
        var record = Run(cb => Users.RegisterGuest(cb));
        Assert.Equal(["success", "next"], record.Events);
        Assert.True(MainMenuController.isNewRegister);
        // Guests carry registration type 99; an account that was linked and then logged in by name
        // has 0.
        Assert.Equal(99, Users.userModel!.registrationType);

        var body = JsonNode.Parse(Assert.Single(Server.Requests.For("auth/register-guest")).Body)!.AsObject();
        Assert.Equal(["bots"], body.Select(p => p.Key));
        var bots = body["bots"]!.AsArray();
        Assert.Equal(4, bots.Count);
        for (var n = 1; n <= 4; n++)
        {
            var bot = bots[n - 1]!.AsObject();
            Assert.Equal(["botsName", "carId", "botType", "SortOrder"], bot.Select(p => p.Key));
            // Name, car and SortOrder follow the position in the list, so the shuffle affects
            // botType alone.
            Assert.Equal(("Bot " + n, 1, n), ((string?)bot["botsName"], (int)bot["carId"]!, (int)bot["SortOrder"]!));
        }
        // Sorted before comparing, since the order is random: each type from 1 to 4 must appear
        // exactly once.
        Assert.Equal([1, 2, 3, 4], bots.Select(b => (int)b!["botType"]!).Order());

        // An error answer marks it too, and leaves no user.
        FreshRun();
        Server.Faults.Set("auth/register-guest", Fault.ErrorEnvelope("Too many guests"));
        Assert.Equal("Too many guests", Run(cb => Users.RegisterGuest(cb)).Failure);
        Assert.True(MainMenuController.isNewRegister);
        Assert.False(Users.IsLogin());
    }

    [Fact]
    public void BotTypesAreShuffledFairly()
    {
        var firsts = new int[5];
        // Counts which type comes first in 400 lists. Types start at 1, so index 0 stays unused.
        for (var i = 0; i < 400; i++) firsts[(int)UserService.BuildBots()[0]!["botType"]!]++;
        // A fair shuffle puts each type first about 100 times with a standard deviation near 8.7.
        // The limits are more than four deviations away, so chance alone will hardly ever cross
        // them.
        for (var t = 1; t <= 4; t++) Assert.InRange(firsts[t], 60, 140);
    }

    [Fact]
    public void LogoutWithTheBackendDownSucceedsAtOnceAndDropsTheHeader()
    {
        AddAccount();
        SignIn();
        // Changed after signing in, so the logout request is the one that meets a dead address.
        AppConstants.URL_AUTH = RefusedBase();
        var record = new CallRecord();
        Users.Logout(record.CallBack());
        // Checked before a frame is pumped: logout reports success without waiting for the server.
        Assert.Equal(["success"], record.Events);
        Assert.False(Users.IsLogin());
        Assert.Equal("", Stored("userModel"));
        Assert.False(File.Exists(Env.PathOf("userModel.dat")));
        Assert.Null(Header("Authorization"));
        // Gives the refused request time to fail in the background; that failure must not reach
        // the caller as a second event.
        PumpFrames(20);
        Assert.Equal(["success"], record.Events);

        // The game server's base still works, so this request arrives and shows that the old
        // header is no longer attached.
        Run(cb => Users.GetInfo(cb));
        Assert.Null(Server.Requests.For("users/info").Last().Header("Authorization"));
    }

    [Fact]
    public void LogoutSendsTheOldTokenOnce()
    {
        AddAccount();
        SignIn();
        var token = Users.userModel!.token;
        var record = new CallRecord();
        Users.Logout(record.CallBack());
        // The caller already has its success, so the request itself has to be waited for.
        Assert.True(PumpUntil(() => Server.Requests.For("auth/logout").Count == 1));
        // The local header is dropped at logout, yet the request must still carry the token it is
        // meant to end.
        Assert.Equal("Bearer " + token, Server.Requests.For("auth/logout")[0].Header("Authorization"));
        PumpFrames();
        Assert.Equal(["success"], record.Events);
        // A finished request has to leave the list of running ones.
        Assert.Empty(Users.RequestHelpers);
    }

    [Fact]
    public void StoredPushTokenIsSentAgainByTheRefresh()
    {
        var account = AddAccount();
        Users.SetTokenNotification("push-token-1");
        // An empty token must not overwrite the one already stored.
        Users.SetTokenNotification("");
        Assert.Equal("push-token-1", Users.GetTokenNotification());
        SignIn();
        Assert.True(PumpUntil(() => Server.Requests.For("auth/import-push-token").Count == 1));
        var push = Server.Requests.For("auth/import-push-token")[0];
        Assert.Equal(ServerKind.Auth, push.Server);
        Assert.Equal("{\"token\":\"push-token-1\",\"username\":\"rider\"}", push.Body);
        // The request is recorded before the client has handled its answer, so this waits for the
        // success line as well.
        Assert.True(PumpUntil(() => Env.LogLines.Any(l => l.Text == "PushToken Successful")));
        Assert.Equal(["push-token-1"], account.PushTokens);
    }

    [Fact]
    public void NoPushTokenNoPushRequest()
    {
        AddAccount();
        SignIn();
        // A few extra frames give an unwanted request the chance to show up before its absence is
        // checked.
        PumpFrames(10);
        Assert.Empty(Server.Requests.For("auth/import-push-token"));
    }

    /// <summary>
    /// Each row holds the call's name, its path, the server it must go to and the exact body;
    /// deactivate sends none.
    /// </summary>
    public static TheoryData<string, string, ServerKind, string> PlainCalls() => new()
    {
        { "forgot", "auth/forgot", ServerKind.Auth, "{\"username\":\"rider\",\"email\":\"rider@example.org\"}" },
        { "otp", "auth/confirm-otp", ServerKind.Auth, "{\"username\":\"rider\",\"password\":\"Fresh-1\",\"otp\":\"246810\"}" },
        { "change", "auth/change-pass", ServerKind.Auth, "{\"oldPass\":\"S3cret-pass!\",\"newPass\":\"Fresh-2\"}" },
        { "profile", "auth/update-info", ServerKind.Auth, "{\"fullName\":\"Rider One\",\"email\":\"r1@example.org\",\"phoneNumber\":\"012\"}" },
        { "coin", "users/updateCoin", ServerKind.Game, "{\"coin\":50,\"type\":\"ads\"}" },
        { "deactivate", "auth/deactivate", ServerKind.Auth, "" },
    };

    [Theory]
    [MemberData(nameof(PlainCalls))]
    public void AccountRequestsSendTheirBodiesOnTheirBase(string call, string path, ServerKind server, string body)
    {
        AddAccount();
        SignIn();
        // Fixes the code the server uses for recovery, so the expected body can be written out in
        // advance.
        Server.State.RecoveryOtp = "246810";
        // Confirming a code needs a recovery already under way, so that request goes first.
        if (call == "otp") Run(cb => Users.ForgotPassword("rider", "rider@example.org", cb));
        var record = Run(cb => _ = call switch
        {
            "forgot" => Users.ForgotPassword("rider", "rider@example.org", cb),
            "otp" => Users.ConfirmOTP("rider", "246810", "Fresh-1", cb),
            "change" => Users.ChangePassword(Password, "Fresh-2", cb),
            "profile" => Users.UpdateProfile([new("fullName", "Rider One"), new("email", "r1@example.org"), new("phoneNumber", "012")], cb),
            "coin" => Users.UpdateCoinPost(50, "ads", cb),
            _ => Users.TerminateAccount(cb),
        });
        Assert.Equal("success", record.Events[0]);
        // Takes the latest request, as earlier steps may have used the same path.
        var sent = Server.Requests.For(path).Last();
        Assert.Equal((server, body), (sent.Server!.Value, sent.Body));
        switch (call)
        {
            case "profile":
                // The profile change ends in a refresh with the new name.
                Assert.Equal(2, Server.Requests.For("users/info").Count);
                Assert.Equal("Rider One", Users.userModel!.fullName);
                break;
            case "coin":
                Assert.Equal(["success", "next"], record.Events);
                // The amount is added, not set: 1000 on the account plus 50 makes 1050.
                Assert.Equal(1050, Server.State.FindAccount("rider")!.Coin);
                break;
            case "deactivate":
                Assert.False(Users.IsLogin());
                Assert.Null(Server.State.FindAccount("rider"));
                break;
        }
    }

    [Fact]
    public void MissingEndpointKeyFailsAtOnceWithoutRequest()
    {
        // Without its entry in endPoint the call has no address, so it must report the failure
        // during the call itself and return null in place of a request.
        Users.endPoint.Remove("UserLogin");
        var record = new CallRecord();
        Assert.Null(Users.Login("rider", Password, record.CallBack()));
        Assert.Equal(["fail"], record.Events);
        Assert.Equal("Error: Serviece not found", record.Failure);
        // Pumps before counting, so a request queued for a later frame would be caught as well.
        PumpFrames();
        Assert.Equal(0, Server.Requests.Count);
    }

    [Fact]
    public void UpdateCoinChangesOnlyAHeldUser()
    {
        // With no user held there is nothing to change, and no empty user may be written to
        // storage.
        Users.UpdateCoin(-30);
        Assert.Equal("", Stored("userModel"));
        Users.userModel = new UserModel { coin = 100, token = "t" };
        Users.UpdateCoin(-30);
        // The argument is a difference, so 100 with -30 gives 70, and the result is stored at
        // once.
        Assert.Equal(70, JsonNode.Parse(Stored("userModel"))!["Coin"]!.GetValue<int>());
    }

    [Fact]
    public void GuestLinkedThenLoggedInWithTheSameName()
    {
        Run(cb => Users.RegisterGuest(cb));
        var link = Run(cb => Users.LinkGuest("linked", "L1nk-pass", "l@example.org", "", cb));
        Assert.Equal(["success"], link.Events);
        // Linking gave the guest a name and password; signing in with them must now yield an
        // ordinary account, neither guest nor social.
        SignIn("linked", "L1nk-pass");
        Assert.Equal(0, Users.userModel!.registrationType);
        Assert.False(Users.IsLoginFacebook());
        Assert.Equal("", Users.userModel.GetAvatarUrl());
    }

    [Fact]
    public void SocialLoginMakesASocialAccount()
    {
        var record = Run(cb => Users.LoginFB("fb-42", "Social Rider", "access-xyz", cb));
        Assert.Equal(["success", "next"], record.Events);
        Assert.True(Users.IsLoginFacebook());
        Assert.Equal("{\"accountId\":\"fb-42\",\"fullName\":\"Social Rider\",\"accessToken\":\"access-xyz\"}",
            Server.Requests.For("users/fb-login")[0].Body);
        // For a social account the picture address is built from the account id; a login by name
        // has an empty one.
        Assert.EndsWith("v18.0/fb-42/picture?type=large&width=180&height=180", Users.userModel!.GetAvatarUrl());
    }

    [Fact]
    public void NoTokenOrPasswordReachesTheLog()
    {
        AddAccount();
        Users.SetTokenNotification("push-token-9");
        var secrets = new List<string> { Password, "Wrong-guess-1", "N3w-pass", "L1nk-pass", "access-xyz" };

        // Limited to one use, so the wrong guess meets the fault and the SignIn after it gets
        // through.
        Server.Faults.Set("auth/login", Fault.ErrorEnvelope("Wrong username or password") with { Times = 1 });
        Run(cb => Users.Login("rider", "Wrong-guess-1", cb));
        SignIn();
        // Each token is noted right after its sign-in, because the next sign-in replaces it.
        secrets.Add(Users.userModel!.token!);
        Run(cb => Users.Register("newbie", "N3w-pass", "n@example.org", "R1", cb));
        secrets.Add(Users.userModel!.token!);
        Run(cb => Users.RegisterGuest(cb));
        secrets.Add(Users.userModel!.token!);
        Run(cb => Users.LinkGuest("linked", "L1nk-pass", "l@example.org", "", cb));
        Run(cb => Users.LoginFB("fb-1", "Social", "access-xyz", cb));
        secrets.Add(Users.userModel!.token!);
        // Takes the 401 path, which drops the user, so the logout after it runs with nobody signed
        // in.
        Server.Faults.Set("users/info", Fault.HttpStatus(401));
        Run(cb => Users.GetInfo(cb));
        Users.Logout(new CallBack());
        PumpFrames(10);

        var lines = Env.LogLines.Select(l => l.Text).ToList();
        // These two lines prove that requests are being logged at all; with an empty log the
        // checks below would pass without testing anything.
        Assert.Contains(lines, l => l.StartsWith("username: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("bots: ", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            Assert.DoesNotContain("Bearer", line);
            foreach (var secret in secrets) Assert.DoesNotContain(secret, line);
        }
    }
}
