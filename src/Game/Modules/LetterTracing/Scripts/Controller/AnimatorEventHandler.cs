using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A named entry of calls that an animation clip can fire.</summary>
public sealed class AnimatorEvent
{
    private string eventName = "";
    private List<Action> calls = new();

    public string EventName { get => eventName; set => eventName = value ?? ""; }
    public List<Action> Calls { get => calls; set => calls = value ?? new(); }

    public AnimatorEvent() { }
    public AnimatorEvent(string name, params Action[] calls) { eventName = name; this.calls = new List<Action>(calls); }
}

/// <summary>Turns a clip's event call into the calls bound to a named entry, so a clip can reach objects elsewhere.</summary>
public class AnimatorEventHandler : Component
{
    public List<AnimatorEvent> events = new();

    /// <summary>Invokes the calls of the entry at <paramref name="index"/>; an index outside the list is an error.</summary>
    public void FireEventByIndex(int index)
    {
        if ((uint)index >= (uint)events.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"AnimatorEventHandler on '{Name}' has {events.Count} events");
        Invoke(events[index]);
    }

    /// <summary>Invokes the first entry named exactly <paramref name="name"/>; an unknown name is an error.</summary>
    public void FireEventByName(string name)
    {
        foreach (var e in events)
        {
            if (!string.Equals(e.EventName, name, StringComparison.Ordinal)) continue;
            Invoke(e);
            return;
        }
        throw new KeyNotFoundException($"AnimatorEventHandler on '{Name}' has no event named '{name}'");
    }

    private static void Invoke(AnimatorEvent e)
    {
        foreach (var call in e.Calls.ToArray()) call();
    }
}
