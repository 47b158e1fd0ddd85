/*
 * Checks how canvas scaling and camera angle follow the window size, how screen density separates
 * tablets from phones, how camera view sizes are worked out and how a size change is announced.
 * The fitting tests go through Fit, which builds a headless world of a given size with a tagged
 * camera and a configured canvas, ticks it once and returns the scaler and camera. Screen, Time
 * and CanvasConfigs hold static state, so Dispose puts it back after each test.
 */
using System.Numerics;
using Core.Configs;
using Core.Handler;
using Core.Libs;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;
using static Game.Tests.CoreUI.CoreUiKit;

namespace Game.Tests.CoreUI;

public sealed class FittingTests : IDisposable
{
    public void Dispose()
    {
        // Static values outlive the test instance: without these resets a frame rate of 30 or a
        // density of 240 would carry over into later tests.
        CanvasConfigs.ResetRun();
        Time.TargetFrameRate = 60;
        Screen.Dpi = 96;
    }

    private static (CanvasScaler scaler, Camera camera) Fit(int w, int h)
    {
        new HeadlessHost(width: w, height: h);
        // Only the first canvas of a run sets the frame rate, so the count has to start afresh
        // with each new host.
        CanvasConfigs.ResetRun();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        CanvasScaler? scaler = null;
        GameObject.Instantiate(() =>
        {
            var go = new GameObject("Canvas");
            go.AddComponent<RectTransform>();
            scaler = go.AddComponent<CanvasScaler>();
            // Starts in a different mode, so that finding ScaleWithScreenSize afterwards proves
            // the configuration was applied.
            scaler.Mode = ScaleMode.ConstantPixelSize;
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasConfigs>();
            go.AddComponent<CameraConfig>();
            return go;
        }, null);
        World.Current.Tick(0.016f);
        return (scaler!, cam);
    }

    /// <summary>
    /// Below an aspect (w / h) of 0.6 the expected angle is 60 * 0.6 / aspect * 0.96: 1080x2400 is
    /// 0.45 and gives 76.8, 1080x2880 is 0.375 and gives 92.16. From 0.6 up it stays 60. The weight
    /// equals the aspect at 0.6, 0.75 and 1, but is 0.5 at 0.45 and 0.5625, and 0 at 0.375.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0.5f, 76.8f)]
    [InlineData(720, 1200, 0.6f, 60f)]
    [InlineData(1536, 2048, 0.75f, 60f)]
    [InlineData(1080, 2880, 0f, 92.16f)]
    [InlineData(1080, 1920, 0.5f, 60f * 0.6f / 0.5625f * 0.96f)]
    [InlineData(1000, 1000, 1f, 60f)]
    public void PortraitFittingTable(int w, int h, float weight, float fov)
    {
        var (scaler, cam) = Fit(w, h);
        Assert.Equal(ScaleMode.ScaleWithScreenSize, scaler.Mode);
        Assert.Equal(new Vector2(1080, 1920), scaler.ReferenceResolution);
        Near(weight, scaler.MatchWidthOrHeight);
        Near(fov, cam.FieldOfView, 0.01f);
    }

    [Fact]
    public void LandscapeKeepsAPortraitReference()
    {
        var (scaler, cam) = Fit(2400, 1080);
        Assert.Equal(new Vector2(1080, 1920), scaler.ReferenceResolution);
        Near(1f, scaler.MatchWidthOrHeight);
        Near(60, cam.FieldOfView);
        Near(1 - 4000f / 6000f, CanvasConfigs.Weight(6000, 4000, 0.5f, 1920), 1e-4f);
    }

    [Fact]
    public void ZeroSizeWindowKeepsFiniteValues()
    {
        var (scaler, cam) = Fit(0, 0);
        Assert.True(float.IsFinite(cam.FieldOfView));
        Near(60, cam.FieldOfView);
        Assert.True(float.IsFinite(scaler.MatchWidthOrHeight));
        Assert.Equal(60f, CameraConfig.FieldOfViewFor(0, 1920));
        Assert.Equal(60f, CameraConfig.FieldOfViewFor(1080, 0));
        Assert.True(float.IsFinite(CanvasConfigs.Weight(0, 0)));
        // Only the width has to be zero here; Y is blanked so that the height does not take part
        // in the comparison.
        Assert.Equal(Vector2.Zero, CameraLib.GetWHPerUnitOrthographic(cam) with { Y = 0 });
    }

    [Fact]
    public void OnlyTheFirstCanvasSetsTheFrameRate()
    {
        new HeadlessHost(width: 1080, height: 1920);
        CanvasConfigs.ResetRun();
        void Make(int rate) => GameObject.Instantiate(() =>
        {
            var go = new GameObject("Canvas");
            // The rate is assigned inside the builder, so it is in place before Instantiate
            // returns.
            go.AddComponent<CanvasConfigs>().frameRate = rate;
            return go;
        }, null);
        Make(30);
        Make(120);
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(240f, true)]
    [InlineData(239.9f, false)]
    public void TabletFromDensity(float dpi, bool tablet)
    {
        Screen.Dpi = dpi;
        Assert.Equal(tablet, CheckLib.IsTablet());
        Assert.Equal(!tablet, CheckLib.IsPhone());
    }

    /// <summary>
    /// At 90 degrees and distance 4 the view is 2 * 4 * tan(45°) = 8 high and, with an aspect of
    /// 0.5, 4 wide. Around X = 10 that gives 8 to 12. The limits take Up and Down from Z (5 ± 4),
    /// whereas the point tests measure Y around 0.
    /// </summary>
    [Fact]
    public void CameraViewSizesAndPointTests()
    {
        var (_, cam) = Fit(1000, 2000);
        cam.FieldOfView = 90;
        cam.Transform.Position = new Vector3(10, 0, 5);
        var size = CameraLib.GetWHPerUnitPerspective(cam, 4);
        Near(8, size.Y, 1e-3f);
        Near(4, size.X, 1e-3f);
        var limits = CameraLib.GetLimitPointPerspective(null, 4);
        Near(8, limits.Left); Near(12, limits.Right); Near(9, limits.Up); Near(1, limits.Down);
        Assert.True(CameraLib.PointInCamera(new Vector3(11.9f, 3.9f, 0), 0, cam, 4));
        Assert.False(CameraLib.PointInCameraHorizontal(new Vector3(12.5f, 0, 0), 0, cam, 4));
        // The second argument widens the view: 12.5 lies outside the edge at 12 but inside 12 + 1.
        Assert.True(CameraLib.PointInCameraHorizontal(new Vector3(12.5f, 0, 0), 1, cam, 4));
        Assert.False(CameraLib.PointInCameraVerizontal(new Vector3(10, 4.5f, 0), 0, cam, 4));
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        Near(new Vector3(5, 10, 0), new Vector3(CameraLib.GetWHPerUnitOrthographic(cam), 0));
    }

    [Fact]
    public void OrientationChangesAreAnnounced()
    {
        new HeadlessHost(width: 1080, height: 1920);
        var canvas = Canvas();
        var handler = UIFactory.CreateObject("Orientation", canvas.Transform).GameObject.AddComponent<OrientationHandler>();
        handler.RectTransform().Stretch();
        var seen = new List<string>();
        handler.OnOrientationChanged += o => seen.Add(o.ToString());
        handler.OnScreenSizeChanged += () => seen.Add("size");
        World.Current.Tick(0.016f);
        // Drops whatever the first tick reported, so that the entries checked below come from the
        // size change.
        seen.Clear();
        Screen.SetSize(1920, 1080);
        World.Current.Tick(0.016f);
        Assert.Contains("LandscapeLeft", seen);
        Assert.Contains("size", seen);
        Assert.Equal(ScreenOrientation.LandscapeLeft, handler.currentOrientation);
    }
}

internal static class ComponentRect
{
    public static RectTransform RectTransform(this Component c) => c.GameObject.GetComponent<RectTransform>()!;
}
