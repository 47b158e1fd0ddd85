using Engine;
using Engine.Desktop;
using Xunit;

namespace Game.WindowTests.Host;

/// <summary>
/// The one window of the test process (raylib allows one), opened for the first window test and
/// closed after the last. Tests that need pixels join the "Window" collection and call
/// <see cref="Reset"/> to start from an empty world.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Host = new RaylibHost(new RaylibHostOptions { Width = 540, Height = 960, Resizable = false, Seed = 1, Unthrottled = true });
        ScreenshotDir = Environment.GetEnvironmentVariable("DRAVIK_SCREENSHOTS") is { Length: > 0 } dir
            ? Path.GetFullPath(dir)
            : Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(ScreenshotDir);
    }

    public RaylibHost Host { get; }
    public string ScreenshotDir { get; }

    /// <summary>An empty world with frames that do not wait for the display rate.</summary>
    public void Reset(int seed = 1)
    {
        Host.ResetWorld(seed);
        Time.TargetFrameRate = 0;
    }

    /// <summary>Saves the last frame under the screenshot folder and returns its path.</summary>
    public string Screenshot(string name)
    {
        var path = Path.Combine(ScreenshotDir, name + ".png");
        Assert.True(Host.SaveScreenshot(path), $"screenshot {path} not written");
        Console.WriteLine($"screenshot: {path}");
        return path;
    }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;

/// <summary>Reads pixels of the last frame.</summary>
public sealed class Pixels
{
    private readonly byte[] rgb;
    public Pixels(RaylibHost host) { (Width, Height, rgb) = host.ReadPixels(); }
    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static bool Near((int R, int G, int B) a, Color c, int tolerance = 3)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(a.R - r) <= tolerance && Math.Abs(a.G - g) <= tolerance && Math.Abs(a.B - b) <= tolerance;
    }
}
