namespace Engine;

/// <summary>Something a world system advances once per frame until it reports it is finished.</summary>
internal interface IFrameRunner
{
    /// <summary>Held by a running list (so adding it twice keeps one entry).</summary>
    bool InSystem { get; set; }
    /// <summary>Advances one frame; false once finished.</summary>
    bool Tick();
    /// <summary>Checked after a finishing tick: true when its own callback started it again.</summary>
    bool RestartedDuringTick { get; }
}

/// <summary>
/// The running items of a timer, tween or routine system. Items added during a pass (by callbacks)
/// join the end and wait for the next pass; finished ones are dropped in place, allocation-free.
/// </summary>
internal sealed class RunningList<T> where T : class, IFrameRunner
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.InSystem) return;
        item.InSystem = true;
        items.Add(item);
    }

    public void TickAll()
    {
        var n = items.Count;
        var write = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (i >= n || item.Tick() || item.RestartedDuringTick) items[write++] = item;
            else item.InSystem = false;
        }
        items.RemoveRange(write, items.Count - write);
    }
}
