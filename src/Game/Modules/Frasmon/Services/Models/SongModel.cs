using System.Text.Json;

namespace Game.Music.Frasmon;

/// <summary>One song of the catalogue, written and read as JSON by field name in declaration order.</summary>
public class SongModel
{
    private static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    public int id;
    public string? name;
    public string? artist;
    public int price;
    public int idCategory;
    public int oneStarLimitScore;
    public int twoStarLimitScore;
    public int threeStarLimitScore;
    public string? mp3URL;
    public string? midiURL;
    public string? imgURL;
    public int maxCoinReward;
    public string? midiData;
    public int sortOrder;
    public int tempo;
    public string? createdAt;
    public string? updatedAt;
    public bool isUnlockByAds;
    public bool status;
    public bool isPurchase;
    public int highScore;
    public int maxStar;
    public string? nameLang;
    public string? artistLang;
    public string? searchName;

    /// <summary>The record of a JSON object; null for empty text, non-objects or values of the wrong type. Never throws.</summary>
    public static SongModel? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<SongModel>(json, options);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);
}
