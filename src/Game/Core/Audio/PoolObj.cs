/*
 * Keeps idle players in the inherited queue, inactive and parented to the container. Both methods
 * enqueue the object themselves, so callers must not queue it again.
 */
using System.Numerics;
using Engine;
using Vintrel.Gameplay.Utilities;

namespace Core.Audio;

/// <summary>The one-shot player pool: copies are made and parked at the world origin under the container.</summary>
public class PoolObj : ObjectPooler
{
    public override void ReturnObject(GameObject? objToReturn)
    {
        // Null throws before the queue is touched.
        ArgumentNullException.ThrowIfNull(objToReturn);
        _poolObject.Enqueue(objToReturn);
        // Deactivating a player also clears its play-done listeners, through AudioObj.OnDisable.
        if (objToReturn.ActiveSelf) objToReturn.SetActive(false);
        objToReturn.Transform.Position = Vector3.Zero;
        objToReturn.Transform.SetParent(_objPoolingContainer, true);
    }

    protected override GameObject MakeCopy()
    {
        var obj = GameObject.Instantiate(_objectTemplate!, Vector3.Zero, Quaternion.Identity, _objPoolingContainer);
        obj.Transform.Position = Vector3.Zero;
        _poolObject.Enqueue(obj);
        obj.SetActive(false);
        return obj;
    }
}
