/*
 * Tests the game's request pipeline end to end: a ProbeService call goes out over HTTP to the
 * local test server, and the answer comes back through the callbacks. Callbacks arrive while
 * frames are pumped, so a test starts a call, pumps until its CallRecord is finished, then
 * compares the ordered event list. Server faults produce the failures, Env holds the captured log,
 * and Server.Requests shows what was sent. Headers, base addresses and the time-out are static
 * state shared by all services, so tests set the values they depend on before making the call.
 */
using Core.Language;
using System.Net;
using System.Net.Sockets;
using Core.Constants;
using Core.Net;
using Core.Net.Services;
using Engine;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

public class RequestPipelineTests : BackendTestBase
{
    private readonly ProbeService service = new();

    /// <summary>
    /// Makes one call and pumps frames until its record is finished, failing the test if no
    /// callback arrives. The return value of the call is ignored, so tests that need the
    /// RequestHelper call the service themselves.
    /// </summary>
    private CallRecord Run(Func<CallBack, RequestHelper?> call, Action<BaseResponse>? onSuccess = null, bool withNext = true)
    {
        var record = new CallRecord();
        call(record.CallBack(onSuccess, withNext));
        Assert.True(PumpUntil(() => record.Finished), "no callback arrived");
        // The extra frames give a late or repeated callback the chance to land in Events before
        // the caller compares the whole list.
        PumpFrames();
        return record;
    }

    [Fact]
    public void SuccessEnvelopeReachesOnSuccessThenOnNext()
    {
        Server.Faults.Set("test/game/echo", Fault.Answer("{\"statusCode\":200,\"message\":\"Fine\",\"isError\":false,\"data\":{\"coin\":12}}"));
        var record = Run(cb => service.GetEcho(cb));
        Assert.Equal(["success", "next"], record.Events);
        Assert.Equal(200, record.Response!.statusCode);
        Assert.Equal("Fine", record.Response.message);
        // Whole JSON numbers arrive as long, hence 12L; an int 12 would not be equal.
        Assert.Equal(12L, Assert.IsType<Dictionary<string, object?>>(record.Response.data)["coin"]);
        Assert.Empty(service.RequestHelpers);
    }

    [Fact]
    public void RealEndpointAnswersThroughThePipeline()
    {
        // The Khmer letter shows that text outside ASCII survives the trip and is sent as itself,
        // not as an escape. The echo endpoint returns the received body as a string inside data.
        var record = Run(cb => service.PostEcho(new Dictionary<string, object?> { ["name"] = "ក", ["n"] = 2 }, cb));
        var data = Assert.IsType<Dictionary<string, object?>>(record.Response!.data);
        Assert.Equal("{\"name\":\"ក\",\"n\":2}", data["body"]);
        Assert.Equal("POST", data["method"]);
    }

    /// <summary>Each failure: what the player is told (the server's own words, or the text of a failure kind) and what the log holds.</summary>
    public static TheoryData<string, Fault, string, string> Failures() => new()
    {
        { "error envelope", Fault.ErrorEnvelope("Username already exists"), "=Username already exists", "" },
        { "error envelope without message", Fault.Answer("{\"statusCode\":400,\"isError\":true}"), "=", "" },
        { "HTTP 500 with a success body", Fault.HttpStatus(500, "{\"statusCode\":200,\"isError\":false,\"message\":\"not read\"}"), nameof(LanguageKey.ServerError), "500" },
        { "HTTP 503", Fault.HttpStatus(503), nameof(LanguageKey.ServerError), "503 Service Unavailable" },
        { "HTTP 401", Fault.HttpStatus(401, "{\"isError\":true,\"message\":\"Unauthorized token\"}"), nameof(LanguageKey.ServerError), "401" },
        { "malformed body", Fault.MalformedBody(), nameof(LanguageKey.BadAnswer), "JsonReader" },
        { "empty body", Fault.EmptyBody(), nameof(LanguageKey.BadAnswer), "does not contain any JSON tokens" },
        { "array body", Fault.Answer("[{\"statusCode\":200}]"), nameof(LanguageKey.BadAnswer), "not an object" },
        { "HTML body", Fault.Answer("<html>bad gateway</html>", 200), nameof(LanguageKey.BadAnswer), "JsonReader" },
        { "unconvertible isError", Fault.Answer("{\"isError\":\"maybe\"}"), nameof(LanguageKey.BadAnswer), "isError" },
        { "unconvertible statusCode", Fault.Answer("{\"statusCode\":\"OK\"}"), nameof(LanguageKey.BadAnswer), "statusCode" },
        { "answer over the size limit", Fault.HugeBody(6 << 20), nameof(LanguageKey.BadAnswer), "limit" },
        { "declared over the size limit", Fault.HugeBody(6 << 20, declareLength: true), nameof(LanguageKey.BadAnswer), "limit" },
        { "dropped connection", Fault.DropConnection(), nameof(LanguageKey.NoConnection), "ConnectionFailed" },
    };

    /// <summary>
    /// In each row, told is either literal text after '=' or the name of a LanguageKey. "=Username
    /// already exists" expects just those words, and a bare "=" expects an empty message. The last
    /// value is a piece of text that the log must contain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresReachOnFailOnceThenOnNext(string kind, Fault fault, string told, string logged)
    {
        // The two oversized rows ask for 6 << 20 = 6291456, once with the length declared and once
        // without, so the limit has to hold in both cases.
        Server.Faults.Set("test/game/echo", fault);
        var record = Run(cb => service.GetEcho(cb));
        // Comparing the whole list catches a second onFail as well as a missing or early onNext.
        // The row's name goes into the message.
        Assert.True(record.Events.SequenceEqual(["fail", "next"]), kind + ": " + string.Join(",", record.Events));
        Assert.NotNull(record.Failure);
        var expected = told.StartsWith('=') ? told[1..] : LanguageManager.GetString(Enum.Parse<LanguageKey>(told));
        Assert.Equal(expected, record.Failure);
        // The '=' rows are left out because their logged text is empty: every string contains the
        // empty string, so the DoesNotContain check below would fail for them.
        if (!told.StartsWith('='))
        {
            Assert.NotEqual("", expected);
            // The detail goes to the log, never to the player.
            Assert.Contains(Env.LogLines, l => l.Text.Contains(logged, StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(logged, record.Failure, StringComparison.OrdinalIgnoreCase);
        }
        Assert.Empty(service.RequestHelpers);
    }

    [Fact]
    public void HttpErrorBodyIsNotReadButTheStatusReachesTheService()
    {
        Server.Faults.Set("test/game/echo", Fault.HttpStatus(401, "{\"isError\":true,\"message\":\"secret body text\"}"));
        int? status = null;
        // A request with its own OnError has to report the failure itself, so the handler calls
        // onFail. A single "fail" in the events shows that the pipeline does not call it a second
        // time, yet it still runs onNext afterwards.
        var record = Run(cb => service.Custom(new ServiceRequest
        {
            Key = "Game",
            ChainNext = true,
            OnError = (response, callBack) =>
            {
                status = response.StatusCode;
                callBack?.onFail?.Invoke(response.ErrorMessage);
            },
        }, cb));
        Assert.Equal(401, status);
        Assert.DoesNotContain("secret body text", record.Failure);
        Assert.Equal(["fail", "next"], record.Events);
    }

    [Fact]
    public void TimeOutReachesOnFail()
    {
        // The limit of 0.4 s lies far below the delay of 3 s, so the time-out comes first.
        // TimeoutSeconds is static and must be set before the request is built.
        BaseService.TimeoutSeconds = 0.4;
        Server.Faults.Set("test/game/echo", Fault.Delay(3));
        var record = Run(cb => service.GetEcho(cb));
        Assert.Equal(["fail", "next"], record.Events);
        Assert.Equal(LanguageManager.GetString(LanguageKey.TimedOut), record.Failure);
        Assert.Contains(Env.LogLines, l => l.Text.Contains("timed out"));
    }

    [Fact]
    public void TheDefaultTimeOutIsThirtySeconds()
    {
        // Set here so that the result does not depend on what the static field held before.
        BaseService.TimeoutSeconds = BaseService.timeout;
        var helper = service.GetEcho(null)!;
        Assert.Equal(30, BaseService.timeout);
        Assert.Equal(30, helper.TimeoutSeconds);
        Assert.Equal(30, helper.Request!.TimeoutSeconds);
        // Lets the request finish, so that none is still under way when the test ends.
        Assert.True(PumpUntil(() => helper.Request.IsDelivered));
    }

    [Fact]
    public void RefusedConnectionReachesOnFail()
    {
        // Port 0 makes the system pick a free port. Once the listener is stopped nothing listens
        // there, so connecting to that port is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        BackendOptions.UseServer($"http://127.0.0.1:{port}");

        var record = Run(cb => service.GetEcho(cb));
        Assert.Equal(["fail", "next"], record.Events);
        Assert.Equal(LanguageManager.GetString(LanguageKey.NoConnection), record.Failure);
        Assert.Contains(Env.LogLines, l => l.Text.Contains("connect", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void MissingEndpointKeyFailsAtOnceAndSendsNothing()
    {
        // Run is not used, because the failure must arrive during the call itself: the events are
        // checked before any frame is pumped.
        var record = new CallRecord();
        var result = service.GetEcho(record.CallBack(), key: "NoSuchKey");
        Assert.Null(result);
        Assert.Equal(["fail"], record.Events);
        Assert.Equal("Error: Serviece not found", record.Failure);
        // Ten more frames show that onNext does not follow, although chainNext is true by default.
        // A request that was never sent does not continue the chain.
        PumpFrames(10);
        Assert.Equal(["fail"], record.Events);
        Assert.Equal(0, Server.Requests.Count);
        Assert.Empty(service.RequestHelpers);
        // The same failure without a callback must return null and not throw.
        Assert.Null(service.GetEcho(null, key: "NoSuchKey"));
    }

    [Fact]
    public void OnNextRunsOnlyWhereChained()
    {
        // Run leaves withNext at true, so the missing "next" is due to chainNext: false and not to
        // the callback.
        var record = Run(cb => service.GetEcho(cb, chainNext: false));
        Assert.Equal(["success"], record.Events);
        Server.Faults.Set("test/game/echo", Fault.HttpStatus(500));
        record = Run(cb => service.GetEcho(cb, chainNext: false));
        Assert.Equal(["fail"], record.Events);
    }

    [Fact]
    public void ThrowInsideOnSuccessIsLogged_AndReachesOnFailAsASystemError()
    {
        // The record notes "success" before the handler throws, so all three events appear. The
        // caller gets the general system error text, while the exception's own words go to the
        // problem log together with the name of the callback.
        var record = Run(cb => service.GetEcho(cb), onSuccess: _ => throw new InvalidOperationException("caller bug"));
        Assert.Equal(["success", "fail", "next"], record.Events);
        Assert.Equal(LanguageManager.GetString(LanguageKey.SystemError), record.Failure);
        Assert.Contains(Env.Problems, l => l.Contains("onSuccess") && l.Contains("caller bug"));
        Assert.Empty(service.RequestHelpers);
    }

    [Fact]
    public void TwoCallsOfOneEndpointBothDeliver()
    {
        // The delay keeps the first request under way while the second one starts.
        Server.Faults.Set("test/game/echo", Fault.Delay(0.2));
        var first = new CallRecord();
        var second = new CallRecord();
        var a = service.GetEcho(first.CallBack());
        var b = service.GetEcho(second.CallBack());
        // RequestHelpers is keyed by endpoint path, so the second call takes over the entry of the
        // first. The first must still be delivered and not aborted, and the entry must be gone
        // once both are done.
        Assert.Same(b, service.RequestHelpers["test/game/echo"]);
        Assert.True(PumpUntil(() => first.Finished && second.Finished));
        PumpFrames();
        Assert.Equal(["success", "next"], first.Events);
        Assert.Equal(["success", "next"], second.Events);
        Assert.False(a!.Request!.IsAborted);
        Assert.Equal(2, Server.Requests.For("test/game/echo").Count);
        Assert.Empty(service.RequestHelpers);
    }

    [Theory]
    [InlineData(ApiBase.Auth, "Auth", ServerKind.Auth)]
    [InlineData(ApiBase.Api, "Game", ServerKind.Game)]
    [InlineData(ApiBase.Frasmon, "Game", ServerKind.Game)]
    [InlineData(ApiBase.Master, "Master", ServerKind.Master)]
    public void EachBuilderUsesItsOwnBase(ApiBase apiBase, string key, ServerKind server)
    {
        // Each base gets the prefix of one server kind, so the kind the server logs tells which
        // base was used. Api and Frasmon share the Game prefix and therefore expect the same kind.
        Constants.URL_AUTH = Server.BaseFor(ServerKind.Auth);
        Constants.URL_API = Constants.URL_API_FRASMON = Server.BaseFor(ServerKind.Game);
        Constants.URL_MASTER = Server.BaseFor(ServerKind.Master);
        var record = Run(cb => service.GetEcho(cb, key: key, apiBase: apiBase));
        Assert.Equal(["success", "next"], record.Events);
        Assert.Equal(server, Server.Requests.Last!.Server);
    }

    [Fact]
    public void ServerReceivesTheSharedHeadersInOrderAndTheBodyAsJson()
    {
        // Keys already in the shared map keep their place and only change value; lang and
        // Authorization are new and go to the end. This gives the order checked below.
        ManagerHeader.UpdateHeader([
            new("appid", "8"), new("appversion", "1.0.1"), new("appversioncode", "14"), new("uuid", "0123456789abcdef0123456789abcdef"),
            new("platform", "WindowsEditor"), new("lang", "KM"), new("Authorization", "Bearer tok"),
        ]);
        Run(cb => service.PostEcho(new Dictionary<string, object?> { ["text"] = "សួស្តី" }, cb));

        var logged = Server.Requests.Last!;
        string[] shared = ["Accept", "charset", "appid", "appversion", "appversioncode", "uuid", "platform", "lang", "Authorization"];
        // Content-Type is not in this list because it is checked on its own below. The map has a
        // content-type entry and the body has a type too, but only one such header may be sent.
        Assert.Equal(shared, logged.HeaderNames.Where(n => shared.Contains(n)));
        Assert.Equal("application/json", logged.Header("Accept"));
        Assert.Equal("charset=utf8", logged.Header("charset"));
        Assert.Equal("KM", logged.Header("lang"));
        Assert.Equal("Bearer tok", logged.Header("Authorization"));
        Assert.Equal("application/json", logged.Header("Content-Type"));
        Assert.Equal("{\"text\":\"សួស្តី\"}", logged.Body);
        Assert.Single(logged.Headers, h => h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void RequestsBeforeTheChainCarryEmptyIdentityHeaders()
    {
        Run(cb => service.GetEcho(cb));
        var logged = Server.Requests.Last!;
        foreach (var name in new[] { "appid", "appversion", "appversioncode", "uuid", "platform" })
        {
            // The header must be present with an empty value; leaving it out would fail here.
            Assert.Contains(logged.Headers, h => h.Key == name);
            Assert.Equal("", logged.Header(name));
        }
        // A GET has no body, so the map's content-type entry must not be sent.
        Assert.Null(logged.Header("Content-Type"));
    }

    [Fact]
    public void HeaderChangesReachRequestsBuiltEarlier()
    {
        var helper = service.GetEcho(null, chainNext: false)!;
        // The helper holds the shared map itself and not a copy, which is why a later UpdateHeader
        // also shows in helpers that already exist.
        Assert.Same(ManagerHeader.Header, helper.Headers);
        Assert.True(PumpUntil(() => helper.Request!.IsDelivered));
    }

    [Fact]
    public void NoCredentialIsLogged()
    {
        // Every credential contains SECRET: 42 in the header, 43 in the request body and 44 in the
        // answer. One search at the end therefore covers them all. The four runs take different
        // paths: success, HTTP error, a logged answer and a time-out.
        ManagerHeader.UpdateHeader([new("Authorization", "Bearer tok-SECRET-42")]);
        var body = new Dictionary<string, object?> { ["username"] = "u", ["password"] = "pw-SECRET-43" };
        Run(cb => service.PostEcho(body, cb));
        Server.Faults.Set("test/game/echo", Fault.HttpStatus(500));
        Run(cb => service.PostEcho(body, cb));
        Server.Faults.Set("test/game/echo", Fault.Answer("{\"isError\":false,\"data\":{\"token\":\"tok-SECRET-44\"}}"));
        // Logging the response goes through its text form, so that form must leave the token out.
        Run(cb => service.PostEcho(body, cb), onSuccess: r => Log.Info("answer " + r));
        BaseService.TimeoutSeconds = 0.3;
        Server.Faults.Set("test/game/echo", Fault.Delay(2));
        Run(cb => service.PostEcho(body, cb));

        // Without this check an empty log would let the next one pass.
        Assert.NotEmpty(Env.LogLines);
        Assert.DoesNotContain(Env.LogLines, l => l.Text.Contains("SECRET"));
    }

    /// <summary>
    /// The second row has a space after the path and the third one before the base; both must be
    /// gone from the URL.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/api/v1", "auth/login", "http://127.0.0.1:5080/api/v1/auth/login")]
    [InlineData("http://h/api/v1", "users/info ", "http://h/api/v1/users/info")]
    [InlineData(" http://h/api/v1", "gameMetadatas?id=8", "http://h/api/v1/gameMetadatas?id=8")]
    public void UrlsJoinBaseAndPath(string baseUrl, string path, string expected)
    {
        Assert.Equal(expected, ManagerUrl.BuildUrl(baseUrl, path));
        // The log line keeps the untrimmed input, so the third row's line has two spaces after the
        // equals sign.
        Assert.Contains(Env.LogLines, l => l.Text == "ManagerUrl = " + baseUrl + "/" + path);
    }

    [Fact]
    public void HeaderMapUpdatesInPlaceAndCopiesLetSharedValuesWin()
    {
        // The second update changes uuid from u1 to u2 without moving it, and extra stays last as
        // the only new key.
        ManagerHeader.UpdateHeader([new("uuid", "u1"), new("extra", "e")]);
        ManagerHeader.UpdateHeader([new("uuid", "u2")]);
        Assert.Equal(["Accept", "content-type", "charset", "appid", "appversion", "appversioncode", "uuid", "platform", "extra"],
            ManagerHeader.Header.Keys);
        Assert.Equal("u2", ManagerHeader.Header["uuid"]);

        // BuildHeader returns a new map: the shared uuid u2 beats the passed "mine", and own is
        // added to the copy alone. Without arguments the copy has as many entries as the shared
        // map.
        var copy = ManagerHeader.BuildHeader([new("uuid", "mine"), new("own", "o")]);
        Assert.Equal("u2", copy["uuid"]);
        Assert.Equal("o", copy["own"]);
        Assert.False(ManagerHeader.Header.ContainsKey("own"));
        Assert.Equal(ManagerHeader.Header.Count, ManagerHeader.BuildHeader().Count);
    }

    [Fact]
    public void ProgressReachesOnProgressWhenAsked()
    {
        var progress = new List<float>();
        var record = new CallRecord();
        var cb = record.CallBack();
        cb.onProgress = progress.Add;
        service.Custom(new ServiceRequest { Key = "Game", ReportProgress = true }, cb);
        Assert.True(PumpUntil(() => record.Finished));
        // Only the last report is fixed, at 1 for complete. How many come before it is left open.
        Assert.Equal(1f, progress.Last());
    }
}

/// <summary>
/// Covers requests made after Constants.Initialize has run. Constants is static, so it is reset
/// before each test, to start from a known state, and again afterwards, so that the identity does
/// not leak into other tests.
/// </summary>
public class StartedRequestTests : BackendTestBase
{
    public StartedRequestTests() => Constants.ResetForTests();

    public override void Dispose()
    {
        Constants.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void RequestAfterTheChainCarriesTheIdentityAndLanguage()
    {
        Constants.Initialize(null);
        var record = new CallRecord();
        new ProbeService().GetEcho(record.CallBack());
        Assert.True(PumpUntil(() => record.Finished));

        // Compared with a request made before initialization, the identity headers now hold values
        // and lang is sent as well.
        var logged = Server.Requests.Last!;
        string[] expected = ["Accept", "charset", "appid", "appversion", "appversioncode", "uuid", "platform", "lang"];
        Assert.Equal(expected, logged.HeaderNames.Where(n => expected.Contains(n)));
        // Comparing one tuple shows all five values at once when any of them is wrong.
        Assert.Equal(("8", "1.0.1", "14", "WindowsEditor", "EN"),
            (logged.Header("appid"), logged.Header("appversion"), logged.Header("appversioncode"), logged.Header("platform"), logged.Header("lang")));
        Assert.Equal(Constants.UUID, logged.Header("uuid"));
    }
}
