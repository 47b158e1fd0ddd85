using System.Numerics;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Game.Scenes;
using Game.Tests.Race;
using Vintrel.Gameplay.Dravik;

namespace Game.Tests.RaceHud;

/// <summary>The whole race world on its own (HUD, overlays, sound player), built in a headless host, and pointer helpers.</summary>
internal static class HudWorld
{
    public const string SceneName = "RaceHudTest";

    /// <summary>Process-wide race state as a fresh run has it, with the scripted-free advert stand-in.</summary>
    public static void ResetProcess()
    {
        RaceScene.ResetProcessState();
        RaceAdverts.Current = new NoAdverts();
    }

    public static RaceSceneBuilder.RaceWorld Load(HeadlessHost host, bool startButton = true, int laps = 3)
    {
        DravikController.Instance = null;
        DravikController.maxLaps = laps;
        RaceSceneBuilder.RaceWorld? built = null;
        SceneManager.Register(SceneName, () => built = RaceSceneBuilder.Build(startButton: startButton));
        host.LoadScene(SceneName);
        host.StepFrames(30);
        return built!;
    }

    /// <summary>The window pixel (origin top-left, y down) at the centre of a UI rectangle.</summary>
    public static Vector2 WindowPoint(Component ui)
    {
        Canvas.ForceUpdateCanvases();
        var r = ui.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, Screen.Height - (r.Y + r.Height / 2));
    }

    public static void Click(HeadlessHost host, Component ui) => host.Click(WindowPoint(ui));

    public static void Press(HeadlessHost host, Component ui) { host.Input.SetPointer(WindowPoint(ui), true); host.Step(); }

    public static void Release(HeadlessHost host, Component ui) { host.Input.SetPointer(WindowPoint(ui), false); host.Step(); }

    /// <summary>Counts 1 to 5 of each booster in the stores, different per booster so a mix-up shows.</summary>
    public static void StoreBoosters(int turbo = 3, int shield = 1, int mud = 4, int freeze = 2, int missile = 5)
    {
        PlayerStats.turboCount = turbo;
        PlayerStats.shieldCount = shield;
        PlayerStats.mudCount = mud;
        PlayerStats.freezeCount = freeze;
        PlayerStats.missileCount = missile;
    }
}

/// <summary>Records the adverts the end of a race asks for and answers as scripted.</summary>
internal sealed class ScriptedAdverts : IRaceAdverts
{
    public readonly List<string> Asked = new();
    public bool WinGameShown = true;
    public bool InterstitialShown = true;

    public void ShowAdsWinGame(Action? onSuccess, Action? onFail)
    {
        Asked.Add("win");
        (WinGameShown ? onSuccess : onFail)?.Invoke();
    }

    public void ShowInterstitialAd2(Action? onSuccess, Action? onFail)
    {
        Asked.Add("inter2");
        var answer = InterstitialShown ? onSuccess : onFail;
        Engine.Timer.DelayFrames(global::Core.Net.Ads.AdsManager.Instance.GameObject, 2, () => answer?.Invoke());
    }
}

/// <summary>No advert network loaded: the win-game advert fails at once, the interstitial two frames later.</summary>
internal sealed class NoAdverts : IRaceAdverts
{
    public void ShowAdsWinGame(Action? onSuccess, Action? onFail) => onFail?.Invoke();

    public void ShowInterstitialAd2(Action? onSuccess, Action? onFail)
    {
        Log.Error("Interstitial ad is not ready yet.");
        // The manager survives scene loads, so the answer still comes after a restart.
        Engine.Timer.DelayFrames(global::Core.Net.Ads.AdsManager.Instance.GameObject, 2, () => onFail?.Invoke());
    }
}
