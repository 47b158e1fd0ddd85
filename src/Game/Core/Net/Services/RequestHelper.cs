using Engine.Net;

namespace Core.Net.Services;

/// <summary>
/// One backend request before it is sent: address, time-out, the shared header map (the map
/// itself, read when the request goes out), body text and progress callback. Sending it as GET or
/// POST gives the HTTP request, on which the continuations are attached.
/// </summary>
public sealed class RequestHelper
{
    public RequestHelper(string url, double timeoutSeconds, IReadOnlyDictionary<string, string> headers)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        Headers = headers;
    }

    public string Url { get; }
    public double TimeoutSeconds { get; set; }
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>JSON text sent as UTF-8; null sends no body.</summary>
    public string? BodyString { get; set; }

    public Action<float>? OnProgress { get; set; }

    /// <summary>The HTTP request once sent.</summary>
    public HttpRequest? Request { get; private set; }

    public HttpRequest Get() => Send("GET");

    public HttpRequest Post() => Send("POST");

    /// <summary>Stops the request if it is still running; its failure continuation then runs.</summary>
    public void Abort() => Request?.Abort();

    private HttpRequest Send(string method)
    {
        if (Request != null) throw new InvalidOperationException("The request was already sent.");
        var request = new HttpRequest(method, Url).WithTimeout(TimeoutSeconds).WithHeaders(Headers);
        // The shared map's "content-type" becomes the body's content header.
        if (BodyString != null) request.WithJson(BodyString);
        if (OnProgress != null) request.WithDownloadProgress(OnProgress);
        Request = request;
        return request.Send();
    }
}
