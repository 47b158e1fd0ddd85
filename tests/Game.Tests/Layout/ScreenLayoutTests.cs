using Core.Extensions;
using Engine;
using Engine.UI;
using Game.Scenes;
using Game.Tests.Shell;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Layout;

/// <summary>
/// Every screen of the main road at each window shape the game supports: no widget a player can
/// reach lies partly off screen or over another one.
/// </summary>
public sealed class ScreenLayoutTests : ShellTestBase
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 540, 1170 }, { 720, 1280 }, { 768, 1024 }, { 1280, 720 } };

    private readonly List<string> faults = new();

    /// <summary>Pixels every widget keeps from the window's edges (30 reference units at the smallest scale, 0.375).</summary>
    public const float EdgeMargin = 10f;

    /// <summary>Checks the screen as it is; <paramref name="reached"/> names a widget the screen must offer, so a step that showed nothing fails.</summary>
    private void Check(string screen, string reached)
    {
        var found = LayoutCheck.Check(EdgeMargin);
        foreach (var f in found) faults.Add($"{screen}: {f}");
        var names = LayoutCheck.Reachable().Select(w => w.Object.Name).ToList();
        Assert.True(names.Contains(reached), $"{screen}: no {reached} among {string.Join(", ", names)}");
    }

    /// <summary>The logo's badge and title keep off the race world's start banner and every widget; no widget sits on the banner.</summary>
    private void LogoClear()
    {
        var logo = GameObject.FindObjectOfType<LogoCtrl>()!.Transform;
        var banner = BannerOnScreen();
        foreach (var w in LayoutCheck.Reachable())
            if (!w.Rect.Intersect(banner).IsEmpty) faults.Add($"menu: {w.Path} {w.Rect} on the start banner {banner}");
        foreach (var part in new[] { "Badge", "Title" })
        {
            var r = logo.Find(part)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            if (!r.Intersect(banner).IsEmpty) faults.Add($"menu: logo {part} {r} on the start banner {banner}");
            foreach (var w in LayoutCheck.Reachable())
                if (!r.Intersect(w.Rect).IsEmpty) faults.Add($"menu: logo {part} {r} under {w.Path} {w.Rect}");
        }
    }

    /// <summary>Screen bounds (pixels, y up) of the start banner's mesh as the menu's camera shows it.</summary>
    private static Rect BannerOnScreen()
    {
        var banner = GameObject.Find("Banner")!;
        var mesh = banner.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh!;
        var camera = Engine.Rendering.Camera.Main!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in mesh.Vertices)
        {
            var p = camera.WorldToScreenPoint(System.Numerics.Vector3.Transform(v, banner.Transform.LocalToWorld));
            var y = Screen.Height - p.Y;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        Assert.True(y1 > 0 && y0 < Screen.Height, $"the start banner is not on screen ({x0}, {y0})-({x1}, {y1})");
        return Rect.MinMax(x0, y0, x1, y1);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_main_road_fits_the_window(int width, int height)
    {
        Screen.SetSize(width, height);
        // Fresh advert stand-ins: a banner of an earlier test's world is not on this screen.
        Engine.Sdk.Sdks.Reset(new Engine.Sdk.StandInConfig());

        Host.LoadScene(ShellScenes.Loading);
        var loading = GameObject.FindObjectOfType<UILoadingCtrl>()!;
        Host.Step();
        // The failure state of the loading screen: its message and the retry control.
        loading._message!.GameObject.SetActive(true);
        loading._message.Text = "The server did not answer in time. Check the connection and try again.";
        loading._retryButton!.GameObject.SetActive(true);
        Check("loading with retry", "Retry");
        loading._message.GameObject.SetActive(false);
        loading._retryButton.GameObject.SetActive(false);

        Assert.True(PumpUntil(() => InMenu, 20), "the menu did not open");
        Host.StepSeconds(1.2f);
        GameObject.FindObjectOfType<Engine.Sdk.AdOverlay>()?.Close();
        Host.StepSeconds(0.2f);
        Check("menu", "BtnPlay");
        LogoClear();

        // Nobody signed in: the login button instead of the avatar plate.
        var buttons = UIMenuCtrl.Instance!.UIButtonCtrl!;
        buttons.avatarUI!.GameObject.SetActive(false);
        buttons.btnLogin!.GameObject.SetActive(true);
        Check("menu with login", "BtnLogin");
        buttons.btnLogin.GameObject.SetActive(false);
        buttons.avatarUI.GameObject.SetActive(true);

        AlertConfirmCtrl.Instance!.Show("A new version is available. Update now?", null, false, null);
        Host.StepSeconds(0.6f);
        Check("confirm", "Confirm");
        AlertConfirmCtrl.Instance.Hide(false);
        Host.StepSeconds(0.6f);

        PopUpNotification.Instance!.Show("Internet is not connected. Please check your connection and try again.");
        Host.StepSeconds(0.6f);
        Check("message box", "Close");
        PopUpNotification.Instance.Hide(false);
        Host.StepSeconds(0.6f);

        // The race's banner advert on: the skill bar must stay clear of it.
        global::Core.Net.Ads.AdsManager.isShowGameBanner = true;
        buttons.btnPlay!.Press();
        var race = DravikController.Instance!;
        Assert.True(Host.StepUntil(() => race.isStart, 8f), "the race did not start");
        Host.StepSeconds(1f);
        Assert.True(Engine.Sdk.Sdks.Adverts.IsBannerShown, "no banner in the race");
        Check("race hud", "ButtonBrake");

        race.OnPause(true);
        Host.StepSeconds(0.6f);
        Check("pause", "ButtonRESUME");
        PopUpPause.Instance!.OnButtonResume();
        Host.StepSeconds(0.6f);

        PopUpResult.Instance!.ShowPopUp();
        Host.StepSeconds(0.6f);
        Check("result", "ButtonNEXT");

        Engine.Sdk.Sdks.Reset();
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }
}
