namespace Zanth.Utilities;

/// <summary>Told by the tag pool when its object is handed out.</summary>
public interface IPoolObject
{
    /// <summary>Placed, still inactive.</summary>
    void OnObjectSpawnBefore();
    /// <summary>Just activated.</summary>
    void OnObjectSpawnAfter();
}
