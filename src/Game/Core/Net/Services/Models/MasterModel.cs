using System.Text.Json;

namespace Core.Net.Services;

/// <summary>The service addresses kept in "MasterServiceModel"; built from the constants, never changed by an answer.</summary>
public class MasterModel
{
    public string? UrlApi;
    public string? UrlSocket;
    public string? PathSocket;

    public static MasterModel FromConstants() => new()
    {
        UrlApi = Core.Constants.Constants.URL_API,
        UrlSocket = Core.Constants.Constants.URL_SOCKET,
        PathSocket = Core.Constants.Constants.PATH_SOCKET,
    };

    /// <summary>The record of JSON text; null when it is empty or cannot be read.</summary>
    public static MasterModel? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<MasterModel>(json, GameInfoModel.JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, GameInfoModel.JsonOptions);
}
