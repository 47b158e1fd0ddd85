/*
 * Measures the race's steady-state allocations in two ways at once. The calling thread's byte
 * counter gives exact totals per physics step, while the nested listener collects the runtime's
 * sampled allocation events, which carry type names. Each race gets its own host and seed, is run
 * past its start-up, and is then stepped with a listener window open. Totals, pool sizes and
 * samples add up over all the races and are printed once at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Core.Libs;
using Engine;
using Game.Tests.Race;
using Vintrel.Gameplay.Dravik;

namespace Benchmarks;

/// <summary>
/// Finds what the race allocates in steady state: runs many seeded races and counts the runtime's
/// allocation samples (one per ~100 KB) by type, only inside the measured window of each race
/// (20 s after the start to the finish), and the largest size each tag pool reached.
/// Usage: race-alloc [--races N] [--no-car-models] [--frames] (the last prints every frame that allocates).
/// </summary>
public static class RaceAllocTrace
{
    public static int Run(string[] args)
    {
        var races = 400;
        var carModels = !args.Contains("--no-car-models");
        var frames = args.Contains("--frames");
        // The loop ends one short of the last argument so that a value can follow; a repeated
        // option takes its last value.
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--races") races = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);

        Log.Enabled = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "dravik-race-alloc-" + Environment.ProcessId);
        FileLib.PersistentDataPath = dataDir;
        using var listener = new AllocListener();
        long bytes = 0, steps = 0;
        var poolSizes = new Dictionary<string, int>();
        try
        {
            for (var r = 0; r < races; r++)
            {
                var host = new HeadlessHost(r + 1) { FrameTime = 0.1f };
                var race = RaceScene.Load(new RaceSceneOptions { CarModels = carModels });
                host.StepFrames(3);
                race.OnStartGame();
                // The warm-up is counted in game time: at 0.1 s a frame, 20 s is about 200 steps,
                // none of which reach the totals.
                var t0 = Time.TimeAsDouble;
                while (Time.TimeAsDouble - t0 < 20) host.Step();
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var s0 = Time.PhysicsStepCount;
                listener.Open();
                // The second condition ends a race whose cars do not all finish within 900 s of
                // game time.
                while (!race.carControllers.All(c => c.isFinish) && Time.TimeAsDouble - t0 < 900)
                {
                    var f0 = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    var d = GC.GetAllocatedBytesForCurrentThread() - f0;
                    if (d > 0 && frames) Console.WriteLine($"race {r} t {Time.TimeAsDouble - t0:F1} s: {d} B");
                }
                listener.Close();
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                // Keeps the largest queue seen for each tag across races, read when the race ends.
                foreach (var (tag, queue) in Zanth.Utilities.ObjectPooler.Instance!.PoolDictionary)
                    poolSizes[tag] = Math.Max(poolSizes.GetValueOrDefault(tag), queue.Count);
                steps += Time.PhysicsStepCount - s0;
            }
            // Runtime events can arrive late, so this leaves time for the last samples to come in
            // before they are counted.
            Thread.Sleep(1500);
            Console.WriteLine($"races {races}, steady bytes/step {(double)bytes / steps:F3}, samples {listener.Counts.Values.Sum()}");
            Console.WriteLine("largest tag pools: " + string.Join(", ", poolSizes.Select(p => $"{p.Key} {p.Value}")));
            foreach (var (type, n) in listener.Counts.OrderByDescending(p => p.Value).Take(40))
                Console.WriteLine($"{n,6}  {type}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    internal sealed class AllocListener : EventListener
    {
        private readonly List<(DateTime from, DateTime to)> windows = new();
        private DateTime openedAt = DateTime.MaxValue;
        /// <summary>
        /// Events can arrive on other threads, hence the concurrent queue. It must stay a field
        /// initialiser: those run before the base constructor, which already reports existing event
        /// sources.
        /// </summary>
        private readonly ConcurrentQueue<(DateTime at, string type, int thread)> seen = new();
        private readonly int mainThread = Environment.CurrentManagedThreadId;

        public void Open() => openedAt = DateTime.UtcNow;
        /// <summary>
        /// The finished window is stored under the lock that Counts also takes; MaxValue then marks
        /// that no window is open.
        /// </summary>
        public void Close() { lock (windows) windows.Add((openedAt, DateTime.UtcNow)); openedAt = DateTime.MaxValue; }

        public Dictionary<string, int> Counts
        {
            get
            {
                var result = new Dictionary<string, int>();
                List<(DateTime from, DateTime to)> w;
                lock (windows) w = windows.ToList();
                // Samples are matched to windows by timestamp only when read, so one delivered
                // after Close still counts if it happened inside a window.
                foreach (var (at, type, _) in seen)
                {
                    if (!w.Any(x => at >= x.from && at <= x.to)) continue;
                    result[type] = result.GetValueOrDefault(type) + 1;
                }
                return result;
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // A prefix match, since the runtime may add a version suffix to the event name.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            // The type is found by field name, not position; a sample without one is counted under
            // "?".
            var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var type = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            seen.Enqueue((e.TimeStamp.ToUniversalTime(), type, (int)e.OSThreadId));
        }
    }
}
