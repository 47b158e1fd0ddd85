using System.Numerics;
using Engine;
using Timer = Engine.Timer;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A side street crossing the road: sends its crossing cars over in two lanes at random intervals.
/// The cars take turns across both lanes; a car still crossing makes its lane miss that turn.
/// </summary>
public class CarTunnel : Component
{
    /// <summary>Crossing speed in units per second.</summary>
    public const float CrossingSpeed = 30f;

    public bool isCarExistLTR;
    public bool isCarExistRTL;
    public float timeToNextCarMin = RaceTuning.TrafficIntervalMin;
    public float timeToNextCarMax = RaceTuning.TrafficIntervalMax;
    public Transform? transformPointStart;
    public Transform? transformPointEnd;
    public Transform? transformCarHolder;
    public List<Collider> transformCars = new();
    public readonly Queue<Collider> transformCarQueues = new();
    public readonly Countdown timerSpawnCarLTR = new();
    public readonly Countdown timerSpawnCarRTL = new();

    private readonly List<(GameObject car, int frames)> pendingActivations = new();
    private bool paused;

    public override void Start()
    {
        foreach (var car in transformCars)
            if (car != null) transformCarQueues.Enqueue(car);
    }

    // Crossings are part of the race: they run in the physics step, like the cars they cross.
    public override void FixedUpdate()
    {
        if (!paused)
        {
            var dt = Time.FixedDeltaTime;
            if (timerSpawnCarLTR.Tick(dt)) isCarExistLTR = false;
            if (timerSpawnCarRTL.Tick(dt)) isCarExistRTL = false;
        }
        for (var i = pendingActivations.Count - 1; i >= 0; i--)
        {
            var (car, frames) = pendingActivations[i];
            if (--frames > 0) { pendingActivations[i] = (car, frames); continue; }
            pendingActivations.RemoveAt(i);
            if (car.IsAlive) car.SetActive(true);
        }
        if (paused) return;
        if (!isCarExistLTR) Spawn(leftToRight: true);
        if (!isCarExistRTL) Spawn(leftToRight: false);
    }

    /// <summary>Seconds a crossing takes: the distance between the ends at 30 units per second.</summary>
    public float CrossingTime
    {
        get
        {
            if (transformPointStart == null || transformPointEnd == null) return 0;
            return Vector3.Distance(transformPointStart.LocalPosition, transformPointEnd.LocalPosition) / CrossingSpeed;
        }
    }

    private void Spawn(bool leftToRight)
    {
        if (transformCarQueues.Count == 0) { SetLaneWaiting(leftToRight); return; }
        var car = transformCarQueues.Dequeue();
        transformCarQueues.Enqueue(car);
        SetLaneWaiting(leftToRight);

        if (car == null || !car.IsAlive || car.GameObject.ActiveSelf || IsPending(car.GameObject)) return;
        car.Enabled = true;
        pendingActivations.Add((car.GameObject, 2));

        var t = car.Transform;
        var startZ = transformPointStart?.LocalPosition.Z ?? 0;
        var endZ = transformPointEnd?.LocalPosition.Z ?? 0;
        var (fromZ, toZ) = leftToRight ? (endZ, startZ) : (startZ, endZ);
        t.LocalRotation = Mathx.Euler(0, leftToRight ? 180 : 0, 0);
        t.LocalPosition = new Vector3(leftToRight ? 4 : -4, t.LocalPosition.Y, fromZ);
        var crossing = car.GetComponent<TunnelCarController>() ?? car.GameObject.AddComponent<TunnelCarController>();
        crossing.Cross(fromZ, toZ, CrossingTime);
    }

    private bool IsPending(GameObject car)
    {
        foreach (var (pending, _) in pendingActivations) if (pending == car) return true;
        return false;
    }

    private void SetLaneWaiting(bool leftToRight)
    {
        var wait = DravikController.Draws.Range(timeToNextCarMin, timeToNextCarMax);
        if (leftToRight) { isCarExistLTR = true; timerSpawnCarLTR.Start(wait); }
        else { isCarExistRTL = true; timerSpawnCarRTL.Start(wait); }
    }

    /// <summary>Holds both lanes' waits and every crossing car where it is.</summary>
    public void OnPause()
    {
        paused = true;
        timerSpawnCarLTR.Pause();
        timerSpawnCarRTL.Pause();
        foreach (var car in transformCars) if (car != null) Timer.PauseAll(car.GameObject);
    }

    public void OnResume()
    {
        paused = false;
        timerSpawnCarLTR.Resume();
        timerSpawnCarRTL.Resume();
        foreach (var car in transformCars) if (car != null) Timer.ResumeAll(car.GameObject);
    }
}
