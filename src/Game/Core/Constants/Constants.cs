using Core.Libs;
using Core.Net.Ads;
using Core.Net.Services;
using Core.Setting;
using Engine;
using Engine.Device;

namespace Core.Constants;

/// <summary>The app's fixed settings and the one-time start-up chain.</summary>
public static class Constants
{
    static Constants() => RunState.Register(typeof(Constants));

    public const string ApiPath = "/api/v1";

    public static string DefaultScene = "";
    public static bool isInit;
    public static bool ISDEV = true;

    public static string URL_MASTER = BackendOptions.MasterBase();
    public static string URL_AUTH = BackendOptions.AuthBase();
    public static string URL_API_FRASMON = BackendOptions.ApiBase();
    public static string URL_API = URL_API_FRASMON;
    public static string URL_SOCKET = "http://127.0.0.1:3000";
    public static string PATH_SOCKET = "/global";

    public static string APP_ID = "8";
    public static string APP_VERSION = "1.0.1";
    public static int APP_VERSIONCODE = 14;
    public static string PLATFORM = "WindowsEditor";
    public static string AndroidPackageName = "com.vintrel.dravik";
    public static string IOSAppID = "";
    public static int[] GG_INREVIEW_VERSIONCODE = [];
    public static int[] APPLE_INREVIEW_VERSIONCODE = [];

    private static string? uuid;

    /// <summary>The device's unique identifier (read on first use, so merely touching this class creates no file).</summary>
    public static string UUID
    {
        get => uuid ??= Device.DeviceId;
        set => uuid = value;
    }

    /// <summary>The developer device id, a deployment setting; "" matches no device.</summary>
    public static string DeveloperDeviceId = BackendOptions.DeveloperDeviceId();

    // Platform queries, replaceable in tests.
    internal static Func<string> VersionNameSource = GlobalLib.GetVersionName;
    internal static Func<int> VersionCodeSource = GlobalLib.GetVersionCode;

    /// <summary>"Android", "IPhonePlayer" or "WebGLPlayer" on those platforms; null on the desktop.</summary>
    internal static Func<string?> RunningPlatform = () => null;

    /// <summary>Raised after each service step of the chain with the step's name (diagnostics, tests).</summary>
    public static event Action<string>? StepCompleted;

    /// <summary>Whether the start-up chain has run to its end.</summary>
    public static bool Initialized => isInit && running == null;

    /// <summary>The start-up chain still running a step at a time, if any.</summary>
    private static IEnumerator<string>? running;

    /// <summary>The start-up chain; only the first call does anything. A chain running a step at a time is finished at once.</summary>
    public static void Initialize(Component? component)
    {
        if (running != null)
        {
            while (InitializeNextStep(component)) { }
            return;
        }
        if (isInit) return;
        foreach (var _ in Steps(component)) { }
    }

    /// <summary>
    /// Runs the start-up chain one step per call (the splash: a step a frame, so no frame waits for
    /// all of it); false once it is done. The same chain as <see cref="Initialize"/>, which finishes it.
    /// </summary>
    public static bool InitializeNextStep(Component? component)
    {
        if (running == null)
        {
            if (isInit) return false;
            running = Steps(component).GetEnumerator();
        }
        if (running.MoveNext()) return true;
        running = null;
        return false;
    }

    private static IEnumerable<string> Steps(Component? component)
    {
        isInit = true;

        try
        {
            var name = VersionNameSource();
            if (!string.IsNullOrEmpty(name)) APP_VERSION = name;
        }
        catch (Exception)
        {
            // No package manager here: keep the built-in version.
        }
        try
        {
            var code = VersionCodeSource();
            if (code >= 1) APP_VERSIONCODE = code;
        }
        catch (Exception)
        {
            // As above.
        }

        if (RunningPlatform() is "Android" or "IPhonePlayer" or "WebGLPlayer") PLATFORM = RunningPlatform()!;

        ManagerHeader.UpdateHeader(
        [
            new("appid", APP_ID),
            new("appversion", APP_VERSION),
            new("appversioncode", APP_VERSIONCODE.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new("uuid", UUID),
            new("platform", PLATFORM),
        ]);
        Log.Info("Vrell UUID " + UUID);
        if (DeveloperDeviceId.Length > 0 && UUID == DeveloperDeviceId) ISDEV = true;
        Log.Enabled = ISDEV;
        // The device id may be made and stored here: the rest waits for the next frame.
        yield return "device";

        // The stored language reaches the text tables as soon as the settings are read.
        Core.Language.LanguageManager.BindToSettings();
        // What interrupted writes of an earlier run left goes before any store is read.
        try { Core.Storage.StorageRecovery.RemoveStaleTemporaryFiles(); }
        catch (Exception e) { Log.Error($"Start-up: removing temporary files failed: {e.Message}"); }
        yield return "start";
        yield return Step("SettingsManager", SettingsManager.Init);
        yield return Step("MasterService", MasterService.Init);
        yield return Step("GameInfoService", GameInfoService.Init);
        yield return Step("LogEvent", LogEvent.Init);
        yield return Step("UserService", UserService.Init);
        yield return Step("AdsManager", AdsManager.Init);
        yield return Step("BackgroundManager", BackgroundManager.Init);
        yield return Step("FacebookService", FacebookService.Init);
        yield return Step("FrasmonService", () => FrasmonService.Init(component));
        yield return Step("StoreService", StoreService.Init);
    }

    /// <summary>The module services: the song service (with the calling component), then the store.</summary>
    public static void InitializeModule(Component? component)
    {
        Step("FrasmonService", () => FrasmonService.Init(component));
        Step("StoreService", StoreService.Init);
    }

    // Each service handles its own failures; one that still throws must not stop the chain.
    private static string Step(string name, Action init)
    {
        try
        {
            init();
        }
        catch (Exception e)
        {
            Log.Error($"Start-up: {name}.Init failed: {e}");
        }
        StepCompleted?.Invoke(name);
        return name;
    }

    /// <summary>Back to the state before the chain (tests).</summary>
    internal static void ResetForTests()
    {
        isInit = false;
        running = null;
        ISDEV = true;
        APP_VERSION = "1.0.1";
        APP_VERSIONCODE = 14;
        PLATFORM = "WindowsEditor";
        uuid = null;
        VersionNameSource = GlobalLib.GetVersionName;
        VersionCodeSource = GlobalLib.GetVersionCode;
        RunningPlatform = () => null;
        StepCompleted = null;
    }
}
