/*
 * Compares two captures of the loading scene, one with its clouds and one without, to judge how
 * the clouds blend with the sky. The constructor sets up a UI drawer, a temporary data folder and
 * an offline device, all of which are process-wide or belong to the shared window, and Dispose
 * undoes them. The test projects each cloud's sprite to a pixel box and counts bright and darkened
 * pixels inside it.
 */
using System.Numerics;
using Core.Libs;
using Engine;
using Engine.Desktop;
using Engine.Device;
using Engine.Rendering;
using Game.Scenes;
using Game.WindowTests.Host;
using Xunit;
using Xunit.Abstractions;
using AppConstants = Core.Constants.Constants;

namespace Game.WindowTests.Shell;

/// <summary>The loading screen's backdrop drawn: clouds without seams or dark rims over the sky, at two screen shapes.</summary>
[Collection("Window")]
public sealed class LoadingArtWindowTests : IDisposable
{
    private readonly WindowFixture window;
    private readonly ITestOutputHelper output;
    private readonly CanvasDrawer drawer;
    /// <summary>
    /// Eight characters of a new Guid keep the settings of separate runs apart.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dravik-loadingart-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// The data path is switched to the temporary folder before SettingsManager.Init, so settings
    /// work starts there and not in a folder left by another test.
    /// </summary>
    public LoadingArtWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        this.window = window;
        this.output = output;
        window.Reset();
        drawer = UiBackend.Install(window.Host);
        Directory.CreateDirectory(dataDir);
        FileLib.PersistentDataPath = dataDir;
        RunState.ResetAll();
        // Offline: the loading chain stops at its message and sends nothing.
        Device.ReachabilityOverride = NetworkReachability.NotReachable;
        AppConstants.isInit = true;
        Core.Setting.SettingsManager.Init();
        ShellScenes.Register();
    }

    public void Dispose()
    {
        // The layer leaves the host before it is disposed; otherwise a later frame could draw
        // through a disposed drawer.
        window.Host.RemoveLayer(drawer);
        drawer.Dispose();
        Device.ReachabilityOverride = null;
        RunState.ResetAll();
        window.Host.SetWindowSize(540, 960);
        window.Reset();
        FileLib.PersistentDataPath = null!;
        // A folder that can't be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(960)]
    [InlineData(1170)]
    public void The_clouds_read_as_soft_white_puffs_without_seams_or_dark_rims(int height)
    {
        window.Host.SetWindowSize(540, height);
        window.Host.ResetWorld(1);
        SceneManager.LoadSceneNow(ShellScenes.Loading);
        for (var i = 0; i < 20; i++) window.Host.Frame(1f / 60f);
        Assert.Equal(ShellScenes.Loading, SceneManager.ActiveScene?.Name);
        var path = window.Screenshot($"shell-loading-clouds-540x{height}");
        output.WriteLine("screenshot " + path);

        // This capture must be taken before the clouds are hidden, as the later frame replaces
        // what the window shows.
        var px = new Pixels(window.Host);
        var cam = Camera.Main!;
        var clouds = new[] { "CloudA", "CloudB" }.Select(n => GameObject.Find(n)!.GetComponent<SpriteRenderer>()!).ToArray();
        // The same frame without the clouds: a white cloud may only ever lighten what lies behind it.
        foreach (var c in clouds) c.GameObject.SetActive(false);
        window.Host.Frame(1f / 60f);
        var behind = new Pixels(window.Host);
        foreach (var cloud in clouds)
        {
            // The sprite's world size is scaled and its two opposite corners are projected to the
            // screen. Min and Max then order them, since projection may swap which corner has the
            // smaller y.
            var size = cloud.Sprite!.WorldSize * new Vector2(cloud.Transform.LossyScale.X, cloud.Transform.LossyScale.Y);
            var a = cam.WorldToScreenPoint(cloud.Transform.Position - new Vector3(size.X / 2, size.Y / 2, 0));
            var b = cam.WorldToScreenPoint(cloud.Transform.Position + new Vector3(size.X / 2, size.Y / 2, 0));
            int x0 = (int)MathF.Min(a.X, b.X), x1 = (int)MathF.Max(a.X, b.X), y0 = (int)MathF.Min(a.Y, b.Y), y1 = (int)MathF.Max(a.Y, b.Y);
            Assert.True(x1 - x0 > 60 && y1 - y0 > 30, $"{cloud.GameObject.Name} is drawn {x1 - x0} x {y1 - y0}");
            var dark = 0;
            var white = 0;
            // The box is clipped to the capture because a cloud may reach past the window's edge.
            for (var y = Math.Max(0, y0); y < Math.Min(px.Height, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(px.Width, x1); x++)
                {
                    var l = Luma(px[x, y]);
                    // A drop of up to 3 levels is tolerated: over a background of 180, a value of
                    // 177 passes and 176 counts as dark.
                    if (l < Luma(behind[x, y]) - 3) dark++;
                    if (l > 215) white++;
                }
            output.WriteLine($"{cloud.GameObject.Name}: box {x0},{y0}-{x1},{y1}, white {white}, darker than behind {dark}");
            // A box of 200 x 80 needs more than 4000 bright pixels. The unclipped box is used, so
            // parts outside the window count against the cloud.
            Assert.True(white > (x1 - x0) * (y1 - y0) / 4, $"{cloud.GameObject.Name} is not white enough ({white})");
            Assert.True(dark == 0, $"{cloud.GameObject.Name} darkens {dark} pixels behind it (a dark rim)");
        }
    }

    /// <summary>
    /// Integer brightness from 0 to 255, as the weights add up to 1000. For example 200,220,240
    /// gives 216, just above the 215 that counts as white.
    /// </summary>
    private static int Luma((int R, int G, int B) c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
}
