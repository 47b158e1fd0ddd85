using Core.Libs;
using Engine;

namespace Game;

/// <summary>A scene marker for push messages; the first live one is the instance.</summary>
public class PushNotificationController : Component
{
    static PushNotificationController() => RunState.Register(typeof(PushNotificationController));

    private static LiveRef<PushNotificationController> instance;

    public static PushNotificationController? Instance { get => instance.Live; set => instance.Set(value); }

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
    }
}
