namespace Engine.Sdk;

/// <summary>
/// The desktop stand-in of the direct interstitial client. A load answers after the configured
/// real seconds with an advert, or with the configured error; a loaded advert shows as a
/// full-window overlay, or fails to open with the configured error.
/// </summary>
public sealed class LocalInterstitialClient : IInterstitialClient
{
    private readonly List<string> loads = new();

    public LocalInterstitialClient(AdvertConfig config) { Config = config; }

    public AdvertConfig Config { get; }

    /// <summary>The ad unit ids asked for, oldest first.</summary>
    public IReadOnlyList<string> Loads => loads;

    /// <summary>The advert on screen, or none.</summary>
    public AdOverlay? Current { get; internal set; }

    public void Load(string adUnitId, Action<IInterstitialAd?, string?> answered)
    {
        loads.Add(adUnitId);
        var settings = Config.Interstitial2;
        var outcome = settings.Outcome;
        var error = settings.Error;
        void Answer()
        {
            if (string.IsNullOrWhiteSpace(adUnitId)) answered(null, "Invalid ad unit id.");
            else if (outcome == Interstitial2Outcome.FailsToLoad) answered(null, error);
            else answered(new LocalInterstitialAd(this, adUnitId, outcome == Interstitial2Outcome.FailsToShow ? error : null), null);
        }
        if (settings.LoadSeconds > 0) Timer.Delay(null, settings.LoadSeconds, Answer, useRealTime: true);
        else Timer.DelayFrames(null, 1, Answer);
    }

    private sealed class LocalInterstitialAd(LocalInterstitialClient client, string adUnitId, string? showError) : IInterstitialAd
    {
        private bool destroyed;
        private bool used;

        public string ResponseInfo => $"{{ \"adUnitId\": \"{adUnitId}\", \"adapter\": \"local\" }}";

        public event Action? OnAdFullScreenContentClosed;
        public event Action<string>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => !destroyed && !used;

        public void Show()
        {
            if (destroyed) return;
            if (used || client.Current != null || showError != null)
            {
                var error = showError ?? "The ad has already been shown or another one is on screen.";
                Timer.DelayFrames(null, 1, () => { if (!destroyed) OnAdFullScreenContentFailed?.Invoke(error); });
                return;
            }
            used = true;
            AdOverlay? overlay = null;
            overlay = AdOverlay.Open(AdKind.Interstitial, "Interstitial 2", client.Config.Seconds, client.Config.AutoClose, _ =>
            {
                if (client.Current == overlay) client.Current = null;
                if (!destroyed) OnAdFullScreenContentClosed?.Invoke();
            });
            client.Current = overlay;
        }

        public void Destroy()
        {
            destroyed = true;
            OnAdFullScreenContentClosed = null;
            OnAdFullScreenContentFailed = null;
        }
    }
}
