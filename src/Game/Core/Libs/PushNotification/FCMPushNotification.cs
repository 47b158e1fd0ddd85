using System.Text.Json;
using Core.Net.Services;
using Engine;
using Engine.Sdk;

namespace Core.Firebase;

/// <summary>
/// Push messaging: the permission, the game's topic, the registration token for the account
/// service and the received messages, each handled once per run by message id. The SDK answers on
/// its own threads; every handler does its work on the main thread. The token is never logged.
/// </summary>
public class FCMPushNotification : Component
{
    static FCMPushNotification() => RunState.Register(typeof(FCMPushNotification));

    public const string Topic = "Zelbrook";

    private static FCMPushNotification? instance;
    private IPushMessaging? attached;

    /// <summary>The ids of the messages handled in this run.</summary>
    public readonly List<string> listMessage = new();

    /// <summary>The first component created; none before one exists or after it was destroyed.</summary>
    public static FCMPushNotification? Instance => instance != null && instance.IsAlive ? instance : null;

    internal static void ResetForTests() => instance = null;

    public override void Awake()
    {
        if (Instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        Detach();
        if (instance == this) instance = null;
    }

    public void Init()
    {
        Log.Info("FirebaseMessaging INIT");
        var push = Sdks.Push;
        push.RequestPermission(_ => MainThread.Post(() => AfterPermission(push)));
    }

    // Whatever the answer: a refused permission still gets the topic and the handlers.
    private void AfterPermission(IPushMessaging push)
    {
        if (!IsAlive) return;
        Log.Info("FirebaseMessaging RequestPermissionAsync completed");
        push.Subscribe(Topic);
        Detach();
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        attached = push;
        if (UserService.Instance.GetTokenNotification() == "") GetFCMToken();
    }

    public void GetFCMToken()
    {
        Sdks.Push.GetToken(result => MainThread.Post(() =>
        {
            if (!result.IsCompleted || result.IsCanceled || result.IsFaulted || string.IsNullOrEmpty(result.Token))
            {
                Log.Error("PushNotification Token retrieval failed: " + (result.Error ?? "no token"));
                return;
            }
            UserService.Instance.SetTokenNotification(result.Token);
        }));
    }

    public void OnTokenReceived(object? sender, string token) =>
        MainThread.Run(() => UserService.Instance.SetTokenNotification(token));

    public void OnMessageReceived(object? sender, PushMessage e) => MainThread.Run(() => HandleMessage(e));

    private void HandleMessage(PushMessage e)
    {
        if (listMessage.Contains(e.MessageId)) return;
        listMessage.Add(e.MessageId);
        Log.Info("PushNotification Received a new message from: " + e.From);
        Log.Info("PushNotification Message Data: " + JsonSerializer.Serialize(e));
        if (!e.NotificationOpened && e.Notification != null)
            PushLocalService.SendNotification(e.Notification.Title, e.Notification.Body);
    }

    private void Detach()
    {
        if (attached == null) return;
        attached.TokenReceived -= OnTokenReceived;
        attached.MessageReceived -= OnMessageReceived;
        attached = null;
    }
}
