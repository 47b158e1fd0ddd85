using System.Numerics;
using Engine.UI;

namespace Engine.Sdk;

/// <summary>
/// The desktop stand-in of the advert facade. Availability per kind comes from the configuration
/// (read live, so tests can change it); an advert is a full-window <see cref="AdOverlay"/>, one at a
/// time; the banner is a strip across the bottom of the window and the medium rectangle a box at
/// the top. Initialisation and consent answer at once.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    /// <summary>Height of the banner strip in reference units (1080 x 1920 screen).</summary>
    public const float BannerHeight = 150;

    private readonly List<AdKind> shown = new();
    private Canvas? banner;
    private Canvas? mediumRectangle;

    public LocalAdMediation(AdvertConfig config) { Config = config; }

    public AdvertConfig Config { get; }
    public AdNetwork SelectedNetwork => Config.Network;
    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    public int ConsentRequests { get; private set; }

    /// <summary>The adverts put on screen, oldest first (banner and medium rectangle included).</summary>
    public IReadOnlyList<AdKind> Shown => shown;

    /// <summary>The full-window advert on screen, or none.</summary>
    public AdOverlay? Current { get; private set; }

    public bool IsBannerShown => banner != null && banner.IsAlive;
    public bool IsMediumRectangleShown => mediumRectangle != null && mediumRectangle.IsAlive;
    public Canvas? Banner => IsBannerShown ? banner : null;

    public void Initialize(Action? completed)
    {
        InitializeCount++;
        RequestConsent(null);
        IsInitialized = true;
        completed?.Invoke();
    }

    public void RequestConsent(Action<bool>? answered)
    {
        ConsentRequests++;
        answered?.Invoke(Config.Consent);
    }

    public void Log(string message) => Engine.Log.Info(message);

    public void ShowBanner()
    {
        if (IsBannerShown || !Config.IsAvailable(AdKind.Banner)) return;
        shown.Add(AdKind.Banner);
        banner = Strip("Advert Banner", 31000, new Vector2(0, 0), new Vector2(1, 0), BannerHeight, new Color(0.13f, 0.32f, 0.75f),
            "Advertisement banner");
    }

    public void HideBanner()
    {
        if (IsBannerShown) GameObject.Destroy(banner!.GameObject);
        banner = null;
    }

    public void ShowMediumRectangle()
    {
        if (IsMediumRectangleShown || !Config.IsAvailable(AdKind.MediumRectangle)) return;
        shown.Add(AdKind.MediumRectangle);
        var canvas = UIFactory.CreateCanvas("Advert Medium Rectangle", 31000);
        canvas.GameObject.DontDestroyOnLoad();
        var box = UIFactory.CreateImage(canvas.Transform, new Vector2(750, 625), new Color(0.13f, 0.32f, 0.75f), null, "Rectangle");
        box.RaycastTarget = true;
        box.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(750, 625));
        UIFactory.CreateLabel(box.Transform, "Advertisement", 60, Color.White).RectTransform.Stretch();
        mediumRectangle = canvas;
    }

    public void HideMediumRectangle()
    {
        if (IsMediumRectangleShown) GameObject.Destroy(mediumRectangle!.GameObject);
        mediumRectangle = null;
    }

    public bool IsInterstitialAvailable() => CanShow(AdKind.Interstitial);
    public bool IsRewardedVideoAvailable() => CanShow(AdKind.RewardedVideo);
    public bool IsRewardedInterstitialAvailable() => CanShow(AdKind.RewardedInterstitial);
    public bool IsAppOpenAvailable() => CanShow(AdKind.AppOpen);

    public void ShowInterstitial(Action? closed) => Show(AdKind.Interstitial, "Interstitial", _ => closed?.Invoke());
    public void ShowRewardedVideo(Action<bool>? completed) => Show(AdKind.RewardedVideo, "Rewarded video", c => completed?.Invoke(c));
    public void ShowRewardedInterstitial(Action<bool>? completed) => Show(AdKind.RewardedInterstitial, "Rewarded interstitial", c => completed?.Invoke(c));
    public void ShowAppOpen(Action? closed) => Show(AdKind.AppOpen, "App open", _ => closed?.Invoke());

    /// <summary>Closes the advert on screen early, as the close button does.</summary>
    public void CloseCurrent() => Current?.Close();

    private bool CanShow(AdKind kind) => IsInitialized && Config.IsAvailable(kind) && Current == null;

    private void Show(AdKind kind, string title, Action<bool> finished)
    {
        if (!CanShow(kind))
        {
            // Like a facade asked for an advert it has not loaded: nothing shows, the caller hears at once.
            Engine.Log.Warning($"Adverts: no {title} advert is ready");
            finished(false);
            return;
        }
        shown.Add(kind);
        AdOverlay? overlay = null;
        overlay = AdOverlay.Open(kind, title, Config.Seconds, Config.AutoClose, completed =>
        {
            if (Current == overlay) Current = null;
            finished(completed);
        });
        Current = overlay;
    }

    /// <summary>A canvas holding one strip across the window at the anchors given.</summary>
    internal static Canvas Strip(string name, int sortOrder, Vector2 anchorMin, Vector2 anchorMax, float height, Color color, string text)
    {
        var canvas = UIFactory.CreateCanvas(name, sortOrder);
        canvas.GameObject.DontDestroyOnLoad();
        var strip = UIFactory.CreateImage(canvas.Transform, Vector2.Zero, color, null, "Strip");
        strip.RaycastTarget = true;
        var rt = strip.RectTransform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, anchorMin.Y);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
        UIFactory.CreateLabel(strip.Transform, text, 56, new Color(1f, 0.86f, 0.2f)).RectTransform.Stretch();
        return canvas;
    }
}
