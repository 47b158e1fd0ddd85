using System.Numerics;

namespace Engine;

/// <summary>
/// Runs frames on a manual clock with no window: tests, benchmarks, simulations.
/// Creating one resets the world.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int? seed = null, int width = 540, int height = 960)
    {
        World.Reset();
        Engine.Input.Reset();
        if (seed.HasValue) Rng.Seed(seed.Value); else Rng.Reseed();
        Screen.SetSize(width, height);
    }

    public World World => World.Current;
    public InputFeed Input => Engine.Input.Feed;

    /// <summary>Default frame length for the stepping helpers.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

    public void Step(float? dt = null)
    {
        Engine.Input.BeginFrame();
        World.Current.Tick(dt ?? FrameTime);
    }

    public void StepFrames(int frames, float? dt = null)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        var frame = dt ?? FrameTime;
        var target = Time.UnscaledTimeAsDouble + seconds - 1e-7;
        while (Time.UnscaledTimeAsDouble < target) Step(frame);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds, float? dt = null)
    {
        var frame = dt ?? FrameTime;
        var limit = Time.UnscaledTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.UnscaledTimeAsDouble >= limit) return false;
            Step(frame);
        }
        return true;
    }

    /// <summary>A press and release at a point, one frame each.</summary>
    public void Click(Vector2 position)
    {
        Input.SetPointer(position, true);
        Step();
        Input.SetPointer(position, false);
        Step();
    }
}
