using System.Globalization;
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
    private readonly DateTime processStart = ProcessStartUtc();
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

    /// <summary>
    /// When this process started (UTC): the kernel's start time (/proc/self/stat, clock ticks since
    /// boot) against the time since boot (/proc/uptime), read directly rather than through the
    /// process API, whose assemblies the game has no other use for. Now, when they cannot be read.
    /// </summary>
    internal static DateTime ProcessStartUtc()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // The command name is in parentheses and may hold spaces: fields count after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Field 22, starttime, is the 20th after the name; user-space clock ticks are 1/100 s.
            var startedAfterBoot = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return DateTime.UtcNow - TimeSpan.FromSeconds(Math.Max(0, uptime - startedAfterBoot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return DateTime.UtcNow;
        }
    }
}
