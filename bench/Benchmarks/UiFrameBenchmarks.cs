using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Engine.UI;
using R = Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>
/// One frame of a static canvas of 200 labels and 50 images: the world tick (layout, pointer
/// routing) and the canvas drawing into an off-screen target. After the first frame no label is
/// rasterised again and nothing is allocated. Needs a display (Xvfb).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private RaylibHost host = null!;
    private CanvasDrawer drawer = null!;
    private R.RenderTexture2D target;
    private int rastersAfterWarmUp;
    private readonly List<UIDrawItem> items = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new RaylibHost(new RaylibHostOptions { Width = 540, Height = 960, Resizable = false, NoAudio = true, Title = "UI benchmark" });
        drawer = UiBackend.Install(host);
        Log.RemoveConsole();
        var canvas = UIFactory.CreateCanvas();
        UIFactory.CreatePanel(canvas.Transform, new Color(0.95f, 0.95f, 0.97f));
        for (var i = 0; i < 50; i++)
        {
            var img = UIFactory.CreateImage(canvas.Transform, new Vector2(90, 90), new Color(0.2f + i % 5 * 0.15f, 0.5f, 0.8f));
            img.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20 + i % 10 * 105, -20 - i / 10 * 105), new Vector2(90, 90));
        }
        for (var i = 0; i < 200; i++)
        {
            var label = UIFactory.CreateLabel(canvas.Transform, i % 4 == 0 ? $"ចាប់ផ្តើម {i}" : $"Label <b>{i}</b>", 34, UIFactory.TextColor, TextAnchor.MiddleLeft, new Vector2(200, 50));
            label.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20 + i % 5 * 210, -560 - i / 5 * 33), new Vector2(200, 50));
        }
        target = Rl.LoadRenderTexture(540, 960);
        for (var i = 0; i < 3; i++) Frame();
        rastersAfterWarmUp = TextRasterizer.RasterCount;
    }

    [Benchmark]
    public void Frame()
    {
        Input.BeginFrame();
        World.Current.Tick(1f / 60f);
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new R.Color(0, 0, 0, 255));
        drawer.Draw();
        Rl.EndTextureMode();
    }

    /// <summary>The same frame without drawing: layout, events and the draw list.</summary>
    [Benchmark]
    public int TickAndCollect()
    {
        Input.BeginFrame();
        World.Current.Tick(1f / 60f);
        UIDrawList.Collect(items);
        return items.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var extra = TextRasterizer.RasterCount - rastersAfterWarmUp;
        Console.WriteLine($"// Label rasterisations after the first frames: {extra}");
        if (extra != 0) throw new InvalidOperationException($"{extra} labels were rasterised again in steady state.");
        Rl.UnloadRenderTexture(target);
        drawer.Dispose();
        host.Dispose();
    }
}
