using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Core.Libs;
using Engine;
using Game.Tests.Race;
using Vintrel.Gameplay.Dravik;

namespace Benchmarks;

/// <summary>
/// Whole races simulated headless (no drawing): five cars, crossing traffic, a ramp, an obstacle,
/// bots firing boosters and the player's car on its autopilot with a new guest's levels. Over
/// <c>--races N</c> seeds (from <c>--seed</c> on) it prints a balance table: each car's share of wins
/// and of last places, the mean and spread of its finishing time, its crashes and booster uses,
/// and the speed (simulated over wall seconds) and the bytes allocated per physics step in steady
/// state (from 20 s of race time up to the frame the last car finishes in).
/// Usage: race-sim [--seed N] [--races N] [--laps L] [--player-boosters K] [--json] [--no-car-models]
/// (the last leaves out the car models' own effects; --json prints one JSON object instead).
/// </summary>
public static class RaceSim
{
    private const float FrameSeconds = 0.1f;
    private const float WarmUpSeconds = 20f;
    private const float MaxSeconds = 900f;
    private const double WarmUpWallSeconds = 1.5;
    private const int Cars = 5;
    private static readonly string[] BotNames = ["attack", "defence", "normal", "upgrade"];

    public sealed record Options(int Seed, int Races, int Laps, int PlayerBoosters, bool Json, bool CarModels);

    public static int Run(string[] args)
    {
        Options options;
        try { options = Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: race-sim [--seed N] [--races N] [--laps L] [--player-boosters K] [--json] [--no-car-models]");
            return 2;
        }

        Log.Enabled = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "dravik-race-sim-" + Environment.ProcessId);
        FileLib.PersistentDataPath = dataDir;
        try
        {
            // Warm-up races until the JIT has had time to install its optimised code; then the measured ones.
            var warmUp = Stopwatch.StartNew();
            for (var i = 1; warmUp.Elapsed.TotalSeconds < WarmUpWallSeconds || i <= 2; i++)
                Race(options.Seed + 100_000 + i, options);
            var results = new List<RaceResult>();
            for (var i = 0; i < options.Races; i++) results.Add(Race(options.Seed + i, options));
            var table = Balance.Of(results);
            Console.WriteLine(options.Json ? table.ToJson(options) : table.ToText(options));
            return results.TrueForAll(r => r.Finished) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static Options Parse(string[] args)
    {
        int seed = 1, races = 1, laps = 3, boosters = 0;
        bool json = false, carModels = true;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json": json = true; break;
                case "--no-car-models": carModels = false; break;
                case "--seed": seed = Int(args, ref i, int.MinValue); break;
                case "--races": races = Int(args, ref i, 1); break;
                case "--laps": laps = Int(args, ref i, 1); break;
                case "--player-boosters": boosters = Int(args, ref i, 0); break;
                default: throw new FormatException($"unknown option {args[i]}");
            }
        }
        return new Options(seed, races, laps, boosters, json, carModels);
    }

    private static int Int(string[] args, ref int i, int min)
    {
        var name = args[i];
        if (++i >= args.Length || !int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException($"{name} needs a whole number of at least {min}");
        return v;
    }

    /// <summary>One race: finishing order and steps, crashes and booster uses of each car, player first.</summary>
    public sealed record RaceResult(int Seed, int[] Ranks, long[] FinishSteps, int[] Crashes, int[] BoosterUses,
        double SimulatedSeconds, double WallSeconds, long MeasuredBytes, long MeasuredSteps, bool Finished);

    private static RaceResult Race(int seed, Options o)
    {
        var host = new HeadlessHost(seed) { FrameTime = FrameSeconds };
        var race = RaceScene.Load(new RaceSceneOptions
        {
            Laps = o.Laps, CarModels = o.CarModels, Autopilot = true, PlayerLevel = 1, PlayerBoosters = o.PlayerBoosters,
            ApplyData = GuestData,
        });
        host.StepFrames(3);
        race.OnStartGame();
        var cars = race.carControllers;
        var owned = cars.Select(Boosters).ToArray();

        var wall = Stopwatch.StartNew();
        var t0 = Time.TimeAsDouble;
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

        return new RaceResult(seed,
            cars.Select(c => c.rankFinish).ToArray(),
            cars.Select(c => c.finishStep).ToArray(),
            cars.Select(c => c.crashCount).ToArray(),
            cars.Select((c, i) => owned[i] - Boosters(c)).ToArray(),
            Time.TimeAsDouble - t0, wall.Elapsed.TotalSeconds, Math.Max(0, measuredBytes), measuredSteps, AllFinished(cars));
    }

    /// <summary>
    /// The local server's race data as a new guest gets it after the intro races: its cars, upgrade
    /// steps, bot booster ranges and bot-level table, bot level 1, the four bot behaviours in slot
    /// order (attack, defence, normal, upgrade) and the first car owned.
    /// </summary>
    private static void GuestData()
    {
        var config = LocalServer.Endpoints.RaceData.UsersConfig();
        DravikService.usersConfigCars = config["Cars"]!.DeepClone();
        DravikService.usersConfigUpgrades = config["Updatess"]!.DeepClone();
        DravikService.usersConfigBots = config["BotConfigs"]!.DeepClone();
        DravikService.botsStats = LocalServer.Endpoints.RaceData.BotLevels();
        DravikService.usersBotsData = RaceData.Bots(1, 2, 3, 4);
        DravikService.userOwnCars = System.Text.Json.Nodes.JsonNode.Parse("""[{"idCar":1}]""");
        DravikService.usersIntLevels = null;
        PlayerStats.botLevel = 1;
    }

    private static int Boosters(CarController c) => c.countTurbo + c.countShield + c.countMud + c.countFreeze + c.countMissile;

    private static bool AllFinished(List<CarController> cars)
    {
        foreach (var c in cars) if (!c.isFinish) return false;
        return true;
    }

    /// <summary>The balance table over a set of races.</summary>
    public sealed record Balance(int Races, double[] WinShare, double[] LastShare, double[] MeanFinish, double[] FinishSpread,
        double[] MeanCrashes, double[] MeanBoosterUses, double RealtimeFactor, double BytesPerStep, int Unfinished)
    {
        public static Balance Of(IReadOnlyList<RaceResult> results)
        {
            var n = results.Count;
            double[] Per(Func<RaceResult, int, double> f) =>
                Enumerable.Range(0, Cars).Select(car => n == 0 ? 0 : results.Average(r => f(r, car))).ToArray();
            var finished = results.Where(r => r.Finished).ToList();
            var mean = Enumerable.Range(0, Cars)
                .Select(car => finished.Count == 0 ? 0 : finished.Average(r => r.FinishSteps[car] * (double)Time.FixedDeltaTime)).ToArray();
            var spread = Enumerable.Range(0, Cars).Select(car => finished.Count < 2 ? 0 : Math.Sqrt(
                finished.Sum(r => Math.Pow(r.FinishSteps[car] * (double)Time.FixedDeltaTime - mean[car], 2)) / (finished.Count - 1))).ToArray();
            var wall = results.Sum(r => r.WallSeconds);
            var steps = results.Sum(r => r.MeasuredSteps);
            return new Balance(n,
                Per((r, car) => r.Ranks[car] == 1 ? 1 : 0), Per((r, car) => r.Ranks[car] == Cars ? 1 : 0),
                mean, spread, Per((r, car) => r.Crashes[car]), Per((r, car) => r.BoosterUses[car]),
                wall > 0 ? results.Sum(r => r.SimulatedSeconds) / wall : 0,
                steps > 0 ? (double)results.Sum(r => r.MeasuredBytes) / steps : 0,
                n - finished.Count);
        }

        public string ToJson(Options o)
        {
            static double[] R(double[] v, int digits) => v.Select(x => Math.Round(x, digits)).ToArray();
            return JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["races"] = Races,
                ["seed"] = o.Seed,
                ["laps"] = o.Laps,
                ["player_boosters"] = o.PlayerBoosters,
                ["win_share"] = R(WinShare, 3),
                ["last_share"] = R(LastShare, 3),
                ["mean_finish_seconds"] = R(MeanFinish, 2),
                ["finish_seconds_sd"] = R(FinishSpread, 2),
                ["mean_crashes"] = R(MeanCrashes, 2),
                ["mean_booster_uses"] = R(MeanBoosterUses, 2),
                ["realtime_factor"] = Math.Round(RealtimeFactor, 1),
                ["bytes_per_step"] = Math.Round(BytesPerStep, 3),
                ["unfinished"] = Unfinished,
            });
        }

        public string ToText(Options o)
        {
            var sb = new StringBuilder();
            sb.AppendLine(CultureInfo.InvariantCulture, $"{Races} races from seed {o.Seed}, {o.Laps} laps, player with {o.PlayerBoosters} of each booster");
            sb.AppendLine("car               wins    last    finish s (sd)      crashes  boosters");
            for (var car = 0; car < Cars; car++)
            {
                var name = car == 0 ? "player" : "bot " + car + " " + BotNames[car - 1];
                sb.AppendLine(CultureInfo.InvariantCulture,
                    $"{name,-16} {WinShare[car],6:P1}  {LastShare[car],6:P1}  {MeanFinish[car],7:F2} ({FinishSpread[car],5:F2})    {MeanCrashes[car],5:F2}    {MeanBoosterUses[car],5:F2}");
            }
            sb.Append(CultureInfo.InvariantCulture, $"{RealtimeFactor:F0} x real time, {BytesPerStep:F3} bytes a physics step");
            if (Unfinished > 0) sb.Append(CultureInfo.InvariantCulture, $", {Unfinished} races unfinished");
            return sb.ToString();
        }
    }
}
