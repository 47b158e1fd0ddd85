using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;

namespace Benchmarks;

/// <summary>Puts a City race four seconds past the start, the state both race-world benchmarks measure.</summary>
internal static class RaceWorldBench
{
    public const float Frame = 1f / 60f;

    public static void Load(Action<float> step)
    {
        Log.RemoveConsole();
        DravikController.Instance = null;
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
/// One frame of a running race drawn at 540 x 960 (needs a display: Xvfb with software GL).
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
        Time.TargetFrameRate = 0;
        RaceWorldBench.Load(dt => host.Frame(dt));
    }

    [Benchmark]
    public void DrawnRaceFrame() => host.Frame(RaceWorldBench.Frame);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>The same race frame without drawing: simulation, physics steps, effects and trails.</summary>
[MemoryDiagnoser]
public class RaceHeadlessFrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(7);
        RaceWorldBench.Load(dt => host.Step(dt));
    }

    [Benchmark]
    public void HeadlessRaceFrame() => host.Step(RaceWorldBench.Frame);
}
