using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// The race keeps one timer per effect and restarts it on every use, so an effect allocates
/// nothing after its first run. Callers make the timer only when <see cref="TryRestart"/> says
/// so; that way a method-group callback becomes a delegate once, not on every use.
/// </summary>
internal static class EffectTimers
{
    /// <summary>
    /// Runs <paramref name="timer"/> again from zero (not paused) when it exists with this
    /// duration; false when it has to be made (first use, or the duration changed since).
    /// </summary>
    public static bool TryRestart(Timer? timer, float duration)
    {
        if (timer == null || timer.Duration != duration)
        {
            timer?.Cancel();
            return false;
        }
        timer.Restart();
        timer.Resume();
        return true;
    }

    /// <summary>A timer made ahead of its first use: stopped until restarted.</summary>
    public static Timer Stopped(Timer timer)
    {
        timer.Cancel();
        return timer;
    }

    /// <summary>
    /// Share 0..1 of <paramref name="duration"/> that <paramref name="elapsed"/> seconds make; exactly 1
    /// on the timer's last step (which may come a hair before the full length), so an effect lands on its end.
    /// </summary>
    public static float Progress(float elapsed, float duration)
        => duration <= 0 || elapsed >= duration - 1e-6f ? 1f : Mathx.Clamp01(elapsed / duration);
}
