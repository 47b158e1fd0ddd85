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
/// The race is also timed on its own, from the countdown's start to the result pop-up's first
/// half second (<see cref="ResultTailFrames"/> frames), whichever scene it is played in.
/// </summary>
public sealed class FrameWatch(RaylibHost? host = null) : IDrawLayer
{
    private long last;
    private string? scene;
    private double slowest, slowestUpdate;
    private int slowestFrame, frames;
    private readonly Span race = new();
    private bool raceDone, countdownHidden;
    private int resultFrames = -1;

    /// <summary>Frames timed after the result pop-up shows.</summary>
    public const int ResultTailFrames = 30;

    /// <summary>Slowest frame of a stretch of frames.</summary>
    private sealed class Span
    {
        public double Slowest, SlowestUpdate;
        public int SlowestFrame, Frames;
        public bool On;

        public void Add(double ms, double update)
        {
            if (Frames > 0 && ms > Slowest)
            {
                Slowest = ms;
                SlowestFrame = Frames;
                SlowestUpdate = update;
            }
            Frames++;
        }
    }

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
        var ms = last != 0 ? Stopwatch.GetElapsedTime(last, now).TotalMilliseconds : 0;
        var update = host?.LastUpdateMilliseconds ?? double.NaN;
        if (last != 0 && ms > slowest)
        {
            slowest = ms;
            slowestFrame = frames;
            slowestUpdate = update;
        }
        frames++;
        last = now;
        WatchRace(ms, update);
    }

    private void WatchRace(double ms, double update)
    {
        if (raceDone) return;
        var controller = Vintrel.Gameplay.Dravik.DravikController.Instance;
        if (!race.On)
        {
            // The countdown's first frame (its picture going from hidden to shown) starts the race;
            // that frame's own time counts for the menu only.
            var shown = controller?.counterImg?.ActiveInHierarchy == true;
            if (!shown) countdownHidden = controller != null;
            if (!shown || !countdownHidden) return;
            race.On = true;
            race.Add(0, update);
            return;
        }
        race.Add(ms, update);
        if (resultFrames < 0 && PopUpResult.Instance?.IsShow() == true) resultFrames = 0;
        else if (resultFrames >= 0 && ++resultFrames >= ResultTailFrames) ReportRace(finished: true);
    }

    private void ReportRace(bool finished)
    {
        raceDone = true;
        if (race.Frames < 2) return;
        var update = double.IsNaN(race.SlowestUpdate) ? "" : string.Format(CultureInfo.InvariantCulture, ", {0:F1} ms of it the update", race.SlowestUpdate);
        var line = string.Format(CultureInfo.InvariantCulture, "Slowest frame of the race: {0:F1} ms (frame {1} of {2}{3}){4}",
            race.Slowest, race.SlowestFrame + 1, race.Frames, update, finished ? "" : ", quit before the result");
        Reports.Add(line);
        Log.Info(line);
    }

    /// <summary>At quit: the line of the last scene, and of a race still under way.</summary>
    public void ReportAll()
    {
        Report();
        if (race.On && !raceDone) ReportRace(finished: false);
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
