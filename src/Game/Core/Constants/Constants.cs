namespace Core.Constants;

/// <summary>The app's fixed settings and the one-time start-up chain.</summary>
public static partial class Constants
{
    public static string DefaultScene = "";
    public static bool isInit;
    public static bool ISDEV = true;

    public const string ApiPath = "/api/v1";

    public static string URL_MASTER = BackendOptions.MasterBase();
    public static string URL_AUTH = BackendOptions.AuthBase();
    public static string URL_API_FRASMON = BackendOptions.ApiBase();
    public static string URL_API = URL_API_FRASMON;
    public static string URL_SOCKET = "http://127.0.0.1:3000";
    public static string PATH_SOCKET = "/global";

    public static string APP_ID = "8";
    public static string APP_VERSION = "1.0.1";
    public static int APP_VERSIONCODE = 14;
    public static string UUID = BackendOptions.DeviceId();
    public static string PLATFORM = "WindowsEditor";
    public static string AndroidPackageName = "com.vintrel.dravik";
    public static string IOSAppID = "";
    public static int[] GG_INREVIEW_VERSIONCODE = [];
    public static int[] APPLE_INREVIEW_VERSIONCODE = [];
}
