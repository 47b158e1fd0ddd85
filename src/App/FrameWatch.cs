using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace App;

/// <summary>
/// Logs the slowest frame of each scene when the scene ends (and of the last one when the game
/// quits). A frame is timed from one drawn frame to the next, so it holds everything: the update,
/// scene building, drawing, the buffer swap and the frame-rate wait. The frame a scene is built in
/// counts for that scene. With a host, the line also says how much of that frame was the update.
/// </summary>
public sealed class FrameWatch(RaylibHost? host = null) : IDrawLayer
{
    private long last;
    private string? scene;
    private double slowest, slowestUpdate;
    private int slowestFrame, frames;

    public int Order => int.MaxValue - 1;

    /// <summary>The lines written so far (also sent to the log).</summary>
    public List<string> Reports { get; } = new();

    public void Draw()
    {
        var now = Stopwatch.GetTimestamp();
        var name = SceneManager.ActiveScene?.Name;
        if (name != scene)
        {
            Report();
            scene = name;
            slowest = 0;
            frames = 0;
        }
        if (last != 0)
        {
            var ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            if (ms > slowest)
            {
                slowest = ms;
                slowestFrame = frames;
                slowestUpdate = host?.LastUpdateMilliseconds ?? double.NaN;
            }
        }
        frames++;
        last = now;
    }

    /// <summary>Writes the line for the scene being timed (nothing before its second frame).</summary>
    public void Report()
    {
        if (scene == null || frames < 2) return;
        var update = double.IsNaN(slowestUpdate) ? "" : string.Format(CultureInfo.InvariantCulture, ", {0:F1} ms of it the update", slowestUpdate);
        var line = string.Format(CultureInfo.InvariantCulture, "Slowest frame of scene '{0}': {1:F1} ms (frame {2} of {3}{4})", scene, slowest, slowestFrame + 1, frames, update);
        Reports.Add(line);
        Log.Info(line);
    }
}
