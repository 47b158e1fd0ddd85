using System.Text.Json;
using System.Text.Json.Nodes;

namespace Core.Net.Services;

/// <summary>
/// Answer bodies as maps: the members of a JSON object, with numbers, texts and booleans as plain
/// values (long, or double when not whole; string; bool) and nested objects and arrays as JSON nodes.
/// </summary>
public static class JsonAnswer
{
    private static readonly JsonDocumentOptions documentOptions = new() { MaxDepth = 128 };
    private static readonly JsonNodeOptions nodeOptions = new() { PropertyNameCaseInsensitive = false };

    // Letters outside ASCII are written as they are, not as \u escapes.
    private static readonly JsonWriterOptions writerOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions serializerOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The members of a JSON object text; throws JsonException for anything else.</summary>
    public static Dictionary<string, object?> ParseObject(string text)
    {
        using var doc = JsonDocument.Parse(text, documentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
        var map = new Dictionary<string, object?>();
        foreach (var p in doc.RootElement.EnumerateObject()) map[p.Name] = ToValue(p.Value);
        return map;
    }

    public static bool TryParseObject(string text, out Dictionary<string, object?> map)
    {
        // Only texts that can be an object are tried, so plain values do not cost an exception.
        var trimmed = text.AsSpan().TrimStart();
        if (trimmed.Length > 0 && trimmed[0] == '{')
        {
            try
            {
                map = ParseObject(text);
                return true;
            }
            catch (JsonException) { }
        }
        map = null!;
        return false;
    }

    /// <summary>Compact JSON of a map, members in their order.</summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, object?>> map)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            foreach (var (name, value) in map)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case JsonNode n: n.WriteTo(w); break;
            case IEnumerable<KeyValuePair<string, object?>> m:
                w.WriteStartObject();
                foreach (var (k, v) in m)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            default: JsonSerializer.Serialize(w, value, value.GetType(), serializerOptions); break;
        }
    }

    private static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.Object => JsonObject.Create(e.Clone(), nodeOptions),
        _ => JsonArray.Create(e.Clone(), nodeOptions),
    };
}
