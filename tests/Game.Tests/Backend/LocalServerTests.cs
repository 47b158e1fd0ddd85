/*
 * Drives the test backend's HTTP server straight through HttpClient, with none of the game's own
 * request code in between. xUnit builds a new instance of the class for each test, so the
 * constructor starts a server of its own per test, and its request log and fault switches are not
 * shared. A test sends requests, checks the HTTP answer, then reads server.Requests to see what
 * arrived. Faults are set per endpoint and decide how the next requests to it are answered.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

public class LocalServerTests : IDisposable
{
    private readonly GameServer server = new();
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public LocalServerTests() => server.Start();

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
    }

    private async Task<HttpResponseMessage> Post(string url, string body, params (string, string)[] headers)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Headers are added without validation, so names and values go out as given and in the
        // caller's order.
        foreach (var (k, v) in headers) message.Headers.TryAddWithoutValidation(k, v);
        return await client.SendAsync(message);
    }

    [Fact]
    public async Task StartsOnLoopbackAndLogsRequestsWithHeadersInOrder()
    {
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.BaseUrl);
        var answer = await Post(server.ApiBase + "/test/auth/echo?x=1", "{\"a\":1}",
            ("zeta", "1"), ("Accept", "application/json"), ("alpha", "2"), ("Authorization", "Bearer t"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var envelope = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        Assert.Equal("{\"a\":1}", (string?)envelope["data"]!["body"]);

        var logged = Assert.Single(server.Requests.Entries);
        Assert.Equal("POST", logged.Method);
        // PathAndQuery keeps the API prefix and the query, while Endpoint drops both. Server is
        // null because ApiBase names no particular server kind.
        Assert.Equal("/api/v1/test/auth/echo?x=1", logged.PathAndQuery);
        Assert.Equal("test/auth/echo", logged.Endpoint);
        Assert.Null(logged.Server);
        Assert.Equal("{\"a\":1}", logged.Body);
        // HttpClient adds headers of its own, so the log is cut down to the four sent here before
        // their order is compared.
        var names = logged.HeaderNames.Where(n => n is "zeta" or "Accept" or "alpha" or "Authorization").ToList();
        Assert.Equal(["zeta", "Accept", "alpha", "Authorization"], names);
    }

    [Fact]
    public async Task ServerPrefixesReachOnlyTheirOwnEndpoints()
    {
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseFor(ServerKind.Auth) + "/test/auth/echo")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(server.BaseFor(ServerKind.Game) + "/test/auth/echo")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseFor(ServerKind.Master) + "/test/master/echo")).StatusCode);
        // The refused request is logged too: three entries, with the 404 one under Game.
        Assert.Equal([ServerKind.Auth, ServerKind.Game, ServerKind.Master], server.Requests.Entries.Select(e => e.Server));
    }

    [Fact]
    public async Task KeepAliveRequestsKeepTheirOwnHeaders()
    {
        // Bodies of 0, 100 and 200 characters go through one client, which can reuse its
        // connection. A header carried over from the request before would show up as a wrong n.
        for (var i = 0; i < 3; i++)
            await Post(server.ApiBase + "/test/game/echo", new string('x', 100 * i), ("n", i.ToString()));
        Assert.Equal(["0", "1", "2"], server.Requests.Entries.Select(e => e.Header("n")));
    }

    [Fact]
    public async Task FaultSwitches()
    {
        var url = server.ApiBase + "/test/game/echo";
        server.Faults.Set("test/game/echo", Fault.HttpStatus(503, "busy"));
        var r = await client.GetAsync(url);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
        Assert.Equal("busy", await r.Content.ReadAsStringAsync());

        server.Faults.Set("test/game/echo", Fault.ErrorEnvelope("Wrong password", 401));
        // GetStringAsync throws on a failing HTTP status, so getting here shows that the 401 stays
        // inside the envelope.
        var envelope = JsonNode.Parse(await client.GetStringAsync(url))!;
        Assert.True((bool)envelope["isError"]!);
        Assert.Equal("Wrong password", (string?)envelope["message"]);

        server.Faults.Set("test/game/echo", Fault.MalformedBody());
        // Only a JsonException thrown by Parse passes. A failed download would come out of Result
        // as an AggregateException and fail the test.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonNode.Parse(client.GetStringAsync(url).Result));

        server.Faults.Set("test/game/echo", Fault.EmptyBody());
        Assert.Equal("", await client.GetStringAsync(url));

        server.Faults.Set("test/game/echo", Fault.DropConnection());
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url));

        server.Faults.Set("test/game/echo", Fault.Delay(0.3));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(url)).StatusCode);
        // The bound is 0.05 s under the delay of 0.3 s, to allow for coarse timers.
        Assert.True(watch.Elapsed >= TimeSpan.FromSeconds(0.25));

        // With Times = 1 the fault is used up by the first request, so the second gets the normal
        // answer.
        server.Faults.Set("test/game/echo", Fault.HttpStatus(500) with { Times = 1 });
        Assert.Equal(HttpStatusCode.InternalServerError, (await client.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(url)).StatusCode);

        server.Faults.Clear();
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(url)).StatusCode);
    }

    [Fact]
    public async Task UnknownPathsAnswerNotFoundWithAnEnvelope()
    {
        var r = await client.GetAsync(server.ApiBase + "/no/such/thing");
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        Assert.True((bool)JsonNode.Parse(await r.Content.ReadAsStringAsync())!["isError"]!);
        Assert.Equal("no/such/thing", server.Requests.Last!.Endpoint);
    }
}
