using System.Numerics;
using Core.Net.Ads;
using Engine;
using Engine.Sdk;
using Engine.UI;
using Game.Tests.Core;

namespace Game.Tests.Platform;

/// <summary>A headless host, a fresh data folder, fresh SDK stand-ins (adverts of one second) and a fresh ads manager.</summary>
public abstract class AdsTestBase : IDisposable
{
    protected readonly CoreTestEnvironment Env = new();
    protected readonly HeadlessHost Host = new(seed: 1);
    protected readonly StandInConfig Config = new();

    protected AdsTestBase()
    {
        Config.Adverts.Seconds = 1f;
        Config.Adverts.Interstitial2.LoadSeconds = 0;
        Sdks.Reset(Config);
        AdsManager.ResetForTests();
        Vintrel.Gameplay.Dravik.RaceAdverts.Reset();
    }

    protected LocalAdMediation Facade => (LocalAdMediation)Sdks.Adverts;
    protected LocalInterstitialClient Client => (LocalInterstitialClient)Sdks.InterstitialClient;

    /// <summary>The ads manager after its first frame (the facade initialised).</summary>
    protected AdsManager Ads()
    {
        var ads = AdsManager.Instance;
        Host.Step();
        return ads;
    }

    protected void Available(bool interstitial, bool rewardedInterstitial, bool rewardedVideo, bool appOpen = true)
    {
        Config.Adverts.Available[AdKind.Interstitial] = interstitial;
        Config.Adverts.Available[AdKind.RewardedInterstitial] = rewardedInterstitial;
        Config.Adverts.Available[AdKind.RewardedVideo] = rewardedVideo;
        Config.Adverts.Available[AdKind.AppOpen] = appOpen;
    }

    protected int LogCount(string text) => Env.LogLines.Count(l => l.Text == text);

    /// <summary>Presses and releases the pointer over the middle of a UI rectangle.</summary>
    protected void Click(RectTransform rect)
    {
        Host.Step();
        var r = rect.GetScreenRect();
        Host.Click(new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2)));
    }

    public virtual void Dispose()
    {
        AdsManager.ResetForTests();
        Sdks.Reset();
        Env.Dispose();
    }
}
