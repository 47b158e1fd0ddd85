using System.Numerics;
using Engine;
using Timer = Engine.Timer;
using Zanth.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// A thrown mud patch: the balls fly from the thrower to their places and become puddles that slow
/// the other cars. The patch frees its pool slot once every puddle is used up or its lifetime ends.
/// Its phases are part of the race (the puddles' size and arming), so they run in physics steps.
/// </summary>
public class SlowMud : Component, IPoolObject
{
    public const float FlightTime = 0.3f;
    public const float PuddleScale = 0.7f;

    public CarController? owner;
    public List<Transform> mudBalls = new();
    public List<Transform> mudPuddles = new();
    public List<Transform> mudContainers = new();
    /// <summary>Seconds a patch stays on the road before it goes back to the pool (0: until used up).</summary>
    public float lifeTime = 20f;

    private const float BallScale = 100f;
    private const float BallShrinkDelay = 0.05f;
    private const float BallShrinkTime = 0.05f;
    private const float PuddleGrowTime = 0.1f;

    // One timer per phase, made on the first throw and restarted on later ones.
    private Timer? lifeTimer, flightTimer, shrinkTimer, puddleTimer;
    private Vector3[] ballStarts = Array.Empty<Vector3>();
    private bool armed;

    public CarController? Owner { get => owner; set => owner = value; }

    /// <summary>The phase timers are made with the pooled copy, so a throw allocates nothing.</summary>
    public override void Awake()
    {
        flightTimer = EffectTimers.Stopped(Timer.InSteps(FlightTime, OnBallsLanded, OnFlightStep, GameObject));
        shrinkTimer = EffectTimers.Stopped(Timer.InSteps(BallShrinkDelay + BallShrinkTime, OnBallsGone, OnShrinkStep, GameObject));
        puddleTimer = EffectTimers.Stopped(Timer.InSteps(PuddleGrowTime, null, OnPuddleStep, GameObject));
        if (lifeTime > 0) lifeTimer = EffectTimers.Stopped(Timer.DelayInSteps(GameObject, lifeTime, Release));
        ballStarts = new Vector3[mudBalls.Count];
    }

    public void OnInitialize(CarController value)
    {
        owner = value;
        armed = false;
        foreach (var c in mudContainers) c.GameObject.SetActive(true);
        foreach (var p in mudPuddles)
        {
            p.GameObject.SetActive(false);
            p.LocalScale = Vector3.Zero;
        }
        shrinkTimer?.Cancel();
        puddleTimer?.Cancel();
        var from = (value.transformCar ?? value.Transform).Position + Vector3.UnitY * 2f;
        if (ballStarts.Length != mudBalls.Count) ballStarts = new Vector3[mudBalls.Count];
        for (var i = 0; i < mudBalls.Count; i++)
        {
            var ball = mudBalls[i];
            ball.GameObject.SetActive(true);
            ball.Position = from;
            ball.LocalScale = new Vector3(BallScale);
            ballStarts[i] = ball.LocalPosition;
        }
        if (!EffectTimers.TryRestart(flightTimer, FlightTime)) flightTimer = Timer.InSteps(FlightTime, OnBallsLanded, OnFlightStep, GameObject);
        if (lifeTime > 0 && !EffectTimers.TryRestart(lifeTimer, lifeTime)) lifeTimer = Timer.DelayInSteps(GameObject, lifeTime, Release);
    }

    /// <summary>The balls fly from the thrower to their places in <see cref="FlightTime"/>.</summary>
    private void OnFlightStep(float elapsed)
    {
        var t = EffectTimers.Progress(elapsed, FlightTime);
        for (var i = 0; i < mudBalls.Count && i < ballStarts.Length; i++)
            mudBalls[i].LocalPosition = Vector3.Lerp(ballStarts[i], Vector3.Zero, t);
    }

    /// <summary>Landed: the balls shrink away after a moment and the puddles grow in and slow the cars.</summary>
    private void OnBallsLanded()
    {
        if (!EffectTimers.TryRestart(shrinkTimer, BallShrinkDelay + BallShrinkTime))
            shrinkTimer = Timer.InSteps(BallShrinkDelay + BallShrinkTime, OnBallsGone, OnShrinkStep, GameObject);
        foreach (var p in mudPuddles) p.GameObject.SetActive(true);
        if (!EffectTimers.TryRestart(puddleTimer, PuddleGrowTime)) puddleTimer = Timer.InSteps(PuddleGrowTime, null, OnPuddleStep, GameObject);
        armed = true;
    }

    private void OnShrinkStep(float elapsed)
    {
        if (elapsed < BallShrinkDelay) return;
        var scale = new Vector3(BallScale * (1f - EffectTimers.Progress(elapsed - BallShrinkDelay, BallShrinkTime)));
        foreach (var ball in mudBalls) ball.LocalScale = scale;
    }

    private void OnBallsGone()
    {
        foreach (var ball in mudBalls) ball.GameObject.SetActive(false);
    }

    private void OnPuddleStep(float elapsed)
    {
        var scale = new Vector3(PuddleScale * EffectTimers.Progress(elapsed, PuddleGrowTime));
        foreach (var p in mudPuddles) p.LocalScale = scale;
    }

    public override void FixedUpdate()
    {
        // Every puddle driven over: the patch is spent and goes back to the tag pool.
        if (!armed) return;
        foreach (var p in mudPuddles) if (p.GameObject.ActiveSelf) return;
        Release();
    }

    private void Release()
    {
        armed = false;
        GameObject.SetActive(false);
    }

    public override void OnDisable()
    {
        owner = null;
        lifeTimer?.Cancel();
    }

    public void OnObjectSpawnBefore() { }
    public void OnObjectSpawnAfter() { }
}
