using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Core.Libs;
using Engine;
using Game.Tests.Race;
using Vintrel.Gameplay.Dravik;

namespace Benchmarks;

/// <summary>
/// One full race simulated headless (no drawing): five cars, crossing traffic, a ramp, an
/// obstacle and bots firing boosters. Prints one JSON line with the finishing ranks (car order,
/// player first), the scores, the simulated and wall seconds and the bytes allocated per physics
/// step in steady state (from 20 s of race time up to the frame the last car finishes in).
/// Usage: race-sim --seed N [--laps L] [--no-car-models] (the last leaves out the car models' own effects).
/// </summary>
public static class RaceSim
{
    private const float FrameSeconds = 0.1f;
    private const float WarmUpSeconds = 20f;
    private const float MaxSeconds = 900f;
    private const double WarmUpWallSeconds = 1.5;

    public static int Run(string[] args)
    {
        var seed = 1;
        var laps = 3;
        var carModels = !args.Contains("--no-car-models");
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--laps") laps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }

        Log.Enabled = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "dravik-race-sim-" + Environment.ProcessId);
        FileLib.PersistentDataPath = dataDir;
        try
        {
            // Warm-up races until the JIT has had time to install its optimised code; then the measured one.
            var warmUp = Stopwatch.StartNew();
            for (var i = 1; warmUp.Elapsed.TotalSeconds < WarmUpWallSeconds || i <= 2; i++) Race(seed + i, laps, carModels);
            var result = Race(seed, laps, carModels);
            Console.WriteLine(JsonSerializer.Serialize(result));
            return result.finished ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed record Result(
        int seed, int laps, int[] ranks, float[] scores, double simulated_seconds, double wall_seconds,
        double realtime_factor, long physics_steps, double bytes_per_step, bool finished);

    private static Result Race(int seed, int laps, bool carModels)
    {
        var host = new HeadlessHost(seed) { FrameTime = FrameSeconds };
        var race = RaceScene.Load(new RaceSceneOptions { Laps = laps, CarModels = carModels });
        host.StepFrames(3);
        race.OnStartGame();
        var cars = race.carControllers;

        var wall = Stopwatch.StartNew();
        var t0 = Time.TimeAsDouble;
        var steps0 = Time.PhysicsStepCount;
        long measuredBytes = -1, measuredSteps = 0, bytesAtWarm = 0, stepsAtWarm = 0;
        var warm = false;
        while (!AllFinished(cars) && Time.TimeAsDouble - t0 < MaxSeconds)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var stepsBefore = Time.PhysicsStepCount;
            host.Step();
            // The frame the last car finishes in ends the race (results, logs): not steady state.
            if (warm && AllFinished(cars))
            {
                measuredBytes = bytesBefore - bytesAtWarm;
                measuredSteps = stepsBefore - stepsAtWarm;
            }
            if (!warm && Time.TimeAsDouble - t0 >= WarmUpSeconds)
            {
                warm = true;
                bytesAtWarm = GC.GetAllocatedBytesForCurrentThread();
                stepsAtWarm = Time.PhysicsStepCount;
            }
        }
        if (warm && measuredBytes < 0)
        {
            measuredBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtWarm;
            measuredSteps = Time.PhysicsStepCount - stepsAtWarm;
        }
        wall.Stop();

        var simulated = Time.TimeAsDouble - t0;
        var perStep = measuredSteps > 0 ? (double)measuredBytes / measuredSteps : double.NaN;
        return new Result(seed, DravikController.LapsPerRace,
            cars.Select(c => c.rankFinish).ToArray(),
            cars.Select(c => MathF.Round(c.score + c.scoreFinishLap + c.scoreBonus, 1)).ToArray(),
            Math.Round(simulated, 3), Math.Round(wall.Elapsed.TotalSeconds, 5),
            Math.Round(simulated / wall.Elapsed.TotalSeconds, 1), Time.PhysicsStepCount - steps0,
            Math.Round(perStep, 3), AllFinished(cars));
    }

    private static bool AllFinished(List<CarController> cars)
    {
        foreach (var c in cars) if (!c.isFinish) return false;
        return true;
    }
}
