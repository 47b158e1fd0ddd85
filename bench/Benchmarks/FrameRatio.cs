using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Benchmarks;

/// <summary>
/// The race frame against the bare scene, in one window and one run: blocks of bare frames and of
/// City race frames take turns, so both see the same machine load. A frame is the whole frame
/// (update, draw, buffer swap), with no frame-rate cap. Prints
/// {"bare_ms":..,"race_ms":..,"ratio":..} (medians) and, on stderr, the CPU time a frame of each.
/// Usage: frame-ratio [--frames N] (frames of each, default 600) [--block N] (default 20) [--split] (also
/// times the race without its UI layer) [--stats] (what the race draws) [--no-ui] [--phases] (each frame's
/// update, draw calls and buffer swap, medians) [--screenshot PREFIX] (PREFIX-race.png and PREFIX-bare.png at the end).
/// Needs a display (Xvfb with software GL).
/// </summary>
public static class FrameRatio
{
    private const int EndlessLaps = 1_000_000;

    public static int Run(string[] args)
    {
        var frames = IntArg(args, "--frames", 600);
        var block = Math.Max(1, IntArg(args, "--block", 20));
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions { Width = BareScene.Width, Height = BareScene.Height, Resizable = false, NoAudio = true, Seed = 7, Title = "Frame ratio" });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using (host)
        {
            var ui = args.Contains("--no-ui") ? null : UiBackend.Install(host);
            var split = ui != null && args.Contains("--split");
            var noUi = new List<double>();
            Time.TargetFrameRate = 0;
            RaceWorldBench.Load(dt => host.Frame(dt), EndlessLaps);
            using var bare = new BareScene();
            if (args.Contains("--stats")) SceneStats();
            for (var i = 0; i < 60; i++) { bare.Frame(RaceWorldBench.Frame); host.Frame(RaceWorldBench.Frame); }

            var bareMs = new List<double>(frames);
            var raceMs = new List<double>(frames);
            TimeSpan bareCpu = default, raceCpu = default;
            var self = Process.GetCurrentProcess();
            var raceWork = new List<double>(frames);
            var raceUpdate = new List<double>(frames);
            var bareWork = new List<double>(frames);
            while (bareMs.Count < frames)
            {
                var n = Math.Min(block, frames - bareMs.Count);
                bareCpu += Block(n, bareMs, self, () => { bare.Frame(RaceWorldBench.Frame); bareWork.Add(bare.LastWorkMilliseconds); });
                raceCpu += Block(n, raceMs, self, () => { host.Frame(RaceWorldBench.Frame); raceWork.Add(host.LastFrameMilliseconds); raceUpdate.Add(host.LastUpdateMilliseconds); });
                if (split)
                {
                    // The same race without the UI layer: what the HUD costs.
                    host.RemoveLayer(ui!);
                    Block(n, noUi, self, () => host.Frame(RaceWorldBench.Frame));
                    host.AddLayer(ui!);
                }
            }
            var b = Median(bareMs);
            var r = Median(raceMs);
            Console.WriteLine(Json(("bare_ms", b), ("race_ms", r), ("ratio", r / b)));
            var bc = bareCpu.TotalMilliseconds / frames;
            var rc = raceCpu.TotalMilliseconds / frames;
            Console.Error.WriteLine(FormattableString.Invariant($"cpu a frame (all threads, mean): bare {bc:F2} ms, race {rc:F2} ms, ratio {rc / bc:F2}"));
            if (split) Console.Error.WriteLine(FormattableString.Invariant($"race without the UI layer (median): {Median(noUi):F2} ms"));
            Console.Error.WriteLine(FormattableString.Invariant($"race frame before the swap (update and draw calls, median): {Median(raceWork):F2} ms; {host.LastMeshDraws} mesh draws"));
            if (args.Contains("--phases"))
            {
                var raceDraw = raceWork.Zip(raceUpdate, (w, u) => w - u).ToList();
                var raceSwap = raceMs.Zip(raceWork, (f, w) => f - w).ToList();
                var bareSwap = bareMs.Zip(bareWork, (f, w) => f - w).ToList();
                Console.Error.WriteLine(FormattableString.Invariant($"race (medians): update {Median(raceUpdate):F2} ms, draw calls {Median(raceDraw):F2} ms, swap {Median(raceSwap):F2} ms"));
                Console.Error.WriteLine(FormattableString.Invariant($"bare (medians): draw calls {Median(bareWork):F2} ms, swap {Median(bareSwap):F2} ms"));
                if (ui != null) Console.Error.WriteLine($"UI layer drawn again {ui.LayerDraws} times in the run");
            }
            if (StringArg(args, "--screenshot") is { } prefix)
            {
                host.SaveScreenshot(prefix + "-race.png");
                bare.Frame(RaceWorldBench.Frame);
                bare.SaveScreenshot(prefix + "-bare.png");
            }
        }
        return 0;
    }

    /// <summary>What the race draws: mesh renderers, visible ones, their triangles (the biggest first).</summary>
    private static void SceneStats()
    {
        var world = World.Current.FindSystem<Engine.Rendering.RenderWorld>()!;
        var visible = world.MeshRenderers.Where(r => r.IsVisible && r.Mesh != null).ToList();
        var tris = visible.Sum(r => (long)r.Mesh!.Triangles.Length / 3);
        Console.Error.WriteLine($"mesh renderers {world.MeshRenderers.Count}, visible {visible.Count}, triangles {tris}");
        foreach (var r in visible.OrderByDescending(r => r.Mesh!.Triangles.Length).Take(12))
            Console.Error.WriteLine($"  {r.GameObject.Name}: {r.Mesh!.Triangles.Length / 3} triangles, {r.Mesh.VertexCount} vertices");
    }

    private static TimeSpan Block(int n, List<double> into, Process self, Action frame)
    {
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        for (var i = 0; i < n; i++)
        {
            var t = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        self.Refresh();
        return self.TotalProcessorTime - cpu0;
    }

    internal static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    internal static int IntArg(string[] args, string name, int fallback)
    {
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == name && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0) return v;
        return fallback;
    }

    internal static string? StringArg(string[] args, string name)
    {
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }

    internal static string Json(params (string Key, double Value)[] fields) =>
        "{" + string.Join(",", fields.Select(f => FormattableString.Invariant($"\"{f.Key}\":{Math.Round(f.Value, 3)}"))) + "}";
}
