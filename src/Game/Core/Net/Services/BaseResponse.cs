using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Core.Net.Services;

/// <summary>The backend's answer envelope: statusCode, message, isError and data.</summary>
public class BaseResponse
{
    private static readonly string[] secretKeys = ["token", "accessToken", "password", "passWord", "fbtoken", "Authorization"];

    public int statusCode { get; set; }
    public string? message { get; set; }
    public bool isError { get; set; }

    /// <summary>
    /// A <see cref="Dictionary{TKey,TValue}"/> of string to value when the payload is (or is the text
    /// of) a JSON object; otherwise the payload as parsed: a JSON node, text, number or boolean.
    /// </summary>
    public object? data { get; set; }

    public BaseResponse() { }

    /// <summary>Builds the envelope from a parsed answer; throws FormatException on values it cannot convert.</summary>
    public BaseResponse(IReadOnlyDictionary<string, object?> map)
    {
        if (map.TryGetValue("statusCode", out var code) && code != null)
        {
            var text = TextOf(code);
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                throw new FormatException($"statusCode \"{Shorten(text)}\" is not an integer");
            statusCode = parsed;
        }
        if (map.TryGetValue("message", out var msg) && msg != null) message = TextOf(msg);
        if (map.TryGetValue("isError", out var err) && err != null) isError = ToBoolean(err);
        if (map.TryGetValue("data", out var d) && d != null)
            data = JsonAnswer.TryParseObject(TextOf(d), out var obj) ? obj : d;
    }

    /// <summary>Parses an answer body into an envelope; throws JsonException or FormatException when it is not one.</summary>
    public static BaseResponse Parse(string body) => new(JsonAnswer.ParseObject(body));

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "statusCode: {0}, message: {1}, isError: {2},data: {3}",
            statusCode, message, isError ? "True" : "False", data == null ? "" : Redacted(TextOf(data)));

    /// <summary>
    /// The text form of a parsed value: a text as it is, a map or node as JSON, a number or boolean
    /// as its invariant text ("True"/"False").
    /// </summary>
    public static string TextOf(object value) => value switch
    {
        string s => s,
        bool b => b ? "True" : "False",
        JsonNode n => n.ToJsonString(),
        IReadOnlyDictionary<string, object?> m => JsonAnswer.ToJson(m),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static bool ToBoolean(object value) => value switch
    {
        bool b => b,
        long l => l != 0,
        double d => d != 0,
        decimal m => m != 0,
        string s when s.Equals("true", StringComparison.OrdinalIgnoreCase) => true,
        string s when s.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
        _ => throw new FormatException($"isError \"{Shorten(TextOf(value))}\" is not a boolean"),
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    // The text form can reach a log: keep credentials out of it.
    private static string Redacted(string text)
    {
        if (!secretKeys.Any(k => text.Contains(k, StringComparison.OrdinalIgnoreCase))) return text;
        try
        {
            var node = JsonNode.Parse(text);
            if (node == null) return text;
            Redact(node);
            return node.ToJsonString();
        }
        catch (JsonException)
        {
            return "(hidden)";
        }
    }

    private static void Redact(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (secretKeys.Any(k => k.Equals(key, StringComparison.OrdinalIgnoreCase))) o[key] = "***";
                    else if (o[key] is { } child) Redact(child);
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                    if (child != null) Redact(child);
                break;
        }
    }
}
