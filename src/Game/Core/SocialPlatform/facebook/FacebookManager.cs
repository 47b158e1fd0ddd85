/*
 * Links the social SDK with the backend login and the account screens. Login is a chain of
 * callbacks: Facebook_LogIn asks for permission, AuthCallBack checks the session, GetMe reads the
 * profile and sends it with the token to UserService, and LoginCallBack reports the answer to
 * Screens. Sharing starts from either fbModel or the configured addresses, and both routes check
 * the addresses before calling the SDK. Screens, fbModel and the share settings are static, so
 * they outlive the component. FacebookWebGL uses the same Screens and LoginCallBack for logins
 * made by the web page.
 */
using Core.Net.Services;
using Engine;
using Engine.Sdk;

namespace Core.Net.Facebook;

/// <summary>
/// The social network's login and share, wrapping its SDK. The backend side of the login is
/// <see cref="UserService.LoginFB"/>. The access token is never logged; a cancelled login sends nothing.
/// </summary>
public partial class FacebookManager : Component
{
    static FacebookManager() => RunState.Register(typeof(FacebookManager));

    public const string ReadPermission = "public_profile";

    private static FacebookManager? instance;

    /// <summary>The first component created; none before one exists or after it was destroyed.</summary>
    public static FacebookManager? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>The account screens, set by the app shell.</summary>
    public static IFacebookLoginScreens? Screens { get; set; }

    /// <summary>The share texts.</summary>
    public static FacebookModel? fbModel;

    /// <summary>The link and picture of <see cref="FacebookShare(Action, Action{string})"/>; settings.</summary>
    public static string ConfiguredShareLink { get; set; } = "";
    public static string ConfiguredSharePicture { get; set; } = "";

    /// <summary>
    /// Looked up at each use, so a change of Sdks.Social takes effect at the next call.
    /// </summary>
    private static ISocialNetwork Sdk => Sdks.Social;

    /// <summary>
    /// Static state carries over from one test to the next; a new static setting needs its reset
    /// here too.
    /// </summary>
    internal static void ResetForTests()
    {
        instance = null;
        fbModel = null;
        Screens = null;
        IsLoginWithFB = false;
        ConfiguredShareLink = ConfiguredSharePicture = "";
    }

    public override void Awake()
    {
        // Instance is also null once the earlier component is destroyed, so a new one can take
        // over. A component that does not get the slot still runs the SDK step and reloads
        // fbModel.
        if (Instance == null) instance = this;
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Sdk.Init(SetInit, OnHideUnity);
        fbModel = FacebookService.Instance.GetConfig();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Passed to Init as its callback. Being called does not prove success, so the SDK's state is
    /// checked again before activation.
    /// </summary>
    public void SetInit()
    {
        Log.Info("FacebookManager SetInit ====> ");
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Log.Error("FacebookManager Failed to Initialize the Facebook SDK");
    }

    /// <summary>The race pauses while the SDK's own screens cover the game.</summary>
    public void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1 : 0;

    /// <summary>
    /// Returns without a result; the login continues in AuthCallBack.
    /// </summary>
    public void Facebook_LogIn() => Sdk.LogInWithReadPermissions([ReadPermission], AuthCallBack);

    public void AuthCallBack(SocialLoginResult result)
    {
        // The SDK's session decides, not the result argument, so whatever leaves the user logged
        // out ends the chain here.
        if (!Sdk.IsLoggedIn)
        {
            Log.Info("User cancelled login");
            return;
        }
        Sdk.Api("/me", GetMe);
    }

    public void GetMe(SocialGraphResult result)
    {
        if (!string.IsNullOrEmpty(result.Error)) return;
        var entries = result.ResultDictionary;
        // Both entries must be present. One that is present but null becomes an empty text and is
        // stopped by the check before the backend call.
        if (!entries.TryGetValue("name", out var nameValue) || !entries.TryGetValue("id", out var idValue)) return;
        var name = nameValue?.ToString() ?? "";
        var id = idValue?.ToString() ?? "";
        Log.Info("Facebook Profile: " + name + " - " + id);
        var token = Sdk.AccessToken;
        // The backend is called with a token, a name and an id that are all non-empty, or not at
        // all.
        if (string.IsNullOrEmpty(token) || name.Length == 0 || id.Length == 0) return;
        UserService.Instance.LoginFB(id, name, token, LoginCallBack());
    }

    /// <summary>What the account screens do with the backend's answer of a social login.</summary>
    internal static CallBack LoginCallBack() => new()
    {
        onSuccess = response =>
        {
            Screens?.HideLoading();
            // An answer can arrive and still be a refusal: isError shows its message, and
            // LoginSuccess is called when it is not set.
            if (response.isError) Screens?.SetLoginMessage(response.message ?? "");
            else Screens?.LoginSuccess();
        },
        onFail = message =>
        {
            Screens?.HideLoading();
            // Reached when the request itself fails; the loading sign is taken down first, as on
            // the success path.
            Screens?.SetLoginMessage(message);
        },
    };

    public void Facebook_LogOut()
    {
        // Without a session neither the screens nor the SDK are touched.
        if (!Sdk.IsLoggedIn) return;
        // The screens are told while the SDK session still exists; it ends on the next line.
        Screens?.HandleLogOut();
        Sdk.LogOut();
    }

    public void Facebook_Share()
    {
        // The texts are null until an Awake has loaded them.
        if (fbModel == null)
        {
            Log.Info("FB Model not loading!");
            return;
        }
        FacebookShare();
    }

    public void FacebookShare()
    {
        var model = fbModel;
        if (model == null) return;
        // Both addresses must pass; if the link fails, the picture is not looked at.
        if (!TryWebAddress(model.Link, out var link) || !TryWebAddress(model.Picture, out var picture))
        {
            // The built-in texts leave the addresses empty: nothing can be shared.
            Log.Error("ShareLink Error: the share link or picture is not a web address");
            return;
        }
        Sdk.ShareLink(link, model.Name, model.Caption, picture, OnShare);
    }

    public void OnShare(SocialShareResult result)
    {
        // Tested first, so a cancelled or failed share does not reach the branches that look at
        // the post id.
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            Log.Info("ShareLink Error: " + result.Error);
        }
        else if (!string.IsNullOrEmpty(result.PostId))
        {
            Log.Info(result.PostId);
        }
        else
        {
            Log.Info("Share successfull");
            FacebookWebGL.Instance?.FBShare("FB Success");
        }
    }

    /// <summary>Shares the configured link and picture; offered for screens that want the outcome.</summary>
    public void FacebookShare(Action? onSuccess, Action<string>? onFail)
    {
        // A bad address is reported through onFail at once, before the SDK is involved.
        if (!TryWebAddress(ConfiguredShareLink, out var link) || !TryWebAddress(ConfiguredSharePicture, out var picture))
        {
            const string error = "the share link or picture is not a web address";
            Log.Error("ShareLink Error: " + error);
            onFail?.Invoke(error);
            return;
        }
        // The outcome arrives later, and each result leads to one of the two callbacks. Either may
        // be null.
        Sdk.ShareLink(link, "title", "Caption", picture, result =>
        {
            if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
            {
                Log.Info("ShareLink Error: " + result.Error);
                // A cancelled share can come without an error text; onFail then receives an empty
                // string, not null.
                onFail?.Invoke(result.Error ?? "");
            }
            else if (!string.IsNullOrEmpty(result.PostId)) onFail?.Invoke(result.PostId + " Is null");
            else onSuccess?.Invoke();
        });
    }

    /// <summary>
    /// Accepts absolute http and https addresses. Null, empty and relative texts give false instead
    /// of an exception.
    /// </summary>
    private static bool TryWebAddress(string? text, out Uri uri)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeHttp))
        {
            uri = parsed;
            return true;
        }
        // The out value is null here despite its type, so callers must test the return value
        // before using it.
        uri = null!;
        return false;
    }
}
