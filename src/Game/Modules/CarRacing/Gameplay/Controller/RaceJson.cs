using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Reading the race configuration's JSON: members compare and parse as text, invariant culture.</summary>
public static class RaceJson
{
    /// <summary>The member's value as text: a string as it is, a number or literal in its JSON form.</summary>
    public static string? Text(JsonNode? node)
    {
        if (node == null) return null;
        if (node is JsonValue v)
        {
            if (v.TryGetValue<string>(out var s)) return s;
            if (v.TryGetValue<JsonElement>(out var e) && e.ValueKind == JsonValueKind.String) return e.GetString();
        }
        return node.ToJsonString();
    }

    /// <summary>First child (array element or object value) whose member <paramref name="key"/> reads as <paramref name="value"/>.</summary>
    public static JsonNode? FindByKeyInChildren(JsonNode? node, string key, string value)
    {
        switch (node)
        {
            case JsonArray arr:
                foreach (var child in arr)
                    if (Matches(child, key, value)) return child;
                break;
            case JsonObject obj:
                foreach (var (_, child) in obj)
                    if (Matches(child, key, value)) return child;
                break;
        }
        return null;
    }

    private static bool Matches(JsonNode? child, string key, string value)
        => child is JsonObject o && o.TryGetPropertyValue(key, out var member) && Text(member) == value;

    /// <summary>A float from text or a number, with white space, sign, decimal point and exponent allowed.</summary>
    public static bool TryFloat(JsonNode? node, out float value)
    {
        value = 0;
        var text = Text(node);
        if (text == null) return false;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
        return float.IsFinite(value);
    }

    /// <summary>An integer from a number or text; <paramref name="fallback"/> when it is neither.</summary>
    public static int ToInt(JsonNode? node, int fallback)
    {
        var text = Text(node);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d)
            && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return fallback;
    }
}
