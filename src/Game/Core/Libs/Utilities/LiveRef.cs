using Engine;

namespace Core.Libs;

/// <summary>
/// A singleton reference that counts as live only while its component is alive in the current
/// world: objects of a world thrown away by a reset are never finalised, so IsAlive alone would
/// keep them "live" for ever.
/// </summary>
public struct LiveRef<T> where T : Component
{
    private T? value;
    private World? world;

    public readonly T? Value => value;

    public readonly bool IsLive => value != null && world == World.Current && value.IsAlive;

    /// <summary>The component when live, else null.</summary>
    public readonly T? Live => IsLive ? value : null;

    public void Set(T? component)
    {
        value = component;
        world = component == null ? null : World.Current;
    }
}
