using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace LocalServer;

/// <summary>
/// The loopback backend. In tests: <c>using var server = new GameServer(); var url = server.Start();</c>
/// then point the game at <c>url</c> (each base is url + "/api/v1"). It records every request in
/// <see cref="Requests"/>, keeps its data in <see cref="State"/> and obeys <see cref="Faults"/>.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>Every endpoint area, in registration order. A new area adds its Map here.</summary>
    private static readonly Action<BackendRoutes>[] areas =
    [
        Endpoints.Diagnostics.Map,
        Endpoints.Accounts.Map,
        Endpoints.Config.Map,
        Endpoints.Songs.Map,
        Endpoints.Race.Map,
        Endpoints.Rankings.Map,
        Endpoints.Stores.Map,
    ];

    private WebApplication? app;

    public RequestLog Requests { get; } = new();
    public Faults Faults { get; } = new();
    public BackendState State { get; } = new();

    /// <summary>"http://127.0.0.1:port" once started.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The base address for all servers: BaseUrl + "/api/v1".</summary>
    public string ApiBase => BaseUrl + ServerPrefixes.ApiPath;

    /// <summary>A base address that only reaches one server's endpoints.</summary>
    public string BaseFor(ServerKind server) => BaseUrl + ServerPrefixes.Prefix(server) + ServerPrefixes.ApiPath;

    /// <summary>Starts on 127.0.0.1 at a free port; returns the base URL.</summary>
    public string Start()
    {
        if (app != null) return BaseUrl;
        app = Build([], quiet: true);
        app.Urls.Add("http://127.0.0.1:0");
        app.StartAsync().GetAwaiter().GetResult();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseUrl = addresses.First().TrimEnd('/');
        return BaseUrl;
    }

    public void Dispose()
    {
        if (app == null) return;
        app.StopAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        app = null;
    }

    /// <summary>By hand: dotnet run --project src/LocalServer -- --urls http://127.0.0.1:5080</summary>
    public static void RunStandalone(string[] args)
    {
        var server = new GameServer();
        var standalone = server.Build(args, quiet: false);
        if (!args.Any(a => a.StartsWith("--urls", StringComparison.Ordinal)))
            standalone.Urls.Add("http://127.0.0.1:5080");
        standalone.Run();
    }

    private WebApplication Build(string[] args, bool quiet)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        if (quiet) builder.Logging.ClearProviders();
        var recorder = new RawHeaderRecorder();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.ConfigureEndpointDefaults(listen => listen.Use(recorder.Middleware));
        });
        var web = builder.Build();
        web.Use(async (context, next) => await Handle(context, next, recorder));
        var routes = new BackendRoutes(web, State);
        foreach (var map in areas) map(routes);
        web.MapFallback((HttpContext c) =>
            Envelope.ErrorResult(404, $"No endpoint {c.Request.Method} {c.Request.Path}", httpStatus: 404));
        return web;
    }

    private async Task Handle(HttpContext context, Func<Task> next, RawHeaderRecorder recorder)
    {
        var request = context.Request;
        request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8, false, 4096, leaveOpen: true))
            body = await reader.ReadToEndAsync();
        request.Body.Position = 0;

        var headers = recorder.Take(context.Connection.Id, request.ContentLength ?? 0)
                      ?? request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
        var path = request.Path.Value ?? "";
        // Addresses outside the API (static files) are logged and faulted by their whole path.
        if (!ServerPrefixes.TrySplit(path, out var server, out var endpoint)) endpoint = path.TrimStart('/');
        Requests.Add(new LoggedRequest(request.Method, path, request.QueryString.Value ?? "", server, endpoint, headers, body));

        var fault = Faults.Take(endpoint);
        if (fault != null)
        {
            if (fault.Wait > TimeSpan.Zero)
            {
                try { await Task.Delay(fault.Wait, context.RequestAborted); }
                catch (OperationCanceledException) { return; }
            }
            if (fault.Drop)
            {
                context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
                context.Abort();
                return;
            }
            if (fault.Status is { } status)
            {
                context.Response.StatusCode = status;
                if (fault.Body != null)
                {
                    var bytes = Encoding.UTF8.GetBytes(fault.Body);
                    context.Response.ContentType = fault.ContentType;
                    context.Response.ContentLength = bytes.Length;
                    await context.Response.Body.WriteAsync(bytes);
                }
                return;
            }
        }
        await next();
    }
}
