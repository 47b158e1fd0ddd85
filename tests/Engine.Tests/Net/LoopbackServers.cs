/*
 * Gives the HTTP tests two kinds of in-process server on the loopback address. KestrelServer hosts
 * a real ASP.NET Core app, and KestrelFixture supplies it with a fixed set of routes. RawServer
 * works on bare sockets: its accept loop hands each connection to its own task, which reads one
 * request, records it in Received and then lets the test's delegate write whatever bytes it wants.
 * Both bind to port 0, so BaseUrl is known only once the constructor has started the server.
 * Dispose stops the listening side.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Net;

/// <summary>Routes shared by the HTTP tests.</summary>
public sealed class KestrelFixture : IDisposable
{
    /// <summary>
    /// The fixed seed in MakeBlob gives the same bytes within a run, so a test can compare a
    /// download with this array.
    /// </summary>
    public static readonly byte[] Blob = MakeBlob(200_000);

    public KestrelServer Server { get; } = new(app =>
    {
        app.MapGet("/text", () => Results.Text("héllo wörld", "text/plain; charset=utf-8"));
        app.MapPost("/echo", async (HttpContext c) =>
        {
            using var ms = new MemoryStream();
            // The body is read to its end before anything is written, and the headers are set
            // before the first write because that write sends them.
            await c.Request.Body.CopyToAsync(ms);
            c.Response.Headers["X-Got-Content-Type"] = c.Request.ContentType ?? "";
            c.Response.ContentType = "application/octet-stream";
            await c.Response.Body.WriteAsync(ms.ToArray());
        });
        // Map without a verb answers any HTTP method, and the int constraint keeps non-numeric
        // codes from matching. For example /status/503 returns status 503 with the body "boom
        // 503".
        app.Map("/status/{code:int}", (int code) => Results.Text($"boom {code}", statusCode: code));
        // The name is ignored, so different URLs can fetch the same content.
        app.MapGet("/blob/{name}", (string name) => Results.Bytes(Blob, "application/octet-stream"));
    });

    private static byte[] MakeBlob(int n)
    {
        var b = new byte[n];
        new Random(7).NextBytes(b);
        return b;
    }

    public void Dispose() => Server.Dispose();
}

/// <summary>A minimal Kestrel app on 127.0.0.1 and a free port.</summary>
public sealed class KestrelServer : IDisposable
{
    private readonly WebApplication app;

    public KestrelServer(Action<WebApplication> routes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        routes(app);
        app.StartAsync().GetAwaiter().GetResult();
        // The real port exists only after the start has bound the socket, so the address must be
        // read here and not earlier.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    public string BaseUrl { get; }

    public void Dispose() => app.StopAsync().GetAwaiter().GetResult();
}

/// <summary>One raw request head as it came off the wire.</summary>
public sealed record RawRequest(string RequestLine, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// KeyValuePair is a struct, so a missing header yields its default, whose Value is null. With
    /// repeated headers the first one wins.
    /// </summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>A TcpListener server for exact wire checks and misbehaviour (silence, cut-off bodies).</summary>
public sealed class RawServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = new();

    /// <param name="respond">Gets the parsed request and the stream; it writes what it likes (or nothing).</param>
    public RawServer(Func<RawRequest, NetworkStream, CancellationToken, Task> respond)
    {
        listener.Start();
        // The endpoint shows the assigned port only after Start. From then on the system queues
        // connections, even before the accept loop runs.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(() => AcceptLoop(respond));
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Connection tasks add to this list while holding a lock on the list itself. A request is
    /// added before the delegate runs, so it is recorded even if no answer is ever written.
    /// </summary>
    public List<RawRequest> Received { get; } = new();

    private async Task AcceptLoop(Func<RawRequest, NetworkStream, CancellationToken, Task> respond)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            lock (clients) clients.Add(client);
            // A task per connection keeps a delegate that stays silent from blocking the next
            // client. The connection is not closed here when the delegate returns.
            _ = Task.Run(async () =>
            {
                try
                {
                    var stream = client.GetStream();
                    var request = await ReadRequest(stream, stop.Token);
                    lock (Received) Received.Add(request);
                    await respond(request, stream, stop.Token);
                }
                catch { /* the client went away or the server stopped */ }
            });
        }
    }

    private static async Task<RawRequest> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line, so that no body byte is swallowed with
        // the head.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token) == 0) throw new IOException("closed");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = lines.Skip(1).Select(l =>
        {
            var colon = l.IndexOf(':');
            return new KeyValuePair<string, string>(l[..colon], l[(colon + 1)..].Trim());
        }).ToList();
        // Without a Content-Length header the length is 0 and the body is empty.
        var length = int.Parse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // One read may return only part of the body, hence the loop. A result of 0 means the
            // client closed early.
            var n = await stream.ReadAsync(body.AsMemory(read), token);
            if (n == 0) throw new IOException("closed");
            read += n;
        }
        return new RawRequest(lines[0], headers, body);
    }

    public static async Task WriteAsync(NetworkStream stream, string text, CancellationToken token) =>
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text), token);

    public void Dispose()
    {
        // Cancelling first ends the accept loop and pending reads, then disposing the clients cuts
        // the connections still open.
        stop.Cancel();
        listener.Stop();
        lock (clients) foreach (var c in clients) c.Dispose();
    }

    /// <summary>A port on which nothing listens (bound, read, released).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
