/*
 * Sends the server malformed, oversized and out-of-range requests and checks both the refusal and
 * that the stored state did not change. The constructor starts a server that logs into a string,
 * and the tests call it through the shared client, reading its State directly to see the effect.
 * Bodies over the limit go through RawPost, which speaks HTTP on a bare socket, since the server
 * may answer and close while the body is still being sent. xUnit builds a new instance for each
 * test case, so accounts and log text do not carry over.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

public class ServerHardeningTests : IDisposable
{
    /// <summary>
    /// Collects what the server logs, so that a test can search it afterwards.
    /// </summary>
    private readonly StringWriter log = new();
    private readonly GameServer server;
    private readonly ServerClient c;

    public ServerHardeningTests()
    {
        // Request threads write to the log concurrently and StringWriter is not thread-safe, hence
        // the synchronized wrapper. The instance name comes back in the health answer.
        server = new GameServer(new GameServerOptions { Log = TextWriter.Synchronized(log), Instance = "run-42" });
        server.Start();
        c = new ServerClient(server);
    }

    public void Dispose()
    {
        // The client goes first, so its connections are closed before the server shuts down.
        c.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData("auth/register", "{\"username\":\"a\",")]
    [InlineData("auth/login", "not json")]
    [InlineData("auth/register-guest", "[1,2]")]
    [InlineData("users/saveRecord", "{\"score\":1}}")]
    [InlineData("items/buy_booters", "")]
    [InlineData("reward/claim_reward", "\"count\"")]
    [InlineData("logs", "{\"event\":\"\\ud800\"")]
    public async Task Malformed_json_gets_the_error_envelope_and_400(string path, string body)
    {
        // These three paths act on an account, so they get a token; otherwise the refusal could
        // come from the missing sign-in and say nothing about the body.
        var token = path is "users/saveRecord" or "items/buy_booters" or "reward/claim_reward" ? await c.Register("sokha", "Pass-1") : null;
        var coinsBefore = token == null ? 0 : server.State.FindAccount("sokha")!.Coin;
        var a = await c.Post(path, body, token);
        Assert.Equal(HttpStatusCode.BadRequest, a.Http);
        // The envelope has to repeat the 400 of the HTTP status, because game clients may read
        // either one.
        Assert.Equal((400, true, "Invalid request body"), (a.StatusCode, a.IsError, a.Message));
        if (token != null) Assert.Equal(coinsBefore, server.State.FindAccount("sokha")!.Coin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_over_one_megabyte_is_refused_with_413_and_nothing_is_stored(bool chunked)
    {
        // The JSON around the filler is 44 bytes, so the body ends up 44 bytes over the limit.
        var huge = "{\"username\":\"big\",\"password\":\"p\",\"email\":\"" + new string('x', (int)GameServer.MaxBodyBytes) + "\"}";
        // With a Content-Length the size is known from the headers; a chunked body has no declared
        // size, so the limit has to be found while reading.
        var (status, envelope) = await RawPost("/api/v1/auth/register", Encoding.UTF8.GetBytes(huge), chunked);
        Assert.Equal(413, status);
        Assert.Equal((413, true), ((int?)envelope?["statusCode"], (bool?)envelope?["isError"]));
        Assert.Empty(server.State.Accounts);

        // Just under the limit is served.
        var fits = "{\"username\":\"big\",\"password\":\"p\",\"email\":\"" + new string('x', (int)GameServer.MaxBodyBytes - 100) + "\"}";
        // 100 fewer filler characters plus the 44 bytes of JSON make a body 56 bytes below the
        // limit.
        Assert.False((await c.Post("auth/register", fits)).IsError);
    }

    /// <summary>
    /// Sends a request over a raw connection, writing the body while it reads the answer: the
    /// server answers a too-large body before it has all of it, and may close before the rest is sent.
    /// </summary>
    private async Task<(int Status, JsonNode? Envelope)> RawPost(string path, byte[] body, bool chunked)
    {
        var uri = new Uri(server.BaseUrl);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        // Exactly one of the two framing headers is sent, as HTTP/1.1 requires, followed by the
        // blank line that ends the head.
        var head = $"POST {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/json\r\n" +
                   (chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {body.Length}\r\n") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // Writing runs beside the reading loop; done in sequence, both sides could wait on full
        // socket buffers, or an early answer could be lost.
        var writing = Task.Run(async () =>
        {
            try
            {
                for (var at = 0; at < body.Length; at += 64 * 1024)
                {
                    // The last part is shorter when the body is not a multiple of 64 KiB.
                    var part = body.AsMemory(at, Math.Min(64 * 1024, body.Length - at));
                    // A chunk starts with its size in hexadecimal: a full part of 65536 bytes is
                    // announced as 10000.
                    if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{part.Length:X}\r\n"));
                    await stream.WriteAsync(part);
                    if (chunked) await stream.WriteAsync("\r\n"u8.ToArray());
                }
                // A chunk of size zero marks the end of a chunked body.
                if (chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
            }
            catch (IOException) { } // the server closed first: expected
        });
        var reply = new MemoryStream();
        var buffer = new byte[8192];
        // Covers the whole reading loop. When it expires, the cancellation is not caught, so a
        // silent server fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (true)
        {
            int n;
            // A connection reset after the answer has arrived counts as the end of the reply; what
            // was read so far is still parsed below.
            try { n = await stream.ReadAsync(buffer, timeout.Token); }
            catch (IOException) { break; }
            if (n == 0) break;
            reply.Write(buffer, 0, n);
            var text = Encoding.UTF8.GetString(reply.ToArray());
            var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var length = System.Text.RegularExpressions.Regex.Match(text, @"(?im)^Content-Length:\s*(\d+)");
            // Stops once the announced length has arrived after the blank line, whose four
            // characters are the -4. With the blank line at 150 and a length of 80, that takes 234
            // characters. Without this check, a connection kept open would run into the timeout.
            if (split > 0 && length.Success && text.Length - split - 4 >= int.Parse(length.Groups[1].Value)) break;
        }
        // Closing before awaiting the writer releases a write that is still blocked on a server
        // that has stopped reading.
        tcp.Close();
        await writing;
        var all = Encoding.UTF8.GetString(reply.ToArray());
        // The status line reads like HTTP/1.1 413 and a reason, so the second word is the code.
        var status = int.Parse(all.Split(' ')[1]);
        var bodyText = all[(all.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        return (status, bodyText.Length == 0 ? null : JsonNode.Parse(bodyText));
    }

    [Fact]
    public async Task The_log_tells_each_request_but_no_password_or_token()
    {
        const string password = "Angkor-Wat-1113";
        var token = await c.Register("sokha", password);
        var again = await c.Login("sokha", password);
        await c.Info(token);
        await c.Post("auth/change-pass", new JsonObject { ["oldPass"] = password, ["newPass"] = "Tonle-Sap-2024" }, again);
        // Puts the token in the query string with no header. The answer does not matter here; the
        // call is made so that a log line containing the raw query would be caught below.
        await c.Get("users/info?token=" + again);
        var guest = (string)(await c.Post("auth/register-guest", "{}")).Data!["token"]!;
        await c.Get("auth/logout", guest);

        var text = log.ToString();
        // These two lines prove that the log is being filled, so the absence of the secrets means
        // something.
        Assert.Contains("POST /api/v1/auth/register 200", text);
        Assert.Contains("GET /api/v1/users/info 200", text);
        foreach (var secret in new[] { password, "Tonle-Sap-2024", token, again, guest })
            Assert.DoesNotContain(secret, text);
    }

    [Fact]
    public async Task The_health_answer_names_the_server_and_its_instance()
    {
        using var http = new HttpClient();
        var answer = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + GameServer.HealthPath))!;
        Assert.Equal((GameServer.Name, "run-42", "ok"), ((string?)answer["server"], (string?)answer["instance"], (string?)answer["status"]));
        // Health checks stay out of the recorded requests, so polling does not disturb tests that
        // inspect the entries.
        Assert.Empty(server.Requests.Entries);
    }

    [Theory]
    [InlineData("", "x")]
    [InlineData("sokha", "")]
    public async Task Registration_without_a_name_or_password_is_refused(string username, string password)
    {
        var a = await c.Post("auth/register", new JsonObject { ["username"] = username, ["password"] = password });
        Assert.Equal(400, a.StatusCode);
        Assert.Empty(server.State.Accounts);
    }

    [Fact]
    public async Task Guests_and_social_accounts_cannot_sign_in_with_an_empty_password()
    {
        await c.Post("auth/register-guest", "{}");
        await c.Post("users/fb-login", new JsonObject { ["accountId"] = "fb-77", ["accessToken"] = "t" });
        // The guest's name is picked by the server, so it is read from the first stored account.
        // An empty password must give 401 rather than match an account that has no password.
        foreach (var name in new[] { server.State.Accounts[0].Username, "fb-77" })
            Assert.Equal(401, (await c.Post("auth/login", new JsonObject { ["username"] = name, ["password"] = "" })).StatusCode);
    }

    [Theory]
    [InlineData(1000, 10)]
    [InlineData(-5, 1)]
    [InlineData(3, 3)]
    public async Task A_free_draw_gives_at_most_ten_cards_whatever_count_is_asked(int asked, int cards)
    {
        var token = await c.Register("sokha", "Pass-1");
        var a = await c.Post("gacha/gacha", new JsonObject { ["keygacha"] = "gachafree", ["drawCountReq"] = asked }, token);
        Assert.False(a.IsError, a.Text);
        // Drawn cars come in a list of their own, so both lists are added up. Asking for 1000
        // gives 10, -5 gives 1, and 3 stays 3.
        Assert.Equal(cards, a.Data!["rewards"]!.AsArray().Count + a.Data["carReward"]!.AsArray().Count);
    }

    [Fact]
    public async Task The_event_log_keeps_only_the_newest_events()
    {
        server.State.KeptEvents = 3;
        for (var i = 1; i <= 5; i++) Assert.False((await c.Post("logs", new JsonObject { ["event"] = "E" + i })).IsError);
        // With a limit of 3, the fourth event pushes out E1 and the fifth E2; the rest stay in
        // order, oldest first.
        Assert.Equal(["E3", "E4", "E5"], server.State.Events.Select(e => (string?)e["event"]));
    }

    [Fact]
    public async Task A_coin_report_never_takes_the_balance_below_zero()
    {
        var token = await c.Register("sokha", "Pass-1");
        Assert.Equal(1000 - 400, (int)(await c.Post("users/updateCoin", new JsonObject { ["coin"] = -400 }, token)).Data!["coin"]!);
        // The balance is 600 after the first report, so -601 would leave -1. It is refused whole
        // rather than cut down to zero.
        var refused = await c.Post("users/updateCoin", new JsonObject { ["coin"] = -601 }, token);
        Assert.Equal((402, true), (refused.StatusCode, refused.IsError));
        Assert.Equal(600, server.State.FindAccount("sokha")!.Coin);
    }
}
