namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A wait of varying length held by one race object and advanced by that object's own physics
/// step, so it pauses with it, dies with it, and allocates nothing when started again with a new length.
/// </summary>
public sealed class Countdown
{
    private float duration;
    private float elapsed;

    public bool IsRunning { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>The wait ran to its end (false while running, after a cancel, or before any start).</summary>
    public bool IsCompleted { get; private set; }
    public float Duration => duration;
    public float Remaining => IsRunning ? MathF.Max(0, duration - elapsed) : 0;

    public void Start(float seconds)
    {
        duration = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
        Restart();
    }

    /// <summary>Runs again from zero with the same length.</summary>
    public void Restart()
    {
        elapsed = 0;
        IsRunning = true;
        IsCompleted = false;
    }

    public void Cancel() => IsRunning = false;
    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    /// <summary>Advances by <paramref name="dt"/>; true on the step the wait ends.</summary>
    public bool Tick(float dt)
    {
        if (!IsRunning || IsPaused) return false;
        elapsed += dt;
        if (elapsed < duration) return false;
        IsRunning = false;
        IsCompleted = true;
        return true;
    }
}
