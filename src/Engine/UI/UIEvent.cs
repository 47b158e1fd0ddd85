/*
 * Calls registered callbacks in the order they were added, either bare or with one argument.
 * Adding or removing only marks the list dirty; the next Invoke copies it to an array and loops
 * over that. A listener may therefore add or remove listeners while running, and the change takes
 * effect from the next Invoke.
 */
namespace Engine.UI;

/// <summary>A list of listeners added and removed in code; a listener that throws is logged and the rest still run.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) { listeners.Add(a); dirty = true; }
    /// <summary>
    /// Drops one matching entry per call, so a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action a) { if (listeners.Remove(a)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        foreach (var a in snapshot)
        {
            try { a(); } catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) { listeners.Add(a); dirty = true; }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    public void Invoke(T value)
    {
        // Repeated calls without changes reuse the array. A nested Invoke may replace the field,
        // but the outer loop keeps its own array.
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        foreach (var a in snapshot)
        {
            try { a(value); } catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}
