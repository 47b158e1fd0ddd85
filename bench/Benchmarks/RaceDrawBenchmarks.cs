using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;

namespace Benchmarks;

/// <summary>Puts a City race seven seconds past the start, the state both race-world benchmarks measure.</summary>
internal static class RaceWorldBench
{
    public const float Frame = 1f / 60f;

    /// <param name="laps">Laps of the race (0: the default three). A benchmark of millions of frames
    /// needs a race that does not end, or it measures finished cars that no longer fire boosters.</param>
    public static void Load(Action<float> step, int laps = 0)
    {
        Log.RemoveConsole();
        DravikController.Instance = null;
        DravikController.maxLaps = laps;
        MapController.ResetHistory();
        DravikService.usersIntLevels = new JsonArray { new JsonObject { ["id"] = 1, ["mapId"] = 0, ["mapThemeId"] = "City" } };
        DravikController.initPlayCount = 1;
        RaceSceneBuilder.RaceWorld? built = null;
        SceneManager.Register("RaceBench", () => built = RaceSceneBuilder.Build());
        SceneManager.LoadSceneNow("RaceBench");
        for (var i = 0; i < 10; i++) step(Frame);
        built!.Race.OnStartGame();
        for (var i = 0; i < 7 * 60; i++) step(Frame);
    }
}

/// <summary>
/// One frame of a running race drawn at 540 x 960, HUD included (needs a display: Xvfb with software GL).
/// Six hundred single-frame iterations, so the median is the median frame time over 600 frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 600, invocationCount: 1)]
public class RaceDrawBenchmarks
{
    private RaylibHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new RaylibHost(new RaylibHostOptions { Width = 540, Height = 960, Resizable = false, NoAudio = true, Seed = 7, Title = "Race benchmark" });
        // The HUD is part of the frame: without the UI layer its canvas would not be drawn.
        UiBackend.Install(host);
        Time.TargetFrameRate = 0;
        RaceWorldBench.Load(dt => host.Frame(dt));
    }

    [Benchmark]
    public void DrawnRaceFrame() => host.Frame(RaceWorldBench.Frame);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The same race frame without drawing: simulation, physics steps, effects and trails. The race
/// has laps enough for every frame BenchmarkDotNet runs, so the cars are racing, not finished.
/// </summary>
[MemoryDiagnoser]
public class RaceHeadlessFrameBenchmarks
{
    private const int EndlessLaps = 1_000_000;
    private HeadlessHost host = null!;
    private CarController player = null!;
    private float startScore;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(7);
        RaceWorldBench.Load(dt => host.Step(dt), EndlessLaps);
        player = DravikController.Instance!.carControllers[0];
        startScore = player.score;
    }

    [Benchmark]
    public void HeadlessRaceFrame() => host.Step(RaceWorldBench.Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        // A frame that did not move the race would make the timing meaningless.
        if (player.isFinish || player.score <= startScore)
            throw new InvalidOperationException($"The race did not run: finished {player.isFinish}, score {startScore} -> {player.score}.");
        Console.WriteLine($"// race ran: player lap {player.laps}, score {startScore:F0} -> {player.score:F0}");
    }
}
