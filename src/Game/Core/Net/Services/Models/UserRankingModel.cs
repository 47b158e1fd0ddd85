using System.Text.Json;

namespace Core.Net.Services;

/// <summary>One row of the ranking, read and written as JSON under its field names.</summary>
public class UserRankingModel
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        // Rows may carry their numbers as numeric texts ("3").
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public int id;
    public string? idUser;
    public string? username;
    public string? fullName;
    /// <summary>Shown as the star count.</summary>
    public int exp;
    public int registrationType;
    public int rank;

    public UserRankingModel() { }

    public UserRankingModel(int id)
    {
        this.id = id;
        idUser = username = fullName = "";
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>The row in the text; none when it cannot be read.</summary>
    public static UserRankingModel? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<UserRankingModel>(json, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }
}
