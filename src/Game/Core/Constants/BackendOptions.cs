using Engine.Device;

namespace Core.Constants;

/// <summary>
/// Deployment settings of the backend. One address sets all three servers (the --backend option,
/// else DRAVIK_BACKEND_URL, else the loopback development backend); DRAVIK_AUTH_URL, DRAVIK_API_URL
/// and DRAVIK_MASTER_URL override one server each. Every base address is a server address + "/api/v1".
/// </summary>
public static class BackendOptions
{
    public const string BackendVariable = "DRAVIK_BACKEND_URL";
    public const string AuthVariable = "DRAVIK_AUTH_URL";
    public const string ApiVariable = "DRAVIK_API_URL";
    public const string MasterVariable = "DRAVIK_MASTER_URL";
    public const string DevDeviceIdVariable = "DRAVIK_DEV_DEVICE_ID";

    /// <summary>The development default: the loopback test backend started by hand.</summary>
    public const string DefaultBackend = "http://127.0.0.1:5080";

    public static string AuthBase() => Server(AuthVariable) + Constants.ApiPath;
    public static string ApiBase() => Server(ApiVariable) + Constants.ApiPath;
    public static string MasterBase() => Server(MasterVariable) + Constants.ApiPath;

    /// <summary>The developer device id (32 lowercase hex digits) from DRAVIK_DEV_DEVICE_ID; "" when none.</summary>
    public static string DeveloperDeviceId() => Environment.GetEnvironmentVariable(DevDeviceIdVariable)?.Trim() ?? "";

    /// <summary>Sets the four base addresses from the options as they stand now (after the launcher parsed them).</summary>
    public static void Apply()
    {
        Constants.URL_AUTH = AuthBase();
        Constants.URL_API_FRASMON = ApiBase();
        Constants.URL_API = Constants.URL_API_FRASMON;
        Constants.URL_MASTER = MasterBase();
    }

    /// <summary>All four bases on one server address (scheme, host, port and optional path prefix).</summary>
    public static void UseServer(string serverUrl)
    {
        var server = Normalise(serverUrl, "the backend address")
                     ?? throw new ArgumentException("the backend address must be an absolute http or https address without query", nameof(serverUrl));
        Constants.URL_AUTH = Constants.URL_API_FRASMON = Constants.URL_API = Constants.URL_MASTER = server + Constants.ApiPath;
    }

    private static string Server(string variable)
    {
        var own = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(own) && Normalise(own, variable) is { } server) return server;
        var shared = LaunchOptions.BackendUrl;
        var what = "--backend";
        if (string.IsNullOrWhiteSpace(shared))
        {
            shared = Environment.GetEnvironmentVariable(BackendVariable);
            what = BackendVariable;
        }
        return string.IsNullOrWhiteSpace(shared) ? DefaultBackend : Normalise(shared, what) ?? DefaultBackend;
    }

    /// <summary>An absolute http(s) address without query or trailing "/"; null (logged) for anything else.</summary>
    private static string? Normalise(string url, string what)
    {
        if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo))
            return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        Engine.Log.Error($"{what} is not an absolute http or https address without query; it is ignored");
        return null;
    }
}
