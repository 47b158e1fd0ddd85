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
    private int rastersAfterWarmUp, ownRasters;
    private readonly List<UIDrawItem> items = new();
    private readonly List<Label> sample = new();
    private readonly RasterizedText raster = new();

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
            if (i < 8) sample.Add(label);
        }
        // A large outlined, shadowed label (the race countdown's kind).
        var counter = UIFactory.CreateLabel(canvas.Transform, "GO!", 200, Color.White, TextAnchor.MiddleCenter, new Vector2(700, 460));
        counter.Bold = true;
        counter.Outline = 16;
        counter.Shadow = new Vector2(10, 18);
        counter.ShadowColor = new Color(0, 0, 0, 0.45f);
        sample.Add(counter);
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

    /// <summary>Rasterising nine labels into pixels (eight small ones, one big outlined one) at the window's scale.</summary>
    [Benchmark]
    public int RasterizeLabels()
    {
        var n = 0;
        foreach (var label in sample) n += TextRasterizer.Rasterize(label, 0.5f, raster).Width;
        ownRasters += sample.Count;
        return n;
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
        var extra = TextRasterizer.RasterCount - rastersAfterWarmUp - ownRasters;
        Console.WriteLine($"// Label rasterisations after the first frames: {extra}");
        if (extra != 0) throw new InvalidOperationException($"{extra} labels were rasterised again in steady state.");
        Rl.UnloadRenderTexture(target);
        drawer.Dispose();
        host.Dispose();
    }
}
