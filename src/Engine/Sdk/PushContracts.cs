namespace Engine.Sdk;

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>A received push message.</summary>
public sealed class PushMessage
{
    public string MessageId { get; init; } = "";
    public string From { get; init; } = "";
    /// <summary>True when the message opened the app from a notification.</summary>
    public bool NotificationOpened { get; init; }
    public PushNotification? Notification { get; init; }
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

/// <summary>The answer of a token request: completed with a token, or cancelled, or faulted with an error.</summary>
public sealed record PushTokenResult(bool IsCompleted, bool IsCanceled, bool IsFaulted, string? Token, string? Error)
{
    public static PushTokenResult Completed(string token) => new(true, false, false, token, null);
    public static PushTokenResult Faulted(string error) => new(true, false, true, null, error);
    public static PushTokenResult Canceled() => new(true, true, false, null, "The request was cancelled");
}

/// <summary>
/// Push messaging. Answers and events come on the SDK's own threads: callers marshal them to the
/// main thread before they touch the scene or a store.
/// </summary>
public interface IPushMessaging
{
    /// <summary>Requests the notification permission; the answer tells whether it was granted.</summary>
    void RequestPermission(Action<bool> completed);

    void Subscribe(string topic);

    /// <summary>A new registration token (sender, token).</summary>
    event Action<object?, string>? TokenReceived;

    /// <summary>A received message (sender, message).</summary>
    event Action<object?, PushMessage>? MessageReceived;

    /// <summary>Asks for the current registration token.</summary>
    void GetToken(Action<PushTokenResult> completed);
}

/// <summary>The operating system's runtime permissions.</summary>
public interface IRuntimePermissions
{
    bool HasUserAuthorizedPermission(string permission);

    void RequestUserPermission(string permission);
}
