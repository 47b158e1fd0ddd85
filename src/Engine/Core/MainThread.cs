using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work posted from any thread runs on the main thread at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public static int PendingCount => queue.Count;

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Runs the action now when on the main thread, else queues it.</summary>
    public static void Run(Action action)
    {
        if (IsMainThread) action(); else queue.Enqueue(action);
    }

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        // Only what is queued now; work posted by these actions waits for the next frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"MainThread: {e}"); }
        }
    }

    internal static void Clear() { while (queue.TryDequeue(out _)) { } }
}
