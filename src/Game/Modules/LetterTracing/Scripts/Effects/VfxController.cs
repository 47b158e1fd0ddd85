/*
 * Plays pooled effects through one shared component. Awake claims the static reference, and the
 * static methods forward to its holder or do nothing when there is none. Stars go back to their
 * pool by timer, whereas confetti stays out until the caller hands it back.
 */
using System.Numerics;
using Core.Libs;
using Engine;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Nemblet;

/// <summary>The tracing scene's celebration effects: a star burst that returns itself and a confetti shower kept by the lesson.</summary>
public class VfxController : Component
{
    public const float StarLife = 0.8f;

    static VfxController() => RunState.Register(typeof(VfxController));

    private static LiveRef<VfxController> instance;

    public ObjectPooler? m_starExpPool;
    public ObjectPooler? m_confettiPool;

    public static VfxController? Instance => instance.Live;

    public override void Awake()
    {
        // A second copy removes its own object and leaves the first in charge.
        if (instance.Live != null && instance.Live != this) { GameObject.Destroy(GameObject); return; }
        instance.Set(this);
    }

    public override void OnDestroy()
    {
        // Only the holder clears the reference, so a destroyed duplicate does not unset it.
        if (instance.Value == this) instance.Set(null);
    }

    public void VfxStarExplosion(Vector3 point)
    {
        if (m_starExpPool == null) return;
        var star = m_starExpPool.GetNextObject(true);
        if (star == null) return;
        star.Transform.Position = point;
        // The local ties the star to the pool it came from, even if the field changes before the
        // timer fires.
        var pool = m_starExpPool;
        Engine.Timer.Delay(null, StarLife, () => { if (pool.IsAlive && star.IsAlive) pool.ReturnObject(star); });
    }

    public GameObject? VfxConfetti() => m_confettiPool?.GetNextObject(true);

    public void ReturnVfxConfetti(GameObject? obj)
    {
        if (m_confettiPool == null || obj == null || !obj.IsAlive) return;
        m_confettiPool.ReturnObject(obj);
    }

    public static void PlayVfxStarExplosion(Vector3 point) => Instance?.VfxStarExplosion(point);
    public static GameObject? VfxConfettiShower() => Instance?.VfxConfetti();
    public static void OnReturnConfetti(GameObject? obj) => Instance?.ReturnVfxConfetti(obj);
}
