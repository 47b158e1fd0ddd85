using Engine;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The one-per-world race components: a second copy in the same world removes itself.</summary>
internal static class RaceSingleton
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance unless a live one of the current world holds the
    /// place, in which case <paramref name="self"/>'s object is destroyed. One left from an earlier
    /// world (a reset or a reload) does not hold it.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance != null && instance != self && instance.IsAlive && World.Current.Objects.Contains(instance.GameObject))
        {
            GameObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        return true;
    }
}
