using System.Diagnostics;
using System.Text;
using LocalServer.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace LocalServer;

/// <summary>How a <see cref="GameServer"/> keeps its data, and what it records.</summary>
public sealed record GameServerOptions
{
    /// <summary>The SQLite file; null for a private in-memory database.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>Keep every request in <see cref="GameServer.Requests"/> (tests); off for a long-running server.</summary>
    public bool RecordRequests { get; init; } = true;

    /// <summary>Where the server's log lines go; null for none.</summary>
    public TextWriter? Log { get; init; }

    /// <summary>Told in the health answer, so a launcher knows the server it started.</summary>
    public string Instance { get; init; } = "";
}

/// <summary>
/// The game's local server. In tests: <c>using var server = new GameServer(); var url = server.Start();</c>
/// then point the game at <c>url</c> (each base is url + "/api/v1"). It records every request in
/// <see cref="Requests"/>, keeps its data in <see cref="State"/> and obeys <see cref="Faults"/>.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>The name the health answer gives.</summary>
    public const string Name = "dravik-local-server";

    public const string HealthPath = "/health";

    /// <summary>The largest request body accepted.</summary>
    public const long MaxBodyBytes = 1 << 20;

    /// <summary>Every endpoint area, in registration order, with its tables. A new area adds a line here.</summary>
    private static readonly Area[] areas =
    [
        new(Endpoints.Diagnostics.Map),
        new(Endpoints.Accounts.Map, BackendState.AccountsSchema),
        new(Endpoints.Config.Map, BackendState.ConfigSchema),
        new(Endpoints.Songs.Map, BackendState.SongsSchema),
        new(Endpoints.Race.Map, BackendState.RaceSchema),
        new(Endpoints.Rankings.Map, BackendState.RankingsSchema),
        new(Endpoints.Stores.Map, BackendState.StoresSchema),
    ];

    private sealed record Area(Action<BackendRoutes> Map, SchemaArea? Schema = null);

    private readonly GameServerOptions options;
    private readonly Database database;
    private WebApplication? app;

    /// <summary>A server on a private in-memory database.</summary>
    public GameServer() : this(new GameServerOptions()) { }

    /// <summary>Opens the database and brings its tables up to date; throws <see cref="StoreException"/> when it cannot.</summary>
    public GameServer(GameServerOptions options)
    {
        this.options = options;
        database = options.DatabasePath == null ? Database.InMemory() : Database.OpenFile(options.DatabasePath);
        try
        {
            Schema.Upgrade(database, areas.Where(a => a.Schema != null).Select(a => a.Schema!));
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException)
        {
            database.Dispose();
            throw new StoreException($"The database {options.DatabasePath ?? "(memory)"} cannot be used: {e.Message}", e);
        }
        catch
        {
            database.Dispose();
            throw;
        }
        State = new BackendState(database);
        if (options.Log is { } console) State.OperatorLog = line => { lock (console) { console.WriteLine($"{Name}: {line}"); console.Flush(); } };
    }

    public RequestLog Requests { get; } = new();
    public Faults Faults { get; } = new();
    public BackendState State { get; }

    /// <summary>The database file, or null in memory.</summary>
    public string? DatabasePath => database.Path;

    /// <summary>"http://127.0.0.1:port" once started.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The base address for all servers: BaseUrl + "/api/v1".</summary>
    public string ApiBase => BaseUrl + ServerPrefixes.ApiPath;

    /// <summary>A base address that only reaches one server's endpoints.</summary>
    public string BaseFor(ServerKind server) => BaseUrl + ServerPrefixes.Prefix(server) + ServerPrefixes.ApiPath;

    /// <summary>Starts on 127.0.0.1 at a free port; returns the base URL.</summary>
    public string Start() => Start("http://127.0.0.1:0");

    /// <summary>Starts listening on <paramref name="url"/> (port 0 picks a free one); returns the base URL.</summary>
    public string Start(string url)
    {
        if (app != null) return BaseUrl;
        app = Build();
        app.Urls.Add(url);
        app.StartAsync().GetAwaiter().GetResult();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseUrl = addresses.First().TrimEnd('/');
        return BaseUrl;
    }

    /// <summary>Completes when the server is stopped (Ctrl-C, SIGTERM or <see cref="Dispose"/>).</summary>
    public Task WaitForShutdown() => app?.WaitForShutdownAsync() ?? Task.CompletedTask;

    /// <summary>Asks a started server to stop; <see cref="WaitForShutdown"/> then completes.</summary>
    public void StopListening() => app?.Lifetime.StopApplication();

    public void Dispose()
    {
        if (app != null)
        {
            app.StopAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            app = null;
        }
        database.Dispose();
    }

    private WebApplication Build()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        if (options.Log != null)
        {
            builder.Logging.AddProvider(new TextLogProvider(options.Log));
            // The framework's own request lines carry query strings: only its warnings are logged.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddFilter(Name, LogLevel.Information);
        }
        var recorder = options.RecordRequests ? new RawHeaderRecorder() : null;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            if (recorder != null) k.ConfigureEndpointDefaults(listen => listen.Use(recorder.Middleware));
        });
        var web = builder.Build();
        var log = web.Services.GetRequiredService<ILoggerFactory>().CreateLogger(Name);
        web.Use(async (context, next) => await Handle(context, next, recorder, log));
        web.MapGet(HealthPath, () => Results.Json(new { server = Name, instance = options.Instance, status = "ok" }));
        var routes = new BackendRoutes(web, State);
        foreach (var area in areas) area.Map(routes);
        web.MapFallback((HttpContext c) =>
            Envelope.ErrorResult(404, $"No endpoint {c.Request.Method} {c.Request.Path}", httpStatus: 404));
        return web;
    }

    private async Task Handle(HttpContext context, Func<Task> next, RawHeaderRecorder? recorder, ILogger log)
    {
        var clock = Stopwatch.StartNew();
        var request = context.Request;
        var path = request.Path.Value ?? "";
        try
        {
            await Serve(context, next, recorder, path);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            var tooLarge = e.StatusCode == StatusCodes.Status413PayloadTooLarge;
            await Answer(context, e.StatusCode, Envelope.Error(e.StatusCode, tooLarge ? $"Request body is larger than {MaxBodyBytes} bytes" : "Bad request"));
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            log.LogError("{Method} {Path} failed: {Error}", request.Method, path, e.GetType().Name + ": " + e.Message);
            await Answer(context, 500, Envelope.Error(500, "Internal server error"));
        }
        // Method, path and status only: headers, query and body (tokens, passwords) are never logged.
        if (path != HealthPath)
            log.LogInformation("{Method} {Path} {Status} {Ms} ms", request.Method, path, context.Response.StatusCode, clock.ElapsedMilliseconds);
    }

    private async Task Serve(HttpContext context, Func<Task> next, RawHeaderRecorder? recorder, string path)
    {
        var request = context.Request;
        if (path == HealthPath)
        {
            await next();
            return;
        }
        request.EnableBuffering(bufferThreshold: 64 * 1024, bufferLimit: MaxBodyBytes);
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8, false, 4096, leaveOpen: true))
            body = await reader.ReadToEndAsync(context.RequestAborted);
        request.Body.Position = 0;

        // Addresses outside the API (static files) are logged and faulted by their whole path.
        if (!ServerPrefixes.TrySplit(path, out var server, out var endpoint)) endpoint = path.TrimStart('/');
        if (recorder != null)
        {
            var headers = recorder.Take(context.Connection.Id, request.ContentLength ?? 0)
                          ?? request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToList();
            Requests.Add(new LoggedRequest(request.Method, path, request.QueryString.Value ?? "", server, endpoint, headers, body));
        }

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
            if (fault.HasOwnBody)
            {
                await fault.WriteOwnBodyAsync(context);
                return;
            }
            if (fault.Status is { } status)
            {
                context.Response.StatusCode = status;
                if (fault.Body != null) await Write(context, fault.Body, fault.ContentType);
                return;
            }
        }
        await next();
    }

    private static Task Answer(HttpContext context, int status, string envelope)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        return Write(context, envelope, "application/json; charset=utf-8");
    }

    private static async Task Write(HttpContext context, string text, string contentType)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.ContentType = contentType;
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes);
    }
}
