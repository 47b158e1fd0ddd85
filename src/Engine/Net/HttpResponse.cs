using System.Text;

namespace Engine.Net;

/// <summary>Why a request failed; None when it succeeded.</summary>
public enum HttpErrorKind
{
    None,
    /// <summary>No complete answer within the request's time-out.</summary>
    Timeout,
    /// <summary>The host could not be reached or the connection broke before the answer was complete.</summary>
    ConnectionFailed,
    /// <summary>The server answered with a status outside 200..299 (the answer is still readable).</summary>
    HttpError,
    /// <summary>The request was aborted by the caller.</summary>
    Aborted,
    /// <summary>Anything else: an invalid URL or header, a file that could not be written, ...</summary>
    Other,
    /// <summary>The answer was larger than the request's size limit; nothing of it is kept.</summary>
    TooLarge,
}

/// <summary>The outcome of one request: the server's answer, or the reason there is none.</summary>
public sealed class HttpResponse
{
    private string? text;

    internal HttpResponse(int statusCode, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] bytes,
        string? filePath, HttpErrorKind error, string errorMessage)
    {
        StatusCode = statusCode;
        Headers = headers;
        Bytes = bytes;
        FilePath = filePath;
        Error = error;
        ErrorMessage = errorMessage;
    }

    internal static HttpResponse Failure(HttpErrorKind kind, string message) =>
        new(0, Array.Empty<KeyValuePair<string, string>>(), Array.Empty<byte>(), null, kind, message);

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>Answer headers (content headers included) in the order they arrived.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }

    /// <summary>The answer body; empty for downloads to a file and for failures without an answer.</summary>
    public byte[] Bytes { get; }

    /// <summary>Where a download to a file was stored; null otherwise or when it failed.</summary>
    public string? FilePath { get; }

    public HttpErrorKind Error { get; }

    /// <summary>Empty on success, else a one-line description of the failure.</summary>
    public string ErrorMessage { get; }

    public bool IsSuccess => Error == HttpErrorKind.None;

    /// <summary>The body as text, decoded with the answer's charset (UTF-8 when none or unknown).</summary>
    public string Text => text ??= Decode();

    /// <summary>First header of that name (case-insensitive), or null.</summary>
    public string? GetHeader(string name)
    {
        foreach (var h in Headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    private string Decode()
    {
        if (Bytes.Length == 0) return "";
        var encoding = Encoding.UTF8;
        var contentType = GetHeader("Content-Type");
        if (contentType != null &&
            System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media) &&
            !string.IsNullOrEmpty(media.CharSet))
        {
            try { encoding = Encoding.GetEncoding(media.CharSet.Trim('"')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        var span = Bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    public override string ToString() =>
        IsSuccess ? $"{StatusCode} ({Bytes.Length} bytes)" : $"{Error}: {ErrorMessage}";
}
