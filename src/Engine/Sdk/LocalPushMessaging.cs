using Engine.Security;

namespace Engine.Sdk;

/// <summary>
/// The desktop stand-in of push messaging. The permission is granted, subscriptions are recorded,
/// the token is the configured one or a random one kept for the run, and tests inject messages
/// and token changes, raised on a worker thread as the real SDK does.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    private readonly List<string> topics = new();
    private readonly object gate = new();
    private string? randomToken;

    public LocalPushMessaging(PushConfig config) { Config = config; }

    public PushConfig Config { get; }
    public int PermissionRequests { get; private set; }
    public int TokenRequests { get; private set; }

    public IReadOnlyList<string> Topics { get { lock (gate) return topics.ToList(); } }

    public event Action<object?, string>? TokenReceived;
    public event Action<object?, PushMessage>? MessageReceived;

    /// <summary>The token this device has: the configured one, else a random one made once.</summary>
    public string Token
    {
        get
        {
            if (!string.IsNullOrEmpty(Config.Token)) return Config.Token;
            lock (gate) return randomToken ??= Convert.ToBase64String(SecureRandom.GetBytes(48)).Replace('+', '-').Replace('/', '_');
        }
    }

    public void RequestPermission(Action<bool> completed)
    {
        PermissionRequests++;
        var granted = Config.PermissionGranted;
        Task.Run(() => completed(granted));
    }

    public void Subscribe(string topic)
    {
        lock (gate) topics.Add(topic);
    }

    public void GetToken(Action<PushTokenResult> completed)
    {
        TokenRequests++;
        var result = string.IsNullOrEmpty(Config.TokenError) ? PushTokenResult.Completed(Token) : PushTokenResult.Faulted(Config.TokenError);
        Task.Run(() => completed(result));
    }

    /// <summary>Delivers a message on a worker thread; the task ends once the handlers have run.</summary>
    public Task Deliver(PushMessage message) => Task.Run(() => MessageReceived?.Invoke(this, message));

    /// <summary>A token change, raised on a worker thread.</summary>
    public Task RefreshToken(string token)
    {
        Config.Token = token;
        return Task.Run(() => TokenReceived?.Invoke(this, token));
    }

    public bool HasHandlers => MessageReceived != null && TokenReceived != null;
}

/// <summary>The desktop stand-in of runtime permissions: a request grants the permission.</summary>
public sealed class LocalRuntimePermissions : IRuntimePermissions
{
    private readonly HashSet<string> granted = new();
    private readonly List<string> requests = new();

    public IReadOnlyList<string> Requests => requests;

    public bool HasUserAuthorizedPermission(string permission) => granted.Contains(permission);

    public void RequestUserPermission(string permission)
    {
        requests.Add(permission);
        granted.Add(permission);
    }

    public void Grant(string permission) => granted.Add(permission);
}
