using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Core.Net.Services;

/// <summary>
/// Reading the backend's dynamic JSON the lenient way: members compare as text, integers come from
/// numbers or numeric texts, decimals parse with the invariant culture, and absent members read as
/// nothing rather than failing.
/// </summary>
public static class JsonLookup
{
    /// <summary>
    /// The first child (array element, or member value of an object) whose member <paramref name="key"/>
    /// reads as <paramref name="value"/>; null when none matches or the node has no children.
    /// </summary>
    public static JsonNode? FindByKeyInChildren(JsonNode? jsonNode, string key, string value)
    {
        switch (jsonNode)
        {
            case JsonArray array:
                foreach (var child in array)
                    if (Matches(child, key, value)) return child;
                break;
            case JsonObject obj:
                foreach (var (_, child) in obj)
                    if (Matches(child, key, value)) return child;
                break;
        }
        return null;
    }

    /// <summary>As the text form, comparing with the decimal text of <paramref name="value"/>.</summary>
    public static JsonNode? FindByKeyInChildren(JsonNode? jsonNode, string key, int value) =>
        FindByKeyInChildren(jsonNode, key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A string's characters, a number's or literal's JSON text, a container's JSON; null for none.</summary>
    public static string? Text(JsonNode? node)
    {
        if (node == null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        return node.ToJsonString();
    }

    /// <summary>The member as text, or null when it is absent or JSON null.</summary>
    public static string? Text(JsonNode? node, string member) => Text(Member(node, member));

    /// <summary>A JSON number or numeric text, a fraction truncated; 0 when absent or not numeric.</summary>
    public static int Int(JsonNode? node) => Int(node, 0);

    /// <summary>As <see cref="Int(JsonNode?)"/>, with <paramref name="fallback"/> when absent or not numeric.</summary>
    public static int Int(JsonNode? node, int fallback)
    {
        var text = Text(node);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
        return fallback;
    }

    public static int Int(JsonNode? node, string member) => Int(Member(node, member));

    /// <summary>A decimal text or number parsed with the invariant culture; <paramref name="fallback"/> when it does not parse.</summary>
    public static float Float(JsonNode? node, float fallback)
    {
        var text = Text(node);
        if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f))
            return f;
        return fallback;
    }

    public static float Float(JsonNode? node, string member, float fallback) => Float(Member(node, member), fallback);

    /// <summary>A JSON boolean as it is; anything else false.</summary>
    public static bool Bool(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.True;

    /// <summary>The member of an object, or null when the node is not an object or lacks it.</summary>
    public static JsonNode? Member(JsonNode? node, string member) =>
        node is JsonObject o && o.TryGetPropertyValue(member, out var child) ? child : null;

    /// <summary>Element <paramref name="index"/> of an array, or null beyond its end.</summary>
    public static JsonNode? At(JsonNode? node, int index) =>
        node is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    /// <summary>Parses JSON text; null for text that is not JSON.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A node detached from its parent, so it can be kept or placed elsewhere.</summary>
    public static JsonNode? Detach(JsonNode? node) => node?.Parent == null ? node : node.DeepClone();

    private static bool Matches(JsonNode? child, string key, string value) =>
        child is JsonObject o && o.TryGetPropertyValue(key, out var member) && member != null && Text(member) == value;
}
