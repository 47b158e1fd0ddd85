using System.Numerics;
using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>A crossing car: drives across its street (in physics steps) and reacts when a racing car runs into it.</summary>
public class TunnelCarController : Component
{
    public Collider? hitbox;
    public List<Transform> crashPoints = new();
    public NpcController? npcController;

    private const float AfterCrashTime = 1f;
    private Timer? crossing;
    private Timer? afterCrash;
    private float fromZ, toZ, crossDuration;

    // Made with the car, so its first crash allocates nothing.
    public override void Awake() => afterCrash = EffectTimers.Stopped(Timer.DelayInSteps(GameObject, AfterCrashTime, OnAfterCrash));

    public override void Start() => npcController ??= GetComponent<NpcController>();

    /// <summary>Moves the car's local z from one end to the other, then frees the car.</summary>
    public void Cross(float from, float to, float duration)
    {
        fromZ = from;
        toZ = to;
        Timer.CancelAll(GameObject);
        if (!EffectTimers.TryRestart(crossing, duration)) crossing = Timer.InSteps(duration, OnCrossed, OnCrossStep, GameObject);
        crossDuration = duration;
        OnCrossStep(0);
    }

    /// <summary>Speed along the street (the tunnel's local z, units per second) while the car crosses; 0 otherwise.</summary>
    public float CrossingVelocity => crossing != null && !crossing.IsDone && crossDuration > 0 ? (toZ - fromZ) / crossDuration : 0;

    private void OnCrossStep(float elapsed)
    {
        var t = crossDuration <= 0 ? 1f : Mathx.Clamp01(elapsed / crossDuration);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, Mathx.LerpUnclamped(fromZ, toZ, t));
    }

    private void OnCrossed() => GameObject.SetActive(false);

    /// <summary>A racing car crashed into this car at <paramref name="closestPoint"/>.</summary>
    public void OnCrashAnimation(Vector3 closestPoint)
    {
        Timer.CancelAll(GameObject);
        var point = CrashCarPointPosition(closestPoint);
        var (direct, isLeft) = CarController.CrashSide(point == null ? -1 : crashPoints.IndexOf(point));
        OnPlayCarCrashAnimation(isLeft, direct);
        AfterCrash();
    }

    public Transform? CrashCarPointPosition(Vector3 point) => CarController.NearestPoint(crashPoints, point);

    public void OnPlayCarCrashAnimation(bool isLeft, CarCrashDirect direct)
    {
        if (DravikController.Instance == null || npcController == null) return;
        var v = DravikController.CarCrashVal(direct);
        npcController.OnCarCrashAnimation(isLeft ? -v : v);
    }

    /// <summary>One second after a crash the car idles and is free to cross again.</summary>
    public void AfterCrash()
    {
        if (!EffectTimers.TryRestart(afterCrash, AfterCrashTime)) afterCrash = Timer.DelayInSteps(GameObject, AfterCrashTime, OnAfterCrash);
    }

    private void OnAfterCrash()
    {
        npcController?.OnCarIdleAnimation();
        GameObject.SetActive(false);
    }

    public override void OnDestroy() => Timer.CancelAll(GameObject);
}
