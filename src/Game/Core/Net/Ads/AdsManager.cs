using Engine;

namespace Core.Net.Ads;

/// <summary>The app's single entry for adverts; one instance that survives scene loads.</summary>
public class AdsManager : Component
{
    private static AdsManager? _instance;

    // Advert switches; the remote configuration sets them at start-up.
    public static bool isShowAppFocus;
    public static bool isShowAppOpen = true;
    public static bool isShowWinGame = true;
    public static bool isShowFailGame = true;
    public static bool IsShowSaveMe = true;
    public static bool isUseAdsToGetShield = true;
    public static bool isShowGameBanner = true;
    public static bool isShowLoopAdsMainMenu;
    public static int showLoopAdsMainMenuDelaySecond = 60;
    public static bool isShowStartGameplay = true;

    /// <summary>The instance; when there is none, one is made on its own object that survives scene loads.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (_instance != null && _instance.GameObject.IsAlive) return _instance;
            var holder = new GameObject("AdsManager");
            holder.DontDestroyOnLoad();
            _instance = holder.AddComponent<AdsManager>();
            return _instance;
        }
    }

    /// <summary>Start-up step: nothing to do.</summary>
    public static void Init()
    {
    }

    public override void Awake()
    {
        // One placed in a scene becomes the instance when there is none; a second is left alone.
        if (_instance != null && _instance.GameObject.IsAlive) return;
        _instance = this;
        GameObject.DontDestroyOnLoad();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
