using Engine;

namespace Core.Libs;

/// <summary>
/// Receiver of the messages a browser page would send to a web build; on the desktop nothing
/// sends them, and each callback only logs what it got.
/// </summary>
public class JavaScriptAdaptor : Component
{
    static JavaScriptAdaptor() => RunState.Register(typeof(JavaScriptAdaptor));

    public const string ObjectName = "JavaScriptAdaptor";

    private static LiveRef<JavaScriptAdaptor> _instance;

    public static JavaScriptAdaptor Instance
    {
        get
        {
            if (_instance.Live is { } live) return live;
            var go = new GameObject(ObjectName);
            var adaptor = go.AddComponent<JavaScriptAdaptor>();
            _instance.Set(adaptor);
            go.DontDestroyOnLoad();
            return adaptor;
        }
    }

    public override void Awake()
    {
        if (!_instance.IsLive) _instance.Set(this);
        GameObject.DontDestroyOnLoad();
    }

    public void Init() { }

    public void CallbackOpenWebView(string json) => Log.Info("CallbackOpenWebView  ===>  " + json);
    public void CallbackIsMobile(string json) => Log.Info("CallbackIsMobile  ===>  " + json);
    public void CallbackFromFacebook(string json) => Log.Info("CallbackFromFacebook  ===>  " + json);
    public void AppScreenResize(string json) => Log.Info("AppScreenResize  ===>  " + json);

    public void CopyTextToClipboard(string value) { }
}
