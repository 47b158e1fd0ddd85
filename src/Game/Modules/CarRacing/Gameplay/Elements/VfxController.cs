/*
 * Lends pooled effect objects to the race through static calls that resolve the one live
 * controller. Tyre marks are borrowed and given back by the caller: Take empties and starts their
 * trails, ReturnTrace stops them and queues the object for a delayed return. Explosions and
 * crashes need no return call, since Burst places the object, restarts its particles and queues it
 * for a fixed time. Update must run for either queue to drain.
 */
using System.Numerics;
using Core.Libs;
using Engine;
using Engine.Rendering;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>Hands out pooled race effects: skid marks, mud tracks, rocket explosions and crash bursts.</summary>
public class VfxController : Component
{
    static VfxController() => RunState.Register(typeof(VfxController));

    public const float TraceReturnDelay = 2f;
    public const float ExplosionTime = 2f;
    public const float CrashTime = 1f;

    private static LiveRef<VfxController> instance;
    public static VfxController? Instance => instance.Live;

    public ObjectPooler? m_tireTracePool;
    public ObjectPooler? m_missileExplosionPool;
    public ObjectPooler? m_carCrashPool;
    public ObjectPooler? m_mudTireTracePool;

    // Marks and bursts waiting to go back to their pools, and each pooled object's trails and
    // particle systems, looked up once per object.
    private readonly PoolReturns traceReturns = new(16, ClearTrails);
    /// <summary>
    /// No callback is needed here, because Burst clears the particles when an object is taken.
    /// </summary>
    private readonly PoolReturns burstReturns = new(16);
    private readonly Dictionary<GameObject, List<TrailRenderer>> trails = new();
    private readonly Dictionary<GameObject, List<ParticleSystem>> particles = new();

    public override void Awake()
    {
        if (Instance != null && Instance != this) { GameObject.Destroy(GameObject); return; }
        instance.Set(this);
    }

    public override void OnDestroy()
    {
        // Only the registered controller empties the slot, so destroying a duplicate leaves the
        // live one reachable.
        if (instance.Value == this) instance.Set(null);
    }

    public override void Update()
    {
        traceReturns.Tick();
        burstReturns.Tick();
    }

    public static GameObject? GetTireTrace() => Take(Instance?.m_tireTracePool);
    public static GameObject? GetMudTireTrace() => Take(Instance?.m_mudTireTracePool);
    public static void ReturnTireTrace(GameObject? obj) => ReturnTrace(Instance?.m_tireTracePool, obj);
    public static void ReturnMudTireTrace(GameObject? obj) => ReturnTrace(Instance?.m_mudTireTracePool, obj);

    public static void OnVfxMissileExplosion(Vector3 position) => Burst(Instance?.m_missileExplosionPool, position, ExplosionTime);
    public static void OnVfxCarCrash(Vector3 position) => Burst(Instance?.m_carCrashPool, position, CrashTime);

    private static GameObject? Take(ObjectPooler? pool)
    {
        var host = Instance;
        var obj = pool?.GetNextObject(false);
        // The result is null without a controller, a pool or an object to hand out, so callers
        // must check it.
        if (obj == null || host == null) return obj;
        // A reused mark starts empty: no line from where it lay last time.
        ClearTrails(obj);
        obj.SetActive(true);
        // ReturnTrace switched emission off when this mark was last given back; without this a
        // reused mark would draw nothing.
        foreach (var t in host.TrailsOf(obj)) t.Emitting = true;
        return obj;
    }

    private static void ReturnTrace(ObjectPooler? pool, GameObject? obj)
    {
        var host = Instance;
        if (pool == null || obj == null || host == null) return;
        // Drawing stops at once, but the object stays out of the pool for TraceReturnDelay, so the
        // mark already laid is not wiped until 2 seconds of game time have passed.
        foreach (var t in host.TrailsOf(obj)) t.Emitting = false;
        host.traceReturns.Add(pool, obj, TraceReturnDelay);
    }

    /// <summary>Empties the trails on the mark's children.</summary>
    private static void ClearTrails(GameObject obj)
    {
        var t = obj.Transform;
        // Only direct children are searched, while TrailsOf looks through the whole hierarchy, so
        // a mark's trails need to sit one level below its root.
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponent<TrailRenderer>()?.Clear();
    }

    private static void Burst(ObjectPooler? pool, Vector3 position, float lifetime)
    {
        var host = Instance;
        if (pool == null || host == null) return;
        var obj = pool.GetNextObject(true);
        if (obj == null) return;
        obj.Transform.Position = position;
        // Clearing first drops particles left from the object's last use, so the burst starts from
        // nothing.
        foreach (var ps in host.ParticlesOf(obj)) { ps.Clear(); ps.Play(); }
        host.burstReturns.Add(pool, obj, lifetime);
    }

    private List<TrailRenderer> TrailsOf(GameObject obj)
    {
        // Pooled objects come round again, so the hierarchy is searched on first use only; trails
        // added to the object later are not picked up.
        if (!trails.TryGetValue(obj, out var list)) trails[obj] = list = obj.GetComponentsInChildren<TrailRenderer>(true);
        return list;
    }

    private List<ParticleSystem> ParticlesOf(GameObject obj)
    {
        if (!particles.TryGetValue(obj, out var list)) particles[obj] = list = obj.GetComponentsInChildren<ParticleSystem>(true);
        return list;
    }
}
