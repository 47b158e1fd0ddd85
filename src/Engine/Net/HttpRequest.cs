using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Net;

/// <summary>
/// One HTTP request: built on the main thread, sent on the shared client, answered on the main thread.
/// </summary>
/// <remarks>
/// Continuations (<see cref="Then"/>, <see cref="Catch"/>, <see cref="Finally"/>) run in the order they
/// were attached, inside the frame pump (<see cref="MainThread.Post"/>), never on the caller's stack.
/// One attached after the request is finished still runs, on the next frame. An exception thrown by a
/// continuation is logged and does not turn the request into a failure. Progress callbacks run there too.
/// <para>Abort: a request aborted before its answer is complete fails with <see cref="HttpErrorKind.Aborted"/>
/// (its Catch and Finally continuations run); aborting a finished request does nothing.</para>
/// <para>The request is never repeated by this layer.</para>
/// </remarks>
public sealed class HttpRequest
{
    private enum Kind { Then, Catch, Finally }

    private const int StateNew = 0, StateSent = 1, StateDone = 2;

    private readonly object gate = new();
    private readonly List<(Kind Kind, Delegate Action)> continuations = new();
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly CancellationTokenSource abortSource = new();
    private readonly TaskCompletionSource<HttpResponse> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IEnumerable<KeyValuePair<string, string>>? sharedHeaders;
    private KeyValuePair<string, string>[]? sharedSnapshot;
    private byte[]? body;
    private string? bodyContentType;
    private string? downloadPath;
    private Action<float>? downloadProgress, uploadProgress;
    private int state;
    private bool aborted, delivered;
    private HttpResponse? response;
    private volatile float downloadFraction, uploadFraction;
    private long? maxBytes;
    private double idleTimeoutSeconds;

    public HttpRequest(string method, string url)
    {
        Method = method.ToUpperInvariant();
        Url = url;
    }

    public static HttpRequest Get(string url) => new("GET", url);
    public static HttpRequest Post(string url) => new("POST", url);
    public static HttpRequest Put(string url) => new("PUT", url);
    public static HttpRequest Delete(string url) => new("DELETE", url);

    public string Method { get; }
    public string Url { get; }

    /// <summary>Seconds until the whole exchange (answer body included) must be complete; 0 or less: none.</summary>
    public double TimeoutSeconds { get; set; } = Http.DefaultTimeoutSeconds;

    /// <summary>
    /// Largest answer body accepted, in bytes: past it the request fails with
    /// <see cref="HttpErrorKind.TooLarge"/> and nothing is kept. Defaults to
    /// <see cref="Http.DefaultMaxDownloadBytes"/> for downloads to a file, else <see cref="Http.DefaultMaxAnswerBytes"/>.
    /// </summary>
    public long MaxBytes => maxBytes ?? (downloadPath != null ? Http.DefaultMaxDownloadBytes : Http.DefaultMaxAnswerBytes);

    /// <summary>Seconds the answer may stall (no header, no body byte) before the request times out; 0 or less: no such limit.</summary>
    public double IdleTimeoutSeconds => idleTimeoutSeconds;

    /// <summary>This request's own headers, in the order they are sent (after any shared ones).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    public string? DownloadPath => downloadPath;

    public bool IsSent => Volatile.Read(ref state) != StateNew;

    /// <summary>The outcome is known (continuations may still be waiting for the next frame).</summary>
    public bool IsDone => Volatile.Read(ref state) == StateDone;

    /// <summary>The continuations attached so far have run.</summary>
    public bool IsDelivered { get { lock (gate) return delivered; } }

    public bool IsAborted { get { lock (gate) return aborted; } }

    /// <summary>The outcome, once <see cref="IsDone"/>.</summary>
    public HttpResponse? Response { get { lock (gate) return response; } }

    /// <summary>Completes (off the main thread) when the outcome is known; for code that cannot pump frames.</summary>
    public Task<HttpResponse> Completion => completion.Task;

    /// <summary>0..1 while the answer body arrives; known only when the server gave its length, 1 at the end.</summary>
    public float DownloadProgress => downloadFraction;
    public float UploadProgress => uploadFraction;

    // ---- building ----

    /// <summary>Adds a header, or replaces the value of one already added under that name (keeping its place).</summary>
    public HttpRequest WithHeader(string name, string value)
    {
        EnsureNotSent();
        for (var i = 0; i < headers.Count; i++)
        {
            if (!string.Equals(headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            headers[i] = new(name, value);
            return this;
        }
        headers.Add(new(name, value));
        return this;
    }

    /// <summary>
    /// Headers read when <see cref="Send"/> is called, not now, so later changes to a shared map still reach it.
    /// They go first, then this request's own (which win on a name both hold).
    /// </summary>
    public HttpRequest WithHeaders(IEnumerable<KeyValuePair<string, string>> shared)
    {
        EnsureNotSent();
        sharedHeaders = shared;
        return this;
    }

    /// <summary>JSON text sent as its UTF-8 bytes, exactly.</summary>
    public HttpRequest WithJson(string json, string contentType = "application/json; charset=utf-8") =>
        WithBytes(new UTF8Encoding(false).GetBytes(json), contentType);

    public HttpRequest WithText(string text, string contentType = "text/plain; charset=utf-8") =>
        WithBytes(new UTF8Encoding(false).GetBytes(text), contentType);

    public HttpRequest WithBytes(byte[] bytes, string contentType = "application/octet-stream")
    {
        EnsureNotSent();
        body = bytes;
        bodyContentType = contentType;
        return this;
    }

    public HttpRequest WithTimeout(double seconds)
    {
        EnsureNotSent();
        TimeoutSeconds = seconds;
        return this;
    }

    /// <summary>Sets <see cref="MaxBytes"/>; 0 or less: no limit.</summary>
    public HttpRequest WithMaxBytes(long bytes)
    {
        EnsureNotSent();
        maxBytes = bytes;
        return this;
    }

    /// <summary>Sets <see cref="IdleTimeoutSeconds"/>.</summary>
    public HttpRequest WithIdleTimeout(double seconds)
    {
        EnsureNotSent();
        idleTimeoutSeconds = seconds;
        return this;
    }

    public HttpRequest WithDownloadProgress(Action<float> onProgress)
    {
        EnsureNotSent();
        downloadProgress = onProgress;
        return this;
    }

    public HttpRequest WithUploadProgress(Action<float> onProgress)
    {
        EnsureNotSent();
        uploadProgress = onProgress;
        return this;
    }

    /// <summary>
    /// Streams a successful answer into a temporary file beside <paramref name="filePath"/> and moves it
    /// into place only once complete; on any failure the temporary file is deleted and the target left as it was.
    /// </summary>
    public HttpRequest DownloadTo(string filePath)
    {
        EnsureNotSent();
        downloadPath = filePath;
        return this;
    }

    // ---- continuations ----

    /// <summary>Runs with the response when the request succeeded (status 2xx).</summary>
    public HttpRequest Then(Action<HttpResponse> onSuccess) => Attach(Kind.Then, onSuccess);

    /// <summary>Runs with the response when the request failed (see <see cref="HttpResponse.Error"/>).</summary>
    public HttpRequest Catch(Action<HttpResponse> onFail) => Attach(Kind.Catch, onFail);

    /// <summary>Runs after either outcome.</summary>
    public HttpRequest Finally(Action always) => Attach(Kind.Finally, always);

    private HttpRequest Attach(Kind kind, Delegate action)
    {
        bool late;
        lock (gate)
        {
            late = delivered;
            if (!late) continuations.Add((kind, action));
        }
        if (late) MainThread.Post(() => Invoke(kind, action, response!));
        return this;
    }

    // ---- sending ----

    /// <summary>Starts the request; returns at once. Sending twice is an error.</summary>
    public HttpRequest Send()
    {
        lock (gate)
        {
            if (state != StateNew) throw new InvalidOperationException("The request was already sent.");
            state = StateSent;
            // The shared map is only touched on the main thread: read it here, as it stands now.
            sharedSnapshot = sharedHeaders?.ToArray();
            if (aborted)
            {
                Finish(HttpResponse.Failure(HttpErrorKind.Aborted, "Request aborted"));
                return this;
            }
            if (Http.Offline)
            {
                Finish(HttpResponse.Failure(HttpErrorKind.ConnectionFailed, "Offline: the request was not sent"));
                return this;
            }
        }
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Cancels the request unless its outcome is already known.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (state == StateDone || aborted) return;
            aborted = true;
            if (state == StateNew) return; // fails as aborted when sent
        }
        abortSource.Cancel();
    }

    private void EnsureNotSent()
    {
        if (IsSent) throw new InvalidOperationException("The request was already sent.");
    }

    private async Task RunAsync()
    {
        var timeout = TimeoutSeconds > 0 ? TimeSpan.FromSeconds(TimeoutSeconds) : Timeout.InfiniteTimeSpan;
        using var timeoutSource = new CancellationTokenSource(timeout);
        using var idleSource = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortSource.Token, timeoutSource.Token, idleSource.Token);
        var idle = new IdleWatch(idleSource, idleTimeoutSeconds);
        idle.Reset();
        string? tempPath = null;
        HttpResponse result;
        try
        {
            result = await ExchangeAsync(linked.Token, idle, p => tempPath = p).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            var notAborted = !abortSource.IsCancellationRequested;
            result = e is AnswerTooLargeException big
                ? HttpResponse.Failure(HttpErrorKind.TooLarge, big.Message)
                : idleSource.IsCancellationRequested && notAborted && !timeoutSource.IsCancellationRequested
                    ? HttpResponse.Failure(HttpErrorKind.Timeout, $"No data for {Seconds(idleTimeoutSeconds)} s")
                    : Classify(e, timeoutSource.IsCancellationRequested && notAborted);
        }

        lock (gate)
        {
            if (aborted) result = HttpResponse.Failure(HttpErrorKind.Aborted, "Request aborted");
            if (tempPath != null)
            {
                if (result.IsSuccess)
                {
                    try
                    {
                        File.Move(tempPath, downloadPath!, overwrite: true);
                        tempPath = null;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        result = HttpResponse.Failure(HttpErrorKind.Other, $"Cannot store the download: {e.Message}");
                    }
                }
                if (tempPath != null) TryDelete(tempPath);
            }
            Finish(result);
        }
    }

    /// <summary>Sets the outcome and queues delivery; called under the gate.</summary>
    private void Finish(HttpResponse result)
    {
        response = result;
        Volatile.Write(ref state, StateDone);
        if (result.IsSuccess)
        {
            downloadFraction = 1f;
            if (body != null) uploadFraction = 1f;
        }
        if (!result.IsSuccess && Http.LogFailures)
            Log.Warning($"HTTP {Method} {Http.LoggableUrl(Url)} failed: {result.Error}: {result.ErrorMessage} (status {result.StatusCode})");
        completion.TrySetResult(result);
        MainThread.Post(Deliver);
    }

    private void Deliver()
    {
        (Kind, Delegate)[] list;
        HttpResponse r;
        lock (gate)
        {
            delivered = true;
            list = continuations.ToArray();
            continuations.Clear();
            r = response!;
        }
        if (r.IsSuccess && downloadProgress != null) SafeProgress(downloadProgress, 1f);
        foreach (var (kind, action) in list) Invoke(kind, action, r);
    }

    private void Invoke(Kind kind, Delegate action, HttpResponse r)
    {
        try
        {
            switch (kind)
            {
                case Kind.Then when r.IsSuccess: ((Action<HttpResponse>)action)(r); break;
                case Kind.Catch when !r.IsSuccess: ((Action<HttpResponse>)action)(r); break;
                case Kind.Finally: ((Action)action)(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"HTTP {Method} {Http.LoggableUrl(Url)}: continuation threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private async Task<HttpResponse> ExchangeAsync(CancellationToken token, IdleWatch idle, Action<string> tempCreated)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return HttpResponse.Failure(HttpErrorKind.Other, "Invalid URL: only absolute http and https addresses can be requested");

        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (body != null)
            message.Content = new ProgressContent(body, uploadProgress == null ? null : f => ReportUpload(f));

        var failure = ApplyHeaders(message);
        if (failure != null) return failure;

        using var answer = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var status = (int)answer.StatusCode;
        var answerHeaders = new List<KeyValuePair<string, string>>();
        foreach (var h in answer.Headers) answerHeaders.Add(new(h.Key, string.Join(", ", h.Value)));
        foreach (var h in answer.Content.Headers) answerHeaders.Add(new(h.Key, string.Join(", ", h.Value)));
        var length = answer.Content.Headers.ContentLength;
        var ok = status is >= 200 and <= 299;
        idle.Reset();
        // An error answer is only ever read into memory, so the answer limit holds for it.
        var limit = ok ? MaxBytes : Math.Min(Positive(MaxBytes), Positive(Http.DefaultMaxAnswerBytes));
        if (limit > 0 && length > limit) throw new AnswerTooLargeException(length.Value, limit);

        await using var source = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (ok && downloadPath != null)
        {
            var full = Path.GetFullPath(downloadPath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = $"{full}.{Guid.NewGuid():N}.part";
            tempCreated(temp);
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                await CopyAsync(source, file, length, limit, idle, token).ConfigureAwait(false);
            return new HttpResponse(status, answerHeaders, Array.Empty<byte>(), downloadPath, HttpErrorKind.None, "");
        }

        using var memory = length is > 0 and < int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        await CopyAsync(source, memory, length, limit, idle, token).ConfigureAwait(false);
        var bytes = memory.ToArray();
        if (ok) return new HttpResponse(status, answerHeaders, bytes, null, HttpErrorKind.None, "");
        var reason = string.IsNullOrEmpty(answer.ReasonPhrase) ? ((HttpStatusCode)status).ToString() : answer.ReasonPhrase;
        return new HttpResponse(status, answerHeaders, bytes, null, HttpErrorKind.HttpError,
            $"HTTP/{answer.Version.Major}.{answer.Version.Minor} {status} {reason}");
    }

    /// <summary>Shared then own headers, in order; a content-type header becomes the body's content type.</summary>
    private HttpResponse? ApplyHeaders(HttpRequestMessage message)
    {
        var merged = new List<KeyValuePair<string, string>>();
        if (sharedSnapshot != null) merged.AddRange(sharedSnapshot);
        foreach (var h in headers)
        {
            var i = merged.FindIndex(m => string.Equals(m.Key, h.Key, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) merged[i] = h; else merged.Add(h);
        }

        var contentType = bodyContentType;
        foreach (var (name, value) in merged)
        {
            if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
                return HttpResponse.Failure(HttpErrorKind.Other, $"Invalid header '{name}': line breaks are not allowed in a value");
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = value;
                continue;
            }
            if (string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase)) continue; // the body decides
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content != null && message.Content.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content == null && IsContentHeader(name)) continue; // nothing to describe without a body
            return HttpResponse.Failure(HttpErrorKind.Other, $"Invalid header name '{name}'");
        }
        if (message.Content != null && !string.IsNullOrEmpty(contentType))
        {
            message.Content.Headers.Remove("Content-Type");
            if (!message.Content.Headers.TryAddWithoutValidation("Content-Type", contentType))
                return HttpResponse.Failure(HttpErrorKind.Other, "Invalid content type");
        }
        return null;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) ||
        string.Equals(name, "Expires", StringComparison.OrdinalIgnoreCase) ||
        string.Equals(name, "Last-Modified", StringComparison.OrdinalIgnoreCase) ||
        string.Equals(name, "Allow", StringComparison.OrdinalIgnoreCase);

    private async Task CopyAsync(Stream from, Stream to, long? length, long limit, IdleWatch idle, CancellationToken token)
    {
        var buffer = new byte[81920];
        long done = 0;
        var lastReported = 0f;
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            idle.Reset();
            done += n;
            if (limit > 0 && done > limit) throw new AnswerTooLargeException(null, limit);
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            if (length is > 0)
            {
                var f = Math.Min(1f, (float)((double)done / length.Value));
                downloadFraction = f;
                // Report at most once per percent; the final 1 is reported with the outcome.
                if (downloadProgress != null && f < 1f && f - lastReported >= 0.01f)
                {
                    lastReported = f;
                    var cb = downloadProgress;
                    MainThread.Post(() => SafeProgress(cb, f));
                }
            }
        }
        // Bytes missing from a declared length are reported by the handler; check anyway.
        if (length.HasValue && done < length.Value)
            throw new HttpIOException(HttpRequestError.ResponseEnded, "The response ended prematurely.");
    }

    private void ReportUpload(float f)
    {
        uploadFraction = f;
        var cb = uploadProgress;
        if (cb != null) MainThread.Post(() => SafeProgress(cb, f));
    }

    private void SafeProgress(Action<float> cb, float f)
    {
        if (IsAborted) return;
        try { cb(f); }
        catch (Exception e) { Log.Error($"HTTP {Method} {Http.LoggableUrl(Url)}: progress callback threw {e.GetType().Name}: {e.Message}"); }
    }

    private static long Positive(long limit) => limit > 0 ? limit : long.MaxValue;

    private static string Seconds(double s) => s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    private HttpResponse Classify(Exception e, bool timedOut)
    {
        if (timedOut)
            return HttpResponse.Failure(HttpErrorKind.Timeout, $"Request timed out after {Seconds(TimeoutSeconds)} s");
        if (e is OperationCanceledException) return HttpResponse.Failure(HttpErrorKind.Aborted, "Request aborted");
        if (e is HttpRequestException hre)
        {
            var inner = Innermost(e);
            return hre.HttpRequestError switch
            {
                HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError =>
                    HttpResponse.Failure(HttpErrorKind.ConnectionFailed, $"Cannot connect to destination host: {hre.Message}"),
                HttpRequestError.ResponseEnded =>
                    HttpResponse.Failure(HttpErrorKind.ConnectionFailed, $"Connection closed before the answer was complete: {inner.Message}"),
                _ when inner is SocketException or IOException =>
                    HttpResponse.Failure(HttpErrorKind.ConnectionFailed, $"Connection failed: {inner.Message}"),
                _ => HttpResponse.Failure(HttpErrorKind.Other, $"Request failed: {hre.Message}"),
            };
        }
        if (e is HttpIOException hio)
            return HttpResponse.Failure(HttpErrorKind.ConnectionFailed, $"Connection closed before the answer was complete: {hio.Message}");
        if (e is IOException io && Innermost(io) is SocketException se)
            return HttpResponse.Failure(HttpErrorKind.ConnectionFailed, $"Connection failed: {se.Message}");
        if (e is IOException or UnauthorizedAccessException)
            return HttpResponse.Failure(HttpErrorKind.Other, $"Cannot store the download: {e.Message}");
        return HttpResponse.Failure(HttpErrorKind.Other, $"Request failed: {e.Message}");
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"HTTP: cannot delete the unfinished download {path}: {e.Message}");
        }
    }

    /// <summary>Restarts the stall clock each time something arrives.</summary>
    private readonly struct IdleWatch(CancellationTokenSource source, double seconds)
    {
        public void Reset()
        {
            if (seconds > 0) source.CancelAfter(TimeSpan.FromSeconds(seconds));
        }
    }

    private sealed class AnswerTooLargeException(long? declared, long limit)
        : Exception(declared is { } d
            ? $"The answer is {d} bytes, over the limit of {limit} bytes"
            : $"The answer is over the limit of {limit} bytes");

    /// <summary>Exact bytes with upload progress; the length is known so no chunked encoding is used.</summary>
    private sealed class ProgressContent(byte[] bytes, Action<float>? progress) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
        {
            const int chunk = 16 * 1024;
            if (progress == null || bytes.Length <= chunk)
            {
                await stream.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
                progress?.Invoke(1f);
                return;
            }
            for (var offset = 0; offset < bytes.Length; offset += chunk)
            {
                var n = Math.Min(chunk, bytes.Length - offset);
                await stream.WriteAsync(bytes.AsMemory(offset, n), cancellationToken).ConfigureAwait(false);
                progress((float)(offset + n) / bytes.Length);
            }
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }
    }
}
