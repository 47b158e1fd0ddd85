using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

public class ServerHardeningTests : IDisposable
{
    private readonly StringWriter log = new();
    private readonly GameServer server;
    private readonly ServerClient c;

    public ServerHardeningTests()
    {
        server = new GameServer(new GameServerOptions { Log = TextWriter.Synchronized(log), Instance = "run-42" });
        server.Start();
        c = new ServerClient(server);
    }

    public void Dispose()
    {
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
        var token = path is "users/saveRecord" or "items/buy_booters" or "reward/claim_reward" ? await c.Register("sokha", "Pass-1") : null;
        var coinsBefore = token == null ? 0 : server.State.FindAccount("sokha")!.Coin;
        var a = await c.Post(path, body, token);
        Assert.Equal(HttpStatusCode.BadRequest, a.Http);
        Assert.Equal((400, true, "Invalid request body"), (a.StatusCode, a.IsError, a.Message));
        if (token != null) Assert.Equal(coinsBefore, server.State.FindAccount("sokha")!.Coin);
    }

    [Fact]
    public async Task A_body_over_one_megabyte_is_refused_with_413_and_nothing_is_stored()
    {
        var huge = "{\"username\":\"big\",\"password\":\"p\",\"email\":\"" + new string('x', (int)GameServer.MaxBodyBytes) + "\"}";
        var a = await c.Post("auth/register", huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, a.Http);
        Assert.Equal((413, true), (a.StatusCode, a.IsError));
        Assert.Empty(server.State.Accounts);

        // Just under the limit is served.
        var fits = "{\"username\":\"big\",\"password\":\"p\",\"email\":\"" + new string('x', (int)GameServer.MaxBodyBytes - 100) + "\"}";
        Assert.False((await c.Post("auth/register", fits)).IsError);

        // Sent without a length (chunked), the limit holds as well.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge)));
        chunked.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        var b = await c.Send(HttpMethod.Post, "logs", chunked, null);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, 413), (b.Http, b.StatusCode));
        Assert.Empty(server.State.Events);
    }

    [Fact]
    public async Task The_log_tells_each_request_but_no_password_or_token()
    {
        const string password = "Angkor-Wat-1113";
        var token = await c.Register("sokha", password);
        var again = await c.Login("sokha", password);
        await c.Info(token);
        await c.Post("auth/change-pass", new JsonObject { ["oldPass"] = password, ["newPass"] = "Tonle-Sap-2024" }, again);
        await c.Get("users/info?token=" + again);
        var guest = (string)(await c.Post("auth/register-guest", "{}")).Data!["token"]!;
        await c.Get("auth/logout", guest);

        var text = log.ToString();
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
        foreach (var name in new[] { server.State.Accounts[0].Username, "fb-77" })
            Assert.Equal(401, (await c.Post("auth/login", new JsonObject { ["username"] = name, ["password"] = "" })).StatusCode);
    }

    [Fact]
    public async Task A_coin_report_never_takes_the_balance_below_zero()
    {
        var token = await c.Register("sokha", "Pass-1");
        Assert.Equal(1000 - 400, (int)(await c.Post("users/updateCoin", new JsonObject { ["coin"] = -400 }, token)).Data!["coin"]!);
        var refused = await c.Post("users/updateCoin", new JsonObject { ["coin"] = -601 }, token);
        Assert.Equal((402, true), (refused.StatusCode, refused.IsError));
        Assert.Equal(600, server.State.FindAccount("sokha")!.Coin);
    }
}
