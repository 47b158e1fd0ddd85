using Engine;

/// <summary>Holds the addresses of the menu and play background images; one instance that survives scene loads.</summary>
public class BackgroundManager : Component
{
    static BackgroundManager() => RunState.Register(typeof(BackgroundManager));

    private static BackgroundManager? instance;

    public string UrlImageMenuTop = "";
    public string UrlImageMenuBackground = "";
    public string UrlImageMenuDefault = "";
    public string UrlImagePlayBackground = "";
    public string UrlImagePlayFrontground = "";
    public string UrlImagePlayFootter = "";

    /// <summary>The holder; created on an object that survives scene loads when there is none.</summary>
    public static BackgroundManager Instance
    {
        get
        {
            if (instance != null && instance.GameObject.IsAlive) return instance;
            var holder = new GameObject("BackgroundManager");
            holder.DontDestroyOnLoad();
            instance = holder.AddComponent<BackgroundManager>();
            return instance;
        }
    }

    /// <summary>Start-up step.</summary>
    public static void Init() => Log.Info("Init Background Manager");

    /// <summary>Fetches a picture into the download cache ahead of its use; a failure is only logged.</summary>
    public static void PreDownloadImage(string url) =>
        Core.Net.Services.DownloadFile.ImageFile(url, new Core.Net.CallBack
        {
            onFail = message => Log.Error("Error Download Image: " + message),
        });

    public override void Awake()
    {
        // The first holder placed in a scene wins and lives on; a second one is left alone.
        if (instance != null && instance.GameObject.IsAlive && instance != this) return;
        instance = this;
        GameObject.DontDestroyOnLoad();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
