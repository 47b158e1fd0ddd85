using Engine;
using Timer = Engine.Timer;
using Zanth.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A rocket launch: the rocket rises out of the launcher and the object frees its pool slot.</summary>
public class MissileSkill : Component, IPoolObject
{
    public const float RiseHeight = 40f;
    public const float RiseTime = 0.5f;

    public Transform? transformMissle;

    // Restarted on every launch.
    private Timer? riseTimer;

    /// <summary>The rise timer is made with the pooled copy, so a launch allocates nothing.</summary>
    public override void Awake()
        => riseTimer = EffectTimers.Stopped(Timer.Register(RiseTime, OnRisen, OnRiseStep, owner: GameObject));

    public void OnObjectSpawnBefore() { }

    public void OnObjectSpawnAfter()
    {
        if (transformMissle == null) { GameObject.SetActive(false); return; }
        var p = transformMissle.LocalPosition;
        transformMissle.LocalPosition = p with { Y = 0f };
        if (!EffectTimers.TryRestart(riseTimer, RiseTime)) riseTimer = Timer.Register(RiseTime, OnRisen, OnRiseStep, owner: GameObject);
    }

    private void OnRiseStep(float elapsed)
    {
        if (transformMissle == null) return;
        var p = transformMissle.LocalPosition;
        transformMissle.LocalPosition = p with { Y = RiseHeight * Easing.Evaluate(Ease.InQuad, EffectTimers.Progress(elapsed, RiseTime)) };
    }

    private void OnRisen() => GameObject.SetActive(false);
}
