namespace Engine.Sdk;

/// <summary>The answer of a login: cancelled, failed with an error text, or a logged-in user.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error);

/// <summary>The answer of a Graph request: an error text, or the result's entries.</summary>
public sealed record SocialGraphResult(string? Error, IReadOnlyDictionary<string, object?> ResultDictionary);

/// <summary>The answer of a share: cancelled, an error text, or the post id (empty when none).</summary>
public sealed record SocialShareResult(bool Cancelled, string? Error, string? PostId);

/// <summary>The social network's SDK. Every answer runs on the main thread.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    /// <summary>
    /// Initialises the SDK; <paramref name="initComplete"/> runs when done and
    /// <paramref name="gameShown"/> is told whether the game is shown or hidden behind the SDK's screens.
    /// </summary>
    void Init(Action? initComplete, Action<bool>? gameShown);

    /// <summary>Reports that the app was activated.</summary>
    void ActivateApp();

    bool IsLoggedIn { get; }

    /// <summary>The current access token's text; empty when nobody is logged in.</summary>
    string AccessToken { get; }

    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> answered);

    /// <summary>A Graph API GET request on <paramref name="path"/>.</summary>
    void Api(string path, Action<SocialGraphResult> answered);

    void LogOut();

    void ShareLink(Uri contentUrl, string title, string description, Uri photoUrl, Action<SocialShareResult> answered);
}
