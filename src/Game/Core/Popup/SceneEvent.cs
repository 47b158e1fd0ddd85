namespace Core.Extensions;

/// <summary>
/// A parameterless event that a scene binds listeners to (what an editor would wire). A listener
/// that throws is logged and the rest still run.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Engine.Log.Error($"Exception in event listener: {e}"); }
        }
    }
}

/// <summary>An event carrying one value, bound by the scene.</summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Engine.Log.Error($"Exception in event listener: {e}"); }
        }
    }
}
