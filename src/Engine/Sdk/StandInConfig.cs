using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Sdk;

/// <summary>
/// How the local stand-ins of the phone SDKs behave, read from "sdk-standins.json" in the data
/// folder. Every member is optional; what is missing keeps its default.
/// </summary>
public sealed class StandInConfig
{
    public const string FileName = "sdk-standins.json";

    public AdvertConfig Adverts { get; set; } = new();
    public AnalyticsConfig Analytics { get; set; } = new();
    public PushConfig Push { get; set; } = new();
    public SocialConfig Social { get; set; } = new();

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The configuration in <paramref name="path"/>; the defaults when it is missing or unreadable (logged).</summary>
    public static StandInConfig Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new StandInConfig();
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Engine.Log.Error($"SDK stand-ins: cannot read {path}: {e.Message}; using the defaults");
            return new StandInConfig();
        }
    }

    /// <summary>Parses the JSON text; throws JsonException when it is not a configuration.</summary>
    public static StandInConfig Parse(string json)
    {
        var config = JsonSerializer.Deserialize<StandInConfig>(json, options) ?? new StandInConfig();
        config.Adverts ??= new();
        config.Adverts.Available ??= new();
        config.Adverts.Interstitial2 ??= new();
        config.Analytics ??= new();
        config.Push ??= new();
        config.Social ??= new();
        config.Social.Profile ??= new();
        return config;
    }
}

public sealed class AdvertConfig
{
    public AdNetwork Network { get; set; } = AdNetwork.AdMob;
    /// <summary>How long a full-screen advert runs before it completes (real seconds).</summary>
    public float Seconds { get; set; } = 5f;
    /// <summary>A completed advert closes itself; otherwise it waits for the close button.</summary>
    public bool AutoClose { get; set; } = true;
    public bool Consent { get; set; } = true;
    public Dictionary<AdKind, bool> Available { get; set; } = new();
    public Interstitial2Config Interstitial2 { get; set; } = new();

    /// <summary>Whether a kind is available; kinds not listed are.</summary>
    public bool IsAvailable(AdKind kind) => !Available.TryGetValue(kind, out var on) || on;
}

/// <summary>What the direct interstitial client does: load, fail to load, or load and fail to show.</summary>
public enum Interstitial2Outcome { Loads, FailsToLoad, FailsToShow }

public sealed class Interstitial2Config
{
    public Interstitial2Outcome Outcome { get; set; } = Interstitial2Outcome.Loads;
    public string Error { get; set; } = "No fill.";
    /// <summary>Real seconds until a load answers (0: the next frame).</summary>
    public float LoadSeconds { get; set; } = 0.5f;
}

public sealed class AnalyticsConfig
{
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
}

public sealed class PushConfig
{
    /// <summary>The registration token; a random one when empty.</summary>
    public string? Token { get; set; }
    public bool PermissionGranted { get; set; } = true;
    /// <summary>When set, a token request fails with this text.</summary>
    public string? TokenError { get; set; }
}

public enum SocialLoginOutcome { Success, Cancelled, Error }
public enum SocialShareOutcome { Success, Cancel, Error }

public sealed class SocialProfile
{
    public string Id { get; set; } = "100000000000001";
    public string Name { get; set; } = "Desktop Player";
    public string AccessToken { get; set; } = "local-access-token";
}

public sealed class SocialConfig
{
    public SocialLoginOutcome Login { get; set; } = SocialLoginOutcome.Success;
    public SocialProfile Profile { get; set; } = new();
    /// <summary>When set, Graph requests answer with this error.</summary>
    public string? GraphError { get; set; }
    public SocialShareOutcome Share { get; set; } = SocialShareOutcome.Success;
    public string PostId { get; set; } = "";
    public string ShareError { get; set; } = "The share failed.";
}
