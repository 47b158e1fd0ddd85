using Engine.Device;

namespace Engine.Sdk;

/// <summary>
/// The phone SDKs as the game reaches them. On the desktop each is a local stand-in configured by
/// "sdk-standins.json" in the data folder; tests replace the configuration or a whole SDK.
/// </summary>
public static class Sdks
{
    private static StandInConfig? config;
    private static IAdMediation? adverts;
    private static IInterstitialClient? interstitialClient;
    private static ISdkCore? core;
    private static IAnalytics? analytics;
    private static IPushMessaging? push;
    private static IRuntimePermissions? permissions;
    private static ISocialNetwork? social;

    /// <summary>The stand-ins' configuration, read from the data folder on first use.</summary>
    public static StandInConfig Config
    {
        get => config ??= StandInConfig.Load(Device.Device.DataFile(StandInConfig.FileName));
        set => config = value;
    }

    public static IAdMediation Adverts { get => adverts ??= new LocalAdMediation(Config.Adverts); set => adverts = value; }
    public static IInterstitialClient InterstitialClient { get => interstitialClient ??= new LocalInterstitialClient(Config.Adverts); set => interstitialClient = value; }
    public static ISdkCore Core { get => core ??= new LocalSdkCore(Config.Analytics); set => core = value; }
    public static IAnalytics Analytics { get => analytics ??= new FileAnalytics(); set => analytics = value; }
    public static IPushMessaging Push { get => push ??= new LocalPushMessaging(Config.Push); set => push = value; }
    public static IRuntimePermissions Permissions { get => permissions ??= new LocalRuntimePermissions(); set => permissions = value; }
    public static ISocialNetwork Social { get => social ??= new LocalSocialNetwork(Config.Social); set => social = value; }

    /// <summary>Forgets every SDK and the configuration; the next use builds fresh stand-ins.</summary>
    public static void Reset(StandInConfig? with = null)
    {
        config = with;
        adverts = null;
        interstitialClient = null;
        core = null;
        analytics = null;
        push = null;
        permissions = null;
        social = null;
    }
}
