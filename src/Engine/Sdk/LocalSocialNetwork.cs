/*
 * Answers the social network calls locally, recording logins, shares and API paths in lists as
 * they are asked for. Init stores the game-shown callback and completes before it returns, while
 * login, API and share answers are posted through MainThread. IsLoggedIn links the calls: a
 * successful login sets it, LogOut clears it, and AccessToken and Api depend on it.
 */
namespace Engine.Sdk;

/// <summary>
/// The desktop stand-in of the social network's SDK: it initialises at once; a login answers on the
/// next frame with the configured profile or as cancelled; "/me" returns the profile; a share
/// answers with success, cancel or an error as configured. The login dialog hides the game while it is open.
/// </summary>
public sealed class LocalSocialNetwork : ISocialNetwork
{
    private readonly List<string[]> logins = new();
    private readonly List<(Uri Content, string Title, string Description, Uri Photo)> shares = new();
    private readonly List<string> apiCalls = new();
    private Action<bool>? gameShown;

    public LocalSocialNetwork(SocialConfig config) { Config = config; }

    public SocialConfig Config { get; }
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int LogOuts { get; private set; }
    /// <summary>
    /// Publicly settable, so a session can also be started or ended without going through the login
    /// call.
    /// </summary>
    public bool IsLoggedIn { get; set; }
    public string AccessToken => IsLoggedIn ? Config.Profile.AccessToken : "";

    public IReadOnlyList<string[]> Logins => logins;
    public IReadOnlyList<(Uri Content, string Title, string Description, Uri Photo)> Shares => shares;
    public IReadOnlyList<string> ApiCalls => apiCalls;

    public void Init(Action? initComplete, Action<bool>? gameShown)
    {
        this.gameShown = gameShown;
        IsInitialized = true;
        initComplete?.Invoke();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> answered)
    {
        // The copy keeps the record unchanged if the caller later alters its sequence.
        logins.Add(permissions.ToArray());
        // Read now, so changing the configuration before the answer does not affect this login.
        var outcome = Config.Login;
        gameShown?.Invoke(false);
        MainThread.Post(() =>
        {
            // The game is shown again before the answer, so the handler does not run while it is
            // still hidden.
            gameShown?.Invoke(true);
            switch (outcome)
            {
                case SocialLoginOutcome.Cancelled:
                    // Neither cancel nor error touches IsLoggedIn, so an earlier session survives.
                    answered(new SocialLoginResult(true, null));
                    break;
                case SocialLoginOutcome.Error:
                    answered(new SocialLoginResult(false, "The login failed."));
                    break;
                default:
                    // Set before answering, so the handler can already read AccessToken.
                    IsLoggedIn = true;
                    answered(new SocialLoginResult(false, null));
                    break;
            }
        });
    }

    public void Api(string path, Action<SocialGraphResult> answered)
    {
        apiCalls.Add(path);
        MainThread.Post(() =>
        {
            // All checks run when the answer does, so a LogOut made in between yields the token
            // error. A configured error wins over both other checks.
            if (!string.IsNullOrEmpty(Config.GraphError)) answered(new SocialGraphResult(Config.GraphError, new Dictionary<string, object?>()));
            else if (!IsLoggedIn) answered(new SocialGraphResult("An active access token must be used.", new Dictionary<string, object?>()));
            else if (path.Trim('/') != "me") answered(new SocialGraphResult("Unknown path components: " + path, new Dictionary<string, object?>()));
            else answered(new SocialGraphResult(null, new Dictionary<string, object?> { ["name"] = Config.Profile.Name, ["id"] = Config.Profile.Id }));
        });
    }

    public void LogOut()
    {
        LogOuts++;
        IsLoggedIn = false;
    }

    public void ShareLink(Uri contentUrl, string title, string description, Uri photoUrl, Action<SocialShareResult> answered)
    {
        shares.Add((contentUrl, title, description, photoUrl));
        var outcome = Config.Share;
        // The outcome is fixed at the call, but the error text and post id are read when the
        // answer runs.
        MainThread.Post(() => answered(outcome switch
        {
            SocialShareOutcome.Cancel => new SocialShareResult(true, null, null),
            SocialShareOutcome.Error => new SocialShareResult(false, Config.ShareError, null),
            _ => new SocialShareResult(false, null, Config.PostId),
        }));
    }
}
