using System.Text.Json;

namespace Core.Net.Services;

/// <summary>The game-information record kept in "GameInfoServiceModel"; only loaded and saved back.</summary>
public class GameInfoModel
{
    internal static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public string? token = "";
    public string? socketUrl = "";
    public bool isLockApp;
    public string? defaultData;
    public string? configs;
    public string? control;

    /// <summary>The record of JSON text; null when it is empty or cannot be read.</summary>
    public static GameInfoModel? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<GameInfoModel>(json, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
