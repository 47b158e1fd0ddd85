using System.Text.Json;

namespace Core.Setting;

/// <summary>The user's settings as stored: eight fields, written and read by name in this order.</summary>
public class SettingModel
{
    private static readonly JsonSerializerOptions options = new() { IncludeFields = true };

    public string Language = "EN";
    public bool SoundBackground = true;
    public bool SoundEffect = true;
    public bool VibrateEffect = true;
    public int VolumeSoundMaster = 100;
    public int VolumeSoundEffect = 100;
    public int VolumeSoundBackground = 100;
    public int TargetSensitivity = 50;

    /// <summary>The record of a JSON object; null for anything it cannot read. Missing members keep their defaults.</summary>
    public static SettingModel? FromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var model = JsonSerializer.Deserialize<SettingModel>(json, options);
            // A stored null language is as good as none.
            if (model != null && model.Language == null) model.Language = "EN";
            return model;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>Debugging aid: prints the type's public properties (it has none).</summary>
    public static void GetPropertyName()
    {
        try
        {
            foreach (var p in typeof(SettingModel).GetProperties()) Console.WriteLine(p);
        }
        catch (Exception)
        {
            // Only a debugging aid.
        }
    }
}
