/*
 * Serves canned answers from a Kestrel server on a loopback port and records each request target,
 * so tests can count what was fetched. StartAsync is the way to get an instance: it starts the
 * app, reads the address that was bound and then builds the wrapper. Tests fill Bodies and read
 * Requests while the server answers on other threads, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Media;

/// <summary>
/// A file server on 127.0.0.1. The first path segment picks the answer: a body from
/// <see cref="Bodies"/>, "cut" (a body that breaks off), "missing" (404) or "html" (a page).
/// </summary>
internal sealed class LoopbackFileServer : IAsyncDisposable
{
    private readonly WebApplication app;

    public ConcurrentDictionary<string, byte[]> Bodies { get; } = new();
    public ConcurrentQueue<string> Requests { get; } = new();
    public string BaseUrl { get; }

    private LoopbackFileServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public static async Task<LoopbackFileServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 makes the system pick a free port, so the real address can be read only after the
        // start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        LoopbackFileServer? server = null;
        // The lambda captures the variable, not its present null. It is assigned before StartAsync
        // hands out BaseUrl, so callers can't send a request too early.
        app.Run(ctx => server!.Handle(ctx));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new LoopbackFileServer(app, address.TrimEnd('/'));
        return server;
    }

    private async Task Handle(HttpContext ctx)
    {
        // The target as sent, with query and escapes intact. For "/mid/a.mid?x=1" the path becomes
        // "mid/a.mid" and the kind "mid".
        var raw = ctx.Features.Get<IHttpRequestFeature>()!.RawTarget;
        Requests.Enqueue(raw);
        var path = raw.Split('?')[0].TrimStart('/');
        var kind = path.Split('/')[0];
        switch (kind)
        {
            case "cut":
                // Promises 50,000 bytes but sends 20. The flush pushes those out before the abort,
                // so the client sees a body that breaks off. Bodies must hold a "mid" entry of at
                // least 20 bytes.
                ctx.Response.ContentLength = 50_000;
                await ctx.Response.Body.WriteAsync(Bodies["mid"].AsMemory(0, 20));
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
                return;
            case "missing":
                ctx.Response.StatusCode = 404;
                return;
            case "html":
                ctx.Response.ContentType = "text/html";
                await ctx.Response.WriteAsync("<html><body>not here</body></html>");
                return;
        }
        if (!Bodies.TryGetValue(kind, out var body))
        {
            ctx.Response.StatusCode = 404;
            return;
        }
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body);
    }

    /// <summary>
    /// Compares with the raw target, so the prefix needs its leading slash, as in "/mid".
    /// </summary>
    public int CountOf(string pathPrefix) => Requests.Count(r => r.StartsWith(pathPrefix, StringComparison.Ordinal));

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
