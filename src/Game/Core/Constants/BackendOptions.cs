namespace Core.Constants;

/// <summary>
/// Deployment settings of the backend: one address for all servers (DRAVIK_BACKEND_URL), per-server
/// overrides, and the developer device id. Each base address is a server address + "/api/v1".
/// </summary>
public static class BackendOptions
{
    public const string BackendVariable = "DRAVIK_BACKEND_URL";
    public const string AuthVariable = "DRAVIK_AUTH_URL";
    public const string ApiVariable = "DRAVIK_API_URL";
    public const string MasterVariable = "DRAVIK_MASTER_URL";
    public const string DeviceIdVariable = "DRAVIK_DEVICE_ID";
    public const string DevDeviceIdVariable = "DRAVIK_DEV_DEVICE_ID";

    /// <summary>The development default: the loopback test backend started by hand.</summary>
    public const string DefaultBackend = "http://127.0.0.1:5080";

    public static string AuthBase() => Server(AuthVariable) + Constants.ApiPath;
    public static string ApiBase() => Server(ApiVariable) + Constants.ApiPath;
    public static string MasterBase() => Server(MasterVariable) + Constants.ApiPath;

    /// <summary>The developer device id (32 lowercase hex digits), or "" when none is set.</summary>
    public static string DeveloperDeviceId() => Environment.GetEnvironmentVariable(DevDeviceIdVariable)?.Trim() ?? "";

    public static string DeviceId() => Environment.GetEnvironmentVariable(DeviceIdVariable)?.Trim() ?? "";

    private static string Server(string variable)
    {
        var own = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(own)) return Normalise(own);
        var shared = Environment.GetEnvironmentVariable(BackendVariable);
        return Normalise(string.IsNullOrWhiteSpace(shared) ? DefaultBackend : shared);
    }

    private static string Normalise(string url) => url.Trim().TrimEnd('/');
}
