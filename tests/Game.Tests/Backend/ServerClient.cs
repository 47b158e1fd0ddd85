/*
 * Lets the backend tests talk to a running server over real HTTP, and gives them a temporary
 * folder for its files. Post and Get go through Send, which adds the optional bearer token and
 * turns the reply into an Answer. Register, Login and Info build on those and assert success, so a
 * test that expects a refusal calls Post and inspects the Answer itself. The server must be
 * started before the first call and stays owned by the caller.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

/// <summary>Plain HTTP calls to a <see cref="GameServer"/>, as any client would make them.</summary>
internal sealed class ServerClient(GameServer server) : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public sealed record Answer(HttpStatusCode Http, JsonNode? Envelope, string Text)
    {
        /// <summary>
        /// Read from the envelope, not the HTTP status line; -1 means the envelope or its field was
        /// absent, so it matches no real code.
        /// </summary>
        public int StatusCode => (int?)Envelope?["statusCode"] ?? -1;
        /// <summary>
        /// A missing envelope or flag counts as an error, so an empty or unparsable reply cannot
        /// pass for success.
        /// </summary>
        public bool IsError => (bool?)Envelope?["isError"] ?? true;
        public JsonNode? Data => Envelope?["data"];
        public string? Message => (string?)Envelope?["message"];
    }

    public Task<Answer> Post(string path, string body, string? token = null) =>
        Send(HttpMethod.Post, path, new StringContent(body, Encoding.UTF8, "application/json"), token);

    public Task<Answer> Post(string path, JsonObject body, string? token = null) => Post(path, body.ToJsonString(), token);

    public Task<Answer> Get(string path, string? token = null) => Send(HttpMethod.Get, path, null, token);

    public async Task<Answer> Send(HttpMethod method, string path, HttpContent? content, string? token)
    {
        using var message = new HttpRequestMessage(method, server.ApiBase + "/" + path) { Content = content };
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        JsonNode? envelope = null;
        // Text that is not JSON leaves the envelope null instead of throwing; the raw text stays
        // in the Answer for the assertion message.
        try { envelope = text.Length == 0 ? null : JsonNode.Parse(text); } catch (System.Text.Json.JsonException) { }
        return new Answer(response.StatusCode, envelope, text);
    }

    /// <summary>Registers a named user; returns its token.</summary>
    public async Task<string> Register(string username, string password)
    {
        var a = await Post("auth/register", new JsonObject { ["username"] = username, ["password"] = password, ["email"] = username + "@example.org" });
        Assert.False(a.IsError, a.Text);
        return (string)a.Data!["token"]!;
    }

    public async Task<string> Login(string username, string password)
    {
        var a = await Post("auth/login", new JsonObject { ["username"] = username, ["password"] = password });
        Assert.False(a.IsError, a.Text);
        return (string)a.Data!["token"]!;
    }

    public async Task<JsonNode> Info(string token)
    {
        var a = await Get("users/info", token);
        Assert.False(a.IsError, a.Text);
        return a.Data!;
    }

    public void Dispose() => http.Dispose();
}

/// <summary>A folder removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("dravik-server-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not turn a passing test into a
        // failure.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
