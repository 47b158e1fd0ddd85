using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Game;
using Game.Scenes;

namespace App;

/// <summary>
/// Writes how long the start took: from the process start to the first drawn splash frame, and to
/// the menu taking input (its buttons popped in). Drawn last, so "drawn" means the whole frame.
/// </summary>
public sealed class StartupClock : IDrawLayer
{
    private readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool splashDrawn, menuReported;

    public StartupClock() => UIMenuCtrl.MenuReady += OnMenuReady;

    public int Order => int.MaxValue;

    public double? FirstSplashFrameMs { get; private set; }
    public double? InteractiveMenuMs { get; private set; }

    public void Draw()
    {
        if (splashDrawn || SceneManager.ActiveScene?.Name != ShellScenes.Splash) return;
        splashDrawn = true;
        FirstSplashFrameMs = Elapsed();
        Console.Error.WriteLine($"Start-up: first splash frame drawn {FirstSplashFrameMs:F0} ms after the process started");
    }

    private void OnMenuReady()
    {
        if (menuReported) return;
        menuReported = true;
        InteractiveMenuMs = Elapsed();
        Console.Error.WriteLine($"Start-up: menu interactive {InteractiveMenuMs:F0} ms after the process started");
    }

    private double Elapsed() => (DateTime.UtcNow - processStart).TotalMilliseconds;
}
