using System.Text.Json;
using Core.Net.Services;
using Engine;

namespace Core.Net.Facebook;

/// <summary>
/// The bridge used when the game runs inside a web page: the page sends these messages with a JSON
/// text. Nothing calls it in the desktop build. No receiver logs the login messages' text, which
/// carries the access token.
/// </summary>
public class FacebookWebGL : Component
{
    static FacebookWebGL() => RunState.Register(typeof(FacebookWebGL));

    private static FacebookWebGL? instance;

    public static FacebookWebGL? Instance => instance != null && instance.IsAlive ? instance : null;

    internal static void ResetForTests() => instance = null;

    public override void Awake()
    {
        if (Instance == null) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void FBLoginSuccess(string json) => Guard(() => Login(json));
    public void FBCheckLoginSuccess(string json) => Guard(() => Login(json));
    public void FBLoginFail(string json) => Guard(() => Log.Info("FBLoginFail  ===>  " + json));
    public void FBCheckLoginFail(string json) => Guard(() => Log.Info("FBCheckLoginFail  ===>  " + json));

    public void FBLogoutSuccess(string json) => Guard(() =>
    {
        Log.Info("FBLogoutSuccess  ===>  " + json);
        FacebookManager.Screens?.HandleLogOut();
    });

    public void FBShare(string json) => Guard(() =>
    {
        Log.Info("FBShareSuccess ===> " + json);
        Log.Info("Add turns");
    });

    private static void Login(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var auth = Texts(root.GetProperty("auth"));
        var me = Texts(root.GetProperty("me"));
        UserService.Instance.LoginFB(me.GetValueOrDefault("id") ?? "", me.GetValueOrDefault("name") ?? "",
            auth.GetValueOrDefault("accessToken") ?? "", FacebookManager.LoginCallBack());
    }

    private static Dictionary<string, string?> Texts(JsonElement e) =>
        e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText());

    private static void Guard(Action receive)
    {
        try { receive(); }
        catch (Exception e)
        {
            // The message, not the exception's text: that can quote the argument.
            Log.Error(string.Format("Exception  ===>  {0}", e.GetType().Name + ": " + (e is JsonException ? "malformed JSON" : e.Message)));
        }
    }
}

/// <summary>The web page's side of the bridge; outside a web page every call does nothing.</summary>
public class FbSocical
{
    public static void Login() { }
    public static void FBGetLoginState() { }
    public static void Logout() { }
    public static void FBShare(string json) { }
}
