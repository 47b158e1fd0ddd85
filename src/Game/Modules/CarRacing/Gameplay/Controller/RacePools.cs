using System.Numerics;
using Engine;
using Zanth.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>The race's use of the app-wide tag pool; without a pool nothing is spawned.</summary>
internal static class RacePools
{
    public static GameObject? Spawn(string tag, Vector3 position, Quaternion rotation)
        => ObjectPooler.Instance?.SpawnFromPool(tag, position, rotation);

    /// <summary>Frees every pooled object of a tag.</summary>
    public static void DeactivateAll(string tag)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler == null || !pooler.PoolDictionary.TryGetValue(tag, out var queue)) return;
        foreach (var obj in queue) if (obj.IsAlive) obj.SetActive(false);
    }
}
