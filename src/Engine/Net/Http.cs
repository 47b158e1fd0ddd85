using System.Net;

namespace Engine.Net;

/// <summary>
/// The shared HTTP client and its settings, plus one-call helpers for plain fetches.
/// </summary>
public static class Http
{

    /// <summary>Time-out given to new requests, in seconds (0 or less: none).</summary>
    public static double DefaultTimeoutSeconds { get; set; } = 30;

    /// <summary>Largest answer body kept in memory, in bytes (an API answer); 0 or less: none.</summary>
    public static long DefaultMaxAnswerBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>Largest body streamed into a file, in bytes (a download); 0 or less: none.</summary>
    public static long DefaultMaxDownloadBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// When set, every request fails at once as a connection failure and nothing goes out
    /// (the device is treated as having no network).
    /// </summary>
    public static bool Offline { get; set; }

    /// <summary>When false, failed requests are not logged.</summary>
    public static bool LogFailures { get; set; } = true;

    internal static HttpClient Client => Shared.Client;

    /// <summary>The client, made on the first request: an offline game never loads the HTTP stack.</summary>
    private static class Shared
    {
        public static readonly HttpClient Client = CreateClient();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            // Only the headers the caller set go out (no Accept-Encoding of its own).
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            UseProxy = false,
            // The handler resends a request by itself when a reused connection fails before any answer
            // byte (it cannot tell a dropped idle connection from a server that dropped the request).
            // No connection is ever reused, so every request goes out exactly once.
            PooledConnectionLifetime = TimeSpan.Zero,
        };
        // Each request runs its own time-out, so the client's own one is off.
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Sends a plain GET; read <see cref="HttpResponse.Bytes"/> or <see cref="HttpResponse.Text"/> in Then.</summary>
    public static HttpRequest Get(string url, double? timeoutSeconds = null) =>
        HttpRequest.Get(url).WithTimeout(timeoutSeconds ?? DefaultTimeoutSeconds).Send();

    /// <summary>Sends a GET whose body is streamed into <paramref name="filePath"/> (see <see cref="HttpRequest.DownloadTo"/>).</summary>
    public static HttpRequest Download(string url, string filePath, Action<float>? progress = null, double? timeoutSeconds = null)
    {
        var r = HttpRequest.Get(url).DownloadTo(filePath).WithTimeout(timeoutSeconds ?? DefaultTimeoutSeconds);
        if (progress != null) r.WithDownloadProgress(progress);
        return r.Send();
    }

    /// <summary>The URL without user info, query or fragment: all a log line may show of it.</summary>
    public static string LoggableUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "(invalid URL)";
        return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }
}
