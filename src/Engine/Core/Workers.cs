namespace Engine;

/// <summary>
/// Work handed to a worker whose end the frames look out for (pictures painted, props shaped):
/// tracked, so that a run that must reach the same states as a player's, only faster (the driver
/// warm-up), can let each finish before its next frame instead of outrunning it.
/// </summary>
public static class Workers
{
    private static readonly List<Task> pending = new();

    /// <summary>
    /// Whether work is tracked (the warm-up turns it on). Off, <see cref="Run(Action)"/> is
    /// <see cref="Task.Run(Action)"/>: a tracked task keeps its result until the next start prunes it.
    /// </summary>
    public static bool Tracking { get; set; }

    /// <summary>Starts <paramref name="work"/> on the thread pool, tracked when <see cref="Tracking"/> is on.</summary>
    public static Task Run(Action work) => Track(Task.Run(work));

    /// <inheritdoc cref="Run(Action)"/>
    public static Task<T> Run<T>(Func<T> work) => Track(Task.Run(work));

    private static TTask Track<TTask>(TTask task) where TTask : Task
    {
        if (!Tracking) return task;
        lock (pending)
        {
            pending.RemoveAll(t => t.IsCompleted);
            pending.Add(task);
        }
        return task;
    }

    /// <summary>Waits for the tracked work to finish, at most <paramref name="timeout"/>; false when some is still running.</summary>
    public static bool WaitAll(TimeSpan timeout)
    {
        Task[] all;
        lock (pending) all = pending.ToArray();
        try { return Task.WaitAll(all, timeout); }
        catch (AggregateException) { return true; }
    }
}
