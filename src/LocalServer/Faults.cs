using System.Collections.Concurrent;
using System.Text;

namespace LocalServer;

/// <summary>
/// What to do instead of (or before) the real answer of one path: wait, answer with a status code
/// and body of its own, or drop the connection. Combine with `with`, e.g. Fault.Delay(2) with { Drop = true }.
/// </summary>
public sealed record Fault
{
    /// <summary>Waited before anything else (the time-out tests).</summary>
    public TimeSpan Wait { get; init; }

    /// <summary>Status to answer with; null lets the real endpoint answer (after <see cref="Wait"/>).</summary>
    public int? Status { get; init; }

    /// <summary>Body sent with <see cref="Status"/>; null sends none.</summary>
    public string? Body { get; init; }

    public string ContentType { get; init; } = "application/json; charset=utf-8";

    /// <summary>Close the connection without an answer.</summary>
    public bool Drop { get; init; }

    /// <summary>
    /// Answer with status 200 and this many bytes of an envelope whose text never ends (no length
    /// declared unless <see cref="DeclareLength"/>); long.MaxValue streams until the client leaves,
    /// at most <see cref="FillerCap"/> of time.
    /// </summary>
    public long? FillerBytes { get; init; }

    /// <summary>Answer with status 200 and exactly these bytes (a file download), length declared.</summary>
    public byte[]? RawBody { get; init; }

    /// <summary>The answer is written by <see cref="WriteOwnBodyAsync"/>.</summary>
    internal bool HasOwnBody => FillerBytes != null || RawBody != null;

    /// <summary>Pause between the filler's 64 KB pieces (a slow, steady answer).</summary>
    public TimeSpan Pace { get; init; }

    /// <summary>Send a Content-Length header with the filler.</summary>
    public bool DeclareLength { get; init; }

    /// <summary>The longest a filler answer runs.</summary>
    public static readonly TimeSpan FillerCap = TimeSpan.FromSeconds(60);

    /// <summary>How many requests it applies to; null for all until cleared.</summary>
    public int? Times { get; init; }

    public static Fault HttpStatus(int status, string? body = null) => new() { Status = status, Body = body };

    /// <summary>Status 200 with the backend's error envelope.</summary>
    public static Fault ErrorEnvelope(string message, int statusCode = 400) =>
        new() { Status = 200, Body = Envelope.Error(statusCode, message) };

    /// <summary>Status 200 with a body cut off in the middle of the envelope.</summary>
    public static Fault MalformedBody() => new() { Status = 200, Body = "{\"statusCode\":200,\"message\":\"ok\",\"isError\":fal" };

    public static Fault EmptyBody() => new() { Status = 200, Body = "" };

    /// <summary>Status 200 with exactly this body: any envelope a test needs.</summary>
    public static Fault Answer(string body, int status = 200) => new() { Status = status, Body = body };

    public static Fault Delay(double seconds) => new() { Wait = TimeSpan.FromSeconds(seconds) };

    public static Fault DropConnection() => new() { Drop = true };

    /// <summary>A 200 answer of <paramref name="bytes"/> bytes (the size-limit tests).</summary>
    public static Fault HugeBody(long bytes, bool declareLength = false) => new() { FillerBytes = bytes, DeclareLength = declareLength };

    /// <summary>A 200 answer that never ends (until the client leaves, or <see cref="FillerCap"/>).</summary>
    public static Fault EndlessBody() => new() { FillerBytes = long.MaxValue };

    /// <summary>A 200 answer that never ends and comes slowly: 64 KB every <paramref name="pauseSeconds"/>.</summary>
    public static Fault TrickleBody(double pauseSeconds = 0.05) => new() { FillerBytes = long.MaxValue, Pace = TimeSpan.FromSeconds(pauseSeconds) };

    /// <summary>A 200 answer of these bytes, e.g. an archive.</summary>
    public static Fault File(byte[] bytes, string contentType = "application/octet-stream") => new() { RawBody = bytes, ContentType = contentType };

    /// <summary>Writes the raw or filler answer; a filler stops when the client leaves or the cap is reached.</summary>
    internal async Task WriteOwnBodyAsync(HttpContext context)
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = ContentType;
        if (RawBody != null)
        {
            context.Response.ContentLength = RawBody.Length;
            await context.Response.Body.WriteAsync(RawBody, context.RequestAborted);
            return;
        }
        var total = FillerBytes ?? 0;
        if (DeclareLength && total != long.MaxValue) context.Response.ContentLength = total;
        var head = Encoding.UTF8.GetBytes("{\"statusCode\":200,\"message\":\"\",\"isError\":false,\"data\":\"");
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'a');
        using var cap = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        cap.CancelAfter(FillerCap);
        try
        {
            var first = (int)Math.Min(head.Length, total);
            await context.Response.Body.WriteAsync(head.AsMemory(0, first), cap.Token);
            for (var sent = (long)first; sent < total;)
            {
                var n = (int)Math.Min(chunk.Length, total - sent);
                await context.Response.Body.WriteAsync(chunk.AsMemory(0, n), cap.Token);
                sent += n;
                if (Pace > TimeSpan.Zero)
                {
                    await context.Response.Body.FlushAsync(cap.Token);
                    await Task.Delay(Pace, cap.Token);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            context.Abort();
        }
    }
}

/// <summary>Fault switches by endpoint path (after "/api/v1/", without query), whatever the server prefix.</summary>
public sealed class Faults
{
    private readonly ConcurrentDictionary<string, Fault> byPath = new(StringComparer.Ordinal);

    public void Set(string endpoint, Fault fault) => byPath[endpoint.TrimStart('/')] = fault;

    public void Remove(string endpoint) => byPath.TryRemove(endpoint.TrimStart('/'), out _);

    public void Clear() => byPath.Clear();

    internal Fault? Take(string endpoint)
    {
        while (byPath.TryGetValue(endpoint, out var fault))
        {
            if (fault.Times is not { } n) return fault;
            if (n <= 0)
            {
                byPath.TryRemove(new(endpoint, fault));
                return null;
            }
            var next = fault with { Times = n - 1 };
            if (byPath.TryUpdate(endpoint, next, fault)) return fault;
        }
        return null;
    }
}
