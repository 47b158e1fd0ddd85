using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>Reading request bodies and members the way a lenient server does.</summary>
internal static class Json
{
    /// <summary>The body as a JSON object; null when it is empty or not an object.</summary>
    public static async Task<JsonObject?> ReadObject(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body);
        var text = await reader.ReadToEndAsync();
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    public static int Int(JsonNode? node, int fallback = 0)
    {
        var text = Text(node);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? (int)d : fallback;
    }

    /// <summary>A body that is not a JSON object: the error envelope with HTTP 400.</summary>
    public static IResult BadBody() => Envelope.ErrorResult(400, "Invalid request body", httpStatus: 400);

    public static IResult Unauthorized() => Envelope.ErrorResult(401, "Unauthorized", httpStatus: 401);
}
