using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Game.WindowTests.Ui;

/// <summary>One 540 x 960 window for the UI window tests, with the canvas drawer installed.</summary>
public sealed class UiWindow : IDisposable
{
    private readonly bool owned;

    public UiWindow()
    {
        if (RaylibHost.Current is { } existing) Host = existing;
        else
        {
            Host = new RaylibHost(new RaylibHostOptions { Width = 540, Height = 960, Resizable = false, NoAudio = true, Title = "UI tests", Unthrottled = true });
            owned = true;
        }
        Drawer = UiBackend.Install(Host);
        // Beside the other window tests' screenshots (test.sh points this at artifacts/screenshots).
        ScreenshotDir = Environment.GetEnvironmentVariable("DRAVIK_SCREENSHOTS") is { Length: > 0 } dir
            ? Path.GetFullPath(dir)
            : Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(ScreenshotDir);
    }

    public RaylibHost Host { get; }
    public CanvasDrawer Drawer { get; }
    public string ScreenshotDir { get; }

    /// <summary>A fresh world with a canvas scaled from the reference (0.5 in this window) and a white background.</summary>
    public Canvas NewCanvas(Color? background = null)
    {
        Host.ResetWorld(1);
        var canvas = UIFactory.CreateCanvas();
        UIFactory.CreatePanel(canvas.Transform, background ?? Color.White, "Background").RaycastTarget = false;
        return canvas;
    }

    public void Frames(int n = 2) { for (var i = 0; i < n; i++) Host.Frame(1f / 60f); }

    public Pixels Read() { var (w, h, rgb) = Host.ReadPixels(); return new Pixels(w, h, rgb); }

    public string Save(string name)
    {
        var path = Path.Combine(ScreenshotDir, $"ui-{name}.png");
        Xunit.Assert.True(Host.SaveScreenshot(path), $"screenshot {path} not written");
        Console.WriteLine($"screenshot: {path}");
        return path;
    }

    public void Dispose()
    {
        Host.RemoveLayer(Drawer);
        Drawer.Dispose();
        if (owned) Host.Dispose();
    }
}

/// <summary>RGB pixels, top row first.</summary>
public sealed class Pixels
{
    public Pixels(int width, int height, byte[] rgb) { Width = width; Height = height; Rgb = rgb; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get { var i = (y * Width + x) * 3; return (Rgb[i], Rgb[i + 1], Rgb[i + 2]); }
    }

    /// <summary>The largest difference of one colour channel between the two pictures.</summary>
    public static int MaxDifference(Pixels a, Pixels b)
    {
        var max = 0;
        for (var i = 0; i < a.Rgb.Length; i++) max = Math.Max(max, Math.Abs(a.Rgb[i] - b.Rgb[i]));
        return max;
    }

    public int Gray(int x, int y) { var (r, g, b) = this[x, y]; return (r * 30 + g * 59 + b * 11) / 100; }

    /// <summary>Pixels in the area matching a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }
}
